/*
 * Checks that balances and mode tokens come through a save and load unchanged, and that records of
 * an older shape are read correctly. Each round trip saves through one SaveAndLoadController and
 * loads through a new one, so the asserted values come from the saved text and not from the live
 * hero. The older shape is made by saving a current account and editing its JSON before the load.
 */
using KV.Config;
using KV.ES;
using KV.Events;
using Kelvaron.Game.Tests.Entry;

namespace Kelvaron.Game.Tests.Features.Events;

public sealed class ResourceLedgerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own host, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly EntryHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Granted_balances_and_mode_tokens_survive_a_save_and_load()
    {
        var store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var account = new UserData();
        var hero = new MainCharacterData(1, 1, 100, null);
        account.AddCharacter(hero);
        hero.BossModeData.AddTokens(40, RewardSource.BossCompletion);
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(3, KV.ES.RewardSource.Developer);
        // The refused spend must leave no trace: 40 - 15 gives the 25 tokens checked after the
        // load, and the consumed total is 15, not 115.
        Assert.False(hero.BossModeData.SpendTokens(100, SpendReason.BuyBossShop));
        Assert.True(hero.BossModeData.SpendTokens(15, SpendReason.BuyBossShop));
        hero.TowerModeData.AddToken(7, RewardSource.TowerDaily);
        // This balance may go below zero, and the sign has to survive the save.
        ResourceLedger.Add(hero, ResourceLedger.VideoCoinSpent, -2);
        store.SetTarget(account);
        store.Save(SaveLevel.Force);

        var loaded = Assert.Single(new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(store.MainPath).Characters);
        Assert.Equal(25, loaded.BossModeData.TokenCount());
        Assert.Equal(15, (int)loaded.BossModeData.TokenLedger.GetConsumed(SpendReason.BuyBossShop));
        Assert.Equal(3, loaded.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.Equal(7, loaded.TowerModeData.TokenQuantity);
        Assert.Equal(-2, ResourceLedger.Get(loaded, ResourceLedger.VideoCoinSpent));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"resourceBalances\":null}")]
    public void A_record_written_before_the_balances_existed_reads_as_empty(string json)
    {
        var character = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<MainCharacterData>(json);
        Assert.Equal(0, character.TowerModeData.TokenQuantity);
        Assert.Equal(0, character.BossModeData.TokenCount());
        // Adding to the empty record shows that a missing or null map leaves the character usable
        // for writing as well as reading.
        character.TowerModeData.AddToken(2, RewardSource.TowerDaily);
        Assert.Equal(2, character.TowerModeData.TokenQuantity);
    }

    /// <summary>
    /// A save of the earlier shape kept boss and tower tokens among the loose balances: loaded, each moves once into its
    /// mode's record, the other balances stay, and a second save and load neither loses nor doubles them.
    /// </summary>
    [Theory]
    [InlineData(40, 7, false)]
    [InlineData(0, 12, true)]
    [InlineData(3, 0, true)]
    public void A_save_of_the_earlier_shape_moves_its_boss_and_tower_tokens_into_their_modes_records_once(int boss, int tower, bool bossNew)
    {
        var storage = new RecordingStorage();
        var store = new SaveAndLoadController(_host.DataDirectory, storage);
        var account = new UserData();
        var hero = new MainCharacterData(1, 1, 100, null);
        account.AddCharacter(hero);
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(3, KV.ES.RewardSource.Developer);
        // The flag is set apart from the token count, so the rows can show that moving tokens
        // leaves it alone: 40 moved tokens do not raise it, and 0 or 3 do not clear it.
        if (bossNew) hero.BossModeData.SetNewTokens();
        store.SetTarget(account);
        store.Save(SaveLevel.Force);
        // The file as the earlier version wrote it: the tokens in "resourceBalances", none in the modes' records.
        var text = storage.Read(store.MainPath);
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var character = FindCharacter(node)!;
        // The modes' own fields are removed, so the counts after the load can only come from the
        // old balances.
        character["bossModeData"]!.AsObject().Remove("tokenLedger");
        character["towerModeData"]!.AsObject().Remove("towerTokenQuantity");
        // The whole map is replaced. VideoCoinSpent belongs to no mode and must stay behind when
        // the two token entries move out.
        character["resourceBalances"] = new System.Text.Json.Nodes.JsonObject { ["bossToken"] = boss, ["towerToken"] = tower, [ResourceLedger.VideoCoinSpent] = -2 };
        storage.Write(store.MainPath, node.ToJsonString());

        var loaded = Assert.Single(new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(store.MainPath).Characters);
        Assert.Equal(boss, loaded.BossModeData.TokenCount());
        Assert.Equal(tower, loaded.TowerModeData.TokenQuantity);
        Assert.Equal(bossNew, loaded.BossModeData.NewTokens());
        Assert.Equal(-2, ResourceLedger.Get(loaded, ResourceLedger.VideoCoinSpent));
        Assert.Equal(3, loaded.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        // The old key has to be gone, since a key left in place could be moved again at the next
        // load.
        Assert.False(loaded.ResourceBalances.ContainsKey(MainCharacterData.LegacyBossTokens));

        var again = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var reloadedAccount = new UserData();
        reloadedAccount.AddCharacter(loaded);
        again.SetTarget(reloadedAccount);
        again.Save(SaveLevel.Force);
        var twice = Assert.Single(new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(again.MainPath).Characters);
        // With 40 boss tokens, a second move on top of the first would give 80 and a lost record
        // 0.
        Assert.Equal(boss, twice.BossModeData.TokenCount());
        Assert.Equal(tower, twice.TowerModeData.TokenQuantity);
    }

    /// <summary>
    /// Searches depth first for the first object that holds both mode records, or gives null. The
    /// test therefore does not depend on how deep the save nests its characters.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject? FindCharacter(System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o when o.ContainsKey("bossModeData") && o.ContainsKey("towerModeData"):
                return o;
            case System.Text.Json.Nodes.JsonObject o:
                foreach (var (_, child) in o)
                    if (FindCharacter(child) is { } found) return found;
                return null;
            case System.Text.Json.Nodes.JsonArray a:
                foreach (var child in a)
                    if (FindCharacter(child) is { } found) return found;
                return null;
            // Plain values end the search here, and so does a JSON null, which arrives as a null
            // node.
            default:
                return null;
        }
    }
}
