/*
 * Supplies small subclasses of the framework's types for the tests to attach to scene objects. The
 * logging ones write a line for each call they override, and when several share one list a test
 * can compare the order of calls across objects. The empty ones differ from their bases only in
 * type, which is what lookups by type need. Logs are assigned after a component is created, so
 * each write accepts a null log.
 */
using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

public class PlainPersistent : PersistentManager
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Called at the moment of the exit, so the entry records the scene as it is then; left null,
    /// the entry ends after "exit in ".
    /// </summary>
    public Func<string>? describeScene;

    protected override void OnCreate() => calls.Add("create");
    protected override void OnSceneExit() => calls.Add("exit in " + describeScene?.Invoke());
    protected override void OnSceneLoaded(Scene scene, SceneLoadMode loadSceneMode) => calls.Add($"loaded {scene.Name} {loadSceneMode}");
}

public class DerivedPersistent : PlainPersistent;

public class OtherPersistent : PersistentManager;

public class Registry : AutoRegisterManager<Member>;

public sealed class DerivedRegistry : Registry;

public class Member : Registerable<Member, Registry>;

/// <summary>A state that writes its entries and exits, and whether it was current while its listeners ran, to a shared log.</summary>
public class LoggingState : State
{
    public List<string>? log;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Added at creation, so these run ahead of listeners a test adds later. They read the log
        // field when called, so it can be set afterwards.
        onEnter.AddListener(() => log?.Add("enter " + Name));
        onExit.AddListener(() => log?.Add("exit " + Name));
    }
}

public class LoggingTransition : StateTransition
{
    public List<string>? log;

    public override void Execute() => log?.Add($"execute {Name}");
}

public class LoggingPanel : UIPanel
{
    public List<string>? log;

    public override void SetVisibility(bool isVisible)
    {
        // Written before the base call, so this entry precedes any that the change itself causes.
        log?.Add((isVisible ? "show " : "hide ") + Name);
        base.SetVisibility(isVisible);
    }
}

public class StartState : GameState;
public class PlayState : GameState;
public class EndState : GameState;
public class WinState : EndState;
public class LoseState : EndState;

/// <summary>A loading screen that writes what the game instance asks of it to a shared log.</summary>
public class LoggingLoadingScreen : LoadingScreenManager
{
    public List<string>? log;

    public override void Show()
    {
        log?.Add("show");
        base.Show();
    }

    public override void Hide()
    {
        log?.Add("hide");
        base.Hide();
    }

    public override void SetProgress(float progress) => log?.Add($"progress {progress}");

    protected override void OnSceneExit() => log?.Add("exit");
}

public sealed class DerivedLoadingScreen : LoggingLoadingScreen;
