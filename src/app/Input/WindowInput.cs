using System.Numerics;
using Raylib_cs;
using Tallowind.Platform.Input;

namespace PeepRush.App.Input;

/// <summary>
/// Feeds the host's input from the window: the mouse as the pointer (origin turned from the
/// window's top left to the host's bottom left), its buttons, the keyboard, the fingers of a touch
/// screen where the window reports one and otherwise a left-button drag as finger 0 (see
/// <see cref="TouchScreen"/>), and the arrow keys or A/D tilting a simulated accelerometer. raylib polls
/// its events when a frame is presented, so what is read here is what arrived during the last frame.
/// Mouse buttons and keys come through a <see cref="PressQueue"/> each, so a press and release within one frame
/// still click, and a key tapped within one frame still reads as down for a frame.
/// </summary>
internal sealed class WindowInput : IInputBackend, IDisposable
{
    /// <summary>Sideways acceleration, in g, while a tilt key is held.</summary>
    public const float TiltG = 0.5f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back };

    private readonly TouchPoint[] points = new TouchPoint[InputState.MaxFingers];
    private static readonly Key[] HostKeys = Array.ConvertAll(Keys, k => k.Key);
    private static readonly int[] SlotOfRaylibKey = BuildSlots();

    private readonly PressQueue presses = new();
    private readonly PressQueue keyPresses = new(Keys.Length);
    private readonly bool[] pressedSinceLastFrame = new bool[Keys.Length];
    private readonly bool hooked;

    /// <summary>Reads the open window; hears its button and key changes one by one where the platform allows it.</summary>
    public WindowInput()
    {
        hooked = InputHook.TryInstall(presses, keyPresses, SlotOfRaylibKey);
    }

    public void Read(InputState state)
    {
        int height = Raylib.GetScreenHeight();
        Vector2 mouse = Raylib.GetMousePosition();
        state.PointerPosition = ToHost(mouse, height);
        state.ActiveDevice = InputDeviceKind.KeyboardMouse;
        state.DeviceConnected = Raylib.IsWindowFocused();
        if (!hooked)
            for (int i = 0; i < Buttons.Length; i++) presses.Record(i, Raylib.IsMouseButtonDown(Buttons[i]));
        presses.ApplyTo(state);
        ReadKeys(state);

        int count = Math.Min(Raylib.GetTouchPointCount(), points.Length);
        for (int i = 0; i < count; i++) points[i] = new TouchPoint(Raylib.GetTouchPointId(i), ToHost(Raylib.GetTouchPosition(i), height));
        TouchScreen.Apply(state, points.AsSpan(0, count));

        float tilt = 0f;
        if (state.IsKeyDown(Key.Left) || state.IsKeyDown(Key.A)) tilt -= TiltG;
        if (state.IsKeyDown(Key.Right) || state.IsKeyDown(Key.D)) tilt += TiltG;
        state.Acceleration = Tilt(tilt);
    }

    /// <summary>
    /// The keys' changes in the order they came, one a frame for each key (see <see cref="PressQueue"/>). Without the
    /// hook: each key as held now, and down for this frame too when it was pressed since the last one, from raylib's
    /// queue of presses, so a key tapped within one frame still reads as down for a frame and up in the next.
    /// </summary>
    private void ReadKeys(InputState state)
    {
        if (hooked)
        {
            keyPresses.ApplyTo(state, HostKeys);
            return;
        }
        Array.Clear(pressedSinceLastFrame);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Raylib == code) pressedSinceLastFrame[i] = true;
        for (int i = 0; i < Keys.Length; i++) state.SetKey(Keys[i].Key, pressedSinceLastFrame[i] || Raylib.IsKeyDown(Keys[i].Raylib));
    }

    public void Dispose()
    {
        if (hooked) InputHook.Detach();
    }

    /// <summary>A window point (origin top left, y down) as a host screen point (origin bottom left, y up).</summary>
    public static Vector2 ToHost(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>A phone held upright reads (0, −1, 0); tilting it sideways moves gravity onto x.</summary>
    public static Vector3 Tilt(float sideways) => new(sideways, -MathF.Sqrt(1f - sideways * sideways), 0f);

    /// <summary>For each raylib key code, the index of its key in <see cref="Keys"/>; −1 for keys the host does not know.</summary>
    private static int[] BuildSlots()
    {
        int highest = 0;
        foreach ((Key _, KeyboardKey code) in Keys) highest = Math.Max(highest, (int)code);
        var slots = new int[highest + 1];
        Array.Fill(slots, -1);
        for (int i = 0; i < Keys.Length; i++) slots[(int)Keys[i].Raylib] = i;
        return slots;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (Key k = Key.A; k <= Key.Z; k++) keys.Add((k, KeyboardKey.A + (k - Key.A)));
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) keys.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (Key k = Key.F1; k <= Key.F12; k++) keys.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        keys.Add((Key.Space, KeyboardKey.Space));
        keys.Add((Key.Enter, KeyboardKey.Enter));
        keys.Add((Key.Escape, KeyboardKey.Escape));
        keys.Add((Key.Tab, KeyboardKey.Tab));
        keys.Add((Key.Backspace, KeyboardKey.Backspace));
        keys.Add((Key.Delete, KeyboardKey.Delete));
        keys.Add((Key.Left, KeyboardKey.Left));
        keys.Add((Key.Right, KeyboardKey.Right));
        keys.Add((Key.Up, KeyboardKey.Up));
        keys.Add((Key.Down, KeyboardKey.Down));
        keys.Add((Key.LeftShift, KeyboardKey.LeftShift));
        keys.Add((Key.RightShift, KeyboardKey.RightShift));
        keys.Add((Key.LeftControl, KeyboardKey.LeftControl));
        keys.Add((Key.RightControl, KeyboardKey.RightControl));
        keys.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        keys.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return keys.ToArray();
    }
}
