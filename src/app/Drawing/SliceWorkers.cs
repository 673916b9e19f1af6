using System.Runtime.ExceptionServices;

namespace PeepRush.App.Drawing;

/// <summary>Work over [0, count) that may be cut into slices run in any order on any thread.</summary>
internal interface ISliceWork
{
    void Run(int start, int end);
}

/// <summary>
/// A few background threads that share out the drawing's per-figure arithmetic with the calling thread and
/// return when every slice is done. Slices are claimed one at a time, so the caller finishes alone when the
/// workers are slow to wake. Nothing is allocated per run; the first exception of a slice is thrown again on
/// the caller once every slice is done.
/// </summary>
internal sealed class SliceWorkers : IDisposable
{
    /// <summary>The process's drawing workers: one fewer than the cores, at most one fewer than a host may use.</summary>
    public static SliceWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, Tallowind.Platform.Host.MaxThreads - 1));

    private const int SlicesPerThread = 4;

    private readonly Thread[] threads;
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private volatile bool stopping;

    // The run in progress, written by the caller before it publishes the claim. The claim packs the run's
    // number (high half) with the next unclaimed slice (low half): a worker woken late, by a run already
    // over, can only claim a slice of the run whose fields it read.
    private ISliceWork? work;
    private long claim;
    private int run, count, sliceSize, sliceCount, pending;
    private ExceptionDispatchInfo? failure;

    /// <param name="workers">Background threads, besides the caller.</param>
    public SliceWorkers(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Draw worker {i + 1}" };
            threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="range"/> in slices of at least <paramref name="minSlice"/> on at most <paramref name="maxThreads"/> threads, the caller's included.</summary>
    public void Run(ISliceWork range, int total, int minSlice, int maxThreads)
    {
        ObjectDisposedException.ThrowIf(stopping, this);
        int helpers = Math.Clamp(maxThreads - 1, 0, threads.Length);
        int slices = Math.Min((helpers + 1) * SlicesPerThread, total / Math.Max(1, minSlice));
        if (slices <= 1 || helpers == 0)
        {
            range.Run(0, total);
            return;
        }
        // Closed first: a late worker holding the last run's claim cannot claim while the fields change.
        run++;
        Interlocked.Exchange(ref claim, ((long)run << 32) | int.MaxValue);
        work = range;
        count = total;
        sliceCount = slices;
        sliceSize = (total + slices - 1) / slices;
        failure = null;
        done.Reset();
        pending = slices;
        Volatile.Write(ref claim, (long)run << 32);
        wake.Release(Math.Min(helpers, slices - 1));
        RunSlices();
        done.Wait();
        work = null;
        failure?.Throw();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            wake.Wait();
            if (stopping) return;
            RunSlices();
        }
    }

    private void RunSlices()
    {
        while (true)
        {
            long seen = Volatile.Read(ref claim);
            int slice = (int)(seen & 0xFFFFFFFF);
            // Read before the claim: they cannot change while a slice of this run is unclaimed.
            ISliceWork? range = work;
            int size = sliceSize, total = count;
            if (range is null || slice >= sliceCount) return;
            if (Interlocked.CompareExchange(ref claim, seen + 1, seen) != seen) continue;
            int start = slice * size;
            try
            {
                if (start < total) range.Run(start, Math.Min(total, start + size));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }
            if (Interlocked.Decrement(ref pending) == 0) done.Set();
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        wake.Release(threads.Length);
        foreach (Thread t in threads) t.Join();
        wake.Dispose();
        done.Dispose();
    }
}
