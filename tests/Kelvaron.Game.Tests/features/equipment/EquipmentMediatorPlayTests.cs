using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>
/// The equipment screens' panels and cells react to the game through their own mediators: the worn slots follow
/// the dust stock while the screen stays open, the recycle cells and the chosen list follow the recycle choice.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class EquipmentMediatorPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private MainCharacterData ToHub()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.Reach(_game);
        return _game.Get<MainCharacterData>();
    }

    private EquipmentPopup OpenScreen()
    {
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        _game.Step(2);
        return (EquipmentPopup)_game.TopmostPopup!;
    }

    private static IReadOnlyList<Mediator> MediatorsOf(View view) => view.Context!.MediationBinder.GetMediators(view);

    [Fact]
    public void Dust_gained_while_the_equipment_screen_is_open_lights_the_slot_whose_next_level_it_pays_for()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var weapon = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        // The worn weapon stands just below a level priced in dust; gold is plenty, dust is none.
        var level = Enumerable.Range(0, 200).First(l =>
        {
            weapon.SetLevel(l);
            return !EquipmentUtilities.IsAtMaxLevel(weapon, config) && EquipmentUtilities.GetLevelUpMaterials(weapon.EquipmentConfigId, l + 1, config).Count > 0;
        });
        var dustNeeded = EquipmentUtilities.GetLevelUpMaterials(weapon.EquipmentConfigId, level + 1, config)[0].quantity;
        hero.Gold.Add(5_000_000, RewardSource.Recycle);
        hero.InventoryData.DustStock.Spend(hero.InventoryData.DustStock.Amount, default);
        // The first fights' drops may hold a piece of the weapon's own design, which would light the dot for an
        // ascend or an evolve: the bag keeps none, so only the dust can light it.
        foreach (var spare in hero.ItemStorage.AllEquipment().Where(c => !EquipmentUtilities.IsEquipped(c, hero)
                     && (EquipmentUtilities.IsAscendMaterial(c, weapon, hero) || EquipmentUtilities.IsEvolveMaterial(c, weapon, hero))).ToList())
            hero.ItemStorage.RemoveEquipment(spare);
        Assert.False(EquipmentUtilities.IsAscendReady(weapon, hero, config) || EquipmentUtilities.IsEvolveReady(weapon, hero, config));

        var screen = OpenScreen();
        var panel = screen.characterView!;
        Assert.Single(MediatorsOf(panel).OfType<CharacterMediator>());
        var weaponSlot = panel.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!;
        Assert.Single(MediatorsOf(weaponSlot).OfType<EquipmentUIMediator>());
        Assert.False(weaponSlot.sp_notify!.ActiveSelf, "the weapon's dot showed with no dust for its next level");

        // Less than the level needs changes nothing; the rest lights the dot at once, the screen never reopened.
        var binder = screen.Context!.InjectionBinder;
        binder.GetInstance<AddDustSignal>().Dispatch(dustNeeded - 1, RewardSource.Recycle);
        _game.Step(1);
        Assert.False(weaponSlot.sp_notify.ActiveSelf);
        binder.GetInstance<AddDustSignal>().Dispatch(1, RewardSource.Recycle);
        _game.Step(1);
        Assert.Same(screen, _game.TopmostPopup);
        Assert.True(weaponSlot.sp_notify.ActiveSelf, "the weapon's dot did not follow the dust it can now spend");
        foreach (var slot in panel.slots)
            Assert.Equal(slot!.Item is { } worn && EquipmentUtilities.HasUpgradeReady(worn, hero, config), slot.sp_notify!.ActiveSelf);

        // Hidden, the panel no longer follows the stock; reopened, it shows it again.
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.MS.MainPopup, 120));
        binder.GetInstance<KV.Scenes.ConsumeDustSignal>().Dispatch(hero.InventoryData.DustStock.Amount, default);
        _game.Step(1);
        Assert.True(weaponSlot.sp_notify.ActiveSelf);
        screen = OpenScreen();
        Assert.False(weaponSlot.sp_notify.ActiveSelf);
        Assert.All(screen.inventoryView!.ShownCells, c => Assert.Single(MediatorsOf(c).OfType<ItemMediator>()));
        Assert.Single(MediatorsOf(screen.inventoryView).OfType<InventoryMediator>());
    }

    [Fact]
    public void Recycle_cells_and_the_chosen_list_follow_the_choice_and_a_locked_piece_is_never_chosen()
    {
        var hero = ToHub();
        EquipmentCollectData Add(EquipmentSlot slot) =>
            hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(slot, Rarity.Common, EquipmentGrade.One, 1, 0.05f, new()), null);
        var ring = Add(EquipmentSlot.Ring);
        var pants = Add(EquipmentSlot.Pant);
        var locked = Add(EquipmentSlot.Amulet);
        hero.LockedEquipmentList.Lock(locked.collectId);

        var equipment = OpenScreen();
        _game.Click(equipment.btn_recycle!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "the recycle screen did not open");
        _game.Step(3);
        var recycle = (RecyclePopup)_game.TopmostPopup!;
        var left = recycle.left!;
        Assert.Single(MediatorsOf(left).OfType<RecycleLeftContainerMediator>());
        RecycleInventoryItemView Cell(EquipmentCollectData piece) =>
            recycle.inventory!.ShownCells.OfType<RecycleInventoryItemView>().Single(c => ReferenceEquals(c.Equipment, piece));
        bool Chosen(EquipmentCollectData piece) => Cell(piece).chosenMark!.ActiveSelf;
        Assert.Single(MediatorsOf(Cell(ring)).OfType<RecycleInventoryItemMediator>());

        _game.Click(Cell(ring).item!.GameObject);
        _game.Step(1);
        _game.Click(Cell(pants).item!.GameObject);
        _game.Step(1);
        Assert.True(Chosen(ring) && Chosen(pants));
        Assert.Equal([ring, pants], left.chosen!.Listed);
        Assert.Contains("2", left.lb_count!.Text, StringComparison.Ordinal);

        // The locked piece shows its lock and stays out of the choice.
        _game.Click(Cell(locked).item!.GameObject);
        _game.Step(1);
        Assert.True(Cell(locked).lockMark!.ActiveSelf);
        Assert.False(Chosen(locked));
        Assert.Equal(2, left.chosen.Listed.Count);

        // A tap on a chosen piece in the left list takes it out: both sides redraw.
        var chosenRing = left.chosen.ShownCells.OfType<RecycleItemSelectedView>().Single(c => ReferenceEquals(c.Equipment, ring));
        _game.Click(chosenRing.item!.GameObject);
        _game.Step(1);
        Assert.False(Chosen(ring));
        Assert.True(Chosen(pants));
        Assert.Equal([pants], left.chosen.Listed);
        Assert.Contains("1", left.lb_count.Text, StringComparison.Ordinal);
    }
}
