/*
 * Drives a TileRunner over small tracks built by hand, with a crowd rig and one peep, and checks
 * its position, pace, target distance and reported progress after exact numbers of frames.
 * RunnerWorld builds the track and hands it to the runner; a test then calls StartRun and steps
 * frames of fixed length. The runner moves only while a peep is closer than 5, so tests that move
 * the peep decide whether it may go on.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Track;

public sealed class TileRunnerTests
{
    // Frames of 1/16 s with a tile run in 1/4 s: the runner covers exactly a quarter of a tile a frame.
    private const float Dt = 0.0625f;

    /// <summary>
    /// A runner at the origin on a track of tiles 10 long, heading on, with a rig and one peep that it carries
    /// beside it. The tile at <paramref name="leftTurnAt"/>, if any, is a square corner 6 by 6 turning left.
    /// </summary>
    private sealed class RunnerWorld : IDisposable
    {
        /// <summary>
        /// The default of -1 matches no index, so the track is then straight throughout.
        /// </summary>
        public RunnerWorld(int tiles, int leftTurnAt = -1)
        {
            World = new TestWorld();
            var track = new List<Tile>();
            Transform root = World.Create("Track").Transform;
            var range = new IntRange(1, 1);
            for (int i = 0; i < tiles; i++)
            {
                SceneObject o = World.Create("Tile " + i);
                // Each tile starts at the end marker of the one before, so the tiles after a
                // corner head the way it turned.
                if (i > 0) o.Transform.SetPositionAndRotation(track[i - 1].EndPos.Position, track[i - 1].EndPos.Rotation);
                Tile tile = o.AddComponent<Tile>();
                tile.endPos = World.Create("End", o).Transform;
                if (i == leftTurnAt) tile.endPos.SetLocalPositionAndRotation(new Vector3(-3, 0, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
                else tile.endPos.LocalPosition = new Vector3(0, 0, 10);
                tile.Setup(root, i, range, ref range);
                track.Add(tile);
            }
            SceneObject runnerObject = World.Create("Runner");
            Runner = runnerObject.AddComponent<TileRunner>();
            Runner.timeOnTile = 0.25f;
            // One frame is enough to reach full pace, so the first frame of a run already covers a
            // quarter of a tile. Tests of the pace itself set a longer time.
            Runner.accelerationTime = Dt;
            // Must be the layer that Obstacle puts its boxes on, or the runner will not notice
            // them.
            Runner.rayCheckLayer = LayerMask.Of(10);
            Rig = World.Create("Rig", runnerObject).AddComponent<CrowdControl>();
            Rig.useGyro = false;
            Rig.target = World.Create("Target", Rig.SceneObject).Transform;
            Runner.crowdControl = Rig;
            Peep = World.Create("Peep", runnerObject).AddComponent<CrowdPeep>();
            // Only 1 away and a child of the runner, the peep travels along and stays in range
            // unless a test moves it.
            Peep.Transform.LocalPosition = new Vector3(1, 0, 0);
            // A peep joins the crowd on the next frame, so one has to pass before a run can find
            // it.
            Frame();
            Tiles = track;
            Runner.SetupTiles(track);
        }

        public List<Tile> Tiles { get; }

        public TestWorld World { get; }
        public TileRunner Runner { get; }
        public CrowdControl Rig { get; }
        public CrowdPeep Peep { get; }

        public void Frame(int n = 1) => World.Host.RunFrames(n, Dt);

        public SceneObject Obstacle(float distanceAhead)
        {
            SceneObject o = World.Create("Obstacle");
            o.Layer = 10;
            // The box is 1 deep, so its centre lies half a unit further on and its near face is
            // exactly the asked distance ahead. It is placed along world +Z, which suits a runner
            // on a straight first tile.
            o.Transform.Position = Runner.Transform.Position + new Vector3(0, 2, distanceAhead + 0.5f);
            o.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
            return o;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_tile_is_done_only_when_the_run_along_it_is_strictly_past_its_end_and_progress_then_steps_to_the_next_whole_number()
    {
        using var w = new RunnerWorld(tiles: 3);
        var progress = new List<float>();
        var relativeToSecondTile = new List<float>();
        w.Tiles[1].OnTileRunned += relativeToSecondTile.Add;
        Action<float> listener = progress.Add;
        TileRunner.OnTileRun += listener;
        try
        {
            w.Runner.StartRun();
            w.Frame(6);
        }
        finally
        {
            // The event is class-wide, so a handler left on it would outlive this test.
            TileRunner.OnTileRun -= listener;
        }
        // The fourth frame ends at exactly 1, which is not past the end, so the first tile stays
        // current. The fifth goes past it and reports 1 again, now as the start of the second
        // tile, with the overshoot dropped. The sixth gives 1.25, which is 12.5 units along.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1.25f }, progress);
        // each tile hears the progress counted from itself: below 0 still before it, 0 to 1 on it
        Assert.Equal(progress.Select(p => p - 1f), relativeToSecondTile);
        Assert.Equal(new Vector3(0, 0, 12.5f), w.Runner.Transform.Position);
    }

    [Fact]
    public void Total_progress_is_half_way_the_moment_the_sixth_of_ten_tiles_becomes_current_and_stops_at_the_end()
    {
        using var w = new RunnerWorld(tiles: 10);
        var heard = new List<(float total, int tile, float coeff)>();
        w.Runner.OnTotalProgress += p => heard.Add((p, w.Runner.CurrentTileIndex, w.Runner.Coeff));
        w.Runner.StartRun();
        // A tile takes five frames, four to cover it and one to step on, so ten tiles need about
        // 50 and the rest are spent at the end.
        w.Frame(60);
        // Five tiles of ten are done and the sixth has just begun, so the total is 5/10 with
        // nothing run on the current tile.
        Assert.Equal((0.5f, 5, 0f), heard.First(h => h.tile == 5));
        Assert.Equal(1f, heard[^1].total);
        // Once the total has reached 1 it must not fall back.
        Assert.All(heard.SkipWhile(h => h.total < 1f), h => Assert.Equal(1f, h.total));
        Assert.Equal(new Vector3(0, 0, 100), w.Runner.Transform.Position);
    }

    [Theory]
    [InlineData(1.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.3f, 0f)]
    public void An_obstacle_ahead_slows_the_runner_and_pulls_the_crowds_target_back_to_it(float distance, float pace)
    {
        using var w = new RunnerWorld(tiles: 3);
        w.Obstacle(distance);
        w.Runner.StartRun();
        w.Frame();
        // With 1.25 free ahead the pace is halved; at 0.5 or less it is 0 and the runner does not
        // leave the origin.
        Assert.Equal(pace, w.Runner.CurrentAcceleration, 3);
        Assert.Equal(distance, w.Rig.CurrentTargetForwardOffset, 3);
        if (pace == 0f) Assert.Equal(Vector3.Zero, w.Runner.Transform.Position);
    }

    [Fact]
    public void When_the_obstacle_goes_the_target_distance_comes_back_at_once_and_the_pace_climbs_back()
    {
        using var w = new RunnerWorld(tiles: 3);
        // Full pace now takes four frames, a gain of 0.25 each: from 0.5 beside the obstacle to
        // 0.75 one frame after it goes, and to 1 within two more.
        w.Runner.accelerationTime = 4 * Dt;
        SceneObject obstacle = w.Obstacle(1.25f);
        w.Runner.StartRun();
        w.Frame();
        obstacle.SetActive(false);
        w.Frame();
        Assert.Equal(5f, w.Rig.CurrentTargetForwardOffset);
        Assert.Equal(0.75f, w.Runner.CurrentAcceleration, 3);
        w.Frame(2);
        Assert.True(w.Runner.CurrentAcceleration >= 1f);
    }

    [Fact]
    public void The_runner_waits_for_a_crowd_that_is_not_closer_than_the_distance_and_gathers_pace_meanwhile()
    {
        using var w = new RunnerWorld(tiles: 3);
        // Exactly 5 away does not count as closer, so the runner waits; 4.9 lets it go.
        w.Peep.Transform.Position = new Vector3(5, 0, 0);
        w.Runner.StartRun();
        w.Frame(4);
        Assert.Equal(Vector3.Zero, w.Runner.Transform.Position);
        Assert.True(w.Runner.CurrentAcceleration >= 1f, "the pace grew while it waited");

        w.Peep.Transform.Position = new Vector3(4.9f, 0, 0);
        w.Frame();
        // The pace was already full from the wait, so the first moving frame covers a whole
        // quarter tile, 2.5 units.
        Assert.Equal(new Vector3(0, 0, 2.5f), w.Runner.Transform.Position);
    }

    [Fact]
    public void The_runner_goes_on_measuring_the_peep_it_found_while_that_one_stays_in_range()
    {
        using var w = new RunnerWorld(tiles: 3);
        w.Peep.Transform.Position = new Vector3(4, 0, 0);
        w.Runner.StartRun();
        w.Frame();
        CrowdPeep nearer = w.World.Create("Nearer").AddComponent<CrowdPeep>();
        // Lets the new peep join the crowd, so that it could be found if the runner searched.
        w.Frame();
        nearer.Transform.Position = w.Runner.Transform.Position;
        // the remembered peep now stands exactly at the distance: it is still in range, so nobody else is looked for
        w.Peep.Transform.Position = w.Runner.Transform.Position + new Vector3(5, 0, 0);
        Vector3 before = w.Runner.Transform.Position;
        w.Frame(3);
        // At exactly 5 the remembered peep is near enough to be kept but too far to let the runner
        // move, so it stands still although another peep is right beside it.
        Assert.Equal(before, w.Runner.Transform.Position);

        // out of range: the crowd is searched again and the nearer peep lets the runner go on
        w.Peep.Transform.Position += new Vector3(1, 0, 0);
        w.Frame();
        Assert.NotEqual(before, w.Runner.Transform.Position);
    }

    [Fact]
    public void Round_a_turn_the_runner_keeps_to_the_middle_and_the_crowds_target_stays_near_it()
    {
        // the corner turns about (-3, 0, 10): its middle is the arc of radius 3 from (0, 0, 10) to (-3, 0, 13)
        using var w = new RunnerWorld(tiles: 3, leftTurnAt: 1);
        // Sixteen frames now cover a tile and one more steps on, so 40 frames end on the third
        // tile, index 2.
        w.Runner.timeOnTile = 1f;
        w.Runner.StartRun();
        float runnerOff = 0f, targetOff = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            // Keeps the crowd in range all the way round, so that the runner does not stop to
            // wait.
            w.Peep.Transform.Position = w.Runner.Transform.Position;
            w.Frame();
            runnerOff = MathF.Max(runnerOff, OffMiddle(w.Runner.Transform.Position));
            targetOff = MathF.Max(targetOff, OffMiddle(w.Rig.Target!.Position));
        }
        Assert.Equal(2, w.Runner.CurrentTileIndex);
        Assert.True(runnerOff < 0.01f, $"the runner strayed {runnerOff} from the middle");
        // aimed at the middle 5 on along the track, the target falls a little outside the arc, never near the kerb 3 out
        Assert.True(targetOff < 0.6f, $"the target strayed {targetOff} from the middle");

        // Picks the stretch by position: up to z = 10 the middle is x = 0, round the corner it is
        // the circle of radius 3 about (-3, 10), and past x = -3 it is the line z = 13. The point
        // (-0.88, 12.12) is 3 from the centre, so it is 0 off.
        static float OffMiddle(Vector3 p) =>
            p.Z <= 10f ? MathF.Abs(p.X)
            : p.X >= -3f ? MathF.Abs(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-3f, 10f)) - 3f)
            : MathF.Abs(p.Z - 13f);
    }

    [Fact]
    public void The_track_reads_done_the_moment_the_first_peep_reaches_the_door_once_the_crowd_is_that_far_and_so_until_the_next_run()
    {
        using var w = new RunnerWorld(tiles: 4);
        var heard = new List<float>();
        w.Runner.OnTotalProgress += heard.Add;
        SceneObject door = w.World.Create("Door");
        DoorZone zone = door.AddComponent<DoorZone>();
        zone.PeepInZone(w.Peep);
        // Without a run going, a peep at the door reports nothing.
        Assert.Empty(heard);

        // a peep in the door zone while the runner is still 30 from the end: a straggler
        w.Runner.StartRun();
        w.Frame(4);
        zone.PeepInZone(w.Peep);
        // Four frames complete one tile of four, 0.25. The crowd is still too far from the end, so
        // the peep at the door does not change the total.
        Assert.Equal(0.25f, heard[^1]);

        // 15 from the end, within the last tile and the target's 5 ahead, plus the leaders' 1 more
        w.Frame(8);
        // Twelve frames in all make two tiles and a half, 2.5/4 = 0.625, which leaves 15 units to
        // go.
        Assert.Equal(0.625f, heard[^1]);
        zone.PeepInZone(w.Peep);
        w.Frame();
        // The first 1 comes from the door call itself and the second from the next frame, which
        // must not fall back to the runner's own position.
        Assert.Equal(new[] { 0.625f, 1f, 1f }, heard.Skip(heard.Count - 3));

        w.Runner.StartValues();
        w.Runner.SetupTiles(w.Tiles);
        w.Runner.StartRun();
        w.Frame();
        // The new run counts from the start again: a quarter of the first of four tiles is 1/16.
        Assert.Equal(1f / 16, heard[^1]);
    }

    [Fact]
    public void On_an_empty_track_the_runner_stays_where_it_is()
    {
        using var w = new RunnerWorld(tiles: 2);
        var heard = new List<float>();
        w.Runner.OnTotalProgress += heard.Add;
        // Replaces the two tiles given by RunnerWorld with none before the run starts.
        w.Runner.SetupTiles(new List<Tile>());
        w.Runner.StartRun();
        w.Frame(3);
        Assert.Equal(Vector3.Zero, w.Runner.Transform.Position);
        Assert.Empty(heard);
    }

    [Fact]
    public void Start_values_put_the_runner_back_where_it_stood_before_its_first_frame_idle_with_the_rig_facing_on()
    {
        using var w = new RunnerWorld(tiles: 3, leftTurnAt: 1);
        w.Runner.StartRun();
        // Five frames bring the runner to the start of the corner, where the rig has already begun
        // to turn; otherwise the last check would hold without any reset.
        w.Frame(5);
        Assert.NotEqual(Quaternion.Identity, w.Rig.Transform.LocalRotation);
        w.Runner.StartValues();
        // A runner that was moved back but left running would leave the origin during these
        // frames.
        w.Frame(3);
        Assert.False(w.Runner.IsRunning);
        Assert.Equal(Vector3.Zero, w.Runner.Transform.Position);
        Assert.Equal(Quaternion.Identity, w.Rig.Transform.LocalRotation);
    }
}
