using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>The volumes the trigger pass tests with a formula of its own: an upright capsule or a sphere, and a box along its body's axes.</summary>
internal enum ShapeForm : byte { Other, Upright, AlignedBox }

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
        bool unturned = IsIdentity(transformation);
        switch (inner)
        {
            case CapsuleShape capsule when unturned:
                Form = ShapeForm.Upright;
                Radius = capsule.Radius;
                HalfLength = 0.5f * capsule.Length;
                break;
            case SphereShape sphere:
                Form = ShapeForm.Upright;
                Radius = sphere.Radius;
                break;
            case BoxShape box when unturned:
                Form = ShapeForm.AlignedBox;
                HalfSize = 0.5f * box.Size;
                break;
        }
    }

    /// <summary>What the trigger pass's quick overlap test knows of the volume (see ShapeOverlap).</summary>
    public readonly ShapeForm Form;
    /// <summary>An upright capsule's radius and half its straight part (0 for a sphere); a box's half size.</summary>
    public readonly float Radius, HalfLength;
    public readonly JVector HalfSize;

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;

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
    /// <summary>How many grids of the kept-out shapes were built before it was last taken out (a grid built since holds it, see OutOfTreeShapes), and whether it came out since the last.</summary>
    public int OutSince;
    public bool Newcomer;

    /// <summary>In the contact tracker's list of listening non-dynamic shapes, whose kinematic contacts it looks for.</summary>
    public bool Listening;

    /// <summary>How fast the shape swept in its parked body's last move by the host (0 when it stood still).</summary>
    public float Sweep;

    /// <summary>A kinematic shape back in the engine's tree for being near a dynamic body it meets.</summary>
    public bool NearDynamic;

    /// <summary>Set when the shape leaves the world: pairs remembered with it end without exit callbacks.</summary>
    public bool Removed;

    // What the shape was built from, to notice when the collider's pose or scale under its body changes.
    public int BuiltVersion;
    public Vector3 BuiltScale;
    public Transform? BuiltParent;
}
