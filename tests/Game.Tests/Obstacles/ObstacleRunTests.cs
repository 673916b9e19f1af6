using Tallowind.Framework;

namespace PeepRush.Game.Tests.Obstacles;

/// <summary>Runs of the real game scene, headless and seeded, on tracks of one kind of obstacle, the crowd left unsteered.</summary>
public sealed class ObstacleRunTests
{
    private static readonly Dictionary<string, (string[] Tiles, int MinGap, int MaxGap)> obstacles = new()
    {
        ["Bonuses"] = (["tiles/BonusTile"], 2, 4),
        ["Blocks"] = (["tiles/BlockTile"], 5, 8),
        ["Falling"] = (["tiles/FallingTileLeft", "tiles/FallingTileRight"], 4, 7),
    };

    // The game scene with its first level's track made of one kind of obstacle: a straight start, 12 tiles of
    // that kind with straights between, and the end. The track is built on the first frame.
    private static GameScene TrackOf(string obstacle, int seed = 3)
    {
        var game = new GameScene(seed);
        game.Load();
        TileRandomSpawner track = game.FirstLevel<TileRandomSpawner>();
        (string[] tiles, int minGap, int maxGap) = obstacles[obstacle];
        track.tileNum = 14;
        track.tileTypes =
        [
            new TileType { name = obstacle, tiles = tiles.Select(game.Template<Tile>).ToArray(), randomTilesNumBetween = new IntRange(minGap, maxGap) },
            new TileType { name = "Straights", tiles = [game.Template<Tile>("tiles/StraightTile")], randomTilesNumBetween = new IntRange(1, 2) },
        ];
        return game;
    }

    private static string CurrentState() => GameInstance.GameflowMgr!.CurrentState!.Name;

    // Frames until the level has ended or the frames run out.
    private static void Play(GameScene game, int seconds)
    {
        game.Find<StartGameState>().Play();
        for (int f = 0; f < 60 * seconds && CurrentState() == "Playing"; f++) game.World.Frame();
    }

    [Fact]
    public void A_crowd_too_small_for_a_block_fails_the_push_and_loses_the_level_with_peeps_left()
    {
        using GameScene game = TrackOf("Blocks");
        game.World.Frame();
        PushableBlock block = game.Find<PushableBlock>();
        block.peepRequired = 45; // the crowd of 30 is two thirds of it
        int fails = 0;
        Action failed = () => fails++;
        PushableBlock.OnPushFail += failed;
        try
        {
            Play(game, 30);
        }
        finally
        {
            PushableBlock.OnPushFail -= failed;
        }

        Assert.Equal("Lose", CurrentState());
        Assert.Equal(1, fails);
        Assert.Equal(PushableBlock.BlockState.Finished, block.CurrentState);
        Assert.Equal(30, CrowdPeep.NumPeeps);
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void A_crowd_taking_a_x2_gate_doubles()
    {
        using GameScene game = TrackOf("Bonuses");
        game.FirstLevel<LevelSetup>().bonusDatas = [new BonusData(2, true, Tallowind.Platform.Color.Blue)];
        game.World.Frame();
        var taken = new List<int>();
        Action<BonusTrigger> onTaken = _ => taken.Add(CrowdPeep.NumPeeps);
        BonusWall.OnAnyTrigger += onTaken;
        try
        {
            game.Find<StartGameState>().Play();
            for (int f = 0; f < 60 * 20 && taken.Count == 0; f++) game.World.Frame();
            game.World.Frame(2); // the new peeps join on their first frame
        }
        finally
        {
            BonusWall.OnAnyTrigger -= onTaken;
        }

        Assert.Equal(new[] { 30 }, taken);
        Assert.Equal(60, CrowdPeep.NumPeeps);
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void A_weight_landing_on_the_crowd_removes_the_peeps_under_it_in_one_frame_with_one_count_event_each()
    {
        using GameScene game = TrackOf("Falling");
        game.World.Frame();
        FallingObject faller = game.Find<FallingObject>();
        FallingObjectHitBox area = faller.hint!;
        var counts = new List<(int frame, int count)>();
        Action<int> onCount = n => counts.Add((game.Host.Time.FrameCount, n));
        CrowdPeep.OnChangePeepNumber += onCount;
        int landed = -1, inside = 0;
        try
        {
            game.Find<StartGameState>().Play();
            for (int f = 0; f < 60 * 20 && landed < 0; f++)
            {
                if (area.IsActive) inside = area.PeepInCollision.Count;
                game.World.Frame();
                if (faller.IsDestroyRequested) landed = game.Host.Time.FrameCount;
            }
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= onCount;
        }

        Assert.True(landed > 0, "the weight fell");
        Assert.True(inside > 0, "the unsteered crowd ran under the weight");
        (int frame, int count)[] crushed = counts.Where(c => c.frame == landed).ToArray();
        Assert.Equal(inside, crushed.Length);
        Assert.Equal(Enumerable.Range(30 - inside, inside).Reverse(), crushed.Select(c => c.count));
        Assert.Equal(30 - inside, CrowdPeep.NumPeeps);
        // The survivors were given fresh places once, in crowd order: the first of them leads again.
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 1f), CrowdPeep.CrowdPeeps[0].Offset);
        Assert.False(area.SceneObject.ActiveSelf);
    }
}
