using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>Steering along the path, away from the neighbours, and the pushes that part overlapping bodies.</summary>
internal sealed partial class NavCrowd
{
    /// <summary>Separation reaches this many radii beyond touching.</summary>
    private const float SeparationReach = 1f;
    private const float SeparationGain = 1.5f;
    private const int OverlapIterations = 2;
    /// <summary>
    /// The most neighbours within reach an agent heeds in one pass. A crowd keeps far fewer within a body's
    /// reach; a heap of agents made on one spot (a gate's new peeps) has them all there, and heeding every
    /// one would cost the square of the heap.
    /// </summary>
    private const int MaxNeighbours = 24;
    /// <summary>The most agents a walk of the neighbours looks at, in reach or not: a dense heap costs no more than a loose crowd.</summary>
    private const int MaxVisited = 4 * MaxNeighbours;

    private void Steer(int i, float dt, NavGrid grid)
    {
        ref Body b = ref bodies[i];
        ref Motion m = ref motion[i];
        ref readonly Settings s = ref settings[i];
        ref Route r = ref routes[i];
        Vector2 p = b.Position;
        byte f = b.Flags;
        Vector2 desired = Vector2.Zero;
        if ((f & OnSurfaceFlag) == 0)
        {
            b.Next = p;
            return;
        }
        int count = r.CornerCount;
        if ((f & ArrivedFlag) == 0 && count > 0)
        {
            int c = r.CornerIndex;
            int baseIndex = i * MaxCorners;
            Vector2 to = corners[baseIndex + c] - p;
            float distance = to.Length();
            float cornerReach = MathF.Max(0.1f, s.MaxSpeed * dt * 1.5f);
            // A corner on the way counts as passed once the agent is near it, unless the wall it turns
            // round still bars the first step to the next one: then the agent walks onto the corner itself.
            while (c < count - 1 && distance < cornerReach && (distance < 0.01f || CanStepTowards(grid, p, corners[baseIndex + c + 1])))
            {
                c++;
                to = corners[baseIndex + c] - p;
                distance = to.Length();
            }
            r.CornerIndex = c;
            bool lastLeg = c == count - 1 && (f & TruncatedFlag) == 0;
            if (!lastLeg && c == count - 1 && distance < cornerReach)
            {
                // The kept corners are used up: go on from here.
                b.Flags |= NeedsPathFlag;
            }
            if (distance > 1e-5f)
            {
                float wanted = s.MaxSpeed;
                // Brake so as to stop at the destination rather than overshoot it.
                if (lastLeg) wanted = MathF.Min(wanted, MathF.Sqrt(2f * s.Acceleration * MathF.Max(0f, distance - s.Stopping)));
                desired = to * (wanted / distance);
            }
        }
        if (b.Avoidance && (f & ArrivedFlag) == 0 && desired != Vector2.Zero) desired += Separation(i, Vector2.Normalize(desired)) * s.MaxSpeed;
        float desiredLength = desired.Length();
        if (desiredLength > s.MaxSpeed) desired *= s.MaxSpeed / desiredLength;

        Vector2 v = m.Velocity;
        Vector2 change = desired - v;
        float most = s.Acceleration * dt;
        float changeLength = change.Length();
        if (changeLength > most) change *= most / changeLength;
        v += change;
        m.Velocity = v;
        b.Next = grid.Move(p, p + v * dt);
        if (desired != Vector2.Zero && count > 0 && (f & NeedsPathFlag) == 0) ReplanIfCornerBarred(i, p, v * dt, grid);
    }

    /// <summary>
    /// The path was drawn from where the agent stood when it was planned; pushed off it since, the way to
    /// its next corner can run into a wall it would press against for good. An agent whose move was cut
    /// short and that cannot step towards its corner from here is routed again from where it stands.
    /// </summary>
    private void ReplanIfCornerBarred(int i, Vector2 p, Vector2 wanted, NavGrid grid)
    {
        if (Vector2.Distance(bodies[i].Next, p) >= 0.5f * wanted.Length()) return;
        if (!CanStepTowards(grid, p, corners[i * MaxCorners + routes[i].CornerIndex])) bodies[i].Flags |= NeedsPathFlag;
    }

    /// <summary>Whether a step of a cell from <paramref name="p"/> towards <paramref name="corner"/> gets at least halfway.</summary>
    private static bool CanStepTowards(NavGrid grid, Vector2 p, Vector2 corner)
    {
        Vector2 to = corner - p;
        float distance = to.Length();
        float probe = MathF.Min(distance, grid.CellSize);
        if (probe < 1e-4f) return true;
        Vector2 reached = grid.Move(p, p + to * (probe / distance));
        return Vector2.Distance(reached, p) >= 0.5f * probe;
    }

    /// <summary>
    /// A push away from the neighbours within reach, stronger the nearer they are, and past those ahead
    /// on the side they leave free (the right one when they stand square in the way), so that two
    /// agents meeting head on pass each other instead of pushing.
    /// </summary>
    private Vector2 Separation(int i, Vector2 heading)
    {
        Vector2 right = new(heading.Y, -heading.X);
        Vector2 p = bodies[i].Position;
        float ri = bodies[i].Radius;
        Neighbour[] around = standing;
        int self = buckets.SlotOf(i);
        Vector2 push = Vector2.Zero;
        int heeded = 0, left = MaxVisited;
        Span<NavBuckets.Run> runs = stackalloc NavBuckets.Run[NavBuckets.MaxRuns];
        int runCount = buckets.RunsAround(p, steerReach, runs);
        for (int r = 0; r < runCount && left > 0; r++)
        {
            for (int k = runs[r].Start, end = runs[r].End; k < end; k++)
            {
                if (k == self) continue;
                if (left-- <= 0) break;
                ref readonly Neighbour other = ref around[k];
                float touch = ri + other.Radius;
                float range = touch + SeparationReach * ri;
                if (!Near(p, other.Position, range, out Vector2 away, out float d)) continue;
                if (++heeded > MaxNeighbours)
                {
                    left = 0;
                    break;
                }
                if (d == 0f)
                {
                    // On the same spot: a unit push.
                    away = SpotParting(i, buckets.ItemAt(k));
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
    /// Moves agent <paramref name="i"/> out of the bodies it overlaps, by its share of each overlap, from
    /// where they all stood before this pass (<see cref="overlapFrom"/>); each of them takes the rest of the
    /// overlap in the same pass. So no agent sees another's move of this pass, and the order the agents
    /// are taken in does not matter. One move per agent keeps it to one check of the surface. Where the
    /// agent ends up is also written to its slot of <see cref="overlapTo"/>, for the next pass; the last
    /// pass copies what the arrivals read of the agent (<see cref="arriving"/>) instead.
    /// </summary>
    private void SeparateOverlaps(int i, NavGrid grid, bool last)
    {
        int slot = touching.SlotOf(i);
        Neighbour[] from = overlapFrom;
        ref readonly Neighbour self = ref from[slot];
        Vector2 p = self.Position;
        Vector2 moved = p;
        float wi = self.Mobility;
        if (wi != 0f)
        {
            float ri = self.Radius;
            Vector2 correction = Vector2.Zero;
            int heeded = 0, left = MaxVisited;
            Span<NavBuckets.Run> runs = stackalloc NavBuckets.Run[NavBuckets.MaxRuns];
            int runCount = touching.RunsAround(p, overlapReach, runs);
            for (int r = 0; r < runCount && left > 0; r++)
            {
                for (int k = runs[r].Start, end = runs[r].End; k < end; k++)
                {
                    if (k == slot) continue;
                    if (left-- <= 0) break;
                    ref readonly Neighbour other = ref from[k];
                    float touch = ri + other.Radius;
                    if (!Near(p, other.Position, touch, out Vector2 away, out float d)) continue;
                    if (++heeded > MaxNeighbours)
                    {
                        left = 0;
                        break;
                    }
                    if (d > 0f) away /= d;
                    else away = SpotParting(i, touching.ItemAt(k));
                    // Mostly two bodies alike, which share the overlap evenly: (x * w) / (w + w) is exactly x * 0.5.
                    float overlap = touch - d;
                    correction += away * (other.Mobility == wi ? overlap * 0.5f : overlap * wi / (wi + other.Mobility));
                }
            }
            if (correction != Vector2.Zero)
            {
                // Agents heaped on one spot would each take a share of every overlap at once and shoot off: no
                // agent is pushed farther than its radius in one pass, and the heap spreads over a few passes.
                float length = correction.Length();
                if (length > ri) correction *= ri / length;
                moved = grid.Move(p, p + correction);
                bodies[i].Next = moved;
            }
        }
        if (last)
        {
            ref readonly Body b = ref bodies[i];
            arriving[buckets.SlotOf(i)] = new Arriving { Next = b.Next, End = routes[i].End, Radius = b.Radius, Arrived = (b.Flags & ArrivedFlag) != 0 };
        }
        else
        {
            overlapTo[slot] = self with { Position = moved };
        }
    }

    /// <summary>
    /// Whether <paramref name="p"/> lies nearer than <paramref name="range"/> to <paramref name="q"/>, with the
    /// way from q to p and its length; on the same spot, a length of 0 (the caller picks the way, see
    /// <see cref="SpotParting"/>).
    /// </summary>
    private static bool Near(Vector2 p, Vector2 q, float range, out Vector2 away, out float d)
    {
        away = p - q;
        float d2 = away.LengthSquared();
        if (d2 >= range * range)
        {
            d = 0f;
            return false;
        }
        d = MathF.Sqrt(d2);
        if (d < 1e-5f) d = 0f;
        return true;
    }

    /// <summary>
    /// The way agent <paramref name="i"/> leaves agent <paramref name="j"/> standing on the same spot: the
    /// opposite of the way j leaves i, and spread round the circle over the pairs, so that a heap of agents
    /// created on one point opens into a disc rather than a line.
    /// </summary>
    private static Vector2 SpotParting(int i, int j)
    {
        int low = Math.Min(i, j), high = Math.Max(i, j);
        float turn = low * 0.618034f + high * 0.414214f;
        float angle = (turn - MathF.Floor(turn)) * MathF.Tau;
        var way = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i < j ? way : -way;
    }

}
