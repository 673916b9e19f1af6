/*
 * Tests the camera's conversions between world, viewport, screen and ray. MakeCamera poses an
 * object and then adds the camera to it, and the tests compare converted points with values from
 * geometry or with the point they started from. Viewport coordinates run from 0 to 1 across the
 * view and screen coordinates are pixels, both from the bottom left, with Z as the depth along the
 * camera's forward axis.
 */
using System.Numerics;
using Tallowind.Platform.Cameras;

namespace Tallowind.Platform.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        SceneObject o = t.Host.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void A_point_straight_ahead_lands_at_the_screen_centre_at_its_distance()
    {
        Camera cam = MakeCamera(new Vector3(0, 10, -5), new Vector3(30, 0, 0));
        Vector3 ahead = cam.Transform.Position + cam.Transform.Forward * 12f;

        Vector3 screen = cam.WorldToScreenPoint(ahead);

        // Half of the 1080 x 1920 screen; the last argument is the number of decimal places
        // compared.
        Assert.Equal(540f, screen.X, 3);
        Assert.Equal(960f, screen.Y, 3);
        Assert.Equal(12f, screen.Z, 3);
    }

    [Fact]
    public void Right_and_up_of_the_camera_are_right_and_up_on_the_screen_with_the_origin_bottom_left()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        Vector3 upRight = cam.WorldToViewportPoint(new Vector3(1, 1, 10));
        Vector3 downLeft = cam.WorldToViewportPoint(new Vector3(-1, -1, 10));

        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
        Assert.True(downLeft.X < 0.5f && downLeft.Y < 0.5f);
        // The top edge of the view at depth d is d * tan(fov / 2) above the axis.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        // Half of a 60 degree view: 10 x tan 30° is about 5.77, which must fall on the top edge,
        // viewport Y 1.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, top, 10)).Y, 4);
    }

    [Theory]
    [InlineData(100f, 200f, 7f)]
    [InlineData(1000f, 1800f, 40f)]
    [InlineData(540f, 960f, 0.5f)]
    public void World_to_screen_and_the_ray_through_that_point_come_back_to_the_world_point(float sx, float sy, float depth)
    {
        Camera cam = MakeCamera(new Vector3(3, 8, -6), new Vector3(25, -15, 0));
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(sx, sy, depth));

        Vector3 screen = cam.WorldToScreenPoint(world);
        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(depth, screen.Z, 3);
        Vector3 toWorld = world - ray.Origin;
        // The dot product is 1 when the unit-length ray direction points straight at the world
        // point.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(toWorld), ray.Direction), 5);
        // The ray starts on the near plane, not at the camera: its origin lies NearClip ahead
        // along the forward axis.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
    }

    [Fact]
    public void Screen_to_viewport_follows_the_screen_size_the_window_reports()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Set after the camera is made, so a size remembered from creation would fail here: 200 /
        // 800 = 0.25 and 300 / 600 = 0.5.
        t.Host.Render.SetScreenSize(800, 600);

        Assert.Equal(new Vector3(0.25f, 0.5f, 3f), cam.ScreenToViewportPoint(new Vector3(200, 300, 3)));
        Assert.Equal(800f / 600f, cam.Aspect, 5);
    }
}
