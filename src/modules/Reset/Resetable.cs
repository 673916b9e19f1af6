using Tallowind.Framework;
using Tallowind.Platform;

namespace Tallowind.Modules;

/// <summary>
/// Marks an object that returns to its initial state when the level is replayed without a scene reload.
/// What a reset does is the object's: a subclass overrides <see cref="OnReset"/>, code listens to
/// <see cref="onReset"/>, or scene data binds calls to <see cref="onResetEvent"/>.
/// </summary>
[RequireManager(typeof(ResetableManager))]
public class Resetable : Registerable<Resetable, ResetableManager>
{
    public SceneEvent onResetEvent = new();

    public event Action<Resetable>? onReset;

    /// <summary>Raises <see cref="onReset"/>, then <see cref="onResetEvent"/>. Overrides restore first, then call this.</summary>
    public virtual void OnReset()
    {
        onReset?.Invoke(this);
        onResetEvent.Invoke();
    }
}
