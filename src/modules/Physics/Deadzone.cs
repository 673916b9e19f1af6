using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules;

/// <summary>
/// A trigger volume that removes whatever enters it: an object carrying a <see cref="Poolable"/> goes back to its
/// pool (with <see cref="checkPoolable"/>), anything else is destroyed. Its collider is made a trigger when it is
/// created.
/// </summary>
public class Deadzone : SceneComponent, ITriggerHandler
{
    public bool checkPoolable = true;

    protected override void OnCreate()
    {
        foreach (SceneComponent c in SceneObject.Components)
            if (c is Collider collider) collider.IsTrigger = true;
    }

    public void OnTriggerEnter(Collider other) => OnObjectEntered(other);

    /// <summary>Removes the object of <paramref name="collider"/>: only that object, not a parent that carries a pool marker.</summary>
    protected virtual void OnObjectEntered(Collider collider)
    {
        if (checkPoolable && collider.SceneObject.TryGetComponent(out Poolable? poolable)) poolable.Release(true);
        else collider.Host.Destroy(collider.SceneObject);
    }
}
