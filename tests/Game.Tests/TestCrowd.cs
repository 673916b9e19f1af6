using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests;

/// <summary>Peeps for obstacle tests: crowd members with a peep's capsule at a place, which join the crowd on the next frame.</summary>
internal static class TestCrowd
{
    public static List<CrowdPeep> Add(TestWorld world, int count, Vector3 at = default)
    {
        var peeps = new List<CrowdPeep>();
        for (int i = 0; i < count; i++)
        {
            SceneObject o = world.Create("Peep " + i);
            o.Tag = PeepCollider.PEEP_TAG;
            o.Transform.Position = at;
            CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            capsule.Height = 1f;
            capsule.Center = new Vector3(0f, 0.5f, 0f);
            o.AddComponent<RigidBody>().IsKinematic = true;
            peeps.Add(o.AddComponent<CrowdPeep>());
        }
        world.Frame();
        return peeps;
    }
}
