using System.CommandLine;
using PeepRush.App.Cli;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>Finds the asset folder the tools work on: the one given, or the game's own.</summary>
internal static class AssetFolder
{
    public static DiskAssetStore? Find(string? given, TextWriter error)
    {
        if (given is not null)
        {
            if (Directory.Exists(given)) return new DiskAssetStore(given);
            error.WriteLine($"peeprush: expected an asset folder, found no folder '{given}'");
            return null;
        }
        DiskAssetStore? found = DiskAssetStore.FindGameAssets();
        if (found is null) error.WriteLine($"peeprush: expected an assets folder holding {AssetStore.ProjectFileName} here or above, found none (give the folder)");
        return found;
    }

    /// <summary>A tool command that takes the asset folder as an optional DIR argument and runs on it; a DIR that is no folder is a usage error, as --assets is.</summary>
    public static Command Command(string name, string description, Func<DiskAssetStore, TextWriter, TextWriter, int> run)
    {
        var dir = new Argument<string?>("DIR") { Description = "The asset folder (default: the game's assets).", Arity = ArgumentArity.ZeroOrOne };
        var cmd = new Command(name, description);
        cmd.Arguments.Add(dir);
        cmd.SetAction(p =>
        {
            string? given = p.GetValue(dir);
            if (Find(given, Console.Error) is DiskAssetStore store) return run(store, Console.Out, Console.Error);
            return given is null ? 1 : CommandLine.UsageError;
        });
        return cmd;
    }
}
