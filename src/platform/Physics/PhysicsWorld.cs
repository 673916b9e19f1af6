namespace Tallowind.Platform.Physics;

/// <summary>The host's physics world: stepped at the fixed step by the frame, it delivers trigger and contact callbacks inside the step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Host host;

    internal PhysicsWorld(Host host) { this.host = host; }

    /// <summary>One physics step of <paramref name="step"/> seconds.</summary>
    internal void Step(float step) { }

    public void Dispose() { }
}
