using System.Numerics;
using Tallowind.Platform;

/// <summary>
/// Keeps the crowd in the middle of the view, turns included: after every frame it places its camera behind
/// and above the middle of the crowd, looking along the track. The camera eases after the crowd, and turns
/// with the runner's heading a little late, as the crowd does, so on a turn the crowd stays in the middle
/// third of the screen instead of drifting to its edge while the runner is already round the corner.
/// With no crowd it frames the runner.
/// </summary>
public sealed class CrowdFollowCamera : SceneComponent
{
    public TileRunner? tileRunner;
    /// <summary>Where the camera stands from the crowd's middle, along the heading (x right, y up, z ahead).</summary>
    public Vector3 offset = new(0f, 11f, -8f);
    /// <summary>How far the camera looks down, in degrees.</summary>
    public float pitch = 46f;
    /// <summary>How quickly the camera catches up with the crowd: the time to close about two thirds of the gap.</summary>
    public float followTime = 0.2f;
    /// <summary>How quickly it turns to the runner's heading.</summary>
    public float turnTime = 0.45f;
    /// <summary>
    /// How far across the track the camera follows the crowd: 0 keeps it over the runner's line, the track's
    /// middle, along which the steering is measured; 1 puts it over the crowd's middle.
    /// </summary>
    public float sideFollow;
    /// <summary>
    /// How far ahead of the crowd, along the heading, the camera frames: the crowd then sits below the screen's
    /// middle, and the gates and panels it reaches in the next seconds stand clear of the HUD along the top.
    /// </summary>
    public float lookAhead;
    /// <summary>A jump of the crowd farther than this (a new level, a restart) moves the camera at once.</summary>
    public float snapDistance = 12f;

    [NotCopied] private Vector3 focus;
    [NotCopied] private float yaw;
    [NotCopied] private bool placed;

    protected override void Validate(SettingsCheck check)
    {
        check.Finite(offset, nameof(offset));
        check.Finite(pitch, nameof(pitch));
        // 0 follows and turns at once
        check.NonNegative(followTime, nameof(followTime));
        check.NonNegative(turnTime, nameof(turnTime));
        check.Within(sideFollow, 0f, 1f, nameof(sideFollow));
        check.NonNegative(snapDistance, nameof(snapDistance));
    }

    protected override void OnAfterFrame()
    {
        if (tileRunner is null) return;
        Transform runner = tileRunner.Transform;
        bool hasCrowd = PeepCrowd.Of(Host).TryGetGroundMiddle(Host, out Vector3 target);
        float heading = Heading(runner.Forward);
        if (!hasCrowd) target = runner.Position;
        else
        {
            // Along the track, the crowd's place; across it, between the runner's line and the crowd.
            Vector3 along = new(MathF.Sin(heading), 0f, MathF.Cos(heading));
            Vector3 onLine = runner.Position + along * Vector3.Dot(target - runner.Position, along);
            onLine.Y = 0f;
            target = Vector3.Lerp(onLine, target, Math.Clamp(sideFollow, 0f, 1f)) + along * lookAhead;
        }

        float dt = Time.FrameDuration;
        if (!placed || Vector3.Distance(target, focus) > snapDistance)
        {
            focus = target;
            yaw = heading;
            placed = true;
        }
        else
        {
            focus = Vector3.Lerp(focus, target, Ease(dt, followTime));
            yaw += WrapAngle(heading - yaw) * Ease(dt, turnTime);
        }
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Transform.Position = focus + Vector3.Transform(offset, turn);
        Transform.Rotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f);
    }

    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    // The share of the gap closed in one frame of dt, for a time constant of tau.
    private static float Ease(float dt, float tau) => tau <= 0f ? 1f : 1f - MathF.Exp(-dt / tau);
}
