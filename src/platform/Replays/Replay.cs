namespace Tallowind.Platform.Replays;

/// <summary>
/// What a run starts from: the rules it was played by (an id the game gives, so a replay is never played
/// by other rules), the random seed, the frame step in seconds, the scene it started at, the size of the screen
/// then, and the switches it was started with that change how the game plays (named by the game; a playback
/// turns on the same).
/// </summary>
public sealed record ReplayHeader(string Rules, int Seed, float FrameStep, string Scene, int ScreenWidth, int ScreenHeight, IReadOnlyList<string> Switches);

/// <summary>
/// A recorded run, read whole: its header, every input event in frame order, how many frames it ran and the
/// lines it ended with (the game's results, to check a playback against).
/// </summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, IReadOnlyList<ReplayEvent> events, int frames, IReadOnlyList<string> results)
    {
        Header = header;
        Events = events;
        Frames = frames;
        Results = results;
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayEvent> Events { get; }
    public int Frames { get; }
    public IReadOnlyList<string> Results { get; }
}

/// <summary>A replay file that cannot be played: where (file and line) and what is wrong.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>The line, counting from 1; 0 for the file as a whole.</summary>
    public int Line { get; }
    public string Problem { get; }
}
