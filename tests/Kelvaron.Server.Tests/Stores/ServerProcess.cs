using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kelvaron.Server.Tests.Stores;

/// <summary>The server's own program (Kelvaron.Server, built beside the tests) run as a process of its own.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private ServerProcess(Process process) => _process = process;

    /// <summary>The server's root address, "http://127.0.0.1:{port}/".</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>What the process wrote so far (standard output and error).</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Starts a server on a free loopback port with the settings ("Key" = value) on its command line, and the
    /// <paramref name="environment"/> ("KELVARON_SERVER_Key" = value) in its environment, and waits until it listens.
    /// </summary>
    public static ServerProcess Start(IReadOnlyDictionary<string, string> settings, IReadOnlyDictionary<string, string>? environment = null)
    {
        var args = new List<string> { "--Urls=http://127.0.0.1:0" };
        args.AddRange(settings.Select(p => "--" + p.Key + "=" + p.Value));
        var start = StartInfo(args);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        var server = new ServerProcess(Process.Start(start)!);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(object? _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (server._output) server._output.AppendLine(e.Data);
            if (Listening().Match(e.Data) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value.TrimEnd('/') + "/"));
        }
        server._process.OutputDataReceived += Read;
        server._process.ErrorDataReceived += Read;
        server._process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server ended before it listened:\n" + server.Output));
        server._process.EnableRaisingEvents = true;
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            server.Dispose();
            throw new TimeoutException("The server did not listen within a minute:\n" + server.Output);
        }
        server.Address = listening.Task.Result;
        return server;
    }

    /// <summary>Runs the program with the arguments to its end: its exit code and what it wrote to standard output and error.</summary>
    public static (int Exit, string Output, string Error) Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new TimeoutException("The server's program did not end within two minutes");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaron.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The tests' own settings only: none of the environment's server settings reach the program.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KELVARON_SERVER_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return start;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
