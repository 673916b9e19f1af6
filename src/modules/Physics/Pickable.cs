using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules;

/// <summary>
/// An item that objects on the layers of <see cref="pickableBy"/> pick up, by entering its trigger or by colliding
/// with it. Nothing marks it as picked: every qualifying contact picks it again until it is destroyed or disabled,
/// so whoever listens decides what a pick does to it (<see cref="DestroySceneObject"/>, say).
/// </summary>
public class Pickable : SceneComponent, ITriggerHandler, ICollisionHandler
{
    /// <summary>The layers that can pick the item; none by default.</summary>
    public LayerMask pickableBy = LayerMask.Nothing;
    public bool pickableByTrigger = true;
    public bool pickableByCollision;
    public SceneEvent onPickedEvent = new();

    /// <summary>Raised with the item and the object that picked it, before <see cref="onPickedEvent"/>.</summary>
    public event Action<Pickable, SceneObject>? onPicked;

    public void OnTriggerEnter(Collider other)
    {
        if (pickableByTrigger && pickableBy.ContainsLayer(other.SceneObject.Layer)) Pick(other.SceneObject);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (pickableByCollision && pickableBy.ContainsLayer(collision.SceneObject.Layer)) Pick(collision.SceneObject);
    }

    /// <summary>Picks the item for <paramref name="pickedBy"/>.</summary>
    public virtual void Pick(SceneObject pickedBy)
    {
        onPicked?.Invoke(this, pickedBy);
        onPickedEvent.Invoke();
    }

    /// <summary>Destroys the item's object; for scene data to bind, to <see cref="onPickedEvent"/> for one.</summary>
    [Bindable]
    public void DestroySceneObject() => SceneObject.Destroy();
}
