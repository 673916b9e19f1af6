using System.Numerics;
using Jitter2.Dynamics;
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

    public Vector3 Velocity => Convert.ToNumerics(Body.Velocity);
    public Vector3 AngularVelocity => Convert.ToNumerics(Body.AngularVelocity);

    public void SetVelocity(Vector3 v) { }
    public void SetAngularVelocity(Vector3 v) { }
    public void AddVelocity(Vector3 v) { }

    public Vector3? ClosestPointOnBounds(Vector3 point) => null;
}
