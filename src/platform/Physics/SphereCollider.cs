/*
 * Derives a sphere's world extent, bounds and physics shape from one scaled radius, so the three
 * agree and an uneven scale still gives a sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tallowind.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the object's largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { CheckPositive(value, nameof(radius)); radius = value; ShapeChanged(); }
    }

    protected override string SizeField => nameof(radius);

    protected override void CheckVolume(SettingsCheck check) => check.Positive(radius, nameof(radius));

    internal override Vector3 WorldExtent(Vector3 scale) => new(2f * ScaledRadius(scale));

    internal float ScaledRadius(Vector3 scale) => radius * MaxAbs(scale);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale)
    {
        // Turning a sphere leaves its box unchanged, so the radius needs only the scale.
        Vector3 c = Vector3.Transform(center, localToWorld);
        Vector3 r = new(ScaledRadius(scale));
        return new Bounds(c - r, c + r);
    }

    /// <summary>
    /// Absolute values keep a mirrored axis positive: scale (1, -3, 2) gives 3, so radius 0.5
    /// becomes 1.5.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
