using System.CommandLine;
using System.Diagnostics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench spawn</c>: in the game scene, the time to create N peeps from the peep template in one frame,
/// that frame included (where they join the crowd); the median of several rounds.
/// </summary>
internal static class SpawnBench
{
    private const int Rounds = 7;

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
        var times = new double[Rounds];
        // The first round also compiles the copying code; it is left out.
        for (int round = -1; round < Rounds; round++)
        {
            CrowdPeep.ClearAllPeeps();
            host.RunFrame(1f / 60f);
            long start = Stopwatch.GetTimestamp();
            spawner.Spawn(peepCount, spawner.Transform, 5f);
            host.RunFrame(1f / 60f);
            if (round >= 0) times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (CrowdPeep.NumPeeps != peepCount) throw new InvalidOperationException($"{CrowdPeep.NumPeeps} of {peepCount} peeps joined.");
        }
        Array.Sort(times);
        return $"bench spawn peeps={peepCount} ms={Measure.F(times[Rounds / 2])}";
    }
}
