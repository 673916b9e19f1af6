using System.CommandLine;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// <c>peeprush schema [DIR]</c>: writes the JSON Schemas of the scene, template and project files into
/// the asset folder's <c>schema</c> folder, which the files name in their "$schema" key. The layers and tags
/// come from the project file, so a faulty one writes nothing; each schema replaces the old one whole or not at all.
/// </summary>
internal static class SchemaCommand
{
    public const string Folder = "schema";

    public static Command Build() =>
        AssetFolder.Command("schema", "Write the JSON Schemas of every component class and field kind, for editors.", Run);

    public static int Run(DiskAssetStore store, TextWriter output, TextWriter error)
    {
        SceneAssets assets = GameData.Read(store);
        if (assets.ProjectErrors.Count > 0)
        {
            foreach (SceneFileError fault in assets.ProjectErrors) error.WriteLine(fault);
            error.WriteLine($"schema: wrote nothing; the schemas take their layers and tags from {store.DisplayPath(AssetStore.ProjectFileName)}, which has faults");
            return 1;
        }
        var writer = new SchemaWriter(assets.Catalog, assets.Project, assets.TemplateNames());
        string folder = Path.Combine(store.Root, Folder);
        string current = store.DisplayPath(Folder);
        try
        {
            Directory.CreateDirectory(folder);
            foreach ((string file, string text) in writer.WriteAll())
            {
                current = store.DisplayPath(Folder + "/" + file);
                WriteWhole(Path.Combine(folder, file), text);
                output.WriteLine("schema: wrote " + current);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"schema: cannot write {current}: {e.Message}");
            return 1;
        }
        return 0;
    }

    // A full disk or a cut-off run leaves the old file, never half a new one.
    private static void WriteWhole(string path, string text)
    {
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
