using System.Diagnostics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.RegularExpressions;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Developer mode: counts every exception thrown in the process, caught or not, by kind (its type, message and the
/// method that threw it, and the innermost frame of our own code on the throwing thread when the throw came from
/// outside it), so a normal run can show that it throws none and a rare throw can be placed from one log.
/// <see cref="Summary"/> writes the kinds seen.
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
            // Counted while the throwing thread's stack still stands: the exception's own trace holds only the thrower.
            var kind = Describe(exception, new StackTrace(1, false));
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

    /// <summary>
    /// "0", or "3: 2 × InvalidOperationException "…" from Type.Method; 1 × …", most frequent first; a kind thrown
    /// outside our code names our innermost frame beside it ("… from System.X.Y in Kelvaron.Z.W"), or "in no frame of ours".
    /// </summary>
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

    private static string Describe(Exception exception, StackTrace stack)
    {
        var thrower = exception.TargetSite;
        var site = thrower is not null ? $" from {thrower.DeclaringType?.FullName}.{thrower.Name}" : string.Empty;
        if (thrower is null || !Ours(thrower)) site += OurFrame(stack) is { } ours ? " in " + Name(ours) : " in no frame of ours";
        var message = exception.Message;
        int end = message.IndexOf('\n');
        if (end >= 0) message = message[..end].TrimEnd();
        // The object's name stands on the message's second line; keep it, it says what was disposed.
        if (exception is ObjectDisposedException { ObjectName: { Length: > 0 } name }) message += " (" + name + ")";
        return $"{exception.GetType().Name} \"{message}\"{site}";
    }

    /// <summary>The innermost method of ours on <paramref name="stack"/>, leaving out this counter.</summary>
    private static MethodBase? OurFrame(StackTrace stack)
    {
        for (int i = 0; i < stack.FrameCount; i++)
        {
            if (stack.GetFrame(i)?.GetMethod() is not { } method || !Ours(method)) continue;
            if (method.DeclaringType == typeof(ThrownExceptions)) continue;
            return method;
        }
        return null;
    }

    private static bool Ours(MethodBase method) =>
        method.DeclaringType?.Namespace is { } space && (space.StartsWith("Kelvaron.", StringComparison.Ordinal) || space == "Kelvaron"
            || space.StartsWith("KV.", StringComparison.Ordinal) || space == "KV");

    private static readonly Regex SourceName = new(@"<([A-Za-z_][A-Za-z0-9_]*)>", RegexOptions.CultureInvariant);

    /// <summary>"Namespace.Type.Method", naming a lambda or an async method by the method written in the source.</summary>
    private static string Name(MethodBase method)
    {
        var type = method.DeclaringType!;
        var written = method.Name;
        // Lambdas, closures and async state machines live in nested types named "<…>"; name their outer type.
        while (type.Name.StartsWith('<') && type.DeclaringType is { } outer)
        {
            if (SourceName.Match(type.Name) is { Success: true } inner) written = inner.Groups[1].Value;
            type = outer;
        }
        if (SourceName.Match(method.Name) is { Success: true } lambda && method.Name.StartsWith('<')) written = lambda.Groups[1].Value;
        return $"{type.FullName}.{written}";
    }

    private void Thrown(object? sender, FirstChanceExceptionEventArgs e) => Add(e.Exception);

    public void Dispose() => AppDomain.CurrentDomain.FirstChanceException -= Thrown;
}
