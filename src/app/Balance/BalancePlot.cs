/*
 * Draws two charts side by side and saves them as one PNG. The left one takes its win rates from
 * the finished per-level rows, while the right one works out its own statistics, tile by tile,
 * from the raw runs of a single level. Runs may cover different numbers of tiles, so a run without
 * a value at a tile is left out of that tile's statistics, and AddLine cuts each line after its
 * last known value.
 */
using ScottPlot;

namespace PeepRush.App.Balance;

/// <summary>
/// <c>balance.png</c>: the win rate of every level played, and for one level the crowd's size as the runner
/// reaches each tile against the track builder's estimate carried into that tile, as min, median and max over the runs.
/// </summary>
internal static class BalancePlot
{
    public static void Save(string path, IReadOnlyList<LevelBalance> levels, IReadOnlyList<RunRecord> trackRuns, int trackLevel)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        DrawWinRates(multiplot.GetPlot(0), levels);
        DrawTrack(multiplot.GetPlot(1), trackRuns, trackLevel);
        multiplot.SavePng(path, 1200, 480);
    }

    private static void DrawWinRates(Plot plot, IReadOnlyList<LevelBalance> levels)
    {
        double[] x = levels.Select(l => (double)l.Level).ToArray();
        double[] y = levels.Select(l => l.WinRate * 100).ToArray();
        var bars = plot.Add.Bars(x, y);
        bars.Color = Colors.SteelBlue;
        foreach (ScottPlot.Bar bar in bars.Bars) bar.Label = $"{bar.Value:0}";
        bars.ValueLabelStyle.FontSize = 11;
        // The rates go up to 100; the extra 5 leaves room for the label above a full bar.
        plot.Axes.SetLimitsY(0, 105);
        plot.Title("Autoplay win rate per level");
        plot.XLabel("level");
        plot.YLabel("win %");
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
    }

    private static void DrawTrack(Plot plot, IReadOnlyList<RunRecord> runs, int level)
    {
        // The longest array of any run sets the tile axis. Max throws on an empty sequence, hence
        // the separate zero for no runs.
        int tiles = runs.Count == 0 ? 0 : runs.Max(r => Math.Max(r.Estimates.Length, r.CrowdAtTile.Length));
        double[] x = Enumerable.Range(0, tiles).Select(i => (double)i).ToArray();
        // For each tile, collects the value from every run, drops the nulls through OfType, sorts
        // the rest and takes quantile q: 0 is the minimum, 0.5 the median, 1 the maximum. If three
        // runs have 12, 30 and 18 at a tile and a fourth stopped earlier, the median is 18. Later
        // tiles therefore describe only the runs that got that far.
        double[] Stat(Func<RunRecord, int, double?> value, double q) => x.Select((_, i) =>
            LevelBalance.Quantile(runs.Select(r => value(r, i)).OfType<double>().Order().ToArray(), q)).ToArray();
        // Past the end of a run's array the answer is null, not 0, which would drag the minimum
        // and median down.
        double? Crowd(RunRecord r, int i) => i < r.CrowdAtTile.Length ? r.CrowdAtTile[i] : null;
        double? Low(RunRecord r, int i) => i < r.Estimates.Length ? r.Estimates[i].min : null;
        double? High(RunRecord r, int i) => i < r.Estimates.Length ? r.Estimates[i].max : null;

        var band = plot.Add.FillY(x, Stat(Low, 0), Stat(High, 1));
        band.FillStyle.Color = Colors.Orange.WithAlpha(0.25);
        band.LineStyle.Width = 0;
        band.LegendText = "estimate (worst to best case, widest over runs)";
        AddLine(plot, x, Stat(Low, 0.5), Colors.DarkOrange, 1.5f, LinePattern.Dashed, "estimate, median worst case");
        AddLine(plot, x, Stat(High, 0.5), Colors.DarkOrange, 1.5f, LinePattern.Dotted, "estimate, median best case");
        AddLine(plot, x, Stat(Crowd, 0), Colors.SteelBlue, 1f, LinePattern.Dashed, "crowd, min");
        AddLine(plot, x, Stat(Crowd, 0.5), Colors.Navy, 2.5f, LinePattern.Solid, "crowd, median");
        AddLine(plot, x, Stat(Crowd, 1), Colors.SteelBlue, 1f, LinePattern.Dotted, "crowd, max");
        plot.Title($"Level {level}: crowd at each tile against the estimate ({runs.Count} runs)");
        plot.XLabel("tile");
        plot.YLabel("peeps");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperLeft);
    }

    private static void AddLine(Plot plot, double[] x, double[] y, Color color, float width, LinePattern pattern, string label)
    {
        // Tiles no run reached have no value: the line stops where the data does.
        int n = Array.FindLastIndex(y, v => !double.IsNaN(v)) + 1;
        // With no number in y, FindLastIndex gives -1 and n is 0, so neither a line nor a legend
        // entry is added. For 10, 14, NaN, n is 2 and the first two points are drawn.
        if (n == 0) return;
        var line = plot.Add.ScatterLine(x[..n], y[..n], color);
        line.LineWidth = width;
        line.LinePattern = pattern;
        line.LegendText = label;
    }
}
