using System.CommandLine;
using System.Diagnostics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench spawn</c>: in the game scene, the time to create N peeps from the peep template in one frame,
/// that frame included (where they join the crowd and the physics and the navigation take them in): the
/// medians of several rounds, with the copying apart and the mean split of that frame by stage.
/// </summary>
internal static class SpawnBench
{
    private const int Rounds = 9;

    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps created at once.", 1000);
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
        double[] times = new double[Rounds], copies = new double[Rounds];
        var stageSums = new double[FrameTimings.Stages.Length];
        // The first round also compiles the copying code; it is left out.
        for (int round = -5; round < Rounds; round++)
        {
            CrowdPeep.ClearAllPeeps();
            host.RunFrame(1f / 60f);
            long start = Stopwatch.GetTimestamp();
            spawner.Spawn(peepCount, spawner.Transform, 5f);
            double copied = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.RunFrame(1f / 60f);
            if (round >= 0)
            {
                times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                copies[round] = copied;
                foreach (FrameStage stage in FrameTimings.Stages) stageSums[(int)stage] += host.Timings.LastMicroseconds(stage);
            }
            if (CrowdPeep.NumPeeps != peepCount) throw new InvalidOperationException($"{CrowdPeep.NumPeeps} of {peepCount} peeps joined.");
        }
        Array.Sort(times);
        Array.Sort(copies);
        // where the time goes: copying the template, then the stages of the frame in which the new peeps come alive
        string stages = StageSplit.Format(stage => stageSums[(int)stage] / Rounds);
        return $"bench spawn peeps={peepCount} ms={Measure.F(times[Rounds / 2])} copy_ms={Measure.F(copies[Rounds / 2])} {stages}";
    }
}
