using System.Diagnostics;
using PeepRush.App.Cli;
using Raylib_cs;
using PeepRush.App.Audio;
using PeepRush.App.Drawing;
using PeepRush.App.Input;
using PeepRush.App.Tools;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.App.Window;

internal sealed record WindowOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when the size was asked for; otherwise the window may shrink to fit the monitor.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames of the game; 0 runs until closed.</summary>
    public int Frames { get; init; }
    /// <summary>The game's frame step in seconds; null is 1/60. The window never steps the game by the clock.</summary>
    public float? FixedFrameSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>The frame (1-based) whose picture is saved before quitting.</summary>
    public int ScreenshotFrame { get; init; } = 1;
    /// <summary>Save a picture every this many frames (to the screenshot path with the frame in its name) instead of one; 0: one picture.</summary>
    public int ScreenshotEvery { get; init; }
    /// <summary>Draw as fast as possible instead of at 60 frames per second (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>These options for playing a replay: its frame step, and a window of the size it was recorded at.</summary>
    public WindowOptions ForReplay(float frameStep, int width, int height) =>
        this with { FixedFrameSeconds = frameStep, Width = width, Height = height, SizeGiven = true, Frames = 0 };
}

/// <summary>
/// Milliseconds of one drawn frame: the game's steps; gathering the draw list; submitting the scene, the UI and the
/// overlay; presenting, where a software renderer finishes the frame's triangles and pixels.
/// </summary>
internal readonly record struct DrawTimes(double Simulate, double Collect, double Submit, double Present);

/// <summary>
/// The desktop window: feeds the host's input, runs the game's fixed steps as they fall due (see
/// <see cref="StepSchedule"/>), then draws what its scenes show. The game never sees the clock: its outcome
/// depends on the frame step and the input alone, as headless. F1 toggles the help, F3 the figures overlay (a setting
/// of the player's), F12 saves a screenshot into the working folder, M turns the sound off and on.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const double DrawSeconds = 1.0 / 60.0;

    private readonly Host host;
    private readonly WindowOptions options;
    private readonly DrawList list = new();
    private readonly FrameStats stats = new();
    private readonly DrawCounter counter;
    private readonly Fonts fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly WindowInput input;
    private readonly GestureLog gestures;
    private readonly float step;
    private StepSchedule? schedule;
    private FaultPanel? faultPanel;
    private bool focused = true;
    private bool help;
    private bool pendingScreenshot;
    private long lastFrame;
    private long collected;
    private int frame;
    private int drawn;
    private int sceneLoadedIn = -1;
    private bool held;

    private GameWindow(Host host, WindowOptions options, ReplayViewer? viewer, LiveAssets? live)
    {
        Viewer = viewer;
        Live = live;
        this.host = host;
        this.options = options;
        step = options.FixedFrameSeconds ?? 1f / 60f;
        NativeWindow.Open(options);
        FitToMonitor();
        // The window paces itself (see Run) so that the drawing time it reports excludes the wait for the next frame.
        Raylib.SetTargetFPS(0);
        // Esc belongs to the game (it steps back, or pauses); the window's close button still quits at once.
        Raylib.SetExitKey(KeyboardKey.Null);
        counter = new DrawCounter();
        fonts = new Fonts(FontFinder.BoldSans());
        if (fonts.IsFallback) Console.Error.WriteLine("peeprush: fontconfig found no bold sans TrueType face; the UI uses the built-in font.");
        scene = new SceneRenderer(fonts, counter);
        ui = new UiRenderer(fonts);
        input = new WindowInput();
        host.Input.Backend = input;
        gestures = new GestureLog(host);
        host.SceneLoaded += OnSceneLoaded;
        // A replay's screen is the one it was recorded on, whatever size the window got.
        if (viewer is null) host.Render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        else host.Render.SetScreenSize(options.Width, options.Height);
    }

    /// <summary>Opens the window; the caller has checked the display (see <see cref="DisplayCheck"/>).</summary>
    public static GameWindow Open(Host host, WindowOptions options, ReplayViewer? viewer = null, LiveAssets? live = null) => new(host, options, viewer, live);

    public DrawCounter Counter => counter;

    /// <summary>What the last frame drew.</summary>
    public DrawList LastDrawList => list;

    /// <summary>Where the last drawn frame's time went.</summary>
    public DrawTimes LastTimes { get; private set; }

    /// <summary>The game's sound, when the run has an audio device; it follows every frame, and M mutes it.</summary>
    public SoundDirector? Sound { get; set; }

    /// <summary>Plays a replay with the viewer's controls (pause, step, speed); the replay's input owns the screen size.</summary>
    public ReplayViewer? Viewer { get; }

    /// <summary>Reloads the scene when its files change; while they have faults, the window lists them instead of stepping the game.</summary>
    public LiveAssets? Live { get; }

    /// <summary>Frames of the game run so far.</summary>
    public int Frame => frame;

    /// <summary>Whether losing the focus asks the game for a pause; off for a recorded or replayed run, whose pauses come from its input alone.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Runs until the game quits, the window's close button, the frame limit, the replay's end or the screenshot frame; returns the exit status.</summary>
    public int Run()
    {
        lastFrame = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose())
        {
            int status = RunFrame(out bool quit);
            if (status != 0) return status;
            if (FailingRun.StopAfterFrame(host) is string stopped)
            {
                host.Log.WriteRepeats();
                Console.Error.WriteLine(stopped);
                return FailingRun.Status;
            }
            if (quit || host.QuitRequested || (options.Frames > 0 && frame >= options.Frames) || Viewer?.Finished == true) break;
            if (!options.Uncapped) WaitForNextFrame();
        }
        if (options.ScreenshotPath is not null && options.ScreenshotEvery == 0 && frame < options.ScreenshotFrame)
        {
            Console.Error.WriteLine($"peeprush: the window was closed at frame {frame}, before frame {options.ScreenshotFrame}; no screenshot was saved.");
            return 1;
        }
        host.Log.WriteRepeats();
        return 0;
    }

    private void WaitForNextFrame()
    {
        // Wait for the next step, or for the next picture when no step is coming soon (paused, or a slow frame step).
        double now = Seconds(Stopwatch.GetTimestamp());
        double untilStep = schedule is null || held ? double.MaxValue : schedule.Until(now);
        double untilDraw = DrawSeconds - Stopwatch.GetElapsedTime(lastFrame).TotalSeconds;
        double left = Math.Min(untilStep, untilDraw);
        if (left > 0) Raylib.WaitTime(left);
    }

    /// <summary>
    /// One drawn frame: the game steps that are due (exactly one when uncapped), drawing, a screenshot if one is due,
    /// presenting. Non-zero when the screenshot failed.
    /// </summary>
    public int RunFrame(out bool quit)
    {
        quit = false;
        drawn++;
        long start = Stopwatch.GetTimestamp();
        double frameSeconds = Stopwatch.GetElapsedTime(lastFrame, start).TotalSeconds;
        lastFrame = start;
        Live?.ReloadIfChanged(host);
        // A window that loses the focus asks the game for a pause; it comes back paused, for the player to resume.
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused && PauseOnFocusLoss) host.RequestPause();
        focused = nowFocused;
        if (Viewer is not null)
        {
            // A replay's input is the recording's: the window's keys are read from the keyboard itself.
            Viewer.ReadKeys();
            (bool overlayKey, bool screenshotKey, bool muteKey) = Viewer.WindowKeys;
            WindowKeys(overlayKey, screenshotKey, muteKey);
        }

        if (Viewer is null) host.Render.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        int steps = StepsDue(Seconds(start));
        int stepped = 0;
        for (int i = 0; i < steps && !StopsHere(); i++, stepped++)
        {
            host.RunFrame(step);
            frame++;
            // The window's own keys are read as the game reads its keys, so a quick tap counts here too.
            if (Viewer is null && host.Input.GetKeyDown(Key.F1)) help = !help;
            // Where the game offers no pause to step back through (the opening logos, the samples), Esc quits.
            if (Viewer is null && !host.OffersPause && host.Input.GetKeyDown(Key.Escape)) host.RequestQuit();
            if (Viewer is null) WindowKeys(host.Input.GetKeyDown(Key.F3), host.Input.GetKeyDown(Key.F12), host.Input.GetKeyDown(Key.M));
        }
        Sound?.Update();
        if (stepped > 0 && sceneLoadedIn == frame)
        {
            // A scene that came in at the end of the last step has not had its first frame: nothing it builds then (the
            // track, the crowd, the HUD) is there yet, and drawing it would flash bare sky. The picture on screen stays.
            drawn--;
            return 0;
        }
        long simulated = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        DrawFrame();
        int status = SaveDueScreenshots(ref quit);
        counter.Flush();
        long drawnAt = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long end = Stopwatch.GetTimestamp();
        LastTimes = new DrawTimes(Ms(start, simulated), Ms(simulated, collected), Ms(collected, drawnAt), Ms(drawnAt, end));
        stats.Add(frameSeconds, Stopwatch.GetElapsedTime(start, simulated).TotalMilliseconds, Stopwatch.GetElapsedTime(simulated).TotalMilliseconds, host.Timings);
        return status;
    }

    private void WindowKeys(bool overlayKey, bool screenshotKey, bool muteKey)
    {
        if (overlayKey) ToggleOverlay();
        if (screenshotKey) pendingScreenshot = true;
        if (muteKey) Sound?.ToggleMute();
    }

    /// <summary>How many game steps this drawn frame runs: one (or the replay's speed) uncapped; else what the schedule has due; none while held.</summary>
    private int StepsDue(double now)
    {
        if (Live?.Faults is not null)
        {
            held = true;
            return 0;
        }
        if (Viewer is { Paused: true } viewer)
        {
            held = true;
            return viewer.TakeStep() ? 1 : 0;
        }
        int speed = Viewer?.Speed ?? 1;
        if (options.Uncapped) return speed;
        double interval = step / speed;
        if (schedule is null) schedule = new StepSchedule(interval, now);
        else if (held || schedule.Interval != interval)
        {
            // After a pause or a change of speed the schedule starts again from now, with no backlog.
            schedule.Interval = interval;
            schedule.Restart(now);
        }
        held = false;
        return schedule.TakeDue(now);
    }

    /// <summary>A frame the run must not step past: the frame limit, the screenshot frame (or the next one drawn, past a scene's arrival), the replay's end.</summary>
    private bool StopsHere() =>
        host.QuitRequested
        || (options.Frames > 0 && frame >= options.Frames)
        || (options.ScreenshotPath is not null && options.ScreenshotEvery == 0 && frame >= options.ScreenshotFrame && sceneLoadedIn != frame)
        || Viewer?.Finished == true;

    private int SaveDueScreenshots(ref bool quit)
    {
        int status = 0;
        if (options.ScreenshotPath is string path)
        {
            // A series counts the pictures drawn, so it goes on while the game waits (paused, or on faulty files).
            if (options.ScreenshotEvery > 0 && drawn % options.ScreenshotEvery == 0) status = Save(SeriesName(path, drawn));
            else if (options.ScreenshotEvery == 0 && frame >= options.ScreenshotFrame)
            {
                quit = true;
                status = Save(path);
            }
        }
        if (pendingScreenshot)
        {
            pendingScreenshot = false;
            string name = Screenshot.DefaultName(DateTime.Now);
            Console.WriteLine(Screenshot.Save(name, counter) is string why ? $"peeprush: screenshot failed: {why}" : $"peeprush: saved {Path.GetFullPath(name)}");
        }
        return status;
    }

    private int Save(string path)
    {
        if (Screenshot.Save(path, counter) is string why)
        {
            Console.Error.WriteLine($"peeprush: screenshot failed: {why}");
            return 1;
        }
        Console.WriteLine($"peeprush: saved {Path.GetFullPath(path)} at frame {frame}");
        return 0;
    }

    /// <summary>The picture of drawn frame <paramref name="drawn"/> in a series: shot.png at frame 60 is shot-000060.png.</summary>
    public static string SeriesName(string path, int drawn) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{drawn:D6}{Path.GetExtension(path)}");

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static double Seconds(long timestamp) => timestamp / (double)Stopwatch.Frequency;

    /// <summary>Draws one frame between BeginDrawing and EndDrawing: the scene, the UI, the overlay.</summary>
    public void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        counter.BeginFrame();
        collected = Stopwatch.GetTimestamp();
        if (Live?.Faults is IReadOnlyList<string> faults)
        {
            faultPanel ??= new FaultPanel(fonts);
            faultPanel.Draw(faults, "The edited files have faults", $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")}, also on standard error. The game keeps its last good scene and goes on when the files are fixed.", w, h);
            return;
        }
        SceneCollector.Collect(host, list, w, h);
        collected = Stopwatch.GetTimestamp();
        scene.Draw(list, w, h);
        ui.Draw(list);
        Viewer?.Draw(fonts, frame, w);
        // The overlay's count is the crowd's own, whatever the peeps look like.
        if (PlayerProfile.Current.Settings.showOverlay) Overlay.Draw(fonts, stats, PeepCrowd.Of(host).NumPeeps, counter, gestures);
        if (help) HelpOverlay.Draw(fonts, DebugKeys.Enabled, w, h);
    }

    /// <summary>F3 flips the player's overlay setting, which is saved like the others.</summary>
    private static void ToggleOverlay()
    {
        PlayerSettings next = PlayerProfile.Current.Settings.Clone();
        next.showOverlay = !next.showOverlay;
        PlayerProfile.Current.ChangeSettings(next);
    }

    private void FitToMonitor()
    {
        if (options.SizeGiven || options.Fullscreen) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        if (mh <= 0 || options.Height <= mh * 0.9f) return;
        int h = (int)(mh * 0.85f);
        Raylib.SetWindowSize(options.Width * h / options.Height, h);
    }

    private void OnSceneLoaded(Scene loaded, SceneLoadMode mode) => sceneLoadedIn = frame + 1;   // the frame being stepped

    public void Dispose()
    {
        host.SceneLoaded -= OnSceneLoaded;
        host.Input.Backend = null;
        input.Dispose();
        gestures.Dispose();
        scene.Dispose();
        fonts.Dispose();
        counter.Dispose();
        Raylib.CloseWindow();
    }
}
