using System.Numerics;
using Tallowind.Platform.Navigation;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavBucketsTests
{
    private readonly struct Positions(Vector2[] positions) : NavBuckets.IPositions
    {
        public int Capacity => positions.Length;
        public Vector2 this[int i] => positions[i];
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
        buckets.Build(new Positions(positions), positions.Length, reach);

        for (int i = 0; i < positions.Length; i++)
        {
            var found = new HashSet<int>();
            foreach (int j in buckets.Around(positions[i], except: i))
            {
                Assert.NotEqual(i, j);
                Assert.True(found.Add(j), $"agent {j} was listed twice");
            }
            for (int j = 0; j < positions.Length; j++)
                if (j != i && Vector2.Distance(positions[i], positions[j]) < reach)
                    Assert.True(found.Contains(j), $"agent {j} is within reach of agent {i} but was not looked at");
        }
        Assert.True((long)buckets.Width * buckets.Depth <= Math.Max(4096, 32 * positions.Length), "the grid of buckets grew past its bound");
    }
}
