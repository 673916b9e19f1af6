using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.UI;

namespace Tallowind.Modules.Tests;

/// <summary>
/// A playable scene built in code for the modules: a game instance, a game flow manager with its state
/// machine and a start state, a camera controller, a UI manager on a canvas and a pool manager. Loaded
/// through the host's scene loading, so the start-up passes run as in the game; managers and components
/// added while it is built get their creation steps in the order of a loaded scene.
/// </summary>
public sealed class ModuleScene
{
    private ModuleScene(Host host)
    {
        Host = host;
        host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        Machine = flow.AddComponent<StateMachine>();
        Gameflow = flow.AddComponent<GameflowManager>();
        Gameflow.startState = AddState<GameState>("Start");
        SceneObject camera = host.CreateObject("Camera");
        Camera = camera.AddComponent<Camera>();
        Gameflow.cameraController = camera.AddComponent<CameraController>();
        SceneObject ui = host.CreateObject("UI");
        ui.AddComponent<Canvas>();
        UI = ui.AddComponent<UIManager>();
        Gameflow.uiManager = UI;
        Pools = host.CreateObject("Pools").AddComponent<PrefabPoolManager>();
        Gameflow.managers = [Pools];
    }

    public Host Host { get; }
    public StateMachine Machine { get; }
    public GameflowManager Gameflow { get; }
    public Camera Camera { get; }
    public UIManager UI { get; }
    public PrefabPoolManager Pools { get; }

    /// <summary>Loads the scene as it is and runs its first frame, so its start state has been entered.</summary>
    public static ModuleScene Load(TestWorld world)
    {
        ModuleScene scene = Load(world, _ => { });
        world.Frame();
        return scene;
    }

    /// <summary>Loads the scene with what <paramref name="configure"/> adds while it is built; no frame has run yet.</summary>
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
