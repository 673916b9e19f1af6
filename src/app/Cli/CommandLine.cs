using System.CommandLine;
using PeepRush.App.Bench;
using PeepRush.App.Tools;

namespace PeepRush.App.Cli;

/// <summary>The command line: playing (the root command) and the tool subcommands.</summary>
internal static class CommandLine
{
    public const int Failed = 1;
    public const int UsageError = 2;

    public static int Run(string[] args)
    {
        Option<int> threads = ThreadsOption.Create();
        RootCommand root = BuildRoot();
        root.Options.Add(threads);
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"peeprush: {Describe(parsed)} (see --help)");
            return UsageError;
        }
        Tallowind.Platform.Host.DefaultThreads = parsed.GetValue(threads);
        try
        {
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            // Every fault of the input has a message of its own; one that gets here is still said in one line, not as a stack trace.
            Console.Error.WriteLine($"peeprush: the run stopped on a fault: {e.Message} ({e.GetType().Name})");
            return Failed;
        }
    }

    /// <summary>The one error to show, in the user's words: a command that needs a subcommand names the ones it has.</summary>
    private static string Describe(ParseResult parsed)
    {
        Command command = parsed.CommandResult.Command;
        if (command.Subcommands.Count > 0 && command != parsed.RootCommandResult.Command)
        {
            string names = string.Join(", ", command.Subcommands.Select(c => c.Name));
            return parsed.UnmatchedTokens.Count > 0
                ? $"{command.Name}: there is no '{parsed.UnmatchedTokens[0]}'; expected one of {names}"
                : $"{command.Name} needs one of {names}";
        }
        return parsed.Errors[0].Message;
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
