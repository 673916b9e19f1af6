/*
 * Draws the help panel in one pass over two fixed tables of key names and descriptions. Draw first
 * measures both tables through Widen to get shared column widths, then derives one scale, the
 * panel's rectangle and its centred position. Only then does it draw, with a running y that Rows
 * moves down the panel. Nothing is kept between calls, so each call lays the panel out afresh.
 */
using System.Numerics;
using Raylib_cs;
using PeepRush.App.Drawing;

namespace PeepRush.App.Window;

/// <summary>The F1 help: every key of the game and of the window, and the test keys with whether they are on.</summary>
internal static class HelpOverlay
{
    /// <summary>
    /// Row count and text widths feed the layout in Draw, so a row added here enlarges the panel
    /// without other changes.
    /// </summary>
    public static readonly (string Keys, string What)[] PlayKeys =
    [
        ("Enter, Space", "the panel's button (Play, Next, Retry, Resume)"),
        ("Arrows, A, D", "steer left and right"),
        ("M", "sound off and on"),
        ("F1", "this help"),
        ("F3", "frame figures (a setting, kept)"),
        ("F12", "screenshot to the working folder"),
        ("P, Esc", "pause and resume a level"),
        ("Esc", "quit, on the start screen"),
    ];

    public static readonly (string Keys, string What)[] TestKeys =
    [
        ("W", "win the level"),
        ("G", "lose the level"),
        ("Space", "add 20 peeps (during a run)"),
    ];

    private const string Title = "Keys";
    private const string TestKeysOn = "Test keys (on)";
    private const string TestKeysOff = "Test keys (off: --debug-keys)";
    private const float LargestSize = 22f;

    public static void Draw(Fonts fonts, bool testKeysOn, int screenWidth, int screenHeight)
    {
        // Laid out at the largest size, then shrunk to fit a narrow window.
        float size = LargestSize;
        float keysWidth = 0, whatWidth = 0;
        foreach ((string keys, string what) in PlayKeys) Widen(fonts, size, keys, what, ref keysWidth, ref whatWidth);
        foreach ((string keys, string what) in TestKeys) Widen(fonts, size, keys, what, ref keysWidth, ref whatWidth);
        // The longer "off" heading is measured whichever one is shown, so the panel keeps its
        // width when test keys are switched.
        float natural = MathF.Max(keysWidth + size + whatWidth, Measure(fonts, TestKeysOff, size)) + 2 * size;
        // Leaves 8 pixels on each side and never enlarges: a natural width of 800 in a 416 pixel
        // window gives 400 / 800 = 0.5, so size 11.
        float scale = MathF.Min(1f, (screenWidth - 16f) / natural);
        size *= scale;
        keysWidth *= scale;
        float line = size * 1.35f, pad = size, gap = size;
        float width = natural * scale;
        // The 3 extra lines are the title's 1.5, the 0.5 gap and the test heading's 1; change them
        // together with the y steps below.
        float height = (PlayKeys.Length + TestKeys.Length + 3) * line + 2 * pad;
        var at = new Vector2(MathF.Max(0, (screenWidth - width) / 2), MathF.Max(0, (screenHeight - height) / 2));
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, width, height), 0.06f, 8, new Color(10, 20, 40, 225));

        float y = at.Y + pad;
        Text(fonts, Title, at.X + pad, y, size * 1.2f, new Color(242, 170, 76, 255));
        y += line * 1.5f;
        y = Rows(fonts, PlayKeys, at.X + pad, at.X + pad + keysWidth + gap, y, size, line, Color.White);
        y += line * 0.5f;
        Text(fonts, testKeysOn ? TestKeysOn : TestKeysOff, at.X + pad, y, size, new Color(242, 170, 76, 255));
        y += line;
        Rows(fonts, TestKeys, at.X + pad, at.X + pad + keysWidth + gap, y, size, line, testKeysOn ? Color.White : new Color(160, 170, 185, 255));
    }

    private static float Rows(Fonts fonts, (string Keys, string What)[] rows, float keysX, float whatX, float y, float size, float line, Color color)
    {
        foreach ((string keys, string what) in rows)
        {
            Text(fonts, keys, keysX, y, size, new Color(140, 220, 255, 255));
            Text(fonts, what, whatX, y, size, color);
            y += line;
        }
        // The y just below the last row, from which Draw places the test heading.
        return y;
    }

    private static void Widen(Fonts fonts, float size, string keys, string what, ref float keysWidth, ref float whatWidth)
    {
        // Widths only grow, so calls over both tables leave the widest text of each column.
        keysWidth = MathF.Max(keysWidth, Measure(fonts, keys, size));
        whatWidth = MathF.Max(whatWidth, Measure(fonts, what, size));
    }

    private static float Measure(Fonts fonts, string text, float size) => Raylib.MeasureTextEx(fonts.Ui, text, size, fonts.Spacing(size)).X;

    private static void Text(Fonts fonts, string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(fonts.Ui, text, new Vector2(x, y), size, fonts.Spacing(size), color);
}
