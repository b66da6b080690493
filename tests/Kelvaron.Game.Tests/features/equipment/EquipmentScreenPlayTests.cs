/*
 * Plays the equipment screen through a booted game, with clicks and key presses on real objects,
 * and compares what is shown with the values the game's own calculators give. Most tests go the
 * same way: ToHub plays from the title to the hub, the test prepares the hero's bag or currency,
 * OpenScreen opens the popup, and the checks follow. Items are added before the screen opens, or
 * the screen is made to refresh, because the list is read when it is shown. Random draws are
 * seeded so that generated pieces repeat. The equip test also reboots the game to prove that the
 * save holds the change.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Core.Gameplay;
using KV.Core.Prefs;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The equipment screen from the hub: its list, an item's information, compare, equip, stat detail, and the save.</summary>
[Collection(GameDriver.Collection)]
public sealed class EquipmentScreenPlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the equip test replaces it with the rebooted game. Dispose then closes
    /// whichever game is current.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives null both when there is no such object and when it exists but is hidden, so one null
    /// check covers the two.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Walks a new player's path: title, character selection, the first dungeon fight, a win and
    /// the way back. The final wait asks for a visible MainPopup that is also topmost, so later
    /// clicks reach the hub and not something covering it. The hero is fetched last, once the game
    /// has one.
    /// </summary>
    private MainCharacterData ToHub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, HeroType.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null && _game.TopmostPopup is MainPopup, 240));
        return _game.Get<MainCharacterData>();
    }

    // A stronger weapon than the one the hero starts with, put in the bag as a reward would.
    private static EquipmentCollectData GiveWeapon(MainCharacterData hero, ConfigManager config)
    {
        // The generator draws from GameRandom, whose state depends on what ran earlier; seeding it
        // here makes the weapon the same in each run.
        GameRandom.InitState(7);
        var definition = new EquipmentGenerator().Generate(EquipmentSlot.Weapon, Rarity.Legendary, EquipmentGrade.Two, 2, EquipmentUtilities.CharacterOf(hero), config);
        return hero.ItemStorage.AddNewEquipment(definition, config);
    }

    /// <summary>
    /// Waits until the popup is topmost, then runs two more frames so that the screen can settle
    /// before a test reads it.
    /// </summary>
    private EquipmentPopup OpenScreen()
    {
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120), "the equipment screen did not open");
        _game.Step(2);
        return (EquipmentPopup)_game.TopmostPopup!;
    }

    [Fact]
    public void The_character_panel_shows_the_level_as_lv_and_the_play_time_in_hours_and_minutes()
    {
        var hero = ToHub();
        // Tops the play time up to exactly 5400 seconds, whatever the first fight took. That is 90
        // minutes, shown as "1h 30m".
        hero.AddPlayTime(5400 - hero.PlayTime);
        var screen = OpenScreen();
        var panel = screen.characterView!;
        Assert.Equal("lv" + (int)hero.Level, panel.lb_level!.Text);
        Assert.Equal("1h 30m", panel.lb_playTime!.Text);
        // The level has a label of its own and must not appear in the name as well.
        Assert.DoesNotContain("lv", panel.lb_name!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_equipment_screen_stands_on_the_inventory_backdrop_and_the_hub_gets_its_own_back()
    {
        ToHub();
        var backdrop = _game.Find<Background>()!;
        Assert.Equal(MainBackgroundKind.Main, backdrop.TextureMode);
        OpenScreen();
        // Waits for the texture as well as the mode, since the mode can already be set while the
        // picture is still loading.
        Assert.True(_game.Until(() => backdrop.TextureMode == MainBackgroundKind.Inventory && backdrop.TextureLoaded, 60), "the inventory backdrop did not show");
        Assert.Equal(MainBackgroundKind.Inventory, backdrop.Parameter!.Mode);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "Escape did not close the equipment screen");
        Assert.True(_game.Until(() => backdrop.TextureMode == MainBackgroundKind.Main && backdrop.TextureLoaded, 60), "the hub's backdrop did not come back");
        Assert.Equal(MainBackgroundKind.Main, backdrop.Parameter!.Mode);
    }

    /// <summary>
    /// Both texts cut off the remainder: level 12.7 reads lv12, and 3599 seconds, one short of an
    /// hour, reads 59m. With no full hour the hour part is left out, and zero still reads "0m".
    /// </summary>
    [Theory]
    [InlineData(12.7f, 3599, "lv12", "59m")]
    [InlineData(1f, 5400, "lv1", "1h 30m")]
    [InlineData(30f, 0, "lv30", "0m")]
    public void Level_and_play_time_texts(float level, int seconds, string levelText, string time)
    {
        Assert.Equal(levelText, CharacterView.LevelText(level));
        Assert.Equal(time, KV.Core.Mathematics.TimeUtils.FormatHoursMinutes(seconds, false));
    }

    [Fact]
    public void A_worn_piece_shows_its_red_dot_exactly_while_it_can_be_improved_now()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        // The expected state comes from HasUpgradeReady, the game's own rule. An empty slot has no
        // item, so its dot must be off.
        void AssertDots(EquipmentPopup screen)
        {
            foreach (var slot in screen.characterView!.slots)
                Assert.Equal(slot!.Item is { } worn && EquipmentUtilities.HasUpgradeReady(worn, hero, config), slot.sp_notify!.ActiveSelf);
        }

        // Without gold nothing can be levelled.
        Assert.True(hero.Gold.Spend((int)hero.Gold.Value.Value, default));
        // The gold is spent before opening, so the dots are drawn for a hero who can't pay for a
        // level.
        var screen = OpenScreen();
        AssertDots(screen);
        // Evolving and ascending remain possible without gold, so a lit dot is accepted here if
        // one of them explains it.
        Assert.DoesNotContain(screen.characterView!.slots, s => s!.sp_notify!.ActiveSelf && !EquipmentUtilities.IsEvolveReady(s.Item!, hero, config) && !EquipmentUtilities.IsAscendReady(s.Item!, hero, config));
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 120));

        // With plenty of gold and dust the worn pieces can be levelled: their dots show.
        hero.Gold.Add(5_000_000, RewardSource.Recycle);
        // The stock is changed while the screen is closed; opening it again below draws the dots
        // from the new amounts.
        hero.InventoryData.DustStock.Data.Add(100_000, RewardSource.Recycle);
        screen = OpenScreen();
        AssertDots(screen);
        // AssertDots would also pass with no dot lit at all, so at least one lit dot is required.
        Assert.Contains(screen.characterView!.slots, s => s!.sp_notify!.ActiveSelf);
    }

    [Fact]
    public void The_better_equipment_offer_hides_the_arrow_of_its_hidden_elemental_row_and_shows_the_pieces_level_inside_its_cell()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        // Better trousers arriving as a reward does: the better-equipment check offers them alone.
        GameRandom.InitState(7);
        // Well above any trousers the first fights drop, whichever the earlier tests' draws left the hero wearing.
        var trousers = new EquipmentGenerator().Generate(EquipmentSlot.Pant, Rarity.Legendary, EquipmentGrade.One, 10, EquipmentUtilities.CharacterOf(hero), config);
        var reward = new EquipmentRewardLogic(trousers);
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        // Adding the reward comes first, because the collect data used on the next line belongs to
        // the piece put in the inventory. The level is set before the signal, so the offer is made
        // for a level 10 piece.
        reward.AddRewardToInventory(hero, RewardSource.AdventureWin, binder);
        reward.EquipmentCollectData!.SetLevel(10);
        binder.GetInstance<CheckObtainedBetterEquipmentSignal>().Dispatch([reward], () => { });
        Assert.True(_game.Until(() => _game.TopmostPopup is AutoPopup, 120), "the better trousers were not offered");
        _game.Step(3);
        var offer = (AutoPopup)_game.TopmostPopup!;
        // The four parts of row 4 must share the state of ElementShown. A leftover arrow in a
        // hidden row would fail here, and so would a missing label in a shown one.
        foreach (var part in new[] { "lb_now4", "lb_arrow4", "lb_after4", "lb_name4" })
            Assert.Equal(offer.ElementShown, offer.Transform.Find(part)!.GameObject.ActiveInHierarchy);
        Assert.True(offer.Transform.Find("lb_arrow0")!.GameObject.ActiveInHierarchy); // the power row keeps its arrow
        // The offered piece's level ("Lv.10") starts inside its cell's border, not on it.
        var cell = offer.cells.First(c => c is { GameObject.ActiveInHierarchy: true })!;
        Assert.StartsWith("Lv.", cell.lb_bottomLeft!.Text, StringComparison.Ordinal);
        Assert.True(cell.lb_bottomLeft.GameObject.ActiveInHierarchy);
        // Corner 0 is used as the left edge of both label and frame. The text has to start at
        // least 4 units to the right of the frame, and the message prints both positions on
        // failure.
        Assert.True(cell.lb_bottomLeft.WorldCorners[0].X >= cell.sp_frame!.WorldCorners[0].X + 4,
            $"the level text starts at {cell.lb_bottomLeft.WorldCorners[0].X}, the frame at {cell.sp_frame.WorldCorners[0].X}");
    }

    [Fact]
    public void Hub_to_equipment_to_an_items_information_equips_it_and_the_save_keeps_it_after_a_restart()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        // Null if the hero wears no weapon; the test then opens the new piece alone and skips the
        // comparison.
        var worn = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon);
        var weapon = GiveWeapon(hero, config);
        // Read with the new weapon in the bag but not yet worn, so any later difference comes from
        // equipping it.
        var powerBefore = PowerRating.RatePlayer(hero, config);
        var attackBefore = StatCalculator.ComputeStats(hero, config, null).Total(StatType.AtkFlat);

        var screen = OpenScreen();
        Assert.Equal(EquipmentTab.Weapon, screen.CurrentTab);
        // The event for the first visit to the inventory must be in the log exactly once.
        Assert.Single(_game.Log.Messages, m => m.Contains("\"Coreloop_ViewInventoryFirstTime\"", StringComparison.Ordinal));
        Assert.Contains(weapon, screen.Listed);
        Assert.Equal(powerBefore, screen.characterView!.Power);
        var weaponSlot = screen.characterView.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!;
        // Found by reference, so another weapon with the same definition can't be taken for it.
        var cell = screen.inventoryView!.ShownCells.Single(c => ReferenceEquals(c.Equipment, weapon));
        ComparePopup compare;
        if (worn is not null)
        {
            // The worn weapon on the left, then the new one on the right, compared against it.
            _game.Click(weaponSlot.item!);
            Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the worn piece did not open");
            compare = (ComparePopup)_game.TopmostPopup!;
            Assert.Same(worn, compare.Parameter!.Equipped);
            Assert.True(compare.leftSide!.Container.GameObject.ActiveSelf);
            Assert.False(compare.rightSide!.Container.GameObject.ActiveSelf);
            Assert.False(compare.leftSide.Container.Button<Equip>()!.GameObject.ActiveSelf); // worn already: unequip and lock instead
            Assert.True(compare.leftSide.Container.Button<Unequip>()!.GameObject.ActiveSelf);
            _game.Click(cell.item!);
            // Waits on the same popup object: choosing a second piece fills the right side of the
            // open comparison instead of opening another popup.
            Assert.True(_game.Until(() => compare.rightSide.Container.GameObject.ActiveSelf && compare.rightSide.Container.Item == weapon, 60), "the new piece did not join the comparison");
            Assert.Same(worn, compare.Parameter!.Equipped);
            var character = EquipmentUtilities.CharacterOf(hero);
            // The difference is new minus worn, so a positive number is a gain.
            var expected = StatCalculator.GetItemStats(weapon, character, config).Total(StatType.AtkFlat)
                           - StatCalculator.GetItemStats(worn, character, config).Total(StatType.AtkFlat);
            // A stat without a difference may have no entry, which GetValueOrDefault reads as 0.
            // The 3 is the number of decimals compared.
            Assert.Equal(expected, compare.Differences.GetValueOrDefault(StatType.AtkFlat), 3);
            // The right panel marks the gain of the main stat beside it.
            var mainDelta = (int)EquipmentUtilities.GetMainStat(weapon, character, config) - (int)EquipmentUtilities.GetMainStat(worn, character, config);
            // Both main stats are cut to whole numbers before subtracting, as the panel shows
            // them. With 120.2 and 100.9 that gives 120 - 100 = 20, where cutting the difference
            // of 19.3 would give 19.
            Assert.Equal(EquipmentUtilities.GetStatDeltaText(mainDelta, StatType.AtkFlat), compare.rightSide.Container.lb_mainStatDelta!.Text);
            // A change below one step gives an empty text, so this makes sure there was a real
            // change to show.
            Assert.NotEqual(string.Empty, compare.rightSide.Container.lb_mainStatDelta.Text);
            Assert.Single(_game.Log.Messages, m => m.Contains("\"Coreloop_ViewEquipmentFirstTime\"", StringComparison.Ordinal) && m.Contains("\"Weapon\"", StringComparison.Ordinal));
        }
        else
        {
            _game.Click(cell.item!);
            Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the item did not open");
            compare = (ComparePopup)_game.TopmostPopup!;
        }
        // Both branches end here with the new weapon in the right panel, so the rest of the test
        // is common to them.
        Assert.Same(weapon, compare.rightSide!.Container.Item);
        Assert.Contains(EquipmentUtilities.GetName(weapon.EquipmentConfigId, EquipmentUtilities.CharacterOf(hero), config), compare.rightSide.Container.lb_name!.Text);

        // Equip from the right panel: the slot shows it and the comparison closes.
        var equip = compare.rightSide.Container.Button<Equip>()!;
        Assert.True(equip.GameObject.ActiveSelf);
        _game.Step(12); // past the moment after showing in which taps are ignored
        _game.Click(equip.GameObject);
        _game.Step(2);
        Assert.Same(weapon, EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon));
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 30), "equipping did not close the comparison");

        // The slot and the screen were fetched before the comparison opened, so they must have
        // been updated in place.
        Assert.Same(weapon, weaponSlot.Item);
        // The list holds unworn pieces: the new weapon leaves it and the old one, if there was
        // one, returns.
        Assert.DoesNotContain(weapon, screen.Listed);
        if (worn is not null) Assert.Contains(worn, screen.Listed);
        var attackAfter = StatCalculator.ComputeStats(hero, config, null).Total(StatType.AtkFlat);
        // Guards the checks after it: had equipping changed nothing, the power and the detail
        // would match stale values too.
        Assert.NotEqual(attackBefore, attackAfter);
        Assert.Equal(PowerRating.RatePlayer(hero, config), screen.characterView.Power);
        Assert.NotEqual(powerBefore, screen.characterView.Power);

        // The stat detail shows the new attack.
        _game.Click(screen.btn_statDetail!);
        Assert.True(_game.Until(() => _game.TopmostPopup is DetailPopup, 60), "the stat detail did not open");
        var detail = (DetailPopup)_game.TopmostPopup!;
        Assert.Equal(attackAfter, detail.Values[StatType.AtkFlat], 3);
        // Damage reduction is what the defence takes off a hit; the speed is the hero's own with the bonus on it.
        var sheet = StatCalculator.ComputeStats(hero, config, null);
        var defence = (double)sheet.Total(StatType.DefFlat);
        // Defence has a falling return: 1250 takes off 1250 / 6250 = 0.2 of a hit, and 5000 takes
        // off half. The physical resistance is added on top as a plain share.
        Assert.Equal(defence / (5000 + defence) + sheet.Total(StatType.PhysicResScale), detail.Values[StatType.DmgReduction], 4);
        var ownSpeed = config.Get<HeroAndMonsterConfig>().GetConstantStat(EquipmentUtilities.CharacterOf(hero)).moveSpeed;
        // The hero's own speed is kept in units a hundred times larger than the flat bonus: a
        // speed of 3 with a bonus of 20 shows as 320.
        Assert.Equal(sheet.Total(StatType.MoveSpeedFlat) + 100.0 * ownSpeed, detail.Values[StatType.MoveSpeedFlat], 3);
        // The "no set" label and the list of active sets exclude each other.
        Assert.Equal(detail.ActiveSets.Count == 0, detail.lb_noSet!.GameObject.ActiveSelf);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 30), "Escape did not close the stat detail");
        _game.Press(Key.Escape);
        // The message lists the popups still open and whether they are visible, which tells a
        // stuck popup from a slow one.
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 30), "Escape did not close the equipment screen: " + string.Join(",", _game.Get<KV.Core.Popups.PopupManager>().OpenPopups.Select(p => p.GetType().Name + ":" + p.GameObject.ActiveInHierarchy)));

        // Taken before the reboot; afterwards the hero is a loaded object, so the piece is
        // compared by id and not by reference.
        var collectId = weapon.collectId;
        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        // With a save present the title leads straight to Main, not to the character selection
        // that ToHub passes through.
        Assert.True(_game.Arrived("Main"));
        var saved = EquipmentUtilities.GetEquipped(_game.Get<MainCharacterData>(), EquipmentSlot.Weapon);
        Assert.NotNull(saved);
        Assert.Equal(collectId, saved.collectId);
    }

    [Fact]
    public void The_sort_order_is_kept_and_orders_the_list_and_tabs_list_their_slot()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        GameRandom.InitState(3);
        var generator = new EquipmentGenerator();
        var character = EquipmentUtilities.CharacterOf(hero);
        // Rarity and level run against each other: the Mythic ring has level 1 and the Common one
        // level 9. Sorted by level the three come out 9, 4, 1, sorted by rarity 1, 4, 9, so a list
        // that failed to sort again would be caught.
        foreach (var (rarity, level) in new[] { (Rarity.Common, 9), (Rarity.Mythic, 1), (Rarity.Magic, 4) })
        {
            var ringWon = hero.ItemStorage.AddNewEquipment(generator.Generate(EquipmentSlot.Ring, rarity, EquipmentGrade.One, 1, character, config), config);
            ringWon.SetLevel(level);
            // Marked recent as a reward marks what it grants (the first win's own piece is for another slot).
            _game.Get<GlobalData>().AddRecentItem(ringWon);
        }
        var screen = OpenScreen();
        Assert.Equal(EquipmentSortType.Rarity, screen.SortType); // nothing stored yet
        // The tab row: one icon tab a slot and the set tab; the new rings light the ring tab's dot while another tab shows.
        var tabs = screen.tabController!.Tabs;
        Assert.Equal(EquipmentPopup.TabOrder, tabs.Select(t => t.value));
        var ring = tabs.Single(t => t.value == EquipmentTab.Ring);
        Assert.Equal("icon_" + "ring" + "Tab", ring.sp_icon!.SpriteName);
        // Has to be checked before the click below, because showing the ring tab clears the dot.
        Assert.True(ring.sp_notify!.GameObject.ActiveSelf);
        _game.Click(_game.Object("btn_tab_Ring")!);
        Assert.Equal(EquipmentTab.Ring, screen.CurrentTab);
        // The shown tab's icon is whole, the others dimmed; seeing the rings puts the dot out.
        Assert.All(tabs, t => Assert.Equal(t.value == EquipmentTab.Ring ? 1f : 125f / 255f, t.sp_icon!.Alpha, 3));
        Assert.False(ring.sp_notify.GameObject.ActiveSelf);
        Assert.All(screen.Listed, i => Assert.Equal(EquipmentSlot.Ring, i.EquipmentConfigId.Slot));
        var rarities = screen.Listed.Select(i => i.EquipmentConfigId.Rarity).ToList();
        // Compares the rarities and not the items, so rings of equal rarity may stand in any
        // order.
        Assert.Equal(rarities.OrderByDescending(r => r), rarities);

        _game.Click(screen.sortHeader!.btn_sort!);
        Assert.True(screen.sortHeader.wg_sortMenu!.ActiveSelf);
        _game.Click(_game.Object("btn_sort_Level")!);
        Assert.False(screen.sortHeader.wg_sortMenu.ActiveSelf);
        // The order is stored by its name, in the exact spelling that EquipmentSortComparers.Parse
        // accepts.
        Assert.Equal("Level", GamePrefs.GetString(EquipmentPopup.SortKey));
        var levels = screen.Listed.Select(i => i.Level).ToList();
        Assert.Equal(levels.OrderByDescending(l => l), levels);

    }

    [Fact]
    public void The_headers_count_is_in_the_default_text_colour_and_red_when_full_and_a_tap_elsewhere_closes_the_sort_menu()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var screen = OpenScreen();
        var header = screen.sortHeader!;
        static string Hex(KV.Core.Resources.TextStyleId style) => KV.Feature.TT.ColorMarkup.Hex(KV.Core.Resources.UiStyleUtils.StyleOf(style)!.color.ToColor());
        var capacity = EquipmentUtilities.GetInventoryCapacity(hero, config);
        var count = EquipmentUtilities.CountUnequipped(hero);
        // The first text is expected in the default colour, which holds only while the bag has
        // room.
        Assert.True(count < capacity);
        // Two colours are opened and one is closed: the outer one covers the whole text, the inner
        // one the count. After [-] the slash and capacity are back in the outer colour, so a full
        // bag turns just its count red.
        Assert.Equal($"[{Hex(KV.Core.Resources.TextStyleId.TextDefault)}][{Hex(KV.Core.Resources.TextStyleId.TextDefault)}]{header.Count}[-]/{capacity}", header.lb_capacity!.Text);
        // Sets the count on the header directly, which tests the full state without filling the
        // bag.
        header.SetItemCount(capacity);
        Assert.Equal($"[{Hex(KV.Core.Resources.TextStyleId.TextDefault)}][{Hex(KV.Core.Resources.TextStyleId.TextRed)}]{capacity}[-]/{capacity}", header.lb_capacity.Text);

        // The sort button opens and closes the menu; a tap on anything else closes it too.
        _game.Click(header.btn_sort!);
        Assert.True(header.wg_sortMenu!.ActiveSelf);
        _game.Click(header.btn_sort!);
        Assert.False(header.wg_sortMenu.ActiveSelf);
        _game.Click(header.btn_sort!);
        Assert.True(header.wg_sortMenu.ActiveSelf);
        _game.Click(_game.Object("btn_tab_Helm")!);
        // The tap that closes the menu is not swallowed; it also switches the tab.
        Assert.Equal(EquipmentTab.Helm, screen.CurrentTab);
        Assert.False(header.wg_sortMenu.ActiveSelf);
    }

    [Fact]
    public void The_set_tab_opens_the_set_filter_whose_rows_count_unworn_pieces_and_choosing_one_lists_its_pieces()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        var character = EquipmentUtilities.CharacterOf(hero);
        // Single throws unless the hero's tables hold exactly one set of several pieces, and the
        // single visible row expected below depends on that.
        var set = EquipmentUtilities.GetStatConfig(character, config).MultiPieceSets().Single();
        // Nothing of the set in the bag yet: its row reads 0, greyed, and tells the player so.
        foreach (var owned in hero.ItemStorage.Equipments.Where(i => EquipmentUtilities.FindEquipmentSet(i.EquipmentConfigId, character, config) == set
                     && !EquipmentUtilities.IsEquipped(i, hero)).ToList())
            hero.ItemStorage.RemoveEquipment(owned);
        var screen = OpenScreen();
        _game.Click(_game.Object("btn_tab_Set")!);
        var filter = screen.setFilter!;
        Assert.True(filter.GameObject.ActiveSelf);
        Assert.True(filter.ListOpen);
        // While the sets are listed, the item list is hidden; choosing a set swaps the two.
        Assert.False(screen.inventoryView!.wrap!.GameObject.ActiveSelf);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SELECT_SET"), filter.title!.Text);
        var row = Assert.Single(filter.Rows, r => r.GameObject.ActiveSelf);
        Assert.Equal("0", row.lb_count!.Text);
        Assert.Equal(KV.Core.UI.TextColorStyle.Disable, row.lb_name!.GameObject.GetComponent<KV.Core.UI.TextColor>()!.style);
        // Tapping a set with no unworn pieces explains itself in a tooltip and changes nothing: no
        // set is selected and the list stays open.
        _game.Click(row);
        Assert.True(_game.Until(() => Shown<KV.Feature.TT.TooltipP>() is not null, 60), "no tooltip for a set the player has none of");
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("DONT_HAVE_ANY_EQUIPMENT_OF_SET"), Shown<KV.Feature.TT.TooltipP>()!.Text);
        Assert.Null(screen.SelectedSet);
        Assert.True(filter.ListOpen);

        // Two pieces arrive, one of them worn: the row counts the other and choosing it lists it.
        GameRandom.InitState(5);
        var generator = new EquipmentGenerator();
        var (pieceSlot, pieceId) = set.Pieces().First();
        var piece = hero.ItemStorage.AddNewEquipment(generator.Generate(pieceSlot, Rarity.Epic, EquipmentGrade.One, pieceId, character, config), config);
        // First and Last are different slots because the set has several pieces, so one can be
        // worn while the other stays in the bag.
        var (wornSlot, wornId) = set.Pieces().Last();
        var worn = hero.ItemStorage.AddNewEquipment(generator.Generate(wornSlot, Rarity.Epic, EquipmentGrade.One, wornId, character, config), config);
        hero.GetPreset(PresetMode.Pve).Equip(wornSlot, worn.collectId);
        // The pieces were added behind the open filter. Leaving the set tab and returning makes it
        // count again, and the same row object then reads 1 instead of 0.
        _game.Click(_game.Object("btn_tab_Ring")!);
        Assert.False(filter.GameObject.ActiveSelf);
        _game.Click(_game.Object("btn_tab_Set")!);
        Assert.True(filter.ListOpen);
        Assert.Equal("1", row.lb_count.Text);
        Assert.Equal(KV.Core.UI.TextColorStyle.Default, row.lb_count.GameObject.GetComponent<KV.Core.UI.TextColor>()!.style);
        Assert.False(row.selectedMark!.ActiveSelf);
        _game.Click(row);
        Assert.Same(set, screen.SelectedSet);
        Assert.False(filter.ListOpen);
        Assert.True(screen.inventoryView.wrap.GameObject.ActiveSelf);
        // The worn piece belongs to the set too, but is left out, in line with the count of 1 on
        // the row.
        Assert.Equal([piece], screen.Listed);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SET_FILTER") + " / " + KV.Core.Text.LocalizedTerms.Resolve(set.Name), filter.title.Text);

        // The caption opens the list again with the chosen set marked; a second tap while it is open does nothing.
        _game.Click(filter.btn_filter!);
        Assert.True(filter.ListOpen);
        Assert.True(row.selectedMark.ActiveSelf);
        // Unlike the sort button, the caption does not toggle: with the list open, a tap leaves it
        // open.
        _game.Click(filter.btn_filter!);
        Assert.True(filter.ListOpen);

        // Another tab forgets the choice; the set tab asks again.
        _game.Click(_game.Object("btn_tab_Ring")!);
        Assert.Null(screen.SelectedSet);
        Assert.False(filter.GameObject.ActiveSelf);
        _game.Click(_game.Object("btn_tab_Set")!);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SELECT_SET"), filter.title.Text);
        // With the choice forgotten, the set tab lists nothing until a set is picked, and the
        // title asks for one again.
        Assert.Empty(screen.Listed);
    }
}
