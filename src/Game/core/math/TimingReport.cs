using System.Diagnostics;
using System.Text;

namespace KV.Core.Mathematics;

/// <summary>A stopwatch as the timing report needs it (replaced in tests).</summary>
public interface ITimingStopwatch
{
    bool IsRunning { get; }
    long ElapsedMilliseconds { get; }
    void Start();
    void Stop();
}

public sealed class SystemTimingStopwatch : ITimingStopwatch
{
    private readonly Stopwatch _watch = new();
    public bool IsRunning => _watch.IsRunning;
    public long ElapsedMilliseconds => _watch.ElapsedMilliseconds;
    public void Start() => _watch.Start();
    public void Stop() => _watch.Stop();
}

/// <summary>One named interval of a timing report.</summary>
public sealed class TimingEntry
{
    public TimingEntry(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; }

    public override string ToString() => $"{id}:{name}";
}

/// <summary>Measures nested, named intervals and writes them as an indented report with each child's share of its parent.</summary>
public sealed class TimingReport
{
    private readonly Func<ITimingStopwatch> _newStopwatch;
    private readonly Dictionary<int, ITimingStopwatch> _stopwatches = new();
    private readonly Dictionary<TimingEntry, List<TimingEntry>> _children = new(ReferenceEqualityComparer.Instance);
    private int id;

    public TimingReport() : this(() => new SystemTimingStopwatch())
    {
    }

    public TimingReport(Func<ITimingStopwatch> newStopwatch)
    {
        ArgumentNullException.ThrowIfNull(newStopwatch);
        _newStopwatch = newStopwatch;
    }

    public TimingEntry Start(string name)
    {
        id++;
        var entry = new TimingEntry(id, name);
        var watch = _newStopwatch();
        _stopwatches[id] = watch;
        watch.Start();
        return entry;
    }

    public TimingEntry StartChild(TimingEntry parent, string name)
    {
        var entry = Start(name);
        if (!_children.TryGetValue(parent, out var list)) _children[parent] = list = new List<TimingEntry>();
        list.Add(entry);
        return entry;
    }

    /// <summary>Stops the entry and all its descendants, and returns the report rooted at it.</summary>
    public TimingSummary Stop(TimingEntry entry)
    {
        StopTree(entry);
        return new TimingSummary(_stopwatches, _children, entry, _stopwatches[entry.id], new StringBuilder());
    }

    private void StopTree(TimingEntry entry)
    {
        var watch = _stopwatches[entry.id];
        if (watch.IsRunning) watch.Stop();
        if (!_children.TryGetValue(entry, out var list)) return;
        foreach (var child in list) StopTree(child);
    }
}

/// <summary>The result of <see cref="TimingReport.Stop"/>: a tree of stopped intervals that can be logged.</summary>
public sealed class TimingSummary
{
    private readonly IReadOnlyDictionary<int, ITimingStopwatch> _stopwatches;
    private readonly IReadOnlyDictionary<TimingEntry, List<TimingEntry>> _children;
    private readonly StringBuilder _text;

    internal TimingSummary(IReadOnlyDictionary<int, ITimingStopwatch> stopwatches, IReadOnlyDictionary<TimingEntry, List<TimingEntry>> children,
        TimingEntry root, ITimingStopwatch rootStopwatch, StringBuilder text)
    {
        _stopwatches = stopwatches;
        _children = children;
        Root = root;
        RootStopwatch = rootStopwatch;
        _text = text;
    }

    public TimingEntry Root { get; }
    public ITimingStopwatch RootStopwatch { get; }

    /// <summary>The report text: "Time report for " followed by one line per entry.</summary>
    public string Text()
    {
        var text = new StringBuilder("Time report for ");
        AppendTree(text, Root, 0, null);
        return text.ToString();
    }

    public void Log()
    {
        _text.Clear().Append(Text());
        Kelvaron.Engine.Log.Info(_text.ToString());
    }

    private void AppendTree(StringBuilder text, TimingEntry entry, int level, ITimingStopwatch? parent)
    {
        var watch = _stopwatches[entry.id];
        var line = parent is null
            ? new TimingLine(watch, entry, level, 0, false)
            : new TimingLine(watch, entry, level, parent.ElapsedMilliseconds, true);
        text.Append(line.ToString());
        if (!_children.TryGetValue(entry, out var list)) return;
        foreach (var child in list) AppendTree(text, child, level + 1, watch);
    }
}

/// <summary>One line of a timing report.</summary>
public readonly struct TimingLine
{
    public TimingLine(ITimingStopwatch sw, TimingEntry entry, int level, long parentElapsedMilliseconds, bool hasParent)
    {
        this.sw = sw;
        this.entry = entry;
        this.level = level;
        this.parentElapsedMilliseconds = parentElapsedMilliseconds;
        this.hasParent = hasParent;
    }

    public readonly ITimingStopwatch sw;
    public readonly TimingEntry entry;
    public readonly int level;
    public readonly long parentElapsedMilliseconds;
    public readonly bool hasParent;

    /// <summary>
    /// Tabs by level, "'name': N millis", the share of the parent's time when a parent is known, and a line feed.
    /// A parent that took 0 ms has no share to show, so none is written.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append('\t', Math.Max(0, level));
        long elapsed = sw.ElapsedMilliseconds;
        text.Append(string.Format(CultureInfo.InvariantCulture, "'{0}': {1} millis", entry.name, elapsed));
        if (hasParent && parentElapsedMilliseconds != 0)
        {
            float share = elapsed * 100f / parentElapsedMilliseconds;
            text.Append(string.Format(CultureInfo.InvariantCulture, " ({0:0.##}%)", share));
        }
        text.Append('\n');
        return text.ToString();
    }
}
