using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Kelvaron.Server.Tests.Stores;

/// <summary>
/// A throw-away PostgreSQL cluster for one test run: made by initdb in a temporary folder, started by pg_ctl on a
/// free loopback port (as the "postgres" user when the tests run as root, since PostgreSQL refuses root), stopped
/// and removed when the test process ends. A cluster left behind by a test process that died is removed by the
/// next run. Tests get a database of their own each.
/// </summary>
public sealed class PostgresCluster
{
    private const string User = "kelvaron";
    private static readonly string Parent = Path.Combine(Path.GetTempPath(), "kelvaron-test-postgres");
    private static readonly Lazy<PostgresCluster> Instance = new(() => new PostgresCluster(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _folder;
    private readonly string _bin;
    private readonly string? _runAs;
    private readonly int _port;
    private int _stopped;

    /// <summary>The folder of initdb and pg_ctl, or null when the PostgreSQL server is not installed.</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => Binaries is null
        ? "the PostgreSQL server (initdb, pg_ctl) is not installed"
        : IsRoot() && !UserExists("postgres") ? "running as root with no postgres user to run the cluster" : null;

    public static PostgresCluster Shared => Instance.Value;

    private PostgresCluster()
    {
        _bin = Binaries ?? throw new InvalidOperationException("PostgreSQL is not installed");
        _runAs = IsRoot() ? "postgres" : null;
        RemoveAbandoned();
        _folder = Path.Combine(Parent, Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        var data = Path.Combine(_folder, "data");
        if (_runAs is not null) Run("chown", _runAs + ":", _folder);
        Run(Path.Combine(_bin, "initdb"), "-D", data, "-U", User, "--auth=trust", "-E", "UTF8", "--no-sync");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        Watch(data);
        for (var attempt = 1; ; attempt++)
        {
            _port = FreePort();
            var options = $"-p {_port} -k {_folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400";
            try
            {
                Run(Path.Combine(_bin, "pg_ctl"), "-D", data, "-l", Path.Combine(_folder, "server.log"), "-o", options, "-w", "-t", "60", "start");
                break;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // The port was taken between the probe and the start: another one.
            }
        }
        Admin = $"Host=127.0.0.1;Port={_port};Username={User};Database=postgres;Pooling=false";
    }

    /// <summary>A connection string to the cluster's own "postgres" database, for making and dropping test databases.</summary>
    public string Admin { get; }

    /// <summary>Makes an empty database and answers its connection string.</summary>
    public string CreateDatabase()
    {
        var name = "kv_" + Guid.NewGuid().ToString("N");
        Execute("CREATE DATABASE " + name);
        return $"Host=127.0.0.1;Port={_port};Username={User};Database={name}";
    }

    /// <summary>Drops a database made by <see cref="CreateDatabase"/>, closing whatever still uses it.</summary>
    public void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        Execute("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)");
    }

    private void Execute(string sql)
    {
        using var connection = new NpgsqlConnection(Admin);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    private void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        try
        {
            Run(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
        }
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Leaves a small watcher outside the test process that stops and removes the cluster once the process is gone,
    /// however it ends (a test host is often ended before its exit handlers finish).
    /// </summary>
    private void Watch(string data)
    {
        var stop = (_runAs is null ? "" : "runuser -u " + _runAs + " -- ") + "\"$1\" -D \"$2\" -m immediate -w stop";
        var script = "while kill -0 " + Environment.ProcessId + " 2>/dev/null; do sleep 0.5; done; " + stop + " >/dev/null 2>&1; rm -rf \"$3\"";
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "sh", "-c", script, "watcher", Path.Combine(_bin, "pg_ctl"), data, _folder }) start.ArgumentList.Add(a);
        Process.Start(start)?.Dispose();
    }

    /// <summary>Stops and removes the clusters of test processes that are gone.</summary>
    private void RemoveAbandoned()
    {
        if (!Directory.Exists(Parent)) return;
        foreach (var folder in Directory.GetDirectories(Parent))
        {
            var owner = Path.GetFileName(folder).Split('-')[0];
            if (!int.TryParse(owner, out var pid) || IsRunning(pid)) continue;
            try
            {
                if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
                    Run(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
            }
            catch (InvalidOperationException)
            {
            }
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Runs a program to its end (as the cluster's user for PostgreSQL's own); throws with its output when it fails.</summary>
    private void Run(string program, params string[] args)
    {
        var own = program.StartsWith(_bin, StringComparison.Ordinal) && _runAs is not null;
        var start = new ProcessStartInfo(own ? "runuser" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (own)
        {
            foreach (var a in new[] { "-u", _runAs!, "--", program }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new InvalidOperationException(program + " did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException(Path.GetFileName(program) + " failed (" + process.ExitCode + "): " + error.Result + output.Result);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static string? FindBinaries()
    {
        var candidates = new List<string>();
        if (Directory.Exists("/usr/lib/postgresql"))
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(v => int.TryParse(Path.GetFileName(v), out var n) ? n : 0)
                .Select(v => Path.Combine(v, "bin")));
        candidates.AddRange((Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries));
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private static bool UserExists(string name) => File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));
}
