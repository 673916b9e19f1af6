using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tallowind.Platform;

/// <summary>Marks a component method that scene data may bind to a scene-bound event. Nothing else can be bound.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class BindableAttribute : Attribute;

/// <summary>Where a bound call takes its argument from.</summary>
public enum SceneCallArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes the event's own argument.</summary>
    EventArgument,
    /// <summary>The method takes a fixed value set with the binding.</summary>
    Fixed,
}

/// <summary>
/// One call bound in scene data: a component, one of its <see cref="BindableAttribute"/> methods and
/// where the argument comes from. Binding checks everything up front, so raising the event cannot fail
/// on a bad binding.
/// </summary>
public sealed class SceneEventCall : IDeepCopyable
{
    private static readonly ConcurrentDictionary<(MethodInfo, Type?), Delegate> invokers = new();

    private readonly Delegate invoker;

    private SceneEventCall(SceneComponent target, MethodInfo method, SceneCallArgument argument, object? fixedValue, Delegate invoker)
    {
        Target = target;
        Method = method;
        Argument = argument;
        FixedValue = fixedValue;
        this.invoker = invoker;
    }

    public SceneComponent Target { get; }
    public MethodInfo Method { get; }
    public string MethodName => Method.Name;
    public SceneCallArgument Argument { get; }
    public object? FixedValue { get; }

    /// <summary>
    /// Binds <paramref name="methodName"/> of <paramref name="target"/>. <paramref name="eventArgumentType"/> is the
    /// event's argument type (null for an event without one). Throws <see cref="SceneBindingException"/> when the method
    /// is missing, not bindable, or takes another kind of argument.
    /// </summary>
    public static SceneEventCall Bind(SceneComponent target, string methodName, SceneCallArgument argument, object? fixedValue, Type? eventArgumentType)
    {
        ArgumentNullException.ThrowIfNull(target);
        Type type = target.GetType();
        MethodInfo[] candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == methodName).ToArray();
        if (candidates.Length == 0)
            throw new SceneBindingException($"{type.Name} has no method '{methodName}'.");
        MethodInfo[] bindable = candidates.Where(m => m.IsDefined(typeof(BindableAttribute), inherit: true)).ToArray();
        if (bindable.Length == 0)
            throw new SceneBindingException($"{type.Name}.{methodName} is not marked bindable, so scene data cannot call it.");

        Type? wanted = argument switch
        {
            SceneCallArgument.None => null,
            SceneCallArgument.EventArgument => eventArgumentType ?? throw new SceneBindingException($"{type.Name}.{methodName}: the event has no argument to pass."),
            _ => fixedValue?.GetType(),
        };
        foreach (MethodInfo m in bindable)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (argument == SceneCallArgument.None && ps.Length == 0)
                return new SceneEventCall(target, m, argument, null, InvokerFor(m, null));
            if (argument != SceneCallArgument.None && ps.Length == 1 && Accepts(ps[0].ParameterType, wanted, fixedValue, argument))
                return new SceneEventCall(target, m, argument, fixedValue, InvokerFor(m, argument == SceneCallArgument.EventArgument ? eventArgumentType : null));
        }
        string shape = string.Join(" or ", bindable.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
        string given = argument == SceneCallArgument.None ? "no argument" : $"an argument of type {wanted?.Name ?? "null"}";
        throw new SceneBindingException($"{type.Name}.{methodName} takes {shape}, but the binding gives {given}.");
    }

    private static bool Accepts(Type parameter, Type? given, object? fixedValue, SceneCallArgument argument)
    {
        if (argument == SceneCallArgument.Fixed && fixedValue is null) return !parameter.IsValueType;
        return given is not null && parameter.IsAssignableFrom(given);
    }

    private static Delegate InvokerFor(MethodInfo method, Type? eventArgumentType) =>
        invokers.GetOrAdd((method, eventArgumentType), static key =>
        {
            (MethodInfo m, Type? argType) = key;
            ParameterExpression target = Expression.Parameter(typeof(SceneComponent), "target");
            Expression instance = Expression.Convert(target, m.DeclaringType!);
            if (m.GetParameters().Length == 0)
                return Expression.Lambda<Action<SceneComponent>>(Expression.Call(instance, m), target).Compile();
            Type pType = m.GetParameters()[0].ParameterType;
            if (argType is not null)
            {
                ParameterExpression arg = Expression.Parameter(argType, "arg");
                Type delegateType = typeof(Action<,>).MakeGenericType(typeof(SceneComponent), argType);
                return Expression.Lambda(delegateType, Expression.Call(instance, m, Expression.Convert(arg, pType)), target, arg).Compile();
            }
            ParameterExpression boxed = Expression.Parameter(typeof(object), "value");
            return Expression.Lambda<Action<SceneComponent, object?>>(Expression.Call(instance, m, Expression.Convert(boxed, pType)), target, boxed).Compile();
        });

    internal void Invoke()
    {
        if (!Target.Exists()) return; // the bound component is gone
        if (Argument == SceneCallArgument.Fixed) ((Action<SceneComponent, object?>)invoker)(Target, FixedValue);
        else ((Action<SceneComponent>)invoker)(Target);
    }

    internal void Invoke<T>(T value)
    {
        if (!Target.Exists()) return;
        switch (Argument)
        {
            case SceneCallArgument.EventArgument: ((Action<SceneComponent, T>)invoker)(Target, value); break;
            case SceneCallArgument.Fixed: ((Action<SceneComponent, object?>)invoker)(Target, FixedValue); break;
            default: ((Action<SceneComponent>)invoker)(Target); break;
        }
    }

    public object CopyFor(CopyContext context)
    {
        object? fixedCopy = FixedValue is HostObject h ? context.Remap(h) : FixedValue;
        return new SceneEventCall(context.Remap(Target)!, Method, Argument, fixedCopy, invoker);
    }
}

public sealed class SceneBindingException(string message) : Exception(message);

/// <summary>
/// A scene-bound event without an argument: the calls bound in scene data, then the listeners added
/// at run time, in the order they were added. Copies of a component get copies of its bound calls
/// (aimed at the copies of their targets) and none of its run-time listeners.
/// </summary>
public sealed class SceneEvent : IDeepCopyable
{
    private readonly List<SceneEventCall> calls = new();
    private readonly List<Action> listeners = new();

    public IReadOnlyList<SceneEventCall> Calls => calls;
    public int ListenerCount => listeners.Count;

    public void AddCall(SceneEventCall call) => calls.Add(call);

    /// <summary>Binds a bindable method of <paramref name="target"/>; see <see cref="SceneEventCall.Bind"/>.</summary>
    public void Bind(SceneComponent target, string method, object? fixedValue = null) =>
        calls.Add(SceneEventCall.Bind(target, method, fixedValue is null ? SceneCallArgument.None : SceneCallArgument.Fixed, fixedValue, null));

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    public object CopyFor(CopyContext context)
    {
        var copy = new SceneEvent();
        foreach (SceneEventCall c in calls) copy.calls.Add((SceneEventCall)c.CopyFor(context));
        return copy;
    }
}

/// <summary>A scene-bound event with an argument, which bound calls may pass on.</summary>
public class SceneEvent<T> : IDeepCopyable
{
    private readonly List<SceneEventCall> calls = new();
    private readonly List<Action<T>> listeners = new();

    public IReadOnlyList<SceneEventCall> Calls => calls;
    public int ListenerCount => listeners.Count;

    public void AddCall(SceneEventCall call) => calls.Add(call);

    /// <summary>Binds a bindable method of <paramref name="target"/> that takes the event's argument.</summary>
    public void Bind(SceneComponent target, string method) =>
        calls.Add(SceneEventCall.Bind(target, method, SceneCallArgument.EventArgument, null, typeof(T)));

    public void BindFixed(SceneComponent target, string method, object? fixedValue) =>
        calls.Add(SceneEventCall.Bind(target, method, SceneCallArgument.Fixed, fixedValue, typeof(T)));

    public void BindWithoutArgument(SceneComponent target, string method) =>
        calls.Add(SceneEventCall.Bind(target, method, SceneCallArgument.None, null, typeof(T)));

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke(value);
        for (int i = 0; i < listeners.Count; i++) listeners[i](value);
    }

    public object CopyFor(CopyContext context)
    {
        var copy = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (SceneEventCall c in calls) copy.calls.Add((SceneEventCall)c.CopyFor(context));
        return copy;
    }
}
