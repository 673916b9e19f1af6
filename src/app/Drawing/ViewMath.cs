using Tallowind.Platform.Rendering;
using System.Numerics;

namespace PeepRush.App.Drawing;

/// <summary>The view of one frame in host space: what is inside it, and how big things look.</summary>
internal struct ViewMath
{
    private Vector4 left, right, bottom, top, near, far;
    private Vector3 eye, forward;
    private float pixelsPerUnitAtOne;

    public Matrix4x4 ViewProjection;

    public static ViewMath For(in ViewSettings view, float width, float height)
    {
        Vector3 fwd = Vector3.Normalize(view.Forward);
        float fov = view.FieldOfView * MathF.PI / 180f;
        Matrix4x4 v = Matrix4x4.CreateLookAtLeftHanded(view.Position, view.Position + fwd, view.Up);
        Matrix4x4 p = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, width / MathF.Max(height, 1f), view.Near, view.Far);
        Matrix4x4 m = v * p;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewMath
        {
            ViewProjection = m,
            left = Plane(c4 + c1),
            right = Plane(c4 - c1),
            bottom = Plane(c4 + c2),
            top = Plane(c4 - c2),
            near = Plane(c3),
            far = Plane(c4 - c3),
            eye = view.Position,
            forward = fwd,
            pixelsPerUnitAtOne = height / 2f / MathF.Tan(fov / 2f),
        };
    }

    /// <summary>False when a sphere lies wholly outside the view.</summary>
    public readonly bool SeesSphere(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1f);
        return Vector4.Dot(left, c) >= -radius && Vector4.Dot(right, c) >= -radius
            && Vector4.Dot(bottom, c) >= -radius && Vector4.Dot(top, c) >= -radius
            && Vector4.Dot(near, c) >= -radius && Vector4.Dot(far, c) >= -radius;
    }

    /// <summary>About how many pixels tall something of <paramref name="size"/> units at <paramref name="centre"/> looks.</summary>
    public readonly float ScreenSize(Vector3 centre, float size)
    {
        float depth = MathF.Max(Vector3.Dot(centre - eye, forward), 0.01f);
        return size * pixelsPerUnitAtOne / depth;
    }

    private static Vector4 Plane(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();
}

/// <summary>Sizes of the unit primitives, for culling, detail and shadows.</summary>
internal static class ShapeSize
{
    /// <summary>Radius of the sphere around the unit shape.</summary>
    public static float Radius(PrimitiveMesh shape) => MeshShapes.Of(shape).Radius;

    /// <summary>Half the unit shape's height along its own y axis.</summary>
    public static float HalfHeight(PrimitiveMesh shape) => MeshShapes.Of(shape).HalfHeight;

    /// <summary>Length of a row of a world matrix: the scale along that local axis.</summary>
    public static float Axis(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    public static float MaxScale(in Matrix4x4 m) => MathF.Max(Axis(m, 0), MathF.Max(Axis(m, 1), Axis(m, 2)));
}
