using System.Reflection;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace Tallowind.Framework;

/// <summary>
/// The framework's bridge between the host's player input and game code: it listens to a player input
/// source and forwards every triggered action to a handler of its own class named "On" followed by the
/// action's name, taking the one callback context. A class without such a handler ignores the action.
/// </summary>
[ExecutionPriority(-98)]
public class Controller : SceneComponent
{
    public PlayerInput? inputSource;

    // Handlers are found by run-time reflection on the concrete class, so a game adds one by declaring it.
    private readonly BindingFlags methodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Type[] methodParameterTypes = [typeof(InputCallbackContext)];
    // The one argument list of every handler call.
    [NotCopied] private readonly object?[] parameters = new object?[1];
    private Type? thisType;

    // Bound once, so that detaching removes exactly what attaching added.
    private readonly Action<InputCallbackContext> forwardInput;
    private readonly Action<PlayerInput> controlsChanged;
    private readonly Action<PlayerInput> deviceLost;
    private readonly Action<PlayerInput> deviceRegained;

    public Controller()
    {
        forwardInput = ForwardInput;
        controlsChanged = OnControlsChanged;
        deviceLost = OnDeviceLost;
        deviceRegained = OnDeviceRegained;
    }

    /// <summary>The source this controller reacts to. Setting it detaches from the old source and attaches to the new one.</summary>
    public PlayerInput? InputSource
    {
        get => inputSource;
        set
        {
            if (inputSource is not null) Detach(inputSource);
            inputSource = value;
            if (value is not null) Attach(value);
        }
    }

    protected override void OnCreate()
    {
        thisType = GetType();
        if (inputSource is not null) Attach(inputSource);
    }

    protected override void OnDestroyed()
    {
        // A source that outlives this controller must stop calling it.
        if (inputSource is not null) Detach(inputSource);
    }

    /// <summary>
    /// The authoring hook of <see cref="inputSource"/>: a controller hears its source only when the source
    /// raises its events, so scene tooling calls this when the field is set.
    /// </summary>
    public void OnInputSourceChanged()
    {
        if (inputSource is not null) inputSource.NotificationBehavior = InputNotificationBehavior.InvokeEvents;
    }

    protected virtual void OnControlsChanged(PlayerInput source) { }

    protected virtual void OnDeviceLost(PlayerInput source) { }

    protected virtual void OnDeviceRegained(PlayerInput source) { }

    private void Attach(PlayerInput source)
    {
        source.ActionTriggered += forwardInput;
        source.ControlsChanged += controlsChanged;
        source.DeviceLost += deviceLost;
        source.DeviceRegained += deviceRegained;
    }

    private void Detach(PlayerInput source)
    {
        source.ActionTriggered -= forwardInput;
        source.ControlsChanged -= controlsChanged;
        source.DeviceLost -= deviceLost;
        source.DeviceRegained -= deviceRegained;
    }

    /// <summary>Calls the handler "On" + the action's name (same letter case) with the context; no handler, no call.</summary>
    private void ForwardInput(InputCallbackContext callbackContext)
    {
        Type type = thisType ?? GetType();
        MethodInfo? handler = type.GetMethod("On" + callbackContext.ActionName, methodFlags, null, methodParameterTypes, null);
        if (handler is null) return;
        parameters[0] = callbackContext;
        handler.Invoke(this, BindingFlags.DoNotWrapExceptions, null, parameters, null);
    }
}
