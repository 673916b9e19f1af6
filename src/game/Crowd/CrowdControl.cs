using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;

/// <summary>
/// The steering rig: turns the player's horizontal drag, or the phone's sideways tilt, into a steering
/// input, moves <see cref="movingPoint"/> sideways by it (the left and right arrows or A and D steer as a drag does,
/// moving the input at <see cref="keySteerSpeed"/> while held) and keeps <see cref="target"/>, the point the
/// peeps follow, a distance ahead. The tile runner carries the rig and pulls the target back in front
/// of obstacles. The first peep at the door takes control away for the rest of the level.
/// </summary>
public sealed class CrowdControl : SceneComponent
{
    public Transform? movingPoint;
    public Transform? target;
    /// <summary>The full steering width; from the first frame on it holds the half-width.</summary>
    public float range = 10f;
    public float targetForwardOffset = 5f;
    public bool useGyro = true;
    public bool autoResetPos;
    public bool hasControl = true;
    /// <summary>How fast a held steering key moves the input, in input units (half the steering width) per second.</summary>
    // tuned: from the middle to a side in a third of a second, about a quick thumb's drag
    public float keySteerSpeed = 3f;

    [NotCopied] private float startInput;
    [NotCopied] private float sensitivity = 1f;
    [NotCopied] private float input;
    [NotCopied] private float currentTargetForwardOffset;
    [NotCopied] private float widthFactor = 1f;
    [NotCopied] private readonly Action onPeepReachZone;

    public CrowdControl() => onPeepReachZone = DoorZone_OnAnyPeepReachZone;

    /// <summary>The steering input now: -1..1 by drag; by tilt it may go beyond.</summary>
    public float CurrentInput => input;

    public Transform? Target => target;

    /// <summary>The share of its full width the crowd spreads across now: 1 unless something draws it together.</summary>
    public float WidthFactor => widthFactor;

    /// <summary>Has the crowd spread across <paramref name="factor"/> of its full width (0 to 1) until told otherwise.</summary>
    public void SetWidthFactor(float factor) => widthFactor = Math.Clamp(factor, 0f, 1f);

    /// <summary>How far ahead of the moving point the target stands now.</summary>
    public float CurrentTargetForwardOffset => currentTargetForwardOffset;

    protected override void OnEnable() => DoorZone.OnAnyPeepReachZone += onPeepReachZone;

    protected override void OnDisable() => DoorZone.OnAnyPeepReachZone -= onPeepReachZone;

    protected override void OnBeforeFirstFrame()
    {
        range *= 0.5f;
        currentTargetForwardOffset = MathF.Min(targetForwardOffset, 100f);
    }

    protected override void OnFrame()
    {
        if (!hasControl) return;
        if (useGyro) input = Host.Input.Acceleration.X;
        else
        {
            ReadDrag();
            if (!Host.Input.PointerHeld) ReadSteeringKeys();
        }
        UpdatePos();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(keySteerSpeed, nameof(keySteerSpeed));
        // a track is a few metres wide: a wider steering sends the crowd off it, and a huge one past what positions can hold
        check.Within(range, 0f, 100f, nameof(range));
        check.Finite(targetForwardOffset, nameof(targetForwardOffset));
    }

    private void ReadSteeringKeys()
    {
        InputSystem keys = Host.Input;
        float direction = 0f;
        if (keys.GetKey(Key.Left) || keys.GetKey(Key.A)) direction -= 1f;
        if (keys.GetKey(Key.Right) || keys.GetKey(Key.D)) direction += 1f;
        if (direction != 0f) input = Math.Clamp(input + direction * keySteerSpeed * Time.FrameDuration, -1f, 1f);
    }

    private void ReadDrag()
    {
        float f = Math.Clamp(Host.Input.PointerPosition.X / Host.Render.ScreenWidth, 0f, 1f);
        float v = 2f * f;
        // Each press starts from the centre: the input is measured from where the press began.
        if (Host.Input.PointerPressed)
        {
            startInput = v;
            // The player's setting, read once a press: how far a drag steers.
            sensitivity = PlayerProfile.Current.Settings.steeringSensitivity;
        }
        if (Host.Input.PointerHeld)
        {
            input = Math.Clamp((v - startInput) * sensitivity, -1f, 1f);
        }
        else if (Host.Input.PointerReleased && autoResetPos)
        {
            input = 0f;
            UpdatePos();
        }
    }

    /// <summary>Places the moving point and the target from the current input and target distance.</summary>
    public void UpdatePos()
    {
        if (movingPoint is not null) movingPoint.LocalPosition = new Vector3(input * range, 0f, 0f);
        if (target is not null) target.LocalPosition = new Vector3(0f, 0f, currentTargetForwardOffset);
    }

    public void ResetPos()
    {
        input = 0f;
        UpdatePos();
    }

    /// <summary>Centres the steering, then gives the player's input to it or takes it away.</summary>
    public void SetControl(bool control)
    {
        input = 0f;
        UpdatePos();
        hasControl = control;
    }

    /// <summary>Keeps the target at most <paramref name="forwardOffset"/> ahead, never beyond its configured distance; applied at the next placement.</summary>
    public void SetMaxTargetDistance(float forwardOffset) => currentTargetForwardOffset = MathF.Min(targetForwardOffset, forwardOffset);

    private void DoorZone_OnAnyPeepReachZone()
    {
        if (!hasControl) return;
        input = 0f;
        UpdatePos();
        hasControl = false;
    }
}
