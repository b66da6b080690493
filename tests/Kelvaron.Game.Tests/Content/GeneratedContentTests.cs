using System.Diagnostics;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// The content tables the generators in tools/content write are committed; the game plays what is committed. These
/// regenerate every table into a temporary folder and hold the result against the committed JSON.
/// </summary>
public sealed class GeneratedContentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaron-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Every_generated_table_matches_the_committed_json()
    {
        Generate(_folder);

        Assert.True(Differences(_folder) is [], "Tables that differ from their generator's output (run tools/content/generate and "
            + "commit, or mend the generator):\n" + string.Join("\n", Differences(_folder)));
    }

    [Theory]
    [InlineData("Resources/Characters/Group_3/SkillConfig/Active/3_Skill2_1.json")] // a hero's skill file, copied and retold
    [InlineData("Resources/Config/General/160_SkillConfig.json")] // a monster's whole skill table
    [InlineData("Resources/Maps/Map1/Spawner/10_Normal.json")] // a node of the adventure maps
    public void A_generated_table_edited_by_hand_is_written_back_and_so_would_be_seen(string table)
    {
        Generate(_folder);
        var path = Path.Combine(_folder, table);
        // A member added by hand at the table's head, in the file's own line ends.
        var text = File.ReadAllText(path);
        File.WriteAllText(path, "{\"editedByHand\": true," + text[(text.IndexOf('{') + 1)..]);
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(Committed, table)), File.ReadAllBytes(path));

        Generate(_folder);

        Assert.Equal(File.ReadAllBytes(Path.Combine(Committed, table)), File.ReadAllBytes(path));
    }

    /// <summary>The repository's content folder, whose Resources/ and Text/ the generators write.</summary>
    private static string Committed => Path.Combine(RepositoryRoot(), "src", "Game", "Content");

    /// <summary>Runs the one generate command into <paramref name="folder"/> (copied from the committed content when empty).</summary>
    private static void Generate(string folder)
    {
        var python = FindOnPath("python3")
            ?? throw new InvalidOperationException("python3 is needed to check the generated content tables and is not on the PATH");
        var psi = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepositoryRoot(), "tools", "content", "generate"));
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Bounded by the work of the generators it runs, not by the wall clock.
        var bound = new ProcessProgress(p, workSeconds: 180, withChildren: true);
        if (!bound.WaitForExit())
        {
            var why = bound.Why;
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/content/generate did not finish: " + why);
        }
        Assert.True(p.ExitCode == 0, $"tools/content/generate exit code {p.ExitCode}\n{stdout.Result}{stderr.Result}");
    }

    /// <summary>The files of <paramref name="folder"/>'s Resources/ and Text/ that differ from the committed ones or that only it has.</summary>
    private static List<string> Differences(string folder)
    {
        var differ = new List<string>();
        foreach (var part in new[] { "Resources", "Text" })
        {
            var root = Path.Combine(folder, part);
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(folder, file);
                var committed = Path.Combine(Committed, relative);
                if (!File.Exists(committed)) differ.Add(relative + " (not committed)");
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file))) differ.Add(relative);
            }
        }
        return differ;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvaron.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Kelvaron.slnx not found above " + AppContext.BaseDirectory);
    }
}
