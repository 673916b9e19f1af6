using System.Numerics;

/// <summary>The class-wide names of the crowd: each reaches the running host's <see cref="PeepCrowd"/>.</summary>
public sealed partial class CrowdPeep
{
    /// <summary>The living peeps, in the order they joined.</summary>
    public static IReadOnlyList<CrowdPeep> CrowdPeeps => PeepCrowd.Running.Peeps;

    /// <summary>The crowd's size, recomputed whenever a peep joins or leaves.</summary>
    public static int NumPeeps => PeepCrowd.Running.NumPeeps;

    /// <summary>Raised with the new count each time a peep joins or leaves the crowd.</summary>
    public static event Action<int> OnChangePeepNumber
    {
        add => PeepCrowd.Running.OnChangePeepNumber += value;
        remove => PeepCrowd.Running.OnChangePeepNumber -= value;
    }

    /// <summary>
    /// Raised for each peep that an obstacle takes out of the crowd (a damage panel, a weight), not for those that
    /// leave through the door or with their scene; the count event follows.
    /// </summary>
    public static event Action<CrowdPeep> OnAnyPeepHurt
    {
        add => PeepCrowd.Running.OnAnyPeepHurt += value;
        remove => PeepCrowd.Running.OnAnyPeepHurt -= value;
    }

    /// <summary>A peep drawn evenly from the crowd; null when the crowd is empty.</summary>
    public static CrowdPeep? RandomPeep => PeepCrowd.Running.RandomPeep;

    /// <inheritdoc cref="PeepCrowd.GetClosestPeep"/>
    public static CrowdPeep? GetClosestPeep(Vector3 closestTo, ref float closerPeepDistance) =>
        PeepCrowd.Running.GetClosestPeep(closestTo, ref closerPeepDistance);

    /// <inheritdoc cref="PeepCrowd.ClearAllPeeps"/>
    public static void ClearAllPeeps() => PeepCrowd.Running.ClearAllPeeps();

    /// <inheritdoc cref="PeepCrowd.RemovalUpdate"/>
    public static void RemovalUpdate() => PeepCrowd.Running.RemovalUpdate();
}
