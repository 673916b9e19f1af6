using System.CommandLine;
using System.Diagnostics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench crowd</c>: the game scene, headless, with the run started and N peeps running after the
/// runner; times whole frames (components, physics steps, navigation) and prints the median, the 95th
/// percentile, the allocation per frame and the split by stage.
///
/// The track is the game's own, gates and obstacles included, so the crowd grows and shrinks on the
/// way. Before each timed frame the bench brings the crowd back to N (new peeps around the crowd, as a
/// gate makes them, or the last ones removed) and lets one untimed frame take the change in, so every
/// timed frame starts with N peeps running; <c>restocks</c> counts the times that was needed.
///
/// <c>--peeps</c> takes a list (<c>1000,5000,10000</c>): one line for each count, in one run. With
/// <c>--hash</c> the line ends with <c>hash=…</c>, a hash of every peep's position after the last frame:
/// the same inputs give the same game, on any number of threads.
/// </summary>
internal static class CrowdBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int WarmUpFrames = 600;

    public static Command Command()
    {
        var peeps = CountListOption.Create("--peeps", "Peeps in the crowd; a list separated by commas measures each in turn.", 1000, max: CrowdSpawner.MAX_CROWD);
        var frames = CountOption.Create("--frames", "Frames timed.", 300);
        var hash = new Option<bool>("--hash") { Description = "End the line with a hash of every peep's position after the last frame." };
        var cmd = new Command("crowd", "Frame cost of the game scene with a running crowd of N peeps.");
        cmd.Options.Add(peeps);
        cmd.Options.Add(frames);
        cmd.Options.Add(hash);
        cmd.SetAction(p =>
        {
            foreach (int count in p.GetValue(peeps)!) Console.WriteLine(Run(count, p.GetValue(frames), p.GetValue(hash)));
            return 0;
        });
        return cmd;
    }

    public static string Run(int peepCount, int frameCount, bool hash = false)
    {
        using Host host = GameSceneBench.Load(tiles: 120);
        try { return Run(host, peepCount, frameCount, hash); }
        finally { GameSceneBench.Close(host); }
    }

    private static string Run(Host host, int peepCount, int frameCount, bool hash)
    {
        host.RunFrame(FrameSeconds);
        CrowdSpawner spawner = GameSceneBench.Find<CrowdSpawner>(host);
        int more = peepCount - CrowdPeep.NumPeeps;
        // spread over the track's width, as a crowd that has grown on the way
        if (more > 0) spawner.Spawn(more, spawner.Transform, 5f);
        GameSceneBench.Find<TileRunner>(host).StartRun();
        host.RunFrames(120);
        int restocks = 0;

        // Warm up until the hot code is tiered up, then time each frame on its own. A fixed number of frames,
        // not a fixed time: timed from a time, a faster build would be timed further along the track, among
        // other obstacles, and the two could not be compared. 600 frames last over a second even for 1,000 peeps.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            restocks += Restock(host, spawner, peepCount);
            host.RunFrame(FrameSeconds);
        }
        restocks = 0;
        var times = new double[frameCount];
        var stageSums = new double[FrameTimings.Stages.Length];
        // Allocation in frames where the crowd kept its size, in three windows; the fewest bytes of the
        // three, so a one-off growth of a buffer as the crowd meets a corner does not count.
        var steadyBytes = new long[3];
        var steadyFrames = new int[3];
        for (int i = 0; i < frameCount; i++)
        {
            restocks += Restock(host, spawner, peepCount);
            // Every thread's allocations: the systems' workers run part of the frame.
            long bytes = GC.GetTotalAllocatedBytes(precise: true);
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            foreach (FrameStage stage in FrameTimings.Stages) stageSums[(int)stage] += host.Timings.LastMicroseconds(stage);
            if (CrowdPeep.NumPeeps != peepCount) continue;
            int window = Math.Min(i * 3 / frameCount, 2);
            steadyBytes[window] += bytes;
            steadyFrames[window]++;
        }
        Array.Sort(times);
        long alloc = long.MaxValue;
        for (int w = 0; w < 3; w++)
            if (steadyFrames[w] > 0) alloc = Math.Min(alloc, steadyBytes[w] / steadyFrames[w]);
        if (alloc == long.MaxValue)
            throw new InvalidOperationException("The crowd changed size in every timed frame; no steady frame to measure allocation in.");
        string stages = StageSplit.Format(stage => stageSums[(int)stage] / frameCount);
        string line = $"bench crowd peeps={peepCount} threads={host.Threads} frame_us={Measure.F(times[frameCount / 2])} p95_us={Measure.F(times[(int)(frameCount * 0.95)])} alloc_bytes_per_frame={alloc} restocks={restocks} {stages}";
        return hash ? $"{line} hash={PositionHash()}" : line;
    }

    /// <summary>FNV-1a over the bits of every peep's position, in the crowd's order.</summary>
    private static string PositionHash()
    {
        ulong h = 14695981039346656037UL;
        IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
        for (int i = 0; i < crowd.Count; i++)
        {
            System.Numerics.Vector3 p = crowd[i].Transform.Position;
            foreach (float v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
            {
                h ^= BitConverter.SingleToUInt32Bits(v);
                h *= 1099511628211UL;
            }
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Brings the crowd back to <paramref name="peepCount"/> peeps with untimed frames; returns 1 if it had to, else 0.</summary>
    internal static int Restock(Host host, CrowdSpawner spawner, int peepCount)
    {
        if (CrowdPeep.NumPeeps == peepCount) return 0;
        for (int attempt = 0; attempt < 10 && CrowdPeep.NumPeeps != peepCount; attempt++)
        {
            int more = peepCount - CrowdPeep.NumPeeps;
            if (CrowdPeep.NumPeeps == 0)
                throw new InvalidOperationException("The whole crowd was lost on the track; the bench cannot keep it running.");
            if (more > 0) spawner.Spawn(more, 1f);
            else
            {
                // A gate's peeps still to come out of it would outgrow the crowd again.
                spawner.CancelPendingSpawns();
                IReadOnlyList<CrowdPeep> crowd = CrowdPeep.CrowdPeeps;
                for (int i = crowd.Count - 1; i >= peepCount; i--) crowd[i].RemovePeep(isDamage: false, manualRemovalUpdate: true);
                CrowdPeep.RemovalUpdate();
            }
            host.RunFrame(FrameSeconds);
        }
        if (CrowdPeep.NumPeeps != peepCount)
            throw new InvalidOperationException($"The crowd has {CrowdPeep.NumPeeps} peeps, not {peepCount}, after ten frames of restocking.");
        // A frame without a physics step leaves the newcomers' bodies waiting for the next one, which would be
        // the timed frame: the physics takes them in here.
        _ = host.Physics.BodyCount;
        return 1;
    }
}
