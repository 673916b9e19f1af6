namespace PeepRush.Game.Tests.Track;

public sealed class SceneReloadTests
{
    [Fact]
    public void Loading_the_game_scene_fifty_times_leaves_every_class_wide_event_as_it_was_and_no_crowd_behind()
    {
        using var game = new GameScene();
        (int peeps, int door, int tiles, int restart) before = Listeners();
        for (int i = 0; i < 50; i++)
        {
            game.Load();
            // the crowd joins and the run starts: every listener of the scene is attached by now
            game.World.Frame(2);
            game.Find<StartGameState>().Play();
            game.World.Frame(88);
            Assert.Equal(30, CrowdPeep.NumPeeps);
            Assert.True(TileRunner.OnTileRunListeners > before.tiles, "the tiles listen to the runner");
            Assert.True(DoorZone.OnAnyPeepReachZoneListeners > before.door, "the steering rig listens to the door");
            Assert.True(StartGameState.OnRestartListeners > before.restart, "the track builder listens to restarts");
        }
        game.Host.LoadScene("Boot");
        game.World.Frame();
        Assert.Equal(before, Listeners());
        Assert.Empty(CrowdPeep.CrowdPeeps);
        Assert.Equal(0, CrowdPeep.NumPeeps);
    }

    private static (int, int, int, int) Listeners() =>
        (CrowdPeep.OnChangePeepNumberListeners, DoorZone.OnAnyPeepReachZoneListeners, TileRunner.OnTileRunListeners, StartGameState.OnRestartListeners);
}
