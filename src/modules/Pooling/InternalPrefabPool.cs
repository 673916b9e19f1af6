using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules;

public partial class Poolable
{
    /// <summary>
    /// The free lists of one pool manager: per template, the released instances in release order. A take hands out
    /// the instance released longest ago and copies the template only when none is free. Instances are created and
    /// parked, inactive, under <see cref="Anchor"/>.
    /// </summary>
    public sealed class InternalPrefabPool
    {
        private readonly Dictionary<Poolable, Queue<Poolable>> pools = new();
        private SceneObject? anchor;

        /// <summary>The object under which instances are created and parked; set by the pool's manager when it is created.</summary>
        public SceneObject Anchor
        {
            get => anchor ?? throw new InvalidOperationException("The pool has no anchor yet: its manager has not been created.");
            internal set => anchor = value;
        }

        public Poolable Instantiate(Poolable prefab, Vector3 position) => Instantiate(prefab, position, Quaternion.Identity);

        /// <summary>Hands out the oldest released instance of <paramref name="prefab"/>, moved to the pose, or a new copy made there.</summary>
        public Poolable Instantiate(Poolable prefab, Vector3 position, Quaternion rotation)
        {
            ArgumentNullException.ThrowIfNull(prefab);
            Queue<Poolable> free = FreeListOf(prefab);
            if (free.Count > 0)
            {
                Poolable parked = free.Dequeue();
                parked.Transform.SetPositionAndRotation(position, rotation);
                parked.OnInstantiated();
                return parked;
            }
            Poolable copy = prefab.Host.Instantiate(prefab, position, rotation, Anchor);
            copy.sourcePool = this;
            copy.basePrefab = prefab;
            copy.OnInstantiated();
            return copy;
        }

        /// <summary>
        /// Copies <paramref name="prefab"/> until its free list holds <paramref name="count"/> instances, parked
        /// inactive under the anchor as released ones are; nothing is handed out. A scene warms its pools this way
        /// while it loads, so that the first take of a template in play does not pay for its first copy.
        /// </summary>
        public void Prewarm(Poolable prefab, int count)
        {
            ArgumentNullException.ThrowIfNull(prefab);
            ArgumentOutOfRangeException.ThrowIfNegative(count);
            Queue<Poolable> free = FreeListOf(prefab);
            while (free.Count < count)
            {
                Poolable copy = prefab.Host.Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation, Anchor);
                copy.sourcePool = this;
                copy.basePrefab = prefab;
                copy.SceneObject.SetActive(false);
                free.Enqueue(copy);
            }
        }

        /// <summary>The free list of <paramref name="prefab"/>, made empty when it has none.</summary>
        private Queue<Poolable> FreeListOf(Poolable prefab)
        {
            if (!pools.TryGetValue(prefab, out Queue<Poolable>? free))
            {
                free = new Queue<Poolable>();
                pools.Add(prefab, free);
            }
            return free;
        }

        /// <summary>
        /// Parks a handed-out instance under the anchor at the end of its template's free list. Nothing, a destroyed
        /// object or one already released is ignored; an object no pool made, or whose template is gone, is destroyed.
        /// </summary>
        public void Release(Poolable? poolable, bool worldPositionStays)
        {
            if (!poolable.Exists()) return;
            if (!poolable.basePrefab.Exists())
            {
                poolable.Host.Destroy(poolable.SceneObject);
                return;
            }
            if (poolable.isReleased) return;
            poolable.Transform.SetParent(Anchor.Transform, worldPositionStays);
            poolable.OnReleased();
            // After Clear the template has no list: a new one takes the instance, so it is reused rather than lost.
            FreeListOf(poolable.basePrefab).Enqueue(poolable);
        }

        /// <summary>Forgets every free list: parked instances stay where they are, inactive, and are never handed out again.</summary>
        public void Clear() => pools.Clear();
    }
}
