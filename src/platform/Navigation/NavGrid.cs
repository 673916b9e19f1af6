using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The baked walkable surface: a height field of square cells on the XZ plane. A cell is walkable
/// when it has a gentle top, no obstacle stands on it, no ledge or wall is next to it, and nothing
/// unwalkable lies within the clearance around its centre, so an agent of the bake's radius anywhere
/// in a walkable cell stands fully on the surface. Obstacles carve cells out and give them back
/// without a new bake; only the clearance around the changed cells is worked out again.
/// </summary>
internal sealed class NavGrid
{
    // The loops marked for aggressive optimisation run over every cell in bakes and obstacle changes,
    // which come once a level, long before the JIT would tier them up on its own.

    /// <summary>The most cells a bake makes: 4 million cells is 400 m by 400 m at 0.2 m; a larger area is baked in larger cells.</summary>
    public const int MaxCells = 4_000_000;

    private readonly float[] height;
    private readonly bool[] hasTop;
    private readonly bool[] bakedSite;
    private readonly ushort[] carved;
    private readonly bool[] walkable;
    private readonly int[] discX, discZ;
    // The walkable cells in each block of BlockCells by BlockCells cells, kept up to date with every change:
    // a search for a cell far from the surface skips the empty blocks between.
    private readonly int[] walkableInBlock;
    private readonly int blocksWide, blocksDeep;
    // Made with the grid: the first agent sent off the surface comes in the middle of a run, where nothing
    // should be allocated. The nearest walkable cell found for a cell (plus one, low half) and the version of
    // the walkable cells it was found in (high half), in one word: the navigation's workers look cells up at
    // the same time, and a reader sees an answer with its own version or none.
    private readonly long[] foundNearest;

    public NavGrid(float originX, float originZ, int width, int depth, float cellSize, float clearance)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        int n = width * depth;
        height = new float[n];
        hasTop = new bool[n];
        bakedSite = new bool[n];
        carved = new ushort[n];
        walkable = new bool[n];
        foundNearest = new long[n];
        blocksWide = (width + BlockCells - 1) >> BlockShift;
        blocksDeep = (depth + BlockCells - 1) >> BlockShift;
        walkableInBlock = new int[blocksWide * blocksDeep];
        (discX, discZ) = Disc(clearance / cellSize);
        DiscRadiusCells = 0;
        for (int i = 0; i < discX.Length; i++) DiscRadiusCells = Math.Max(DiscRadiusCells, Math.Max(Math.Abs(discX[i]), Math.Abs(discZ[i])));
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    public int CellCount => Width * Depth;

    /// <summary>How far, in cells, the clearance around a cell reaches.</summary>
    public int DiscRadiusCells { get; }

    /// <summary>Changes whenever the walkable cells change (obstacles carving or giving back).</summary>
    public int Version { get; private set; }

    public int WalkableCount { get; private set; }

    public bool IsEmpty => WalkableCount == 0;

    public bool IsWalkable(int cell) => walkable[cell];

    public float HeightAt(int cell) => height[cell];

    // ----- cells and points -----

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>The cell under the point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        return (uint)cx < (uint)Width && (uint)cz < (uint)Depth ? cz * Width + cx : -1;
    }

    public bool IsWalkableAt(float x, float z)
    {
        int c = CellAt(x, z);
        return c >= 0 && walkable[c];
    }

    public Vector2 CellCenter(int cell) =>
        new(OriginX + (cell % Width + 0.5f) * CellSize, OriginZ + (cell / Width + 0.5f) * CellSize);

    /// <summary>
    /// The walkable point nearest to (x, z), with its cell; false when nothing is walkable. Points
    /// outside the grid are first moved onto its border, which is far from every walkable cell anyway.
    /// </summary>
    public bool TryNearest(float x, float z, out Vector2 point, out int cell)
    {
        point = default;
        cell = -1;
        if (IsEmpty) return false;
        int cx = Math.Clamp(CellX(x), 0, Width - 1), cz = Math.Clamp(CellZ(z), 0, Depth - 1);
        int here = cz * Width + cx;
        if (walkable[here] && CellAt(x, z) == here)
        {
            point = new Vector2(x, z);
            cell = here;
            return true;
        }
        cell = NearestWalkable(here);
        if (cell < 0) return false;
        // The closest point of that cell's square, kept a hair inside it.
        float inset = CellSize * 0.01f;
        float x0 = OriginX + (cell % Width) * CellSize, z0 = OriginZ + (cell / Width) * CellSize;
        point = new Vector2(Math.Clamp(x, x0 + inset, x0 + CellSize - inset), Math.Clamp(z, z0 + inset, z0 + CellSize - inset));
        return true;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (on the surface) towards <paramref name="to"/> without leaving
    /// walkable cells, sliding along the border where the way is barred. Returns where the move ends.
    /// </summary>
    public Vector2 Move(Vector2 from, Vector2 to)
    {
        Vector2 delta = to - from;
        float length = delta.Length();
        if (length < 1e-7f) return from;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        Vector2 step = delta / steps;
        Vector2 p = from;
        for (int i = 0; i < steps; i++)
        {
            Vector2 next = p + step;
            if (IsWalkableAt(next.X, next.Y)) { p = next; continue; }
            // Blocked: keep whichever axis of the step still leads onto walkable ground.
            bool xFree = step.X != 0 && IsWalkableAt(next.X, p.Y);
            bool zFree = step.Y != 0 && IsWalkableAt(p.X, next.Y);
            if (xFree && (!zFree || MathF.Abs(step.X) >= MathF.Abs(step.Y))) { p.X = next.X; step.Y = 0; }
            else if (zFree) { p.Y = next.Y; step.X = 0; }
            else break;
        }
        return p;
    }

    // ----- building -----

    /// <summary>Lays a top at a cell during the bake; the highest top wins. A top too steep to stand on is kept but not walkable.</summary>
    public void SetTop(int cell, float top, bool steep)
    {
        if (hasTop[cell] && top <= height[cell]) return;
        height[cell] = top;
        hasTop[cell] = true;
        bakedSite[cell] = steep;
    }

    public bool HasTop(int cell) => hasTop[cell];

    public void MarkBlocked(int cell) => bakedSite[cell] = true;

    /// <summary>Finishes the bake: cells with no top are unwalkable, so are both sides of a ledge higher than <paramref name="maxClimb"/>; then the clearance is applied everywhere.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Finish(float maxClimb)
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                if (!hasTop[c]) { bakedSite[c] = true; continue; }
                if (x + 1 < Width) Ledge(c, c + 1, maxClimb);
                if (z + 1 < Depth) Ledge(c, c + Width, maxClimb);
            }
        }
        ErodeAll();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Ledge(int a, int b, float maxClimb)
    {
        if (hasTop[a] && hasTop[b] && MathF.Abs(height[a] - height[b]) > maxClimb)
        {
            bakedSite[a] = true;
            bakedSite[b] = true;
        }
    }

    // ----- obstacles -----

    /// <summary>Carves the cells whose column, from the top to <paramref name="agentHeight"/> above it, the shape fills; records them in <paramref name="cells"/>.</summary>
    public void Carve(in NavShape shape, float agentHeight, List<int> cells)
    {
        cells.Clear();
        shape.GetBounds(out Vector3 min, out Vector3 max);
        int x0 = Math.Max(0, CellX(min.X)), x1 = Math.Min(Width - 1, CellX(max.X));
        int z0 = Math.Max(0, CellZ(min.Z)), z1 = Math.Min(Depth - 1, CellZ(max.Z));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * Width + x;
                if (!hasTop[c]) continue;
                Vector2 p = CellCenter(c);
                if (!StandsOn(shape, p.X, p.Y, height[c], agentHeight)) continue;
                if (carved[c] < ushort.MaxValue) carved[c]++;
                cells.Add(c);
            }
        }
        Refresh(cells);
    }

    /// <summary>Gives back cells carved by <see cref="Carve"/>.</summary>
    public void Uncarve(List<int> cells)
    {
        foreach (int c in cells)
            if (carved[c] > 0) carved[c]--;
        Refresh(cells);
        cells.Clear();
    }

    /// <summary>Whether a shape stands in the space an agent needs above a top: from just above it to the agent's height.</summary>
    public static bool StandsOn(in NavShape shape, float x, float z, float top, float agentHeight) =>
        shape.OverlapsColumn(x, z, top + 0.02f, top + agentHeight);

    private bool IsSite(int c) => bakedSite[c] || carved[c] > 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ErodeAll()
    {
        int n = CellCount;
        for (int c = 0; c < n; c++) walkable[c] = !IsSite(c);
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!IsSite(z * Width + x) || !TouchesOpen(x, z)) continue;
                for (int k = 0; k < discX.Length; k++)
                {
                    int px = x + discX[k], pz = z + discZ[k];
                    if ((uint)px < (uint)Width && (uint)pz < (uint)Depth) walkable[pz * Width + px] = false;
                }
            }
        }
        CountWalkable();
    }

    // The nearest unwalkable cell to an open one always borders an open cell, so only those spread clearance.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TouchesOpen(int x, int z)
    {
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int px = x + dx, pz = z + dz;
                if ((uint)px < (uint)Width && (uint)pz < (uint)Depth && !IsSite(pz * Width + px)) return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh(List<int> cells)
    {
        if (cells.Count == 0) return;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (int c in cells)
        {
            int x = c % Width, z = c / Width;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            z0 = Math.Min(z0, z); z1 = Math.Max(z1, z);
        }
        int r = DiscRadiusCells;
        x0 = Math.Max(0, x0 - r); x1 = Math.Min(Width - 1, x1 + r);
        z0 = Math.Max(0, z0 - r); z1 = Math.Min(Depth - 1, z1 + r);
        int count = WalkableCount;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * Width + x;
                bool open = !IsSite(c) && ClearAround(x, z);
                if (open == walkable[c]) continue;
                int change = open ? 1 : -1;
                count += change;
                walkableInBlock[BlockOf(x, z)] += change;
                walkable[c] = open;
            }
        }
        WalkableChanged(count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ClearAround(int x, int z)
    {
        for (int k = 0; k < discX.Length; k++)
        {
            int px = x + discX[k], pz = z + discZ[k];
            if ((uint)px >= (uint)Width || (uint)pz >= (uint)Depth || IsSite(pz * Width + px)) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountWalkable()
    {
        Array.Clear(walkableInBlock);
        int count = 0;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!walkable[z * Width + x]) continue;
                count++;
                walkableInBlock[BlockOf(x, z)]++;
            }
        }
        WalkableChanged(count);
    }

    private void WalkableChanged(int count)
    {
        WalkableCount = count;
        Version++;
    }

    private int BlockOf(int x, int z) => (z >> BlockShift) * blocksWide + (x >> BlockShift);

    // ----- the nearest walkable cell of every cell -----

    /// <summary>How far, in cells, the nearest walkable cell is looked for cell by cell around a cell before the search goes by blocks.</summary>
    public const int NearSearchCells = 16;

    private const int BlockShift = 4, BlockCells = 1 << BlockShift;

    /// <summary>
    /// The walkable cell nearest to an unwalkable one, or -1 when nothing is walkable. Looked for in
    /// growing rings around it and remembered per cell until the walkable cells change, so the many
    /// agents sent to the same few cells off the surface cost one search; a cell farther than
    /// <see cref="NearSearchCells"/> from every walkable cell is answered by a search over blocks.
    /// </summary>
    private int NearestWalkable(int here)
    {
        long[] found = foundNearest;
        // Stamps start at 0 and versions at 1 or more once the grid is finished, so a fresh array remembers nothing.
        long seen = Volatile.Read(ref found[here]);
        if ((int)(seen >> 32) == Version) return (int)seen - 1;
        int x = here % Width, z = here / Width;
        int cell = RingSearch(x, z);
        if (cell < 0) cell = BlockSearch(x, z);
        // Two workers that look the same cell up write the same answer.
        Volatile.Write(ref found[here], ((long)Version << 32) | (uint)(cell + 1));
        return cell;
    }

    /// <summary>
    /// The walkable cell whose centre is nearest to cell (x, z)'s, the first in ring order on a tie, when
    /// one lies within <see cref="NearSearchCells"/> rings; -1 otherwise.
    /// </summary>
    private int RingSearch(int x, int z)
    {
        int best = -1, bestD2 = int.MaxValue;
        int rings = Math.Max(Width, Depth);
        for (int k = 1; k <= rings; k++)
        {
            // Every cell of ring k lies at least k cells away: once the best is no farther, no ring beyond can beat it.
            if (bestD2 <= k * k) break;
            // Nothing within the near rings: the search by blocks answers instead.
            if (best < 0 && k > NearSearchCells) break;
            var cells = new CellVisit(this, x, z, best, bestD2);
            WalkRing(x, z, k, Width, Depth, ref cells);
            (best, bestD2) = (cells.Best, cells.BestD2);
        }
        return best;
    }

    /// <summary>
    /// The walkable cell whose centre is nearest to cell (x, z)'s, looked for in growing rings of blocks:
    /// blocks without a walkable cell are passed over, and so are blocks that lie farther than the best
    /// found so far. On a tie, the first found wins; -1 when nothing is walkable.
    /// </summary>
    private int BlockSearch(int x, int z)
    {
        int best = -1, bestD2 = int.MaxValue;
        int bx = x >> BlockShift, bz = z >> BlockShift;
        int rings = Math.Max(blocksWide, blocksDeep);
        for (int k = 0; k <= rings; k++)
        {
            // Every cell of a block k blocks away lies at least (k - 1) blocks and one cell away along one axis.
            int least = Math.Max(0, (k - 1) * BlockCells + 1);
            if ((long)least * least >= bestD2) break;
            var blocks = new BlockVisit(this, x, z, best, bestD2);
            WalkRing(bx, bz, k, blocksWide, blocksDeep, ref blocks);
            (best, bestD2) = (blocks.Best, blocks.BestD2);
        }
        return best;
    }

    /// <summary>Visits the places of ring <paramref name="k"/> around (cx, cz) that lie on a grid of <paramref name="wide"/> × <paramref name="deep"/>, row by row.</summary>
    private static void WalkRing<T>(int cx, int cz, int k, int wide, int deep, ref T visit) where T : struct, IRingVisit
    {
        int z0 = cz - k, z1 = cz + k;
        for (int pz = Math.Max(0, z0); pz <= Math.Min(deep - 1, z1); pz++)
        {
            if (pz == z0 || pz == z1)
            {
                for (int px = Math.Max(0, cx - k); px <= Math.Min(wide - 1, cx + k); px++) visit.Visit(px, pz);
            }
            else
            {
                if (cx - k >= 0) visit.Visit(cx - k, pz);
                if (cx + k < wide) visit.Visit(cx + k, pz);
            }
        }
    }

    private interface IRingVisit
    {
        void Visit(int px, int pz);
    }

    /// <summary>A ring of cells around cell (x, z): the nearest walkable one so far.</summary>
    private struct CellVisit(NavGrid grid, int x, int z, int best, int bestD2) : IRingVisit
    {
        public int Best = best, BestD2 = bestD2;

        public void Visit(int px, int pz) => grid.Consider(x, z, px, pz, ref Best, ref BestD2);
    }

    /// <summary>A ring of blocks around cell (x, z)'s block: the nearest walkable cell in them so far.</summary>
    private struct BlockVisit(NavGrid grid, int x, int z, int best, int bestD2) : IRingVisit
    {
        public int Best = best, BestD2 = bestD2;

        public void Visit(int qx, int qz) => grid.SearchBlock(x, z, qx, qz, ref Best, ref BestD2);
    }

    private void SearchBlock(int x, int z, int qx, int qz, ref int best, ref int bestD2)
    {
        if (walkableInBlock[qz * blocksWide + qx] == 0) return;
        int x0 = qx << BlockShift, z0 = qz << BlockShift;
        int x1 = Math.Min(Width, x0 + BlockCells) - 1, z1 = Math.Min(Depth, z0 + BlockCells) - 1;
        int gx = Math.Max(0, Math.Max(x0 - x, x - x1)), gz = Math.Max(0, Math.Max(z0 - z, z - z1));
        if (gx * gx + gz * gz >= bestD2) return;
        for (int pz = z0; pz <= z1; pz++)
            for (int px = x0; px <= x1; px++) Consider(x, z, px, pz, ref best, ref bestD2);
    }

    private void Consider(int x, int z, int px, int pz, ref int best, ref int bestD2)
    {
        int c = pz * Width + px;
        if (!walkable[c]) return;
        int dx = px - x, dz = pz - z, d2 = dx * dx + dz * dz;
        if (d2 < bestD2) { bestD2 = d2; best = c; }
    }

    /// <summary>Cell offsets whose centres lie closer than <paramref name="radiusCells"/> cell widths.</summary>
    private static (int[], int[]) Disc(float radiusCells)
    {
        int r = (int)MathF.Ceiling(radiusCells);
        var xs = new List<int>();
        var zs = new List<int>();
        float limit = radiusCells * radiusCells - 1e-4f;
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
                if (dx * dx + dz * dz < limit) { xs.Add(dx); zs.Add(dz); }
        return (xs.ToArray(), zs.ToArray());
    }
}
