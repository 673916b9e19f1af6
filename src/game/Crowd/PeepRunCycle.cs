using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;

/// <summary>
/// The peep's run, drawn from its agent's speed: the figure bobs with each stride and leans into the
/// run, and the arms swing opposite each other; standing, it stands still. A sine and three transforms
/// a frame. The host's run cycles are stepped together (<see cref="PeepRunCycles"/>), shared out among
/// its threads, by the host's <see cref="CrowdStep"/>.
/// </summary>
public sealed class PeepRunCycle : SceneComponent
{
    public NavAgent? agent;
    /// <summary>The part that bobs and leans: everything drawn of the peep.</summary>
    public Transform? figure;
    public Transform? armLeft;
    public Transform? armRight;
    /// <summary>The speed at which the run is at its fullest, in metres per second.</summary>
    public float fullSpeed = 6f;
    /// <summary>Strides per second at full speed.</summary>
    public float strideRate = 3.2f;
    public float bobHeight = 0.08f;
    /// <summary>In degrees, at full speed.</summary>
    public float leanAngle = 14f;
    public float armSwingAngle = 55f;

    [NotCopied] private float phase;
    [NotCopied] private Vector3 figureRest;
    [NotCopied] private PeepRunCycles? cycles;
    /// <summary>The run cycle's place among its host's, or -1 while it is not stepped.</summary>
    [NotCopied] internal int cycleSlot = -1;
    /// <summary>Whether its first frame has come: it runs from then on.</summary>
    [NotCopied] internal bool started;

    protected override void OnBeforeFirstFrame()
    {
        // Every peep on its own foot, so the crowd does not march in step.
        phase = SharedRandom.Value * MathF.Tau;
        if (figure is not null) figureRest = figure.LocalPosition;
        started = true;
    }

    protected override void OnEnable()
    {
        cycles = PeepRunCycles.Of(Host);
        cycles.Add(this);
        CrowdStep.EnsureFor(Host);
    }

    protected override void OnDisable() => cycles?.Remove(this);

    /// <summary>One frame of the run. Touches this peep's figure alone, so the host's run cycles may run it on any thread at once.</summary>
    internal void Animate(float frameDuration)
    {
        if (!started || agent is null || figure is null) return;
        float pace = Math.Clamp(agent.CurrentSpeed / fullSpeed, 0f, 1f);
        phase += frameDuration * strideRate * MathF.Tau * (0.5f + 0.5f * pace);
        if (phase > MathF.Tau) phase -= MathF.Tau;
        float stride = MathF.Sin(phase);
        const float DEG_TO_RAD = MathF.PI / 180f;
        figure.SetLocalPositionAndRotation(
            figureRest + new Vector3(0f, bobHeight * pace * MathF.Abs(stride), 0f),
            AboutX(leanAngle * pace * DEG_TO_RAD));
        // The arms swing opposite each other: one sine and cosine of the half swing turn both.
        (float sin, float cos) = MathF.SinCos(0.5f * armSwingAngle * pace * stride * DEG_TO_RAD);
        if (armLeft is not null) armLeft.LocalRotation = new Quaternion(sin, 0f, 0f, cos);
        if (armRight is not null) armRight.LocalRotation = new Quaternion(-sin, 0f, 0f, cos);
    }

    /// <summary>A turn of <paramref name="angle"/> radians about the x axis.</summary>
    private static Quaternion AboutX(float angle)
    {
        (float sin, float cos) = MathF.SinCos(0.5f * angle);
        return new Quaternion(sin, 0f, 0f, cos);
    }

    protected override void Validate(SettingsCheck check)
    {
        // The stride follows the agent's speed as a share of the full speed, so 0 would divide by 0.
        check.Positive(fullSpeed, nameof(fullSpeed));
        check.NonNegative(strideRate, nameof(strideRate));
        check.Finite(bobHeight, nameof(bobHeight));
        check.Finite(leanAngle, nameof(leanAngle));
        check.Finite(armSwingAngle, nameof(armSwingAngle));
        check.Set(agent, nameof(agent));
    }
}
