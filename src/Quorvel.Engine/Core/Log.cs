namespace Quorvel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One log line. <see cref="Diagnostic"/> marks the game's own trace lines that it writes to the error log: they
/// carry the error level but report no fault. <see cref="Exception"/> is the whole exception an error came with.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time, Exception? Exception = null, bool Diagnostic = false)
{
    /// <summary>An error that reports a fault (not a diagnostic trace at the error level).</summary>
    public bool IsFault => Level == LogLevel.Error && !Diagnostic;
}

/// <summary>
/// The process log. Entries go to stderr (at or above <see cref="ConsoleLevel"/>; diagnostics count as info there)
/// and to a bounded in-memory list that tests read.
/// </summary>
public static class Log
{
    const int MaxEntries = 2000;
    static readonly object Gate = new();
    static readonly List<LogEntry> entries = new();

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public static event Action<LogEntry>? Logged;

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, DateTime.Now));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, DateTime.Now));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, DateTime.Now));

    /// <summary>An error with the exception that caused it; the line keeps the whole exception, its stack included.</summary>
    public static void Error(string message, Exception ex) => Write(new LogEntry(LogLevel.Error, $"{message}: {ex}", DateTime.Now, ex));

    /// <summary>A trace line the game writes to its error log: error level, marked as a diagnostic.</summary>
    public static void Diagnostic(string message) => Write(new LogEntry(LogLevel.Error, message, DateTime.Now, Diagnostic: true));

    public static void Write(LogLevel level, string message) => Write(new LogEntry(level, message, DateTime.Now));

    static void Write(in LogEntry entry)
    {
        lock (Gate)
        {
            if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 4);
            entries.Add(entry);
        }
        var shown = entry.Diagnostic ? LogLevel.Info : entry.Level;
        if (shown >= ConsoleLevel) Console.Error.WriteLine($"[{(entry.Diagnostic ? "Diagnostic" : entry.Level.ToString())}] {entry.Message}");
        Logged?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return entries.ToArray(); }
    }

    /// <summary>Every entry at the error level, the game's diagnostics included.</summary>
    public static IReadOnlyList<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    /// <summary>The errors that report faults (the diagnostics left out).</summary>
    public static IReadOnlyList<LogEntry> Faults => Entries.Where(e => e.IsFault).ToArray();

    public static bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public static void Clear()
    {
        lock (Gate) entries.Clear();
    }
}
