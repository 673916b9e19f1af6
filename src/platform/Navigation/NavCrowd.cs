using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The running agents, kept in compact parallel arrays (slot i of every array is agent i; removing
/// an agent moves the last one into its slot) and advanced together in one pass per frame:
/// 1. agents moved by other code since the last pass are read back and put on the surface;
/// 2. agents whose destination changed, or whose surface changed, get a new path;
/// 3. the agents are sorted into buckets;
/// 4. each steers along its path, away from its neighbours, and walks, sliding along the surface's border;
/// 5. overlapping bodies are pushed apart, again without leaving the surface;
/// 6. arrivals are settled and the objects are moved and turned.
/// Nothing is allocated once the arrays have grown to the number of agents.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>Corners of a path kept per agent; a longer path is searched again from its last kept corner.</summary>
    public const int MaxCorners = 8;

    /// <summary>An agent placed farther than this from the surface stays where it is.</summary>
    public const float MaxPlacementDistance = 2f;

    private const byte HasDestinationFlag = 1, NeedsPathFlag = 2, ArrivedFlag = 4, OnSurfaceFlag = 8, ReportedFlag = 16, TruncatedFlag = 32, NeedsPlacementFlag = 64;

    /// <summary>Separation reaches this many radii beyond touching.</summary>
    private const float SeparationReach = 1f;
    private const float SeparationGain = 1.5f;
    private const int OverlapIterations = 2;
    /// <summary>The cosine of the widest angle between the way to the goal and a neighbour that blocks it.</summary>
    private const float BlockingCone = 0.8f;

    private readonly Host host;
    private readonly NavBuckets buckets = new();
    private readonly NavBuckets touching = new();

    private NavAgent[] owner = [];
    private Transform[] transform = [];
    private int[] transformVersion = [];
    private Vector2[] position = [], velocity = [], next = [];
    private float[] height = [], yaw = [];
    private float[] radius = [], maxSpeed = [], acceleration = [], turnSpeed = [], stopping = [];
    private bool[] avoidance = [];
    private byte[] flags = [];
    private Vector3[] requested = [];
    private Vector2[] end = [];
    private float[] endHeight = [], stopDistance = [];
    private Vector2[] corners = [];
    private int[] cornerCount = [], cornerIndex = [];

    public NavCrowd(Host host) { this.host = host; }

    public int Count { get; private set; }

    // ----- membership -----

    public void Add(NavAgent agent)
    {
        if (agent.slot >= 0) return;
        if (Count == owner.Length) Grow(Math.Max(64, owner.Length * 2));
        int i = Count++;
        agent.slot = i;
        owner[i] = agent;
        transform[i] = agent.Transform;
        velocity[i] = Vector2.Zero;
        yaw[i] = YawOf(agent.Transform.Rotation);
        flags[i] = NeedsPlacementFlag;
        cornerCount[i] = 0;
        cornerIndex[i] = 0;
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
        owner[last] = null!;
        transform[last] = null!;
    }

    public void ReadSettings(int i)
    {
        NavAgent a = owner[i];
        radius[i] = a.radius;
        maxSpeed[i] = a.speed;
        acceleration[i] = a.acceleration;
        turnSpeed[i] = a.angularSpeed * (MathF.PI / 180f);
        stopping[i] = a.stoppingDistance;
        avoidance[i] = a.avoidance;
    }

    // ----- requests -----

    public void SetDestination(int i, Vector3 destination)
    {
        byte f = flags[i];
        // Asking again for the same point keeps the path and the arrival: agents re-send their destination often.
        if ((f & HasDestinationFlag) != 0 && Vector3.DistanceSquared(requested[i], destination) < 1e-8f) return;
        requested[i] = destination;
        flags[i] = (byte)((f | HasDestinationFlag | NeedsPathFlag) & ~(ArrivedFlag | TruncatedFlag));
        cornerCount[i] = 0;
    }

    public void ResetPath(int i)
    {
        flags[i] = (byte)(flags[i] & ~(HasDestinationFlag | NeedsPathFlag | ArrivedFlag | TruncatedFlag));
        cornerCount[i] = 0;
    }

    /// <summary>Reads the position back from the object and puts the agent on the surface in the next pass.</summary>
    public void Place(int i)
    {
        ReadPosition(i);
        flags[i] = (byte)((flags[i] | NeedsPlacementFlag) & ~ReportedFlag);
    }

    /// <summary>After a bake or a change of the walkable cells: every agent is placed and routed again.</summary>
    public void SurfaceChanged()
    {
        for (int i = 0; i < Count; i++)
        {
            byte f = (byte)(flags[i] | NeedsPlacementFlag);
            if ((f & HasDestinationFlag) != 0) f |= NeedsPathFlag;
            flags[i] = f;
        }
    }

    // ----- what the components read -----

    public Vector3 DestinationOf(int i) =>
        (flags[i] & (HasDestinationFlag | NeedsPathFlag)) == HasDestinationFlag && cornerCount[i] > 0
            ? new Vector3(end[i].X, endHeight[i], end[i].Y)
            : requested[i];

    public bool HasDestination(int i) => (flags[i] & HasDestinationFlag) != 0;
    public bool HasArrived(int i) => (flags[i] & ArrivedFlag) != 0;
    public bool IsOnSurface(int i) => (flags[i] & OnSurfaceFlag) != 0;
    public Vector3 VelocityOf(int i) => new(velocity[i].X, 0f, velocity[i].Y);

    // ----- the pass -----

    public void Step(float dt, NavGrid? grid, NavRegions? regions, NavPathfinder? pathfinder)
    {
        int n = Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            if (transform[i].Version != transformVersion[i])
            {
                ReadPosition(i);
                flags[i] |= NeedsPlacementFlag;
            }
        }
        if (grid is null || regions is null || pathfinder is null || grid.IsEmpty)
        {
            // Nothing to walk on: everyone stays where they are.
            for (int i = 0; i < n; i++)
            {
                velocity[i] = Vector2.Zero;
                flags[i] = (byte)(flags[i] & ~OnSurfaceFlag);
            }
            return;
        }
        if (dt <= 0f) return;

        for (int i = 0; i < n; i++)
        {
            if ((flags[i] & NeedsPlacementFlag) != 0) PutOnSurface(i, grid);
            if ((flags[i] & (NeedsPathFlag | OnSurfaceFlag)) == (NeedsPathFlag | OnSurfaceFlag)) Plan(i, grid, regions, pathfinder);
        }

        float body = 0.01f;
        for (int i = 0; i < n; i++) body = MathF.Max(body, radius[i]);
        buckets.Build(position, n, body * (2f + SeparationReach));

        for (int i = 0; i < n; i++) Steer(i, dt, grid);
        // Overlaps are looked for among where the agents walked to, with a little room for the pushes.
        touching.Build(next, n, body * 2.5f);
        for (int k = 0; k < OverlapIterations; k++)
            for (int i = 0; i < n; i++) SeparateOverlaps(i, grid);
        for (int i = 0; i < n; i++) Settle(i, dt);
        for (int i = 0; i < n; i++) Apply(i, dt, grid);
    }

    private void PutOnSurface(int i, NavGrid grid)
    {
        byte f = (byte)(flags[i] & ~NeedsPlacementFlag);
        Vector2 p = position[i];
        if (grid.TryNearest(p.X, p.Y, out Vector2 point, out int cell) &&
            Vector3.Distance(new Vector3(p.X, height[i], p.Y), new Vector3(point.X, grid.HeightAt(cell), point.Y)) <= MaxPlacementDistance)
        {
            position[i] = point;
            next[i] = point;
            height[i] = grid.HeightAt(cell);
            Transform t = transform[i];
            t.Position = new Vector3(point.X, height[i], point.Y);
            transformVersion[i] = t.Version;
            f = (byte)((f | OnSurfaceFlag) & ~ReportedFlag);
            if ((f & HasDestinationFlag) != 0) f |= NeedsPathFlag;
            flags[i] = f;
            return;
        }
        f = (byte)(f & ~OnSurfaceFlag);
        if ((f & ReportedFlag) == 0)
        {
            f |= ReportedFlag;
            host.Log.Warning($"The agent stands more than {MaxPlacementDistance} m from the walkable surface, at {transform[i].Position}; it stays where it is until it is placed nearer.", owner[i]);
        }
        velocity[i] = Vector2.Zero;
        flags[i] = f;
    }

    private void Plan(int i, NavGrid grid, NavRegions regions, NavPathfinder pathfinder)
    {
        byte f = (byte)(flags[i] & ~(NeedsPathFlag | TruncatedFlag));
        Vector3 d = requested[i];
        Span<Vector2> path = corners.AsSpan(i * MaxCorners, MaxCorners);
        if (!grid.TryNearest(d.X, d.Z, out Vector2 goal, out int goalCell))
        {
            cornerCount[i] = 0;
            flags[i] = f;
            return;
        }
        Vector2 p = position[i];
        int startRect = regions.RectAt(p.X, p.Y);
        if (startRect < 0)
        {
            // Not on a walkable cell after all (the cells changed under it): place it first, route it next pass.
            cornerCount[i] = 0;
            flags[i] = (byte)(f | NeedsPlacementFlag | NeedsPathFlag);
            return;
        }
        int count = pathfinder.Find(p, startRect, goal, regions.RectOf(goalCell), path, out Vector2 last, out bool truncated);
        end[i] = last;
        int endCell = grid.CellAt(last.X, last.Y);
        endHeight[i] = endCell >= 0 ? grid.HeightAt(endCell) : height[i];
        cornerCount[i] = count;
        cornerIndex[i] = 0;
        if (truncated) f |= TruncatedFlag;
        flags[i] = f;
    }

    private void Steer(int i, float dt, NavGrid grid)
    {
        Vector2 p = position[i];
        byte f = flags[i];
        Vector2 desired = Vector2.Zero;
        if ((f & OnSurfaceFlag) == 0)
        {
            next[i] = p;
            return;
        }
        int count = cornerCount[i];
        if ((f & ArrivedFlag) == 0 && count > 0)
        {
            int c = cornerIndex[i];
            int baseIndex = i * MaxCorners;
            Vector2 to = corners[baseIndex + c] - p;
            float distance = to.Length();
            float cornerReach = MathF.Max(0.1f, maxSpeed[i] * dt * 1.5f);
            // A corner on the way counts as passed once the agent is near it.
            while (c < count - 1 && distance < cornerReach)
            {
                c++;
                to = corners[baseIndex + c] - p;
                distance = to.Length();
            }
            cornerIndex[i] = c;
            bool lastLeg = c == count - 1 && (f & TruncatedFlag) == 0;
            if (!lastLeg && c == count - 1 && distance < cornerReach)
            {
                // The kept corners are used up: go on from here.
                flags[i] |= NeedsPathFlag;
            }
            if (distance > 1e-5f)
            {
                float wanted = maxSpeed[i];
                // Brake so as to stop at the destination rather than overshoot it.
                if (lastLeg) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration[i] * MathF.Max(0f, distance - stopping[i])));
                desired = to * (wanted / distance);
            }
        }
        if (avoidance[i] && (f & ArrivedFlag) == 0 && desired != Vector2.Zero) desired += Separation(i, Vector2.Normalize(desired)) * maxSpeed[i];
        float desiredLength = desired.Length();
        if (desiredLength > maxSpeed[i]) desired *= maxSpeed[i] / desiredLength;

        Vector2 v = velocity[i];
        Vector2 change = desired - v;
        float most = acceleration[i] * dt;
        float changeLength = change.Length();
        if (changeLength > most) change *= most / changeLength;
        v += change;
        velocity[i] = v;
        next[i] = grid.Move(p, p + v * dt);
    }

    /// <summary>
    /// A push away from the neighbours within reach, stronger the nearer they are, and past those ahead
    /// on the side they leave free (the right one when they stand square in the way), so that two
    /// agents meeting head on pass each other instead of pushing.
    /// </summary>
    private Vector2 Separation(int i, Vector2 heading)
    {
        Vector2 right = new(heading.Y, -heading.X);
        Vector2 p = position[i];
        float ri = radius[i];
        Vector2 push = Vector2.Zero;
        int bx = buckets.BucketX(p.X), bz = buckets.BucketZ(p.Y);
        int look = buckets.LookAround;
        int x0 = Math.Max(0, bx - look), x1 = Math.Min(buckets.Width - 1, bx + look);
        int[] items = buckets.Items;
        for (int z = Math.Max(0, bz - look), z1 = Math.Min(buckets.Depth - 1, bz + look); z <= z1; z++)
        {
            int row = z * buckets.Width;
            for (int k = buckets.Begin(row + x0), e = buckets.Begin(row + x1 + 1); k < e; k++)
            {
                int j = items[k];
                if (j == i) continue;
                Vector2 away = p - position[j];
                float touch = ri + radius[j];
                float range = touch + SeparationReach * ri;
                float d2 = away.LengthSquared();
                if (d2 >= range * range) continue;
                float d = MathF.Sqrt(d2);
                if (d < 1e-5f)
                {
                    // Two agents on the same spot part along a direction fixed by their slots.
                    away = i < j ? Vector2.UnitX : -Vector2.UnitX;
                    d = 1f;
                }
                float weight = MathF.Min(1f, (range - d) / (range - touch * 0.5f));
                push += away * (weight * SeparationGain / d);
                float ahead = -Vector2.Dot(away, heading);
                if (ahead > 0f)
                {
                    float side = -Vector2.Dot(away, right);
                    Vector2 aside = side > 0.05f * d ? -right : right;
                    push += aside * (weight * SeparationGain * ahead / d);
                }
            }
        }
        return push;
    }

    /// <summary>
    /// Moves agent <paramref name="i"/> out of the bodies it overlaps, by its share of each overlap;
    /// each of them takes the rest in its own turn. One move per agent keeps it to one check of the surface.
    /// </summary>
    private void SeparateOverlaps(int i, NavGrid grid)
    {
        float wi = Mobility(i);
        if (wi == 0f) return;
        Vector2 p = next[i];
        float ri = radius[i];
        Vector2 correction = Vector2.Zero;
        int bx = touching.BucketX(p.X), bz = touching.BucketZ(p.Y);
        int look = touching.LookAround;
        int x0 = Math.Max(0, bx - look), x1 = Math.Min(touching.Width - 1, bx + look);
        int[] items = touching.Items;
        for (int z = Math.Max(0, bz - look), z1 = Math.Min(touching.Depth - 1, bz + look); z <= z1; z++)
        {
            int row = z * touching.Width;
            for (int k = touching.Begin(row + x0), e = touching.Begin(row + x1 + 1); k < e; k++)
            {
                int j = items[k];
                if (j == i) continue;
                Vector2 away = p - next[j];
                float touch = ri + radius[j];
                float d2 = away.LengthSquared();
                if (d2 >= touch * touch) continue;
                float d = MathF.Sqrt(d2);
                if (d < 1e-5f)
                {
                    // Two agents on the same spot part along a direction fixed by their slots.
                    away = i < j ? Vector2.UnitX : -Vector2.UnitX;
                    d = 0f;
                }
                else
                {
                    away /= d;
                }
                correction += away * ((touch - d) * wi / (wi + Mobility(j)));
            }
        }
        if (correction != Vector2.Zero) next[i] = grid.Move(p, p + correction);
    }

    /// <summary>How much of an overlap an agent takes: none without avoidance or off the surface, little while it stands at its goal.</summary>
    private float Mobility(int i)
    {
        byte f = flags[i];
        if (!avoidance[i] || (f & OnSurfaceFlag) == 0) return 0f;
        return (f & ArrivedFlag) != 0 ? 0.25f : 1f;
    }

    /// <summary>
    /// An agent on the last leg arrives within its stopping distance of the end, or when it touches an
    /// agent bound for much the same end that stands in its way and has arrived (or, within a body's
    /// width of the end, is merely there): the crowd ahead has taken the spot.
    /// An agent pushed well away from where it arrived walks back.
    /// </summary>
    private void Settle(int i, float dt)
    {
        byte f = flags[i];
        int count = cornerCount[i];
        if ((f & OnSurfaceFlag) == 0 || count == 0 || (f & TruncatedFlag) != 0 || cornerIndex[i] != count - 1)
        {
            flags[i] = (byte)(f & ~ArrivedFlag);
            return;
        }
        Vector2 goal = end[i];
        Vector2 p = next[i];
        float distance = Vector2.Distance(p, goal);
        if ((f & ArrivedFlag) != 0)
        {
            if (distance > stopDistance[i] + 2f * radius[i]) flags[i] = (byte)(f & ~ArrivedFlag);
            return;
        }
        // An agent that hardly moves this pass is wedged: any arrived neighbour nearer the goal blocks it.
        bool wedged = Vector2.DistanceSquared(p, position[i]) < 0.01f * maxSpeed[i] * maxSpeed[i] * dt * dt;
        bool arrived = distance <= MathF.Max(stopping[i], 0.05f) || TouchesArrivedAhead(i, p, goal, distance, wedged);
        if (!arrived) return;
        flags[i] = (byte)(f | ArrivedFlag);
        stopDistance[i] = distance;
    }

    private bool TouchesArrivedAhead(int i, Vector2 p, Vector2 goal, float distance, bool wedged)
    {
        float ri = radius[i];
        int bx = buckets.BucketX(position[i].X), bz = buckets.BucketZ(position[i].Y);
        int look = buckets.LookAround;
        int x0 = Math.Max(0, bx - look), x1 = Math.Min(buckets.Width - 1, bx + look);
        int[] items = buckets.Items;
        for (int z = Math.Max(0, bz - look), z1 = Math.Min(buckets.Depth - 1, bz + look); z <= z1; z++)
        {
            int row = z * buckets.Width;
            for (int k = buckets.Begin(row + x0), e = buckets.Begin(row + x1 + 1); k < e; k++)
            {
                int j = items[k];
                // Within a body's width of the goal any agent in the way will do; farther out, only one that arrived.
                if (j == i || ((flags[j] & ArrivedFlag) == 0 && distance > ri + radius[j])) continue;
                // Near enough to push this agent away is near enough to be in its way.
                float touch = ri + radius[j];
                float reach = touch + SeparationReach * ri;
                if (Vector2.DistanceSquared(p, next[j]) > reach * reach) continue;
                if (Vector2.DistanceSquared(end[j], goal) > touch * touch) continue;
                // Only one squarely in the way: one touched at a glance can still be slid past.
                Vector2 toOther = next[j] - p;
                float along = Vector2.Dot(toOther, goal - p);
                if (along <= 0f) continue;
                if (wedged || along * along >= BlockingCone * BlockingCone * toOther.LengthSquared() * distance * distance) return true;
            }
        }
        return false;
    }

    private void Apply(int i, float dt, NavGrid grid)
    {
        Vector2 from = position[i];
        Vector2 to = next[i];
        Vector2 moved = to - from;
        byte f = flags[i];
        if ((f & OnSurfaceFlag) == 0) return;
        // It turns towards where it means to walk, not where the crowd shoves it.
        Vector2 v = velocity[i];
        velocity[i] = moved / dt;
        int cell = grid.CellAt(to.X, to.Y);
        float y = cell >= 0 ? grid.HeightAt(cell) : height[i];
        bool turned = false;
        if (v.LengthSquared() > 0.01f && (f & ArrivedFlag) == 0)
        {
            float wanted = MathF.Atan2(v.X, v.Y);
            float delta = wanted - yaw[i];
            delta -= MathF.Round(delta / (2f * MathF.PI)) * (2f * MathF.PI);
            float most = turnSpeed[i] * dt;
            if (MathF.Abs(delta) > 1e-4f)
            {
                yaw[i] += Math.Clamp(delta, -most, most);
                turned = true;
            }
        }
        if (moved == Vector2.Zero && y == height[i] && !turned) return;
        position[i] = to;
        height[i] = y;
        Transform t = transform[i];
        if (turned) t.SetPositionAndRotation(new Vector3(to.X, y, to.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw[i]));
        else t.Position = new Vector3(to.X, y, to.Y);
        transformVersion[i] = t.Version;
    }

    // ----- storage -----

    private void ReadPosition(int i)
    {
        Transform t = transform[i];
        Vector3 p = t.Position;
        position[i] = new Vector2(p.X, p.Z);
        next[i] = position[i];
        height[i] = p.Y;
        transformVersion[i] = t.Version;
    }

    private static float YawOf(Quaternion q)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        return forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? 0f : MathF.Atan2(forward.X, forward.Z);
    }

    private void Move(int from, int to)
    {
        owner[to] = owner[from];
        owner[to].slot = to;
        transform[to] = transform[from];
        transformVersion[to] = transformVersion[from];
        position[to] = position[from];
        velocity[to] = velocity[from];
        next[to] = next[from];
        height[to] = height[from];
        yaw[to] = yaw[from];
        radius[to] = radius[from];
        maxSpeed[to] = maxSpeed[from];
        acceleration[to] = acceleration[from];
        turnSpeed[to] = turnSpeed[from];
        stopping[to] = stopping[from];
        avoidance[to] = avoidance[from];
        flags[to] = flags[from];
        requested[to] = requested[from];
        end[to] = end[from];
        endHeight[to] = endHeight[from];
        stopDistance[to] = stopDistance[from];
        Array.Copy(corners, from * MaxCorners, corners, to * MaxCorners, MaxCorners);
        cornerCount[to] = cornerCount[from];
        cornerIndex[to] = cornerIndex[from];
    }

    private void Grow(int capacity)
    {
        Array.Resize(ref owner, capacity);
        Array.Resize(ref transform, capacity);
        Array.Resize(ref transformVersion, capacity);
        Array.Resize(ref position, capacity);
        Array.Resize(ref velocity, capacity);
        Array.Resize(ref next, capacity);
        Array.Resize(ref height, capacity);
        Array.Resize(ref yaw, capacity);
        Array.Resize(ref radius, capacity);
        Array.Resize(ref maxSpeed, capacity);
        Array.Resize(ref acceleration, capacity);
        Array.Resize(ref turnSpeed, capacity);
        Array.Resize(ref stopping, capacity);
        Array.Resize(ref avoidance, capacity);
        Array.Resize(ref flags, capacity);
        Array.Resize(ref requested, capacity);
        Array.Resize(ref end, capacity);
        Array.Resize(ref endHeight, capacity);
        Array.Resize(ref stopDistance, capacity);
        Array.Resize(ref corners, capacity * MaxCorners);
        Array.Resize(ref cornerCount, capacity);
        Array.Resize(ref cornerIndex, capacity);
    }
}
