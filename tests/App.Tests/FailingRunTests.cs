/*
 * Counts frames that raise a fault, using a component that throws in each frame while it is
 * enabled. One host runs through the whole test, so the frame counts add up from step to step.
 */
using PeepRush.App.Cli;
using Tallowind.Platform;

namespace PeepRush.App.Tests;

/// <summary>A run whose every frame logs a fault is stopped, and ends with status 1 rather than 0.</summary>
public sealed class FailingRunTests : IDisposable
{
    private readonly Host host = new();

    public FailingRunTests() => host.Log.Output = null;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_run_failing_in_every_frame_stops_at_the_limit_and_a_short_one_ends_failed()
    {
        FailsEveryFrame broken = host.CreateObject("Broken").AddComponent<FailsEveryFrame>();
        host.RunFrames(3);
        // Three faulty frames are far below the limit, yet a run that ends on them still counts as
        // failed.
        Assert.NotNull(FailingRun.EndedFailing(host, 3));
        Assert.Null(FailingRun.StopAfterFrame(host));

        // 3 + (FrameLimit - 4) is FrameLimit - 1 faulty frames, one short of stopping; the next
        // single frame reaches the limit.
        host.RunFrames(FailingRun.FrameLimit - 4);
        Assert.Null(FailingRun.StopAfterFrame(host));
        host.RunFrame(1f / 60f);
        Assert.Equal($"peeprush: stopped at frame {FailingRun.FrameLimit}: each of the last {FailingRun.FrameLimit} frames raised a fault (the first is written above).", FailingRun.StopAfterFrame(host));

        // One clean frame and the run is playing again.
        broken.Enabled = false;
        host.RunFrame(1f / 60f);
        Assert.Null(FailingRun.StopAfterFrame(host));
        Assert.Null(FailingRun.EndedFailing(host, FailingRun.FrameLimit + 1));
    }

    private sealed class FailsEveryFrame : SceneComponent
    {
        protected override void OnFrame() => throw new InvalidOperationException("broken every frame");
    }
}
