namespace Tallowind.Platform.Tweening;

/// <summary>
/// The handle of a started tween: its unique id, its settings (fluent, each returning the handle) and
/// its completion callbacks. A tween waits out its delay, reads its start value when it begins, then
/// runs its passes; it completes at the end of its last pass, unless it loops without end.
/// Settings are meant to be applied right after the tween starts, before its first update.
/// </summary>
public abstract class Tween
{
    // Tolerance for time sums: 60 frames of 1/60 s must end a one-second pass, not leave it a hair short.
    private const double Epsilon = 1e-6;

    private readonly TweenSystem system;
    private Delegate? ownCompletion;
    private List<Delegate>? moreCompletions;
    private double delayLeft;
    private double time;
    private long passesDone;
    private float duration;
    private float speed;
    private bool begun;
    private TweenState state;

    private protected Tween(TweenSystem system, HostObject? owner, float duration)
    {
        this.system = system;
        Owner = owner;
        this.duration = duration;
        Id = system.NextId();
    }

    /// <summary>Unique among all tweens the host ever started; never reused. A restarted delayed call takes a new one.</summary>
    public long Id { get; private set; }

    /// <summary>The object (or component) whose destruction stops the tween; null for a free tween.</summary>
    public HostObject? Owner { get; }

    /// <summary>Seconds per pass. With a speed, it is worked out when the tween begins.</summary>
    public float Duration => duration;

    public Ease Ease { get; private set; } = TweenSystem.DefaultEase;

    /// <summary><see cref="Ease.Once"/>, <see cref="Ease.Clamp"/> or <see cref="Ease.PingPong"/>.</summary>
    public Ease LoopKind { get; private set; } = Ease.Once;

    /// <summary>Passes (trips there and back for ping-pong) before completion; 0 or less loops without end. Ignored for <see cref="Ease.Once"/>.</summary>
    public int LoopCount { get; private set; }

    /// <summary>True when the tween counts real time, unaffected by the time scale.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>True until the tween completes, is cancelled or stops with its owner.</summary>
    public bool IsRunning => state == TweenState.Running;

    public bool IsCompleted => state == TweenState.Completed;

    /// <summary>True when a pass runs from the end value back to the start value.</summary>
    private protected bool IsGoingBack { get; private set; }

    public Tween SetDelay(float seconds)
    {
        RequireFinite(seconds, "delay");
        if (!begun) delayLeft = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Easing.IsCurve(ease))
            throw new ArgumentException(Easing.IsLoopKind(ease)
                ? $"{Describe()}: {ease} is a loop kind, not an easing curve; use SetLoopType."
                : $"{Describe()}: {(int)ease} is not an ease kind.", nameof(ease));
        Ease = ease;
        return this;
    }

    /// <summary>n passes, each starting again from the start value (ping-pong, if set, stays and counts n trips); n of 0 or less loops without end.</summary>
    public Tween SetLoopCount(int count)
    {
        if (LoopKind == Ease.Once) LoopKind = Ease.Clamp;
        LoopCount = count;
        return this;
    }

    /// <summary>Alternates direction after each pass; completes after 2n passes, back at the start value. Replaces an earlier loop count.</summary>
    public Tween SetLoopPingPong(int count = 0)
    {
        LoopKind = Ease.PingPong;
        LoopCount = count;
        return this;
    }

    /// <summary>Sets the loop kind alone, leaving the loop count as it is (0 unless set: endless for clamp and ping-pong).</summary>
    public Tween SetLoopType(Ease loopKind)
    {
        if (!Easing.IsLoopKind(loopKind))
            throw new ArgumentException($"{Describe()}: {loopKind} is not a loop kind (Once, Clamp or PingPong).", nameof(loopKind));
        LoopKind = loopKind;
        return this;
    }

    /// <summary>Units per second instead of a duration: the pass takes its distance divided by the speed.</summary>
    public Tween SetSpeed(float unitsPerSecond)
    {
        if (!(unitsPerSecond > 0) || !float.IsFinite(unitsPerSecond))
            throw new ArgumentOutOfRangeException(nameof(unitsPerSecond), $"{Describe()}: the speed must be a positive number, got {unitsPerSecond}.");
        speed = unitsPerSecond;
        if (begun) ApplySpeed();
        return this;
    }

    /// <summary>Counts real (unscaled) time, so the tween runs on while game time is slowed or paused.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    /// <summary>Replaces the tween's own completion callback, which runs before any appended one.</summary>
    public Tween SetOnComplete(Action? callback) => SetOwn(callback);

    public Tween SetOnComplete(Action<Tween>? callback) => SetOwn(callback);

    /// <summary>Appends a completion callback; it runs after the own callback and those appended before it.</summary>
    public Tween AddOnComplete(Action callback) => Append(callback);

    public Tween AddOnComplete(Action<Tween> callback) => Append(callback);

    /// <summary>Removes the last occurrence of the callback; removing one that is not there changes nothing.</summary>
    public Tween RemoveOnComplete(Action callback) => Remove(callback);

    public Tween RemoveOnComplete(Action<Tween> callback) => Remove(callback);

    /// <summary>Stops the tween where it is, without running its completion callbacks.</summary>
    public void Cancel() => system.Cancel(Id);

    public override string ToString() => $"tween {Id} ({GetType().Name}{(Owner is null ? "" : " on " + Owner.DisplayName)})";

    /// <summary>Reads the start value; called once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress p: 0 is the start value, 1 the end value; some curves overshoot.</summary>
    private protected abstract void Apply(float p);

    /// <summary>The length of one pass for <see cref="SetSpeed"/>, known once the tween has begun; negative when speed makes no sense.</summary>
    private protected virtual float Distance => -1f;

    /// <summary>True when the thing the tween writes to is gone; the tween then stops without completing.</summary>
    internal virtual bool TargetGone => Owner is not null && Owner.destroyed;

    internal bool HasEnded => state != TweenState.Running;

    // In the system's running list (until a compaction drops it); waiting to be taken in at the next update.
    internal bool listed, waitingToStart;

    /// <summary>Runs the tween again from its start under a new id, with its settings and callbacks kept.</summary>
    internal void Rearm(long id, float seconds)
    {
        Id = id;
        duration = seconds;
        delayLeft = 0;
        time = 0;
        passesDone = 0;
        begun = false;
        IsGoingBack = false;
        state = TweenState.Running;
    }

    internal void End(TweenState how) => state = how;

    internal void Step(double dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > Epsilon) return;
            dt = Math.Max(0, -delayLeft);
            delayLeft = 0;
        }
        if (!begun)
        {
            begun = true;
            Begin();
            if (speed > 0) ApplySpeed();
        }
        if (!(duration > 0))
        {
            // Nothing to animate: jump to where the last pass would leave the value (ping-pong comes back to
            // the start). An endless loop of zero length would otherwise spin in place for ever.
            Apply(LoopKind == Ease.PingPong ? 0f : 1f);
            Complete();
            return;
        }

        time += dt;
        if (time < duration - Epsilon)
        {
            ApplyAt(time / duration);
            return;
        }
        long whole = Math.Max(1, (long)((time + Epsilon) / duration));
        long total = TotalPasses;
        if (total > 0 && passesDone + whole >= total)
        {
            passesDone = total;
            Apply(LoopKind == Ease.PingPong ? 0f : 1f);
            Complete();
            return;
        }
        passesDone += whole;
        time = Math.Max(0, time - whole * (double)duration);
        if (LoopKind == Ease.PingPong && (whole & 1) == 1) IsGoingBack = !IsGoingBack;
        ApplyAt(time / duration);
    }

    private long TotalPasses => LoopKind switch
    {
        Ease.Once => 1,
        Ease.PingPong => LoopCount > 0 ? 2L * LoopCount : 0,
        _ => Math.Max(0, LoopCount),
    };

    private void ApplyAt(double fraction)
    {
        float u = (float)fraction;
        Apply(Easing.Evaluate(Ease, IsGoingBack ? 1f - u : u));
    }

    private void ApplySpeed()
    {
        float distance = Distance;
        if (distance >= 0) duration = distance / speed;
    }

    private void Complete()
    {
        // The last update's callback may have cancelled the tween: a cancelled tween never completes.
        if (HasEnded) return;
        system.Forget(this, TweenState.Completed);
        Invoke(ownCompletion);
        if (moreCompletions is null) return;
        // Callbacks appended while these run belong to no completion: the tween has ended.
        int n = moreCompletions.Count;
        for (int i = 0; i < n && i < moreCompletions.Count; i++) Invoke(moreCompletions[i]);
    }

    private void Invoke(Delegate? callback)
    {
        try
        {
            if (callback is Action a) a();
            else if (callback is Action<Tween> withHandle) withHandle(this);
        }
        catch (Exception e)
        {
            system.Host.Log.Exception(e, Owner);
        }
    }

    private Tween SetOwn(Delegate? callback)
    {
        ownCompletion = callback;
        return this;
    }

    private Tween Append(Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (moreCompletions ??= new List<Delegate>(2)).Add(callback);
        return this;
    }

    private Tween Remove(Delegate callback)
    {
        if (moreCompletions is not null)
        {
            int i = moreCompletions.LastIndexOf(callback);
            if (i >= 0)
            {
                moreCompletions.RemoveAt(i);
                return this;
            }
        }
        if (Equals(ownCompletion, callback)) ownCompletion = null;
        return this;
    }

    private protected string Describe() => Owner is null ? $"Tween {Id}" : $"Tween {Id} on '{Owner.DisplayName}'";

    private void RequireFinite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"{Describe()}: the {what} must be a finite number of seconds, got {value}.");
    }
}

internal enum TweenState { Running, Completed, Cancelled, Stopped }
