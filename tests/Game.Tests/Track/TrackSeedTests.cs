using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Track;

/// <summary>A level's track comes from the level's own seed: the same tiles, gates, panels and crates on every load.</summary>
public sealed class TrackSeedTests
{
    // The track as a player sees it: each tile's kind and every number written on it, in track order.
    private static string Track(GameScene game)
    {
        TileSpawner spawner = game.Find<TileSpawner>();
        var parts = new List<string>();
        foreach (Tile tile in spawner.AllTiles)
        {
            parts.Add(tile.SceneObject.Name);
            foreach (TextMesh3D text in tile.GetComponentsInChildren<TextMesh3D>()) parts.Add(text.Text);
        }
        return string.Join(" ", parts);
    }

    private static string TrackOfLevel(int level, int gameSeed, int? trackSeed = null)
    {
        using var game = new GameScene(gameSeed);
        LevelStarter.StartAt(level - 1);
        TileSpawner.OverrideTrackSeed(trackSeed);
        game.Load();
        game.World.Frame(2);
        return Track(game);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void A_level_builds_the_same_track_whatever_the_game_seed_and_another_track_seed_builds_another(int level)
    {
        string first = TrackOfLevel(level, gameSeed: 1);

        Assert.Equal(first, TrackOfLevel(level, gameSeed: 2));
        Assert.NotEqual(first, TrackOfLevel(level, gameSeed: 1, trackSeed: 77));
        Assert.Contains("-", first); // the track has panels or taking gates with their numbers, not only bare tiles
    }

    [Fact]
    public void A_retry_reloads_the_scene_on_the_same_track_and_a_restart_rebuilds_the_same_track()
    {
        using var game = new GameScene(3);
        LevelStarter.StartAt(5);
        game.Load();
        game.World.Frame(2);
        string first = Track(game);

        game.Host.LoadScene("Game");
        game.World.Frame(2);
        Assert.Equal(first, Track(game));

        game.Find<TileSpawner>().ResetSpawn();
        game.World.Frame(30);
        Assert.Equal(first, Track(game));
    }
}
