using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests.Levels;

/// <summary>The game's level templates, loaded by a level manager into a scene that has a runner and a crowd spawner.</summary>
public sealed class LevelTemplateTests : IDisposable
{
    private static readonly Lazy<SceneAssets> assets = new(() =>
        SceneAssets.Open(new DiskAssetStore(Assets.GameAssetsTests.Folder()), GameComponents.Catalog));

    private readonly TestWorld w = new();
    private LevelManager levels = null!;
    private CrowdSpawner crowd = null!;

    public LevelTemplateTests()
    {
        SharedRandom.Seed(3);
        assets.Value.Install(w.Host);
    }

    public void Dispose() => w.Dispose();

    private void Load() => ModuleScene.Load(w, s =>
    {
        levels = s.AddManager<LevelManager>();
        levels.levelPrefabs = [assets.Value.LoadTemplate(w.Host, "levels/Level01").GetComponent<Level>()!];
        crowd = s.AddManager<CrowdSpawner>();
        crowd.peepPrefab = assets.Value.LoadTemplate(w.Host, "peeps/Peep").GetComponent<CrowdPeep>();
        s.Host.CreateObject("Runner").AddComponent<TileRunner>();
    });

    [Fact]
    public void Each_level_builds_its_own_track_for_the_runner_and_starts_its_own_crowd()
    {
        Load();
        Level first = levels.LoadLevel(0)!;
        w.Frame(2);

        TileRandomSpawner track = first.GetComponent<TileRandomSpawner>()!;
        Assert.Equal(1, first.LevelIndex);
        Assert.Equal(8, track.AllTiles.Count);
        Assert.All(track.AllTiles, t => Assert.True(t.Transform.IsChildOf(first.Transform)));
        Assert.Same(w.Host.FindFirst<TileRunner>(), track.tileRunner);
        Assert.Equal(30, CrowdPeep.NumPeeps);

        Assert.True(levels.LoadNextLevel());
        Level second = levels.CurrentLevel!;
        w.Frame(2);

        Assert.Equal(2, second.LevelIndex);
        Assert.Equal(12, second.GetComponent<TileRandomSpawner>()!.AllTiles.Count);
        Assert.Equal(20, crowd.StartSpawnNumber);
        Assert.False(first.Exists()); // with its track
        Assert.All(track.AllTiles, t => Assert.False(t.Exists()));
        Assert.False(levels.LoadNextLevel()); // the end of the chain
        Assert.Empty(w.Problems());
    }
}
