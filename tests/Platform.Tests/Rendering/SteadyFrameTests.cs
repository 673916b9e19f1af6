/*
 * Checks that whole frames with input, UI clicks and particles running allocate no managed memory.
 * ScriptedInput stands in for real devices, and Run changes its state before each frame to press,
 * release and move. One warm-up run comes first, then the same run is measured, and the click,
 * action and particle counts show that the work really happened.
 */
using System.Numerics;
using Tallowind.Platform.Input;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Tests.UI;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Tests.Rendering;

public sealed class SteadyFrameTests
{
    [Fact]
    public void Input_ui_clicks_and_running_particles_allocate_nothing_per_frame()
    {
        using var t = new TestWorld();
        var script = new ScriptedInput();
        t.Host.Input.Backend = script;
        t.Host.Input.TouchTrackingEnabled = true;
        t.Host.Input.ActionMap = new InputActionMap(InputActionMap.Button("Jump", Key.Space), InputActionMap.Pointer("Point"));
        var source = t.Host.CreateObject("player").AddComponent<PlayerInput>();
        int triggered = 0;
        source.ActionTriggered += _ => triggered++;

        Canvas canvas = t.Host.CreateObject("canvas").AddComponent<Canvas>();
        var counter = t.Host.CreateObject("counter").AddComponent<ClickCounter>();
        for (int i = 0; i < 20; i++)
        {
            var image = t.Host.CreateObject("button" + i, canvas.SceneObject).AddComponent<Image>();
            image.RectTransform.AnchoredPosition = new Vector3(i * 10, i * 10, 0);
            // All twenty buttons call the same counter, so the total does not depend on which of
            // the overlapping buttons takes a click.
            image.SceneObject.AddComponent<Button>().OnClick.Bind(counter, nameof(ClickCounter.Count));
            t.Host.CreateObject("label", image.SceneObject).AddComponent<UIText>();
        }
        var effect = t.Host.CreateObject("sparks").AddComponent<ParticleEffect>();
        effect.Loop = true;
        effect.RateOverTime = 200f;
        effect.bursts = [new ParticleBurst(0.5f, 50)];

        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Two frames down, then two up, which makes one click in four frames. A run whose
                // length is a multiple of four ends released, so the next one starts cleanly.
                bool down = f % 4 < 2;
                // Moves the pointer by up to 6 units sideways, so position changes are handled as
                // well as presses.
                script.State.PointerPosition = new Vector2(540 + f % 7, 960);
                script.State.SetMouseButton(0, down);
                script.State.SetKey(Key.Space, down);
                if (down) script.State.SetFinger(0, new Vector2(f, f));
                else script.State.LiftFinger(0);
                t.Frame();
            }
        }

        Run(120);
        int clicksBefore = 0;
        // The starting count is taken inside the measured action, so the difference covers one run
        // even if the action is run more than once.
        long allocated = Allocations.Of(() => { clicksBefore = counter.clicks; Run(120); });

        Assert.Equal(0, allocated);
        // 120 frames at four frames a click make 30.
        Assert.Equal(30, counter.clicks - clicksBefore);
        // A zero allocation would mean little if no action had fired or no particle were alive.
        // triggered counts from the start, warm-up included.
        Assert.True(triggered > 0 && effect.ParticleCount > 0);
    }
}
