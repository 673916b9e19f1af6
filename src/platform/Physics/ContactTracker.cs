using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tallowind.Platform.Threading;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallowind.Platform.Physics;

/// <summary>
/// Works out, after each step, which pairs of colliders touch or overlap, compares them with the
/// step before, and calls the components with enter, stay and exit.
///
/// Which pairs report:
/// - Triggers: a trigger and any collider (trigger or not) on a layer it meets, when at least one of
///   the two belongs to a rigid body (kinematic counts). Found by querying the tree with each
///   trigger's box and testing the exact shapes, so bodies asleep inside keep reporting stay.
/// - Solid contacts that involve a dynamic body: the engine's own contacts (its arbiters), with the
///   impulse of the whole step and up to four points.
/// - Solid contacts of a kinematic body with a static or kinematic collider, which the engine does not
///   compute: found by querying the tree with the box of each such collider that has a listener
///   (an <see cref="ICollisionHandler"/> on its object or its body's object) and testing the exact
///   shapes, touching within <see cref="ContactOffset"/>; one point and a zero impulse. A pair that
///   nobody listens to would call no one, so it is not looked for.
/// - Static against static never reports.
///
/// A pair whose collider left the world (destroyed, deactivated, disabled or rebuilt) ends without
/// an exit callback. Exits carry no points and a zero impulse. Callbacks go out in the order of the
/// colliders' creation, the same on every run.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>How close a kinematic body and a non-dynamic collider must come to count as touching.</summary>
    public const float ContactOffset = 0.01f;

    [InlineArray(Collision.MaxContacts)]
    private struct PointBuffer
    {
        private Vector3 element;
    }

    /// <summary>One touching or overlapping pair; <see cref="First"/> is the older collider.</summary>
    private struct Pair
    {
        public long Key;
        public ColliderShape First, Second;
        public bool Trigger;
        /// <summary>From First towards Second: the direction Second was pushed.</summary>
        public Vector3 Normal;
        /// <summary>The normal impulse on Second along <see cref="Normal"/> (First got the opposite).</summary>
        public float Impulse;
        public int Count;
        public PointBuffer Points;
    }


    private readonly World world;
    private readonly LayerCollisionMatrix layers;
    private readonly PhysicsCallbacks callbacks;
    private BodyRegistry registry = null!;
    private readonly HashSet<Arbiter> arbiters = new();
    private readonly List<Arbiter> scratchArbiters = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    // The listening non-dynamic colliders, whose kinematic contacts the engine leaves out. Brought up to
    // date shape by shape as colliders, bodies and handlers come, go or change: looking at every body of a
    // crowd for the few that listen would cost more than the rest, each time a peep or a coin appears.
    private readonly List<ColliderShape> listening = new();
    private Pair[] previous = new Pair[64];
    private Pair[] current = new Pair[64];
    // The step's pairs are sorted by their keys alone, then copied over in that order: a pair is large to move.
    private Pair[] gathered = new Pair[64];
    private long[] sortKeys = new long[64];
    private int[] sortOrder = new int[64];
    private int previousCount, currentCount;
    private Pair[] events = new Pair[64];
    private ContactPhase[] phases = new ContactPhase[64];
    private int eventCount;
    private readonly ContactPoint[] pointScratch = new ContactPoint[Collision.MaxContacts];

    public ContactTracker(World world, LayerCollisionMatrix layers, HostLog log)
    {
        this.world = world;
        this.layers = layers;
        callbacks = new PhysicsCallbacks(log);
        OnBeginCollide = arbiter => arbiters.Add(arbiter);
        OnEndCollide = arbiter => arbiters.Remove(arbiter);
    }

    internal void Attach(BodyRegistry bodies) => registry = bodies;

    // Raised on both bodies of a pair during the step, on this thread; the set removes the duplicate.
    public Action<Arbiter> OnBeginCollide { get; }
    public Action<Arbiter> OnEndCollide { get; }

    /// <summary>Before the body leaves the world: the engine drops its contacts without an end event.</summary>
    public void ForgetBody(JBody body)
    {
        foreach (Arbiter a in body.Contacts) arbiters.Remove(a);
    }

    /// <summary>Before a shape leaves its body: forgets the engine's contacts of that shape.</summary>
    public void ForgetShape(JBody body, ColliderShape shape)
    {
        scratchArbiters.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            ArbiterKey key = a.Handle.Data.Key;
            if (key.Key1 == shape.ShapeId || key.Key2 == shape.ShapeId) scratchArbiters.Add(a);
        }
        foreach (Arbiter a in scratchArbiters) arbiters.Remove(a);
    }

    /// <summary>Gathers this step's pairs, compares them with the last step's and calls the components.</summary>
    public void AfterStep()
    {
        currentCount = 0;
        foreach (Arbiter a in arbiters) AddEnginePair(a);
        int movingShapes = MovingShapeCount();
        AddKinematicPairs(movingShapes);
        AddTriggerPairs(movingShapes);
        SortAndDropRepeats();

        Compare();
        (previous, current) = (current, previous);
        previousCount = currentCount;
        Deliver();
    }

    private void AddEnginePair(Arbiter a)
    {
        ref ContactData cd = ref a.Handle.Data;
        if (!registry.TryGetShape(cd.Key.Key1, out ColliderShape s1) || !registry.TryGetShape(cd.Key.Key2, out ColliderShape s2)) return;
        ColliderShape onBody1 = s1.Entry.Body == a.Body1 ? s1 : s2;
        ColliderShape onBody2 = ReferenceEquals(onBody1, s1) ? s2 : s1;

        ref Pair p = ref NextPair();
        int n = 0;
        float impulse = 0f;
        JVector normal = JVector.Zero;
        JVector origin = a.Body1.Position;
        for (int i = 0; i < Collision.MaxContacts; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;   // bits 0..3: the slot holds a live point
            ref ContactData.Contact c = ref Slot(ref cd, i);
            p.Points[n++] = (origin + c.RelativePosition1).ToNumerics();
            impulse += c.Impulse;
            normal = c.Normal;   // the engine's normal pushes Body2 along it
        }
        if (n == 0)
        {
            currentCount--;
            return;
        }
        Vector3 n2 = normal.ToNumerics();
        bool body1First = onBody1.Sequence < onBody2.Sequence;
        SetShapes(ref p, body1First ? onBody1 : onBody2, body1First ? onBody2 : onBody1, trigger: false);
        p.Normal = body1First ? n2 : -n2;
        // The contact impulse is that of the last substep; the step's total is that times the substeps.
        p.Impulse = impulse * world.SubstepCount;
        p.Count = n;
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>A shape joined the world: it listens if it is not on a dynamic body and a handler hears it.</summary>
    public void ShapeAdded(ColliderShape s) => Reconsider(s);

    /// <summary>The shape's body changed its kind.</summary>
    public void ShapeChanged(ColliderShape s) => Reconsider(s);

    /// <summary>A shape left the world (or its body).</summary>
    public void ShapeRemoved(ColliderShape s)
    {
        if (!s.Listening) return;
        s.Listening = false;
        listening.Remove(s);
    }

    /// <summary>A contact handler came to or left <paramref name="o"/>: its colliders' shapes, and those of the body on it, may listen or not now.</summary>
    public void HandlersChangedOn(SceneObject o)
    {
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { shape: { } s }) Reconsider(s);
            else if (components[i] is RigidBody { entry: { } e })
                for (int k = 0; k < e.Shapes.Count; k++) Reconsider(e.Shapes[k]);
        }
    }

    private void Reconsider(ColliderShape s)
    {
        bool listens = !s.Removed && !s.Entry.IsDynamic && !s.IsTrigger && Listens(s);
        if (listens == s.Listening) return;
        s.Listening = listens;
        if (listens) listening.Add(s);
        else listening.Remove(s);
    }

    /// <summary>The shapes on rigid bodies, dynamic or not: all that a static collider can meet.</summary>
    private int MovingShapeCount()
    {
        IReadOnlyList<BodyEntry> moving = registry.Moving;
        int count = 0;
        for (int i = 0; i < moving.Count; i++) count += moving[i].Shapes.Count;
        return count;
    }

    /// <summary>
    /// The contacts of the listening colliders with kinematic bodies. A static collider meets only the shapes of
    /// rigid bodies here, so when listening static colliders outnumber those shapes, the kinematic shapes look for
    /// them instead: many listening colliders piled at one point then cost what the few moving shapes among them
    /// do, not the square of the pile. Each pair is worked out once, by the query that found it before.
    /// </summary>
    private void AddKinematicPairs(int movingShapes)
    {
        int staticListeners = 0;
        for (int i = 0; i < listening.Count; i++) if (listening[i].Entry.IsStatic) staticListeners++;
        bool fromMovingSide = staticListeners > movingShapes;
        for (int i = 0; i < listening.Count; i++)
            if (!fromMovingSide || !listening[i].Entry.IsStatic) AddKinematicPairs(listening[i]);
        if (!fromMovingSide) return;
        IReadOnlyList<BodyEntry> moving = registry.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            if (moving[i].IsDynamic) continue;   // the engine's contacts cover these
            List<ColliderShape> shapes = moving[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) AddListeningStaticPairs(shapes[k]);
        }
    }

    /// <summary>The listening static colliders that the kinematic shape <paramref name="o"/> touches.</summary>
    private void AddListeningStaticPairs(ColliderShape o)
    {
        if (o.IsTrigger || o.Removed) return;
        GatherAround(o);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !s.Listening || !s.Entry.IsStatic || s.Removed) continue;
            if (o.Listening && o.Sequence < s.Sequence) continue;   // the kinematic shape's own query finds this pair
            if (!layers.Collides(s.Layer, o.Layer)) continue;
            AddKinematicPair(s, o);
        }
    }

    /// <summary>The shapes in and out of the engine's tree whose boxes come within the contact offset of <paramref name="s"/>'s, into the candidates.</summary>
    private void GatherAround(ColliderShape s)
    {
        candidates.Clear();
        JBoundingBox box = s.WorldBoundingBox;
        var margin = new JVector(ContactOffset);
        var around = new JBoundingBox(box.Min - margin, box.Max + margin);
        world.DynamicTree.Query(candidates, around);
        registry.OutOfTree.Query(candidates, around);
    }

    private void AddKinematicPairs(ColliderShape s)
    {
        GatherAround(s);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape o || o.Entry == s.Entry || o.IsTrigger || o.Removed) continue;
            if (o.OnDynamicBody) continue;                                // the engine's contacts cover these
            if (s.Entry.IsStatic && o.Entry.IsStatic) continue;           // static against static never reports
            if (o.Sequence < s.Sequence && Listens(o)) continue;          // the other's own query finds this pair
            if (!layers.Collides(s.Layer, o.Layer)) continue;
            AddKinematicPair(s, o);
        }
    }

    /// <summary>Whether a component on the shape's object, or on its body's object, takes contact callbacks.</summary>
    private static bool Listens(ColliderShape s)
    {
        SceneObject own = s.Collider.SceneObject;
        if (HasCollisionHandler(own)) return true;
        SceneObject? bodyObject = s.Entry.Component?.SceneObject;
        return bodyObject is not null && bodyObject != own && HasCollisionHandler(bodyObject);
    }

    private static bool HasCollisionHandler(SceneObject o)
    {
        List<SceneComponent> components = o.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICollisionHandler) return true;
        return false;
    }

    private void AddKinematicPair(ColliderShape sa, ColliderShape sb)
    {
        if (Apart(sa.WorldBoundingBox, sb.WorldBoundingBox, ContactOffset)) return;   // cheap before the exact test
        JBody ba = sa.Entry.Body, bb = sb.Entry.Body;
        NarrowPhase.Collision(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
            out JVector pointA, out JVector pointB, out JVector normal, out float penetration);
        if (penetration < -ContactOffset) return;

        bool aFirst = sa.Sequence < sb.Sequence;
        Vector3 n = normal.ToNumerics();   // from A towards B
        ref Pair p = ref NextPair();
        SetShapes(ref p, aFirst ? sa : sb, aFirst ? sb : sa, trigger: false);
        p.Normal = aFirst ? n : -n;
        p.Impulse = 0f;
        p.Count = 1;
        p.Points[0] = ((pointA + pointB) * 0.5f).ToNumerics();
    }

    /// <summary>
    /// The overlaps of every trigger. A static trigger meets only colliders on rigid bodies, so when static triggers
    /// outnumber the shapes of rigid bodies those shapes look for them instead: many triggers piled at one point then
    /// cost what the few moving shapes among them do, not the square of the pile. Pairs found from both sides are
    /// counted once, as the sort drops repeats.
    /// </summary>
    private void AddTriggerPairs(int movingShapes)
    {
        IReadOnlyList<ColliderShape> triggers = registry.Triggers;
        int staticTriggers = 0;
        for (int i = 0; i < triggers.Count; i++) if (triggers[i].Entry.IsStatic) staticTriggers++;
        IReadOnlyList<BodyEntry> moving = registry.Moving;
        bool fromMovingSide = staticTriggers > movingShapes;
        for (int i = 0; i < triggers.Count; i++)
            if (!fromMovingSide || !triggers[i].Entry.IsStatic) AddTriggerPairs(triggers[i]);
        if (!fromMovingSide) return;
        for (int i = 0; i < moving.Count; i++)
        {
            List<ColliderShape> shapes = moving[i].Shapes;
            for (int k = 0; k < shapes.Count; k++) AddStaticTriggerPairs(shapes[k]);
        }
    }

    /// <summary>The static triggers that the moving shape <paramref name="o"/> overlaps.</summary>
    private void AddStaticTriggerPairs(ColliderShape o)
    {
        if (o.Removed) return;
        candidates.Clear();
        JBoundingBox box = o.WorldBoundingBox;
        world.DynamicTree.Query(candidates, box);
        registry.OutOfTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i] is ColliderShape t && t.IsTrigger && t.Entry.IsStatic && !t.Removed && TriggerOverlaps(t, o)) AddTriggerPair(t, o);
    }

    private void AddTriggerPairs(ColliderShape t)
    {
        candidates.Clear();
        JBoundingBox box = t.WorldBoundingBox;
        world.DynamicTree.Query(candidates, box);
        registry.OutOfTree.Query(candidates, box);
        int n = candidates.Count;
        if (n >= CandidatesPerSlice * 2 && threads > 1)
        {
            // A trigger the crowd stands in: its candidates are judged on the workers, each on its own, and
            // the pairs taken in the candidates' order (the sort orders them anyway).
            if (verdicts.Length < n) verdicts = new bool[Math.Max(n, 2 * verdicts.Length)];
            judgedTrigger = t;
            RangeWorkers.Shared.Run(triggerJudge ??= new TriggerJudge(this), n, CandidatesPerSlice, threads);
            judgedTrigger = null;
            for (int i = 0; i < n; i++)
                if (verdicts[i]) AddTriggerPair(t, (ColliderShape)candidates[i]);
            return;
        }
        for (int i = 0; i < n; i++)
            if (Overlaps(t, candidates[i])) AddTriggerPair(t, (ColliderShape)candidates[i]);
    }

    /// <summary>Fewer candidates than this to a slice cost more to hand out than they take to judge.</summary>
    private const int CandidatesPerSlice = 128;
    private bool[] verdicts = new bool[64];
    private ColliderShape? judgedTrigger;
    private TriggerJudge? triggerJudge;

    /// <summary>The threads the trigger pass may share its judging among (the host's setting).</summary>
    internal int threads = 1;

    private sealed class TriggerJudge(ContactTracker tracker) : IRangeWork
    {
        public void Run(int start, int limit)
        {
            ColliderShape t = tracker.judgedTrigger!;
            List<IDynamicTreeProxy> candidates = tracker.candidates;
            bool[] verdicts = tracker.verdicts;
            for (int i = start; i < limit; i++) verdicts[i] = tracker.Overlaps(t, candidates[i]);
        }
    }

    /// <summary>Whether the trigger and a candidate of its query overlap and report. Reads only: safe on a worker.</summary>
    private bool Overlaps(ColliderShape t, IDynamicTreeProxy candidate)
    {
        if (candidate is not ColliderShape o || o.Entry == t.Entry || o.Removed) return false;
        if (o.IsTrigger && o.Sequence < t.Sequence) return false;   // the other trigger's own query finds this pair
        if (t.Entry.IsStatic && o.Entry.IsStatic) return false;     // a trigger needs a rigid body on one side
        return TriggerOverlaps(t, o);
    }

    private bool TriggerOverlaps(ColliderShape t, ColliderShape o) =>
        layers.Collides(t.Layer, o.Layer) &&
        !Apart(t.WorldBoundingBox, o.WorldBoundingBox, 0f) &&   // the tree answers with enlarged boxes
        ShapeOverlap.Test(t, o);

    private void AddTriggerPair(ColliderShape t, ColliderShape o)
    {
        bool tFirst = t.Sequence < o.Sequence;
        ref Pair p = ref NextPair();
        SetShapes(ref p, tFirst ? t : o, tFirst ? o : t, trigger: true);
        p.Normal = Vector3.Zero;
        p.Impulse = 0f;
        p.Count = 0;
    }

    private static bool Apart(in JBoundingBox a, in JBoundingBox b, float margin) =>
        a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin ||
        a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin ||
        a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin;

    private static void SetShapes(ref Pair p, ColliderShape first, ColliderShape second, bool trigger)
    {
        p.First = first;
        p.Second = second;
        p.Trigger = trigger;
        p.Key = ((long)first.Sequence << 32) | (uint)second.Sequence;
    }

    /// <summary>Orders this step's pairs by key, keeping one of each: a pair may be found more than once (from both sides, say).</summary>
    private void SortAndDropRepeats()
    {
        int n = currentCount;
        if (sortKeys.Length < n)
        {
            sortKeys = new long[current.Length];
            sortOrder = new int[current.Length];
        }
        if (gathered.Length < current.Length) gathered = new Pair[current.Length];
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = current[i].Key;
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, n);
        int w = 0;
        for (int r = 0; r < n; r++)
        {
            if (w > 0 && sortKeys[r] == gathered[w - 1].Key) continue;
            gathered[w++] = current[sortOrder[r]];
        }
        Array.Clear(current, 0, n);
        (current, gathered) = (gathered, current);
        currentCount = w;
    }

    private ref Pair NextPair()
    {
        if (currentCount == current.Length) Array.Resize(ref current, current.Length * 2);
        return ref current[currentCount++];
    }

    /// <summary>Merges the sorted lists of the last and this step into enter, stay and exit events.</summary>
    private void Compare()
    {
        eventCount = 0;
        int i = 0, j = 0;
        while (i < previousCount || j < currentCount)
        {
            if (j >= currentCount || (i < previousCount && previous[i].Key < current[j].Key))
            {
                ref Pair gone = ref previous[i++];
                if (gone.First.Removed || gone.Second.Removed) continue;   // left the world: no exit
                gone.Count = 0;
                gone.Impulse = 0f;
                AddEvent(in gone, ContactPhase.Exit);
            }
            else if (i >= previousCount || current[j].Key < previous[i].Key)
            {
                AddEvent(in current[j++], ContactPhase.Enter);
            }
            else
            {
                i++;
                AddEvent(in current[j++], ContactPhase.Stay);
            }
        }
        // The last step's list is retired: drop its references so removed colliders can be collected.
        Array.Clear(previous, 0, previousCount);
    }

    private void AddEvent(in Pair p, ContactPhase phase)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
            Array.Resize(ref phases, phases.Length * 2);
        }
        events[eventCount] = p;
        phases[eventCount++] = phase;
    }

    private void Deliver()
    {
        for (int k = 0; k < eventCount; k++)
        {
            ref Pair p = ref events[k];
            ContactPhase phase = phases[k];
            if (p.Trigger)
            {
                callbacks.Trigger(p.First, p.Second.Collider, phase);
                callbacks.Trigger(p.Second, p.First.Collider, phase);
            }
            else
            {
                callbacks.Collision(p.First, MakeCollision(in p, firstSide: true), phase);
                callbacks.Collision(p.Second, MakeCollision(in p, firstSide: false), phase);
            }
            p.First = p.Second = null!;
        }
        eventCount = 0;
    }

    private Collision MakeCollision(in Pair p, bool firstSide)
    {
        ColliderShape self = firstSide ? p.First : p.Second;
        ColliderShape other = firstSide ? p.Second : p.First;
        // Normals point from the other collider towards the receiving one.
        Vector3 normal = firstSide ? -p.Normal : p.Normal;
        for (int i = 0; i < p.Count; i++) pointScratch[i] = new ContactPoint(p.Points[i], normal);
        return new Collision(self.Collider, other.Collider, other.Entry.Component, normal * p.Impulse, pointScratch.AsSpan(0, p.Count));
    }
}
