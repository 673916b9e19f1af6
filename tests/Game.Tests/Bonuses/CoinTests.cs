/*
 * Plays on the loaded game scene to check two rules about coins: what a coin pays when several
 * peeps reach it, and which straight tiles still hold coins once the track is built. Each test
 * makes its own GameScene, loads it and steps a frame or two before it looks anything up. The
 * first test then moves peeps by hand, while the second only reads the tiles.
 */
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Bonuses;

public sealed class CoinTests
{
    /// <summary>The pooled effects now showing, by name.</summary>
    private static List<string> Shown(GameScene game)
    {
        var names = new List<string>();
        // Walks the pool manager's children and leaves out the released ones, so an effect counts
        // as showing until it goes back to the pool.
        foreach (Poolable p in game.Find<PrefabPoolManager>().GetComponentsInChildren<Poolable>())
            if (!p.IsReleased) names.Add(p.Name);
        return names;
    }

    [Fact]
    public void Peeps_running_through_a_coin_together_collect_it_once_for_one_coin_with_a_sparkle()
    {
        using var game = new GameScene();
        game.Load();
        game.World.Frame();
        ScoreManager score = game.Find<ScoreManager>();
        // Starts from zero, so the 1 asserted below can come only from this coin.
        score.CurrentScore = 0f;
        Vector3 spot = new(200f, 0f, 0f);
        CoinPickup coin = game.Host.Instantiate(game.Template<CoinPickup>("pickups/Coin"), spot, Quaternion.Identity);
        game.World.Frame();

        List<CrowdPeep> peeps = TestCrowd.Add(game.World, 3, spot + new Vector3(0f, 0f, -3f));
        int peepLayer = game.Find<CrowdSpawner>().peepPrefab!.SceneObject.Layer;
        foreach (CrowdPeep p in peeps) p.SceneObject.Layer = peepLayer;
        foreach (CrowdPeep p in peeps) p.Transform.Position = spot;     // three peeps step into it in the same frame
        game.World.Frame(2);

        Assert.Equal(1f, score.CurrentScore);
        Assert.False(coin.Exists());
        Assert.Equal(["Coin Pick"], Shown(game));
        game.World.Frame(60);
        Assert.Empty(Shown(game));              // the sparkle is back in the pool once it has played
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void Every_other_straight_tile_past_the_first_keeps_its_coins_and_the_others_lose_them_as_the_track_is_built()
    {
        using var game = new GameScene();
        game.Load();
        game.World.Frame(2);
        var kept = new List<(int index, int coins)>();
        foreach (Tile tile in game.Find<TileSpawner>().AllTiles)
            if (tile.Name.StartsWith("Straight Tile", StringComparison.Ordinal))
                kept.Add((tile.CurrentIndex, tile.GetComponentsInChildren<CoinPickup>().Count));

        // Needed because Assert.All passes on an empty list. By the rule below, tiles 0, 1 and 3
        // hold no coins, and tiles 2 and 4 hold three.
        Assert.Contains(kept, k => k.index > 0 && k.index % 2 == 0);
        Assert.All(kept, k => Assert.Equal(k.index > 0 && k.index % 2 == 0 ? 3 : 0, k.coins));
    }
}
