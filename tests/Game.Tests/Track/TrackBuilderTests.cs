/*
 * Checks how the two tile spawners lay a track and how a track is torn down and built again. The
 * tests make a TrackWorld, configure a spawner through its Builder, which also runs the first
 * frame and with it the first build, and then read the tile names in track order. World and
 * configuration must therefore be ready before Builder returns: walls are placed earlier, and
 * spawner fields are set inside the callback. Halver keeps its record in a static list, which its
 * test clears before building.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.Game.Tests.Track;

public sealed class TrackBuilderTests
{
    /// <summary>
    /// The last case traces the picking order. "!Off" is passed over, A is the first ready type and
    /// takes the second place, and its range of 5 to 6 can only draw a wait of 5. That wait
    /// outlasts the track, so B, which has no wait set, fills both remaining places before the end
    /// tile. A length of 1 leaves room for the straight tile alone, without an end tile.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Straight" })]
    [InlineData(2, new[] { "Straight", "End" })]
    [InlineData(5, new[] { "Straight", "A", "B", "B", "End" })]
    public void The_random_builder_starts_straight_ends_at_the_end_tile_and_fills_between_from_the_first_ready_type(int tileNum, string[] track)
    {
        using var w = new TrackWorld();
        TileRandomSpawner builder = w.Builder<TileRandomSpawner>(b =>
        {
            b.tileNum = tileNum;
            b.straightTile = w.Template("Straight");
            b.endTile = w.Template("End");
            b.tileTypes =
            [
                new TileType { name = "!Off", tiles = [w.Template("Off")] },
                new TileType { name = "A", tiles = [w.Template("A")], randomTilesNumBetween = new IntRange(5, 6) },
                new TileType { name = "B", tiles = [w.Template("B")] },
            ];
        });
        Assert.Equal(track, TrackWorld.Names(builder));
        // chained end to start
        for (int i = 1; i < builder.AllTiles.Count; i++)
            Assert.Equal(builder.AllTiles[i - 1].EndPos.Position, builder.AllTiles[i].Transform.Position);
        Assert.All(builder.AllTiles, t => Assert.Same(builder.Transform, t.Transform.Parent));
    }

    /// <summary>
    /// The range 2 to 4 excludes its upper end, so each use of A draws a wait of 2 or 3, seen in
    /// the track as "BB" or "BBB" between two As.
    /// </summary>
    [Fact]
    public void A_used_type_waits_two_or_three_questions_while_the_types_after_it_are_asked()
    {
        using var w = new TrackWorld();
        TileRandomSpawner builder = w.Builder<TileRandomSpawner>(b =>
        {
            b.tileNum = 40;
            b.straightTile = w.Template("Straight");
            b.endTile = w.Template("End");
            b.tileTypes = [new TileType { name = "A", tiles = [w.Template("A")], randomTilesNumBetween = new IntRange(2, 4) }, new TileType { name = "B", tiles = [w.Template("B")] }];
        });
        // Drops the straight first tile and the end tile, leaving 38 one-letter names that can be
        // split at each A.
        string middle = string.Concat(TrackWorld.Names(builder)[1..^1]);
        string[] gaps = middle.Split('A', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("A", middle);
        // The last gap is left out because the end of the track may cut it short, for instance to
        // a single B.
        Assert.All(gaps.SkipLast(1), gap => Assert.Contains(gap, new[] { "BB", "BBB" }));
        Assert.Contains("BB", gaps);
        Assert.Contains("BBB", gaps);
    }

    [Fact]
    public void When_every_type_is_disabled_or_waiting_the_straight_tile_fills_the_place()
    {
        using var w = new TrackWorld();
        TileRandomSpawner builder = w.Builder<TileRandomSpawner>(b =>
        {
            b.tileNum = 6;
            b.straightTile = w.Template("Straight");
            b.endTile = w.Template("End");
            // A wait of 9 is longer than the three places left after A, and the other type is
            // disabled, so nothing is ready for them.
            b.tileTypes = [new TileType { name = "!Off", tiles = [w.Template("Off")] }, new TileType { name = "A", tiles = [w.Template("A")], randomTilesNumBetween = new IntRange(9, 10) }];
        });
        Assert.Equal(new[] { "Straight", "A", "Straight", "Straight", "Straight", "End" }, TrackWorld.Names(builder));
    }

    [Theory]
    [InlineData(true, new[] { "Ahead" })]
    [InlineData(false, new[] { "Ahead", "Left" })]
    public void The_free_room_test_keeps_the_candidates_that_see_farthest_counting_no_hit_as_100(bool wallFarAhead, string[] chosen)
    {
        // Left meets no wall and counts as 100, while Right meets the side wall much sooner and
        // drops out. With nothing ahead, Ahead also counts as 100 and ties with Left. With the far
        // wall its hit lies beyond 100, so it beats Left and is the only candidate kept.
        using var w = new TrackWorld();
        // the straight first tile ends at z = 10; a wall 30 to the right of where the turns would end,
        // and, when asked, one 120 ahead of where a straight would end
        Wall(w, new Vector3(33.5f, 5, 15), new Vector3(1, 10, 400));
        if (wallFarAhead) Wall(w, new Vector3(0, 5, 138.5f), new Vector3(40, 10, 1));
        var seen = new HashSet<string>();
        TileRandomSpawner builder = w.Builder<TileRandomSpawner>(b =>
        {
            b.tileNum = 3;
            // Without a delay, the two frames after each reset in the loop are enough for the new
            // track to stand.
            b.delayBeforeRespawn = 0f;
            b.rayCheckLayer = LayerMask.Of(10);
            b.straightTile = w.Template("Straight");
            b.endTile = w.Template("End");
            b.tileTypes =
            [
                new TileType
                {
                    name = "Turns", checkDistance = true,
                    tiles = [w.Template("Right", new Vector3(5, 0, 5), 90), w.Template("Left", new Vector3(-5, 0, 5), -90), w.Template("Ahead")],
                },
            ];
        });
        // One build shows only one of the tied candidates, so thirty builds are collected in a
        // set. The name is read before the reset because ResetSpawn empties AllTiles at once.
        for (int build = 0; build < 30; build++)
        {
            seen.Add(builder.AllTiles[1].Name);
            builder.ResetSpawn();
            w.World.Frame(2);
        }
        Assert.Equal(chosen.ToHashSet(), seen);
    }

    /// <summary>
    /// Layer 10 must match the spawner's rayCheckLayer, or the free room test would not see the
    /// wall.
    /// </summary>
    private static void Wall(TrackWorld w, Vector3 at, Vector3 size)
    {
        SceneObject wall = w.World.Create("Wall");
        wall.Layer = 10;
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// A request for 10 tiles from a list of 5 gives 5 places, and the end tile takes the last one
    /// instead of "4". With 1, the end tile is the whole track. The shortened length is written
    /// back to tileNum.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { "0", "1", "2", "3", "End" })]
    [InlineData(1, new[] { "End" })]
    public void The_fixed_builder_lays_its_list_down_shortened_to_the_list_with_the_end_tile_last(int tileNum, string[] track)
    {
        using var w = new TrackWorld();
        TileFixedArraySpawner builder = w.Builder<TileFixedArraySpawner>(b =>
        {
            b.tileNum = tileNum;
            b.endTile = w.Template("End");
            b.tileToSpawn = [w.Template("0"), w.Template("1"), w.Template("2"), w.Template("3"), w.Template("4")];
        });
        Assert.Equal(track, TrackWorld.Names(builder));
        Assert.Equal(track.Length, builder.tileNum);
    }

    /// <summary>Halves the worst case and records what it was given.</summary>
    private sealed class Halver : TileModifyPeepNumber
    {
        /// <summary>
        /// Static, so that the modifiers of all the tiles in a track report to one list, in the
        /// order they are asked.
        /// </summary>
        public static readonly List<IntRange> given = new();

        public override IntRange ModifyPeepNumber(IntRange peepNumber)
        {
            given.Add(peepNumber);
            return new IntRange(peepNumber.min / 2, peepNumber.max);
        }
    }

    [Fact]
    public void The_crowd_estimate_starts_at_the_start_count_and_only_tiles_with_an_obstacle_change_it()
    {
        using var w = new TrackWorld();
        Halver.given.Clear();
        Tile halving = w.Template("Halving");
        halving.tileModifyPeepNumber = halving.SceneObject.AddComponent<Halver>();
        w.Builder<TileFixedArraySpawner>(b =>
        {
            b.tileNum = 5;
            b.endTile = w.Template("End");
            // The end tile replaces the fourth entry, so only two halving tiles are asked: the
            // first gets 12 to 12 from the spawner's 12 peeps, the second gets 6 to 12.
            b.tileToSpawn = [halving, w.Template("Plain"), halving, halving];
        });
        // the plain tile between the two halving ones passes the range on as it got it
        Assert.Equal(new[] { new IntRange(12, 12), new IntRange(6, 12) }, Halver.given);
    }

    [Fact]
    public void A_restart_removes_the_track_at_once_and_builds_a_new_one_after_the_delay()
    {
        using var w = new TrackWorld();
        TileFixedArraySpawner builder = w.Builder<TileFixedArraySpawner>(b =>
        {
            b.tileNum = 3;
            b.delayBeforeRespawn = 0.5f;
            b.endTile = w.Template("End");
            b.tileToSpawn = [w.Template("0"), w.Template("1"), w.Template("2")];
        });
        // Copied first, because the reset empties AllTiles and the old tiles could no longer be
        // reached through it.
        Tile[] old = builder.AllTiles.ToArray();
        builder.ResetSpawn();
        Assert.Empty(builder.AllTiles);
        w.World.Frame();
        Assert.All(old, t => Assert.False(t.Exists()));
        // Together with the frame before, 26 frames have passed here and the 0.5 delay still
        // holds. Ten more carry it past the delay, so the check does not hang on the exact frame
        // of the build.
        w.World.Frame(25);
        Assert.Empty(builder.AllTiles);
        w.World.Frame(10);
        Assert.Equal(new[] { "0", "1", "End" }, TrackWorld.Names(builder));
    }

    [Fact]
    public void An_int_range_draws_from_min_up_to_but_not_including_max()
    {
        using var w = new TrackWorld();
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++) drawn.Add(new IntRange(2, 5).RandomBetween);
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, drawn);
        // An empty range, with min equal to max, gives min.
        Assert.Equal(3, new IntRange(3, 3).RandomBetween);
        Assert.Equal("IntRange(2, 5)", new IntRange(2, 5).ToString());
    }
}
