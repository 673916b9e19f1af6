using System.Globalization;
using System.Text;
using Spectre.Console;

namespace PeepRush.App.Balance;

/// <summary>The lab's table, in the terminal and as <c>balance.csv</c>.</summary>
internal static class BalanceReport
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static void Print(IReadOnlyList<LevelBalance> levels, BalancePlan plan)
    {
        var table = new Table { Border = TableBorder.Ascii };
        table.AddColumns("level", "runs", "win %", "door peeps", "25-75 %", "median s", "used up %", "push %", "weights %", "fall %");
        foreach (LevelBalance l in levels)
        {
            table.AddRow(
                l.Level.ToString(Invariant), l.Runs.ToString(Invariant), Percent(l.WinRate),
                double.IsNaN(l.MedianPeeps) ? "-" : l.MedianPeeps.ToString("0", Invariant),
                double.IsNaN(l.MedianPeeps) ? "-" : string.Create(Invariant, $"{l.LowPeeps:0}-{l.HighPeeps:0}"),
                l.MedianSeconds.ToString("0.0", Invariant),
                Percent(l.ShareOfLosses(l.CrowdUsedUp)), Percent(l.ShareOfLosses(l.PushFailed)),
                Percent(l.ShareOfLosses(l.Weights)), Percent(l.ShareOfLosses(l.Falls)));
        }
        table.Caption = new TableTitle(string.Create(Invariant,
            $"skill spread {plan.Skill:0.##}, {(plan.VaryTracks ? "a new track every run" : "each level's own track")}; loss shares are of the level's losses"));
        // Piped to a file, the table keeps its columns whole rather than the 80 a terminal-less console assumes.
        if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 120);
        AnsiConsole.Write(table);
        int unfinished = levels.Sum(l => l.Unfinished);
        if (unfinished > 0) AnsiConsole.MarkupLine($"[yellow]{unfinished} run(s) had not ended after {BalanceRun.MaxSeconds:0} s and count as lost.[/]");
    }

    /// <summary>
    /// How often a crowd that ran into a row of damage panels ran into two or more of them: of all the rows, and of
    /// the rows it came to aimed at one panel alone.
    /// </summary>
    public static void PrintPanelSplits(IReadOnlyList<RunRecord> runs)
    {
        int rows = runs.Sum(r => r.Panels.Rows), split = runs.Sum(r => r.Panels.Split);
        int aimed = runs.Sum(r => r.Panels.Aimed), aimedSplit = runs.Sum(r => r.Panels.AimedSplit);
        if (rows == 0) return;
        Console.WriteLine(string.Create(Invariant, $"panels: the crowd ran into {rows} rows of damage panels and was split across two panels in {split} ({100.0 * split / rows:0.0} %)."));
        if (aimed == 0) return;
        Console.WriteLine(string.Create(Invariant,
            $"panels: aimed at one panel ({aimed} rows, its middle {PanelWatch.AimMargin:0.0} m or more inside the panel as it reached the row), it broke into two in {aimedSplit} ({100.0 * aimedSplit / aimed:0.0} %)."));
    }

    /// <summary>How often a gate or panel the crowd reaches within the next seconds was covered on screen, and by what; how often the crowd stood outside the middle third.</summary>
    public static void PrintScreen(IReadOnlyList<RunRecord> runs)
    {
        int looks = runs.Sum(r => r.Screen.Looks), covered = runs.Sum(r => r.Screen.Covered);
        int across = runs.Sum(r => r.Screen.CrowdOutsideAcross), upDown = runs.Sum(r => r.Screen.CrowdOutsideUpDown);
        if (looks == 0) return;
        var by = new Dictionary<string, int>();
        foreach (RunRecord r in runs)
            foreach ((string name, int n) in r.Screen.CoveredBy) by[name] = by.GetValueOrDefault(name) + n;
        string what = by.Count == 0 ? "" : ": " + string.Join(", ", by.OrderByDescending(p => p.Value).Select(p => string.Create(Invariant, $"{p.Key} {p.Value}")));
        Console.WriteLine(string.Create(Invariant,
            $"screen: of {looks} looks, a gate or panel the crowd reaches within {ScreenCover.AheadSeconds:0} s was covered ({ScreenCover.CoveredShare * 100:0} % or more of it) in {covered} ({100.0 * covered / looks:0.0} %){what}."));
        Console.WriteLine(string.Create(Invariant,
            $"screen: the crowd's middle stood outside the middle third of the screen across in {across} ({100.0 * across / looks:0.0} %), up or down in {upDown} ({100.0 * upDown / looks:0.0} %)."));
    }

    private static string Percent(double share) => (share * 100).ToString("0", Invariant);

    /// <summary>One line a level, with a header; numbers in invariant form, shares from 0 to 1.</summary>
    public static string Csv(IReadOnlyList<LevelBalance> levels)
    {
        var csv = new StringBuilder("level,runs,wins,win_rate,median_peeps,peeps_p25,peeps_p75,median_seconds,loss_crowd_used_up,loss_push_failed,loss_weights,loss_fall,unfinished\n");
        foreach (LevelBalance l in levels)
        {
            csv.Append(string.Create(Invariant,
                $"{l.Level},{l.Runs},{l.Wins},{l.WinRate:0.####},{Num(l.MedianPeeps)},{Num(l.LowPeeps)},{Num(l.HighPeeps)},{l.MedianSeconds:0.##},"));
            csv.Append(string.Create(Invariant, $"{l.CrowdUsedUp},{l.PushFailed},{l.Weights},{l.Falls},{l.Unfinished}\n"));
        }
        return csv.ToString();
    }

    private static string Num(double v) => double.IsNaN(v) ? "" : v.ToString("0.##", Invariant);
}
