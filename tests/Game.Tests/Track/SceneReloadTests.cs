namespace PeepRush.Game.Tests.Track;

public sealed class SceneReloadTests
{
    [Fact]
    public void Loading_the_game_scene_fifty_times_leaves_every_class_wide_event_as_it_was_and_no_crowd_behind()
    {
        using var game = new GameScene();
        (int peeps, int door, int tiles) before = (CrowdPeep.OnChangePeepNumberListeners, DoorZone.OnAnyPeepReachZoneListeners, TileRunner.OnTileRunListeners);
        for (int i = 0; i < 50; i++)
        {
            game.Load();
            // the run starts and the crowd joins: every listener of the scene is attached by now
            game.World.Frame(90);
            Assert.Equal(30, CrowdPeep.NumPeeps);
            Assert.True(TileRunner.OnTileRunListeners > before.tiles, "the tiles listen to the runner");
            Assert.True(DoorZone.OnAnyPeepReachZoneListeners > before.door, "the steering rig listens to the door");
        }
        game.Host.LoadScene("Boot");
        game.World.Frame();
        Assert.Equal(before, (CrowdPeep.OnChangePeepNumberListeners, DoorZone.OnAnyPeepReachZoneListeners, TileRunner.OnTileRunListeners));
        Assert.Empty(CrowdPeep.CrowdPeeps);
        Assert.Equal(0, CrowdPeep.NumPeeps);
    }
}
