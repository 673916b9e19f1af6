using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// The start of a level: the track is built and the crowd waits, without the player's control, until a control
/// bound to <see cref="Play"/> starts the run. <see cref="Restart"/> puts the level back to this state.
/// </summary>
public sealed class StartGameState : BaseGameState
{
    public GameState? playingState;
    public TileRunner? tileRunner;
    public CrowdControl? crowdControl;

    /// <summary>Raised by every restart; the track builders listen and build a new track.</summary>
    public static event Action OnRestart
    {
        add => HostEvents.Running<StartGameState>("StartGameState.OnRestart").Add(value);
        remove => HostEvents.Running<StartGameState>("StartGameState.OnRestart").Remove(value);
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        Required(crowdControl, "crowd control").SetControl(false);
    }

    protected override void OnExit()
    {
        base.OnExit();
        Required(crowdControl, "crowd control").SetControl(true);
    }

    /// <summary>Starts the run; refused silently unless this is the current state.</summary>
    [Bindable]
    public void Play() => LoadState(playingState);

    /// <summary>
    /// Puts the runner and the steering back, has the track rebuilt (which spawns a new crowd), clears the old crowd
    /// without a count event, then returns to this state. The resets happen even when the state change is refused.
    /// </summary>
    [Bindable]
    public void Restart()
    {
        Required(tileRunner, "tile runner").StartValues();
        Required(crowdControl, "crowd control").ResetPos();
        HostEvents.Of<StartGameState>(Host).Raise();
        GameInstance.GetManager<CrowdSpawner>()?.CancelPendingSpawns();
        CrowdPeep.ClearAllPeeps();
        LoadState(this);
    }

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.Set(playingState, nameof(playingState));
        check.Set(tileRunner, nameof(tileRunner));
        check.Set(crowdControl, nameof(crowdControl));
        // Play() moves to this state; any other than the run leaves the level waiting for ever.
        if (playingState is not null && playingState is not PlayingGameState)
            check.Fail(nameof(playingState), "the level's PlayingGameState", $"'{playingState.SceneObject.DisplayName}', a {playingState.GetType().Name}");
    }
}
