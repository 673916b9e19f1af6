using Tallowind.Platform.Services;

namespace Tallowind.Platform;

/// <summary>
/// The running host of a thread: the one whose frame or call into the game is in progress, else the one made
/// last on the thread and not yet disposed. The class-wide names of the layers above (the crowd, the game
/// instance, the class-wide events) reach their host's objects through it; the thread only points at a host,
/// it holds no state of a game.
/// </summary>
public sealed partial class Host
{
    [ThreadStatic] private static Host? running;

    private readonly Host? runningBefore;
    private bool disposed;

    /// <summary>The objects this host keeps for the layers above it; disposed with the host.</summary>
    public HostServices Services { get; } = new();

    /// <summary>This host's random generator, which <see cref="SharedRandom"/> draws from while the host runs.</summary>
    internal Random Random { get; set; }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => disposed;

    /// <summary>The running host of this thread; <paramref name="what"/> names the caller in the error when there is none.</summary>
    public static Host Running(string what)
    {
        Host? host = running;
        if (host is null || host.disposed)
            throw new InvalidOperationException(
                $"{what} belongs to a running host, and this thread has none: class-wide game state is reached on the thread " +
                "that made the host, while it is alive (not from another thread, nor after the host was disposed).");
        return host;
    }

    /// <summary>The running host of this thread, or null.</summary>
    public static Host? RunningOrNull => running is { disposed: false } host ? host : null;

    /// <summary>Makes this host the running one until the returned scope ends; the frame and the lifecycle's calls enter it.</summary>
    public RunningScope Enter()
    {
        Host? previous = running;
        running = this;
        return new RunningScope(previous);
    }

    /// <summary>Gives the thread back the host that ran before, when disposed.</summary>
    public readonly struct RunningScope : IDisposable
    {
        private readonly Host? previous;

        internal RunningScope(Host? previous) => this.previous = previous;

        public void Dispose() => running = previous;
    }

    private Host? TakeThread()
    {
        Host? previous = running;
        running = this;
        return previous;
    }

    private void LeaveThread()
    {
        if (ReferenceEquals(running, this)) running = runningBefore is { disposed: false } before ? before : null;
    }
}
