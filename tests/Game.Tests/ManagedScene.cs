using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests;

/// <summary>
/// A scene with a game instance and a game flow manager holding the scene's managers, loaded through the
/// host so that the start-up passes run as in the game. The test adds its managers and objects while the
/// scene is built.
/// </summary>
internal sealed class ManagedScene
{
    private readonly List<Manager> managers = new();

    private ManagedScene(Host host)
    {
        Host = host;
        host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        flow.AddComponent<StateMachine>();
        Gameflow = flow.AddComponent<GameflowManager>();
        Gameflow.uiManager = host.CreateObject("UI").AddComponent<Canvas>().SceneObject.AddComponent<UIManager>();
        Gameflow.startState = host.CreateObject("Start", flow).AddComponent<GameState>();
    }

    public Host Host { get; }
    public GameflowManager Gameflow { get; }

    public T AddManager<T>() where T : Manager, new()
    {
        T manager = Host.CreateObject(typeof(T).Name).AddComponent<T>();
        managers.Add(manager);
        Gameflow.managers = managers.ToArray();
        return manager;
    }

    public static ManagedScene Load(TestWorld world, Action<ManagedScene> configure)
    {
        ManagedScene? built = null;
        string name = "Managed scene " + world.Host.Scenes.Count;
        world.Host.Scenes.Add(name, (h, _) =>
        {
            built = new ManagedScene(h);
            configure(built);
        });
        world.Host.LoadScene(name);
        return built!;
    }
}
