namespace Tallowind.Platform.Services;

/// <summary>
/// A class-wide event that belongs to each host, kept in its services: <typeparamref name="TKey"/> names it (the
/// class that raises it, or a private type of that class when it has several). The class-wide name reaches
/// the running host's handlers (<see cref="HostEvents.Running{TKey}"/>); a component raises through its own
/// host (<see cref="HostEvents.Of{TKey}"/>).
/// </summary>
public sealed class HostEvent<TKey>
{
    private Action? handlers;

    /// <summary>How many handlers are attached: whoever attaches detaches, so a scene that has gone leaves none behind.</summary>
    public int HandlerCount => handlers?.GetInvocationList().Length ?? 0;

    public void Add(Action? handler) => handlers += handler;

    public void Remove(Action? handler) => handlers -= handler;

    public void Raise() => handlers?.Invoke();
}

/// <summary>A class-wide event with one argument that belongs to each host; see <see cref="HostEvent{TKey}"/>.</summary>
public sealed class HostEvent<TKey, T>
{
    private Action<T>? handlers;

    /// <summary>How many handlers are attached: whoever attaches detaches, so a scene that has gone leaves none behind.</summary>
    public int HandlerCount => handlers?.GetInvocationList().Length ?? 0;

    public void Add(Action<T>? handler) => handlers += handler;

    public void Remove(Action<T>? handler) => handlers -= handler;

    public void Raise(T value) => handlers?.Invoke(value);
}

/// <summary>Finds a host's class-wide events.</summary>
public static class HostEvents
{
    public static HostEvent<TKey> Of<TKey>(Host host) => host.Services.Get<HostEvent<TKey>>();

    public static HostEvent<TKey, T> Of<TKey, T>(Host host) => host.Services.Get<HostEvent<TKey, T>>();

    /// <summary>The running host's event; <paramref name="what"/> names the class-wide name in the error when no host runs.</summary>
    public static HostEvent<TKey> Running<TKey>(string what) => Of<TKey>(Host.Running(what));

    public static HostEvent<TKey, T> Running<TKey, T>(string what) => Of<TKey, T>(Host.Running(what));
}
