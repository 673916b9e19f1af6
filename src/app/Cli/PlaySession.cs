using PeepRush.App.Audio;
using PeepRush.App.Autoplay;
using PeepRush.App.Input;
using PeepRush.App.Replays;
using PeepRush.App.Tools;
using PeepRush.App.Window;
using Tallowind.Platform;
using Tallowind.Platform.Replays;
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
    /// <summary>The keys for trying levels out (see <see cref="global::DebugKeys"/>); a replay plays with them only if its run had them.</summary>
    public bool DebugKeys { get; init; }
    /// <summary>The run starts with its sound off.</summary>
    public bool Muted { get; init; }
    /// <summary>Record the run's seed, frame step and input into this file; null records nothing.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play the run recorded in this file; null plays live.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Reload the scene whenever a file under the asset folder changes (window only).</summary>
    public bool Watch { get; init; }
    /// <summary>After the last frame, write every peep's position into this file; null writes none.</summary>
    public string? PositionsPath { get; init; }
    /// <summary>The folder of the saved progress; null: the player's own in a window run, none otherwise.</summary>
    public string? ProfileFolder { get; init; }
    /// <summary>Play with fresh progress and save nothing.</summary>
    public bool Fresh { get; init; }
    /// <summary>Key presses and taps at given frames, over the window's or the autoplay's input.</summary>
    public IReadOnlyList<ScriptedPresses.Press> Presses { get; init; } = [];
    /// <summary>The window's settings; a headless run takes its size, frame count and frame step (1/60 s when none).</summary>
    public WindowOptions Window { get; set; } = new();

    /// <summary>The switch a replay names when its run had the test keys: pressing W there won the level.</summary>
    public const string DebugKeysSwitch = "debug-keys";

    private Replay? replay;
    private int seed;

    public int Run()
    {
        SceneAssets? assets = GameData.Open(AssetsFolder, out List<string> faults);
        if (faults.Count > 0) return Refuse(faults);
        if (ReplayPath is not null && !OpenReplay()) return DataFaultStatus;

        // A recorded or watched run needs a seed it can give again; an unseeded one takes any.
        seed = replay?.Header.Seed ?? Seed ?? Random.Shared.Next();
        var results = new List<string>();
        int status = Play(assets!, results);
        return status == 0 && replay is not null ? CheckReplayEnd(results) : status;
    }

    /// <summary>
    /// The profile of this run: the one in --profile, or the player's own in a window run of a person. A fresh one that
    /// saves nothing with --fresh, in headless and autoplay runs, so that they never touch the player's save, and in a
    /// recorded or replayed run, so that its replay starts from the same progress and settings.
    /// </summary>
    private PlayerProfile OpenProfile()
    {
        bool fresh = Fresh || RecordPath is not null || replay is not null;
        string? folder = fresh ? null : ProfileFolder ?? (Headless || Autoplay ? null : SaveFile.DefaultFolder());
        PlayerProfile profile = folder is null ? new PlayerProfile() : PlayerProfile.Open(new SaveFile(folder));
        if (profile.PendingNotice is string notice) TellNotice(notice);
        profile.OnNotice += TellNotice;
        PlayerProfile.Current = profile;
        return profile;
    }

    private static void TellNotice(string notice) => Console.Error.WriteLine("peeprush: " + notice);

    /// <summary>The presses of --press, laid over whatever feeds the host now.</summary>
    private void AddPresses(Host host)
    {
        if (Presses.Count > 0) host.Input.Backend = new ScriptedPresses(host.Input.Backend, host, Presses);
    }

    /// <summary>Reads the replay whole, before anything runs; a file that cannot be played is said and nothing plays.</summary>
    private bool OpenReplay()
    {
        try
        {
            DiskAssetStore store = AssetFolder.Find(AssetsFolder, TextWriter.Null)!;
            replay = ReplayReader.Read(ReplayPath!, RulesId.Of(store));
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"peeprush: --replay: {e.Message}; nothing was played.");
            return false;
        }
        ReplayHeader h = replay.Header;
        Window = Window.ForReplay(h.FrameStep, h.ScreenWidth, h.ScreenHeight);
        return true;
    }

    /// <summary>A replay that ran to its end must have ended as its recording did.</summary>
    private int CheckReplayEnd(List<string> results)
    {
        if (results.SequenceEqual(replay!.Results)) return 0;
        Console.Error.WriteLine($"peeprush: --replay: {ReplayPath} ended otherwise than when it was recorded (the game's rules changed, or the run is not reproducible):");
        Console.Error.WriteLine($"peeprush:   recorded: {(replay.Results.Count == 0 ? "no level finished" : string.Join(" | ", replay.Results))}");
        Console.Error.WriteLine($"peeprush:   replayed: {(results.Count == 0 ? "no level finished" : string.Join(" | ", results))}");
        return DataFaultStatus;
    }

    private int Play(SceneAssets assets, List<string> results)
    {
        // The run's state (its crowd, the level it reached, its analytics client) belongs to this host and goes with it.
        using var host = new Host();
        assets.Install(host);
        if (StartPeeps is int peeps) host.SceneLoaded += (_, _) => SetStartingCrowd(host, peeps);
        string scene = replay?.Header.Scene ?? Scene ?? host.Scenes.NameAt(0);
        if (host.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"peeprush: --scene: there is no scene named '{scene}' (the scenes are: {string.Join(", ", host.Scenes.Names)}).");
            return CommandLine.UsageError;
        }
        if (!Headless && NoDisplay()) return CommandLine.UsageError;
        PlayerProfile profile = OpenProfile();
        // A run starts on the level the profile reached.
        LevelStarter.StartAt(profile.LevelReached);

        if (Seed is not null || replay is not null || RecordPath is not null || Watch) SharedRandom.Seed(seed);
        // A player's run has the test keys only when asked for; the game on its own (a test's scene) keeps them.
        global::DebugKeys.Enabled = replay?.Header.Switches.Contains(DebugKeysSwitch) ?? DebugKeys;
        Action<LevelOutcome> collect = outcome => results.Add(LevelResultLine.Format(outcome));
        LevelReporter.OnLevelFinished += LevelResultLine.Print;
        LevelReporter.OnLevelFinished += collect;
        try
        {
            // Opened last, so that a run refused for any reason leaves no file behind.
            if (!StartAnalytics()) return CommandLine.UsageError;
            int status = Headless ? RunHeadless(host, scene) : RunInWindow(host, scene);
            if (status == 0 && PositionsPath is not null) PeepPositions.Write(PositionsPath);
            EndScenes(host);
            return status;
        }
        finally
        {
            LevelReporter.OnLevelFinished -= LevelResultLine.Print;
            LevelReporter.OnLevelFinished -= collect;
            profile.OnNotice -= TellNotice;
            AnalyticsOutput.Stop();
        }
    }

    private float FrameStep => Window.FixedFrameSeconds ?? 1f / 60f;

    private int RunHeadless(Host host, string scene)
    {
        host.Render.SetScreenSize(Window.Width, Window.Height);
        // Which scenes the run went through, and when: the boot scenes hand over to the game by themselves.
        host.SceneLoaded += (loaded, _) => Console.WriteLine($"peeprush: frame {host.Time.FrameCount}: scene '{loaded.Name}' loaded.");
        if (Autoplay) host.Input.Backend = new AutoPlayer(host);
        if (replay is not null) host.Input.Backend = new ReplayInput(host, replay);
        AddPresses(host);
        using RunRecording? recording = StartRecording(host, scene);
        host.LoadScene(scene);
        int frames = replay?.Frames ?? (Window.Frames > 0 ? Window.Frames : HeadlessDefaultFrames);
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(FrameStep);
            if (FailingRun.StopAfterFrame(host) is string stopped) return Failed(host, stopped);
            // The game quit (Esc on the start screen, Quit in the pause): the run ends with this frame.
            if (host.QuitRequested) frames = i + 1;
        }
        recording?.Finish();
        if (FailingRun.EndedFailing(host, frames) is string failed) return Failed(host, failed);
        host.Log.WriteRepeats();
        // The scene the run ended in: the boot scenes hand over to others.
        Console.WriteLine($"peeprush: ran {frames} frames of '{host.ActiveScene.Name}' headless.");
        return 0;
    }

    private static int Failed(Host host, string message)
    {
        host.Log.WriteRepeats();
        Console.Error.WriteLine(message);
        return FailingRun.Status;
    }

    private bool StartAnalytics()
    {
        if (AnalyticsPath is null) return true;
        FileStream? reports = AnalyticsOutput.Open(AnalyticsPath, out string? why);
        if (reports is null)
        {
            Console.Error.WriteLine($"peeprush: --analytics: {why}");
            return false;
        }
        AnalyticsOutput.Start(reports, AnalyticsPath, message => Console.Error.WriteLine("peeprush: " + message));
        return true;
    }

    private int RunInWindow(Host host, string scene)
    {
        GameWindow window;
        ReplayInput? replayInput = replay is null ? null : new ReplayInput(host, replay);
        using LiveAssets? live = Watch ? LiveAssets.Watch(AssetFolder.Find(AssetsFolder, TextWriter.Null)!.Root, seed) : null;
        try
        {
            window = GameWindow.Open(host, Window, replayInput is null ? null : new ReplayViewer(replayInput, replay!), live);
        }
        catch (WindowNotOpenedException e)
        {
            // The display can go away between the check and the window.
            return WindowFailed(e);
        }
        using (window)
        {
            using SoundDirector? sound = OpenSound(host);
            window.Sound = sound;
            if (Autoplay) host.Input.Backend = new AutoPlayer(host);
            if (replayInput is not null) host.Input.Backend = replayInput;
            AddPresses(host);
            window.PauseOnFocusLoss = replay is null && RecordPath is null;
            using RunRecording? recording = StartRecording(host, scene);
            host.LoadScene(scene);
            int status = window.Run();
            recording?.Finish();
            if (replay is not null && window.Frame < replay.Frames)
            {
                Console.WriteLine($"peeprush: the replay was stopped at frame {window.Frame} of {replay.Frames}.");
                replay = null;
            }
            return status;
        }
    }

    /// <summary>Every level of a scene with levels starts with <paramref name="peeps"/> peeps, spawned when its track is built.</summary>
    internal static void SetStartingCrowd(Host host, int peeps)
    {
        if (host.FindFirst<Tallowind.Modules.LevelManager>() is not { } levels) return;
        foreach (Tallowind.Modules.Level? level in levels.levelPrefabs)
            if (level?.GetComponent<LevelSetup>() is LevelSetup setup) setup.startingCrowd = peeps;
    }

    /// <summary>The game's sound on the audio device; without one the run goes on silent, and says so once.</summary>
    private SoundDirector? OpenSound(Host host)
    {
        DeviceSoundOutput? device = DeviceSoundOutput.TryOpen();
        if (device is null)
        {
            Console.Error.WriteLine(DeviceSoundOutput.NoDeviceMessage);
            return null;
        }
        return new SoundDirector(host, device, new AudioMix { Muted = Muted }, PlayerProfile.Current);
    }

    /// <summary>Records what feeds the host from its next frame on, when the run is recorded.</summary>
    private RunRecording? StartRecording(Host host, string scene) =>
        RecordPath is null ? null : RunRecording.Start(host, RecordPath,
            new ReplayHeader(RulesId.Of(AssetFolder.Find(AssetsFolder, TextWriter.Null)!), seed, FrameStep, scene, host.Render.ScreenWidth, host.Render.ScreenHeight,
                global::DebugKeys.Enabled ? [DebugKeysSwitch] : []));

    /// <summary>Destroys every object of the run, so that each component's end (a level reported, a client stopped) runs before the host goes.</summary>
    public static void EndScenes(Host host)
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
