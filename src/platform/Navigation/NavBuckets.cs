using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// A uniform grid of buckets over the agents' positions, rebuilt every pass by a counting sort, so
/// that an agent's neighbours come from the few buckets around it instead of from every agent.
/// The buckets list the agents in index order, which keeps the pass deterministic.
/// </summary>
internal sealed class NavBuckets
{
    private int[] start = new int[1];
    private int[] items = [];
    private int[] bucketOf = [];
    private float originX, originZ, inverseSize;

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
    }

    /// <summary>Sorts the first <paramref name="count"/> positions into buckets for neighbours within <paramref name="reach"/>.</summary>
    public void Build<T>(T positions, int count, float reach) where T : struct, IPositions
    {
        if (items.Length < count)
        {
            items = new int[positions.Capacity];
            bucketOf = new int[positions.Capacity];
        }
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < count; i++)
        {
            min = Vector2.Min(min, positions[i]);
            max = Vector2.Max(max, positions[i]);
        }
        if (count == 0) min = max = Vector2.Zero;
        // Buckets half the reach wide, looked at five by five, hold fewer agents out of reach than
        // buckets the reach wide looked at three by three. When half-reach buckets would pass 32 per
        // agent (agents spread far apart), buckets the reach wide or wider keep the grid's clearing cheap.
        Vector2 span = max - min;
        long limit = Math.Max(4096, 32L * count);
        float size = reach * 0.5f;
        if ((double)(span.X / size + 1) * (span.Y / size + 1) > limit)
            size = MathF.Max(reach, MathF.Max(2f * MathF.Sqrt(span.X * span.Y / limit), 2f * (span.X + span.Y) / limit));
        LookAround = size < reach ? 2 : 1;
        originX = min.X;
        originZ = min.Y;
        inverseSize = 1f / size;
        Width = (int)(span.X * inverseSize) + 1;
        Depth = (int)(span.Y * inverseSize) + 1;
        int buckets = Width * Depth;
        if (start.Length < buckets + 1) start = new int[Math.Max(buckets + 1, start.Length * 2)];
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            int b = BucketX(positions[i].X) + BucketZ(positions[i].Y) * Width;
            bucketOf[i] = b;
            start[b + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        // Fill each bucket from its start; start[b] ends as the start of bucket b + 1, so shift back after.
        for (int i = 0; i < count; i++) items[start[bucketOf[i]]++] = i;
        for (int b = buckets; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;
    }

    private int BucketX(float x) => Math.Clamp((int)((x - originX) * inverseSize), 0, Width - 1);
    private int BucketZ(float z) => Math.Clamp((int)((z - originZ) * inverseSize), 0, Depth - 1);

    /// <summary>
    /// The agents in the buckets around <paramref name="p"/> but agent <paramref name="except"/>: every one
    /// within the reach given to <see cref="Build"/>, with some beyond it, the row of <paramref name="p"/>'s
    /// bucket first and then the rows beside it, nearer ones first. At most <paramref name="maxVisited"/> are
    /// visited, so a walk through a dense heap costs no more than one through a loose crowd.
    /// </summary>
    public Neighbours Around(Vector2 p, int except, int maxVisited = int.MaxValue) => new(this, p, except, maxVisited);

    /// <summary>An enumerator of agent indices by value, so walking the neighbours allocates nothing.</summary>
    public ref struct Neighbours
    {
        private readonly int[] start;
        private readonly int[] items;
        private readonly int width, depth, except, bz, look, firstColumn, lastColumn;
        private int step, left, k, end;

        internal Neighbours(NavBuckets b, Vector2 p, int except, int maxVisited)
        {
            start = b.start;
            items = b.items;
            width = b.Width;
            depth = b.Depth;
            this.except = except;
            int bx = b.BucketX(p.X);
            bz = b.BucketZ(p.Y);
            look = b.LookAround;
            firstColumn = Math.Max(0, bx - look);
            lastColumn = Math.Min(width - 1, bx + look);
            left = maxVisited;
            step = k = end = 0;
            Current = -1;
        }

        public int Current { get; private set; }

        public readonly Neighbours GetEnumerator() => this;

        public bool MoveNext()
        {
            while (true)
            {
                while (k < end)
                {
                    int j = items[k++];
                    if (j == except) continue;
                    if (left-- <= 0) return false;
                    Current = j;
                    return true;
                }
                // Rows in the order 0, -1, +1, -2, +2 from the agent's own; a row of buckets is one run of items,
                // from its first bucket's start to the start of the one after its last.
                int z;
                do
                {
                    if (step > 2 * look) return false;
                    int distance = (step + 1) / 2;
                    z = bz + ((step & 1) == 1 ? -distance : distance);
                    step++;
                }
                while (z < 0 || z >= depth);
                k = start[z * width + firstColumn];
                end = start[z * width + lastColumn + 1];
            }
        }
    }
}
