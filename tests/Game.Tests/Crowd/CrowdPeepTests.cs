/*
 * Checks the crowd through its peeps: the places they take, the frames in which they act, how they
 * join, leave and choose a target, and what the spawner and the detector do with them. Apart from
 * the throttle test, each test builds a CrowdWorld, fills it by Join or through the spawner, and
 * reads the static list CrowdPeeps and the count NumPeeps. Spawned peeps enter that list only when
 * a frame is stepped, so the order of spawning, stepping and asserting matters. The crowd's events
 * are static too, which is why listeners are removed in a finally block.
 */
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Crowd;

public sealed class CrowdPeepTests
{
    /// <summary>
    /// SetOffset takes the position as an argument, so one joined peep can stand in for any index.
    /// Positions 0, 1 and 2 step back by half a unit each and have no sideways part.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.0f)]
    public void The_first_three_peeps_line_up_on_the_centre_line_ahead_of_the_target(int position, float ahead)
    {
        using var crowd = new CrowdWorld();
        crowd.Join(1);
        CrowdPeep peep = CrowdPeep.CrowdPeeps[0];
        peep.SetOffset(position);
        Assert.Equal(new Vector3(0, 0, ahead), peep.Offset);
    }

    /// <summary>
    /// The share is the position divided by 40, capped at 1: 3 / 40 is 0.075, 20 / 40 is 0.5, and
    /// 100 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 0.075f)]
    [InlineData(20, 0.5f)]
    [InlineData(40, 1f)]
    [InlineData(100, 1f)]
    public void Later_peeps_spread_across_a_width_that_grows_to_the_full_half_width_at_40_and_trail_on_a_parabola(int position, float shareOfHalfWidth)
    {
        float halfWidth = shareOfHalfWidth * CrowdPeep.CROWD_HALF_WIDTH;
        using var crowd = new CrowdWorld();
        crowd.Join(1);
        CrowdPeep peep = CrowdPeep.CrowdPeeps[0];
        float widest = 0f;
        // The sideways place is drawn anew on each call, so 300 draws test the limit many times
        // and let the widest come close to it. A single draw could pass with far too narrow a
        // spread.
        for (int i = 0; i < 300; i++)
        {
            peep.SetOffset(position);
            Vector3 o = peep.Offset;
            float s = o.X / CrowdPeep.CROWD_HALF_WIDTH;
            Assert.InRange(MathF.Abs(o.X), 0f, halfWidth + 1e-5f);
            // each later position sits a little further back than the bend alone would put it
            Assert.Equal(-(s * s + position * CrowdPeep.CROWD_LENGTH_COEFF), o.Z, 5);
            widest = MathF.Max(widest, MathF.Abs(o.X));
        }
        Assert.True(widest > 0.9f * halfWidth, $"the places reach the full half-width {halfWidth}, the widest was {widest}");
    }

    /// <summary>Counts the frames in which its throttled step runs, from a given start.</summary>
    private sealed class ThrottleProbe : OptimizedBehaviour
    {
        /// <summary>
        /// Set by the test after the component is added, and read in the probe's first frame.
        /// </summary>
        public int start;
        public readonly List<int> updates = new();
        private int frame;

        protected override void OnBeforeFirstFrame()
        {
            base.OnBeforeFirstFrame();
            // Written after the base call, so nothing the base does there can replace the chosen
            // start.
            framesBeforeUpdate = start;
        }

        protected override void OnFrame()
        {
            // Counted before the base runs the throttled step, so the first frame is recorded as 1
            // and not 0.
            frame++;
            base.OnFrame();
        }

        protected override void OptimizedUpdate() => updates.Add(frame);
    }

    /// <summary>
    /// A start of 0 and a start of 1 both act in frame 1; above that the start is the frame number.
    /// From there the step is 5, so a start of 4 gives 4, 9 and 14, and 14 frames are just enough
    /// to see three updates in the latest case.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 6, 11 })]
    [InlineData(1, new[] { 1, 6, 11 })]
    [InlineData(2, new[] { 2, 7, 12 })]
    [InlineData(4, new[] { 4, 9, 14 })]
    public void The_throttled_step_first_runs_in_the_frame_its_phase_gives_and_then_every_fifth_frame(int start, int[] frames)
    {
        using var w = new TestWorld();
        ThrottleProbe probe = w.Create("Probe").AddComponent<ThrottleProbe>();
        probe.start = start;
        w.Frame(14);
        Assert.Equal(frames, probe.updates);
    }

    [Fact]
    public void Peeps_draw_their_phases_over_the_whole_throttle_period()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(200);
        var phases = new HashSet<int>();
        foreach (CrowdPeep p in CrowdPeep.CrowdPeeps) phases.Add(p.FramesBeforeUpdate);
        // one frame in, every counter has gone down once (or started over)
        Assert.Subset(new HashSet<int> { 1, 2, 3, 4, 5 }, phases);
        // Asks for four of the five values, which leaves room for an uneven draw but fails if the
        // peeps share one phase and act in the same frame.
        Assert.True(phases.Count >= 4, "the phases are spread over the period");
    }

    [Fact]
    public void Peeps_join_on_their_first_frame_each_with_one_count_event()
    {
        using var crowd = new CrowdWorld();
        var counts = new List<int>();
        Action<int> listener = counts.Add;
        // The event is static, so a listener left on it would go on hearing the crowds of later
        // tests.
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            crowd.Spawner.Spawn(3, crowd.Spawner.Transform, 0f);
            // Spawning alone changes no count; the peeps join when their first frame runs, one
            // event each, in the order 1, 2, 3.
            Assert.Empty(counts);
            crowd.World.Frame();
            Assert.Equal(new[] { 1, 2, 3 }, counts);
            Assert.Equal(3, CrowdPeep.NumPeeps);
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
    }

    [Fact]
    public void A_joining_peep_takes_the_place_of_its_own_index_and_the_others_keep_theirs()
    {
        using var crowd = new CrowdWorld();
        var places = new List<Vector3>();
        for (int joined = 0; joined < 6; joined++)
        {
            crowd.Spawner.Spawn(1, crowd.Spawner.Transform, 0f);
            crowd.World.Frame();
            IReadOnlyList<CrowdPeep> peeps = CrowdPeep.CrowdPeeps;
            // Compares the earlier peeps with the places noted when they joined. Since places from
            // index 3 on have a random part, a redraw on joining would show up here.
            Assert.Equal(places, peeps.Take(joined).Select(p => p.Offset));
            places.Add(peeps[joined].Offset);
        }

        // The three leaders on the centre line, 1, 0.5 and 0 ahead; then index k on the parabola of width 4·k/40.
        Assert.Equal([new(0, 0, 1f), new(0, 0, 0.5f), new(0, 0, 0f)], places.Take(3));
        for (int k = 3; k < places.Count; k++)
        {
            float s = places[k].X / CrowdPeep.CROWD_HALF_WIDTH;
            // The limit grows with the index: the peep at index 3 may stray 3 / 40 of the
            // half-width, the one at index 5 may stray 5 / 40.
            Assert.InRange(MathF.Abs(s), 0f, k / CrowdPeep.NUMBER_PEEP_FOR_WHOLE_LENGTH);
            Assert.Equal(-(s * s + k * CrowdPeep.CROWD_LENGTH_COEFF), places[k].Z, 5);
        }
    }

    [Fact]
    public void A_spread_spawn_makes_its_share_at_once_and_the_rest_in_the_next_frames_and_a_restart_cancels_what_is_left()
    {
        using var crowd = new CrowdWorld();
        crowd.Spawner.peepsPerFrame = 40;

        crowd.Spawner.SpawnOverFrames(100, crowd.Spawner.Transform, 0f);
        // 40 of the 100 are made within the call itself, which leaves 60 waiting.
        Assert.Equal(60, crowd.Spawner.PendingPeeps);
        crowd.World.Frame();
        // the first 40 joined; the frame's own step made the next 40
        Assert.Equal(40, CrowdPeep.NumPeeps);
        Assert.Equal(20, crowd.Spawner.PendingPeeps);
        crowd.World.Frame(2);
        Assert.Equal(100, CrowdPeep.NumPeeps);
        Assert.Equal(0, crowd.Spawner.PendingPeeps);

        crowd.Spawner.SpawnOverFrames(100, crowd.Spawner.Transform, 0f);
        crowd.Spawner.CancelPendingSpawns();
        crowd.World.Frame(3);
        // Cancelling drops only the 60 still waiting. The 40 already made by the second call join
        // as usual, so 100 + 40 is 140.
        Assert.Equal(140, CrowdPeep.NumPeeps);
    }

    [Theory]
    [InlineData(30, 30, 2f)]          // the usual crowd: all at once, in the small square
    [InlineData(1000, 200, 5f)]       // a large one: a batch a frame, in a square as wide as the track
    public void A_starting_crowd_comes_out_a_batch_a_frame_in_a_square_that_grows_with_it(int count, int atOnce, float side)
    {
        using var crowd = new CrowdWorld();
        crowd.Spawner.spawnNumber = count;

        crowd.Spawner.StartSpawn();
        Assert.Equal(count - atOnce, crowd.Spawner.PendingPeeps);
        // One frame more than the batches need to join: 1000 peeps at 200 a frame take five
        // frames, and six are run.
        crowd.World.Frame(count / atOnce + 1);

        Assert.Equal(count, CrowdPeep.NumPeeps);
        Assert.Equal(side, CrowdSpawner.StartSide(count));
        Vector3 middle = crowd.Spawner.Transform.Position;
        // Takes the larger of the X and Z distances, which is how far out a point lies in a
        // square. A square of side 5 reaches 2.5 from its middle, so the range of 2 to 5 below
        // shows that the peeps fill it and leaves room for steering.
        float farthest = CrowdPeep.CrowdPeeps.Max(p => MathF.Max(MathF.Abs(p.Transform.Position.X - middle.X), MathF.Abs(p.Transform.Position.Z - middle.Z)));
        // Spawned inside the square, then pushed apart a little by a few frames of steering.
        Assert.InRange(farthest, side * 0.4f, side);
    }

    [Fact]
    public void Removing_peeps_raises_one_event_each_and_hands_the_rest_places_for_their_new_index_once_before_their_next_step()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(5);
        CrowdPeep first = CrowdPeep.CrowdPeeps[0], third = CrowdPeep.CrowdPeeps[2];
        // Copied before the removals, to tell old places from fresh ones.
        float[] placesBefore = CrowdPeep.CrowdPeeps.Select(p => p.Offset.Z).ToArray();
        var counts = new List<int>();
        Action<int> listener = counts.Add;
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            first.RemovePeep(isDamage: true, manualRemovalUpdate: false);
            // caught again in the same frame by a second detector: it has left already
            first.RemovePeep(isDamage: true, manualRemovalUpdate: false);
            third.RemovePeep(isDamage: true, manualRemovalUpdate: false);
            Assert.Equal(new[] { 4, 3 }, counts);
            Assert.Equal(3, CrowdPeep.NumPeeps);
            // Right after the removals the survivors, once at indices 1, 3 and 4, still hold their
            // old places. The new places for indices 0 to 2 come with the next frame, however many
            // peeps were removed.
            Assert.Equal(new[] { placesBefore[1], placesBefore[3], placesBefore[4] }, CrowdPeep.CrowdPeeps.Select(p => p.Offset.Z));
            Assert.True(first.Exists(), "the removed peep is still there until the frame ends");
            crowd.World.Frame();
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
        Assert.Equal(new[] { 4, 3 }, counts);
        Assert.False(first.Exists());
        Assert.Equal(new[] { 1f, 0.5f, 0f }, CrowdPeep.CrowdPeeps.Select(p => p.Offset.Z));
        Assert.Equal(3, CrowdPeep.NumPeeps);
    }

    [Fact]
    public void Only_a_peep_an_obstacle_takes_is_hurt_not_one_that_leaves_through_the_door_or_with_its_scene()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(4);
        CrowdPeep[] peeps = CrowdPeep.CrowdPeeps.ToArray();
        var hurt = new List<(CrowdPeep Peep, int CountBefore)>();
        // Notes the crowd's size at the moment of the event, which shows whether the event comes
        // before or after the count drops.
        Action<CrowdPeep> listener = p => hurt.Add((p, CrowdPeep.NumPeeps));
        CrowdPeep.OnAnyPeepHurt += listener;
        try
        {
            peeps[0].RemovePeep(isDamage: true, manualRemovalUpdate: false);
            peeps[1].RemovePeep(isDamage: false, manualRemovalUpdate: false);
            // The third way to leave: the object is destroyed without RemovePeep, which lowers the
            // count but hurts nobody. The frame after it lets the destruction take effect.
            crowd.World.Host.Destroy(peeps[2].SceneObject);
            crowd.World.Frame();
        }
        finally
        {
            CrowdPeep.OnAnyPeepHurt -= listener;
        }
        // raised before the count changes, so a listener still sees the peep in the crowd
        Assert.Equal([(peeps[0], 4)], hurt);
        // Of the four, one was hurt, one left unhurt and one was destroyed.
        Assert.Equal(1, CrowdPeep.NumPeeps);
    }

    [Fact]
    public void A_mass_removal_raises_an_event_per_peep_and_refreshes_the_places_once_at_the_end()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(13);
        var counts = new List<int>();
        Action<int> listener = counts.Add;
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            // Copied to an array because each removal changes the list that is being read. Ten of
            // the thirteen go, so the survivors come from indices 10 to 12, all with places behind
            // the target.
            CrowdPeep[] doomed = CrowdPeep.CrowdPeeps.Take(10).ToArray();
            foreach (CrowdPeep p in doomed) p.RemovePeep(isDamage: true, manualRemovalUpdate: true);
            // the survivors keep their old, far places until the refresh
            Assert.All(CrowdPeep.CrowdPeeps, p => Assert.True(p.Offset.Z < 0f));
            // With manualRemovalUpdate set, the caller must make this call after the last removal.
            // It hands out the new places at once, with no frame in between.
            CrowdPeep.RemovalUpdate();
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
        // The counts run from 12 down to 3, one for each peep removed.
        Assert.Equal(Enumerable.Range(3, 10).Reverse(), counts);
        Assert.Equal(new[] { 1f, 0.5f, 0f }, CrowdPeep.CrowdPeeps.Select(p => p.Offset.Z));
    }

    [Fact]
    public void Clearing_the_crowd_raises_no_event_and_the_count_starts_again_from_the_next_peep_that_joins()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(5);
        var counts = new List<int>();
        Action<int> listener = counts.Add;
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            CrowdPeep.ClearAllPeeps();
            crowd.World.Frame();
            Assert.Empty(CrowdPeep.CrowdPeeps);
            Assert.Empty(counts);
            // Clearing empties the list but leaves NumPeeps at its last value, so the two disagree
            // until a peep joins. The next to join counts from the empty list, giving 1 and then
            // 2, not 6 and 7.
            Assert.Equal(5, CrowdPeep.NumPeeps);
            crowd.Join(2);
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
        Assert.Equal(new[] { 1, 2 }, counts);
    }

    [Fact]
    public void A_peep_destroyed_by_other_means_leaves_the_crowd_without_fresh_places()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(4);
        // Leaves out the first peep, which is about to go. The others must keep these places even
        // after a frame, unlike after RemovePeep, where they move up to their new index.
        Vector3[] before = CrowdPeep.CrowdPeeps.Skip(1).Select(p => p.Offset).ToArray();
        crowd.Host.Destroy(CrowdPeep.CrowdPeeps[0].SceneObject);
        crowd.World.Frame();
        Assert.Equal(3, CrowdPeep.NumPeeps);
        Assert.Equal(before, CrowdPeep.CrowdPeeps.Select(p => p.Offset));
    }

    [Fact]
    public void The_closest_peep_is_the_first_strictly_nearer_one_within_100()
    {
        using var crowd = new CrowdWorld();
        float distance = 0f;
        Assert.Null(CrowdPeep.GetClosestPeep(Vector3.Zero, ref distance));
        // The distance passed in is overwritten: it went in as 0 and comes back as 100, the search
        // limit. An empty crowd gives null.
        Assert.Equal(100f, distance);

        crowd.Join(4);
        CrowdPeep[] peeps = CrowdPeep.CrowdPeeps.ToArray();
        Vector3 far = new(0, 0, 500);
        // With peeps in the crowd but none within 100, the first in the list is returned and the
        // distance stays at 100. A caller must read the distance to tell this from a real find.
        Assert.Same(peeps[0], CrowdPeep.GetClosestPeep(far, ref distance));
        Assert.Equal(100f, distance);

        peeps[0].Transform.Position = new Vector3(5, 0, 0);
        peeps[1].Transform.Position = new Vector3(0, 0, 3);
        peeps[2].Transform.Position = new Vector3(-3, 0, 0);
        peeps[3].Transform.Position = new Vector3(9, 0, 9);
        // The second and third peeps are both exactly 3 away. Only a strictly smaller distance
        // replaces the best so far, so the earlier one wins.
        Assert.Same(peeps[1], CrowdPeep.GetClosestPeep(Vector3.Zero, ref distance));
        Assert.Equal(3f, distance, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_peep_heads_for_its_place_narrowed_by_the_steering_so_full_steering_makes_a_single_file(float steering)
    {
        using var crowd = new CrowdWorld(useGyro: true);
        crowd.Input.State.Acceleration = new Vector3(steering, 0, 0);
        // A quarter turn makes the target's axes differ from the world's, so a place that was not
        // turned with the target would miss the expected point.
        crowd.Rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        crowd.Join(5);
        // Six frames are more than one throttle period of five, so the peep has set its
        // destination under this steering at least once.
        crowd.World.Frame(6);
        // Index 4 lies past the three leaders, which have no sideways part and could not show the
        // narrowing.
        CrowdPeep peep = CrowdPeep.CrowdPeeps[4];
        Vector3 o = peep.Offset;
        Transform target = crowd.Rig.Target!;
        // Only the sideways part shrinks: steering of 0.5 halves it, and 1 or -1 removes it, while
        // the distance behind the target stays. The sign of the steering makes no difference.
        Vector3 expected = target.Position + target.TransformDirection(new Vector3(o.X * (1 - MathF.Abs(steering)), 0, o.Z));
        Assert.Equal(expected.X, peep.agent!.Destination.X, 3);
        Assert.Equal(expected.Z, peep.agent.Destination.Z, 3);
    }

    [Fact]
    public void A_peep_sent_to_a_point_stops_following_and_walks_there_at_the_given_speed()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(1);
        CrowdPeep peep = CrowdPeep.CrowdPeeps[0];
        peep.GoTo(new Vector3(8, 0, 8), 15f);
        // Ten frames span two throttle periods, so a peep that still followed would have replaced
        // the destination by now.
        crowd.World.Frame(10);
        Assert.False(peep.IsFollowing);
        Assert.Equal(15f, peep.agent!.Speed);
        Assert.Equal(new Vector3(8, 0, 8), peep.agent.Destination);
    }

    [Fact]
    public void An_override_replaces_the_target_once_and_clearing_it_restores_the_steering_target()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(1);
        CrowdPeep peep = CrowdPeep.CrowdPeeps[0];
        Transform steering = crowd.Rig.Target!;
        Transform block = crowd.World.Create("Block").Transform;
        Transform other = crowd.World.Create("Other").Transform;

        // Clearing when nothing is overridden changes nothing.
        peep.OverrideTarget(null);
        Assert.Same(steering, peep.Target);
        Assert.False(peep.overrided);

        peep.OverrideTarget(block);
        // Ignored, because the first override holds until it is cleared with null.
        peep.OverrideTarget(other);
        Assert.Same(block, peep.Target);
        Assert.True(peep.overrided);

        peep.OverrideTarget(null);
        Assert.Same(steering, peep.Target);
        Assert.False(peep.overrided);
    }

    [Theory]
    [InlineData(false, new[] { "caught" })]
    [InlineData(true, new[] { "count 0", "caught" })]
    public void A_detector_hands_on_the_peeps_it_catches_and_removes_them_first_when_asked(bool removePeep, string[] expected)
    {
        using var crowd = new CrowdWorld();
        crowd.Join(1);
        CrowdPeep peep = CrowdPeep.CrowdPeeps[0];
        PeepTrigger detector = crowd.World.Create("Detector").AddComponent<PeepTrigger>();
        detector.removePeep = removePeep;
        var heard = new List<string>();
        // Both listeners write to one list, so the test checks the order as well as the calls.
        // With removal on, the count event must come before the detector passes the peep on.
        detector.OnCollision.AddListener(p => heard.Add(p == peep ? "caught" : "someone else"));
        Action<int> listener = n => heard.Add("count " + n);
        CrowdPeep.OnChangePeepNumber += listener;
        try
        {
            // A transform that is no peep must add nothing to the list, neither a catch nor a
            // count.
            detector.CheckCollision(crowd.World.Create("Not a peep").Transform);
            detector.CheckCollision(peep.Transform);
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= listener;
        }
        Assert.Equal(expected, heard);
    }
}
