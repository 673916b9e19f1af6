using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// The run: the runner moves and the player steers until the crowd is used up (won if a peep reached the door
/// zone during this run, lost otherwise) or a push fails (lost). With the <see cref="DebugKeys"/> on, W wins and G
/// loses at once.
/// </summary>
public sealed class PlayingGameState : BaseGameState
{
    public TileRunner? tileRunner;
    public StateTransition? winTransition;
    public StateTransition? loseTransition;

    [NotCopied] private bool reachZone;
    [NotCopied] private LossCause lossCause;
    [NotCopied] private bool attached;
    [NotCopied] private readonly Action<int> onChangePeepNumber;
    [NotCopied] private readonly Action onPeepReachZone;
    [NotCopied] private readonly Action onPushFail;

    public PlayingGameState()
    {
        onChangePeepNumber = CrowdPeep_OnChangePeepNumber;
        onPeepReachZone = DoorZone_OnAnyPeepReachZone;
        onPushFail = PushableBlock_OnPushFail;
    }

    /// <summary>Whether a peep has reached the door zone since the state was last entered.</summary>
    public bool ReachZone => reachZone;

    /// <summary>Why the last run was lost; <see cref="LossCause.None"/> while it is on or once it is won.</summary>
    public LossCause LossCause => lossCause;

    protected override void OnEnter()
    {
        base.OnEnter();
        Required(tileRunner, "tile runner").StartRun();
        reachZone = false;
        lossCause = LossCause.None;
        // An entry listener may already have ended the level; the handlers belong to the current state only.
        if (Enabled) Attach();
    }

    protected override void OnExit()
    {
        base.OnExit();
        Detach();
    }

    protected override void OnDestroyed() => Detach();

    protected override void OnFrame()
    {
        if (!DebugKeys.Enabled) return;
        InputSystem input = Host.Input;
        if (input.GetKeyDown(Key.W)) EndGame(true);
        if (input.GetKeyDown(Key.G)) EndGame(false);
    }

    /// <summary>Ends the level as won or lost, along the matching transition; refused once the level has ended.</summary>
    public void EndGame(bool didWin) => EndGame(didWin, LossCause.CrowdUsedUp);

    private void EndGame(bool didWin, LossCause cause)
    {
        if (!Enabled) return;
        lossCause = didWin ? LossCause.None : cause;
        StateTransition transition = didWin ? Required(winTransition, "win transition") : Required(loseTransition, "lose transition");
        LoadState(transition.TargetState as GameState);
    }

    private void Attach()
    {
        if (attached) return;
        attached = true;
        CrowdPeep.OnChangePeepNumber += onChangePeepNumber;
        DoorZone.OnAnyPeepReachZone += onPeepReachZone;
        PushableBlock.OnPushFail += onPushFail;
    }

    private void Detach()
    {
        if (!attached) return;
        attached = false;
        CrowdPeep.OnChangePeepNumber -= onChangePeepNumber;
        DoorZone.OnAnyPeepReachZone -= onPeepReachZone;
        PushableBlock.OnPushFail -= onPushFail;
    }

    internal void CrowdPeep_OnChangePeepNumber(int numPeep)
    {
        if (numPeep <= 0) EndGame(reachZone, FallingObjectHitBox.IsCrushing ? LossCause.Weights : LossCause.CrowdUsedUp);
    }

    internal void DoorZone_OnAnyPeepReachZone() => reachZone = true;

    // A block the crowd could not push through loses the level, even after a peep reached the door.
    internal void PushableBlock_OnPushFail() => EndGame(false, LossCause.PushFailed);

    protected override void Validate(SettingsCheck check)
    {
        base.Validate(check);
        check.Set(tileRunner, nameof(tileRunner));
        check.Set(winTransition, nameof(winTransition));
        check.Set(loseTransition, nameof(loseTransition));
    }
}
