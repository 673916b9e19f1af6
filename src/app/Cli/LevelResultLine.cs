using System.Globalization;

namespace PeepRush.App.Cli;

/// <summary>The line every run prints on standard output for each finished level, for people and scripts alike.</summary>
internal static class LevelResultLine
{
    public static string Format(LevelOutcome outcome) =>
        string.Create(CultureInfo.InvariantCulture, $"level result={(outcome.Won ? "win" : "lose")} level={outcome.Level} peeps={outcome.Peeps} seconds={outcome.Seconds:0.00}");

    public static void Print(LevelOutcome outcome) => Console.WriteLine(Format(outcome));
}
