using System.Globalization;
using System.Numerics;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Colliders piled in one place, as copies of a template placed without a position of their own. The physics engine,
/// taking a collider in, looks at every collider whose box overlaps the new one, so a pile of n colliders costs it
/// the square of n once, when the pile enters the physics: 8,000 boxes at one point take it a second, 250,000 a
/// quarter of an hour. Bounding the pile keeps that cost small, and the work of a file in proportion to its size
/// however its copies are placed.
///
/// The centres are counted in cubes of two cells of <see cref="CellSize"/> a side, one cube at each cell: more than
/// <see cref="MaxPiled"/> colliders within one cell's size of one another always share a cube.
/// </summary>
internal sealed class PileCheck
{
    public const int MaxPiled = 1000;
    public const float CellSize = 1f;

    private readonly Dictionary<(int, int, int), int> cubes = new();
    private readonly HashSet<(int, int, int)> toldCells = new();

    public void Clear()
    {
        cubes.Clear();
        toldCells.Clear();
    }

    /// <summary>Counts the collider in; says what is wrong when it makes a pile of more than the bound, once a pile.</summary>
    public string? Add(Collider collider)
    {
        Vector3 centre = collider.Bounds.Center;
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Y) || !float.IsFinite(centre.Z)) return null;   // a pose's own check tells
        (int x, int y, int z) = (Cell(centre.X), Cell(centre.Y), Cell(centre.Z));
        string? fault = null;
        // The cubes holding this cell: those starting at it or one cell before it, on each axis.
        for (int dx = -1; dx <= 0; dx++)
            for (int dy = -1; dy <= 0; dy++)
                for (int dz = -1; dz <= 0; dz++)
                {
                    (int, int, int) cube = (x + dx, y + dy, z + dz);
                    cubes.TryGetValue(cube, out int count);
                    cubes[cube] = ++count;
                    if (count == MaxPiled + 1 && fault is null && Tell(cube))
                        fault = $"expected at most {MaxPiled} colliders piled in one place, found more with their centres within "
                            + $"{2 * CellSize} m of one another, near ({Text(centre.X)}, {Text(centre.Y)}, {Text(centre.Z)})";
                }
        return fault;
    }

    // A pile is told once, at the first of the cubes it overfills.
    private bool Tell((int X, int Y, int Z) cube)
    {
        for (int dx = 0; dx <= 1; dx++)
            for (int dy = 0; dy <= 1; dy++)
                for (int dz = 0; dz <= 1; dz++)
                    if (toldCells.Contains((cube.X + dx, cube.Y + dy, cube.Z + dz))) return false;
        for (int dx = 0; dx <= 1; dx++)
            for (int dy = 0; dy <= 1; dy++)
                for (int dz = 0; dz <= 1; dz++)
                    toldCells.Add((cube.X + dx, cube.Y + dy, cube.Z + dz));
        return true;
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), int.MinValue / 2, int.MaxValue / 2);

    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
