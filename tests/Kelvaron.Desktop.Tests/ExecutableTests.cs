using System.Diagnostics;

namespace Kelvaron.Desktop.Tests;

/// <summary>Runs the built executable as a user would, in its own process.</summary>
[Collection(WindowCollection.Name)]
public class ExecutableTests
{
    [SkippableTheory]
    [InlineData("WidgetGallery")]
    [InlineData("RenderGallery")]
    public void Gallery_screenshot_is_a_full_size_picture(string scene)
    {
        Display.Require();
        Skip.IfNot(Program.IsDeveloperScene(scene, Program.SceneAssemblies()), $"Scene {scene} is not built yet");
        using var dir = new TempDir();
        var png = dir.File("shot.png");

        var (code, output) = RunExecutable("--developer", "--scene", scene, "--frames", "30", "--screenshot", png, "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var bytes = File.ReadAllBytes(png);
        Assert.Equal((1280, 720), Png.ReadSize(bytes));
        var image = Png.Decode(bytes);
        Assert.True(Png.DistinctColours(image) > 16, "the screenshot is (nearly) a single colour");
    }

    [SkippableFact]
    public void Empty_start_scene_clears_to_the_background()
    {
        Display.Require();
        using var dir = new TempDir();
        var png = dir.File("empty.png");

        var (code, output) = RunExecutable("--frames", "3", "--screenshot", png, "--width", "640", "--height", "360", "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var image = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((640, 360), (image.Width, image.Height));
        // Not black: the empty frame shows the backdrop colour.
        var c = image.Get(320, 340);
        Assert.True(c.R + c.G + c.B > 0.2f, $"bottom pixel {c}");
    }

    [Fact]
    public void Developer_scene_without_developer_flag_exits_with_2()
    {
        using var dir = new TempDir();
        var (code, output) = RunExecutable("--headless", "--scene", "RenderGallery", "--frames", "1", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("--developer", output);
    }

    [Fact]
    public void Headless_run_exits_0()
    {
        using var dir = new TempDir();
        var (code, output) = RunExecutable("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("after 120 frames", output);
    }

    [Theory]
    [InlineData("--frames abc", "--frames must be a whole number of at least 1, not 'abc'")]
    [InlineData("--headless --frames 0", "--frames must be a whole number of at least 1, not '0'")]
    [InlineData("--screenshot shot.png --frames 0", "--frames must be a whole number of at least 1, not '0'")]
    [InlineData("--headless --width 0", "--width must be a whole number of at least 1, not '0'")]
    [InlineData("--headless --height tall", "--height must be a whole number of at least 1, not 'tall'")]
    [InlineData("--headless --scene Main", "Scene 'Main' opens only from the title")]
    [InlineData("--headless --scene Dungeon", "Scene 'Dungeon' opens only from the title")]
    [InlineData("--headless --scene CharacterSelection", "Scene 'CharacterSelection' opens only from the title")]
    [InlineData("--headless --scene NoSuchScene", "'NoSuchScene' couldn't be loaded")]
    public void A_bad_value_gives_one_clear_line_and_exit_code_2(string args, string line)
    {
        using var dir = new TempDir();
        var (code, output) = RunExecutable([.. args.Split(' '), "--data-dir", dir.Path]);
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains(line, output);
        Assert.DoesNotContain("System.", output); // no internal type names
        Assert.DoesNotContain("Exception", output);
    }

    [Theory]
    [InlineData("--scene Title")]
    [InlineData("--scene Entry")]
    public void The_title_opened_directly_boots_first(string args)
    {
        using var dir = new TempDir();
        var (code, output) = RunExecutable([.. args.Split(' '), "--headless", "--frames", "120", "--data-dir", dir.Path]);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Start-up: loading scene Title", output);
        Assert.DoesNotContain("[Exception]", output);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_quits_the_normal_way_with_exit_code_0(string signal)
    {
        using var dir = new TempDir();
        var psi = Start("--headless", "--frames", "100000000", "--data-dir", dir.Path);
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var booted = new ManualResetEventSlim();
        void Line(string? line)
        {
            lock (output) output.AppendLine(line);
            if (line?.Contains("Start-up: loading scene Title") == true) booted.Set();
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!booted.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            lock (output) Assert.Fail("the game did not boot:\n" + output);
        }
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Kelvaron did not quit on SIG" + signal);
        }
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        lock (output) Assert.Contains("SIG" + signal + " received: saving and quitting", output.ToString());
    }

    private static ProcessStartInfo Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExecutablePath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (int Code, string Output) RunExecutable(params string[] args)
    {
        using var p = Process.Start(Start(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Kelvaron did not exit within 90 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Kelvaron.dll with its runtime and dependency files: beside the tests when the build copied them there,
    /// otherwise the Desktop project's own output of the same configuration.
    /// </summary>
    private static string ExecutablePath()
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
