namespace Tallowind.Platform.Physics;

/// <summary>The host's physics world: stepped at the fixed step by the frame, it delivers trigger and contact callbacks inside the step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Host host;

    internal PhysicsWorld(Host host) { this.host = host; }

    /// <summary>One physics step of <paramref name="step"/> seconds.</summary>
    internal void Step(float step) { }

    internal void Register(Collider collider) { }
    internal void Unregister(Collider collider) { }
    internal void Register(RigidBody body) { }
    internal void Unregister(RigidBody body) { }
    internal void MarkShapeChanged(Collider collider) { }

    public void Dispose() { }
}
