/*
 * Checks that SliceWorkers covers an index range exactly once, and that a failing slice reaches
 * the caller without spoiling later runs. Counting is the work handed over: it tallies each index
 * and can throw at a chosen one.
 */
using PeepRush.App.Drawing;

namespace PeepRush.App.Tests;

public sealed class SliceWorkersTests
{
    private sealed class Counting(int size) : ISliceWork
    {
        public readonly int[] Hits = new int[size];
        /// <summary>
        /// No slice contains -1, so by default nothing throws.
        /// </summary>
        public int Throw = -1;

        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                if (i == Throw) throw new InvalidOperationException("slice failed");
                // Atomic, so an index wrongly run by two threads at once still counts as 2.
                Interlocked.Increment(ref Hits[i]);
            }
        }
    }

    [Fact]
    public void Every_index_is_run_exactly_once_run_after_run_whatever_the_count_and_threads()
    {
        using var workers = new SliceWorkers(7);
        var random = new Random(3);
        for (int run = 0; run < 2000; run++)
        {
            int count = random.Next(0, 3000);
            var work = new Counting(count);
            // The thread limit cycles from 1 to 8, and a count of 0 can occur too.
            workers.Run(work, count, minSlice: 16, maxThreads: 1 + run % 8);
            Assert.All(work.Hits, h => Assert.Equal(1, h));
        }
    }

    [Fact]
    public void A_slice_that_throws_is_thrown_on_the_caller_after_the_others_ran_and_the_workers_go_on()
    {
        using var workers = new SliceWorkers(3);
        var failing = new Counting(1000) { Throw = 700 };

        Assert.Throws<InvalidOperationException>(() => workers.Run(failing, 1000, 10, 4));
        // The failing slice stops at its fault; every other slice ran, each index once at most.
        Assert.All(failing.Hits, h => Assert.InRange(h, 0, 1));
        // Index 700 is never counted, hence 999 at most; the failing slice may lose up to 100.
        Assert.InRange(failing.Hits.Sum(), 900, 999);
        Assert.Equal(0, failing.Hits[700]);

        var next = new Counting(1000);
        workers.Run(next, 1000, 10, 4);
        Assert.All(next.Hits, h => Assert.Equal(1, h));
    }
}
