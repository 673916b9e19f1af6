using System.CommandLine;
using System.Globalization;
using Tallowind.Platform;

namespace PeepRush.App.Cli;

/// <summary>
/// <c>--threads N</c>, on every command: how many threads the physics step, the navigation pass and the
/// other systems' own passes run on (default: the machine's cores, at most <see cref="Host.MaxThreads"/>).
/// The game is the same on any number; only its speed changes.
/// </summary>
internal static class ThreadsOption
{
    public static Option<int> Create() => new("--threads")
    {
        Description = $"Threads the systems share their passes among, the frame's included (1 to {Host.MaxThreads}; default: the machine's cores, at most {Host.MaxThreads}: {Host.DefaultThreads} here).",
        HelpName = "N",
        Recursive = true,
        DefaultValueFactory = _ => Host.DefaultThreads,
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= 1 && value <= Host.MaxThreads) return value;
            r.AddError($"--threads must be a whole number from 1 to {Host.MaxThreads}; got '{text}'.");
            return Host.DefaultThreads;
        },
    };
}
