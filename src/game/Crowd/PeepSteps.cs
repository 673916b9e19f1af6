using Tallowind.Platform;

/// <summary>
/// The enabled peeps of one host, stepped together once a frame by the host's <see cref="CrowdStep"/>. The
/// count-downs of the throttled steps are kept here, in one array, and run in order on the frame's thread, so
/// that a frame touches only the peeps whose step is due; those steps each read the crowd's target and rig and
/// write only their own agent, so the crowd step shares them out among the host's threads and they give the same
/// destinations on any number of them.
/// </summary>
public sealed class PeepSteps
{
    /// <summary>The count-down of a peep whose first frame has not come: it does not count yet.</summary>
    private const int WAITING = int.MinValue;

    private CrowdPeep[] peeps = new CrowdPeep[64];
    private int[] framesLeft = new int[64];
    private int[] runEvery = new int[64];
    private CrowdPeep[] due = new CrowdPeep[64];
    private int count, dueCount;

    /// <summary>The stepped peeps of <paramref name="host"/>.</summary>
    public static PeepSteps Of(Host host) => host.Services.Get<PeepSteps>();

    /// <summary>How many peeps are stepped.</summary>
    public int Count => count;

    /// <summary>Takes <paramref name="peep"/> in, its count-down going on from <paramref name="framesBeforeUpdate"/> (or waiting for its first frame).</summary>
    internal void Add(CrowdPeep peep, bool started, int framesBeforeUpdate)
    {
        if (peep.stepSlot >= 0) return;
        if (count == peeps.Length)
        {
            Array.Resize(ref peeps, count * 2);
            Array.Resize(ref framesLeft, count * 2);
            Array.Resize(ref runEvery, count * 2);
            Array.Resize(ref due, count * 2);
        }
        peep.stepSlot = count;
        peeps[count] = peep;
        framesLeft[count] = started ? framesBeforeUpdate : WAITING;
        runEvery[count] = peep.runEvery;
        count++;
    }

    /// <summary>Starts the count-down of a stepped peep, on its first frame.</summary>
    internal void Start(CrowdPeep peep, int framesBeforeUpdate)
    {
        if (peep.stepSlot >= 0) framesLeft[peep.stepSlot] = framesBeforeUpdate;
    }

    /// <summary>The frames left before the stepped peep's next throttled step.</summary>
    internal int FramesLeft(CrowdPeep peep) => framesLeft[peep.stepSlot];

    /// <summary>Lets <paramref name="peep"/> go; returns the frames its count-down had left.</summary>
    internal int Remove(CrowdPeep peep)
    {
        int slot = peep.stepSlot;
        if (slot < 0) return 0;
        int left = framesLeft[slot];
        peep.stepSlot = -1;
        int last = --count;
        if (slot != last)
        {
            peeps[slot] = peeps[last];
            framesLeft[slot] = framesLeft[last];
            runEvery[slot] = runEvery[last];
            peeps[slot].stepSlot = slot;
        }
        peeps[last] = null!;
        return left;
    }

    /// <summary>
    /// One frame's count-downs, on the frame's thread: every count-down goes down by one, and the peeps whose step comes
    /// due and has work are lined up for <see cref="RunTurns"/>; returns how many.
    /// </summary>
    internal int TakeTurns()
    {
        dueCount = 0;
        int[] left = framesLeft;
        for (int i = 0; i < count; i++)
        {
            int frames = left[i];
            if (frames == WAITING) continue;
            if (--frames > 0)
            {
                left[i] = frames;
                continue;
            }
            left[i] = runEvery[i];
            if (peeps[i].TakeTurn()) due[dueCount++] = peeps[i];
        }
        return dueCount;
    }

    /// <summary>The lined-up steps [<paramref name="start"/>, <paramref name="end"/>), on any thread.</summary>
    internal void RunTurns(int start, int end)
    {
        for (int i = start; i < end; i++) due[i].RunTurn();
    }

    /// <summary>Lets go of the frame's lined-up peeps.</summary>
    internal void ClearTurns()
    {
        Array.Clear(due, 0, dueCount);
        dueCount = 0;
    }
}
