using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Replays;

/// <summary>
/// Records a run at the input boundary: it wraps the backend that feeds the game (the window's devices, the
/// built-in player, a script) and, each frame, writes what changed in the state the game is about to read, and
/// in the size of the screen. Whatever the source, the file holds exactly what the game saw, so a window run
/// and a headless one are recorded alike. A frame in which nothing changed writes nothing.
/// </summary>
public sealed class InputRecorder : IInputBackend
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Host host;
    private readonly IInputBackend? inner;
    private readonly ReplayWriter writer;
    private readonly InputState seen = new();
    private readonly int firstFrame;
    private int screenWidth, screenHeight;

    /// <summary>
    /// Records what <paramref name="inner"/> (null: no device) feeds <paramref name="host"/> into <paramref name="writer"/>,
    /// from the host's next frame on, which is frame 1 of the replay; the screen's size now is the one its header gives.
    /// </summary>
    public InputRecorder(Host host, IInputBackend? inner, ReplayWriter writer)
    {
        this.host = host;
        this.inner = inner;
        this.writer = writer;
        firstFrame = host.Time.FrameCount;
        screenWidth = host.Render.ScreenWidth;
        screenHeight = host.Render.ScreenHeight;
    }

    /// <summary>The frame of the replay the host is on: 1 in the first frame recorded.</summary>
    public int Frame => host.Time.FrameCount - firstFrame;

    public void Read(InputState state)
    {
        inner?.Read(state);
        int frame = Frame;
        Rendering.RenderWorld render = host.Render;
        if (render.ScreenWidth != screenWidth || render.ScreenHeight != screenHeight)
        {
            screenWidth = render.ScreenWidth;
            screenHeight = render.ScreenHeight;
            writer.Write(new ReplayEvent(frame, ReplayEventKind.Screen, Value: new Vector3(screenWidth, screenHeight, 0)));
        }
        for (int k = 0; k < KeyCount; k++)
        {
            bool down = state.IsKeyDown((Key)k);
            if (down != seen.IsKeyDown((Key)k)) writer.Write(new ReplayEvent(frame, ReplayEventKind.Key, k, down));
        }
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            bool down = state.IsMouseButtonDown(b);
            if (down != seen.IsMouseButtonDown(b)) writer.Write(new ReplayEvent(frame, ReplayEventKind.Button, b, down));
        }
        if (state.PointerPosition != seen.PointerPosition)
            writer.Write(new ReplayEvent(frame, ReplayEventKind.Pointer, Value: new Vector3(state.PointerPosition, 0)));
        if (!state.Fingers.SequenceEqual(seen.Fingers)) writer.WriteFingers(frame, state.Fingers);
        if (state.Acceleration != seen.Acceleration) writer.Write(new ReplayEvent(frame, ReplayEventKind.Tilt, Value: state.Acceleration));
        if (state.ActiveDevice != seen.ActiveDevice) writer.Write(new ReplayEvent(frame, ReplayEventKind.Device, (int)state.ActiveDevice));
        if (state.DeviceConnected != seen.DeviceConnected) writer.Write(new ReplayEvent(frame, ReplayEventKind.Connected, Down: state.DeviceConnected));
        seen.CopyFrom(state);
    }
}
