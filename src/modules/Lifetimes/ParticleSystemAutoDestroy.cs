using Tallowind.Platform;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Tweening;

namespace Tallowind.Modules;

/// <summary>
/// Removes a one-shot effect once every particle effect on its object and below has run for its configured
/// duration (its emission time: the last particles emitted are not waited for). A pooled effect goes back to its
/// pool and counts again each time it is taken out; any other is destroyed. An object with no active particle
/// effect is never removed by this.
/// </summary>
public class ParticleSystemAutoDestroy : SceneComponent
{
    [NotCopied] private Poolable? boundPoolable;
    [NotCopied] private ParticleEffect[] particleSystems = [];
    [NotCopied] private readonly HashSet<Tween> releaseTimers = new();
    // One delayed call per effect, restarted each time the object is taken out rather than made anew.
    [NotCopied] private Tween?[] timers = [];
    [NotCopied] private readonly Action<Tween> release;
    [NotCopied] private readonly Action<Poolable> onInstantiated, onReleased;

    public ParticleSystemAutoDestroy()
    {
        release = Release;
        onInstantiated = _ => StartTimers();
        onReleased = _ => CancelTimers();
    }

    protected override void OnCreate()
    {
        particleSystems = GetComponentsInChildren<ParticleEffect>(includeInactive: false).ToArray();
        timers = new Tween?[particleSystems.Length];
        boundPoolable = GetComponent<Poolable>();
        if (boundPoolable is not null)
        {
            boundPoolable.onInstantiated += onInstantiated;
            boundPoolable.onReleased += onReleased;
        }
        StartTimers();
    }

    protected override void OnDestroyed()
    {
        CancelTimers();
        if (boundPoolable is null) return;
        boundPoolable.onInstantiated -= onInstantiated;
        boundPoolable.onReleased -= onReleased;
    }

    private void StartTimers()
    {
        CancelTimers();
        for (int i = 0; i < particleSystems.Length; i++)
        {
            ParticleEffect effect = particleSystems[i];
            Tween? timer = timers[i];
            timer = timer is null
                ? Host.Tweens.DelayedCall(this, effect.Duration, null).SetOnComplete(release)
                : Host.Tweens.Restart(timer, effect.Duration);
            timer.SetRealTime(effect.TimeMode == ParticleTimeMode.RealTime);
            timers[i] = timer;
            releaseTimers.Add(timer);
        }
    }

    private void CancelTimers()
    {
        foreach (Tween timer in releaseTimers) Host.Tweens.Cancel(timer.Id);
        releaseTimers.Clear();
    }

    private void Release(Tween timer)
    {
        releaseTimers.Remove(timer);
        if (releaseTimers.Count > 0) return;
        if (boundPoolable.Exists()) boundPoolable.Release(true);
        else Host.Destroy(SceneObject);
    }
}
