/*
 * Drives a running game by clicks, key presses and dispatched signals, and checks the screens
 * together with the hero data behind them. Every test starts its own game as a new player on the
 * hub, so none depends on what another left behind. Input takes effect over later steps, which is
 * why a click is followed by Until or Step before its result is read. The helpers have an order:
 * OpenSkills needs the hub, SwapSecondSkillIntoSlot1 needs the skill screen that OpenSkills
 * returns, and FightNode2 goes back to the hub by itself before it enters the dungeon.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Tower;
using KV.Combat.CC;
using KV.Combat.Input;
using KV.Config;
using KV.ES;
using KV.Feature.S;
using KV.Feature.SK;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.Skills;

/// <summary>
/// The skill screen as a player uses it: the hub's skill button, a skill swapped into a slot through the swap popup,
/// the preset switch, and the fight that follows casting what the screen left in the slots.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SkillScreenPlayTests
{
    /// <summary>
    /// A new hero wears Skill1 in slot 1 of both presets, so the tests bring in Skill2: finding it
    /// in that slot proves that the swap took place.
    /// </summary>
    private static readonly SkillId Skill1 = new(1, SkillCategory.Skill, 1, 1);
    private static readonly SkillId Skill2 = new(1, SkillCategory.Skill, 2, 1);

    private static T? Shown<T>(GameDriver game) where T : Behaviour => TowerSteps.Shown<T>(game);

    /// <summary>
    /// Needs the hub on top, since the skill button is clicked there. The popup is looked up again
    /// after five more steps, so the caller gets the one shown once the screen has settled.
    /// </summary>
    private static SkillPopup OpenSkills(GameDriver game)
    {
        game.Click(game.Object("btn_skill")!);
        Assert.True(game.Until(() => Shown<SkillPopup>(game) is not null), "the skill screen did not open; on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(5);
        return Shown<SkillPopup>(game)!;
    }

    /// <summary>Skill 2 (the second item) into slot 1 through its swap popup.</summary>
    private static void SwapSecondSkillIntoSlot1(GameDriver game, SkillPopup popup)
    {
        // Index 1 is the second entry, while SelectedIndex becomes 2 for it, so the selection
        // counts from one here. The swap button works on the selected item, hence the wait before
        // it is clicked.
        var item = popup.activeContainer!.items[1]!;
        game.Click(item.tapTarget!);
        Assert.True(game.Until(() => popup.activeContainer.SelectedIndex == 2));
        game.Click(popup.activeContainer.btnSwap!);
        Assert.True(game.Until(() => Shown<SwapActiveSkillPopup>(game) is not null), "the swap popup did not open");
        var swap = Shown<SwapActiveSkillPopup>(game)!;
        // The popup must have taken over the selection of the list; otherwise the tap on the first
        // slot view would put another skill into slot 1.
        Assert.Equal(Skill2, swap.Selection);
        game.Click(swap.slotViews[0].tapTarget!);
        Assert.True(game.Until(() => Shown<SwapActiveSkillPopup>(game) is null), "the swap popup stayed open");
        // It is not enough that the swap popup is gone: callers go on to click or press Escape on
        // the skill screen, so that screen has to be back on top first.
        Assert.True(game.Until(() => game.TopmostPopup is SkillPopup), "on top after the swap: " + game.TopmostPopup?.GetType().Name);
    }

    /// <summary>
    /// Closes the popups over the hub, then goes from the adventure button over the world map to
    /// the start button of 1-2. It returns when the Dungeon scene is reached, which can be before
    /// the hero exists, so callers wait for logic.Hero themselves.
    /// </summary>
    private static void FightNode2(GameDriver game)
    {
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
        Assert.True(game.UntilAnswered(() => Shown<KV.Feature.WM.WMPopup>(game) is { regionView.Placed.Count: > 1 }), "the world map did not open");
        game.Click(Shown<KV.Feature.WM.WMPopup>(game)!.regionView!.Placed[2].GameObject);
        Assert.True(game.Until(() => Shown<KV.Feature.WM.AdventureInfo>(game) is { Dungeon: not null }), "1-2's information did not open");
        game.Click(Shown<KV.Feature.WM.AdventureInfo>(game)!.startButton!);
        Assert.True(game.Arrived("Dungeon"));
    }

    [Fact]
    public void The_skill_screen_has_a_resources_bar_whose_back_closes_it_and_the_basic_columns_are_joined_by_lines()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var popup = OpenSkills(game);
        var bar = popup.resourcesView!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        // The gold text is waited for and compared through the game's own number formatting, so
        // the check does not depend on how much gold a new hero starts with.
        Assert.True(game.Until(() => bar.Entry(ResourceType.Gold)!.Count.Text == KV.Skills.Utilities.NumberUtils.FormatThousands(hero.Gold.Value), 60));
        Assert.True(bar.Entry(ResourceType.Diamond)!.Root.ActiveSelf);

        // The basic tab: the ground and the air columns are joined item to item, the charged attacks are not.
        game.Click(popup.tabs[2]);
        Assert.True(game.Until(() => popup.basicContainer!.GameObject.ActiveSelf));
        game.Step(2);
        // Single fails if two skill lists of the basic tab are active at once, so the list
        // measured below is the visible one.
        var list = popup.basicContainer!.GetComponentsInChildren<SkillListView>().Single(l => l.GameObject.ActiveInHierarchy);
        var shown = list.items.Where(i => i is { GameObject.ActiveSelf: true }).Select(i => i!.Transform.LocalPosition).ToList();
        var lines = list.lines.Where(l => l is { GameObject.ActiveSelf: true }).Select(l => l!).ToList();
        var joined = 0;
        for (var c = 0; c < 3; c++)
        {
            // Positions are floats, so a column is matched with a tolerance of 1. Sorting by
            // falling Y orders it from top to bottom, which makes column[k] and column[k + 1]
            // neighbours.
            var column = shown.Where(p => Math.Abs(p.X - list.columnX[c]) < 1).OrderByDescending(p => p.Y).ToList();
            var inColumn = lines.Where(l => Math.Abs(l.Transform.LocalPosition.X - list.columnX[c]) < 1).ToList();
            // A column of n attacks needs n - 1 lines: three attacks have two, a single one has
            // none, and Math.Max keeps an empty column from giving -1. Column 2 holds the charged
            // attacks and must have no line.
            Assert.Equal(c < 2 ? Math.Max(0, column.Count - 1) : 0, inColumn.Count);
            for (var k = 0; k + 1 < column.Count && c < 2; k++)
                Assert.Contains(inColumn, l => l.Transform.LocalPosition.Y < column[k].Y && l.Transform.LocalPosition.Y > column[k + 1].Y);
            if (c < 2) joined += Math.Max(0, column.Count - 1);
        }
        // Without this check a tab with at most one attack per column would pass with zero on both
        // sides. The next check compares the sum with all active lines, so a line lying outside
        // the three columns fails the test too.
        Assert.True(joined > 0, "no column of the basic tab holds two attacks");
        Assert.Equal(joined, lines.Count);

        // The bar's back button closes the screen.
        game.Click(bar.btn_back!);
        Assert.True(game.Until(() => Shown<SkillPopup>(game) is null, 60), "the bar's back did not close the skill screen");
    }

    // The colour markup a name label's text opens with ("[rrggbb]").
    private static string ColourOf(Kelvaron.Widgets.UILabel label) => label.Text[..(label.Text.IndexOf(']') + 1)];

    [Fact]
    public void The_basic_attacks_worn_read_in_the_colour_of_an_equipped_active_skills_name()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var popup = OpenSkills(game);
        // The active tab supplies the reference: the first visible item whose equipped marker is
        // lit, which a new hero has because Skill1 is worn from the start.
        var worn = popup.activeContainer!.items.First(i => i is { GameObject.ActiveSelf: true } && i.equippedMarker!.ActiveSelf)!;
        // For a text such as "[ffcc00]Name" this keeps "[ffcc00]", so labels are compared by
        // colour whatever their names are.
        var equippedColour = ColourOf(worn.nameLabel!);

        game.Click(popup.tabs[2]);
        Assert.True(game.Until(() => popup.basicContainer!.GameObject.ActiveSelf));
        game.Step(2);
        var items = popup.basicContainer!.GetComponentsInChildren<PassiveSkillItemView>().Where(i => i.GameObject.ActiveInHierarchy).ToList();
        // ColumnOf gives 2 for the charged attacks. Requiring at least one of them makes sure that
        // the check of the items below covers them, and not just the ground and air attacks.
        var charged = items.Where(i => i.Skill is { } s && SkillListView.ColumnOf(KV.Feature.Skills.SkillSetRules.SkillGroupOf(s, game.Get<ConfigManager>())) == 2).ToList();
        Assert.NotEmpty(charged);
        Assert.All(items, i =>
        {
            Assert.True(i.equippedMarker!.ActiveSelf, i.nameLabel!.Text + " is not worn");
            Assert.Equal(equippedColour, ColourOf(i.nameLabel));
        });
    }

    [Fact]
    public void A_locked_skill_keeps_its_own_picture_in_sight_with_the_lock_in_its_corner()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var popup = OpenSkills(game);
        game.Click(popup.tabs[1]); // the passives: a new hero has them all still locked
        game.Step(5);
        // A view counts as locked when its overlay is visible and it has a presenter; a view
        // without a presenter has no skill whose picture could be compared.
        var locked = popup.GetComponentsInChildren<SkillView>()
            .Where(v => v.GameObject.ActiveInHierarchy && v.lockOverlay is { ActiveInHierarchy: true } && v.Presenter is not null).ToList();
        // Two locked skills are the least that can show different pictures. If the lock replaced
        // each skill's icon with a common one, the distinct count below would be 1.
        Assert.True(locked.Count >= 2, "a new hero has locked passives");
        Assert.True(locked.Select(v => v.icon!.SpriteName).Distinct().Count() > 1);
        foreach (var view in locked)
        {
            // Corners 0 and 2 lie diagonally opposite, with 0 at the lower X and Y, so their mean
            // is the centre. For an icon from (0, 0) to (100, 100) the middle is (50, 50); a lock
            // from (60, 0) to (95, 35) leaves it free and is 35 wide, under the limit of 50.
            var icon = view.icon!.WorldCorners;
            var lockCorners = view.lockOverlay!.GetComponent<Kelvaron.Widgets.UISprite>()!.WorldCorners;
            var middle = (icon[0] + icon[2]) / 2f;
            // The lock leaves the picture's middle free and stays within the picture's frame.
            Assert.False(middle.X > lockCorners[0].X && middle.X < lockCorners[2].X && middle.Y > lockCorners[0].Y && middle.Y < lockCorners[2].Y,
                view.icon.SpriteName + ": the lock covers the picture's middle");
            Assert.True(lockCorners[2].X - lockCorners[0].X < (icon[2].X - icon[0].X) * 0.5f);
        }
    }

    [Fact]
    public void A_skill_swapped_on_the_skill_screen_is_the_one_the_fight_casts_and_it_survives_a_restart()
    {
        // Not a using declaration, because Reboot below assigns a new driver to the variable; the
        // finally block disposes the one it holds at the end.
        var game = TowerSteps.NewPlayerOnHub(null);
        try
        {
            var hero = game.Get<MainCharacterData>();
            // A player who has reached level 6: the first three skills are unlocked.
            hero.SetLevel(6);
            Assert.Equal(Skill1, hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
            var popup = OpenSkills(game);
            SwapSecondSkillIntoSlot1(game, popup);
            Assert.Equal(Skill2, hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
            // Skill2 came from the list and not from another slot, so there is no slot for Skill1
            // to move to and it leaves the loadout altogether.
            Assert.DoesNotContain(Skill1, hero.GetPreset(PresetMode.Pve).ActiveSkills);
            // The other preset is left as it was.
            Assert.Equal(Skill1, hero.GetPreset(PresetMode.Pvp).GetActiveSkill(SkillSlot.Slot1));

            // Escape leaves the skill screen for the hub.
            game.Press(Key.Escape);
            Assert.True(game.Until(() => Shown<SkillPopup>(game) is null), "Escape left the skill screen open");
            FightNode2(game);
            var input = game.Find<KV.Combat.Input.Input>()!;
            var logic = game.Find<DungeonLogic>()!;
            // The scene is reached before its contents are ready, so the input's skills and the
            // hero are both awaited, with a long limit.
            Assert.True(game.Until(() => input.ActiveSkills.Count > 0 && logic.Hero is not null, 900));
            // The swap is followed into three places: the input's slot table, the icon on the
            // first slot button and the skill configs of the hero. A fight built from an outdated
            // loadout would still show Skill1 in one of them.
            Assert.Equal(Skill2, input.ActiveSkills[SkillSlot.Slot1]);
            Assert.Equal(new KV.Combat.Hud.SkillIdIconSource(Skill2).SpriteName(), input.ActiveSlotButtons[0].icon!.SpriteName);
            var skills = logic.Hero!.GetComponent<EquippedSkillsComponent>()!;
            Assert.Contains(skills.Configs, c => c.Id.Equals(Skill2));
            Assert.DoesNotContain(skills.Configs, c => c.Id.Equals(Skill1));

            // The hero is asked for again from the new game, since the earlier variable belongs to
            // the run that ended. Finding Skill2 there shows that the loadout was stored and
            // loaded, not just kept in memory.
            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            Assert.Equal(Skill2, game.Get<MainCharacterData>().GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void The_preset_selector_switches_the_loadout_the_swap_edits()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        hero.SetLevel(6);
        var popup = OpenSkills(game);
        var selector = popup.presetSelection!;
        game.Click(selector.toggleButton!);
        Assert.True(game.Until(() => selector.IsOpen));
        // The drop-down unfolds from a flattened start to its full height.
        var unfold = (Kelvaron.Widgets.TweenScale)selector.dropDownTween!;
        Assert.True(selector.dropDown!.Transform.LocalScale.Y < 1f, "the drop-down opened without its tween");
        Assert.True(game.Until(() => !unfold.Enabled, 60), "the opening tween never finished");
        Assert.Equal(1f, selector.dropDown.Transform.LocalScale.Y, 3);
        // Closing at the toggle and opening again plays it from its beginning.
        game.Click(selector.toggleButton!);
        Assert.True(game.Until(() => !selector.IsOpen));
        game.Click(selector.toggleButton!);
        Assert.True(game.Until(() => selector.IsOpen));
        // The first opening ended with the tween disabled at a scale of 1. Without a replay both
        // would still be so here, which is what the two conditions rule out.
        Assert.True(unfold.Enabled && selector.dropDown.Transform.LocalScale.Y < 1f, "the second opening did not replay the tween");
        // Gives the reopened drop-down time to unfold before one of its entries is clicked.
        game.Step(20);
        game.Click(selector.entries.Single(e => e.preset == PresetMode.Pvp).tapTarget!);
        Assert.True(game.Until(() => popup.CurrentPreset == PresetMode.Pvp));
        game.Step(3);
        // The toggle has not been clicked again, so it is the choice of an entry that closes the
        // drop-down.
        Assert.False(selector.IsOpen);
        Assert.Equal("Pvp", selector.label!.Text);
        SwapSecondSkillIntoSlot1(game, popup);
        Assert.Equal(Skill2, hero.GetPreset(PresetMode.Pvp).GetActiveSkill(SkillSlot.Slot1));
        // Pve still holds Skill1, so the swap wrote to the preset picked in the selector, and not
        // to both or to the one shown at first.
        Assert.Equal(Skill1, hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
        // The basic tab hides the selector; the active tab shows it again with the preset kept.
        game.Click(popup.tabs[2]);
        Assert.True(game.Until(() => !selector.GameObject.ActiveSelf));
        game.Click(popup.tabs[0]);
        Assert.True(game.Until(() => selector.GameObject.ActiveSelf));
        Assert.Equal(PresetMode.Pvp, popup.CurrentPreset);
    }

    /// <summary>The single analytics event of that name the game logged, as its log text; null when there is none.</summary>
    private static string? Event(GameDriver game, string name) =>
        game.Log.Entries.Where(e => e.Message.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal)).Select(e => e.Message).SingleOrDefault();

    /// <summary>
    /// Matches the exact text of a logged parameter, with the key before the value and no spaces. A
    /// change in how events are written to the log breaks the checks that use it.
    /// </summary>
    private static string IdParameter(string value) => "{\"key\":\"id\",\"value\":\"" + value + "\"}";

    [Fact]
    public void A_slots_skill_traded_for_a_listed_one_reports_the_listed_skill_as_the_one_put_in()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        hero.SetLevel(6);
        var binder = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder;
        // What a swap popup sends when the slot's skill was chosen first and a skill of the list tapped after it.
        binder.GetInstance<SwapSkillsSignal>().Dispatch(new SwapSkillsParameter(new SkillInSlot(SkillSlot.Slot1, Skill1),
            new SkillInSlot(SkillSlot.None, Skill2), SkillGroup.Active, PresetMode.Pve, false));
        Assert.True(game.Until(() => Event(game, "Coreloop_SwapSkill") is not null), "no swap was reported");
        Assert.Equal(Skill2, hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
        // The event has to name Skill2, although Skill1 comes first in the dispatched parameter.
        // Event uses SingleOrDefault, which throws on a second match, so a swap reported twice
        // fails here as well.
        Assert.Contains(IdParameter(Skill2.Text), Event(game, "Coreloop_SwapSkill"));
    }

    /// <summary>
    /// Follows one shard from the reward to the fight: equipped in the shard panel, upgraded with
    /// common shards, listed in the summary and read from the hero's combat component. Each stage
    /// builds on the one before, and the counts and amounts checked on the way depend on the shards
    /// handed out at the start.
    /// </summary>
    [Fact]
    public void A_shard_equipped_and_upgraded_on_the_screens_raises_the_power_of_the_skill_the_fight_casts()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        hero.SetLevel(6);
        // Pays for the upgrade further down, which must lower the hero's gold.
        hero.AddGold(10_000, RewardSource.Developer);
        // The shards come as rewards: an epic one on skill 2, and six common ones to feed it.
        var binder = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder;
        var epic = new SkillShardRewardLogic(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 1), []));
        // A stored shard reward gives back its own object, so Assert.Same also shows that it was
        // not refused.
        Assert.Same(epic, epic.AddRewardToInventory(hero, RewardSource.Developer, binder));
        for (var i = 0; i < 6; i++)
            Assert.NotNull(new SkillShardRewardLogic(new SkillShardId(Rarity.Common, new SkillShardSkill(SkillType.Skill1, 1), [])).AddRewardToInventory(hero, RewardSource.Developer, binder));
        Assert.Equal(7, SkillShardUtils.CountStoredShards(hero));

        var popup = OpenSkills(game);
        // The epic shard strengthens Skill2, so that skill goes into slot 1 first; otherwise the
        // fight at the end would not hold it and there would be no power to compare.
        SwapSecondSkillIntoSlot1(game, popup);
        Assert.Contains(IdParameter(Skill2.Text), Event(game, "Coreloop_SwapSkill"));
        game.Click(popup.btnSkillShard!);
        Assert.True(game.Until(() => Shown<SkillShardPopup>(game) is not null), "the shard panel did not open");
        var panel = Shown<SkillShardPopup>(game)!.container!;
        game.Step(3);
        Assert.NotNull(Event(game, "Coreloop_ViewShardFirstTime"));
        // The epic has to be listed first, because the next click takes cell 0 as its cell.
        Assert.Equal(Rarity.Epic, panel.Listed[0].Shard.Rarity);
        game.Click(panel.cells[0]!.button!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the shard information did not open");
        game.Step(3);
        // With no shard in the slot there is nothing to change: auto-equip puts the strongest in.
        Assert.False(Shown<SkillShardInfoPopup>(game)!.btnChange!.GameObject.ActiveSelf);
        game.Press(Key.Escape);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is null));
        game.Click(panel.btnAutoEquip!);
        Assert.True(game.Until(() => SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve)?.Shard.Rarity == Rarity.Epic), "the shard was not equipped; top: " + game.TopmostPopup?.GetType().Name);
        // Here the id is the bare name "Skill2", not the Text of a SkillId as in the swap event.
        Assert.Contains(IdParameter("Skill2"), Event(game, "Coreloop_EquipShard"));
        Assert.Equal(1, hero.MetricData.MetricCount("Coreloop_EquipShard"));
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is null));
        // The hero's data and the slot view are checked separately: the view must show the shard
        // before its anchor can be clicked to open the information.
        Assert.True(game.Until(() => panel.slotView!.Shown is not null), "the slot still shows no shard; top: " + game.TopmostPopup?.GetType().Name);
        game.Step(10);

        game.Click(panel.slotView!.mainAnchor!);
        Assert.True(game.Until(() => Shown<SkillShardInfoPopup>(game) is not null), "the equipped shard's information did not open");
        game.Step(3);
        var info = Shown<SkillShardInfoPopup>(game)!;
        // The order is unequip, change, upgrade, ok. A worn shard offers the first three and hides
        // the last; comparing one tuple shows all four states when the check fails.
        Assert.Equal((true, true, true, false), (info.btnUnequip!.GameObject.ActiveSelf, info.btnChange!.GameObject.ActiveSelf, info.btnUpgrade!.GameObject.ActiveSelf, info.btnOk!.GameObject.ActiveSelf));
        // Upgrade opens the mastery upgrade on the shard: its list offers the six common shards (never the worn one);
        // auto-select picks the weakest until the 250 an epic's second level asks are reached.
        game.Click(info.btnUpgrade!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.MT.UpgradeGemPopup, 120), "the upgrade did not open; top: " + game.TopmostPopup?.GetType().Name);
        var upgrade = (KV.Feature.MT.UpgradeGemPopup)game.TopmostPopup!;
        Assert.True(game.Until(() => upgrade.gemList!.listView!.Shown.Count == 6, 30));
        Assert.All(upgrade.gemList!.listView!.Shown, s => Assert.Equal(Rarity.Common, ((KV.Feature.E.SkillShardCollectData)s).Shard.Rarity));
        var shardPreview = upgrade.GetComponentInChildren<UpgradeSkillShardMainInfoLayout>()!.preview!;
        Assert.Equal(("1", "2"), (shardPreview.levelNowLabel!.Text, shardPreview.levelNextLabel!.Text));
        Assert.Equal("0/250", shardPreview.expLabel!.Text);
        // Four commons would give 4 x 60 = 240, short of 250, so a fifth is added for 5 x 60 =
        // 300. The 50 too many lead to the warning below, and one common stays behind.
        game.Click(upgrade.upgradeContainer!.btnAutoSelect!);
        game.Step(3);
        Assert.Equal("300/250", shardPreview.expLabel.Text); // five commons of 60 each
        // Read before the click on upgrade, so that the later wait for less gold compares with the
        // amount before any payment.
        var goldBefore = hero.Gold.Value;
        game.Click(upgrade.upgradeContainer.btnUpgrade!.GameObject);
        game.Step(3);
        // The 50 beyond the next level are lost: the upgrade asks first.
        Assert.True(game.Until(() => game.Find<KV.Scenes.TwoButtonPopup>() is { GameObject.ActiveInHierarchy: true }, 60), "no warning of the lost experience");
        game.Click(game.Find<KV.Scenes.TwoButtonPopup>()!.btnConfirm!);
        Assert.True(game.Until(() => hero.Gold.Value < goldBefore, 60), "the upgrade did not spend its gold");
        Assert.Equal(2, SkillShardUtils.CountStoredShards(hero)); // the epic and the one common left over
        // Looked up anew after the upgrade, so the level read is the one now in the hero's data.
        var equipped = SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve)!;
        Assert.Equal(2, equipped.Shard.MainSkill.Level);
        Assert.Contains(IdParameter("Skill2"), Event(game, "Coreloop_UpgradeShard"));
        // Single requires exactly one bonus entry for Skill2. The value is kept for the fight,
        // where the power must rise by this same amount.
        var bonus = SkillShardUtils.GetSkillBonuses(hero, game.Get<ConfigManager>(), PresetMode.Pve, ownedOnly: true).Single(b => b.Skill.Equals(Skill2)).Bonus;
        Assert.True(bonus > 0f);

        // The summary lists what the shard adds to each slot: skill 2 only.
        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is SkillShardPopup));
        game.Click(panel.btnSummary!);
        Assert.True(game.Until(() => panel.summary!.GameObject.ActiveSelf));
        var rows = panel.summary!.items.Select(r => r.valueLabel!.Text).ToList();
        // A row's position is the numeric value of its SkillType, so the cast below finds the row
        // of Skill2. The other thirteen must show a dash, as the shard was made with an empty list
        // of sub skills.
        Assert.Equal(14, rows.Count);
        Assert.Equal("Earthsplitter +10 %", rows[(int)SkillType.Skill2]);
        Assert.All(rows.Where((_, i) => i != (int)SkillType.Skill2), r => Assert.Equal("-", r));

        // Presses Escape until the hub is on top, but at most three times, so a popup that stays
        // open cannot keep the loop running. The steps around the press give a closing popup time
        // to go.
        for (var i = 0; i < 3 && game.TopmostPopup is not KV.Feature.MS.MainPopup; i++)
        {
            game.Step(2);
            game.Press(Key.Escape);
            game.Step(10);
        }
        FightNode2(game);
        var logic = game.Find<DungeonLogic>()!;
        // The component must hold configs, and not merely exist, before a power is read from it.
        Assert.True(game.Until(() => logic.Hero?.GetComponent<EquippedSkillsComponent>() is { Configs.Count: > 0 }, 900));
        var skills = logic.Hero!.GetComponent<EquippedSkillsComponent>()!;
        // The bonus is added to the base, not multiplied with it: a base of 1.5 and a bonus of 0.1
        // would give 1.6, not 1.65. Comparing four decimals leaves room for float rounding.
        Assert.Equal(skills.BasePowerScale(Skill2) + bonus, skills.PowerScaleOf(Skill2), 4);
        // Skill 1 is no longer held, so its shard entries do not reach the fight.
        Assert.Equal(0f, skills.EquipmentPowerScaleBonus(Skill1));
    }

    [Fact]
    public void A_shard_reward_at_full_storage_is_refused_with_a_notice_and_not_reported_as_granted()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        // The limit counts the shards of all pages together; 20 per page on three pages would make
        // 60.
        var limit = config.Get<GameConfigConstant>().constant.maxSkillShardPerPage * SkillShardUtils.ShardPageCount;
        // A player whose three shard pages are full.
        for (var i = 0; i < limit; i++) hero.InventoryData.AddNewSkillShard(new SkillShardId(Rarity.Common, new SkillShardSkill(SkillType.Skill1, 1), []), config);
        var binder = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder;
        // This reward stands for a shard still to be rolled, so the same object can be tried at
        // full storage and again once there is room.
        var reward = KV.Core.Gameplay.RewardUtils.CreateRewardLogic(RewardKind.SkillShard, 1, 1, config, allowShowRandom: false);
        Assert.IsType<RandomSkillShardRewardLogic>(reward);
        // Null is the answer to a refused grant. The checks after it make sure that the storage is
        // unchanged, that the log names the reason and that the player sees a tooltip.
        Assert.Null(reward!.AddRewardToInventory(hero, RewardSource.Developer, binder));
        Assert.Equal(limit, SkillShardUtils.CountStoredShards(hero));
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("skill shard storage is full", StringComparison.Ordinal));
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.TooltipP>() is { GameObject.ActiveInHierarchy: true }), "no notice of the refused shard");

        // One place free: the reward rolls a shard of its row and stores it under a new id.
        hero.InventoryData.RemoveSkillShard(1);
        // The grant returns another object than the one asked: a SkillShardRewardLogic that holds
        // the shard actually rolled.
        var granted = Assert.IsType<SkillShardRewardLogic>(reward.AddRewardToInventory(hero, RewardSource.Developer, binder));
        Assert.Equal(limit, SkillShardUtils.CountStoredShards(hero));
        Assert.Contains(granted.GetSkillShardId().MainSkill.Slot, new[] { SkillType.Skill1, SkillType.Skill2, SkillType.Skill3, SkillType.Skill4 });
        // Filling the storage used up the ids 1 to limit. Removing id 1 frees a place but not its
        // number, so the new shard gets limit + 1; with a limit of 60 that is 61.
        Assert.NotNull(hero.InventoryData.FindSkillShard(limit + 1));
    }

    [Fact]
    public void A_level_up_that_unlocks_a_skill_puts_it_into_an_empty_slot_of_both_presets_and_announces_it_on_the_hub()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        // The hero must start below the unlock level with slot 2 empty, or Skill2 found there
        // later would not prove that the level-up put it in.
        Assert.True(hero.Level < 3);
        Assert.Null(hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot2));
        var binder = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder;
        // Enough experience for level 3, where skill 2 unlocks.
        var add = binder.GetInstance<KV.Account.AddHeroExpSignal>();
        // Experience comes in portions of 1000 and stops at level 3, because higher levels unlock
        // further skills. The limit of 50 ends the loop if the level does not rise.
        for (var i = 0; i < 50 && hero.Level < 3; i++) add.Dispatch(1000, hero);
        Assert.True(hero.Level >= 3);
        // One portion can raise the hero by several levels. From level 6 on, skill 3 is unlocked
        // too and would go into slot 3, which is expected to be empty below.
        Assert.True(hero.Level < 6, "level " + hero.Level + " also unlocks skill 3");
        foreach (var preset in new[] { PresetMode.Pve, PresetMode.Pvp })
        {
            Assert.Equal(Skill1, hero.GetPreset(preset).GetActiveSkill(SkillSlot.Slot1));
            Assert.Equal(Skill2, hero.GetPreset(preset).GetActiveSkill(SkillSlot.Slot2));
            Assert.Null(hero.GetPreset(preset).GetActiveSkill(SkillSlot.Slot3));
        }
        // The hub's skill button lights while the new skills wait to be seen.
        Assert.Contains(Skill2, game.Get<GlobalData>().NewSkills);
        // Comparing the null-conditional chain with true makes a missing component or icon count
        // as not lit, so the wait goes on instead of throwing.
        Assert.True(game.Until(() => game.Find<MainSceneSkillIconNotify>()?.icon_notify?.ActiveSelf == true), "the skill button shows no red dot");
        var queue = binder.GetInstance<AutoShowPopupQueue>();
        queue.StartQueue(MainBackgroundKind.Main, static () => { });
        // The level-up comes first; closing it brings the unlocked skill's notice.
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.LU.Popup), "no level-up; on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(5);
        game.Find<KV.Feature.LU.Popup>()!.Close();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.FU.Popup), "no notice of the unlocked skill; on top: " + game.TopmostPopup?.GetType().FullName);
        // Once the notice is on top, the skill must have left the list of unlocked ones; a skill
        // still there would be waiting for its notice.
        Assert.Empty(game.Get<GlobalData>().UnlockedSkills);
    }

    [Fact]
    public void The_mastery_screens_shard_tab_shows_the_shard_panel_and_its_empty_socket_lists_the_shards_to_equip()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var binder = game.Find<KV.Feature.MS.MainHubView>()!.Context!.InjectionBinder;
        // The main skill has level 2, by which the last check recognises this shard after the
        // auto-equip.
        new SkillShardRewardLogic(new SkillShardId(Rarity.Magic, new SkillShardSkill(SkillType.Skill1, 2), [])).AddRewardToInventory(hero, RewardSource.Developer, binder);
        game.Click(game.Object("btn_mastery")!);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.Popup>(game) is not null), "the mastery screen did not open");
        var mastery = Shown<KV.Feature.MT.Popup>(game)!;
        game.Step(5);
        // A new shard and none worn: the shard tab carries the notice.
        var tab = mastery.tabBar!.Tabs.Single(t => t.value == KV.Feature.MT.MasteryItemKind.Shard);
        game.Click(tab.GameObject);
        Assert.True(game.Until(() => mastery.CurrentTab == KV.Feature.MT.MasteryItemKind.Shard));
        var panel = game.Find<SkillShardManagerContainer>()!;
        // Finding the container does not mean that it is visible, so the wait asks for an active
        // object as well as for the one listed shard.
        Assert.True(game.Until(() => panel.GameObject.ActiveInHierarchy && panel.Listed.Count == 1), "the shard panel did not list the shard");
        Assert.True(panel.slotView!.emptyState!.ActiveSelf);
        Assert.True(panel.slotView.noticeDot!.ActiveSelf);
        // The empty socket opens the mastery equip list with the shard's row; its Equip puts it into the slot.
        game.Click(panel.slotView.emptyState!);
        Assert.True(game.Until(() => Shown<KV.Feature.MT.EquipItemInventoryPopup>(game) is not null), "the equip list did not open");
        // Opening the equip list is enough to put the notice out; nothing has been equipped yet.
        Assert.False(panel.slotView.noticeDot.ActiveSelf);
        var row = default(KV.Feature.MT.MasteryInventoryItemView);
        // The rows can appear later than the popup, so the search is repeated within the wait and
        // leaves its hit in row. Rows whose Equip button is hidden are passed over.
        Assert.True(game.Until(() => (row = game.Host.FindObjectsOfType<KV.Feature.MT.MasteryInventoryItemView>()
            .FirstOrDefault(r => r.GameObject.ActiveInHierarchy && r.btnEquip is { ActiveInHierarchy: true })) is not null), "no shard row to equip");
        Assert.IsType<KV.Feature.E.SkillShardCollectData>(row!.Item);
        game.Click(row.btnEquip!);
        Assert.True(game.Until(() => SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve) is not null), "the row's Equip equipped nothing");
        // A shard is worn per preset: the equip went into Pve and leaves Pvp without one.
        Assert.Null(SkillShardUtils.GetEquippedShard(hero, PresetMode.Pvp));
        // Stops at the mastery popup and not at the hub, because the slot view checked next is the
        // one on its shard tab.
        for (var i = 0; i < 3 && game.TopmostPopup is not KV.Feature.MT.Popup; i++)
        {
            game.Step(2);
            game.Press(Key.Escape);
            game.Step(10);
        }
        Assert.True(game.Until(() => panel.slotView.Shown is not null), "the slot does not show the equipped shard");
        // The equip lit the main effect; the shard has no sub skills, so no sub socket's effect played.
        Assert.True(panel.slotView.equipEffects[0]!.ActiveSelf);
        Assert.All(panel.slotView.equipEffects.Skip(1), e => Assert.False(e!.ActiveSelf));
        // Auto-equip with the strongest already worn says so and changes nothing.
        game.Click(panel.btnAutoEquip!);
        // An unchanged loadout gives no condition to wait for, so a fixed number of steps passes
        // before the check.
        game.Step(5);
        Assert.Equal(2, SkillShardUtils.GetEquippedShard(hero, PresetMode.Pve)!.Shard.MainSkill.Level);
    }

    [Fact]
    public void A_skill_shard_reward_cell_shows_its_skills_icon_with_the_shard_picture_and_no_skill_id_text()
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        // The cell is made from its own template without opening a screen, so ShowReward can be
        // tried on it directly.
        var go = KV.Core.Resources.AssetLoader.InstantiateFromPath(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1), KV.Core.Resources.UiPaths.ItemView, keepTemplateScale: true);
        var cell = go.GetComponent<KV.Feature.MS.ItemView>()!;
        var config = game.Get<ConfigManager>();
        var shard = new SkillShardRewardLogic(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill2, 1), []));
        cell.ShowReward(shard, hero, config);
        game.Step(2);
        var skill = shard.RewardVisualInfo(hero, config).SkillInfo();
        Assert.NotNull(skill);
        Assert.True(cell.sp_skillShard is { GameObject.ActiveInHierarchy: true }, "the shard picture is not shown");
        // This is the text a label would carry if the cell printed the skill's id; the next check
        // looks for it in the active labels of the cell.
        var id = skill.Value.Skill.ToString();
        Assert.DoesNotContain(go.GetComponentsInChildren<Kelvaron.Widgets.UILabel>(), l => l.GameObject.ActiveInHierarchy && l.Text.Contains(id, StringComparison.Ordinal));

        // The picture is the shard's own skill.
        Assert.Equal(new KV.Combat.Hud.SkillIdIconSource(skill.Value.Skill).SpriteName(), cell.sp_skillShard!.SpriteName);
        Assert.NotEqual("icon_skillShard", cell.sp_skillShard.SpriteName);

        // Any other reward hides the picture again.
        cell.ShowReward(new KV.ES.DustRewardLogic(5), hero, config);
        // The same cell is filled a second time, so a ShowReward that set the picture without ever
        // hiding it would leave the shard in sight here.
        Assert.False(cell.sp_skillShard!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(SkillType.Skill1)]
    [InlineData(SkillType.Skill2)]
    [InlineData(SkillType.Skill3)]
    public void A_collected_shard_cell_pictures_the_skill_of_that_shard(SkillType slot)
    {
        using var game = TowerSteps.NewPlayerOnHub(null);
        var hero = game.Get<MainCharacterData>();
        var config = game.Get<ConfigManager>();
        var go = KV.Core.Resources.AssetLoader.InstantiateFromPath(KV.Core.Resources.UiCameras.Get(KV.Core.Resources.UiLayer.UI_1), KV.Core.Resources.UiPaths.ItemView, keepTemplateScale: true);
        var cell = go.GetComponent<KV.Feature.MS.ItemView>()!;
        var shard = new SkillShardId(Rarity.Magic, new SkillShardSkill(slot, 1), []);
        // The expected skill comes from the reward logic of the same shard, so a collected shard
        // and a shard reward are held to the same picture.
        var expected = new SkillShardRewardLogic(shard).RewardVisualInfo(hero, config).SkillInfo();
        Assert.NotNull(expected);

        cell.ShowCollected(new KV.Feature.E.SkillShardCollectData(1, shard), hero, config);
        game.Step(2);

        Assert.True(cell.sp_skillShard is { GameObject.ActiveInHierarchy: true });
        Assert.Equal(new KV.Combat.Hud.SkillIdIconSource(expected.Value.Skill).SpriteName(), cell.sp_skillShard!.SpriteName);
    }
}
