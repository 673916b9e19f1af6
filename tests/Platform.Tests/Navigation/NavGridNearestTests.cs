/*
 * Checks the grid's search for the nearest walkable cell directly, without a scene or agents.
 * Grids are built by hand: SetTop marks cells, and Finish must follow before anything is asked.
 * One test compares the search with a plain scan of all cells; the others carve cells away and ask
 * the same point again, so an answer kept from before the change would show.
 */
using System.Numerics;
using Tallowind.Platform.Navigation;

namespace Tallowind.Platform.Tests.Navigation;

public sealed class NavGridNearestTests
{
    /// <summary>
    /// Cell (x, z) has the index z * Width + x, and its centre lies at ((x + 0.5) * Cell, (z + 0.5)
    /// * Cell).
    /// </summary>
    private const float Cell = 0.5f;

    /// <summary>A 60 by 40 grid whose walkable cells are a few scattered blocks; a clearance of a hair, so no cell is eroded.</summary>
    private static NavGrid ScatteredBlocks()
    {
        var grid = new NavGrid(0f, 0f, 60, 40, Cell, clearance: 0.01f);
        var random = new Random(7);
        for (int block = 0; block < 6; block++)
        {
            // A block is 5 cells by 4. The largest corner is (54, 34), which ends at (58, 37), so
            // no block runs past a row's end into the next row. Blocks may overlap.
            int x0 = random.Next(0, 55), z0 = random.Next(0, 35);
            for (int z = z0; z < z0 + 4; z++)
                for (int x = x0; x < x0 + 5; x++) grid.SetTop(z * grid.Width + x, 0f, steep: false);
        }
        grid.Finish(maxClimb: 0.5f);
        return grid;
    }

    /// <summary>
    /// Returns the squared distance in cells, not the cell itself, since several cells can be
    /// equally near. Whole numbers keep the comparison exact.
    /// </summary>
    private static int BruteNearest(NavGrid grid, int x, int z)
    {
        int best = int.MaxValue;
        for (int c = 0; c < grid.CellCount; c++)
        {
            if (!grid.IsWalkable(c)) continue;
            int dx = c % grid.Width - x, dz = c / grid.Width - z;
            best = Math.Min(best, dx * dx + dz * dz);
        }
        return best;
    }

    [Fact]
    public void Every_cell_finds_a_walkable_cell_as_near_as_the_nearest_there_is()
    {
        NavGrid grid = ScatteredBlocks();
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                Assert.True(grid.TryNearest((x + 0.5f) * Cell, (z + 0.5f) * Cell, out Vector2 point, out int cell));
                Assert.True(grid.IsWalkable(cell));
                Assert.Equal(cell, grid.CellAt(point.X, point.Y));
                int dx = cell % grid.Width - x, dz = cell / grid.Width - z;
                // Only the distance has to match: on a tie the search may pick another cell than
                // the scan.
                Assert.Equal(BruteNearest(grid, x, z), dx * dx + dz * dz);
            }
        }
    }

    [Fact]
    public void A_cell_far_from_the_surface_finds_the_nearest_cell_left_after_carving_and_again_after_giving_back()
    {
        // A 100 by 100 grid walkable only in two patches near its right side; asked from the far left corner.
        var grid = new NavGrid(0f, 0f, 100, 100, Cell, clearance: 0.01f);
        foreach ((int x0, int z0) in (ReadOnlySpan<(int, int)>)[(80, 2), (90, 60)])
            for (int z = z0; z < z0 + 3; z++)
                for (int x = x0; x < x0 + 3; x++) grid.SetTop(z * grid.Width + x, 0f, steep: false);
        grid.Finish(maxClimb: 0.5f);
        Assert.True(grid.TryNearest(0.25f, 0.25f, out _, out int before));
        // Cell (80, 2), the first patch's near corner, at a squared distance of 80² + 2² = 6404
        // cells.
        Assert.Equal(2 * grid.Width + 80, before);

        var carved = new List<int>();
        // Centred on the first patch's middle cell (81, 3) and wide enough to take all nine of its
        // cells, so the search has to go on to the farther patch.
        grid.Carve(NavShape.Box(new Vector3(40.75f, 0.5f, 1.75f), Quaternion.Identity, new Vector3(2f, 1f, 2f)), 1f, carved);
        Assert.Equal(9, carved.Count);
        Assert.True(grid.TryNearest(0.25f, 0.25f, out _, out int other));
        Assert.Equal(60 * grid.Width + 90, other);

        // The list filled by Carve is what gives the cells back, so it must be kept for as long as
        // they are carved.
        grid.Uncarve(carved);
        Assert.True(grid.TryNearest(0.25f, 0.25f, out _, out int again));
        Assert.Equal(before, again);
    }

    [Fact]
    public void A_remembered_answer_is_dropped_when_its_cell_is_carved_away()
    {
        // Only row 2 of five is made walkable, so carving leaves the answer to be found along a
        // single line.
        var grid = new NavGrid(0f, 0f, 20, 5, Cell, clearance: 0.01f);
        for (int x = 0; x < 20; x++) grid.SetTop(2 * grid.Width + x, 0f, steep: false);
        grid.Finish(maxClimb: 0.5f);
        // (4.25, 0.25) stands two rows below the walkable row, right under cell x = 8.
        Assert.True(grid.TryNearest(4.25f, 0.25f, out _, out int before));
        Assert.Equal(2 * grid.Width + 8, before);

        var carved = new List<int>();
        grid.Carve(NavShape.Box(new Vector3(4.25f, 0.5f, 1.25f), Quaternion.Identity, new Vector3(1.4f, 1f, 0.4f)), 1f, carved);

        Assert.Contains(before, carved);
        // The same point as before the carving, so a remembered cell 48 would be returned here if
        // it were not checked again.
        Assert.True(grid.TryNearest(4.25f, 0.25f, out _, out int after));
        Assert.True(grid.IsWalkable(after));
        Assert.NotEqual(before, after);
        // The count of walkable cells has to fall by exactly the number of cells listed as carved.
        Assert.Equal(20 - carved.Count, grid.WalkableCount);
    }
}
