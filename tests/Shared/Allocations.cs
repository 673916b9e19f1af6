namespace Tallowind.Testing;

/// <summary>Counts what a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes <paramref name="action"/> allocated on this thread over up to
    /// <paramref name="attempts"/> windows. While other test threads run, a single window now and then
    /// shows a one-off count under one allocation quantum (8 KB) that our code did not cause; an
    /// allocation made in steady state shows in every window, so only it survives the minimum.
    /// </summary>
    public static long Of(Action action, int attempts = 5)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts && fewest != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
