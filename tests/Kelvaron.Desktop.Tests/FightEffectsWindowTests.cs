using System.Text.RegularExpressions;

namespace Kelvaron.Desktop.Tests;

/// <summary>
/// Shipped fights in the real window, the hero playing by itself: every effect they draw (blows, swings, spells,
/// bursts, marks) is drawn with its painted picture, none as a bare shape.
/// </summary>
public sealed partial class FightEffectsWindowTests
{
    [SkippableTheory]
    [InlineData("1_1_Normal")]
    [InlineData("1_3_Normal")]
    public void A_fight_draws_its_effects_each_with_its_own_picture(string node)
    {
        Display.Require();
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{ \"characterAIConfig\": { \"i\": 1 } }");

        var (code, output) = Executable.RunFor(TimeSpan.FromMinutes(4), "--developer", "--fight", node, "--seed", "1", "--frames", "1200", "--data-dir", dir.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var line = EffectsLine().Match(output);
        Assert.True(line.Success, "no effects line at the fight's end\n" + output);
        Assert.True(long.Parse(line.Groups[1].Value) > 50, line.Value);
        Assert.Equal("0", line.Groups[2].Value);
    }

    [GeneratedRegex(@"Fight effects: (\d+) drawn, (\d+) without a picture of their own")]
    private static partial Regex EffectsLine();
}
