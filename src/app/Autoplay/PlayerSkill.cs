namespace PeepRush.App.Autoplay;

/// <summary>
/// How well the built-in player plays: how long it takes to act on what it sees, how far from the middle
/// of what it aims at it steers (a spread, in metres across the track, drawn anew for every choice), and how often
/// it misjudges a row and heads for the next best gate or panel. Its own seed makes those draws, so a player is the
/// same player on every run and the game's own draws are untouched.
/// </summary>
internal readonly record struct PlayerSkill(float ReactionSeconds, float AimError, int Seed, float MistakeRate = 0f)
{
    /// <summary>Acts at once, aims at the middle and never misjudges: the player of the plain <c>--autoplay</c>.</summary>
    public static PlayerSkill Perfect => new(0f, 0f, 0);

    // A typical person: a reaction of 0.15 to 0.45 s, an aim that strays by up to 0.9 m (one standard deviation),
    // and, tuned with the balance lab, up to 15 rows in 100 misjudged: a person sometimes reads "x2" against
    // "+15" wrong, or goes for the panel nearer its way rather than the cheapest.
    private const float MinReaction = 0.15f, MaxReaction = 0.45f, MaxAimError = 0.9f, MaxMistakeRate = 0.15f;

    /// <summary>
    /// A player drawn from <paramref name="seed"/>: a typical person when <paramref name="spread"/> is 1; 0 is
    /// <see cref="Perfect"/>, 2 reacts twice as slowly and aims twice as loosely.
    /// </summary>
    public static PlayerSkill Draw(int seed, float spread)
    {
        var random = new Random(seed);
        float reaction = MinReaction + (MaxReaction - MinReaction) * random.NextSingle();
        float aim = MaxAimError * random.NextSingle();
        float mistakes = MaxMistakeRate * random.NextSingle();
        return new PlayerSkill(reaction * spread, aim * spread, seed, Math.Min(mistakes * spread, 1f));
    }
}
