using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench burst</c>: the game scene with a crowd of N peeps running, as <c>bench crowd</c> plays it, and a stack of
/// <c>--pieces</c> crates kept on a ledge beside the track where the crowd runs, as the crate tiles have it. Each round times a second of frames with the stack whole, then
/// bursts it and times the second of its pieces flying and settling among the peeps; the two medians come from
/// the same run, interleaved, so they compare on a busy machine. The stack is then put back by its reset.
/// Last, once the effects' pool is warm, 50 bursts in one second (the broken stack exploded again, each burst
/// playing its pooled splinters): <c>bursts50_alloc_bytes</c> is the fewest bytes such a second allocated on every
/// thread over four of them, <c>quiet60_alloc_bytes</c> the same for a second without bursts.
/// </summary>
internal static class BurstBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int PhaseFrames = 60;

    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps in the crowd.", 1000, max: CrowdSpawner.MAX_CROWD);
        var pieces = CountOption.Create("--pieces", "Crates in the stack that bursts.", 30, max: 1000);
        var rounds = CountOption.Create("--rounds", "Rounds of a quiet second and a burst second.", 10);
        var cmd = new Command("burst", "Frame cost of a crate stack bursting beside a running crowd, against the same crowd without it.");
        cmd.Options.Add(peeps);
        cmd.Options.Add(pieces);
        cmd.Options.Add(rounds);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(peeps), p.GetValue(pieces), p.GetValue(rounds))); return 0; });
        return cmd;
    }

    public static string Run(int peepCount, int pieceCount, int rounds)
    {
        using Host host = GameSceneBench.Load(tiles: 120);
        try { return Run(host, peepCount, pieceCount, rounds); }
        finally { GameSceneBench.Close(host); }
    }

    private static string Run(Host host, int peepCount, int pieceCount, int rounds)
    {
        host.RunFrame(FrameSeconds);
        GameSceneBench.KeepCrowdSize(host);
        // Loose crates that fall off the track stay in the bench's stack: without the dead zone they fall on, and the reset brings them back.
        foreach (Deadzone zone in host.FindAll<Deadzone>()) zone.Enabled = false;
        CrowdSpawner spawner = GameSceneBench.Find<CrowdSpawner>(host);
        if (peepCount > CrowdPeep.NumPeeps) spawner.Spawn(peepCount - CrowdPeep.NumPeeps, spawner.Transform, 5f);
        GameSceneBench.Find<TileRunner>(host).StartRun();
        Destructible stack = BuildStack(host, pieceCount);
        TileRunner runner = GameSceneBench.Find<TileRunner>(host);
        SceneObject ledge = host.CreateObject("Bench Ledge");
        ledge.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.3f, 2.4f);
        for (int i = 0; i < Measure.WarmUpFrames; i++)
        {
            CrowdBench.Restock(host, spawner, peepCount);
            host.RunFrame(FrameSeconds);
        }

        var quiet = new List<double>(rounds * PhaseFrames);
        var burst = new List<double>(rounds * PhaseFrames);
        var quietStages = new double[FrameTimings.Stages.Length];
        var burstStages = new double[FrameTimings.Stages.Length];
        long burstBytes = 0;
        // One untimed round first: the bodies, contacts and effects of a first burst are made then.
        for (int round = -1; round < rounds; round++)
        {
            PlaceBeside(stack, runner, ledge.Transform);
            stack.OnReset();
            TimePhase(host, spawner, peepCount, round < 0 ? null : quiet, quietStages);
            long before = Measure.AllocatedBytes();
            stack.Explode(stack.Transform.Position + new Vector3(0f, 0.1f, 0f), 2.5f, 40f);
            TimePhase(host, spawner, peepCount, round < 0 ? null : burst, burstStages);
            if (round >= 0) burstBytes += Measure.AllocatedBytes() - before;
        }

        // The first second fills the effects' pool; of the four after it, the fewest bytes. The crowd meets the track's
        // gates, coins and panels meanwhile, which now and then allocate in a window of their own; what the bursts
        // allocated would show in every window.
        long quiet60 = long.MaxValue, bursts50 = long.MaxValue;
        for (int pass = 0; pass < 5; pass++)
        {
            long before = Measure.AllocatedBytes();
            for (int i = 0; i < PhaseFrames; i++)
            {
                if (i < 50) stack.Explode(stack.Transform.Position, 2.5f, 5f);
                host.RunFrame(FrameSeconds);
            }
            if (pass > 0) bursts50 = Math.Min(bursts50, Measure.AllocatedBytes() - before);
            // The same second without bursts, for comparison, while the splinters of the last go back to the pool.
            before = Measure.AllocatedBytes();
            host.RunFrames(PhaseFrames, FrameSeconds);
            if (pass > 0) quiet60 = Math.Min(quiet60, Measure.AllocatedBytes() - before);
            host.RunFrames(PhaseFrames, FrameSeconds);
        }

        double quietUs = Median(quiet), burstUs = Median(burst);
        return $"bench burst peeps={peepCount} pieces={pieceCount} rounds={rounds} threads={host.Threads} frame_us={Measure.F(quietUs)} burst_frame_us={Measure.F(burstUs)} " +
               $"ratio={(burstUs / quietUs).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} p95_us={Measure.F(P95(quiet))} burst_p95_us={Measure.F(P95(burst))} " +
               $"burst_alloc_bytes_per_burst={burstBytes / Math.Max(1, rounds)} bursts50_alloc_bytes={bursts50} quiet60_alloc_bytes={quiet60} crowd={CrowdPeep.NumPeeps} " +
               $"{StageSplit.Format(stage => quietStages[(int)stage] / Math.Max(1, quiet.Count))} " +
               StageSplit.Format(stage => burstStages[(int)stage] / Math.Max(1, burst.Count)).Replace("stage_us.", "burst_stage_us.", StringComparison.Ordinal);
    }

    /// <summary>A second of frames, each timed into <paramref name="into"/> (none: untimed), the crowd kept at its size between them.</summary>
    private static void TimePhase(Host host, CrowdSpawner spawner, int peepCount, List<double>? into, double[] stageSums)
    {
        for (int i = 0; i < PhaseFrames; i++)
        {
            CrowdBench.Restock(host, spawner, peepCount);
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(FrameSeconds);
            if (into is null) continue;
            into.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            foreach (FrameStage stage in FrameTimings.Stages) stageSums[(int)stage] += host.Timings.LastMicroseconds(stage);
        }
    }

    /// <summary>A stack of the game's loose crates, whole until it bursts, reset by its level like the track's own.</summary>
    private static Destructible BuildStack(Host host, int pieceCount)
    {
        Destructible sample = host.FindFirst<Destructible>()
            ?? throw new InvalidOperationException("The bench level has no crate stack to copy a crate from.");
        SceneObject crate = sample.brokenObject!.GetComponentInChildren<RigidBody>(includeInactive: true)!.SceneObject;
        SceneObject root = host.CreateObject("Bench Stack");
        root.SetActive(false);
        SceneObject whole = host.Instantiate(sample.notBrokenObject!, root);
        SceneObject pieces = host.CreateObject("Pieces", root);
        for (int i = 0; i < pieceCount; i++)
        {
            SceneObject piece = host.Instantiate(crate, pieces);
            // five across, three deep, in layers
            piece.Transform.LocalPosition = new Vector3((i % 5 - 2) * 0.56f, 0.28f + i / 15 * 0.56f, (i / 5 % 3 - 1) * 0.56f);
        }
        Destructible stack = root.AddComponent<Destructible>();
        stack.notBrokenObject = whole;
        stack.brokenObject = pieces;
        stack.breakPhysicsEvent = whole.GetComponent<PhysicsEvents>();
        root.AddComponent<CrateStack>().destructible = stack;
        root.SetActive(true);
        return stack;
    }

    /// <summary>
    /// Beside the track at the crowd, on a ledge as the crate tiles have: 4.4 to the right of the track's middle
    /// (the track is 6 wide), level with the back of the runner's look-ahead, where the crowd runs.
    /// </summary>
    private static void PlaceBeside(Destructible stack, TileRunner runner, Transform ledge)
    {
        Vector3 right = Flat(Vector3.Transform(Vector3.UnitX, runner.Transform.Rotation));
        Vector3 forward = Flat(Vector3.Transform(Vector3.UnitZ, runner.Transform.Rotation));
        Vector3 at = runner.Transform.Position + 4.4f * right - 4f * forward;
        stack.Transform.Position = new Vector3(at.X, 0f, at.Z);
        ledge.SetPositionAndRotation(new Vector3(at.X, -0.15f, at.Z), runner.Transform.Rotation);
        static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    private static double P95(List<double> times)
    {
        times.Sort();
        return times[(int)(times.Count * 0.95)];
    }
}
