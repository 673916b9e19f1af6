using System.CommandLine;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// <c>peeprush validate [DIR]</c>: checks every scene, template and the project file without starting
/// the game. Prints each fault on a line of its own and exits 1; with none, prints one summary line and exits 0.
/// </summary>
internal static class ValidateCommand
{
    public static Command Build()
    {
        var dir = new Argument<string?>("DIR") { Description = "The asset folder (default: the game's assets).", Arity = ArgumentArity.ZeroOrOne };
        var cmd = new Command("validate", "Check the scene, template and project files and list every fault.");
        cmd.Arguments.Add(dir);
        cmd.SetAction(p => Run(p.GetValue(dir), Console.Out, Console.Error));
        return cmd;
    }

    public static int Run(string? dir, TextWriter output, TextWriter error)
    {
        DiskAssetStore? store = AssetFolder.Find(dir, error);
        if (store is null) return 1;
        SceneAssets assets = SceneAssets.Open(store);
        IReadOnlyList<SceneFileError> faults = assets.CheckAll();
        foreach (SceneFileError fault in faults) output.WriteLine(fault);
        if (faults.Count > 0)
        {
            error.WriteLine($"validate: {faults.Count} fault{(faults.Count == 1 ? "" : "s")} in {store.DisplayPath("").TrimEnd('/')}");
            return 1;
        }
        output.WriteLine($"validate: {assets.FilesRead} files in {store.DisplayPath("").TrimEnd('/')}, {assets.Project.SceneCount} scenes, {assets.TemplateNames().Count} templates, no faults");
        return 0;
    }
}
