using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Services;

/// <summary>
/// A block in the crowd's way that must be pushed by enough peeps. The first peep to touch it starts the
/// push, and the crowd's size at that moment decides: a crowd of at least <see cref="peepRequired"/> pushes it
/// through (faster the larger it is) and it drops off the track; a smaller one moves it part of the way until
/// the push time is over, and the push fails.
/// </summary>
public sealed class PushableBlock : SceneComponent
{
    public enum BlockState
    {
        Void = 0,
        Pushed = 1,
        Falling = 2,
        Finished = 3,
    }

    public int peepRequired = 20;
    public Transform? pushedLocation;
    public Transform? fallenLocation;
    /// <summary>How long a crowd of exactly <see cref="peepRequired"/> takes, and how long any push lasts before it fails.</summary>
    public float timeToPush = 2f;
    public float timeToFall = 0.5f;

    [NotCopied] private Vector3 startPos, pushedPos, fallenPos;
    [NotCopied] private bool isBeingPushed;
    [NotCopied] private float coeff;
    [NotCopied] private int currentPeepNumber;
    [NotCopied] private Action doAction;
    [NotCopied] private readonly Action doActionVoid, doActionPush, doActionFall;
    [NotCopied] private BlockState currentState;

    public PushableBlock()
    {
        doActionVoid = DoActionVoid;
        doActionPush = DoActionPush;
        doActionFall = DoActionFall;
        doAction = doActionVoid;
    }

    public BlockState CurrentState => currentState;

    /// <summary>Raised at every push step with the push progress: 1 is through.</summary>
    public event Action<float>? OnPushProgress;

    /// <summary>Raised when a push fails.</summary>
    public static event Action? OnPushFail
    {
        add => HostEvents.Running<PushableBlock>("PushableBlock.OnPushFail").Add(value);
        remove => HostEvents.Running<PushableBlock>("PushableBlock.OnPushFail").Remove(value);
    }

    /// <summary>Raised when any block has been pushed through and starts to drop off the track.</summary>
    public static event Action<PushableBlock>? OnAnyPushThrough
    {
        add => HostEvents.Running<PushableBlock, PushableBlock>("PushableBlock.OnAnyPushThrough").Add(value);
        remove => HostEvents.Running<PushableBlock, PushableBlock>("PushableBlock.OnAnyPushThrough").Remove(value);
    }

    /// <summary>A peep touched the block; bound in the scene data to the block's peep detector. Only the first contact counts.</summary>
    [Bindable]
    public void PeepCollision(CrowdPeep crowdPeep)
    {
        if (currentState != BlockState.Void || isBeingPushed) return;
        currentPeepNumber = CrowdPeep.NumPeeps;
        SetMode(BlockState.Pushed);
    }

    protected override void OnBeforeFirstFrame()
    {
        startPos = Transform.Position;
        pushedPos = pushedLocation is not null ? pushedLocation.Position : startPos;
        fallenPos = fallenLocation is not null ? fallenLocation.Position : pushedPos;
        SetMode(BlockState.Void);
    }

    protected override void OnFrame() => doAction();

    private void SetMode(BlockState newState)
    {
        coeff = 0f;
        isBeingPushed = newState == BlockState.Pushed;
        doAction = newState switch
        {
            BlockState.Pushed => doActionPush,
            BlockState.Falling => doActionFall,
            _ => doActionVoid,
        };
        currentState = newState;
    }

    private void DoActionVoid() { }

    private void DoActionPush()
    {
        coeff += Time.FrameDuration / timeToPush;
        // Nothing required: through at once, whatever the crowd.
        float progress = peepRequired > 0 ? coeff * currentPeepNumber / peepRequired : float.PositiveInfinity;
        OnPushProgress?.Invoke(progress);
        Transform.Position = Lerp(startPos, pushedPos, progress);
        if (progress > 1f)
        {
            SetMode(BlockState.Falling);
            HostEvents.Of<PushableBlock, PushableBlock>(Host).Raise(this);
        }
        if (progress < 1f && coeff > 1f)
        {
            SetMode(BlockState.Finished);
            HostEvents.Of<PushableBlock>(Host).Raise();
        }
    }

    private void DoActionFall()
    {
        coeff += Time.FrameDuration / timeToFall;
        Transform.Position = Lerp(pushedPos, fallenPos, coeff);
        if (coeff > 1f) SetMode(BlockState.Finished);
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    protected override void Validate(SettingsCheck check)
    {
        // A negative requirement can never be met from below and never fails either: the level would never end.
        check.Within(peepRequired, 0, CrowdSpawner.MAX_CROWD, nameof(peepRequired));
        check.NonNegative(timeToPush, nameof(timeToPush));
        check.NonNegative(timeToFall, nameof(timeToFall));
    }
}
