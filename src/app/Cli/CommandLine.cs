using System.CommandLine;
using System.CommandLine.Parsing;
using PeepRush.App.Balance;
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
        // An option that took the next option's name as its value leaves that option's value over as a stray word:
        // the option without a value is what the user has to mend.
        foreach (ParseError e in parsed.Errors)
            if (e.SymbolResult is OptionResult { Tokens.Count: > 0 } taken && taken.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                return e.Message;
        ParseError first = parsed.Errors[0];
        if (parsed.UnmatchedTokens.Count > 0 && first.Message.Contains($"'{parsed.UnmatchedTokens[0]}'", StringComparison.Ordinal))
            return Unknown(parsed.UnmatchedTokens[0], command);
        if (first.SymbolResult is OptionResult { Tokens.Count: 0 } missing)
            return $"{missing.Option.Name} needs a value.";
        return first.Message;
    }

    /// <summary>A word the command does not know, with the option or subcommand it most likely stands for.</summary>
    private static string Unknown(string token, Command command)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (Symbol s in command.Options.Cast<Symbol>().Concat(command.Subcommands))
        {
            if (s is Option { Hidden: true }) continue;
            int d = Distance(token, s.Name);
            if (d < bestDistance) (best, bestDistance) = (s.Name, d);
        }
        string what = token.StartsWith('-') ? "option" : "command or argument";
        // Within a third of the word: close enough to be a slip of the fingers.
        return best is not null && bestDistance <= Math.Max(1, best.Length / 3)
            ? $"there is no {what} '{token}'; did you mean '{best}'?"
            : $"there is no {what} '{token}'";
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Peep Rush: steer a crowd of peeps along the track, through the gates, to the door.");
        PlayOptions.AddTo(root);
        root.Subcommands.Add(BenchCommand.Build());
        root.Subcommands.Add(ValidateCommand.Build());
        root.Subcommands.Add(SchemaCommand.Build());
        root.Subcommands.Add(BalanceCommand.Build());
        return root;
    }
}
