/*
 * Drives the recycle commands and the better-equipment offer through the signals the screens use,
 * without clicking through the screens. Each test gets a fresh EquipmentKit, dispatches signals at
 * it and then reads the RecycleSelection, the hero's stocks or the signals sent back. Listeners
 * attached in the constructor gather confirm questions and selection changes in shared fields, so
 * a dispatch can be judged by what it raised as well as by what it stored. Tap, hold and sorting
 * rules are called directly, and AutoPopupRowTests checks the offer's stat rows on hand-built
 * sheets.
 */
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The recycle commands, the better-equipment offer and the small rules the power-up screens share.</summary>
public sealed class RecycleAndOfferTests : IDisposable
{
    /// <summary>
    /// Not readonly: the recycling test disposes this kit and puts a second one over the same data
    /// directory in its place.
    /// </summary>
    private EquipmentKit _kit = new();
    /// <summary>
    /// Questions are only collected here. None is answered until a test calls Confirm or Cancel on
    /// it, which lets a test look at the state while the question is open.
    /// </summary>
    private readonly List<ShowConfirmPopupParameter> _questions = new();
    private int _changes;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list and the counter start empty
    /// every time.
    /// </summary>
    public RecycleAndOfferTests() => Listen();

    /// <summary>
    /// Subscribes to the kit held at this moment. A kit put into the field later is not listened to
    /// unless this is called again.
    /// </summary>
    private void Listen()
    {
        _kit.Get<ShowConfirmPopupSignal>().AddListener(_questions.Add);
        _kit.Get<RecycleSelectionChangedSignal>().AddListener(() => _changes++);
    }

    /// <summary>
    /// Works on whichever kit is in the field. After a swap that is the second one, which shares
    /// its data directory with the first, so one delete covers both.
    /// </summary>
    public void Dispose()
    {
        _kit.Dispose();
        _kit.DeleteData();
    }

    /// <summary>
    /// Resolved anew on each read, so it follows the kit when the field is replaced.
    /// </summary>
    private RecycleSelection Selection => _kit.Get<RecycleSelection>();

    [Fact]
    public void Worn_and_locked_pieces_are_never_chosen_a_piece_is_chosen_once_and_taking_one_back_always_tells()
    {
        var worn = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Helm)!;
        var locked = _kit.Give(EquipmentSlot.Ring, Rarity.Magic, 1);
        _kit.Hero.LockedEquipmentList.Lock(locked.collectId);
        var free = _kit.Give(EquipmentSlot.Ring, Rarity.Magic, 2);

        _kit.Get<SelectRecycleItemSignal>().Dispatch(worn);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(locked);
        // A refused piece leaves the selection empty and sends no change signal either.
        Assert.Equal((0, 0), (Selection.Count, _changes));
        _kit.Get<SelectRecycleItemSignal>().Dispatch(free);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(free);
        Assert.Equal([free], Selection.Items);
        // The second dispatch of the same ring adds nothing to the list but still signals: one
        // item, two changes.
        Assert.Equal(2, _changes);
        // The locked ring was never chosen, so this takes nothing out. The count stays 1 while the
        // change counter still goes from 2 to 3.
        _kit.Get<DeselectRecycleItemSignal>().Dispatch(locked);
        Assert.Equal((1, 3), (Selection.Count, _changes));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_equipment_or_the_recycle_screen_starts_with_nothing_chosen_and_no_stored_filter(bool recycleScreen)
    {
        var free = _kit.Give(EquipmentSlot.Ring, Rarity.Magic, 2);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(free);
        KV.Core.Prefs.GamePrefs.SetString(ShowEquipmentPopupCmd.FilterKey, "stored");
        // Guards the test itself: without a chosen piece here, the zero after opening would prove
        // nothing.
        Assert.Equal(1, Selection.Count);

        if (recycleScreen) _kit.Get<ShowRecyclePopupSignal>().Dispatch();
        else _kit.Get<ShowEquipmentPopupSignal>().Dispatch();
        _kit.Step(2);
        Assert.Equal(0, Selection.Count);
        // The two screens differ here. Opening the equipment screen removes the stored filter key,
        // while opening the recycle screen leaves it in place.
        Assert.Equal(recycleScreen, KV.Core.Prefs.GamePrefs.HasKey(ShowEquipmentPopupCmd.FilterKey));
    }

    [Theory]
    [InlineData(Rarity.Magic, false)]
    [InlineData(Rarity.Epic, true)]
    [InlineData(Rarity.Legendary, true)]
    public void Recycling_grants_the_yield_removes_the_pieces_and_asks_first_from_epic_up(Rarity highest, bool asks)
    {
        // The common piece goes along in each case, so the case is decided by the highest rarity
        // in the selection and not by the first piece chosen.
        var common = _kit.Give(EquipmentSlot.Pant, Rarity.Common, 1);
        var other = _kit.Give(EquipmentSlot.Chest, highest, 2);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(common);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(other);
        Selection.CharacterData = _kit.Hero;
        // Worked out before the recycle, because the selection that the yield is computed from is
        // empty afterwards.
        var yield = Selection.GetRecycleReward(_kit.Character, _kit.Config);
        Assert.True(yield.Dust > 0 && yield.Gold > 0);
        var dust = _kit.Hero.InventoryData.DustStock.Amount;
        var gold = _kit.Hero.Gold.Value;
        var recycled = 0;
        _kit.Get<EquipmentRecycledSignal>().AddListener(() => recycled++);

        _kit.Get<RecycleSignal>().Dispatch();
        // For Magic the list must not hold exactly one question, for Epic and Legendary it must.
        Assert.Equal(asks, _questions.Count == 1);
        if (asks)
        {
            // The question names the highest rarity chosen, in its localized form, although a
            // common piece is in the selection too.
            Assert.Contains(KV.Core.Text.LocalizedTerms.Resolve(highest.ToString().ToUpperInvariant()), _questions[0].Text, StringComparison.Ordinal);
            Assert.Equal(0, recycled);
            // Confirming runs the recycle at once: the checks below follow without a step in
            // between.
            _questions[0].Confirm();
        }

        Assert.Equal(1, recycled);
        Assert.Equal(0, Selection.Count);
        Assert.Null(_kit.Hero.InventoryData.GetEquipment(common.collectId));
        Assert.Null(_kit.Hero.InventoryData.GetEquipment(other.collectId));
        Assert.Equal(dust + yield.Dust, _kit.Hero.InventoryData.DustStock.Amount);
        Assert.Equal(gold + yield.Gold, _kit.Hero.Gold.Value);

        // Saves by force, closes the kit and opens another on the same directory, so the last two
        // checks read what reached the disk and not objects still in memory.
        _kit.Save.Save(SaveLevel.Force);
        _kit.Dispose();
        _kit = new EquipmentKit(_kit.DataDirectory);
        Assert.Null(_kit.Hero.InventoryData.GetEquipment(other.collectId));
        Assert.Equal(dust + yield.Dust, _kit.Hero.InventoryData.DustStock.Amount);
    }

    [Fact]
    public void Cancelling_the_question_keeps_the_selection_and_the_pieces_and_an_empty_selection_does_nothing()
    {
        // Nothing is chosen yet, so there is nothing to ask about. This must come before the epic
        // piece is selected.
        _kit.Get<RecycleSignal>().Dispatch();
        Assert.Empty(_questions);
        var epic = _kit.Give(EquipmentSlot.Chest, Rarity.Epic, 2);
        _kit.Get<SelectRecycleItemSignal>().Dispatch(epic);
        _kit.Get<RecycleSignal>().Dispatch();
        // Single also proves that the earlier dispatch on the empty selection added no question of
        // its own.
        Assert.Single(_questions).Cancel!();
        Assert.Equal([epic], Selection.Items);
        Assert.NotNull(_kit.Hero.InventoryData.GetEquipment(epic.collectId));
    }

    [Fact]
    public void The_offer_holds_only_the_better_piece_of_each_slot_and_never_a_weaker_one()
    {
        // The generated pieces roll their stats from the shared random source: a fixed start makes them alike every run.
        Kelvaron.Engine.GameRandom.InitState(1234);
        var character = _kit.Character;
        // Generates a piece and grants it as an adventure win, so it lies in the bag like a real
        // reward. The stored piece is read from the reward after the grant.
        EquipmentCollectData Won(EquipmentSlot slot, Rarity rarity, int id)
        {
            var reward = new EquipmentRewardLogic(new EquipmentGenerator().Generate(slot, rarity, EquipmentGrade.One, id, character, _kit.Config));
            reward.AddRewardToInventory(_kit.Hero, RewardSource.AdventureWin, _kit.Binder);
            return reward.EquipmentCollectData!;
        }
        // A piece no stronger than the worn one stays in the bag.
        var worn = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Ring)!;
        // Copying the worn ring's config and then its level gives a tie in strength. A tie is not
        // enough for an offer, and the deep copy keeps the two pieces from sharing one config
        // object.
        var same = _kit.Hero.ItemStorage.AddNewEquipment(Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(worn.EquipmentConfigId), null);
        same.SetLevel(worn.Level);
        Assert.Empty(CheckObtainedBetterEquipmentCmd.FindOffer([new EquipmentRewardLogic(same)], _kit.Hero, _kit.Config));

        var good = Won(EquipmentSlot.Weapon, Rarity.Epic, 2);
        var better = Won(EquipmentSlot.Weapon, Rarity.Legendary, 2);
        // The gold reward is in the list to show that rewards without equipment are passed over.
        // Of the two weapons only the legendary one comes back, so a slot yields one piece at
        // most.
        var rewards = new List<AbsRewardLogic> { new GoldRewardLogic(5), new EquipmentRewardLogic(good), new EquipmentRewardLogic(better) };
        Assert.Equal([better], CheckObtainedBetterEquipmentCmd.FindOffer(rewards, _kit.Hero, _kit.Config));

        // An empty slot takes any piece of it.
        _kit.Get<UnequipEquipmentSignal>().Dispatch(EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Amulet)!);
        var amulet = Won(EquipmentSlot.Amulet, Rarity.Common, 1);
        // The amulet slot was emptied above, so there is no worn piece to beat and even a common
        // amulet qualifies.
        Assert.Contains(amulet, CheckObtainedBetterEquipmentCmd.FindOffer([new EquipmentRewardLogic(amulet)], _kit.Hero, _kit.Config));
    }

    [Fact]
    public void Rewards_without_equipment_go_on_at_once_and_a_better_piece_is_offered_half_a_second_later()
    {
        var offers = new List<ShowAutoPopupParameter>();
        _kit.Get<ShowAutoPopupSignal>().AddListener(offers.Add);
        var went = 0;
        _kit.Get<CheckObtainedBetterEquipmentSignal>().Dispatch([new GoldRewardLogic(10)], () => went++);
        // No step has run yet: with no equipment among the rewards the callback is called within
        // the dispatch.
        Assert.Equal(1, went);

        var reward = new EquipmentRewardLogic(new EquipmentGenerator().Generate(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.One, 2, _kit.Character, _kit.Config));
        reward.AddRewardToInventory(_kit.Hero, RewardSource.AdventureWin, _kit.Binder);
        _kit.Get<CheckObtainedBetterEquipmentSignal>().Dispatch([reward], () => went++);
        // Two waits of 20 steps bracket the delay. At 60 steps a second they end at about 0.33 s
        // and 0.67 s, on either side of the half second.
        _kit.Step(20);
        Assert.Empty(offers);
        _kit.Step(20);
        var offer = Assert.Single(offers);
        Assert.Equal([reward.EquipmentCollectData!], offer.Items);
        Assert.Equal(1, went); // the offer's close goes on
        Assert.True(ShowAutoPopupCmd.IsBetter(offer, _kit.Hero, _kit.Config));
    }

    [Fact]
    public void An_offer_that_raises_no_flat_stat_is_not_better()
    {
        var worn = EquipmentUtilities.GetEquipped(_kit.Hero, EquipmentSlot.Ring)!;
        // The worn ring is offered against itself, so the stats before and after are the same and
        // the offer does not count as better.
        Assert.False(ShowAutoPopupCmd.IsBetter(new ShowAutoPopupParameter([worn], () => { }), _kit.Hero, _kit.Config));
        var preview = new ShowAutoPopupParameter([_kit.Give(EquipmentSlot.Ring, Rarity.Legendary, 2)], () => { }).GetPreviewLoadout(_kit.Hero);
        // The preview is a whole loadout of six pieces, not just the offered one, and a ring
        // stands first in it.
        Assert.Equal(6, preview.Count);
        Assert.Equal(EquipmentSlot.Ring, preview[0].EquipmentConfigId.Slot);
    }

    /// <summary>
    /// A hint needs three taps within five seconds and five seconds since the last hint. In the
    /// second row the hint at 2 silences 3, 4 and 5, since 5 is only 3 s later. In the third, 8, 9
    /// and 10 make a new three and 10 is 8 s after the hint. In the fourth, the tap at 0 is too old
    /// by 7, so 6, 7 and 8 are the three that count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0L, 1, 2 }, new[] { false, false, true })]
    [InlineData(new[] { 0L, 1, 2, 3, 4, 5 }, new[] { false, false, true, false, false, false })]
    [InlineData(new[] { 0L, 1, 2, 8, 9, 10 }, new[] { false, false, true, false, false, true })]
    [InlineData(new[] { 0L, 6, 7, 8 }, new[] { false, false, false, true })]
    public void Three_taps_within_five_seconds_call_for_the_hold_hint_at_most_every_five_seconds(long[] taps, bool[] hints)
    {
        var hint = new TapHint();
        // Adding 100 shifts all the times alike, so only the gaps between taps matter. One TapHint
        // takes them in order because it remembers earlier taps.
        Assert.Equal(hints, taps.Select(t => hint.Tap(t + 100)).ToArray());
    }

    [Fact]
    public void Releasing_a_held_button_does_not_act_once_more()
    {
        // This host gets a directory of its own beside the kit's, so the two do not write to the
        // same place.
        using var host = new Kelvaron.Engine.EngineHost(new Kelvaron.Engine.EngineHostOptions { DataDirectory = _kit.DataDirectory + "-hold" });
        var fired = new List<bool>();
        // The callback's flag tells the two cases apart: false for a plain tap, true for a repeat
        // while held.
        var repeat = HoldRepeat.Attach(new Kelvaron.Engine.GameObject("LevelUp"), fired.Add);
        repeat.Press(true);
        repeat.Press(false);
        repeat.Click(); // a plain tap
        Assert.Equal([false], fired);

        repeat.Press(true);
        // Thirty steps of 1/60 s reach 0.5 s, which gives repeats at 0.3, 0.4 and 0.5 s: the three
        // true entries expected below.
        for (var i = 0; i < 30; i++) host.Step(1f / 60f); // half a second: once at 0.3 s, then every 0.1 s
        repeat.Press(false);
        // A click follows the release just as after a plain tap. Since the hold has already fired,
        // it must add no further false.
        repeat.Click(); // the release of the hold
        Assert.Equal([false, true, true, true], fired);
    }

    /// <summary>
    /// A result of -1 puts the first piece ahead. Rarity decides first and the slot only on a tie:
    /// an epic pant against an epic weapon gives 1, so the weapon is listed first.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Legendary, EquipmentSlot.Ring, Rarity.Epic, EquipmentSlot.Weapon, -1)]
    [InlineData(Rarity.Epic, EquipmentSlot.Amulet, Rarity.Epic, EquipmentSlot.Ring, -1)]
    [InlineData(Rarity.Epic, EquipmentSlot.Pant, Rarity.Epic, EquipmentSlot.Weapon, 1)]
    public void Lists_put_higher_rarity_first_then_the_slot_order(Rarity ra, EquipmentSlot sa, Rarity rb, EquipmentSlot sb, int expected)
    {
        var comparer = new EquipmentComparer(_kit.Character, _kit.Config, null);
        Assert.Equal(expected, comparer.Compare(_kit.Give(sa, ra, 2), _kit.Give(sb, rb, 2)));
    }
}

/// <summary>What the auto-equip offer shows of the two stat sheets.</summary>
public sealed class AutoPopupRowTests
{
    /// <summary>
    /// Adds each stat through StatCalculator. Called with no arguments it gives an empty sheet,
    /// which stands for no stats at all.
    /// </summary>
    private static KV.Events.StatSheet Sheet(params (StatType Type, double Value)[] stats)
    {
        var sheet = new KV.Events.StatSheet();
        foreach (var (type, value) in stats) KV.Core.Gameplay.StatCalculator.AddStat(sheet, type, value);
        return sheet;
    }

    /// <summary>
    /// The colour compares the numbers as displayed: 100.9 and 100.2 both truncate to 100, so that
    /// small loss stays plain.
    /// </summary>
    [Theory]
    [InlineData(100.9, 100.2, "plain")] // equal once truncated
    [InlineData(100, 90, "red")]
    [InlineData(100, 120, "green")]
    public void The_after_value_is_red_when_lower_green_when_higher_and_plain_when_equal(double now, double after, string colour)
    {
        var root = new Kelvaron.Engine.GameObject("Row");
        var a = root.AddComponent<Kelvaron.Widgets.UILabel>();
        var b = new Kelvaron.Engine.GameObject("After").AddComponent<Kelvaron.Widgets.UILabel>();
        AutoPopup.ShowStatComparison(a, b, now, after);
        // The current value is written as a truncated whole number followed by "[-]". The colour
        // is checked on the other label only.
        Assert.Equal(((int)now).ToString(System.Globalization.CultureInfo.InvariantCulture) + "[-]", a.Text);
        var expected = colour switch { "red" => AutoPopup.Red, "green" => AutoPopup.Green, _ => Kelvaron.Widgets.UIStyle.Text };
        Assert.Equal(expected, b.Color);
    }

    /// <summary>
    /// A shown row carries the stat type, the value now and the value after. The element after the
    /// change wins: from 12 fire to 9 ice the row reads ice, 0 to 9. The old element is named only
    /// when none is left.
    /// </summary>
    [Fact]
    public void The_elemental_row_hides_when_nothing_changes_and_otherwise_names_the_element_shown()
    {
        Assert.False(AutoPopup.ElementRow(Sheet(), Sheet()).Shown);
        // Having an element is not enough to show the row: 12 fire before and after is no change.
        Assert.False(AutoPopup.ElementRow(Sheet((StatType.FireAtkFlat, 12)), Sheet((StatType.FireAtkFlat, 12))).Shown);
        // Fire to ice: the ice caption, from 0.
        Assert.Equal((true, StatType.IceAtkFlat, 0.0, 9.0), AutoPopup.ElementRow(Sheet((StatType.FireAtkFlat, 12)), Sheet((StatType.IceAtkFlat, 9))));
        // Losing the only element: its caption, its old value, then 0.
        Assert.Equal((true, StatType.PoisonAtkFlat, 5.0, 0.0), AutoPopup.ElementRow(Sheet((StatType.PoisonAtkFlat, 5)), Sheet()));
        // Fire is looked at before ice.
        Assert.Equal((StatType.FireAtkFlat, 3.0), ((StatType?, double))AutoPopup.FindElementAttack(Sheet((StatType.IceAtkFlat, 8), (StatType.FireAtkFlat, 3))));
    }
}
