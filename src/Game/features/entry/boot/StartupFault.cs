namespace KV.ES;

/// <summary>
/// A start-up that cannot go on: the reason is logged, shown on screen over whatever the window held, and kept
/// so the application ends with <see cref="Code"/> (at once when headless, when the window closes otherwise).
/// </summary>
public static class StartupFault
{
    /// <summary>The process exit code of a run that stopped on a configuration table that is damaged or missing.</summary>
    public const int ExitCode = 5;

    /// <summary>The process exit code of a run that stopped on a configuration check that failed.</summary>
    public const int FailedCheckExitCode = 6;

    /// <summary>The process exit code of a run whose start-up stopped for any other reason.</summary>
    public const int OtherExitCode = 1;

    /// <summary>The path of the screen that says why.</summary>
    public const string AssetPath = "UIPrefabs/Entry/StartupFaultView";

    public const string Title = "The game cannot start";

    [ThreadStatic] private static string? _message;
    [ThreadStatic] private static int _code;

    /// <summary>Why this run's start-up stopped, or null while it has not.</summary>
    public static string? Message => _message;

    /// <summary>The exit code of the run's stop (0 while it has not stopped).</summary>
    public static int Code => _message is null ? 0 : _code;

    /// <summary>A new run has not stopped.</summary>
    public static void Reset()
    {
        _message = null;
        _code = 0;
    }

    /// <summary>The on-screen line for a configuration file that was there but could not be read.</summary>
    /// <param name="resourcePath">Its resource path without the extension (a bare name: one of <see cref="ConfigManager.ResourceFolder"/>).</param>
    public static string DamagedFile(string resourcePath) =>
        $"The configuration file '{PathOf(resourcePath)}.json' is damaged. Reinstall the game to repair it.";

    /// <summary>The on-screen line for a configuration file that is not there.</summary>
    public static string MissingFile(string resourcePath) =>
        $"The configuration file '{PathOf(resourcePath)}.json' is missing. Reinstall the game to repair it.";

    private static string PathOf(string resourcePath) => resourcePath.Contains('/') ? resourcePath : ConfigManager.ResourceFolder + resourcePath;

    /// <summary>The on-screen line for configuration tables that were read but do not hold what the game needs.</summary>
    public static string FailedCheck(string failure)
    {
        // A failure reads "check:what it found".
        var colon = failure.IndexOf(':', StringComparison.Ordinal);
        var found = colon < 0 ? failure : failure[(colon + 1)..].Trim().TrimEnd('.');
        var check = colon < 0 ? string.Empty : " (" + failure[..colon] + ")";
        return $"The game's configuration did not pass its check: {found}{check}. Reinstall the game to repair it.";
    }

    /// <summary>The line for a start-up that stopped on <paramref name="error"/>.</summary>
    public static string For(Exception error) => error switch
    {
        ConfigLoadException config => config.Missing ? MissingFile(config.ResourcePath) : DamagedFile(config.ResourcePath),
        ConfigCheckException check => FailedCheck(check.Failures[0]),
        _ => error.Message,
    };

    /// <summary>The exit code for a start-up that stopped on <paramref name="error"/>.</summary>
    public static int CodeFor(Exception error) => error switch
    {
        ConfigLoadException => ExitCode,
        ConfigCheckException => FailedCheckExitCode,
        _ => OtherExitCode,
    };

    /// <summary>Whether <paramref name="error"/> is a fault of the shipped data, which its message says in full (no stack trace).</summary>
    public static bool IsDataFault(Exception error) => error is ConfigLoadException or ConfigCheckException;

    /// <summary>Stops the start-up on <paramref name="error"/>: its line and exit code.</summary>
    public static void Report(Exception error) => Report(For(error), CodeFor(error));

    /// <summary>Stops the start-up: logs <paramref name="message"/> and shows it on screen (the first reason holds).</summary>
    public static void Report(string message, int code = OtherExitCode)
    {
        if (_message is not null) return;
        _message = message;
        _code = code;
        Log.Error($"{Title}: {message}");
        var host = EngineHost.Current;
        if (host is null) return;
        KV.Content.Templates.GameTemplates.Install(host);
        var screen = host.Resources.GetTemplate(AssetPath)?.Instantiate();
        if (screen is null) return;
        GameObject.DontDestroyOnLoad(screen);
        screen.SetActive(true);
        if (screen.Transform.Find("Message")?.GameObject.GetComponent<Kelvaron.Widgets.UILabel>() is { } label) label.Text = message;
    }
}

/// <summary>The configuration tables were read, but the checks found what the game cannot run with.</summary>
public sealed class ConfigCheckException(IReadOnlyList<string> failures)
    : Exception("Configuration check failed: " + string.Join("; ", failures))
{
    /// <summary>Each failed check, as "name:what it found".</summary>
    public IReadOnlyList<string> Failures { get; } = failures;
}
