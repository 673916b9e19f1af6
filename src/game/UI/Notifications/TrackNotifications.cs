using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// Floats the outcome of the track's obstacles up from where they stand on screen: a taken gate shows its bonus
/// ("+15", "x2"), a broken damage panel what it cost ("-12"). The notifications come from the scene's pool and
/// go back to it by themselves.
/// </summary>
[RequireManager(typeof(PrefabPoolManager))]
public sealed class TrackNotifications : SceneComponent
{
    public UINotification? gainNotification;
    public UINotification? lossNotification;
    public UIUtility.AnchorPoint anchor = UIUtility.AnchorPoint.BottomCenter;
    /// <summary>How far above an obstacle's foot, in world units, its notification starts.</summary>
    public float height = 2.5f;

    [NotCopied] private readonly Action<BonusTrigger> showGate;
    [NotCopied] private readonly Action<DamagePanel> showPanel;

    public TrackNotifications()
    {
        showGate = ShowGate;
        showPanel = ShowPanel;
    }

    protected override void OnBeforeFirstFrame()
    {
        // The first gate or panel of a run shows at once, without copying its notification in that frame.
        PrefabPoolManager? pools = GameInstance.GetManager<PrefabPoolManager>();
        if (pools is null) return;
        if (gainNotification is not null) pools.Prewarm(gainNotification);
        if (lossNotification is not null) pools.Prewarm(lossNotification);
    }

    protected override void OnEnable()
    {
        BonusWall.OnAnyTrigger += showGate;
        DamagePanel.OnAnyBreak += showPanel;
    }

    protected override void OnDisable()
    {
        BonusWall.OnAnyTrigger -= showGate;
        DamagePanel.OnAnyBreak -= showPanel;
    }

    private void ShowGate(BonusTrigger gate) => Show(gainNotification, gate.Transform.Position, gate.BonusData.Name);

    private void ShowPanel(DamagePanel panel) => Show(lossNotification, panel.Transform.Position, "-" + panel.StartNumber);

    private void Show(UINotification? template, Vector3 foot, string label)
    {
        if (template is null) return;
        PrefabPoolManager pools = GameInstance.GetManager<PrefabPoolManager>()
            ?? throw new InvalidOperationException($"'{DisplayName}' needs the scene's {nameof(PrefabPoolManager)}, but there is none.");
        UINotification shown = pools.InstantiateUIElementAtWorldPos(template, foot + new Vector3(0f, height, 0f), anchor);
        UIText text = shown.GetComponentInChildren<UIText>()
            ?? throw new InvalidOperationException($"The notification '{shown.DisplayName}' has no text to show \"{label}\" in.");
        text.Text = label;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.Finite(height, nameof(height));
    }
}
