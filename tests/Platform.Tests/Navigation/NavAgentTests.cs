/*
 * Drives navigation agents through whole simulated frames and judges them by where their
 * transforms end up, by their log entries and by the bytes allocated. A test makes a NavFixture,
 * lays down floors and walls, bakes the surface where it needs one, adds agents, sets destinations
 * and then runs frames. Nothing moves between frames, so setup done before the first frame counts
 * as one moment. Crowd tests measure distances between pairs of agents, and allocation tests run
 * warm-up frames before they start counting. PositionProbe, at the end, records where an agent
 * stands at two points of the frame.
 */
using System.Numerics;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Drops Y, so the distances compared in these tests are measured on the ground plane and a
    /// difference in height does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Agent_reaches_a_destination_behind_a_wall_without_crossing_it()
    {
        using var f = new NavFixture();
        f.Floor(-10, -10, 10, 10);
        // A wall across x = -1..1 from z = -10 up to z = 6; the way round is past its end.
        f.Box("wall", new Vector3(-1, 0, -10), new Vector3(1, 2, 6), NavFixture.WallLayer);
        Assert.True(f.Surface.Bake());
        NavAgent a = f.Agent(new Vector3(-6, 0, -6));
        a.Destination = new Vector3(6, 0, -6);

        // The straight way is 12 m, so the length walked shows whether the agent really took the
        // detour and did not wander on it.
        float closestToWall = float.MaxValue, walked = 0f;
        Vector3 last = a.Transform.Position;
        for (int i = 0; i < 60 * 20 && !a.HasArrived; i++)
        {
            f.Frames(1);
            Vector3 p = a.Transform.Position;
            // Only positions beside the wall (z below 6) count. The wall's faces are at x = -1 and
            // x = 1, so |X| - 1 is the gap from the agent's centre to the nearer face: 5 m at the
            // start, and negative inside the wall.
            if (p.Z < 6) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X) - 1);
            walked += Flat(p, last);
            last = p;
        }

        Assert.True(a.HasArrived);
        Assert.True(Flat(a.Transform.Position, new Vector3(6, 0, -6)) < 0.1f, $"ended at {a.Transform.Position}");
        // The gap is measured from the agent's centre, so a body of radius 0.25 that just touches
        // the face gives 0.25; a centimetre is allowed for rounding.
        Assert.True(closestToWall >= a.Radius - 0.01f, $"its body came within {closestToWall} m of the wall's face");
        // Taut round the wall's end, keeping its radius and the cells' slack from the corners: about 29.7 m.
        Assert.InRange(walked, 29f, 31.5f);
    }

    [Fact]
    public void Five_hundred_agents_sent_to_one_point_end_apart_and_on_the_surface()
    {
        using var f = new NavFixture();
        f.Floor(-15, -15, 15, 15);
        Assert.True(f.Surface.Bake());
        var agents = new List<NavAgent>();
        // A fixed seed gives the same starting points on each run with the same runtime, so a
        // failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // Starting points fall between -14 and 14 on both axes, at least a metre inside the
            // floor's edge.
            NavAgent a = f.Agent(new Vector3(random.NextSingle() * 28 - 14, 0, random.NextSingle() * 28 - 14));
            a.Destination = new Vector3(2, 0, 3);
            agents.Add(a);
        }

        // The returned frame count is ignored: if the limit of 1800 frames runs out, the arrival
        // count further down reports how many still walk.
        f.RunUntilArrived(agents, 60 * 30);
        f.Frames(30);

        float r = agents[0].Radius;
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 p = agents[i].Transform.Position;
            Assert.True(f.Host.Navigation.IsWalkable(p), $"agent {i} stands off the surface at {p}");
            // The larger of |X| and |Z| tells how near the agent is to the square floor's edge, so
            // one range checks all four sides. With a radius of 0.25 the centre may go no farther
            // out than 14.75.
            Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 0f, 15f - r);
            for (int j = i + 1; j < agents.Count; j++) closest = MathF.Min(closest, Flat(p, agents[j].Transform.Position));
        }
        // Bodies that just touch are 2r = 0.5 m apart. The limit of 1.5r = 0.375 m lets a packed
        // crowd press together a little but fails on agents standing in one another.
        Assert.True(closest >= 1.5f * r, $"two agents ended {closest} m apart");
        int arrived = agents.Count(a => a.HasArrived);
        Assert.True(arrived == agents.Count, $"{agents.Count - arrived} agents still walk");
        // They gathered round the point rather than stopping where they were: packed in a disc, half of
        // them would stand within 4.2 m of it; scattered as they started, within about 10 m.
        float[] distances = agents.Select(a => Flat(a.Transform.Position, new Vector3(2, 0, 3))).Order().ToArray();
        // The distances are sorted, so index 250 of 500 is the middle: 250 agents stand no farther
        // from the point than this one.
        Assert.True(distances[250] < 5.5f, $"half of them stand farther than {distances[250]} m from the point");
    }

    [Fact]
    public void A_crowd_walking_through_itself_allocates_nothing_per_frame()
    {
        using var f = new NavFixture();
        f.Floor(-15, -15, 15, 15);
        f.Surface.Bake();
        for (int i = 0; i < 200; i++)
        {
            // Two groups that cross each other, so the neighbour walks and the pushes all have work.
            float side = i % 2 == 0 ? -1f : 1f;
            // Start and destination mirror each other through the origin: agent 0 goes from (-10,
            // -5) to (10, 5), agent 1 from (10, -4.95) to (-10, 4.95). The straight lines all meet
            // in the middle, which makes the crowd densest there.
            f.Agent(new Vector3(side * 10, 0, i * 0.05f - 5)).Destination = new Vector3(-side * 10, 0, 5 - i * 0.05f);
        }
        // Warm-up outside the measurement, so that buffers which grow with the crowd do so before
        // counting starts.
        f.Frames(30);

        Assert.Equal(0, Allocations.Of(() => f.Frames(60)));
    }

    [Fact]
    public void A_heap_of_agents_created_on_one_spot_opens_round_it_instead_of_shooting_along_the_walls()
    {
        using var f = new NavFixture();
        f.Floor(-3, -30, 3, 30);   // a corridor as wide as the game's track
        f.Surface.Bake();
        const float r = 0.18f;
        var agents = new List<NavAgent>();
        for (int i = 0; i < 150; i++)
        {
            // The agents share exactly one position, so the offset between any two is zero and
            // gives no direction to part them in.
            NavAgent a = f.Agent(Vector3.Zero, radius: r);
            a.Destination = new Vector3(0, 0, 0.5f);
            agents.Add(a);
        }

        f.Frames(1);
        // One frame may move an agent at most 0.37 m, about one body's width, from the spot. This
        // catches a heap that bursts apart at once, which the later checks could miss after the
        // agents have walked back.
        Assert.All(agents, a => Assert.InRange(a.Transform.Position.Length(), 0f, 2f * r + 0.01f));
        f.Frames(59);

        // 150 bodies of this size fill some 2.5 m of the corridor: packed round the spot, none far along it.
        Assert.All(agents, a => Assert.InRange(MathF.Abs(a.Transform.Position.Z), 0f, 4.5f));
        // A push out of the heap must not show up as a velocity above the agent's own top speed.
        Assert.All(agents, a => Assert.InRange(a.Velocity.Length(), 0f, a.Speed));
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++) closest = MathF.Min(closest, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest >= 1.5f * r, $"two agents still overlap, {closest} m apart");
    }

    [Fact]
    public void A_crowd_shared_out_among_workers_plans_and_walks_exactly_as_on_one_thread_and_allocates_nothing()
    {
        // Builds the same world from scratch for the given workers, so the two runs differ in
        // nothing but how the work is shared. The positions returned are those after 90 frames,
        // before the measured ones.
        Vector3[] Walk(RangeWorkers workers, out long allocated)
        {
            using var f = new NavFixture();
            f.Host.Navigation.Agents.Workers = workers;
            f.Floor(-15, -15, 15, 15);
            // A wall between the groups: every path turns round its end, so the searches have work too.
            f.Box("Wall", new Vector3(-1, 0, -15), new Vector3(1, 2, 9));
            f.Surface.Bake();
            var agents = new List<NavAgent>();
            for (int i = 0; i < 800; i++)
            {
                // Two dense groups that cross each other: steering, pushes and moves all have work.
                float side = i % 2 == 0 ? -1f : 1f;
                // Integer division makes rows of ten: i = 57 is in row 5, column 7, so it starts
                // at x = 8 + 2.1 = 10.1, z = 1.25 - 10 = -8.75. Odd and even numbers take opposite
                // sides, so a row puts five agents in each group.
                NavAgent a = f.Agent(new Vector3(side * (8 + i % 10 * 0.3f), 0, i / 10 * 0.25f - 10));
                a.Destination = new Vector3(-side * 10, 0, 10 - i * 0.025f);
                agents.Add(a);
            }
            f.Frames(45);
            // All sent somewhere new in one frame, some of them off the surface: 800 searches in one pass.
            for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(i % 2 == 0 ? 12 : -12, 0, i % 3 == 0 ? 16 : 12);
            f.Frames(45);
            Vector3[] positions = agents.Select(a => a.Transform.Position).ToArray();
            // Measured after the positions are read: a window spoilt by another test's allocation is run again.
            allocated = Allocations.Of(() => f.Frames(30));
            return positions;
        }

        // Both worker sets are made here and outlive the worlds that use them, since Walk disposes
        // its fixture before it returns.
        using var none = new RangeWorkers(0);
        using var five = new RangeWorkers(5);
        Vector3[] alone = Walk(none, out _);
        Vector3[] shared = Walk(five, out long allocated);

        // Compares the 800 positions in order and without tolerance. The outcome may therefore not
        // depend on which worker handles an agent or on the order in which workers finish; even a
        // sum added up in another order could fail here.
        Assert.Equal(alone, shared);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1f, 0f)]     // straight at the edge
    [InlineData(1f, 1f)]     // at a slant along it
    public void Agent_at_a_straight_edge_does_not_step_off(float dx, float dz)
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        Assert.True(f.Surface.Bake());
        NavAgent a = f.Agent(new Vector3(3.5f, 0, 0));
        // Far past the floor's edge at x = 5: (23.5, 0, 0) in the first case and (23.5, 0, 20) in
        // the second, where the agent also has to slide towards a corner.
        a.Destination = new Vector3(3.5f + 20 * dx, 0, 20 * dz);

        for (int i = 0; i < 240; i++)
        {
            f.Frames(1);
            Vector3 p = a.Transform.Position;
            // Checked after each frame, because a body that overhangs for a moment and is pulled
            // back would pass a check at the end.
            Assert.True(p.X + a.Radius <= 5f && MathF.Abs(p.Z) + a.Radius <= 5f, $"its body overhangs the edge at {p}");
        }
        Assert.True(a.HasArrived);
        Assert.True(a.Transform.Position.X > 4f, "it walked up to the edge");
        // The destination is read back from the agent. It was set some 20 m away, so it can only
        // lie this close if the agent replaced it with a point on the surface.
        Assert.True(Flat(a.Destination, a.Transform.Position) < 0.1f, "the destination off the surface became the nearest point on it");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Agents_swapping_places_keep_clear_of_each_other_unless_neither_avoids(bool avoidsA, bool avoidsB)
    {
        using var f = new NavFixture();
        f.Floor(-10, -10, 10, 10);
        f.Surface.Bake();
        NavAgent a = f.Agent(new Vector3(-6, 0, 0));
        // The 5 cm offset keeps the two from meeting exactly head-on.
        NavAgent b = f.Agent(new Vector3(6, 0, 0.05f));
        a.Avoidance = avoidsA;
        b.Avoidance = avoidsB;
        // Both positions are read before a frame has run, so each agent gets the other's starting
        // point, not a moving target.
        a.Destination = b.Transform.Position;
        b.Destination = a.Transform.Position;

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.Frames(1);
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(a.HasArrived && b.HasArrived, "they did not both get across");
        // One avoiding agent is enough to keep the pair 0.375 m apart. The case where neither
        // avoids is the control: they must come within 0.125 m, which proves that the paths do
        // collide and that avoidance makes the difference.
        if (avoidsA || avoidsB) Assert.True(closest >= 1.5f * a.Radius, $"they came within {closest} m");
        else Assert.True(closest < 0.5f * a.Radius, $"agents without avoidance still kept {closest} m apart");
    }

    [Fact]
    public void Agents_advance_after_the_frame_step_and_before_the_after_frame_step()
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        f.Surface.Bake();
        NavAgent a = f.Agent(Vector3.Zero);
        var probe = a.SceneObject.AddComponent<PositionProbe>();
        f.Frames(1);
        a.Destination = new Vector3(4, 0, 0);
        // The probe keeps only the last frame's values. In the third frame OnFrame still sees what
        // the first two frames achieved, so FrameX above zero proves earlier movement, and a
        // larger AfterFrameX proves that the agent advanced between the two steps.
        f.Frames(3);

        Assert.True(probe.AfterFrameX > probe.FrameX, "the agent had not moved by the after-frame step");
        Assert.True(probe.FrameX > 0f, "the agent did not move in the earlier frames");
    }

    [Fact]
    public void Agent_turns_to_face_where_it_walks_and_reports_its_speed()
    {
        using var f = new NavFixture();
        f.Floor(-10, -10, 10, 10);
        f.Surface.Bake();
        NavAgent a = f.Agent(new Vector3(-8, 0, 0), speed: 2f);
        a.Destination = new Vector3(8, 0, 0);
        f.Frames(90);

        Assert.InRange(a.CurrentSpeed, 1.9f, 2.01f);
        // A dot product above 0.99 means facing within about 8 degrees of the walking direction.
        Assert.True(Vector3.Dot(a.Transform.Forward, Vector3.UnitX) > 0.99f, $"it faces {a.Transform.Forward}");
        Assert.True(a.Velocity.X > 1.9f);
    }

    [Fact]
    public void A_bake_with_nothing_walkable_leaves_agents_where_they_are()
    {
        using var f = new NavFixture();
        NavAgent a = f.Agent(new Vector3(1, 2, 3));
        a.Destination = new Vector3(5, 0, 5);

        // The fixture holds no colliders here, so the bake finds nothing and returns false. The
        // agent must then keep its exact position, height included, although it has a destination.
        Assert.False(f.Surface.Bake());
        f.Frames(30);

        Assert.False(f.Host.Navigation.HasWalkableSurface);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.False(a.IsOnSurface);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void Agent_placed_off_the_surface_snaps_within_two_metres_or_stays_and_is_reported_once()
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        f.Surface.Bake();
        // The surface for agent centres ends near x = 4.75. This agent is 1.25 m beyond that and 1
        // m up, about 1.6 m away, and so gets snapped; the next is over 4 m away and the third 3 m
        // above the floor, and both stay.
        NavAgent near = f.Agent(new Vector3(6, 1, 0));
        NavAgent far = f.Agent(new Vector3(9, 0, 0));
        NavAgent high = f.Agent(new Vector3(0, 3, 0));
        far.Destination = Vector3.Zero;
        f.Frames(20);

        Assert.True(near.IsOnSurface);
        Assert.InRange(near.Transform.Position.X, 4.4f, 5f - near.Radius);
        Assert.Equal(0f, near.Transform.Position.Y);
        Assert.False(far.IsOnSurface);
        Assert.Equal(new Vector3(9, 0, 0), far.Transform.Position);
        Assert.False(high.IsOnSurface);
        Assert.Equal(new Vector3(0, 3, 0), high.Transform.Position);
        // Exactly one warning over 20 frames: an agent left off the surface must not log again in
        // each frame.
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Context == far);
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Context == high);

        far.Warp(new Vector3(4, 0, 0));
        f.Frames(1);
        Assert.True(far.IsOnSurface);
    }

    [Fact]
    public void A_destination_that_is_not_a_number_is_refused()
    {
        using var f = new NavFixture();
        NavAgent a = f.Agent(Vector3.Zero);

        var e = Assert.Throws<ArgumentException>(() => a.Destination = new Vector3(float.NaN, 0, 0));
        Assert.Contains("destination", e.Message);
        Assert.Contains("agent", e.Message);
        // The setter has to check before it stores, so that a refused value leaves no destination
        // behind.
        Assert.False(a.HasDestination);
    }

    [Fact]
    public void An_agent_with_a_bad_field_from_scene_data_is_kept_out_and_named()
    {
        using var f = new NavFixture();
        f.Floor(-5, -5, 5, 5);
        f.Surface.Bake();
        SceneObject o = f.Host.CreateObject("peep");
        // Inactive while the component is added, so that the bad radius is already in place when
        // the agent is first activated.
        o.SetActive(false);
        NavAgent a = o.AddComponent<NavAgent>();
        // Written as the loader writes a file's value, past the property's check.
        Tallowind.Platform.SceneFiles.FieldTable.Find(typeof(NavAgent), "radius")!.SetValue(a, 0f);
        o.SetActive(true);
        a.Destination = new Vector3(3, 0, 0);
        f.Frames(10);

        LogEntry error = Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("radius", error.Message);
        Assert.Contains("peep", error.Message);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void Agents_walking_and_resetting_destinations_allocate_nothing_per_frame()
    {
        using var f = new NavFixture();
        f.Floor(-20, -20, 20, 20);
        f.Box("wall", new Vector3(-1, 0, -20), new Vector3(1, 2, 10), NavFixture.WallLayer);
        f.Surface.Bake();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 200; i++) agents.Add(f.Agent(new Vector3(-15 + i % 20, 0, -15 + i / 20)));
        void Frame(int frame)
        {
            // Each frame redirects 40 of the 200 agents, starting at frame % 5 and taking every
            // fifth, so an agent gets a new destination once in five frames.
            for (int i = frame % 5; i < agents.Count; i += 5)
                agents[i].SetDestination(new Vector3(10 + MathF.Sin(frame * 0.05f) * 5, 0, -10 + i % 10));
            f.Host.RunFrame(1f / 60f);
        }
        for (int frame = 0; frame < 120; frame++) Frame(frame);

        // Counts this thread's bytes only, so tests running on other threads do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frame numbers carry on from the warm-up, so destinations keep drifting smoothly
        // instead of jumping back.
        for (int frame = 120; frame < 240; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class PositionProbe : SceneComponent
    {
        /// <summary>
        /// Overwritten in each frame, so a test reads the values of the last frame run.
        /// </summary>
        public float FrameX, AfterFrameX;
        protected override void OnFrame() => FrameX = Transform.Position.X;
        protected override void OnAfterFrame() => AfterFrameX = Transform.Position.X;
    }
}
