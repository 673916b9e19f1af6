using System.Numerics;
using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The passes of a step that each agent works out on its own or from the state the pass began with: reading
/// the moves the game made with the placements and path searches, steering, the overlap pushes, and the
/// arrivals with the moves written to the objects. They run in slices on the shared workers; each wake of
/// the workers costs, so work that can share a pass does. A search needs scratch arrays of its own, so each
/// slice that plans borrows one of the pathfinders kept here, one for each thread that can run at once.
/// </summary>
internal sealed partial class NavCrowd
{
    /// <summary>Fewer agents than this to a slice cost more to hand out than they take to run.</summary>
    private const int AgentsPerSlice = 128;

    /// <summary>The workers the passes are shared out among; the process's own unless a test gives others.</summary>
    internal RangeWorkers Workers { get; set; } = RangeWorkers.Shared;

    private enum PassKind { ReadMoves, Route, Steer, SeparateOverlaps, Arrive }

    private sealed class NavPasses(NavCrowd crowd) : IRangeWork
    {
        private PassKind kind;
        private float dt;
        private NavGrid? grid;
        private NavRegions? regions;
        // planners[0] is the navigation's own; the rest are made for the same regions as threads need them.
        private NavPathfinder[] planners = [];
        private int[] plannerBusy = [];

        /// <summary>Set by the read, route and arrival passes when they met an agent under a parent and left it for the calling thread.</summary>
        public bool LeftParented { get; set; }

        /// <summary>Whether the overlap pass to run is the step's last: it keeps the flags the arrivals read.</summary>
        public bool LastOverlaps { get; set; }

        // What the buckets are sized from, gathered by the passes that read it anyway, each slice adding its own
        // without a lock: the least and greatest of the places the route pass left and the widest radius, then
        // those of the places the steering pass walks to. Least and greatest are the same in any order.
        private float minX, minZ, maxX, maxZ, widestRadius;
        public Vector2 BoundsMin => new(minX, minZ);
        public Vector2 BoundsMax => new(maxX, maxZ);
        public float WidestRadius => widestRadius;

        private void ClearBounds()
        {
            minX = minZ = float.PositiveInfinity;
            maxX = maxZ = float.NegativeInfinity;
            widestRadius = 0.01f;
        }

        /// <summary>Takes in a slice's least and greatest places and widest radius; safe from any thread.</summary>
        public void AddBounds(Vector2 min, Vector2 max, float widest)
        {
            Lower(ref minX, min.X);
            Lower(ref minZ, min.Y);
            Raise(ref maxX, max.X);
            Raise(ref maxZ, max.Y);
            Raise(ref widestRadius, widest);
        }

        private static void Lower(ref float bound, float value)
        {
            float seen = Volatile.Read(ref bound);
            while (value < seen)
            {
                float was = Interlocked.CompareExchange(ref bound, value, seen);
                if (was == seen) return;
                seen = was;
            }
        }

        private static void Raise(ref float bound, float value)
        {
            float seen = Volatile.Read(ref bound);
            while (value > seen)
            {
                float was = Interlocked.CompareExchange(ref bound, value, seen);
                if (was == seen) return;
                seen = was;
            }
        }

        public void Run(PassKind pass, int count, float frameSeconds, NavGrid? surface)
        {
            if (pass == PassKind.Steer) ClearBounds();
            kind = pass;
            dt = frameSeconds;
            grid = surface;
            try { crowd.Workers.Run(this, count, AgentsPerSlice, crowd.host.Threads); }
            finally { grid = null; }
        }

        /// <summary>Reads back the game's moves, places the agents that need it and routes every agent on the surface that needs a path.</summary>
        public void Route(int count, NavGrid surface, NavRegions rects, NavPathfinder own)
        {
            int threads = Math.Max(1, Math.Min(crowd.host.Threads, crowd.Workers.WorkerCount + 1));
            if (planners.Length != threads || planners[0] != own)
            {
                var made = new NavPathfinder[threads];
                made[0] = own;
                for (int k = 1; k < threads; k++)
                    made[k] = k < planners.Length && planners[0] == own ? planners[k] : new NavPathfinder(rects);
                planners = made;
                plannerBusy = new int[threads];
            }
            // The regions may have grown since the extra pathfinders last searched them.
            for (int k = 1; k < planners.Length; k++) planners[k].Resize();
            regions = rects;
            ClearBounds();
            try { Run(PassKind.Route, count, 0f, surface); }
            finally { regions = null; }
        }

        private void RouteSlice(int start, int end, NavGrid g)
        {
            int k = -1;
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            float widest = 0f;
            try
            {
                for (int i = start; i < end; i++)
                {
                    widest = MathF.Max(widest, crowd.bodies[i].Radius);
                    // An agent under a parent reads its pose through the parent's, which only the calling thread
                    // may build; the calling thread adds its place to the bounds too.
                    if (crowd.links[i].Transform.Parent is not null)
                    {
                        LeftParented = true;
                        continue;
                    }
                    bool plan = crowd.ReadAndPlace(i, g);
                    min = Vector2.Min(min, crowd.bodies[i].Position);
                    max = Vector2.Max(max, crowd.bodies[i].Position);
                    if (!plan) continue;
                    if (k < 0) k = Borrow();
                    crowd.Plan(i, g, regions!, planners[k]);
                }
            }
            finally
            {
                if (k >= 0) Volatile.Write(ref plannerBusy[k], 0);
            }
            AddBounds(min, max, widest);
        }

        private void SteerSlice(int start, int end, NavGrid g)
        {
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = start; i < end; i++)
            {
                crowd.Steer(i, dt, g);
                min = Vector2.Min(min, crowd.bodies[i].Next);
                max = Vector2.Max(max, crowd.bodies[i].Next);
            }
            AddBounds(min, max, 0f);
        }

        /// <summary>Adds the slice's agents that had arrived before the arrival pass to the step's count.</summary>
        private void CountArrived(int start, int end)
        {
            int arrived = 0;
            for (int i = start; i < end; i++)
                if ((crowd.bodies[i].Flags & ArrivedFlag) != 0) arrived++;
            if (arrived > 0) Interlocked.Add(ref crowd.arrivedBefore, arrived);
        }

        /// <summary>A pathfinder no other slice is searching with: no more slices run at once than there are pathfinders.</summary>
        private int Borrow()
        {
            for (int k = 0; k < plannerBusy.Length; k++)
                if (Interlocked.CompareExchange(ref plannerBusy[k], 1, 0) == 0) return k;
            throw new InvalidOperationException("More slices plan at once than there are pathfinders.");
        }

        void IRangeWork.Run(int start, int end)
        {
            NavGrid g = grid!;
            switch (kind)
            {
                case PassKind.Route:
                    RouteSlice(start, end, g);
                    break;
                case PassKind.ReadMoves:
                    for (int i = start; i < end; i++)
                    {
                        // An agent under a parent reads its pose through the parent's, which only the calling thread may build.
                        if (crowd.links[i].Transform.Parent is null) crowd.ReadMove(i);
                        else LeftParented = true;
                    }
                    break;
                case PassKind.Steer:
                    SteerSlice(start, end, g);
                    break;
                case PassKind.SeparateOverlaps:
                    for (int i = start; i < end; i++) crowd.SeparateOverlaps(i, g, LastOverlaps);
                    if (LastOverlaps) CountArrived(start, end);
                    break;
                case PassKind.Arrive:
                    for (int i = start; i < end; i++)
                    {
                        // An arrival reads the others' flags from before this pass and changes only the agent's own,
                        // and the move written next reads only its own: the two share the pass.
                        crowd.Settle(i, dt);
                        // An agent under a parent moves through the parent's cached pose, which only the calling thread may build.
                        if (crowd.links[i].Transform.Parent is null) crowd.Apply(i, dt, g);
                        else LeftParented = true;
                    }
                    break;
            }
        }
    }
}
