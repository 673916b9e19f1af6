using System.Collections;

namespace Tallowind.Platform;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The host calls the lifecycle methods in
/// ascending <see cref="ExecutionPriorityAttribute"/> order: <see cref="OnCreate"/> and
/// <see cref="OnEnable"/> when the component first lives in an active object, <see cref="OnBeforeFirstFrame"/>
/// before its first frame step, then <see cref="OnPhysicsStep"/>, <see cref="OnFrame"/> and
/// <see cref="OnAfterFrame"/> while it is enabled in an active object, <see cref="OnDisable"/> and
/// <see cref="OnDestroyed"/> at the end. Components of inactive objects get no callbacks.
/// </summary>
public abstract class SceneComponent : HostObject
{
    private bool enabled = true;
    private SceneObject? owner;

    // Lifecycle state, kept by the host's lifecycle.
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int frameSlot = -1, afterFrameSlot = -1, physicsSlot = -1;
    internal ComponentType? meta;
    internal long sequence;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public Host Host => SceneObject.Host;
    public HostTime Time => SceneObject.Host.Time;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public override string DisplayName => owner is null ? GetType().Name : $"{owner.DisplayName} ({GetType().Name})";

    internal ComponentType Meta => meta ??= ComponentType.Of(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is not null && !destroyed) owner.Host.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object that is active in its hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveInHierarchy && !destroyed;

    internal void Attach(SceneObject o) => owner = o;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class => SceneObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys this component alone, at the end of the frame.</summary>
    public void Destroy() => Host.Destroy(this);

    // ----- lifecycle -----

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnBeforeFirstFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Lists each setting that breaks its rule. This is the one place that decides whether the settings are
    /// valid: the loader asks every component it builds (so <c>validate</c> and play refuse the same files), and
    /// enabling asks again, leaving a component with faults out with one error in the log. A class with checked settings
    /// overrides this and holds its setters to the same rules.
    /// </summary>
    protected internal virtual void Validate(SettingsCheck check) { }

    // The host's way in: the steps stay protected for the classes that override them.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallBeforeFirstFrame() => OnBeforeFirstFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallFrame() => OnFrame();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallDestroyed() => OnDestroyed();

    // ----- routines and delayed calls -----

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once and ends with the component.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (destroyed) throw new DestroyedObjectException($"Cannot start a routine on '{DisplayName}': it was destroyed.");
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{DisplayName}': its object is inactive.");
        return Host.Scheduler.Start(this, routine);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A component's routine calls are one set of instance members, beside StartRoutine and StopAllRoutines.")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Host.Scheduler.Invoke(this, methodName, delay, 0f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Host.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Host.Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Host.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Host.Scheduler.IsInvoking(this, methodName);
}

/// <summary>
/// The order in which the host calls components of a class: lower first, 0 by default. Declared on a
/// class and inherited by classes derived from it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionPriorityAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}

/// <summary>Marks a field that copies of the component do not take over: it keeps the value its constructor gives.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// Marks a private field that scene files set by its name, as they set public fields: a component whose settings
/// have rules keeps the field private and offers a property that checks the value, so that code at run time
/// cannot skip the check (the files' values are checked when the component is loaded and enabled).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneDataAttribute : Attribute;
