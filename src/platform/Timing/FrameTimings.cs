using System.Diagnostics;

namespace Tallowind.Platform;

/// <summary>
/// How long each <see cref="FrameStage"/> took: in the last frame, and summed over the frames since
/// <see cref="Reset"/>, so that a slow frame names its stage. Kept in fixed arrays: timing allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Every stage, in frame order.</summary>
    public static readonly FrameStage[] Stages = Enum.GetValues<FrameStage>();

    private readonly long[] last = new long[Stages.Length];
    private readonly long[] total = new long[Stages.Length];
    private long mark;

    /// <summary>Frames timed since <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The stage's time in the last frame, in microseconds.</summary>
    public double LastMicroseconds(FrameStage stage) => Microseconds(last[(int)stage]);

    /// <summary>The stage's mean time per frame since <see cref="Reset"/>, in microseconds; 0 before any frame.</summary>
    public double MeanMicroseconds(FrameStage stage) => Frames == 0 ? 0 : Microseconds(total[(int)stage]) / Frames;

    /// <summary>Forgets the sums, so a measurement can start after a warm-up.</summary>
    public void Reset()
    {
        Array.Clear(total);
        Frames = 0;
    }

    internal void BeginFrame()
    {
        Array.Clear(last);
        Frames++;
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes <paramref name="stage"/>: the time since the previous mark is its time.</summary>
    internal void End(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        long ticks = now - mark;
        mark = now;
        last[(int)stage] = ticks;
        total[(int)stage] += ticks;
    }

    private static double Microseconds(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}
