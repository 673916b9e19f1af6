/*
 * Checks that a PoolableSpawner finds the scene's pool without being given it and places the copy
 * at its own pose. ModuleScene.Load must run first, because it provides the pool manager.
 */
using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests;

public sealed class PoolableSpawnerTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spawner_takes_its_template_from_the_scenes_pool_at_its_own_pose(bool setAsChild)
    {
        ModuleScene scene = ModuleScene.Load(w);
        Poolable prefab = w.Host.CreateTemplate("Coin").AddComponent<Poolable>();
        SceneObject o = w.Create("Spawner");
        o.Transform.SetPositionAndRotation(new Vector3(3, 0, 7), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // Switched off so that both fields are set before the spawner is enabled.
        o.SetActive(false);
        var spawner = o.AddComponent<PoolableSpawner>();
        spawner.poolableToSpawn = prefab;
        spawner.setAsChild = setAsChild;
        o.SetActive(true);

        Poolable spawned = spawner.Spawn();

        Assert.Same(prefab, spawned.BasePrefab);
        Assert.Equal(new Vector3(3, 0, 7), spawned.Transform.Position);
        Assert.True(Quaternion.Dot(o.Transform.Rotation, spawned.Transform.Rotation) > 0.9999f);
        // With setAsChild the copy hangs under the spawner, otherwise it stays under the pool
        // manager.
        Assert.Same(setAsChild ? o.Transform : scene.Pools.Transform, spawned.Transform.Parent);
    }
}
