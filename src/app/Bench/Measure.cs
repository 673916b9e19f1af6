using System.Diagnostics;

namespace PeepRush.App.Bench;

/// <summary>Timing and allocation helpers shared by the benches.</summary>
internal static class Measure
{
    /// <summary>Untimed frames before a frame bench times any: enough for the JIT to tier the hot code up at any size.</summary>
    public const int WarmUpFrames = 600;

    /// <summary>
    /// Runs <paramref name="warmup"/> untimed calls, then <paramref name="samples"/> timed calls; returns the
    /// median in microseconds. A fixed number of warm-up calls, never a time: timed from a time, a faster
    /// build would be measured further along whatever the calls play, and two builds could not be compared.
    /// </summary>
    public static double MedianMicroseconds(Action action, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return samples % 2 == 1 ? times[samples / 2] : (times[samples / 2 - 1] + times[samples / 2]) / 2;
    }

    /// <summary>Bytes allocated per call on every thread (the systems' workers run part of a frame), over <paramref name="calls"/> calls.</summary>
    public static long AllocatedPerCall(Action action, int calls)
    {
        long before = AllocatedBytes();
        for (int i = 0; i < calls; i++) action();
        return (AllocatedBytes() - before) / calls;
    }

    /// <summary>The bytes allocated so far by every thread of the process.</summary>
    public static long AllocatedBytes() => GC.GetTotalAllocatedBytes(precise: true);

    public static string F(double v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
