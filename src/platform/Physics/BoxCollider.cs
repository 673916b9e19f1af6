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
        set { CheckSize(value); size = value; ShapeChanged(); }
    }

    internal override void Validate()
    {
        CheckFinite(center, nameof(center));
        CheckSize(size);
    }

    private void CheckSize(Vector3 value)
    {
        if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            throw new ArgumentException($"'{DisplayName}': size must be positive on every axis, got {value}.");
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(size * scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 scale) =>
        TransformBox(center, size * 0.5f, localToWorld);
}
