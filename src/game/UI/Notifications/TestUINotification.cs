using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// A test bench for notifications: it spawns one at its own place every <see cref="delay"/> seconds and one at the
/// pointer at every press. The repeated spawn belongs to this component, so it ends when the component is gone.
/// </summary>
[RequireManager(typeof(PrefabPoolManager))]
public class TestUINotification : SceneComponent
{
    public Poolable? notifPrefab;
    public UIUtility.AnchorPoint spawnAnchor = UIUtility.AnchorPoint.BottomLeft;
    public float delay = 0.5f;

    [NotCopied] private readonly Action spawnOnTimer;

    public TestUINotification() { spawnOnTimer = SpawnOnTimer; }

    protected override void OnBeforeFirstFrame() => ScheduleSpawn();

    protected override void OnFrame()
    {
        if (!Host.Input.GetMouseButtonDown(0)) return;
        Pools().InstantiateUIElementAtScreenPos(Prefab, Host.Input.PointerPosition, spawnAnchor);
    }

    private void SpawnOnTimer()
    {
        Pools().InstantiateUIElementAtWorldPos(Prefab, Transform.Position, spawnAnchor);
        ScheduleSpawn();
    }

    // Owned by this component: the host stops the pending call once the component is destroyed, scene and all.
    private void ScheduleSpawn() => Host.Tweens.DelayedCall(this, delay, spawnOnTimer);

    private Poolable Prefab => notifPrefab ?? throw new InvalidOperationException($"'{DisplayName}' has no notification template.");

    private PrefabPoolManager Pools() => GameInstance.GetManager<PrefabPoolManager>()
        ?? throw new InvalidOperationException($"'{DisplayName}' needs the scene's {nameof(PrefabPoolManager)}, but there is none.");

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(delay, nameof(delay));
    }
}
