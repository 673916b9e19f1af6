using PeepRush.App.Tools;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.App.Bench;

/// <summary>The game scene of the game's own assets, loaded headless for the benches that play it.</summary>
internal static class GameSceneBench
{
    // Level 5: gates, damage panels, crates and falling weights among the turns.
    private const int BenchLevel = 4;

    /// <summary>
    /// A host with the game scene loaded (creation pass done, first frame not yet run) to play level 5 on a
    /// track of <paramref name="tiles"/> tiles. The level is loaded and its track built on the first frame;
    /// until then <see cref="Level{T}"/> changes what they will be.
    /// </summary>
    public static Host Load(int tiles)
    {
        SceneAssets assets = GameData.Open(null, out List<string> faults)
            ?? throw new InvalidOperationException("The game's assets have faults:\n" + string.Join("\n", faults));
        SharedRandom.Seed(1);
        var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        // A profile of its own, which saves nothing.
        PlayerProfile.Current = new PlayerProfile();
        host.LoadScene("Game");
        LevelManager levels = Find<LevelManager>(host);
        levels.levelPrefabs = [levels.levelPrefabs[BenchLevel]];
        Level<TileRandomSpawner>(host).tileNum = tiles;
        return host;
    }

    /// <summary>Destroys every object of the host, so the class-wide crowd and its listeners do not reach the next bench of the run.</summary>
    public static void Close(Host host)
    {
        foreach (SceneObject root in host.AllRootObjects().ToList()) host.Destroy(root);
        host.RunFrame(0);
    }

    /// <summary>A component of the template of the level the bench plays.</summary>
    public static T Level<T>(Host host) where T : class => Find<LevelManager>(host).levelPrefabs[0].GetComponent<T>()!;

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
