using PeepRush.App.Autoplay;
using PeepRush.App.Tools;
using PeepRush.App.Window;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Cli;

/// <summary>
/// One run of the game, headless or in a window. Every file of the game's data is checked before anything
/// runs: on a fault the run lists the faults (on standard error, and in the window when there is one) and
/// exits 1, so it never plays half a scene.
/// </summary>
internal sealed class PlaySession
{
    public const int HeadlessDefaultFrames = 600;
    public const int DataFaultStatus = 1;

    public string? Scene { get; init; }
    /// <summary>The asset folder to play; null plays the game's own.</summary>
    public string? AssetsFolder { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>The built-in player plays instead of the person at the window.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The file the analytics reports are appended to; null sends them nowhere.</summary>
    public string? AnalyticsPath { get; init; }
    /// <summary>The crowd every level starts with; null keeps the level's own.</summary>
    public int? StartPeeps { get; init; }
    /// <summary>The window's settings; a headless run takes its size, frame count and fixed frame duration (1/60 s when none).</summary>
    public WindowOptions Window { get; init; } = new();

    public int Run()
    {
        SceneAssets? assets = GameData.Open(AssetsFolder, out List<string> faults);
        if (faults.Count > 0) return Refuse(faults);

        if (AnalyticsPath is not null)
        {
            FileStream? reports = AnalyticsOutput.Open(AnalyticsPath, out string? why);
            if (reports is null)
            {
                Console.Error.WriteLine($"peeprush: --analytics: {why}");
                return CommandLine.UsageError;
            }
            AnalyticsOutput.Start(reports, AnalyticsPath, message => Console.Error.WriteLine("peeprush: " + message));
        }

        if (Seed is int s) SharedRandom.Seed(s);
        // A run starts on the first level, even after an earlier run in the same process.
        LevelStarter.ForgetReachedLevel();
        LevelReporter.OnLevelFinished += LevelResultLine.Print;
        try
        {
            return Play(assets!);
        }
        finally
        {
            LevelReporter.OnLevelFinished -= LevelResultLine.Print;
            AnalyticsOutput.Stop();
        }
    }

    private int Play(SceneAssets assets)
    {
        using var host = new Host();
        assets.Install(host);
        if (StartPeeps is int peeps) host.SceneLoaded += (_, _) => SetStartingCrowd(host, peeps);
        string scene = Scene ?? host.Scenes.NameAt(0);
        if (host.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"peeprush: --scene: there is no scene named '{scene}' (the scenes are: {string.Join(", ", host.Scenes.Names)}).");
            return CommandLine.UsageError;
        }

        int status = Headless ? RunHeadless(host, scene) : RunInWindow(host, scene);
        EndScenes(host);
        return status;
    }

    private int RunHeadless(Host host, string scene)
    {
        host.Render.SetScreenSize(Window.Width, Window.Height);
        // Which scenes the run went through, and when: the boot scenes hand over to the game by themselves.
        host.SceneLoaded += (loaded, _) => Console.WriteLine($"peeprush: frame {host.Time.FrameCount}: scene '{loaded.Name}' loaded.");
        if (Autoplay) host.Input.Backend = new AutoPlayer(host);
        host.LoadScene(scene);
        int frames = Window.Frames > 0 ? Window.Frames : HeadlessDefaultFrames;
        host.RunFrames(frames, Window.FixedFrameSeconds ?? 1f / 60f);
        Console.WriteLine($"peeprush: ran {frames} frames of '{scene}' headless.");
        return 0;
    }

    private int RunInWindow(Host host, string scene)
    {
        if (NoDisplay()) return CommandLine.UsageError;
        GameWindow window;
        try
        {
            window = GameWindow.Open(host, Window);
        }
        catch (WindowNotOpenedException e)
        {
            // The display can go away between the check and the window.
            return WindowFailed(e);
        }
        using (window)
        {
            if (Autoplay) host.Input.Backend = new AutoPlayer(host);
            host.LoadScene(scene);
            return window.Run();
        }
    }

    /// <summary>Every level of a scene with levels starts with <paramref name="peeps"/> peeps, spawned when its track is built.</summary>
    private static void SetStartingCrowd(Host host, int peeps)
    {
        if (host.FindFirst<Tallowind.Modules.LevelManager>() is not { } levels) return;
        foreach (Tallowind.Modules.Level? level in levels.levelPrefabs)
            if (level?.GetComponent<LevelSetup>() is LevelSetup setup) setup.startingCrowd = peeps;
    }

    /// <summary>
    /// Destroys every object of the run, so that class-wide state (the game instance, the crowd) ends with
    /// its host and a later session in the same process starts clean.
    /// </summary>
    private static void EndScenes(Host host)
    {
        foreach (SceneObject root in host.AllRootObjects().ToList()) host.Destroy(root);
        host.RunFrame(0f);
    }

    /// <summary>The faults on standard error and, in a window run, on the error screen; the run ends with status 1.</summary>
    private int Refuse(IReadOnlyList<string> faults)
    {
        foreach (string fault in faults) Console.Error.WriteLine(fault);
        if (Headless || NoDisplay()) return DataFaultStatus;
        try
        {
            ErrorScreen.Show(faults, Window);
        }
        catch (WindowNotOpenedException e)
        {
            WindowFailed(e);
        }
        return DataFaultStatus;
    }

    private static int WindowFailed(WindowNotOpenedException e)
    {
        Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
        Console.Error.WriteLine($"peeprush: ({e.Message})");
        return CommandLine.UsageError;
    }

    private static bool NoDisplay()
    {
        if (DisplayCheck.WhyNot() is not string why) return false;
        Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
        Console.Error.WriteLine($"peeprush: ({why})");
        return true;
    }
}
