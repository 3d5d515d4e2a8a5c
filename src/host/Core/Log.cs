/*
 * Stores log lines in memory with the frame they were written in, optionally echoes them to the
 * console, and raises an event for each one. The static Log class forwards to the current engine's
 * sink and drops the line when there is no engine. A lock guards the list, so readers and writers
 * may be on different threads.
 */
namespace Host;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

/// <summary>Collects log lines; tests read <see cref="Entries"/>, the desktop echoes them to the console.</summary>
public sealed class LogSink(bool echoToConsole)
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();
    private const int MaxKept = 10000;

    public bool EchoToConsole { get; set; } = echoToConsole;
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so a caller can walk it while other lines are being written.
        get { lock (_gate) return _entries.ToArray(); }
    }

    public void Write(LogLevel level, string text)
    {
        int frame = Engine.HasCurrent ? Engine.Current.Time.FrameCount : 0;
        var e = new LogEntry(level, text, frame);
        lock (_gate)
        {
            // A full list loses its oldest 5000 lines at once, which keeps the costly shift of the
            // remainder rare.
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
            _entries.Add(e);
        }
        if (EchoToConsole)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            if (level == LogLevel.Info) Console.Out.WriteLine(prefix + text);
            else Console.Error.WriteLine(prefix + text);
        }
        // Runs on the writing thread after the lock is released, so a slow handler does not block
        // other writers.
        Written?.Invoke(e);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
            return _entries.Exists(e => (level == null || e.Level == level) && e.Text.Contains(fragment, StringComparison.Ordinal));
    }
    public int Count(LogLevel level)
    {
        lock (_gate) return _entries.Count(e => e.Level == level);
    }
    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}

/// <summary>The current engine's log.</summary>
public static class Log
{
    public static void Info(string text) => Sink?.Info(text);
    public static void Warning(string text) => Sink?.Warning(text);
    public static void Error(string text) => Sink?.Error(text);
    private static LogSink? Sink => Engine.HasCurrent ? Engine.Current.Log : null;
}
