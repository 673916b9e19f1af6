using System.Numerics;
using Tallowind.Platform.Navigation;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavBucketsTests
{
    private readonly struct Positions(Vector2[] positions, int[] slots) : NavBuckets.IPositions
    {
        public int Capacity => positions.Length;
        public Vector2 this[int i] => positions[i];
        public void Sorted(int i, int slot) => slots[i] = slot;
    }

    [Theory]
    [InlineData(10f, 10f)]       // a crowd: buckets half the reach wide
    [InlineData(5000f, 3000f)]   // agents strewn over a huge area: buckets widened
    [InlineData(20000f, 0f)]     // a long line of agents
    public void Every_agent_within_reach_is_found_in_the_buckets_looked_at(float width, float depth)
    {
        const float reach = 0.6f;
        var random = new Random(3);
        var positions = new Vector2[600];
        for (int i = 0; i < positions.Length; i++)
        {
            // Half the agents stand next to another one, so that close pairs exist however wide the spread.
            positions[i] = i % 2 == 1
                ? positions[i - 1] + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * reach
                : new Vector2(random.NextSingle() * width, random.NextSingle() * depth);
        }
        var buckets = new NavBuckets();
        var slots = new int[positions.Length];
        buckets.Build(new Positions(positions, slots), positions.Length, reach);
        // Every agent is told a slot of its own, the one the walks give with it.
        Assert.Equal(positions.Length, slots.Distinct().Count());

        for (int i = 0; i < positions.Length; i++)
        {
            Assert.Equal(slots[i], buckets.SlotOf(i));
            var found = new HashSet<int>();
            var runs = new NavBuckets.Run[NavBuckets.MaxRuns];
            int runCount = buckets.RunsAround(positions[i], runs);
            for (int r = 0; r < runCount; r++)
            {
                for (int k = runs[r].Start; k < runs[r].End; k++)
                {
                    int j = buckets.ItemAt(k);
                    Assert.Equal(slots[j], k);
                    Assert.True(found.Add(j), $"agent {j} was listed twice");
                }
            }
            Assert.Contains(i, found);
            for (int j = 0; j < positions.Length; j++)
                if (Vector2.Distance(positions[i], positions[j]) < reach)
                    Assert.True(found.Contains(j), $"agent {j} is within reach of agent {i} but was not looked at");

            // Cut to a circle, the walk meets the agents within it in the same order, and no more agents in all.
            foreach (float cut in (ReadOnlySpan<float>)[reach, reach * 0.5f])
            {
                List<int> square = Met(buckets, runs, buckets.RunsAround(positions[i], runs));
                List<int> circle = Met(buckets, runs, buckets.RunsAround(positions[i], cut, runs));
                bool Within(int j) => Vector2.Distance(positions[i], positions[j]) < cut;
                Assert.Equal(square.Where(Within), circle.Where(Within));
                Assert.True(circle.Count <= square.Count);
            }
        }
        Assert.True((long)buckets.Width * buckets.Depth <= Math.Max(4096, 32 * positions.Length), "the grid of buckets grew past its bound");
    }

    /// <summary>The agents of the runs, in the order a walk meets them.</summary>
    private static List<int> Met(NavBuckets buckets, NavBuckets.Run[] runs, int runCount)
    {
        var met = new List<int>();
        for (int r = 0; r < runCount; r++)
            for (int k = runs[r].Start; k < runs[r].End; k++) met.Add(buckets.ItemAt(k));
        return met;
    }
}
