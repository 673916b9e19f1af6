using System.Globalization;

namespace Tallowind.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, HostObject? Context);

/// <summary>
/// The host's log: warnings and errors with the object they concern. Entries are kept for tests and overlays and
/// written to standard error. A fault that repeats (the same exception from the same place of the same class, or the
/// same message about the same object) is written once and then only counted: <see cref="WriteRepeats"/> says how
/// many more times it came, so a value that fails every frame makes one line, not one a frame.
/// </summary>
public sealed class HostLog
{
    public const int MaxKeptEntries = 10_000;

    private readonly List<LogEntry> entries = new();
    private readonly Dictionary<(LogLevel, string, string), Repeat> repeats = new();

    /// <summary>Where lines go besides the kept list; standard error by default, null to keep quiet.</summary>
    public TextWriter? Output { get; set; } = Console.Error;

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Every error logged, repeats included.</summary>
    public long ErrorCount { get; private set; }

    /// <summary>Raised for each entry written; a repeat that is only counted raises nothing.</summary>
    public event Action<LogEntry>? Logged;

    public void Info(string message, HostObject? context = null) => Write(LogLevel.Info, message, context, message);
    public void Warning(string message, HostObject? context = null) => Write(LogLevel.Warning, message, context, message);
    public void Error(string message, HostObject? context = null) => Write(LogLevel.Error, message, context, message);

    /// <summary>Logs <paramref name="e"/> with its stack trace; the same fault from the same place and class again is only counted.</summary>
    public void Exception(Exception e, HostObject? context)
    {
        string message = $"{e.GetType().Name}: {e.Message}";
        // Peeps by the thousand share one fault: the key is the class, not the object.
        string key = $"{message}|{e.TargetSite?.DeclaringType?.FullName}.{e.TargetSite?.Name}|{context?.GetType().FullName}";
        Write(LogLevel.Error, $"{message}{Environment.NewLine}{e.StackTrace}", context, key);
    }

    /// <summary>The faults that came again since they were written, each with how many more times; nothing when none did. Counts start again.</summary>
    public void WriteRepeats()
    {
        foreach (((LogLevel level, _, _), Repeat r) in repeats)
        {
            if (r.Count == 0) continue;
            string times = r.Count == 1 ? "1 more time" : r.Count.ToString("N0", CultureInfo.InvariantCulture) + " more times";
            Output?.WriteLine($"{level.ToString().ToLowerInvariant()}:{r.Where} {r.FirstLine}, {times}");
            r.Count = 0;
        }
    }

    public void Clear()
    {
        entries.Clear();
        repeats.Clear();
    }

    private void Write(LogLevel level, string message, HostObject? context, string key)
    {
        if (level == LogLevel.Error) ErrorCount++;
        var repeatKey = (level, key, context is null || key != message ? "" : context.DisplayName);
        if (repeats.TryGetValue(repeatKey, out Repeat? seen))
        {
            seen.Count++;
            return;
        }
        string where = context is null ? "" : $" [{context.DisplayName}]";
        int cut = message.IndexOf('\n');
        repeats[repeatKey] = new Repeat(where, (cut < 0 ? message : message[..cut]).TrimEnd('\r'));
        var entry = new LogEntry(level, message, context);
        if (entries.Count < MaxKeptEntries) entries.Add(entry);
        Output?.WriteLine($"{level.ToString().ToLowerInvariant()}:{where} {message}");
        Logged?.Invoke(entry);
    }

    private sealed class Repeat(string where, string firstLine)
    {
        public readonly string Where = where;
        public readonly string FirstLine = firstLine;
        public long Count;
    }
}
