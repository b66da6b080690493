using System.Globalization;
using System.Text;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// The log of one run in the data folder's <see cref="FolderName"/> folder, for a player to send when something
/// went wrong: every line the run logs, from any thread, with its time. The last <see cref="KeptRuns"/> runs are
/// kept (older files are deleted when a run starts) and each file stops at <see cref="MaxBytes"/> with a line that
/// says so. A log that cannot be written is said once on the console and never stops the game.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const string FolderName = "logs";

    /// <summary>How many runs' logs the folder keeps, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>The most a run's log holds, in bytes.</summary>
    public const long MaxBytes = 10L * 1024 * 1024;

    /// <summary>The most lines held before the file opens (a run that never opens one drops them).</summary>
    private const int MaxHeldLines = 2000;

    private static readonly object StaticGate = new();
    private static IDisposable? _holding;
    private static readonly List<string> Held = new();
    private static RunLog? _current;

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private IDisposable? _listening;
    private StreamWriter? _writer;
    private long _written;

    private RunLog(string path, StreamWriter writer, long maxBytes)
    {
        FilePath = path;
        _writer = writer;
        _maxBytes = maxBytes;
    }

    /// <summary>The file this run writes.</summary>
    public string FilePath { get; }

    /// <summary>This run's log, or null before <see cref="Start"/> or when it could not be opened.</summary>
    public static RunLog? Current => _current;

    /// <summary>Holds the lines logged from now on until <see cref="Start"/> writes them first (or <see cref="Stop"/> drops them).</summary>
    public static void Hold()
    {
        lock (StaticGate)
        {
            _holding ??= Log.ListenGlobal(entry =>
            {
                lock (StaticGate)
                {
                    if (Held.Count < MaxHeldLines) Held.Add(Line(entry));
                }
            });
        }
    }

    /// <summary>Opens this run's log in <paramref name="dataFolder"/> with the lines held so far; null when it cannot be written.</summary>
    public static RunLog? Start(string dataFolder)
    {
        lock (StaticGate)
        {
            _holding?.Dispose();
            _holding = null;
            var held = Held.ToList();
            Held.Clear();
            _current?.Dispose();
            _current = Open(dataFolder, DateTime.UtcNow, Environment.ProcessId, held);
            return _current;
        }
    }

    /// <summary>Closes this run's log (and drops lines held for a file that was never opened).</summary>
    public static void Stop()
    {
        lock (StaticGate)
        {
            _holding?.Dispose();
            _holding = null;
            Held.Clear();
            _current?.Dispose();
            _current = null;
        }
    }

    /// <summary>
    /// Opens a new log for a run started at <paramref name="startedUtc"/> in <paramref name="dataFolder"/>'s logs
    /// folder, deleting the oldest so that <see cref="KeptRuns"/> remain with it; null (said on the console) when
    /// it cannot be written.
    /// </summary>
    public static RunLog? Open(string dataFolder, DateTime startedUtc, int processId, IEnumerable<string>? firstLines = null, long maxBytes = MaxBytes)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        var name = "kelvaron-" + startedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + processId.ToString(CultureInfo.InvariantCulture) + ".log";
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            DeleteOldest(folder, KeptRuns - 1);
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var log = new RunLog(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, maxBytes);
            foreach (var line in firstLines ?? []) log.WriteLine(line);
            // The lines held come first; every line logged from now on follows them.
            log._listening = Log.ListenGlobal(log.Write);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] The run's log cannot be written in '{folder}' ({e.Message}); the game goes on without it");
            return null;
        }
    }

    /// <summary>Deletes the oldest run logs of <paramref name="folder"/> until at most <paramref name="keep"/> are left.</summary>
    private static void DeleteOldest(string folder, int keep)
    {
        // The names start with the run's time, so their order is the runs' order.
        var logs = Directory.GetFiles(folder, "kelvaron-*.log").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        foreach (var old in logs.Take(Math.Max(0, logs.Count - keep)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may still be writing it; it goes next time.
            }
        }
    }

    private static string Line(LogEntry entry) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + entry.Level + "] " + entry.Message;

    private void Write(LogEntry entry) => WriteLine(Line(entry));

    private void WriteLine(string line)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (_written + bytes > _maxBytes)
                {
                    _writer.WriteLine($"[Warning] This log reached its limit of {_maxBytes} bytes; the rest of the run is not written");
                    Close();
                    return;
                }
                _writer.WriteLine(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"[Warning] The run's log '{FilePath}' could not be written on ({e.Message}); the game goes on without it");
                Close();
            }
        }
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
    }

    public void Dispose()
    {
        _listening?.Dispose();
        lock (_gate) Close();
    }
}
