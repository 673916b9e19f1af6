using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Framework.Tests;

public sealed class MobileControlEventsTests : IDisposable
{
    // A frame length that sums exactly in binary, so touch durations are exact: 4 frames are 0.5 s.
    private const float Step = 0.125f;

    private readonly TestWorld w = new();
    private readonly ScriptedInput script = new();
    private readonly List<string> events = new();
    private readonly MobileControlEvents gestures;

    public MobileControlEventsTests()
    {
        w.Host.Input.Backend = script;
        gestures = w.Create("Gestures").AddComponent<MobileControlEvents>();
        gestures.onTouchDown.AddListener(t => events.Add($"down {t.FingerId}"));
        gestures.onTouch.AddListener(t => events.Add($"held {t.FingerId}"));
        gestures.onTouchUp.AddListener(t => events.Add($"up {t.FingerId}"));
        gestures.onTap.AddListener(t => events.Add($"tap {t.FingerId}"));
        gestures.onSwipe.AddListener(s => events.Add($"swipe {s.Touch.FingerId} {s.Velocity.X:0.###},{s.Velocity.Y:0.###}"));
    }

    public void Dispose() => w.Dispose();

    private void Frames(int n, float seconds = Step)
    {
        for (int i = 0; i < n; i++) w.Host.RunFrame(seconds);
    }

    /// <summary>Finger 0 goes down at (100, 100), moves <paramref name="dx"/> pixels right at once, and is lifted <paramref name="frames"/> frames after it went down.</summary>
    private void Drag(float dx, int frames, float seconds = Step)
    {
        script.State.SetFinger(0, new Vector2(100, 100));
        Frames(1, seconds);
        script.State.SetFinger(0, new Vector2(100 + dx, 100));
        Frames(frames - 1, seconds);
        script.State.LiftFinger(0);
        Frames(1, seconds);
    }

    // 4 frames of 0.125 s: the touch lasts 0.5 s. The minimum is 100 pixels per second and counts as a swipe.
    [Theory]
    [InlineData(49f, 4, null)]          // 98 px/s: just under
    [InlineData(50f, 4, "100,0")]       // exactly the minimum
    [InlineData(51f, 4, "102,0")]       // just over
    [InlineData(-50f, 4, "-100,0")]     // either way
    [InlineData(50f, 5, null)]          // the same distance over 0.625 s: 80 px/s
    public void A_finished_touch_that_is_no_tap_swipes_when_its_average_speed_reaches_the_minimum(float dx, int frames, string? velocity)
    {
        Drag(dx, frames);

        string[] expected = velocity is null
            ? ["down 0", .. Enumerable.Repeat("held 0", frames - 1), "up 0"]
            : ["down 0", .. Enumerable.Repeat("held 0", frames - 1), "up 0", "swipe 0 " + velocity];
        Assert.Equal(expected, events);
    }

    [Fact]
    public void A_tap_raises_up_and_tap_and_never_a_swipe_however_fast_it_moved()
    {
        // 10 pixels in two sixtieths of a second is 300 px/s, but it ends within the host's tap time and radius.
        Drag(10f, 2, 1f / 60f);

        Assert.Equal(["down 0", "held 0", "up 0", "tap 0"], events);
    }

    [Fact]
    public void A_finger_held_still_raises_a_touch_every_frame()
    {
        script.State.SetFinger(3, new Vector2(50, 50));
        Frames(5);

        Assert.Equal(["down 3", "held 3", "held 3", "held 3", "held 3"], events);
        Assert.All(w.Host.Input.Touches.ToArray(), t => Assert.Equal(TouchPhase.Stationary, t.Phase));
    }

    [Fact]
    public void Several_fingers_are_judged_each_on_its_own_in_the_hosts_order()
    {
        script.State.SetFinger(1, new Vector2(100, 100));
        script.State.SetFinger(2, new Vector2(300, 100));
        Frames(1);
        script.State.SetFinger(1, new Vector2(100, 300));  // finger 1 swipes up, 200 px in 0.25 s
        Frames(1);
        script.State.LiftFinger(1);
        script.State.SetFinger(4, new Vector2(500, 100));
        Frames(1);
        script.State.LiftFinger(2);                        // finger 2 stayed put for 0.375 s: too long for a tap, too slow for a swipe
        Frames(1);

        Assert.Equal([
            "down 1", "down 2",
            "held 1", "held 2",
            "up 1", "swipe 1 0,800", "held 2", "down 4",
            "up 2", "held 4",
        ], events);
    }

    [Fact]
    public void A_canceled_touch_raises_neither_up_nor_tap_nor_swipe()
    {
        script.State.SetFinger(0, new Vector2(100, 100));
        Frames(1);
        script.State.SetFinger(0, new Vector2(400, 100));
        script.State.CancelFinger(0);
        Frames(2);

        Assert.Equal(["down 0"], events);
    }

    [Fact]
    public void After_Clear_no_listener_is_called()
    {
        gestures.Clear();
        Drag(50f, 4);
        Drag(0f, 1);

        Assert.Empty(events);
    }

    public static TheoryData<Vector2, double, Vector2> VelocityCases => new()
    {
        { new Vector2(30, -40), 0.5, new Vector2(60, -80) },
        { new Vector2(0, 0), 2.0, Vector2.Zero },
        // A touch that lasted no time at all counts as still: no division by zero, no infinite speed.
        { new Vector2(50, 0), 0.0, Vector2.Zero },
    };

    [Theory, MemberData(nameof(VelocityCases))]
    public void The_touch_velocity_is_the_average_over_the_whole_touch(Vector2 moved, double seconds, Vector2 expected)
    {
        var touch = new Touch(0, TouchPhase.Ended, new Vector2(10, 10) + moved, new Vector2(10, 10), Vector2.Zero, 7.0 + seconds, 7.0, false);

        Assert.Equal(expected, MobileControlEvents.GetTouchVelocity(touch));
    }

    [Fact]
    public void A_touch_that_moved_but_lasted_no_time_raises_no_swipe()
    {
        Drag(50f, 2, seconds: 0f);

        Assert.Equal(["down 0", "held 0", "up 0"], events);
    }

    [Fact]
    public void Fingers_held_and_moving_cost_no_allocation_each_frame()
    {
        gestures.Clear();
        int held = 0;
        gestures.onTouch.AddListener(_ => held++);
        for (int f = 0; f < 3; f++) script.State.SetFinger(f, new Vector2(100 * f, 100));
        Frames(2);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                script.State.SetFinger(1, new Vector2(100, 100 + i));
                Frames(1);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(held >= 150);
    }

    [Fact]
    public void Touch_tracking_is_on_exactly_while_the_component_lives()
    {
        Assert.True(w.Host.Input.TouchTrackingEnabled);
        w.Host.Destroy(gestures.SceneObject);
        w.Frame();
        Assert.False(w.Host.Input.TouchTrackingEnabled);
    }
}
