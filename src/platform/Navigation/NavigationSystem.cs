using System.Numerics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// The host's navigation: the surface last baked by a <see cref="NavSurface"/>, the enabled
/// <see cref="NavObstacle"/>s cut out of it, and the <see cref="NavAgent"/>s that walk it. The frame
/// calls <see cref="Advance"/> once, after the frame step of every component and before resumed
/// routines, tweens and the after-frame step (see <see cref="Host.RunFrame"/>): so the agents walk
/// towards the destinations set in this frame's frame step, and after-frame steps see them moved.
/// </summary>
public sealed class NavigationSystem
{
    private readonly List<NavObstacle> obstacles = new();
    private NavGrid? grid;
    private NavRegions? regions;
    private NavPathfinder? pathfinder;
    private float agentHeight;

    internal NavigationSystem(Host host) { Agents = new NavCrowd(host); }

    internal NavCrowd Agents { get; }

    /// <summary>The surface component whose bake the agents walk on, or null before the first bake.</summary>
    public NavSurface? Surface { get; private set; }

    /// <summary>True when a baked surface with walkable ground is in use.</summary>
    public bool HasWalkableSurface => grid is not null && !grid.IsEmpty;

    /// <summary>The point of the surface nearest to <paramref name="point"/> across the ground, if it lies within <paramref name="maxDistance"/> of it.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onSurface)
    {
        onSurface = point;
        if (grid is null || !grid.TryNearest(point.X, point.Z, out Vector2 p, out int cell)) return false;
        var found = new Vector3(p.X, grid.HeightAt(cell), p.Y);
        if (Vector3.Distance(found, point) > maxDistance) return false;
        onSurface = found;
        return true;
    }

    /// <summary>Whether an agent of the bake's radius can stand at (x, z).</summary>
    public bool IsWalkable(Vector3 point) => grid is not null && grid.IsWalkableAt(point.X, point.Z);

    // ----- the surface -----

    internal void SetSurface(NavSurface surface, NavGrid? baked)
    {
        Surface = surface;
        grid = baked;
        agentHeight = surface.agentHeight;
        regions = null;
        pathfinder = null;
        // Cells carved out of the old grid mean nothing on the new one.
        foreach (NavObstacle o in obstacles)
        {
            o.carvedCells.Clear();
            o.carved = false;
            Carve(o);
        }
        EnsureRegions();
        Agents.SurfaceChanged();
    }

    internal void DropSurface(NavSurface surface)
    {
        if (Surface != surface) return;
        Surface = null;
        grid = null;
        regions = null;
        pathfinder = null;
        foreach (NavObstacle o in obstacles)
        {
            o.carvedCells.Clear();
            o.carved = false;
        }
        Agents.SurfaceChanged();
    }

    /// <summary>Brings the regions and the paths up to date with the walkable cells.</summary>
    private void EnsureRegions()
    {
        if (grid is null || grid.IsEmpty) return;
        if (regions is null)
        {
            regions = new NavRegions(grid);
            pathfinder = new NavPathfinder(regions);
            return;
        }
        if (regions.Version == grid.Version) return;
        regions.Rebuild();
        pathfinder!.Resize();
        Agents.SurfaceChanged();
    }

    // ----- obstacles -----

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
        Carve(obstacle);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        obstacles.Remove(obstacle);
        Uncarve(obstacle);
    }

    internal void RecarveObstacle(NavObstacle obstacle)
    {
        Uncarve(obstacle);
        Carve(obstacle);
    }

    private void Carve(NavObstacle o)
    {
        if (grid is null || o.carved) return;
        Transform t = o.Transform;
        grid.Carve(o.WorldShape(), agentHeight, o.carvedCells);
        o.carved = true;
        o.carvedVersion = t.Version;
        o.carvedPosition = t.Position;
        o.carvedRotation = t.Rotation;
    }

    private void Uncarve(NavObstacle o)
    {
        if (!o.carved) return;
        o.carved = false;
        grid?.Uncarve(o.carvedCells);
        o.carvedCells.Clear();
    }

    /// <summary>Cuts obstacles out again where they moved by more than half a cell or turned by more than a few degrees.</summary>
    private void FollowMovedObstacles()
    {
        if (grid is null) return;
        float near = grid.CellSize * 0.5f;
        for (int i = 0; i < obstacles.Count; i++)
        {
            NavObstacle o = obstacles[i];
            Transform t = o.Transform;
            int version = t.Version;
            if (!o.carved || version == o.carvedVersion) continue;
            o.carvedVersion = version;
            bool moved = Vector3.DistanceSquared(t.Position, o.carvedPosition) > near * near;
            bool turned = MathF.Abs(Quaternion.Dot(t.Rotation, o.carvedRotation)) < 0.9990f;
            if (moved || turned) RecarveObstacle(o);
        }
    }

    // ----- the frame -----

    /// <summary>Step 5 of the frame: obstacles that moved are cut out again, then every agent advances in one batched pass.</summary>
    internal void Advance(float frameSeconds)
    {
        FollowMovedObstacles();
        EnsureRegions();
        Agents.Step(frameSeconds, grid, regions, pathfinder);
    }
}
