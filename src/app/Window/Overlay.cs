using System.Numerics;
using Raylib_cs;
using PeepRush.App.Drawing;
using FrameStage = Tallowind.Platform.FrameStage;

namespace PeepRush.App.Window;

/// <summary>
/// The F3 figures: frames per second, milliseconds of simulation and of drawing, the three slowest stages
/// of the simulation, peeps, draw calls, and the last gesture events of the scene, oldest first.
/// </summary>
internal static class Overlay
{
    private const int FigureLines = 5;
    private static readonly string[] Lines = new string[FigureLines + 1 + GestureLog.Capacity];
    private static readonly FrameStage[] Slowest = new FrameStage[3];

    public static void Draw(Fonts fonts, FrameStats stats, int peeps, DrawCounter counter, GestureLog gestures)
    {
        // Formatting a few short strings per frame only while the overlay is shown.
        stats.Largest(Slowest);
        Lines[0] = $"{stats.FramesPerSecond:0} fps";
        Lines[1] = $"frame {stats.SimulationMs + stats.DrawingMs:0.0} ms (sim {stats.SimulationMs:0.0}, draw {stats.DrawingMs:0.0})";
        Lines[2] = $"slowest: {Stage(stats, Slowest[0])}, {Stage(stats, Slowest[1])}, {Stage(stats, Slowest[2])} ms";
        Lines[3] = $"peeps {peeps}";
        Lines[4] = $"draw calls {counter.DrawCalls}, triangles {counter.Triangles}";
        int n = FigureLines;
        Lines[n++] = gestures.Count > 0 ? "gestures:" : "gestures: none yet";
        for (int i = 0; i < gestures.Count; i++) Lines[n++] = "  " + gestures.Describe(i);
        const float size = 18, pad = 8, line = 22;
        float width = 0;
        for (int i = 0; i < n; i++) width = MathF.Max(width, Raylib.MeasureTextEx(fonts.Ui, Lines[i], size, fonts.Spacing(size)).X);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, width + 2 * pad, n * line + 2 * pad - 4), 0.15f, 8, new Color(0, 0, 0, 170));
        for (int i = 0; i < n; i++)
            Raylib.DrawTextEx(fonts.Ui, Lines[i], new Vector2(8 + pad, 8 + pad + i * line), size, fonts.Spacing(size), new Color(235, 255, 235, 255));
    }

    private static string Stage(FrameStats stats, FrameStage stage) => $"{stage} {stats.StageMs(stage):0.00}";
}
