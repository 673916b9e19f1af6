/*
 * Splits the option's text at the commas and has CountOption.TryParse check each piece against the
 * same bounds, so a single bad piece refuses the whole list.
 */
using System.CommandLine;
using PeepRush.App.Cli;

namespace PeepRush.App.Bench;

/// <summary>A bench's option of one or more counts separated by commas (<c>--peeps 1000,5000</c>): each a whole number within bounds.</summary>
internal static class CountListOption
{
    public static Option<int[]> Create(string name, string description, int defaultValue, int min = 1, int max = 1_000_000)
    {
        return new Option<int[]>(name)
        {
            Description = description,
            HelpName = "N[,N...]",
            DefaultValueFactory = _ => [defaultValue],
            CustomParser = r =>
            {
                if (OptionValue.Text(r, name) is not string text) return [defaultValue];
                string[] parts = text.Split(',');
                var values = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    // An empty piece, as in 1000,,5000 or after a trailing comma, fails here, and
                    // so does a space beside a number, because the parse allows nothing but a
                    // leading sign.
                    if (CountOption.TryParse(parts[i], min, max, out values[i])) continue;
                    r.AddError($"{name} must be one or more whole numbers from {min} to {max}, separated by commas; got '{text}'.");
                    return [defaultValue];
                }
                return values;
            },
        };
    }
}
