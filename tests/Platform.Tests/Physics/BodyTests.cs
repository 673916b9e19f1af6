/*
 * Checks rigid bodies from the outside: how they fall, push, sleep, join and leave the physics
 * world, and how they refuse bad input. Each test opens its own PhysicsFixture, builds colliders
 * with its helpers, turns them into bodies with Dynamic or a RigidBody component, and steps with
 * Frames. Transforms and physics feed each other: a transform set by a test is taken up by the
 * next frame, and simulated poses are written back to it. Fifty frames make one second of
 * simulation, which the expected distances rest on.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_dynamic_box_falls_onto_a_static_floor_and_comes_to_rest_on_it()
    {
        using var f = new PhysicsFixture();
        // One unit thick and centred at -0.5, so its top lies at y = 0 and a unit crate at rest
        // has its centre near 0.5.
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        BoxCollider crate = f.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        RigidBody body = PhysicsFixture.Dynamic(crate, mass: 2f);

        f.Frames(10);
        Assert.True(crate.Transform.Position.Y < 3f, "gravity pulls it down and the pose is written back");

        f.Frames(200);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_places_it_there()
    {
        using var f = new PhysicsFixture();
        BoxCollider crate = f.Box("crate", Vector3.Zero, Vector3.One);
        RigidBody body = PhysicsFixture.Dynamic(crate);
        body.UseGravity = false;
        // The body joins the world in this frame, so the write below moves a body already being
        // simulated instead of setting its starting place.
        f.Frames();

        crate.Transform.Position = new Vector3(5, 0, 0);
        f.Frames();

        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), crate.Transform.Position) < 1e-3f);
        // The ray asks the physics, not the transform: the crate's near face is at 5.5, which is
        // 4.5 from the ray's start at 10.
        Assert.True(f.Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out RaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        BoxCollider crate = f.Box("crate", new Vector3(1, 0.5f, 0), Vector3.One);
        PhysicsFixture.Dynamic(crate);
        BoxCollider pusher = f.Box("pusher", new Vector3(-1, 0.5f, 0), Vector3.One);
        pusher.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        f.Frames(5);

        // Moves 0.04 a frame, or 2 units a second, from -1 to 3. Small steps matter: the pusher
        // must meet the crate and carry it, not jump into or past it.
        for (int i = 1; i <= 100; i++)
        {
            pusher.Transform.Position = new Vector3(-1 + i * 0.04f, 0.5f, 0);
            f.Frames();
        }

        Assert.True(Vector3.Distance(new Vector3(3, 0.5f, 0), pusher.Transform.Position) < 1e-3f, "the kinematic body stays on its transform");
        // The pusher's front face ends at 3.5, so a crate pushed ahead of it has its centre near
        // 4; the margin allows for some overlap.
        Assert.True(crate.Transform.Position.X > 3.8f, $"the crate was pushed ahead, it is at {crate.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_given_a_velocity_moves_by_it_and_its_transform_follows()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        RigidBody body = peep.SceneObject.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, 2);

        f.Frames(50);

        // A speed of 2 for 50 frames, one second, covers 2 units, and the velocity must come back
        // exactly as it was set.
        Assert.Equal(2f, peep.Transform.Position.Z, 3);
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
    }

    [Fact]
    public void An_explosion_pushes_pieces_away_from_its_centre_and_leaves_those_outside_its_radius()
    {
        using var f = new PhysicsFixture();
        var pieces = new List<RigidBody>();
        // The pieces lie 1, 1.5, 2 and 6 from the centre, so with a radius of 3 the last one is
        // out of reach and must keep a velocity of exactly zero.
        foreach (Vector3 p in new[] { new Vector3(1, 0, 0), new Vector3(-1.5f, 0, 0), new Vector3(0, 0, 2), new Vector3(6, 0, 0) })
        {
            RigidBody body = PhysicsFixture.Dynamic(f.Sphere("piece", p, 0.25f));
            body.UseGravity = false;
            pieces.Add(body);
        }
        // Lets the pieces join the world first; the next test covers a push that comes before
        // that.
        f.Frames();

        foreach (RigidBody body in pieces) body.AddExplosionForce(100f, Vector3.Zero, 3f);
        f.Frames();

        Assert.True(pieces[0].Velocity.X > 0 && pieces[1].Velocity.X < 0 && pieces[2].Velocity.Z > 0);
        Assert.True(pieces[0].Velocity.Length() > pieces[2].Velocity.Length(), "the push falls off with distance");
        Assert.Equal(Vector3.Zero, pieces[3].Velocity);
        // A continuous force: one step of it, no more.
        Vector3 after = pieces[0].Velocity;
        f.Frames();
        Assert.True(Vector3.Distance(after, pieces[0].Velocity) < 0.01f);
    }

    [Fact]
    public void An_explosion_reaches_a_piece_shown_this_frame_before_it_joins_the_world_and_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        SphereCollider sphere = f.Sphere("piece", new Vector3(1, 0, 0), 0.25f);
        RigidBody body = PhysicsFixture.Dynamic(sphere);
        body.UseGravity = false;
        f.Frames();
        // The frame after hiding takes the body out of the world, so the push below reaches a body
        // that is active but not yet simulated, and it must be kept until the body joins.
        body.SceneObject.SetActive(false);
        f.Frames();

        // Shown again and pushed in the same frame, as a broken look is: its place is read from its own colliders.
        body.SceneObject.SetActive(true);
        // Pushed again in the same frame if the first window is spoilt by a one-off (a first call's set-up): the same path.
        Assert.Equal(0, Allocations.Of(() => body.AddExplosionForce(100f, Vector3.Zero, 3f)));
        f.Frames();
        Assert.True(body.Velocity.X > 0f);
    }

    /// <summary>
    /// NaN needs its own case: it is neither below nor equal to zero, so a check written as mass
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_that_is_not_positive_is_refused_with_the_object_named(float mass)
    {
        using var f = new PhysicsFixture();
        RigidBody body = PhysicsFixture.Dynamic(f.Box("heavy thing", Vector3.Zero, Vector3.One));
        ArgumentException e = Assert.Throws<ArgumentException>(() => body.Mass = mass);
        Assert.Contains("heavy thing", e.Message);
    }

    [Fact]
    public void A_push_past_what_the_physics_can_compute_puts_the_body_back_to_sleep_with_one_warning()
    {
        using var f = new PhysicsFixture();
        RigidBody body = PhysicsFixture.Dynamic(f.Box("crate", Vector3.Zero, Vector3.One));
        f.Frames(2);
        // Read after two frames of falling. Had the body stayed awake, ten more frames of ordinary
        // gravity would take it further than the 0.1 allowed below.
        Vector3 before = body.Transform.Position;

        // Each number is finite, the float limit being about 3.4e38, so a check for finite input
        // accepts it. The overflow comes in later arithmetic, for example when squaring it for a
        // length.
        body.AddTorque(new Vector3(3e38f));
        body.AddForce(new Vector3(0, 3e38f, 0));
        f.Frames(10);

        // Torque and force both overflow and ten frames run, yet the whole log holds a single
        // entry.
        LogEntry warning = Assert.Single(f.Host.Log.Entries);
        Assert.Contains("'crate' was pushed past what the physics can compute", warning.Message);
        Assert.True(Vector3.Distance(before, body.Transform.Position) < 0.1f, $"at {body.Transform.Position}");
        Assert.True(SettingRules.IsRotation(body.Transform.Rotation));
    }

    [Fact]
    public void A_mass_of_zero_from_the_scene_data_keeps_the_body_out_and_says_why()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Host.CreateObject("bad crate");
        // Inactive while it is built, so the bad value is in place before the settings are checked
        // on activation.
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        // Writes the field, as scene data does; the Mass property would throw here.
        o.AddComponent<RigidBody>().mass = 0f;
        o.SetActive(true);
        f.Frames();

        LogEntry entry = Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("bad crate", entry.Message);
        Assert.Contains("mass", entry.Message);
        Assert.Equal(1, f.Physics.BodyCount);   // the box stays in the world as a static collider
    }

    [Fact]
    public void A_body_that_flies_off_is_put_to_sleep_and_warned_about_once()
    {
        using var f = new PhysicsFixture();
        RigidBody body = PhysicsFixture.Dynamic(f.Sphere("rocket", Vector3.Zero, 0.5f));
        body.UseGravity = false;
        // That is 4,000 units a step, so the third step would carry the body to 12,000, past the
        // 10,000 checked below.
        body.Velocity = new Vector3(0, 0, 200_000);
        f.Frames(5);

        Assert.True(body.IsSleeping);
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("rocket"));
        Assert.True(body.Transform.Position.Length() <= 10_000f);
        // Five more frames show that the warning is not repeated while the body sleeps out there.
        f.Frames(5);
        Assert.Single(f.Host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Adding_and_removing_a_rigid_body_moves_the_colliders_between_static_and_simulated()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        BoxCollider crate = f.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        f.Frames(10);
        // Compared exactly: a collider without a body is static, and nothing writes to its
        // transform.
        Assert.Equal(3f, crate.Transform.Position.Y);
        Assert.Null(crate.AttachedRigidBody);

        RigidBody body = PhysicsFixture.Dynamic(crate);
        f.Frames(10);
        Assert.Same(body, crate.AttachedRigidBody);
        Assert.True(crate.Transform.Position.Y < 3f);
        // The count covers static colliders too, so it is 2 before and after: the crate changes
        // kind and is not added a second time.
        Assert.Equal(2, f.Physics.BodyCount);

        body.Destroy();
        // Let the removal take effect before the height is read; from then on the crate must not
        // move at all.
        f.Frames();
        float y = crate.Transform.Position.Y;
        f.Frames(10);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.AttachedRigidBody);
        Assert.Equal(2, f.Physics.BodyCount);
    }

    [Fact]
    public void Copies_of_a_template_each_get_their_own_body_and_the_template_none()
    {
        using var f = new PhysicsFixture();
        SceneObject template = f.Host.CreateTemplate("ball");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        template.AddComponent<RigidBody>().UseGravity = false;
        // A template is only a pattern to copy, so its components add nothing to the world.
        Assert.Equal(0, f.Physics.BodyCount);

        SceneObject a = f.Host.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        SceneObject b = f.Host.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // Set on one copy only: a moves from -3 to -2 in one second while b stays at 3, which
        // shows that the copies share no body.
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 0, 0);
        f.Frames(50);

        Assert.Equal(2, f.Physics.BodyCount);
        Assert.Equal(-2f, a.Transform.Position.X, 2);
        Assert.Equal(3f, b.Transform.Position.X, 3);
    }

    [Fact]
    public void A_pose_that_is_not_a_number_is_refused_with_the_object_named()
    {
        using var f = new PhysicsFixture();
        BoxCollider crate = f.Box("odd crate", Vector3.Zero, Vector3.One);
        PhysicsFixture.Dynamic(crate);
        ArgumentException e = Assert.Throws<ArgumentException>(() => crate.Transform.Position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("odd crate", e.Message);
        // The transform and the body check their own input, so both setters are tried. This test
        // steps no frame, so AttachedRigidBody has to answer before the first step.
        e = Assert.Throws<ArgumentException>(() => crate.AttachedRigidBody!.Velocity = new Vector3(0, float.NaN, 0));
        Assert.Contains("odd crate", e.Message);
    }

    /// <summary>
    /// Both runs build the scene from nothing in a fixture of their own, and the results are
    /// compared without tolerance. Anything that varies between runs, such as the order in which
    /// contacts are handled, would show up as a difference.
    /// </summary>
    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_poses_and_callbacks()
    {
        (List<Vector3> poses, List<string> events) Run()
        {
            using var f = new PhysicsFixture();
            f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var crates = new List<BoxCollider>();
            for (int i = 0; i < 12; i++)
            {
                // Staggered and each turned 17 degrees further than the one before, the crates
                // fall on each other's edges, giving many contacts whose order matters.
                BoxCollider crate = f.Box("crate " + i, new Vector3((i % 3) * 0.6f, 0.5f + i * 1.1f, (i % 2) * 0.3f), Vector3.One);
                crate.Transform.EulerAngles = new Vector3(0, i * 17, 0);
                PhysicsFixture.Dynamic(crate);
                crates.Add(crate);
            }
            PhysicsRecorder rec = PhysicsFixture.Record(crates[0]);
            BoxCollider pusher = f.Box("pusher", new Vector3(-4, 0.5f, 0), Vector3.One);
            pusher.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
            for (int i = 0; i < 150; i++)
            {
                // Ends at x = 0.47, so the pusher drives into the pile while it settles.
                pusher.Transform.Position = new Vector3(-4 + i * 0.03f, 0.5f, 0);
                f.Frames();
            }
            // ToList reads the positions now; left lazy, they would be read after the fixture has
            // been disposed.
            return (crates.Select(c => c.Transform.Position).ToList(), rec.Events);
        }

        (List<Vector3> poses, List<string> events) first = Run(), second = Run();
        Assert.Equal(first.poses, second.poses);
        Assert.Equal(first.events, second.events);
    }

    [Fact]
    public void A_collider_parented_under_a_body_joins_it_and_leaves_it_when_parented_away()
    {
        using var f = new PhysicsFixture();
        SceneObject cart = f.Host.CreateObject("cart");
        RigidBody body = cart.AddComponent<RigidBody>();
        body.UseGravity = false;
        cart.AddComponent<SphereCollider>().Radius = 0.5f;
        BoxCollider lamp = f.Box("lamp", new Vector3(0, 2, 0), new Vector3(0.2f, 0.2f, 0.2f));
        f.Frames();
        Assert.Null(lamp.AttachedRigidBody);

        lamp.Transform.SetParent(cart.Transform);
        // One second at speed 1 takes the cart to x = 1, and the lamp, which has no body of its
        // own, must ride along.
        body.Velocity = new Vector3(1, 0, 0);
        f.Frames(50);
        Assert.Same(body, lamp.AttachedRigidBody);
        Assert.Equal(1f, lamp.Transform.Position.X, 2);
        // The lamp hangs above the cart, so a ray from above meets it first, which shows that the
        // physics moved its shape and not only its transform.
        Assert.True(f.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(lamp, hit.Collider);
        Assert.Equal(1, f.Physics.BodyCount);   // one body, two colliders

        // By default the world pose is kept, so the lamp stays at x = 1 while the cart rolls on;
        // keeping its local values would put it back at 0. It then counts as a static body beside
        // the cart.
        lamp.Transform.SetParent(null);
        f.Frames(50);
        Assert.Null(lamp.AttachedRigidBody);
        Assert.Equal(1f, lamp.Transform.Position.X, 2);
        Assert.True(f.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(lamp, hit.Collider);
        Assert.Equal(2, f.Physics.BodyCount);
    }

    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_times_the_step_each_step()
    {
        using var f = new PhysicsFixture();
        RigidBody body = PhysicsFixture.Dynamic(f.Sphere("puck", Vector3.Zero, 0.5f));
        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        f.Frames(50);
        // With drag 1 and a step of 0.02 the speed is divided by 1.02 fifty times, giving about
        // 3.72. The smooth law, 10 / e, gives 3.68, so two decimals tell them apart.
        Assert.Equal(10f / MathF.Pow(1f + PhysicsFixture.Step, 50), body.Velocity.X, 2);
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_falls_and_lands_on_the_floor_it_hovered_over()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.55f, 0), Vector3.One);
        RigidBody body = PhysicsFixture.Dynamic(crate);
        body.IsKinematic = true;
        f.Frames(20);
        // The underside hovers 0.05 above the floor, and a kinematic body ignores gravity, so the
        // height is compared exactly.
        Assert.Equal(0.55f, crate.Transform.Position.Y);

        body.IsKinematic = false;
        f.Frames(100);
        // The upper limit lies below the starting 0.55, so a body that stays asleep after the
        // switch fails.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void A_body_given_its_collider_while_kinematic_turns_with_the_colliders_inertia_once_dynamic()
    {
        using var f = new PhysicsFixture();
        // Three different sides give three different moments of inertia: with mass 3 they are 5,
        // 4.25 and 1.25 about x, y and z, so mixed-up axes show as well.
        RigidBody always = PhysicsFixture.Dynamic(f.Box("always dynamic", new Vector3(-5, 0, 0), new Vector3(1, 2, 4)), mass: 3f);
        RigidBody late = PhysicsFixture.Dynamic(f.Box("kinematic first", new Vector3(5, 0, 0), new Vector3(1, 2, 4)), mass: 3f);
        always.UseGravity = late.UseGravity = false;
        late.IsKinematic = true;
        // The collider must join while the body is still kinematic, since that is the order under
        // test.
        f.Frames(2);
        late.IsKinematic = false;
        f.Frames();

        // a torque about each axis: a wrong inertia (none, or another body's) turns the two differently
        always.AddTorque(new Vector3(1, 2, 3));
        late.AddTorque(new Vector3(1, 2, 3));
        f.Frames();
        // Without this, two bodies that both failed to turn would pass the comparison below.
        Assert.True(always.AngularVelocity.Length() > 0.01f);
        Assert.True(Vector3.Distance(always.AngularVelocity, late.AngularVelocity) < 1e-4f, $"{always.AngularVelocity} and {late.AngularVelocity}");
    }
}
