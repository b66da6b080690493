using System.Diagnostics;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// Bad command lines and data folders met by the real executable: each says one clear line, exits with its own
/// code and writes nothing; a data folder the game can still play on says what it cannot keep, once, and plays on.
/// </summary>
public class BadInputExitTests
{
    public static TheoryData<string[], int, string> BadCommandLines => new()
    {
        // the command line ({dir} a fresh folder, {file} a file in it), the exit code, its one line (or how it starts)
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
        string Fill(string text) => text.Replace("{dir}", data, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);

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
        Assert.False(Directory.Exists("/proc/1/nonexistent"));
    }

    public static TheoryData<string, bool, string> PlayableFolders => new()
    {
        // how the folder is spoiled, whether the game runs as a user who may not read or write it, the one line said
        { "read-only folder", true, "[Warning] Progress will not be kept: the data folder cannot be written" },
        { "unreadable settings", true, "[Error] Preferences file '{dir}/prefs.json' could not be read (Access to the path '{dir}/prefs.json' is denied.): the settings start empty, and the file is left as it is and not written in this run" },
        { "settings that are a folder", false, "[Error] Preferences file '{dir}/prefs.json' is a folder, not a file: the settings start empty and are not kept in this run" },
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
        switch (spoiled)
        {
            case "read-only folder":
                Chmod("-R", "a-w", data);
                break;
            case "unreadable settings":
                Chmod("-R", "a+rwX", data);
                Chmod("000", prefs);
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
            Assert.Single(Lines(output), l => l == line.Replace("{dir}", data, StringComparison.Ordinal));
            Assert.Contains("[Info] Headless run finished after 600 frames", output);
            Assert.DoesNotContain("[Exception]", output);
            Assert.DoesNotContain(Lines(output), l => l.StartsWith("at ", StringComparison.Ordinal));
            Assert.DoesNotContain("could not be saved", output);
            // What the game could not read or write is left as it was.
            if (spoiled == "read-only folder") Assert.Equal(before, Snapshot(data));
            else if (spoiled == "unreadable settings") Assert.Equal(before.Single(e => e.StartsWith("prefs.json ", StringComparison.Ordinal)), Snapshot(data).Single(e => e.StartsWith("prefs.json ", StringComparison.Ordinal)));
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
                Assert.True(new ProcessProgress(running, workSeconds: 60).Until(() => booted.IsSet), "the first game did not boot");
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
