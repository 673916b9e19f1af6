using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The passes of a step that each agent works out from the state the pass began with: reading the moves
/// the game made, steering, the overlap pushes, the arrivals and the moves written to the objects. They run
/// in slices on the shared workers.
/// </summary>
internal sealed partial class NavCrowd
{
    /// <summary>Fewer agents than this to a slice cost more to hand out than they take to run.</summary>
    private const int AgentsPerSlice = 128;

    /// <summary>The workers the passes are shared out among; the process's own unless a test gives others.</summary>
    internal RangeWorkers Workers { get; set; } = RangeWorkers.Shared;

    private enum PassKind { ReadMoves, Steer, SeparateOverlaps, Settle, Apply }

    private sealed class NavPasses(NavCrowd crowd) : IRangeWork
    {
        private PassKind kind;
        private float dt;
        private NavGrid? grid;

        /// <summary>Set by the read and move passes when they met an agent under a parent and left it for the calling thread.</summary>
        public bool LeftParented { get; set; }

        public void Run(PassKind pass, int count, float frameSeconds, NavGrid? surface)
        {
            kind = pass;
            dt = frameSeconds;
            grid = surface;
            try { crowd.Workers.Run(this, count, AgentsPerSlice, crowd.host.Threads); }
            finally { grid = null; }
        }

        void IRangeWork.Run(int start, int end)
        {
            NavGrid g = grid!;
            switch (kind)
            {
                case PassKind.ReadMoves:
                    for (int i = start; i < end; i++)
                    {
                        // An agent under a parent reads its pose through the parent's, which only the calling thread may build.
                        if (crowd.links[i].Transform.Parent is null) crowd.ReadMove(i);
                        else LeftParented = true;
                    }
                    break;
                case PassKind.Steer:
                    for (int i = start; i < end; i++) crowd.Steer(i, dt, g);
                    break;
                case PassKind.SeparateOverlaps:
                    for (int i = start; i < end; i++) crowd.SeparateOverlaps(i, g);
                    break;
                case PassKind.Settle:
                    for (int i = start; i < end; i++) crowd.Settle(i, dt);
                    break;
                case PassKind.Apply:
                    for (int i = start; i < end; i++)
                    {
                        // An agent under a parent moves through the parent's cached pose, which only the calling thread may build.
                        if (crowd.links[i].Transform.Parent is null) crowd.Apply(i, dt, g);
                        else LeftParented = true;
                    }
                    break;
            }
        }
    }
}
