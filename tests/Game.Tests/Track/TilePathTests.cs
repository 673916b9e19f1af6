/*
 * Checks the pose and length that TilePath gives for straight, climbing and curved tiles. Each
 * case builds a tile root away from the origin and turned, with its end marker as a child, then
 * brings the resulting point back into the root's own terms. A path that left out the root's
 * position or rotation would therefore fail.
 */
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Track;

public sealed class TilePathTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A tile root at (10, 0, 0) facing +X, with its end marker placed and turned in the root's own terms.</summary>
    private (Transform start, Transform end) Tile(Vector3 end, float yawDegrees)
    {
        SceneObject root = world.Create("Tile");
        // A quarter turn about Y takes the root's forward +Z to world +X, so headings start at
        // π/2.
        root.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Transform marker = world.Create("End", root).Transform;
        marker.SetLocalPositionAndRotation(end, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        return (root.Transform, marker);
    }

    /// <summary>
    /// A corner is a quarter circle of radius 3, so its length is 1.5π, about 4.71. The left one
    /// turns about (-3, 0, 0): half way is 45 degrees round, at about (-0.88, 0, 2.12). The
    /// climbing straight measures √(2² + 10²) = √104.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, Vector3, float> Cases => new()
    {
        // name, end marker (local), its turn, fraction along, expected point (local), length
        { "straight, half way", new Vector3(0, 0, 10), 0f, 0.5f, new Vector3(0, 0, 5), 10f },
        { "straight, climbing", new Vector3(0, 2, 10), 0f, 0.25f, new Vector3(0, 0.5f, 2.5f), MathF.Sqrt(104f) },
        { "left corner, half way round", new Vector3(-3, 0, 3), -90f, 0.5f, new Vector3(-3 + 3 * MathF.Sqrt(0.5f), 0, 3 * MathF.Sqrt(0.5f)), 1.5f * MathF.PI },
        { "right corner, a third round", new Vector3(3, 0, 3), 90f, 1f / 3, new Vector3(3 - 3 * MathF.Cos(MathF.PI / 6), 0, 1.5f), 1.5f * MathF.PI },
        { "left corner, at its end", new Vector3(-3, 0, 3), -90f, 1f, new Vector3(-3, 0, 3), 1.5f * MathF.PI },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_middle_line_runs_straight_or_round_the_arc_that_meets_the_end_marker_head_on(
        string name, Vector3 end, float yaw, float t, Vector3 expectedLocal, float length)
    {
        (Transform start, Transform marker) = Tile(end, yaw);
        TilePath.PoseAt(start, marker, t, out Vector3 position, out Quaternion rotation);
        Vector3 local = start.InverseTransformPoint(position);
        Assert.True(Vector3.Distance(expectedLocal, local) < 1e-4f, $"{name}: {local}, expected {expectedLocal}");
        Assert.Equal(length, TilePath.Length(start, marker), 3);
        // the heading turns evenly with the way along
        float heading = MathF.Atan2(Vector3.Transform(Vector3.UnitZ, rotation).X, Vector3.Transform(Vector3.UnitZ, rotation).Z);
        // Headings are in world terms: a third of the way round the right corner gives 90 + 90/3 =
        // 120 degrees.
        Assert.Equal(MathF.PI / 2 + yaw * t * MathF.PI / 180f, heading, 3);
    }
}
