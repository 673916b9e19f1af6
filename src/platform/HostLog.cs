namespace Tallowind.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, HostObject? Context);

/// <summary>The host's log: warnings and errors with the object they concern. Entries are kept for tests and overlays and written to standard error.</summary>
public sealed class HostLog
{
    private readonly List<LogEntry> entries = new();

    /// <summary>Where lines go besides the kept list; standard error by default, null to keep quiet.</summary>
    public TextWriter? Output { get; set; } = Console.Error;

    public IReadOnlyList<LogEntry> Entries => entries;

    public event Action<LogEntry>? Logged;

    public void Info(string message, HostObject? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, HostObject? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, HostObject? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception e, HostObject? context) =>
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}", context);

    public void Clear() => entries.Clear();

    private void Write(LogLevel level, string message, HostObject? context)
    {
        var entry = new LogEntry(level, message, context);
        if (entries.Count < 10_000) entries.Add(entry);
        string where = context is null ? "" : $" [{context.DisplayName}]";
        Output?.WriteLine($"{level.ToString().ToLowerInvariant()}:{where} {message}");
        Logged?.Invoke(entry);
    }
}
