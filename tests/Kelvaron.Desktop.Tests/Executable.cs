using System.Diagnostics;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests;

/// <summary>Starts the built executable in its own process.</summary>
public static class Executable
{
    public static ProcessStartInfo Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Runs the game to its end. The bound only catches a run that never ends: it is the processor time the run may
    /// spend (<see cref="NeverEnds"/>), so a whole suite side by side on a busy machine, which stretches a two-fight
    /// headless campaign past 90 s of the wall clock, stretches the bound with it.
    /// </summary>
    public static (int Code, string Output) Run(params string[] args) => RunFor(NeverEnds, args);

    /// <summary>How much processor time a run that should end by itself may spend before it counts as hung.</summary>
    public static readonly TimeSpan NeverEnds = TimeSpan.FromSeconds(300);

    /// <summary>
    /// Runs the executable until it exits, while it spends at most <paramref name="work"/> of processor time and
    /// keeps making progress (see <see cref="ProcessProgress"/>). A run with a window gets a virtual screen of its
    /// own, so such runs go side by side.
    /// </summary>
    public static (int Code, string Output) RunFor(TimeSpan work, params string[] args) => RunFor(work, null, args);

    /// <summary>As <see cref="RunFor(TimeSpan, string[])"/>, with <paramref name="environment"/> added to the process's environment.</summary>
    public static (int Code, string Output) RunFor(TimeSpan work, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var screen = args.Contains("--headless") ? null : VirtualScreen.Lease();
        var psi = Start(args);
        screen?.Apply(psi);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        return Run(psi, work);
    }

    /// <summary>
    /// Runs a start made by <see cref="Start"/> (and changed by the caller) until it exits, while it spends at most
    /// <paramref name="work"/> of processor time and keeps making progress: processor time or lines written.
    /// </summary>
    public static (int Code, string Output) Run(ProcessStartInfo psi, TimeSpan work)
    {
        using var p = Process.Start(psi)!;
        // Both streams are read line by line, so each line counts as progress as it is written; the output is what
        // the run wrote to standard output, then what it wrote to standard error.
        var stdout = new System.Text.StringBuilder();
        var stderr = new System.Text.StringBuilder();
        long lines = 0;
        void Add(System.Text.StringBuilder to, string? line)
        {
            if (line is null) return;
            lock (to) to.AppendLine(line);
            Interlocked.Increment(ref lines);
        }
        p.OutputDataReceived += (_, e) => Add(stdout, e.Data);
        p.ErrorDataReceived += (_, e) => Add(stderr, e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var bound = new ProcessProgress(p, work.TotalSeconds, marks: () => Interlocked.Read(ref lines));
        if (!bound.WaitForExit())
        {
            var why = bound.Why;
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Kelvaron did not exit: {why}");
        }
        lock (stdout) lock (stderr) return (p.ExitCode, stdout.ToString() + stderr);
    }

    /// <summary>
    /// Kelvaron.dll with its runtime and dependency files: beside the tests when the build copied them there,
    /// otherwise the Desktop project's own output of the same configuration.
    /// </summary>
    public static string DllPath()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "Kelvaron.runtimeconfig.json")) && File.Exists(Path.Combine(here, "Kelvaron.deps.json")))
            return Path.Combine(here, "Kelvaron.dll");
        var config = here.Replace('\\', '/').Contains("/Release/") ? "Release" : "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Kelvaron.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "Kelvaron.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("Build src/Desktop first", dll);
        }
        throw new FileNotFoundException("Kelvaron.dll not found next to the tests or in the repository");
    }
}
