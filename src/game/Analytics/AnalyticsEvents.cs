using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// The game's analytics hooks: besides new levels and score changes it hears every start of play, win and
/// loss. All hooks are empty here; a subclass makes the calls of the analytics service it reports to.
/// </summary>
public class AnalyticsEvents : AnalyticsEventsBase
{
    [NotCopied] private readonly Action onGameStarts;
    [NotCopied] private readonly Action onGameWin;
    [NotCopied] private readonly Action onGameLose;

    public AnalyticsEvents()
    {
        // Bound to the overridable hooks, so a subclass's override is the one called.
        onGameStarts = OnGameStarts;
        onGameWin = OnGameWin;
        onGameLose = OnGameLose;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        GameflowManager gameflow = GameInstance.GameflowMgr
            ?? throw new InvalidOperationException($"'{DisplayName}' hears the scene's game states, but the scene has no game flow manager.");
        gameflow.GetGameState<PlayingGameState>()?.onEnter.AddListener(onGameStarts);
        gameflow.GetGameState<WinGameState>()?.onEnter.AddListener(onGameWin);
        gameflow.GetGameState<LoseGameState>()?.onEnter.AddListener(onGameLose);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameflowManager? gameflow = GameInstance.GameflowMgr;
        if (!gameflow.Exists()) return;
        gameflow.GetGameState<PlayingGameState>()?.onEnter.RemoveListener(onGameStarts);
        gameflow.GetGameState<WinGameState>()?.onEnter.RemoveListener(onGameWin);
        gameflow.GetGameState<LoseGameState>()?.onEnter.RemoveListener(onGameLose);
    }

    protected virtual void OnGameStarts() { }

    protected virtual void OnGameWin() { }

    protected virtual void OnGameLose() { }
}
