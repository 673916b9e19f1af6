/*
 * Checks that leaving kinematic peeps out of the engine's tree changes cost and not behaviour.
 * Scenes are built with PhysicsFixture, peeps are moved by writing their transforms or by a
 * velocity, and the results are read from queries, PhysicsRecorder logs and the position of a
 * pushed crate. Some tests also read two internal flags: shape.OutOfTree, for a shape the engine's
 * tree does not hold, and shape.Entry.Parked, for a body that sleeps in the engine while the game
 * sees it awake. Both settle during a step, so a frame has to run before they are read.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

/// <summary>
/// Kinematic bodies that no dynamic body is near enough to meet are kept out of the engine's broad phase
/// (a crowd of them would otherwise cost a pair scan per move); queries, triggers and contacts still find
/// them, and once a dynamic body on a meeting layer comes near they are back in the engine and push it.
/// </summary>
public sealed class KinematicCrowdTests
{
    /// <summary>
    /// These are layer numbers, not masks: a query needs 1 &lt;&lt; Walls, which is 16. The tests
    /// here leave the layer matrix alone and rely on the two layers meeting by default.
    /// </summary>
    private const int Peeps = 3, Walls = 4;

    /// <summary>Along +x from the origin: a kinematic peep at 4 and a static wall at 8.</summary>
    private static (PhysicsFixture, CapsuleCollider) PeepBeforeWall()
    {
        // The fixture is handed to the caller, who has to dispose it; the tests do so with using
        // (f). The peep's feet are at y = -0.5 and its height is 1, so a ray along the x axis
        // passes through its middle. The frame at the end puts the shapes in place before the
        // first query.
        var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", new Vector3(4, -0.5f, 0), layer: Peeps);
        f.Box("wall", new Vector3(8, 0, 0), Vector3.One, layer: Walls);
        f.Frames();
        return (f, peep);
    }

    /// <summary>
    /// The mask -1 has all bits set and lets both layers through. A mask of walls only must skip
    /// the nearer peep and report what stands behind it. The overlap covers x from 4 to 5, which
    /// reaches the peep's side at 4.2 but not the wall's face at 7.5, hence the empty result in the
    /// last case.
    /// </summary>
    [Theory]
    [InlineData("ray", -1, "peep")]
    [InlineData("ray", 1 << Walls, "wall")]
    [InlineData("ray all", -1, "peep wall")]
    [InlineData("sphere", -1, "peep")]
    [InlineData("sphere", 1 << Walls, "wall")]
    [InlineData("sphere all", -1, "peep wall")]
    [InlineData("overlap", -1, "peep")]
    [InlineData("overlap", 1 << Walls, "")]
    public void Queries_find_a_kinematic_peep_no_dynamic_body_can_meet(string query, int mask, string expected)
    {
        (PhysicsFixture f, _) = PeepBeforeWall();
        using (f)
        {
            var hits = new List<RaycastHit>();
            var overlaps = new List<Collider>();
            // Single hits give one name or an empty string. The "all" forms fill hits and return a
            // count, and the expected "peep wall" also demands that the nearer hit comes first,
            // although the two are found by different routes.
            string found = query switch
            {
                "ray" => f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, 100f, mask) ? hit.SceneObject.Name : "",
                "ray all" => Names(hits, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100f, mask)),
                "sphere" => f.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitX, out RaycastHit sweep, 100f, mask) ? sweep.SceneObject.Name : "",
                "sphere all" => Names(hits, f.Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitX, hits, 100f, mask)),
                _ => f.Physics.OverlapSphere(new Vector3(4.5f, 0, 0), 0.5f, overlaps, mask) > 0 ? overlaps[0].SceneObject.Name : "",
            };
            Assert.Equal(expected, found);
        }
    }

    [Fact]
    public void A_ray_to_a_kinematic_peep_stops_at_its_surface_and_honours_its_reach()
    {
        (PhysicsFixture f, _) = PeepBeforeWall();
        using (f)
        {
            Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, 100f));
            Assert.Equal(3.8f, hit.Distance, 3);   // the capsule's radius is 0.2
            Assert.Equal(-Vector3.UnitX, hit.Normal);
            // The surface is 3.8 away, so a reach of 3.5 has to miss even though it ends close to
            // the peep.
            Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 3.5f));
        }
    }

    [Fact]
    public void A_peep_pushes_a_dynamic_crate_that_appears_on_a_meeting_layer_and_still_trips_a_trigger_once_it_is_gone()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero, layer: Peeps);
        // The peep gets a frame with no dynamic body in the scene, so it has to come into the
        // engine later, when the crate appears.
        f.Frames();
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 2), Vector3.One, layer: Walls);
        RigidBody crateBody = PhysicsFixture.Dynamic(crate);
        // There is no floor, so without this the crate would drop out of the peep's path.
        crateBody.UseGravity = false;
        for (int i = 1; i <= 30; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, i * 0.1f);
            f.Frames();
        }
        // The peep ends at z = 3 with its front at 3.2, which puts a pushed crate, half a unit
        // deep from its centre, near 3.7. A crate the peep passed through would still be at 2.
        Assert.True(crate.Transform.Position.Z > 2.5f, $"the crate stands at {crate.Transform.Position}");

        // With the crate gone no dynamic body is left for the peep to meet. The gate spans z from
        // 5.5 to 6.5 and the walk goes on from 3.1 to 10, so the peep crosses it completely and
        // must raise one enter and one exit.
        f.Host.Destroy(crate.SceneObject);
        BoxCollider gate = f.Box("gate", new Vector3(0, 0.5f, 6), new Vector3(2, 1, 1), trigger: true);
        PhysicsRecorder atGate = PhysicsFixture.Record(gate);
        for (int i = 31; i <= 100; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, i * 0.1f);
            f.Frames();
        }
        Assert.Equal(1, atGate.Count("trigger enter", "peep"));
        Assert.Equal(1, atGate.Count("trigger exit", "peep"));
    }

    [Theory]
    [InlineData(true)]    // one batch: the peep's shape is placed before the crate's layer is known
    [InlineData(false)]   // the crate first, the peep a frame later
    public void A_new_peep_pushes_a_dynamic_crate_on_a_meeting_layer_however_their_creation_falls(bool sameFrame)
    {
        using var f = new PhysicsFixture();
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 2), Vector3.One, layer: Walls);
        RigidBody crateBody = PhysicsFixture.Dynamic(crate);
        crateBody.UseGravity = false;
        // Without this frame both objects are new to the same step. With it the crate is already
        // known when the peep arrives. The push must come out the same.
        if (!sameFrame) f.Frames();
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero, layer: Peeps);
        f.Frames();
        for (int i = 1; i <= 30; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, i * 0.1f);
            f.Frames();
        }
        Assert.True(crate.Transform.Position.Z > 2.5f, $"the crate stands at {crate.Transform.Position}");
    }

    [Fact]
    public void Only_the_peeps_near_a_dynamic_crate_on_a_meeting_layer_enter_the_engine_and_they_leave_it_once_past()
    {
        using var f = new PhysicsFixture();
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 5), Vector3.One, layer: Walls);
        PhysicsFixture.Dynamic(crate).UseGravity = false;
        // a line of peeps across the track: the middle one runs into the crate, the outer ones pass far from it
        var peeps = new List<CapsuleCollider>();
        // Eleven peeps stand at x from -10 to 10, two apart. The crate reaches only 0.5 to either
        // side, so just the peep at 0 runs into it.
        for (int x = -10; x <= 10; x += 2) peeps.Add(f.Peep($"peep {x}", new Vector3(x, 0, 0), layer: Peeps));
        f.Frames();
        var everInEngine = new HashSet<string>();
        for (int i = 1; i <= 150; i++)
        {
            foreach (CapsuleCollider p in peeps) p.Transform.Position = new Vector3(p.Transform.Position.X, 0, i * 0.1f);
            f.Frames();
            // The flag is sampled after each frame and names are only added, so a peep that was in
            // the tree for a single frame is still caught.
            foreach (CapsuleCollider p in peeps)
                if (!p.shape!.OutOfTree) everInEngine.Add(p.SceneObject.Name);
        }

        Assert.True(crate.Transform.Position.Z > 10f, $"the crate stands at {crate.Transform.Position}");
        Assert.Contains("peep 0", everInEngine);
        // Only the outermost peeps are required never to enter. Nearer ones, such as the peep at
        // 2, may come in while they pass the crate, as long as they are out again at the end.
        Assert.DoesNotContain("peep -10", everInEngine);
        Assert.DoesNotContain("peep 10", everInEngine);
        // the crate keeps being pushed ahead of the middle peep; the others are far past it and out again
        Assert.All(peeps.Where(p => MathF.Abs(p.Transform.Position.X) > 3f), p => Assert.True(p.shape!.OutOfTree, p.SceneObject.Name));
    }

    [Fact]
    public void A_crate_thrown_fast_at_a_standing_peep_far_away_hits_it()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", new Vector3(0, 0, 20), layer: Peeps);
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Walls);
        RigidBody body = PhysicsFixture.Dynamic(crate);
        body.UseGravity = false;
        f.Frames();
        Assert.True(peep.shape!.OutOfTree, "a peep 20 away from the crate stays out of the engine");
        // Contact is due when the centres are 0.2 + 0.25 = 0.45 apart, at about z = 19.55 and some
        // 98 steps after the throw. The peep must be back in the engine by then without having
        // moved itself.
        PhysicsRecorder hits = PhysicsFixture.Record(crate);
        body.Velocity = new Vector3(0, 0, 10);   // 0.2 a step
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 150; i++)
        {
            f.Frames();
            // The peep's position is at its feet, so half its height is added to compare centre
            // with centre.
            Vector3 d = peep.Transform.Position + new Vector3(0, 0.5f, 0) - crate.Transform.Position;
            nearest = MathF.Min(nearest, d.Length());
        }
        // The events, the nearest distance and the crate's position go into the message, because a
        // bare count would not tell a miss from a late arrival.
        Assert.True(hits.Count("collision enter", "peep") == 1, string.Join(", ", hits.Events) + $" nearest {nearest} crate {crate.Transform.Position}");
        // A crate that passed through would bring the distance close to 0. Staying above 0.3
        // allows an overlap of less than 0.15 at the sampled frames.
        Assert.True(nearest > 0.3f, $"the crate's centre came within {nearest} of the peep's");
    }

    [Fact]
    public void A_running_peep_scaled_up_or_put_under_a_parent_gets_its_shape_rebuilt()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero, layer: Peeps);
        // The ray runs along +z at height 0.5, so it hits only when x lies within the capsule's
        // radius of the peep. Trying different x values therefore measures the radius the engine
        // really uses.
        bool Seen(float x) => f.Physics.Raycast(new Vector3(x, 0.5f, -5), Vector3.UnitZ, out RaycastHit hit, 20f) && hit.SceneObject.Name == "peep";
        f.Frames(2);
        Assert.False(Seen(0.5f));   // the capsule's radius is 0.2

        peep.Transform.LocalScale = new Vector3(3, 1, 3);
        // Scale and position change before the same frame. Handling it as a plain move would keep
        // the radius at 0.2, and the ray at x = 0.5 would go on missing.
        peep.Transform.Position = new Vector3(0, 0, 0.1f);
        f.Frames(2);
        Assert.True(Seen(0.5f), "scaled to a radius of 0.6");

        SceneObject cart = f.Host.CreateObject("cart");
        cart.Transform.Position = new Vector3(10, 0, 0);
        cart.Transform.LocalScale = new Vector3(1f / 3f, 1, 1f / 3f);
        // The local values are kept and read under the cart: the scale becomes 3 · 1/3 = 1 and the
        // peep lands at x = 10. Its own local scale does not change, so the new size comes from
        // the parent alone.
        peep.Transform.SetParent(cart.Transform, keepWorldPose: false);
        f.Frames(2);
        Assert.False(Seen(10.5f), "back to a radius of 0.2 under the cart's scale");
        Assert.True(Seen(10.1f));
    }

    [Fact]
    public void A_kinematic_peep_can_sleep_wake_change_layer_and_be_destroyed_while_the_crowd_runs()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero, layer: Peeps);
        CapsuleCollider other = f.Peep("other", new Vector3(1, 0, 0), layer: Peeps);
        BoxCollider gate = f.Box("gate", new Vector3(0, 0.5f, 3), new Vector3(4, 1, 1), trigger: true);
        PhysicsRecorder atGate = PhysicsFixture.Record(gate);
        RigidBody body = peep.AttachedRigidBody!;
        f.Frames();

        // The body sleeps for one frame, and the layer changes right after the wake-up with no
        // frame in between, so the next step has to deal with both.
        body.Sleep();
        f.Frames();
        body.WakeUp();
        peep.SceneObject.Layer = Walls;
        for (int i = 1; i <= 40; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, i * 0.1f);
            other.Transform.Position = new Vector3(1, 0, i * 0.1f);
            f.Frames();
            // At frame 35 the other peep is at z = 3.5, still inside the gate, which ends there.
            // It is destroyed in the middle of a trigger, so only its enter is checked below. The
            // first peep walks on to z = 4 and leaves properly.
            if (i == 35) f.Host.Destroy(other.SceneObject);
        }

        Assert.Equal(1, atGate.Count("trigger enter", "peep"));
        Assert.Equal(1, atGate.Count("trigger enter", "other"));
        Assert.Equal(1, atGate.Count("trigger exit", "peep"));
        Assert.True(f.Physics.Raycast(new Vector3(0, 0.5f, 10), -Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("peep", hit.SceneObject.Name);
    }

    [Fact]
    public void An_overlap_finds_exactly_the_kinematic_peeps_it_touches_in_a_dense_crowd_and_a_spread_one()
    {
        using var f = new PhysicsFixture();
        // a packed block of 20 x 20 peeps 0.3 apart, and a line of 50 peeps 100 apart far to the side
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                f.Peep($"packed {x} {z}", new Vector3(x * 0.3f, 0, z * 0.3f), layer: Peeps);
        for (int i = 0; i < 50; i++) f.Peep($"far {i}", new Vector3(1000 + i * 100f, 0, -500), layer: Peeps);
        // a wide kinematic platform, kept out of the engine too: the crowd's cells must not be sized for it
        BoxCollider platform = f.Box("platform", new Vector3(30, 0, 30), new Vector3(6, 0.2f, 6), layer: Peeps);
        platform.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        f.Frames();
        var found = new List<Collider>();
        Assert.True(platform.shape!.OutOfTree);
        // The box lies 2.5 from the platform's centre on both axes but inside its edge at 33. The
        // platform must be found by its extent, not by where its centre falls.
        Assert.Equal(1, f.Physics.OverlapBox(new Vector3(32.5f, 0, 32.5f), new Vector3(0.2f), Quaternion.Identity, found));
        Assert.Same(platform, found[0]);

        // The four boxes find 25 peeps inside the packed block (5 by 5, from 0.9 to 2.1), the
        // single peep at its far edge, three of the spread line (3100, 3200 and 3300), and none.
        foreach ((Vector3 centre, Vector3 half) in new[]
                 {
                     (new Vector3(1.5f, 0.5f, 1.5f), new Vector3(0.6f, 0.5f, 0.6f)),
                     (new Vector3(0f, 0.5f, 5.7f), new Vector3(0.05f, 0.5f, 0.05f)),
                     (new Vector3(3200f, 0.5f, -500f), new Vector3(150f, 0.5f, 1f)),
                     (new Vector3(-50f, 0.5f, -50f), new Vector3(1f, 0.5f, 1f)),
                 })
        {
            // The list is reused and later compared whole, so each query must leave only its own
            // results in it. The expected set treats a capsule as a square, which holds here
            // because no peep near a box lies beyond two of its sides at once; new cases must keep
            // to that.
            f.Physics.OverlapBox(centre, half, Quaternion.Identity, found);
            // the truth: every peep whose capsule (radius 0.2, feet at y 0, height 1) reaches into the box
            var expected = f.Host.FindAll<CapsuleCollider>()
                .Where(c => MathF.Abs(c.Transform.Position.X - centre.X) < half.X + 0.2f && MathF.Abs(c.Transform.Position.Z - centre.Z) < half.Z + 0.2f)
                .Select(c => c.SceneObject.Name).Order().ToList();
            Assert.Equal(expected, found.Select(c => c.SceneObject.Name).Order().ToList());
        }
    }

    [Fact]
    public void A_crowd_moved_by_its_transforms_sleeps_in_the_engine_yet_trips_a_gate_pushes_a_crate_and_wakes_for_a_velocity_or_a_throw()
    {
        using var f = new PhysicsFixture();
        var crowd = new List<CapsuleCollider>();
        for (int x = 0; x < 5; x++) crowd.Add(f.Peep($"peep {x}", new Vector3(x * 2f, 0, 0), layer: Peeps));
        BoxCollider gate = f.Box("gate", new Vector3(4, 0.5f, 3), new Vector3(12, 1, 0.5f), trigger: true);
        PhysicsRecorder atGate = PhysicsFixture.Record(gate);
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 6), Vector3.One, layer: Walls);
        PhysicsFixture.Dynamic(crate).UseGravity = false;
        f.Frames();
        // Parked is the engine's side of the state. The game's side, IsSleeping, must stay false,
        // so the two are checked together.
        bool Parked(CapsuleCollider p) => p.shape!.Entry.Parked;
        Assert.All(crowd, p => Assert.True(Parked(p), p.SceneObject.Name));
        Assert.All(crowd, p => Assert.False(p.AttachedRigidBody!.IsSleeping, "parked is not asleep for the game"));

        var parkedWhileRunning = new HashSet<string>();
        // The peeps run from z = 0 to 8 through the gate at 3. The one at x = 0 also meets the
        // crate and pushes it: its front ends at 8.2, so the crate's centre should be near 8.7.
        for (int i = 1; i <= 80; i++)
        {
            foreach (CapsuleCollider p in crowd) p.Transform.Position = new Vector3(p.Transform.Position.X, 0, i * 0.1f);
            f.Frames();
            // The body must report the speed of its transform's moves even when the engine has it
            // parked.
            if (i == 10) Assert.Equal(5f, crowd[4].AttachedRigidBody!.Velocity.Z, 3);   // 0.1 a step of 0.02
            foreach (CapsuleCollider p in crowd)
                if (Parked(p)) parkedWhileRunning.Add(p.SceneObject.Name);
        }
        Assert.All(crowd, p => Assert.Equal(1, atGate.Count("trigger enter", p.SceneObject.Name)));
        Assert.All(crowd, p => Assert.Equal(1, atGate.Count("trigger exit", p.SceneObject.Name)));
        Assert.True(crate.Transform.Position.Z > 8.5f, $"the crate stands at {crate.Transform.Position}");
        Assert.Contains("peep 4", parkedWhileRunning);
        Assert.True(Parked(crowd[4]), "far from the crate, a running peep stays parked");
        // the engine found them where the host put them: a ray meets the last one at its surface
        Assert.True(f.Physics.Raycast(new Vector3(8, 0.5f, 20), -Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("peep 4", hit.SceneObject.Name);
        Assert.Equal(20f - 8f - 0.2f, hit.Distance, 3);

        // a parked peep the game puts 5 farther is found there by the kept-out shapes' grid, and no longer where it stood
        var found = new List<Collider>();
        // The peep jumps from x = 8 to 13 in one write. The new place is asked for first and then
        // the old one, so an entry that was copied rather than moved would be noticed.
        crowd[4].Transform.Position = new Vector3(13, 0, 8);
        f.Frames();
        Assert.True(Parked(crowd[4]));
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(13, 0.5f, 8), 0.3f, found));
        Assert.Equal("peep 4", found[0].SceneObject.Name);
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(8, 0.5f, 8), 0.3f, found));

        // a velocity from the game wakes a parked peep and the engine moves it; a throw makes another fall
        RigidBody pushed = crowd[3].AttachedRigidBody!;
        RigidBody thrown = crowd[2].AttachedRigidBody!;
        pushed.Velocity = new Vector3(1, 0, 0);
        // Unlike its neighbour, this peep becomes dynamic. With no floor it falls: after 50 steps,
        // one second, it is at about 2 - 4.9 = -2.9.
        thrown.IsKinematic = false;
        thrown.Velocity = new Vector3(0, 2, 0);
        f.Frames(50);
        // One second at speed 1 takes the peep from x = 6 to 7, moved by the engine with no
        // transform written.
        Assert.Equal(6f + 1f, crowd[3].Transform.Position.X, 2);
        Assert.False(Parked(crowd[3]));
        Assert.True(crowd[2].Transform.Position.Y < -1f, $"the thrown peep is at {crowd[2].Transform.Position}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(70)]   // more than the kept-out shapes' grid takes one by one
    public void Kinematic_peeps_moved_by_velocity_beside_a_standing_crowd_are_found_where_the_engine_took_them(int movers)
    {
        using var f = new PhysicsFixture();
        // a standing crowd, parked, and beside it a line of peeps the game moves by velocity along +z
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                f.Peep($"standing {x} {z}", new Vector3(-10 - x * 0.5f, 0, z * 0.5f), layer: Peeps);
        // This has to come before the movers are created: at this point the scene holds capsules
        // of the standing crowd only, so whichever comes first is one of them.
        RigidBody standing = f.Host.FindAll<CapsuleCollider>()[0].AttachedRigidBody!;
        var line = new List<CapsuleCollider>();
        for (int i = 0; i < movers; i++) line.Add(f.Peep($"mover {i}", new Vector3(i * 0.5f, 0, 0), layer: Peeps));
        // The gate is sized by the number of movers and reaches past both ends of the line. For 70
        // movers at x from 0 to 34.5 it spans -0.5 to 35.5.
        BoxCollider gate = f.Box("gate", new Vector3(0.25f * movers, 0.5f, 2), new Vector3(0.5f * movers + 1, 1, 0.2f), trigger: true);
        PhysicsRecorder atGate = PhysicsFixture.Record(gate);
        f.Frames();
        foreach (CapsuleCollider p in line) p.AttachedRigidBody!.Velocity = new Vector3(0, 0, 2);
        f.Frames();
        standing.WakeUp();   // the placing after a wake-up takes the movers, awake now, out of the engine's tree again
        var found = new List<Collider>();
        for (int frame = 1; frame <= 100; frame++)
        {
            f.Frames();
            CapsuleCollider last = line[^1];
            Assert.True(last.shape!.OutOfTree, "a peep moved by velocity stays out of the engine's tree");
            Vector3 at = last.Transform.Position;
            // The probe reaches 0.1 + 0.2 = 0.3 from its centre and the neighbours are 0.5 away,
            // so exactly one peep can be found.
            Assert.Equal(1, f.Physics.OverlapSphere(at + new Vector3(0, 0.5f, 0), 0.1f, found));
            Assert.Same(last, found[0]);
            // Half a unit behind is where the peep was 12 or 13 steps earlier, at 0.04 a step.
            // Finding it there would mean the grid still holds an old place.
            if (at.Z > 0.5f) Assert.Equal(0, f.Physics.OverlapSphere(at + new Vector3(0, 0.5f, -0.5f), 0.1f, found));
        }
        Assert.True(line[0].Transform.Position.Z > 3.5f, $"the first mover is at {line[0].Transform.Position}");
        Assert.All(line, p => Assert.Equal(1, atGate.Count("trigger enter", p.SceneObject.Name)));
        Assert.All(line, p => Assert.Equal(1, atGate.Count("trigger exit", p.SceneObject.Name)));
        // One enter and one exit per mover, 140 for 70, leaves no room for events from the
        // standing crowd.
        Assert.Equal(2 * movers, atGate.Events.Count(e => !e.Contains("stay")));
    }

    /// <summary>
    /// Only the first count entries are read, in the order the query gave them. A count of 0 gives
    /// an empty string.
    /// </summary>
    private static string Names(List<RaycastHit> hits, int count) =>
        string.Join(" ", hits.Take(count).Select(h => h.SceneObject.Name));
}
