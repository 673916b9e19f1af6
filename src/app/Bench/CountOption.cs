using System.CommandLine;
using System.Globalization;
using PeepRush.App.Cli;

namespace PeepRush.App.Bench;

/// <summary>A bench's count option (peeps, bodies, frames): a whole number within bounds, refused in the user's words otherwise.</summary>
internal static class CountOption
{
    public static Option<int> Create(string name, string description, int defaultValue, int min = 1, int max = 1_000_000)
    {
        return new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r =>
            {
                if (OptionValue.Text(r, name) is not string text) return defaultValue;
                if (TryParse(text, min, max, out int value)) return value;
                r.AddError($"{name} must be a whole number from {min} to {max}; got '{text}'.");
                return defaultValue;
            },
        };
    }

    /// <summary>Whether <paramref name="text"/> is a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static bool TryParse(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
