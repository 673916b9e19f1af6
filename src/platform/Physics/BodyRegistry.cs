using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallowind.Platform.Physics;

/// <summary>
/// Keeps the engine's bodies in step with the colliders and rigid bodies of the scene. Components
/// only queue what they ask for (they may ask from inside the engine's step or a callback); the queue
/// is applied between steps and before queries. Before every step the game's moves are carried over
/// (static colliders jump, dynamic bodies are placed, kinematic bodies are driven there by velocity);
/// after it the simulated poses are written back.
/// </summary>
internal sealed class BodyRegistry
{
    /// <summary>A body farther than this from the origin has flown off: it is put to sleep and warned about once.</summary>
    public const float FlyOffDistance = 10_000f;

    // Kinematic bodies stay awake so their cached pairs are never pruned while they stand still.
    private static readonly TimeSpan KinematicDeactivationTime = TimeSpan.FromDays(3650);
    private static readonly TimeSpan DynamicDeactivationTime = TimeSpan.FromSeconds(1);

    private readonly World world;
    private readonly Host host;
    private readonly ContactTracker contacts;
    // Static colliders' bodies and rigid bodies, apart: queries bring only the static ones up to date.
    private readonly List<BodyEntry> statics = new();
    private readonly List<BodyEntry> moving = new();
    private readonly List<Collider> queuedColliders = new();
    private readonly List<RigidBody> queuedBodies = new();
    private readonly List<BodyEntry> leaving = new();
    private readonly List<ColliderShape> triggers = new();
    private readonly Dictionary<ulong, ColliderShape> byShapeId = new();
    private readonly List<Collider> scratch = new();
    private readonly List<Collider> leftOut = new();
    private int nextSequence;

    public BodyRegistry(World world, Host host, ContactTracker contacts)
    {
        this.world = world;
        this.host = host;
        this.contacts = contacts;
    }

    public IReadOnlyList<ColliderShape> Triggers => triggers;
    public IReadOnlyList<BodyEntry> Statics => statics;
    public IReadOnlyList<BodyEntry> Moving => moving;

    public int BodyCount => statics.Count + moving.Count;

    public bool HasPending => queuedColliders.Count > 0 || queuedBodies.Count > 0;

    public bool TryGetShape(ulong shapeId, out ColliderShape shape) => byShapeId.TryGetValue(shapeId, out shape!);

    // ----- requests from components -----

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.layerListener ??= _ => Queue(c);
        c.SceneObject.LayerChanged += c.layerListener;
        Queue(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.SceneObject.LayerChanged -= c.layerListener;
        Queue(c);
    }

    public void MarkShapeChanged(Collider c)
    {
        c.shapeDirty = true;
        Queue(c);
    }

    public void Register(RigidBody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        Queue(rb);
    }

    public void Unregister(RigidBody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        Queue(rb);
    }

    private void Queue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        queuedColliders.Add(c);
    }

    private void Queue(RigidBody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        queuedBodies.Add(rb);
    }

    // ----- applying the queue (between steps only) -----

    public void ApplyPending()
    {
        while (HasPending)
        {
            for (int i = 0; i < queuedBodies.Count; i++)
            {
                RigidBody rb = queuedBodies[i];
                rb.queued = false;
                if (rb.registered && rb.entry is null)
                {
                    CreateBodyEntry(rb);
                    // Colliders below it now belong to it, unless another body sits between.
                    scratch.Clear();
                    rb.SceneObject.GetComponentsInChildren(false, scratch);
                    foreach (Collider c in scratch) if (c.registered) Queue(c);
                }
                else if (!rb.registered && rb.entry is { } entry)
                {
                    rb.entry = null;
                    foreach (ColliderShape s in entry.Shapes) Queue(s.Collider);
                    leaving.Add(entry);
                }
            }
            queuedBodies.Clear();

            for (int i = 0; i < queuedColliders.Count; i++) Rehome(queuedColliders[i]);
            queuedColliders.Clear();

            foreach (BodyEntry e in leaving) DestroyEntry(e);
            leaving.Clear();
        }
    }

    /// <summary>Puts the collider's shape where it belongs now: on its nearest rigid body, on a static body of its own, or nowhere.</summary>
    private void Rehome(Collider c)
    {
        c.queued = false;
        ColliderShape? old = c.shape;
        if (!c.registered || c.destroyed)
        {
            if (old is not null) RemoveShape(old);
            return;
        }
        BodyEntry? owner = FindOwner(c);
        bool sameHome = old is not null && !old.Entry.Removed && (owner is null ? old.Entry.IsStatic : old.Entry == owner);
        if (sameHome && !c.shapeDirty)
        {
            if (old!.Layer != c.SceneObject.Layer) ChangeLayer(old);
            return;
        }
        if (old is not null) RemoveShape(old);
        c.shapeDirty = false;
        if (!c.FitsTheWorld(c.Transform.LossyScale))
        {
            LeaveOut(c);
            return;
        }
        c.leftOut = false;
        AddShape(c, owner ?? CreateStaticEntry(c));
    }

    /// <summary>A volume the engine cannot simulate (scaled flat, say) stays out until its scale fits again; it is warned about once.</summary>
    private void LeaveOut(Collider c)
    {
        if (c.leftOut) return;
        c.leftOut = true;
        leftOut.Add(c);
        var check = new SettingsCheck();
        c.CheckWorldExtent(check, c.Transform.LossyScale);
        host.Log.Warning($"'{c.DisplayName}' is left out of the physics until its scale fits again: {string.Join("; ", check.Faults)}", c);
    }

    /// <summary>Brings back the left-out colliders whose scale fits again, and forgets those no longer in the world.</summary>
    private void RetryLeftOut()
    {
        for (int i = leftOut.Count - 1; i >= 0; i--)
        {
            Collider c = leftOut[i];
            if (c.registered && !c.destroyed && !c.FitsTheWorld(c.Transform.LossyScale)) continue;
            leftOut.RemoveAt(i);
            c.leftOut = false;
            if (c.registered && !c.destroyed) MarkShapeChanged(c);
        }
    }

    private static BodyEntry? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            List<SceneComponent> components = t.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { registered: true, entry: { } entry }) return entry;
        }
        return null;
    }

    private void AddShape(Collider c, BodyEntry entry)
    {
        Transform ct = c.Transform;
        Vector3 scale = ct.LossyScale;
        (JVector translation, JMatrix turn) = Placement(c, entry);
        var shape = new ColliderShape(c, entry, nextSequence++, c.CreateShape(scale), translation, turn)
        {
            BuiltScale = scale,
            BuiltVersion = ct.Version,
            BuiltParent = ct.Parent,
            OnDynamicBody = entry.IsDynamic,
        };
        entry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        entry.Shapes.Add(shape);
        c.shape = shape;
        byShapeId[shape.ShapeId] = shape;
        if (shape.IsTrigger) triggers.Add(shape);
        contacts.ListenersChanged();
        UpdateMass(entry);
    }

    /// <summary>The collider's volume in its body's frame: the centre offset and the turn from the engine shape's axes.</summary>
    private static (JVector, JMatrix) Placement(Collider c, BodyEntry entry)
    {
        Transform ct = c.Transform;
        Transform bt = entry.Transform;
        Vector3 translation;
        Quaternion rotation;
        if (ct == bt)
        {
            translation = c.center * ct.LossyScale;
            rotation = Quaternion.Identity;
        }
        else
        {
            Quaternion inverse = Quaternion.Inverse(bt.Rotation);
            translation = Vector3.Transform(ct.TransformPoint(c.center) - bt.Position, inverse);
            rotation = Quaternion.Normalize(inverse * ct.Rotation);
        }
        JMatrix turn = c.AxisTurn;
        JMatrix m = JMatrix.Multiply(JMatrix.CreateFromQuaternion(rotation.ToJitter()), turn);
        return (translation.ToJitter(), m);
    }

    private void RemoveShape(ColliderShape s)
    {
        s.Removed = true;
        if (s.Collider.shape == s) s.Collider.shape = null;
        BodyEntry e = s.Entry;
        byShapeId.Remove(s.ShapeId);
        if (s.IsTrigger) triggers.Remove(s);
        contacts.ListenersChanged();
        e.Shapes.Remove(s);
        if (e.IsStatic)
        {
            DestroyEntry(e);
            return;
        }
        contacts.ForgetShape(e.Body, s);
        e.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        UpdateMass(e);
    }

    private void ChangeLayer(ColliderShape s)
    {
        s.Layer = s.Collider.SceneObject.Layer;
        world.DynamicTree.Update(s);   // the tree caches its verdict on each pair until the proxy is updated
        WakeAndForgetContacts(s.Entry);
    }

    /// <summary>After a filter change: existing engine contacts would otherwise keep holding bodies up; they now end normally.</summary>
    public void RefilterAll()
    {
        foreach (BodyEntry e in statics) WakeAndForgetContacts(e);
        foreach (BodyEntry e in moving) WakeAndForgetContacts(e);
    }

    private static void WakeAndForgetContacts(BodyEntry e)
    {
        if (!e.IsStatic) e.Body.SetActivationState(true);
        e.Body.ClearContactCache();
    }

    private BodyEntry CreateStaticEntry(Collider c)
    {
        JBody body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var entry = new BodyEntry(body, null, c.Transform);
        body.Tag = entry;
        PlaceAt(entry);
        Add(entry);
        return entry;
    }

    private void CreateBodyEntry(RigidBody rb)
    {
        JBody body = world.CreateRigidBody();
        var entry = new BodyEntry(body, rb, rb.Transform);
        body.Tag = entry;
        body.BeginCollide += contacts.OnBeginCollide;
        body.EndCollide += contacts.OnEndCollide;
        rb.entry = entry;
        ApplySettings(entry);
        PlaceAt(entry);
        if (rb.pendingVelocity != Vector3.Zero) entry.SetVelocity(rb.pendingVelocity);
        if (rb.pendingAngularVelocity != Vector3.Zero) entry.SetAngularVelocity(rb.pendingAngularVelocity);
        rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        Add(entry);
    }

    private void Add(BodyEntry entry)
    {
        List<BodyEntry> list = entry.IsStatic ? statics : moving;
        entry.Index = list.Count;
        list.Add(entry);
    }

    private void DestroyEntry(BodyEntry e)
    {
        if (e.Removed) return;
        e.Removed = true;
        foreach (ColliderShape s in e.Shapes)
        {
            s.Removed = true;
            if (s.Collider.shape == s) s.Collider.shape = null;
            byShapeId.Remove(s.ShapeId);
            if (s.IsTrigger) triggers.Remove(s);
        }
        e.Shapes.Clear();
        contacts.ListenersChanged();
        contacts.ForgetBody(e.Body);
        world.Remove(e.Body);
        // Swap-remove: the order of entries carries no meaning.
        List<BodyEntry> list = e.IsStatic ? statics : moving;
        int last = list.Count - 1;
        BodyEntry moved = list[last];
        list[e.Index] = moved;
        moved.Index = e.Index;
        list.RemoveAt(last);
    }

    private void ApplySettings(BodyEntry e)
    {
        RigidBody rb = e.Component!;
        rb.settingsChanged = false;
        MotionType type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (e.Body.MotionType != type)
        {
            // The engine drops contacts that no longer apply without telling; they restart under the new type.
            contacts.ForgetBody(e.Body);
            e.Body.ClearContactCache();
            e.Body.MotionType = type;
            e.DrivenToTarget = e.VelocityDriven = false;
            e.IsDynamic = type == MotionType.Dynamic;
            contacts.ListenersChanged();
            // Whether a pair enters the engine depends on a dynamic body: the tree must judge this body's pairs again.
            foreach (ColliderShape s in e.Shapes)
            {
                s.OnDynamicBody = e.IsDynamic;
                world.DynamicTree.Update(s);
            }
        }
        e.IsDynamic = type == MotionType.Dynamic;
        e.Body.AffectedByGravity = rb.useGravity;
        e.Body.DeactivationTime = e.IsDynamic ? DynamicDeactivationTime : KinematicDeactivationTime;
        float dt = host.Time.FixedStep;
        e.Body.Damping = (DampingPerStep(rb.drag, dt), DampingPerStep(rb.angularDrag, dt));
        e.DampingStep = dt;
        UpdateMass(e);
    }

    /// <summary>Drag d per second shrinks the velocity by 1/(1 + d·dt) each step; the engine takes the fraction lost.</summary>
    private static float DampingPerStep(float drag, float dt) => drag * dt / (1f + drag * dt);

    private static void UpdateMass(BodyEntry e)
    {
        if (e.IsStatic) return;
        float mass = e.Component!.mass;
        if (e.Shapes.Count > 0) e.Body.SetMassInertia(mass);
        else e.Body.SetMassInertia(JSymmetricMatrix.Identity, mass, false);   // a body without colliders: a point-like mass
    }

    private static void PlaceAt(BodyEntry e)
    {
        Transform t = e.Transform;
        e.Body.Position = t.Position.ToJitter();
        e.Body.Orientation = t.Rotation.ToJitter();
        e.DrivenRotation = t.Rotation;
        e.SyncedVersion = t.Version;
    }

    // ----- before and after each step -----

    /// <summary>Places static colliders whose transforms the game moved; queries call it, so they see such moves at once.</summary>
    public void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            BodyEntry e = statics[i];
            if (e.Transform.Version == e.SyncedVersion) continue;
            PlaceAt(e);
            CheckShapes(e);
        }
        if (leftOut.Count > 0) RetryLeftOut();
        ApplyPending();
    }

    /// <summary>Carries the game's moves and pending forces over to the engine, for a step of <paramref name="dt"/>.</summary>
    public void BeforeStep(float dt)
    {
        SyncStatics();
        for (int i = 0; i < moving.Count; i++)
        {
            BodyEntry e = moving[i];
            Transform t = e.Transform;
            int version = t.Version;
            bool moved = version != e.SyncedVersion;
            RigidBody rb = e.Component!;
            if (rb.settingsChanged || e.DampingStep != dt) ApplySettings(e);
            if (e.IsDynamic)
            {
                if (moved) { PlaceAt(e); e.FlewOff = false; CheckShapes(e); }
                if (rb.pendingForce != Vector3.Zero) e.Body.ApplyImpulse((rb.pendingForce * dt).ToJitter());
                if (rb.pendingTorque != Vector3.Zero) e.ApplyTorque(rb.pendingTorque, dt);
            }
            else
            {
                if (moved)
                {
                    DriveTo(e, t, dt);
                    e.SyncedVersion = version;
                    e.FlewOff = false;
                    CheckShapes(e);
                }
                else if (e.DrivenToTarget)
                {
                    e.Body.Velocity = JVector.Zero;
                    e.Body.AngularVelocity = JVector.Zero;
                    e.DrivenToTarget = e.Spinning = false;
                }
            }
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            CheckChildShapes(e);
        }
        ApplyPending();
    }

    /// <summary>Sets the velocities that bring a kinematic body to its transform's pose in one step; it pushes what it meets on the way.</summary>
    private static void DriveTo(BodyEntry e, Transform t, float dt)
    {
        float inverse = 1f / dt;
        e.Body.Velocity = (t.Position.ToJitter() - e.Body.Position) * inverse;
        e.DrivenToTarget = true;
        e.VelocityDriven = false;
        Quaternion target = t.Rotation;
        if (target == e.DrivenRotation && !e.Spinning) return;   // most moves do not turn the body
        e.DrivenRotation = target;
        Quaternion current = e.Body.Orientation.ToNumerics();
        Quaternion delta = Quaternion.Normalize(target * Quaternion.Inverse(current));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        Vector3 spin = Vector3.Zero;
        if (angle > 1e-6f)
        {
            Vector3 axis = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z));
            spin = axis * (angle * inverse);
        }
        e.Body.AngularVelocity = spin.ToJitter();
        e.Spinning = spin != Vector3.Zero;
    }

    /// <summary>
    /// After a move of the body's own transform: a changed scale rebuilds the shape; a new parent, or
    /// any move of a static collider below other objects, may have brought a rigid body above it.
    /// </summary>
    private void CheckShapes(BodyEntry e)
    {
        foreach (ColliderShape s in e.Shapes)
        {
            Transform ct = s.Collider.Transform;
            if (ct.LossyScale != s.BuiltScale)
            {
                MarkShapeChanged(s.Collider);
            }
            else if (ct.Parent != s.BuiltParent || (e.IsStatic && ct.Parent is not null))
            {
                s.BuiltParent = ct.Parent;
                Queue(s.Collider);
            }
        }
    }

    /// <summary>Colliders on objects below their body's: a change of their pose under the body rebuilds the shape.</summary>
    private void CheckChildShapes(BodyEntry e)
    {
        foreach (ColliderShape s in e.Shapes)
        {
            Transform ct = s.Collider.Transform;
            if (ct == e.Transform) continue;
            int version = ct.Version;
            if (version == s.BuiltVersion) continue;
            s.BuiltVersion = version;
            (JVector translation, JMatrix turn) = Placement(s.Collider, e);
            bool samePlace = (translation - s.Translation).LengthSquared() < 1e-10f && SameMatrix(turn, s.Transformation);
            if (!samePlace || ct.LossyScale != s.BuiltScale || ct.Parent != s.BuiltParent || FindOwner(s.Collider) != e)
                MarkShapeChanged(s.Collider);
        }
    }

    private static bool SameMatrix(in JMatrix a, in JMatrix b)
    {
        for (int i = 0; i < 3; i++)
            if ((a.GetColumn(i) - b.GetColumn(i)).LengthSquared() > 1e-10f) return false;
        return true;
    }

    /// <summary>Writes the simulated poses back to the transforms of dynamic bodies and of kinematic bodies moved by velocity.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            BodyEntry e = moving[i];
            if (e.FlewOff) continue;
            if (!e.IsDynamic && !e.VelocityDriven) continue;
            JBody body = e.Body;
            if (!body.IsActive) continue;
            JVector p = body.Position;
            if (!(p.LengthSquared() <= FlyOffDistance * FlyOffDistance))
            {
                FlyOff(e);
                continue;
            }
            e.Transform.SetPositionAndRotation(p.ToNumerics(), body.Orientation.ToNumerics());
            e.SyncedVersion = e.Transform.Version;
        }
    }

    private void FlyOff(BodyEntry e)
    {
        e.FlewOff = true;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.Body.SetActivationState(false);
        if (e.WarnedFlyOff) return;
        e.WarnedFlyOff = true;
        host.Log.Warning($"'{e.Transform.DisplayName}' flew more than {FlyOffDistance} units from the origin; its body was put to sleep.", e.Component);
    }
}
