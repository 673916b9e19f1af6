using Tallowind.Platform;

/// <summary>
/// The crowd's frame step: the one component the host calls for all the peeps of a host, in place of a frame step
/// per peep. It closes the crowd up if peeps left, then steps the peeps' throttled steps (<see cref="PeepSteps"/>)
/// and their run cycles (<see cref="PeepRunCycles"/>). The first peep or run cycle to be enabled makes it, on an
/// object of its own that survives scene loads; its frame step comes where the first peeps' steps came, after the
/// components that were listed before them.
/// </summary>
public sealed class CrowdStep : SceneComponent
{
    [NotCopied] private PeepCrowd? crowd;
    [NotCopied] private PeepSteps? steps;
    [NotCopied] private PeepRunCycles? cycles;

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
        steps!.Step(Host);
        cycles!.Step(Host, Time.FrameDuration);
    }

    /// <summary>Where a host keeps its crowd step.</summary>
    private sealed class Holder
    {
        public CrowdStep? step;
    }
}
