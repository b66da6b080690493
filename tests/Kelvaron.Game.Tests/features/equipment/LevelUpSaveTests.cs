using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>
/// The real hub, headless: a level-up paid with coins is saved lazily, and every way the game is left before the
/// lazy write (the window losing the focus or minimised, a quit) writes it at once.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class LevelUpSaveTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private long GoldOnDisk()
    {
        var store = _game.Get<SaveAndLoadController>();
        return store.Load(store.MainPath).CurrentCharacter!.Gold.Value.Value;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void A_level_up_paid_in_the_hub_reaches_the_disk_on_the_way_out(string wayOut)
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        _game.Step(10);
        var store = _game.Get<SaveAndLoadController>();
        store.Save(SaveLevel.Force); // nothing pending: what follows is the level-up alone
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup));
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        var tab = EquipmentPopup.TabOrder.First(t => t != EquipmentTab.Set
            && hero.InventoryData.Equipments.Any(i => EquipmentTabUtils.SlotToTab(i.EquipmentConfigId.Slot) == t && !EquipmentUtilities.IsEquipped(i, hero)));
        _game.Click(_game.Object("btn_tab_" + tab)!);
        _game.Step(30);
        _game.Click(screen.inventoryView!.ShownCells.First().item!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup { rightSide.Container.GameObject.ActiveSelf: true }));
        _game.Step(10);
        var before = hero.Gold.Value.Value;
        _game.Click(_game.TopmostPopup!.GameObject.GetComponentsInChildren<LevelUp>().Single(b => b.GameObject.ActiveInHierarchy).GameObject);
        Assert.True(_game.Until(() => hero.Gold.Value.Value < before, 60), "the level-up took no coins");
        var after = hero.Gold.Value.Value;

        // Spent, and on its way to the disk within the lazy delay.
        Assert.True(store.LazyCountdown > 0);
        Assert.Equal(before, GoldOnDisk());

        if (wayOut == "pause") _game.Host.Application.RaisePause(true);
        else _game.Host.Quit();
        Assert.Equal(after, GoldOnDisk());
        Assert.True(store.LazyCountdown <= 0);
    }
}
