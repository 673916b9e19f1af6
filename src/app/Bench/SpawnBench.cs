using System.CommandLine;
using System.Diagnostics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench spawn</c>: in the game scene, the time to create N peeps from the peep template in one frame,
/// that frame included (where they join the crowd and the physics takes their bodies in); the medians of
/// several rounds, with the copying and the physics step apart.
/// </summary>
internal static class SpawnBench
{
    private const int Rounds = 9;

    public static Command Command()
    {
        var peeps = new Option<int>("--peeps") { Description = "Peeps created at once.", DefaultValueFactory = _ => 1000 };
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
        double[] times = new double[Rounds], copies = new double[Rounds], physics = new double[Rounds];
        // The first round also compiles the copying code; it is left out.
        for (int round = -5; round < Rounds; round++)
        {
            CrowdPeep.ClearAllPeeps();
            host.RunFrame(1f / 60f);
            long start = Stopwatch.GetTimestamp();
            spawner.Spawn(peepCount, spawner.Transform, 5f);
            double copied = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.Timings.Reset();
            host.RunFrame(1f / 60f);
            if (round >= 0)
            {
                times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                copies[round] = copied;
                physics[round] = host.Timings.MeanMicroseconds(FrameStage.Physics) / 1000.0;
            }
            if (CrowdPeep.NumPeeps != peepCount) throw new InvalidOperationException($"{CrowdPeep.NumPeeps} of {peepCount} peeps joined.");
        }
        Array.Sort(times);
        Array.Sort(copies);
        Array.Sort(physics);
        // where the time goes: copying the template, and the physics step that takes the new bodies in
        return $"bench spawn peeps={peepCount} ms={Measure.F(times[Rounds / 2])} copy_ms={Measure.F(copies[Rounds / 2])} physics_ms={Measure.F(physics[Rounds / 2])}";
    }
}
