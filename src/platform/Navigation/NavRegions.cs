using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The walkable cells of a <see cref="NavGrid"/> cut into axis-aligned rectangles, with the openings
/// (portals) where two rectangles share an edge. A rectangle is convex, so an agent walks straight
/// across it; paths are searched over rectangles, which are far fewer than cells. Rebuilt from the
/// grid whenever the grid's version changes.
/// </summary>
internal sealed class NavRegions
{
    // The loops marked for aggressive optimisation run over every cell in bakes and obstacle changes,
    // which come once a level, long before the JIT would tier them up on its own.

    /// <summary>Portal ends are kept this far from the rectangle corners so that paths do not graze the border.</summary>
    private const float PortalInset = 0.05f;

    private readonly NavGrid grid;
    private int[] rectOf = [];
    private int[] x0 = [], z0 = [], x1 = [], z1 = [];
    private int[] portalStart = [];
    private int[] portalOther = [];
    private Vector2[] portalA = [], portalB = [];

    public NavRegions(NavGrid grid)
    {
        this.grid = grid;
        Rebuild();
    }

    public int Version { get; private set; }
    public int Count { get; private set; }

    /// <summary>How many rectangles the arrays have room for; pathfinders size their scratch arrays to it.</summary>
    public int RectCapacity => x0.Length;

    /// <summary>How many portal ends the arrays have room for.</summary>
    public int PortalCapacity => portalOther.Length;

    public int RectOf(int cell) => cell < 0 ? -1 : rectOf[cell];

    public int RectAt(float x, float z) => RectOf(grid.CellAt(x, z));

    public int PortalBegin(int rect) => portalStart[rect];
    public int PortalEnd(int rect) => portalStart[rect + 1];
    public int PortalNeighbour(int portal) => portalOther[portal];

    /// <summary>The ends of a portal, in the order left then right for an agent leaving <paramref name="rect"/> through it.</summary>
    public void PortalEnds(int rect, int portal, out Vector2 left, out Vector2 right)
    {
        Vector2 a = portalA[portal], b = portalB[portal];
        // a and b run along +x on a horizontal edge and along +z on a vertical one. Facing +z, left is -x;
        // facing +x, left is +z.
        int other = portalOther[portal];
        bool forward = a.X == b.X ? x0[other] > x1[rect] : z0[other] > z1[rect];
        if (a.X == b.X) (left, right) = forward ? (b, a) : (a, b);
        else (left, right) = forward ? (a, b) : (b, a);
    }

    /// <summary>The point of a rectangle nearest to <paramref name="p"/>, kept inside it.</summary>
    public Vector2 ClosestPointIn(int rect, Vector2 p)
    {
        float c = grid.CellSize, inset = c * 0.05f;
        float minX = grid.OriginX + x0[rect] * c + inset, maxX = grid.OriginX + (x1[rect] + 1) * c - inset;
        float minZ = grid.OriginZ + z0[rect] * c + inset, maxZ = grid.OriginZ + (z1[rect] + 1) * c - inset;
        return new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minZ, maxZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        int w = grid.Width, d = grid.Depth;
        if (rectOf.Length != grid.CellCount) rectOf = new int[grid.CellCount];
        int count = 0;
        // Runs of walkable cells row by row; a run continues the rectangle above it when it spans the same columns.
        for (int z = 0; z < d; z++)
        {
            int x = 0;
            while (x < w)
            {
                int cell = z * w + x;
                if (!grid.IsWalkable(cell)) { rectOf[cell] = -1; x++; continue; }
                int end = x;
                while (end + 1 < w && grid.IsWalkable(z * w + end + 1)) end++;
                int above = z > 0 ? rectOf[cell - w] : -1;
                int id;
                if (above >= 0 && x0[above] == x && x1[above] == end && z1[above] == z - 1)
                {
                    id = above;
                    z1[id] = z;
                }
                else
                {
                    id = count++;
                    if (id == x0.Length) GrowRects(Math.Max(64, id * 2));
                    x0[id] = x; z0[id] = z; x1[id] = end; z1[id] = z;
                }
                for (int k = x; k <= end; k++) rectOf[z * w + k] = id;
                x = end + 1;
            }
        }
        Count = count;
        // Obstacles coming and going cut the cells into a few more rectangles at a time: room for twice as many
        // as the first cut, made with it, keeps them from growing the arrays (and the pathfinders') in a run.
        if (x0.Length < 2 * count) GrowRects(Math.Max(2 * count, 2 * x0.Length));
        BuildPortals();
        Version = grid.Version;
    }

    private void GrowRects(int capacity)
    {
        Array.Resize(ref x0, capacity);
        Array.Resize(ref z0, capacity);
        Array.Resize(ref x1, capacity);
        Array.Resize(ref z1, capacity);
    }

    // Rebuilt after every change of the walkable cells (an obstacle pushed along, a panel breaking): the
    // portals are gathered into one list kept between rebuilds, then sorted by rectangle in place.
    private readonly List<(int rect, int other, Vector2 a, Vector2 b)> found = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildPortals()
    {
        found.Clear();
        float c = grid.CellSize;
        int w = grid.Width;
        for (int r = 0; r < Count; r++)
        {
            // Along the top edge (the row after z1) and the right edge (the column after x1); the
            // other two edges are found from the neighbour's side.
            if (z1[r] + 1 < grid.Depth)
            {
                int z = z1[r] + 1;
                float edge = grid.OriginZ + z * c;
                int k = x0[r];
                while (k <= x1[r])
                {
                    int other = rectOf[z * w + k];
                    int start = k;
                    while (k + 1 <= x1[r] && rectOf[z * w + k + 1] == other) k++;
                    if (other >= 0)
                        AddPortal(r, other, new Vector2(grid.OriginX + start * c, edge), new Vector2(grid.OriginX + (k + 1) * c, edge));
                    k++;
                }
            }
            if (x1[r] + 1 < w)
            {
                int x = x1[r] + 1;
                float edge = grid.OriginX + x * c;
                int k = z0[r];
                while (k <= z1[r])
                {
                    int other = rectOf[k * w + x];
                    int start = k;
                    while (k + 1 <= z1[r] && rectOf[(k + 1) * w + x] == other) k++;
                    if (other >= 0)
                        AddPortal(r, other, new Vector2(edge, grid.OriginZ + start * c), new Vector2(edge, grid.OriginZ + (k + 1) * c));
                    k++;
                }
            }
        }
        // Each rectangle's portals in the order they were found: a counting sort by rectangle.
        if (portalStart.Length < Count + 1) portalStart = new int[Math.Max(Count + 1, portalStart.Length * 2)];
        Array.Clear(portalStart, 0, Count + 1);
        foreach ((int rect, _, _, _) in found) portalStart[rect + 1]++;
        for (int r = 0; r < Count; r++) portalStart[r + 1] += portalStart[r];
        int total = found.Count;
        found.EnsureCapacity(2 * total);
        if (portalOther.Length < total)
        {
            int capacity = Math.Max(64, Math.Max(2 * total, portalOther.Length * 2));
            portalOther = new int[capacity];
            portalA = new Vector2[capacity];
            portalB = new Vector2[capacity];
        }
        // Fill each rectangle's run from its start; portalStart[r] ends as the start of r + 1, so shift back after.
        foreach ((int rect, int other, Vector2 a, Vector2 b) in found)
        {
            int i = portalStart[rect]++;
            portalOther[i] = other;
            portalA[i] = a;
            portalB[i] = b;
        }
        for (int r = Count; r > 0; r--) portalStart[r] = portalStart[r - 1];
        portalStart[0] = 0;
    }

    private void AddPortal(int r, int other, Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        float inset = MathF.Min(PortalInset, length * 0.25f);
        Vector2 dir = (b - a) / length;
        a += dir * inset;
        b -= dir * inset;
        found.Add((r, other, a, b));
        found.Add((other, r, a, b));
    }
}
