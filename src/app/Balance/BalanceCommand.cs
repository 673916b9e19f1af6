/*
 * Turns the `balance` command line into a plan, has it played and writes the results. Build
 * declares the options, whose custom parsers record an error on the parse result instead of
 * throwing, and a validator then checks the options against each other. When all of that passes,
 * the action packs the values into a BalancePlan and hands it to Run. Run makes the output folder,
 * plays the plan through BalanceLab, reduces the records to one row per level, and passes rows and
 * records to BalanceReport and BalancePlot. Nothing is kept between calls, and Run's return value
 * is the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using PeepRush.App.Cli;

namespace PeepRush.App.Balance;

/// <summary>
/// <c>peeprush balance [--levels 1-10] [--runs N] [--out DIR] [--skill S] [--vary-tracks]</c>: plays each level
/// N times headless with the built-in player, each run a player of its own, on all cores; prints a table per
/// level and writes <c>DIR/balance.csv</c> and <c>DIR/balance.png</c>.
/// </summary>
internal static class BalanceCommand
{
    /// <summary>
    /// Levels are numbered from 1, so this count is also the highest level that --levels and
    /// --track-level accept.
    /// </summary>
    public const int LevelCount = 10;

    public static Command Build()
    {
        var levels = new Option<(int First, int Last)>("--levels")
        {
            Description = $"The levels to play: N or A-B, from 1 to {LevelCount} (default: 1-{LevelCount}).",
            HelpName = "A-B",
            DefaultValueFactory = _ => (1, LevelCount),
            CustomParser = ParseLevels,
        };
        var runs = new Option<int>("--runs") { Description = "Runs of each level (default: 100).", HelpName = "N", DefaultValueFactory = _ => 100, CustomParser = r => Whole(r, "--runs", 1, 100_000) };
        var output = new Option<string>("--out") { Description = "The folder balance.csv and balance.png are written to (default: the current folder; made if missing).", HelpName = "DIR", DefaultValueFactory = _ => "." };
        var skill = new Option<float>("--skill")
        {
            Description = "How far the players' reaction and aim spread: 1 a typical player (the default), 0 a perfect one, 2 twice as loose.",
            HelpName = "S",
            DefaultValueFactory = _ => 1f,
            CustomParser = ParseSkill,
        };
        var vary = new Option<bool>("--vary-tracks") { Description = "Give every run a track of its own instead of the level's fixed one." };
        // Nullable, so that leaving the option out stays distinct from any seed: null reaches the
        // plan as no override, and the validator below tests for it.
        var trackSeed = new Option<int?>("--track-seed") { Description = "Play every level on the track of this seed instead of its own (1 or more), to try a track for a level.", HelpName = "N", CustomParser = r => Whole(r, "--track-seed", 1, int.MaxValue) };
        var trackLevel = new Option<int?>("--track-level") { Description = "The level whose crowd along the track balance.png shows (default: the last one played).", HelpName = "N", CustomParser = r => Whole(r, "--track-level", 1, LevelCount) };

        var command = new Command("balance", "Play levels many times with the built-in player and report how they balance.")
        {
            levels, runs, output, skill, vary, trackSeed, trackLevel,
        };
        // These checks need two options at once, so no single option's parser can make them. With
        // --levels 3-5, for example, --track-level 7 is refused because 7 is past 5.
        command.Validators.Add(r =>
        {
            (int first, int last) = r.GetValue(levels);
            if (r.GetValue(trackLevel) is int t && (t < first || t > last)) r.AddError($"--track-level {t} is not among the levels played ({first}-{last}).");
            else if (r.GetValue(vary) && r.GetValue(trackSeed) is not null) r.AddError("--vary-tracks gives every run its own track; it cannot be used with --track-seed.");
        });
        command.SetAction(parsed =>
        {
            (int first, int last) = parsed.GetValue(levels);
            var plan = new BalancePlan(first, last, parsed.GetValue(runs), parsed.GetValue(skill), parsed.GetValue(vary), Environment.ProcessorCount, parsed.GetValue(trackSeed));
            // Without --track-level the last level played is plotted, which is in the played range
            // by construction.
            return Run(plan, parsed.GetValue(output)!, parsed.GetValue(trackLevel) ?? last);
        });
        return command;
    }

    private static int Run(BalancePlan plan, string folder, int trackLevel)
    {
        // Comes before the playing, so a folder that cannot be made ends the command before any
        // run has been spent. A folder that already exists is accepted.
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"peeprush: balance --out: cannot make the folder '{folder}' ({e.Message}).");
            return CommandLine.UsageError;
        }
        var clock = Stopwatch.StartNew();
        // Blocks until the worker threads have ended and throws if a run failed, so the code below
        // sees a filled array. The clock is read straight after, which keeps the reporting out of
        // the time shown.
        RunRecord[] records = BalanceLab.Play(plan);
        double seconds = clock.Elapsed.TotalSeconds;
        // Grouped by level and sorted by it, so the rows rise by level: levels 2-3 at 100 runs
        // each turn 200 records into two rows.
        LevelBalance[] table = records.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelBalance.Of(g.Key, g.ToList())).ToArray();
        BalanceReport.Print(table, plan);
        BalanceReport.PrintPanelSplits(records);
        BalanceReport.PrintScreen(records);
        string csv = Path.Combine(folder, "balance.csv"), png = Path.Combine(folder, "balance.png");
        File.WriteAllText(csv, BalanceReport.Csv(table));
        BalancePlot.Save(png, table, records.Where(r => r.Level == trackLevel).ToList(), trackLevel);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peeprush: {records.Length} runs on {plan.Threads} threads in {seconds:0.0} s; wrote {csv} and {png}."));
        return 0;
    }

    /// <summary>
    /// A lone "4" splits into one part, which is then both first and last and gives (4, 4); "2-5"
    /// gives (2, 5). "-3" splits into an empty part and "3", and fails on the empty one. The range
    /// returned after an error only satisfies the return type.
    /// </summary>
    private static (int, int) ParseLevels(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string[] ends = text.Split('-');
        if (ends.Length is 1 or 2
            && int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            && int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            && first >= 1 && last <= LevelCount && first <= last)
            return (first, last);
        r.AddError($"--levels must be a level N or a range A-B of levels from 1 to {LevelCount}, A no more than B; got '{text}'.");
        return (1, LevelCount);
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so signs, spaces and separators are refused, and a
    /// number too large for an int fails to parse and gets the same error.
    /// </summary>
    private static int Whole(ArgumentResult r, string option, int min, int max)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max) return value;
        r.AddError($"{option} must be a whole number from {min} to {max}; got '{text}'.");
        return min;
    }

    private static float ParseSkill(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "NaN" can parse as a float, but it fails both comparisons and so is refused like any
        // number out of range.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0 && v <= 10) return v;
        r.AddError($"--skill must be a number from 0 to 10 (1 is a typical player); got '{text}'.");
        return 1f;
    }
}
