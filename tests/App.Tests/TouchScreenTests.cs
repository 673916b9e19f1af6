using System.Numerics;
using PeepRush.App.Input;
using Tallowind.Platform.Input;

namespace PeepRush.App.Tests;

public sealed class TouchScreenTests
{
    private static readonly Vector2 mouse = new(100, 200);

    /// <summary>Reads the points into a state whose mouse is at (100, 200), its left button down or up.</summary>
    private static InputState Read(bool mouseDown, params TouchPoint[] points)
    {
        var state = new InputState { PointerPosition = mouse };
        state.SetMouseButton(0, mouseDown);
        TouchScreen.Apply(state, points);
        return state;
    }

    private static string Fingers(InputState state) => string.Join(" ", state.Fingers.ToArray().Select(f => $"{f.Id}@{f.Position.X},{f.Position.Y}"));

    public static TheoryData<bool, TouchPoint[], string> Cases => new()
    {
        { false, [], "" },
        { true, [], "0@100,200" },                                                           // a left-button drag is finger 0
        { true, [new TouchPoint(0, mouse)], "0@100,200" },                                   // the pressed mouse mirrored as a touch point
        { false, [new TouchPoint(0, new Vector2(5, 6))], "1@5,6" },                          // a real touch
        { true, [new TouchPoint(0, new Vector2(5, 6)), new TouchPoint(3, mouse)], "1@5,6 4@100,200" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_mouse_is_one_finger_unless_a_touch_screen_reports_its_own(bool mouseDown, TouchPoint[] points, string fingers)
    {
        Assert.Equal(fingers, Fingers(Read(mouseDown, points)));
    }

    [Fact]
    public void A_touch_screen_drives_the_primary_pointer_and_its_fingers_lift_when_they_leave()
    {
        InputState state = Read(true);
        TouchScreen.Apply(state, [new TouchPoint(2, new Vector2(30, 40)), new TouchPoint(5, new Vector2(70, 80))]);

        Assert.Equal("3@30,40 6@70,80", Fingers(state));   // the mouse's finger 0 is gone
        Assert.Equal(new Vector2(30, 40), state.PointerPosition);
        Assert.True(state.IsMouseButtonDown(0));
        Assert.Equal(InputDeviceKind.Touch, state.ActiveDevice);

        TouchScreen.Apply(state, [new TouchPoint(5, new Vector2(75, 80))]);
        Assert.Equal("6@75,80", Fingers(state));
        state.SetMouseButton(0, false);  // as the window reads the mouse again first
        TouchScreen.Apply(state, []);
        Assert.Equal("", Fingers(state));
    }
}
