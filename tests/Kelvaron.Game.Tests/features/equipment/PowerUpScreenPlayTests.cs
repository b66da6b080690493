/*
 * Plays the auto-equip, power-up, material choice and recycle screens on a booted game, mostly by
 * clicks, and in three tests reboots to see what was saved. ToHub makes a new hero and wins the
 * first fight; the tests then put the pieces they need straight into the hero's storage and open
 * the screens from the hub. Popups take time to open and close, so steps between them wait with
 * Until, and Step lets a screen settle before it is read. No test here forces a save, so the
 * rebooted state rests on the game's own saving. Objects from before a reboot serve only for their
 * ids and amounts.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The power-up, recycle and auto-equip screens as a player reaches them from the hub, and the save after them.</summary>
[Collection(GameDriver.Collection)]
public sealed class PowerUpScreenPlayTests : IDisposable
{
    /// <summary>
    /// Replaced by the rebooted driver in the tests that check the save, so helpers go through this
    /// field and Dispose releases the last one.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives null both when no such object is found and when it is found but hidden, so a popup
    /// that is merely inactive counts as not shown.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>The popup hangs under the camera of <paramref name="layer"/>, which orders what covers what.</summary>
    private static void OnLayer(UiLayer layer, BasePopup popup) =>
        Assert.Same(UiCameras.Peek(layer), popup.Transform.Parent?.GameObject);

    /// <summary>A new player after the first fight, on the hub, still in the starting gear (the first win's offer is declined).</summary>
    private MainCharacterData ToHub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        // The win screen holds its buttons back while the first win's offer is open, hence the
        // long limit before the way back is taken.
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.UntilButtons(_game, 1800));
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        // Being active is not enough: the hub must also be topmost, so that the next click is not
        // aimed below another popup.
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null && _game.TopmostPopup is MainPopup, 240));
        return _game.Get<MainCharacterData>();
    }

    [Fact]
    public void The_first_win_offers_its_better_piece_over_the_win_screen_and_equip_wears_it_for_good()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        // Whatever slot the first clear's random piece is for, nothing is worn there, so it is better.
        var hero = _game.Get<MainCharacterData>();
        // Handing each slot its own equipped id makes the "if same" condition match whatever is
        // worn there.
        foreach (var slot in EquipmentUtilities.GetSlots()) hero.GetPreset(PresetMode.Pve).UnequipIfSame(slot, EquipmentUtilities.GetEquippedId(hero, slot));
        _game.WinFight();
        Assert.True(_game.Until(() => Shown<AutoPopup>() is not null, 1800), "the first clear's piece was not offered");
        var win = Shown<KV.Combat.End.AdventureWinPopup>()!;
        Assert.False(win.ButtonsShown); // the buttons wait for the offer
        var offer = Shown<AutoPopup>()!;
        // A copy, since the same pieces are checked again after the offer has been answered and
        // closed.
        var offered = offer.Parameter!.Items.ToList();
        Assert.NotEmpty(offered);
        Assert.All(offered, i => Assert.False(EquipmentUtilities.IsEquipped(i, hero)));
        // Ties the offer to the fight: at least one offered piece must be a first-time reward, not
        // just something from the starting gear taken off above.
        Assert.Contains(win.Result!.firstTimeRewards, r => r is EquipmentRewardLogic e && offered.Contains(e.EquipmentCollectData!));
        _game.Click(offer.btn_equip!);
        // The return of the win buttons marks the offer as answered, so the equipped state is
        // checked only after it.
        Assert.True(_game.Until(() => win.ButtonsShown, 60));
        Assert.All(offered, i => Assert.True(EquipmentUtilities.IsEquipped(i, hero)));
        _game.Click(_game.Object("btn_back")!);
        Assert.True(_game.Arrived("Main"));

        // Only the ids go across the reboot; the pieces are then looked up in the hero loaded from
        // the save.
        var ids = offered.Select(i => i.collectId).ToList();
        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        // With a hero already made, the title now leads straight to the main scene and not to the
        // hero selection.
        Assert.True(_game.Arrived("Main"));
        var saved = _game.Get<MainCharacterData>();
        Assert.All(ids, id => Assert.True(EquipmentUtilities.IsEquipped(saved.InventoryData.GetEquipment(id)!, saved)));
    }

    /// <summary>
    /// Expects the hub on top with its equipment button reachable, so ToHub has to come first.
    /// </summary>
    private EquipmentPopup OpenScreen()
    {
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        _game.Step(2);
        return (EquipmentPopup)_game.TopmostPopup!;
    }

    private void Confirm()
    {
        // The question opens some steps after the click that causes it, so it is awaited before
        // its button is used.
        Assert.True(_game.Until(() => Shown<TwoButtonPopup>() is not null, 60), "no question came");
        _game.Click(Shown<TwoButtonPopup>()!.btnConfirm!);
    }

    [Fact]
    public void A_piece_is_ascended_from_its_information_with_a_twin_as_material_and_the_save_keeps_it()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var worn = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        // Twin and spare copy the worn weapon's slot, rarity, grade and design, so both fit as
        // material. Each needs its own deep copy, or the grade raised on the weapon would show on
        // them too.
        var twin = hero.ItemStorage.AddNewEquipment(Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(worn.EquipmentConfigId), config);
        var spare = hero.ItemStorage.AddNewEquipment(Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(worn.EquipmentConfigId), config);
        hero.AddGold(10_000, RewardSource.Developer);
        // Gold and price are read before the ascend: afterwards the weapon has another grade, and
        // the gold has been spent.
        var gold = hero.Gold.Value;
        var price = EquipmentUtilities.GetAscendGold(worn, config);

        var screen = OpenScreen();
        // The slot is picked by its equipment slot and not by its position, so the layout of the
        // slots does not matter here.
        _game.Click(screen.characterView!.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!.item!);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the worn piece did not open");
        // The comparison opens over the equipment screen, on its layer; the power-up screen takes their place a layer up.
        OnLayer(UiLayer.UI_1, screen);
        OnLayer(UiLayer.UI_1, _game.TopmostPopup!);
        var ascend = ((ComparePopup)_game.TopmostPopup!).leftSide!.Container.Button<AscendButton>()!;
        Assert.True(ascend.GameObject.ActiveSelf);
        _game.Click(ascend.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60), "the power-up screen did not open");
        var popup = (PowerUpPopup)_game.TopmostPopup!;
        OnLayer(UiLayer.UI_2, popup);
        _game.Step(3);
        Assert.Equal(1, _game.Get<UserData>().MetricData.MetricCount("Coreloop_ViewAscendFirstTime")); // the first look is reported
        var list = popup.right!.inventory!;
        Assert.Contains(twin, list.Listed); // (a piece of the same design won in the fight would be listed too)
        Assert.All(list.Listed, i => Assert.True(EquipmentUtilities.IsAscendMaterial(i, worn, hero)));
        Assert.Equal(price, popup.left!.Cost!.AmountInt);
        // The ascend's start effect waits, hidden, for the ascend to succeed.
        var prepared = popup.left.PreparedEffect;
        Assert.NotNull(prepared);
        Assert.False(prepared!.ActiveSelf);
        Assert.StartsWith("AscendEquipmentStart", prepared.Name);
        // The slot still to fill carries its mark; a chosen piece shows without it.
        var slot = popup.left.materials!.cells[0]!;
        Assert.True(slot.overlay!.ActiveSelf);
        Assert.Equal(PowerUpLeftContainer.EmptyMaterialMark, slot.sp_overlay!.SpriteName);
        Assert.Equal(PowerUpLeftContainer.EmptyMaterialMarkHeight, slot.sp_overlay.Height);
        Assert.Equal(string.Empty, slot.lb_bottomCenter!.Text);

        // Choosing the twin marks it and fills the slot; choosing it again takes it back.
        EquipmentPickCell TwinCell() => list.ShownCells.Single(c => ReferenceEquals(c.Equipment, twin));
        // TwinCell searches anew at each call, so a click lands on the twin's cell even if a
        // refresh has moved it. It compares references because twin and spare have equal configs.
        var cell = TwinCell();
        _game.Click(cell.item!);
        _game.Step(2);
        Assert.Equal([twin], popup.Chosen);
        // The choice shows in three places that must agree: the popup's Chosen, the mark on the
        // cell and the slot without its overlay.
        Assert.True(cell.chosenMark!.ActiveSelf);
        Assert.False(slot.overlay.ActiveSelf);
        _game.Click(TwinCell().item!);
        _game.Step(2);
        Assert.Empty(popup.Chosen);
        // One material is needed: choosing another replaces the first; choosing the chosen one again redraws nothing.
        _game.Click(list.ShownCells.Single(c => ReferenceEquals(c.Equipment, spare)).item!);
        // The spare is now the chosen one. The next click must swap it for the twin, not add to
        // it, which the check for exactly one piece proves.
        _game.Step(2);
        _game.Click(TwinCell().item!);
        _game.Step(2);
        Assert.Equal([twin], popup.Chosen);
        var refreshes = popup.Refreshes;
        // The signal is dispatched directly because a click on a chosen cell takes the piece back,
        // as seen above. An unchanged Refreshes shows that a repeated choice is dropped before any
        // redraw.
        popup.Context!.InjectionBinder.GetInstance<SelectPowerUpMaterialSignal>().Dispatch(twin);
        Assert.Equal(refreshes, popup.Refreshes);

        // Read again after the picks, so the object watched for the start effect is the one the
        // screen holds at the time of the click.
        prepared = popup.left.PreparedEffect!;
        Assert.False(prepared.ActiveSelf);
        _game.Click(popup.left.btn_price!);
        Confirm();
        Assert.True(_game.Until(() => prepared.ActiveSelf, 30), "the start effect did not play");
        Assert.True(_game.Until(() => Shown<PowerUpResultPopup>() is not null, 60), "the result did not show");
        // The result stands over the reopened screen and comparison, on their layer; the information it ends on above it.
        OnLayer(UiLayer.UI_1, Shown<PowerUpResultPopup>()!);
        // The power-up screen must be gone by the time the result shows.
        Assert.Null(Shown<PowerUpPopup>());
        Assert.Equal(EquipmentGrade.Two, worn.EquipmentConfigId.Grade);
        Assert.Equal(gold - price, hero.Gold.Value);
        Assert.Null(hero.InventoryData.GetEquipment(twin.collectId));
        // The spare was chosen for a while and then replaced; only the material chosen at the
        // confirm may be used up.
        Assert.NotNull(hero.InventoryData.GetEquipment(spare.collectId));
        // No click is made here: the result closes by itself and gives way to the information of
        // the ascended piece.
        Assert.True(_game.Until(() => Shown<PowerUpResultPopup>() is null && _game.TopmostPopup is EquipmentInfoPopup, 240), "the result did not end on the information");
        var info = (EquipmentInfoPopup)_game.TopmostPopup!;
        Assert.Same(worn, info.Item);
        OnLayer(UiLayer.UI_3, info);
        Assert.NotNull(Shown<ComparePopup>());
        // The result's banner shows, wholly on the screen, and does not call the ascend an evolve.
        var banner = info.wg_extra!.GetComponent<Kelvaron.Widgets.UILabel>()!;
        Assert.True(banner.GameObject.ActiveInHierarchy);
        Assert.NotEqual(KV.Core.Text.LocalizedTerms.Resolve("EVOLVE"), banner.Text);
        var centre = _game.ScreenPositionOf(banner.GameObject);
        // Centre plus half the height is one edge of the banner. With a height of 40 on a screen
        // of 1080 it must lie between 40 and 1080, so the centre is between 20 and 1060 and the
        // other edge is on the screen as well.
        Assert.InRange(centre.Y + banner.Height / 2f, banner.Height, _game.Host.Screen.Height);
        Assert.Contains(_game.Log.Messages, m => m.Contains("\"Coreloop_AscendEquipment\"", StringComparison.Ordinal));

        var id = worn.collectId;
        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("Main"));
        var saved = _game.Get<MainCharacterData>();
        Assert.Equal(EquipmentGrade.Two, saved.InventoryData.GetEquipment(id)!.EquipmentConfigId.Grade);
        // The twin's object is from the game before the reboot, but its id is a plain value and
        // can still be looked up in the loaded hero.
        Assert.Null(saved.InventoryData.GetEquipment(twin.collectId));
    }

    /// <summary>The worn weapon's ascension screen, reached by clicks, with a twin of it chosen as the material.</summary>
    private PowerUpPopup AscendWithTwin(MainCharacterData hero, out EquipmentCollectData worn)
    {
        // Starts from the hub and leaves the power-up screen open with one click left to make, the
        // price button. It adds no gold, so each caller sets the amount its case needs.
        var config = _game.Get<ConfigManager>();
        worn = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        var twin = hero.ItemStorage.AddNewEquipment(Kelvaron.Engine.Json.JsonMapper.Default.DeepCopy(worn.EquipmentConfigId), config);
        var screen = OpenScreen();
        _game.Click(screen.characterView!.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!.item!);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the worn piece did not open");
        _game.Click(((ComparePopup)_game.TopmostPopup!).leftSide!.Container.Button<AscendButton>()!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60), "the power-up screen did not open");
        var popup = (PowerUpPopup)_game.TopmostPopup!;
        _game.Step(3);
        // The fight may have won another piece that fits, so the twin is found by reference and
        // not taken as the first cell.
        _game.Click(popup.right!.inventory!.ShownCells.Single(c => ReferenceEquals(c.Equipment, twin)).item!);
        _game.Step(2);
        return popup;
    }

    [Fact]
    public void An_ascension_short_of_gold_says_so_before_any_question_and_spends_nothing()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var popup = AscendWithTwin(hero, out var worn);
        var price = EquipmentUtilities.GetAscendGold(worn, config);
        // The purse is emptied first so that the shortfall is exactly two, whatever the first
        // fight paid.
        hero.Gold.Spend(hero.Gold.Value, SpendReason.PlayAdventure);
        hero.AddGold(price - 2, RewardSource.Developer); // two short, as 498 of 500
        _game.Click(popup.left!.btn_price!);
        // Gives a wrongly opened question time to appear; checking at once would pass even if one
        // were on its way.
        _game.Step(5);
        Assert.Null(Shown<TwoButtonPopup>());
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TooltipP>() is { } tip && tip.Text.Contains("Gold", StringComparison.OrdinalIgnoreCase), 30),
            "no word of the gold short");
        Assert.Equal(price - 2, hero.Gold.Value);
        Assert.Equal(EquipmentGrade.One, worn.EquipmentConfigId.Grade);
    }

    [Fact]
    public void The_ascension_question_names_its_gold_and_material_and_the_screen_names_the_limit_break_on_the_way()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var popup = AscendWithTwin(hero, out var worn);
        // Far more than the price, so the click leads to the question and not to the word about
        // missing gold.
        hero.AddGold(100_000, RewardSource.Developer);
        var price = EquipmentUtilities.GetAscendGold(worn, config);
        // A limit break below the new cap is named with its own gold beside the cap it seems to promise.
        var at = EquipmentUtilities.GetLimitBreakLevel(worn, config);
        // A negative level is left out, and so is a break at or past the new cap. With a break at
        // 10 and a grade Two cap of 20 the label is checked; with both at 20 it is not.
        if (at >= 0 && at < EquipmentUtilities.GetMaxLevel(worn.EquipmentConfigId.Rarity, EquipmentGrade.Two, config))
        {
            // The gold is looked up for the level the break leads to, one above the break level:
            // for a break at 10 that is the row of level 11.
            var gold = EquipmentUtilities.GetLevelUpGold(worn.EquipmentConfigId, at + 1, config).AmountInt;
            Assert.Contains(at.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.left!.lb_limitBreak!.Text);
            Assert.Contains(RewardTexts.FormatAmount(gold), popup.left.lb_limitBreak.Text);
        }
        _game.Click(popup.left!.btn_price!);
        Assert.True(_game.Until(() => Shown<TwoButtonPopup>() is not null, 60), "no question came");
        // The text is taken from the question while it is open; it is never confirmed, so nothing
        // is spent in this test.
        var question = Shown<TwoButtonPopup>()!.lbText!.Text;
        Assert.Contains(RewardTexts.FormatAmount(price) + " gold", question, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("1 matching piece", question);
        // The question comes once the materials are chosen: its title names them, it does not ask for them.
        Assert.Equal("Materials to ascend", Shown<TwoButtonPopup>()!.lbTitle!.Text);
    }

    [Fact]
    public void Two_pieces_are_recycled_into_dust_and_gold_from_the_recycle_screen_and_the_save_keeps_the_change()
    {
        var hero = ToHub();
        // Two different slots and rarities, so the yield is summed over unlike pieces. Neither is
        // equipped, which the list requires.
        var a = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.One, 1, 0.05f, new()), null);
        var b = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Pant, Rarity.Magic, EquipmentGrade.One, 1, 0.05f, new()), null);
        // Both balances are read before the screen is used, as the yield is checked as a
        // difference from them.
        var dust = hero.InventoryData.DustStock.Amount;
        var gold = hero.Gold.Value;

        var screen = OpenScreen();
        _game.Click(screen.btn_recycle!);
        Assert.True(_game.Until(() => _game.TopmostPopup is RecyclePopup, 60), "the recycle screen did not open");
        var recycle = (RecyclePopup)_game.TopmostPopup!;
        _game.Step(3);
        Assert.Equal(1, _game.Get<UserData>().MetricData.MetricCount("Coreloop_ViewRecycleFirstTime"));
        Assert.All(recycle.left!.rewardRows, row => Assert.Equal("- -", row!.lb_amount!.Text)); // nothing chosen yet
        Assert.DoesNotContain(recycle.inventory!.Listed, i => EquipmentUtilities.IsEquipped(i, hero));
        foreach (var piece in new[] { a, b })
        {
            // A ring or pant won in the fight could be listed too, so each piece is found by
            // reference.
            _game.Click(recycle.inventory.ShownCells.Single(c => ReferenceEquals(c.Equipment, piece)).item!);
            _game.Step(2);
        }
        // Taken before the recycle button is clicked, because recycling empties the choice the
        // yield is shown for.
        var yield = recycle.left!.Yield;
        Assert.Equal(2, recycle.left.chosen!.Listed.Count);
        Assert.True(yield.Dust > 0 && yield.Gold > 0);
        // Each reward row shows the reward's icon, name and amount: fragments, dust, gold.
        var config = _game.Get<ConfigManager>();
        // The order has to match the reward rows, since the loop compares entry i with row i: 0 is
        // fragments, 1 dust and 2 gold.
        var expected = new AbsRewardLogic[] { new FragmentRewardLogic(yield.Fragment), new DustRewardLogic(yield.Dust), new GoldRewardLogic(yield.Gold) };
        for (var i = 0; i < 3; i++)
        {
            var visual = expected[i].RewardVisualInfo(hero, config);
            var row = recycle.left.rewardRows[i]!;
            Assert.Equal(visual.IconName(), row.sp_icon!.SpriteName);
            Assert.Equal(visual.Name(), row.lb_name!.Text);
            // An amount below one is shown as dashes, not as zero. If the two pieces give no
            // fragments, row 0 reads "- -" while dust and gold show their formatted amounts.
            Assert.Equal(expected[i].Quantity() < 1 ? "- -" : RewardTexts.FormatAmount(expected[i].Quantity()), row.lb_amount!.Text);
        }
        _game.Click(recycle.left.btn_recycle!);
        _game.Step(3);
        Assert.Equal(dust + yield.Dust, hero.InventoryData.DustStock.Amount);
        Assert.Equal(gold + yield.Gold, hero.Gold.Value);
        Assert.DoesNotContain(a, recycle.inventory.Listed);
        // The choice is emptied after the recycle, so a second click could not recycle the same
        // pieces again.
        Assert.Empty(recycle.left.chosen.Listed);

        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("Main"));
        var saved = _game.Get<MainCharacterData>();
        Assert.Null(saved.InventoryData.GetEquipment(a.collectId));
        // Both numbers are from before the reboot, so the loaded stock is compared with fixed
        // values and not with itself.
        Assert.Equal(dust + yield.Dust, saved.InventoryData.DustStock.Amount);
    }

    [Fact]
    public void An_evolve_material_slot_opens_its_own_choice_whose_pick_replaces_the_slot_and_only_a_confirm_hands_it_back()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        EquipmentCollectData Ring(EquipmentGrade grade) =>
            hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, grade, 1, 0.05f, new()), config);
        // Four Common rings of one design: target, first and second are at grade Two and unfit at
        // One, so the grade alone decides that unfit is not offered.
        var target = Ring(EquipmentGrade.Two);
        var first = Ring(EquipmentGrade.Two);
        var second = Ring(EquipmentGrade.Two);
        var unfit = Ring(EquipmentGrade.One);
        // Plenty of dust, so the evolve at the end is not refused for its price.
        hero.ItemStorage.DustStock.AddAmount(10_000, RewardSource.Developer);

        // The evolve button's signal, as the item's information dispatches it.
        var screen = OpenScreen();
        // Only the way in is shortened: the signal goes through the injection binder of the open
        // equipment screen, and the rest is played by clicks.
        screen.Context!.InjectionBinder.GetInstance<ShowPowerUpPopupSignal>().Dispatch(new ShowPowerUpPopupParameter(new EvolveLogic(target)));
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60), "the power-up screen did not open");
        var powerUp = (PowerUpPopup)_game.TopmostPopup!;
        _game.Step(3);
        Assert.Equal(1, _game.Get<UserData>().MetricData.MetricCount("Coreloop_ViewEvolveFirstTime"));

        SelectMaterialToEvolvePopup OpenSlot()
        {
            // Always the first material slot, whether it is empty or already holds a piece, so the
            // same helper serves for filling and refilling.
            _game.Click(powerUp.left!.materials!.cells[0]!);
            Assert.True(_game.Until(() => _game.TopmostPopup is SelectMaterialToEvolvePopup, 60), "the material choice did not open");
            _game.Step(3);
            return (SelectMaterialToEvolvePopup)_game.TopmostPopup!;
        }
        // A cell is looked up again for each click or check, and by reference, because the rings
        // have the same design and look alike.
        EquipmentPickCell CellOf(SelectMaterialToEvolvePopup popup, EquipmentCollectData piece) =>
            popup.inventory!.ShownCells.Single(c => ReferenceEquals(c.Equipment, piece));

        var choice = OpenSlot();
        // The target itself is left out although it has the same design, rarity and grade as the
        // pieces offered.
        Assert.Contains(first, choice.inventory!.Listed);
        Assert.Contains(second, choice.inventory.Listed);
        Assert.DoesNotContain(target, choice.inventory.Listed);
        Assert.DoesNotContain(unfit, choice.inventory.Listed);
        // The slot holds one material: a second pick takes the first one's place, and the mark moves with it.
        _game.Click(CellOf(choice, first).item!);
        _game.Step(2);
        Assert.Equal([first], choice.Chosen);
        Assert.True(CellOf(choice, first).chosenMark!.ActiveSelf);
        _game.Click(CellOf(choice, second).item!);
        _game.Step(2);
        Assert.Equal([second], choice.Chosen);
        // Chosen holding only the second piece does not prove the redraw, so the first cell's mark
        // is checked to be gone as well.
        Assert.False(CellOf(choice, first).chosenMark!.ActiveSelf);
        Assert.True(CellOf(choice, second).chosenMark!.ActiveSelf);
        // Tapping the marked piece again changes nothing.
        _game.Click(CellOf(choice, second).item!);
        _game.Step(2);
        Assert.Equal([second], choice.Chosen);
        // Closing hands nothing back.
        _game.Click(choice.closeA!);
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60));
        Assert.Empty(powerUp.Chosen);

        choice = OpenSlot();
        // The pick dropped by closing must not be remembered: the choice opens empty because the
        // slot is still empty.
        Assert.Empty(choice.Chosen);
        _game.Click(CellOf(choice, second).item!);
        _game.Step(2);
        _game.Click(choice.ConfirmButton!);
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60));
        // Only the confirm carries the pick over to the power-up screen, which up to now had
        // nothing chosen.
        Assert.Equal([second], powerUp.Chosen);

        // Refilling the slot: the material given is not offered again, and the new pick replaces it.
        choice = OpenSlot();
        Assert.DoesNotContain(second, choice.inventory!.Listed);
        _game.Click(CellOf(choice, first).item!);
        _game.Step(2);
        _game.Click(choice.ConfirmButton!);
        Assert.True(_game.Until(() => _game.TopmostPopup is PowerUpPopup, 60));
        // One piece and not two: the refill takes the place of the second ring instead of being
        // added beside it.
        Assert.Equal([first], powerUp.Chosen);

        _game.Click(powerUp.left!.btn_price!);
        Confirm();
        Assert.True(_game.Until(() => Shown<PowerUpResultPopup>() is not null, 60), "the result did not show");
        // The evolution's result plays its configured particle effect as the new piece appears.
        var layout = Shown<PowerUpResultPopup>()!.evolveLayout!;
        // An effect counts only when it has a particle system and is active. It starts partway
        // through the result, so it is awaited after the popup is already shown.
        Assert.True(_game.Until(() => layout.Effects.Any(e => e.GetComponent<ParticleSystem>() is not null && e.ActiveSelf), 90), "no result effect played");
        Assert.Equal(Rarity.Magic, target.EquipmentConfigId.Rarity);
        // The first ring was confirmed last and is used up; the second had been confirmed earlier
        // but was replaced, so the hero still owns it.
        Assert.Null(hero.InventoryData.GetEquipment(first.collectId));
        Assert.NotNull(hero.InventoryData.GetEquipment(second.collectId));
    }

    [Fact]
    public void A_pick_into_a_new_slot_is_ignored_once_the_most_materials_are_chosen_and_the_escape_key_closes_the_choice()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        EquipmentCollectData Ring() =>
            hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(EquipmentSlot.Ring, Rarity.Common, EquipmentGrade.Two, 1, 0.05f, new()), config);
        var target = Ring();
        var given = Ring();
        var other = Ring();
        // Collects what the choice hands back on a confirm. It has to stay empty, as this test
        // never confirms.
        var confirmed = new List<List<EquipmentCollectData>>();
        var binder = ContextOfHub();
        // The popup is opened by its signal with given already chosen, so a pick starts from a
        // full choice without playing through the power-up screen.
        binder.GetInstance<ShowSelectMaterialToEvolvePopupSignal>().Dispatch(
            new ShowSelectMaterialToEvolvePopupParameter(target, [given], 1, 1, confirmed.Add));
        Assert.True(_game.Until(() => _game.TopmostPopup is SelectMaterialToEvolvePopup, 60), "the material choice did not open");
        var choice = (SelectMaterialToEvolvePopup)_game.TopmostPopup!;
        _game.Step(3);
        // Target and given are both left out, so the only piece that can be clicked is other.
        Assert.Equal([other], choice.inventory!.Listed);
        _game.Click(choice.inventory.ShownCells.Single().item!);
        _game.Step(2);
        // The click is ignored: given stays chosen and is not replaced, unlike a pick in a slot
        // being filled, where the newer piece takes over.
        Assert.Equal([given], choice.Chosen);
        Assert.False(choice.inventory.ShownCells.Single().chosenMark!.ActiveSelf);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is not SelectMaterialToEvolvePopup, 60), "Escape did not close the choice");
        // Escape counts as closing and not as confirming, so the callback has not been called.
        Assert.Empty(confirmed);
    }

    /// <summary>
    /// Needs the main scene with its MainPopup in place, so it may be used only after ToHub; before
    /// that there is no popup to take the context from.
    /// </summary>
    private Kelvaron.Mvcs.IInjectionBinder ContextOfHub() => _game.Find<MainPopup>()!.Context!.InjectionBinder;
}
