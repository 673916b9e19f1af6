using Tallowind.Platform;
using Tallowind.Platform.Threading;

/// <summary>
/// The enabled run cycles of one host, stepped together once a frame by the host's <see cref="CrowdStep"/>. Each run cycle moves its own peep's figure and nothing else, from its agent's speed of the
/// last navigation pass, so the step shares them out among the host's threads and gives the same figures on
/// any number of them; it returns before the next component's step.
/// </summary>
public sealed class PeepRunCycles : IRangeWork
{
    /// <summary>Fewer run cycles than this to a slice cost more to hand out than they take.</summary>
    private const int CYCLES_PER_SLICE = 256;

    private PeepRunCycle[] cycles = new PeepRunCycle[64];
    private int count;
    private float frameDuration;

    /// <summary>The run cycles of <paramref name="host"/>.</summary>
    public static PeepRunCycles Of(Host host) => host.Services.Get<PeepRunCycles>();

    /// <summary>How many run cycles are stepped.</summary>
    public int Count => count;

    internal void Add(PeepRunCycle cycle)
    {
        if (cycle.cycleSlot >= 0) return;
        if (count == cycles.Length) Array.Resize(ref cycles, count * 2);
        cycle.cycleSlot = count;
        cycles[count++] = cycle;
    }

    internal void Remove(PeepRunCycle cycle)
    {
        int slot = cycle.cycleSlot;
        if (slot < 0) return;
        cycle.cycleSlot = -1;
        PeepRunCycle last = cycles[--count];
        cycles[count] = null!;
        if (slot == count) return;
        cycles[slot] = last;
        last.cycleSlot = slot;
    }

    /// <summary>Steps every run cycle by a frame of <paramref name="duration"/> seconds.</summary>
    internal void Step(Host host, float duration)
    {
        frameDuration = duration;
        host.ShareOut(this, count, CYCLES_PER_SLICE);
    }

    void IRangeWork.Run(int start, int end)
    {
        float dt = frameDuration;
        for (int i = start; i < end; i++) cycles[i].Animate(dt);
    }
}
