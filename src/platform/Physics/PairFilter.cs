using Jitter2.Collision;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The engine's collision filters: layers the matrix keeps apart never pair, triggers never get a
/// collision response, and only pairs with a dynamic body enter the engine at all. The engine
/// computes nothing for the others (a kinematic body against a static or kinematic collider); keeping
/// them out of its pair cache spares it thousands of idle pairs in a crowd, and the contact tracker
/// finds the few that matter itself. Read-only, so safe on the engine's threads.
/// </summary>
internal sealed class PairFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    /// <summary>The tree's filter: decides which pairs enter its cache, and caches the verdict until the proxy is updated.</summary>
    public bool Admit(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        return sa.Entry != sb.Entry && Touches(sa, sb);
    }

    /// <summary>Called every step for every cached pair whose boxes overlap.</summary>
    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
        return Touches(sa, sb);
    }

    private bool Touches(ColliderShape a, ColliderShape b) =>
        (a.OnDynamicBody || b.OnDynamicBody) && !a.IsTrigger && !b.IsTrigger && layers.Collides(a.Layer, b.Layer);
}
