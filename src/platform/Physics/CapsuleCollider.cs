using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the whole length, caps
/// included, along <see cref="Direction"/>; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set { CheckPositive(value, nameof(radius)); radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { CheckPositive(value, nameof(height)); height = value; ShapeChanged(); }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set { CheckAxis(value); direction = value; ShapeChanged(); }
    }

    protected override string SizeField => nameof(radius);

    protected override void CheckVolume(SettingsCheck check)
    {
        check.Positive(radius, nameof(radius));
        check.Positive(height, nameof(height));
        if (!IsAxis(direction)) check.Fail(nameof(direction), "X, Y or Z", ((int)direction).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool IsAxis(CapsuleAxis value) => (uint)value <= 2;

    private void CheckAxis(CapsuleAxis value)
    {
        if (!IsAxis(value)) throw Invalid(nameof(direction), "X, Y or Z", ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Across, across and along the axis: the engine's shape is a sphere when the straight part vanishes.
    internal override Vector3 WorldExtent(Vector3 scale)
    {
        (float r, float length) = Scaled(scale);
        return new Vector3(2f * r, 2f * r, 2f * r + length);
    }

    /// <summary>The scaled radius and the scaled length of the straight part between the caps.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = radius * across;
        return (r, MathF.Max(0f, height * along - 2f * r));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        (float r, float length) = Scaled(scale);
        return length <= 1e-6f ? new SphereShape(r) : new CapsuleShape(r, length);
    }

    // The engine's capsule runs along local y; this turns it onto the chosen axis.
    internal override JMatrix AxisTurn => direction switch
    {
        CapsuleAxis.X => JMatrix.CreateRotationZ(MathF.PI / 2),
        CapsuleAxis.Z => JMatrix.CreateRotationX(MathF.PI / 2),
        _ => JMatrix.Identity,
    };

    internal Vector3 LocalAxis => direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale)
    {
        (float r, float length) = Scaled(scale);
        Vector3 c = Vector3.Transform(center, localToWorld);
        Vector3 axis = Vector3.Normalize(Vector3.TransformNormal(LocalAxis, localToWorld));
        Vector3 half = Vector3.Abs(axis * (length * 0.5f)) + new Vector3(r);
        return new Bounds(c - half, c + half);
    }
}
