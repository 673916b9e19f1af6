using System.Numerics;

namespace Tallowind.Platform.Tweening;

/// <summary>
/// Every running tween and delayed call of the host, advanced once per frame after routines.
/// A tween started during a frame, including from a tween's callback, first moves at the next update;
/// one owned by an object or a component stops, without completing, once its owner is destroyed (a
/// property tween on a component can name the component as its owner).
/// Targets must be finite; a zero or negative duration completes at the next update with the end value.
/// </summary>
public sealed class TweenSystem
{
    /// <summary>The curve of a tween whose ease is not set.</summary>
    public const Ease DefaultEase = Ease.Linear;

    private readonly Host host;
    private readonly Dictionary<long, Tween> byId = new();
    private readonly List<Tween> started = new();
    private Tween?[] running = new Tween?[64];
    private int runningCount;
    // Tweens that ended since the running list was last compacted: with none, the compaction pass is skipped.
    private int endedSinceCompaction;
    private long lastId;

    internal TweenSystem(Host host) { this.host = host; }

    internal Host Host => host;

    /// <summary>Tweens and delayed calls that have neither ended nor been cancelled.</summary>
    public int Count => byId.Count;

    public bool IsRunning(long id) => byId.ContainsKey(id);

    /// <summary>Stops the tween without running its completion callbacks; an ended or unknown id does nothing and gives false.</summary>
    public bool Cancel(long id)
    {
        if (!byId.Remove(id, out Tween? tween)) return false;
        tween.End(TweenState.Cancelled);
        endedSinceCompaction++;
        return true;
    }

    // ----- values -----

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> at every update.</summary>
    public Tween Value(HostObject? owner, float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        CheckStart(owner, duration);
        CheckFinite(owner, from, "start value");
        CheckFinite(owner, to, "target value");
        return Add(new FloatTween(this, owner, null, onUpdate, from, to, duration));
    }

    /// <summary>A colour from <paramref name="from"/> to <paramref name="to"/>, all channels together, handed to <paramref name="onUpdate"/> at every update.</summary>
    public Tween Value(HostObject? owner, Color from, Color to, float duration, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        CheckStart(owner, duration);
        CheckFinite(owner, from, "start colour");
        CheckFinite(owner, to, "target colour");
        return Add(new ColorTween(this, owner, null, onUpdate, from, to, duration));
    }

    /// <summary>Any number property, through its getter and setter; it starts from the getter's value when the tween begins.</summary>
    public Tween Property(HostObject? owner, Func<float> get, Action<float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        CheckStart(owner, duration);
        CheckFinite(owner, to, "target value");
        return Add(new FloatTween(this, owner, get, set, 0f, to, duration));
    }

    /// <summary>Any vector property (an anchored position, say), through its getter and setter.</summary>
    public Tween Property(HostObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        CheckStart(owner, duration);
        CheckFinite(owner, to, "target value");
        return Add(new Vector3Tween(this, owner, get, set, to, duration));
    }

    /// <summary>Any colour property, through its getter and setter.</summary>
    public Tween Property(HostObject? owner, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        CheckStart(owner, duration);
        CheckFinite(owner, to, "target colour");
        return Add(new ColorTween(this, owner, get, set, default, to, duration));
    }

    // ----- transforms (owned by the transform's object) -----

    /// <summary>The world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => Pose(target, TransformChannel.Position, to, duration, "target position");

    public Tween MoveLocal(Transform target, Vector3 to, float duration) => Pose(target, TransformChannel.LocalPosition, to, duration, "target local position");

    /// <summary>Only the y of the local position, to <paramref name="y"/>.</summary>
    public Tween MoveLocalY(Transform target, float y, float duration) => Pose(target, TransformChannel.LocalY, new Vector3(0, y, 0), duration, "target local y");

    /// <summary>The world position to the world position of <paramref name="destination"/>, wherever it is at each update.</summary>
    public Tween MoveTo(Transform target, Transform destination, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(destination);
        CheckStart(target.SceneObject, duration);
        return Add(new FollowTween(this, target, destination, duration));
    }

    /// <summary>The world Euler angles, in degrees, to <paramref name="eulerAngles"/>; the current angles are taken in -180..180.</summary>
    public Tween Rotate(Transform target, Vector3 eulerAngles, float duration) => Pose(target, TransformChannel.EulerAngles, eulerAngles, duration, "target rotation");

    public Tween RotateLocal(Transform target, Vector3 eulerAngles, float duration) => Pose(target, TransformChannel.LocalEulerAngles, eulerAngles, duration, "target local rotation");

    public Tween ScaleLocal(Transform target, Vector3 scale, float duration) => Pose(target, TransformChannel.LocalScale, scale, duration, "target scale");

    /// <summary>The world position along a curve through <paramref name="points"/> (at least two), from the first to the last.</summary>
    public SplineTween MoveSpline(Transform target, ReadOnlySpan<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckStart(target.SceneObject, duration);
        if (points.Length < 2)
            throw new ArgumentException($"Tween on '{target.DisplayName}': a spline needs at least two points, got {points.Length}.", nameof(points));
        for (int i = 0; i < points.Length; i++) CheckFinite(target.SceneObject, points[i], $"spline point {i}");
        var tween = new SplineTween(this, target, new Spline(points), duration);
        Add(tween);
        return tween;
    }

    // ----- delayed calls -----

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>; the callback is the handle's own completion callback.</summary>
    public Tween DelayedCall(HostObject? owner, float seconds, Action? callback)
    {
        CheckStart(owner, seconds);
        return Add(new WaitTween(this, owner, seconds)).SetOnComplete(callback);
    }

    /// <summary>A delayed call tied to no object.</summary>
    public Tween DelayedCall(float seconds, Action? callback) => DelayedCall(null, seconds, callback);

    /// <summary>
    /// Starts an ended (completed or cancelled) delayed call again, to end <paramref name="seconds"/> from now, under a
    /// new id, with its owner, clock and completion callbacks kept: a timer restarted over and over allocates nothing.
    /// Whoever restarts the handle owns it: its earlier id no longer names it. A delayed call still running, one
    /// stopped with its owner, and any other tween are refused.
    /// </summary>
    public Tween Restart(Tween delayedCall, float seconds)
    {
        ArgumentNullException.ThrowIfNull(delayedCall);
        CheckStart(delayedCall.Owner, seconds);
        if (delayedCall is not WaitTween)
            throw new ArgumentException($"{delayedCall}: only a delayed call can be restarted.", nameof(delayedCall));
        if (!delayedCall.HasEnded)
            throw new InvalidOperationException($"{delayedCall}: it is still running; cancel it before restarting it.");
        if (delayedCall.TargetGone)
            throw new InvalidOperationException($"{delayedCall}: its owner was destroyed.");
        delayedCall.Rearm(NextId(), seconds);
        return Add(delayedCall);
    }

    // ----- the update -----

    internal void Advance(float gameSeconds, float realSeconds)
    {
        TakeStarted();
        Tween?[] list = running;
        int n = runningCount;
        int i = 0;
        while (i < n)
        {
            // The try sits outside the loop so the loop itself stays tight; after a failure it resumes at the next tween.
            try
            {
                for (; i < n; i++)
                {
                    Tween tween = list[i]!;
                    // A delayed call restarted during this update, still listed from its last run, waits for the next.
                    if (tween.HasEnded || tween.waitingToStart) continue;
                    if (tween.TargetGone)
                    {
                        Forget(tween, TweenState.Stopped);
                        continue;
                    }
                    tween.Step(tween.UsesRealTime ? realSeconds : gameSeconds);
                }
            }
            catch (Exception e)
            {
                // A tween whose writes fail would fail every frame: report it once and stop it.
                Tween failed = list[i]!;
                host.Log.Exception(e, failed.Owner);
                if (!failed.HasEnded) Forget(failed, TweenState.Stopped);
                i++;
            }
        }
        if (endedSinceCompaction > 0) RemoveEnded();
    }

    internal long NextId() => ++lastId;

    internal void Forget(Tween tween, TweenState how)
    {
        byId.Remove(tween.Id);
        tween.End(how);
        endedSinceCompaction++;
    }

    private Tween Add(Tween tween)
    {
        byId.Add(tween.Id, tween);
        tween.waitingToStart = true;
        started.Add(tween);
        return tween;
    }

    private void TakeStarted()
    {
        if (started.Count == 0) return;
        if (runningCount + started.Count > running.Length)
            Array.Resize(ref running, Math.Max(running.Length * 2, runningCount + started.Count));
        foreach (Tween tween in started)
        {
            tween.waitingToStart = false;
            // A restarted delayed call may still be listed from its last run: it stays where it is.
            if (tween.HasEnded || tween.listed) continue;
            tween.listed = true;
            running[runningCount++] = tween;
        }
        started.Clear();
    }

    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < runningCount; i++)
        {
            Tween tween = running[i]!;
            if (!tween.HasEnded) running[kept++] = tween;
            else tween.listed = false;
        }
        Array.Clear(running, kept, runningCount - kept);
        runningCount = kept;
        endedSinceCompaction = 0;
    }

    private Tween Pose(Transform target, TransformChannel channel, Vector3 to, float duration, string what)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckStart(target.SceneObject, duration);
        CheckFinite(target.SceneObject, to, what);
        return Add(new TransformTween(this, target, channel, to, duration));
    }

    private static void CheckStart(HostObject? owner, float duration)
    {
        if (!float.IsFinite(duration))
            throw new ArgumentException($"{Where(owner)}: the duration must be a finite number of seconds, got {duration}.", nameof(duration));
    }

    private static void CheckFinite(HostObject? owner, float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{Where(owner)}: the {what} must be finite, got {v}.");
    }

    private static void CheckFinite(HostObject? owner, Vector3 v, string what)
    {
        if (!SettingRules.IsFinite(v)) throw new ArgumentException($"{Where(owner)}: the {what} must be finite, got {v}.");
    }

    private static void CheckFinite(HostObject? owner, Color c, string what)
    {
        if (!float.IsFinite(c.R) || !float.IsFinite(c.G) || !float.IsFinite(c.B) || !float.IsFinite(c.A))
            throw new ArgumentException($"{Where(owner)}: the {what} must be finite, got {c}.");
    }

    private static string Where(HostObject? owner) => owner is null ? "Tween" : $"Tween on '{owner.DisplayName}'";
}
