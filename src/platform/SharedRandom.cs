namespace Tallowind.Platform;

/// <summary>
/// The game's one random generator: a value 0 ≤ r ≤ 1, integers a ≤ x &lt; b, floats a ≤ x ≤ b.
/// Seeded, the same calls give the same numbers. The generator belongs to the thread that runs the
/// host (the game runs on one thread), so hosts in tests running side by side do not disturb each other.
/// </summary>
public static class SharedRandom
{
    [ThreadStatic] private static Random? generator;

    private static Random Generator => generator ??= new Random(Environment.TickCount);

    public static void Seed(int seed) => generator = new Random(seed);

    /// <summary>
    /// Draws from a generator of its own, seeded with <paramref name="seed"/>, until the scope is disposed;
    /// then the draws go on from the generator as it was. What runs inside gets the same numbers for the same
    /// seed, and the draws outside are the same whether it ran or not.
    /// </summary>
    public static SeededScope Seeded(int seed)
    {
        var scope = new SeededScope(generator);
        generator = new Random(seed);
        return scope;
    }

    /// <summary>Puts back the generator that was in use when <see cref="Seeded"/> began.</summary>
    public readonly struct SeededScope : IDisposable
    {
        private readonly Random? outer;
        private readonly bool active;

        internal SeededScope(Random? outer)
        {
            this.outer = outer;
            active = true;
        }

        public void Dispose()
        {
            if (active) generator = outer;
        }
    }

    /// <summary>A value in 0..1, both ends included.</summary>
    public static float Value => Generator.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>An integer a ≤ x &lt; b; a when b ≤ a.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float a ≤ x ≤ b (either order).</summary>
    public static float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A point in the unit circle, uniformly spread.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}
