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

    /// <summary>
    /// Leaves the track's obstacles in place, drawn and acting, but makes them keep the crowd's size, so that a
    /// bench of N peeps times N peeps all along: gates add none, panels count down and break without taking
    /// any, blocks need none, weights fall on nobody. Call once the track is built (after the first frame).
    /// </summary>
    public static void KeepCrowdSize(Host host)
    {
        foreach (BonusTrigger gate in host.FindAll<BonusTrigger>()) gate.Setup(new BonusData(0, false, gate.BonusData.color));
        foreach (PeepCollider detector in host.FindAll<PeepCollider>()) detector.removePeep = false;
        foreach (PushableBlock block in host.FindAll<PushableBlock>()) block.peepRequired = 0;
        foreach (FallingObject faller in host.FindAll<FallingObject>()) faller.hint = null;
    }

    public static T Find<T>(Host host) where T : class =>
        host.FindFirst<T>() ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");
}
