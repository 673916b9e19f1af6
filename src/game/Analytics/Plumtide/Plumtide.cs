/// <summary>
/// The publisher's analytics client as the game calls it: the start and the finish of every game,
/// fire-and-forget. Reports go to the client set with <see cref="Use"/>, or nowhere when there is none.
/// </summary>
public static class Plumtide
{
    private static PlumtideClient? client;

    public static PlumtideClient? Client => Volatile.Read(ref client);

    /// <summary>Sends reports to <paramref name="next"/> (null: nowhere) and returns the client it replaces, for the caller to stop.</summary>
    public static PlumtideClient? Use(PlumtideClient? next) => Interlocked.Exchange(ref client, next);

    /// <summary>A game starts; a null <paramref name="levelNumber"/> is filled with the current level.</summary>
    public static void OnGameStarted(string? levelNumber) => Client?.ReportStart(levelNumber);

    /// <summary>A game ends, won or lost, with its score and optional extra properties.</summary>
    public static void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object?>? eventProperties) =>
        Client?.ReportFinish(levelComplete, score, eventProperties);
}
