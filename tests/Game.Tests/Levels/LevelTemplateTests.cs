/*
 * Loads the game's level templates into a small scene that holds only the managers and objects a
 * level needs, not the whole game scene. Load builds that scene inside the module scene's callback
 * and keeps the level manager and crowd spawner in fields, which each further call replaces. The
 * tests then load levels by list index or step through them with the level starter, and check
 * track, crowd and bonus table after a few frames.
 */
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests.Levels;

/// <summary>The game's level templates, loaded by a level manager into a scene that has a runner and a crowd spawner.</summary>
public sealed class LevelTemplateTests : IDisposable
{
    /// <summary>
    /// Opened once, on first use, and shared by the tests of this class; each test installs it on
    /// its own host.
    /// </summary>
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

    public void Dispose()
    {
        w.Dispose();
    }

    private Level Template(string name) => assets.Value.LoadTemplate(w.Host, name).GetComponent<Level>()!;

    private void Load(params string[] levelNames) => Load(false, levelNames);

    private void Load(bool withStarter, params string[] levelNames) => ModuleScene.Load(w, s =>
    {
        levels = s.AddManager<LevelManager>();
        // Position in this list is what LoadLevel takes, counted from 0, while LevelIndex is the
        // number stated in the template, counted from 1.
        levels.levelPrefabs = levelNames.Select(Template).ToArray();
        crowd = s.AddManager<CrowdSpawner>();
        s.AddManager<ScoreManager>(); // the end tile's door zone scores, and so do the coins
        s.AddManager<ResetableManager>(); // the crate stacks are put back by a reset
        crowd.peepPrefab = assets.Value.LoadTemplate(w.Host, "peeps/Peep").GetComponent<CrowdPeep>();
        // Two entries that match neither level's table, so the checks on names show that the level
        // put its own in place.
        s.AddManager<BonusManager>().bonusDatas = [new BonusData(10, false, Color.White), new BonusData(2, true, Color.White)];
        s.Host.CreateObject("Runner").AddComponent<TileRunner>();
        // The starter loads a level by itself, so it is added only on request; without it the test
        // calls LoadLevel.
        if (withStarter) s.Host.CreateObject("Level Starter").AddComponent<LevelStarter>();
    });

    [Fact]
    public void Each_level_builds_its_own_track_for_the_runner_and_starts_its_own_crowd()
    {
        Load("levels/Level01", "levels/Level02");
        Level first = levels.LoadLevel(0)!;
        w.Frame(2);

        TileRandomSpawner track = first.GetComponent<TileRandomSpawner>()!;
        Assert.Equal(1, first.LevelIndex);
        Assert.Equal(8, track.AllTiles.Count);
        Assert.All(track.AllTiles, t => Assert.True(t.Transform.IsChildOf(first.Transform)));
        Assert.Same(w.Host.FindFirst<TileRunner>(), track.tileRunner);
        Assert.Equal(30, CrowdPeep.NumPeeps);
        // Five entries where the scene was built with two: the level's table replaces the old one
        // and is not added to it.
        Assert.Equal(["+10", "+20", "+30", "x2", "x3"], w.Host.FindFirst<BonusManager>()!.bonusDatas.Select(b => b.Name));

        Level second = levels.LoadLevel(1)!;
        w.Frame(2);

        Assert.Equal(2, second.LevelIndex);
        Assert.Equal(12, second.GetComponent<TileRandomSpawner>()!.AllTiles.Count);
        Assert.Equal(20, crowd.StartSpawnNumber);
        BonusManager bonuses = w.Host.FindFirst<BonusManager>()!;
        Assert.Equal(120, bonuses.maximumPeepNumber);
        Assert.Equal(["+5", "+10", "+15", "x2", "-5"], bonuses.bonusDatas.Select(b => b.Name));
        Assert.False(first.Exists()); // with its track
        // The list still holds the first level's tiles after the switch, which lets the test see
        // that they were destroyed with their level.
        Assert.All(track.AllTiles, t => Assert.False(t.Exists()));
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void The_run_starts_on_the_level_it_reached_moves_on_through_the_chain_and_goes_round_again()
    {
        Load(withStarter: true, "levels/Level09", "levels/Level10");
        w.Frame();
        Assert.Equal(9, levels.CurrentLevel!.LevelIndex);
        LevelStarter starter = w.Host.FindFirst<LevelStarter>()!;

        // With two levels the list index goes from 0 to 1, back to 0 and to 1 again, which gives
        // levels 10, 9 and 10.
        int[] seen = new int[3];
        for (int i = 0; i < seen.Length; i++)
        {
            starter.NextLevel();
            seen[i] = levels.CurrentLevel!.LevelIndex;
            w.Frame();
        }
        Assert.Equal([10, 9, 10], seen); // after the last level, the first of the list again
        // An index into the list and not a level number: 1 is the second entry, level 10.
        Assert.Equal(1, LevelStarter.ReachedLevel);

        // The new scene has a new starter and level manager, so starting on level 10 shows that
        // the reached level outlives the scene.
        Load(withStarter: true, "levels/Level09", "levels/Level10"); // a retry loads the scene again
        w.Frame();
        Assert.Equal(10, levels.CurrentLevel!.LevelIndex);
        Assert.Equal(22, levels.CurrentLevel.GetComponent<TileRandomSpawner>()!.AllTiles.Count);
        Assert.Empty(w.Problems());
    }
}
