using Tallowind.Platform;

namespace PeepRush.Game.Tests;

/// <summary>Seeds the shared generator so that its next draws are ones a test asks for.</summary>
internal static class Draws
{
    /// <summary>Seeds the generator with the first seed whose next <paramref name="count"/> values pass <paramref name="wanted"/>, and returns those values.</summary>
    public static float[] Seed(int count, Func<float[], bool> wanted)
    {
        var values = new float[count];
        for (int seed = 1; seed < 100_000; seed++)
        {
            SharedRandom.Seed(seed);
            for (int i = 0; i < count; i++) values[i] = SharedRandom.Value;
            if (!wanted(values)) continue;
            SharedRandom.Seed(seed);
            return values;
        }
        throw new InvalidOperationException("No seed gives the draws asked for.");
    }
}
