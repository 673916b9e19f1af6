using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

/// <summary>
/// A playable scene built in code: a game instance, a game flow manager with its state machine, and a
/// UI manager. States, panels and transitions are added by the test while the scene is built, and
/// everything records what happens to it in <see cref="Log"/>.
/// </summary>
internal sealed class FlowScene
{
    private FlowScene(Host host)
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
    public List<string> Log { get; } = new();

    /// <summary>Builds the scene through the host's scene loading, so the start-up passes run as in the game.</summary>
    public static FlowScene Load(TestWorld world, Action<FlowScene> configure)
    {
        FlowScene? built = null;
        string name = "Flow scene " + world.Host.Scenes.Count;
        world.Host.Scenes.Add(name, (h, _) =>
        {
            built = new FlowScene(h);
            configure(built);
        });
        world.Host.LoadScene(name);
        return built!;
    }

    /// <summary>A game state of type <typeparamref name="T"/> under the machine, with a panel of its own unless told otherwise.</summary>
    public T AddState<T>(string name, bool withPanel = true) where T : GameState, new()
    {
        var state = Host.CreateObject(name, Machine.SceneObject).AddComponent<T>();
        state.onEnter.AddListener(() => Log.Add("enter " + name));
        state.onExit.AddListener(() => Log.Add("exit " + name));
        if (withPanel) state.uiPanel = AddPanel(name + " panel");
        return state;
    }

    public LoggingPanel AddPanel(string name)
    {
        var panel = Host.CreateObject(name, UI.SceneObject).AddComponent<LoggingPanel>();
        panel.log = Log;
        return panel;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/> on a child of the state's object.</summary>
    public LoggingTransition Connect(State from, State to, string? name = null)
    {
        var transition = Host.CreateObject(name ?? $"{from.Name} to {to.Name}", from.SceneObject).AddComponent<LoggingTransition>();
        transition.targetState = to;
        transition.log = Log;
        return transition;
    }
}
