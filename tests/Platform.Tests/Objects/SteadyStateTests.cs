/*
 * Pins that running frames and re-enabling components allocate nothing on the managed heap. Each
 * test builds a TestWorld, does the work once unmeasured so that one-off set-up is over, then
 * repeats the same work inside Allocations.Of and expects exactly zero.
 */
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
        // Thirty frames let the 200 new components start and shared buffers grow before the
        // measured hundred.
        t.Frame(30);
        Assert.Equal(0, Allocations.Of(() => t.Frame(100)));
    }
}

public sealed class SettingsCheckSteadyStateTests
{
    [Fact]
    public void Enabling_components_whose_settings_are_checked_allocates_nothing_when_they_pass()
    {
        using var t = new TestWorld();
        var pooled = new List<SceneComponent>();
        SceneObject o = t.Create("pooled peep");
        pooled.Add(o.AddComponent<Tallowind.Platform.Navigation.NavAgent>());
        pooled.Add(o.AddComponent<Tallowind.Platform.Cameras.Camera>());
        pooled.Add(o.AddComponent<Tallowind.Platform.Particles.ParticleEffect>());
        pooled.Add(o.AddComponent<Tallowind.Platform.Rendering.TextMesh3D>());
        t.Frame(2);

        void Toggle()
        {
            for (int i = 0; i < 50; i++)
                foreach (SceneComponent c in pooled) { c.Enabled = false; c.Enabled = true; }
        }
        // This unmeasured round takes the first-call costs; the measured round repeats the same 50
        // off-and-on switches of the four components.
        Toggle();
        Assert.Equal(0, Allocations.Of(Toggle));
    }
}
