using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Modules.Tests;

/// <summary>
/// A playable scene built in code for module tests: a game instance, a game flow manager with its state
/// machine, a start state and a UI manager. Managers and components are added while the scene is built,
/// so their creation steps run in the start-up order of a loaded scene.
/// </summary>
internal sealed class ModuleScene
{
    private ModuleScene(Host host)
    {
        Host = host;
        host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        Machine = flow.AddComponent<StateMachine>();
        Gameflow = flow.AddComponent<GameflowManager>();
        SceneObject ui = host.CreateObject("UI");
        ui.AddComponent<Canvas>();
        Gameflow.uiManager = ui.AddComponent<UIManager>();
        Gameflow.startState = AddState<GameState>("Start");
    }

    public Host Host { get; }
    public StateMachine Machine { get; }
    public GameflowManager Gameflow { get; }

    public static ModuleScene Load(TestWorld world, Action<ModuleScene> configure)
    {
        ModuleScene? built = null;
        string name = "Module scene " + world.Host.Scenes.Count;
        world.Host.Scenes.Add(name, (h, _) =>
        {
            built = new ModuleScene(h);
            configure(built);
        });
        world.Host.LoadScene(name);
        return built!;
    }

    /// <summary>A manager on an object of its own, listed in the game flow manager.</summary>
    public T AddManager<T>(string? name = null) where T : Manager, new() => ListManager(Host.CreateObject(name ?? typeof(T).Name).AddComponent<T>());

    public T ListManager<T>(T manager) where T : Manager
    {
        Gameflow.managers = [.. Gameflow.managers, manager];
        return manager;
    }

    public T AddState<T>(string name) where T : GameState, new() => Host.CreateObject(name, Machine.SceneObject).AddComponent<T>();
}
