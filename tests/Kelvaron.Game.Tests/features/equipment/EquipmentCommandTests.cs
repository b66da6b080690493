/*
 * Drives the equipment commands by dispatching their signals on an EquipmentKit and then reads the
 * hero's data, the power rating, the save countdown and the recorded events. The constructor hooks
 * up two tooltip listeners, so the lists fill as commands run. Restart forces a write, closes the
 * kit and opens another on the same folder, so whatever a test reads afterwards comes from the
 * saved account. Items fetched before a restart belong to the closed kit, which is why later
 * checks look them up again by slot or collectId.
 */
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>What the equipment commands change in the hero's data, power and save, and what survives a restart.</summary>
public sealed class EquipmentCommandTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a restart swaps in another kit. Signals, hero and stocks must be
    /// fetched through this field again after a swap; locals taken earlier still point into the
    /// closed one.
    /// </summary>
    private EquipmentKit _kit = new();
    /// <summary>
    /// The test framework builds a new instance per test, so Single() on this list counts one
    /// test's popups. Restart does not clear it, so popups from before and after a restart would
    /// add up.
    /// </summary>
    private readonly List<ShowTooltipPowerChangePopupParameter> _powerTips = new();
    private readonly List<string> _tooltips = new();

    public EquipmentCommandTests() => Listen();

    private void Listen()
    {
        // The signals are obtained from the current kit, so listeners have to be attached again
        // for each kit that is opened.
        _kit.Get<ShowTooltipPowerChangePopupSignal>().AddListener(_powerTips.Add);
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _tooltips.Add(p.Text));
    }

    public void Dispose()
    {
        // Only the last kit is still open here, since Restart disposes the one it replaces. They
        // share one data directory, so a single delete after closing covers the runs of the whole
        // test.
        _kit.Dispose();
        _kit.DeleteData();
    }

    /// <summary>
    /// Rated afresh from the current hero on each read, so a test must store the number in a local
    /// before dispatching if it wants to compare.
    /// </summary>
    private int Power => PowerRating.RatePlayer(_kit.Hero, _kit.Config);
    private PresetData Pve => _kit.Hero.GetPreset(PresetMode.Pve);

    /// <summary>Writes the account, then opens a new run on the same data folder.</summary>
    private void Restart()
    {
        // The write has to come before the kit is closed. A command only starts a lazy countdown,
        // so without the forced save the next kit might load an older account.
        _kit.Save.Save(SaveLevel.Force);
        _kit.Dispose();
        // The folder path is read from the kit that was just disposed and handed on, which makes
        // the new kit load the existing account instead of starting a new hero.
        _kit = new EquipmentKit(_kit.DataDirectory);
        Listen();
    }

    [Fact]
    public void A_new_hero_wears_one_starting_item_per_slot_and_keeps_the_extra_one()
    {
        var worn = EquipmentUtilities.GetEquippedList(_kit.Hero);
        // Compares whole sequences, so a missing slot, a second item in a slot or a different slot
        // order all fail here.
        Assert.Equal(EquipmentUtilities.GetSlots(), worn.Select(i => i.EquipmentConfigId.Slot));
        Assert.All(worn, i => Assert.Equal(Rarity.Common, i.EquipmentConfigId.Rarity));
        var extra = Assert.Single(_kit.Hero.InventoryData.Equipments, i => !EquipmentUtilities.IsEquipped(i, _kit.Hero));
        Assert.Equal(1, extra.Level);
        // At level 1 only the first skill is unlocked; both loadouts carry it (its later levels are the same skill).
        Assert.Equal(["1_Skill1_1"], Pve.ActiveSkills.Select(s => s.Text));
        Assert.Equal(["1_Skill1_1"], _kit.Hero.GetPreset(PresetMode.Pvp).ActiveSkills.Select(s => s.Text));
        // The right side rates the bare level 1 character without items, so the hero's rating must
        // contain something on top of the base stats.
        Assert.True(Power > PowerRating.Rate(StatCalculator.GetBaseStats(_kit.Character, 1, _kit.Config), _kit.Config));
    }

    [Fact]
    public void Equipping_a_stronger_weapon_raises_the_power_shows_it_saves_and_survives_a_restart()
    {
        var weapon = _kit.Give(EquipmentSlot.Weapon, Rarity.Legendary, 3);
        var before = Power;
        var announced = new List<EquipmentCollectData>();
        _kit.Get<EquipmentEquippedSignal>().AddListener(announced.Add);
        // Shows that handing over the weapon has not already asked for a save, so the positive
        // countdown checked later is the work of the equip command.
        Assert.Equal(0, _kit.Save.LazyCountdown);

        _kit.Get<EquipEquipmentSignal>().Dispatch([weapon]);

        Assert.Equal(weapon.collectId, Pve.GetEquipped(EquipmentSlot.Weapon));
        Assert.Equal([weapon], announced);
        Assert.True(Power > before);
        // Single() also demands exactly one popup. Its number must be the new rating, not the
        // difference from the old one.
        Assert.Equal((Power, true), (_powerTips.Single().Power, _powerTips.Single().Rose));
        Assert.True(_kit.Save.LazyCountdown > 0);
        Assert.Contains("Coreloop_EquipEquipment:Weapon", _kit.Events);
        // Kept in a local because Power reads the reloaded hero after the restart.
        var power = Power;

        Restart();
        Assert.Equal(weapon.collectId, _kit.Hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentSlot.Weapon));
        Assert.Equal(power, Power);
    }

    [Fact]
    public void Equipping_two_items_of_a_slot_keeps_the_later_and_announces_only_it()
    {
        var a = _kit.Give(EquipmentSlot.Ring, Rarity.Magic, 1);
        var b = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 2);
        var announced = new List<EquipmentCollectData>();
        _kit.Get<EquipmentEquippedSignal>().AddListener(announced.Add);
        // The order of the array decides the winner: a goes in first and b replaces it. The
        // analytics event is still recorded for both, hence the count of 2, while the equipped
        // signal fires once, for b.
        _kit.Get<EquipEquipmentSignal>().Dispatch([a, b]);
        Assert.Equal(b.collectId, Pve.GetEquipped(EquipmentSlot.Ring));
        Assert.Equal([b], announced);
        Assert.Equal(2, _kit.Events.Count(e => e == "Coreloop_EquipEquipment:Ring"));
    }

    [Fact]
    public void Unequipping_empties_the_slot_lowers_the_power_and_asks_for_a_save()
    {
        var helm = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Helm)!;
        var before = Power;
        _kit.Get<UnequipEquipmentSignal>().Dispatch(helm);
        // -1 is the mark of an empty slot.
        Assert.Equal(-1, Pve.GetEquipped(EquipmentSlot.Helm));
        Assert.True(Power < before);
        Assert.False(_powerTips.Single().Rose);
        Assert.True(_kit.Save.LazyCountdown > 0);

        // An item that is not in its slot leaves the loadout as it is.
        var other = _kit.Give(EquipmentSlot.Chest, Rarity.Common, 2);
        // The worn chest is read before the dispatch. The given item shares the slot but has
        // another collectId, so the command has to compare the item itself; going by slot alone
        // would leave -1 here.
        var chest = Pve.GetEquipped(EquipmentSlot.Chest);
        _kit.Get<UnequipEquipmentSignal>().Dispatch(other);
        Assert.Equal(chest, Pve.GetEquipped(EquipmentSlot.Chest));

        Restart();
        Assert.Equal(-1, _kit.Hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentSlot.Helm));
    }

    [Fact]
    public void Locking_toggles_asks_for_a_save_and_survives_a_restart()
    {
        var item = _kit.Give(EquipmentSlot.Amulet, Rarity.Epic, 2);
        // Lock, then unlock: two toggles cancel out, and the third one below leaves the item
        // locked. The list then holds its id exactly once, so unlocking really removes the entry.
        _kit.Get<ToggleLockEquipmentSignal>().Dispatch(item);
        _kit.Get<ToggleLockEquipmentSignal>().Dispatch(item);
        Assert.False(EquipmentUtilities.IsLocked(item, _kit.Hero));
        _kit.Get<ToggleLockEquipmentSignal>().Dispatch(item);
        Assert.Equal([item.collectId], _kit.Hero.LockedEquipmentList.Ids);
        Assert.True(_kit.Save.LazyCountdown > 0);

        Restart();
        Assert.True(_kit.Hero.LockedEquipmentList.IsLocked(item.collectId));
    }

    [Fact]
    public void Levelling_up_pays_gold_raises_the_level_and_the_worn_item_raises_the_power()
    {
        var weapon = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Weapon)!;
        // The price depends on the item's current level, so it is read before the dispatch;
        // afterwards the same call would give the price of the following level.
        var cost = EquipmentUtilities.GetNextLevelGold(weapon, _kit.Config).AmountInt;
        var gold = _kit.Hero.Gold.Value;
        var before = Power;
        var steps = new List<bool>();
        _kit.Get<EquipmentLevelUpSignal>().AddListener((_, milestone) => steps.Add(milestone));

        _kit.Get<LevelUpEquipmentSignal>().Dispatch(weapon);

        Assert.Equal(1, weapon.Level);
        Assert.Equal(gold - cost, (int)_kit.Hero.Gold.Value);
        // The consumed total equals one price only because a new hero has spent nothing for this
        // reason before.
        Assert.Equal(cost, (int)_kit.Hero.Gold.GetConsumed(SpendReason.LevelUpEquipment));
        // The flag tells whether the step reached a milestone. Going from 0 to 1 does not, while
        // reaching level 10 does.
        Assert.Equal([false], steps);
        Assert.True(Power > before);
        Assert.True(_kit.Save.LazyCountdown > 0);
        Assert.Contains("Coreloop_UpgradeEquipment:Weapon", _kit.Events);

        Restart();
        Assert.Equal(1, EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Weapon)!.Level);
        Assert.Equal(gold - cost, (int)_kit.Hero.Gold.Value);
    }

    [Fact]
    public void The_tenth_level_costs_dust_and_without_it_nothing_changes()
    {
        var ring = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Ring)!;
        // Sets the level directly, without payment, so that the next level-up is the step from 9
        // to 10.
        ring.SetLevel(9);
        // Plenty of gold, so the missing dust is the only thing that can stop the first attempt.
        _kit.Hero.AddGold(100_000, RewardSource.Developer);
        var gold = _kit.Hero.Gold.Value;
        var dust = EquipmentUtilities.GetLevelUpMaterials(ring.EquipmentConfigId, 10, _kit.Config).Single();
        Assert.True(dust.quantity > 0);

        _kit.Get<LevelUpEquipmentSignal>().Dispatch(ring);
        Assert.Equal(9, ring.Level);
        Assert.Equal(gold, _kit.Hero.Gold.Value);
        // The refused attempt gives the player one tooltip and takes no gold, so the materials are
        // checked before anything is paid.
        Assert.Single(_tooltips);

        // Five more than the price: the remaining 5 checked below shows that exactly the listed
        // quantity was taken.
        _kit.Get<AddDustSignal>().Dispatch(dust.quantity + 5, RewardSource.Recycle);
        // Counted before the dispatch, because reaching the milestone adds to this same list.
        var subs = ring.EquipmentConfigId.SubStats.Count;
        var milestones = new List<bool>();
        _kit.Get<EquipmentLevelUpSignal>().AddListener((_, m) => milestones.Add(m));
        _kit.Get<LevelUpEquipmentSignal>().Dispatch(ring);

        Assert.Equal(10, ring.Level);
        Assert.Equal([true], milestones);
        Assert.Equal(subs + 1, ring.EquipmentConfigId.SubStats.Count);
        Assert.Equal(5, _kit.Hero.InventoryData.DustStock.Amount);
        Assert.Contains("Coreloop_LimitBreakEquipment:Ring", _kit.Events);
    }

    [Fact]
    public void Levelling_the_same_item_from_the_same_save_gives_the_same_sub_stat()
    {
        var ring = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Ring)!;
        ring.SetLevel(9);
        _kit.Hero.AddGold(100_000, RewardSource.Developer);
        _kit.Hero.InventoryData.DustStock.AddAmount(1000, RewardSource.Developer);
        // Stores the ring at level 9 with enough gold and dust. Both runs are meant to start from
        // this state.
        _kit.Save.Save(SaveLevel.Force);
        var id = ring.collectId;

        StatType LevelOnce()
        {
            // Looked up by id on each call, since the second call runs on another kit whose item
            // is a different object.
            var item = _kit.Hero.InventoryData.GetEquipment(id)!;
            // Seeds the shared random source from the clock, so the two runs normally start from
            // different states. An equal sub stat and value must therefore come from something
            // other than this seed.
            GameRandom.InitState(Environment.TickCount);
            _kit.Get<LevelUpEquipmentSignal>().Dispatch(item);
            // A new sub stat is appended, so the last entry is the one this level-up rolled.
            return item.EquipmentConfigId.SubStats[^1].StatType;
        }

        var first = LevelOnce();
        var firstValue = _kit.Hero.InventoryData.GetEquipment(id)!.EquipmentConfigId.SubStats[^1].RolledValue;
        // Restart would not do here: it would first write the ring at level 10, and the second
        // roll would no longer repeat the step from the level 9 save.
        _kit.Dispose();
        _kit = new EquipmentKit(_kit.DataDirectory);
        Assert.Equal(first, LevelOnce());
        Assert.Equal(firstValue, _kit.Hero.InventoryData.GetEquipment(id)!.EquipmentConfigId.SubStats[^1].RolledValue);
    }

    [Fact]
    public void An_item_at_its_cap_is_not_levelled_and_costs_nothing()
    {
        var pant = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Pant)!;
        // For a common item of grade one the cap works out to 10, the level expected below.
        pant.SetLevel(EquipmentUtilities.GetMaxLevel(Rarity.Common, EquipmentGrade.One, _kit.Config));
        var gold = _kit.Hero.Gold.Value;
        _kit.Get<LevelUpEquipmentSignal>().Dispatch(pant);
        Assert.Equal(10, pant.Level);
        Assert.Equal(gold, _kit.Hero.Gold.Value);
        // Unlike a level-up that lacks dust, one at the cap is ignored without a tooltip.
        Assert.Empty(_tooltips);
    }

    [Fact]
    public void Dust_comes_in_marked_new_goes_out_never_below_zero_and_both_save()
    {
        var stock = _kit.Hero.InventoryData.DustStock;
        var changes = 0;
        _kit.Get<DustChangedSignal>().AddListener(() => changes++);

        // Adding zero does not mark the stock as new, yet it still raises the changed signal: the
        // four changes counted below are the additions of 0, 8 and 2 and the spending of 30.
        _kit.Get<AddDustSignal>().Dispatch(0, RewardSource.Recycle);
        Assert.Equal((0, false), (stock.Amount, stock.Buy));
        _kit.Get<AddDustSignal>().Dispatch(8, RewardSource.Recycle);
        Assert.Equal((8, true), (stock.Amount, stock.Buy));
        // Buy was set when the stock went from 0 to 8. Once it is cleared, adding 2 to the 8
        // already there does not set it again.
        stock.ClearNewFlag();
        _kit.Get<AddDustSignal>().Dispatch(2, RewardSource.Recycle);
        Assert.False(stock.Buy);
        _kit.Get<KV.Scenes.ConsumeDustSignal>().Dispatch(30, SpendReason.LevelUpEquipment);
        Assert.Equal(0, stock.Amount);
        Assert.Equal(4, changes);
        Assert.True(_kit.Save.LazyCountdown > 0);

        // Spending more than the stock took only what was there, so later income counts in full.
        _kit.Get<AddDustSignal>().Dispatch(7, RewardSource.Recycle);
        Assert.Equal(7, stock.Amount);
        Restart();
        Assert.Equal(7, _kit.Hero.InventoryData.DustStock.Amount);
    }

    [Fact]
    public void Spending_dust_asks_for_no_save_of_its_own_where_spending_fragments_does()
    {
        Restart();
        // Added straight to the stocks, past the signals, so no save is requested. The countdown
        // check after these lines confirms that starting point, without which the next two
        // comparisons would prove nothing.
        _kit.Hero.InventoryData.DustStock.AddAmount(20, RewardSource.Recycle);
        _kit.Hero.InventoryData.FragmentStock.AddAmount(20, RewardSource.Recycle);
        Assert.False(_kit.Save.LazyCountdown > 0);
        _kit.Get<KV.Scenes.ConsumeDustSignal>().Dispatch(5, SpendReason.LevelUpEquipment);
        Assert.Equal(15, _kit.Hero.InventoryData.DustStock.Amount);
        Assert.False(_kit.Save.LazyCountdown > 0);
        _kit.Get<KV.Scenes.ConsumeFragmentSignal>().Dispatch(5, SpendReason.LevelUpEquipment);
        Assert.Equal(15, _kit.Hero.InventoryData.FragmentStock.Amount);
        Assert.True(_kit.Save.LazyCountdown > 0);
    }

    [Fact]
    public void Removing_an_equipped_locked_new_item_leaves_no_trace_and_survives_a_restart()
    {
        var item = _kit.Give(EquipmentSlot.Chest, Rarity.Epic, 3);
        _kit.Get<GlobalData>().AddRecentItem(item);
        _kit.Get<EquipEquipmentSignal>().Dispatch([item]);
        _kit.Get<ToggleLockEquipmentSignal>().Dispatch(item);
        // Measured while the item is worn, so that its removal has to lower the rating.
        var before = Power;

        _kit.Get<RemoveEquipmentSignal>().Dispatch(item);

        Assert.Null(_kit.Hero.InventoryData.GetEquipment(item.collectId));
        Assert.False(_kit.Hero.LockedEquipmentList.IsLocked(item.collectId));
        // The slot ends up empty; the starting chest that was worn before does not come back by
        // itself.
        Assert.Equal(-1, Pve.GetEquipped(EquipmentSlot.Chest));
        Assert.DoesNotContain(item, _kit.Get<GlobalData>().RecentItems);
        Assert.DoesNotContain(new NewItemKey(item.collectId).Key, _kit.Hero.InventoryData.NewKeys);
        Assert.True(Power < before);
        Assert.True(_kit.Save.LazyCountdown > 0);

        Restart();
        Assert.Null(_kit.Hero.InventoryData.GetEquipment(item.collectId));
        Assert.Equal(-1, _kit.Hero.GetPreset(PresetMode.Pve).GetEquipped(EquipmentSlot.Chest));
    }

    [Fact]
    public void Auto_equip_equips_the_accepted_items_without_the_fight_event_outside_a_fight()
    {
        var helm = _kit.Give(EquipmentSlot.Helm, Rarity.Epic, 3);
        var ring = _kit.Give(EquipmentSlot.Ring, Rarity.Epic, 3);
        _kit.Get<AutoEquipSignal>().Dispatch([helm, ring]);
        Assert.Equal((helm.collectId, ring.collectId), (Pve.GetEquipped(EquipmentSlot.Helm), Pve.GetEquipped(EquipmentSlot.Ring)));
        Assert.DoesNotContain("Coreloop_PopUpEquipEquipment", _kit.Events);
    }

    [Fact]
    public void Cards_arrive_marked_new_and_are_spent_only_when_the_stock_suffices()
    {
        _kit.Get<AddCardSignal>().Dispatch(CardType.Specific, 0, RewardSource.BuyCardSpecific);
        var stock = _kit.Hero.InventoryData.GetCardStock(CardType.Specific);
        Assert.False(stock.IsNew);
        _kit.Get<AddCardSignal>().Dispatch(CardType.Specific, 3, RewardSource.BuyCardSpecific);
        Assert.Equal((3, true), (stock.Count, stock.IsNew));
        // Asking for 5 with 3 in stock is refused as a whole and leaves all 3, whereas dust
        // spending takes what is there and stops at zero.
        _kit.Get<KV.Scenes.ConsumeCardSignal>().Dispatch(CardType.Specific, 5, SpendReason.BuyCardSpecific);
        Assert.Equal(3, stock.Count);
        _kit.Get<KV.Scenes.ConsumeCardSignal>().Dispatch(CardType.Specific, 2, SpendReason.BuyCardSpecific);
        Assert.Equal(1, stock.Count);
        Assert.Equal(100, stock.CollectId);
    }
}
