using System.Collections;

namespace Tallowind.Platform;

/// <summary>
/// A resumable routine: a C# iterator stepped once per frame by the host. It may yield
/// <c>null</c> (wait one frame), a <see cref="Wait"/> instruction, a <see cref="SceneLoadOperation"/>,
/// another <see cref="Routine"/> or a nested iterator (run inline until it ends).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal Routine(SceneComponent owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public SceneComponent Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Advances the routine if what it waits on is over; returns false once it has ended.</summary>
    internal bool Step(HostTime time, HostLog log)
    {
        if (!IsRunning) return false;
        if (waitingOn is not null && KeepWaiting(waitingOn, time)) return true;
        waitingOn = null;
        try
        {
            while (stack.Count > 0)
            {
                IEnumerator top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                object? yielded = top.Current;
                if (yielded is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                if (yielded is IWaitInstruction w) w.Begin(time);
                // null and anything that is not a wait mean "next frame"; a wait that is already over goes straight on.
                if (yielded is null || !IsWait(yielded) || KeepWaiting(yielded, time))
                {
                    waitingOn = yielded;
                    return true;
                }
            }
        }
        catch (Exception e)
        {
            log.Exception(e, Owner);
        }
        Stop();
        return false;
    }

    private static bool IsWait(object o) => o is IWaitInstruction or SceneLoadOperation or Routine;

    private static bool KeepWaiting(object wait, HostTime time) => wait switch
    {
        IWaitInstruction w => w.KeepWaiting(time),
        SceneLoadOperation op => !op.IsDone,
        Routine r => r.IsRunning,
        _ => false,
    };
}

/// <summary>Something a routine can wait on.</summary>
public interface IWaitInstruction
{
    /// <summary>Called once when the routine yields the instruction.</summary>
    void Begin(HostTime time);

    bool KeepWaiting(HostTime time);
}

/// <summary>The waits a routine can yield.</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of game time (time scale applied).</summary>
    public static IWaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, realTime: false);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static IWaitInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, realTime: true);

    /// <summary>Waits until the condition holds; it is tested once per frame.</summary>
    public static IWaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, expected: true);

    public static IWaitInstruction While(Func<bool> condition) => new WaitCondition(condition, expected: false);

    /// <summary>Waits this many frames; <c>yield return null</c> is one frame.</summary>
    public static IWaitInstruction Frames(int frames) => new WaitFrames(frames);

    private sealed class WaitSeconds(float seconds, bool realTime) : IWaitInstruction
    {
        private double end;
        public void Begin(HostTime time) => end = (realTime ? time.RealTimeSinceStartExact : time.TimeSinceStartExact) + seconds;
        public bool KeepWaiting(HostTime time) => (realTime ? time.RealTimeSinceStartExact : time.TimeSinceStartExact) < end - 1e-7;
    }

    private sealed class WaitCondition(Func<bool> condition, bool expected) : IWaitInstruction
    {
        public void Begin(HostTime time) { }
        public bool KeepWaiting(HostTime time) => condition() != expected;
    }

    private sealed class WaitFrames(int frames) : IWaitInstruction
    {
        private int endFrame;
        public void Begin(HostTime time) => endFrame = time.FrameCount + Math.Max(1, frames);
        public bool KeepWaiting(HostTime time) => time.FrameCount < endFrame;
    }
}
