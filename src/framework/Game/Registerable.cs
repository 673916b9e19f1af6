using Tallowind.Platform;

namespace Tallowind.Framework;

/// <summary>
/// A component that registers itself with the scene's <typeparamref name="TManager"/> on creation and
/// unregisters on destruction. <typeparamref name="TElement"/> is the type it registers as, which this
/// component must be.
/// </summary>
public abstract class Registerable<TElement, TManager> : SceneComponent
    where TElement : SceneComponent
    where TManager : AutoRegisterManager<TElement>
{
    protected override void OnCreate()
    {
        GameflowManager gameflow = GameInstance.RequireGameflowManager(this);
        TManager manager = gameflow.GetManager<TManager>(considerSubclass: true)
            ?? throw new InvalidOperationException(
                $"'{DisplayName}' registers with a {typeof(TManager).Name}, but the game flow manager '{gameflow.DisplayName}' lists none.");
        manager.RegisterElement(AsElement());
    }

    protected override void OnDestroyed()
    {
        // A plain reference test: a game flow manager going down with its scene still takes the call.
        GameflowManager? gameflow = GameInstance.GameflowMgr;
        if (gameflow is null) return;
        gameflow.GetManager<TManager>(considerSubclass: true)?.UnregisterElement(AsElement());
    }

    private TElement AsElement() => this as TElement
        ?? throw new InvalidOperationException($"'{DisplayName}' is a {GetType().Name}, not the {typeof(TElement).Name} it registers as.");
}
