using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// Marks an object that takes part in pooling. Its pool tells it, through two events, when it is handed out and
/// when it is released, so its other components can restart or stop their work. <see cref="Release"/> gives it
/// back to the pool that made it, or destroys it when no pool did, so callers need not know where it came from.
/// </summary>
public partial class Poolable : SceneComponent
{
    public SceneEvent onInstantiatedEvent = new();
    public SceneEvent onReleasedEvent = new();

    /// <summary>Raised each time the instance is handed out, after its object is active.</summary>
    public event Action<Poolable>? onInstantiated;

    /// <summary>Raised each time the instance is released, after its object is inactive.</summary>
    public event Action<Poolable>? onReleased;

    // A copy starts outside every pool: only the pool that copies a template marks the copy as its own.
    [NotCopied] private bool isReleased = true;
    [NotCopied] private InternalPrefabPool? sourcePool;
    [NotCopied] private Poolable? basePrefab;

    /// <summary>True while the instance is parked, and for an instance never handed out.</summary>
    public bool IsReleased => isReleased;

    /// <summary>The template this instance was copied from by a pool; null for an object no pool made.</summary>
    public Poolable? BasePrefab => basePrefab;

    /// <summary>Gives the instance back to its pool, or destroys its object when no pool made it.</summary>
    public void Release(bool worldPositionStays)
    {
        if (sourcePool is not null) sourcePool.Release(this, worldPositionStays);
        else Host.Destroy(SceneObject);
    }

    private void OnInstantiated()
    {
        // Components enabled by the activation still read IsReleased as true; subscribers read false.
        SceneObject.SetActive(true);
        isReleased = false;
        onInstantiated?.Invoke(this);
        onInstantiatedEvent.Invoke();
    }

    private void OnReleased()
    {
        SceneObject.SetActive(false);
        isReleased = true;
        onReleased?.Invoke(this);
        onReleasedEvent.Invoke();
    }
}
