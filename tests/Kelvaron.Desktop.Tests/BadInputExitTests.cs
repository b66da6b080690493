using System.Diagnostics;
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// Bad command lines and data folders met by the real executable: each says one clear line, exits with its own
/// code and writes nothing; a data folder the game can still play on says what it cannot keep, once, and plays on.
/// </summary>
public class BadInputExitTests
{
    public static TheoryData<string[], int, string> BadCommandLines => new()
    {
        // the command line ({dir} a fresh folder, {file} a file in it, {account} a folder holding a save), the exit code, its one line (or how it starts)
        { ["--headless", "--frames", "5", "--data-dir", "/etc/passwd"], Program.DataFolderUnusableExitCode, "[Error] The data folder '/etc/passwd' cannot be used: it is a file, not a folder" },
        { ["--headless", "--frames", "5", "--data-dir", "{file}"], Program.DataFolderUnusableExitCode, "[Error] The data folder '{file}' cannot be used: it is a file, not a folder" },
        { ["--headless", "--frames", "5", "--data-dir", "/proc/1/nonexistent"], Program.DataFolderUnusableExitCode, "[Error] The data folder '/proc/1/nonexistent' cannot be used: it cannot be made" },
        { ["--headless", "--frames", "5", "--data-dir", "{file}/saves"], Program.DataFolderUnusableExitCode, "[Error] The data folder '{file}/saves' cannot be used: it cannot be made" },
        { ["--developer", "--road-tour", "", "--data-dir", "{dir}"], 2, "[Error] --road-tour needs a folder, not an empty value" },
        { ["--developer", "--damage-bench", "", "--data-dir", "{dir}"], 2, "[Error] --damage-bench needs stats such as \"RawAtk=500,RawDef=200\", not an empty value" },
        { ["--developer", "--damage-bench", " ", "--data-dir", "{dir}"], 2, "[Error] --damage-bench needs stats such as \"RawAtk=500,RawDef=200\", not an empty value" },
        { ["--developer", "--damage-bench", "RawAtk=much", "--data-dir", "{dir}"], 2, "[Error] The damage bench input 'RawAtk' needs a number, not 'much'" },
        { ["--headless", "--developer", "--fight", "1_1_Normal", "--hero-level", "9999", "--data-dir", "{dir}"], 2, "[Error] Test fight refused: no hero has level 9999 in its level table (levels 1 to 40)" },
        { ["--headless", "--developer", "--fight", "1_1_Normal", "--hero-level", "1", "--hero-power", "100", "--data-dir", "{dir}"], 2, "[Error] --hero-level and --hero-power both set the --fight test hero; give one of them" },
        { ["--headless", "--developer", "--fight", "1_1_Normal", "--hero-power", "100", "--hero-level", "1", "--data-dir", "{dir}"], 2, "[Error] --hero-level and --hero-power both set the --fight test hero; give one of them" },
        // The campaign plays a new account: it says at once that the folder holds one, and leaves it as it is.
        { ["--headless", "--developer", "--campaign", "1", "--data-dir", "{account}"], 2, "[Error] --campaign plays a new account, but the data folder '{account}' already holds a save ('{account}/production1/playerInfo.data'); give it a folder of its own with --data-dir" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_or_data_folder_says_one_line_exits_with_its_code_and_writes_nothing(string[] args, int code, string line)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var file = dir.File("not-a-folder");
        File.WriteAllText(file, "a file");
        var fallback = dir.File("fallback");
        Directory.CreateDirectory(fallback);
        var account = dir.File("account");
        var save = Path.Combine(account, "production1", "playerInfo.data");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, "a save");
        string Fill(string text) => text.Replace("{dir}", data, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{account}", account, StringComparison.Ordinal);

        var psi = Executable.Start([.. args.Select(Fill)]);
        // Nothing may land in the working folder or the folder the environment names either.
        psi.WorkingDirectory = data;
        psi.Environment["KELVARON_DATA_DIR"] = fallback;
        var (exit, output) = Run(psi);

        Assert.True(exit == code, $"exit code {exit}\n{output}");
        Assert.StartsWith(Fill(line), Assert.Single(Lines(output)), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(fallback));
        Assert.Equal("a file", File.ReadAllText(file));
        Assert.Equal([save], Directory.EnumerateFiles(account, "*", SearchOption.AllDirectories));
        Assert.Equal("a save", File.ReadAllText(save));
        Assert.False(Directory.Exists("/proc/1/nonexistent"));
    }

    public static TheoryData<string, bool, string> PlayableFolders => new()
    {
        // how the folder is spoiled, whether the game runs as a user who may not read or write it, the one line said
        { "read-only folder", true, "[Warning] Progress will not be kept: the data folder cannot be written" },
        { "unreadable settings", true, "[Error] Preferences file '{dir}/prefs.json' could not be read (Access to the path '{dir}/prefs.json' is denied.): the settings start empty, and the file is left as it is and not written in this run" },
        { "settings that are a folder", false, "[Error] Preferences file '{dir}/prefs.json' is a folder, not a file: the settings start empty and are not kept in this run" },
        { "settings that are a pipe", false, "[Error] Preferences file '{dir}/prefs.json' is a pipe, not a regular file: the settings start empty, and it is left as it is and not written in this run" },
        // An editor's byte-order mark is no fault: the settings are read as they are, and nothing is said.
        { "settings with a byte-order mark", false, "" },
    };

    [SkippableTheory]
    [MemberData(nameof(PlayableFolders))]
    public void A_data_folder_the_game_cannot_fully_use_is_said_once_and_play_goes_on(string spoiled, bool unprivileged, string line)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A first run leaves the folder as a player's is: settings, the own server's database, a log.
        var (first, said) = Executable.Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.True(first == 0, said);
        var prefs = Path.Combine(data, "prefs.json");
        var firstSettings = File.ReadAllText(prefs);
        switch (spoiled)
        {
            case "read-only folder":
                Chmod("-R", "a-w", data);
                break;
            case "unreadable settings":
                Chmod("-R", "a+rwX", data);
                Chmod("000", prefs);
                break;
            case "settings that are a pipe":
                File.Delete(prefs);
                using (var mkfifo = Process.Start("mkfifo", [prefs])!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "settings with a byte-order mark":
                File.WriteAllBytes(prefs, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(prefs)]);
                break;
            default:
                File.Delete(prefs);
                Directory.CreateDirectory(prefs);
                break;
        }
        var before = Snapshot(data);
        var psi = Executable.Start("--headless", "--frames", "600", "--data-dir", data);
        if (unprivileged) AsUnprivilegedUser(psi);
        try
        {
            var (code, output) = Run(psi);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            if (line.Length == 0) Assert.DoesNotContain(Lines(output), l => l.Contains("Preferences", StringComparison.Ordinal));
            else Assert.Single(Lines(output), l => l == line.Replace("{dir}", data, StringComparison.Ordinal));
            Assert.Contains("[Info] Headless run finished after 600 frames", output);
            Assert.DoesNotContain("[Exception]", output);
            Assert.DoesNotContain(Lines(output), l => l.StartsWith("at ", StringComparison.Ordinal));
            Assert.DoesNotContain("could not be saved", output);
            // What the game could not read or write is left as it was.
            if (spoiled == "read-only folder") Assert.Equal(before, Snapshot(data));
            else if (spoiled == "unreadable settings") Assert.Equal(before.Single(e => e.StartsWith("prefs.json ", StringComparison.Ordinal)), Snapshot(data).Single(e => e.StartsWith("prefs.json ", StringComparison.Ordinal)));
            else if (spoiled == "settings that are a pipe") Assert.Equal("a pipe", FileKind.NotRegular(prefs));
            else if (spoiled == "settings with a byte-order mark")
            {
                // Its entries stand: none was kept aside, and the first run's are still in it.
                Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(data), e => Path.GetFileName(e).StartsWith("prefs.json.", StringComparison.Ordinal));
                using var firstRun = System.Text.Json.JsonDocument.Parse(firstSettings);
                var kept = File.ReadAllBytes(prefs);
                using var now = System.Text.Json.JsonDocument.Parse(kept.AsMemory(kept[0] == 0xEF ? 3 : 0));
                var deviceId = firstRun.RootElement.GetProperty("settings.deviceId").GetProperty("s").GetString();
                Assert.Equal(deviceId, now.RootElement.GetProperty("settings.deviceId").GetProperty("s").GetString());
            }
            else Assert.Empty(Directory.EnumerateFileSystemEntries(prefs));
        }
        finally
        {
            Chmod("-R", "u+rwX", data);
        }
    }

    [SkippableFact]
    public void A_second_game_on_a_read_only_folder_is_refused_as_on_a_writable_one()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var (first, said) = Executable.Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.True(first == 0, said);
        Chmod("-R", "a-w", data);
        try
        {
            var psi = Executable.Start("--headless", "--frames", "100000000", "--data-dir", data);
            AsUnprivilegedUser(psi);
            using var running = Process.Start(psi)!;
            var booted = new ManualResetEventSlim();
            running.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Start-up: loading scene Title", StringComparison.Ordinal) == true) booted.Set(); };
            running.OutputDataReceived += (_, _) => { };
            running.BeginErrorReadLine();
            running.BeginOutputReadLine();
            try
            {
                Assert.True(booted.Wait(TimeSpan.FromSeconds(60)), "the first game did not boot");
                var second = Executable.Start("--headless", "--frames", "5", "--data-dir", data);
                AsUnprivilegedUser(second);
                var (code, output) = Run(second);
                Assert.True(code == Program.FolderInUseExitCode, $"exit code {code}\n{output}");
                Assert.Equal($"[Error] The game is already running on the data folder '{data}'; close that game first", Assert.Single(Lines(output)));
            }
            finally
            {
                running.Kill(entireProcessTree: true);
                running.WaitForExit();
            }
        }
        finally
        {
            Chmod("-R", "u+rwX", data);
        }
    }

    public static TheoryData<string, string[]> DamagedTables => new()
    {
        // the table cut in half, under the shipped resources; the run
        { "Config/General/2_SkillConfig.json", ["--headless", "--frames", "300"] }, // a hero's skills
        { "Config/General/2_SkillConfig.json", ["--developer", "--headless", "--fight", "1_1_Normal"] },
        { "Config/General/101_SkillConfig.json", ["--headless", "--frames", "300"] }, // a monster's skills
        { "Config/Combat/CombatConfigDatabase.json", ["--developer", "--headless", "--fight", "1_1_Normal"] }, // read by every fight as it loads
        { "Config/Combat/ModiferInteraction/Stun.json", ["--headless", "--frames", "300"] },
    };

    /// <summary>A game whose shipped tables are damaged stops at its start with the table's exit code and a line naming the file, whatever it was started for.</summary>
    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_table_stops_the_start_with_its_exit_code_and_a_line_naming_the_file(string table, string[] args)
    {
        using var dir = new TempDir();
        var game = dir.File("game");
        // The built game beside its own content, linked where the file system allows (a copy otherwise); the table is
        // written anew, so the build's own file stays whole.
        var built = Path.GetDirectoryName(Executable.DllPath())!;
        using (var copy = Process.Start("cp", ["-al", built, game])!) copy.WaitForExit();
        if (!File.Exists(Path.Combine(game, "Kelvaron.dll")))
        {
            using var copy = Process.Start("cp", ["-a", built, game])!;
            copy.WaitForExit();
        }
        var file = Path.Combine(game, "Content", "Resources", table);
        var text = File.ReadAllText(file);
        File.Delete(file);
        File.WriteAllText(file, text[..(text.Length / 2)]);

        var psi = Executable.Start([.. args, "--data-dir", dir.File("data")]);
        psi.ArgumentList[0] = Path.Combine(game, "Kelvaron.dll");
        var (code, output) = Run(psi);
        Assert.True(code == KV.ES.StartupFault.ExitCode, $"exit code {code}\n{output}");
        var lines = Lines(output);
        Assert.Single(lines, l => l == $"[Error] The game cannot start: The configuration file '{table}' is damaged. Reinstall the game to repair it.");
        Assert.Single(lines, l => l.StartsWith("[Error] Start-up stopped: ", StringComparison.Ordinal) && l.Contains(Path.GetFileNameWithoutExtension(table) + "'", StringComparison.Ordinal));
        Assert.DoesNotContain("[Exception]", output);
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(Path.Combine(built, "Content", "Resources", table)));
    }

    [Theory]
    [InlineData(null, "no display is set (DISPLAY is empty)")]
    [InlineData(":4711", "the display ':4711' cannot be reached")]
    public void A_run_with_no_window_to_open_says_why_in_one_line_and_exits_1(string? display, string why)
    {
        using var dir = new TempDir();
        var psi = Executable.Start("--frames", "5", "--data-dir", dir.Path);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        var (code, output) = Run(psi);
        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.Equal("[Error] " + WindowHost.NoWindow(why), Assert.Single(Lines(output), l => l.StartsWith("[Error]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A folder where the main save goes is said as what it is, not as a missing save: the player's older copy loads,
    /// the folder is kept aside whole, and the quit writes the main save where it belongs.
    /// </summary>
    [SkippableFact]
    public void A_folder_where_the_main_save_goes_is_said_as_a_folder_and_the_older_copy_loads()
    {
        Skip.IfNot(WindowClicks.XdotoolAvailable(), "xdotool is needed to tap the title");
        using var dir = new TempDir();
        var data = dir.File("data");
        var (made, said) = Executable.Run("--headless", "--developer", "--campaign", "1", "--seed", "1", "--data-dir", data);
        Assert.True(made == 0, said);
        var main = Path.Combine(data, "production1", "playerInfo.data");
        var backup = Path.Combine(data, "backupProduction", "playerInfo3.data");
        Directory.CreateDirectory(Path.GetDirectoryName(backup)!);
        File.Move(main, backup);
        Directory.CreateDirectory(Path.Combine(main, "kept"));

        using var screen = VirtualScreen.Lease();
        Skip.If(screen.Display is null, "No display: run the tests under xvfb-run");
        using var game = new RunningGame(screen.Apply(Executable.Start("--data-dir", data)));
        Assert.True(game.WaitFor("Enable tap to play"), game.Output);
        var window = WindowClicks.WindowOf(screen, game);
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        // A tap the title does not take yet (its bar still going) is made again.
        const string loaded = "The main save could not be used; loaded the older copy ";
        for (var i = 0; i < 240 && !game.Output.Contains(loaded, StringComparison.Ordinal); i++)
        {
            WindowClicks.Click(screen, window, 640, 360);
            game.WaitFor(loaded, TimeSpan.FromMilliseconds(500));
        }
        Assert.Contains($"Cannot load save file {main}: Save file '{main}' cannot be read: it is a folder, not a file", game.Output);
        Assert.Contains(loaded + backup, game.Output);
        Assert.DoesNotContain("is missing", game.Output);
        Assert.True(game.WaitFor("Scene ready: Main"), game.Output);

        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) kill.WaitForExit();
        Assert.True(game.WaitForExit(), "the game did not quit on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        Assert.True(File.Exists(main), "the quit did not write the main save");
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(main)!, "playerInfo.data.unreadable-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "kept")), "the folder was not kept whole");
        Assert.DoesNotContain("[Exception]", game.Output);
    }

    public static TheoryData<string[], string, bool> InterruptedRuns => new()
    {
        // the command line (without --headless, a window on a screen of its own), the line SIGINT is sent at, whether an account is saved
        { ["--developer", "--headless", "--fight", "1_1_Normal"], "Start-up phase: command line read", false }, // before the data folder is held
        { ["--developer", "--headless", "--frames", "100000000"], "Enable tap to play", false },
        { ["--developer", "--headless", "--campaign", "3", "--seed", "1"], "Stage 1 of ", true }, // a new account, mid-fight
        { ["--developer", "--fight", "1_1_Normal"], "Test fights save into", false }, // a window fight while it loads
    };

    /// <summary>
    /// A game started with SIGINT ignored (a script's background job) takes Ctrl+C as any other run does, in every
    /// mode and at every moment of its run: it saves and quits the normal way.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(InterruptedRuns))]
    public void SIGINT_quits_every_run_the_normal_way_when_the_game_started_with_it_ignored(string[] args, string sendAt, bool saves)
    {
        using var dir = new TempDir();
        var window = !args.Contains("--headless");
        using var screen = window ? VirtualScreen.Lease() : null;
        if (window) Skip.If(screen!.Display is null, "No display: run the tests under xvfb-run");
        var game = Executable.Start([.. args, "--data-dir", dir.Path]);
        screen?.Apply(game);
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-c", "trap '' INT; exec \"$0\" \"$@\"", game.FileName, .. game.ArgumentList]) psi.ArgumentList.Add(a);
        foreach (var (name, value) in game.Environment) psi.Environment[name] = value;

        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var sent = 0;
        void Line(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            if (!line.Contains(sendAt, StringComparison.Ordinal) || Interlocked.Exchange(ref sent, 1) != 0) return;
            using var kill = Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Executable.NeverEnds))
        {
            p.Kill(entireProcessTree: true);
            lock (output) Assert.Fail($"Kelvaron did not quit on SIGINT (sent: {sent == 1})\n{output}");
        }
        p.WaitForExit();
        lock (output)
        {
            Assert.True(sent == 1, $"no '{sendAt}' line\n{output}");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
            Assert.Contains("[Info] SIGINT received: saving and quitting", output.ToString());
            Assert.DoesNotContain("did not end within", output.ToString());
        }
        if (saves) Assert.True(File.Exists(Path.Combine(dir.Path, "production1", "playerInfo.data")), "the account was not saved");
    }

    /// <summary>
    /// Runs <paramref name="psi"/> as the unprivileged user "nobody" when the tests run as root, for whom file
    /// modes do not stop reads and writes; a user who is not root is already bound by them.
    /// </summary>
    private static void AsUnprivilegedUser(ProcessStartInfo psi)
    {
        if (Environment.UserName != "root") return;
        Skip.IfNot(File.Exists("/usr/bin/setpriv"), "setpriv is needed to run the game as an unprivileged user");
        var args = psi.ArgumentList.ToArray();
        var program = psi.FileName;
        psi.FileName = "/usr/bin/setpriv";
        psi.ArgumentList.Clear();
        foreach (var a in (string[])["--reuid=nobody", "--regid=nogroup", "--clear-groups", "--", program, .. args]) psi.ArgumentList.Add(a);
        // Its runtime keeps nothing in root's home.
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.WorkingDirectory = Path.GetTempPath();
    }

    private static void Chmod(params string[] args)
    {
        using var p = Process.Start("chmod", args)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Every entry of the folder with its size, mode and time of change.</summary>
    private static List<string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {(File.Exists(f) ? new FileInfo(f).Length : -1)} {(OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(f))} {File.GetLastWriteTimeUtc(f):O}").ToList();

    private static (int Code, string Output) Run(ProcessStartInfo psi) => Executable.Run(psi, TimeSpan.FromSeconds(90));

    private static List<string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
}
