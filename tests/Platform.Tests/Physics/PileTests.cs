using System.Numerics;
using Tallowind.Platform.Physics;
using Tallowind.Testing;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

/// <summary>Many static colliders piled at one point, as copies of one template placed without a position of their own.</summary>
public sealed class PileTests
{
    [Theory]
    [InlineData(1)]     // fewer listening static blocks than moving shapes: each block looks for the peeps
    [InlineData(300)]   // a pile of them: the few peeps look for the blocks instead
    public void Listening_static_blocks_piled_at_one_point_each_hear_the_peeps_that_touch_them_and_nothing_of_each_other(int piled)
    {
        using var f = new PhysicsFixture();
        var blocks = new List<PhysicsRecorder>();
        for (int i = 0; i < piled; i++) blocks.Add(PhysicsFixture.Record(f.Box($"block {i}", new Vector3(0, 0.5f, 3), new Vector3(2, 1, 1))));
        CapsuleCollider listening = f.Peep("listening peep", Vector3.Zero);
        PhysicsRecorder atPeep = PhysicsFixture.Record(listening);
        CapsuleCollider[] peeps = [listening, f.Peep("quiet peep", new Vector3(0.5f, 0, 0)), f.Peep("other", new Vector3(3, 0, 0))];

        for (int i = 1; i <= 40; i++)
        {
            float z = Math.Min(i, 24) * 0.1f;   // stops at z = 2.4, its front inside the blocks
            peeps[0].Transform.Position = new Vector3(0, 0, z);
            peeps[1].Transform.Position = new Vector3(0.5f, 0, z);
            f.Frames();
        }

        foreach (PhysicsRecorder block in blocks)
        {
            Assert.Equal(1, block.Count("collision enter", "listening peep"));
            Assert.Equal(1, block.Count("collision enter", "quiet peep"));
            Assert.True(block.Count("collision stay", "quiet peep") >= 10, "a peep standing against the block keeps its contact");
            Assert.Equal(0, block.Count("collision enter", "other"));
            Assert.DoesNotContain(block.Events, e => e.Contains("block", StringComparison.Ordinal));
        }
        Assert.Equal(piled, atPeep.Count("collision enter"));
    }

    [Fact]
    public void The_steps_after_a_pile_is_placed_cost_in_proportion_to_the_pile()
    {
        // A pile of crate stacks: each a listening solid block and a trigger round its foot, with peeps standing by.
        static TimeSpan StepsWith(int piled)
        {
            using var f = new PhysicsFixture();
            for (int i = 0; i < piled; i++)
            {
                PhysicsFixture.Record(f.Box($"stack {i}", new Vector3(0, 0.55f, 5), new Vector3(1.1f, 1.1f, 1.1f)));
                f.Box($"foot {i}", new Vector3(0, 0.15f, 5), new Vector3(2.4f, 0.3f, 2.4f), trigger: true);
            }
            for (int i = 0; i < 20; i++) f.Peep($"peep {i}", new Vector3(i * 0.5f - 5, 0, 0));
            f.Frames(3);   // the pile enters the engine's tree, once
            TimeSpan start = ThreadTime.Now();
            f.Frames(100);
            return ThreadTime.Now() - start;
        }

        StepsWith(50);   // compiles what the steps run
        TimeSpan small = TimeSpan.MaxValue, large = TimeSpan.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            small = TimeSpan.FromTicks(Math.Min(small.Ticks, StepsWith(300).Ticks));
            large = TimeSpan.FromTicks(Math.Min(large.Ticks, StepsWith(1200).Ticks));
        }

        // Four times the pile: about four times the work (sixteen if each collider looked through the whole pile).
        double ratio = large / small;
        Assert.True(ratio < 10, $"100 steps: {small.TotalMilliseconds:F1} ms with 300 piled, {large.TotalMilliseconds:F1} ms with 1200 (x{ratio:F1})");
    }
}
