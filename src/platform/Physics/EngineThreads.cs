using Jitter2;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Tallowind.Platform.Physics;

/// <summary>
/// Steps an engine world on several threads through the engine's one pool of the process. The pool serves
/// one step at a time: a world that finds it busy (another host's step, in tests run side by side) steps on
/// its own thread, which gives the same result. Between steps the pool's workers are paused, so they take
/// no core from the rest of the frame.
///
/// The pool keeps the size the engine gives it (nine tenths of the cores): changing its count waits for the
/// old workers to end, and in test runs that wait now and then never ended, whether the workers were
/// paused or woken first. A host's thread count decides only whether its steps use the pool at all.
/// </summary>
internal static class EngineThreads
{
    private static readonly object gate = new();

    /// <summary>
    /// A step with fewer awake bodies, fewer awake proxies in the tree and fewer contacts than these runs on the
    /// calling thread: with the crowd parked or its shapes out of the engine's tree such a step is a few passes
    /// over the bodies, which the pool's wake-up costs more than it saves. A crowd pressed around crates (its
    /// shapes back in the tree, each moved shape a search of its neighbours) and a pile of bodies in contact
    /// (a crowd thrown about) are worked on the pool.
    /// </summary>
    public const int BodiesForThreads = 4000, ProxiesForThreads = 1000, ContactsForThreads = 128;

    public static void Step(World world, float dt, int threads)
    {
        bool worthIt = world.RigidBodies.ActiveCount >= BodiesForThreads || world.DynamicTree.Proxies.ActiveCount >= ProxiesForThreads ||
            world.RawData.ActiveContacts.Length >= ContactsForThreads;
        if (threads <= 1 || !worthIt || !Monitor.TryEnter(gate))
        {
            world.Step(dt, multiThread: false);
            return;
        }
        try
        {
            world.Step(dt, multiThread: true);
            JitterPool.Instance.PauseWorkers();
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }
}
