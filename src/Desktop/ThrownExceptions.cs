using System.Runtime.ExceptionServices;
using System.Text;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Developer mode: counts every exception thrown in the process, caught or not, by kind (its type, message and the
/// method that threw it), so a normal run can show that it throws none. <see cref="Summary"/> writes the kinds seen.
/// </summary>
public sealed class ThrownExceptions : IDisposable
{
    private readonly object _lock = new();
    private readonly Dictionary<string, int> _kinds = new();
    private int _count;

    [ThreadStatic] private static bool _counting;

    public ThrownExceptions() => AppDomain.CurrentDomain.FirstChanceException += Thrown;

    /// <summary>Exceptions thrown since this started counting.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Counts <paramref name="exception"/> as thrown (the process's first-chance hook calls it).</summary>
    public void Add(Exception exception)
    {
        if (_counting) return; // describing an exception threw one
        _counting = true;
        try
        {
            var kind = Describe(exception);
            lock (_lock)
            {
                _count++;
                _kinds[kind] = _kinds.GetValueOrDefault(kind) + 1;
            }
        }
        finally
        {
            _counting = false;
        }
    }

    /// <summary>"0", or "3: 2 × InvalidOperationException "…" from Type.Method; 1 × …", most frequent first.</summary>
    public string Summary()
    {
        lock (_lock)
        {
            var text = new StringBuilder().Append(_count);
            string separator = ": ";
            foreach (var (kind, n) in _kinds.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal))
            {
                text.Append(separator).Append(n).Append(" × ").Append(kind);
                separator = "; ";
            }
            return text.ToString();
        }
    }

    private static string Describe(Exception exception)
    {
        var site = exception.TargetSite is { } method ? $" from {method.DeclaringType?.FullName}.{method.Name}" : string.Empty;
        var message = exception.Message;
        int end = message.IndexOf('\n');
        if (end >= 0) message = message[..end].TrimEnd();
        return $"{exception.GetType().Name} \"{message}\"{site}";
    }

    private void Thrown(object? sender, FirstChanceExceptionEventArgs e) => Add(e.Exception);

    public void Dispose() => AppDomain.CurrentDomain.FirstChanceException -= Thrown;
}
