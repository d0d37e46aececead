namespace Strata.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: info, warning and error lines behind one global switch.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<List<LogEntry>> Captures = new();

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Write lines to the console (standard error for warnings and errors).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every line written while the log is enabled.</summary>
    public static event Action<LogEntry>? LineWritten;

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning about the player's own data (set aside, dropped, recovered, not saved): written like
    /// <see cref="Warning"/> while the log is on, and straight to standard error while it is off, so the
    /// player always sees it. One line; the message names the file.
    /// </summary>
    public static void DataWarning(object? message)
    {
        if (Enabled)
        {
            Write(LogLevel.Warning, message);
            return;
        }
        var entry = new LogEntry(LogLevel.Warning, message?.ToString() ?? "Null");
        lock (Gate)
        {
            foreach (var c in Captures) c.Add(entry);
        }
        if (WriteToConsole) Console.Error.WriteLine("warning: " + entry.Message);
    }

    public static void Write(LogLevel level, object? message)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message?.ToString() ?? "Null");
        lock (Gate)
        {
            foreach (var c in Captures) c.Add(entry);
        }
        if (WriteToConsole)
        {
            switch (level)
            {
                case LogLevel.Info: Console.Out.WriteLine(entry.Message); break;
                case LogLevel.Warning: Console.Error.WriteLine("warning: " + entry.Message); break;
                default: Console.Error.WriteLine("error: " + entry.Message); break;
            }
        }
        LineWritten?.Invoke(entry);
    }

    /// <summary>Collects every line written until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        private readonly List<LogEntry> _entries = new();

        internal LogCapture() { lock (Gate) Captures.Add(_entries); }

        public IReadOnlyList<LogEntry> Entries { get { lock (Gate) return _entries.ToArray(); } }
        public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
        public IEnumerable<string> Warnings => Messages(LogLevel.Warning);
        public IEnumerable<string> Errors => Messages(LogLevel.Error);
        public IEnumerable<string> Infos => Messages(LogLevel.Info);
        public void Clear() { lock (Gate) _entries.Clear(); }

        public void Dispose() { lock (Gate) Captures.Remove(_entries); }
    }
}
