using System.Diagnostics;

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
    /// Runs the game to its end. The bound only catches a run that never ends: a whole suite side by side on a busy
    /// machine has been seen to stretch a two-fight headless campaign past 90 s.
    /// </summary>
    public static (int Code, string Output) Run(params string[] args) => RunFor(NeverEnds, args);

    /// <summary>How long a run that should end by itself may take before it counts as hung.</summary>
    public static readonly TimeSpan NeverEnds = TimeSpan.FromSeconds(300);

    /// <summary>
    /// Runs the executable and waits at most <paramref name="limit"/> for it to exit. A run with a window gets a
    /// virtual screen of its own, so such runs go side by side.
    /// </summary>
    public static (int Code, string Output) RunFor(TimeSpan limit, params string[] args) => RunFor(limit, null, args);

    /// <summary>As <see cref="RunFor(TimeSpan, string[])"/>, with <paramref name="environment"/> added to the process's environment.</summary>
    public static (int Code, string Output) RunFor(TimeSpan limit, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var screen = args.Contains("--headless") ? null : VirtualScreen.Lease();
        var psi = Start(args);
        screen?.Apply(psi);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        return Run(psi, limit);
    }

    /// <summary>Runs a start made by <see cref="Start"/> (and changed by the caller) and waits at most <paramref name="limit"/> for it to exit.</summary>
    public static (int Code, string Output) Run(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Kelvaron did not exit within {limit.TotalSeconds:0} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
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
