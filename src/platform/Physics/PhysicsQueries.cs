/*
 * Answers ray, sphere and overlap queries by asking two sources, the engine's dynamic tree and
 * then the list of out-of-tree shapes, and merging what they return. Each query first stores its
 * mask and trigger setting through Begin, because the tree calls Accept back with nothing but a
 * proxy. Single casts let the tree find its nearest hit and then look for a closer one in the
 * list; the "All" casts gather from both and sort at the end. The settings and scratch lists are
 * shared fields, so one instance can run only one query at a time. PhysicsWorld checks the
 * arguments and syncs the world before it calls in here.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>
/// Ray casts, sphere casts and overlaps against the engine's tree, filtered by layer mask and by
/// whether triggers count. The filters are cached delegates reading the current query's settings,
/// so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    // A cached delegate over the list's span: List.Sort with a comparer allocates on every call.
    private static readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly World world;
    private readonly OutOfTreeShapes outOfTree;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayCollect;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepCollect;
    /// <summary>
    /// Scratch list for Overlap, kept between calls so that its storage is reused.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();

    // The settings of the query in progress.
    private int mask;
    private bool includeTriggers;
    /// <summary>
    /// Set only by RaycastAll, for CollectRayHit to turn a distance into a point; sweep results
    /// bring their own contact point.
    /// </summary>
    private Vector3 origin, direction;
    /// <summary>
    /// Non-null only while the tree search of an "All" cast runs, which is the only time the
    /// collect callbacks are passed to the tree.
    /// </summary>
    private List<RaycastHit>? collecting;

    public PhysicsQueries(World world, OutOfTreeShapes outOfTree)
    {
        this.world = world;
        this.outOfTree = outOfTree;
        rayPre = Accept;
        sweepPre = Accept;
        rayCollect = CollectRayHit;
        sweepCollect = CollectSweepHit;
    }

    public bool Raycast(Vector3 from, Vector3 dir, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        Begin(layerMask, triggers);
        JVector d = Direction(dir);
        hit = default;
        JVector start = from.ToJitter();
        // With no post filter the tree itself narrows down to the nearest hit that Accept lets
        // through. Accept admits only ColliderShape, which is what makes the cast below valid.
        bool found = world.DynamicTree.RayCast(start, d, maxDistance, rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        ColliderShape? nearest = found ? (ColliderShape)proxy! : null;
        // Reach only shrinks from here: if the tree hit at 6 on a cast of 10, listed shapes whose
        // boxes start beyond 6 are dropped without an exact test.
        float reach = found ? lambda : maxDistance;
        for (int i = 0; i < outOfTree.Count; i++)
        {
            if (!RayMeetsBox(start, d, reach, outOfTree.BoxAt(i), 0f)) continue;
            ColliderShape s = outOfTree[i];
            if (!Accept(s)) continue;
            // The comparison is strict, so a hit exactly at the maximum distance counts and an
            // equal distance goes on to the tie rule.
            if (!s.RayCast(start, d, out JVector n, out float l) || l > reach) continue;
            if (nearest is not null && l == reach && s.Sequence > nearest.Sequence) continue;   // a tie goes to the older collider, on every run
            nearest = s;
            normal = n;
            reach = l;
        }
        if (nearest is null) return false;
        // By now reach is a real hit's distance. An unlimited cast that met nothing has already
        // returned, so infinity never enters the point.
        hit = new RaycastHit(nearest.Collider, from + d.ToNumerics() * reach, normal.ToNumerics(), reach);
        return true;
    }

    public int RaycastAll(Vector3 from, Vector3 dir, float maxDistance, int layerMask, bool triggers, List<RaycastHit> results)
    {
        Begin(layerMask, triggers);
        JVector d = Direction(dir);
        results.Clear();
        origin = from;
        direction = d.ToNumerics();
        collecting = results;
        // The post filter sees every exact hit; rejecting each one keeps the search going.
        JVector start = from.ToJitter();
        world.DynamicTree.RayCast(start, d, maxDistance, rayPre, rayCollect, out _, out _, out _);
        collecting = null;
        for (int i = 0; i < outOfTree.Count; i++)
        {
            if (!RayMeetsBox(start, d, maxDistance, outOfTree.BoxAt(i), 0f)) continue;
            ColliderShape s = outOfTree[i];
            if (!Accept(s)) continue;
            if (!s.RayCast(start, d, out JVector n, out float l) || l > maxDistance) continue;
            results.Add(new RaycastHit(s.Collider, from + direction * l, n.ToNumerics(), l));
        }
        // Sorting waits until both sources have added their hits, since neither delivers them by
        // distance.
        CollectionsMarshal.AsSpan(results).Sort(byDistance);
        return results.Count;
    }

    public bool SphereCast(Vector3 from, float radius, Vector3 dir, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        Begin(layerMask, triggers);
        JVector d = Direction(dir);
        JVector start = from.ToJitter();
        hit = default;
        bool found = world.DynamicTree.SweepCastSphere(radius, start, d, maxDistance, sweepPre, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        ColliderShape? nearest = found ? (ColliderShape)proxy! : null;
        float reach = found ? lambda : maxDistance;
        var sphere = SupportPrimitives.CreateSphere(radius);
        for (int i = 0; i < outOfTree.Count; i++)
        {
            // The ray is the path of the sphere's centre, so the box grows by the radius: with
            // radius 0.5, a face 2 units ahead is met at 1.5. The grown box keeps square corners
            // and can admit a near miss, which the exact sweep then rejects.
            if (!RayMeetsBox(start, d, reach, outOfTree.BoxAt(i), radius)) continue;
            ColliderShape s = outOfTree[i];
            if (!Accept(s)) continue;
            if (!s.Sweep(sphere, JQuaternion.Identity, start, d, out _, out JVector b, out JVector n, out float l) || l > reach) continue;
            // Same tie rule as in Raycast: at equal distance the lower Sequence wins.
            if (nearest is not null && l == reach && s.Sequence > nearest.Sequence) continue;
            nearest = s;
            pointB = b;
            normal = n;
            reach = l;
        }
        if (nearest is null) return false;
        // The sweep's normal points into the body that was hit; a hit record carries the surface normal.
        hit = new RaycastHit(nearest.Collider, pointB.ToNumerics(), -normal.ToNumerics(), reach);
        return true;
    }

    public int SphereCastAll(Vector3 from, float radius, Vector3 dir, float maxDistance, int layerMask, bool triggers, List<RaycastHit> results)
    {
        Begin(layerMask, triggers);
        JVector d = Direction(dir);
        results.Clear();
        collecting = results;
        JVector start = from.ToJitter();
        // The out values are discarded because CollectSweepHit records each hit and then rejects
        // it.
        world.DynamicTree.SweepCastSphere(radius, start, d, maxDistance, sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        collecting = null;
        var sphere = SupportPrimitives.CreateSphere(radius);
        for (int i = 0; i < outOfTree.Count; i++)
        {
            if (!RayMeetsBox(start, d, maxDistance, outOfTree.BoxAt(i), radius)) continue;
            ColliderShape s = outOfTree[i];
            if (!Accept(s)) continue;
            if (!s.Sweep(sphere, JQuaternion.Identity, start, d, out _, out JVector b, out JVector n, out float l) || l > maxDistance) continue;
            results.Add(new RaycastHit(s.Collider, b.ToNumerics(), -n.ToNumerics(), l));
        }
        CollectionsMarshal.AsSpan(results).Sort(byDistance);
        return results.Count;
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, bool triggers, List<Collider> results) =>
        Overlap(SupportPrimitives.CreateSphere(radius), center, Quaternion.Identity, layerMask, triggers, results);

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool triggers, List<Collider> results) =>
        Overlap(SupportPrimitives.CreateBox(halfExtents.ToJitter()), center, orientation, layerMask, triggers, results);

    /// <summary>
    /// Gathers candidates by bounding box from both sources, then tests each one exactly. Results
    /// stay in candidate order, unsorted. The struct constraint lets the support shape be passed
    /// without boxing.
    /// </summary>
    private int Overlap<T>(in T support, Vector3 center, Quaternion orientation, int layerMask, bool triggers, List<Collider> results)
        where T : struct, ISupportMappable
    {
        Begin(layerMask, triggers);
        results.Clear();
        JVector position = center.ToJitter();
        // Callers may pass any finite, non-zero quaternion; (0, 0, 0, 2) becomes the identity
        // here.
        JQuaternion q = Quaternion.Normalize(orientation).ToJitter();
        ShapeHelper.CalculateBoundingBox(support, q, position, out JBoundingBox box);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        outOfTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            // This must come before the cast below, as it also proves that the proxy is a
            // ColliderShape.
            if (!Accept(candidates[i])) continue;
            var s = (ColliderShape)candidates[i];
            Jitter2.Dynamics.RigidBody b = s.Entry.Body;
            if (NarrowPhase.Overlap(support, s, q, b.Orientation, position, b.Position)) results.Add(s.Collider);
        }
        return results.Count;
    }

    /// <summary>Whether the ray from <paramref name="o"/> along unit <paramref name="d"/>, up to <paramref name="length"/>, passes through the box grown by <paramref name="grow"/>.</summary>
    private static bool RayMeetsBox(in JVector o, in JVector d, float length, in JBoundingBox box, float grow)
    {
        // Near and far bound the stretch of ray inside every axis range so far. Starting near at 0
        // ignores boxes behind the origin. Example: from the origin along (0.6, 0.8, 0), x from 3
        // to 6 gives 5 to 10, and y from 0 to 3.2 gives 0 to 4; near 5 exceeds far 4, so the ray
        // misses.
        float near = 0f, far = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float min = (axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z) - grow;
            float max = (axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z) + grow;
            // A ray parallel to this axis never crosses its faces, and dividing by zero could give
            // NaN, so only the origin's position decides.
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (origin < min || origin > max) return false;
                continue;
            }
            float t0 = (min - origin) / dir, t1 = (max - origin) / dir;
            // A negative direction meets the max face first: from 5 along -1, the range 1 to 3
            // gives 4 and 2, swapped to 2 and 4.
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    private void Begin(int layerMask, bool triggers)
    {
        mask = layerMask;
        includeTriggers = triggers;
    }

    /// <summary>
    /// The direction must not be zero, because normalising it would give NaN.
    /// </summary>
    private static JVector Direction(Vector3 dir) => Vector3.Normalize(dir).ToJitter();   // unit length: lambda is a distance

    /// <summary>
    /// A mask of 5 (binary 101) accepts layers 0 and 2, and -1 accepts all 32. The shift uses only
    /// the low five bits of the layer, so layers must stay within 0 to 31.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.Removed && (mask & (1 << s.Layer)) != 0 && (includeTriggers || !s.IsTrigger);

    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        collecting!.Add(new RaycastHit(((ColliderShape)r.Entity!).Collider, origin + direction * r.Lambda, r.Normal.ToNumerics(), r.Lambda));
        return false;
    }

    /// <summary>
    /// Negates the normal, as SphereCast does, so that hits from the tree and from the list face
    /// the same way.
    /// </summary>
    private bool CollectSweepHit(DynamicTree.SweepCastResult r)
    {
        collecting!.Add(new RaycastHit(((ColliderShape)r.Entity!).Collider, r.PointB.ToNumerics(), -r.Normal.ToNumerics(), r.Lambda));
        return false;
    }
}
