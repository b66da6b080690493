using System.Text.Json.Nodes;

namespace Kelvaron.Game.Tests.Content;

/// <summary>
/// A boss's guard break is cast by the name of the hero it fights ("107_GuardBreak2_1" against the second hero): every
/// boss that has one has it for each hero, in its skill table and as a skill file, or a boss fight as that hero throws
/// at every guard break.
/// </summary>
public sealed class GuardBreakContentTests
{
    private static readonly string General = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "General");
    private static readonly string Characters = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Characters");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_boss_with_a_guard_break_has_one_against_the_hero(int hero)
    {
        var bosses = 0;
        foreach (var file in Directory.GetFiles(General, "*_SkillConfig.json"))
        {
            var group = Path.GetFileName(file).Split('_')[0];
            var skills = JsonNode.Parse(File.ReadAllText(file))!["skills"]!.AsObject();
            if (!skills.ContainsKey(group + "_GuardBreak1_1")) continue;
            bosses++;
            var id = $"{group}_GuardBreak{hero}_1";
            Assert.True(skills.ContainsKey(id), $"{Path.GetFileName(file)} has no {id}");
            Assert.True(File.Exists(Path.Combine(Characters, "Group_" + group, "SkillConfig", "Passive", id + ".json")), "no skill file for " + id);
        }
        Assert.True(bosses >= 3, "the three bosses' guard breaks were not found");
    }
}
