/*
 * Checks the rules of the character, skill, monster, reward and text tables without running a
 * ConfigManager. Most tests pass a small JSON text through Read, which deserializes it and calls
 * OnLoaded, and then query the model; a few build a row directly. Combined joins a hero and a
 * monster table so that lookups across both can be tested. The expected numbers and messages are
 * exact, so a change in rounding, row precedence or wording shows up here.
 */
using Kelvaron.Engine;
using KV.Config;
using static Kelvaron.Game.Tests.Config.ConfigFixtures;

namespace Kelvaron.Game.Tests.Config;

public class CharacterTablesTests
{
    /// <summary>
    /// The defaults make a valid row, so a test names just the values it is about. The row comes
    /// back unprepared: derived values such as category and damage type are read after the caller
    /// has run Prepare.
    /// </summary>
    private static SkillConfigEntry Skill(string name, int group = 1, int level = 1, string dmg = "Physic", int sub = 0) =>
        new() { name = name, groupId = group, level = level, dmgType = dmg, variationCharacterSubId = sub };

    [Fact]
    public void Prepare_derives_ids_from_the_name_and_the_variation_sub_number()
    {
        // The skill id is group, name and level: 1_Skill3_2. The variation id writes the sub
        // number straight after the group, so group 1 with sub 15 gives 115. The 3 in the name
        // becomes the variation number.
        var skill = Skill("Skill3", level: 2, dmg: "Fire", sub: 15);
        skill.Prepare();

        Assert.Equal("1_Skill3_2", skill.GetSkillId().Text);
        Assert.Equal("115_Skill3_2", skill.GetVariationSkillId().Text);
        Assert.Equal((SkillCategory.Skill, 3, SkillDamageType.Fire, EquipSource.SkillSystem),
            (skill.GetCategory(), skill.GetVariationNumber(), skill.GetDamageType(), skill.GetEquipSource()));
        // The static form does the same to a finished id: 101 with sub 2 becomes 1012. Sub 0 isn't
        // treated as "no variation" and still adds its digit, giving 1010.
        Assert.Equal("1012_NormalAttack1_1", SkillConfigEntry.VariationSkillIdFor(2, new SkillId("101_NormalAttack1_1")).Text);
        Assert.Equal("1010_NormalAttack1_1", SkillConfigEntry.VariationSkillIdFor(0, new SkillId("101_NormalAttack1_1")).Text);
    }

    /// <summary>
    /// Both values parse as names, but Undefined is refused as a result. The messages are compared
    /// in full because the load error carries them on as its inner exception.
    /// </summary>
    [Theory]
    [InlineData("Undefined1", "Physic", "Incorrect skill name or cannot parse skill category")]
    [InlineData("Skill1", "Undefined", "Incorrect skill damage type of 'Undefined'")]
    public void Prepare_refuses_undefined_categories_and_damage_types(string name, string dmg, string message) =>
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => Skill(name, dmg: dmg).Prepare()).Message);

    /// <summary>
    /// The three names fail for different reasons: an unknown category, a missing number, and a
    /// letter where the number belongs. ThrowsAny leaves the exception type open.
    /// </summary>
    [Theory]
    [InlineData("Bogus1")]
    [InlineData("Skill")]
    [InlineData("SkillX")]
    public void Prepare_fails_for_names_without_a_category_and_number(string name) =>
        Assert.ThrowsAny<Exception>(() => Skill(name).Prepare());

    /// <summary>
    /// The word "null" in any letter case counts as no override, just like empty text, and the
    /// skill id is used in its place. The row isn't prepared here, so LogicName has to work without
    /// Prepare.
    /// </summary>
    [Theory]
    [InlineData("", "1_Skill1_1")]
    [InlineData("null", "1_Skill1_1")]
    [InlineData("NuLL", "1_Skill1_1")]
    [InlineData("SpinSlash", "SpinSlash")]
    public void LogicName_is_the_override_unless_empty_or_null(string overrideLogic, string expected)
    {
        var skill = Skill("Skill1");
        skill.overrideLogic = overrideLogic;
        Assert.Equal(expected, skill.LogicName);
    }

    [Fact]
    public void Hero_level_tables_merge_with_the_later_table_winning_and_answer_levels_per_group()
    {
        // Both sections hold the key 1_1_1, and the later one wins with atk 3. The key 1_1_2
        // stands in the first section alone and survives the merge.
        var heroes = Read<HeroConfig>("""
            {
              "levelBasedStat_1_1": { "1_1_1": { "level": 1, "atk": 1 }, "1_1_2": { "level": 2, "expToNextLevel": 300 } },
              "levelBasedStat_3_1": { "1_1_1": { "level": 1, "atk": 3 } }
            }
            """);
        var id = new CharacterId(1, 1);

        Assert.True(heroes.TryGetLevelStat(id, 1, out var stat));
        Assert.Equal(3, stat.atk);
        // The experience needed to leave level 1 is stored in the row of level 2, hence 300.
        // Asking from level 2 would need a row for level 3, so that throws.
        Assert.True(heroes.ExpToNextLevel(id, 1, out var exp));
        Assert.Equal(300, exp);
        Assert.Throws<KeyNotFoundException>(() => heroes.ExpToNextLevel(id, 2, out _));
        Assert.True(heroes.MaxLevel(id, out var max));
        Assert.Equal(2, max);
        // For a group without rows the method returns false and sets the out value to -1, so
        // callers must check the result before using it.
        Assert.False(heroes.MaxLevel(new CharacterId(4, 1), out max));
        Assert.Equal(-1, max);
    }

    [Fact]
    public void Constant_stat_defaults_and_parsing()
    {
        // Sets just three fields, so the checks below show what the others yield when the JSON
        // leaves them out. A flying character isn't fallable and has gravity scale 0.
        var stat = new CharacterConstantStat { role = "Boss", HUD = "All", flying = true };

        Assert.False(stat.HasDieSkill);
        Assert.False(stat.IsFallable);
        Assert.Equal(0f, stat.GravityScale);
        Assert.Equal(FacingMode.Rotation, stat.GetFacingMode());
        Assert.Equal(CharacterRole.Boss, stat.GetRole());
        Assert.Equal(HudDisplayMode.All, stat.GetHudMode());
        // Weights are parsed when asked for, not when the row is read. A missing text gives
        // ArgumentNullException, while an unknown name such as Medium_4 gives ArgumentException;
        // Assert.Throws wants the exact type, so the two cases stay apart.
        Assert.Throws<ArgumentNullException>(() => stat.GetKnockbackWeight());
        stat.knockbackWeight = "Medium_5";
        Assert.Equal(ImpactWeight.Medium_5, stat.GetKnockbackWeight());
        stat.sleepWeight = "Medium_4";
        Assert.Throws<ArgumentException>(() => stat.GetSleepWeight());
    }

    /// <summary>
    /// The cases fit 5000 * r / (1 - r): 0.5 gives 5000, and 0.2 gives 1000 / 0.8 = 1250. For 0.9
    /// exact arithmetic gives 45000, but in single precision the quotient lands just below it and
    /// is cut to 44999. Computing in double could change that last case.
    /// </summary>
    [Theory]
    [InlineData(0.5, 5000)]
    [InlineData(0.2, 1250)]
    [InlineData(0.0, 0)]
    [InlineData(0.9, 44999)]
    public void Monster_defence_comes_from_physical_resist_in_single_precision(double resist, int def)
    {
        // The def of 77 in the text must be replaced by the derived value. The invariant culture
        // keeps the decimal point, since a comma from the machine's culture would break the JSON.
        var monsters = Read<MonsterConfig>($$"""{ "levelBasedStats": { "101_1_1": { "def": 77, "physicalResist": {{resist.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } }""");
        Assert.Equal(def, monsters.levelBasedStats["101_1_1"].def);
    }

    [Fact]
    public void Monster_level_stats_are_scaled_copies_for_the_node()
    {
        var monsters = Read<MonsterConfig>(Monster);
        var id = new CharacterId(101, 1);

        // Node 1_1 has atkScale 1.5 and hpScale 2: 101 * 1.5 = 151.5 is cut to 151, and 500 * 2 =
        // 1000.
        Assert.True(monsters.TryGetLevelStats(new DungeonId(1, 1, Difficulty.Normal), id, 1, out var scaled));
        Assert.Equal(151, scaled.atk);
        Assert.Equal(1000, scaled.hp);
        // The table's own row must keep 101. If scaling wrote into it, a second lookup would scale
        // an already scaled value.
        Assert.Equal(101, monsters.levelBasedStats["101_1_1"].atk);
        // Node 1_2 has no scale row, so the plain stats come back and the lookup still succeeds.
        Assert.True(monsters.TryGetLevelStats(new DungeonId(1, 2, Difficulty.Normal), id, 1, out var plain));
        Assert.Equal(101, plain.atk);

        // A null dungeon is accepted; what fails is level 25, which has no row. Despite the Try in
        // its name, the method throws for a missing level.
        var error = Assert.Throws<KeyNotFoundException>(() => monsters.TryGetLevelStats(null, id, 25, out _));
        Assert.Equal("Missing config for level based stats of monster 101_1_25", error.Message);
    }

    [Fact]
    public void Later_node_sections_outrank_earlier_ones_and_a_scale_is_required()
    {
        // Both sections describe node 3_12_Hard, and the scale of 2 from towerStats, the later
        // section, is the one returned.
        var monsters = Read<MonsterConfig>("""
            {
              "adventureStats": { "1": { "mapId": 3, "nodeId": 12, "difficulty": "Hard", "atkScale": 1, "hpScale": 1 } },
              "towerStats": { "1": { "mapId": 3, "nodeId": 12, "difficulty": "Hard", "atkScale": 2, "hpScale": 2 } }
            }
            """);
        Assert.Equal(2f, monsters.GetNodeStats(new DungeonId("3_12_Hard"))!.atkScale);
        Assert.Null(monsters.GetNodeStats(new DungeonId("3_11_Hard")));

        // The row lacks hpScale. Reading fails at once instead of assuming a scale, and the
        // message gives section and key so the row can be found.
        var missing = Assert.Throws<FormatException>(() => Read<MonsterConfig>("""{ "bossModeStats": { "4": { "mapId": 100, "nodeId": 1, "difficulty": "Normal", "atkScale": 1 } } }"""));
        Assert.Contains("bossModeStats.4", missing.Message);
    }

    /// <summary>
    /// Character group 101 has two base rows, one variation row for sub number 2 and one universal
    /// row; the 102 row must never show up among its skills. The variation row keeps groupId 101,
    /// and just its key carries the 1012 form.
    /// </summary>
    private const string VariationSkills = """
        {
          "skills": {
            "101_NormalAttack1_1": { "groupId": 101, "name": "NormalAttack1", "level": 1 },
            "101_Skill1_1": { "groupId": 101, "name": "Skill1", "level": 1 },
            "1012_NormalAttack1_1": { "groupId": 101, "name": "NormalAttack1", "level": 1, "variation": true, "variationCharacterSubId": 2, "dmgType": "Ice" },
            "101_Skill9_1": { "groupId": 101, "name": "Skill9", "level": 1, "universal": true },
            "102_Skill1_1": { "groupId": 102, "name": "Skill1", "level": 1 }
          }
        }
        """;

    [Fact]
    public void Monster_skills_put_the_variation_row_in_place_of_its_base_row()
    {
        var monsters = Read<MonsterConfig>(VariationSkills);

        var variation = monsters.GetSkills(new CharacterId(101, 2));
        // The Ice row stands in the first place, where the base NormalAttack1 would be, and Skill1
        // has no variation and stays Physic. Both forms report the same skill id, so the damage
        // type is what tells them apart.
        Assert.Equal([SkillDamageType.Ice, SkillDamageType.Physic], variation.Select(s => s.GetDamageType()));
        Assert.Equal(["101_NormalAttack1_1", "101_Skill1_1"], variation.Select(s => s.GetSkillId().Text));
        Assert.All(monsters.GetSkills(new CharacterId(101, 1)), s => Assert.False(s.variation || s.universal));
        Assert.Equal("Skill9", Assert.Single(monsters.GetUniversalSkills(new CharacterId(101, 1))).name);

        // The caller passes the base id together with the sub number. Sub 2 finds the 1012 row,
        // and sub 1, which has none, gets the base row.
        Assert.True(monsters.TryGetSkill(2, new SkillId("101_NormalAttack1_1"), out var found));
        Assert.True(found.variation);
        Assert.True(monsters.TryGetSkill(1, new SkillId("101_NormalAttack1_1"), out found));
        Assert.False(found.variation);
    }

    /// <summary>
    /// Both tables go through Read, so their OnLoaded step is done before the combined table is
    /// built from them.
    /// </summary>
    private static HeroAndMonsterConfig Combined(string heroJson, string monsterJson) =>
        new(Read<HeroConfig>(heroJson), Read<MonsterConfig>(monsterJson));

    [Fact]
    public void Lookups_ask_heroes_first_then_monsters()
    {
        var combined = Combined(Hero, Monster);

        Assert.Equal("HeroOne", combined.GetConstantStat(new CharacterId(1, 1)).name);
        Assert.Equal("Slime", combined.GetConstantStat(new CharacterId(101, 1)).name);
        Assert.Equal("Cannot find stats of character id 9_9",
            Assert.Throws<KeyNotFoundException>(() => combined.GetConstantStat(new CharacterId(9, 9))).Message);
        Assert.False(combined.TryGetConstantStat(new CharacterId(9, 9), out _));

        var node = new DungeonId(1, 1, Difficulty.Normal);
        // The node scales attack by 1.5, but the hero keeps 100: scaling applies to the monster,
        // whose 101 becomes 151.
        Assert.Equal(100, combined.GetLevelStat(node, new CharacterId(1, 1), 1).atk);
        Assert.Equal(151, combined.GetLevelStat(node, new CharacterId(101, 1), 1).atk);
        Assert.Throws<KeyNotFoundException>(() => combined.GetLevelStat(node, new CharacterId(1, 1), 9));
        // The ai text is matched with its letter case, so "flyer" finds nothing and gives null,
        // not an exception.
        Assert.Equal(102, combined.FindMonsterLevelStatByAi("Flyer")!.groupId);
        Assert.Null(combined.FindMonsterLevelStatByAi("flyer"));
    }

    [Fact]
    public void A_character_without_hero_skills_falls_back_to_the_monster_table()
    {
        // The hero table does hold a row for group 101, but a universal one. It doesn't count as
        // an own skill, so OwnSkills still turns to the monster table.
        var combined = Combined("""{ "skills": { "101_Skill1_1": { "groupId": 101, "name": "Skill1", "level": 1, "universal": true } } }""", VariationSkills);

        Assert.Equal(["101_NormalAttack1_1", "101_Skill1_1"], combined.OwnSkills(new CharacterId(101, 1)).Select(s => s.GetSkillId().Text));
        // Both tables hold a universal skill for group 101, yet one comes back: the tables are
        // alternatives and their rows aren't added together.
        Assert.Single(combined.UniversalSkills(new CharacterId(101, 1)));
        // Here the id is already in its variation form, and it is found as well as the base form
        // is.
        Assert.True(combined.TryGetSkill(2, new SkillId("1012_NormalAttack1_1"), out var skill));
        Assert.True(skill.variation);
    }

    [Fact]
    public void Sorted_skills_put_combo_last_then_unlock_level_then_id_and_groups_order_by_variation()
    {
        // The row keys "a" to "e" carry no meaning, because ids are built from group, name and
        // level.
        var combined = Combined("""
            {
              "skills": {
                "a": { "groupId": 1, "name": "NormalAttack1", "level": 1, "combo": true },
                "b": { "groupId": 1, "name": "Skill2", "level": 1 },
                "c": { "groupId": 1, "name": "Skill1", "level": 2 },
                "d": { "groupId": 1, "name": "Skill1", "level": 1 },
                "e": { "groupId": 1, "name": "Dash1", "level": 1, "unlockLevel": 3 }
              }
            }
            """, "{}");
        var id = new CharacterId(1, 1);

        var sorted = combined.SortedOwnSkills(id).Select(s => s.GetSkillId().Text).ToList();
        // By id alone Dash1 and NormalAttack1 would come first. Dash1 drops behind the Skill rows
        // through its unlock level 3, and NormalAttack1 goes last because it is a combo, although
        // it has no unlock level.
        Assert.Equal(["1_Skill1_1", "1_Skill1_2", "1_Skill2_1", "1_Dash1_1", "1_NormalAttack1_1"], sorted);
        // The same list object comes back for both calls, so a caller that changed it would change
        // it for the others too.
        Assert.Same(combined.SortedOwnSkills(id), combined.SortedOwnSkills(id));
        // Dash1 and NormalAttack1 also carry the number 1 but aren't in group 1, which holds the
        // levels of Skill1. An unknown group number gives an empty result.
        Assert.Equal([1, 2], combined.SkillGroups(id).Select(g => g.Variation));
        Assert.Equal(["1_Skill1_1", "1_Skill1_2"], combined.SkillGroup(id, 1).Select(s => s.GetSkillId().Text));
        Assert.Empty(combined.SkillGroup(id, 7));
        Assert.Equal(["1_NormalAttack1_1"], combined.SortedOwnSkillsOf(id, [SkillCategory.NormalAttack]).Select(s => s.GetSkillId().Text));
    }

    [Fact]
    public void Passive_preferences_group_per_character_in_row_order()
    {
        // This table is deserialized without OnLoaded, so the grouping works from the raw rows.
        // Row 2 sits between the two rows of character 1_1, which shows that the rows of one
        // character needn't be neighbours.
        var stats = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<SkillStatsConfig>("""
            { "passivePreferences": {
                "1": { "groupId": 1, "subId": 1, "skillId": "1_PassiveStat1_1" },
                "2": { "groupId": 2, "subId": 1, "skillId": "2_PassiveStat1_1" },
                "3": { "groupId": 1, "subId": 1, "skillId": "1_PassiveEvent1_1" } } }
            """);

        var grouped = stats.GroupPassivePreferences();
        Assert.Equal(["1_PassiveStat1_1", "1_PassiveEvent1_1"], grouped[new CharacterId(1, 1)].Select(s => s.Text));
        Assert.Single(grouped[new CharacterId(2, 1)]);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    public void A_negative_cooldown_means_none(float cooldown, bool uses) =>
        Assert.Equal(uses, new SkillResourceEntry { cooldown = cooldown }.UsesCooldown);

    [Fact]
    public void Character_start_rows_level_rewards_and_selection()
    {
        var init = Read<CharacterInitConfig>("""
            { "config": { "a": { "groupId": 2, "gold": 1, "ring": 44, "equipments": ["7_3"] }, "b": { "groupId": 2, "gold": 2 } },
              "infos": { "x": { "groupId": 2, "status": "Available" } } }
            """);
        // Two rows have groupId 2, and the first one, with gold 1, is taken.
        var row = init.GetStartRow(2)!;
        Assert.Equal(1, row.gold);
        Assert.Equal(44, row.GetSlotRewardId(EquipmentType.Ring));
        // A value outside the enumeration gives -1 instead of an exception.
        Assert.Equal(-1, row.GetSlotRewardId((EquipmentType)7));
        var equipment = Assert.Single(row.GetEquipments());
        // The text "7_3" is split into reward id 7 and level 3.
        Assert.Equal((7, 3), (equipment.RewardId, equipment.level));
        Assert.Equal("Available", init.FindInfo(2)!.status);
        Assert.Equal(new CharacterId(2, 1), Assert.Single(init.GetDefaultCharacters())); // the table starts no 3_1
        // Group 1 also has a start row here, but just 3_1 is listed, so having a row isn't enough
        // to be a default character.
        var withThird = Read<CharacterInitConfig>("""{ "config": { "a": { "groupId": 1 }, "b": { "groupId": 3 } } }""");
        Assert.Equal(new CharacterId(3, 1), Assert.Single(withThird.GetDefaultCharacters()));
        Assert.Empty(Read<CharacterInitConfig>("{}").GetDefaultCharacters());

        var levels = Read<CharacterLevelUpRewardConfig>("""{ "rewards": { "1": { "level": 4, "gold": 4 }, "2": { "level": 6, "gold": 6 } } }""");
        // The lower bound is left out and the upper one included: from 3 to 6 gives levels 4 and
        // 6, and from 6 to 6 gives nothing although a row for 6 exists.
        Assert.Equal([4, 6], levels.GetLevelRewards(3, 6).Select(r => r.level));
        Assert.Empty(levels.GetLevelRewards(6, 6));

        var selection = Read<CharacterSelectionConfig>("""{ "infos": { "1": { "groupId": 2, "statValue1": 5 } } }""");
        // A known hero without a selection row gives null, while a value that maps to no group
        // throws.
        Assert.Equal(5, selection.FindSelection(HeroType.Vezivi)!.statValue1);
        Assert.Null(selection.FindSelection(HeroType.Vodire));
        Assert.Equal("Not found groupId for 7", Assert.Throws<InvalidOperationException>(() => selection.FindSelection((HeroType)7)).Message);
    }

    [Fact]
    public void Per_character_text_answers_per_kind_and_logs_unknown_kinds()
    {
        var texts = new PerCharacterText { character21 = "two", character31 = "three" };
        using var log = Log.Capture();

        // Character 3_2 is answered by character31, but 2_2 isn't answered by character21. It gets
        // the text "null" and one logged error, so callers receive a string and no exception.
        Assert.Equal("three", texts.GetFor(new CharacterId(3, 2)));
        Assert.Equal("null", texts.GetFor(new CharacterId(2, 2)));
        Assert.Equal("Not found config for character :2 2", log.Errors.Single().Message);
    }
}
