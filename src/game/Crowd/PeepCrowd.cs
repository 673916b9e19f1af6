using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Services;
using Tallowind.Platform.Threading;

/// <summary>
/// The crowd of one host: the living peeps in the order they joined, their count and its event. The host
/// keeps it (<see cref="Of"/>) and it goes with the host; the class-wide names on <see cref="CrowdPeep"/>
/// (<c>NumPeeps</c>, <c>OnChangePeepNumber</c>, …) reach the running host's crowd.
///
/// Removals are batched: a peep that leaves is counted out at once, but the list closes its gaps only
/// when it is next read, and the places of the rest are handed out afresh once, before the peeps' next
/// steps, however many left meanwhile. A panel that takes k of n peeps costs O(k + n), not O(k·n).
/// </summary>
public sealed class PeepCrowd
{
    private readonly List<CrowdPeep> peeps = new();
    private readonly HostEvent<PeepCrowd, int> changed = new();
    private readonly HostEvent<PeepCrowd, CrowdPeep> hurt = new();
    private readonly MiddleSums middleSums = new();
    private int numPeeps;
    // Peeps that left but still stand in the list, and whether the rest wait for fresh places.
    private int leftInList;
    private bool placesStale;

    /// <summary>The list, its gaps closed.</summary>
    private List<CrowdPeep> List
    {
        get
        {
            if (leftInList > 0) CloseGaps();
            return peeps;
        }
    }

    /// <summary>Drops the peeps that left from the list, keeping the order of the rest.</summary>
    private void CloseGaps()
    {
        int kept = 0;
        for (int i = 0; i < peeps.Count; i++)
            if (peeps[i].inCrowd) peeps[kept++] = peeps[i];
        peeps.RemoveRange(kept, peeps.Count - kept);
        leftInList = 0;
    }

    /// <summary>The crowd of <paramref name="host"/>.</summary>
    public static PeepCrowd Of(Host host) => host.Services.Get<PeepCrowd>();

    /// <summary>The crowd of the running host; a clear error when no host runs on this thread.</summary>
    public static PeepCrowd Running => Of(Host.Running("The crowd (CrowdPeep.NumPeeps, CrowdPeep.OnChangePeepNumber, ...)"));

    /// <summary>The living peeps, in the order they joined.</summary>
    public IReadOnlyList<CrowdPeep> Peeps => List;

    /// <summary>The crowd's size, recomputed whenever a peep joins or leaves.</summary>
    public int NumPeeps => numPeeps;

    /// <summary>Raised with the new count each time a peep joins or leaves the crowd.</summary>
    public event Action<int> OnChangePeepNumber
    {
        add => changed.Add(value);
        remove => changed.Remove(value);
    }

    /// <summary>
    /// Raised for each peep that an obstacle takes out of the crowd (a damage panel, a weight), not for those that
    /// leave through the door or with their scene; the count event follows.
    /// </summary>
    public event Action<CrowdPeep> OnAnyPeepHurt
    {
        add => hurt.Add(value);
        remove => hurt.Remove(value);
    }

    /// <summary>How many handlers listen to <see cref="OnChangePeepNumber"/>.</summary>
    public int OnChangePeepNumberHandlers => changed.HandlerCount;

    /// <summary>A peep drawn evenly from the crowd; null when the crowd is empty.</summary>
    public CrowdPeep? RandomPeep
    {
        get
        {
            List<CrowdPeep> peeps = List;
            if (peeps.Count == 0) return null;
            int index = Math.Min((int)MathF.Floor(SharedRandom.Value * peeps.Count), peeps.Count - 1);
            return peeps[index];
        }
    }

    /// <summary>
    /// The peep nearest to <paramref name="closestTo"/> and its distance. Starts from the first peep and a
    /// distance of 100, and only a peep strictly nearer replaces them: with every peep 100 or farther the
    /// first peep comes back with 100. Null, with 100, when the crowd is empty.
    /// </summary>
    public CrowdPeep? GetClosestPeep(Vector3 closestTo, ref float closerPeepDistance)
    {
        closerPeepDistance = 100f;
        List<CrowdPeep> peeps = List;
        if (peeps.Count == 0) return null;
        CrowdPeep closest = peeps[0];
        for (int i = 0; i < peeps.Count; i++)
        {
            float d = Vector3.Distance(peeps[i].Transform.Position, closestTo);
            if (d < closerPeepDistance)
            {
                closest = peeps[i];
                closerPeepDistance = d;
            }
        }
        return closest;
    }

    /// <summary>
    /// The mean place of the peeps on the ground (y = 0); false, with zero, when the crowd is empty. The peeps are
    /// summed in blocks of a fixed size, shared out among <paramref name="host"/>'s threads, and the blocks added in
    /// order, so the middle is the same on any number of threads.
    /// </summary>
    public bool TryGetGroundMiddle(Host host, out Vector3 middle)
    {
        List<CrowdPeep> peeps = List;
        middle = Vector3.Zero;
        if (peeps.Count == 0) return false;
        Vector3 sum = middleSums.Sum(host, peeps);
        middle = sum / peeps.Count;
        middle.Y = 0f;
        return true;
    }

    /// <summary>
    /// Destroys every peep and empties the crowd without a count event, so a restart does not look like
    /// losing the crowd; the count is recomputed when the next peep joins.
    /// </summary>
    public void ClearAllPeeps()
    {
        List<CrowdPeep> peeps = List;
        for (int i = peeps.Count - 1; i >= 0; i--)
        {
            peeps[i].inCrowd = false;
            peeps[i].Host.Destroy(peeps[i].SceneObject);
        }
        peeps.Clear();
        placesStale = false;
    }

    /// <summary>Hands every peep a fresh place for its index in the crowd, first to last.</summary>
    public void RemovalUpdate()
    {
        placesStale = false;
        List<CrowdPeep> peeps = List;
        for (int i = 0; i < peeps.Count; i++) peeps[i].SetOffset(i);
    }

    /// <summary>Asks for <see cref="RemovalUpdate"/> once, before the peeps' next steps.</summary>
    internal void RemovalUpdateSoon() => placesStale = true;

    /// <summary>Runs the asked-for <see cref="RemovalUpdate"/>, if any: the first peep to step in a frame calls it.</summary>
    internal void RemovalUpdateIfAsked()
    {
        if (placesStale) RemovalUpdate();
    }

    internal void Hurt(CrowdPeep peep) => hurt.Raise(peep);

    internal void Change(CrowdPeep peep, bool add)
    {
        if (add)
        {
            List<CrowdPeep> peeps = List;
            peeps.Add(peep);
            numPeeps = peeps.Count;
        }
        else
        {
            // The list closes its gap when next read: many leaving in one frame close theirs in one pass.
            leftInList++;
            numPeeps--;
        }
        peep.inCrowd = add;
        changed.Raise(numPeeps);
    }

    /// <summary>The sums of the peeps' places, block by block: each block reads its peeps' transforms and writes its own sum.</summary>
    private sealed class MiddleSums : IRangeWork
    {
        private const int PEEPS_PER_BLOCK = 512;
        // Fewer peeps than four blocks cost more to hand out than they take to add up.
        private const int BLOCKS_PER_SLICE = 4;

        private Vector3[] blockSums = new Vector3[8];
        private bool[] blockHasNested = new bool[8];
        private List<CrowdPeep>? peeps;

        public Vector3 Sum(Host host, List<CrowdPeep> crowd)
        {
            int blocks = (crowd.Count + PEEPS_PER_BLOCK - 1) / PEEPS_PER_BLOCK;
            if (blockSums.Length < blocks)
            {
                blockSums = new Vector3[Math.Max(blocks, blockSums.Length * 2)];
                blockHasNested = new bool[blockSums.Length];
            }
            peeps = crowd;
            try { host.ShareOut(this, blocks, BLOCKS_PER_SLICE); }
            finally { peeps = null; }
            Vector3 sum = Vector3.Zero;
            for (int b = 0; b < blocks; b++) sum += blockSums[b];
            // A peep under another object is placed through its parents, whose world poses it may share with other
            // peeps: the blocks leave those few out, and they are added here, on the frame's thread.
            for (int b = 0; b < blocks; b++)
            {
                if (!blockHasNested[b]) continue;
                for (int i = b * PEEPS_PER_BLOCK, last = Math.Min(crowd.Count, i + PEEPS_PER_BLOCK); i < last; i++)
                    if (crowd[i].Transform.Parent is not null) sum += crowd[i].Transform.Position;
            }
            return sum;
        }

        void IRangeWork.Run(int start, int end)
        {
            List<CrowdPeep> crowd = peeps!;
            for (int b = start; b < end; b++)
            {
                Vector3 sum = Vector3.Zero;
                bool nested = false;
                for (int i = b * PEEPS_PER_BLOCK, last = Math.Min(crowd.Count, i + PEEPS_PER_BLOCK); i < last; i++)
                {
                    Transform t = crowd[i].Transform;
                    if (t.Parent is null) sum += t.Position;
                    else nested = true;
                }
                blockSums[b] = sum;
                blockHasNested[b] = nested;
            }
        }
    }
}
