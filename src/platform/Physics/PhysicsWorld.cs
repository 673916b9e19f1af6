using System.Numerics;
using Jitter2;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The host's physics world, on the Jitter2 engine. The frame steps it at the fixed step; each step
/// carries the game's moves over to the engine, runs the engine, writes the simulated poses back and
/// then delivers trigger and contact callbacks. Queries see at once the colliders added, removed or
/// changed since the last step and the static colliders moved since; rigid bodies are where the
/// last step left them.
///
/// Colliders leave the world when their object is destroyed (at the end of the frame), deactivated or
/// disabled; they leave without exit callbacks, on the other side too.
///
/// The fixed step and thin triggers: at the host's default step of 0.02 s a peep running at 25 units
/// per second moves 0.5 units a step, so a trigger at least 0.5 deep overlaps a body of any width in
/// at least one step and is never skipped. A longer step needs deeper triggers.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly Host host;
    private readonly PairFilter filter;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> treeFilter;
    private readonly BodyRegistry bodies;
    private readonly ContactTracker contacts;
    private readonly PhysicsQueries queries;
    private bool layersChanged;
    private bool stepping;

    internal PhysicsWorld(Host host)
    {
        this.host = host;
        world = new World
        {
            // The default solver gives different results from run to run; the game must replay exactly.
            SolveMode = SolveMode.Deterministic,
        };
        Layers = new LayerCollisionMatrix();
        Layers.Changed += () => layersChanged = true;
        contacts = new ContactTracker(world, Layers, host.Log);
        filter = new PairFilter(Layers);
        treeFilter = filter.Admit;
        world.BroadPhaseFilter = filter;
        world.DynamicTree.Filter = treeFilter;
        bodies = new BodyRegistry(world, host, contacts, Layers);
        contacts.Attach(bodies);
        queries = new PhysicsQueries(world, bodies.OutOfTree);
    }

    /// <summary>Which layers meet; every pair by default.</summary>
    public LayerCollisionMatrix Layers { get; }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set
        {
            if (!SettingRules.IsFinite(value)) throw new ArgumentException($"Gravity must be finite, got {value}.", nameof(value));
            world.Gravity = value.ToJitter();
        }
    }

    /// <summary>The engine bodies in the world: one per rigid body and one per static collider.</summary>
    public int BodyCount { get { Sync(); return bodies.BodyCount; } }

    /// <summary>One physics step of <paramref name="step"/> seconds, with its callbacks.</summary>
    internal void Step(float step)
    {
        Sync();
        bodies.BeforeStep(step);
        stepping = true;
        try { EngineThreads.Step(world, step, host.Threads); }
        finally { stepping = false; }
        bodies.AfterStep();
        contacts.threads = host.Threads;
        contacts.AfterStep();
    }

    /// <summary>Applies what components asked for since the last step, and static moves: never while the engine steps.</summary>
    private void Sync()
    {
        if (stepping) throw new InvalidOperationException("The physics world cannot be changed or queried while the engine steps.");
        if (layersChanged)
        {
            layersChanged = false;
            world.DynamicTree.Filter = treeFilter;   // re-assigning rebuilds the cached pairs
            bodies.RefilterAll();
        }
        bodies.SyncStatics();
    }

    internal void Register(Collider collider) => bodies.Register(collider);
    internal void Unregister(Collider collider) => bodies.Unregister(collider);
    internal void Register(RigidBody body) => bodies.Register(body);
    internal void Unregister(RigidBody body) => bodies.Unregister(body);
    internal void MarkShapeChanged(Collider collider) => bodies.MarkShapeChanged(collider);
    internal void CollisionHandlersChanged(SceneObject o) => contacts.HandlersChangedOn(o);

    // ----- queries -----

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray, up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        CheckCast(origin, direction, maxDistance);
        Sync();
        return queries.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>Every collider on the mask along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        CheckCast(origin, direction, maxDistance);
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        return queries.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers, results);
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        CheckCast(origin, direction, maxDistance);
        CheckRadius(radius);
        Sync();
        return queries.SphereCast(origin, radius, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>Every collider the swept sphere touches, nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        CheckCast(origin, direction, maxDistance);
        CheckRadius(radius);
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        return queries.SphereCastAll(origin, radius, direction, maxDistance, layerMask, hitTriggers, results);
    }

    /// <summary>The colliders on the mask that overlap the sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool hitTriggers = false)
    {
        CheckFinite(center, "centre");
        CheckRadius(radius);
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        return queries.OverlapSphere(center, radius, layerMask, hitTriggers, results);
    }

    /// <summary>The colliders on the mask that overlap the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = -1, bool hitTriggers = false)
    {
        CheckFinite(center, "centre");
        if (!SettingRules.IsPositiveOnEveryAxis(halfExtents))
            throw new ArgumentException($"The box's half extents must be positive, got {halfExtents}.", nameof(halfExtents));
        if (!SettingRules.IsRotation(orientation))
            throw new ArgumentException($"The box's orientation must be a finite, non-zero quaternion, got {orientation}.", nameof(orientation));
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        return queries.OverlapBox(center, halfExtents, orientation, layerMask, hitTriggers, results);
    }

    private static void CheckCast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        CheckFinite(origin, "origin");
        CheckFinite(direction, "direction");
        if (direction.LengthSquared() < 1e-12f) throw new ArgumentException("The cast's direction must not be zero.", nameof(direction));
        if (!(maxDistance >= 0f)) throw new ArgumentException($"The cast's maximum distance must be 0 or more, got {maxDistance}.", nameof(maxDistance));
    }

    private static void CheckRadius(float radius)
    {
        if (!SettingRules.IsPositive(radius)) throw new ArgumentException($"The radius must be a positive number, got {radius}.", nameof(radius));
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!SettingRules.IsFinite(v)) throw new ArgumentException($"The {what} must be finite, got {v}.", what);
    }

    public void Dispose() => world.Dispose();
}
