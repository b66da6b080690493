using Kelvaron.Engine;
using KV.Config;

namespace KV.ES;

/// <summary>
/// A start-up that cannot go on: the reason is logged, shown on screen over whatever the window held, and kept
/// so the application ends with <see cref="ExitCode"/> (at once when headless, when the window closes otherwise).
/// </summary>
public static class StartupFault
{
    /// <summary>The process exit code of a run whose start-up could not go on.</summary>
    public const int ExitCode = 3;

    /// <summary>The path of the screen that says why.</summary>
    public const string AssetPath = "UIPrefabs/Entry/StartupFaultView";

    public const string Title = "The game cannot start";

    [ThreadStatic] private static string? _message;

    /// <summary>Why this run's start-up stopped, or null while it has not.</summary>
    public static string? Message => _message;

    /// <summary>A new run has not stopped.</summary>
    public static void Reset() => _message = null;

    /// <summary>The on-screen line for a configuration file that was there but could not be read.</summary>
    public static string DamagedFile(string fileName) =>
        $"The configuration file '{ConfigManager.ResourceFolder}{fileName}.json' is damaged. Reinstall the game to repair it.";

    /// <summary>The on-screen line for a configuration file that is not there.</summary>
    public static string MissingFile(string fileName) =>
        $"The configuration file '{ConfigManager.ResourceFolder}{fileName}.json' is missing. Reinstall the game to repair it.";

    /// <summary>The line for a start-up that stopped on <paramref name="error"/>.</summary>
    public static string For(Exception error) => error is ConfigLoadException { FileName: { } name } config
        ? (config.Missing ? MissingFile(name) : DamagedFile(name))
        : error.Message;

    /// <summary>Stops the start-up: logs <paramref name="message"/> and shows it on screen (the first reason holds).</summary>
    public static void Report(string message)
    {
        if (_message is not null) return;
        _message = message;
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
