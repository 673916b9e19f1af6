using System.Diagnostics;
using Tallowind.Testing;

namespace Tallowind.Platform.Tests.Timing;

public sealed class FrameTimingsTests : IDisposable
{
    private const double SpinMicroseconds = 3000;

    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>Busy for a few milliseconds in one of its steps, so that step's stage stands out.</summary>
    private sealed class Slow : SceneComponent
    {
        public FrameStage during;

        protected override void OnPhysicsStep() { if (during == FrameStage.Physics) Spin(); }
        protected override void OnFrame() { if (during == FrameStage.Frame) Spin(); }
        protected override void OnAfterFrame() { if (during == FrameStage.AfterFrame) Spin(); }

        private static void Spin()
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMicroseconds < SpinMicroseconds) { }
        }
    }

    [Theory]
    [InlineData(FrameStage.Physics)]
    [InlineData(FrameStage.Frame)]
    [InlineData(FrameStage.AfterFrame)]
    public void A_slow_step_shows_in_its_own_stage_and_in_no_other(FrameStage slow)
    {
        w.Create("Slow").AddComponent<Slow>().during = slow;
        w.Frame();   // its first frame: physics steps begin after it
        FrameTimings t = w.Host.Timings;
        // The fewest microseconds of each stage over a few frames: a busy test machine may stall one frame, not all.
        double[] fewest = new double[FrameTimings.Stages.Length];
        Array.Fill(fewest, double.MaxValue);
        for (int frame = 0; frame < 3; frame++)
        {
            w.Host.RunFrame(0.03f);   // at least one physics step of 0.02 s in every frame
            foreach (FrameStage stage in FrameTimings.Stages) fewest[(int)stage] = Math.Min(fewest[(int)stage], t.LastMicroseconds(stage));
        }

        Assert.True(fewest[(int)slow] >= SpinMicroseconds, $"{slow} took {fewest[(int)slow]} µs");
        foreach (FrameStage other in FrameTimings.Stages)
            if (other != slow) Assert.True(fewest[(int)other] < SpinMicroseconds, $"{other} took {fewest[(int)other]} µs");
    }

    [Fact]
    public void Means_cover_the_frames_since_the_last_reset()
    {
        Slow s = w.Create("Slow").AddComponent<Slow>();
        s.during = FrameStage.Frame;
        w.Frame(2);
        FrameTimings t = w.Host.Timings;
        Assert.Equal(2, t.Frames);
        Assert.True(t.MeanMicroseconds(FrameStage.Frame) >= SpinMicroseconds);

        t.Reset();
        Assert.Equal(0, t.Frames);
        Assert.Equal(0, t.MeanMicroseconds(FrameStage.Frame));

        s.during = FrameStage.Input;   // no step of its own: the frame stage goes quiet
        w.Frame(4);
        Assert.Equal(4, t.Frames);
        Assert.True(t.MeanMicroseconds(FrameStage.Frame) < SpinMicroseconds / 4);
    }
}
