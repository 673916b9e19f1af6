using System.Numerics;
using Raylib_cs;
using PeepRush.App.Drawing;

namespace PeepRush.App.Window;

/// <summary>
/// Draws a list of faults in the game's data on a plain screen: a heading, a summary, and as many whole
/// faults (each <c>FILE:LINE:COLUMN: …</c>, broken at spaces) as the screen holds.
/// </summary>
internal sealed class FaultPanel
{
    private const float Margin = 24;

    private static readonly Color Background = new(24, 27, 34, 255);
    private static readonly Color Heading = new(255, 128, 112, 255);
    private static readonly Color Body = new(232, 232, 236, 255);
    private static readonly Color Dim = new(160, 164, 176, 255);

    private readonly Fonts fonts;
    private IReadOnlyList<string>? laidOutFaults;
    private string laidOutSummary = "";
    private List<string> summaryLines = [];
    private List<string> lines = [];
    private int laidOutWidth = -1;

    public FaultPanel(Fonts fonts) => this.fonts = fonts;

    public void Draw(IReadOnlyList<string> faults, string heading, string summary, int w, int h)
    {
        float size = Math.Clamp(w / 32f, 13f, 20f), lineHeight = size * 1.3f;
        if (w != laidOutWidth || !ReferenceEquals(faults, laidOutFaults) || summary != laidOutSummary)
        {
            laidOutWidth = w;
            laidOutFaults = faults;
            laidOutSummary = summary;
            Func<string, float> measure = s => Raylib.MeasureTextEx(fonts.Ui, s, size, fonts.Spacing(size)).X;
            summaryLines = Layout([summary], measure, w - 2 * Margin);
            lines = Layout(faults, measure, w - 2 * Margin);
        }
        Raylib.ClearBackground(Background);
        float y = Margin;
        Text(heading, size * 1.6f, Heading, ref y);
        foreach (string line in summaryLines) Text(line, size, Dim, ref y);
        y += lineHeight * 0.5f;
        int room = Math.Max(0, (int)((h - Margin - y) / lineHeight));
        int shown = lines.Count <= room ? lines.Count : Math.Max(0, room - 1);
        // Show whole faults only: a follow-on line is indented.
        while (shown > 0 && shown < lines.Count && lines[shown].StartsWith(' ')) shown--;
        for (int i = 0; i < shown; i++) Text(lines[i], size, Body, ref y);
        if (shown < lines.Count) Text("... and more: see standard error", size, Dim, ref y);
    }

    private void Text(string text, float size, Color color, ref float y)
    {
        Raylib.DrawTextEx(fonts.Ui, text, new Vector2(Margin, y), size, fonts.Spacing(size), color);
        y += size * 1.3f;
    }

    /// <summary>
    /// The faults as screen lines at most <paramref name="width"/> wide: each fault starts a line and breaks
    /// at spaces onto lines indented by two spaces; a word wider than a line (a long path) is cut.
    /// </summary>
    public static List<string> Layout(IReadOnlyList<string> faults, Func<string, float> measure, float width)
    {
        const string indent = "  ";
        var lines = new List<string>();
        foreach (string fault in faults)
        {
            string line = "";
            bool hasWords = false;
            foreach (string word in fault.Split(' '))
            {
                string candidate = hasWords ? line + " " + word : line + word;
                if (measure(candidate) > width && hasWords)
                {
                    lines.Add(line);
                    line = indent;
                    candidate = indent + word;
                }
                // A word wider than a whole line: cut it where it stops fitting (always after at least one character).
                while (measure(candidate) > width && candidate.Length > line.Length + 1)
                {
                    int cut = candidate.Length - 1;
                    while (cut > line.Length + 1 && measure(candidate[..cut]) > width) cut--;
                    lines.Add(candidate[..cut]);
                    line = indent;
                    candidate = indent + candidate[cut..];
                }
                line = candidate;
                hasWords = true;
            }
            lines.Add(line);
        }
        return lines;
    }
}
