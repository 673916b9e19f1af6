using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.UI;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench pool</c>: frames in each of which N "+15" notifications are taken from the scene's pool and placed on
/// screen under the UI manager, and the N of the frame before are released (the median frame, and the mean take,
/// release and host frame of the measured frames), and the bytes
/// allocated per frame once every instance exists. The notifications carry no start group, so the figures are
/// the pool's own: a start group's tweens are the tweening facility's cost, which <c>bench tween</c> measures.
/// </summary>
internal static class PoolBench
{
    public static Command Command()
    {
        var count = CountOption.Create("--count", "Notifications taken and released per frame.", 100, max: 100_000);
        var cmd = new Command("pool", "Frame cost and allocation of taking and releasing pooled UI notifications.");
        cmd.Options.Add(count);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(count))); return 0; });
        return cmd;
    }

    public static string Run(int count)
    {
        using var host = new Host();
        host.Log.Output = null;
        PrefabPoolManager? pools = null;
        host.Scenes.Add("Pool bench", (h, _) => pools = BuildScene(h));
        host.LoadScene("Pool bench");
        host.RunFrame(1f / 60f);
        UINotification prefab = BuildNotification(host);
        // Each frame takes N and releases the N taken the frame before: a notification is on screen for a while, as in
        // the game, so its components have had their first frame by the time it is parked and reused.
        var shown = new UINotification[count];
        var leaving = new UINotification[count];
        bool anyLeaving = false;
        long takeTicks = 0, releaseTicks = 0, hostTicks = 0;
        int frames = 0;

        void Frame()
        {
            long start = Stopwatch.GetTimestamp();
            (shown, leaving) = (leaving, shown);
            for (int i = 0; i < count; i++)
            {
                var at = new Vector2(i % 10 * 100f, i / 10 * 150f);
                shown[i] = pools!.InstantiateUIElementAtScreenPos(prefab, at, UIUtility.AnchorPoint.Center);
            }
            long taken = Stopwatch.GetTimestamp();
            if (anyLeaving) for (int i = 0; i < count; i++) leaving[i].Release(true);
            anyLeaving = true;
            long released = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            takeTicks += taken - start;
            releaseTicks += released - taken;
            hostTicks += Stopwatch.GetTimestamp() - released;
            frames++;
        }

        long firstAlloc = Measure.AllocatedPerCall(Frame, 1);
        double frameUs = Measure.MedianMicroseconds(Frame, warmup: Measure.WarmUpFrames, samples: 300);
        (takeTicks, releaseTicks, hostTicks, frames) = (0, 0, 0, 0);
        host.Timings.Reset();
        long alloc = Measure.AllocatedPerCall(Frame, 300);
        string stages = StageSplit.Format(host.Timings);
        double takeUs = Stopwatch.GetElapsedTime(0, takeTicks).TotalMicroseconds / frames;
        double releaseUs = Stopwatch.GetElapsedTime(0, releaseTicks).TotalMicroseconds / frames;
        double hostUs = Stopwatch.GetElapsedTime(0, hostTicks).TotalMicroseconds / frames;
        return $"bench pool count={count} frame_us={Measure.F(frameUs)} take_us={Measure.F(takeUs)} release_us={Measure.F(releaseUs)} host_frame_us={Measure.F(hostUs)} "
            + $"pooled={pools!.Transform.ChildCount} alloc_bytes_first_frame={firstAlloc} alloc_bytes_per_frame={alloc} {stages}";
    }

    /// <summary>The least a scene needs for pooled UI: a game flow manager with a start state, a camera, a UI manager and the pool.</summary>
    private static PrefabPoolManager BuildScene(Host host)
    {
        host.CreateObject("Game").AddComponent<GameInstance>();
        SceneObject flow = host.CreateObject("Flow");
        flow.AddComponent<StateMachine>();
        var gameflow = flow.AddComponent<GameflowManager>();
        gameflow.startState = host.CreateObject("Start", flow).AddComponent<GameState>();
        SceneObject camera = host.CreateObject("Camera");
        camera.AddComponent<Camera>();
        gameflow.cameraController = camera.AddComponent<CameraController>();
        SceneObject ui = host.CreateObject("UI");
        ui.AddComponent<Canvas>();
        gameflow.uiManager = ui.AddComponent<UIManager>();
        var pools = host.CreateObject("Pools").AddComponent<PrefabPoolManager>();
        gameflow.managers = [pools];
        return pools;
    }

    private static UINotification BuildNotification(Host host)
    {
        SceneObject template = host.CreateTemplate("Plus 15");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 60);
        UIText text = template.AddComponent<UIText>();
        text.Text = "+15";
        // a floating number takes no taps, as in the game's notification template
        text.RaycastTarget = false;
        return template.AddComponent<UINotification>();
    }
}
