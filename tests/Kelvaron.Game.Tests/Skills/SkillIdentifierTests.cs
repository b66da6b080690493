/*
 * Checks the two text ids and the lookup tables built around skills. An id can be built from its
 * text or from its parts; the tests go both ways and compare the results, and they fix that
 * equality rests on the text rather than on the parsed numbers. The category tests cover the
 * group, the passive kind and the bit masks made from groups, and the last test covers the
 * arguments a casting source hands on.
 */
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillIdentifierTests
{
    [Theory]
    [InlineData("1001_Skill3_2", 1001, SkillCategory.Skill, 3, 2)]
    [InlineData("2_NormalAttack1_1", 2, SkillCategory.NormalAttack, 1, 1)]
    [InlineData("0_Dash1_1", 0, SkillCategory.Dash, 1, 1)]
    [InlineData("107_Die1_1", 107, SkillCategory.Die, 1, 1)]
    public void A_skill_id_parses_and_formats_both_ways(string text, int character, SkillCategory category, int index, int level)
    {
        var parsed = new SkillId(text);
        var built = new SkillId(character, category, index, level);

        Assert.Equal((character, category, index, level), (parsed.CharacterId, parsed.Category, parsed.Index, parsed.Level));
        Assert.Equal(text, built.Text);
        Assert.Equal(built, parsed);
        // Equal ids must hash alike, or a dictionary filled under parsed ids would miss a lookup
        // with a built one.
        Assert.Equal(built.GetHashCode(), parsed.GetHashCode());
    }

    [Fact]
    public void Equality_compares_the_texts()
    {
        // The index 03 parses to 3, yet the text 1001_Skill03_2 differs from the built
        // 1001_Skill3_2, so the two ids are different keys.
        var padded = new SkillId("1001_Skill03_2");
        Assert.Equal(3, padded.Index);
        Assert.NotEqual(new SkillId(1001, SkillCategory.Skill, 3, 2), padded);
    }

    [Theory]
    [InlineData("1001_Skill_2")]
    [InlineData("1001_Skill3")]
    [InlineData("1001_Skill3_2_1")]
    public void A_malformed_skill_id_is_refused_naming_it(string text)
    {
        // ThrowsAny accepts any exception type, so only the message is fixed here; the malformed
        // character id below must throw exactly FormatException.
        var error = Assert.ThrowsAny<Exception>(() => new SkillId(text));
        Assert.Equal($"Invalid skill config id: '{text}'", error.Message);
    }

    [Fact]
    public void A_character_config_id_parses_and_formats_both_ways()
    {
        var parsed = new CharacterId("2_7");
        Assert.Equal((2, 7), (parsed.GroupId, parsed.SubId));
        Assert.Equal(new CharacterId(2, 7), parsed);
        // The level is appended to the id's text, so 2_7 at level 3 gives 2_7_3. Such a key is no
        // character id: the constructor refuses three parts.
        Assert.Equal("2_7_3", parsed.LevelKey(3));

        var padded = new CharacterId("02_7");
        Assert.Equal((2, 7, "02_7"), (padded.GroupId, padded.SubId, padded.Text));
        Assert.NotEqual(new CharacterId(2, 7), padded);
    }

    [Theory]
    [InlineData("2_7_1")]
    [InlineData("27")]
    public void A_malformed_character_config_id_is_refused_naming_it(string text)
    {
        var error = Assert.Throws<FormatException>(() => new CharacterId(text));
        Assert.Equal($"Invalid character config id: '{text}'", error.Message);
    }

    [Theory]
    [InlineData(SkillCategory.NormalAttack, SkillGroup.Combo, PassiveSkillKind.Undefined)]
    [InlineData(SkillCategory.Fall, SkillGroup.Move, PassiveSkillKind.Undefined)]
    [InlineData(SkillCategory.Weapon, SkillGroup.Active, PassiveSkillKind.Undefined)]
    [InlineData(SkillCategory.PassiveStat, SkillGroup.Passive, PassiveSkillKind.Passive)]
    [InlineData(SkillCategory.Die, SkillGroup.Passive, PassiveSkillKind.Undefined)]
    [InlineData(SkillCategory.PassiveTraitDark, SkillGroup.Passive, PassiveSkillKind.PassiveTrait)]
    [InlineData(SkillCategory.CcBreak, SkillGroup.Passive, PassiveSkillKind.Passive)]
    [InlineData(SkillCategory.Undefined, SkillGroup.Undefined, PassiveSkillKind.Undefined)]
    public void Every_category_has_its_group_and_passive_kind(SkillCategory category, SkillGroup group, PassiveSkillKind kind)
    {
        Assert.Equal(group, SkillCategoryTable.GetGroup(category));
        Assert.Equal(kind, SkillCategoryTable.GetPassiveKind(category));
    }

    [Fact]
    public void Group_masks_combine_and_undefined_has_no_bit()
    {
        // Combo sets bit 1 and Active bit 4, so the mask is 1 + 4 = 5, and taking Combo out leaves
        // 4.
        var mask = SkillCategoryTable.AddGroup(SkillGroup.Active, SkillCategoryTable.AddGroup(SkillGroup.Combo, 0));
        Assert.Equal(5, mask);
        Assert.False(SkillCategoryTable.HasGroup(SkillGroup.Move, mask));
        Assert.Equal(4, SkillCategoryTable.RemoveGroup(SkillGroup.Combo, mask));
        // Undefined has no bit, and asking for it throws instead of answering false.
        Assert.Throws<KeyNotFoundException>(() => SkillCategoryTable.HasGroup(SkillGroup.Undefined, mask));
    }

    [Fact]
    public void A_casting_source_carries_its_arguments_as_given()
    {
        Assert.Null(SkillCastingSource.UserInput().GetArgs());
        var sources = new List<System.Numerics.Vector2> { new(1, 2) };
        var hits = new List<System.Numerics.Vector2>();
        var killed = SkillCastingSource.KilledByEnemy(Direction.Left, sources, hits);
        Assert.Equal(SkillCastingSourceType.KilledByEnemy, killed.GetSourceType());
        Assert.Equal(Direction.Left, killed.GetArgs()![0]);
        // The lists are handed on by reference, so changes the caller makes to them later show in
        // the source's arguments.
        Assert.Same(sources, killed.GetArgs()![1]);
        Assert.Same(hits, killed.GetArgs()![2]);
    }
}
