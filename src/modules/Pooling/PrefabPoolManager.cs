using System.Numerics;
using Tallowind.Framework;

namespace Tallowind.Modules;

/// <summary>
/// The scene's pool of template copies: objects that are created and thrown away often (effects, floating
/// notifications, spawned props) are handed out from here and given back with <see cref="Release"/>.
/// Instances live under the manager's own object, so they go with it.
/// </summary>
public partial class PrefabPoolManager : Manager
{
    [Tallowind.Platform.NotCopied] private readonly Poolable.InternalPrefabPool pool = new();

    public Poolable.InternalPrefabPool Pool => pool;

    protected override void OnCreate()
    {
        base.OnCreate();
        pool.Anchor = SceneObject;
    }

    public T Instantiate<T>(T prefab) where T : Poolable => Instantiate(prefab, Vector3.Zero);

    public T Instantiate<T>(T prefab, Vector3 position) where T : Poolable => Instantiate(prefab, position, Quaternion.Identity);

    public T Instantiate<T>(T prefab, Vector3 position, Quaternion rotation) where T : Poolable =>
        (T)pool.Instantiate(prefab, position, rotation);

    public void Release<T>(T poolable) where T : Poolable => pool.Release(poolable, true);

    /// <inheritdoc cref="Poolable.InternalPrefabPool.Prewarm"/>
    public void Prewarm(Poolable prefab, int count = 1) => pool.Prewarm(prefab, count);
}
