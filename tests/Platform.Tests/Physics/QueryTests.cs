/*
 * Checks the ray, sphere cast and overlap queries of the physics world: which collider they
 * report, at what distance and in what order. Most tests share the scene made by Row, unit boxes
 * along +x whose near faces lie half a unit before their centres, and select among them by layer
 * mask, reach and the trigger flag. The rest build their own scene to test freshly placed
 * colliders, a turned capsule and refused arguments.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query takes 1 &lt;&lt; layer, so Obstacles becomes 32, Decor 64,
    /// and both together 96.
    /// </summary>
    private const int Obstacles = 5, Decor = 6;

    /// <summary>Along +x from the origin: a decor box at 3, a trigger at 5, an obstacle at 8 and one at 12.</summary>
    private static PhysicsFixture Row()
    {
        var f = new PhysicsFixture();
        f.Box("decor", new Vector3(3, 0, 0), Vector3.One, layer: Decor);
        f.Box("sensor", new Vector3(5, 0, 0), Vector3.One, trigger: true, layer: Obstacles);
        f.Box("near", new Vector3(8, 0, 0), Vector3.One, layer: Obstacles);
        f.Box("far", new Vector3(12, 0, 0), Vector3.One, layer: Obstacles);
        return f;
    }

    /// <summary>
    /// A mask of -1 has all bits set and so takes in each layer. The distances are centre minus
    /// 0.5: 3 gives 2.5, 5 gives 4.5 and 8 gives 7.5. The sensor lies before "near" on the same
    /// layer, so it wins only when triggers are asked for.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "decor", 2.5f)]
    [InlineData(1 << Obstacles, false, "near", 7.5f)]
    [InlineData(1 << Obstacles, true, "sensor", 4.5f)]
    [InlineData(1 << Decor | 1 << Obstacles, false, "decor", 2.5f)]
    public void A_ray_hits_the_nearest_collider_on_its_mask(int mask, bool triggers, string expected, float distance)
    {
        using PhysicsFixture f = Row();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void A_ray_misses_what_is_off_its_mask_or_beyond_its_reach()
    {
        using PhysicsFixture f = Row();
        // Layer 20 holds nothing in this scene.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << 20));
        // A reach of 2 ends half a unit before the decor box, whose face is at 2.5.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 2f));
        Assert.False(f.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 7, out RaycastHit hit), "the direction need not be unit length");
        // Distance is in world units, not in multiples of the direction's length: 2.5, not 2.5 /
        // 7.
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_all_returns_every_hit_on_the_mask_nearest_first()
    {
        using PhysicsFixture f = Row();
        // Starts with a stale entry, so the name check below also proves that the query clears the
        // list before filling it.
        var hits = new List<RaycastHit> { default };
        Assert.Equal(3, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 100f, 1 << Obstacles, hitTriggers: true));
        Assert.Equal(new[] { "sensor", "near", "far" }, hits.Select(h => h.SceneObject.Name));
        // With mask and trigger flag left at their defaults, decor is included and the sensor is
        // not. The reach of 10 leaves out "far", whose face is at 11.5.
        Assert.Equal(2, f.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 10f));
        Assert.Equal(new[] { "decor", "near" }, hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_sphere_cast_touches_what_a_ray_would_pass_by()
    {
        using PhysicsFixture f = Row();
        Vector3 beside = new(0, 0.9f, 0);   // the ray passes 0.4 above the boxes
        Assert.False(f.Physics.Raycast(beside, Vector3.UnitX, out _, 100f, 1 << Obstacles));
        Assert.True(f.Physics.SphereCast(beside, 0.5f, Vector3.UnitX, out RaycastHit hit, 100f, 1 << Obstacles));
        Assert.Equal("near", hit.SceneObject.Name);
        // The sphere's centre passes 0.4 above the box's top edge, so it touches when sqrt(0.5² -
        // 0.4²) = 0.3 short of the face, at 7.5 - 0.3 = 7.2. The distance is the centre's travel,
        // while the point lies on the box's edge at x = 7.5.
        Assert.InRange(hit.Distance, 7.1f, 7.5f);
        Assert.InRange(hit.Point.X, 7.49f, 7.51f);

        var hits = new List<RaycastHit>();
        Assert.Equal(2, f.Physics.SphereCastAll(beside, 0.5f, Vector3.UnitX, hits, 100f, 1 << Obstacles));
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Overlaps_find_the_colliders_inside_a_sphere_or_box_on_the_mask()
    {
        using PhysicsFixture f = Row();
        var found = new List<Collider>();
        // The sphere covers x 7 to 9, which takes in "near" (7.5 to 8.5) and nothing else in the
        // row.
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(8, 0, 0), 1f, found));
        Assert.Equal("near", found[0].Name);
        // The boxes of 3 and 5 reach 2.5..5.5; a sphere of radius 1.2 at 4 overlaps decor and the sensor only with triggers on.
        Assert.Equal(1, f.Physics.OverlapSphere(new Vector3(4, 0, 0), 1.2f, found));
        Assert.Equal(2, f.Physics.OverlapSphere(new Vector3(4, 0, 0), 1.2f, found, hitTriggers: true));
        // Only the corners' bounding boxes meet here: the exact test says no.
        Assert.Equal(0, f.Physics.OverlapSphere(new Vector3(9.2f, 1.2f, 0), 0.6f, found));

        Assert.Equal(2, f.Physics.OverlapBox(new Vector3(10, 0, 0), new Vector3(3, 1, 1), Quaternion.Identity, found, 1 << Obstacles));
        // Sorted by name before comparing, so the test does not depend on the order in which
        // overlaps are found.
        Assert.Equal(new[] { "far", "near" }, found.Select(c => c.Name).Order());
    }

    [Fact]
    public void A_collider_added_or_moved_this_frame_is_seen_by_the_next_query()
    {
        using var f = new PhysicsFixture();
        BoxCollider tile = f.Box("tile", new Vector3(0, 0, 4), Vector3.One);
        // No frame has run since the tile was created, so the query itself must see the new
        // collider.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(3.5f, hit.Distance, 3);

        tile.Transform.Position = new Vector3(0, 0, 10);
        // The move is checked after one frame, and the face is then at 10 - 0.5 = 9.5.
        f.Frames();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_capsule_lies_along_its_direction_axis_turned_with_its_object()
    {
        using var f = new PhysicsFixture();
        SceneObject o = f.Host.CreateObject("log");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);   // local z now runs along world x
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Direction = CapsuleAxis.Z;

        Assert.True(f.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out RaycastHit hit));
        // Height includes the round ends, so the capsule reaches 2 either way from its centre and
        // its tip is at x = -2, 8 from the ray's start.
        Assert.Equal(8f, hit.Distance, 2);
        // x = 1.8 falls on the rounded end, which begins at 1.5, so this ray also shows that the
        // cap is there.
        Assert.True(f.Physics.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, out _), "the capsule reaches 1.8 along x");
        Assert.False(f.Physics.Raycast(new Vector3(0, 5, 1f), -Vector3.UnitY, out _), "and only 0.5 along z");
    }

    /// <summary>
    /// Each call spoils one argument and expects the message to name it. Assert.Throws wants
    /// exactly ArgumentException, so a derived exception type would fail here.
    /// </summary>
    [Fact]
    public void Bad_query_arguments_are_refused_with_what_is_wrong()
    {
        using var f = new PhysicsFixture();
        Assert.Contains("direction", Assert.Throws<ArgumentException>(() => f.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _)).Message);
        Assert.Contains("distance", Assert.Throws<ArgumentException>(() => f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f)).Message);
        Assert.Contains("radius", Assert.Throws<ArgumentException>(() => f.Physics.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out _)).Message);
        Assert.Contains("origin", Assert.Throws<ArgumentException>(() => f.Physics.Raycast(new Vector3(float.NaN), Vector3.UnitX, out _)).Message);
    }
}
