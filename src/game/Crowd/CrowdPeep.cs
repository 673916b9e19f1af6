using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Navigation;

/// <summary>
/// One runner of the crowd: a navigation agent that holds a place in a loose formation around the
/// steering target and heads for it every few frames, faster the farther it is. The crowd itself, the
/// list of living peeps, their count and the count event, is the host's <see cref="PeepCrowd"/>,
/// reached through the class-wide names here: every part of the game that counts, spawns or removes peeps
/// goes through it. Peeps join on their first frame and leave when they are removed or destroyed.
/// </summary>
public sealed partial class CrowdPeep : SceneComponent
{
    public const int NUMBER_CROWD_LEADER = 2;
    public const float CROWD_LEADER_FORWARD_MAX_OFFSET = 1f;
    public const float NUMBER_PEEP_FOR_WHOLE_LENGTH = 40.0f;
    public const float CROWD_HALF_WIDTH = 3f;
    public const float CROWD_LENGTH_COEFF = 0.00225f;
    // tuned: the length a drawn-together crowd grows by for each peep, at its sides (the ones in the middle lead)
    public const float FUNNEL_DEPTH_PER_PEEP = 0.15f;

    /// <summary>The throttled step (heading for the peep's place) runs once every this many frames.</summary>
    public int runEvery = 5;
    /// <summary>The agent's speed for the distance between the peep and its destination.</summary>
    public Curve speedEvoDistance = Curve.Linear(0f, 0f, 4f, 8f);
    public NavAgent? agent;
    public CrowdPeepAnimation? crowdPeepDelete;

    /// <summary>True while another target overrides the steering target.</summary>
    [NotCopied] public bool overrided;

    // Whether the throttled step follows the target (from the first frame until GoTo): a flag, not a delegate
    // per peep, so a spawned crowd makes no closures.
    [NotCopied] private bool following;
    [NotCopied] private Transform? target;
    [NotCopied] private Transform? originalTarget;
    [NotCopied] private Vector3 offset;
    [NotCopied] private bool ignoreOffset;
    [NotCopied] private CrowdControl? crowdControl;
    [NotCopied] internal bool inCrowd;
    /// <summary>The crowd the peep joined, kept so that its frame step need not look it up.</summary>
    [NotCopied] private PeepCrowd? joined;
    [NotCopied] private PeepSteps? steps;
    /// <summary>The peep's place among its host's stepped peeps, or -1 while it is not stepped.</summary>
    [NotCopied] internal int stepSlot = -1;
    /// <summary>Frames left before the throttled step while the peep is not stepped; the stepped peeps' count-downs are kept by <see cref="PeepSteps"/>.</summary>
    [NotCopied] private int framesBeforeUpdate;

    /// <summary>What the peep follows now.</summary>
    public Transform? Target => target;

    /// <summary>The peep's place in the formation, in the target's axes (x across, z ahead).</summary>
    public Vector3 Offset => offset;

    /// <summary>Whether the peep still follows its target (false once it was sent somewhere with <see cref="GoTo"/>).</summary>
    public bool IsFollowing => following;

    /// <summary>Frames left before the next throttled step.</summary>
    public int FramesBeforeUpdate => stepSlot >= 0 && steps is not null ? steps.FramesLeft(this) : framesBeforeUpdate;

    /// <summary>The speed the agent moves at now.</summary>
    public float Speed => agent is null ? 0f : agent.CurrentSpeed;

    /// <summary>Hands the peep its steering rig; the spawner calls it right after creating the peep.</summary>
    public void Setup(CrowdControl crowdControl)
    {
        this.crowdControl = crowdControl;
        target = crowdControl.Target;
    }

    protected override void OnBeforeFirstFrame()
    {
        // The throttled steps of a crowd start at random phases, so that they spread evenly over the frames.
        framesBeforeUpdate = (int)MathF.Floor(SharedRandom.Value * runEvery);
        steps?.Start(this, framesBeforeUpdate);
        PeepCrowd crowd = PeepCrowd.Of(Host);
        joined = crowd;
        crowd.Change(this, add: true);
        SetOffset(crowd.NumPeeps - 1);
        following = true;
    }

    protected override void OnEnable()
    {
        steps = PeepSteps.Of(Host);
        steps.Add(this, started: joined is not null, framesBeforeUpdate);
        CrowdStep.EnsureFor(Host);
    }

    protected override void OnDisable()
    {
        if (steps is not null && stepSlot >= 0) framesBeforeUpdate = steps.Remove(this);
    }

    /// <summary>
    /// The throttled step is due, on the frame's thread: true when it has work, with the world poses it reads worked
    /// out here, so that the steps themselves only read them.
    /// </summary>
    internal bool TakeTurn()
    {
        if (!following || target is null || agent is null) return false;
        _ = target.Position;
        _ = target.Rotation;
        if (Transform.Parent is not null) _ = Transform.Position;
        return true;
    }

    /// <summary>The throttled step, on any thread: it reads the target and the rig, and writes only this peep's agent.</summary>
    internal void RunTurn() => DoActionRun();

    protected override void OnDestroyed()
    {
        // Destroyed with its scene or by anything else: it leaves the crowd, without fresh places for the rest.
        if (inCrowd) PeepCrowd.Of(Host).Change(this, add: false);
    }

    /// <summary>Gives the peep the formation place of position <paramref name="count"/> in the crowd.</summary>
    public void SetOffset(int count)
    {
        if (count <= NUMBER_CROWD_LEADER)
        {
            offset = new Vector3(0f, 0f, CROWD_LEADER_FORWARD_MAX_OFFSET - 0.5f * count);
            return;
        }
        float r = SharedRandom.Value;
        float w = Math.Clamp(count / NUMBER_PEEP_FOR_WHOLE_LENGTH, 0f, 1f);
        float s = (2f * r - 1f) * w;
        offset = new Vector3(CROWD_HALF_WIDTH * s, 0f, -(MathF.Abs(s * s) + count * CROWD_LENGTH_COEFF));
    }

    /// <summary>Stops following for good and walks to <paramref name="position"/> at <paramref name="speed"/>.</summary>
    public void GoTo(Vector3 position, float speed)
    {
        following = false;
        if (agent is null) return;
        agent.SetDestination(position);
        agent.Speed = speed;
    }

    /// <summary>
    /// With a transform, the peep heads for it instead of its place around the steering target (a second
    /// override changes nothing); with null, it goes back to its steering target.
    /// </summary>
    public void OverrideTarget(Transform? overridingTarget)
    {
        if (overridingTarget is not null)
        {
            if (overrided) return;
            overrided = true;
            ignoreOffset = true;
            originalTarget = target;
            target = overridingTarget;
            return;
        }
        if (!overrided) return;
        target = originalTarget;
        ignoreOffset = false;
        overrided = false;
    }

    /// <summary>
    /// Takes the peep out of the crowd and destroys it. Unless <paramref name="manualRemovalUpdate"/>, the
    /// peeps left get fresh places before their next steps, once for all the peeps removed meanwhile; a
    /// caller that removes many passes true and calls <see cref="RemovalUpdate"/> once at the end.
    /// <paramref name="isDamage"/> is for the removal animation, and raises <see cref="OnAnyPeepHurt"/>.
    /// </summary>
    public void RemovePeep(bool isDamage, bool manualRemovalUpdate)
    {
        // A peep caught twice in one frame (two detectors) leaves once.
        if (!inCrowd) return;
        PeepCrowd crowd = PeepCrowd.Of(Host);
        if (isDamage) crowd.Hurt(this);
        crowd.Change(this, add: false);
        if (!manualRemovalUpdate) crowd.RemovalUpdateSoon();
        Host.Destroy(SceneObject);
    }

    private void DoActionRun()
    {
        if (target is null || agent is null) return;
        float input = crowdControl is null ? 0f : crowdControl.CurrentInput;
        float width = crowdControl is null ? 1f : crowdControl.WidthFactor;
        Vector3 destination = target.Position;
        if (!ignoreOffset)
        {
            var place = new Vector3(offset.X * (1f - MathF.Abs(input)) * width, offset.Y, offset.Z);
            // Drawn together, the crowd folds back into a funnel, the peeps from its sides falling in behind: it
            // keeps room for every peep by growing longer, not by spreading out again as its peeps push apart.
            if (width < 1f && joined is not null)
                place.Z -= (1f - width) * MathF.Abs(offset.X) / CROWD_HALF_WIDTH * joined.NumPeeps * FUNNEL_DEPTH_PER_PEEP;
            destination += Vector3.Transform(place, target.Rotation);
        }
        agent.SetDestination(destination);
        agent.Speed = speedEvoDistance.Evaluate(Vector3.Distance(destination, Transform.Position));
    }

    protected override void Validate(SettingsCheck check)
    {
        check.AtLeast(runEvery, 1, nameof(runEvery));
        // The peep's speed is read off this curve every step; without keys no peep would ever move.
        check.NotEmpty(speedEvoDistance, nameof(speedEvoDistance));
        check.Set(agent, nameof(agent));
    }
}
