using Tallowind.Modules;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.Track;

public sealed class GameRunTests
{
    [Fact]
    public void The_crowd_follows_the_runner_to_the_end_tile_and_leaves_up_the_stair_through_the_door_until_none_is_left_each_peep_scoring_its_coins_with_the_progress_full()
    {
        using var game = new GameScene();
        game.Load();
        // Every peep is to reach the door: a track of straights and turns only, without the obstacles that cost peeps.
        foreach (TileType type in game.FirstLevel<TileRandomSpawner>().tileTypes)
            if (type.name is not ("Straights" or "Turns")) type.name = "!" + type.name;
        game.World.Frame();
        ScoreManager score = game.Find<ScoreManager>();
        Assert.Equal(-1f, score.CurrentScore); // unset before the first play: the coin counter shows nothing
        // the player's tap on the start panel: the score is put at 0 and the level played
        game.Host.FindAll<Button>().Single(b => b.SceneObject.Name == "Tap Area").Click();
        TileRunner runner = game.Find<TileRunner>();
        TileSpawner spawner = game.Find<TileSpawner>();
        Assert.Equal(30, CrowdPeep.NumPeeps);
        int arrivals = 0, coins = 0;
        Action arrived = () => arrivals++;
        Action<CoinPickup> collected = _ => coins++;
        DoorZone.OnAnyPeepReachZone += arrived;
        CoinPickup.OnAnyCollect += collected;
        try
        {
            for (int f = 0; f < 60 * 40 && CrowdPeep.NumPeeps > 0; f++) game.World.Frame();
        }
        finally
        {
            DoorZone.OnAnyPeepReachZone -= arrived;
            CoinPickup.OnAnyCollect -= collected;
        }

        Assert.Equal(0, CrowdPeep.NumPeeps);
        Assert.Equal(30, arrivals);
        Assert.True(coins > 0, "the crowd runs through the coins down the middle of the straights");
        // a coin for each peep brought to the door, times the stair's step paid for (30 peeps pay for 6 steps of 5, x4),
        // and one for each coin picked up on the way
        Assert.Equal(120f + coins, score.CurrentScore);
        Assert.Equal(4f, game.Find<StairBonus>().Multiplier);
        Assert.Equal(spawner.AllTiles.Count - 1, runner.CurrentTileIndex);
        Assert.False(game.Find<CrowdControl>().hasControl);
        Assert.Equal(1f, game.Host.FindAll<ProgressBar>(includeInactive: true)[0].filling!.FillAmount);
        Assert.Empty(game.World.Problems());
    }
}
