/*
 * Tests how the input system turns a backend's raw state into key, pointer and touch reports for
 * each frame. The constructor installs a ScriptedInput as the backend; a test changes its State
 * and then runs a frame, which carries the new state into Input. The scripted state lasts until
 * the test changes it, so a key or finger stays down over several frames. Touch tests must switch
 * TouchTrackingEnabled on first.
 */
using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly ScriptedInput script = new();

    public InputTests() => t.Host.Input.Backend = script;

    public void Dispose() => t.Dispose();

    private InputSystem Input => t.Host.Input;

    [Fact]
    public void Keys_and_buttons_are_down_for_one_frame_held_while_down_and_up_for_one_frame()
    {
        var seen = new List<string>();
        // Joins down, held and up for one key and for the pointer into one string; it is called
        // after each frame to capture just that frame.
        void Record() => seen.Add($"{Input.GetKeyDown(Key.W)}{Input.GetKey(Key.W)}{Input.GetKeyUp(Key.W)}/" +
                                  $"{Input.PointerPressed}{Input.PointerHeld}{Input.PointerReleased}");

        script.State.SetKey(Key.W, true);
        script.State.SetMouseButton(0, true);
        t.Frame(); Record();
        t.Frame(); Record();
        script.State.SetKey(Key.W, false);
        script.State.SetMouseButton(0, false);
        t.Frame(); Record();
        t.Frame(); Record();

        Assert.Equal(new[]
        {
            "TrueTrueFalse/TrueTrueFalse",
            "FalseTrueFalse/FalseTrueFalse",
            "FalseFalseTrue/FalseFalseTrue",
            "FalseFalseFalse/FalseFalseFalse",
        }, seen);
        // Nothing was set for these two, so the key and button used above must not show up under
        // others.
        Assert.False(Input.GetKey(Key.G));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void A_pointer_outside_the_window_is_passed_through_and_clamped_only_for_the_ui()
    {
        t.Host.Render.SetScreenSize(400, 800);
        script.State.PointerPosition = new Vector2(-30, 900);
        script.State.Acceleration = new Vector3(0.3f, -0.9f, 0);
        t.Frame();

        Assert.Equal(new Vector2(-30, 900), Input.PointerPosition);
        // On a 400 x 800 screen, -30 is raised to 0 and 900 is lowered to 800.
        Assert.Equal(new Vector2(0, 800), Input.ClampedPointerPosition);
        Assert.Equal(new Vector3(0.3f, -0.9f, 0), Input.Acceleration);
    }

    [Fact]
    public void A_touch_goes_through_its_phases_and_keeps_where_and_when_it_began()
    {
        Input.TouchTrackingEnabled = true;
        var phases = new List<TouchPhase>();
        script.State.SetFinger(7, new Vector2(100, 100));
        // The index is the place in the current list of touches, not the finger's id, which is 7.
        t.Frame(); phases.Add(Input.Touches[0].Phase);
        double start = Input.Touches[0].StartTime;
        script.State.SetFinger(7, new Vector2(130, 140));
        t.Frame(); phases.Add(Input.Touches[0].Phase);
        Assert.Equal(new Vector2(30, 40), Input.Touches[0].DeltaPosition);
        // The script is left alone before this frame, so the resting finger reports Stationary.
        t.Frame(); phases.Add(Input.Touches[0].Phase);
        script.State.LiftFinger(7);
        t.Frame(); phases.Add(Input.Touches[0].Phase);
        // Taken before the next frame, which drops the ended touch from the list.
        Touch ended = Input.Touches[0];
        t.Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
        Assert.Equal(new Vector2(100, 100), ended.StartPosition);
        Assert.Equal(new Vector2(130, 140), ended.Position);
        // The touch began in the first frame and ended in the fourth, three steps of 1/60 s later.
        Assert.Equal(3.0 / 60.0, ended.Time - start, 6);
        Assert.Equal(0, Input.Touches.Length);
    }

    // Default tap settings: at most 0.25 s and 12 px. The finger moves on its last frame down.
    [Theory]
    [InlineData(5, 0f, true)]     // a short, still touch
    [InlineData(5, 10f, true)]    // a short touch that wobbled inside the radius
    [InlineData(14, 12f, true)]   // just inside both limits
    [InlineData(5, 50f, false)]   // a quick flick: a swipe
    [InlineData(30, 0f, false)]   // held too long
    public void A_touch_is_a_tap_when_it_is_short_and_ends_near_where_it_began(int framesDown, float moved, bool tap)
    {
        Input.TouchTrackingEnabled = true;
        script.State.SetFinger(0, new Vector2(200, 300));
        // The finger rests at its start for all but its last frame down: for 5 that is 4 frames,
        // then one with the move, then the lift.
        t.Frame(framesDown - 1);
        script.State.SetFinger(0, new Vector2(200 + moved, 300));
        t.Frame();
        script.State.LiftFinger(0);
        t.Frame();

        Touch end = Input.Touches[0];
        Assert.Equal(TouchPhase.Ended, end.Phase);
        // 14 frames are 0.233 s, under the limit of 0.25 s; 30 frames are 0.5 s, over it.
        Assert.Equal(framesDown / 60.0, end.Time - end.StartTime, 4);
        Assert.Equal(tap, end.IsTap);
    }

    [Fact]
    public void A_canceled_touch_ends_canceled_and_never_as_a_tap_and_tracking_off_reports_nothing()
    {
        Input.TouchTrackingEnabled = true;
        script.State.SetFinger(1, new Vector2(10, 10));
        t.Frame();
        // One frame long and unmoved, this touch is within both tap limits, so only the canceling
        // keeps it from being a tap.
        script.State.CancelFinger(1);
        t.Frame();
        Assert.Equal(TouchPhase.Canceled, Input.Touches[0].Phase);
        Assert.False(Input.Touches[0].IsTap);
        t.Frame();
        Assert.Equal(0, Input.Touches.Length);

        Input.TouchTrackingEnabled = false;
        script.State.SetFinger(2, new Vector2(10, 10));
        t.Frame();
        Assert.Equal(0, Input.Touches.Length);
    }

    [Fact]
    public void Fingers_beyond_the_most_the_host_tracks_are_ignored_and_the_others_go_on()
    {
        Input.TouchTrackingEnabled = true;
        for (int id = 0; id < InputState.MaxFingers; id++) Assert.True(script.State.SetFinger(id, new Vector2(id, id)));

        // The places are all taken, so a new id is refused with false, while a finger already
        // tracked can still be moved.
        Assert.False(script.State.SetFinger(99, new Vector2(5, 5)));
        Assert.True(script.State.SetFinger(3, new Vector2(50, 50)));
        t.Frame();

        Assert.Equal(InputState.MaxFingers, Input.Touches.Length);
        Assert.Equal(new Vector2(50, 50), Input.Touches[3].Position);
    }
}
