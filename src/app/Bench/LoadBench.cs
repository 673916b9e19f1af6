using System.CommandLine;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench load</c>: loading a scene of the game's assets from disk with all its templates: reading,
/// parsing, checking and building, into a fresh host each time. Prints the files read, the objects
/// built, and the median time of a load.
/// </summary>
internal static class LoadBench
{
    public static Command Command()
    {
        var scene = new Option<string>("--scene") { Description = "The scene to load.", DefaultValueFactory = _ => "Game" };
        var cmd = new Command("load", "Time to read, check and build a scene with all its templates.");
        cmd.Options.Add(scene);
        cmd.SetAction(p =>
        {
            DiskAssetStore? store = DiskAssetStore.FindGameAssets();
            if (store is null)
            {
                Console.Error.WriteLine("bench load: no assets folder was found");
                return 1;
            }
            string name = p.GetValue(scene)!;
            SceneAssets assets = SceneAssets.Open(store, GameComponents.Catalog);
            if (Array.IndexOf(assets.Project.SceneNames, name) < 0)
            {
                Console.Error.WriteLine($"bench load: --scene: there is no scene named '{name}' (the scenes are: {string.Join(", ", assets.Project.SceneNames)}).");
                return Cli.CommandLine.UsageError;
            }
            Console.WriteLine(Run(store, name));
            return 0;
        });
        return cmd;
    }

    public static string Run(AssetStore store, string sceneName)
    {
        int files = 0, objects = 0;
        double ms = Measure.MedianMicroseconds(() => (files, objects) = LoadOnce(store, sceneName), warmup: 5, samples: 41) / 1000.0;
        return $"bench load scene={sceneName} files={files} objects={objects} ms={Measure.F(ms)}";
    }

    private static (int Files, int Objects) LoadOnce(AssetStore store, string sceneName)
    {
        SceneAssets assets = SceneAssets.Open(store, GameComponents.Catalog);
        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        Scene scene = host.LoadScene(sceneName).Scene!;
        return (assets.FilesRead, scene.AllObjects().Count);
    }
}
