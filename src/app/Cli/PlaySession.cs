using Tallowind.Platform;

namespace PeepRush.App.Cli;

/// <summary>One run of the game, headless or (later) in a window.</summary>
internal sealed class PlaySession
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public float FrameSeconds { get; init; } = 1f / 60f;
    public int? Seed { get; init; }

    public int Run()
    {
        if (Seed is int s) SharedRandom.Seed(s);
        using var host = new Host();
        int frames = Frames > 0 ? Frames : 600;
        if (!Headless)
            Console.Error.WriteLine("peeprush: the window is not built yet; running headless.");
        host.RunFrames(frames, FrameSeconds);
        Console.WriteLine($"peeprush: ran {frames} frames headless.");
        return 0;
    }
}
