using System.CommandLine;
using System.Reflection;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the engine loop without a window" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var scene = new Option<string?>("--scene") { Description = "Scene to open at start (developer scenes need --developer)" };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: dev tools and gallery scenes" };
        var dataDir = new Option<string?>("--data-dir") { Description = "User data folder (default: KELVARON_DATA_DIR or the per-user data folder)" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save frame N (--frames N, default 1) as a PNG at this path and exit" };

        var root = new RootCommand("Kelvaron") { headless, frames, scene, developer, dataDir, width, height, screenshot };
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
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Screenshot = result.GetValue(screenshot),
            };
            exitCode = Run(options);
        });
        int parse = root.Parse(args).Invoke();
        return parse != 0 ? parse : exitCode;
    }

    /// <summary>The assemblies whose scene builders are registered: this executable's galleries and the game's scenes.</summary>
    public static Assembly[] SceneAssemblies() =>
        new[] { typeof(Program).Assembly, Assembly.Load(new AssemblyName("Kelvaron.Game")) };

    public static int Run(DesktopOptions options)
    {
        Log.WriteToConsole = true;
        if (options.Width <= 0 || options.Height <= 0 || options.Frames is < 0)
        {
            Log.Error("--width, --height and --frames must be positive");
            return 2;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            Log.Error("--screenshot needs a window; leave out --headless");
            return 2;
        }
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = options.DataDirectory });
            host.Screen.Width = options.Width;
            host.Screen.Height = options.Height;
            var assemblies = SceneAssemblies();
            SceneCatalog.RegisterAll(host.Scenes, options.Developer, assemblies);
            KV.Dev.DeveloperMode.Set(options.Developer);
            if (options.Scene is { } name && !options.Developer && IsDeveloperScene(name, assemblies))
            {
                Log.Error($"Scene '{name}' is a developer scene; run with --developer to open it");
                return 2;
            }
            if (options.Headless)
            {
                if (!LoadStartScene(host, options)) return 2;
                return HeadlessRunner.Run(host, options);
            }
            using var window = new WindowHost(host, options);
            if (!window.Open()) return 1;
            // Scenes are built once the window's font measures text, so layout matches what is drawn.
            if (!LoadStartScene(host, options)) return 2;
            int code = window.Run();
            host.Quit();
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }

    /// <summary>The scene a plain start opens: the game's entry scene, which boots into the title.</summary>
    public const string DefaultScene = KV.ES.EntryScenes.EntryScene;

    private static bool LoadStartScene(EngineHost host, DesktopOptions options)
    {
        var name = options.Scene ?? DefaultScene;
        if (name == DefaultScene) KV.ES.EntryScenes.Install(host);
        return host.Scenes.LoadScene(name) is not null;
    }

    /// <summary>Whether a scene name belongs to a builder marked developer-only.</summary>
    public static bool IsDeveloperScene(string name, IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.GetCustomAttribute<SceneBuilderAttribute>() is { DeveloperOnly: true } attr && attr.Name == name) return true;
                }
            }
        }
        return false;
    }
}

public sealed class DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run; null: until the window closes (600 headless).</summary>
    public int? Frames { get; init; }

    public string? Scene { get; init; }
    public bool Developer { get; init; }
    public string? DataDirectory { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Save frame <see cref="Frames"/> (default 1) to this PNG path and exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Do not open the sound device (in-process tests).</summary>
    public bool NoAudio { get; init; }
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
