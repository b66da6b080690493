namespace Kelvaron.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>
/// The engine log. Listeners are per thread so that tests running in parallel each capture their own lines;
/// the console sink is process-wide and can be switched off.
/// </summary>
public static class Log
{
    [ThreadStatic] private static List<Action<LogEntry>>? _listeners;
    private static readonly List<Action<LogEntry>> GlobalListeners = new();
    private static readonly object GlobalLock = new();

    /// <summary>Write lines to standard error as well (the desktop host turns this on).</summary>
    public static bool WriteToConsole { get; set; }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message));

    /// <summary>
    /// The exception's message followed by what caused it (each inner exception's type and message, on the same line),
    /// then the stack trace of where it was thrown; one made only to be logged, never thrown, has none and stays one line.
    /// </summary>
    public static void Exception(Exception exception) => Write(new LogEntry(LogLevel.Exception, ExceptionText(exception), exception));

    private static string ExceptionText(Exception exception)
    {
        var text = new System.Text.StringBuilder(exception.Message);
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            text.Append(", caused by ").Append(inner.GetType().Name).Append(": ").Append(inner.Message);
        if (exception.StackTrace is { } trace) text.Append("\n ").Append(trace);
        return text.ToString();
    }

    /// <summary>Listen on the calling thread only (tests).</summary>
    public static IDisposable Listen(Action<LogEntry> listener)
    {
        var list = _listeners ??= new List<Action<LogEntry>>();
        list.Add(listener);
        return new Subscription(() => list.Remove(listener));
    }

    /// <summary>Listen on every thread (file sinks of the desktop host).</summary>
    public static IDisposable ListenGlobal(Action<LogEntry> listener)
    {
        lock (GlobalLock) GlobalListeners.Add(listener);
        return new Subscription(() => { lock (GlobalLock) GlobalListeners.Remove(listener); });
    }

    /// <summary>Capture every line written on this thread until disposed.</summary>
    public static LogCapture Capture() => new();

    private static void Write(LogEntry entry)
    {
        if (WriteToConsole)
        {
            Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
        }

        if (_listeners is { Count: > 0 } local)
        {
            // A listener may unsubscribe while the line goes out: the listeners present when it was written get it.
            using var copy = new PooledCopy<Action<LogEntry>>(local);
            for (var i = 0; i < copy.Count; i++) copy.Items[i](entry);
        }

        PooledCopy<Action<LogEntry>> global;
        lock (GlobalLock)
        {
            if (GlobalListeners.Count == 0) return;
            global = new PooledCopy<Action<LogEntry>>(GlobalListeners);
        }
        using (global)
        {
            for (var i = 0; i < global.Count; i++) global.Items[i](entry);
        }
    }

    private sealed class Subscription(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose()
        {
            _dispose?.Invoke();
            _dispose = null;
        }
    }
}

/// <summary>Collects the log lines of the current thread (used by tests).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _subscription;
    public List<LogEntry> Entries { get; } = new();

    internal LogCapture() => _subscription = Log.Listen(Entries.Add);

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception);

    public void Dispose() => _subscription.Dispose();
}
