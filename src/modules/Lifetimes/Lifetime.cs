using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Modules;

/// <summary>
/// Removes its object <see cref="duration"/> seconds after it was created or taken from its pool: a pooled object
/// goes back to its pool, any other is destroyed. A pooled object released early by something else has its timer
/// cancelled, so it is never released twice.
/// </summary>
public class Lifetime : SceneComponent
{
    public float duration = 10f;
    /// <summary>Count real time, so the removal comes on time while the game is slowed or paused.</summary>
    public bool ignoreTimeScale;

    [NotCopied] private Poolable? boundPoolable;
    // The pending removal, and the one delayed call it runs on, restarted each time rather than made anew.
    [NotCopied] private Tween? releaseTimer;
    [NotCopied] private Tween? timer;
    [NotCopied] private readonly Action release;
    [NotCopied] private readonly Action<Poolable> onInstantiated, onReleased;

    public Lifetime()
    {
        release = Release;
        onInstantiated = _ => StartTimer(duration, ignoreTimeScale);
        onReleased = _ => CancelTimer();
    }

    protected override void Validate(SettingsCheck check) => check.Within(duration, 0f, float.MaxValue, nameof(duration));

    protected override void OnCreate()
    {
        boundPoolable = GetComponent<Poolable>();
        if (boundPoolable is not null)
        {
            boundPoolable.onInstantiated += onInstantiated;
            boundPoolable.onReleased += onReleased;
        }
        StartTimer(duration, ignoreTimeScale);
    }

    protected override void OnDestroyed()
    {
        CancelTimer();
        if (boundPoolable is null) return;
        boundPoolable.onInstantiated -= onInstantiated;
        boundPoolable.onReleased -= onReleased;
    }

    /// <summary>(Re)starts the countdown: the object goes <paramref name="delay"/> seconds from now.</summary>
    public void StartTimer(float delay, bool useUnscaledTime)
    {
        CancelTimer();
        timer = timer is null ? Host.Tweens.DelayedCall(this, delay, release) : Host.Tweens.Restart(timer, delay);
        timer.SetRealTime(useUnscaledTime);
        releaseTimer = timer;
    }

    /// <summary>Starts the countdown of <see cref="duration"/> again; for scene data to bind.</summary>
    [Bindable]
    public void ResetTimer() => StartTimer(duration, ignoreTimeScale);

    private void CancelTimer()
    {
        if (releaseTimer is null) return;
        Host.Tweens.Cancel(releaseTimer.Id);
        releaseTimer = null;
    }

    private void Release()
    {
        releaseTimer = null;
        if (boundPoolable.Exists()) boundPoolable.Release(true);
        else Host.Destroy(SceneObject);
    }
}
