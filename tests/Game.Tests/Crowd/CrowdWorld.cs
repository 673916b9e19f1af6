using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Crowd;

/// <summary>
/// A wide baked floor, a steering rig at the origin facing +z, a peep template (an agent and a
/// <see cref="CrowdPeep"/>) and a spawner that copies it; input comes from a script.
/// </summary>
public sealed class CrowdWorld : IDisposable
{
    public CrowdWorld(bool useGyro = true, int seed = 3)
    {
        SharedRandom.Seed(seed);
        World = new TestWorld();
        Host.Input.Backend = Input;
        SceneObject floor = World.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        World.Create("Surface").AddComponent<NavSurface>().Bake();

        SceneObject rigObject = World.Create("Rig");
        Rig = rigObject.AddComponent<CrowdControl>();
        Rig.useGyro = useGyro;
        Rig.movingPoint = World.Create("Moving Point", rigObject).Transform;
        Rig.target = World.Create("Target", Rig.movingPoint.SceneObject).Transform;

        SceneObject template = Host.CreateTemplate("Peep");
        template.Tag = PeepCollider.PEEP_TAG;
        CrowdPeep peep = template.AddComponent<CrowdPeep>();
        peep.agent = template.AddComponent<NavAgent>();

        Spawner = World.Create("Spawner").AddComponent<CrowdSpawner>();
        Spawner.peepPrefab = peep;
        Spawner.crowdControl = Rig;
        World.Frame();
    }

    public TestWorld World { get; }
    public Host Host => World.Host;
    public ScriptedInput Input { get; } = new();
    public CrowdControl Rig { get; }
    public CrowdSpawner Spawner { get; }

    /// <summary>Spawns <paramref name="n"/> peeps at the origin and lets them join.</summary>
    public void Join(int n)
    {
        Spawner.Spawn(n, Spawner.Transform, 0f);
        World.Frame();
    }

    public void Dispose() => World.Dispose();
}
