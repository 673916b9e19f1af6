using System.CommandLine;
using System.Diagnostics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench crowd</c>: the game scene, headless, with the run started and N peeps running after the
/// runner through the track's obstacles, which keep the crowd's size; times whole frames (components, physics steps, navigation) and prints the median, the 95th
/// percentile, the allocation per frame and the split by stage.
/// </summary>
internal static class CrowdBench
{
    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps in the crowd.", 1000);
        var frames = CountOption.Create("--frames", "Frames timed.", 300);
        var cmd = new Command("crowd", "Frame cost of the game scene with a running crowd of N peeps.");
        cmd.Options.Add(peeps);
        cmd.Options.Add(frames);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(peeps), p.GetValue(frames))); return 0; });
        return cmd;
    }

    public static string Run(int peepCount, int frameCount)
    {
        using Host host = GameSceneBench.Load(tiles: 120);
        host.RunFrame(1f / 60f);
        GameSceneBench.KeepCrowdSize(host);
        CrowdSpawner spawner = GameSceneBench.Find<CrowdSpawner>(host);
        int more = peepCount - CrowdPeep.NumPeeps;
        // spread over the track's width, as a crowd that has grown on the way
        if (more > 0) spawner.Spawn(more, spawner.Transform, 5f);
        GameSceneBench.Find<TileRunner>(host).StartRun();
        host.RunFrames(120);
        if (CrowdPeep.NumPeeps != peepCount)
            throw new InvalidOperationException($"The crowd has {CrowdPeep.NumPeeps} peeps, not {peepCount}.");

        // Warm up until the hot code is tiered up (a second, and enough frames for the slow large crowds), then time each frame on its own.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 200 || warm.Elapsed.TotalSeconds < 1.0; i++) host.RunFrame(1f / 60f);
        var times = new double[frameCount];
        for (int i = 0; i < frameCount; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        // Steady state: the fewest bytes of three windows, so a one-off growth of a buffer as the crowd meets a corner does not count.
        long alloc = long.MaxValue;
        for (int i = 0; i < 3; i++) alloc = Math.Min(alloc, Measure.AllocatedPerCall(() => host.RunFrame(1f / 60f), Math.Max(frameCount / 3, 1)));
        string stages = StageSplit.Of(host, frameCount);
        if (CrowdPeep.NumPeeps != peepCount)
            throw new InvalidOperationException($"The crowd lost peeps while it was timed: {CrowdPeep.NumPeeps} of {peepCount} are left.");
        return $"bench crowd peeps={peepCount} frame_us={Measure.F(times[frameCount / 2])} p95_us={Measure.F(times[(int)(frameCount * 0.95)])} alloc_bytes_per_frame={alloc} {stages}";
    }
}
