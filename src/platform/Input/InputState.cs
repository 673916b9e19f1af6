using System.Numerics;

namespace Tallowind.Platform.Input;

/// <summary>The kind of device the player is using, as the backend reports it.</summary>
public enum InputDeviceKind
{
    KeyboardMouse,
    Touch,
}

/// <summary>A finger on the touch screen as the backend sees it now. A canceled finger was taken away by the system, not lifted.</summary>
public readonly record struct Finger(int Id, Vector2 Position, bool Canceled = false);

/// <summary>
/// The raw state of the devices at one moment: what is held down, where the pointer and the fingers
/// are, the acceleration. Backends write it; the input system derives from two of them what changed in a frame.
/// Positions are screen pixels with the origin at the bottom left, y up, and are not clamped to the screen.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 8;
    public const int MaxFingers = 10;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] buttons = new bool[MouseButtonCount];
    private readonly Finger[] fingers = new Finger[MaxFingers];
    private int fingerCount;

    public Vector2 PointerPosition { get; set; }

    /// <summary>The device acceleration in g, x to the right of the screen, y up it, z out of it; a phone held upright reads (0, −1, 0).</summary>
    public Vector3 Acceleration { get; set; }

    public InputDeviceKind ActiveDevice { get; set; }

    /// <summary>False while the input device is gone (unplugged, window without focus): sources report it lost.</summary>
    public bool DeviceConnected { get; set; } = true;

    public ReadOnlySpan<Finger> Fingers => new(fingers, 0, fingerCount);

    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(key), $"{key} is not a key.");
        keys[(int)key] = down;
    }

    public bool IsMouseButtonDown(int button) => (uint)button < MouseButtonCount && buttons[button];

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount) throw new ArgumentOutOfRangeException(nameof(button), $"Mouse button {button} is outside 0..{MouseButtonCount - 1}.");
        buttons[button] = down;
    }

    /// <summary>
    /// Puts a finger down, or moves it if it is already down. Beyond <see cref="MaxFingers"/> fingers at once a new
    /// finger is ignored and false returned: a screen that reports more must not stop the game.
    /// </summary>
    public bool SetFinger(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            fingers[i] = new Finger(id, position);
            return true;
        }
        if (fingerCount == MaxFingers) return false;
        fingers[fingerCount++] = new Finger(id, position);
        return true;
    }

    /// <summary>Lifts a finger off the screen; lifting one that is not down does nothing.</summary>
    public void LiftFinger(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        fingerCount--;
        for (int k = i; k < fingerCount; k++) fingers[k] = fingers[k + 1];
    }

    /// <summary>Marks a finger as taken away by the system; its touch ends canceled instead of ended.</summary>
    public void CancelFinger(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) fingers[i] = fingers[i] with { Canceled = true };
    }

    /// <summary>Removes the fingers marked canceled, once the frame that reported them has read them.</summary>
    public void DropCanceledFingers()
    {
        int w = 0;
        for (int r = 0; r < fingerCount; r++)
            if (!fingers[r].Canceled) fingers[w++] = fingers[r];
        fingerCount = w;
    }

    /// <summary>Lets go of every key, button and finger.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        fingerCount = 0;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, keys.Length);
        Array.Copy(other.buttons, buttons, buttons.Length);
        Array.Copy(other.fingers, fingers, other.fingerCount);
        fingerCount = other.fingerCount;
        PointerPosition = other.PointerPosition;
        Acceleration = other.Acceleration;
        ActiveDevice = other.ActiveDevice;
        DeviceConnected = other.DeviceConnected;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingerCount; i++) if (fingers[i].Id == id) return i;
        return -1;
    }
}
