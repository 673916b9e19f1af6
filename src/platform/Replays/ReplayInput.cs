using Tallowind.Platform.Input;

namespace Tallowind.Platform.Replays;

/// <summary>
/// Plays a recorded run back at the input boundary: at the start of each frame it applies the events recorded
/// for that frame, and the game reads the very state it read when the run was recorded. The devices at hand
/// are not read at all.
/// </summary>
public sealed class ReplayInput : IInputBackend
{
    private readonly Host host;
    private readonly IReadOnlyList<ReplayEvent> events;
    private readonly InputState replayed = new();
    private readonly int firstFrame;
    private int next;

    /// <summary>Plays <paramref name="replay"/> into <paramref name="host"/>, whose next frame is the replay's first.</summary>
    public ReplayInput(Host host, Replay replay)
    {
        this.host = host;
        events = replay.Events;
        firstFrame = host.Time.FrameCount;
    }

    /// <summary>The frame of the replay the host is on: 1 in its first frame.</summary>
    public int Frame => host.Time.FrameCount - firstFrame;

    public void Read(InputState state)
    {
        int frame = Frame;
        while (next < events.Count && events[next].Frame <= frame) events[next++].ApplyTo(replayed, host.Render);
        state.CopyFrom(replayed);
    }
}
