namespace PeepRush.App.Audio;

/// <summary>
/// Lets one sound stand for a burst of the same event: a panel that eats 30 peeps in half a second is one crunch,
/// not 30 clicks. An event starts the sound when none came in the last <see cref="Gap"/> seconds (a new burst) or
/// when the sound last started <see cref="Repeat"/> seconds ago or more (a burst that goes on is heard now and then).
/// </summary>
internal sealed class BurstLimiter
{
    public const double Gap = 0.35;
    public const double Repeat = 1.2;

    private double lastEvent = double.NegativeInfinity;
    private double lastStart = double.NegativeInfinity;

    /// <summary>An event at <paramref name="now"/> seconds; true when it should be heard.</summary>
    public bool Take(double now)
    {
        bool start = now - lastEvent >= Gap || now - lastStart >= Repeat;
        lastEvent = now;
        if (start) lastStart = now;
        return start;
    }
}
