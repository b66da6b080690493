using System.CommandLine;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the engine loop without a window" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var scene = new Option<string?>("--scene") { Description = "Scene to open at start (developer scenes included)" };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: dev tools and gallery scenes" };
        var dataDir = new Option<string?>("--data-dir") { Description = "User data folder (default: KELVARON_DATA_DIR or the per-user data folder)" };

        var root = new RootCommand("Kelvaron") { headless, frames, scene, developer, dataDir };
        int exitCode = 0;
        root.SetAction(result =>
        {
            var options = new DesktopOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Scene = result.GetValue(scene),
                Developer = result.GetValue(developer),
                DataDirectory = result.GetValue(dataDir),
            };
            exitCode = Run(options);
        });
        int parse = root.Parse(args).Invoke();
        return parse != 0 ? parse : exitCode;
    }

    public static int Run(DesktopOptions options)
    {
        Log.WriteToConsole = true;
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = options.DataDirectory });
            if (options.Scene is { } sceneName && host.Scenes.LoadScene(sceneName) is null) return 2;
            if (options.Headless) return HeadlessRunner.Run(host, options);
            Log.Error("The window host is not available yet; run with --headless");
            return 1;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }
}

public sealed class DesktopOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public bool Developer { get; init; }
    public string? DataDirectory { get; init; }
}

/// <summary>Runs frames without a window at a fixed step of 1/60 s.</summary>
public static class HeadlessRunner
{
    public static int Run(EngineHost host, DesktopOptions options)
    {
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !host.IsQuitRequested; i++) host.Step(1f / 60f);
        Log.Info($"Headless run finished after {host.Time.FrameCount} frames");
        host.Quit();
        return 0;
    }
}
