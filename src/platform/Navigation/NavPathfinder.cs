using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavRegions"/>: an A* search over the rectangles finds the
/// corridor, then the funnel pulls the path taut through the corridor's portals, so the corners it
/// returns are the corners of the shortest path inside the corridor. A goal that cannot be reached
/// is replaced by the reachable point nearest to it. Keeps its scratch arrays between searches, so a
/// search allocates nothing once the arrays have grown to the region count.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavRegions regions;
    private int[] seen = [], closed = [];
    private float[] cost = [];
    private Vector2[] entry = [];
    private int[] cameFrom = [], viaPortal = [];
    private int[] heapRect = [];
    private float[] heapKey = [];
    private int heapCount;
    private int searchId;
    private int[] corridor = [];
    private Vector2[] lefts = [], rights = [];

    public NavPathfinder(NavRegions regions)
    {
        this.regions = regions;
        Resize();
    }

    /// <summary>Grows the scratch arrays after the regions were rebuilt, to the room the regions keep, so they grow as seldom.</summary>
    public void Resize()
    {
        int n = regions.RectCapacity;
        if (seen.Length < n || seen.Length == 0)
        {
            int size = Math.Max(16, n);
            seen = new int[size];
            closed = new int[size];
            cost = new float[size];
            entry = new Vector2[size];
            cameFrom = new int[size];
            viaPortal = new int[size];
            corridor = new int[size];
            lefts = new Vector2[size + 2];
            rights = new Vector2[size + 2];
            searchId = 0;
        }
        // A search closes each rectangle once and pushes each of its portals at most once: the heap never holds
        // more than the start and every portal, so a long search in the middle of a run does not grow it.
        int pushes = 1 + regions.PortalCapacity;
        if (heapRect.Length < pushes)
        {
            int size = Math.Max(16, pushes);
            heapRect = new int[size];
            heapKey = new float[size];
        }
    }

    /// <summary>
    /// Writes the corners of the path from <paramref name="start"/> (in rectangle <paramref name="startRect"/>)
    /// towards <paramref name="goal"/> (in <paramref name="goalRect"/>) into <paramref name="corners"/>,
    /// the start left out and the end always last. Returns the corner count. <paramref name="end"/> is the
    /// goal or, when it cannot be reached, the reachable point nearest to it. <paramref name="truncated"/>
    /// is set when the corners did not fit: the last one written is then a corner on the way, not the end.
    /// </summary>
    public int Find(Vector2 start, int startRect, Vector2 goal, int goalRect, Span<Vector2> corners, out Vector2 end, out bool truncated)
    {
        int last = Search(start, startRect, goal, goalRect);
        end = last == goalRect ? goal : regions.ClosestPointIn(last, goal);
        int portals = BuildCorridor(startRect, last);
        return Funnel(start, end, portals, corners, out truncated);
    }

    // ----- the corridor -----

    /// <summary>Runs A*; returns the goal rectangle, or the searched rectangle nearest the goal when the goal is out of reach.</summary>
    private int Search(Vector2 start, int startRect, Vector2 goal, int goalRect)
    {
        if (startRect == goalRect) return goalRect;
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        heapCount = 0;
        Open(startRect, -1, -1, start, 0f, Vector2.Distance(start, goal));
        int best = startRect;
        float bestDistance = float.PositiveInfinity;
        while (heapCount > 0)
        {
            int r = Pop();
            if (closed[r] == searchId) continue;
            closed[r] = searchId;
            if (r == goalRect) return r;
            float distance = Vector2.DistanceSquared(regions.ClosestPointIn(r, goal), goal);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = r;
            }
            Vector2 from = entry[r];
            for (int p = regions.PortalBegin(r), e = regions.PortalEnd(r); p < e; p++)
            {
                int next = regions.PortalNeighbour(p);
                if (closed[next] == searchId) continue;
                regions.PortalEnds(r, p, out Vector2 left, out Vector2 right);
                Vector2 through = ClosestOnSegment(left, right, from);
                float g = cost[r] + Vector2.Distance(from, through);
                if (seen[next] == searchId && g >= cost[next]) continue;
                Open(next, r, p, through, g, g + Vector2.Distance(through, goal));
            }
        }
        return best;
    }

    private void Open(int rect, int parent, int portal, Vector2 point, float g, float f)
    {
        seen[rect] = searchId;
        cost[rect] = g;
        entry[rect] = point;
        cameFrom[rect] = parent;
        viaPortal[rect] = portal;
        if (heapCount == heapRect.Length)
        {
            Array.Resize(ref heapRect, heapRect.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= f) break;
            heapRect[i] = heapRect[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heapRect[i] = rect;
        heapKey[i] = f;
    }

    private int Pop()
    {
        int top = heapRect[0];
        int lastRect = heapRect[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapRect[i] = heapRect[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        heapRect[i] = lastRect;
        heapKey[i] = lastKey;
        return top;
    }

    /// <summary>Fills the portal ends from the start rectangle to <paramref name="last"/>, in walking order; returns their count.</summary>
    private int BuildCorridor(int startRect, int last)
    {
        int n = 0;
        for (int r = last; r != startRect; r = cameFrom[r]) corridor[n++] = r;
        for (int i = 0; i < n; i++)
        {
            int rect = corridor[n - 1 - i];
            regions.PortalEnds(cameFrom[rect], viaPortal[rect], out lefts[i], out rights[i]);
        }
        return n;
    }

    // ----- the funnel -----

    /// <summary>Pulls the path taut through the first <paramref name="portals"/> portals, then to <paramref name="end"/>.</summary>
    private int Funnel(Vector2 start, Vector2 end, int portals, Span<Vector2> corners, out bool truncated)
    {
        truncated = false;
        lefts[portals] = end;
        rights[portals] = end;
        int count = 0;
        Vector2 apex = start, left = start, right = start;
        int leftIndex = -1, rightIndex = -1;
        for (int i = 0; i <= portals; i++)
        {
            Vector2 l = lefts[i], r = rights[i];
            // Narrow the right side, unless the new right edge crosses the left one: then the left end is a corner.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    if (!Emit(corners, ref count, left)) { truncated = true; return count; }
                    apex = left;
                    i = leftIndex;
                    left = right = apex;
                    rightIndex = leftIndex;
                    continue;
                }
            }
            // The same for the left side.
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    if (!Emit(corners, ref count, right)) { truncated = true; return count; }
                    apex = right;
                    i = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex;
                    continue;
                }
            }
        }
        if (count == 0 || corners[count - 1] != end) corners[count++] = end;
        return count;
    }

    private static bool Emit(Span<Vector2> corners, ref int count, Vector2 corner)
    {
        if (count > 0 && corners[count - 1] == corner) return true;
        // The last slot is kept for the end, so a full buffer means the path goes on beyond it.
        if (count == corners.Length - 1)
        {
            corners[count++] = corner;
            return false;
        }
        corners[count++] = corner;
        return true;
    }

    /// <summary>Positive when <paramref name="b"/> lies to the left of <paramref name="a"/>, seen from above with x right and z forward.</summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
