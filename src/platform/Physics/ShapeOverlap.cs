using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>
/// Whether two shapes overlap, for the trigger pass. Most of its pairs are a peep (a capsule standing
/// upright, turned only about the vertical) inside an unturned box: for those the distance from the
/// capsule's segment to the box answers exactly, at a small part of the engine's general test, which
/// the other pairs still take.
/// </summary>
internal static class ShapeOverlap
{
    // A body turned about the vertical only keeps its quaternion's x and z at 0; this much is rounding.
    private const float Level = 1e-6f;

    public static bool Test(ColliderShape a, ColliderShape b)
    {
        if (a.Form == ShapeForm.Upright && b.Form == ShapeForm.AlignedBox && TryUprightInBox(a, b, out bool hit)) return hit;
        if (b.Form == ShapeForm.Upright && a.Form == ShapeForm.AlignedBox && TryUprightInBox(b, a, out hit)) return hit;
        Jitter2.Dynamics.RigidBody ba = a.Entry.Body, bb = b.Entry.Body;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>The upright segment's distance to the box, against the radius; false when a body is turned otherwise.</summary>
    private static bool TryUprightInBox(ColliderShape capsule, ColliderShape box, out bool hit)
    {
        hit = false;
        JQuaternion qc = capsule.Entry.Body.Orientation, qb = box.Entry.Body.Orientation;
        if (MathF.Abs(qc.X) > Level || MathF.Abs(qc.Z) > Level) return false;
        if (MathF.Abs(qb.X) > Level || MathF.Abs(qb.Y) > Level || MathF.Abs(qb.Z) > Level) return false;
        JVector c = capsule.Entry.Body.Position + JVector.Transform(capsule.Translation, qc);
        JVector bc = box.Entry.Body.Position + box.Translation;
        JVector half = box.HalfSize;
        float dx = MathF.Max(0f, MathF.Abs(c.X - bc.X) - half.X);
        float dz = MathF.Max(0f, MathF.Abs(c.Z - bc.Z) - half.Z);
        float dy = MathF.Max(0f, MathF.Max(c.Y - capsule.HalfLength - (bc.Y + half.Y), bc.Y - half.Y - (c.Y + capsule.HalfLength)));
        float r = capsule.Radius;
        hit = dx * dx + dy * dy + dz * dz <= r * r;
        return true;
    }
}
