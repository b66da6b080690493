/*
 * Plays the recycle screen in a booted game and compares its material strip with what the hero
 * owns. The test reaches the hub, opens the equipment screen and from it the recycle screen, then
 * recycles one ring. Owned reads the hero's stocks and Shown reads the visible cells, both as
 * plain numbers in the same order, so they can be compared before and after.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The recycle screen's strip of owned materials: fragments, dust and gold, grown by a recycle.</summary>
[Collection(GameDriver.Collection)]
public sealed class RecycleMaterialListPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_strip_shows_the_owned_fragments_dust_and_gold_and_a_recycle_raises_them()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        var hero = _game.Get<MainCharacterData>();
        // Added before any screen opens, so the list already holds it when the recycle screen is
        // built.
        var piece = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, 1, 0.05f, new()), null);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        _game.Step(2);
        _game.Click(((EquipmentPopup)_game.TopmostPopup!).btn_recycle!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "the recycle screen did not open");
        _game.Step(3);
        var recycle = (RecyclePopup)_game.TopmostPopup!;

        Assert.Equal(Owned(hero), Shown(recycle));

        // Looks for the cell of this very ring, by reference, as other pieces may look the same.
        // Single fails if it has no cell or more than one.
        _game.Click(recycle.inventory!.ShownCells.Single(c => ReferenceEquals(c.Equipment, piece)).item!);
        _game.Step(2);
        var before = Owned(hero);
        _game.Click(recycle.left!.btn_recycle!);
        Assert.True(_game.Until(() => !hero.InventoryData.Equipments.Contains(piece), 60), "the piece was not recycled");
        _game.Step(3);
        var after = Shown(recycle);
        Assert.Equal(Owned(hero), after);
        // Pairs the amounts by position, new against old. One rise is enough, because a recycle
        // need not raise all three materials.
        Assert.True(after.Zip(before).Any(p => p.First > p.Second), "no material grew");
        // The cells only show: a tap on one opens nothing.
        var top = _game.TopmostPopup;
        _game.Click(recycle.materials!.scrollView!.GetComponentsInChildren<EquipmentReycleMaterialView>().First().GameObject);
        _game.Step(3);
        Assert.Same(top, _game.TopmostPopup);
    }

    /// <summary>
    /// The order must match the order of cells in the strip, since the comparison goes position by
    /// position.
    /// </summary>
    private static int[] Owned(MainCharacterData hero) =>
        [hero.InventoryData.FragmentStock.Amount, hero.InventoryData.DustStock.Amount, (int)hero.Gold.Value];

    /// <summary>
    /// Hidden cells and cells without an item are left out, otherwise they would add entries that
    /// Owned has no match for.
    /// </summary>
    private static int[] Shown(RecyclePopup recycle) =>
        recycle.materials!.scrollView!.GetComponentsInChildren<EquipmentReycleMaterialView>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.Item is not null)
            .Select(c => c.itemView!.Reward!.Quantity()).ToArray();
}
