using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// A uniform grid of buckets over the agents' positions, rebuilt every pass by a counting sort, so
/// that an agent's neighbours come from the few buckets around it instead of from every agent.
/// The buckets list the agents in index order, which keeps the pass deterministic. Each agent gets a
/// slot in bucket order: data the neighbour walks read, copied into slots as the agents are sorted,
/// is read in the order the walks go.
/// </summary>
internal sealed class NavBuckets
{
    private int[] start = new int[1];
    private int[] items = [];
    private int[] bucketOf = [];
    private int[] slotOf = [];
    private float originX, originZ, size, inverseSize;

    public int Width { get; private set; }
    public int Depth { get; private set; }

    /// <summary>
    /// How many buckets to each side hold every agent within the reach given to <see cref="Build"/>:
    /// 2 for buckets half the reach wide, 1 when agents spread far apart made them wider.
    /// </summary>
    public int LookAround { get; private set; }

    /// <summary>The positions to sort, read through a struct so that the sort's loops call no delegate.</summary>
    public interface IPositions
    {
        /// <summary>How many positions the storage has room for (the buckets keep room for as many).</summary>
        int Capacity { get; }

        Vector2 this[int i] { get; }

        /// <summary>Told, in the sort's last loop, the slot agent <paramref name="i"/> takes in bucket order.</summary>
        void Sorted(int i, int slot);
    }

    /// <summary>The slot of agent <paramref name="i"/> in bucket order, as of the last <see cref="Build"/>.</summary>
    public int SlotOf(int i) => slotOf[i];

    /// <summary>Sorts the first <paramref name="count"/> positions into buckets for neighbours within <paramref name="reach"/>.</summary>
    public void Build<T>(T positions, int count, float reach) where T : struct, IPositions
    {
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, positions[i]);
            max = Vector2.Max(max, positions[i]);
        }
        Build(positions, count, reach, min, max);
    }

    /// <summary>
    /// As <see cref="Build{T}(T, int, float)"/>, with the least and greatest of the positions worked out by the
    /// caller (in a pass that already reads them): the same buckets.
    /// </summary>
    public void Build<T>(T positions, int count, float reach, Vector2 min, Vector2 max) where T : struct, IPositions
    {
        if (items.Length < count)
        {
            items = new int[positions.Capacity];
            bucketOf = new int[positions.Capacity];
            slotOf = new int[positions.Capacity];
            // The grid of buckets never outgrows its bound for this many agents: taken at once, it is not grown
            // again, a frame at a time, as the crowd spreads out.
            int most = (int)Math.Min(int.MaxValue / 2, Math.Max(4096, 32L * positions.Capacity) + 2);
            if (start.Length < most) start = new int[most];
        }
        if (count == 0) min = max = Vector2.Zero;
        // Buckets half the reach wide, looked at five by five, hold fewer agents out of reach than
        // buckets the reach wide looked at three by three. When half-reach buckets would pass 32 per
        // agent (agents spread far apart), buckets the reach wide or wider keep the grid's clearing cheap.
        Vector2 span = max - min;
        long limit = Math.Max(4096, 32L * count);
        size = reach * 0.5f;
        if ((double)(span.X / size + 1) * (span.Y / size + 1) > limit)
            size = MathF.Max(reach, MathF.Max(2f * MathF.Sqrt(span.X * span.Y / limit), 2f * (span.X + span.Y) / limit));
        LookAround = size < reach ? 2 : 1;
        originX = min.X;
        originZ = min.Y;
        inverseSize = 1f / size;
        Width = (int)(span.X * inverseSize) + 1;
        Depth = (int)(span.Y * inverseSize) + 1;
        int buckets = Width * Depth;
        if (start.Length < buckets + 1) start = new int[buckets + 1];
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            int b = BucketX(positions[i].X) + BucketZ(positions[i].Y) * Width;
            bucketOf[i] = b;
            start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        // Fill each bucket from its start; start[b] ends as the start of bucket b + 1, so shift back after.
        for (int i = 0; i < count; i++)
        {
            int slot = start[bucketOf[i]]++;
            items[slot] = i;
            slotOf[i] = slot;
            positions.Sorted(i, slot);
        }
        for (int b = buckets; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;
    }

    private int BucketX(float x) => Math.Clamp((int)((x - originX) * inverseSize), 0, Width - 1);
    private int BucketZ(float z) => Math.Clamp((int)((z - originZ) * inverseSize), 0, Depth - 1);

    /// <summary>The most runs <see cref="RunsAround"/> gives: one for each row of buckets looked at.</summary>
    public const int MaxRuns = 5;

    /// <summary>The slots from <see cref="Start"/> up to, not including, <see cref="End"/>: the agents of one row of buckets, in bucket order.</summary>
    public readonly record struct Run(int Start, int End);

    /// <summary>The agent in a slot, as of the last <see cref="Build"/>.</summary>
    public int ItemAt(int slot) => items[slot];

    /// <summary>
    /// The slots of the agents in the buckets around <paramref name="p"/>, every one within the reach given
    /// to <see cref="Build"/> and some beyond it, as runs written to <paramref name="runs"/> (room for
    /// <see cref="MaxRuns"/>): the row of <paramref name="p"/>'s bucket first, then the rows beside it, nearer
    /// ones first. Returns the number of runs. A walk reads the runs in order and stops after as many agents
    /// as it can afford, so a walk through a dense heap costs no more than one through a loose crowd.
    /// </summary>
    public int RunsAround(Vector2 p, Span<Run> runs)
    {
        int bx = BucketX(p.X), bz = BucketZ(p.Y);
        int first = Math.Max(0, bx - LookAround), last = Math.Min(Width - 1, bx + LookAround);
        int n = 0;
        // Rows in the order 0, -1, +1, -2, +2 from the point's own; a row of buckets is one run of slots, from
        // its first bucket's start to the start of the one after its last.
        for (int step = 0; step <= 2 * LookAround; step++)
        {
            int distance = (step + 1) / 2;
            int z = bz + ((step & 1) == 1 ? -distance : distance);
            if ((uint)z >= (uint)Depth) continue;
            runs[n++] = new Run(start[z * Width + first], start[z * Width + last + 1]);
        }
        return n;
    }

    /// <summary>
    /// As <see cref="RunsAround(Vector2, Span{Run})"/>, without the buckets that lie wholly farther than
    /// <paramref name="reach"/> from <paramref name="p"/>: the rows and, in each row, the columns that the
    /// circle of that reach leaves out. The agents within reach are the same, in the same order; fewer others are.
    /// </summary>
    public int RunsAround(Vector2 p, float reach, Span<Run> runs)
    {
        int bx = BucketX(p.X), bz = BucketZ(p.Y);
        int look = LookAround;
        // A hair of room for the rounding of the buckets' arithmetic.
        float r = reach * 1.0001f + 1e-5f;
        int zLow = Math.Max(bz - look, BucketZ(p.Y - r)), zHigh = Math.Min(bz + look, BucketZ(p.Y + r));
        int n = 0;
        for (int step = 0; step <= 2 * look; step++)
        {
            int distance = (step + 1) / 2;
            int z = bz + ((step & 1) == 1 ? -distance : distance);
            if (z < zLow || z > zHigh) continue;
            // How far the row's nearer edge lies from p, and so how far to each side the circle reaches in it.
            float gap = z == bz ? 0f : z < bz ? p.Y - (originZ + (z + 1) * size) : originZ + z * size - p.Y;
            float half = gap <= 0f ? r : MathF.Sqrt(MathF.Max(0f, r * r - gap * gap));
            int first = Math.Max(bx - look, BucketX(p.X - half)), last = Math.Min(bx + look, BucketX(p.X + half));
            runs[n++] = new Run(start[z * Width + first], start[z * Width + last + 1]);
        }
        return n;
    }
}
