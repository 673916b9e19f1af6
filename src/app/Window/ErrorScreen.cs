using Raylib_cs;
using PeepRush.App.Drawing;

namespace PeepRush.App.Window;

/// <summary>
/// The window a run opens instead of the game when the game's data has faults: a plain screen listing
/// them (see <see cref="FaultPanel"/>), until Esc or the window's close button (or the frame limit, or the
/// screenshot frame).
/// </summary>
internal sealed class ErrorScreen : IDisposable
{
    private readonly IReadOnlyList<string> faults;
    private readonly WindowOptions options;
    private readonly Fonts fonts;
    private readonly DrawCounter counter;
    private readonly FaultPanel panel;
    private readonly string summary;

    private ErrorScreen(IReadOnlyList<string> faults, WindowOptions options)
    {
        this.faults = faults;
        summary = $"{faults.Count} fault{(faults.Count == 1 ? "" : "s")} in the game's data, also on standard error. Esc quits.";
        this.options = options;
        NativeWindow.Open(options);
        Raylib.SetTargetFPS(30);
        counter = new DrawCounter();
        fonts = new Fonts(FontFinder.BoldSans());
        panel = new FaultPanel(fonts);
    }

    /// <summary>Shows <paramref name="faults"/> in a window until it is closed; the caller has checked the display.</summary>
    public static void Show(IReadOnlyList<string> faults, WindowOptions options)
    {
        using var screen = new ErrorScreen(faults, options);
        screen.Run();
    }

    private void Run()
    {
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            panel.Draw(faults, "Peep Rush cannot start", summary, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.ScreenshotPath is string path && frame >= options.ScreenshotFrame)
            {
                string? why = Screenshot.Save(path, counter);
                Raylib.EndDrawing();
                if (why is null) Console.WriteLine($"peeprush: saved {Path.GetFullPath(path)} at frame {frame}");
                else Console.Error.WriteLine($"peeprush: screenshot failed: {why}");
                return;
            }
            counter.Flush();
            Raylib.EndDrawing();
            if (options.Frames > 0 && frame >= options.Frames) return;
        }
    }

    public void Dispose()
    {
        counter.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
