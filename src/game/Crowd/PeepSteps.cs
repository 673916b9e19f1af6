using Tallowind.Platform;
using Tallowind.Platform.Threading;

/// <summary>
/// The enabled peeps of one host, stepped together once a frame, in the frame step of the first of them to be
/// called. The count-downs of the throttled steps run in order on the frame's thread; the steps that are due
/// each read the crowd's target and rig and write only their own agent, so they are shared out among the host's
/// threads and give the same destinations on any number of them. It returns before the next component's step.
/// </summary>
public sealed class PeepSteps : IRangeWork
{
    /// <summary>Fewer due steps than this to a slice cost more to hand out than they take.</summary>
    private const int STEPS_PER_SLICE = 64;

    private CrowdPeep[] peeps = new CrowdPeep[64];
    private CrowdPeep[] due = new CrowdPeep[64];
    private int count, dueCount;
    private int steppedFrame = -1;

    /// <summary>The stepped peeps of <paramref name="host"/>.</summary>
    public static PeepSteps Of(Host host) => host.Services.Get<PeepSteps>();

    /// <summary>How many peeps are stepped.</summary>
    public int Count => count;

    internal void Add(CrowdPeep peep)
    {
        if (peep.stepSlot >= 0) return;
        if (count == peeps.Length)
        {
            Array.Resize(ref peeps, count * 2);
            Array.Resize(ref due, count * 2);
        }
        peep.stepSlot = count;
        peeps[count++] = peep;
    }

    internal void Remove(CrowdPeep peep)
    {
        int slot = peep.stepSlot;
        if (slot < 0) return;
        peep.stepSlot = -1;
        CrowdPeep last = peeps[--count];
        peeps[count] = null!;
        if (slot == count) return;
        peeps[slot] = last;
        last.stepSlot = slot;
    }

    /// <summary>Steps every peep, the first time it is called in frame <paramref name="frame"/>.</summary>
    internal void StepOnce(Host host, int frame)
    {
        if (steppedFrame == frame) return;
        steppedFrame = frame;
        dueCount = 0;
        for (int i = 0; i < count; i++)
            if (peeps[i].TakeTurn()) due[dueCount++] = peeps[i];
        try { host.ShareOut(this, dueCount, STEPS_PER_SLICE); }
        finally { Array.Clear(due, 0, dueCount); }
    }

    void IRangeWork.Run(int start, int limit)
    {
        for (int i = start; i < limit; i++) due[i].RunTurn();
    }
}
