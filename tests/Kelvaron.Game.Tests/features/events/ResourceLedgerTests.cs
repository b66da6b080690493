using KV.Config;
using KV.ES;
using KV.Events;
using Kelvaron.Game.Tests.Entry;

namespace Kelvaron.Game.Tests.Features.Events;

public sealed class ResourceLedgerTests : IDisposable
{
    private readonly EntryHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Granted_balances_survive_a_save_and_load()
    {
        var store = new SaveAndLoadController(_host.DataDirectory, new RecordingStorage());
        var account = new UserData();
        var hero = new MainCharacterData(1, 1, 100, null);
        account.AddCharacter(hero);
        ResourceLedger.Add(hero, ResourceLedger.BossToken, 40);
        hero.ItemStorage.GetPotion(PotionType.Hp).Add(3, KV.ES.RewardSource.Developer);
        ResourceLedger.Add(hero, ResourceLedger.BossToken, -100);
        ResourceLedger.Add(hero, ResourceLedger.TowerToken, 7);
        ResourceLedger.Add(hero, ResourceLedger.VideoCoinSpent, -2);
        store.SetTarget(account);
        store.Save(SaveLevel.Force);

        var loaded = Assert.Single(new SaveAndLoadController(_host.DataDirectory, new RecordingStorage()).Load(store.MainPath).Characters);
        Assert.Equal(0, ResourceLedger.Get(loaded, ResourceLedger.BossToken));
        Assert.Equal(3, loaded.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.Equal(7, ResourceLedger.Get(loaded, ResourceLedger.TowerToken));
        Assert.Equal(-2, ResourceLedger.Get(loaded, ResourceLedger.VideoCoinSpent));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"resourceBalances\":null}")]
    public void A_record_written_before_the_balances_existed_reads_as_empty(string json)
    {
        var character = Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<MainCharacterData>(json);
        Assert.Equal(0, ResourceLedger.Get(character, ResourceLedger.TowerToken));
        ResourceLedger.Add(character, ResourceLedger.TowerToken, 2);
        Assert.Equal(2, ResourceLedger.Get(character, ResourceLedger.TowerToken));
    }
}
