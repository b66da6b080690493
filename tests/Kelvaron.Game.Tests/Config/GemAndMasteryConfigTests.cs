/*
 * Checks the gem and mastery tables against JSON put together in the tests. The gem tests build
 * their text with two helpers: Rows turns level and experience pairs into upgrade records, and
 * Gems wraps those and optional stat rows into one table. The mastery test reads a single text and
 * checks how its lists are sorted and which duplicate wins.
 */
using KV.Config;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Config;

public sealed class GemAndMasteryConfigTests
{
    /// <summary>
    /// Both arguments must be complete JSON objects, since they are pasted in as they are. With the
    /// doubled dollar sign, only double braces are filled in and single ones stay literal.
    /// </summary>
    private static GemConfig Gems(string upgrades, string infos = "{}") =>
        ConfigFixtures.Read<GemConfig>($$"""{ "gemInfos": {{infos}}, "upgradeGem": {{upgrades}} }""");

    /// <summary>
    /// The position in the list makes each key unique, so a level could be repeated. Rows("Epic",
    /// (1, 10)) gives one record under "Epic0" with level 1 and neededExp 10.
    /// </summary>
    private static string Rows(string rarity, params (int Level, int Needed)[] rows) =>
        "{" + string.Join(",", rows.Select((r, i) => $"\"{rarity}{i}\": {{ \"rarity\": \"{rarity}\", \"level\": {r.Level}, \"neededExp\": {r.Needed} }}")) + "}";

    [Fact]
    public void A_gems_value_keys_are_shifted_against_the_rarities()
    {
        var gems = Gems("{}", """{ "1": { "statType": "AtkFlat", "shapeType": "Square", "common": 1, "uncommon": 2, "magic": 3, "rare": 4, "legendary": 5, "mythic": 6, "ultimate": 7 } }""");
        var info = gems.GetGemStatInfo(ItemStatType.AtkFlat)!;
        // From the second key on, names and rarities part: "uncommon" (2) answers for Magic,
        // "magic" (3) for Epic, and so on up to "ultimate" (7) for Ultimate2. Empty has no key and
        // gives 0.
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f, 7f, 0f],
            new[] { Rarity.Common, Rarity.Magic, Rarity.Epic, Rarity.Legendary, Rarity.Mythic, Rarity.Ultimate, Rarity.Ultimate2, Rarity.Empty }.Select(info.ValueFor));
        Assert.Equal([ItemStatType.AtkFlat], gems.GemStatTypesOfShape(GemShape.Square));
        Assert.Empty(gems.GemStatTypesOfShape(GemShape.Pentagon));
    }

    /// <summary>
    /// Each entry pairs an upgrade text with the highest Epic level expected. In the unordered case
    /// 3, 1, 2 the answer is 3, although that record still asks for 30 experience.
    /// </summary>
    public static TheoryData<string, int> MaxLevels => new()
    {
        // Levels 1 to 5 where 5 and a further 6 have no next level: the first such record stays the top.
        { Rows("Epic", (1, 10), (2, 20), (3, 30), (4, 40), (5, -1), (6, -1)), 5 },
        { Rows("Epic", (3, 30), (1, 10), (2, 20)), 3 },
        // A rarity without upgrade records has no highest level.
        { Rows("Magic", (1, 10)), -1 },
        { "{}", -1 },
    };

    [Theory]
    [MemberData(nameof(MaxLevels))]
    public void The_highest_level_of_a_rarity(string upgrades, int max)
    {
        var gems = Gems(upgrades);
        Assert.Equal(max, gems.MaxLevel(Rarity.Epic));
    }

    [Fact]
    public void Upgrade_records_are_found_by_rarity_and_level()
    {
        var gems = Gems(Rows("Epic", (1, 10), (2, 20)));
        Assert.Equal(20, gems.GetUpgradeInfo(Rarity.Epic, 2)!.NeededExp);
        Assert.Equal(Rarity.Epic, gems.GetUpgradeInfo(Rarity.Epic, 2)!.GetRarity());
        Assert.Null(gems.GetUpgradeInfo(Rarity.Epic, 3));
    }

    [Fact]
    public void Mastery_slots_sort_by_key_text_pages_by_unlock_level_and_a_later_removal_cost_wins()
    {
        var mastery = ConfigFixtures.Read<MasteryConfig>("""
        {
          "pages": { "1": { "groupId": 1, "id": 1, "unlockLv": 30 }, "2": { "groupId": 1, "id": 2, "unlockLv": 10 }, "3": { "groupId": 1, "id": 3, "unlockLv": 20 } },
          "slots": { "a": { "page": 2, "slot": 1, "type": "Square" }, "b": { "page": 2, "slot": 3, "type": "Triangle" } },
          "removeGem": { "1": { "rarity": "Epic", "cost": 5 }, "2": { "rarity": "Epic", "cost": 9 } },
          "starBonus": { "1": { "page": 2, "star": 8, "level": 2, "statType": "HpFlat", "statValue": 3 }, "2": { "page": 2, "star": 4, "level": 1, "statType": "HpFlat", "statValue": 1 } }
        }
        """);
        // The ids read as page, shape, then two digits for the slot: 2103 is the Triangle in slot
        // 3 and 2201 the Square in slot 1. The shape therefore outranks the slot number in the
        // order.
        Assert.Equal([2103, 2201], mastery.GetSlotsOfPage(2).Select(s => s.SlotId.Id));
        Assert.Equal([10, 20, 30], mastery.GetPagesOfGroup(1).Select(p => p.unlockLv));
        // Here the later duplicate wins, 9 over 5, unlike the equipment tables that keep the first
        // row.
        Assert.Equal(9, mastery.GetRemoveGemCost(Rarity.Epic)!.cost);
        Assert.Equal([4, 8], mastery.GetStarBonuses(2).Select(b => b.star));
        Assert.Equal(ItemStatType.HpFlat, mastery.GetStarBonuses(2)[0].StatType);
        // An unknown page or group gives an empty list, so callers can loop without a check.
        Assert.Empty(mastery.GetSlotsOfPage(9));
        Assert.Empty(mastery.GetPagesOfGroup(9));
    }
}
