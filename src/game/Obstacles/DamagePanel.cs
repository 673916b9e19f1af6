using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Services;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Rendering;

/// <summary>
/// One panel of a damage tile. Every peep that runs into it lowers its number by one, and the peep that
/// takes it to zero breaks it: a panel showing "-N" takes N peeps.
/// Its height and colour follow its number, and when a sibling breaks it greys out and becomes an obstacle
/// that the crowd walks around.
/// </summary>
public sealed class DamagePanel : SceneComponent
{
    public const int NONE = -1;

    /// <summary>The height factor, over number / <see cref="maxNumber"/>.</summary>
    public Curve scaleEvoNumber = Curve.Linear(0f, 0.2f, 1f, 1f);
    /// <summary>The colour, over number / <see cref="maxNumber"/>.</summary>
    public Gradient colorEvoNumber = new();
    public float minTextHeight = 1f;
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public SceneComponent[] componentsToDestroyOnDisable = [];
    public NavObstacle? navMeshObstacle;
    public float maxNumber = 50f;
    public Transform? visual;
    public MeshRenderer? rend;
    /// <summary>The number's text object: placed here, written by a listener of <see cref="OnUpdateNumber"/>.</summary>
    public Transform? text;
#pragma warning disable IDE1006 // game events bound in the scene data are named On…, like the class-wide ones
    public IntEvent OnUpdateNumber = new();
#pragma warning restore IDE1006

    [NotCopied] private DamageTile? damageTileParent;
    [NotCopied] private int damageNumber = NONE;
    [NotCopied] private float defaultScaleY;
    [NotCopied] private int startNumber = NONE;
    [NotCopied] private bool broken;

    /// <summary>Raised when any panel breaks, while the panel still answers (its place, its <see cref="StartNumber"/>).</summary>
    public static event Action<DamagePanel>? OnAnyBreak
    {
        add => HostEvents.Running<DamagePanel, DamagePanel>("DamagePanel.OnAnyBreak").Add(value);
        remove => HostEvents.Running<DamagePanel, DamagePanel>("DamagePanel.OnAnyBreak").Remove(value);
    }

    /// <summary>The panel's current number: the peeps it still takes; the touch that takes the last one breaks it.</summary>
    public int DamageNumber => damageNumber;

    /// <summary>The number the panel was set up with: what it showed before the first peep ran into it.</summary>
    public int StartNumber => startNumber;

    /// <summary>Raised when this panel breaks.</summary>
    public event Action? OnDestroyTile;

    public void Setup(int number, DamageTile damageTile)
    {
        startNumber = number;
        SetNumber(number);
        damageTileParent = damageTile;
        damageTile.OnOneTileDestroyed += DamageTile_OnOneTileDestroyed;
        if (navMeshObstacle.Exists()) navMeshObstacle.Enabled = false;
    }

    /// <summary>A peep ran into the panel; bound in the scene data to the panel's peep detector.</summary>
    [Bindable]
    public void OnCollision()
    {
        // Peeps that touch it later in the frame it broke in find it still there, and take nothing more.
        if (broken) return;
        SetNumber(damageNumber - 1);
    }

    protected override void OnDestroyed()
    {
        if (damageTileParent is not null) damageTileParent.OnOneTileDestroyed -= DamageTile_OnOneTileDestroyed;
    }

    private void SetNumber(int number)
    {
        damageNumber = number;
        if (number <= 0 && number < startNumber)
        {
            broken = true;
            OnDestroyTile?.Invoke();
            HostEvents.Of<DamagePanel, DamagePanel>(Host).Raise(this);
            RemoveTile();
        }

        float t = damageNumber / maxNumber;
        float s = scaleEvoNumber.Evaluate(t);
        if (visual is not null)
        {
            if (defaultScaleY == 0f) defaultScaleY = visual.LocalScale.Y;
            Vector3 scale = visual.LocalScale;
            visual.LocalScale = new Vector3(scale.X, s * defaultScaleY, scale.Z);
        }
        if (rend.Exists()) rend.Color = colorEvoNumber.Evaluate(t);
        OnUpdateNumber.Invoke(damageNumber);
        if (text is not null)
        {
            Vector3 p = text.Position;
            text.Position = new Vector3(p.X, MathF.Max(s * 0.5f, minTextHeight), p.Z);
        }
    }

    private void RemoveTile() => SceneObject.Destroy();

    private void DamageTile_OnOneTileDestroyed()
    {
        if (rend.Exists()) rend.Color = disabledColor;
        foreach (SceneComponent component in componentsToDestroyOnDisable)
            if (component.Exists()) component.Destroy();
        if (navMeshObstacle.Exists()) navMeshObstacle.Enabled = true;
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NotEmpty(scaleEvoNumber, nameof(scaleEvoNumber));
        check.NonNegative(minTextHeight, nameof(minTextHeight));
        check.Positive(maxNumber, nameof(maxNumber));
        check.NoEmptyEntry(componentsToDestroyOnDisable, nameof(componentsToDestroyOnDisable));
    }
}
