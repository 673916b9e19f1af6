/*
 * Checks the world-space bounds of box, sphere and capsule colliders, and which sizes the physics
 * accepts. The bounds tests use a plain TestWorld and read Bounds straight after setting values,
 * with no frame in between. The tests that count bodies or cast rays need a PhysicsFixture and its
 * Frames, because a collider enters or leaves the simulation when a frame is stepped.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class ColliderBoundsTests
{
    [Fact]
    public void Bounds_follow_centre_size_scale_and_rotation()
    {
        using var t = new TestWorld();
        SceneObject o = t.Host.CreateObject("crate");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 4);
        box.Center = new Vector3(0, 1, 0);
        // The scale doubles the width to 2, and the local centre lifts the box to (10, 1, 0), so x
        // runs from 9 to 11, y from 0 to 2 and z from -2 to 2.
        AssertBounds(new Vector3(9, 0, -2), new Vector3(11, 2, 2), box.Bounds);

        o.Transform.EulerAngles = new Vector3(0, 90, 0);   // x and z swap
        AssertBounds(new Vector3(8, 0, -1), new Vector3(12, 2, 1), box.Bounds);
    }

    [Fact]
    public void Sphere_and_capsule_bounds_use_the_scaled_radius_and_the_axis()
    {
        using var t = new TestWorld();
        SceneObject o = t.Host.CreateObject("ball");
        o.Transform.LocalScale = new Vector3(1, 3, 2);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // A sphere stays round under uneven scale: the largest factor, 3, is used on each axis,
        // giving a radius of 1.5.
        AssertBounds(new Vector3(-1.5f), new Vector3(1.5f), sphere.Bounds);

        SceneObject p = t.Host.CreateObject("peep");
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1f;
        capsule.Direction = CapsuleAxis.Z;
        capsule.Center = new Vector3(0, 0.5f, 0);
        // Height is the full length with the caps included, so along z the capsule reaches 0.5
        // each way, not 0.7; across it, the radius of 0.2 counts around the centre at y = 0.5.
        AssertBounds(new Vector3(-0.2f, 0.3f, -0.5f), new Vector3(0.2f, 0.7f, 0.5f), capsule.Bounds);
    }

    [Fact]
    public void Closest_point_on_bounds_clamps_outside_points_and_keeps_inside_ones()
    {
        using var t = new TestWorld();
        var box = t.Host.CreateObject("wall").AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        // Each axis is clamped to -1..1 by itself: 5 becomes 1, 0.5 stays and -3 becomes -1.
        Assert.Equal(new Vector3(1, 0.5f, -1), box.ClosestPointOnBounds(new Vector3(5, 0.5f, -3)));
        Assert.Equal(new Vector3(0.25f, 0, 0), box.ClosestPointOnBounds(new Vector3(0.25f, 0, 0)));
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", -1f)]
    [InlineData("sphere", 0f)]
    [InlineData("capsule", float.NaN)]
    public void Sizes_that_are_not_positive_are_refused_with_the_object_named(string kind, float value)
    {
        using var t = new TestWorld();
        SceneObject o = t.Host.CreateObject("bad one");
        // The setter throws at once, before any physics step. The NaN case matters because NaN
        // passes a plain test for zero or less.
        ArgumentException e = kind switch
        {
            "box" => Assert.Throws<ArgumentException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(1, value, 1)),
            "sphere" => Assert.Throws<ArgumentException>(() => o.AddComponent<SphereCollider>().Radius = value),
            _ => Assert.Throws<ArgumentException>(() => o.AddComponent<CapsuleCollider>().Height = value),
        };
        Assert.Contains("bad one", e.Message);
    }

    [Fact]
    public void A_collider_scaled_flat_at_run_time_leaves_the_physics_with_one_warning_and_returns_when_it_fits_again()
    {
        using var f = new PhysicsFixture();
        BoxCollider wall = f.Box("wall", Vector3.Zero, Vector3.One);
        PhysicsFixture.Dynamic(f.Box("crate", new Vector3(3, 0, 0), Vector3.One));
        f.Frames();
        Assert.Equal(2, f.Physics.BodyCount);

        // The flat scale is written again each frame, as an animation does, yet the log must hold
        // one warning and not three.
        for (int i = 0; i < 3; i++)
        {
            wall.Transform.LocalScale = new Vector3(1, 0, 1);   // as a tween to nothing would
            f.Frames();
        }
        // Only the crate is left.
        Assert.Equal(1, f.Physics.BodyCount);
        LogEntry warning = Assert.Single(f.Host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'wall (BoxCollider)' is left out of the physics", warning.Message);

        wall.Transform.LocalScale = Vector3.One;
        f.Frames();
        Assert.Equal(2, f.Physics.BodyCount);
        // The count alone could hide a wrong shape, so a ray confirms that the wall can be hit
        // again.
        Assert.True(f.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Volumes_at_the_edges_of_what_the_engine_simulates_step_without_faults()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -1, 0), new Vector3(Collider.MaxWorldExtent, 1, Collider.MaxWorldExtent));
        PhysicsFixture.Dynamic(f.Box("dust", Vector3.Zero, new Vector3(Collider.MinWorldExtent)));
        // The radius is half the smallest extent, so the diameter sits exactly on the limit, like
        // the sides of the dust box.
        PhysicsFixture.Dynamic(f.Sphere("grain", new Vector3(1, 0, 0), Collider.MinWorldExtent / 2));
        f.Frames(30);
        // An empty log rules out warnings too, and the count of 3 shows that none of the volumes
        // was quietly left out.
        Assert.Empty(f.Host.Log.Entries);
        Assert.Equal(3, f.Physics.BodyCount);
    }

    /// <summary>
    /// Compares the two corners with a small tolerance, because scaling and turning by 90 degrees
    /// leave rounding errors.
    /// </summary>
    private static void AssertBounds(Vector3 min, Vector3 max, Bounds b)
    {
        Assert.True(Vector3.Distance(min, b.Min) < 1e-4f, $"min {b.Min}, expected {min}");
        Assert.True(Vector3.Distance(max, b.Max) < 1e-4f, $"max {b.Max}, expected {max}");
    }
}
