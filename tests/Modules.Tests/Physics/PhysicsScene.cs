using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules.Tests.Physics;

/// <summary>A headless host stepping one physics step per frame, with the colliders and bodies the tests build.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    public const int PeepLayer = 8, PropLayer = 10;

    private readonly TestWorld world = new();

    public Host Host => world.Host;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.RunFrame(Step);
    }

    /// <summary>A box; <paramref name="configure"/> adds components while the object is still inactive, so their fields are set before their creation.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, SceneObject? parent = null, Action<SceneObject>? configure = null)
    {
        SceneObject o = Host.CreateObject(name, parent);
        o.SetActive(false);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        configure?.Invoke(o);
        o.SetActive(true);
        return box;
    }

    public static RigidBody Dynamic(Collider collider, float mass = 1f)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static RigidBody Kinematic(Collider collider)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>Walks <paramref name="mover"/> along z from its place to <paramref name="toZ"/>, <paramref name="perStep"/> a frame.</summary>
    public void Walk(Transform mover, float toZ, float perStep = 0.1f)
    {
        while (mover.Position.Z < toZ)
        {
            mover.Position += new Vector3(0, 0, perStep);
            Frames();
        }
    }

    public void Dispose() => world.Dispose();
}
