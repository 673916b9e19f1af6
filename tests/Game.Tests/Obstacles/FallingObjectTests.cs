/*
 * Runs FallingObject, its FallingObjectHitBox and TriggerFallingObject in a TestWorld whose time
 * moves only when a test calls Frame, sixty frames to the second. Faller builds a weight with its
 * danger area; Trigger ties weights to a tile so that TileRun.Report can start them, while the
 * timing tests call TriggerFall themselves. A test builds its objects, runs a frame to let them
 * settle in their waiting state, starts the fall and then steps to the moment it wants to inspect.
 * Crowd changes arrive through the static CrowdPeep.OnChangePeepNumber, which fills counts, so
 * Dispose has to unsubscribe.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class FallingObjectTests : IDisposable
{
    private static readonly Vector3 Landing = new(0f, 0f, 0f);
    private static readonly Vector3 Above = new(0f, 10f, 0f);

    private readonly TestWorld world = new();
    private readonly List<int> counts = new();

    public FallingObjectTests() => CrowdPeep.OnChangePeepNumber += counts.Add;

    public void Dispose()
    {
        // This is a new delegate, but it equals the one added in the constructor because list and
        // method are the same, so the removal works. Left subscribed, the list would go on
        // collecting the crowd changes of later tests.
        CrowdPeep.OnChangePeepNumber -= counts.Add;
        world.Dispose();
    }

    // A heavy object landing at the origin from 10 up, over a 4 x 4 danger area around it.
    private FallingObject Faller(float delay = 1f, float fall = 1f)
    {
        FallingObject faller = world.Create("Falling Object").AddComponent<FallingObject>();
        faller.delayBeforeFall = delay;
        faller.timeToFall = fall;
        faller.fallingObject = world.Create("Anvil", faller.SceneObject).Transform;
        // The weight is built at the place where it has to end, and preFallPosition marks where
        // the slide begins.
        faller.fallingObject.Position = Landing;
        faller.preFallPosition = world.Create("Above", faller.SceneObject).Transform;
        faller.preFallPosition.Position = Above;
        SceneObject area = world.Create("Danger Area", faller.SceneObject);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 2f, 4f);
        // Raised by half its height, the box stands on the ground from 0 to 2 and reaches 2 to
        // each side, so peeps at 0.5 are in it and peeps at 5 are not.
        box.Center = new Vector3(0f, 1f, 0f);
        faller.hint = area.AddComponent<FallingObjectHitBox>();
        return faller;
    }

    private static TriggerFallingObject Trigger(TestWorld world, Tile tile, params FallingObject[] objects)
    {
        TriggerFallingObject trigger = world.Create("Trigger").AddComponent<TriggerFallingObject>();
        trigger.tile = tile;
        trigger.fallingObjects = objects;
        return trigger;
    }

    [Fact]
    public void The_objects_fall_once_the_tile_is_run_strictly_past_the_trigger_progress_and_only_once()
    {
        Tile tile = world.Create("Tile").AddComponent<Tile>();
        // Two triggers on the same tile list the shared weight, so one report asks it to fall
        // twice; the own weight hangs on the first trigger alone.
        FallingObject shared = Faller(), own = Faller();
        Trigger(world, tile, shared, own);
        Trigger(world, tile, shared);
        world.Frame();

        // Exactly 0.5 is the border and must not start the fall; the next report, 0.51, must.
        TileRun.Report(0.5f);
        Assert.False(shared.Triggered);
        Assert.False(shared.hint!.IsActive);

        TileRun.Report(0.51f);
        Assert.True(shared.Triggered && own.Triggered);
        Assert.True(shared.hint.IsActive, "the danger area shows at once");

        // Delay and fall take 120 frames together, so 200 go well past the landing. The report
        // after that reaches triggers whose weights have lost their component, and it must neither
        // throw nor start anything.
        world.Frame(200);
        TileRun.Report(0.9f);
        world.Frame();
        Assert.False(shared.Exists(), "a landed object's component is gone");
        Assert.True(shared.fallingObject!.SceneObject.Exists(), "the object itself stays where it landed");
    }

    [Fact]
    public void The_object_appears_after_the_warning_and_slides_to_its_landing_over_the_fall_time()
    {
        FallingObject faller = Faller(delay: 1f, fall: 1f);
        world.Frame();
        Assert.False(faller.fallingObject!.SceneObject.ActiveSelf);

        faller.TriggerFall();
        world.Frame(59);
        Assert.False(faller.fallingObject.SceneObject.ActiveSelf);
        // 59 and 31 frames make 1.5 s: the 1 s warning and half of the 1 s fall. An even slide
        // from 10 to 0 is then at 5, and as a frame moves it by about 0.17, the range of 4 to 6
        // forgives a few frames.
        world.Frame(31);

        Assert.True(faller.fallingObject.SceneObject.ActiveSelf);
        Assert.InRange(faller.fallingObject.Position.Y, 4f, 6f);
    }

    [Fact]
    public void The_landing_crushes_the_peeps_in_the_area_then_not_those_that_left_nor_those_outside()
    {
        List<CrowdPeep> inside = TestCrowd.Add(world, 5, new Vector3(0.5f, 0f, 0f));
        List<CrowdPeep> leaving = TestCrowd.Add(world, 2, new Vector3(-0.5f, 0f, 0f));
        List<CrowdPeep> outside = TestCrowd.Add(world, 3, new Vector3(5f, 0f, 0f));
        FallingObject faller = Faller(delay: 0.5f, fall: 0.5f);
        world.Frame();

        // Before the trigger the area is not armed: peeps walking through it are not kept.
        outside[0].Transform.Position = Vector3.Zero;
        world.Frame(2);
        outside[0].Transform.Position = new Vector3(5f, 0f, 0f);
        world.Frame(2);

        faller.TriggerFall();
        world.Frame(10);
        // By now the area is armed and these two stand in it, so walking out before the landing
        // has to take them off its list again.
        foreach (CrowdPeep peep in leaving) peep.Transform.Position = new Vector3(-5f, 0f, 0f);
        // Drops whatever the setup announced, so that counts holds the crush alone.
        counts.Clear();
        var landings = new List<(FallingObject Faller, int CrowdThen)>();
        // Reads the crowd size inside the event: 10, which is 5 + 2 + 3, shows that nobody has
        // been removed when the landing is announced.
        Action<FallingObject> landed = f => landings.Add((f, CrowdPeep.NumPeeps));
        FallingObject.OnAnyLanding += landed;
        try
        {
            world.Frame(60);
        }
        finally
        {
            // The event is static, so the handler must go even when a frame throws, or landings in
            // later tests would still call it.
            FallingObject.OnAnyLanding -= landed;
        }

        // announced once, before the crush
        Assert.Equal([(faller, 10)], landings);
        Assert.All(inside, p => Assert.False(p.Exists()));
        Assert.All(leaving.Concat(outside), p => Assert.True(p.Exists()));
        // Five removals from a crowd of 10, each with an event of its own, rather than a single
        // jump to 5.
        Assert.Equal(new[] { 9, 8, 7, 6, 5 }, counts);
        Assert.Equal(new Vector3(0f, 0f, 1f), leaving[0].Offset); // the survivors were re-arranged: the first one now leads
        Assert.False(faller.hint!.SceneObject.ActiveSelf, "the danger area goes with the landing");
    }

    [Fact]
    public void The_landed_object_blocks_the_way_from_the_landing_on_and_not_while_it_falls()
    {
        FallingObject faller = Faller(delay: 0.5f, fall: 0.5f);
        faller.landedObstacle = faller.fallingObject!.SceneObject.AddComponent<NavObstacle>();
        world.Frame();
        // The obstacle was added enabled or not as the platform has it; after the first frame it
        // has to be off.
        Assert.False(faller.landedObstacle.Enabled);

        faller.TriggerFall();
        // 45 frames are 0.75 s, the 0.5 s delay and half of the fall; the 30 that follow reach
        // 1.25 s, past the landing at 1 s.
        world.Frame(45);
        Assert.True(faller.fallingObject.SceneObject.ActiveSelf, "falling");
        Assert.False(faller.landedObstacle.Enabled);

        world.Frame(30);
        Assert.Equal(Landing, faller.fallingObject.Position);
        Assert.True(faller.landedObstacle.Enabled);
    }

    [Theory]
    [InlineData(7, 40, 3, 40)]
    [InlineData(0, 0, 0, 0)]
    public void While_the_track_is_built_the_worst_case_after_the_tile_is_half_the_crowd(int min, int max, int afterMin, int afterMax)
    {
        // No tile or weights are set, as the estimate needs the range alone. The lower end is
        // halved and rounded down, 7 to 3, and the upper end stays.
        IntRange after = world.Create("Trigger").AddComponent<TriggerFallingObject>().ModifyPeepNumber(new IntRange(min, max));

        Assert.Equal((afterMin, afterMax), (after.min, after.max));
    }
}
