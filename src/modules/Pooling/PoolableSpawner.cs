using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>Takes one instance of a template from the scene's pool at its own place, when asked (a scene binding, say).</summary>
[RequireManager(typeof(PrefabPoolManager))]
public class PoolableSpawner : SceneComponent
{
    public Poolable? poolableToSpawn;
    /// <summary>Should the spawned object be attached as a child of this object?</summary>
    public bool setAsChild;

    private PrefabPoolManager? poolMgr;

    protected override void OnCreate() => poolMgr = GameInstance.GetManager<PrefabPoolManager>();

    public Poolable Spawn()
    {
        PrefabPoolManager pools = poolMgr ?? throw new InvalidOperationException($"'{DisplayName}' needs the scene's {nameof(PrefabPoolManager)}, but there is none.");
        Poolable prefab = poolableToSpawn ?? throw new InvalidOperationException($"'{DisplayName}' has no template to spawn.");
        Poolable spawned = pools.Instantiate(prefab, Transform.Position, Transform.Rotation);
        if (setAsChild) spawned.Transform.SetParent(Transform, keepWorldPose: true);
        return spawned;
    }

    [Bindable]
    public void SpawnNoReturn() => Spawn();
}
