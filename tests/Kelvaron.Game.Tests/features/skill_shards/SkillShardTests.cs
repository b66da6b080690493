/*
 * Checks the shard rules on plain objects, without starting a game. Config builds a small table
 * and a matching skill list, while Shard and Hero build the records; the tests then compare what
 * the generator, utilities, comparers and storage return with numbers worked out from that table.
 * Tests that roll from the small table use narrow ranges or several seeds, so their results do not
 * hang on one lucky draw. The last theory uses the shipped tables instead and spoils one copy per
 * case to see which message the table check raises.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Config;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.S;

namespace Kelvaron.Game.Tests.Features.SkillShards;

/// <summary>Skill shards: their packed records, the table, rolls, levels and experience, and the bonuses of an equipped shard.</summary>
public sealed class SkillShardTests
{
    /// <summary>
    /// Some rows are there to test lookups: Skill1 is listed twice, level 2 has the scales 2.0 and
    /// 9.0, and Mythic has no growth row. Ranges such as [2, 2] leave chance no room, so a rolled
    /// Epic shard starts at main level 2 with two sub skills. Changing a number here changes the
    /// worked results in the tests below.
    /// </summary>
    private const string Table = """
    {
      "constant": { "1": { "costPerExp": 2, "baseExpNeed": 100, "matBaseExp": 50, "peakLevels": [5, 10], "subSkillCountMax": 2,
                           "subSkillLevelMax": 5, "subSkillMaxTimesLevelUp": 2, "skillValuePerLevel": 0.5 } },
      "skillTypes": {
        "a": { "skillType": "Skill1", "mainSkill": true, "subSkill": true },
        "b": { "skillType": "Skill2", "mainSkill": false, "subSkill": true },
        "c": { "skillType": "Skill1", "mainSkill": true, "subSkill": false }
      },
      "rarityInfos": {
        "1": { "rarity": "Common", "mainSkillInitLevelRange": [1, 1], "subSkillInitLevelRange": [1, 1], "subStatCount": [0, 0],
               "subSkillUpgradeIncreaseLevelRange": [1, 1], "subSkillUpgradeNewSkillLevelRange": [1, 1], "skillShardMaxLevel": 4 },
        "2": { "rarity": "Epic", "mainSkillInitLevelRange": [2, 2], "subSkillInitLevelRange": [1, 3], "subStatCount": [2, 2],
               "subSkillUpgradeIncreaseLevelRange": [2, 2], "subSkillUpgradeNewSkillLevelRange": [1, 1], "skillShardMaxLevel": 10 }
      },
      "levelScales": { "1": { "level": 2, "scale": 2.0 }, "2": { "level": 2, "scale": 9.0 }, "3": { "level": 3, "scale": 1.0 },
                       "4": { "level": 4, "scale": 1.0 }, "5": { "level": 5, "scale": 1.0 } },
      "rarityScales": { "1": { "rarity": "Epic", "scale": 1.5 }, "2": { "rarity": "Common", "scale": 1.0 } }
    }
    """;

    private static ConfigManager Config()
    {
        var config = new ConfigManager(new Kelvaron.Game.Tests.Entry.HeldConfigLoader());
        config.Register(ConfigFixtures.Read<SkillShardConfig>(Table), Table);
        var heroes = new HeroConfig();
        // Skill1 has two levels with coefficients 1 and 2, which lets a test tell the bonuses of
        // the levels apart. The two normal attacks form the chain that the ground combo slot
        // covers.
        foreach (var (name, level, coefficient) in new[] { ("Skill1", 1, 1f), ("Skill1", 2, 2f), ("Skill2", 1, 1f), ("NormalAttack1", 1, 1f), ("NormalAttack2", 1, 1f) })
        {
            var entry = new SkillConfigEntry { groupId = 1, name = name, level = level, skillShardCoefficient = coefficient };
            heroes.skills[entry.GetSkillId().Text] = entry;
        }
        // These rows are added in code and not read from a table, so OnLoaded is called by hand
        // once they are all in place.
        heroes.OnLoaded("");
        config.Register(new HeroAndMonsterConfig(heroes, new MonsterConfig()), "");
        return config;
    }

    private static SkillShardId Shard(Rarity rarity, SkillType main, int level, params (SkillType Slot, int Level)[] subs) =>
        new(rarity, new SkillShardSkill(main, level), subs.Select(s => new SkillShardSkill(s.Slot, s.Level)));

    /// <summary>
    /// The order of the actives decides their slots, counted from 0. A shard is worn in Pve only,
    /// and null leaves the hero without one, so lookups for Pvp find nothing.
    /// </summary>
    private static MainCharacterData Hero(ConfigManager config, SkillShardId? equipped, params SkillId[] actives)
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        for (var i = 0; i < actives.Length; i++) hero.GetPreset(PresetMode.Pve).SetActiveSkill((SkillSlot)i, actives[i]);
        if (equipped is not null) hero.GetPreset(PresetMode.Pve).SetSkillShard(hero.InventoryData.AddNewSkillShard(equipped, config).CollectId);
        return hero;
    }

    // Three shards: one worn in Pve, one in Pvp, one in no preset.
    [Theory]
    [InlineData("pve", "pvp spare")]
    [InlineData("pvp", "pve spare")]
    [InlineData("unequipped", "spare")]
    public void The_shard_list_rules_leave_out_the_shards_their_presets_wear(string rule, string passing)
    {
        var config = Config();
        var hero = new MainCharacterData(1, 1, 0, null);
        var names = new Dictionary<int, string>();
        foreach (var (name, mode) in new (string, PresetMode?)[] { ("pve", PresetMode.Pve), ("pvp", PresetMode.Pvp), ("spare", null) })
        {
            var shard = hero.InventoryData.AddNewSkillShard(Shard(Rarity.Common, SkillType.Skill1, 1), config);
            // The three shards are equal in content, so only the collect id tells them apart; the
            // map turns it back into a readable name.
            names[shard.CollectId] = name;
            if (mode is { } m) hero.GetPreset(m).SetSkillShard(shard.CollectId);
        }
        ICollectFilter filter = rule switch
        {
            "pve" => new NotInPresetSkillShardRule(hero, PresetMode.Pve),
            "pvp" => new NotInPresetSkillShardRule(hero, PresetMode.Pvp),
            _ => new UnequippedSkillShardRule(hero),
        };
        // Sorting the names makes the result independent of the order in which the storage returns
        // its shards.
        var passed = hero.InventoryData.Query(CollectType.SkillShard, null, filter).Select(e => names[e.CollectId]).Order();
        Assert.Equal(passing, string.Join(" ", passed));
        // The filters only choose what is listed; all three shards remain stored.
        Assert.Equal(3, SkillShardUtils.CountStoredShards(hero));
    }

    /// <summary>
    /// The cases fit the code (slot + 1) × 1000 + level. Skill1 is slot 0, so level 1 gives 1001.
    /// Level 999 is the highest that fits, since one more would run into the next slot's thousand.
    /// </summary>
    [Theory]
    [InlineData(SkillType.ChargeAtk, 3, 9003)]
    [InlineData(SkillType.Skill1, 1, 1001)]
    [InlineData(SkillType.PassiveEvent5, 999, 14999)]
    public void An_entry_packs_to_its_code_and_back(SkillType slot, int level, int code)
    {
        Assert.Equal(code, new SkillShardSkill(slot, level).Code);
        Assert.Equal(new SkillShardSkill(slot, level), SkillShardSkill.FromCode(code));
    }

    [Fact]
    public void An_empty_shard_is_common_with_a_main_skill_of_slot_minus_one()
    {
        var shard = new SkillShardId();
        // Code 0 unpacks by the same rule to slot 0 - 1 = -1 and level 0, which keeps an empty
        // main skill distinct from Skill1 in slot 0.
        Assert.Equal((0, Rarity.Common, -1, 0), (shard.MainCode, shard.Rarity, (int)shard.MainSkill.Slot, shard.MainSkill.Level));
        Assert.Empty(shard.SubCodes);
    }

    [Fact]
    public void Raising_a_sub_skill_counts_the_raises_and_a_bad_position_changes_nothing()
    {
        var shard = Shard(Rarity.Epic, SkillType.Skill1, 1, (SkillType.Skill2, 1), (SkillType.AirCombo, 2));
        shard.RaiseSubSkill(1, 2);
        shard.RaiseSubSkill(1, 1);
        // The level rises by 2 and then by 1, from 2 to 5, while the count below goes up by one
        // per call, whatever the step.
        Assert.Equal(new SkillShardSkill(SkillType.AirCombo, 5), shard.SubSkills[1]);
        Assert.Equal(2, shard.UpgradeCounts["1"]);
        Assert.Equal(0, shard.SubUpgradeCount(0));
        Assert.True(shard.UpgradeCounts.ContainsKey("0"));

        // Capturing starts after the valid raises, so the error found can only come from position
        // 2, one past the last sub skill. The call logs and returns without throwing.
        using var log = Log.Capture();
        shard.RaiseSubSkill(2, 1);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(2, shard.SubCodes.Count);
        Assert.False(shard.UpgradeCounts.ContainsKey("2"));
    }

    [Fact]
    public void The_table_lists_main_and_sub_slots_in_first_seen_order_and_keeps_the_first_level_scale()
    {
        var table = Config().Get<SkillShardConfig>();
        // Rows a and c both allow Skill1 as a main skill, yet it is listed once; row b adds Skill2
        // to the sub skills only.
        Assert.Equal([SkillType.Skill1], table.MainSkillTypes());
        Assert.Equal([SkillType.Skill1, SkillType.Skill2], table.SubSkillTypes());
        Assert.Equal(2.0, table.GetLevelScale(2)!.scale);
        Assert.Null(table.GetRarityInfo(Rarity.Mythic));
    }

    [Fact]
    public void Two_growth_rows_of_one_rarity_fail_the_table()
    {
        // The search text includes the field after the rarity, so only the growth row changes and
        // the Common row of the rarity scales stays as it is.
        var json = Table.Replace("\"rarity\": \"Common\", \"mainSkillInitLevelRange\"", "\"rarity\": \"Epic\", \"mainSkillInitLevelRange\"");
        // The duplicate is reported while the table is being read, before anything could be
        // registered or rolled.
        var e = Assert.Throws<InvalidOperationException>(() => ConfigFixtures.Read<SkillShardConfig>(json));
        Assert.Equal("Duplicate config init level for rarity Epic", e.Message);
    }

    [Fact]
    public void A_roll_keeps_sub_skills_off_the_main_slot_until_every_sub_slot_is_taken()
    {
        var config = Config();
        // Twenty seeds cover different draws, and a failing one can be repeated.
        for (var seed = 0; seed < 20; seed++)
        {
            GameRandom.InitState(seed);
            var shard = SkillShardGenerator.RollFixed(SkillType.Skill1, Rarity.Epic, config);
            Assert.Equal((Rarity.Epic, SkillType.Skill1, 2), (shard.Rarity, shard.MainSkill.Slot, shard.MainSkill.Level));
            // Two sub skills, sub slots Skill1 and Skill2: the first avoids the main slot, the second may be either.
            Assert.Equal(2, shard.SubSkills.Count);
            Assert.Equal(SkillType.Skill2, shard.SubSkills[0].Slot);
            // The bounds are the Epic row's subSkillInitLevelRange of [1, 3].
            Assert.InRange(shard.SubSkills[0].Level, 1, 3);
        }
    }

    [Fact]
    public void A_fixed_roll_takes_a_main_slot_that_may_not_be_a_main_skill()
    {
        GameRandom.InitState(3);
        // PassiveEvent3 does not appear in this table at all, so a fixed roll must take the given
        // slot without looking it up among the main skills.
        Assert.Equal(SkillType.PassiveEvent3, SkillShardGenerator.RollFixed(SkillType.PassiveEvent3, Rarity.Common, Config()).MainSkill.Slot);
    }

    [Fact]
    public void Experience_scales_by_rarity_and_level_and_a_level_past_the_cap_is_out_of_reach()
    {
        var config = Config();
        // The step costs baseExpNeed × level scale × rarity scale: 100 × 2.0 × 1.5 = 300.
        Assert.Equal(300, SkillShardUtils.GetExpToReach(2, Rarity.Epic, config));
        // Common shards end at level 4, so level 5 gives the special value even though the table
        // has a scale for it.
        Assert.Equal(SkillShardUtils.UnreachableExp, SkillShardUtils.GetExpToReach(5, Rarity.Common, config));
        var over = Shard(Rarity.Epic, SkillType.Skill1, 12);
        // The stored level 12 stays in the record; reading the effective level lowers it to the
        // Epic cap of 10.
        Assert.Equal(10, SkillShardUtils.GetEffectiveMainLevel(over, config));
        Assert.True(SkillShardUtils.IsMaxLevel(over, config));
        // A level 3 shard half way to 4: step 2, step 3 and half of step 4.
        var data = new SkillShardCollectData(1, Shard(Rarity.Epic, SkillType.Skill1, 3));
        data.SetPercent(0.5f);
        // Levels 3 and 4 each cost 100 × 1.0 × 1.5 = 150, so half of the step to 4 is 75. Level 1
        // itself costs nothing.
        Assert.Equal(300 + 150 + 75, SkillShardUtils.GetInvestedExp(data, config));
        // A shard used as material gives its base worth, matBaseExp 50 × rarity scale 1.5 = 75,
        // plus the 525 already invested in it.
        Assert.Equal(75 + 525, SkillShardUtils.GetMaterialExp(data, config));
    }

    [Fact]
    public void A_milestone_level_adds_a_sub_skill_then_raises_one_and_does_nothing_more_once_all_are_spent()
    {
        var config = Config();
        var shard = Shard(Rarity.Epic, SkillType.Skill1, 4, (SkillType.Skill2, 1));
        // Level 5 is one of the peakLevels, and one sub skill is below the maximum of two, so a
        // second is added.
        SkillShardGenerator.LevelUp(shard, config);
        Assert.Equal((5, 2), (shard.MainSkill.Level, shard.SubSkills.Count));
        shard = Shard(Rarity.Epic, SkillType.Skill1, 9, (SkillType.Skill2, 1), (SkillType.Skill1, 1));
        SkillShardGenerator.LevelUp(shard, config);
        // At level 10 both places are taken, so one sub skill rises by the Epic step of 2. Which
        // one is left to chance, so only the sum is checked.
        Assert.Equal(1 + 1 + 2, shard.SubSkills.Sum(s => s.Level));
        // Both sub skills stand at subSkillLevelMax, so nothing is left to raise, but the main
        // skill must still reach level 10.
        shard = Shard(Rarity.Epic, SkillType.Skill1, 9, (SkillType.Skill2, 5), (SkillType.Skill1, 5));
        SkillShardGenerator.LevelUp(shard, config);
        Assert.Equal((10, 10), (shard.MainSkill.Level, shard.SubSkills.Sum(s => s.Level)));
    }

    [Fact]
    public void The_bonus_of_a_shard_reaches_only_the_skill_level_the_hero_holds()
    {
        var config = Config();
        var skill1Level2 = new SkillId(1, SkillCategory.Skill, 1, 2);
        // Common caps the main level at 4: 0.5 per level × 4 × coefficient 2.
        var hero = Hero(config, Shard(Rarity.Common, SkillType.Skill1, 6), skill1Level2);
        var all = SkillShardUtils.GetSkillBonuses(hero, config, PresetMode.Pve, ownedOnly: false);
        // Without the ownership filter both levels of Skill1 are listed: 0.5 × 4 × 1 = 2 for level
        // 1 and 0.5 × 4 × 2 = 4 for level 2. With the filter only level 2 remains, the one the
        // hero has in a slot.
        Assert.Equal([(new SkillId(1, SkillCategory.Skill, 1, 1), 2f), (skill1Level2, 4f)], all);
        Assert.Equal([(skill1Level2, 4f)], SkillShardUtils.GetSkillBonuses(hero, config, PresetMode.Pve, ownedOnly: true));
        Assert.Equal(4, SkillShardUtils.GetSlotLevelOfSkill(skill1Level2, hero, config, PresetMode.Pve));
        Assert.Empty(SkillShardUtils.GetSkillBonuses(hero, config, PresetMode.Pvp, ownedOnly: true));
    }

    [Fact]
    public void A_sub_skill_on_the_main_slot_adds_to_it_and_a_combo_slot_covers_the_whole_chain()
    {
        var config = Config();
        var hero = Hero(config, Shard(Rarity.Common, SkillType.Skill2, 5, (SkillType.Skill2, 3), (SkillType.GroundCombo, 2)));
        var levels = SkillShardUtils.GetSlotLevels(hero, config, PresetMode.Pve);
        // The cap applies to the main level before the sub skill is added: 5 is lowered to 4, and
        // 4 + 3 = 7. The sum itself may pass the cap.
        Assert.Equal(7, levels[SkillType.Skill2]);
        // The hero holds no active skills, so Skill2 drops out, while the normal attacks count
        // without being put in a slot. Each gets 0.5 × 2 × 1 = 1.
        var combo = SkillShardUtils.GetSkillBonuses(hero, config, PresetMode.Pve, ownedOnly: true);
        Assert.Equal([SkillCategory.NormalAttack, SkillCategory.NormalAttack], combo.Select(b => b.Skill.Category));
        Assert.All(combo, b => Assert.Equal(1f, b.Bonus));
    }

    [Fact]
    public void Shards_list_by_rarity_level_slot_and_newest_first_and_the_reverse_order_is_exact()
    {
        var config = Config();
        var a = new SkillShardCollectData(1, Shard(Rarity.Epic, SkillType.Skill2, 5));
        var b = new SkillShardCollectData(2, Shard(Rarity.Epic, SkillType.AirCombo, 5));
        var c = new SkillShardCollectData(3, Shard(Rarity.Epic, SkillType.AirCombo, 5));
        var d = new SkillShardCollectData(4, Shard(Rarity.Common, SkillType.ChargeAtk, 9));
        var list = new List<SkillShardCollectData> { d, a, b, c };
        list.Sort(new SkillShardComparer(config));
        // Rarity comes first, so the Common shard is last despite its level 9. The Epic shards tie
        // on level 5, AirCombo goes before Skill2, and the higher collect id wins between the two
        // equal shards.
        Assert.Equal([3, 2, 1, 4], list.Select(s => s.CollectId));
        list.Sort(new SkillShardReverseComparer(config));
        // The order is turned around completely, including the tie between shards 2 and 3, so
        // equal content never leaves the order open.
        Assert.Equal([4, 1, 2, 3], list.Select(s => s.CollectId));
    }

    [Fact]
    public void A_new_shard_id_never_meets_a_stored_one_after_a_reload()
    {
        var config = Config();
        var storage = new ItemStorage();
        // Restoring id 9 must move the counter along, so that the shard added next gets id 10, the
        // number the replacement below looks for.
        storage.RestoreSkillShard(new SkillShardCollectData(9, Shard(Rarity.Common, SkillType.Skill1, 1)));
        storage.AddNewSkillShard(Shard(Rarity.Common, SkillType.Skill1, 1), config);
        // A save whose counter fell behind its shards (written by an older build, or edited by hand).
        var json = System.Text.RegularExpressions.Regex.Replace(Kelvaron.Engine.Json.JsonMapper.Default.Serialize(storage), "\"lastSkillShardId\":\\s*10", "\"lastSkillShardId\": 0");
        // This proves that the replacement took place; otherwise the test could pass with the
        // counter still intact.
        Assert.Contains("\"lastSkillShardId\": 0", json);
        var back = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<ItemStorage>(json);
        var added = back.AddNewSkillShard(Shard(Rarity.Epic, SkillType.Skill2, 3, (SkillType.Skill1, 2)), config);
        // The new id follows the highest stored one, 10 + 1 = 11, and not the counter of 0. Shard
        // 10 must still hold its own main code, so it was not overwritten.
        Assert.Equal(11, added.CollectId);
        var reread = back.FindSkillShard(10)!;
        Assert.Equal(1001, reread.Shard.MainCode);
        Assert.Equal(new SkillShardSkill(SkillType.Skill1, 2), back.FindSkillShard(11)!.Shard.SubSkills[0]);
    }
    // The shipped shard and reward tables, read fresh so each case can spoil its own copy.
    private static ConfigManager ShippedShardTables()
    {
        // The tables are read from the Content folder beside the test binaries, so they must be
        // copied there by the build.
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "Config", "General");
        var config = new ConfigManager(new Kelvaron.Game.Tests.Entry.HeldConfigLoader());
        var shards = File.ReadAllText(Path.Combine(folder, "SkillShardConfig.json"));
        var rewards = File.ReadAllText(Path.Combine(folder, "RewardConfig.json"));
        config.Register(ConfigFixtures.Read<SkillShardConfig>(shards), shards);
        config.Register(ConfigFixtures.Read<RewardConfig>(rewards), rewards);
        return config;
    }

    [Theory]
    [InlineData("shipped", null)]
    [InlineData("a reward row draws a main slot that may not be one", "Not found skill type AirCombo in main stat pool, itemId 2")]
    [InlineData("no growth row for Epic", "Not found rarity info for Epic")]
    [InlineData("Legendary sub count of three numbers", "Rarity Legendary sub stat count range different 2")]
    [InlineData("Mythic new sub level of one number", "Rarity Mythic sub SubSkillUpgradeNewSkillLevelRange 2")]
    [InlineData("no level scale for 3", "Not found level scale for level 3")]
    [InlineData("no rarity scale for Empty", "Not found rarity scale for rarity Empty")]
    public void The_table_check_names_the_first_thing_a_roll_could_not_use(string spoil, string? message)
    {
        var config = ShippedShardTables();
        var table = config.Get<SkillShardConfig>();
        var growth = table.rarityInfos.Values;
        switch (spoil)
        {
            case "a reward row draws a main slot that may not be one":
                // Two rates are added to the same reward row, and the expected message names
                // AirCombo, the one with a rate above zero.
                config.Get<RewardConfig>().AllSkillShardRewards().Single(r => r.id == 2).typeRates.Add("AirCombo=5");
                config.Get<RewardConfig>().AllSkillShardRewards().Single(r => r.id == 2).typeRates.Add("Skill5=0");
                break;
            case "no growth row for Epic":
                // The row is found by its rarity because the sheet's keys are only row names.
                // After a removal OnLoaded runs again, so that lookups no longer use the removed
                // row.
                table.rarityInfos.Remove(table.rarityInfos.Single(r => r.Value.rarity == "Epic").Key);
                table.OnLoaded("");
                break;
            case "Legendary sub count of three numbers":
                growth.Single(r => r.rarity == "Legendary").subStatCount = [1, 2, 3];
                // Two rows are spoiled at once and only Legendary is expected in the message,
                // which shows that the check stops at the first fault. The next case spoils Mythic
                // alone to show that this fault is noticed too.
                growth.Single(r => r.rarity == "Mythic").subSkillUpgradeNewSkillLevelRange = [1];
                break;
            case "Mythic new sub level of one number":
                growth.Single(r => r.rarity == "Mythic").subSkillUpgradeNewSkillLevelRange = [1];
                break;
            case "no level scale for 3":
                table.levelScales.Remove(table.levelScales.Single(r => r.Value.level == 3).Key);
                table.OnLoaded("");
                break;
            case "no rarity scale for Empty":
                table.rarityScales.Remove(table.rarityScales.Single(r => r.Value.rarity == "Empty").Key);
                table.OnLoaded("");
                break;
        }
        // The check runs inside the constructor. Record.Exception returns null when nothing is
        // thrown, so the shipped case compares null with null and the same lines serve all cases.
        var error = Record.Exception(() => new ValidateSkillShardConfigLogic(new MainCharacterData(), config));
        Assert.Equal(message, error?.Message);
    }
}
