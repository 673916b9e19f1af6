using System.CommandLine;
using System.Diagnostics;
using Tallowind.Framework;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench gate</c>: the game scene with a crowd of half <c>--peeps</c> that takes a x3 gate, so that the
/// gate spawns <c>--peeps</c> new peeps (over a few frames, as the game does) and they join the crowd.
/// Prints the take frame, the frame after it and the slowest frame of the two seconds from the take, each
/// with its stage split, the crowd once every new peep has joined, and the steady frame of the grown crowd.
/// As late in a run, that gate is not the first: the starting crowd takes one before, whose take frame and
/// slowest frame are printed as <c>first_*</c> (they include the compiling of the gates' code on its first run).
/// </summary>
internal static class GateBench
{
    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps the gate spawns; the crowd taking it is half as many.", 2000, min: 2, max: CrowdSpawner.MAX_CROWD);
        var cmd = new Command("gate", "Frame costs when a x3 gate spawns a large number of peeps at once.");
        cmd.Options.Add(peeps);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(peeps))); return 0; });
        return cmd;
    }

    public static string Run(int spawned)
    {
        int crowd = Math.Max(1, spawned / 2);
        // A short track with bonus walls whose gates are x3, which no maximum prunes: long enough that the crowd is
        // still on it two seconds after the second gate.
        using Host host = GameSceneBench.Load(tiles: 10);
        foreach (TileType type in GameSceneBench.Level<TileRandomSpawner>(host).tileTypes)
            if (type.name != "Bonus") type.name = "!" + type.name;
        LevelSetup level = GameSceneBench.Level<LevelSetup>(host);
        level.bonusDatas = [new BonusData(3, true, Color.Blue)];
        level.maximumPeepNumber = int.MaxValue / 4;
        host.RunFrame(1f / 60f);

        // Only the bench takes a gate: the large crowd pressing forward must not reach one first.
        List<BonusWall> walls = host.FindAll<BonusWall>();
        if (walls.Count < 2) throw new InvalidOperationException($"The bench's track has {walls.Count} bonus walls; it takes the gates of two.");
        foreach (BonusWall each in walls)
            foreach (PeepTrigger detector in each.GetComponentsInChildren<PeepTrigger>()) detector.Enabled = false;
        CrowdSpawner spawner = GameInstance.GetManager<CrowdSpawner>()!;
        host.RunFrames(60);

        // As in a run, the big gate is not the first one taken: the starting crowd takes one first, so that the timed
        // frames are not the first to run the code of a gate (the runtime compiles each method on its first call).
        // That first gate's frames are printed apart, as first_*.
        int startingCrowd = CrowdPeep.NumPeeps;
        (double firstTakeMs, double firstMaxMs) = TakeUntimed(host, walls[0].bonuses[0]);
        spawner.Spawn(crowd - CrowdPeep.NumPeeps, 3f);
        host.RunFrames(60);
        int before = CrowdPeep.NumPeeps;

        // The first peep through the gate, in a frame step as the physics would deliver it.
        BonusTrigger gate = walls[1].bonuses[0];
        Touch(host, gate);
        (double takeMs, string takeSplit) = TimedFrame(host);
        (double joinMs, string joinSplit) = TimedFrame(host);
        double slowestMs = Math.Max(takeMs, joinMs);
        string slowestSplit = takeMs >= joinMs ? takeSplit : joinSplit;
        for (int i = 0; i < 118; i++)
        {
            (double ms, string split) = TimedFrame(host);
            if (ms <= slowestMs) continue;
            slowestMs = ms;
            slowestSplit = split;
        }
        int after = CrowdPeep.NumPeeps;
        double steadyMs = Measure.MedianMicroseconds(() => host.RunFrame(1f / 60f), warmup: 0, samples: 120) / 1000.0;

        return $"bench gate peeps={spawned} crowd_before={before} crowd_after={after} take_frame_ms={Measure.F(takeMs)} join_frame_ms={Measure.F(joinMs)} " +
               $"max_frame_ms={Measure.F(slowestMs)} steady_frame_ms={Measure.F(steadyMs)} " +
               $"first_crowd={startingCrowd} first_take_frame_ms={Measure.F(firstTakeMs)} first_max_frame_ms={Measure.F(firstMaxMs)} " +
               $"{Named("take", takeSplit)} {Named("join", joinSplit)} {Named("max", slowestSplit)}";
    }

    /// <summary>Takes <paramref name="gate"/> and lets its peeps come out and join: the take frame and the slowest frame of the second from it, in ms.</summary>
    private static (double TakeMs, double MaxMs) TakeUntimed(Host host, BonusTrigger gate)
    {
        Touch(host, gate);
        double takeMs = TimedFrame(host).Ms, maxMs = takeMs;
        for (int i = 0; i < 59; i++) maxMs = Math.Max(maxMs, TimedFrame(host).Ms);
        return (takeMs, maxMs);
    }

    private static void Touch(Host host, BonusTrigger gate) => host.CreateObject("Peep at the gate").AddComponent<GateToucher>().gate = gate;

    private static (double Ms, string Split) TimedFrame(Host host)
    {
        host.Timings.Reset();
        long start = Stopwatch.GetTimestamp();
        host.RunFrame(1f / 60f);
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, StageSplit.Format(host.Timings));
    }

    // Every stage key of a split gets the frame's name in front: take.stage_us.frame=…
    private static string Named(string frame, string split) => string.Join(' ', split.Split(' ').Select(pair => frame + "." + pair));

    /// <summary>Touches the gate once, in its first frame step.</summary>
    private sealed class GateToucher : SceneComponent
    {
        public BonusTrigger? gate;

        protected override void OnFrame()
        {
            gate?.OnCollision();
            Destroy();
        }
    }
}
