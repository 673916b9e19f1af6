using Tallowind.Platform;

/// <summary>
/// The publisher's analytics client as the game calls it: the start and the finish of every game,
/// fire-and-forget. Reports go to the client set with <see cref="Use"/>, or nowhere when there is none.
/// </summary>
public static class Plumtide
{
    /// <summary>The client of one host: each host reports to its own.</summary>
    private sealed class Slot
    {
        public PlumtideClient? client;
    }

    private static Slot Running(string what) => Host.Running(what).Services.Get<Slot>();

    /// <summary>The client that the running host reports to; null sends the reports nowhere.</summary>
    public static PlumtideClient? Client => Running("Plumtide.Client").client;

    /// <summary>Sends the running host's reports to <paramref name="next"/> (null: nowhere) and returns the client it replaces, for the caller to stop.</summary>
    public static PlumtideClient? Use(PlumtideClient? next)
    {
        Slot slot = Running("Plumtide.Use");
        PlumtideClient? previous = slot.client;
        slot.client = next;
        return previous;
    }

    /// <summary>A game starts; a null <paramref name="levelNumber"/> is filled with the current level.</summary>
    public static void OnGameStarted(string? levelNumber) => Running("Plumtide.OnGameStarted").client?.ReportStart(levelNumber);

    /// <summary>A game ends, won or lost, with its score and optional extra properties.</summary>
    public static void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object?>? eventProperties) =>
        Running("Plumtide.OnGameFinished").client?.ReportFinish(levelComplete, score, eventProperties);
}
