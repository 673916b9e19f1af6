using Tallowind.Platform;

namespace PeepRush.App.Cli;

/// <summary>
/// A run that logs a fault in every frame is broken, not playing: past <see cref="FrameLimit"/> such frames in a row
/// it stops with status 1, and a shorter run that failed in every one of its frames ends with status 1 too.
/// </summary>
internal static class FailingRun
{
    public const int Status = 1;

    /// <summary>Five seconds at 60 frames a second.</summary>
    public const int FrameLimit = 300;

    /// <summary>The message to stop on after a frame, or null to go on.</summary>
    public static string? StopAfterFrame(Host host) =>
        host.FailingFramesInARow >= FrameLimit
            ? $"peeprush: stopped at frame {host.Time.FrameCount}: each of the last {FrameLimit} frames raised a fault (the first is written above)."
            : null;

    /// <summary>The message for a run that has ended after <paramref name="frames"/> frames, every one of them failing; null otherwise.</summary>
    public static string? EndedFailing(Host host, int frames) =>
        frames > 0 && host.FailingFramesInARow >= frames
            ? $"peeprush: every one of the {frames} frames run raised a fault (the first is written above)."
            : null;
}
