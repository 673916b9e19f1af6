using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>The engine shape of one collider: the collider's volume placed in its body's frame, with what the filters need.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, BodyEntry entry, int sequence, RigidBodyShape inner, JVector translation, JMatrix transformation)
        : base(inner, translation, transformation)
    {
        Collider = collider;
        Entry = entry;
        Sequence = sequence;
        Layer = collider.SceneObject.Layer;
        IsTrigger = collider.isTrigger;
    }

    public Collider Collider { get; }
    public BodyEntry Entry { get; }

    /// <summary>Creation order within the world: orders pairs, and so the callbacks, the same way on every run.</summary>
    public int Sequence { get; }

    // Read by the collision filters on the engine's threads, written only between steps. The filters
    // judge every pair of overlapping boxes, thousands in a crowd: all they read is here, in the shape.
    public int Layer;
    public readonly bool IsTrigger;
    /// <summary>The shape's body is dynamic (a copy of its entry's flag).</summary>
    public bool OnDynamicBody;

    /// <summary>Kept out of the engine's tree (see OutOfTreeShapes), at this index of its list.</summary>
    public bool OutOfTree;
    public int OutIndex;

    /// <summary>In the contact tracker's list of listening non-dynamic shapes, whose kinematic contacts it looks for.</summary>
    public bool Listening;

    /// <summary>A kinematic shape back in the engine's tree for being near a dynamic body it meets.</summary>
    public bool NearDynamic;

    /// <summary>Set when the shape leaves the world: pairs remembered with it end without exit callbacks.</summary>
    public bool Removed;

    // What the shape was built from, to notice when the collider's pose or scale under its body changes.
    public int BuiltVersion;
    public Vector3 BuiltScale;
    public Transform? BuiltParent;
}
