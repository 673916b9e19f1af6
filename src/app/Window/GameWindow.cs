using System.Diagnostics;
using PeepRush.App.Cli;
using Raylib_cs;
using PeepRush.App.Audio;
using PeepRush.App.Drawing;
using PeepRush.App.Input;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.App.Window;

internal sealed class WindowOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when the size was asked for; otherwise the window may shrink to fit the monitor.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames; 0 runs until closed.</summary>
    public int Frames { get; init; }
    /// <summary>A fixed frame duration; null steps by the real time between frames.</summary>
    public float? FixedFrameSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>The frame (1-based) whose picture is saved before quitting.</summary>
    public int ScreenshotFrame { get; init; } = 1;
    /// <summary>Draw as fast as possible instead of at 60 frames per second (benchmarks).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>
/// The desktop window: feeds the host's input, steps the host once per frame, then draws what its
/// scenes show. Esc quits, F3 toggles the figures overlay, F12 saves a screenshot into the working folder, M turns
/// the sound off and on.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The longest step a slow frame may take, so a stall does not throw the game forward.</summary>
    private const float LongestStep = 0.1f;
    private const double FrameSeconds = 1.0 / 60.0;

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
    private bool overlay;
    private bool pendingScreenshot;
    private long lastFrame;
    private int frame;

    private GameWindow(Host host, WindowOptions options)
    {
        this.host = host;
        this.options = options;
        NativeWindow.Open(options);
        FitToMonitor();
        // The window paces itself (see Run) so that the drawing time it reports excludes the wait for the next frame.
        Raylib.SetTargetFPS(0);
        counter = new DrawCounter();
        fonts = new Fonts(FontFinder.BoldSans());
        if (fonts.IsFallback) Console.Error.WriteLine("peeprush: fontconfig found no bold sans TrueType face; the UI uses the built-in font.");
        scene = new SceneRenderer(fonts, counter);
        ui = new UiRenderer(fonts);
        input = new WindowInput();
        host.Input.Backend = input;
        gestures = new GestureLog(host);
        host.Render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Opens the window; the caller has checked the display (see <see cref="DisplayCheck"/>).</summary>
    public static GameWindow Open(Host host, WindowOptions options) => new(host, options);

    public DrawCounter Counter => counter;

    /// <summary>The game's sound, when the run has an audio device; it follows every frame, and M mutes it.</summary>
    public SoundDirector? Sound { get; set; }

    /// <summary>Runs until Esc, the window's close button, the frame limit or the screenshot frame; returns the exit status.</summary>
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
            if (quit || (options.Frames > 0 && frame >= options.Frames)) break;
            if (!options.Uncapped) WaitForNextFrame();
        }
        if (options.ScreenshotPath is not null && frame < options.ScreenshotFrame)
        {
            Console.Error.WriteLine($"peeprush: the window was closed at frame {frame}, before frame {options.ScreenshotFrame}; no screenshot was saved.");
            return 1;
        }
        host.Log.WriteRepeats();
        return 0;
    }

    private void WaitForNextFrame()
    {
        double left = FrameSeconds - Stopwatch.GetElapsedTime(lastFrame).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
    }

    /// <summary>One frame: step the host, draw, save a screenshot if one is due, present. Non-zero when the screenshot failed.</summary>
    public int RunFrame(out bool quit)
    {
        frame++;
        quit = false;
        long start = Stopwatch.GetTimestamp();
        double frameSeconds = Stopwatch.GetElapsedTime(lastFrame, start).TotalSeconds;
        lastFrame = start;
        host.Render.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        float dt = options.FixedFrameSeconds ?? (frame == 1 ? (float)FrameSeconds : MathF.Min((float)frameSeconds, LongestStep));
        host.RunFrame(dt);
        // The window's own keys are read as the game reads its keys, so a quick tap counts here too.
        if (host.Input.GetKeyDown(Key.F3)) overlay = !overlay;
        if (host.Input.GetKeyDown(Key.F12)) pendingScreenshot = true;
        if (host.Input.GetKeyDown(Key.M)) Sound?.ToggleMute();
        Sound?.Update();
        long simulated = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        DrawFrame();
        int status = 0;
        if (options.ScreenshotPath is string path && frame >= options.ScreenshotFrame)
        {
            quit = true;
            if (Screenshot.Save(path, counter) is string why)
            {
                Console.Error.WriteLine($"peeprush: screenshot failed: {why}");
                status = 1;
            }
            else Console.WriteLine($"peeprush: saved {Path.GetFullPath(path)} at frame {frame}");
        }
        if (pendingScreenshot)
        {
            pendingScreenshot = false;
            string name = Screenshot.DefaultName(DateTime.Now);
            Console.WriteLine(Screenshot.Save(name, counter) is string why ? $"peeprush: screenshot failed: {why}" : $"peeprush: saved {Path.GetFullPath(name)}");
        }
        counter.Flush();
        Raylib.EndDrawing();
        stats.Add(frameSeconds, Stopwatch.GetElapsedTime(start, simulated).TotalMilliseconds, Stopwatch.GetElapsedTime(simulated).TotalMilliseconds, host.Timings);
        return status;
    }

    /// <summary>Draws one frame between BeginDrawing and EndDrawing: the scene, the UI, the overlay.</summary>
    public void DrawFrame()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        counter.BeginFrame();
        SceneCollector.Collect(host, list, h);
        scene.Draw(list, w, h);
        ui.Draw(list);
        if (overlay) Overlay.Draw(fonts, stats, list.PeepCount, counter, gestures);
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

    public void Dispose()
    {
        host.Input.Backend = null;
        input.Dispose();
        gestures.Dispose();
        scene.Dispose();
        fonts.Dispose();
        counter.Dispose();
        Raylib.CloseWindow();
    }
}
