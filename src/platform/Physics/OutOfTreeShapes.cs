using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The solid shapes of awake kinematic bodies that no dynamic body is near enough to meet, kept out of
/// the engine's tree. The engine computes nothing for their pairs,
/// yet every move of a proxy in its tree costs a scan of the proxies its box overlaps: in a dense
/// running crowd that scan grows with the crowd's size and density, and once a crowd is thousands
/// strong it is most of the step. Out of the tree the shapes cost nothing in the step; the host's own
/// passes (triggers, contacts with kinematic and static colliders, queries) look at them here.
///
/// The engine touches a shape's proxy when its body is removed, changes motion type, falls asleep or
/// wakes, and when the shape is removed or updated: every such call puts the body's shapes back first.
///
/// A kinematic body whose shapes are all out is, moreover, parked: asleep in the engine, so its per-body
/// loops (integration, islands, deactivation) skip it, and moved by the host, which writes the pose its
/// transform asks for straight into the engine's data (see BodyRegistry.Plan.cs). Putting back any shape
/// of a parked body wakes it, with all its shapes back, before the engine's wake-up touches their proxies.
/// </summary>
internal sealed class OutOfTreeShapes(World world)
{
    private readonly List<ColliderShape> shapes = new();
    // Each shape's box, at the shape's index: the passes over every kept-out shape (the grid's build, the casts)
    // read these in a row instead of visiting every shape.
    private JBoundingBox[] boxes = new JBoundingBox[64];
    // A grid over x and z, rebuilt when the boxes moved: each shape in the cell of its box's centre, so
    // a query looks at the cells its box, grown by the largest half size, covers. Triggers far from the
    // crowd then cost one bounds test instead of one per shape. The grid keeps its own copy of the shapes
    // and boxes it was built from: a shape put back since is skipped, one taken out since is in the list of
    // newcomers that queries look through one by one, so taking shapes out and back (near a dynamic body)
    // does not make the whole grid again.
    private ColliderShape[] gridShapes = [];
    private JBoundingBox[] gridBoxes = [];
    private readonly List<ColliderShape> newcomers = new();
    /// <summary>Newcomers beyond this make the next query build the grid again.</summary>
    private const int MostNewcomers = 64;
    private int gridBuild;
    private int[] cellStart = new int[1];
    private int[] cellItems = [];
    private int[] cellOf = [];
    private float minX, minZ, maxX, maxZ, reachX, reachZ, inverseCell;
    private int width, depth;
    private bool gridStale = true;
    // Shapes wider than this stay out of the grid's cells (a queue of them is looked through one by one): sized
    // for them, the cells of a dense crowd would hold hundreds of peeps each.
    private const float WidestInCells = 1f;
    private int[] wide = [];
    private int wideCount, gridCount;
    // The grid's build shares its passes over the shapes among the host's threads from this many shapes a slice.
    private const int ShapesPerSlice = 2048;
    private readonly SliceSpan[] sliceSpans = new SliceSpan[4 * Host.MaxThreads + 1];
    private int slicesDone;
    private GridPass? gridPass;
    private GridPass Pass => gridPass ??= new GridPass(this);

    /// <summary>The threads the grid's build may share its passes among (the host's setting).</summary>
    public int Threads = 1;

    /// <summary>Set by any change that may let a dynamic body meet a kinematic one, or no longer, or put a body to sleep or wake it: the registry places every shape again.</summary>
    public bool Dirty;

    public int Count => shapes.Count;

    public ColliderShape this[int i] => shapes[i];

    /// <summary>Takes the shape out of the engine's tree.</summary>
    public void TakeOut(ColliderShape s)
    {
        if (s.OutOfTree) return;
        world.DynamicTree.RemoveProxy(s);
        s.OutOfTree = true;
        s.OutIndex = shapes.Count;
        shapes.Add(s);
        if (boxes.Length < shapes.Count) Array.Resize(ref boxes, 2 * boxes.Length);
        boxes[s.OutIndex] = s.WorldBoundingBox;
        s.Entry.OutOfTreeShapes++;
        s.OutSince = gridBuild;   // not in the grid built before now: its box may have moved while it was in the tree
        if (!s.Newcomer)
        {
            s.Newcomer = true;
            newcomers.Add(s);
            if (newcomers.Count > MostNewcomers) gridStale = true;
        }
    }

    /// <summary>A kept-out shape's box follows its body (the engine no longer updates it). Touches only the shape and its slot: safe on a worker.</summary>
    public void Follow(ColliderShape s)
    {
        s.UpdateWorldBoundingBox(0f);
        if (s.OutOfTree) boxes[s.OutIndex] = s.WorldBoundingBox;
    }

    /// <summary>The box of the kept-out shape at <paramref name="i"/>, as up to date as the shape's own.</summary>
    public ref readonly JBoundingBox BoxAt(int i) => ref boxes[i];

    /// <summary>Returns the shape to the engine's tree, with its box where its body stands now; a parked body wakes.</summary>
    public void PutBack(ColliderShape s) => PutBack(s, wake: true);

    /// <summary>Returns the shape to the tree only for the engine to take it off its body: a parked body stays parked.</summary>
    public void PutBackToRemove(ColliderShape s) => PutBack(s, wake: false);

    private void PutBack(ColliderShape s, bool wake)
    {
        if (!s.OutOfTree) return;
        s.OutOfTree = false;
        // Swap-remove: the order of the list carries no meaning, every pass sorts or keeps the nearest.
        int last = shapes.Count - 1;
        ColliderShape moved = shapes[last];
        shapes[s.OutIndex] = moved;
        boxes[s.OutIndex] = boxes[last];
        moved.OutIndex = s.OutIndex;
        shapes.RemoveAt(last);
        s.Entry.OutOfTreeShapes--;
        s.UpdateWorldBoundingBox(0f);
        world.DynamicTree.AddProxy(s, active: s.Entry.Body.IsActive);
        if (wake && s.Entry.Parked) Wake(s.Entry);
    }

    /// <summary>
    /// Puts a quiet kinematic body to sleep in the engine, its shapes out of the tree. The engine's sleep
    /// touches every proxy of the body, so call it while all its shapes are still in the tree (any out come
    /// back first, which costs a tree insertion each), and only for a body alone in its island: no contacts,
    /// no constraints, or its sleep would take other bodies with it.
    /// </summary>
    public void Park(BodyEntry e)
    {
        PutBack(e);
        world.ForceSleepIsland(e.Body.Island);   // clears its velocities
        e.Parked = true;
        e.DrivenToTarget = e.Spinning = false;
        List<ColliderShape> list = e.Shapes;
        for (int i = 0; i < list.Count; i++) TakeOut(list[i]);
    }

    /// <summary>
    /// Ends the parking of a body: its shapes back in the tree, and awake from the next step, standing
    /// where the host last put it (no velocity left over from the host's moves).
    /// </summary>
    public void Wake(BodyEntry e)
    {
        if (!e.Parked) return;
        e.Parked = false;
        PutBack(e);
        ref Jitter2.Dynamics.RigidBodyData data = ref e.Body.Data;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        e.DrivenToTarget = e.Spinning = false;
        e.Body.SetActivationState(true);
    }

    /// <summary>Returns every shape of the body to the engine's tree, before the engine touches them.</summary>
    public void PutBack(BodyEntry e)
    {
        if (e.OutOfTreeShapes == 0) return;
        List<ColliderShape> list = e.Shapes;
        for (int i = 0; i < list.Count; i++) PutBack(list[i]);
    }

    /// <summary>Returns every shape of a body that leaves the world to the tree, for the engine to take them out with it: a parked body is not woken first.</summary>
    public void PutBackToRemove(BodyEntry e)
    {
        if (e.OutOfTreeShapes == 0) return;
        List<ColliderShape> list = e.Shapes;
        for (int i = 0; i < list.Count; i++) PutBack(list[i], wake: false);
    }

    /// <summary>After the registry moved kept-out shapes' boxes (before a step for parked bodies, after it for the others).</summary>
    public void BoxesMoved() => gridStale = true;

    /// <summary>
    /// After one kept-out shape's box moved: the grid no longer looks for it in its cells, queries look at it
    /// among the newcomers, with its box as it is now. A few bodies moved thus leave the grid as it is.
    /// </summary>
    public void BoxMoved(ColliderShape s)
    {
        if (gridStale || !s.OutOfTree) return;
        s.OutSince = gridBuild;
        if (s.Newcomer) return;
        s.Newcomer = true;
        newcomers.Add(s);
        if (newcomers.Count > MostNewcomers) gridStale = true;
    }

    /// <summary>Adds the shapes whose boxes overlap <paramref name="box"/> to <paramref name="into"/>, as the tree's query does.</summary>
    public void Query(List<IDynamicTreeProxy> into, in JBoundingBox box)
    {
        if (shapes.Count == 0) return;
        if (gridStale) BuildGrid();
        for (int i = 0; i < newcomers.Count; i++)
        {
            ColliderShape s = newcomers[i];
            if (s.OutOfTree && !Apart(boxes[s.OutIndex], box)) into.Add(s);
        }
        for (int i = 0; i < wideCount; i++) AddIfMet(into, wide[i], box);
        if (wideCount == gridCount) return;
        if (box.Min.X > maxX + reachX || box.Max.X < minX - reachX || box.Min.Z > maxZ + reachZ || box.Max.Z < minZ - reachZ) return;
        int x0 = CellX(box.Min.X - reachX), x1 = CellX(box.Max.X + reachX);
        int z0 = CellZ(box.Min.Z - reachZ), z1 = CellZ(box.Max.Z + reachZ);
        for (int z = z0; z <= z1; z++)
        {
            // a row of cells is one run of items
            int end = cellStart[z * width + x1 + 1];
            for (int k = cellStart[z * width + x0]; k < end; k++) AddIfMet(into, cellItems[k], box);
        }
    }

    private void AddIfMet(List<IDynamicTreeProxy> into, int item, in JBoundingBox box)
    {
        if (Apart(gridBoxes[item], box)) return;
        ColliderShape s = gridShapes[item];
        if (s.OutOfTree && s.OutSince < gridBuild) into.Add(s);   // not put back since, nor taken out again
    }

    private static bool Apart(in JBoundingBox b, in JBoundingBox box) =>
        b.Min.X > box.Max.X || box.Min.X > b.Max.X || b.Min.Z > box.Max.Z || box.Min.Z > b.Max.Z || b.Min.Y > box.Max.Y || box.Min.Y > b.Max.Y;

    private void BuildGrid()
    {
        gridStale = false;
        gridBuild++;
        for (int i = 0; i < newcomers.Count; i++) newcomers[i].Newcomer = false;
        newcomers.Clear();
        int n = shapes.Count;
        gridCount = n;
        if (cellOf.Length < n)
        {
            int room = Math.Max(n, cellOf.Length * 2);
            cellOf = new int[room];
            cellItems = new int[room];
            gridShapes = new ColliderShape[room];
            gridBoxes = new JBoundingBox[room];
        }
        if (wide.Length < n) wide = new int[cellOf.Length];
        // Room for as many cells as the sizing below allows the shapes there is room for: a crowd that spreads
        // out as it runs then grows no array in its steady frames.
        int mostCells = Math.Max(1024, 4 * cellOf.Length) + 1;
        if (cellStart.Length < mostCells) cellStart = new int[mostCells];
        // The grid's own copies and the span of the shapes' centres, on the workers for a crowd: each slice
        // keeps its own extremes, which merge to the same figures however the shapes were sliced.
        slicesDone = 0;
        Pass.Cells = false;
        RangeWorkers.Shared.Run(Pass, n, ShapesPerSlice, Threads);
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        reachX = reachZ = 0f;
        int wideShapes = 0;
        for (int k = 0; k < slicesDone; k++)
        {
            ref readonly SliceSpan r = ref sliceSpans[k];
            minX = MathF.Min(minX, r.MinX); maxX = MathF.Max(maxX, r.MaxX);
            minZ = MathF.Min(minZ, r.MinZ); maxZ = MathF.Max(maxZ, r.MaxZ);
            reachX = MathF.Max(reachX, r.ReachX); reachZ = MathF.Max(reachZ, r.ReachZ);
            wideShapes += r.Wide;
        }
        if (wideShapes == n) minX = maxX = minZ = maxZ = 0f;   // no cells in use: one empty cell
        // the slots past the shapes may hold shapes long gone: let them be collected
        if (n < gridShapes.Length && gridShapes[n] is not null) Array.Clear(gridShapes, n, gridShapes.Length - n);
        // Cells of about a body's size, but never more than a few per shape, so a spread-out set stays cheap to clear.
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        float size = MathF.Max(2f * MathF.Max(reachX, reachZ), 0.5f);
        float limit = Math.Max(1024, 4 * n);
        if ((spanX / size + 1) * (spanZ / size + 1) > limit) size = MathF.Max(size, MathF.Sqrt((spanX + size) * (spanZ + size) / limit) * 1.01f);
        inverseCell = 1f / size;
        width = (int)(spanX * inverseCell) + 1;
        depth = (int)(spanZ * inverseCell) + 1;
        int cells = width * depth;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
        Pass.Cells = true;
        RangeWorkers.Shared.Run(Pass, n, ShapesPerSlice, Threads);
        // The wide shapes in the order of the list, and the cells' counts.
        wideCount = 0;
        for (int i = 0; i < n; i++)
        {
            int c = cellOf[i];
            if (c < 0) wide[wideCount++] = i;
            else cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Fill each cell from its start; cellStart[c] ends as the start of cell c + 1, so shift back after.
        for (int i = 0; i < n; i++)
            if (cellOf[i] >= 0) cellItems[cellStart[cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    /// <summary>Copies the slice's shapes and boxes for the grid and keeps the span of their centres (see BuildGrid); wide shapes get no cell.</summary>
    private void MeasureSlice(int start, int limit)
    {
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shapes)[start..limit].CopyTo(gridShapes.AsSpan(start));
        Array.Copy(boxes, start, gridBoxes, start, limit - start);
        var r = new SliceSpan { MinX = float.PositiveInfinity, MinZ = float.PositiveInfinity, MaxX = float.NegativeInfinity, MaxZ = float.NegativeInfinity };
        for (int i = start; i < limit; i++)
        {
            ref readonly JBoundingBox b = ref gridBoxes[i];
            if (b.Max.X - b.Min.X > 2f * WidestInCells || b.Max.Z - b.Min.Z > 2f * WidestInCells)
            {
                cellOf[i] = -1;
                r.Wide++;
                continue;
            }
            cellOf[i] = 0;
            float cx = 0.5f * (b.Min.X + b.Max.X), cz = 0.5f * (b.Min.Z + b.Max.Z);
            r.MinX = MathF.Min(r.MinX, cx); r.MaxX = MathF.Max(r.MaxX, cx);
            r.MinZ = MathF.Min(r.MinZ, cz); r.MaxZ = MathF.Max(r.MaxZ, cz);
            r.ReachX = MathF.Max(r.ReachX, 0.5f * (b.Max.X - b.Min.X));
            r.ReachZ = MathF.Max(r.ReachZ, 0.5f * (b.Max.Z - b.Min.Z));
        }
        sliceSpans[Interlocked.Increment(ref slicesDone) - 1] = r;
    }

    /// <summary>The cell of each shape of the slice that has one.</summary>
    private void AssignCells(int start, int limit)
    {
        for (int i = start; i < limit; i++)
        {
            if (cellOf[i] < 0) continue;
            ref readonly JBoundingBox b = ref gridBoxes[i];
            cellOf[i] = CellX(0.5f * (b.Min.X + b.Max.X)) + CellZ(0.5f * (b.Min.Z + b.Max.Z)) * width;
        }
    }

    private struct SliceSpan
    {
        public float MinX, MaxX, MinZ, MaxZ, ReachX, ReachZ;
        public int Wide;
    }

    private sealed class GridPass(OutOfTreeShapes grid) : IRangeWork
    {
        public bool Cells;

        public void Run(int start, int limit)
        {
            if (Cells) grid.AssignCells(start, limit);
            else grid.MeasureSlice(start, limit);
        }
    }

    private int CellX(float x) => Math.Clamp((int)((x - minX) * inverseCell), 0, width - 1);
    private int CellZ(float z) => Math.Clamp((int)((z - minZ) * inverseCell), 0, depth - 1);
}
