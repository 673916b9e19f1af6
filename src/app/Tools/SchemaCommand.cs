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

    public static Command Build()
    {
        var dir = new Argument<string?>("DIR") { Description = "The asset folder (default: the game's assets).", Arity = ArgumentArity.ZeroOrOne };
        var cmd = new Command("schema", "Write the JSON Schemas of every component class and field kind, for editors.");
        cmd.Arguments.Add(dir);
        cmd.SetAction(p => Run(p.GetValue(dir), Console.Out, Console.Error));
        return cmd;
    }

    public static int Run(string? dir, TextWriter output, TextWriter error)
    {
        DiskAssetStore? store = AssetFolder.Find(dir, error);
        if (store is null) return 1;
        SceneAssets assets = SceneAssets.Open(store);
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
