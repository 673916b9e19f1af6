using System.Diagnostics;

namespace PeepRush.App.Tools;

/// <summary>
/// Tells the game thread that a file under the asset folder changed, once the changes have settled for
/// <see cref="Quiet"/> (an editor's save is often several writes and a rename). The watcher's own thread only
/// notes the time; the game asks <see cref="TakeChange"/> between frames.
/// </summary>
internal sealed class AssetWatcher : IDisposable
{
    /// <summary>How long the folder must stay unchanged before a change is reported: short enough that a save shows within a second.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);

    private readonly FileSystemWatcher watcher;
    private long lastChange;
    private int pending;

    public AssetWatcher(string folder)
    {
        watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, _) => Note();
        watcher.Created += (_, _) => Note();
        watcher.Deleted += (_, _) => Note();
        watcher.Renamed += (_, _) => Note();
        // Too many changes at once for the watcher's buffer: some were lost, so take it as a change of everything.
        watcher.Error += (_, _) => Note();
        watcher.EnableRaisingEvents = true;
    }

    private void Note()
    {
        Interlocked.Exchange(ref lastChange, Stopwatch.GetTimestamp());
        Volatile.Write(ref pending, 1);
    }

    /// <summary>True once for a burst of changes that has settled; false while none is waiting or the folder is still changing.</summary>
    public bool TakeChange()
    {
        if (Volatile.Read(ref pending) == 0) return false;
        if (Stopwatch.GetElapsedTime(Interlocked.Read(ref lastChange)) < Quiet) return false;
        Volatile.Write(ref pending, 0);
        // A change that came in between the two reads is noted again and waits its own quiet.
        return true;
    }

    public void Dispose() => watcher.Dispose();
}
