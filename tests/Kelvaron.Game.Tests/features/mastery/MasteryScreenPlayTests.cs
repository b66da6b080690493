/*
 * Drives a booted game with taps, clicks, key presses and dispatched signals, then checks both
 * what the popups display and what the hero's data holds. The tests share the _game field and
 * begin with ToHub, which plays from the title through a first fight to the main popup. Those that
 * need gems or shards dispatch them through signals next, and btn_mastery then opens the screen.
 * Top waits for a popup and returns it typed, so a popup that does not open fails by name. Waiting
 * is done by bounded polling, since popups and scenes take game steps to appear. The last test
 * swaps _game for a rebooted game to read the saved state back.
 */
using Gem;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Stats;
using KV.Config;
using KV.Core.Gameplay;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.MT;
using KV.Flow;
using KV.Scenes;
using SheetStat = KV.Events.StatType;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>The mastery screen from the hub, played: socket a gem, see the page and the hero change, upgrade, compare, restart.</summary>
[Collection(GameDriver.Collection)]
public sealed class MasteryScreenPlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test assigns the rebooted driver here; Dispose then closes
    /// whichever driver the field holds at the end.
    /// </summary>
    private GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Precondition: a freshly booted game that has not left its title. The route passes through
    /// character selection and a fight that has to be won before the hub can be reached. The hero
    /// data is fetched last, once the main popup is on top, and callers use it to add gold and
    /// compute stats.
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
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 240));
        return _game.Get<MainCharacterData>();
    }

    // Gems arrive as a reward would bring them: through the gem command.
    private void Grant(ItemStatType stat, Rarity rarity, int count = 1)
    {
        // The gem's shape is looked up from its stat in the config, so a caller picks the slot
        // shape indirectly: an AtkFlat gem, for example, is one that a triangle slot offers.
        var config = _game.Get<ConfigManager>();
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        binder.GetInstance<AddGemSignal>().Dispatch(new GemId(stat, rarity, GemUtils.GetGemShape(stat, config)), count);
    }

    /// <summary>
    /// Polls until the topmost popup has the type T, then runs three more steps so its contents can
    /// settle before a test reads or clicks them. The popup is read again after those steps, so the
    /// result is the one on top at that moment. The text passed in names the popup in the failure
    /// message.
    /// </summary>
    private T Top<T>(string what) where T : class
    {
        Assert.True(_game.Until(() => _game.TopmostPopup is T, 120), what + " did not open");
        _game.Step(3);
        return (_game.TopmostPopup as T)!;
    }

    /// <summary>
    /// The dot's local X counts from the tab's middle, so half the background's width is added to
    /// measure from the left edge. A tab 200 wide would need its dot at X = 48, since 48 + 100 =
    /// 148. Y is compared directly, as it already counts from the middle.
    /// </summary>
    [Fact]
    public void Each_tabs_notice_dot_stands_148_from_the_tabs_left_edge_and_21_above_its_middle()
    {
        ToHub();
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        foreach (var tab in mastery.tabBar!.Tabs)
        {
            var dot = tab.dot!.Transform.LocalPosition;
            Assert.Equal((148f, 21f), (dot.X + tab.background!.Width / 2f, dot.Y));
        }
    }

    /// <summary>
    /// The notice has to outlast opening the screen and choosing the Shard tab: both dots are
    /// checked as lit at that point. It is the click on the empty socket, which opens the list,
    /// that clears the NewSkillShard flag and with it the dot on the socket and the dot on the tab.
    /// </summary>
    [Fact]
    public void Opening_the_shard_list_from_the_empty_socket_puts_out_the_shard_tabs_dot()
    {
        ToHub();
        var config = _game.Get<ConfigManager>();
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        // A shard arrives as a reward brings it, and none is worn: the shard notice holds.
        binder.GetInstance<KV.Feature.S.AddSkillShardSignal>().Dispatch(KV.Feature.S.SkillShardGenerator.RollFixed(SkillType.Skill1, Rarity.Common, config), 1);
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        var tab = mastery.tabBar!.Tabs.Single(t => t.value == MasteryItemKind.Shard);
        _game.Click(tab.GameObject);
        // The property pattern also yields false while shardPanel is null, so the poll can begin
        // before the panel exists.
        Assert.True(_game.Until(() => mastery.shardPanel is { GameObject.ActiveInHierarchy: true }), "the shard panel did not show");
        Assert.True(tab.dot!.ActiveInHierarchy, "the shard tab shows no dot for a new shard");
        var slot = mastery.shardPanel!.slotView!;
        Assert.True(slot.noticeDot!.ActiveInHierarchy, "the empty socket shows no dot for a new shard");

        // The socket's empty state is the click target, which works here because no shard is worn.
        _game.Click(slot.emptyState!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipItemInventoryPopup), "the shard list did not open");
        Assert.False(_game.Get<GlobalData>().NewSkillShard);
        Assert.False(slot.noticeDot.ActiveInHierarchy, "the socket's dot stayed on");
        Assert.False(tab.dot.ActiveInHierarchy, "the shard tab's dot stayed on after the list was seen");
    }

    /// <summary>
    /// The Shard tab is chosen first so that the gem tab is the one switched off, since its divider
    /// belongs to the off state. The divider's left edge is then compared in world coordinates with
    /// the facing edges of the two tabs.
    /// </summary>
    [Fact]
    public void The_gem_tabs_divider_stands_between_the_two_tabs_not_over_the_skill_shard_tabs_caption()
    {
        ToHub();
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        var shards = mastery.tabBar!.Tabs.Single(t => t.value == MasteryItemKind.Shard);
        _game.Click(shards.GameObject);
        _game.Step(3);
        var gems = mastery.tabBar.Tabs.Single(t => t.value == MasteryItemKind.Rune);
        var divider = gems.wgDeactive!;
        Assert.True(divider.ActiveInHierarchy, "the tab that is off shows its divider");
        // Corner 0 is the bottom left and corner 2 the top right, so index 0 gives a left edge and
        // index 2 a right edge.
        var x = divider.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners[0].X;
        var gemsRight = gems.background!.WorldCorners[2].X;
        var shardsLeft = shards.background!.WorldCorners[0].X;
        // Min and Max let the range hold whether the tabs leave a gap or overlap. With facing
        // edges at 100 and 104, in either order, the divider may stand from 98 to 106.
        Assert.InRange(x, Math.Min(gemsRight, shardsLeft) - 2, Math.Max(gemsRight, shardsLeft) + 2);
    }

    /// <summary>
    /// Three stats are granted so that auto equip can fill several slots and light link lines
    /// between them. The check is about draw order: lines lowest, then the plate, then the text,
    /// with plate and text centred on the same spot.
    /// </summary>
    [Fact]
    public void A_socketed_gems_stat_stands_on_its_own_plate_over_the_pages_link_lines()
    {
        ToHub();
        Grant(ItemStatType.AtkFlat, Rarity.Epic, 3);
        Grant(ItemStatType.DefFlat, Rarity.Epic, 3);
        Grant(ItemStatType.HpFlat, Rarity.Epic, 3);
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        _game.Click(_game.Object("btn_auto_equip")!);
        var page = mastery.pageView!;
        // ShownSlots is read anew on each poll, so gems that reach their slots over several steps
        // are counted as they arrive.
        Assert.True(_game.Until(() => page.ShownSlots.Count(s => s.SlotData!.Gem is not null) >= 3, 120), "the auto equip socketed nothing");
        _game.Step(3);
        var lines = page.links.OfType<Kelvaron.Widgets.UIWidget>().Where(l => l.GameObject.ActiveInHierarchy).ToList();
        // Without a visible line the depth check further down would pass on an empty list and
        // prove nothing.
        Assert.NotEmpty(lines);
        foreach (var slot in page.ShownSlots.Where(s => s.SlotData!.Gem is not null))
        {
            var (label, plate) = (slot.lbStat!, slot.spStatPlate!);
            Assert.NotEmpty(label.Text);
            Assert.True(plate.GameObject.ActiveInHierarchy, "no plate under " + label.Text);
            // The plate is as wide as the text and stands over every line, under the text.
            Assert.True(plate.Width >= label.PrintedSize.X && plate.Height >= label.PrintedSize.Y, $"the plate {plate.Width}×{plate.Height} is smaller than '{label.Text}'");
            Assert.Equal(label.Transform.LocalPosition, plate.Transform.LocalPosition);
            Assert.All(lines, l => Assert.True(plate.Depth > l.Depth, "a line stands over the plate"));
            Assert.True(label.Depth > plate.Depth);
        }
    }

    /// <summary>
    /// Opens the gem list from a triangle slot, where the granted AtkFlat gem fits, and compares
    /// the lit stars of the first row's cell with the cell's border in world coordinates.
    /// </summary>
    [Fact]
    public void A_gem_rows_stars_stand_inside_its_cells_border()
    {
        ToHub();
        Grant(ItemStatType.AtkFlat, Rarity.Legendary);
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        var triangle = mastery.pageView!.ShownSlots.First(s => s.SlotKey!.Shape == MasterySlotShape.Triangle);
        _game.Click(triangle.tapObject!);
        var equip = Top<EquipItemInventoryPopup>("the gem list of the slot");
        Assert.True(_game.Until(() => equip.container!.listView!.Shown.Count > 0, 30));
        // The list recycles its cells through a wrap, so the row is found among the wrap's cells;
        // OfType drops nulls and cells of another kind.
        var row = equip.container!.listView!.wrap!.Rows.SelectMany(r => r.Cells).OfType<MasteryInventoryItemView>().First();
        var cell = row.GameObject.GetComponentInChildren<ItemView>()!;
        var stars = cell.stars!.Stars.Where(s => s.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(stars);
        var b = cell.sp_border!.WorldCorners;
        var (left, bottom, right, top) = (b[0].X, b[0].Y, b[2].X, b[2].Y);
        foreach (var star in stars)
        {
            var c = star.WorldCorners;
            // Half a unit of slack on each side absorbs rounding: with the border's left edge at
            // 10, a star may start at 9.5 but not at 9.4.
            Assert.True(c[0].X >= left - 0.5f && c[2].X <= right + 0.5f && c[0].Y >= bottom - 0.5f && c[2].Y <= top + 0.5f,
                $"a star ({c[0].X}, {c[0].Y})–({c[2].X}, {c[2].Y}) leaves the border ({left}, {bottom})–({right}, {top})");
        }
    }

    /// <summary>
    /// Follows one choice of preset through the places that show it: the drop-down, the screen's
    /// CombatMode, the shard panel and the gem page. The screen is then closed once by the bar's
    /// back button and once by Escape, and both have to lead back to the main popup.
    /// </summary>
    [Fact]
    public void The_screen_has_the_resources_bar_and_its_preset_drop_down_switches_both_tabs_and_is_kept_on_reopening()
    {
        var hero = ToHub();
        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        var bar = mastery.resourcesView!;
        Assert.True(bar.backHeader!.ActiveInHierarchy, "the bar shows its back header");
        // The title is compared with the resolved term rather than fixed wording, so the check
        // does not depend on the language in use.
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("MASTERY"), bar.lb_title!.Text);
        Assert.Equal(ResourcesView.CountText(hero, ResourceType.Gold), bar.TextOf(ResourceType.Gold));
        Assert.True(bar.Entry(ResourceType.Diamond)!.Root.ActiveSelf);
        Assert.False(bar.Entry(ResourceType.Stamina)!.Root.ActiveSelf);

        // First opening: the Rune tab on the Pve set.
        var preset = mastery.presetSelection!;
        Assert.Equal((MasteryItemKind.Rune, PresetMode.Pve, PresetMode.Pve, PresetMode.Pve), (mastery.CurrentTab, mastery.CombatMode, preset.Current, mastery.pageView!.CombatMode));
        Assert.False(preset.IsOpen);

        // On the Shard tab, choosing Pvp from the drop-down shows the shard panel again for Pvp.
        _game.Click(mastery.tabBar!.Tabs.Single(t => t.value == MasteryItemKind.Shard));
        // The panel has to be up on Pve before the switch; otherwise finding Pvp later would not
        // show that the drop-down changed it.
        Assert.True(_game.Until(() => mastery.shardPanel is { GameObject.ActiveInHierarchy: true, Mode: PresetMode.Pve }, 30));
        _game.Click(preset.toggleButton!);
        Assert.True(_game.Until(() => preset.IsOpen, 10), "the toggle did not open the drop-down");
        _game.Step(20); // the drop-down unfolds
        _game.Click(preset.entries.Single(e => e.preset == PresetMode.Pvp).tapTarget!);
        Assert.True(_game.Until(() => !preset.IsOpen, 10), "choosing an entry did not close the drop-down");
        // The panel's Mode is read while the Shard tab is still on; the gem page's mode is checked
        // after its tab is chosen again.
        Assert.Equal((PresetMode.Pvp, PresetMode.Pvp, "Pvp"), (mastery.CombatMode, mastery.shardPanel!.Mode, preset.label!.Text));
        Assert.True(mastery.shardPanel.GameObject.ActiveInHierarchy);
        Assert.Equal(MasteryItemKind.Shard, mastery.CurrentTab);

        // The Rune tab shows the page of the chosen set.
        _game.Click(mastery.tabBar.Tabs.Single(t => t.value == MasteryItemKind.Rune));
        Assert.True(_game.Until(() => mastery.pageView.GameObject.ActiveInHierarchy, 30));
        Assert.Equal(PresetMode.Pvp, mastery.pageView.CombatMode);

        // The bar's back button closes the screen; reopening shows the last tab and set.
        _game.Click(bar.btn_back!);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "the bar's back button did not close the mastery screen");
        _game.Click(_game.Object("btn_mastery")!);
        var again = Top<Popup>("the mastery screen again");
        // The first opening also began on the Rune tab, so Pvp is the part of this check that
        // tells a remembered state from the defaults.
        Assert.Equal((MasteryItemKind.Rune, PresetMode.Pvp, PresetMode.Pvp), (again.CurrentTab, again.CombatMode, again.pageView!.CombatMode));
        Assert.Equal(PresetMode.Pvp, again.presetSelection!.Current);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "Escape did not close the mastery screen");
    }

    /// <summary>
    /// One long play in which the stages build on each other: grant, socket, compare stats,
    /// upgrade, read the detail popups, fight, restart. The object legendary is followed
    /// throughout, so moving a stage changes what the later ones find; the upgrade, for instance,
    /// alters the gem value used by the stat detail and the fight.
    /// </summary>
    [Fact]
    public void A_socketed_gem_raises_the_page_and_the_heros_stats_in_the_fight_and_survives_a_restart_after_an_upgrade()
    {
        var hero = ToHub();
        var config = _game.Get<ConfigManager>();
        // The upgrade further on is paid from this gold; without it no gold would be spent and the
        // wait for the lower balance would time out.
        hero.AddGold(100_000, RewardSource.Developer);
        Grant(ItemStatType.AtkFlat, Rarity.Legendary);
        // The mix sets two counts checked later. The triangle slot lists three gems, the AtkFlat
        // ones, and leaves out HpFlat. The upgrade lists three as well: the two commons and the
        // HpFlat gem, without the target.
        Grant(ItemStatType.AtkFlat, Rarity.Common, 2);
        Grant(ItemStatType.HpFlat, Rarity.Epic);
        Assert.True(_game.Get<GlobalData>().NewEquippableGem, "a gem that fills an empty slot lights the mastery button");
        // The baseline has to be taken before anything is socketed. Flat is the flat part of the
        // attack alone, which lets the gem's value be added to it directly later.
        var attackBefore = StatCalculator.ComputeStats(hero, config, null).GetEntry(SheetStat.AtkFlat).Flat;

        _game.Click(_game.Object("btn_mastery")!);
        var mastery = Top<Popup>("the mastery screen");
        // Opening the screen is enough to clear the notice; no gem has been looked at or socketed
        // yet.
        Assert.False(_game.Get<GlobalData>().NewEquippableGem);
        Assert.Single(_game.Log.Messages, m => m.Contains("\"Coreloop_ViewMasteryFirstTime\"", StringComparison.Ordinal));
        var page = mastery.pageView!;
        Assert.Equal(1, page.CurrentPageId);
        // The slot views are kept in a list and the triangle is reused to the end, so the test
        // relies on equipping and upgrading to update this view in place.
        var slots = page.ShownSlots.ToList();
        Assert.Equal(6, slots.Count);
        var triangle = slots.First(s => s.SlotKey!.Shape == MasterySlotShape.Triangle);

        // An empty triangle slot offers the free triangle gems, the strongest first.
        _game.Click(triangle.tapObject!);
        var equip = Top<EquipItemInventoryPopup>("the gem list of the slot");
        Assert.True(_game.Until(() => equip.container!.listView!.Shown.Count == 3, 30));
        var legendary = (GemCollectData)equip.container!.listView!.Shown[0];
        Assert.Equal(Rarity.Legendary, legendary.GemId.Rarity);
        // Found by reference rather than by stat and rarity, so the buttons clicked below belong
        // to the very gem that is followed.
        var row = equip.container.listView.wrap!.Rows.SelectMany(r => r.Cells).OfType<MasteryInventoryItemView>().First(c => ReferenceEquals(c.Item, legendary));
        Assert.True(row.btnEquip!.ActiveInHierarchy, "an empty slot's rows offer Equip");

        // Comparing the row's gem (the slot is empty, so one side) opens side by side.
        _game.Click(row.background!);
        var compare = Top<GemComparePopup>("the comparison");
        // The offered gem stands on the right; the left side is the place for a worn gem, of which
        // there is none yet.
        Assert.Same(legendary, compare.Parameter!.Right);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipItemInventoryPopup, 60), "Escape did not close the comparison");

        _game.Click(row.btnEquip!);
        Assert.True(_game.Until(() => _game.TopmostPopup is Popup, 60), "equipping did not close the gem list");
        // Socketing keeps the same object instead of making a new gem, which is why legendary can
        // be read later for the level and progress gained by the upgrade.
        Assert.Same(legendary, triangle.Gem);
        // A page's points come from the rarity of its gems: one Legendary counts 4, the number the
        // star bar prints, and 4 points are enough for the first star.
        Assert.Equal((int)Rarity.Legendary, MasteryUtils.GetPagePoints(1, hero, config, PresetMode.Pve));
        Assert.Equal("4", page.starBar!.lbPoints!.Text);
        Assert.Equal(1, MasteryUtils.GetPageStars(1, hero, config, PresetMode.Pve));
        var gemValue = GemUtils.GetValue(legendary, config);
        // The star field of a bonus row is a threshold in points, so it is compared with the 4
        // points held and not with the single star earned. Rows for other stats are left out
        // because the sum is checked against flat attack.
        var pageBonus = config.Get<MasteryConfig>().GetStarBonuses(1).Where(r => r.star <= 4 && r.StatType == SheetStat.AtkFlat).Sum(r => r.StatValue);
        var attackAfter = StatCalculator.ComputeStats(hero, config, null).GetEntry(SheetStat.AtkFlat).Flat;
        // With one gem worn, the gain has two sources, the gem's own value and the page bonus it
        // unlocks; the sums are compared to two decimals.
        Assert.Equal(attackBefore + gemValue + pageBonus, attackAfter, 2);
        // Formatted with the current culture, so the group separator matches the label on any
        // machine.
        Assert.Equal(PowerRating.RatePlayer(hero, config).ToString("#,#", System.Globalization.CultureInfo.CurrentCulture), page.lbPower!.Text);

        // The socketed gem's information upgrades it with the two common gems.
        _game.Click(triangle.tapObject!);
        var info = Top<GemInfoPopup>("the gem's information");
        Assert.True(info.container!.btnUpgrade!.ActiveInHierarchy);
        Assert.False(info.container.btnEquip!.ActiveInHierarchy);
        // The socketed gem can come out: the plain unequip button, and beside it the priced one when the removal costs.
        var removeCost = MasteryUtils.GetRemoveCost(legendary.GemId, config);
        Assert.True(info.container.btnUnequip!.ActiveInHierarchy);
        // The priced button depends on the config: it is expected when removal costs something and
        // has to be hidden when the cost is zero.
        Assert.Equal(removeCost > 0, info.container.btnUnequipPrice!.GameObject.ActiveInHierarchy);
        _game.Click(info.container.btnUpgrade!);
        var upgrade = Top<UpgradeGemPopup>("the upgrade");
        Assert.True(_game.Until(() => upgrade.gemList!.listView!.Shown.Count == 3, 30));
        Assert.DoesNotContain(legendary, upgrade.gemList!.listView!.Shown);
        // Gold and level are noted before auto select and the upgrade click, since the checks
        // below measure the change from here.
        var goldBefore = hero.Gold.Value;
        var levelBefore = legendary.Level;
        _game.Click(upgrade.upgradeContainer!.btnAutoSelect!);
        _game.Step(3);
        var model = _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<MasteryModel>();
        Assert.NotEmpty(model.SelectedMaterials);
        // A second calculator works out the price from the same selection the screen will spend,
        // so the expected cost follows the config. It has to be read before the upgrade is
        // clicked, while the selection still stands.
        var calculator = new GemUpgradeCalculator(legendary, config).SetMaterials(model.SelectedMaterials);
        var cost = calculator.TotalGold;
        // Copied, because the model's list may change once the upgrade goes through, and these
        // gems are looked up afterwards.
        var materials = model.SelectedMaterials.ToList();
        _game.Click(upgrade.upgradeContainer.btnUpgrade!.GameObject);
        _game.Step(3);
        // Materials worth more than the next level ask first; confirming pays.
        if (_game.Find<TwoButtonPopup>() is { GameObject.ActiveInHierarchy: true } confirm) _game.Click(confirm.btnConfirm!);
        // The exact drop in gold serves as the sign that the upgrade is done; the materials and
        // the level are checked after it.
        Assert.True(_game.Until(() => hero.Gold.Value == goldBefore - cost, 60), "the upgrade did not spend its gold");
        foreach (var material in materials) Assert.Null(hero.ItemStorage.FindGem(material.CollectId));
        // Either outcome counts: enough experience raises the level, while less shows up as
        // progress within the same level.
        Assert.True(legendary.Level > levelBefore || legendary.Percent > 0);
        // Noted now as plain values, to be compared with the gem loaded after the restart.
        var level = legendary.Level;
        var percent = legendary.Percent;
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is GemInfoPopup, 60), "Escape did not close the upgrade");
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is Popup, 60), "Escape did not close the gem's information");

        // The star bar's page icon opens the page's bonus rows; the stat detail sums the gems by shape.
        _game.Click(page.starBar!.pageIcon!);
        var tooltip = Top<PageTooltipPopup>("the page tooltip");
        // Every row's texts stand inside the tooltip's frame, the counts at the right end included.
        var frame = tooltip.frame!.WorldCorners;
        foreach (var shownRow in tooltip.rows.Where(r => r!.GameObject.ActiveInHierarchy))
        foreach (var label in new[] { shownRow!.lbLevel!, shownRow.lbStat!, shownRow.lbThreshold! })
        {
            var box = label.WorldCorners;
            // Compares left and right edges; height plays no part in this check.
            Assert.True(box[0].X >= frame[0].X && box[2].X <= frame[2].X,
                $"'{label.Text}' ({box[0].X} to {box[2].X}) runs past the tooltip's frame ({frame[0].X} to {frame[2].X})");
        }
        // This agrees with the star count above: 4 points reach the first row's threshold and fall
        // short of the second's.
        Assert.True(tooltip.rows[0]!.Reached);
        Assert.False(tooltip.rows[1]!.Reached);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is Popup, 60), "Escape did not close the page tooltip");
        _game.Click(page.btnStatDetail!);
        var detail = Top<StatDetailPopup>("the stat detail");
        // The row is found by its printed stat name, within the first block of the summary.
        var attackRow = detail.gemSummary!.blocks[0]!.rows.First(r => r!.lbStatName!.Text == EquipmentUtilities.GetStatName(SheetStat.AtkFlat))!;
        // The value is computed again because the upgrade may have changed it. As legendary is the
        // sole socketed gem, the sum in the row equals its own value.
        Assert.Equal(EquipmentUtilities.GetStatValueText(GemUtils.GetValue(legendary, config), SheetStat.AtkFlat, true), attackRow.lbValue!.Text);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is Popup, 60), "Escape did not close the stat detail");
        // The Shard tab shows the skill-shard panel of the same preset, and the Rune tab the page again.
        _game.Click(mastery.tabBar!.Tabs[1]);
        Assert.True(_game.Until(() => mastery.shardPanel is { GameObject.ActiveInHierarchy: true } && !page.GameObject.ActiveSelf, 30), $"the Shard tab did not show the shards: tab {mastery.CurrentTab}, panel {mastery.shardPanel?.GameObject.ActiveInHierarchy}, page {page.GameObject.ActiveSelf}");
        _game.Click(mastery.tabBar.Tabs[0]);
        Assert.True(_game.Until(() => page.GameObject.ActiveInHierarchy && !mastery.shardPanel!.GameObject.ActiveInHierarchy, 30), "the Rune tab did not show the page");
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "Escape did not close the mastery screen");

        // The fight's hero carries the gem (its passive skills may add to the attack on top).
        var expected = StatCalculator.ComputeStats(hero, config, null).Total(SheetStat.AtkFlat);
        // The dungeon is entered by its signal instead of through the hub's buttons, as the route
        // there is not under test.
        _game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<PlayDungeonSignal>().Dispatch(new DungeonId(1, 1, Difficulty.Normal));
        Assert.True(_game.Arrived("Dungeon"));
        var logic = _game.Find<KV.Combat.CC.DungeonLogic>()!;
        // The scene can have arrived before its hero exists, so the hero is awaited separately.
        Assert.True(_game.Until(() => logic.Hero is not null));
        var stats = logic.Hero!.GetComponent<CharacterStats>()!;
        // The sheet's attack is the fight's base; the hero's passives add their changes on top of it.
        Assert.Equal(expected, stats.RequireStat(StatType.RawAtk).FloatBase, 1);

        // The id and the slot key are plain values that stay meaningful in the rebooted game,
        // where the loaded gem is a different object.
        var collectId = legendary.CollectId;
        var key = triangle.SlotKey!.ToKey();
        // From here on the screens, hero and gem held above belong to the earlier run, so whatever
        // is checked next is fetched from the new driver.
        _game = _game.Reboot();
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        // The saved game may resume in the hub or in a dungeon, so both are accepted once loading
        // has ended; the hero data is read from either.
        Assert.True(_game.Until(() => _game.ActiveScene is "Main" or "Dungeon" && !_game.Loading, 1200));
        var saved = _game.Get<MainCharacterData>();
        // Two lookups have to agree: the preset stores the gem's id under the slot key, and the
        // storage holds the gem with its level and progress under that id.
        Assert.Equal(collectId, saved.GetPreset(PresetMode.Pve).GetGem(key));
        var gem = saved.ItemStorage.FindGem(collectId)!;
        Assert.Equal((level, percent), (gem.Level, gem.Percent));
    }
}
