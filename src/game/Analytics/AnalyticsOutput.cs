using System.Globalization;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;

/// <summary>
/// Turns the analytics client on for a run: the reports go to a file as JSON lines, or nowhere (the default).
/// </summary>
public static class AnalyticsOutput
{
    /// <summary>How long the end of a run waits for the last reports to be written.</summary>
    public static TimeSpan StopBound { get; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens <paramref name="path"/> to append reports to, creating it if need be. Null, with the reason in
    /// <paramref name="error"/>, when it cannot be written. A last line cut off by an earlier crash is taken
    /// off first, so that the new reports start on a line of their own.
    /// </summary>
    public static FileStream? Open(string path, out string? error)
    {
        error = Check(path);
        if (error is not null) return null;
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A pipe or a terminal cannot be read back or cut; it only takes the new lines.
            if (file.CanSeek)
            {
                DropTornLastLine(file);
                file.Seek(0, SeekOrigin.End);
            }
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file?.Dispose();
            error = $"cannot write to '{path}' ({e.Message})";
            return null;
        }
    }

    /// <summary>What is wrong with <paramref name="path"/> as a place for reports that can be told without touching it; null when nothing is.</summary>
    public static string? Check(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        if (Directory.Exists(path)) return $"'{path}' is a folder; give the name of a file to write the reports to";
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
        return null;
    }

    /// <summary>Sends the game's reports to <paramref name="sink"/> from now on; <paramref name="warn"/> hears of failures.</summary>
    public static PlumtideClient Start(Stream sink, string sinkName, Action<string> warn)
    {
        var client = new PlumtideClient(sink, sinkName, warn, CurrentLevelNumber);
        Plumtide.Use(client)?.Stop(StopBound);
        return client;
    }

    /// <summary>Writes what is left within <see cref="StopBound"/> and sends reports nowhere again.</summary>
    public static void Stop() => Plumtide.Use(null)?.Stop(StopBound);

    /// <summary>The number of the level being played, for reports that name none.</summary>
    private static string? CurrentLevelNumber()
    {
        Level? level = GameInstance.GetManager<LevelManager>()?.CurrentLevel;
        return level.Exists() ? level.LevelIndex.ToString(CultureInfo.InvariantCulture) : null;
    }

    private static void DropTornLastLine(FileStream file)
    {
        long end = file.Length;
        if (end == 0) return;
        var buffer = new byte[4096];
        for (long stop = end; stop > 0;)
        {
            int size = (int)Math.Min(buffer.Length, stop);
            file.Seek(stop - size, SeekOrigin.Begin);
            file.ReadExactly(buffer, 0, size);
            int newline = Array.LastIndexOf(buffer, (byte)'\n', size - 1, size);
            if (newline >= 0)
            {
                long keep = stop - size + newline + 1;
                if (keep < end) file.SetLength(keep);
                return;
            }
            stop -= size;
        }
        file.SetLength(0);
    }
}
