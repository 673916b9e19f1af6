using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

/// <summary>
/// The playable scene for the game flow: states, panels and transitions are added by the test while the
/// scene is built, and everything records what happens to it in <see cref="Log"/>.
/// </summary>
internal sealed class FlowScene : GameScene
{
    private FlowScene(Host host) : base(host) { }

    public List<string> Log { get; } = new();

    public static FlowScene Load(TestWorld world, Action<FlowScene> configure) => Load(world, h => new FlowScene(h), configure);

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
