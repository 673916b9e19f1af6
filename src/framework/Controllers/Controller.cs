using System.Collections.Concurrent;
using System.Reflection;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace Tallowind.Framework;

/// <summary>
/// The framework's bridge between the host's player input and game code: it listens to a player input
/// source and forwards every triggered action to a handler of its own class named "On" followed by the
/// action's name, taking the one callback context. The handlers of a class are found once; an action that
/// has no handler is reported once per controller, as a warning naming the method that would handle it.
/// </summary>
[ExecutionPriority(-98)]
public class Controller : SceneComponent
{
    public PlayerInput? inputSource;

    private const BindingFlags HandlerFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // The handlers of each controller class, by action name: found by reflection once per class, so a game adds one by declaring it.
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> handlersByClass = new();

    // This controller's handlers, bound to it on the first action; an action without one maps to null once reported.
    [NotCopied] private Dictionary<string, Action<InputCallbackContext>?>? handlers;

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

    /// <summary>Calls the handler "On" + the action's name (same letter case) with the context; with no handler, says so once.</summary>
    private void ForwardInput(InputCallbackContext callbackContext)
    {
        handlers ??= BindHandlers();
        string action = callbackContext.ActionName;
        if (!handlers.TryGetValue(action, out Action<InputCallbackContext>? handler))
        {
            handlers[action] = null;
            Host.Log.Warning($"'{DisplayName}' has no handler for the input action '{action}' (a method void On{action}(InputCallbackContext) of {GetType().Name}); the action is ignored.", this);
        }
        handler?.Invoke(callbackContext);
    }

    private Dictionary<string, Action<InputCallbackContext>?> BindHandlers()
    {
        var bound = new Dictionary<string, Action<InputCallbackContext>?>(StringComparer.Ordinal);
        foreach ((string action, MethodInfo method) in handlersByClass.GetOrAdd(GetType(), FindHandlers))
            bound[action] = method.CreateDelegate<Action<InputCallbackContext>>(this);
        return bound;
    }

    /// <summary>The instance methods "On" + name that take one callback context and return nothing, the class's own before those it inherits.</summary>
    private static Dictionary<string, MethodInfo> FindHandlers(Type type)
    {
        var found = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (MethodInfo m in type.GetMethods(HandlerFlags))
        {
            if (m.Name.Length <= 2 || !m.Name.StartsWith("On", StringComparison.Ordinal) || m.ReturnType != typeof(void)) continue;
            ParameterInfo[] p = m.GetParameters();
            if (p.Length == 1 && p[0].ParameterType == typeof(InputCallbackContext)) found.TryAdd(m.Name[2..], m);
        }
        return found;
    }
}
