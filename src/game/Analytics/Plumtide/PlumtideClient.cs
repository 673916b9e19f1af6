/// <summary>
/// The analytics client of one run: it stamps each report with the time, the session and, when the game
/// gives none, the current level, and hands it to the queue that its writer empties into the sink.
/// Reporting never blocks a frame and never throws.
/// </summary>
public sealed class PlumtideClient
{
    public const int DEFAULT_CAPACITY = 1024;

    private readonly PlumtideQueue queue;
    private readonly PlumtideWriter writer;
    private readonly Func<string?> currentLevel;
    private readonly Func<DateTime> clock;

    /// <param name="sink">Where the JSON lines go; the client owns it and closes it when it stops.</param>
    /// <param name="sinkName">The sink as messages name it (a file name).</param>
    /// <param name="warn">Told once of a failed write, and of reports lost when the client stops.</param>
    /// <param name="currentLevel">The level number a report takes when the game passes none.</param>
    public PlumtideClient(Stream sink, string sinkName, Action<string> warn, Func<string?>? currentLevel = null,
        int capacity = DEFAULT_CAPACITY, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentNullException.ThrowIfNull(warn);
        Warn = warn;
        this.currentLevel = currentLevel ?? (static () => null);
        this.clock = clock ?? (static () => DateTime.UtcNow);
        SessionId = Guid.NewGuid().ToString("N");
        queue = new PlumtideQueue(capacity);
        writer = new PlumtideWriter(queue, sink, sinkName, warn);
    }

    public string SessionId { get; }

    public PlumtideQueue Queue => queue;

    public PlumtideWriter Writer => writer;

    private Action<string> Warn { get; }

    public void ReportStart(string? levelNumber) =>
        queue.Enqueue(new PlumtideReport(clock(), PlumtideReport.GAME_STARTED, levelNumber ?? currentLevel(), null, null, SessionId, null));

    public void ReportFinish(bool levelComplete, float score, IReadOnlyDictionary<string, object?>? eventProperties) =>
        queue.Enqueue(new PlumtideReport(clock(), PlumtideReport.GAME_FINISHED, currentLevel(), levelComplete, score, SessionId,
            // A copy: the caller may change its map while the writer reads ours.
            eventProperties is null ? null : new Dictionary<string, object?>(eventProperties)));

    /// <summary>
    /// Writes what is queued and closes the sink, waiting at most <paramref name="bound"/>. Says what was
    /// lost, if anything; false when the writer did not finish in time.
    /// </summary>
    public bool Stop(TimeSpan bound)
    {
        bool finished = writer.Stop(bound);
        if (!finished) Warn($"analytics: {queue.Count} reports were not written: the writer did not finish within {bound.TotalSeconds:0.#} s");
        if (queue.Dropped > 0) Warn($"analytics: the queue was full; the {queue.Dropped} oldest reports were dropped");
        return finished;
    }
}
