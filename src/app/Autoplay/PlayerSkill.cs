namespace PeepRush.App.Autoplay;

/// <summary>
/// How well the built-in player plays: how long it takes to act on what it sees, and how far from the middle
/// of what it aims at it steers (a spread, in metres across the track, drawn anew for every choice). Its own
/// seed makes those draws, so a player is the same player on every run and the game's own draws are untouched.
/// </summary>
internal readonly record struct PlayerSkill(float ReactionSeconds, float AimError, int Seed)
{
    /// <summary>Acts at once and aims at the middle: the player of the plain <c>--autoplay</c>.</summary>
    public static PlayerSkill Perfect => new(0f, 0f, 0);

    // A typical person: a reaction of 0.15 to 0.45 s and an aim that strays by up to 0.9 m (one standard deviation).
    private const float MinReaction = 0.15f, MaxReaction = 0.45f, MaxAimError = 0.9f;

    /// <summary>
    /// A player drawn from <paramref name="seed"/>: a typical person when <paramref name="spread"/> is 1; 0 is
    /// <see cref="Perfect"/>, 2 reacts twice as slowly and aims twice as loosely.
    /// </summary>
    public static PlayerSkill Draw(int seed, float spread)
    {
        var random = new Random(seed);
        float reaction = MinReaction + (MaxReaction - MinReaction) * random.NextSingle();
        float aim = MaxAimError * random.NextSingle();
        return new PlayerSkill(reaction * spread, aim * spread, seed);
    }
}
