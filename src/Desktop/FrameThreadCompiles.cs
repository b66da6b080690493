using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Kelvaron.Desktop;

/// <summary>
/// Developer mode in the window: names the methods the runtime compiles on the frame thread while a fight runs, from
/// the runtime's own compile events. The events reach this listener on the runtime's dispatch thread, a moment after
/// the compile, so a list taken right at a fight's end may miss the last few; the count of the frame log is exact.
/// </summary>
public sealed class FrameThreadCompiles : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords CompileKeyword = (EventKeywords)0x10;
    private const int MaxNames = 500;

    private readonly object _lock = new();
    private readonly List<string> _names = new();
    private long _frameThread = -1;
    private bool _recording;
    private int _missed;

    /// <summary>From now on, records what the calling thread compiles (call it on the frame thread).</summary>
    public void StartOnThisThread()
    {
        long thread = OperatingSystem.IsLinux() ? gettid() : -1;
        lock (_lock)
        {
            _names.Clear();
            _missed = 0;
            _frameThread = thread;
            _recording = thread >= 0;
        }
    }

    /// <summary>Stops recording and hands back what was seen, in the order compiled, and how many were past the list's cap.</summary>
    public (IReadOnlyList<string> Names, int Missed) Stop()
    {
        lock (_lock)
        {
            _recording = false;
            var names = _names.ToArray();
            _names.Clear();
            return (names, _missed);
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, CompileKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" && e.EventName != "MethodJittingStarted") return;
        lock (_lock)
        {
            if (!_recording || e.OSThreadId != _frameThread) return;
            if (_names.Count >= MaxNames)
            {
                _missed++;
                return;
            }
            _names.Add(Name(e));
        }
    }

    /// <summary>"Namespace.Type::Method" of a compile event (the runtime writes the type with its namespace).</summary>
    private static string Name(EventWrittenEventArgs e)
    {
        string? type = null, method = null;
        var names = e.PayloadNames;
        for (int i = 0; names is not null && i < names.Count; i++)
        {
            if (names[i] == "MethodNamespace") type = e.Payload?[i] as string;
            else if (names[i] == "MethodName") method = e.Payload?[i] as string;
        }
        return $"{type}::{method}";
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int gettid();
}
