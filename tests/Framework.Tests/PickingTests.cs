/*
 * Puts colliders at known distances along one ray and checks which of them the camera's ray and
 * sphere picks return, and in what order. The constructor stores the ray through the centre of the
 * screen, and Box places its boxes along that stored ray. Tests that use Box must therefore leave
 * the camera where it was created; the last test moves it and places its target in world
 * coordinates instead.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Physics;

namespace Tallowind.Framework.Tests;

/// <summary>Picking through a camera: the screen point's ray from the near plane, cast into the camera's physics world.</summary>
public sealed class PickingTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly Camera camera;
    private readonly Vector2 centre;
    private readonly Ray centreRay;

    public PickingTests()
    {
        camera = w.Create("Camera").AddComponent<Camera>();
        centre = new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        centreRay = camera.ScreenPointToRay(centre);
    }

    public void Dispose() => w.Dispose();

    // A unit box on the centre ray whose near face lies <paramref name="nearFace"/> along it, plus sideways.
    private BoxCollider Box(string name, float nearFace, int layer, float sideways = 0f)
    {
        SceneObject o = w.Create(name);
        o.Layer = layer;
        // The box reaches half a unit either way from its centre, so a near face at 10 needs the
        // centre at 10.5. The sideways shift is along world X, which lies across the ray only
        // while the camera is not turned.
        o.Transform.Position = centreRay.GetPoint(nearFace + 0.5f) + new Vector3(sideways, 0, 0);
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void The_defaults_reach_100_units_along_the_ray_against_every_layer()
    {
        // Layer 31 is the top bit of a 32-bit mask, the one that a default built from positive
        // values alone would miss.
        BoxCollider box = Box("far", 99.6f, layer: 31);
        RaycastHit hit = default;
        Assert.True(camera.RayPickFirst(centre, ref hit));
        Assert.Same(box, hit.Collider);
        Assert.InRange(hit.Distance, 99.59f, 99.61f);
        Assert.Equal(["far"], camera.SpherePickAll(centre, 0.1f).Select(h => h.SceneObject.Name));
        Assert.True(camera.SpherePickFirst(centre, 0.1f, ref hit));

        // The near face is now at 100.4, beyond the ray's 100 and also beyond the 100.1 that the
        // front of a 0.1 sphere reaches.
        box.Transform.Position = centreRay.GetPoint(100.4f + 0.5f);
        Assert.False(camera.RayPickFirst(centre, ref hit));
        Assert.False(camera.SpherePickFirst(centre, 0.1f, ref hit));
        Assert.Empty(camera.SpherePickAll(centre, 0.1f));
        // A longer distance with every mask bit set finds the box, so it was the default distance
        // alone that hid it above.
        Assert.Single(camera.RayPickAll(centre, 101f, -1));
    }

    [Fact]
    public void Picks_keep_to_the_mask_and_list_hits_nearest_first()
    {
        const int Pickable = 3, Scenery = 4;
        // Created out of distance order, so a list in creation order would fail the nearest-first
        // checks.
        Box("far", 30f, Pickable);
        Box("wall", 20f, Scenery);
        Box("near", 10f, Pickable);
        Box("aside", 5f, Pickable, sideways: 1.2f);   // 0.7 off the ray: only a sphere of more than 0.7 touches it

        RaycastHit hit = default;
        // The nearer box at 10 is on another layer and must not block the wall behind it.
        Assert.True(camera.RayPickFirst(centre, ref hit, 1 << Scenery));
        Assert.Equal("wall", hit.SceneObject.Name);
        Assert.Equal(["near", "far"], camera.RayPickAll(centre, 100f, 1 << Pickable).Select(h => h.SceneObject.Name));
        Assert.Equal(["near"], camera.RayPickAll(centre, 25f, 1 << Pickable).Select(h => h.SceneObject.Name));
        Assert.Empty(camera.RayPickAll(centre, 100f, 1 << 5));
        Assert.False(camera.RayPickFirst(centre, ref hit, 1 << 5));

        // A radius of 0.5 passes the box that is 0.7 off the ray; the 0.8 used below touches it,
        // and it then comes first.
        Assert.True(camera.SpherePickFirst(centre, 0.5f, ref hit, 1 << Pickable));
        Assert.Equal("near", hit.SceneObject.Name);
        Assert.True(camera.SpherePickFirst(centre, 0.8f, ref hit, 1 << Pickable));
        Assert.Equal("aside", hit.SceneObject.Name);
        Assert.Equal(["aside", "near", "far"], camera.SpherePickAll(centre, 0.8f, 1 << Pickable).Select(h => h.SceneObject.Name));
        Assert.Equal(["aside", "near"], camera.SpherePickAll(centre, 0.8f, 1 << Pickable, distance: 25f).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void The_screen_point_is_turned_into_a_ray_through_the_camera_where_it_stands()
    {
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0f));
        SceneObject target = w.Create("target");
        target.Transform.Position = new Vector3(4, 0, 8);
        target.AddComponent<SphereCollider>();

        // Projecting the target to the screen and picking at that point must lead back to it,
        // which fails if the ray ignores the camera's position or rotation.
        Vector3 onScreen = camera.WorldToScreenPoint(target.Transform.Position);
        Vector2 point = new(onScreen.X, onScreen.Y);
        RaycastHit hit = default;
        Assert.True(camera.RayPickFirst(point, ref hit));
        Assert.Equal("target", hit.SceneObject.Name);
        Assert.False(camera.RayPickFirst(point + new Vector2(200, 0), ref hit));
    }
}
