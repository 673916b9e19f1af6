using System.Diagnostics;
using Jitter2.Collision;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The engine's collision filters: layers the matrix keeps apart never pair, triggers never get a
/// collision response, and pairs without a dynamic body never reach the engine's narrow phase.
/// Those last pairs, a kinematic body near a static or kinematic collider, are handed to the contact
/// tracker instead, which the engine does not do. The world steps on one thread, so the broad phase
/// calls <see cref="Filter"/> on the stepping thread; stepping on several would need a concurrent list.
/// </summary>
internal sealed class PairFilter(LayerCollisionMatrix layers, List<(ColliderShape, ColliderShape)> kinematicPairs) : IBroadPhaseFilter
{
    /// <summary>The thread that steps the world, to check the claim above in debug builds.</summary>
    public int SteppingThread;

    /// <summary>The tree's filter: decides which pairs enter its cache, and caches the verdict.</summary>
    public bool Admit(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        if (sa.Entry == sb.Entry || sa.IsTrigger || sb.IsTrigger) return false;
        if (sa.Entry.IsStatic && sb.Entry.IsStatic) return false;
        return layers.Collides(sa.Layer, sb.Layer);
    }

    /// <summary>Called every step for every cached pair whose boxes overlap.</summary>
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        if (sa.IsTrigger || sb.IsTrigger || !layers.Collides(sa.Layer, sb.Layer)) return false;
        if (sa.Entry.IsDynamic || sb.Entry.IsDynamic) return true;
        if (!sa.Entry.IsStatic || !sb.Entry.IsStatic)
        {
            Debug.Assert(Environment.CurrentManagedThreadId == SteppingThread, "The broad phase ran on another thread; the world must step on one.");
            kinematicPairs.Add((sa, sb));
        }
        return false;
    }
}
