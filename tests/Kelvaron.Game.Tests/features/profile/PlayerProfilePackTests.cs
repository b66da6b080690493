/*
 * Sends a hero through publishing and back: Pack turns it into a JSON record with a section for
 * each part of the profile, and Read rebuilds a second character and its baked values from the
 * text. The tests hold three rules: private data stays out of the record, a listed member is taken
 * only in its expected shape, and damage to one part leaves the others readable where it can. Hero
 * supplies the known character and Download makes the trip through text. The last class checks the
 * numbers that the profile page derives for stats and mastery.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.ES;
using KV.Feature.E;
using KV.Feature.PP;
using KV.Feature.S;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Profile;

/// <summary>A character published with its profile sections and read back by another player.</summary>
public sealed class PlayerProfilePackTests
{
    private static ConfigManager Config => ShippedConfig.Manager;

    /// <summary>A hero wearing a weapon and a ring (a third item stays in the bag), with a gem, a shard and 1-1 cleared.</summary>
    private static MainCharacterData Hero()
    {
        var hero = new MainCharacterData(1, 1, 100, null);
        hero.SetDisplayName("Ada");
        hero.SetLevel(7);
        // A text that is easy to find again: the first test searches the whole record for it.
        hero.SetUserId("secret-account");
        hero.AddDiamond(500, RewardSource.Developer);
        var weapon = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 1, 0.5f, []), Config);
        var ring = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Magic, EquipmentGrade.One, 1, 0.5f, []), Config);
        // Not equipped below, so a reader must not receive it: 3 items in the bag, 2 in the
        // profile.
        hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Helm, Rarity.Common, EquipmentGrade.One, 1, 0.5f, []), Config);
        var pve = hero.GetPreset(PresetMode.Pve);
        pve.Equip(EquipmentSlot.Weapon, weapon.collectId);
        pve.Equip(EquipmentSlot.Ring, ring.collectId);
        var gem = hero.ItemStorage.AddNewGem(new GemId(ItemStatType.AtkFlat, Rarity.Magic, Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, Config)), Config);
        pve.SetGem("1_0_Triangle", gem.CollectId);
        var shard = hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill1, 2), []), Config);
        pve.SetSkillShard(shard.CollectId);
        // This one node gives both campaign values checked later: the highest stage 1_1_Normal and
        // a total of 3 stars.
        hero.AdventureModeData.GetProgress(new DungeonId(1, 1, Difficulty.Normal)).SetStatus(KV.Feature.WM.NodeStatus.ThreeStar);
        return hero;
    }

    /// <summary>
    /// Passes text and not the live JsonObject, so the character read back can share no objects
    /// with the packed one.
    /// </summary>
    private static PlayerProfileData Download(JsonObject record) => TowerMainCharacterDataStorage.Read(record.ToJsonString(), Config);

    [Fact]
    public void A_published_hero_reads_back_with_its_worn_items_gem_shard_and_progress_and_nothing_private()
    {
        var hero = Hero();
        var record = TowerMainCharacterDataStorage.Pack(hero, 1234, Config);
        foreach (var key in new[] { "equipments_", "gems_", "campaign_progress_", "altar_progress_", "tower_progress_", "towerToken_", "card_", "fragment_", "skillShard_" })
            Assert.True(record.ContainsKey(key), key);
        foreach (var personal in new[] { "userId", "CountryInfo", "diamondData", "purchaseInfos", "inventoryData", "towerModeData" })
            Assert.False(record.ContainsKey(personal), personal);
        // The key checks above see only the top level; this would find the id at any depth.
        Assert.DoesNotContain("secret-account", record.ToJsonString(), StringComparison.Ordinal);

        var profile = Download(record);
        var other = profile.MainCharacterData!;
        Assert.NotSame(hero, other);
        Assert.Equal(("Ada", 7f, 1), (other.DisplayName, other.Level, other.GroupId));
        Assert.Equal(string.Empty, other.UserId);
        Assert.Equal(0, (int)other.Diamond.Value);
        // Only the worn items arrive, and they are worn again in the read preset.
        Assert.Equal(new[] { EquipmentSlot.Weapon, EquipmentSlot.Ring }.Order(), other.InventoryData.Equipments.Select(e => e.EquipmentConfigId.Slot).Order());
        Assert.Equal(Rarity.Epic, EquipmentUtilities.GetEquipped(other, EquipmentSlot.Weapon)!.EquipmentConfigId.Rarity);
        Assert.Null(EquipmentUtilities.GetEquipped(other, EquipmentSlot.Helm));
        Assert.Equal(ItemStatType.AtkFlat, Assert.Single(KV.Feature.MT.MasteryUtils.GetEquippedGems(other, PresetMode.Pve)).GemId.StatType);
        Assert.Equal(Rarity.Epic, SkillShardUtils.GetEquippedShard(other, PresetMode.Pve)!.Shard.Rarity);
        Assert.Equal("1_1_Normal", profile.GetStringValue(PlayerProfileBakedKeys.CAMPAIGN_HIGHEST_DUNGEON_ID));
        Assert.Equal(3, profile.GetIntValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Equal("Unranked", profile.GetStringValue(PlayerProfileBakedKeys.TOWER_RANK_TIER));
        Assert.Equal(string.Empty, profile.GetStringValue(PlayerProfileBakedKeys.TOWER_HIGHEST_DUNGEON_ID));
        // The hero's own bag is untouched by the reading.
        Assert.Equal(3, hero.InventoryData.Equipments.Count);
    }

    [Fact]
    public void A_new_hero_packs_stars_without_a_highest_stage_and_packing_twice_writes_the_same_sections()
    {
        var hero = new MainCharacterData(1, 1, 100, null);
        var logic = new TowerPlayerProfilePackLogic(Config);
        // Turned to text at once, before the second pack, so a node shared by both results could
        // not make them look equal.
        var first = logic.Pack(hero, new JsonObject()).ToJsonString();
        var second = logic.Pack(hero, new JsonObject());
        Assert.Equal(first, second.ToJsonString());
        var campaign = second["campaign_progress_"]!["values"]!.AsObject();
        // With no stage cleared, the highest stage is left out as a key and not written as an
        // empty value; only the star total remains.
        Assert.Equal(["c_ts"], campaign.Select(p => p.Key));
        Assert.Empty(second["equipments_"]!["equippedEquipments"]!.AsArray());
        Assert.Null(second["skillShard_"]!["skillShard"]);
    }

    [Fact]
    public void A_missing_or_broken_section_costs_only_itself()
    {
        var record = TowerMainCharacterDataStorage.Pack(Hero(), 10, Config);
        // Two kinds of damage: the gem section is gone, while the shard section is present in the
        // wrong shape. Both read as nothing worn, and the shard's failure must also be logged
        // under its section name.
        record.Remove("gems_");
        record["skillShard_"] = new JsonObject { ["skillShard"] = "not a shard" };
        using var log = Log.Capture();
        var profile = Download(record);
        var other = profile.MainCharacterData!;
        Assert.Empty(KV.Feature.MT.MasteryUtils.GetEquippedGems(other, PresetMode.Pve));
        Assert.Null(SkillShardUtils.GetEquippedShard(other, PresetMode.Pve));
        Assert.Equal(2, other.InventoryData.Equipments.Count);
        Assert.Equal(3, profile.GetIntValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Contains(log.Errors, e => e.Message.Contains("skillShard_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloaded_record_is_read_only_through_its_listed_members_each_of_its_own_shape()
    {
        using var log = Log.Capture();
        // Each member meets its own rule. The name is cut to 32 characters, level is an object and
        // falls back to 1, playTime is text where a number belongs and gives 0, and groupId is
        // sound and stays 2. The user id, diamonds and inventory are not taken from the record,
        // even though they are well formed.
        var profile = TowerMainCharacterDataStorage.Read("""
            {"displayName":"AVeryLongNameThatGoesOnAndOnForeverAndEver","level":{"__type__":"Evil","__value__":{}},"playTime":"7200",
             "groupId":2,"userId":"x","diamondData":{"value":99999},"inventoryData":{"lastGemId":5},
             "campaign_progress_":{"values":{"c_ts":"abc"}}}
            """, Config);
        var other = profile.MainCharacterData!;
        Assert.Equal(32, other.DisplayName.Length);
        Assert.Equal((1f, 0, 2), (other.Level, other.PlayTime, other.GroupId));
        Assert.Equal((string.Empty, 0, 0), (other.UserId, (int)other.Diamond.Value, other.ItemStorage.LastGemId));
        Assert.Equal(0, profile.GetIntValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Throws<FormatException>(() => TowerMainCharacterDataStorage.Read("[1]", Config));
        // The name alone is MaxRecordLength long, so with the 18 characters around it the text is
        // over the bound. Such a record is refused whole, while a long name in a short record is
        // only cut.
        Assert.Throws<FormatException>(() => TowerMainCharacterDataStorage.Read("{\"displayName\":\"" + new string('a', TowerMainCharacterDataStorage.MaxRecordLength) + "\"}", Config));
    }

    [Fact]
    public void An_item_this_game_cannot_show_is_left_out_and_an_unknown_hero_kind_is_refused()
    {
        var record = TowerMainCharacterDataStorage.Pack(Hero(), 10, Config);
        // A worn ring of a rarity the tables do not have would leave the stats unknown: it is dropped, the rest kept.
        var mixed = JsonNode.Parse(record.ToJsonString())!.AsObject();
        var ring = mixed["equipments_"]!["equippedEquipments"]!.AsArray().Select(i => i!["equipmentConfigId"]!)
            .First(c => c["slot"]!.GetValue<int>() == (int)EquipmentSlot.Ring);
        ring["rarity"] = 77;
        using var log = Log.Capture();
        var other = Download(mixed).MainCharacterData!;
        Assert.Equal([EquipmentSlot.Weapon], other.InventoryData.Equipments.Select(e => e.EquipmentConfigId.Slot));
        Assert.NotNull(SkillShardUtils.GetEquippedShard(other, PresetMode.Pve));
        Assert.Contains(log.Entries, e => e.Message.Contains("1 do not match", StringComparison.Ordinal));

        // Only the group id differs from the record that was read with success just above, so it
        // alone causes the refusal. A bad item can be dropped and the rest kept, but an unknown
        // hero kind leaves no character to show.
        mixed["groupId"] = 99;
        Assert.Throws<FormatException>(() => Download(mixed));
    }

    [Fact]
    public void A_flood_of_items_in_a_download_is_cut_to_the_section_bound()
    {
        var record = TowerMainCharacterDataStorage.Pack(Hero(), 10, Config);
        var items = record["equipments_"]!["equippedEquipments"]!.AsArray();
        var one = items[0]!.ToJsonString();
        for (var i = 0; i < 200; i++)
        {
            // A JsonNode can have only one parent, so adding the same node again would throw; each
            // copy is parsed anew.
            var copy = JsonNode.Parse(one)!.AsObject();
            // Distinct ids make these separate items, so the cut comes from their number and not
            // from duplicates: 2 worn items and 200 copies make 202.
            copy["collectId"] = 1000 + i;
            items.Add(copy);
        }
        var other = Download(record).MainCharacterData!;
        Assert.Equal(TowerPlayerProfilePackLogic.MaxItemsPerSection, other.InventoryData.Equipments.Count);
    }
}

public sealed class PlayerProfilePageTests
{
    /// <summary>
    /// Cut and not rounded: 999.5 is written as 999, where rounding could give 1000.
    /// </summary>
    [Theory]
    [InlineData(1234.9f, 1234)]
    [InlineData(999.5f, 999)]
    [InlineData(0f, 0)]
    public void A_stat_total_is_cut_to_an_integer_before_it_is_written(float total, int written) =>
        Assert.Equal(KV.Skills.Utilities.NumberUtils.FormatThousands(written), PlayerProfileStatContainer.StatText(total));

    /// <summary>
    /// The rows need 5, 10 and 20 stars, and their values 10, 20 and 40 give a different sum for
    /// each choice of rows, so a wrong sum tells which were counted.
    /// </summary>
    private static readonly MasteryConfig Mastery = Kelvaron.Game.Tests.Config.ConfigFixtures.Read<MasteryConfig>("""
        { "pages": { "1": { "groupId": 1, "id": 1, "unlockLv": 1 } }, "slots": {},
          "starBonus": {
            "x": { "page": 1, "star": 5, "level": 1, "statType": "AtkFlat", "statValue": 10 },
            "y": { "page": 1, "star": 10, "level": 2, "statType": "HpFlat", "statValue": 20 },
            "z": { "page": 1, "star": 20, "level": 3, "statType": "DefFlat", "statValue": 40 } } }
        """);

    /// <summary>
    /// 12 stars reach the rows at 5 and 10 but not the one at 20. The sum is 10 + 20 = 30 although
    /// the stats differ, the stat is that of the last reached row, HpFlat, and the level is 2. With
    /// no row reached the answer is AtkScale, 0 and level 0.
    /// </summary>
    [Theory]
    [InlineData(0, KV.Events.StatType.AtkScale, 0f, 0)]
    [InlineData(5, KV.Events.StatType.AtkFlat, 10f, 1)]
    [InlineData(12, KV.Events.StatType.HpFlat, 30f, 2)]
    public void A_mastery_page_sums_the_reached_rows_keeping_the_last_stat_and_the_highest_level(int stars, KV.Events.StatType stat, float sum, int level) =>
        Assert.Equal((stat, sum, level), PlayerProfileMasteryContainer.ReachedBonus(Mastery.GetStarBonuses(1), stars));
}
