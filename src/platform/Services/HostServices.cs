namespace Tallowind.Platform.Services;

/// <summary>
/// The objects a host keeps for the layers above it: the game instance, the crowd, the class-wide events.
/// Each kind is made on first use, one per host, and a disposable one is disposed with the host, last made
/// first. Two hosts share none: the state of a running game belongs to its host, never to a static.
/// </summary>
public sealed class HostServices : IDisposable
{
    private object?[] items = new object?[16];
    private readonly List<IDisposable> disposables = new();
    private bool disposed;

    /// <summary>This host's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int slot = ServiceSlot<T>.Index;
        if (slot < items.Length && items[slot] is T found) return found;
        ObjectDisposedException.ThrowIf(disposed, this);
        if (slot >= items.Length) Array.Resize(ref items, Math.Max(slot + 1, items.Length * 2));
        var made = new T();
        items[slot] = made;
        if (made is IDisposable d) disposables.Add(d);
        return made;
    }

    /// <summary>This host's <typeparamref name="T"/> if it has been made, else null.</summary>
    public T? Find<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < items.Length ? items[slot] as T : null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = disposables.Count - 1; i >= 0; i--) disposables[i].Dispose();
        disposables.Clear();
        Array.Clear(items);
    }
}

/// <summary>The place of a kind of service in every host's table: one number per type, handed out once per process.</summary>
internal static class ServiceSlot
{
    private static int next = -1;

    public static int Take() => Interlocked.Increment(ref next);
}

internal static class ServiceSlot<T>
{
    public static readonly int Index = ServiceSlot.Take();
}
