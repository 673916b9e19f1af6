namespace Tallowind.Platform;

/// <summary>
/// The game's one random generator: a value 0 ≤ r ≤ 1, integers a ≤ x &lt; b, floats a ≤ x ≤ b.
/// Seeded, the same calls give the same numbers. The generator belongs to the running host (each host
/// has its own, so hosts side by side do not disturb each other's draws). Seeded while no host runs on
/// the thread (a test seeds, then builds its world), the generator waits for the next host made there.
/// </summary>
public static class SharedRandom
{
    // Only a generator that no host owns yet: the next host made on this thread takes it.
    [ThreadStatic] private static Random? unowned;

    private static Random Generator => Host.RunningOrNull?.Random ?? (unowned ??= new Random(Environment.TickCount));

    /// <summary>The generator the thread draws from now: the running host's, else the one that waits for a host.</summary>
    internal static Random Current => Generator;

    /// <summary>The generator a new host starts with: the one seeded before it, else a fresh one.</summary>
    internal static Random TakeForNewHost()
    {
        Random generator = unowned ?? new Random(Environment.TickCount);
        unowned = null;
        return generator;
    }

    public static void Seed(int seed) => Use(Host.RunningOrNull, new Random(seed));

    /// <summary>
    /// Draws from a generator of its own, seeded with <paramref name="seed"/>, until the scope is disposed;
    /// then the draws go on from the generator as it was. What runs inside gets the same numbers for the same
    /// seed, and the draws outside are the same whether it ran or not.
    /// </summary>
    public static SeededScope Seeded(int seed)
    {
        Host? host = Host.RunningOrNull;
        var scope = new SeededScope(host, host is null ? unowned : host.Random);
        Use(host, new Random(seed));
        return scope;
    }

    private static void Use(Host? host, Random? generator)
    {
        if (host is not null && generator is not null) host.Random = generator;
        else unowned = generator;
    }

    /// <summary>Puts back the generator that was in use when <see cref="Seeded"/> began.</summary>
    public readonly struct SeededScope : IDisposable
    {
        private readonly Host? host;
        private readonly Random? outer;
        private readonly bool active;

        internal SeededScope(Host? host, Random? outer)
        {
            this.host = host;
            this.outer = outer;
            active = true;
        }

        public void Dispose()
        {
            if (active) Use(host, outer);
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
