using System.CommandLine;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// <c>peeprush schema [DIR]</c>: writes the JSON Schemas of the scene, template and project files into
/// the asset folder's <c>schema</c> folder, which the files name in their "$schema" key.
/// </summary>
internal static class SchemaCommand
{
    public const string Folder = "schema";

    public static Command Build() =>
        AssetFolder.Command("schema", "Write the JSON Schemas of every component class and field kind, for editors.", Run);

    public static int Run(DiskAssetStore store, TextWriter output, TextWriter error)
    {
        SceneAssets assets = SceneAssets.Open(store, GameComponents.Catalog);
        var writer = new SchemaWriter(assets.Catalog, assets.Project, assets.TemplateNames());
        string folder = Path.Combine(store.Root, Folder);
        Directory.CreateDirectory(folder);
        foreach ((string file, string text) in writer.WriteAll())
        {
            File.WriteAllText(Path.Combine(folder, file), text);
            output.WriteLine("schema: wrote " + store.DisplayPath(Folder + "/" + file));
        }
        return 0;
    }
}
