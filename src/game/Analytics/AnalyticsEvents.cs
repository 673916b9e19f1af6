using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// The game's analytics hooks: besides new levels and score changes it hears every start of play, win and
/// loss. All hooks are empty here; a subclass makes the calls of the analytics service it reports to.
/// </summary>
public class AnalyticsEvents : AnalyticsEventsBase
{
    [NotCopied] private readonly GameRunListeners listeners;

    // Bound to the overridable hooks, so a subclass's override is the one called.
    public AnalyticsEvents() { listeners = new GameRunListeners(OnGameStarts, OnGameWin, OnGameLose); }

    protected override void OnCreate()
    {
        base.OnCreate();
        GameflowManager gameflow = GameInstance.GameflowMgr
            ?? throw new InvalidOperationException($"'{DisplayName}' hears the scene's game states, but the scene has no game flow manager.");
        listeners.Attach(gameflow);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        listeners.Detach();
    }

    protected virtual void OnGameStarts() { }

    protected virtual void OnGameWin() { }

    protected virtual void OnGameLose() { }
}
