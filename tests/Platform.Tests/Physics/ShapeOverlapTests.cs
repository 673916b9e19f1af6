/*
 * Compares ShapeOverlap.Test with the engine's NarrowPhase.Overlap at 300 random placements of a
 * probe around a trigger box. Each round moves the probe, runs a frame, reads both shapes and asks
 * both tests, leaving out placements too close to call. The theory's cases vary the probe's shape,
 * centre and rotation.
 */
using System.Numerics;
using Jitter2.Collision;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

/// <summary>The trigger pass's own test of an upright capsule or a sphere against an unturned box gives the engine's answer.</summary>
public sealed class ShapeOverlapTests
{
    [Theory]
    [InlineData("capsule", 0f)]
    [InlineData("capsule", 70f)]    // a peep turned to run another way is still upright
    [InlineData("off-centre capsule", 70f)]
    [InlineData("sphere", 0f)]
    [InlineData("tilted capsule", 0f)]   // the engine's general test answers for it
    public void Agrees_with_the_engine_around_a_box(string kind, float yaw)
    {
        using var f = new PhysicsFixture();
        BoxCollider box = f.Box("gate", new Vector3(1, 0.75f, 2), new Vector3(2, 1.5f, 0.6f), trigger: true);
        // The box then covers x 0.2 to 2.2, y 0.1 to 1.6 and z 1.6 to 2.2, so a test that ignored
        // the collider's centre would disagree with the engine.
        box.Center = new Vector3(0.2f, 0.1f, -0.1f);
        Collider probe = kind switch
        {
            "sphere" => f.Sphere("ball", Vector3.Zero, 0.3f),
            _ => f.Peep("peep", Vector3.Zero),
        };
        // Moved sideways from the object's origin, so turning by yaw swings the capsule round that
        // origin and the offset has to be rotated too.
        if (kind == "off-centre capsule") probe.Center = new Vector3(0.4f, 0.5f, 0.1f);
        // Peep already brings a body and Sphere does not, so one is added only where it is
        // missing.
        var body = probe.SceneObject.GetComponent<RigidBody>() ?? probe.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // The tilted case has a fixed rotation and ignores yaw.
        probe.Transform.Rotation = kind == "tilted capsule"
            ? Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // A fixed seed gives the same placements on each run, so a failure can be repeated.
        var random = new Random(7);
        int hits = 0, misses = 0;
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(random.NextSingle() * 4f - 1f, random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f + 0.5f);
            probe.Transform.Position = at;
            // The frame carries the new transform to the physics body, whose position both tests
            // work from.
            f.Frames();
            ColliderShape a = probe.shape!, b = box.shape!;
            bool engine = NarrowPhase.Overlap(a, b, a.Entry.Body.Orientation, b.Entry.Body.Orientation, a.Entry.Body.Position, b.Entry.Body.Position);
            // the engine's test has a tolerance: a grazing placement may go either way
            bool grazing = engine != NarrowPhase.Overlap(a, b, a.Entry.Body.Orientation, b.Entry.Body.Orientation, a.Entry.Body.Position + new Vector3(0, 0, 1e-3f).ToJitter(), b.Entry.Body.Position)
                           || engine != NarrowPhase.Overlap(a, b, a.Entry.Body.Orientation, b.Entry.Body.Orientation, a.Entry.Body.Position - new Vector3(1e-3f, 1e-3f, 1e-3f).ToJitter(), b.Entry.Body.Position);
            if (grazing) continue;
            Assert.True(engine == ShapeOverlap.Test(a, b), $"at {at}: the engine says {engine}");
            // The answer must not depend on which shape is passed first.
            Assert.True(engine == ShapeOverlap.Test(b, a), $"at {at}, other way round: the engine says {engine}");
            if (engine) hits++; else misses++;
        }
        // Guards against a run that agrees only because nearly all placements hit, or nearly all
        // miss. Grazing placements count for neither.
        Assert.True(hits > 30 && misses > 30, $"{hits} overlaps and {misses} misses: the placements must cover both");
    }
}
