using Tallowind.Platform;

/// <summary>
/// The enabled run cycles of one host, stepped together once a frame by the host's <see cref="CrowdStep"/>. Each
/// run cycle moves its own peep's figure and nothing else, from its agent's speed of the last navigation pass, so
/// the crowd step shares them out among the host's threads and they give the same figures on any number of them.
/// </summary>
public sealed class PeepRunCycles
{
    private PeepRunCycle[] cycles = new PeepRunCycle[64];
    private int count;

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

    /// <summary>One frame of <paramref name="frameDuration"/> seconds for the run cycles [<paramref name="start"/>, <paramref name="end"/>), on any thread.</summary>
    internal void Animate(int start, int end, float frameDuration)
    {
        for (int i = start; i < end; i++) cycles[i].Animate(frameDuration);
    }
}
