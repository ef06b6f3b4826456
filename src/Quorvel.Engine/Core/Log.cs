namespace Quorvel.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The process log. Entries go to stderr (at or above <see cref="ConsoleLevel"/>) and to a bounded
/// in-memory list that tests read.
/// </summary>
public static class Log
{
    const int MaxEntries = 2000;
    static readonly object Gate = new();
    static readonly List<LogEntry> entries = new();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception ex) => Write(LogLevel.Error, $"{message}: {ex.GetType().Name}: {ex.Message}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.Now);
        lock (Gate)
        {
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 4);
            entries.Add(entry);
        }
        if (level >= ConsoleLevel) Console.Error.WriteLine($"[{level}] {message}");
        Logged?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return entries.ToArray(); }
    }

    public static IReadOnlyList<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    public static bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public static void Clear()
    {
        lock (Gate) entries.Clear();
    }
}
