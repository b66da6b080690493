/*
 * Tests when CheatTool replaces a hero's skill, and how its shipped settings are loaded. An
 * override needs developer mode, the tool's own switch and a usable entry for that character and
 * slot. Developer mode is set through a static call, so each test sets it before asking the tool.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Spawns;
using KV.Content.Templates;
using KV.Dev;

namespace Kelvaron.Game.Tests.features.dev;

public sealed class CheatToolTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public CheatToolTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Characters and slots count from one. Only slot 1 of character 1 is usable: slot 3 is
    /// malformed, slot 4 is past the list's end, and character 2 has no list.
    /// </summary>
    private static CheatTool Overriding() => new()
    {
        skillOverride = true,
        skillOverrideLists = { new SkillOverrideEntry { skills = { "1_Skill1_1", "", "bad" } } },
    };

    [Theory]
    [InlineData(false, 1, 1, false)]
    [InlineData(true, 1, 1, true)]
    [InlineData(true, 1, 2, false)]
    [InlineData(true, 1, 3, false)]
    [InlineData(true, 2, 1, false)]
    [InlineData(true, 1, 4, false)]
    public void The_skill_override_acts_only_in_developer_mode_and_falls_back_when_unlisted(bool developer, int character, int slot, bool overridden)
    {
        DeveloperMode.Set(developer);
        using var log = Log.Capture();
        Assert.Equal(overridden, Overriding().TryGetOverride(character, slot, out var skill));
        if (overridden) Assert.Equal("1_Skill1_1", skill.Text);
    }

    [Fact]
    public void The_shipped_settings_load_once_and_keep_the_override_off()
    {
        DeveloperMode.Set(true);
        CheatTool? first = null;
        ConfigAssetLoader.LoadHackTool().Then(t => { first = t; });
        // The callback must run before Then returns, as the result is checked immediately.
        Assert.NotNull(first);
        Assert.Same(first, ConfigAssetLoader.HackTool);
        ConfigAssetLoader.LoadHackTool().Then(t => Assert.Same(first, t));
        Assert.False(first!.OverrideActive);
        Assert.False(first.TryGetOverride(1, 1, out _));
    }
}
