using Tallowind.Platform;
using Tallowind.Platform.Rendering;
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
        ["Damage"] = (["tiles/DamageTile2", "tiles/DamageTile3"], 3, 5),
        ["Turns"] = (["tiles/LeftTurnTile", "tiles/RightTurnTile"], 1, 3),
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
            // turns take the way that leaves the most room ahead, so the track never runs into itself
            new TileType { name = obstacle, tiles = tiles.Select(game.Template<Tile>).ToArray(), randomTilesNumBetween = new IntRange(minGap, maxGap), checkDistance = obstacle == "Turns" },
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
        int landed = -1, inside = 0;
        // Read as the weight lands, before the crush: a peep may step in during the landing frame's physics.
        Action<FallingObject> atLanding = _ => inside = area.PeepInCollision.Count;
        CrowdPeep.OnChangePeepNumber += onCount;
        FallingObject.OnAnyLanding += atLanding;
        try
        {
            game.Find<StartGameState>().Play();
            for (int f = 0; f < 60 * 20 && landed < 0; f++)
            {
                game.World.Frame();
                if (faller.IsDestroyRequested) landed = game.Host.Time.FrameCount;
            }
        }
        finally
        {
            CrowdPeep.OnChangePeepNumber -= onCount;
            FallingObject.OnAnyLanding -= atLanding;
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

    [Fact]
    public void No_peep_is_wide_enough_to_touch_both_gates_of_a_bonus_wall_and_the_unsteered_crowd_takes_one()
    {
        using GameScene game = TrackOf("Bonuses");
        game.World.Frame();
        BonusWall wall = game.Host.FindAll<BonusWall>()[0];
        float Edge(BonusTrigger gate, float side)
        {
            Tallowind.Platform.Physics.BoxCollider box = gate.SceneObject.GetComponent<Tallowind.Platform.Physics.BoxCollider>()!;
            return wall.Transform.InverseTransformPoint(gate.Transform.TransformPoint(box.Center + new System.Numerics.Vector3(side * box.Size.X / 2, 0, 0))).X;
        }
        float gap = Edge(wall.bonuses[1], -1) - Edge(wall.bonuses[0], 1);
        float peepWidth = 2 * CrowdPeep.CrowdPeeps[0].GetComponent<Tallowind.Platform.Physics.CapsuleCollider>()!.Radius;
        Assert.True(gap > peepWidth, $"the gates' openings are {gap} apart, a peep {peepWidth} wide");

        int taken = 0;
        Action<BonusTrigger> onTaken = _ => taken++;
        BonusWall.OnAnyTrigger += onTaken;
        try
        {
            game.Find<StartGameState>().Play();
            for (int f = 0; f < 60 * 8; f++) game.World.Frame();
        }
        finally
        {
            BonusWall.OnAnyTrigger -= onTaken;
        }

        Assert.True(taken > 0, "the crowd running down the middle took a gate");
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void When_a_damage_panel_breaks_its_greyed_siblings_show_no_cost()
    {
        using GameScene game = TrackOf("Damage");
        game.World.Frame();
        List<DamagePanel> panels = game.Host.FindAll<DamagePanel>();
        game.Find<StartGameState>().Play();
        for (int f = 0; f < 60 * 20 && panels.TrueForAll(p => p.Exists()); f++) game.World.Frame();
        game.World.Frame();

        List<DamagePanel> greyed = panels.FindAll(p => p.Exists() && p.rend!.Color == p.disabledColor);
        Assert.NotEmpty(greyed);
        Assert.All(greyed, p => Assert.Null(p.text!.SceneObject.GetComponent<TextMesh3D>()));
        Assert.Contains(panels, p => p.Exists() && p.rend!.Color != p.disabledColor && p.text!.SceneObject.GetComponent<TextMesh3D>() is not null);
        Assert.Empty(game.World.Problems());
    }

    [Fact]
    public void An_unsteered_crowd_rounds_the_turns_near_the_middle_of_the_track()
    {
        using GameScene game = TrackOf("Turns");
        game.World.Frame();
        // each corner is 6 by 6, and its middle the arc of radius 3 about the inner corner on the side it turns to
        var corners = new List<(Transform root, System.Numerics.Vector3 centre)>();
        foreach (Tile tile in game.Find<TileRandomSpawner>().AllTiles)
            if (MathF.Abs(tile.EndPos.LocalPosition.X) > 0.1f)
                corners.Add((tile.Transform, new System.Numerics.Vector3(tile.EndPos.LocalPosition.X, 0f, 0f)));
        double sum = 0;
        int samples = 0;
        game.Find<StartGameState>().Play();
        for (int f = 0; f < 60 * 12; f++)
        {
            game.World.Frame();
            foreach (CrowdPeep peep in CrowdPeep.CrowdPeeps)
                foreach ((Transform root, System.Numerics.Vector3 centre) in corners)
                {
                    System.Numerics.Vector3 local = root.InverseTransformPoint(peep.Transform.Position);
                    if (MathF.Abs(local.X) > 3f || local.Z < 0f || local.Z > 6f) continue;
                    sum += System.Numerics.Vector3.Distance(new System.Numerics.Vector3(local.X, 0f, local.Z), centre) - 3f;
                    samples++;
                }
        }

        Assert.True(corners.Count > 0 && samples > 1000, $"the crowd ran round {corners.Count} corners, {samples} samples");
        // the crowd is 2 or 3 wide: on the middle its mean is about 0; swung against the outer kerb it is well over 1
        double meanOutward = sum / samples;
        Assert.InRange(meanOutward, -0.75, 0.75);
    }
}
