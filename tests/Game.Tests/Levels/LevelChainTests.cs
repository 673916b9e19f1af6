using Tallowind.Modules;

namespace PeepRush.Game.Tests.Levels;

/// <summary>The chain of levels: the game scene's list, held in that one place.</summary>
public sealed class LevelChainTests
{
    private static void AssertChain(GameScene game)
    {
        IReadOnlyList<Level> chain = game.Find<LevelManager>().LevelPrefabs;
        Assert.True(chain.Count >= 2, "a chain of one level is no chain");
        Assert.Equal(Enumerable.Range(1, chain.Count), chain.Select(l => l.LevelIndex));
        for (int i = 1; i < chain.Count; i++)
        {
            LevelSetup before = chain[i - 1].GetComponent<LevelSetup>()!, setup = chain[i].GetComponent<LevelSetup>()!;
            string which = $"level {i + 1}";
            Assert.True(chain[i].GetComponent<TileRandomSpawner>()!.tileNum > chain[i - 1].GetComponent<TileRandomSpawner>()!.tileNum, which + ": a longer track");
            Assert.True(setup.startingCrowd <= before.startingCrowd, which + ": no larger a starting crowd");
            Assert.True(setup.maximumPeepNumber <= before.maximumPeepNumber, which + ": no higher a maximum");
            Assert.NotEmpty(setup.bonusDatas); // each states its own table, or the last level's would stay
        }
    }

    [Fact]
    public void The_levels_are_numbered_from_1_in_the_order_of_the_list_each_as_hard_as_the_one_before_or_harder()
    {
        using var game = new GameScene();
        game.Load();

        AssertChain(game);
    }

    [Fact]
    public void Adding_a_level_as_the_assets_readme_says_takes_a_template_and_one_entry_in_the_list()
    {
        using var copy = new AssetCopy();
        // 1. The last level's template, copied under the next number, with a longer track.
        string last = copy.Read("templates/levels/Level10.template.json");
        copy.Write("templates/levels/Level11.template.json", last
            .Replace("\"levelIndex\": 10", "\"levelIndex\": 11", StringComparison.Ordinal)
            .Replace("\"tileNum\": 22", "\"tileNum\": 24", StringComparison.Ordinal));
        // 2. One entry at the end of the scene's list.
        copy.Replace("scenes/Game.scene.json", "\"@levels/Level10\",", "\"@levels/Level10\", \"@levels/Level11\",");

        // 3. It checks clean (the scene's constructor asks), joins the chain and plays after level 10.
        using var game = new GameScene(folder: copy.Folder);
        LevelStarter.StartAt(9);
        game.Load();
        game.World.Frame();
        AssertChain(game);
        LevelManager levels = game.Find<LevelManager>();
        Assert.Equal(10, levels.CurrentLevel!.LevelIndex);

        LevelStarter starter = game.Find<LevelStarter>();
        int[] seen = new int[2];
        for (int i = 0; i < seen.Length; i++)
        {
            starter.NextLevel();
            seen[i] = levels.CurrentLevel!.LevelIndex;
            game.World.Frame();
        }
        Assert.Equal([11, 1], seen);
    }
}
