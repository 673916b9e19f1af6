using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Navigation;

/// <summary>What a bake needs to know besides the shapes.</summary>
internal readonly record struct NavBakeSettings(
    float CellSize,
    float AgentRadius,
    float AgentHeight,
    float MaxClimb,
    float MaxSlopeDegrees,
    LayerMask WalkableLayers,
    LayerMask ObstacleLayers);

/// <summary>
/// Turns solid shapes into a <see cref="NavGrid"/>: the tops of the walkable shapes, minus the
/// footprints of the obstacle shapes standing on them, minus ledges, shrunk by the agent radius.
/// </summary>
internal static class NavGridBaker
{
    // The loops marked for aggressive optimisation run over every cell in bakes and obstacle changes,
    // which come once a level, long before the JIT would tier them up on its own.

    /// <summary>Shapes that touch are joined even when their faces miss each other by float noise.</summary>
    private const float JoinTolerance = 0.01f;

    /// <summary>
    /// Bakes <paramref name="shapes"/>; null when nothing is walkable. An area that would take more than
    /// <see cref="NavGrid.MaxCells"/> cells of the settings' size is baked in the finest cells that keep within
    /// it, so the bake's work and memory stay bounded whatever the size of the track: <paramref name="note"/> then
    /// says so. It stays null otherwise.
    /// </summary>
    public static NavGrid? Bake(List<NavShape> shapes, in NavBakeSettings settings, out string? note)
    {
        note = null;
        float c = settings.CellSize;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        bool any = false;
        foreach (NavShape s in shapes)
        {
            if (!settings.WalkableLayers.Contains(s.Layer)) continue;
            s.GetBounds(out Vector3 lo, out Vector3 hi);
            min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
            max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
            any = true;
        }
        if (!any) return null;

        (Vector2 lowest, Vector2 highest) = (min, max);
        Span(settings, c, ref min, ref max, out float clearance, out double w, out double d);
        if (w * d > NavGrid.MaxCells)
        {
            // The finest cells that fit, found from the area and made sure of: the margins grow with the cell.
            float asked = c;
            c = MathF.Max(c, MathF.Sqrt((float)(w * d / NavGrid.MaxCells)) * c);
            while (true)
            {
                (min, max) = (lowest, highest);
                Span(settings, c, ref min, ref max, out clearance, out w, out d);
                if (w * d <= NavGrid.MaxCells) break;
                c *= 1.01f;
            }
            note = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"baked in {c:0.###} m cells rather than {asked} m: the walkable area spans {max.X - min.X:0.#} m by {max.Y - min.Y:0.#} m, which at {asked} m would be more than {NavGrid.MaxCells:N0} cells");
        }
        var grid = new NavGrid(min.X, min.Y, (int)w, (int)d, c, clearance);
        float cosSlope = MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f);

        foreach (NavShape s in shapes)
        {
            if (settings.WalkableLayers.Contains(s.Layer)) LayTops(grid, s.GrownBox(JoinTolerance), cosSlope);
        }
        foreach (NavShape s in shapes)
        {
            if (settings.ObstacleLayers.Contains(s.Layer)) CarveFootprint(grid, s, settings.AgentHeight);
        }
        grid.Finish(settings.MaxClimb);
        return grid.IsEmpty ? null : grid;
    }

    /// <summary>The grid's extent and size in cells of <paramref name="c"/>, grown by the margin the clearance needs.</summary>
    private static void Span(in NavBakeSettings settings, float c, ref Vector2 min, ref Vector2 max, out float clearance, out double w, out double d)
    {
        // An agent anywhere in a walkable cell must keep its radius from the true edge, which lies
        // up to a cell beyond the last cell centre on the surface: hence the cell and a half.
        clearance = settings.AgentRadius + 1.5f * c;
        float margin = clearance + 2 * c;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        w = Math.Ceiling((max.X - min.X) / c);
        d = Math.Ceiling((max.Y - min.Y) / c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LayTops(NavGrid grid, in NavShape s, float cosSlope)
    {
        s.GetBounds(out Vector3 lo, out Vector3 hi);
        ForCells(grid, lo, hi, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * grid.Width + x;
                Vector2 p = grid.CellCenter(cell);
                if (!s.TryVerticalSpan(p.X, p.Y, out _, out float top)) continue;
                Vector3 normal = s.NormalAt(new Vector3(p.X, top, p.Y));
                grid.SetTop(cell, top, steep: normal.Y < cosSlope);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CarveFootprint(NavGrid grid, in NavShape s, float agentHeight)
    {
        s.GetBounds(out Vector3 lo, out Vector3 hi);
        ForCells(grid, lo, hi, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * grid.Width + x;
                if (!grid.HasTop(cell)) continue;
                Vector2 p = grid.CellCenter(cell);
                if (NavGrid.StandsOn(s, p.X, p.Y, grid.HeightAt(cell), agentHeight)) grid.MarkBlocked(cell);
            }
        }
    }

    private static void ForCells(NavGrid grid, Vector3 lo, Vector3 hi, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, grid.CellX(lo.X));
        x1 = Math.Min(grid.Width - 1, grid.CellX(hi.X));
        z0 = Math.Max(0, grid.CellZ(lo.Z));
        z1 = Math.Min(grid.Depth - 1, grid.CellZ(hi.Z));
    }
}
