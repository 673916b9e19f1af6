using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Navigation;

internal enum NavShapeKind { Box, Sphere, Capsule }

/// <summary>
/// A solid volume in world space as the surface sees it: a collider read at bake time, or the
/// volume of an obstacle. The surface only ever asks two things of it along a vertical line: where
/// its top is, and whether it fills part of a height range.
/// </summary>
internal readonly struct NavShape
{
    // The loops marked for aggressive optimisation run over every cell in bakes and obstacle changes,
    // which come once a level, long before the JIT would tier them up on its own.

    public readonly NavShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    /// <summary>Half the size of a box along its local axes.</summary>
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    /// <summary>Half the length of a capsule's axis segment (its local y), without the end caps.</summary>
    public readonly float HalfSegment;
    public readonly int Layer;

    private NavShape(NavShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfSegment, int layer)
    {
        Kind = kind;
        Center = center;
        Rotation = Quaternion.Normalize(rotation);
        HalfExtents = halfExtents;
        Radius = radius;
        HalfSegment = halfSegment;
        Layer = layer;
    }

    public static NavShape Box(Vector3 center, Quaternion rotation, Vector3 size, int layer = 0) =>
        new(NavShapeKind.Box, center, rotation, Vector3.Abs(size) * 0.5f, 0, 0, layer);

    public static NavShape Sphere(Vector3 center, float radius, int layer = 0) =>
        new(NavShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, MathF.Abs(radius), 0, layer);

    /// <summary>A capsule along its local y axis, <paramref name="height"/> tall from cap to cap.</summary>
    public static NavShape Capsule(Vector3 center, Quaternion rotation, float radius, float height, int layer = 0)
    {
        radius = MathF.Abs(radius);
        return new(NavShapeKind.Capsule, center, rotation, Vector3.Zero, radius, MathF.Max(0, MathF.Abs(height) * 0.5f - radius), layer);
    }

    /// <summary>The same box grown by <paramref name="margin"/> along its local x and z, its top left where it is (other shapes are returned as they are).</summary>
    public NavShape GrownBox(float margin) =>
        Kind == NavShapeKind.Box ? new(Kind, Center, Rotation, HalfExtents + new Vector3(margin, 0, margin), 0, 0, Layer) : this;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 extent;
        switch (Kind)
        {
            case NavShapeKind.Box:
                Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                extent = new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                break;
            case NavShapeKind.Capsule:
                extent = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfSegment, 0), Rotation)) + new Vector3(Radius);
                break;
            default:
                extent = new Vector3(Radius);
                break;
        }
        min = Center - extent;
        max = Center + extent;
    }

    /// <summary>
    /// The stretch of the vertical line through (<paramref name="x"/>, <paramref name="z"/>) that lies
    /// inside the shape, from <paramref name="bottom"/> to <paramref name="top"/>; false when the line misses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryVerticalSpan(float x, float z, out float bottom, out float top)
    {
        switch (Kind)
        {
            case NavShapeKind.Box: return BoxSpan(x, z, out bottom, out top);
            case NavShapeKind.Sphere: return SphereSpan(Center, Radius, x, z, out bottom, out top);
            default: return CapsuleSpan(x, z, out bottom, out top);
        }
    }

    /// <summary>The outward normal of the shape's surface at <paramref name="point"/>, a point on that surface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 NormalAt(Vector3 point)
    {
        switch (Kind)
        {
            case NavShapeKind.Box:
                {
                    Vector3 local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
                    Vector3 d = Vector3.Abs(local) - HalfExtents;
                    Vector3 n = d.X >= d.Y && d.X >= d.Z ? new Vector3(MathF.Sign(local.X), 0, 0)
                        : d.Y >= d.Z ? new Vector3(0, MathF.Sign(local.Y), 0)
                        : new Vector3(0, 0, MathF.Sign(local.Z));
                    return Vector3.Transform(n, Rotation);
                }
            case NavShapeKind.Sphere:
                return SafeNormalize(point - Center);
            default:
                {
                    Vector3 axis = Vector3.Transform(Vector3.UnitY, Rotation);
                    float t = Math.Clamp(Vector3.Dot(point - Center, axis), -HalfSegment, HalfSegment);
                    return SafeNormalize(point - (Center + axis * t));
                }
        }
    }

    /// <summary>Whether the shape fills any part of the vertical line through (x, z) between heights <paramref name="y0"/> and <paramref name="y1"/>.</summary>
    public bool OverlapsColumn(float x, float z, float y0, float y1) =>
        TryVerticalSpan(x, z, out float bottom, out float top) && top >= y0 && bottom <= y1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool BoxSpan(float x, float z, out float bottom, out float top)
    {
        // The line p(t) = (x, t, z), t upwards, in the box's local frame.
        Quaternion inv = Quaternion.Conjugate(Rotation);
        Vector3 o = Vector3.Transform(new Vector3(x, 0, z) - Center, inv);
        Vector3 d = Vector3.Transform(Vector3.UnitY, inv);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, HalfExtents.X, ref tMin, ref tMax) ||
            !Slab(o.Y, d.Y, HalfExtents.Y, ref tMin, ref tMax) ||
            !Slab(o.Z, d.Z, HalfExtents.Z, ref tMin, ref tMax))
        {
            bottom = top = 0;
            return false;
        }
        bottom = tMin;
        top = tMax;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-7f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SphereSpan(Vector3 c, float r, float x, float z, out float bottom, out float top)
    {
        float dx = x - c.X, dz = z - c.Z;
        float h2 = r * r - dx * dx - dz * dz;
        if (h2 < 0)
        {
            bottom = top = 0;
            return false;
        }
        float h = MathF.Sqrt(h2);
        bottom = c.Y - h;
        top = c.Y + h;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CapsuleSpan(float x, float z, out float bottom, out float top)
    {
        // A capsule is convex, so the line meets it in one stretch: the union of the stretches through
        // its two end spheres and its cylinder.
        Vector3 axis = Vector3.Transform(Vector3.UnitY, Rotation);
        Vector3 a = Center - axis * HalfSegment;
        bool hit = false;
        bottom = float.PositiveInfinity;
        top = float.NegativeInfinity;
        if (SphereSpan(a, Radius, x, z, out float b0, out float t0)) { hit = true; bottom = b0; top = t0; }
        if (SphereSpan(Center + axis * HalfSegment, Radius, x, z, out float b1, out float t1))
        {
            hit = true;
            bottom = MathF.Min(bottom, b1);
            top = MathF.Max(top, t1);
        }
        if (HalfSegment > 0 && CylinderSpan(a, axis, 2 * HalfSegment, x, z, out float b2, out float t2))
        {
            hit = true;
            bottom = MathF.Min(bottom, b2);
            top = MathF.Max(top, t2);
        }
        return hit;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CylinderSpan(Vector3 a, Vector3 axis, float length, float x, float z, out float bottom, out float top)
    {
        bottom = top = 0;
        // Point on the line: w(t) = w0 + t * up, relative to a. Radial part: q(t) = qa + t * qb.
        Vector3 w0 = new Vector3(x, 0, z) - a;
        float axial0 = Vector3.Dot(w0, axis);
        Vector3 qa = w0 - axis * axial0;
        Vector3 qb = Vector3.UnitY - axis * axis.Y;
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        float bb = qb.LengthSquared();
        if (bb < 1e-9f)
        {
            if (qa.LengthSquared() > Radius * Radius) return false;
        }
        else
        {
            float ab = Vector3.Dot(qa, qb);
            float disc = ab * ab - bb * (qa.LengthSquared() - Radius * Radius);
            if (disc < 0) return false;
            float s = MathF.Sqrt(disc);
            lo = (-ab - s) / bb;
            hi = (-ab + s) / bb;
        }
        // Axial part: 0 <= axial0 + t * axis.y <= length.
        if (MathF.Abs(axis.Y) < 1e-7f)
        {
            if (axial0 < 0 || axial0 > length) return false;
        }
        else
        {
            float ta = -axial0 / axis.Y, tb = (length - axial0) / axis.Y;
            if (ta > tb) (ta, tb) = (tb, ta);
            lo = MathF.Max(lo, ta);
            hi = MathF.Min(hi, tb);
        }
        if (lo > hi || float.IsInfinity(lo) || float.IsInfinity(hi)) return false;
        bottom = lo;
        top = hi;
        return true;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l < 1e-9f ? Vector3.UnitY : v / l;
    }
}
