/*
 * Tests how a PushableBlock is pushed, falls or fails, and how PushableBlockValueSetter and
 * PushingScale follow it. Block builds one with its two target places, a test calls PeepCollision
 * in place of a physics contact, and Run then steps frames and notes when the push ends and when
 * the block is finished. Failures and push-throughs come in by static events, gathered in fails
 * and throughs and released in Dispose. The setter also picks the requirement from a crowd range,
 * which the last test samples over many seeds.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class PushableBlockTests : IDisposable
{
    private readonly TestWorld world = new();
    private int fails;
    private readonly List<(PushableBlock Block, int Frame)> throughs = new();
    /// <summary>
    /// Kept in a field because the same delegate is needed to unsubscribe; writing the lambda a
    /// second time would make a different one.
    /// </summary>
    private readonly Action<PushableBlock> onThrough;

    public PushableBlockTests()
    {
        onThrough = b => throughs.Add((b, world.Host.Time.FrameCount));
        PushableBlock.OnPushFail += CountFail;
        PushableBlock.OnAnyPushThrough += onThrough;
    }

    public void Dispose()
    {
        PushableBlock.OnPushFail -= CountFail;
        PushableBlock.OnAnyPushThrough -= onThrough;
        world.Dispose();
    }

    private void CountFail() => fails++;

    // A block at the origin, pushed 4 ahead, falling 3 down from there.
    private PushableBlock Block(int required)
    {
        PushableBlock block = world.Create("Block").AddComponent<PushableBlock>();
        block.peepRequired = required;
        block.pushedLocation = world.Create("Pushed").Transform;
        block.pushedLocation.Position = new Vector3(0f, 0f, 4f);
        block.fallenLocation = world.Create("Fallen").Transform;
        block.fallenLocation.Position = new Vector3(0f, -3f, 4f);
        return block;
    }

    // Frames from the first contact until the block leaves the push, and until it is finished.
    private static (int pushFrames, int finishFrames) Run(TestWorld world, PushableBlock block, int maxFrames = 600)
    {
        int pushFrames = -1;
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            world.Frame();
            // Comes before the check for Finished because a failed push ends and finishes in the
            // same frame, and both numbers are then that frame. The test for a negative value
            // keeps the first frame only.
            if (pushFrames < 0 && block.CurrentState != PushableBlock.BlockState.Pushed) pushFrames = frame;
            if (block.CurrentState == PushableBlock.BlockState.Finished) return (pushFrames, frame);
        }
        // The block did not finish in the frames allowed; -1 matches no expected frame, so the
        // caller's comparison fails.
        return (pushFrames, -1);
    }

    [Theory]
    // crowd, required: through after 2 s x 20 / 30 = 1.33 s and down 0.5 s later
    [InlineData(30, 20, true, 81, 111)]
    // exactly enough: progress reaches 1 at 2 s and passes it the next frame
    [InlineData(20, 20, true, 121, 151)]
    // too few: half-way when the 2 s are over, and the push fails there
    [InlineData(10, 20, false, 121, 121)]
    public void The_crowd_at_the_first_contact_decides_how_fast_and_whether_the_block_goes_through(int crowd, int required, bool through, int pushFrames, int finishFrames)
    {
        List<CrowdPeep> peeps = TestCrowd.Add(world, crowd);
        PushableBlock block = Block(required);
        world.Frame();

        // Called directly between frames, so the first frame Run counts is the first one of the
        // push.
        block.PeepCollision(peeps[0]);
        (int push, int finish) = Run(world, block);

        Assert.Equal((pushFrames, finishFrames), (push, finish));
        Assert.Equal(through ? 0 : 1, fails);
        // announced once, as the block leaves the push for its fall
        int contact = world.Host.Time.FrameCount - finish;
        // The contact frame is found by counting back: with 111 frames run in all, it lies 111
        // before the current one, and the event is due 81 after it.
        Assert.Equal(through ? [(block, contact + push)] : [], throughs);
        // A crowd of 10 against 20 covers half of the 4 units in the 2 s, so the block stops at 2
        // and does not drop.
        Vector3 expected = through ? new Vector3(0f, -3f, 4f) : new Vector3(0f, 0f, 2f);
        Assert.True(Vector3.Distance(expected, block.Transform.Position) < 0.05f, $"the block ends at {block.Transform.Position}");
    }

    [Fact]
    public void A_block_that_needs_no_peeps_goes_through_at_once_even_with_no_crowd_counted()
    {
        PushableBlock block = Block(0);
        world.Frame();

        // Neither a peep nor a crowd is there, and a requirement of 0 must still count as met
        // rather than stall on zero against zero.
        block.PeepCollision(null!);
        (int push, int finish) = Run(world, block);

        // The push is over in the first frame, and the fall takes its usual 0.5 s, 30 frames more.
        Assert.Equal((1, 31), (push, finish));
        Assert.Equal(0, fails);
    }

    [Fact]
    public void Later_contacts_and_changes_of_the_crowd_during_the_push_change_nothing()
    {
        List<CrowdPeep> peeps = TestCrowd.Add(world, 30);
        PushableBlock block = Block(20);
        world.Frame();

        block.PeepCollision(peeps[0]);
        world.Frame(40);
        // Only 5 peeps remain, too few for 20, so the push would slow down and fail if it looked
        // at the crowd again. The last peep is kept for the second contact.
        for (int i = 0; i < 25; i++) peeps[i].RemovePeep(true, false);
        block.PeepCollision(peeps[29]);
        (int push, _) = Run(world, block);

        Assert.Equal(41, push); // still the 81st frame from the start: the speed of a crowd of 30
        Assert.Equal(0, fails);
        // Touching a finished block must not start another push.
        block.PeepCollision(peeps[29]);
        world.Frame();
        Assert.Equal(PushableBlock.BlockState.Finished, block.CurrentState);
    }

    [Fact]
    public void The_text_counts_down_the_missing_peeps_and_the_crate_scales_with_the_push()
    {
        List<CrowdPeep> peeps = TestCrowd.Add(world, 10);
        PushableBlock block = Block(20);
        PushableBlockValueSetter setter = block.SceneObject.AddComponent<PushableBlockValueSetter>();
        setter.pushableBlock = block;
        setter.valueText = world.Create("Text").AddComponent<TextMesh3D>();
        setter.maxPercent = 0f; // the requirement is the worst case
        PushingScale scale = world.Create("Crate").AddComponent<PushingScale>();
        scale.pushableBlock = block;
        scale.endScale = new Vector3(1f, 0.5f, 1f);
        world.Frame();

        setter.ModifyPeepNumber(new IntRange(20, 40));
        Assert.Equal("20", setter.valueText.Text);

        block.PeepCollision(peeps[0]);
        world.Frame(61); // just over 1 s of 2 with half the crowd needed: progress just over 0.25
        // About 0.254 of the push is done, which leaves 20 x 0.746 = 14.9 peeps, shown as 15.
        Assert.Equal("15", setter.valueText.Text);
        // The height goes from 1 to 0.5 with the progress: 1 - 0.5 x 0.254 is about 0.873.
        Assert.InRange(scale.Transform.LocalScale.Y, 0.87f, 0.875f);
    }

    [Fact]
    public void The_text_shows_0_once_the_block_is_through()
    {
        List<CrowdPeep> peeps = TestCrowd.Add(world, 40);
        PushableBlock block = Block(20);
        PushableBlockValueSetter setter = block.SceneObject.AddComponent<PushableBlockValueSetter>();
        setter.pushableBlock = block;
        setter.valueText = world.Create("Text").AddComponent<TextMesh3D>();
        world.Frame();
        // Equal ends leave nothing to chance, so the requirement is 20. The crowd of 40 carries
        // the progress past 1, where the remainder must show as 0 and not go below.
        setter.ModifyPeepNumber(new IntRange(20, 20));

        block.PeepCollision(peeps[0]);
        Run(world, block);

        Assert.Equal("0", setter.valueText.Text);
    }

    [Theory]
    [InlineData(10, 50, 10, 30)] // 10 + 0..40 x 0.7 is 10..38, capped at 10 + 20
    [InlineData(40, 40, 40, 40)]
    public void The_requirement_lies_between_the_worst_case_and_its_caps_and_becomes_the_new_worst_case(int min, int max, int lowest, int highest)
    {
        PushableBlock block = Block(0);
        PushableBlockValueSetter setter = block.SceneObject.AddComponent<PushableBlockValueSetter>();
        setter.pushableBlock = block;
        var seen = new HashSet<int>();
        // Fixed seeds make the draws the same on each run, and 300 of them give both ends of the
        // range the chance to turn up.
        for (int seed = 1; seed <= 300; seed++)
        {
            SharedRandom.Seed(seed);
            IntRange after = setter.ModifyPeepNumber(new IntRange(min, max));
            // The requirement replaces the lower end of the range, and the upper end passes
            // through unchanged.
            Assert.Equal((block.peepRequired, max), (after.min, after.max));
            Assert.InRange(block.peepRequired, lowest, highest);
            seen.Add(block.peepRequired);
        }
        // The range check alone would pass if the draws kept to the middle; seeing both ends shows
        // that the limits are reached. With 40 to 40 they are the same value.
        Assert.Contains(lowest, seen);
        Assert.Contains(highest, seen);
    }
}
