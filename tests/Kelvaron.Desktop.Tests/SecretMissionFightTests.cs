namespace Kelvaron.Desktop.Tests;

/// <summary>
/// The free-cast secret mission 400_11 played by the hero by itself in the real executable: its counter stops at the
/// target, blows landed while the fight closes count no further, and its recast skill, cast at no cost, warns of nothing.
/// </summary>
public sealed class SecretMissionFightTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_free_cast_mission_counts_to_its_target_and_no_further_and_its_recast_warns_of_nothing(int seed)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");
        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(5), "--headless", "--developer", "--fight", "400_11_Normal", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--hero-power", "recommended", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var lines = output.Split('\n').Select(l => l.Trim()).ToList();
        var end = lines.FindIndex(l => l.StartsWith("[Info] Fight end: 400_11_Normal Completed", StringComparison.Ordinal));
        Assert.True(end >= 0, "the mission was not completed\n" + output);
        var counts = lines.Where(l => l.StartsWith("[Info] Secret Mission Progress: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"[Info] Secret Mission Progress: {i}/5"), counts);
        Assert.DoesNotContain(lines, l => l.Contains("A recast modifier found no skill", StringComparison.Ordinal));
        Assert.DoesNotContain("[Exception]", output);
    }
}
