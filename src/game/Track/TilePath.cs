using System.Numerics;
using Tallowind.Platform;

/// <summary>
/// The middle line of a tile, from its root to its end marker: straight where the marker faces the way the
/// root does, otherwise the circular arc that leaves the root and meets the marker head on, so a runner
/// on it keeps to the middle of a turn instead of cutting the corner.
/// </summary>
public static class TilePath
{
    // Below this turn (in radians) the tile counts as straight.
    private const float STRAIGHT = 1e-3f;

    /// <summary>The place and heading a fraction <paramref name="t"/> (0..1) of the way along the tile.</summary>
    public static void PoseAt(Transform start, Transform end, float t, out Vector3 position, out Quaternion rotation)
    {
        position = PositionAt(start, end, t);
        rotation = Quaternion.Slerp(start.Rotation, end.Rotation, t);
    }

    public static Vector3 PositionAt(Transform start, Transform end, float t)
    {
        Vector3 p0 = start.Position, p1 = end.Position;
        float turn = Turn(start, end);
        if (MathF.Abs(turn) < STRAIGHT) return Vector3.Lerp(p0, p1, t);
        Vector3 centre = Centre(p0, p1, Flat(start.Forward), turn);
        Vector3 fromCentre = Vector3.Transform(Flat(p0 - centre), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * t));
        return centre + fromCentre + (p0.Y + (p1.Y - p0.Y) * t) * Vector3.UnitY;
    }

    /// <summary>The length of the line, along the arc on a turn.</summary>
    public static float Length(Transform start, Transform end)
    {
        float chord = Vector3.Distance(start.Position, end.Position);
        float turn = MathF.Abs(Turn(start, end));
        return turn < STRAIGHT ? chord : chord * turn / (2f * MathF.Sin(turn / 2f));
    }

    /// <summary>The signed turn from the root's heading to the marker's about the up axis, in radians.</summary>
    private static float Turn(Transform start, Transform end)
    {
        Vector3 f0 = Flat(start.Forward), f1 = Flat(end.Forward);
        return MathF.Atan2(f0.Z * f1.X - f0.X * f1.Z, Vector3.Dot(f0, f1));
    }

    private static Vector3 Centre(Vector3 p0, Vector3 p1, Vector3 forward, float turn)
    {
        float chord = Vector3.Distance(Flat(p0), Flat(p1));
        float radius = chord / (2f * MathF.Sin(MathF.Abs(turn) / 2f));
        Vector3 towardCentre = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.CopySign(MathF.PI / 2f, turn)));
        return Flat(p0) + radius * Vector3.Normalize(towardCentre);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
