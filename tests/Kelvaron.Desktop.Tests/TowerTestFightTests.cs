namespace Kelvaron.Desktop.Tests;

/// <summary>A tower floor won by a test fight's hero, whose record belongs to no account, in the real executable.</summary>
public sealed class TowerTestFightTests
{
    [Fact]
    public void A_test_heros_tower_win_high_enough_for_the_leaderboard_stays_local_without_a_warning()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");
        // Seed 3's win is quick enough for the leaderboard (seed 1's was, until the floor's monsters lasted longer).
        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(5), "--headless", "--developer", "--fight", "200_10_Normal", "--seed", "3",
            "--hero-power", "recommended", "--data-dir", dir.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("Fight end: 200_10_Normal Completed", output);
        // The win's score reaches the leaderboard, so the run would be sent: the record has no account to send it for.
        Assert.Contains("[Info] The tower keeps this character's runs local: it belongs to no account", output);
        Assert.DoesNotContain("[Warning] The tower is offline", output);
        Assert.DoesNotContain("[Exception]", output);
    }
}
