using System.Numerics;
using Tallowind.Platform;

/// <summary>The class-wide crowd: the living peeps in the order they joined, their count and its event.</summary>
public sealed partial class CrowdPeep
{
    // Class-wide per thread, like the game instance: the game runs one host on one thread, and test hosts run side by side on theirs.
    [ThreadStatic] private static List<CrowdPeep>? crowdPeeps;
    [ThreadStatic] private static int numPeeps;
    [ThreadStatic] private static Action<int>? onChangePeepNumber;
    [ThreadStatic] private static Action<CrowdPeep>? onAnyPeepHurt;

    private static List<CrowdPeep> Crowd => crowdPeeps ??= new List<CrowdPeep>();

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

    /// <summary>
    /// Raised for each peep that an obstacle takes out of the crowd (a damage panel, a weight), not for those that
    /// leave through the door or with their scene; the count event follows.
    /// </summary>
    public static event Action<CrowdPeep> OnAnyPeepHurt
    {
        add => onAnyPeepHurt += value;
        remove => onAnyPeepHurt -= value;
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
    }

    /// <summary>Hands every peep a fresh place for its index in the crowd, first to last.</summary>
    public static void RemovalUpdate()
    {
        List<CrowdPeep> crowd = Crowd;
        for (int i = 0; i < crowd.Count; i++) crowd[i].SetOffset(i);
    }

    private static void ChangeNumPeeps(CrowdPeep peep, bool add)
    {
        List<CrowdPeep> crowd = Crowd;
        if (add) crowd.Add(peep);
        else crowd.Remove(peep);
        peep.inCrowd = add;
        numPeeps = crowd.Count;
        onChangePeepNumber?.Invoke(numPeeps);
    }
}
