/*
 * Loads the game scene again and again on one host, then leaves it and compares the handler counts
 * of the class-wide events with those taken before the first load. A listener or peep that
 * outlives its scene makes the numbers differ.
 */
using Tallowind.Platform;
using Tallowind.Platform.Services;
namespace PeepRush.Game.Tests.Track;

/// <summary>
/// Each round also checks that handlers were added; without that, equal counts at the end would
/// prove nothing.
/// </summary>
public sealed class SceneReloadTests
{
    [Fact]
    public void Loading_the_game_scene_fifty_times_leaves_every_class_wide_event_as_it_was_and_no_crowd_behind()
    {
        using var game = new GameScene();
        (int peeps, int door, int tiles, int restart) before = Listeners(game.Host);
        for (int i = 0; i < 50; i++)
        {
            game.Load();
            // the crowd joins and the run starts: every listener of the scene is attached by now
            game.World.Frame(2);
            game.Find<StartGameState>().Play();
            game.World.Frame(88);
            // Peeps left over from the round before would push this above 30.
            Assert.Equal(30, CrowdPeep.NumPeeps);
            Assert.True(HostEvents.Of<TileRunner, float>(game.Host).HandlerCount > before.tiles, "the tiles listen to the runner");
            Assert.True(HostEvents.Of<DoorZone>(game.Host).HandlerCount > before.door, "the steering rig listens to the door");
            Assert.True(HostEvents.Of<StartGameState>(game.Host).HandlerCount > before.restart, "the track builder listens to restarts");
        }
        game.Host.LoadScene("Boot");
        game.World.Frame();
        Assert.Equal(before, Listeners(game.Host));
        Assert.Empty(CrowdPeep.CrowdPeeps);
        Assert.Equal(0, CrowdPeep.NumPeeps);
    }

    /// <summary>
    /// The order of the counts must match the names given to the first reading: peeps, door, tiles,
    /// restart.
    /// </summary>
    private static (int, int, int, int) Listeners(Host host) =>
        (PeepCrowd.Of(host).OnChangePeepNumberHandlers, HostEvents.Of<DoorZone>(host).HandlerCount,
         HostEvents.Of<TileRunner, float>(host).HandlerCount, HostEvents.Of<StartGameState>(host).HandlerCount);
}
