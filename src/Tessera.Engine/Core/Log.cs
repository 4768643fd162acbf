namespace Tessera.Engine.Core;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>
/// The engine's log. Lines go to every registered sink (the desktop host adds the console and a
/// log file) and to any capture open on the writing thread, which is how tests turn an error line
/// into a failure without seeing the lines of tests running beside them. A line is at most
/// <see cref="MaxLineLength"/> characters: one that names a huge value says so instead of repeating it.
/// </summary>
public static class Log
{
    /// <summary>The longest message a line keeps (room for a long stack trace); the rest is cut.</summary>
    public const int MaxLineLength = 16 * 1024;

    private static readonly object SinkLock = new();
    private static Action<LogEntry>[] sinks = [];

    [ThreadStatic]
    private static List<LogCapture>? captures;

    /// <summary>Adds a sink that receives every line, from any thread.</summary>
    public static void AddSink(Action<LogEntry> sink)
    {
        lock (SinkLock)
        {
            sinks = [.. sinks, sink];
        }
    }

    /// <summary>Removes a sink added with <see cref="AddSink"/>.</summary>
    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (SinkLock)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, $"{message}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (message.Length > MaxLineLength)
        {
            message = string.Concat(message.AsSpan(0, MaxLineLength), $"… ({message.Length - MaxLineLength} more characters)");
        }

        var entry = new LogEntry(level, message);
        var current = captures;
        if (current != null)
        {
            for (int i = 0; i < current.Count; i++)
            {
                current[i].Add(entry);
            }
        }

        var snapshot = sinks;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](entry);
        }
    }

    /// <summary>Collects the lines written on this thread until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        (captures ??= []).Add(capture);
        return capture;
    }

    internal static void EndCapture(LogCapture capture) => captures?.Remove(capture);
}

/// <summary>The lines written on one thread while the capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => entries.Where(e => e.Level == LogLevel.Warning);

    internal void Add(LogEntry entry) => entries.Add(entry);

    public void Dispose() => Log.EndCapture(this);
}
