using PeepRush.App.Cli;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Tools;

/// <summary>
/// The game's data, read again whenever a file under the asset folder changes: sound data reloads the scene
/// the game is on (on the level it had reached, from the run's seed, so a level edited shows the same track),
/// and faulty data leaves the last good scene as it is and holds the faults until a fixed file comes in.
/// </summary>
internal sealed class LiveAssets : IDisposable
{
    private readonly string root;
    private readonly int seed;
    private readonly AssetWatcher watcher;

    private LiveAssets(string root, int seed)
    {
        this.root = root;
        this.seed = seed;
        watcher = new AssetWatcher(root);
    }

    /// <summary>Watches the asset folder <paramref name="root"/>; each reload starts the random generator from <paramref name="seed"/>.</summary>
    public static LiveAssets Watch(string root, int seed) => new(root, seed);

    /// <summary>The faults of the files as last read, one a line; null while the data is sound.</summary>
    public IReadOnlyList<string>? Faults { get; private set; }

    /// <summary>Reloads when a change has settled; call between frames. True when it read the files.</summary>
    public bool ReloadIfChanged(Host host)
    {
        if (!watcher.TakeChange()) return false;
        Reload(host);
        return true;
    }

    /// <summary>Reads the files; when they are sound, rebuilds the active scene from them, else keeps it and holds the faults.</summary>
    public void Reload(Host host)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        SceneAssets? assets = GameData.Open(root, out List<string> faults);
        if (assets is null)
        {
            Faults = faults;
            Console.Error.WriteLine($"peeprush: --watch: the edited files have {faults.Count} fault{(faults.Count == 1 ? "" : "s")}; the game keeps its last good scene:");
            foreach (string fault in faults) Console.Error.WriteLine(fault);
            return;
        }
        string scene = host.ActiveScene.Name;
        PlaySession.EndScenes(host);
        assets.Install(host);
        if (host.Scenes.IndexOf(scene) < 0) scene = host.Scenes.NameAt(0);
        SharedRandom.Seed(seed);
        host.LoadScene(scene);
        Faults = null;
        Console.WriteLine($"peeprush: --watch: reloaded '{scene}' at frame {host.Time.FrameCount}, in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms.");
    }

    public void Dispose() => watcher.Dispose();
}
