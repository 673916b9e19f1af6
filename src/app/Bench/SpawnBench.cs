using System.CommandLine;
using System.Diagnostics;
using System.Runtime;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench spawn</c>: in the game scene, the time to create N peeps from the peep template in one frame,
/// that frame included (where they join the crowd and the physics and the navigation take them in): the
/// medians of several rounds, once the JIT has tiered the code up, with the copying apart and the mean
/// split of that frame by stage; <c>max_frame_ms</c> is the slowest frame of all rounds, the spawn frame
/// or one of the few after it.
/// </summary>
internal static class SpawnBench
{
    private const int Rounds = 9;
    private const int AfterFrames = 5;
    private const int MinWarmUpRounds = 5, QuietRounds = 3, MaxWarmUpRounds = 100;

    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps created at once.", 1000, max: CrowdSpawner.MAX_CROWD);
        var cmd = new Command("spawn", "Time to create N peeps in one frame.");
        cmd.Options.Add(peeps);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(peeps))); return 0; });
        return cmd;
    }

    public static string Run(int peepCount)
    {
        using Host host = GameSceneBench.Load(tiles: 14);
        host.RunFrames(2);
        CrowdSpawner spawner = GameSceneBench.Find<CrowdSpawner>(host);
        WarmUp(host, spawner, peepCount);
        double[] times = new double[Rounds], copies = new double[Rounds];
        var stageSums = new double[FrameTimings.Stages.Length];
        double slowest = 0;
        for (int round = 0; round < Rounds; round++)
        {
            (double spawnFrame, double copied, double after) = Round(host, spawner, peepCount, stageSums);
            slowest = Math.Max(slowest, Math.Max(spawnFrame, after));
            times[round] = spawnFrame;
            copies[round] = copied;
        }
        Array.Sort(times);
        Array.Sort(copies);
        // where the time goes: copying the template, then the stages of the frame in which the new peeps come alive
        string stages = StageSplit.Format(stage => stageSums[(int)stage] / Rounds);
        return $"bench spawn peeps={peepCount} ms={Measure.F(times[Rounds / 2])} copy_ms={Measure.F(copies[Rounds / 2])} max_frame_ms={Measure.F(slowest)} {stages}";
    }

    /// <summary>
    /// Spawns until the JIT has tiered the spawning code up: until rounds in a row compile no method
    /// anew. The runtime compiles a method again, optimised, only after it has run a while; timed
    /// before that, the rounds measure how far it has got, and vary by half from run to run.
    /// </summary>
    private static void WarmUp(Host host, CrowdSpawner spawner, int peepCount)
    {
        int quiet = 0;
        for (int round = 0; round < MaxWarmUpRounds && (round < MinWarmUpRounds || quiet < QuietRounds); round++)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            Round(host, spawner, peepCount, null);
            quiet = JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }
    }

    /// <summary>
    /// One spawn from an empty crowd: the spawn frame, the copying in it, and the slowest frame after it (all in ms);
    /// the spawn frame's stages are added to <paramref name="stageSums"/>.
    /// </summary>
    private static (double SpawnFrame, double Copied, double After) Round(Host host, CrowdSpawner spawner, int peepCount, double[]? stageSums)
    {
        CrowdPeep.ClearAllPeeps();
        host.RunFrame(1f / 60f);
        // The last round's peeps leave the physics at its next sync: here, so their removal is not timed as the spawn.
        _ = host.Physics.BodyCount;
        long start = Stopwatch.GetTimestamp();
        spawner.Spawn(peepCount, spawner.Transform, 5f);
        double copied = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // A frame as long as the fixed step always runs one physics step: the one that takes the new bodies in.
        host.RunFrame(host.Time.FixedStep);
        double spawnFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (stageSums is not null)
            foreach (FrameStage stage in FrameTimings.Stages) stageSums[(int)stage] += host.Timings.LastMicroseconds(stage);
        // The frames after it still settle the newcomers (first paths, first contacts): the slowest of them.
        double after = 0;
        for (int k = 0; k < AfterFrames; k++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            after = Math.Max(after, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        if (CrowdPeep.NumPeeps != peepCount) throw new InvalidOperationException($"{CrowdPeep.NumPeeps} of {peepCount} peeps joined.");
        return (spawnFrame, copied, after);
    }
}
