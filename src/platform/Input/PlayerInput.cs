using System.Numerics;

namespace Tallowind.Platform.Input;

public enum InputNotificationBehavior
{
    /// <summary>The source raises its four events.</summary>
    InvokeEvents,
    /// <summary>The source follows its actions but tells nobody.</summary>
    None,
}

/// <summary>
/// A player's input source: the named actions of its map, followed every frame as the input is read,
/// and four notifications: an action was triggered, the controls changed (another kind of device, or
/// another map), the device was lost, the device was regained.
/// </summary>
public sealed class PlayerInput : SceneComponent
{
    /// <summary>This source's own map; when null the project's map (<see cref="InputSystem.ActionMap"/>) is used.</summary>
    public InputActionMap? actions;
    public InputNotificationBehavior notificationBehavior = InputNotificationBehavior.InvokeEvents;

    [NotCopied] internal int registrySlot = -1;
    [NotCopied] private InputAction[] live = [];
    [NotCopied] private InputActionMap? liveMap;
    [NotCopied] private InputDeviceKind device;
    [NotCopied] private bool deviceLost;

    public event Action<InputCallbackContext>? ActionTriggered;
    public event Action<PlayerInput>? ControlsChanged;
    public event Action<PlayerInput>? DeviceLost;
    public event Action<PlayerInput>? DeviceRegained;

    public InputNotificationBehavior NotificationBehavior { get => notificationBehavior; set => notificationBehavior = value; }

    public InputActionMap? Actions
    {
        get => actions;
        set
        {
            value?.Validate(DisplayName);
            actions = value;
        }
    }

    /// <summary>The kind of device the source last saw the player use.</summary>
    public InputDeviceKind CurrentDevice => device;

    public bool IsDeviceLost => deviceLost;

    /// <summary>The action of that name in the map in use, or null.</summary>
    public InputAction? FindAction(string name)
    {
        Refresh(Host.Input, notify: false);
        foreach (InputAction a in live) if (a.Name == name) return a;
        return null;
    }

    protected override void OnEnable()
    {
        InputSystem input = Host.Input;
        liveMap = null;
        device = input.ActiveDevice;
        deviceLost = !input.DeviceConnected;
        Refresh(input, notify: false);
        input.Sources.Add(this);
    }

    protected override void OnDisable() => Host.Input.Sources.Remove(this);

    /// <summary>Follows this frame's input and raises what changed; called by the input system as the frame's input is read.</summary>
    internal void Update(InputSystem input)
    {
        Refresh(input, notify: true);
        if (!deviceLost && !input.DeviceConnected)
        {
            deviceLost = true;
            CancelAll(input);
            if (Notifies) DeviceLost?.Invoke(this);
            return;
        }
        if (deviceLost)
        {
            if (!input.DeviceConnected) return;
            deviceLost = false;
            if (Notifies) DeviceRegained?.Invoke(this);
        }
        if (device != input.ActiveDevice)
        {
            device = input.ActiveDevice;
            if (Notifies) ControlsChanged?.Invoke(this);
        }
        InputAction[] actionsNow = live;
        for (int i = 0; i < actionsNow.Length; i++) Follow(input, actionsNow[i]);
    }

    private bool Notifies => notificationBehavior == InputNotificationBehavior.InvokeEvents;

    private void Refresh(InputSystem input, bool notify)
    {
        InputActionMap? map = actions ?? input.ActionMap;
        if (ReferenceEquals(map, liveMap) && live.Length == (map?.actions.Count ?? 0)) return;
        bool changed = liveMap is not null || live.Length > 0;
        liveMap = map;
        live = new InputAction[map?.actions.Count ?? 0];
        for (int i = 0; i < live.Length; i++) live[i] = new InputAction(map!.actions[i]);
        if (notify && changed && Notifies) ControlsChanged?.Invoke(this);
    }

    private void Follow(InputSystem input, InputAction action)
    {
        InputActionDefinition d = action.Definition;
        Vector3 now = d.kind switch
        {
            InputActionKind.Button => new Vector3(AnyHeld(input, d) ? 1f : 0f, 0, 0),
            InputActionKind.Axis => new Vector3((AnyKey(input, d.positiveKeys) ? 1f : 0f) - (AnyKey(input, d.negativeKeys) ? 1f : 0f), 0, 0),
            InputActionKind.Pointer => new Vector3(input.PointerPosition, 0),
            _ => input.Acceleration,
        };
        Vector3 before = action.value;
        if (now == before) return;
        action.value = now;
        bool toRest = d.kind is InputActionKind.Button or InputActionKind.Axis && now.X == 0f;
        Raise(input, action, toRest ? InputActionPhase.Canceled : InputActionPhase.Performed, now);
    }

    private void CancelAll(InputSystem input)
    {
        foreach (InputAction a in live)
        {
            if (a.Kind is not (InputActionKind.Button or InputActionKind.Axis) || a.value.X == 0f) continue;
            a.value = Vector3.Zero;
            Raise(input, a, InputActionPhase.Canceled, Vector3.Zero);
        }
    }

    private void Raise(InputSystem input, InputAction action, InputActionPhase phase, Vector3 value)
    {
        if (Notifies) ActionTriggered?.Invoke(new InputCallbackContext(this, action, phase, value, input.FrameTime));
    }

    private static bool AnyHeld(InputSystem input, InputActionDefinition d)
    {
        if (AnyKey(input, d.keys)) return true;
        foreach (int b in d.mouseButtons) if (input.GetMouseButton(b)) return true;
        return false;
    }

    private static bool AnyKey(InputSystem input, Key[] keys)
    {
        foreach (Key k in keys) if (input.GetKey(k)) return true;
        return false;
    }
}
