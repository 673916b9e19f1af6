/*
 * Builds small scenes through PhysicsFixture and checks which collision callbacks arrive, on which
 * object and with what contact data. A PhysicsRecorder put on an object logs callbacks as strings
 * such as "collision enter floor" in Events and keeps the matching Collision values in Collisions.
 * Control runs the same way throughout: place colliders, attach recorders, advance with f.Frames,
 * then compare the logs. A frame is one physics step here, so three frames of touching give one
 * enter and two stays, and the moment a recorder is attached decides what it hears.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_crate_resting_on_the_floor_reports_its_weight_as_impulse_and_four_points_on_both_sides()
    {
        using var f = new PhysicsFixture();
        BoxCollider floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The crate's underside starts at 0.6 - 0.5 = 0.1, just above the floor's top at 0. It
        // lands within a few steps, which leaves well over 100 of the 120 frames for the stay
        // events.
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        PhysicsFixture.Dynamic(crate, mass: 2f);
        PhysicsRecorder atCrate = PhysicsFixture.Record(crate);
        PhysicsRecorder atFloor = PhysicsFixture.Record(floor);

        f.Frames(120);

        Assert.Equal(1, atCrate.Count("collision enter", "floor"));
        Assert.Equal(0, atCrate.Count("collision exit"));
        Assert.True(atCrate.Count("collision stay", "floor") > 100);
        // Both objects must hear the same number of events, so a callback delivered to one side
        // only shows up here.
        Assert.Equal(atCrate.Events.Count, atFloor.Events.Count);

        // The last entry is taken because the first ones still hold the landing, whose impulse is
        // larger than the resting weight. At rest it is 2 · 9.81 · 0.02 = 0.39.
        Collision onCrate = atCrate.Collisions[^1];
        Assert.Same(floor, onCrate.Collider);
        Assert.Null(onCrate.RigidBody);
        // At rest the floor holds up the weight: an impulse of m·g·dt upwards each step.
        Assert.Equal(2f * 9.81f * PhysicsFixture.Step, onCrate.Impulse.Y, 2);
        Assert.Equal(4, onCrate.ContactCount);
        // The buffer has room for more than four points, so the returned 4 is the real count and
        // not the buffer's size. Entries past it are left out of the loop.
        Span<ContactPoint> points = stackalloc ContactPoint[6];
        Assert.Equal(4, onCrate.GetContacts(points));
        foreach (ContactPoint p in points[..4])
        {
            Assert.Equal(0f, p.Point.Y, 1);
            Assert.True(Vector3.Distance(Vector3.UnitY, p.Normal) < 1e-3f, "the normal points from the floor to the crate");
        }

        Collision onFloor = atFloor.Collisions[^1];
        Assert.Same(crate, onFloor.Collider);
        Assert.Same(crate.SceneObject, onFloor.SceneObject);
        // Seen from the floor the impulse is the exact opposite, compared without a tolerance.
        Assert.Equal(-onCrate.Impulse, onFloor.Impulse);
    }

    [Fact]
    public void A_crate_lifted_off_the_floor_ends_its_contact_with_an_exit()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        RigidBody body = PhysicsFixture.Dynamic(crate);
        PhysicsRecorder rec = PhysicsFixture.Record(crate);
        f.Frames(10);

        // At speed 8 for ten steps, 0.2 s, the crate rises about 1.6 - 0.2 = 1.4. It is clear of
        // the floor and still going up at the end, so no second enter can follow the exit.
        body.Velocity = new Vector3(0, 8, 0);
        f.Frames(10);

        Assert.Equal(1, rec.Count("collision enter"));
        Assert.Equal(1, rec.Count("collision exit", "floor"));
        Collision exit = rec.Collisions[^1];
        // An exit still names the other collider, but carries neither points nor impulse because
        // nothing touches any more.
        Assert.Equal(0, exit.ContactCount);
        Assert.Equal(Vector3.Zero, exit.Impulse);
    }

    [Fact]
    public void A_kinematic_peep_walking_into_a_static_block_reports_a_contact_with_a_point_and_no_impulse()
    {
        using var f = new PhysicsFixture();
        BoxCollider block = f.Box("block", new Vector3(0, 0.5f, 3), new Vector3(2, 1, 1));
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        PhysicsRecorder atBlock = PhysicsFixture.Record(block);
        PhysicsRecorder atPeep = PhysicsFixture.Record(peep);

        // The block's near face is at z = 2.5. The peep walks for 24 frames and then has the same
        // position written for 100 more, which is where the demand for at least 100 stays comes
        // from.
        for (int i = 1; i <= 124; i++)
        {
            peep.Transform.Position = new Vector3(0, 0, Math.Min(i, 24) * 0.1f);   // stops at z = 2.4, its front at 2.6, inside the block
            f.Frames();
        }

        Assert.Equal(1, atBlock.Count("collision enter", "peep"));
        Assert.True(atBlock.Count("collision stay", "peep") >= 100, "standing still against the block keeps the contact");
        Assert.Equal(0, atBlock.Count("collision exit"));
        Collision seen = atPeep.Collisions[^1];
        Assert.Same(block, seen.Collider);
        // Neither side is dynamic, so nothing is pushed and the impulse is exactly zero, while the
        // contact still has a point and a normal.
        Assert.Equal(Vector3.Zero, seen.Impulse);
        Assert.Equal(1, seen.ContactCount);
        Assert.InRange(seen.GetContact(0).Point.Z, 2.4f, 2.7f);
        Assert.True(seen.GetContact(0).Normal.Z < -0.9f, "the normal points from the block back to the peep");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_kinematic_contact_reaches_whichever_side_listens(bool blockListens, bool peepListens)
    {
        using var f = new PhysicsFixture();
        // The block's face is at z = 0.6 - 0.5 = 0.1 and the peep's front at 0.2, so they overlap
        // by 0.1 from the first frame without anyone moving.
        BoxCollider block = f.Box("block", new Vector3(0, 0.5f, 0.6f), Vector3.One);
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        PhysicsRecorder? atBlock = blockListens ? PhysicsFixture.Record(block) : null;
        PhysicsRecorder? atPeep = peepListens ? PhysicsFixture.Record(peep) : null;
        f.Frames(3);

        if (atBlock is not null) Assert.Equal(new[] { "collision enter peep", "collision stay peep", "collision stay peep" }, atBlock.Events);
        if (atPeep is not null) Assert.Equal(new[] { "collision enter block", "collision stay block", "collision stay block" }, atPeep.Events);
    }

    [Fact]
    public void A_contact_handler_added_while_touching_hears_the_contact_from_its_next_step()
    {
        using var f = new PhysicsFixture();
        BoxCollider block = f.Box("block", new Vector3(0, 0.5f, 0.6f), Vector3.One);
        CapsuleCollider peep = f.Peep("peep", Vector3.Zero);
        f.Frames(3);   // touching, and nobody listens

        // The peep's recorder starts two frames before the block's. Its first event is an enter
        // although the pair has touched for three frames, since nobody had heard of that contact
        // before. The block's recorder joins a contact already reported and gets a stay.
        PhysicsRecorder atPeep = PhysicsFixture.Record(peep);
        f.Frames(2);
        PhysicsRecorder atBlock = PhysicsFixture.Record(block);
        f.Frames(1);

        Assert.Equal(new[] { "collision enter block", "collision stay block", "collision stay block" }, atPeep.Events);
        Assert.Equal(new[] { "collision stay peep" }, atBlock.Events);   // the pair was already under way
    }

    [Theory]
    [InlineData(false)]   // the handler comes to the body's own object, above its collider
    [InlineData(true)]    // it comes, goes and comes back
    public void A_handler_on_a_kinematic_body_above_its_collider_hears_the_contacts_once_it_comes(bool goesAndComesBack)
    {
        using var f = new PhysicsFixture();
        f.Box("block", new Vector3(0, 0.5f, 0.6f), Vector3.One);
        SceneObject cart = f.Host.CreateObject("cart");
        cart.AddComponent<RigidBody>().IsKinematic = true;
        SceneObject bumper = f.Host.CreateObject("bumper", cart);
        bumper.AddComponent<SphereCollider>().Radius = 0.3f;
        // The sphere's front reaches z = 0.3, past the block's face at 0.1. The collider sits on
        // the child, while the body and later the recorder are on the cart.
        bumper.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        f.Frames(2);   // touching, and nobody listens

        PhysicsRecorder atCart = cart.AddComponent<PhysicsRecorder>();
        if (goesAndComesBack)
        {
            f.Frames(1);
            f.Host.Destroy(atCart);
            f.Frames(2);
            // The variable now holds a new recorder with an empty log, so the check below reads
            // only what the second handler heard. It must start with an enter of its own or end in
            // the same enter and stay pair.
            atCart = cart.AddComponent<PhysicsRecorder>();
        }
        f.Frames(2);

        Assert.Equal(new[] { "collision enter block", "collision stay block" }, atCart.Events.TakeLast(2));
        if (!goesAndComesBack) Assert.Equal(2, atCart.Events.Count);
    }

    [Fact]
    public void Kinematic_peeps_meet_each_other_only_where_the_matrix_lets_them()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider a = f.Peep("a", Vector3.Zero, layer: 8);
        // The two capsules have radius 0.2 and stand 0.3 apart, so they overlap by 0.1.
        CapsuleCollider b = f.Peep("b", new Vector3(0.3f, 0, 0), layer: 8);
        PhysicsRecorder rec = PhysicsFixture.Record(a);
        f.Frames(2);
        Assert.Equal(1, rec.Count("collision enter", "b"));

        // The peeps stay where they are and only the matrix changes. The first frame after it must
        // end the contact, and the second must add nothing.
        f.Physics.Layers.Set(8, 8, false);
        f.Frames(2);
        Assert.Equal(1, rec.Count("collision exit", "b"));
        Assert.Equal(new[] { "collision enter b", "collision stay b", "collision exit b" }, rec.Events);
    }

    [Fact]
    public void A_static_collider_touching_another_static_collider_reports_nothing()
    {
        using var f = new PhysicsFixture();
        BoxCollider a = f.Box("a", Vector3.Zero, Vector3.One);
        // The cubes overlap by half their width, but neither has a rigid body, so the overlap
        // alone must not raise an event.
        f.Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        PhysicsRecorder rec = PhysicsFixture.Record(a);
        f.Frames(3);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Callbacks_reach_the_rigid_body_object_of_a_collider_below_it()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        SceneObject cart = f.Host.CreateObject("cart");
        cart.Transform.Position = new Vector3(0, 1, 0);
        RigidBody body = cart.AddComponent<RigidBody>();
        SceneObject wheel = f.Host.CreateObject("wheel", cart);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The sphere has no body on its own object and attaches to the one on the cart above it.
        // One contact is therefore reported twice, at the wheel and at the cart.
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        PhysicsRecorder atCart = cart.AddComponent<PhysicsRecorder>();
        PhysicsRecorder atWheel = wheel.AddComponent<PhysicsRecorder>();

        f.Frames(100);

        Assert.Same(body, sphere.AttachedRigidBody);
        Assert.Equal(1, atWheel.Count("collision enter", "floor"));
        Assert.Equal(1, atCart.Count("collision enter", "floor"));
        // The sphere comes to rest with its centre at 0.25, and the cart's origin is 0.5 above
        // that, at 0.75.
        Assert.InRange(cart.Transform.Position.Y, 0.7f, 0.8f);
    }
}
