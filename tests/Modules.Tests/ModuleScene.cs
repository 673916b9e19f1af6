using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.UI;

namespace Tallowind.Modules.Tests;

/// <summary>
/// A playable scene built in code for the modules: a game instance, a game flow manager with a start state,
/// a camera controller, a UI manager on a canvas and a pool manager. Loaded through the host's scene loading,
/// so the start-up passes run as in the game.
/// </summary>
public sealed class ModuleScene
{
    private ModuleScene(Host host)
    {
        host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        flow.AddComponent<StateMachine>();
        Gameflow = flow.AddComponent<GameflowManager>();
        Gameflow.startState = host.CreateObject("Start", flow).AddComponent<GameState>();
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

    public GameflowManager Gameflow { get; }
    public Camera Camera { get; }
    public UIManager UI { get; }
    public PrefabPoolManager Pools { get; }

    public static ModuleScene Load(TestWorld world)
    {
        ModuleScene? built = null;
        string name = "Module scene " + world.Host.Scenes.Count;
        world.Host.Scenes.Add(name, (h, _) => built = new ModuleScene(h));
        world.Host.LoadScene(name);
        world.Frame();
        return built!;
    }
}
