/*
 * Drives the crowd rig with scripted pointer and tilt input and reads back its input value and the
 * places of its moving point and target. The later tests follow the crowd itself: how spawned
 * peeps join and are counted, and how a door zone takes them over from the rig. Input takes effect
 * only when a frame runs, so tests set the input state first, then step the world, then assert.
 */
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Crowd;

public sealed class SteeringTests
{
    /// <summary>
    /// Runs one frame per call, so each call is one step of a gesture: a press, a drag or a
    /// release. The height stays at 500, leaving the sideways move as the only change.
    /// </summary>
    private static void Pointer(CrowdWorld crowd, float fractionOfWidth, bool held)
    {
        crowd.Input.State.PointerPosition = new Vector2(fractionOfWidth * crowd.Host.Render.ScreenWidth, 500);
        crowd.Input.State.SetMouseButton(0, held);
        crowd.World.Frame();
    }

    /// <summary>
    /// Input is 2 * (dragTo - pressAt), held within 1: from 0.3 to 0.9 gives 1.2 and is cut to 1,
    /// while 0.3 to 0.05 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.9f, 1f)]
    [InlineData(0.3f, 0.55f, 0.5f)]
    [InlineData(0.3f, 0.05f, -0.5f)]
    [InlineData(0.8f, 0.8f, 0f)]
    public void A_drag_steers_by_twice_the_fraction_of_the_screen_moved_since_the_press(float pressAt, float dragTo, float input)
    {
        using var crowd = new CrowdWorld(useGyro: false);
        // This frame fixes the point the drag is measured from; without it the next call would
        // itself be the press and give 0.
        Pointer(crowd, pressAt, held: true);
        Pointer(crowd, dragTo, held: true);
        Assert.Equal(input, crowd.Rig.CurrentInput, 4);
        // range 10 in the data is the full width: full input moves the point 5 to the side
        Assert.Equal(input * 5f, crowd.Rig.movingPoint!.LocalPosition.X, 4);
        Assert.Equal(new Vector3(0, 0, 5), crowd.Rig.Target!.LocalPosition);
    }

    /// <summary>
    /// The limit applies after the scaling: 0.3 to 0.9 at sensitivity 0.5 is 1.2 * 0.5 = 0.6, where
    /// limiting first would give 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.55f, 1f)]
    [InlineData(2f, 0.4f, 0.4f)]
    [InlineData(0.5f, 0.9f, 0.6f)]
    public void The_players_steering_sensitivity_scales_the_drag(float sensitivity, float dragTo, float input)
    {
        using var crowd = new CrowdWorld(useGyro: false);
        PlayerProfile.Current = new PlayerProfile();
        PlayerProfile.Current.ChangeSettings(new PlayerSettings { steeringSensitivity = sensitivity });
        try
        {
            Pointer(crowd, 0.3f, held: true);
            Pointer(crowd, dragTo, held: true);
            Assert.Equal(input, crowd.Rig.CurrentInput, 4);
        }
        finally
        {
            // The profile is static, so a fresh one is put back even on failure, or the
            // sensitivity would leak into later tests.
            PlayerProfile.Current = new PlayerProfile();
        }
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    public void Lifting_the_finger_keeps_the_steering_unless_it_resets_and_the_next_press_starts_from_the_centre(bool autoResetPos, float afterRelease)
    {
        using var crowd = new CrowdWorld(useGyro: false);
        crowd.Rig.autoResetPos = autoResetPos;
        Pointer(crowd, 0.3f, held: true);
        Pointer(crowd, 0.55f, held: true);
        Pointer(crowd, 0.55f, held: false);
        // Several frames pass without a touch, to show that the value holds and does not drift.
        crowd.World.Frame(3);
        Assert.Equal(afterRelease, crowd.Rig.CurrentInput, 4);
        // The press lands far from both earlier points and still gives exactly 0, even where 0.5
        // was kept: a new press drops the old steering.
        Pointer(crowd, 0.9f, held: true);
        Assert.Equal(0f, crowd.Rig.CurrentInput);
    }

    [Fact]
    public void Tilt_steers_by_the_sideways_acceleration_without_clamping()
    {
        using var crowd = new CrowdWorld(useGyro: true);
        // Beyond -1 on purpose: the value passes through whole, and at 5 per unit the point goes
        // to -8.5.
        crowd.Input.State.Acceleration = new Vector3(-1.7f, -9, 0);
        crowd.World.Frame();
        Assert.Equal(-1.7f, crowd.Rig.CurrentInput);
        Assert.Equal(-8.5f, crowd.Rig.movingPoint!.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(100f, 5f)]
    public void The_target_is_placed_at_most_the_asked_distance_ahead_and_never_beyond_its_own(float asked, float ahead)
    {
        using var crowd = new CrowdWorld();
        crowd.Rig.SetMaxTargetDistance(asked);
        // The offset changes as soon as it is asked for; the target's transform follows on the
        // next frame. Asking for 100 leaves it at the rig's own 5.
        Assert.Equal(ahead, crowd.Rig.CurrentTargetForwardOffset);
        crowd.World.Frame();
        Assert.Equal(new Vector3(0, 0, ahead), crowd.Rig.Target!.LocalPosition);
    }

    [Fact]
    public void Without_control_the_rig_reads_no_input_and_centres_once()
    {
        using var crowd = new CrowdWorld(useGyro: true);
        crowd.Input.State.Acceleration = new Vector3(0.8f, 0, 0);
        crowd.World.Frame();
        // The tilt stays at 0.8 throughout, so the zeros below come from the lost control and not
        // from missing input.
        crowd.Rig.SetControl(false);
        crowd.World.Frame(2);
        Assert.Equal(0f, crowd.Rig.CurrentInput);
        Assert.Equal(Vector3.Zero, crowd.Rig.movingPoint!.LocalPosition);
        crowd.Rig.SetControl(true);
        crowd.World.Frame();
        Assert.Equal(0.8f, crowd.Rig.CurrentInput);
    }

    [Fact]
    public void The_starting_crowd_appears_within_1_of_the_spawner_and_joins_on_the_next_frame_counting_up()
    {
        using var crowd = new CrowdWorld();
        // Two peeps join beforehand so that counting has to go on from 3 and not start at 1.
        crowd.Join(2);
        crowd.Spawner.spawnNumber = 30;
        crowd.Spawner.Transform.Position = new Vector3(4, 0, 7);
        var counts = new List<int>();
        Action<int> listener = counts.Add;
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            crowd.Spawner.StartSpawn();
            // Spawning only creates the peeps; they enter the count, and raise the event, in the
            // frame run below.
            Assert.Empty(counts);
            // Skips the two that joined earlier, which relies on FindAll listing older objects
            // first.
            List<CrowdPeep> spawned = crowd.Host.FindAll<CrowdPeep>().Skip(2).ToList();
            Assert.Equal(30, spawned.Count);
            foreach (CrowdPeep p in spawned)
            {
                Assert.InRange(p.Transform.Position.X, 3f, 5f);
                Assert.InRange(p.Transform.Position.Z, 6f, 8f);
            }
            crowd.World.Frame();
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
        // One announcement per peep, 3 to 32, rather than a single one for the whole group.
        Assert.Equal(Enumerable.Range(3, 30), counts);
        Assert.All(CrowdPeep.CrowdPeeps, p => Assert.Same(crowd.Rig.Target, p.Target));
    }

    [Fact]
    public void Every_peep_in_the_door_zone_walks_to_the_door_and_is_announced_but_only_the_first_takes_control_away()
    {
        using var crowd = new CrowdWorld(useGyro: true);
        crowd.Input.State.Acceleration = new Vector3(0.6f, 0, 0);
        // Joining runs a frame with the tilt already set, so the rig is steering when the first
        // peep arrives.
        crowd.Join(10);
        DoorZone zone = crowd.World.Create("Door Zone").AddComponent<DoorZone>();
        zone.doorLocation = crowd.World.Create("Door").Transform;
        zone.doorLocation.Position = new Vector3(0, 0, 20);
        int arrivals = 0;
        Action listener = () => arrivals++;
        DoorZone.OnAnyPeepReachZone += listener;
        try
        {
            // Loops over a copy, so the pass does not depend on the static list staying unchanged
            // while peeps are handed to the zone.
            foreach (CrowdPeep p in CrowdPeep.CrowdPeeps.ToArray()) zone.PeepInZone(p);
        }
        finally
        {
            DoorZone.OnAnyPeepReachZone -= listener;
        }
        Assert.Equal(10, arrivals);
        Assert.False(crowd.Rig.hasControl);
        Assert.Equal(0f, crowd.Rig.CurrentInput);
        // With the tilt still at 0.6, further frames must not bring the steering back.
        crowd.World.Frame(2);
        Assert.Equal(0f, crowd.Rig.CurrentInput);
        Assert.All(CrowdPeep.CrowdPeeps, p => Assert.False(p.IsFollowing));
        Assert.All(CrowdPeep.CrowdPeeps, p => Assert.Equal(15f, p.agent!.Speed));
    }
}
