/*
 * Guards the JSON key names of the account record, which players' existing saves depend on.
 * Account builds a record with content in the renamed parts, and Renamed pairs each current key
 * with its older one. One test checks that the current names are written, and the other rewrites
 * the JSON under the older names and checks that nothing is lost on reading it back.
 */
using System.Text.Json.Nodes;
using KV.Config;
using KV.ES;
using UserData = KV.ES.UserData;
using KV.Feature.E;
using KV.Feature.ST;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Entry;

/// <summary>The names the account record is stored under, and saves written under the names it had before.</summary>
public sealed class SavedKeyNamesTests
{
    /// <summary>
    /// Fills the parts whose keys are checked, because an empty part could lose its contents
    /// unnoticed. The numbers return in the stored keys: equipment 7 becomes "e_7", gem 3 becomes
    /// "gem_3", and unlocked character 3 becomes the list [3]. The hero is added before the
    /// purchase, which is expected on both the hero and the account.
    /// </summary>
    private static UserData Account()
    {
        var account = new UserData();
        var hero = new MainCharacterData(1, 1, 100, null);
        account.AddCharacter(hero);
        hero.ItemStorage.RestoreEquipment(new EquipmentCollectData(new EquipmentConfigId(), 7));
        hero.ItemStorage.RestoreGem(new GemCollectData(3, new GemId()));
        hero.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Normal)).SetStatus(NodeStatus.TwoStar);
        hero.DailyLoginRecords.RecordFor(4);
        hero.ShopData.AddPackPurchase(CardType.All, 2);
        hero.DiamondPackHistory.Add("pack.small");
        hero.BattlePassData.GetOrAddSeason(5);
        account.AddPurchaseInfo(new PurchaseInfo("pack.small", "t1", 0.99, 100));
        account.UnlockCharacter(3);
        return account;
    }

    // Current name, the name older saves used.
    private static readonly (string Now, string Before)[] Renamed =
    [
        ("nodeProgresses", "progress"), ("worldMapData", "adventureModeData"), ("dailyLoginData", "dailyLoginRecords"),
        ("equipmentCollectDatas", "equipmentBucket1"), ("equipmentCollectDatas2", "equipmentBucket2"), ("equipmentCollectDatas3", "equipmentBucket3"),
        ("gemCollectDatas", "gemBucket1"), ("gemCollectDatas2", "gemBucket2"), ("gemCollectDatas3", "gemBucket3"),
        ("shardCollectDatas", "skillShardBucket1"), ("shardCollectDatas2", "skillShardBucket2"), ("shardCollectDatas3", "skillShardBucket3"),
        ("shopCardData", "shopData"), ("directShopData", "diamondPackHistory"), ("BattlePassPackData", "battlePassCollectData"),
    ];

    [Fact]
    public void The_character_record_keeps_its_map_login_and_item_parts_under_their_stored_names()
    {
        var tree = JsonNode.Parse(CloudStorage.Serialize(Account()))!.AsObject();
        var hero = tree["mainCharacterDatas"]![0]!.AsObject();
        Assert.NotNull(hero["worldMapData"]!["nodeProgresses"]![new DungeonId(1, 2, Difficulty.Normal).Text]!["status"]);
        Assert.NotNull(hero["dailyLoginData"]);
        Assert.NotNull(hero["inventoryData"]!["equipmentCollectDatas"]!["e_7"]);
        Assert.NotNull(hero["inventoryData"]!["gemCollectDatas"]!["gem_3"]);
        Assert.Equal("[3]", tree["CharacterPurchasedData"]!["preorder"]!.ToJsonString());
        Assert.NotNull(hero["shopCardData"]!["packPurchases"]!["All"]);
        Assert.Equal("[\"pack.small\"]", hero["directShopData"]!["skus"]!.ToJsonString());
        Assert.Single(hero["BattlePassPackData"]!["seasons"]!.AsArray());
        // A purchase is kept by the character it was made with and by the account.
        Assert.Equal("t1", hero["purchaseInfos"]![0]!["transactionId"]!.GetValue<string>());
        Assert.Equal("t1", tree["purchaseInfos"]![0]!["transactionId"]!.GetValue<string>());
        // The quotes make this match whole names only, anywhere in the record. "progress" is left
        // out of the search, so this line says nothing about that name.
        foreach (var (_, before) in Renamed.Where(r => r.Before != "progress")) Assert.DoesNotContain("\"" + before + "\"", tree.ToJsonString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_written_under_the_older_names_reads_back_whole_and_is_written_again_under_the_stored_names()
    {
        var current = CloudStorage.Serialize(Account());
        var older = JsonNode.Parse(current)!.AsObject();
        var hero = older["mainCharacterDatas"]![0]!.AsObject();
        // Order matters here: "nodeProgresses" comes first in the list because it is looked up
        // inside "worldMapData", which the next entry renames. The other way round, that lookup
        // would find nothing.
        foreach (var (now, before) in Renamed)
        {
            var holder = hero.ContainsKey(now) ? hero : now == "nodeProgresses" ? hero["worldMapData"]!.AsObject() : hero["inventoryData"]!.AsObject();
            // A JSON node can have only one parent, so a detached copy is what goes in under the
            // older name.
            var value = holder[now]!.DeepClone();
            holder.Remove(now);
            holder[before] = value;
        }
        // Unlocked characters changed place as well as name: older saves held the list directly on
        // the account, so it moves out of "CharacterPurchasedData" by hand instead of through the
        // list of renames.
        var purchased = older["CharacterPurchasedData"]!["preorder"]!.DeepClone();
        older.Remove("CharacterPurchasedData");
        older.Remove("unlockedCharacters");
        older["unlockedCharacters"] = purchased;

        var read = CloudStorage.Deserialize(older.ToJsonString());
        Assert.Equal([3], read.UnlockedCharacters);
        // Comparing the whole text catches a value lost from any part, and shows that a save read
        // under older names is written back under the current ones.
        Assert.Equal(current, CloudStorage.Serialize(read));
    }
}
