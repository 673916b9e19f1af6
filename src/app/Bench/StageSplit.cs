using System.Text;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// Where a bench's frames spend their time: <c>stage_us.NAME=…</c> for every stage of the frame, the mean
/// microseconds per frame, so a slow frame names its stage. Every bench that times whole frames prints it.
/// </summary>
internal static class StageSplit
{
    private static readonly string[] Keys = Array.ConvertAll(FrameTimings.Stages, s => "stage_us." + SnakeCase(s.ToString()));

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="host"/> and returns the split of those frames alone.</summary>
    public static string Of(Host host, int frames, float frameSeconds = 1f / 60f)
    {
        host.Timings.Reset();
        host.RunFrames(frames, frameSeconds);
        return Format(host.Timings);
    }

    /// <summary>The split of the frames timed since the last <see cref="FrameTimings.Reset"/>.</summary>
    public static string Format(FrameTimings timings) => Format(timings.MeanMicroseconds);

    /// <summary>A split whose microseconds per stage a bench gathered itself (from chosen frames only, say).</summary>
    public static string Format(Func<FrameStage, double> microseconds)
    {
        var line = new StringBuilder();
        foreach (FrameStage stage in FrameTimings.Stages)
        {
            if (line.Length > 0) line.Append(' ');
            line.Append(Keys[(int)stage]).Append('=').Append(Measure.F(microseconds(stage)));
        }
        return line.ToString();
    }

    private static string SnakeCase(string name)
    {
        var s = new StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && s.Length > 0) s.Append('_');
            s.Append(char.ToLowerInvariant(c));
        }
        return s.ToString();
    }
}
