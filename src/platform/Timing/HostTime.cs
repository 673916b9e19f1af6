namespace Tallowind.Platform;

/// <summary>
/// Frame time in game time (time scale applied) and real time. A frame longer than
/// <see cref="MaximumFrameDuration"/> is clamped in game time, so a stall never makes things tunnel.
/// During the physics-step pass <see cref="FrameDuration"/> is the fixed step.
/// </summary>
public sealed class HostTime
{
    private float timeScale = 1f;
    private float fixedStep = 0.02f;
    private float maximumFrameDuration = 1f / 3f;
    private double accumulator;
    private float frameDuration;

    /// <summary>Game seconds of the current frame (the fixed step inside the physics pass).</summary>
    public float FrameDuration => InPhysicsStep ? fixedStep : frameDuration;

    /// <summary>Real seconds of the current frame, unaffected by the time scale and not clamped.</summary>
    public float RealFrameDuration { get; private set; }

    public float TimeSinceStart => (float)TimeSinceStartExact;
    public float RealTimeSinceStart => (float)RealTimeSinceStartExact;
    public double TimeSinceStartExact { get; private set; }
    public double RealTimeSinceStartExact { get; private set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public double PhysicsTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"The time scale must be 0 or more, got {value}.");
            timeScale = value;
        }
    }

    /// <summary>The physics step in game seconds; 0.02 by default.</summary>
    public float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The physics step must be positive, got {value}.");
            fixedStep = value;
        }
    }

    public float MaximumFrameDuration
    {
        get => maximumFrameDuration;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The maximum frame duration must be positive, got {value}.");
            maximumFrameDuration = value;
        }
    }

    /// <summary>Starts a frame: real time passes, and unless the game is paused, a game frame begins and game time moves by the real frame, clamped and scaled.</summary>
    internal void BeginFrame(float realSeconds, bool paused)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        RealFrameDuration = realSeconds;
        RealTimeSinceStartExact += realSeconds;
        frameDuration = 0f;
        if (paused) return;
        FrameCount++;
        frameDuration = MathF.Min(realSeconds, maximumFrameDuration) * timeScale;
        TimeSinceStartExact += frameDuration;
        accumulator += frameDuration;
    }

    /// <summary>The game was paused as the frame's input was read: the game frame that began is taken back.</summary>
    internal void TakeBackGameFrame()
    {
        FrameCount--;
        TimeSinceStartExact -= frameDuration;
        accumulator -= frameDuration;
        frameDuration = 0f;
    }

    /// <summary>Takes one fixed step off the time owed to physics; false when less than a step is owed.</summary>
    internal bool TakePhysicsStep()
    {
        // A tiny tolerance keeps 0.06 s of frames from yielding two steps of 0.02 through rounding.
        if (accumulator + 1e-6 < fixedStep) return false;
        accumulator -= fixedStep;
        PhysicsTime += fixedStep;
        return true;
    }
}
