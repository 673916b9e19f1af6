using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallowind.Platform.Physics;

/// <summary>One engine body: a rigid body component with its colliders, or a single static collider.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(JBody body, RigidBody? component, Transform transform)
    {
        Body = body;
        Component = component;
        Transform = transform;
    }

    public JBody Body { get; }
    /// <summary>Null for a static collider's own body.</summary>
    public RigidBody? Component { get; }
    public Transform Transform { get; }
    public readonly List<ColliderShape> Shapes = new();

    /// <summary>
    /// Set when the body's one shape is of a collider on the body's own object, built at the root of the scene:
    /// the scale it was built at, so the pass before each step checks a crowd's bodies without visiting their shapes.
    /// </summary>
    public bool OwnShapeAtRoot;
    public Vector3 OwnShapeScale;

    /// <summary>After a shape came or went.</summary>
    public void ShapesChanged()
    {
        OwnShapeAtRoot = Shapes.Count == 1 && Shapes[0].Collider.Transform == Transform && Shapes[0].BuiltParent is null;
        OwnShapeScale = OwnShapeAtRoot ? Shapes[0].BuiltScale : default;
    }

    public bool IsStatic => Component is null;

    // Read by the broad-phase filter on the engine's threads, written only between steps.
    public bool IsDynamic;

    /// <summary>The transform's version when the physics last read or wrote it; a different one means the game moved it.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>A kinematic body driven to its transform last step, to be stopped if the transform stays put.</summary>
    public bool DrivenToTarget;

    /// <summary>The rotation a kinematic body was last driven to, and whether it is still turning towards it.</summary>
    public System.Numerics.Quaternion DrivenRotation = System.Numerics.Quaternion.Identity;
    public bool Spinning;

    /// <summary>A kinematic body moved by the velocity the game gave it, until its transform is moved again.</summary>
    public bool VelocityDriven;

    /// <summary>The step length the engine's per-step damping was worked out for.</summary>
    public float DampingStep;

    /// <summary>How many of the shapes are kept out of the engine's tree, and the list that keeps them.</summary>
    public int OutOfTreeShapes;
    public OutOfTreeShapes? OutOfTree;

    /// <summary>
    /// Asleep in the engine with every shape out of its tree, and moved by the host writing the pose into
    /// the engine's data (see OutOfTreeShapes). Not asleep for the game: <see cref="RigidBody.IsSleeping"/> is false.
    /// </summary>
    public bool Parked;

    /// <summary>Wakes the body or puts it to sleep; the engine then touches its shapes' proxies, so they go back to its tree first.</summary>
    public void SetActivation(bool active)
    {
        if (OutOfTree is not null)
        {
            OutOfTree.Wake(this);
            OutOfTree.PutBack(this);
            OutOfTree.Dirty = true;
        }
        // The engine puts a body to sleep at its next step, and after a wake may put it back to sleep
        // on its own: a body the game once put to sleep keeps its shapes in the tree.
        if (!active) SleepAsked = true;
        Body.SetActivationState(active);
    }

    public bool SleepAsked;

    public bool FlewOff, WarnedFlyOff;
    public bool Removed;
    /// <summary>Where the entry sits in the registry's list.</summary>
    public int Index;

    public Vector3 Velocity => Body.Velocity.ToNumerics();
    public Vector3 AngularVelocity => Body.AngularVelocity.ToNumerics();

    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType == MotionType.Static) return;
        OutOfTree?.Wake(this);   // the engine moves a body by velocity only awake, its shapes in the tree
        Body.Velocity = v.ToJitter();
        if (!IsDynamic) { VelocityDriven = true; DrivenToTarget = false; }
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (Body.MotionType == MotionType.Static) return;
        OutOfTree?.Wake(this);
        Body.AngularVelocity = v.ToJitter();
        if (!IsDynamic) { VelocityDriven = true; DrivenToTarget = false; }
    }

    /// <summary>An instant change of velocity; kinematic bodies ignore it.</summary>
    public void AddVelocity(Vector3 v)
    {
        if (!IsDynamic) return;
        Body.Velocity += v.ToJitter();
    }

    /// <summary>Turns a torque held over <paramref name="dt"/> into a change of angular velocity: Δω = I⁻¹·τ·dt about world axes.</summary>
    public void ApplyTorque(Vector3 torque, float dt)
    {
        JQuaternion q = Body.Orientation;
        JVector local = JVector.ConjugatedTransform((torque * dt).ToJitter(), q);
        JSymmetricMatrix inverseInertia = Body.InverseInertia;
        JVector change = JVector.Transform(JVector.Transform(local, inverseInertia), q);
        Body.AngularVelocity += change;
    }

    /// <summary>The point of the body's collider bounds nearest to <paramref name="point"/>; null when it has no collider.</summary>
    public Vector3? ClosestPointOnBounds(Vector3 point)
    {
        Vector3? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (ColliderShape s in Shapes)
        {
            Vector3 p = s.Collider.ClosestPointOnBounds(point);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }
}
