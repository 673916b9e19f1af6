using System.CommandLine.Parsing;

namespace PeepRush.App.Cli;

/// <summary>The text typed as an option's value, read the same way by every option that parses its own.</summary>
internal static class OptionValue
{
    /// <summary>
    /// The value after <paramref name="option"/>, or null with the error added when there is none: an option name
    /// in its place means the value was left out, and is said so rather than parsed as the value.
    /// </summary>
    public static string? Text(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{option} needs a value.");
            return null;
        }
        string text = r.Tokens[0].Value;
        if (text.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{option} needs a value; found the option '{text}' in its place.");
            return null;
        }
        return text;
    }
}
