/*
 * Checks how a level on the real game scene starts, ends and restarts, by calling the flow states'
 * own handlers instead of playing a run. The constructor loads the scene and runs one frame before
 * it looks the two states up, and each test then moves the flow with Play, EndGame, Restart or
 * Retry. Results are read from the game flow manager's current state and from handler counts on
 * the class-wide events.
 */
using Tallowind.Platform.Services;
using Tallowind.Framework;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Flow;

/// <summary>The level loop on the game scene: what ends a level, how, and the restart.</summary>
public sealed class GameStatesTests : IDisposable
{
    private readonly GameScene game = new();
    private readonly StartGameState start;
    private readonly PlayingGameState playing;

    public GameStatesTests()
    {
        game.Load();
        game.World.Frame();
        start = game.Find<StartGameState>();
        playing = game.Find<PlayingGameState>();
    }

    public void Dispose() => game.Dispose();

    private GameState? Current => GameInstance.GameflowMgr!.CurrentState;

    /// <summary>
    /// Handler counts of the crowd event, the door event and the start state's event on this host.
    /// Comparing a tuple taken before a run with one taken later shows a handler left behind or
    /// attached twice.
    /// </summary>
    private (int Count, int Door, int Restart) Listeners() =>
        (PeepCrowd.Of(game.Host).OnChangePeepNumberHandlers, HostEvents.Of<DoorZone>(game.Host).HandlerCount, HostEvents.Of<StartGameState>(game.Host).HandlerCount);

    [Theory]
    [InlineData(true, 0, typeof(WinGameState))]
    [InlineData(false, 0, typeof(LoseGameState))]
    [InlineData(true, -3, typeof(WinGameState))]       // a negative count ends the level like 0
    [InlineData(false, -1, typeof(LoseGameState))]
    [InlineData(true, 12, typeof(PlayingGameState))]   // a peep at the door with others left: nothing ends yet
    public void The_level_ends_when_the_count_reaches_0_won_only_if_a_peep_reached_the_door(bool door, int count, Type after)
    {
        start.Play();
        // The door news has to come before the count: a count of 0 ends the level at once, and the
        // outcome depends on whether the door was reached by then.
        if (door) playing.DoorZone_OnAnyPeepReachZone();
        playing.CrowdPeep_OnChangePeepNumber(count);

        Assert.IsType(after, Current);
    }

    [Fact]
    public void A_failed_push_loses_the_level_even_after_a_peep_reached_the_door()
    {
        start.Play();
        playing.DoorZone_OnAnyPeepReachZone();
        playing.PushableBlock_OnPushFail();

        Assert.IsType<LoseGameState>(Current);
    }

    [Fact]
    public void After_the_level_ends_neither_crowd_nor_door_events_nor_a_second_end_change_anything()
    {
        (int, int, int) before = Listeners();
        start.Play();
        playing.EndGame(true);

        // Asks for the opposite outcome, so a second end that got through would show as a loss.
        playing.EndGame(false);
        Assert.IsType<WinGameState>(Current);
        // The handlers are off the class-wide events, so later crowd and door news reach no level.
        Assert.Equal(before, Listeners());
    }

    [Fact]
    public void Play_restart_play_attaches_each_handler_once_and_every_run_starts_without_the_door()
    {
        (int, int, int) idle = Listeners();
        start.Play();
        (int, int, int) inPlay = Listeners();
        playing.DoorZone_OnAnyPeepReachZone();
        playing.EndGame(false);
        start.Restart();
        Assert.IsType<StartGameState>(Current);
        Assert.Equal(idle, Listeners());

        start.Play();

        Assert.Equal(inPlay, Listeners());
        Assert.False(playing.ReachZone);
        // The first run reached the door and this one has not, so a count of 0 must lose; a flag
        // carried over from the first run would win here.
        playing.CrowdPeep_OnChangePeepNumber(0);
        Assert.IsType<LoseGameState>(Current);
    }

    [Fact]
    public void Restart_in_the_start_state_resets_runner_track_and_crowd_without_entering_the_state_again()
    {
        TileRunner runner = game.Find<TileRunner>();
        TileSpawner spawner = game.Find<TileSpawner>();
        Tile firstTile = spawner.AllTiles[0];
        int entries = 0;
        // Attached after the constructor's frame, so only entries caused by the restart are
        // counted.
        start.onEnter.AddListener(() => entries++);
        runner.StartRun();

        start.Restart();

        Assert.False(runner.IsRunning);
        Assert.Empty(CrowdPeep.CrowdPeeps);
        Assert.Empty(spawner.AllTiles);
        Assert.IsType<StartGameState>(Current);
        Assert.Equal(0, entries);
        // The restart leaves track and crowd empty; these frames let the spawners fill both again,
        // with new tiles and the full starting crowd.
        game.World.Frame(30);
        Assert.NotSame(firstTile, spawner.AllTiles[0]);
        Assert.Equal(game.Find<CrowdSpawner>().StartSpawnNumber, CrowdPeep.NumPeeps);
    }

    [Fact]
    public void Retry_after_a_loss_loads_the_scene_again_from_its_start_state()
    {
        start.Play();
        playing.EndGame(false);
        RetryButton retry = Assert.Single(game.Host.FindAll<RetryButton>(includeInactive: true));

        retry.Retry();
        game.World.Frame();

        // The reloaded scene also begins in a start state, so the type alone would prove nothing:
        // the old object must be gone and the current one a different one.
        Assert.False(start.Exists());
        StartGameState fresh = Assert.IsType<StartGameState>(Current);
        Assert.NotSame(start, fresh);
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void The_player_steers_only_while_playing_and_each_run_starts_centred()
    {
        CrowdControl control = game.Find<CrowdControl>();
        Assert.False(control.hasControl);

        start.Play();

        Assert.True(control.hasControl);
        Assert.Equal(0f, control.CurrentInput);
        Assert.True(game.Find<TileRunner>().IsRunning);
    }
}
