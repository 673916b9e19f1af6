/*
 * Builds small physics scenes for the tests and records the callbacks they cause. A test creates
 * colliders through the fixture, attaches a PhysicsRecorder where it wants to listen, moves
 * transforms, then calls Frames to step the host and counts what was recorded. Host and Physics
 * both come from one TestWorld, which lives as long as the fixture, so disposing the fixture ends
 * the scene.
 */
using System.Numerics;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.Tests.Physics;

/// <summary>A headless host stepping physics once per frame, with helpers that build colliders and bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Seconds handed to RunFrame for one frame. A speed becomes a move per frame by multiplying
    /// with it: 25 units a second is 25 * 0.02 = 0.5 units a frame.
    /// </summary>
    public const float Step = 0.02f;

    private readonly TestWorld test = new();

    public Host Host => test.Host;
    public PhysicsWorld Physics => test.Host.Physics;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.RunFrame(Step);
    }

    /// <summary>
    /// Adds no body, so the box stays static until a RigidBody joins its object, for example
    /// through Dynamic. Size is the full extent: a unit box at x = 3 reaches from 2.5 to 3.5.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        SceneObject o = Host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        SceneObject o = Host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>A peep-like capsule: radius 0.2, height 1, its origin at the feet.</summary>
    public CapsuleCollider Peep(string name, Vector3 position, bool kinematic = true, int layer = 0)
    {
        SceneObject o = Host.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1f;
        // Half the height, so the capsule spans y 0 to 1 above the object's position and a peep at
        // y = 0 stands on a floor whose top is 0.
        capsule.Center = new Vector3(0, 0.5f, 0);
        // With kinematic false no body is added at all, which leaves a static capsule.
        if (kinematic) o.AddComponent<RigidBody>().IsKinematic = true;
        return capsule;
    }

    public static RigidBody Dynamic(Collider collider, float mass = 1f)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Each call adds another recorder, so two calls on one collider give two independent listeners
    /// on the same object.
    /// </summary>
    public static PhysicsRecorder Record(Collider collider) => collider.SceneObject.AddComponent<PhysicsRecorder>();

    public void Dispose() => test.Dispose();
}

/// <summary>Writes down every physics callback its object gets, as "kind phase other".</summary>
internal sealed class PhysicsRecorder : SceneComponent, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>Runs after each callback is written down, for tests that act inside callbacks.</summary>
    public Action<PhysicsRecorder, string, Collider>? Then;

    /// <summary>
    /// Matches the start and the end of the text separately. The joining spaces make both matches
    /// stop at a word boundary, but a name made of several words also matches by its last words:
    /// "peep" counts "quiet peep" too.
    /// </summary>
    public int Count(string kindAndPhase, string? other = null)
    {
        int n = 0;
        foreach (string e in Events)
            if (e.StartsWith(kindAndPhase + " ", StringComparison.Ordinal) && (other is null || e.EndsWith(" " + other, StringComparison.Ordinal))) n++;
        return n;
    }

    public void OnTriggerEnter(Collider other) => Add("trigger enter", other);
    public void OnTriggerStay(Collider other) => Add("trigger stay", other);
    public void OnTriggerExit(Collider other) => Add("trigger exit", other);

    /// <summary>
    /// The collision is stored before Add runs, so a Then callback already finds it in Collisions.
    /// </summary>
    public void OnCollisionEnter(Collision collision) { Collisions.Add(collision); Add("collision enter", collision.Collider); }
    public void OnCollisionStay(Collision collision) { Collisions.Add(collision); Add("collision stay", collision.Collider); }
    public void OnCollisionExit(Collision collision) { Collisions.Add(collision); Add("collision exit", collision.Collider); }

    private void Add(string what, Collider other)
    {
        // Written before Then is invoked, so the event stays on record even when Then throws.
        Events.Add(what + " " + other.Name);
        Then?.Invoke(this, what, other);
    }
}
