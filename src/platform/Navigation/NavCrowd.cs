using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The running agents, kept in compact arrays of structs (slot i of every array is agent i; removing
/// an agent moves the last one into its slot) and advanced together in one pass per frame:
/// 1. agents moved by other code since the last pass are read back and put on the surface;
/// 2. agents whose destination changed, or whose surface changed, get a new path;
/// 3. the agents are sorted into buckets;
/// 4. each steers along its path, away from its neighbours, and walks, sliding along the surface's border;
/// 5. overlapping bodies are pushed apart, again without leaving the surface;
/// 6. arrivals are settled and the objects are moved and turned.
/// Steering and separation are in NavCrowd.Steering.cs, arrival and the moves in NavCrowd.Arrival.cs.
/// Steps 1 and 2 and the last step work each agent out on its own, and steps 4 and 5 from the state the
/// step began with, so they are shared out among the process's workers (NavCrowd.Passes.cs) and give the
/// same result on any number of threads. Nothing is allocated once the arrays have grown to the number of agents.
/// </summary>
internal sealed partial class NavCrowd
{
    /// <summary>Corners of a path kept per agent; a longer path is searched again from its last kept corner.</summary>
    public const int MaxCorners = 8;

    /// <summary>An agent placed farther than this from the surface stays where it is.</summary>
    public const float MaxPlacementDistance = 2f;

    private const byte HasDestinationFlag = 1, NeedsPathFlag = 2, ArrivedFlag = 4, OnSurfaceFlag = 8, ReportedFlag = 16, TruncatedFlag = 32, NeedsPlacementFlag = 64;
    /// <summary>Placed too far from the surface in this step: the calling thread warns once the pass is done.</summary>
    private const byte WarnFlag = 128;

    /// <summary>The agent's component and object, and the object's version when the crowd last read or wrote it.</summary>
    private struct Link
    {
        public NavAgent Owner;
        public Transform Transform;
        public int TransformVersion;
    }

    /// <summary>
    /// Where the agent's body is and walks to in this pass: all that the neighbour walks read of the
    /// others (the radius and avoidance settings too), side by side in a few bytes.
    /// </summary>
    private struct Body
    {
        public Vector2 Position;
        /// <summary>Where it walks to in this pass, before the pass moves the object there.</summary>
        public Vector2 Next;
        public float Radius;
        public byte Flags;
        public bool Avoidance;

        /// <summary>How much of an overlap it takes: none without avoidance or off the surface, little while it stands at its goal.</summary>
        public readonly float Mobility =>
            !Avoidance || (Flags & OnSurfaceFlag) == 0 ? 0f : (Flags & ArrivedFlag) != 0 ? 0.25f : 1f;
    }

    /// <summary>What a neighbour walk reads of an agent, copied into the agent's slot in bucket order.</summary>
    private struct Neighbour
    {
        public Vector2 Position;
        public float Radius, Mobility;
    }

    /// <summary>
    /// What the arrivals read of a neighbour, as it stands after the overlap passes, copied into the agent's
    /// slot of <see cref="buckets"/> by the last overlap pass: the walk reads it in the order it goes.
    /// </summary>
    private struct Arriving
    {
        public Vector2 Next, End;
        public float Radius;
        /// <summary>Whether it had arrived before the arrival pass: no agent sees another's arrival of the pass.</summary>
        public bool Arrived;
    }

    /// <summary>How it moves: read and written by the agent's own steering and moves only.</summary>
    private struct Motion
    {
        public Vector2 Velocity;
        public float Height, Yaw;
    }

    /// <summary>The component's settings, read by the agent's own steering.</summary>
    private struct Settings
    {
        public float MaxSpeed, Acceleration, TurnSpeed, Stopping;
    }

    /// <summary>Where it was asked to go and the path there; the corners are in <see cref="corners"/>.</summary>
    private struct Route
    {
        public Vector3 Requested;
        public Vector2 End;
        public float EndHeight, StopDistance;
        public int CornerCount, CornerIndex;
    }

    /// <summary>Where the agents stand, for steering: copied into <paramref name="sorted"/> as they are sorted.</summary>
    private readonly struct Positions(Body[] bodies, Neighbour[] sorted) : NavBuckets.IPositions
    {
        public int Capacity => bodies.Length;
        public Vector2 this[int i] => bodies[i].Position;

        public void Sorted(int i, int slot)
        {
            ref readonly Body b = ref bodies[i];
            sorted[slot] = new Neighbour { Position = b.Position, Radius = b.Radius, Mobility = b.Mobility };
        }
    }

    /// <summary>Where the agents walk to, for the overlap pushes: copied into <paramref name="sorted"/> as they are sorted.</summary>
    private readonly struct NextPositions(Body[] bodies, Neighbour[] sorted) : NavBuckets.IPositions
    {
        public int Capacity => bodies.Length;
        public Vector2 this[int i] => bodies[i].Next;

        public void Sorted(int i, int slot)
        {
            ref readonly Body b = ref bodies[i];
            sorted[slot] = new Neighbour { Position = b.Next, Radius = b.Radius, Mobility = b.Mobility };
        }
    }

    private readonly Host host;
    private readonly NavBuckets buckets = new();
    private readonly NavBuckets touching = new();

    private Link[] links = [];
    private Body[] bodies = [];
    private Motion[] motion = [];
    private Settings[] settings = [];
    private Route[] routes = [];
    private Vector2[] corners = [];
    /// <summary>The agents in <see cref="buckets"/>' slots, as they stood when the step began.</summary>
    private Neighbour[] standing = [];
    /// <summary>
    /// The agents in <see cref="touching"/>'s slots, where they stood before each overlap pass, the one
    /// pass's places read while the next pass's are written: every agent is pushed out of the others' places as they were.
    /// </summary>
    private Neighbour[] overlapFrom = [], overlapTo = [];
    /// <summary>The agents in <see cref="buckets"/>' slots, as the arrivals see them.</summary>
    private Arriving[] arriving = [];
    /// <summary>How far, in this step, the neighbours that steering heeds and the bodies an overlap pass parts can lie.</summary>
    private float widestRadius, steerReach, overlapReach;
    /// <summary>How many agents had arrived before this step's arrival pass.</summary>
    private int arrivedBefore;
    /// <summary>Agents placed too far from the surface in this step, still to be warned of.</summary>
    private int warnings;
    private readonly NavPasses passes;

    public NavCrowd(Host host)
    {
        this.host = host;
        passes = new NavPasses(this);
    }

    public int Count { get; private set; }

    // ----- membership -----

    public void Add(NavAgent agent)
    {
        if (agent.slot >= 0) return;
        if (Count == links.Length) Grow(Math.Max(64, links.Length * 2));
        int i = Count++;
        agent.slot = i;
        links[i] = new Link { Owner = agent, Transform = agent.Transform };
        bodies[i] = new Body { Flags = NeedsPlacementFlag };
        motion[i] = new Motion { Yaw = YawOf(agent.Transform.Rotation) };
        routes[i] = default;
        ReadSettings(i);
        ReadPosition(i);
        if (agent.hasRequest) SetDestination(i, agent.requestedDestination);
    }

    public void Remove(NavAgent agent)
    {
        int i = agent.slot;
        if (i < 0) return;
        agent.slot = -1;
        int last = --Count;
        if (i != last) Move(last, i);
        links[last] = default;
    }

    public void ReadSettings(int i)
    {
        NavAgent a = links[i].Owner;
        bodies[i].Radius = a.Radius;
        bodies[i].Avoidance = a.Avoidance;
        settings[i] = new Settings
        {
            MaxSpeed = a.Speed,
            Acceleration = a.Acceleration,
            TurnSpeed = a.AngularSpeed * (MathF.PI / 180f),
            Stopping = a.StoppingDistance,
        };
    }

    // ----- requests -----

    public void SetDestination(int i, Vector3 destination)
    {
        ref Body b = ref bodies[i];
        ref Route r = ref routes[i];
        // Asking again for the same point keeps the path and the arrival: agents re-send their destination often.
        if ((b.Flags & HasDestinationFlag) != 0 && Vector3.DistanceSquared(r.Requested, destination) < 1e-8f) return;
        r.Requested = destination;
        b.Flags = (byte)((b.Flags | HasDestinationFlag | NeedsPathFlag) & ~(ArrivedFlag | TruncatedFlag));
        r.CornerCount = 0;
    }

    public void ResetPath(int i)
    {
        bodies[i].Flags = (byte)(bodies[i].Flags & ~(HasDestinationFlag | NeedsPathFlag | ArrivedFlag | TruncatedFlag));
        routes[i].CornerCount = 0;
    }

    /// <summary>Reads the position back from the object and puts the agent on the surface in the next pass.</summary>
    public void Place(int i)
    {
        ReadPosition(i);
        bodies[i].Flags = (byte)((bodies[i].Flags | NeedsPlacementFlag) & ~ReportedFlag);
    }

    /// <summary>After a bake or a change of the walkable cells: every agent is placed and routed again.</summary>
    public void SurfaceChanged()
    {
        for (int i = 0; i < Count; i++)
        {
            byte f = (byte)(bodies[i].Flags | NeedsPlacementFlag);
            if ((f & HasDestinationFlag) != 0) f |= NeedsPathFlag;
            bodies[i].Flags = f;
        }
    }

    // ----- what the components read -----

    public Vector3 DestinationOf(int i)
    {
        ref Route r = ref routes[i];
        return (bodies[i].Flags & (HasDestinationFlag | NeedsPathFlag)) == HasDestinationFlag && r.CornerCount > 0
            ? new Vector3(r.End.X, r.EndHeight, r.End.Y)
            : r.Requested;
    }

    public bool HasDestination(int i) => (bodies[i].Flags & HasDestinationFlag) != 0;
    public bool HasArrived(int i) => (bodies[i].Flags & ArrivedFlag) != 0;
    public bool IsOnSurface(int i) => (bodies[i].Flags & OnSurfaceFlag) != 0;
    public Vector3 VelocityOf(int i) => new(motion[i].Velocity.X, 0f, motion[i].Velocity.Y);

    // ----- the pass -----

    public void Step(float dt, NavGrid? grid, NavRegions? regions, NavPathfinder? pathfinder)
    {
        int n = Count;
        if (n == 0) return;
        if (grid is null || regions is null || pathfinder is null || grid.IsEmpty)
        {
            // Nothing to walk on: everyone stays where they are.
            ReadMoves(n, dt);
            for (int i = 0; i < n; i++)
            {
                motion[i].Velocity = Vector2.Zero;
                bodies[i].Flags = (byte)(bodies[i].Flags & ~OnSurfaceFlag);
            }
            return;
        }
        if (dt <= 0f)
        {
            ReadMoves(n, dt);
            return;
        }

        // Each agent is placed and routed on its own: the moves read back, the placements and the searches are
        // shared out. An agent under a parent is left for this thread.
        passes.LeftParented = false;
        passes.Route(n, grid, regions, pathfinder);
        if (passes.LeftParented)
        {
            for (int i = 0; i < n; i++)
            {
                if (links[i].Transform.Parent is null) continue;
                if (ReadAndPlace(i, grid)) Plan(i, grid, regions, pathfinder);
                passes.AddBounds(bodies[i].Position, bodies[i].Position, 0f);
            }
        }
        if (warnings > 0) WarnOffSurface(n);

        // The route pass found the widest radius and the bounds of the places, the steering pass those of where
        // the agents walk to.
        float body = passes.WidestRadius;
        widestRadius = body;
        steerReach = body * (2f + SeparationReach);
        buckets.Build(new Positions(bodies, standing), n, steerReach, passes.BoundsMin, passes.BoundsMax);

        passes.Run(PassKind.Steer, n, dt, grid);
        // Overlaps are looked for among where the agents walked to, with a little room for the pushes.
        touching.Build(new NextPositions(bodies, overlapFrom), n, body * 2.5f, passes.BoundsMin, passes.BoundsMax);
        arrivedBefore = 0;
        for (int k = 0; k < OverlapIterations; k++)
        {
            // Two bodies touch within twice the widest radius; each pass moves each body by up to its radius
            // from the place the buckets were sorted from.
            overlapReach = (2f + k) * body;
            passes.LastOverlaps = k == OverlapIterations - 1;
            passes.Run(PassKind.SeparateOverlaps, n, dt, grid);
            (overlapFrom, overlapTo) = (overlapTo, overlapFrom);
        }
        passes.LeftParented = false;
        passes.Run(PassKind.Arrive, n, dt, grid);
        if (passes.LeftParented)
        {
            for (int i = 0; i < n; i++)
                if (links[i].Transform.Parent is not null) Apply(i, dt, grid);
        }
    }

    /// <summary>Takes in the moves the game made of the agents' objects, for a step that moves no one.</summary>
    private void ReadMoves(int n, float dt)
    {
        passes.LeftParented = false;
        passes.Run(PassKind.ReadMoves, n, dt, null);
        if (!passes.LeftParented) return;
        for (int i = 0; i < n; i++)
            if (links[i].Transform.Parent is not null) ReadMove(i);
    }

    /// <summary>Reads back a move of the game's and puts the agent on the surface if it needs it; whether it then needs a path searched.</summary>
    private bool ReadAndPlace(int i, NavGrid grid)
    {
        ReadMove(i);
        if ((bodies[i].Flags & NeedsPlacementFlag) != 0) PutOnSurface(i, grid);
        return (bodies[i].Flags & (NeedsPathFlag | OnSurfaceFlag)) == (NeedsPathFlag | OnSurfaceFlag);
    }

    /// <summary>The warnings the placements of this step left for this thread, in the agents' order.</summary>
    private void WarnOffSurface(int n)
    {
        warnings = 0;
        for (int i = 0; i < n; i++)
        {
            if ((bodies[i].Flags & WarnFlag) == 0) continue;
            bodies[i].Flags &= unchecked((byte)~WarnFlag);
            host.Log.Warning($"The agent stands more than {MaxPlacementDistance} m from the walkable surface, at {links[i].Transform.Position}; it stays where it is until it is placed nearer.", links[i].Owner);
        }
    }

    private void PutOnSurface(int i, NavGrid grid)
    {
        ref Body b = ref bodies[i];
        ref Motion m = ref motion[i];
        byte f = (byte)(b.Flags & ~NeedsPlacementFlag);
        Vector2 p = b.Position;
        if (grid.TryNearest(p.X, p.Y, out Vector2 point, out int cell) &&
            Vector3.Distance(new Vector3(p.X, m.Height, p.Y), new Vector3(point.X, grid.HeightAt(cell), point.Y)) <= MaxPlacementDistance)
        {
            b.Position = point;
            b.Next = point;
            m.Height = grid.HeightAt(cell);
            Transform t = links[i].Transform;
            t.Position = new Vector3(point.X, m.Height, point.Y);
            links[i].TransformVersion = t.Version;
            f = (byte)((f | OnSurfaceFlag) & ~ReportedFlag);
            if ((f & HasDestinationFlag) != 0) f |= NeedsPathFlag;
            b.Flags = f;
            return;
        }
        f = (byte)(f & ~OnSurfaceFlag);
        if ((f & ReportedFlag) == 0)
        {
            // Warned of by the calling thread once the pass is done: placing runs on the workers.
            f |= ReportedFlag | WarnFlag;
            Interlocked.Increment(ref warnings);
        }
        m.Velocity = Vector2.Zero;
        b.Flags = f;
    }

    private void Plan(int i, NavGrid grid, NavRegions regions, NavPathfinder pathfinder)
    {
        ref Body b = ref bodies[i];
        ref Motion m = ref motion[i];
        ref Route r = ref routes[i];
        byte f = (byte)(b.Flags & ~(NeedsPathFlag | TruncatedFlag));
        Vector3 d = r.Requested;
        Span<Vector2> path = corners.AsSpan(i * MaxCorners, MaxCorners);
        if (!grid.TryNearest(d.X, d.Z, out Vector2 goal, out int goalCell))
        {
            r.CornerCount = 0;
            b.Flags = f;
            return;
        }
        Vector2 p = b.Position;
        int startRect = regions.RectAt(p.X, p.Y);
        if (startRect < 0)
        {
            // Not on a walkable cell after all (the cells changed under it): place it first, route it next pass.
            r.CornerCount = 0;
            b.Flags = (byte)(f | NeedsPlacementFlag | NeedsPathFlag);
            return;
        }
        int count = pathfinder.Find(p, startRect, goal, regions.RectOf(goalCell), path, out Vector2 last, out bool truncated);
        r.End = last;
        int endCell = grid.CellAt(last.X, last.Y);
        r.EndHeight = endCell >= 0 ? grid.HeightAt(endCell) : m.Height;
        r.CornerCount = count;
        r.CornerIndex = 0;
        if (truncated) f |= TruncatedFlag;
        b.Flags = f;
    }

    // ----- storage -----

    /// <summary>Takes in a move the game made of the agent's object since the last pass.</summary>
    private void ReadMove(int i)
    {
        if (links[i].Transform.Version == links[i].TransformVersion) return;
        ReadPosition(i);
        bodies[i].Flags |= NeedsPlacementFlag;
    }

    private void ReadPosition(int i)
    {
        Transform t = links[i].Transform;
        Vector3 p = t.Position;
        ref Body b = ref bodies[i];
        ref Motion m = ref motion[i];
        b.Position = new Vector2(p.X, p.Z);
        b.Next = b.Position;
        m.Height = p.Y;
        links[i].TransformVersion = t.Version;
    }

    private static float YawOf(Quaternion q)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        return forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? 0f : MathF.Atan2(forward.X, forward.Z);
    }

    private void Move(int from, int to)
    {
        links[to] = links[from];
        links[to].Owner.slot = to;
        bodies[to] = bodies[from];
        motion[to] = motion[from];
        settings[to] = settings[from];
        routes[to] = routes[from];
        Array.Copy(corners, from * MaxCorners, corners, to * MaxCorners, MaxCorners);
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref links, capacity);
        Array.Resize(ref bodies, capacity);
        Array.Resize(ref motion, capacity);
        Array.Resize(ref settings, capacity);
        Array.Resize(ref routes, capacity);
        Array.Resize(ref corners, capacity * MaxCorners);
        Array.Resize(ref standing, capacity);
        Array.Resize(ref overlapFrom, capacity);
        Array.Resize(ref overlapTo, capacity);
        Array.Resize(ref arriving, capacity);
    }
}
