using PeepRush.App.Demo;
using PeepRush.App.Window;
using Tallowind.Platform;

namespace PeepRush.App.Cli;

/// <summary>One run of the game, headless or in a window.</summary>
internal sealed class PlaySession
{
    public const int HeadlessDefaultFrames = 600;

    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = WindowOptions.DefaultWidth;
    public int Height { get; init; } = WindowOptions.DefaultHeight;
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public int Frames { get; init; }
    /// <summary>A fixed frame duration; null means 1/60 headless and real time in the window.</summary>
    public float? FrameSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>The scenes the app can start at, in order; the first is where a run starts.</summary>
    public static void RegisterScenes(SceneCatalog scenes) => DemoScene.Register(scenes);

    public int Run()
    {
        if (Seed is int s) SharedRandom.Seed(s);
        using var host = new Host();
        RegisterScenes(host.Scenes);
        string scene = Scene ?? host.Scenes.NameAt(0);
        if (host.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"peeprush: --scene: there is no scene named '{scene}' (the scenes are: {string.Join(", ", host.Scenes.Names)}).");
            return CommandLine.UsageError;
        }

        if (Headless)
        {
            host.Render.SetScreenSize(Width, Height);
            host.LoadScene(scene);
            int frames = Frames > 0 ? Frames : HeadlessDefaultFrames;
            host.RunFrames(frames, FrameSeconds ?? 1f / 60f);
            Console.WriteLine($"peeprush: ran {frames} frames of '{scene}' headless.");
            return 0;
        }

        if (DisplayCheck.WhyNot() is string why)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            Console.Error.WriteLine($"peeprush: ({why})");
            return CommandLine.UsageError;
        }
        var options = new WindowOptions
        {
            Width = Width,
            Height = Height,
            SizeGiven = SizeGiven,
            Fullscreen = Fullscreen,
            Frames = Frames,
            FixedFrameSeconds = FrameSeconds,
            ScreenshotPath = ScreenshotPath,
            ScreenshotFrame = ScreenshotFrame,
        };
        using GameWindow window = GameWindow.Open(host, options);
        host.LoadScene(scene);
        return window.Run();
    }
}
