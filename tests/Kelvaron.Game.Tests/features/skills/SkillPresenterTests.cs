/*
 * Sets up one hero config and one term table by hand and compares the strings SkillPresenter
 * returns with literal texts. xUnit creates a new instance of the class for each test case, so the
 * constructor runs before every case and Dispose ends the use of the terms after it. The expected
 * texts rest on the rows and terms set there, so change both together.
 */
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.SK;

namespace Kelvaron.Game.Tests.Features.Skills;

/// <summary>The texts a skill screen asks of a skill: level tags, descriptions with their stat value, charm texts.</summary>
public sealed class SkillPresenterTests : IDisposable
{
    private readonly ConfigManager _config = new(new Kelvaron.Game.Tests.Entry.HeldConfigLoader());
    private readonly IDisposable _terms;
    private readonly MainCharacterData _player = new(1, 1, 0, null);

    public SkillPresenterTests()
    {
        var heroes = new HeroConfig();
        foreach (var (name, level, power) in new[] { ("PassiveEvent1", 1, 0.02f), ("Skill2", 1, 1.5f), ("Skill2", 2, 1.6f) })
        {
            var entry = new SkillConfigEntry { groupId = 1, name = name, level = level, powerScale = power };
            // Taking the key from the entry's own id keeps the two in agreement, also for the two
            // levels of Skill2.
            heroes.skills[entry.GetSkillId().Text] = entry;
        }
        // The Percent unit makes the power scale of 0.02 read as 2% in the passive's description.
        heroes.descriptions["1_PassiveEvent1_1"] = new SkillDescriptionEntry { powerScaleUnitType = "Percent", passiveGroup = "PassiveDefense" };
        heroes.OnLoaded("");
        _config.Register(new HeroAndMonsterConfig(heroes, new MonsterConfig()), "");
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string>
        {
            ["CHAR1_PASSIVEEVENT1_1_DESC"] = "Heals {0} per hit",
            ["CHAR1_SKILL2_1_DESC"] = "Hits {0} times",
            ["CHAR1_SKILL2_1_NAME"] = "Earthsplitter",
            ["GROUND"] = "Ground",
            ["CHARM_DESC_TITLE"] = "Charm",
            ["UNCHARMED_DESC"] = "Plain",
            ["CHAR1_SKILL2_CHARM_1_DESC"] = "Strikes twice.",
        }));
    }

    public void Dispose() => _terms.Dispose();

    /// <summary>
    /// A charged attack reads the GROUND term whatever its step, while a combo step of 6 and an
    /// active skill give an empty tag.
    /// </summary>
    [Theory]
    [InlineData(SkillCategory.NormalAttack, 3, "III")]
    [InlineData(SkillCategory.AirAttack, 1, "I")]
    [InlineData(SkillCategory.ChargedAttack, 1, "Ground")]
    [InlineData(SkillCategory.Skill, 2, "")]
    [InlineData(SkillCategory.NormalAttack, 6, "")]
    public void The_level_tag_names_the_combo_step_or_the_charged_attack(SkillCategory category, int index, string tag) =>
        Assert.Equal(tag, new SkillPresenter(new SkillId(1, category, index, 1)).LevelTag());

    [Fact]
    public void A_passive_description_carries_its_stat_value_and_an_active_one_stays_as_translated()
    {
        // The checks leave out the colour code between "[" and "]", so another colour does not
        // break them.
        var passive = new SkillPresenter(new SkillId(1, SkillCategory.PassiveEvent, 1, 1)).Description(1, _player, _config, PresetMode.Pve);
        Assert.StartsWith("Heals [", passive);
        Assert.Contains("]2%[-] per hit", passive);
        Assert.Equal("Hits {0} times", new SkillPresenter(new SkillId(1, SkillCategory.Skill, 2, 1)).Description(1, _player, _config, PresetMode.Pve));
        // The id ends in 2, yet the name comes from the term numbered 1.
        Assert.Equal("Earthsplitter", new SkillPresenter(new SkillId(1, SkillCategory.Skill, 2, 2)).Name(new CharacterId(1, 1), _config));
    }

    [Fact]
    public void Only_active_skills_have_a_charm_text_and_a_plain_variant_reads_as_uncharmed()
    {
        var key = new CharacterId(1, 1);
        Assert.Equal(string.Empty, new SkillPresenter(new SkillId(1, SkillCategory.PassiveEvent, 1, 1)).CharmDescription(key, _config));
        Assert.Equal("Charm\nPlain", new SkillPresenter(new SkillId(1, SkillCategory.Skill, 2, 1)).CharmDescription(key, _config));
        // An id ending in 2 reads the charm term numbered 1; the one ending in 1 above is the
        // plain variant.
        Assert.Equal("Charm\nStrikes twice.", new SkillPresenter(new SkillId(1, SkillCategory.Skill, 2, 2)).CharmDescription(key, _config));
    }
}
