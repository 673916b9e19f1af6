using PeepRush.App.Tools;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Bench;

/// <summary>The game scene of the game's own assets, loaded headless for the benches that play it.</summary>
internal static class GameSceneBench
{
    /// <summary>A host with the game scene loaded (creation pass done, first frame not yet run) on a first level of <paramref name="tiles"/> tiles, turns and straights.</summary>
    public static Host Load(int tiles)
    {
        SceneAssets assets = GameData.Open(null, out List<string> faults)
            ?? throw new InvalidOperationException("The game's assets have faults:\n" + string.Join("\n", faults));
        SharedRandom.Seed(1);
        var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        LevelStarter.ForgetReachedLevel();
        host.LoadScene("Game");
        // The first level on a long track of turns and straights only: the run goes on for every measured frame,
        // nobody reaches the door and no gate or obstacle changes the crowd being timed.
        TileRandomSpawner track = Find<LevelManager>(host).levelPrefabs[0].GetComponent<TileRandomSpawner>()!;
        track.tileNum = tiles;
        track.tileTypes = Array.FindAll(track.tileTypes, type => type.name == "Turns");
        return host;
    }

    public static T Find<T>(Host host) where T : class =>
        host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");
}
