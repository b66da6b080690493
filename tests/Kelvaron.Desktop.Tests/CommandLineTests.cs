using System.Diagnostics;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests;

/// <summary>The command line and the process's life, headless: no window, so these run beside the window tests.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("RenderGallery")] // the executable's own
    [InlineData("PopupGallery")] // the workshop's, which a plain start has not registered
    [InlineData("CombatSandbox")] // the game's
    public void Developer_scene_without_developer_flag_exits_with_2(string scene)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--headless", "--scene", scene, "--frames", "1", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains($"Scene '{scene}' is a developer scene; run with --developer to open it", output);
    }

    [Fact]
    public void The_damage_bench_prints_its_table_for_the_stats_given_and_exits_0()
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--developer", "--damage-bench", "RawAtk=500,RawDef=200", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Matches(@"attacker RawAtk +\| 500", output);
        Assert.Matches(@"trace defence +\| 200", output);
        Assert.Matches(@"damage +\| [0-9.]+", output);
    }

    [Fact]
    public void The_icon_sheet_writes_every_named_icon_as_a_png_and_needs_developer_mode()
    {
        using var dir = new TempDir();
        var sheet = dir.File("sheet");
        var (refused, said) = Executable.Run("--icon-sheet", sheet, "--data-dir", dir.Path);
        Assert.True(refused == 2, $"exit code {refused}\n{said}");
        Assert.Contains("--icon-sheet needs --developer", said);
        var (code, output) = Executable.Run("--developer", "--icon-sheet", sheet, "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var m = System.Text.RegularExpressions.Regex.Match(output, @"Icon sheet: (\d+) icons, (\d+) differ from every other");
        Assert.True(m.Success, output);
        int count = int.Parse(m.Groups[1].Value), distinct = int.Parse(m.Groups[2].Value);
        // One file per named icon, under its name, beside the contact sheet.
        Assert.Equal(count, Directory.GetFiles(sheet, "*.png").Count(f => !Path.GetFileName(f).StartsWith('_')));
        Assert.True(File.Exists(Path.Combine(sheet, "cd_2.png")));
        Assert.True(distinct >= count * 0.95, output);
        Assert.True(File.Exists(Path.Combine(sheet, "icon_boss_warden_storm.png")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(sheet, "pictures"), "picture_map_*.png"));
    }

    [Fact]
    public void The_effect_sheet_writes_every_shipped_effect_as_a_png_and_needs_developer_mode()
    {
        using var dir = new TempDir();
        var sheet = dir.File("effects");
        var (refused, said) = Executable.Run("--effect-sheet", sheet, "--data-dir", dir.Path);
        Assert.True(refused == 2, $"exit code {refused}\n{said}");
        Assert.Contains("--effect-sheet needs --developer", said);
        var (code, output) = Executable.Run("--developer", "--effect-sheet", sheet, "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var m = System.Text.RegularExpressions.Regex.Match(output, @"Effect sheet: (\d+) effects, (\d+) pieces without a picture of their own, (\d+) flat");
        Assert.True(m.Success, output);
        Assert.Equal("0", m.Groups[2].Value);
        Assert.Equal("0", m.Groups[3].Value);
        // One file per effect, named after its path, beside the contact sheet and its index.
        Assert.Equal(int.Parse(m.Groups[1].Value), Directory.GetFiles(sheet, "*.png").Count(f => !Path.GetFileName(f).StartsWith('_')));
        Assert.True(File.Exists(Path.Combine(sheet, "Effect_Hero_slash.png")));
        Assert.True(File.Exists(Path.Combine(sheet, "_contact-sheet.png")));
        Assert.Contains("Effect/Common/hitSpark", File.ReadAllText(Path.Combine(sheet, "_index.txt")));
    }

    [Fact]
    public void Headless_run_exits_0()
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("after 120 frames", output);
    }

    [Theory]
    [InlineData("--frames abc", "--frames must be a whole number of at least 1, not 'abc'")]
    [InlineData("--headless --frames 0", "--frames must be a whole number of at least 1, not '0'")]
    [InlineData("--screenshot shot.png --frames 0", "--frames must be a whole number of at least 1, not '0'")]
    [InlineData("--headless --width 0", "--width must be a whole number from 1 to 16384, not '0'")]
    [InlineData("--headless --height tall", "--height must be a whole number from 1 to 16384, not 'tall'")]
    [InlineData("--headless --crowd many", "--crowd must be a whole number from 1 to 500, not 'many'")]
    [InlineData("--headless --crowd 100000", "--crowd must be a whole number from 1 to 500, not '100000'")]
    [InlineData("--headless --crowd 2147483647", "--crowd must be a whole number from 1 to 500, not '2147483647'")]
    [InlineData("--headless --seed soon", "--seed must be a whole number, not 'soon'")]
    [InlineData("--headless --scene Main", "Scene 'Main' opens only from the title")]
    [InlineData("--headless --scene Dungeon", "Scene 'Dungeon' opens only from the title")]
    [InlineData("--headless --scene CharacterSelection", "Scene 'CharacterSelection' opens only from the title")]
    [InlineData("--headless --scene NoSuchScene", "'NoSuchScene' couldn't be loaded")]
    [InlineData("--headless --fight 1_1_Normal", "--fight starts a developer test fight; run with --developer")]
    [InlineData("--headless --developer --fight first", "--fight needs a node such as 1_1_Normal, not 'first'")]
    [InlineData("--headless --developer --fight 1_1_Nightmare", "--fight needs a node such as 1_1_Normal, not '1_1_Nightmare'")]
    [InlineData("--headless --developer --fight 9_9_Normal", "--fight needs a node of the game's data; there is no 9_9_Normal")]
    [InlineData("--headless --developer --fight 1_1_Normal --scene WidgetGallery", "--fight opens its own scene; leave out --scene")]
    [InlineData("--headless --developer --model-sheet sheet", "--model-sheet needs --developer and a window, without --fight or --scene")]
    [InlineData("--model-sheet sheet --headless", "--model-sheet needs --developer and a window, without --fight or --scene")]
    [InlineData("--headless --developer --hero-level 5", "--hero-level sets the level of the --fight test hero; give --fight NODE with it")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero-level 0", "--hero-level must be a whole number of at least 1, not '0'")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero-level 999", "Test fight refused: no hero has level 999 in its level table (levels 1 to 40)")]
    [InlineData("--headless --developer --hero 2", "--hero sets the hero of the --fight test fight; give --fight NODE with it")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero 7", "--hero must be a hero's group (1, 2, 3), not '7'")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero second", "--hero must be a hero's group (1, 2, 3), not 'second'")]
    [InlineData("--headless --developer --hero-power 3000", "--hero-power sets the power of the --fight test hero; give --fight NODE with it")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero-power strong", "--hero-power must be a whole number of at least 1 or \"recommended\", not 'strong'")]
    [InlineData("--headless --developer --fight 1_1_Normal --hero-power 0", "--hero-power must be a whole number of at least 1 or \"recommended\", not '0'")]
    [InlineData("--headless --campaign 3", "--campaign needs --developer and --headless, without --fight or --scene")]
    [InlineData("--headless --developer --campaign 3 --fight 1_1_Normal", "--campaign needs --developer and --headless, without --fight or --scene")]
    [InlineData("--headless --developer --campaign 0", "--campaign must be a whole number of at least 1, not '0'")]
    [InlineData("--damage-bench RawAtk=500", "--damage-bench needs --developer")]
    [InlineData("--developer --damage-bench RawAtk=much", "The damage bench input 'RawAtk' needs a number, not 'much'")]
    [InlineData("--developer --damage-bench Speed=2", "The damage bench has no input named 'Speed'")]
    public void A_bad_value_gives_one_clear_line_and_exit_code_2(string args, string line)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run([.. args.Split(' '), "--data-dir", dir.Path]);
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains(line, Assert.Single(Lines(output)));
        Assert.DoesNotContain("System.", output); // no internal type names
        Assert.DoesNotContain("Exception", output);
        // Refused before the data folder is touched.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--scene")]
    [InlineData("--data-dir")]
    [InlineData("--width")]
    [InlineData("--height")]
    [InlineData("--screenshot")]
    [InlineData("--seed")]
    [InlineData("--fight")]
    [InlineData("--hero-level")]
    [InlineData("--hero")]
    [InlineData("--road-tour")]
    [InlineData("--damage-bench")]
    [InlineData("--crowd")]
    public void An_option_followed_by_another_option_instead_of_its_value_is_refused_in_one_line(string option)
    {
        using var dir = new TempDir();
        foreach (var next in new[] { "--headless", "--developer" })
        {
            // The option's value would be the next option: "--road-tour --headless" must not tour into "./--headless".
            // (An option given twice is a fault of its own: the folder and the frame count are given only when not tested.)
            string[] folder = option == "--data-dir" ? [] : ["--data-dir", dir.Path];
            string[] frames = option == "--frames" ? [] : ["--frames", "1"];
            var (code, output) = Executable.Run([.. folder, option, next, .. frames]);
            Assert.True(code == 2, $"exit code {code}\n{output}");
            Assert.Equal($"Kelvaron: {option} needs a value, not the option '{next}'", Assert.Single(Lines(output)));
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("--width 99999 --height 99999", "--width must be a whole number from 1 to 16384, not '99999'")]
    [InlineData("--width 1280 --height 99999", "--height must be a whole number from 1 to 16384, not '99999'")]
    [InlineData("--width 16385", "--width must be a whole number from 1 to 16384, not '16385'")]
    [InlineData("--width -5", "--width must be a whole number from 1 to 16384, not '-5'")]
    [InlineData("--height -720", "--height must be a whole number from 1 to 16384, not '-720'")]
    [InlineData("--width 2147483648", "--width must be a whole number from 1 to 16384, not '2147483648'")]
    [InlineData("--headless --width -1", "--width must be a whole number from 1 to 16384, not '-1'")]
    public void A_window_size_no_display_gives_is_refused_in_one_line_with_exit_code_2(string args, string line)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run([.. args.Split(' '), "--frames", "1", "--data-dir", dir.Path]);
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Equal("Kelvaron: " + line, Assert.Single(Lines(output)));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    private static List<string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public async Task An_empty_data_folder_is_refused_before_anything_is_written(string folder)
    {
        using var dir = new TempDir();
        var psi = Executable.Start("--headless", "--frames", "1", "--data-dir", folder);
        psi.WorkingDirectory = dir.Path;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(ProcessProgress.WaitForExit(p, 60), "the game did not exit");
        var text = await output + await errors;
        Assert.True(p.ExitCode == 2, $"exit code {p.ExitCode}\n{text}");
        Assert.Contains("--data-dir needs a folder, not an empty value", text);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    [Theory]
    [InlineData("recommended", "Test hero for 3_20_Normal: power 8750 asked, level 27 in Epic gear gives power")]
    [InlineData("5000", "Test hero for 3_20_Normal: power 5000 asked, level 14 in Magic gear gives power")]
    [InlineData("99999999", "Test hero for 3_20_Normal: power 99999999 asked, level 40 in Epic gear gives power")]
    public void A_test_fight_at_a_power_fits_the_hero_to_it_and_says_how(string power, string line)
    {
        using var dir = new TempDir();
        var (_, output) = Executable.Run("--headless", "--developer", "--fight", "3_20_Normal", "--hero-power", power, "--frames", "60", "--data-dir", dir.Path);
        Assert.Contains(line, output);
        Assert.Contains("Test fight: 3_20_Normal", output);
        Assert.DoesNotContain("[Exception]", output);
    }

    [Fact]
    public void A_headless_campaign_plays_its_fights_as_a_new_account_one_line_each_and_closes_with_the_furthest_node()
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--headless", "--developer", "--campaign", "2", "--seed", "1", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Exception]", output);
        var fights = output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("Campaign fight ", StringComparison.Ordinal)).ToList();
        // A new player's first fight is 1-1, then the road goes on to the node it opens.
        Assert.Equal(2, fights.Count);
        Assert.Matches(@"Campaign fight 1: 1_1_Normal won stars \d level \d+ power \d+$", fights[0]);
        Assert.Matches(@"Campaign fight 2: 1_2_Normal won stars \d level \d+ power \d+$", fights[1]);
        Assert.Contains("Campaign: 2 fights, furthest 1_2_Normal, Hard open: no", output);
    }

    /// <summary>
    /// A seeded campaign repeats as a whole: the new hero's gear, its level-ups between fights, its clock and the
    /// moment the own server answers do not change a fight. The two runs go one after the other, so their wall clocks
    /// differ by the length of a run at least.
    /// </summary>
    [Fact]
    public void A_seeded_headless_campaign_run_twice_on_fresh_folders_ends_its_fights_and_itself_alike()
    {
        List<string> Closing()
        {
            using var dir = new TempDir();
            var (code, output) = Executable.Run("--headless", "--developer", "--campaign", "3", "--seed", "1", "--data-dir", dir.Path);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            var lines = output.Split('\n').Select(l => l.Trim())
                .Where(l => l.Contains("Fight end: ", StringComparison.Ordinal) || l.Contains("Campaign fight ", StringComparison.Ordinal)
                            || l.Contains("Campaign: ", StringComparison.Ordinal))
                .ToList();
            Assert.True(lines.Count == 7, "three fights, each with its end and its campaign line, and the closing line\n" + output);
            return lines;
        }

        var first = Closing();
        Assert.Equal(first, Closing());
    }

    [Fact]
    public void A_headless_test_fight_boots_into_its_dungeon_and_fails_when_it_never_ends()
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run("--headless", "--developer", "--fight", "1_2_Normal", "--frames", "300", "--data-dir", dir.Path);
        Assert.Contains("Test fight: 1_2_Normal", output);
        Assert.Contains("Scene ready: Dungeon", output);
        Assert.DoesNotContain("[Exception]", output);
        // Within 300 frames the fight cannot end: the run says so and fails.
        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.Contains("did not end within 300 frames", output);
    }

    [Fact]
    public void A_headless_hero_fighting_by_itself_completes_the_first_node_and_a_seed_repeats_the_end_line()
    {
        string EndLine()
        {
            using var dir = new TempDir();
            File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");
            var (code, output) = Executable.Run("--headless", "--developer", "--fight", "1_1_Normal", "--seed", "7", "--data-dir", dir.Path);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.DoesNotContain("[Exception]", output);
            var lines = output.Split('\n').Select(l => l.Trim()).ToList();
            var line = lines.SingleOrDefault(l => l.Contains("Fight end: ", StringComparison.Ordinal));
            Assert.True(line is not null, "no end line\n" + output);
            // A developer's fight closes with what it met: the kinds, then the tree nodes, trajectories and stage goals.
            var kinds = lines.FindIndex(l => l.StartsWith("[Info] Kinds met: skills=", StringComparison.Ordinal));
            Assert.True(kinds >= 0, "no kinds line\n" + output);
            Assert.Matches("^\\[Info\\] AI nodes met: [A-Za-z0-9,]*Root[A-Za-z0-9,]*; trajectories met: [A-Za-z0-9,]+; goals met: HeroDeadCheck,StageClearedCheck$", lines[kinds + 1]);
            return line!;
        }

        var first = EndLine();
        Assert.Contains("Fight end: 1_1_Normal Completed", first);
        Assert.Equal(first, EndLine());
    }

    [Fact]
    public void A_headless_test_fight_runs_on_after_its_win_until_an_item_left_lying_has_flown_to_the_hero()
    {
        // Seed 3 of 1-1 at level 30: a coin still lies when the last monster falls. It flies to the hero through the
        // win's slow motion and is handed over when its flight ends, after the end line.
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");
        var (code, output) = Executable.Run("--headless", "--developer", "--fight", "1_1_Normal", "--seed", "3", "--hero-level", "30", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        var end = lines.FindIndex(l => l.Contains("Fight end: 1_1_Normal Completed", StringComparison.Ordinal));
        Assert.True(end >= 0, "no won end line\n" + output);
        Assert.Contains(lines.Skip(end + 1), l => l.StartsWith("[Info] Item obtained: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_hero_that_falls_and_rises_again_runs_its_fight_in_the_frames_it_lasts_and_a_seed_repeats_it()
    {
        // Seed 1 of 1-2 kills the automatic hero once; it takes the resurrection offer after a real-time pause.
        (string End, int Frames) Run()
        {
            using var dir = new TempDir();
            File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");
            var (code, output) = Executable.Run("--headless", "--developer", "--fight", "1_2_Normal", "--seed", "1", "--data-dir", dir.Path);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            Assert.Contains("The hero playing by itself rises again", output);
            var lines = output.Split('\n').Select(l => l.Trim()).ToList();
            var end = lines.Single(l => l.Contains("Fight end: ", StringComparison.Ordinal));
            var finished = lines.Single(l => l.Contains("Headless run finished after ", StringComparison.Ordinal));
            return (end, int.Parse(finished.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture));
        }

        var first = Run();
        var seconds = double.Parse(first.End.Split(" time ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The fight clock stops while the hero lies dead: the slow motion, the offer's delay and its pause add
        // seconds, not minutes.
        Assert.InRange(first.Frames, seconds * 60, (seconds + 15) * 60);
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData("--scene Title")]
    [InlineData("--scene Entry")]
    public void The_title_opened_directly_boots_first(string args)
    {
        using var dir = new TempDir();
        var (code, output) = Executable.Run([.. args.Split(' '), "--headless", "--frames", "120", "--data-dir", dir.Path]);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Start-up: loading scene Title", output);
        Assert.DoesNotContain("[Exception]", output);
    }

    /// <summary>
    /// A quit signal quits as the window's close does. Each row starts the game with the signal handling it names, as
    /// <c>env</c> sets it, whatever this test run itself inherited: a run under nohup inherits an ignored SIGHUP, which
    /// the game rightly keeps (<see cref="An_inherited_ignored_hangup_is_kept_and_TERM_still_quits"/>).
    /// </summary>
    [Theory]
    [InlineData("TERM", "")]
    [InlineData("INT", "")]
    [InlineData("INT", "--ignore-signal=INT")] // started as a shell's background job
    [InlineData("TERM", "--ignore-signal=INT")]
    [InlineData("HUP", "--default-signal=HUP")] // the terminal that started the game closed
    public void A_quit_signal_quits_the_normal_way_with_exit_code_0(string signal, string startedWith)
    {
        var (code, output) = SignalBootedGame(startedWith, [signal]);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("SIG" + signal + " received: saving and quitting", output);
    }

    /// <summary>
    /// Started under nohup, the game keeps the ignored SIGHUP it inherited: a hangup changes nothing, and a TERM sent
    /// right after it is the first quit signal the game hears (a hangup it had taken would make that TERM a second
    /// signal, which ends the process at once, unsaved).
    /// </summary>
    [Fact]
    public void An_inherited_ignored_hangup_is_kept_and_TERM_still_quits()
    {
        var (code, output) = SignalBootedGame("--ignore-signal=HUP", ["HUP", "TERM"]);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("SIGTERM received: saving and quitting", output);
        Assert.DoesNotContain("SIGHUP", output);
    }

    /// <summary>
    /// Boots the game headless, started through <c>env</c> with <paramref name="startedWith"/> (a signal's handling,
    /// or nothing), sends it <paramref name="signals"/> one after the other once its title takes taps, and waits for
    /// it to end.
    /// </summary>
    private static (int Code, string Output) SignalBootedGame(string startedWith, string[] signals)
    {
        using var dir = new TempDir();
        var psi = Executable.Start("--headless", "--frames", "100000000", "--data-dir", dir.Path);
        var args = psi.ArgumentList.ToArray();
        psi.ArgumentList.Clear();
        foreach (var a in (string[])[.. startedWith.Length > 0 ? [startedWith] : Array.Empty<string>(), psi.FileName, .. args]) psi.ArgumentList.Add(a);
        psi.FileName = "env";
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var booted = new ManualResetEventSlim();
        void Line(string? line)
        {
            lock (output) output.AppendLine(line);
            // The title taking taps: its scene is built, so the frame loop takes a signal at its next frame (a signal
            // while a scene still builds may wait past the take-over and end the process with the signal's code).
            if (line?.Contains("Enable tap to play") == true) booted.Set();
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!new ProcessProgress(p, 60).Until(() => booted.IsSet))
        {
            p.Kill(entireProcessTree: true);
            lock (output) Assert.Fail("the game did not boot:\n" + output);
        }
        foreach (var signal in signals)
        {
            using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }
        // The quit saves and closes the fight's world: a little work, bounded by the processor time it takes.
        var quit = new ProcessProgress(p, 30);
        if (!quit.WaitForExit())
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Kelvaron did not quit on SIG{string.Join(", SIG", signals)}: {quit.Why}");
        }
        lock (output) return (p.ExitCode, output.ToString());
    }
}
