/*
 * Describes a box volume to the collider base, which checks its scaled extent and asks it for
 * engine shape and bounds.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tallowind.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths along the object's axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { CheckPositiveOnEveryAxis(value, nameof(size)); size = value; ShapeChanged(); }
    }

    protected override string SizeField => nameof(size);

    protected override void CheckVolume(SettingsCheck check) => check.PositiveOnEveryAxis(size, nameof(size));

    /// <summary>
    /// Abs keeps extents positive under mirroring: size (1, 2, 1) at scale (-2, 1, 1) gives (2, 2,
    /// 1).
    /// </summary>
    internal override Vector3 WorldExtent(Vector3 scale) => Vector3.Abs(size * scale);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 s = WorldExtent(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    /// <summary>
    /// Leaves scale unused because the matrix's axes already carry it; multiplying here would apply
    /// it twice.
    /// </summary>
    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale) =>
        TransformBox(center, size * 0.5f, localToWorld);
}
