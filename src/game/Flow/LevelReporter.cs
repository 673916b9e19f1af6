using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// Announces every finished level with its <see cref="LevelOutcome"/>, numbered after the level manager's
/// current level: it times each run from the entry of the
/// playing state and counts the peeps that reach the door zone, until the win or the lose state is entered.
/// </summary>
public sealed class LevelReporter : SceneComponent
{

    [NotCopied] private double startTime;
    [NotCopied] private readonly DoorArrivals arrivals = new();
    [NotCopied] private readonly GameRunListeners runListeners;

    public LevelReporter()
    {
        runListeners = new GameRunListeners(StartLevel, () => Finish(true), () => Finish(false));
    }

    /// <summary>Raised once per finished level, by every reporter of the scene.</summary>
    public static event Action<LevelOutcome> OnLevelFinished
    {
        add => HostEvents.Running<LevelReporter, LevelOutcome>("LevelReporter.OnLevelFinished").Add(value);
        remove => HostEvents.Running<LevelReporter, LevelOutcome>("LevelReporter.OnLevelFinished").Remove(value);
    }

    protected override void OnBeforeFirstFrame()
    {
        GameflowManager gameflow = GameInstance.GameflowMgr
            ?? throw new InvalidOperationException($"'{DisplayName}' reports levels of the scene's game flow, but the scene has none.");
        runListeners.Attach(gameflow);
    }

    protected override void OnDestroyed()
    {
        arrivals.Stop();
        runListeners.Detach();
    }

    private void StartLevel()
    {
        startTime = Host.Time.TimeSinceStartExact;
        arrivals.Start();
    }

    private void Finish(bool won)
    {
        arrivals.Stop();
        Level? level = GameInstance.GetManager<LevelManager>()?.CurrentLevel;
        int number = level.Exists() ? level.LevelIndex : 0;
        LossCause cause = won ? LossCause.None : GameInstance.GameflowMgr?.GetGameState<PlayingGameState>()?.LossCause ?? LossCause.CrowdUsedUp;
        // A loss with no cause of the run's own (the testing key, say) counts as the crowd used up.
        if (!won && cause == LossCause.None) cause = LossCause.CrowdUsedUp;
        HostEvents.Of<LevelReporter, LevelOutcome>(Host).Raise(new LevelOutcome(number, won, arrivals.Count, Host.Time.TimeSinceStartExact - startTime, cause));
    }
}
