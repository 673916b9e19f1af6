namespace PeepRush.App.Tests;

/// <summary>Runs app code in this process with standard output and error caught. Tests using it share <see cref="ConsoleCollection"/>.</summary>
internal static class ConsoleCapture
{
    public static (int Status, string Output, string Error) Run(Func<int> run)
    {
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (run(), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}
