using PeepRush.App.Tools;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Bench;

/// <summary>The game scene of the game's own assets, loaded headless for the benches that play it.</summary>
internal static class GameSceneBench
{
    /// <summary>A host with the game scene loaded (creation pass done, first frame not yet run) on a track of <paramref name="tiles"/> tiles.</summary>
    public static Host Load(int tiles)
    {
        SceneAssets assets = GameData.Open(null, out List<string> faults)
            ?? throw new InvalidOperationException("The game's assets have faults:\n" + string.Join("\n", faults));
        SharedRandom.Seed(1);
        var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        host.LoadScene("Game");
        // A long track, so the run goes on for every measured frame and nobody reaches the door.
        Find<TileSpawner>(host).tileNum = tiles;
        return host;
    }

    public static T Find<T>(Host host) where T : class =>
        host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");
}
