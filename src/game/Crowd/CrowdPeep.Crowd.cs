using System.Numerics;
using Tallowind.Platform;

/// <summary>
/// The class-wide crowd: the living peeps in the order they joined, their count and its event.
/// Removals are batched: a peep that leaves is counted out at once, but the list closes its gaps only
/// when it is next read, and the places of the rest are handed out afresh once, before the peeps' next
/// steps, however many left meanwhile. A panel that takes k of n peeps costs O(k + n), not O(k·n).
/// </summary>
public sealed partial class CrowdPeep
{
    // Class-wide per thread, like the game instance: the game runs one host on one thread, and test hosts run side by side on theirs.
    [ThreadStatic] private static List<CrowdPeep>? crowdPeeps;
    [ThreadStatic] private static int numPeeps;
    [ThreadStatic] private static Action<int>? onChangePeepNumber;
    // Peeps that left but still stand in the list, and whether the rest wait for fresh places.
    [ThreadStatic] private static int leftInList;
    [ThreadStatic] private static bool placesStale;

    private static List<CrowdPeep> Crowd
    {
        get
        {
            List<CrowdPeep> crowd = crowdPeeps ??= new List<CrowdPeep>();
            if (leftInList > 0) CloseGaps(crowd);
            return crowd;
        }
    }

    /// <summary>Drops the peeps that left from the list, keeping the order of the rest.</summary>
    private static void CloseGaps(List<CrowdPeep> crowd)
    {
        int kept = 0;
        for (int i = 0; i < crowd.Count; i++)
            if (crowd[i].inCrowd) crowd[kept++] = crowd[i];
        crowd.RemoveRange(kept, crowd.Count - kept);
        leftInList = 0;
    }

    /// <summary>The living peeps, in the order they joined.</summary>
    public static IReadOnlyList<CrowdPeep> CrowdPeeps => Crowd;

    /// <summary>The crowd's size, recomputed whenever a peep joins or leaves.</summary>
    public static int NumPeeps => numPeeps;

    /// <summary>Raised with the new count each time a peep joins or leaves the crowd.</summary>
    public static event Action<int> OnChangePeepNumber
    {
        add => onChangePeepNumber += value;
        remove => onChangePeepNumber -= value;
    }

    internal static int OnChangePeepNumberListeners => onChangePeepNumber?.GetInvocationList().Length ?? 0;

    /// <summary>A peep drawn evenly from the crowd; null when the crowd is empty.</summary>
    public static CrowdPeep? RandomPeep
    {
        get
        {
            List<CrowdPeep> crowd = Crowd;
            if (crowd.Count == 0) return null;
            int index = Math.Min((int)MathF.Floor(SharedRandom.Value * crowd.Count), crowd.Count - 1);
            return crowd[index];
        }
    }

    /// <summary>
    /// The peep nearest to <paramref name="closestTo"/> and its distance. Starts from the first peep and a
    /// distance of 100, and only a peep strictly nearer replaces them: with every peep 100 or farther the
    /// first peep comes back with 100. Null, with 100, when the crowd is empty.
    /// </summary>
    public static CrowdPeep? GetClosestPeep(Vector3 closestTo, ref float closerPeepDistance)
    {
        closerPeepDistance = 100f;
        List<CrowdPeep> crowd = Crowd;
        if (crowd.Count == 0) return null;
        CrowdPeep closest = crowd[0];
        for (int i = 0; i < crowd.Count; i++)
        {
            float d = Vector3.Distance(crowd[i].Transform.Position, closestTo);
            if (d < closerPeepDistance)
            {
                closest = crowd[i];
                closerPeepDistance = d;
            }
        }
        return closest;
    }

    /// <summary>
    /// Destroys every peep and empties the crowd without a count event, so a restart does not look like
    /// losing the crowd; the count is recomputed when the next peep joins.
    /// </summary>
    public static void ClearAllPeeps()
    {
        List<CrowdPeep> crowd = Crowd;
        for (int i = crowd.Count - 1; i >= 0; i--)
        {
            crowd[i].inCrowd = false;
            crowd[i].Host.Destroy(crowd[i].SceneObject);
        }
        crowd.Clear();
        placesStale = false;
    }

    /// <summary>Hands every peep a fresh place for its index in the crowd, first to last.</summary>
    public static void RemovalUpdate()
    {
        placesStale = false;
        List<CrowdPeep> crowd = Crowd;
        for (int i = 0; i < crowd.Count; i++) crowd[i].SetOffset(i);
    }

    /// <summary>Asks for <see cref="RemovalUpdate"/> once, before the peeps' next steps.</summary>
    private static void RemovalUpdateSoon() => placesStale = true;

    /// <summary>Runs the asked-for <see cref="RemovalUpdate"/>, if any: the first peep to step in a frame calls it.</summary>
    private static void RemovalUpdateIfAsked()
    {
        if (placesStale) RemovalUpdate();
    }

    private static void ChangeNumPeeps(CrowdPeep peep, bool add)
    {
        if (add)
        {
            List<CrowdPeep> crowd = Crowd;
            crowd.Add(peep);
            numPeeps = crowd.Count;
        }
        else
        {
            // The list closes its gap when next read: many leaving in one frame close theirs in one pass.
            leftInList++;
            numPeeps--;
        }
        peep.inCrowd = add;
        onChangePeepNumber?.Invoke(numPeeps);
    }
}
