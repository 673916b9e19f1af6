namespace Tallowind.Testing;

/// <summary>Counts what a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="action"/> allocated on this thread. Tests run in parallel, and a collection
    /// that another thread starts can move this thread's count by an allocation quantum although nothing
    /// here allocated; a window in which a collection ran is therefore measured again, up to
    /// <paramref name="attempts"/> times. A real allocation shows in every window.
    /// </summary>
    public static long Of(Action action, int attempts = 5)
    {
        long bytes = 0;
        for (int i = 0; i < attempts; i++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0 || GC.CollectionCount(0) == collections) return bytes;
        }
        return bytes;
    }
}
