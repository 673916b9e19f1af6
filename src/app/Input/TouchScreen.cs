using System.Numerics;
using Tallowind.Platform.Input;

namespace PeepRush.App.Input;

/// <summary>A point on the touch screen as the window reports it: its id and where it is, in host screen pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Turns the window's mouse and touch points into the host's fingers. A touch screen's points become fingers
/// of their own (ids from <see cref="FirstTouchFinger"/>), the first of them also the primary pointer; without
/// any, a left-button drag is finger 0. raylib reports the pressed mouse as touch point 0 on the desktop as
/// well: a lone point where the pressed mouse is counts as the mouse, not as a touch screen.
/// </summary>
internal static class TouchScreen
{
    public const int MouseFinger = 0;
    public const int FirstTouchFinger = 1;

    public static void Apply(InputState state, ReadOnlySpan<TouchPoint> points)
    {
        bool mouseDown = state.IsMouseButtonDown(0);
        bool touching = points.Length > 1 || (points.Length == 1 && !(mouseDown && points[0].Position == state.PointerPosition));
        Span<int> kept = stackalloc int[InputState.MaxFingers];
        int keptCount = 0;
        if (touching)
        {
            for (int i = 0; i < points.Length && keptCount < kept.Length; i++)
            {
                int id = FirstTouchFinger + points[i].Id;
                if (state.SetFinger(id, points[i].Position)) kept[keptCount++] = id;
            }
            state.PointerPosition = points[0].Position;
            state.SetMouseButton(0, true);
            state.ActiveDevice = InputDeviceKind.Touch;
        }
        else if (mouseDown)
        {
            state.SetFinger(MouseFinger, state.PointerPosition);
            kept[keptCount++] = MouseFinger;
        }
        LiftAllBut(state, kept[..keptCount]);
    }

    private static void LiftAllBut(InputState state, ReadOnlySpan<int> kept)
    {
        Span<int> lift = stackalloc int[InputState.MaxFingers];
        int n = 0;
        foreach (Finger f in state.Fingers)
            if (kept.IndexOf(f.Id) < 0) lift[n++] = f.Id;
        for (int i = 0; i < n; i++) state.LiftFinger(lift[i]);
    }
}
