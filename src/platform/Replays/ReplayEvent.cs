using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Replays;

/// <summary>What changed at the input boundary: one field of the devices' state, or the screen's size.</summary>
public enum ReplayEventKind
{
    Key,
    Button,
    Pointer,
    Fingers,
    Tilt,
    Device,
    Connected,
    Screen,
}

/// <summary>
/// One change the game saw at the start of frame <see cref="Frame"/>: a key or a button going down or up
/// (<see cref="Code"/>, <see cref="Down"/>), the pointer, the tilt or the screen size taking a new value
/// (<see cref="Value"/>), the fingers on the screen all at once (<see cref="Fingers"/>), the active device or
/// the device's connection.
/// </summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Code = 0, bool Down = false, Vector3 Value = default, Finger[]? Fingers = null)
{
    /// <summary>Writes the change into <paramref name="state"/> (and the screen size into <paramref name="render"/>).</summary>
    public void ApplyTo(InputState state, Rendering.RenderWorld render)
    {
        switch (Kind)
        {
            case ReplayEventKind.Key: state.SetKey((Key)Code, Down); break;
            case ReplayEventKind.Button: state.SetMouseButton(Code, Down); break;
            case ReplayEventKind.Pointer: state.PointerPosition = new Vector2(Value.X, Value.Y); break;
            case ReplayEventKind.Tilt: state.Acceleration = Value; break;
            case ReplayEventKind.Device: state.ActiveDevice = (InputDeviceKind)Code; break;
            case ReplayEventKind.Connected: state.DeviceConnected = Down; break;
            case ReplayEventKind.Screen: render.SetScreenSize((int)Value.X, (int)Value.Y); break;
            case ReplayEventKind.Fingers:
                while (state.Fingers.Length > 0) state.LiftFinger(state.Fingers[0].Id);
                foreach (Finger f in Fingers!)
                {
                    state.SetFinger(f.Id, f.Position);
                    if (f.Canceled) state.CancelFinger(f.Id);
                }
                break;
        }
    }
}
