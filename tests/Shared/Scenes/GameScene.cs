using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Testing;

/// <summary>
/// A playable scene built in code: a game instance, a game flow manager with its state machine, and a UI
/// manager on a canvas. It is loaded through the host's scene loading, so the start-up passes run as in the
/// game, and what the test adds while it is built gets its creation steps in the order of a loaded scene.
/// Each test project's own scene adds what its layer needs on top.
/// </summary>
public abstract class GameScene
{
    protected GameScene(Host host)
    {
        Host = host;
        Instance = host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        Machine = flow.AddComponent<StateMachine>();
        Gameflow = flow.AddComponent<GameflowManager>();
        UI = host.CreateObject("UI").AddComponent<Canvas>().SceneObject.AddComponent<UIManager>();
        Gameflow.uiManager = UI;
    }

    public Host Host { get; }
    public GameInstance Instance { get; }
    public StateMachine Machine { get; }
    public GameflowManager Gameflow { get; }
    public UIManager UI { get; }

    /// <summary>A manager on an object of its own, listed in the game flow manager.</summary>
    public T AddManager<T>(string? name = null) where T : Manager, new() => ListManager(Host.CreateObject(name ?? typeof(T).Name).AddComponent<T>());

    public T ListManager<T>(T manager) where T : Manager
    {
        Gameflow.managers = [.. Gameflow.managers, manager];
        return manager;
    }

    /// <summary>Builds the scene with <paramref name="build"/>, then lets <paramref name="configure"/> add to it; no frame has run yet.</summary>
    protected static TScene Load<TScene>(TestWorld world, Func<Host, TScene> build, Action<TScene> configure) where TScene : GameScene
    {
        TScene? built = null;
        string name = typeof(TScene).Name + " " + world.Host.Scenes.Count;
        world.Host.Scenes.Add(name, (h, _) =>
        {
            built = build(h);
            configure(built);
        });
        world.Host.LoadScene(name);
        return built!;
    }
}
