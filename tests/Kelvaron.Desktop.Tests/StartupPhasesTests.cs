using System.Text.RegularExpressions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// A developer's start says where its time goes, one line a phase in the order they end, each with its time from the
/// process's start; a plain start says nothing of it. The game's own server starts beside the first frame: its port is
/// taken before that frame, and it answers later, so the frame does not wait for it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class StartupPhasesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_developer_start_logs_each_phase_with_its_time_and_a_plain_one_does_not(bool developer)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--frames", "1800", "--data-dir", dir.Path };
        if (developer) args.Add("--developer");
        var (code, output) = Executable.Run(args.ToArray());
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var phases = PhaseLine().Matches(output).Select(m => (Name: m.Groups[1].Value, At: int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        if (!developer)
        {
            Assert.Empty(phases);
            return;
        }
        var names = phases.Select(p => p.Name).ToList();
        foreach (var name in new[] { "command line read", "engine host and data folder", "scene catalog", "start scene loaded", "own server's port taken", "first frame", "configuration loaded", "configuration checked" })
            Assert.Contains(name, names);
        // Each line's time is from the process's start, so they only grow; the main thread's own phases come in order.
        var main = phases.Where(p => p.Name is not ("own server answers" or "own server did not start")).ToList();
        Assert.Equal(main.OrderBy(p => p.At).Select(p => p.Name), main.Select(p => p.Name));
        Assert.True(names.IndexOf("own server's port taken") < names.IndexOf("first frame"));
        Assert.True(names.IndexOf("first frame") < names.IndexOf("configuration checked"));
    }

    [GeneratedRegex(@"\[Info\] Start-up phase: (.+) at (\d+) ms \(\+\d+ ms\)")]
    private static partial Regex PhaseLine();
}
