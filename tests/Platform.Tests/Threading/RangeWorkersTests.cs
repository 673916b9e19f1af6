using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Tests.Threading;

public sealed class RangeWorkersTests
{
    /// <summary>Counts how often each index was run.</summary>
    private sealed class Tally(int total) : IRangeWork
    {
        public readonly int[] Hits = new int[total];
        public int FailAt = -1;

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref Hits[i]);
                if (i == FailAt) throw new InvalidOperationException($"index {i} failed");
            }
        }
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(7, 7, 1)]
    [InlineData(1000, 16, 128)]    // more slices than threads
    [InlineData(1001, 3, 1)]       // a last slice shorter than the others
    [InlineData(4097, 7, 16)]
    [InlineData(5000, 0, 1)]       // no workers: the caller runs it all
    public void Every_index_runs_exactly_once_in_run_after_run(int total, int workers, int minSlice)
    {
        using var pool = new RangeWorkers(workers);
        for (int run = 0; run < 200; run++)
        {
            var tally = new Tally(total);
            pool.Run(tally, total, minSlice);
            Assert.All(tally.Hits, h => Assert.Equal(1, h));
        }
    }

    [Fact]
    public void A_worker_late_for_a_finished_run_takes_no_slice_of_the_next_one()
    {
        // Short runs of few slices, each followed at once by one of many: a worker that arrives as a short
        // run ends must not claim a slice of the long one under the short one's count.
        using var pool = new RangeWorkers(7);
        for (int run = 0; run < 3000; run++)
        {
            var few = new Tally(8);
            pool.Run(few, 8, 4);
            var many = new Tally(256);
            pool.Run(many, 256, 1);
            Assert.All(few.Hits, h => Assert.Equal(1, h));
            Assert.All(many.Hits, h => Assert.Equal(1, h));
        }
    }

    /// <summary>Records the most threads seen inside its slices at once; each slice lingers so that they overlap.</summary>
    private sealed class Crowding : IRangeWork
    {
        private int inside;
        public int Most;

        public void Run(int start, int end)
        {
            int now = Interlocked.Increment(ref inside);
            int most;
            while (now > (most = Volatile.Read(ref Most)) && Interlocked.CompareExchange(ref Most, now, most) != most) { }
            Thread.SpinWait(2000);
            Interlocked.Decrement(ref inside);
        }
    }

    [Fact]
    public void A_run_on_few_threads_is_never_joined_by_workers_woken_for_a_wider_one()
    {
        using var pool = new RangeWorkers(7);
        var wide = new Crowding();
        for (int run = 0; run < 400; run++)
        {
            // A wide run whose slices are gone before every worker it woke is up, then a narrow one at once.
            pool.Run(wide, 64, 1, threads: 8);
            var narrow = new Crowding();
            pool.Run(narrow, 64, 1, threads: 2);
            Assert.InRange(narrow.Most, 1, 2);
        }
    }

    [Fact]
    public void Workers_that_fell_asleep_between_runs_are_woken_to_share_the_next()
    {
        using var pool = new RangeWorkers(3);
        for (int run = 0; run < 5; run++)
        {
            // Longer than the workers watch for a run: they are asleep when it comes.
            Thread.Sleep(2);
            var meeting = new Meeting();
            pool.Run(meeting, 8, 1);
            Assert.True(meeting.Met, $"run {run}: no worker came to share it within {Meeting.Patience.TotalSeconds} s");
        }
    }

    /// <summary>Its first slice waits until another thread enters a slice, or its patience runs out.</summary>
    private sealed class Meeting : IRangeWork
    {
        public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
        private int entered;
        public bool Met;

        public void Run(int start, int end)
        {
            Interlocked.Increment(ref entered);
            if (start != 0) return;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (Volatile.Read(ref entered) < 2 && waited.Elapsed < Patience) Thread.Yield();
            Met = Volatile.Read(ref entered) >= 2;
        }
    }

    [Fact]
    public void A_slice_that_throws_fails_the_run_on_the_caller_after_the_others_ran()
    {
        using var pool = new RangeWorkers(4);
        var tally = new Tally(1000) { FailAt = 500 };

        var e = Assert.Throws<InvalidOperationException>(() => pool.Run(tally, 1000, 10));

        Assert.Equal("index 500 failed", e.Message);
        // The failing slice stops at its throw; every other slice ran whole.
        Assert.All(tally.Hits.Take(501), h => Assert.Equal(1, h));
        int skipped = tally.Hits.Skip(501).TakeWhile(h => h == 0).Count();
        Assert.All(tally.Hits.Skip(501 + skipped), h => Assert.Equal(1, h));
        Assert.InRange(skipped, 0, 100);
        // The pool takes the next run as usual.
        var next = new Tally(1000);
        pool.Run(next, 1000, 10);
        Assert.All(next.Hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public async Task Two_threads_sharing_the_workers_each_get_their_whole_range_run()
    {
        using var pool = new RangeWorkers(3);
        void Runs()
        {
            for (int run = 0; run < 300; run++)
            {
                var tally = new Tally(2000);
                pool.Run(tally, 2000, 50);
                Assert.All(tally.Hits, h => Assert.Equal(1, h));
            }
        }
        Task other = Task.Run(Runs);
        Runs();
        await other;
    }

    [Fact]
    public void Disposing_stops_the_workers_and_refuses_later_runs()
    {
        var pool = new RangeWorkers(3);
        pool.Run(new Tally(1000), 1000, 10);

        // Dispose joins the workers: it returns only once they have ended.
        pool.Dispose();
        pool.Dispose();

        Assert.Throws<ObjectDisposedException>(() => pool.Run(new Tally(10), 10, 1));
    }
}
