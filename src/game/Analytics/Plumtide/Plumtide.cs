/// <summary>
/// The publisher's analytics client as the game calls it: the start and the finish of every game,
/// fire-and-forget. Reports go to the client set with <see cref="Use"/>, or nowhere when there is none.
/// </summary>
public static class Plumtide
{
    // Per thread, like the game instance: the game runs one host on one thread, and test hosts run side by side on theirs.
    [ThreadStatic] private static PlumtideClient? client;

    /// <summary>The client that the game's thread reports to; null sends the reports nowhere.</summary>
    public static PlumtideClient? Client => client;

    /// <summary>Sends this thread's reports to <paramref name="next"/> (null: nowhere) and returns the client it replaces, for the caller to stop.</summary>
    public static PlumtideClient? Use(PlumtideClient? next)
    {
        PlumtideClient? previous = client;
        client = next;
        return previous;
    }

    /// <summary>A game starts; a null <paramref name="levelNumber"/> is filled with the current level.</summary>
    public static void OnGameStarted(string? levelNumber) => client?.ReportStart(levelNumber);

    /// <summary>A game ends, won or lost, with its score and optional extra properties.</summary>
    public static void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object?>? eventProperties) =>
        client?.ReportFinish(levelComplete, score, eventProperties);
}
