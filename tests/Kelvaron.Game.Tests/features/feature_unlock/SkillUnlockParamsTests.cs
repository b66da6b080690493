/*
 * Loads the Dungeon group of config tables in the constructor, then builds unlock parameters from
 * the variants of skill group 1 and compares their icon, background and text. Loading is
 * asynchronous, so the host is stepped until the promise settles before a test reads a table.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Config;
using KV.Content.Templates;
using KV.ES;
using KV.Flow;

namespace Kelvaron.Game.Tests.Features.FeatureUnlock;

/// <summary>The unlock popup's skill form over the shipped skill tables: a plain skill, then each of its charms.</summary>
public sealed class SkillUnlockParamsTests : IDisposable
{
    private readonly CoreTestHost _test = new();
    private readonly ConfigManager _config;

    public SkillUnlockParamsTests()
    {
        GameTemplates.Install(_test.Host);
        _config = new ConfigManager(_test.Host);
        var ready = _config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_plain_skill_shows_its_own_icon_and_a_charm_the_charm_s_icon_on_its_background()
    {
        var player = new MainCharacterData(1, 1, 0, _config);
        // Index 0 is the plain skill and later indices are its charms, so at least two variants
        // are needed.
        var variants = _config.Get<HeroAndMonsterConfig>().SkillGroup(KV.Feature.Skills.SkillSetRules.KeyOf(player), 1).ToList();
        Assert.True(variants.Count >= 2);

        var plain = new FeatureUnlockParams(variants[0], null, player, _config);
        Assert.Equal("bg_skill", plain.BackgroundSprite);
        Assert.Equal("BattleAtlas", plain.BackgroundAtlas);
        Assert.Equal(new KV.Combat.Hud.SkillIdIconSource(variants[0].GetSkillId()).SpriteName(), plain.IconSprite);

        // Takes index 2 when the group has three or more variants, otherwise index 1; the expected
        // icon suffix follows the index chosen.
        var charm = new FeatureUnlockParams(variants[2 < variants.Count ? 2 : 1], null, player, _config);
        Assert.Equal("bg_8", charm.BackgroundSprite);
        Assert.Equal("AtlasElement", charm.BackgroundAtlas);
        Assert.Equal(2 < variants.Count ? "icon_skillCharm_2" : "icon_skillCharm_1", charm.IconSprite);
        Assert.Contains(" - ", charm.Desc, StringComparison.Ordinal);
    }
}
