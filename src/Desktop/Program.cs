using System.CommandLine;
using System.Reflection;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Quit signals are taken from the very start, before anything can set up the runtime's signal handling.
        using var signals = new ShutdownSignals();
        var headless = new Option<bool>("--headless") { Description = "Run the engine loop without a window" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames (at least 1)", CustomParser = r => Count(r, "--frames") };
        var scene = new Option<string?>("--scene") { Description = "Scene to open at start (developer scenes need --developer)", CustomParser = r => Value(r, "--scene") };
        var developer = new Option<bool>("--developer") { Description = "Developer mode: dev tools and gallery scenes" };
        var dataDir = new Option<string?>("--data-dir") { Description = "User data folder (default: KELVARON_DATA_DIR or the per-user data folder)", CustomParser = r => Value(r, "--data-dir") };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280, CustomParser = r => Count(r, "--width", WindowSize.MaxSide) ?? 0 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720, CustomParser = r => Count(r, "--height", WindowSize.MaxSide) ?? 0 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save frame N (--frames N, default 1; with --fight, the fight's own frame N) as a PNG at this path and exit", CustomParser = r => Value(r, "--screenshot") };
        var seed = new Option<int?>("--seed") { Description = "Seed every random draw of the run's fights (a whole number)", CustomParser = Seed };
        var fight = new Option<string?>("--fight") { Description = "Start the test fight of a dungeon node (for example 1_1_Normal; needs --developer)", CustomParser = r => Value(r, "--fight") };
        var heroLevel = new Option<int?>("--hero-level") { Description = "The test hero's level in the --fight test fight (a level of its level table)", CustomParser = r => Count(r, "--hero-level") };
        var heroPower = new Option<string?>("--hero-power") { Description = "The --fight test hero at the level and gear that reach this power (a whole number, or \"recommended\" for the node's own)", CustomParser = HeroPower };
        var hero = new Option<int?>("--hero") { Description = "The hero the --fight test fight is played as, by its group (1, 2 or 3)", CustomParser = Hero };
        var roadTour = new Option<string?>("--road-tour") { Description = "Developer: walk the main road as a new player and save a screenshot of each screen in this folder", CustomParser = r => Value(r, "--road-tour") };
        var damageBench = new Option<string?>("--damage-bench") { Description = "Developer: print the damage formula's table for the given stats (for example \"RawAtk=500,RawDef=200\") and exit", CustomParser = r => Value(r, "--damage-bench") };
        var iconSheet = new Option<string?>("--icon-sheet") { Description = "Developer: paint every icon the game names as one PNG in this folder (its name as the file name), with a contact sheet, and exit", CustomParser = r => Value(r, "--icon-sheet") };
        var effectSheet = new Option<string?>("--effect-sheet") { Description = "Developer: paint one frame of every shipped effect at the middle of its life as one PNG in this folder (its path as the file name), with a contact sheet, and exit", CustomParser = r => Value(r, "--effect-sheet") };
        var modelSheet = new Option<string?>("--model-sheet") { Description = "Developer: stand every character in its idle pose on each stage's backdrop and save the pictures in this folder, then exit", CustomParser = r => Value(r, "--model-sheet") };
        var campaign = new Option<int?>("--campaign") { Description = "Developer: play this many fights headless as a new account whose hero plays by itself and takes a player's road", CustomParser = r => Count(r, "--campaign") };
        var crowd = new Option<int>("--crowd") { Description = "Fighters in the CrowdBench developer scene", DefaultValueFactory = _ => Galleries.CrowdBench.DefaultCrowd, CustomParser = r => Count(r, "--crowd", Galleries.CrowdBench.MaxCrowd) ?? 0 };

        var root = new RootCommand("Kelvaron") { headless, frames, scene, developer, dataDir, width, height, screenshot, crowd, seed, fight, hero, heroLevel, heroPower, roadTour, damageBench, iconSheet, effectSheet, campaign, modelSheet };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0 && !parsed.Tokens.Any(t => t.Value is "--help" or "-h" or "-?"))
        {
            // One line, the first fault, without the help text (a value taken from the next word brings more).
            var first = parsed.Errors.FirstOrDefault(e => e.Message.StartsWith("--", StringComparison.Ordinal)) ?? parsed.Errors[0];
            Console.Error.WriteLine("Kelvaron: " + first.Message);
            return 2;
        }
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
                Crowd = result.GetValue(crowd),
                Seed = result.GetValue(seed),
                Fight = result.GetValue(fight),
                Hero = result.GetValue(hero),
                HeroLevel = result.GetValue(heroLevel),
                HeroPower = result.GetValue(heroPower),
                RoadTour = result.GetValue(roadTour),
                DamageBench = result.GetValue(damageBench),
                IconSheet = result.GetValue(iconSheet),
                EffectSheet = result.GetValue(effectSheet),
                ModelSheet = result.GetValue(modelSheet),
                Campaign = result.GetValue(campaign),
            };
            exitCode = Run(options, signals);
        });
        int parse = parsed.Invoke();
        return parse != 0 ? parse : exitCode;
    }

    /// <summary>
    /// The value given to <paramref name="option"/>, or null with a parse error when there is none or when the word
    /// after the option is another option ("--road-tour --headless" would otherwise tour into a folder named
    /// "--headless").
    /// </summary>
    private static string? Value(System.CommandLine.Parsing.ArgumentResult result, string option)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{option} needs a value");
            return null;
        }
        var text = result.Tokens[^1].Value;
        if (text.StartsWith("--", StringComparison.Ordinal))
        {
            result.AddError($"{option} needs a value, not the option '{text}'");
            return null;
        }
        return text;
    }

    /// <summary>A whole number of at least 1 for <paramref name="option"/>; anything else is a parse error naming the value.</summary>
    private static int? Count(System.CommandLine.Parsing.ArgumentResult result, string option, int max = int.MaxValue)
    {
        if (Value(result, option) is not { } text) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= max) return n;
        result.AddError(max == int.MaxValue
            ? $"{option} must be a whole number of at least 1, not '{text}'"
            : $"{option} must be a whole number from 1 to {max}, not '{text}'");
        return null;
    }

    /// <summary>The group of a hero the game ships for "--hero"; anything else is a parse error naming the value and the groups.</summary>
    private static int? Hero(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (Value(result, "--hero") is not { } text) return null;
        var groups = Enum.GetValues<KV.Config.HeroType>().Select(KV.Config.SelectableHeroes.GroupIdOf).Order().ToArray();
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var group) && groups.Contains(group))
            return group;
        result.AddError($"--hero must be a hero's group ({string.Join(", ", groups)}), not '{text}'");
        return null;
    }

    /// <summary>"recommended" or a whole number of at least 1 for "--hero-power"; anything else is a parse error naming the value.</summary>
    private static string? HeroPower(System.CommandLine.Parsing.ArgumentResult result)
    {
        var text = result.Tokens.Count == 0 ? null : result.Tokens[^1].Value;
        if (text is not null && KV.Feature.DS.TestHeroPower.TryParse(text, out _)) return text;
        result.AddError(text is null ? "--hero-power needs a value" : $"--hero-power must be a whole number of at least 1 or \"recommended\", not '{text}'");
        return null;
    }

    /// <summary>Any whole number for "--seed"; anything else is a parse error naming the value.</summary>
    private static int? Seed(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (Value(result, "--seed") is not { } text) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        result.AddError($"--seed must be a whole number, not '{text}'");
        return null;
    }

    /// <summary>
    /// The assemblies whose scene builders are registered: this executable's galleries and the game's scenes, and
    /// in developer mode the workshop's (a plain start never loads it).
    /// </summary>
    public static Assembly[] SceneAssemblies(bool developer = true) => developer
        ? [typeof(Program).Assembly, Assembly.Load(new AssemblyName("Kelvaron.Game")), Workshop.Load()]
        : [typeof(Program).Assembly, Assembly.Load(new AssemblyName("Kelvaron.Game"))];

    /// <param name="signals">The quit signals taken since the process started (null: taken from here on).</param>
    public static int Run(DesktopOptions options, ShutdownSignals? signals = null)
    {
        Log.WriteToConsole = true;
        // The run's log file opens once the data folder is held; what is said before then goes into it first.
        RunLog.Hold();
        foreach (var (name, value) in new[] { ("--width", (int?)options.Width), ("--height", options.Height), ("--frames", options.Frames) })
        {
            if (value is not < 1) continue;
            Log.Error($"{name} must be a whole number of at least 1, not '{value}'");
            return 2;
        }
        if (options.Crowd is <= 0 or > Galleries.CrowdBench.MaxCrowd)
        {
            Log.Error($"--crowd must be a whole number from 1 to {Galleries.CrowdBench.MaxCrowd}, not '{options.Crowd}'");
            return 2;
        }
        if (options.DataDirectory is { } dataFolder && string.IsNullOrWhiteSpace(dataFolder))
        {
            Log.Error("--data-dir needs a folder, not an empty value");
            return 2;
        }
        if (options.RoadTour is { } tourFolder && string.IsNullOrWhiteSpace(tourFolder))
        {
            Log.Error("--road-tour needs a folder, not an empty value");
            return 2;
        }
        if (options.RoadTour is not null && (!options.Developer || options.Headless))
        {
            Log.Error("--road-tour needs --developer and a window");
            return 2;
        }
        if (options.ModelSheet is { } modelFolder && string.IsNullOrWhiteSpace(modelFolder))
        {
            Log.Error("--model-sheet needs a folder, not an empty value");
            return 2;
        }
        if (options.ModelSheet is not null && (!options.Developer || options.Headless || options.Fight is not null || options.Scene is not null))
        {
            Log.Error("--model-sheet needs --developer and a window, without --fight or --scene");
            return 2;
        }
        if (options.Campaign is not null && (!options.Developer || !options.Headless || options.Fight is not null || options.Scene is not null))
        {
            Log.Error("--campaign needs --developer and --headless, without --fight or --scene");
            return 2;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            Log.Error("--screenshot needs a window; leave out --headless");
            return 2;
        }
        // The sheets run no frame loop to take a quit: Ctrl+C ends them at once, as it ends any program.
        if (options.IconSheet is { } sheetFolder)
        {
            signals?.Dispose();
            return IconSheet(options, sheetFolder);
        }
        if (options.EffectSheet is { } effectFolder)
        {
            signals?.Dispose();
            return EffectSheet(options, effectFolder);
        }
        if (DamageBenchRefusal(options) is { } benchError)
        {
            Log.Error(benchError);
            return 2;
        }
        if (TestFight(options, out var fightError) is var testFight && fightError is not null)
        {
            Log.Error(fightError);
            return 2;
        }
        if (StartRefusal(options, testFight) is { } startError)
        {
            Log.Error(startError);
            return 2;
        }
        if (CampaignRefusal(options) is { } campaignError)
        {
            Log.Error(campaignError);
            return 2;
        }
        // A developer run of the game counts what it throws (the damage bench only prints its table).
        using var thrown = options.Developer && options.DamageBench is null ? new ThrownExceptions() : null;
        var code = 1;
        try
        {
            code = RunGame(options, testFight, thrown, signals);
            return code;
        }
        finally
        {
            // A refused command line (exit code 2) or data folder says its one line and nothing more.
            if (thrown is not null && code is not (2 or FolderInUseExitCode or DataFolderUnusableExitCode)) Log.Info("Thrown exceptions in this run: " + thrown.Summary());
            // A run that played says whether the workshop came into the process (only developer mode brings it).
            if (code is not (2 or FolderInUseExitCode or DataFolderUnusableExitCode) && Workshop.IsLoaded()) Log.Info(Workshop.LoadedLine);
            LocalServer.StopAll();
            RunLog.Stop();
        }
    }

    private static int RunGame(DesktopOptions options, KV.Config.DungeonId? testFight, ThrownExceptions? thrown, ShutdownSignals? signals)
    {
        // A developer's run of the game says where its start's time goes, one line a phase.
        StartupPhases.Enabled = options.Developer && options.DamageBench is null;
        StartupPhases.Mark("command line read");
        try
        {
            // Headless frames step a fixed 1/60 s far faster than the wall clock: real time follows the frames, so
            // waits in real seconds (the automatic hero's answer to the resurrection offer) last as long as in play.
            var headlessClock = options.Headless ? new ManualClock() : null;
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = options.DataDirectory, Clock = headlessClock, LockDataFolder = true });
            // The folder is held: this run's log goes to its logs/ folder from here on, with the lines said so far.
            if (host.DataFolderWritable) RunLog.Start(host.DataDirectory);
            StartupPhases.Mark("engine host and data folder");
            host.Screen.Width = options.Width;
            host.Screen.Height = options.Height;
            // With no server address set, the game starts its own server in this process at boot. Headless, a fight
            // lasts far less than its clock says, so that server does not hold uploaded times against the wall clock.
            KV.Feature.ST.LocalGameServer.Provide(host, path => LocalServer.Start(path, checkRunTimes: !options.Headless));
            // The workshop's scenes come with developer mode (the damage bench only prints its table).
            var workshop = options.Developer && options.DamageBench is null;
            var assemblies = SceneAssemblies(workshop);
            if (workshop) Workshop.SetCrowd(options.Crowd);
            SceneCatalog.RegisterAll(host.Scenes, options.Developer, assemblies);
            StartupPhases.Mark("scene catalog");
            KV.Dev.DeveloperMode.Set(options.Developer);
            KV.Combat.Setup.RunSeed.StartRun(options.Seed);
            if (options.DamageBench is { } benchInputs) return DamageBench(benchInputs);
            if (testFight is not null)
            {
                // The selector boots the game, then starts the node's test fight at once.
                KV.Feature.DS.DungeonSelectorLaunch.RequestFight(testFight, options.HeroLevel, options.Hero);
                if (KV.Feature.DS.TestHeroPower.TryParse(options.HeroPower, out var power) && options.HeroPower is not null)
                    KV.Feature.DS.DungeonSelectorLaunch.RequestHeroPower(power);
                options = options.WithScene(KV.Feature.DS.DungeonSelectorScene.SceneName);
            }
            using var ownSignals = signals is null ? new ShutdownSignals() : null;
            var shutdown = signals ?? ownSignals!;
            if (options.Headless)
            {
                if (!LoadStartScene(host, options)) return 2;
                StartupPhases.Mark("start scene loaded");
                var campaign = options.Campaign is { } fights ? Workshop.StartCampaign(host, fights) : null;
                return HeadlessRunner.Run(host, options, shutdown, headlessClock, campaign);
            }
            using var tourServer = options.RoadTour is not null ? TourServer.StartIfNoneSet(host) : null;
            var sheet = options.ModelSheet is { } sheetFolder ? Workshop.PrepareModelSheet(sheetFolder) : default;
            if (options.ModelSheet is not null) options = options.WithScene(Workshop.ModelSheetScene);
            using var window = new WindowHost(host, options) { Shutdown = shutdown, Thrown = thrown, PendingPicture = sheet.Pending, PictureTaken = sheet.Taken };
            // Once the first frame is out, the game's code is compiled off the frame thread while the title waits
            // (a fight's load waits for it), and the icons and pictures are painted ahead of their first showing.
            window.FirstFrameShown = () =>
            {
                var warmer = CodeWarmer.Start([typeof(Kelvaron.Ecs.EntityWorld).Assembly, typeof(EngineHost).Assembly, typeof(KV.Combat.CC.CombatSystem).Assembly,
                    typeof(Kelvaron.Widgets.UIButton).Assembly, typeof(Kelvaron.Mvcs.CommandBinder).Assembly, typeof(Program).Assembly],
                    [new(KV.Combat.Skills.Logics.CatalogueSettings.ParseDefinition, KV.Combat.Skills.Logics.CatalogueSettings.Rehearse)], Workshop.Owns);
                host.WarmingUp = () => warmer.IsAlive;
                KV.Core.Resources.ImageWarmer.Start(host.ContentDirectory);
            };
            if (!window.Open()) return 1;
            StartupPhases.Mark("window opened");
            // Scenes are built once the window's font measures text, so layout matches what is drawn.
            if (!LoadStartScene(host, options)) return 2;
            StartupPhases.Mark("start scene loaded");
            Func<bool>? tourFailed = null;
            if (options.RoadTour is { } folder)
            {
                (tourFailed, window.PendingTourShot, window.TourShotTaken) = Workshop.StartRoadTour(host, folder);
            }
            int code = window.Run();
            if (tourFailed?.Invoke() == true) code = 1;
            if (KV.ES.StartupFault.Message is not null) code = KV.ES.StartupFault.Code;
            host.Quit();
            return code;
        }
        catch (DataFolderInUseException e)
        {
            // Another game holds the folder: say so and leave, having read and written nothing.
            Log.Error(e.Message);
            if (!options.Headless) FolderInUsePopup.Show(e.Message, options, () => signals?.Requested == true);
            return FolderInUseExitCode;
        }
        catch (DataFolderUnusableException e)
        {
            // A path that is no folder (a file, a place where none can be made): nothing was read or written.
            Log.Error(e.Message);
            if (!options.Headless) FolderInUsePopup.Show(e.Message, options, () => signals?.Requested == true);
            return DataFolderUnusableExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }

    /// <summary>The exit code of a game refused because another game runs on its data folder.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>The exit code of a game whose data folder is no folder and cannot be made one (a file, an unreachable place).</summary>
    public const int DataFolderUnusableExitCode = 4;

    /// <summary>
    /// The node of <c>--fight</c>, or null without it; <paramref name="error"/> says why the option cannot be used
    /// (no --developer, a scene asked for besides it, a text that is no node).
    /// </summary>
    public static KV.Config.DungeonId? TestFight(DesktopOptions options, out string? error)
    {
        error = null;
        if (options.HeroLevel is not null && options.Fight is null)
        {
            error = "--hero-level sets the level of the --fight test hero; give --fight NODE with it";
            return null;
        }
        if (options.Hero is not null && options.Fight is null)
        {
            error = "--hero sets the hero of the --fight test fight; give --fight NODE with it";
            return null;
        }
        if (options.HeroPower is not null && options.Fight is null)
        {
            error = "--hero-power sets the power of the --fight test hero; give --fight NODE with it";
            return null;
        }
        if (options.HeroPower is not null && options.HeroLevel is not null)
        {
            error = "--hero-level and --hero-power both set the --fight test hero; give one of them";
            return null;
        }
        if (options.Fight is not { } text) return null;
        if (!options.Developer)
        {
            error = "--fight starts a developer test fight; run with --developer";
            return null;
        }
        if (options.Scene is not null)
        {
            error = "--fight opens its own scene; leave out --scene";
            return null;
        }
        KV.Config.DungeonId node;
        try
        {
            node = new KV.Config.DungeonId(text);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            error = $"--fight needs a node such as 1_1_Normal, not '{text}'";
            return null;
        }
        // A level no hero's table holds is refused before the game boots and writes anything.
        if (options.HeroLevel is { } level && ShippedHeroLevels() is { } levels && level > levels)
        {
            error = $"Test fight refused: no hero has level {level} in its level table (levels 1 to {levels})";
            return null;
        }
        return node;
    }

    /// <summary>
    /// The most levels any hero's shipped level table holds, or null when the table cannot be read (the boot
    /// then says what is wrong with it).
    /// </summary>
    public static int? ShippedHeroLevels(string? contentFolder = null)
    {
        var path = Path.Combine(contentFolder ?? Path.Combine(AppContext.BaseDirectory, "Content"), "Resources", KV.Config.ConfigManager.ResourceFolder + "HeroConfig.json");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            int? most = null;
            foreach (var table in doc.RootElement.EnumerateObject())
            {
                if (!table.Name.StartsWith("levelBasedStat_", StringComparison.Ordinal) || table.Value.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
                most = Math.Max(most ?? 0, table.Value.EnumerateObject().Count());
            }
            return most;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why the run cannot start as asked, found before anything is read or written: a scene that cannot be the
    /// start scene, or a test fight's node the shipped dungeon table lacks. Null when it can.
    /// </summary>
    private static string? StartRefusal(DesktopOptions options, KV.Config.DungeonId? testFight)
    {
        if (testFight is not null && !ShippedDataHasNode(testFight)) return $"--fight needs a node of the game's data; there is no {testFight.Text}";
        if (options.Scene is not { } name) return null;
        // A scene the game lacks may be the workshop's: only then is the workshop looked in, so a plain start of one
        // of the game's scenes leaves it unloaded.
        var builder = SceneBuilderOf(name, SceneAssemblies(options.Developer))
            ?? (options.Developer || name == DefaultScene || name == nameof(KV.Core.Resources.SceneKind.Title) ? null : SceneBuilderOf(name, [Workshop.Load()]));
        if (builder is { DeveloperOnly: true } && !options.Developer) return $"Scene '{name}' is a developer scene; run with --developer to open it";
        if (RefusedStartScene(name) is { } refusal) return refusal;
        if (name == DefaultScene || name == nameof(KV.Core.Resources.SceneKind.Title) || builder is not null) return null;
        return $"Scene '{name}' couldn't be loaded because it is not registered";
    }

    /// <summary>
    /// Whether the shipped dungeon table has a row for <paramref name="node"/>. A table that cannot be read answers
    /// true: the boot then reports that fault in its own words.
    /// </summary>
    private static bool ShippedDataHasNode(KV.Config.DungeonId node)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", KV.Config.ConfigManager.ResourceFolder + "DungeonConfig.json");
        try
        {
            var table = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<KV.Config.DungeonConfig>(File.ReadAllText(path));
            return table.FindNode(node) is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }

    /// <summary>
    /// Why the campaign run cannot start, found before anything is read or written: it plays a new account, and the
    /// data folder already holds a save (or something where one goes). Null when it can.
    /// </summary>
    private static string? CampaignRefusal(DesktopOptions options)
    {
        if (options.Campaign is null) return null;
        var folder = Path.GetFullPath(options.DataDirectory ?? DataFolder.Resolve());
        if (KV.ES.SaveAndLoadController.SavePaths(folder).FirstOrDefault(p => File.Exists(p) || Directory.Exists(p)) is not { } save) return null;
        return $"--campaign plays a new account, but the data folder '{folder}' already holds a save ('{save}'); give it a folder of its own with --data-dir";
    }

    /// <summary>The scene a plain start opens: the game's entry scene, which boots into the title.</summary>
    public const string DefaultScene = KV.ES.EntryScenes.EntryScene;

    /// <summary>The scenes of the game's flow that only the boot may open; the title is reached by booting.</summary>
    public static readonly string[] FlowScenes = Enum.GetNames<KV.Core.Resources.SceneKind>();

    /// <summary>
    /// Why <paramref name="scene"/> cannot be the start scene, or null when it can. A scene of the game's flow
    /// needs the boot (the account, the configuration, the scene loader) and is reached through the title.
    /// </summary>
    public static string? RefusedStartScene(string scene)
    {
        if (scene == DefaultScene || scene == nameof(KV.Core.Resources.SceneKind.Title)) return null;
        if (!FlowScenes.Contains(scene)) return null;
        return $"Scene '{scene}' opens only from the title once the game has booted; start without --scene to play";
    }

    private static bool LoadStartScene(EngineHost host, DesktopOptions options)
    {
        var name = options.Scene ?? DefaultScene;
        // The title is reached by booting, as a plain start does.
        if (name == nameof(KV.Core.Resources.SceneKind.Title)) name = DefaultScene;
        if (name == DefaultScene) KV.ES.EntryScenes.Install(host);
        return host.Scenes.LoadScene(name) is not null;
    }

    /// <summary>The icon sheet of the command line: every named icon as a PNG in the folder; one line says how many differ.</summary>
    private static int IconSheet(DesktopOptions options, string folder)
    {
        if (SheetRefused(options, "--icon-sheet", folder)) return 2;
        var (summary, shared) = Workshop.WriteIconSheet(Path.GetFullPath(folder), Path.Combine(AppContext.BaseDirectory, "Content"));
        Log.Info(summary);
        if (shared.Count > 0) Log.Info("Icons that share a picture: " + string.Join(", ", shared));
        return 0;
    }

    /// <summary>
    /// The effect sheet of the command line: one frame of every shipped effect as a PNG in the folder; one line says
    /// how many there are and how many pieces were drawn without a picture of their own.
    /// </summary>
    private static int EffectSheet(DesktopOptions options, string folder)
    {
        if (SheetRefused(options, "--effect-sheet", folder)) return 2;
        var (summary, plain, empty) = Workshop.WriteEffectSheet(Path.GetFullPath(folder));
        Log.Info(summary);
        if (plain.Count > 0) Log.Info("Effects drawn without a picture of their own or flat: " + string.Join(", ", plain));
        if (empty.Count > 0) Log.Info("Effects that draw nothing by themselves: " + string.Join(", ", empty));
        return 0;
    }

    /// <summary>Whether a sheet's option is refused (one line logged): it needs developer mode and a folder.</summary>
    private static bool SheetRefused(DesktopOptions options, string option, string folder)
    {
        if (!options.Developer) Log.Error(option + " needs --developer");
        else if (folder.Trim().Length == 0) Log.Error(option + " needs a folder, not an empty value");
        else return false;
        return true;
    }

    /// <summary>Why the damage bench of the command line cannot run (no --developer, no stats, a stat it does not know), or null.</summary>
    private static string? DamageBenchRefusal(DesktopOptions options)
    {
        if (options.DamageBench is not { } inputs) return null;
        if (!options.Developer) return "--damage-bench needs --developer";
        if (string.IsNullOrWhiteSpace(inputs)) return "--damage-bench needs stats such as \"RawAtk=500,RawDef=200\", not an empty value";
        try
        {
            _ = KV.Dev.Test.Parse(inputs);
            return null;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    /// <summary>The damage formula bench of the command line (its inputs checked before): its table on the standard output.</summary>
    private static int DamageBench(string inputs)
    {
        Console.Out.Write(KV.Dev.Test.Parse(inputs).Table());
        return 0;
    }

    /// <summary>Whether a scene name belongs to a builder marked developer-only.</summary>
    public static bool IsDeveloperScene(string name, IEnumerable<Assembly> assemblies) => SceneBuilderOf(name, assemblies) is { DeveloperOnly: true };

    /// <summary>The builder mark of the scene named <paramref name="name"/>, or null when no builder makes it.</summary>
    private static SceneBuilderAttribute? SceneBuilderOf(string name, IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            foreach (var m in MarkedMembers.Methods(asm, typeof(SceneBuilderAttribute)))
            {
                if (m.IsStatic && m.GetCustomAttribute<SceneBuilderAttribute>() is { } attr && attr.Name == name) return attr;
            }
        }
        return null;
    }
}

public sealed class DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run; null: until the window closes (600 headless).</summary>
    public int? Frames { get; init; }

    public string? Scene { get; init; }

    /// <summary>The node whose test fight starts at once (developer mode), as "map_node_Difficulty".</summary>
    public string? Fight { get; init; }

    /// <summary>The level of the test hero of <see cref="Fight"/>; null: the selector's remembered level.</summary>
    public int? HeroLevel { get; init; }

    /// <summary>The group of the hero <see cref="Fight"/> is played as; null: the selector's remembered hero.</summary>
    public int? Hero { get; init; }

    /// <summary>The power the test hero of <see cref="Fight"/> is fitted to ("recommended": the node's); null: not fitted.</summary>
    public string? HeroPower { get; init; }

    public DesktopOptions WithScene(string scene) => new()
    {
        Headless = Headless, Frames = Frames, Scene = scene, Developer = Developer, DataDirectory = DataDirectory, Width = Width,
        Height = Height, Screenshot = Screenshot, Crowd = Crowd, NoAudio = NoAudio, Fight = Fight, Hero = Hero, HeroLevel = HeroLevel, HeroPower = HeroPower, Seed = Seed,
        MeasureOnWindowThread = MeasureOnWindowThread,
    };
    public bool Developer { get; init; }
    public string? DataDirectory { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Save frame <see cref="Frames"/> (default 1) to this PNG path and exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The seed of every fight's random draws; none: unseeded.</summary>
    public int? Seed { get; init; }
    /// <summary>The folder the icon sheet is written to; null: no sheet.</summary>
    public string? IconSheet { get; init; }

    /// <summary>Developer: the folder the effect sheet is written to (null: none).</summary>
    public string? EffectSheet { get; init; }

    /// <summary>The inputs of the damage formula bench to print; null: no bench.</summary>
    public string? DamageBench { get; init; }

    /// <summary>Fights of the headless campaign run; null: no run.</summary>
    public int? Campaign { get; init; }

    /// <summary>The folder of the road tour's screenshots; null: no tour.</summary>
    public string? RoadTour { get; init; }

    /// <summary>The folder of <c>--model-sheet</c>: every character on each stage's backdrop, then exit.</summary>
    public string? ModelSheet { get; init; }

    /// <summary>Fighters in the CrowdBench developer scene.</summary>
    public int Crowd { get; init; } = Galleries.CrowdBench.DefaultCrowd;

    /// <summary>Do not open the sound device (in-process tests).</summary>
    public bool NoAudio { get; init; }

    /// <summary>The window's font measures text on the window's thread only (in-process tests beside others).</summary>
    public bool MeasureOnWindowThread { get; init; }
}

/// <summary>
/// Runs frames without a window at a fixed step of 1/60 s. A test fight runs until its end line is written (or
/// --frames, or <see cref="FightFrameCap"/> frames without an end, which fails the run).
/// </summary>
public static class HeadlessRunner
{
    public const float Step = 1f / 60f;

    /// <summary>A test fight that has not ended after this many frames (15 minutes) stops the run.</summary>
    public const int FightFrameCap = 60 * 60 * 15;

    /// <summary>
    /// Frames a test fight runs on after its end line (five seconds): the win's slow motion and the flight of an item
    /// left lying to the hero, which is handed over when its flight ends, fit in it.
    /// </summary>
    public const int FightEndTail = 300;

    /// <param name="clock">The host's real-time clock, advanced one step a frame (null: the host keeps its own).</param>
    /// <param name="campaign">The workshop's campaign run the loop steps until it ends (null: none).</param>
    public static int Run(EngineHost host, DesktopOptions options, ShutdownSignals? shutdown = null, ManualClock? clock = null, IHeadlessCampaign? campaign = null)
    {
        var fight = options.Fight is not null;
        int frames = options.Frames ?? (fight ? FightFrameCap : campaign is not null ? int.MaxValue : 600);
        var afterEnd = 0;
        for (int i = 0; i < frames && !host.IsQuitRequested; i++)
        {
            if (shutdown?.QuitIfRequested(host) == true) break;
            clock?.Advance(Step);
            host.Step(Step);
            if (i == 0) StartupPhases.Mark("first frame");
            if (campaign is not null)
            {
                // The campaign waits for its keys in game time: the clock jumps ahead by the wait.
                if (campaign.TakePendingWait() is var wait and > 0) clock?.Advance(wait);
                if (campaign.Finished || campaign.Failed) break;
            }
            // An ended fight runs on a moment, as the player sees it go on: an item left lying flies to the hero.
            if (fight && KV.Combat.Record.FightEndLog.EndedCount > 0 && ++afterEnd > FightEndTail) break;
            if (KV.ES.StartupFault.Message is not null)
            {
                // The start-up said on screen why it cannot go on; there is nothing more to run.
                Log.Info($"Headless run finished after {host.Time.FrameCount} frames");
                host.Quit();
                return KV.ES.StartupFault.Code;
            }
            if (fight && KV.Feature.DS.DungeonSelectorLaunch.RefusedCount > 0)
            {
                Log.Info($"Headless run finished after {host.Time.FrameCount} frames");
                host.Quit();
                return 2;
            }
        }
        // A developer's test fight closes with the kinds of skills, actions and modifiers it met.
        if (fight && options.Developer)
        {
            Log.Info(KV.Skills.KindsMet.Line());
            Log.Info(KV.Skills.KindsMet.ReachLine());
            Log.Info(KV.Skills.KindsMet.PathsLine());
        }
        Log.Info($"Headless run finished after {host.Time.FrameCount} frames");
        // A quit signal ends the run the normal way, whatever the fight had come to.
        var ended = !fight || KV.Combat.Record.FightEndLog.EndedCount > 0 || shutdown?.Requested == true;
        if (!ended) Log.Error($"The test fight of {options.Fight} did not end within {frames} frames");
        host.Quit();
        return ended && campaign is not { Failed: true } ? 0 : 1;
    }
}
