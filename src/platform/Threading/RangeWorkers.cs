using System.Runtime.ExceptionServices;

namespace Tallowind.Platform.Threading;

/// <summary>Work over a range of indices that may be cut into slices and run in any order, on any thread.</summary>
public interface IRangeWork
{
    /// <summary>Runs the indices from <paramref name="start"/> up to, not including, <paramref name="limit"/>.</summary>
    void Run(int start, int limit);
}

/// <summary>
/// Runs range work in slices on the calling thread and a few background workers shared by the process,
/// and returns when every slice is done. Slices are claimed one at a time, so the caller finishes the
/// range alone when the workers are slow to wake, and runs it alone outright when another thread's
/// range holds the workers. A worker that ran out of slices watches for the next run for a short while
/// before it sleeps, since a frame's runs come in quick succession and waking a sleeping thread costs
/// tens of microseconds; the caller wakes only the workers that sleep. The work must give the same result whatever thread runs which slice and
/// in whatever order. Nothing is allocated per run; the first exception thrown by a slice is thrown
/// again on the caller once every slice is done. Disposing stops the workers; the shared instance lives
/// as long as the process.
/// </summary>
internal sealed class RangeWorkers : IDisposable
{
    /// <summary>The process's workers: one fewer than the cores, at most one fewer than a host may use, none on a single core.</summary>
    public static RangeWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, Host.MaxThreads - 1));

    /// <summary>Slices per thread: more slices than threads even out slices of uneven cost.</summary>
    private const int SlicesPerThread = 4;

    /// <summary>How long an idle worker watches for the next run before it sleeps.</summary>
    private static readonly long WatchTicks = System.Diagnostics.Stopwatch.Frequency / 10_000;   // 100 µs

    private readonly int workerCount;
    private readonly object gate = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim done = new(false);
    private readonly List<Thread> threads = new();
    private bool started;
    private volatile bool stopping;

    // The range in progress. The claim packs the run's number (high half) with the next unclaimed slice
    // (low half): a worker that read a run's fields claims a slice only if the claim is still that run's.
    private long claim;
    private int run;
    // The workers that joined the run in progress, packed the same way: a worker woken late, for an earlier
    // run, takes a place in the current one only while it has room, so a run never has more threads than asked.
    private long joined;
    private int helpersAllowed;
    // The workers asleep on the semaphore, or about to be: the caller wakes no more than these.
    private int sleepers;
    // The number of the run last published, which watching workers look for.
    private int published;
    private IRangeWork? work;
    private int count, sliceSize, sliceCount, pending;
    private ExceptionDispatchInfo? failure;

    public RangeWorkers(int workerCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workerCount);
        this.workerCount = workerCount;
    }

    public int WorkerCount => workerCount;

    /// <summary>
    /// Runs <paramref name="range"/> over [0, <paramref name="total"/>) in slices of at least <paramref name="minSlice"/>
    /// indices, on at most <paramref name="threads"/> threads, the calling one included.
    /// </summary>
    public void Run(IRangeWork range, int total, int minSlice, int threads = int.MaxValue)
    {
        ObjectDisposedException.ThrowIf(stopping, this);
        int helpers = Math.Clamp(threads - 1, 0, workerCount);
        int slices = Math.Min((helpers + 1) * SlicesPerThread, total / Math.Max(1, minSlice));
        if (slices <= 1 || helpers == 0 || !Monitor.TryEnter(gate))
        {
            range.Run(0, total);
            return;
        }
        try
        {
            if (!started) Start();
            run++;
            // The last run's claims close before its fields change: a worker late for it, which read the fields
            // of this run, finds another run's number on its claim and claims nothing. Nobody joins this run
            // before its fields are set: the helpers' places open last.
            Interlocked.Exchange(ref claim, (long)run << 32);
            work = range;
            count = total;
            sliceCount = slices;
            sliceSize = (total + slices - 1) / slices;
            pending = slices;
            failure = null;
            done.Reset();
            helpersAllowed = helpers;
            Volatile.Write(ref joined, (long)run << 32);
            Volatile.Write(ref published, run);
            WakeSleepers(Math.Min(helpers, slices - 1));
            RunSlices(run);
            done.Wait();
            work = null;
            failure?.Throw();
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    private void Start()
    {
        started = true;
        for (int i = 0; i < workerCount; i++)
        {
            var thread = new Thread(WorkerLoop) { IsBackground = true, Name = $"Range worker {i + 1}" };
            threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Stops the workers once they are idle, waits for them, and frees what they wait on.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Volatile.Write(ref published, -1);
            if (threads.Count > 0) wake.Release(threads.Count);
            foreach (Thread thread in threads) thread.Join();
            threads.Clear();
        }
        wake.Dispose();
        done.Dispose();
    }

    /// <summary>
    /// Wakes up to <paramref name="wanted"/> sleeping workers. A worker that falls asleep just after the
    /// count was read misses this run, which then has fewer hands but the same result.
    /// </summary>
    private void WakeSleepers(int wanted)
    {
        while (true)
        {
            int asleep = Volatile.Read(ref sleepers);
            int waking = Math.Min(asleep, wanted);
            if (waking <= 0) return;
            if (Interlocked.CompareExchange(ref sleepers, asleep - waking, asleep) != asleep) continue;
            wake.Release(waking);
            return;
        }
    }

    private void WorkerLoop()
    {
        int seenRun = 0;
        while (true)
        {
            if (!WatchForRun(ref seenRun))
            {
                Interlocked.Increment(ref sleepers);
                wake.Wait();
                if (stopping) return;
                seenRun = Volatile.Read(ref published);
            }
            if (stopping) return;
            if (TryJoin(out int joinedRun)) RunSlices(joinedRun);
        }
    }

    /// <summary>Spins until a run newer than <paramref name="seenRun"/> is published, for <see cref="WatchTicks"/> at most.</summary>
    private bool WatchForRun(ref int seenRun)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + WatchTicks;
        var spinner = new SpinWait();
        while (true)
        {
            int now = Volatile.Read(ref published);
            if (now != seenRun)
            {
                seenRun = now;
                return true;
            }
            if (System.Diagnostics.Stopwatch.GetTimestamp() > until) return false;
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>A place among the helpers of the run in progress, if it has one left; the run's number when it had.</summary>
    private bool TryJoin(out int joinedRun)
    {
        while (true)
        {
            long seen = Volatile.Read(ref joined);
            joinedRun = (int)(seen >> 32);
            if ((int)(seen & 0xFFFFFFFF) >= Volatile.Read(ref helpersAllowed)) return false;
            if (Interlocked.CompareExchange(ref joined, seen + 1, seen) == seen) return true;
        }
    }

    /// <summary>Claims and runs slices of run <paramref name="runNumber"/> until none is left, or another run began.</summary>
    private void RunSlices(int runNumber)
    {
        while (true)
        {
            long seen = Volatile.Read(ref claim);
            if ((int)(seen >> 32) != runNumber) return;
            int next = (int)(seen & 0xFFFFFFFF);
            // Read before the claim: a run's fields change only once its claims are closed, so a claim that succeeds read its own run's.
            IRangeWork? range = work;
            int size = sliceSize, total = count;
            if (range is null || next >= sliceCount) return;
            if (Interlocked.CompareExchange(ref claim, seen + 1, seen) != seen) continue;
            int start = next * size;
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
}
