using System.Diagnostics;

namespace PeepRush.App.Bench;

/// <summary>Timing and allocation helpers shared by the benches.</summary>
internal static class Measure
{
    /// <summary>
    /// Runs <paramref name="warmup"/> untimed calls (and keeps warming up for at least
    /// <paramref name="warmupSeconds"/>, so the JIT has tiered the hot code up), then
    /// <paramref name="samples"/> timed calls; returns the median in microseconds.
    /// </summary>
    public static double MedianMicroseconds(Action action, int warmup, int samples, double warmupSeconds = 0.5)
    {
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < warmupSeconds; i++) action();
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

    /// <summary>Bytes allocated on this thread per call, over <paramref name="calls"/> calls.</summary>
    public static long AllocatedPerCall(Action action, int calls)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) action();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / calls;
    }

    public static string F(double v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
