using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>Arrival at the end of the path, and the moves and turns written to the objects.</summary>
internal sealed partial class NavCrowd
{
    /// <summary>The cosine of the widest angle between the way to the goal and a neighbour that blocks it.</summary>
    private const float BlockingCone = 0.8f;

    /// <summary>
    /// An agent on the last leg arrives within its stopping distance of the end, or when it touches an
    /// agent bound for much the same end that stands in its way and has arrived (or, within a body's
    /// width of the end, is merely there): the crowd ahead has taken the spot.
    /// An agent pushed well away from where it arrived walks back.
    /// </summary>
    private void Settle(int i, float dt)
    {
        ref Body b = ref bodies[i];
        ref Route r = ref routes[i];
        byte f = b.Flags;
        int count = r.CornerCount;
        if ((f & OnSurfaceFlag) == 0 || count == 0 || (f & TruncatedFlag) != 0 || r.CornerIndex != count - 1)
        {
            b.Flags = (byte)(f & ~ArrivedFlag);
            return;
        }
        Vector2 goal = r.End;
        Vector2 p = b.Next;
        float distance = Vector2.Distance(p, goal);
        if ((f & ArrivedFlag) != 0)
        {
            if (distance > r.StopDistance + 2f * b.Radius) b.Flags = (byte)(f & ~ArrivedFlag);
            return;
        }
        float maxSpeed = settings[i].MaxSpeed;
        // An agent that hardly moves this pass is wedged: any arrived neighbour nearer the goal blocks it.
        bool wedged = Vector2.DistanceSquared(p, b.Position) < 0.01f * maxSpeed * maxSpeed * dt * dt;
        bool arrived = distance <= MathF.Max(settings[i].Stopping, 0.05f) || TouchesArrivedAhead(i, p, goal, distance, wedged);
        if (!arrived) return;
        b.Flags = (byte)(f | ArrivedFlag);
        r.StopDistance = distance;
    }

    private bool TouchesArrivedAhead(int i, Vector2 p, Vector2 goal, float distance, bool wedged)
    {
        float ri = bodies[i].Radius;
        // Farther than a body's width from the goal, only an arrived agent can be in the way: with none, no walk.
        if (arrivedBefore == 0 && distance > ri + widestRadius) return false;
        int self = buckets.SlotOf(i);
        Arriving[] around = arriving;
        int heeded = 0, left = MaxVisited;
        Span<NavBuckets.Run> runs = stackalloc NavBuckets.Run[NavBuckets.MaxRuns];
        int runCount = buckets.RunsAround(bodies[i].Position, runs);
        for (int r = 0; r < runCount; r++)
        {
            for (int k = runs[r].Start, end = runs[r].End; k < end; k++)
            {
                if (k == self) continue;
                if (left-- <= 0) return false;
                ref readonly Arriving other = ref around[k];
                // Near enough to push this agent away is near enough to be in its way.
                float touch = ri + other.Radius;
                float reach = touch + SeparationReach * ri;
                if (Vector2.DistanceSquared(p, other.Next) > reach * reach) continue;
                if (++heeded > MaxNeighbours) return false;
                // Within a body's width of the goal any agent in the way will do; farther out, only one that arrived
                // before this pass.
                if (!other.Arrived && distance > touch) continue;
                if (Vector2.DistanceSquared(other.End, goal) > touch * touch) continue;
                // Only one squarely in the way: one touched at a glance can still be slid past.
                Vector2 toOther = other.Next - p;
                float along = Vector2.Dot(toOther, goal - p);
                if (along <= 0f) continue;
                if (wedged || along * along >= BlockingCone * BlockingCone * toOther.LengthSquared() * distance * distance) return true;
            }
        }
        return false;
    }

    private void Apply(int i, float dt, NavGrid grid)
    {
        ref Body b = ref bodies[i];
        ref Motion m = ref motion[i];
        Vector2 from = b.Position;
        Vector2 to = b.Next;
        Vector2 moved = to - from;
        byte f = b.Flags;
        if ((f & OnSurfaceFlag) == 0) return;
        // It turns towards where it means to walk, not where the crowd shoves it.
        Vector2 v = m.Velocity;
        // The velocity carried into the next pass is the motion, shoves included, but never beyond the
        // agent's speed: a hard shove would otherwise be walked on as momentum, far along the way it came.
        Vector2 actual = moved / dt;
        float fastest = settings[i].MaxSpeed;
        if (actual.LengthSquared() > fastest * fastest) actual *= fastest / actual.Length();
        m.Velocity = actual;
        int cell = grid.CellAt(to.X, to.Y);
        float y = cell >= 0 ? grid.HeightAt(cell) : m.Height;
        bool turned = false;
        if (v.LengthSquared() > 0.01f && (f & ArrivedFlag) == 0)
        {
            float wanted = MathF.Atan2(v.X, v.Y);
            float delta = wanted - m.Yaw;
            delta -= MathF.Round(delta / (2f * MathF.PI)) * (2f * MathF.PI);
            float most = settings[i].TurnSpeed * dt;
            if (MathF.Abs(delta) > 1e-4f)
            {
                m.Yaw += Math.Clamp(delta, -most, most);
                turned = true;
            }
        }
        if (moved == Vector2.Zero && y == m.Height && !turned) return;
        b.Position = to;
        m.Height = y;
        Transform t = links[i].Transform;
        if (turned) t.SetPositionAndRotation(new Vector3(to.X, y, to.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, m.Yaw));
        else t.Position = new Vector3(to.X, y, to.Y);
        links[i].TransformVersion = t.Version;
    }
}
