/*
 * Passes the process arguments to CommandLine.Run, whose result becomes the exit code.
 */
using PeepRush.App.Cli;

namespace PeepRush.App;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args);
}
