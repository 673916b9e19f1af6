/*
 * Measures a Host whose frames do little besides updating tweens, and prints the result as one
 * line. The command's action hands the count to Run, which fills a host with tweens of five kinds,
 * lets it settle for ten frames and checks the tween count. It then takes the median frame time,
 * the allocation per frame and the stage split in turn, each from frames of its own on that same
 * host.
 */
using System.CommandLine;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench tween</c>: a frame with N endless tweens running, an even mix of world moves, local
/// scales, local rotations, colour values and spline moves turned along their path, and the bytes
/// allocated per frame once they run.
/// </summary>
internal static class TweenBench
{
    /// <summary>
    /// An exception from Run is not caught here; CommandLine.Run turns it into one line and status
    /// 1.
    /// </summary>
    public static Command Command()
    {
        var count = CountOption.Create("--count", "Running tweens.", 10_000);
        var cmd = new Command("tween", "Frame cost and allocation of the tweening facility with many running tweens.");
        cmd.Options.Add(count);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(count))); return 0; });
        return cmd;
    }

    public static string Run(int tweenCount)
    {
        using var host = new Host();
        host.Log.Output = null;
        var path = new Vector3[] { Vector3.Zero, new(2, 3, 0), new(5, 1, 0), new(8, 4, 0) };
        Color tint = Color.White;
        for (int i = 0; i < tweenCount; i++)
        {
            SceneObject o = host.CreateObject("Tweened " + i);
            Transform t = o.Transform;
            // Gives 0.5 to 1.5 seconds. Since 5 and 11 share no factor, every kind of tween meets
            // every duration within 55 objects, so loop ends are spread over the frames.
            float duration = 0.5f + i % 11 * 0.1f;
            Tween tween = (i % 5) switch
            {
                0 => host.Tweens.Move(t, new Vector3(i % 100, 5, 0), duration).SetEase(Ease.SineInOut).SetLoopPingPong(),
                1 => host.Tweens.ScaleLocal(t, new Vector3(1.3f), duration).SetEase(Ease.Spring).SetLoopPingPong(),
                2 => host.Tweens.RotateLocal(t, new Vector3(0, 90, 0), duration).SetEase(Ease.BackOut).SetLoopCount(0),
                3 => host.Tweens.Value(o, Color.Black, Color.White, duration, c => tint = c).SetEase(Ease.QuadIn).SetLoopCount(0),
                _ => host.Tweens.MoveSpline(t, path, duration).SetOrientToPath2D().SetSpeed(6f).SetLoopType(Ease.PingPong),
            };
            // Parity is independent of i % 5, so half of each kind runs on real time.
            if (i % 2 == 0) tween.SetRealTime();
        }
        host.RunFrames(10);
        // A lost tween would make the figures look better than they are, so a wrong count stops
        // the bench.
        if (host.Tweens.Count != tweenCount) throw new InvalidOperationException($"Expected {tweenCount} running tweens, found {host.Tweens.Count}.");

        double frameUs = Measure.MedianMicroseconds(() => host.RunFrame(1f / 60f), warmup: Measure.WarmUpFrames, samples: 300);
        long alloc = Measure.AllocatedPerCall(() => host.RunFrame(1f / 60f), 300);
        // StageSplit.Of resets the timings first, which keeps the warm-up and the measured frames
        // above out of the split.
        string stages = StageSplit.Of(host, 300);
        GC.KeepAlive(tint);
        return $"bench tween count={host.Tweens.Count} frame_us={Measure.F(frameUs)} alloc_bytes_per_frame={alloc} {stages}";
    }
}
