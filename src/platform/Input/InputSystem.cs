using System.Numerics;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Input;

/// <summary>
/// The input of the current frame, read once at the start of the frame from the backend: pointer,
/// mouse buttons, keys, acceleration and, while tracking is on, touches. "Down" and "up" are true for
/// the one frame in which a key or button went down or came up; "held" while it stays down.
/// Without a backend the devices stay as they last were. Reading the input also updates the player
/// input sources, which raise their notifications then, and the UI's pointer (hover and clicks).
/// </summary>
public sealed class InputSystem
{
    private readonly Host host;
    private InputState current = new();
    private InputState previous = new();
    private Touch[] touches = new Touch[InputState.MaxFingers];
    private int touchCount;
    private bool touchTracking;
    private float tapTime = 0.25f;
    private float tapRadius = 12f;
    private InputActionMap? actionMap;
    private PlayerInput[] dispatch = new PlayerInput[4];

    internal InputSystem(Host host)
    {
        this.host = host;
        UI = new UIPointer(host);
    }

    /// <summary>The pointer over the UI canvases: what it hovers and the clicks it makes.</summary>
    public UIPointer UI { get; }

    public IInputBackend? Backend { get; set; }

    /// <summary>The project's action map, used by every player input source without its own.</summary>
    public InputActionMap? ActionMap
    {
        get => actionMap;
        set
        {
            value?.Validate("project input actions");
            actionMap = value;
        }
    }

    internal ComponentRegistry<PlayerInput> Sources { get; } = new(true, static p => p.registrySlot, static (p, s) => p.registrySlot = s);

    /// <summary>The host's real time of this frame in seconds, the clock of touches and action callbacks.</summary>
    public double FrameTime { get; private set; }

    // ----- pointer, buttons, keys, tilt -----

    /// <summary>The primary pointer in screen pixels, origin bottom left, as reported (it may lie outside the screen).</summary>
    public Vector2 PointerPosition => current.PointerPosition;

    /// <summary>The pointer clamped to the screen: what UI hit-testing uses.</summary>
    public Vector2 ClampedPointerPosition
    {
        get
        {
            RenderWorld r = host.Render;
            return Vector2.Clamp(current.PointerPosition, Vector2.Zero, new Vector2(r.ScreenWidth, r.ScreenHeight));
        }
    }

    /// <summary>The primary pointer (mouse button 0, or the first finger as the backend feeds it) went down this frame.</summary>
    public bool PointerPressed => GetMouseButtonDown(0);
    public bool PointerHeld => GetMouseButton(0);
    public bool PointerReleased => GetMouseButtonUp(0);

    public bool GetMouseButton(int button) => current.IsMouseButtonDown(button);
    public bool GetMouseButtonDown(int button) => current.IsMouseButtonDown(button) && !previous.IsMouseButtonDown(button);
    public bool GetMouseButtonUp(int button) => !current.IsMouseButtonDown(button) && previous.IsMouseButtonDown(button);

    public bool GetKey(Key key) => current.IsKeyDown(key);
    public bool GetKeyDown(Key key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);
    public bool GetKeyUp(Key key) => !current.IsKeyDown(key) && previous.IsKeyDown(key);

    /// <summary>The device acceleration in g (see <see cref="InputState.Acceleration"/>).</summary>
    public Vector3 Acceleration => current.Acceleration;

    public InputDeviceKind ActiveDevice => current.ActiveDevice;
    public bool DeviceConnected => current.DeviceConnected;

    // ----- touches -----

    /// <summary>Whether per-finger touches are tracked. While off, <see cref="Touches"/> is empty.</summary>
    public bool TouchTrackingEnabled
    {
        get => touchTracking;
        set
        {
            touchTracking = value;
            if (!value) touchCount = 0;
        }
    }

    /// <summary>The longest a touch may last, in seconds, and still be a tap.</summary>
    public float TapTime
    {
        get => tapTime;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The tap time must be 0 or more seconds, got {value}.");
            tapTime = value;
        }
    }

    /// <summary>The farthest a tap's finger may end from where it began, in pixels.</summary>
    public float TapRadius
    {
        get => tapRadius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"The tap radius must be 0 or more pixels, got {value}.");
            tapRadius = value;
        }
    }

    /// <summary>The touches of this frame, oldest first: those on the screen and those that ended or were canceled this frame.</summary>
    public ReadOnlySpan<Touch> Touches => new(touches, 0, touchCount);

    // ----- the frame -----

    internal void BeginFrame()
    {
        FrameTime = host.Time.RealTimeSinceStartExact;
        (previous, current) = (current, previous);
        current.CopyFrom(previous);
        Backend?.Read(current);
        if (touchTracking) TrackTouches();
        UpdateSources();
        UI.Update(this);
    }

    private void TrackTouches()
    {
        // Touches that ended or were canceled last frame are gone now.
        int w = 0;
        for (int r = 0; r < touchCount; r++)
            if (touches[r].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) touches[w++] = touches[r];
        touchCount = w;

        ReadOnlySpan<Finger> fingers = current.Fingers;
        for (int i = 0; i < touchCount; i++)
        {
            Touch t = touches[i];
            int f = IndexOf(fingers, t.FingerId);
            if (f < 0)
            {
                bool tap = FrameTime - t.StartTime <= tapTime && Vector2.Distance(t.Position, t.StartPosition) <= tapRadius;
                touches[i] = t with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero, Time = FrameTime, IsTap = tap };
                continue;
            }
            Finger finger = fingers[f];
            TouchPhase phase = finger.Canceled ? TouchPhase.Canceled : finger.Position != t.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[i] = t with { Phase = phase, Position = finger.Position, DeltaPosition = finger.Position - t.Position, Time = FrameTime };
        }
        for (int f = 0; f < fingers.Length; f++)
        {
            Finger finger = fingers[f];
            if (finger.Canceled || IndexOfTouch(finger.Id) >= 0) continue;
            if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
            touches[touchCount++] = new Touch(finger.Id, TouchPhase.Began, finger.Position, finger.Position, Vector2.Zero, FrameTime, FrameTime, false);
        }
    }

    private static int IndexOf(ReadOnlySpan<Finger> fingers, int id)
    {
        for (int i = 0; i < fingers.Length; i++) if (fingers[i].Id == id) return i;
        return -1;
    }

    private int IndexOfTouch(int id)
    {
        for (int i = 0; i < touchCount; i++) if (touches[i].FingerId == id) return i;
        return -1;
    }

    private void UpdateSources()
    {
        // A listener may enable or disable sources; the frame's list is fixed before any is called.
        int n = Sources.Count;
        if (n == 0) return;
        if (dispatch.Length < n) dispatch = new PlayerInput[Math.Max(n, dispatch.Length * 2)];
        Sources.Items.CopyTo(dispatch);
        for (int i = 0; i < n; i++)
        {
            PlayerInput p = dispatch[i];
            dispatch[i] = null!;
            if (p.IsActiveAndEnabled) p.Update(this);
        }
    }
}
