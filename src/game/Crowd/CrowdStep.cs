using Tallowind.Platform;
using Tallowind.Platform.Threading;

/// <summary>
/// The crowd's frame step: the one component the host calls for all the peeps of a host, in place of a frame step
/// per peep. It closes the crowd up if peeps left, counts the peeps' throttled steps down (<see cref="PeepSteps"/>),
/// then runs the steps that are due and the run cycles (<see cref="PeepRunCycles"/>) in one pass shared out among
/// the host's threads, which returns before the next component's step: each of them writes only its own peep.
/// The first peep or run cycle to be enabled makes it, on an object of its own that survives scene loads; its frame
/// step comes where the first peeps' steps came, after the components that were listed before them.
/// </summary>
public sealed class CrowdStep : SceneComponent, IRangeWork
{
    /// <summary>
    /// Fewer steps and run cycles than this to a slice cost more to hand out than they take. Since the workers watch
    /// for the next run instead of sleeping, a crowd of a thousand pays to share out: bench crowd's frame stage at
    /// 1,000 peeps 601-891 µs with 1,024 a slice against 474-700 µs with 256, in five interleaved pairs.
    /// </summary>
    private const int ITEMS_PER_SLICE = 256;

    [NotCopied] private PeepCrowd? crowd;
    [NotCopied] private PeepSteps? steps;
    [NotCopied] private PeepRunCycles? cycles;
    [NotCopied] private int dueSteps;
    [NotCopied] private float frameDuration;

    /// <summary>Makes the host's crowd step, unless it has one.</summary>
    internal static void EnsureFor(Host host)
    {
        Holder holder = host.Services.Get<Holder>();
        if (holder.step.Exists()) return;
        SceneObject o = host.CreateObject("Crowd Step");
        host.MarkSurvivesSceneLoads(o);
        holder.step = o.AddComponent<CrowdStep>();
    }

    protected override void OnCreate()
    {
        crowd = PeepCrowd.Of(Host);
        steps = PeepSteps.Of(Host);
        cycles = PeepRunCycles.Of(Host);
    }

    protected override void OnFrame()
    {
        crowd!.RemovalUpdateIfAsked();
        dueSteps = steps!.TakeTurns();
        frameDuration = Time.FrameDuration;
        try { Host.ShareOut(this, dueSteps + cycles!.Count, ITEMS_PER_SLICE); }
        finally { steps.ClearTurns(); }
    }

    // The due steps first, then the run cycles.
    void IRangeWork.Run(int start, int end)
    {
        if (start < dueSteps) steps!.RunTurns(start, Math.Min(end, dueSteps));
        if (end > dueSteps) cycles!.Animate(Math.Max(start, dueSteps) - dueSteps, end - dueSteps, frameDuration);
    }

    /// <summary>Where a host keeps its crowd step.</summary>
    private sealed class Holder
    {
        public CrowdStep? step;
    }
}
