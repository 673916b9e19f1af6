namespace Tallowind.Platform.Tests;

public sealed class SteadyStateTests
{
    private sealed class Ticker : SceneComponent
    {
        private float t;
        protected override void OnFrame() => t += Time.FrameDuration;
        protected override void OnAfterFrame() => t -= 0.001f;
        protected override void OnPhysicsStep() => t += 0.001f;
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame()
    {
        using var t = new TestWorld();
        for (int i = 0; i < 200; i++) t.Host.CreateObject("o" + i).AddComponent<Ticker>();
        t.Frame(30);
        Assert.Equal(0, Allocations.Of(() => t.Frame(100)));
    }
}
