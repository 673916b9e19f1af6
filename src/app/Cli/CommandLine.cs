using System.CommandLine;
using PeepRush.App.Bench;
using PeepRush.App.Tools;

namespace PeepRush.App.Cli;

/// <summary>The command line: playing (the root command) and the tool subcommands.</summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    public static int Run(string[] args)
    {
        RootCommand root = BuildRoot();
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"peeprush: {parsed.Errors[0].Message} (see --help)");
            return UsageError;
        }
        return parsed.Invoke();
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Peep Rush: steer a crowd of peeps along the track, through the gates, to the door.");
        PlayOptions.AddTo(root);
        root.Subcommands.Add(BenchCommand.Build());
        root.Subcommands.Add(ValidateCommand.Build());
        root.Subcommands.Add(SchemaCommand.Build());
        return root;
    }
}
