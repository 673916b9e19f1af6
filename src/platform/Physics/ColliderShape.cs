using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>The engine shape of one collider: the collider's volume placed in its body's frame, with what the filters need.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, BodyEntry entry, RigidBodyShape inner, JVector translation, JMatrix transformation)
        : base(inner, translation, transformation)
    {
        Collider = collider;
        Entry = entry;
        Layer = collider.SceneObject.Layer;
        IsTrigger = collider.isTrigger;
    }

    public Collider Collider { get; }
    public BodyEntry Entry { get; }

    // Read by the collision filters, written only between steps.
    public int Layer;
    public readonly bool IsTrigger;

    /// <summary>Set when the shape leaves the world: pairs remembered with it end without exit callbacks.</summary>
    public bool Removed;
}
