using System.CommandLine;
using System.Diagnostics;
using PeepRush.App.Window;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench draw [--peeps N]</c>: the game scene in play with a crowd of N peeps in a 1280 × 720 window,
/// drawn as fast as it goes; the median whole frame (simulation, drawing and presenting), the draw
/// calls and triangles of the last frame, the bytes allocated per frame, and the median of each part of
/// the frame: the game's step, gathering the draw list, submitting it (a software renderer shades the
/// vertices here) and presenting (where it fills the pixels).
/// </summary>
internal static class DrawBench
{
    // Frames drawn in software take tens of milliseconds: fewer warm-up frames than the headless benches.
    private const int DrawWarmUpFrames = 240;

    public static Command Command()
    {
        var peeps = CountOption.Create("--peeps", "Peeps in the crowd.", 1000, min: 0, max: CrowdSpawner.MAX_CROWD);
        var cmd = new Command("draw", "Frame time, draw calls and triangles of the game scene in play, in a window.");
        cmd.Options.Add(peeps);
        cmd.SetAction(p => Run(p.GetValue(peeps)));
        return cmd;
    }

    private static int Run(int peeps)
    {
        if (DisplayCheck.WhyNot() is string why)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            Console.Error.WriteLine($"peeprush: ({why})");
            return Cli.CommandLine.UsageError;
        }
        using Host host = GameSceneBench.Load(tiles: 120);
        var options = new WindowOptions { Width = 1280, Height = 720, SizeGiven = true, Uncapped = true, FixedFrameSeconds = 1f / 60f };
        using GameWindow window = GameWindow.Open(host, options);
        window.RunFrame(out _);
        GameSceneBench.KeepCrowdSize(host);
        CrowdSpawner spawner = GameSceneBench.Find<CrowdSpawner>(host);
        int more = peeps - CrowdPeep.NumPeeps;
        // spread over the track's width, as a crowd that has grown on the way
        if (more > 0) spawner.Spawn(more, spawner.Transform, 5f);
        GameSceneBench.Find<StartGameState>(host).Play();

        // A fixed warm-up: the JIT tiers the frame's code up and the crowd runs in formation.
        for (int i = 0; i < DrawWarmUpFrames; i++) window.RunFrame(out _);
        const int samples = 240;
        var times = new double[samples];
        var simulate = new double[samples];
        var collect = new double[samples];
        var submit = new double[samples];
        var present = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            window.RunFrame(out _);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            DrawTimes t = window.LastTimes;
            (simulate[i], collect[i], submit[i], present[i]) = (t.Simulate, t.Collect, t.Submit, t.Present);
        }
        // The fewest bytes of three windows of 60 frames: a list that grows once to a new peak (the particles of a
        // burst, say) is not an allocation of every frame, and a steady frame that allocates shows in all three.
        long alloc = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = Measure.AllocatedBytes();
            for (int i = 0; i < 60; i++) window.RunFrame(out _);
            alloc = Math.Min(alloc, (Measure.AllocatedBytes() - before) / 60);
        }
        Console.WriteLine($"bench draw peeps={peeps} frame_ms={Measure.F(Median(times))} draw_calls={window.Counter.DrawCalls} triangles={window.Counter.Triangles} alloc_bytes_per_frame={alloc}"
            + $" figures_by_detail={FiguresByDetail(window.LastDrawList.FigureBatch)} simulate_ms={Measure.F(Median(simulate))} collect_ms={Measure.F(Median(collect))} submit_ms={Measure.F(Median(submit))} present_ms={Measure.F(Median(present))}");
        return 0;
    }

    /// <summary>The instanced figures of each level of detail, finest first: 3/40/200/757.</summary>
    private static string FiguresByDetail(Drawing.FigureBatch batch)
    {
        var counts = new int[Drawing.FigureDetail.Levels];
        for (int l = 0; l < counts.Length; l++) counts[l] = batch.Instances(l).Length;
        return string.Join('/', counts);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }
}
