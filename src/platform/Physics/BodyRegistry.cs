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
/// after it the simulated poses are written back (BodyRegistry.Sync.cs). This file keeps the queue
/// and the entries: which engine body and shape each collider and rigid body has.
/// </summary>
internal sealed partial class BodyRegistry
{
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
    private readonly List<Collider> leftOut = new();
    private readonly LayerCollisionMatrix layers;
    private readonly OutOfTreeShapes outOfTree;
    // The solid shapes of dynamic bodies as of the last placing, and the kinematic shapes brought back
    // to the engine's tree for being near one of them.
    private readonly List<ColliderShape> dynamicSolids = new();
    private readonly List<ColliderShape> nearDynamic = new();
    private readonly List<Jitter2.Collision.IDynamicTreeProxy> nearScratch = new();
    /// <summary>The sweep speed of each of <see cref="dynamicSolids"/> this step (0 asleep).</summary>
    private float[] dynamicSpeeds = new float[16];
    /// <summary>The fastest sweep of a kinematic shape this step, and the step, for the reach near dynamic bodies.</summary>
    private float kinematicSpeed, stepForReach = 0.02f;
    /// <summary>How much nearer than two steps of motion a kinematic shape comes back to the engine's tree.</summary>
    private const float NearMargin = 0.5f;
    private int nextSequence;
    // One listener for every object with registered colliders (once per collider), so registering makes no closure.
    private readonly Action<SceneObject> layerChanged;

    public BodyRegistry(World world, Host host, ContactTracker contacts, LayerCollisionMatrix layers)
    {
        this.world = world;
        this.host = host;
        this.contacts = contacts;
        this.layers = layers;
        outOfTree = new OutOfTreeShapes(world);
        layerChanged = QueueCollidersOn;
    }

    /// <summary>The shapes kept out of the engine's tree, which the host's own passes and queries look at besides it.</summary>
    public OutOfTreeShapes OutOfTree => outOfTree;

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
        c.SceneObject.LayerChanged += layerChanged;
        Queue(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.SceneObject.LayerChanged -= layerChanged;
        Queue(c);
    }

    private void QueueCollidersOn(SceneObject o)
    {
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { registered: true } c) Queue(c);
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
                    QueueCollidersBelow(rb.SceneObject);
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
        if (outOfTree.Dirty) PlaceShapes();
    }

    /// <summary>The colliders on a new body's object and below it now belong to it, unless another body sits between: they find their home again.</summary>
    private void QueueCollidersBelow(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { registered: true, destroyed: false } c) Queue(c);
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) QueueCollidersBelow(t.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Keeps out of the engine's tree the solid shapes of awake kinematic bodies, except those near a
    /// dynamic body's solid shape on a layer theirs meets (see <see cref="PlaceNearDynamic"/>); the rest
    /// go back in. A crate lying on the track thus brings back only the peeps around it, not the crowd.
    /// </summary>
    private void PlaceShapes()
    {
        outOfTree.Dirty = false;
        dynamicSolids.Clear();
        for (int i = 0; i < moving.Count; i++)
        {
            BodyEntry e = moving[i];
            if (!e.IsDynamic) continue;
            foreach (ColliderShape s in e.Shapes)
                if (!s.IsTrigger) dynamicSolids.Add(s);
        }
        for (int i = 0; i < moving.Count; i++)
        {
            BodyEntry e = moving[i];
            bool quiet = IsQuiet(e);
            // A quiet body whose shapes are all still in the tree is parked on the way out; one whose shapes
            // are out already stays awake (parking it would put them back into the tree first).
            if (quiet && !e.Parked && e.OutOfTreeShapes == 0 && CanPark(e))
            {
                outOfTree.Park(e);
                continue;
            }
            foreach (ColliderShape s in e.Shapes)
            {
                // Shapes near a dynamic body stay in the tree (taken out and back, the engine would lose a
                // step of their contacts); the next step's placing judges them again.
                if (quiet && !s.IsTrigger)
                {
                    if (!s.NearDynamic) outOfTree.TakeOut(s);
                }
                else
                {
                    s.NearDynamic = false;
                    outOfTree.PutBack(s);
                }
            }
        }
        nearDynamic.RemoveAll(s => !s.NearDynamic);
    }

    private static bool IsQuiet(BodyEntry e) => !e.IsStatic && !e.IsDynamic && !e.FlewOff && !e.SleepAsked && (e.Body.IsActive || e.Parked);

    /// <summary>
    /// Whether a quiet body may be parked (see OutOfTreeShapes): moved by its transform, not by a velocity the
    /// game gave it; solid shapes only, none near a dynamic body (a trigger's proxy would stay behind in the
    /// tree); awake, and alone in its island, so its sleep takes no other body with it.
    /// </summary>
    private static bool CanPark(BodyEntry e)
    {
        if (e.Parked || e.VelocityDriven || !e.Body.IsActive) return false;
        List<ColliderShape> shapes = e.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].IsTrigger || shapes[i].NearDynamic) return false;
        JBody body = e.Body;
        return body.Contacts.Count == 0 && body.Constraints.Count == 0;
    }

    /// <summary>
    /// Every step while dynamic bodies exist: the kept-out kinematic shapes that come within reach of a
    /// dynamic solid shape on a meeting layer go back to the engine's tree, and those now well beyond
    /// reach leave it. The reach of a pair covers two steps of both bodies' motion and a margin, so the
    /// engine has the pair in its cache before they can touch, as it would with every shape in its tree.
    /// Each pair's reach is of its own two speeds: a crate asleep by the track brings back only the peeps
    /// about to run into it, however fast some other peep moves.
    /// </summary>
    private void PlaceNearDynamic()
    {
        if (dynamicSolids.Count == 0 && nearDynamic.Count == 0) return;
        dynamicSolids.RemoveAll(d => d.Removed);
        if (dynamicSolids.Count == 0)
        {
            if (nearDynamic.Count > 0) TakeOutNearDynamic(all: true);
            return;
        }
        if (dynamicSpeeds.Length < dynamicSolids.Count) dynamicSpeeds = new float[Math.Max(dynamicSolids.Count, 2 * dynamicSpeeds.Length)];
        for (int i = 0; i < dynamicSolids.Count; i++)
        {
            ColliderShape d = dynamicSolids[i];
            dynamicSpeeds[i] = d.Entry.Body.IsActive ? SweepSpeed(d) : 0f;
        }
        TakeOutNearDynamic(all: false);
        if (outOfTree.Count == 0) return;
        // All the zones' finds first: putting a shape back changes the list the grid indexes.
        int first = nearDynamic.Count;
        for (int i = 0; i < dynamicSolids.Count; i++)
        {
            ColliderShape d = dynamicSolids[i];
            if (d.Removed) continue;
            uint meets = layers.Row(d.Layer);
            float speed = dynamicSpeeds[i];
            JBoundingBox zone = d.WorldBoundingBox;
            nearScratch.Clear();
            // The fastest kinematic shape bounds the search; each find is held to its own speed.
            outOfTree.Query(nearScratch, Grown(zone, Reach(speed, kinematicSpeed)));
            for (int k = 0; k < nearScratch.Count; k++)
            {
                var s = (ColliderShape)nearScratch[k];
                if ((meets & (1u << s.Layer)) == 0 || s.NearDynamic) continue;
                if (!Overlaps(s.WorldBoundingBox, Grown(zone, Reach(speed, KinematicSweep(s))))) continue;
                s.NearDynamic = true;
                nearDynamic.Add(s);
            }
        }
        for (int i = first; i < nearDynamic.Count; i++) outOfTree.PutBack(nearDynamic[i]);
    }

    /// <summary>How near a dynamic and a kinematic shape sweeping at these speeds must be for the engine to need their pair.</summary>
    private float Reach(float dynamicSpeed, float kinematicSweep) => NearMargin + 2f * stepForReach * (dynamicSpeed + kinematicSweep);

    /// <summary>A kinematic shape's sweep this step: a parked body's from the host's move, any other's from its body's velocities.</summary>
    private static float KinematicSweep(ColliderShape s) => s.Entry.Parked ? s.Sweep : SweepSpeed(s);

    /// <summary>Takes out again the shapes brought back near dynamic bodies, all or those beyond twice the reach of every one they meet.</summary>
    private void TakeOutNearDynamic(bool all)
    {
        int w = 0;
        for (int i = 0; i < nearDynamic.Count; i++)
        {
            ColliderShape s = nearDynamic[i];
            if (!s.NearDynamic || s.Removed || s.OutOfTree) { s.NearDynamic = false; continue; }
            if (!all && WithinTwiceReach(s)) { nearDynamic[w++] = s; continue; }
            s.NearDynamic = false;
            if (!IsQuiet(s.Entry)) continue;
            if (s.Entry.OutOfTreeShapes == 0 && CanPark(s.Entry)) outOfTree.Park(s.Entry);
            else outOfTree.TakeOut(s);
        }
        nearDynamic.RemoveRange(w, nearDynamic.Count - w);
    }

    private bool WithinTwiceReach(ColliderShape s)
    {
        JBoundingBox box = s.WorldBoundingBox;
        float own = SweepSpeed(s);
        for (int i = 0; i < dynamicSolids.Count; i++)
        {
            ColliderShape d = dynamicSolids[i];
            if (d.Removed || !layers.Collides(s.Layer, d.Layer)) continue;
            if (Overlaps(box, Grown(d.WorldBoundingBox, 2f * Reach(dynamicSpeeds[i], own)))) return true;
        }
        return false;
    }

    /// <summary>How fast the shape's box can sweep: its body's speed plus its spin times the box's half diagonal.</summary>
    private static float SweepSpeed(ColliderShape s)
    {
        JBody b = s.Entry.Body;
        JBoundingBox box = s.WorldBoundingBox;
        float spin = b.AngularVelocity.Length();
        return b.Velocity.Length() + (spin > 0f ? spin * 0.5f * (box.Max - box.Min).Length() + spin * (box.Center - b.Position).Length() : 0f);
    }

    private static JBoundingBox Grown(in JBoundingBox b, float by) => new(b.Min - new JVector(by), b.Max + new JVector(by));

    private static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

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
        entry.ShapesChanged();
        c.shape = shape;
        byShapeId[shape.ShapeId] = shape;
        if (shape.IsTrigger) triggers.Add(shape);
        // A new kinematic shape leaves the engine's tree at once, while the tree is small: a crowd spawned
        // in one frame would otherwise grow the tree by thousands of proxies and then empty it again.
        // The placing after this batch brings it back if it is near a dynamic body.
        // The placing is not made again for a new shape: a quiet kinematic one is out now, any other stays
        // in, and a dynamic one joins the solids that bring kinematic shapes back near them.
        // A new body of a crowd is parked at once (while its one shape is in the tree, as its sleep needs);
        // a parked body's new solid shape joins it out of the tree, a trigger wakes it.
        if (IsQuiet(entry) && !shape.IsTrigger)
        {
            if (!entry.Parked && entry.OutOfTreeShapes == 0 && CanPark(entry)) outOfTree.Park(entry);
            else outOfTree.TakeOut(shape);
        }
        else if (entry.Parked) outOfTree.Wake(entry);
        else if (entry.IsDynamic && !shape.IsTrigger) dynamicSolids.Add(shape);
        contacts.ShapeAdded(shape);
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
        contacts.ShapeRemoved(s);
        e.Shapes.Remove(s);
        e.ShapesChanged();
        if (e.IsStatic)
        {
            DestroyEntry(e);
            return;
        }
        contacts.ForgetShape(e.Body, s);
        outOfTree.PutBackToRemove(s);   // the lists of the placing drop removed shapes as they come to them
        e.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        UpdateMass(e);
    }

    private void ChangeLayer(ColliderShape s)
    {
        s.Layer = s.Collider.SceneObject.Layer;
        outOfTree.PutBack(s);
        outOfTree.Dirty = true;
        world.DynamicTree.Update(s);   // the tree caches its verdict on each pair until the proxy is updated
        WakeAndForgetContacts(s.Entry);
    }

    /// <summary>After a filter change: existing engine contacts would otherwise keep holding bodies up; they now end normally.</summary>
    public void RefilterAll()
    {
        foreach (BodyEntry e in statics) WakeAndForgetContacts(e);
        foreach (BodyEntry e in moving) WakeAndForgetContacts(e);
    }

    private void WakeAndForgetContacts(BodyEntry e)
    {
        outOfTree.Dirty = true;
        if (!e.IsStatic) e.SetActivation(true);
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
        var entry = new BodyEntry(body, rb, rb.Transform) { OutOfTree = outOfTree };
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
        outOfTree.PutBackToRemove(e);   // the engine takes every proxy of the body out of its tree
        foreach (ColliderShape s in e.Shapes)
        {
            s.Removed = true;
            if (s.Collider.shape == s) s.Collider.shape = null;
            byShapeId.Remove(s.ShapeId);
            if (s.IsTrigger) triggers.Remove(s);
            contacts.ShapeRemoved(s);
        }
        e.Shapes.Clear();
        e.ShapesChanged();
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
            outOfTree.PutBack(e);
            // A new body has no shapes yet: they are placed as they are added.
            if (e.Shapes.Count > 0) outOfTree.Dirty = true;
            e.Body.MotionType = type;
            e.DrivenToTarget = e.VelocityDriven = false;
            e.IsDynamic = type == MotionType.Dynamic;
            // Whether a pair enters the engine depends on a dynamic body: the tree must judge this body's pairs again.
            foreach (ColliderShape s in e.Shapes)
            {
                s.OnDynamicBody = e.IsDynamic;
                world.DynamicTree.Update(s);
                contacts.ShapeChanged(s);   // only non-dynamic shapes listen for kinematic contacts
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

    // The solver gives static and kinematic bodies infinite mass whatever is stored: a kinematic body gets
    // its mass when it turns dynamic (a settings change), so a spawned crowd computes no inertia it never uses.
    private static void UpdateMass(BodyEntry e)
    {
        if (!e.IsDynamic) return;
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
}
