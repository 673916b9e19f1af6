using System.CommandLine;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// <c>peeprush validate [DIR]</c>: checks every scene, template and the project file without starting
/// the game. Prints each fault on a line of its own on standard error, as play does, and exits 1; with none, prints one summary line and exits 0.
/// </summary>
internal static class ValidateCommand
{
    public static Command Build() =>
        AssetFolder.Command("validate", "Check the scene, template and project files and list every fault.", Run);

    public static int Run(DiskAssetStore store, TextWriter output, TextWriter error)
    {
        SceneAssets assets = GameData.Read(store);
        IReadOnlyList<SceneFileError> faults = assets.CheckAll();
        foreach (SceneFileError fault in faults) error.WriteLine(fault);
        if (faults.Count > 0)
        {
            int count = faults.Sum(f => f.Count);
            error.WriteLine($"validate: {count} fault{(count == 1 ? "" : "s")} in {store.DisplayPath("").TrimEnd('/')}");
            return 1;
        }
        output.WriteLine($"validate: {assets.FilesRead} files in {store.DisplayPath("").TrimEnd('/')}, {assets.Project.SceneCount} scenes, {assets.TemplateNames().Count} templates, no faults");
        return 0;
    }
}
