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
        string folder = Path.Combine(Path.GetTempPath(), "peeprush-level-" + Guid.NewGuid().ToString("N"));
        CopyFolder(GameScene.Folder(), folder);
        try
        {
            // 1. The last level's template, copied under the next number, with a longer track.
            string last = File.ReadAllText(Path.Combine(folder, "templates/levels/Level10.template.json"));
            string added = last.Replace("\"levelIndex\": 10", "\"levelIndex\": 11", StringComparison.Ordinal)
                .Replace("\"tileNum\": 22", "\"tileNum\": 24", StringComparison.Ordinal);
            Assert.NotEqual(last, added);
            File.WriteAllText(Path.Combine(folder, "templates/levels/Level11.template.json"), added);
            // 2. One entry at the end of the scene's list.
            string scenePath = Path.Combine(folder, "scenes/Game.scene.json");
            string scene = File.ReadAllText(scenePath);
            File.WriteAllText(scenePath, scene.Replace("\"@levels/Level10\",", "\"@levels/Level10\", \"@levels/Level11\",", StringComparison.Ordinal));

            // 3. It checks clean (the scene's constructor asks), joins the chain and plays after level 10.
            using var game = new GameScene(folder: folder);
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
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
