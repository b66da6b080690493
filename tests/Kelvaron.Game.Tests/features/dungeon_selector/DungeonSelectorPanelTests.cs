/*
 * Drives the selector's character panels through their inputs, lists and buttons, and checks the
 * loadout behind them, the saved state and, in some tests, the fight that follows. Ready opens the
 * way for nearly all tests by waiting for the screen and returning its first panel, which edits
 * loadout 0. Generate puts an item into a slot through the popup, as a click would. Edits land in
 * the loadout object and are saved as they happen, so tests compare the object with a newly loaded
 * state. The fight speed test skips the panels and asks for its fight before the game boots.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Stats;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Feature.E;
using CharacterView = KV.Feature.DS.CharacterView;

namespace Kelvaron.Game.Tests.Features.DungeonSelector;

/// <summary>The selector's character panels, edited on the screen as a developer does, and what reaches the fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class DungeonSelectorPanelTests
{
    /// <summary>
    /// Waits in two stages, because a ready screen does not yet mean a usable panel: the skill rows
    /// must also be filled and the equipment cells registered. Input sent earlier could find empty
    /// rows or no listener.
    /// </summary>
    private static (DungeonSelectorUI Ui, CharacterView Panel) Ready(GameDriver game)
    {
        DungeonSelectorUI? ui = null;
        Assert.True(game.Until(() => (ui = game.Host.FindObjectOfType<DungeonSelectorUI>()) is { ready: true }));
        var panel = ui!.characterViews[0];
        Assert.True(game.Until(() => panel.skillPanel!.filled && panel.equipmentView!.Registered));
        game.Step(2);
        return (ui, panel);
    }

    /// <summary>
    /// Fails with both names when the child is missing, which tells more than a null reference at
    /// the click.
    /// </summary>
    private static GameObject Child(Component root, string name) =>
        root.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException("no " + name + " under " + root.GameObject.Name);

    /// <summary>Opens the generator on the cell of <paramref name="slot"/>, picks the rarity and confirms.</summary>
    private static EquipmentCollectData Generate(GameDriver game, CharacterView panel, EquipmentSlot slot, Rarity rarity)
    {
        // The cells follow EquipmentSlotOrder, so a slot's index there is also its cell's index.
        // The weapon is at 1, for example, and the helm at 0.
        var index = Array.IndexOf(TestLoadout.EquipmentSlotOrder, slot);
        game.Click(Child(panel.equipmentView!.cells[index], "btn_plus"));
        KV.Feature.DS.Popup? popup = null;
        Assert.True(game.Until(() => (popup = game.TopmostPopup as KV.Feature.DS.Popup) is not null, 60));
        Assert.Equal(slot, popup!.generated!.Slot);
        // The list takes the enum's name as its text, and the generated item must already have
        // that rarity before it is confirmed.
        popup.rarityList!.Set(rarity.ToString());
        Assert.Equal(rarity, popup.generated.Rarity);
        game.Click(popup.confirmButton!);
        game.Step(2);
        Assert.Null(game.TopmostPopup as KV.Feature.DS.Popup);
        // This is the loadout's own item, not a copy, so a caller sees later changes such as a
        // level-up on it.
        return panel.Loadout!.GetEquipment(slot)!;
    }

    [Fact]
    public void A_panel_shows_its_characters_model_which_wears_the_generated_weapons_look_and_a_monster_keeps_its_own()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var preview = panel.ModelPreview!;
        Assert.Equal("1_1", preview.Shown!.Text);

        var weapon = Generate(game, panel, EquipmentSlot.Weapon, Rarity.Epic);
        var surface = preview.Model!.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName)!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        // The mesh name carries the item's config id, which ties the look on the model to this
        // very weapon and not just to some weapon.
        Assert.Equal("Weapon_" + weapon.EquipmentConfigId.Id, surface.SharedMesh!.Name);

        // Capture starts after the weapon is in place, so the errors counted are those of the
        // switch to the monster.
        using var log = Log.Capture();
        panel.groupInput!.Value = "101";
        game.Step(2);
        Assert.Equal("101_1", preview.Shown!.Text);
        // The loadout still holds the epic weapon here, so a missing surface means that the
        // monster's model was not dressed with it.
        Assert.Null(preview.Model!.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_new_characters_model_is_its_character_template_loaded_over_frames_then_dressed()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var preview = panel.ModelPreview!;
        Generate(game, panel, EquipmentSlot.Weapon, Rarity.Epic);

        panel.groupInput!.Value = "2";
        // The shown id changes at once with the input, while the model follows some frames later;
        // code that reads the model after a change must allow for null in between.
        Assert.Equal("2_1", preview.Shown!.Text);
        Assert.Null(preview.Model); // asked for, not there yet: it comes once its load is done
        Assert.True(game.Until(() => preview.Model is not null, 10), "the model never came");
        // The character's own template (the fight's model, with its grab pose), not a bare rig, wearing the loadout's weapon.
        Assert.NotNull(preview.Model!.GetComponent<KV.Core.Effects.JointHierarchyAdjustment>());
        Assert.NotNull(preview.Model.Transform.FindDescendant(KV.Content.Templates.WeaponLookTemplates.SurfaceName));
    }

    [Fact]
    public void Level_gear_skills_and_potions_set_on_the_screen_are_saved_and_the_fight_shows_them()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (ui, panel) = Ready(game);
        var loadout = panel.Loadout!;
        // Panels and state share the same loadout objects, so an edit on a panel needs no copying
        // back before it is saved.
        Assert.Same(ui.state.Loadout(0), loadout);
        Assert.Same(ui.state.Loadout(1), ui.characterViews[1].Loadout);
        var bareAttack = panel.attackLabel!.Text;

        panel.levelInput!.Value = "12";
        Assert.Equal(12, loadout.level);
        Assert.Equal("lv12", panel.levelLabel!.Text);

        var weapon = Generate(game, panel, EquipmentSlot.Weapon, Rarity.Epic);
        Assert.Equal(Rarity.Epic, weapon.EquipmentConfigId.Rarity);
        Assert.NotEqual(bareAttack, panel.attackLabel.Text);
        Assert.True(panel.equipmentView!.cells[1].item!.GameObject.ActiveSelf, "the weapon cell shows the item");

        // The first skill family goes into slot 1 at its first level.
        var family = panel.skillPanel!.familyRows[0];
        var skill = family.current!;
        family.slotList!.Set("1");
        // List value 1 becomes the key Slot1, and the stored value is the skill's text form.
        Assert.Equal(skill.Text, loadout.activeSkills["Slot1"]);
        Assert.Equal("1", family.slotLabel!.Text);

        // The slot, potion and passive rows are on the second panel.
        game.Click(panel.skillPanel.toggleButton!);
        Assert.True(panel.skillPanel.secondPanel!.ActiveSelf);
        game.Step(3);
        Assert.Equal(skill.Text, panel.skillPanel.slotRows[0].shownText);
        Assert.True(panel.skillPanel.potionRows[0].Registered, "reg");
        Assert.Equal("None", panel.skillPanel.potionRows[0].typeList!.Value);
        // Exactly one listener is wanted: with none the choice below would not reach the loadout,
        // and with two it would be handled twice.
        Assert.Single(panel.skillPanel.potionRows[0].typeList!.OnChange);
        panel.skillPanel.potionRows[0].typeList!.Set(nameof(PotionType.Hp));
        Assert.True(loadout.TryGetPotion(PotionSlot.Slot1, out var potion) && potion == PotionType.Hp);
        var passiveRow = panel.skillPanel.passiveRows[0];
        Assert.True(passiveRow.GameObject.ActiveSelf, "the first hero has a passive skill to pick");
        var passive = passiveRow.current!;
        passiveRow.slotList!.Set("1");
        Assert.Equal(passive.Text, loadout.passiveSkills["Slot1"]);

        // The state is loaded again instead of taken from the screen, which shows that the edits
        // were saved before the start button is pressed. The potion is stored as the enum's
        // number.
        var saved = DungeonSelectorState.Load().Loadout(0);
        Assert.Equal((12, skill.Text, (int)PotionType.Hp, true), (saved.level, saved.activeSkills["Slot1"], saved.potions[0], saved.showSecondPanel));
        Assert.Equal(weapon.EquipmentConfigId.Id, saved.GetEquipment(EquipmentSlot.Weapon)!.EquipmentConfigId.Id);

        game.Click(ui.startButton!);
        // The test character's potion stock belongs to no account: the fight starts without the full-stock question.
        Assert.True(game.Arrived("Dungeon"));
        Assert.False(game.TopmostPopup is KV.Scenes.TwoButtonPopup);
        var logic = game.Find<DungeonLogic>()!;
        // The hero must be enabled and the world updating before its slots and stats are read.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));

        var hero = game.Get<MainCharacterData>();
        Assert.Equal(12f, hero.Level);
        // The passive chosen for list value 1 must arrive in Slot1 of the player-versus-monster
        // preset, the one read here.
        Assert.Equal(SkillSlot.Slot1, hero.GetPreset(PresetMode.Pve).FindPassiveSkillSlot(passive));
        var worn = EquipmentUtilities.GetEquipped(hero, EquipmentSlot.Weapon)!;
        Assert.Equal((Rarity.Epic, weapon.EquipmentConfigId.Id), (worn.EquipmentConfigId.Rarity, worn.EquipmentConfigId.Id));

        var input = KV.Combat.Input.Input.Instance!;
        // The slot buttons get their skills some time after the input object exists, hence the
        // wait.
        Assert.True(game.Until(() => input.ActiveSlotButtons[0].Skill is not null, 120));
        Assert.Equal(skill, input.ActiveSlotButtons[0].Skill);
        // Only Slot1 was given a skill, so the next button has to stay empty.
        Assert.True(input.ActiveSlotButtons[1].IsEmpty);
        Assert.Equal(KV.Feature.PO.PotionUtils.GetIconName(PotionType.Hp), input.UniversalSlotButtons[0].icon!.SpriteName);

        // The weapon's attack is in the fighting hero's stats.
        var bare = new TestLoadout { level = 12 }.BuildPlayerData(game.Get<ConfigManager>());
        // The bare loadout has the same level 12 but no gear, so the level cannot account for the
        // higher attack in the fight.
        var stats = logic.Hero!.GetComponent<CharacterStats>()!;
        Assert.True(stats.Get(StatType.RawAtk)!.FloatValue > KV.Core.Gameplay.StatCalculator.ComputeStats(bare, game.Get<ConfigManager>(), null).Total(KV.Events.StatType.AtkFlat));
    }

    [Fact]
    public void A_class_change_keeps_the_active_skills_whose_number_the_new_class_has_and_refills_the_rows()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var loadout = panel.Loadout!;
        var skills = panel.skillPanel!;
        skills.familyRows[0].slotList!.Set("1");
        skills.familyRows[1].slotList!.Set("2");
        // Taken before the class changes, because the rows are refilled and current will then name
        // a skill of the new class.
        var kept = skills.familyRows[0].current!;

        panel.groupInput!.Value = "2";
        Assert.Equal(2, loadout.groupId);
        var secondFamilies = skills.SkillFamilies([SkillCategory.Skill]);
        // No skill of the old class may stay behind, whichever slot it was in.
        Assert.All(loadout.activeSkills.Values, text => Assert.StartsWith("2_Skill", text));
        Assert.Contains(secondFamilies, f => f.Number == kept.Index);
        // Only the character part of the id changes: a skill with number n of class 1 becomes
        // number n of class 2, in the same slot and at level 1.
        Assert.Equal(new SkillId(2, SkillCategory.Skill, kept.Index, 1).Text, loadout.activeSkills["Slot1"]);
        // Rows beyond the new class's number of families are hidden, so the active rows must match
        // the families one for one.
        Assert.Equal(secondFamilies.Count, skills.familyRows.Count(r => r.GameObject.ActiveSelf));
        Assert.All(skills.familyRows.Where(r => r.GameObject.ActiveSelf), r => Assert.Equal(2, r.current!.CharacterId));
        Assert.Equal(2, DungeonSelectorState.Load().Loadout(0).groupId);

        // A family's icon explains its skill.
        game.Click(skills.familyRows[0].icon!);
        Assert.True(game.Until(() => game.Find<KV.Feature.TT.SkillInfoPopup>() is { GameObject.ActiveInHierarchy: true }, 60));
    }

    [Fact]
    public void Bad_inputs_change_nothing_and_the_minus_button_empties_a_slot()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var loadout = panel.Loadout!;

        // Group 77 has no basic stats, so the change is logged and the loadout keeps group 1.
        panel.groupInput!.Value = "77";
        Assert.True(game.Log.Contains("Not found basic stats: 77_1"));
        Assert.Equal(1, loadout.groupId);
        // Text that is not a number leaves the level at 1.
        panel.levelInput!.Value = "x";
        Assert.Equal(1, loadout.level);

        Generate(game, panel, EquipmentSlot.Helm, Rarity.Common);
        game.Click(Child(panel.equipmentView!.cells[0], "btn_minus"));
        Assert.Null(loadout.GetEquipment(EquipmentSlot.Helm));
        // Emptying a slot keeps its key in the saved dictionary with no item behind it.
        // ContainsKey is therefore true while GetEquipment gives null, so the key alone does not
        // prove that an item is worn.
        Assert.True(DungeonSelectorState.Load().Loadout(0).equipment.ContainsKey("Helm"));
        Assert.Null(DungeonSelectorState.Load().Loadout(0).GetEquipment(EquipmentSlot.Helm));
        // An empty cell opens nothing.
        game.Click(panel.equipmentView.cells[0].sp_empty!);
        game.Step(2);
        Assert.Null(game.TopmostPopup);
    }

    [Fact]
    public void The_generator_remembers_its_last_rarity_a_closed_popup_gives_nothing_and_stats_opens_the_built_character()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var loadout = panel.Loadout!;
        var chest = Array.IndexOf(TestLoadout.EquipmentSlotOrder, EquipmentSlot.Chest);

        game.Click(Child(panel.equipmentView!.cells[chest], "btn_plus"));
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.DS.Popup, 60));
        var popup = (KV.Feature.DS.Popup)game.TopmostPopup!;
        // These are the generator's starting values, which the second opening must not fall back
        // to.
        Assert.Equal(("Common", "One"), (popup.rarityList!.Value, popup.gradeList!.Value));
        popup.rarityList.Set("Legendary");
        popup.gradeList.Set("Two");
        Assert.Equal((Rarity.Legendary, EquipmentGrade.Two), (popup.generated!.Rarity, popup.generated.Grade));
        // Escape closes the popup without confirming, so the legendary item it had generated never
        // reaches the loadout.
        game.Press(Key.Escape);
        game.Step(2);
        Assert.Null(game.TopmostPopup);
        Assert.Null(loadout.GetEquipment(EquipmentSlot.Chest));

        game.Click(Child(panel.equipmentView.cells[chest], "btn_plus"));
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.DS.Popup, 60));
        // The choices outlive the cancelled popup, although the item made from them was dropped.
        Assert.Equal(("Legendary", "Two"), (popup.rarityList.Value, popup.gradeList.Value));
        game.Click(popup.randomButton!);
        // The random button picks within the chosen rarity and leaves the rarity itself alone.
        Assert.Equal(Rarity.Legendary, popup.generated.Rarity);
        Assert.StartsWith("(", popup.templateList!.Value);
        game.Click(popup.confirmButton!);
        game.Step(2);
        Assert.Equal(Rarity.Legendary, loadout.GetEquipment(EquipmentSlot.Chest)!.EquipmentConfigId.Rarity);

        game.Click(panel.statDetailButton!);
        Assert.True(game.Until(() => game.TopmostPopup is DetailPopup, 60));
    }

    [Fact]
    public void A_filled_cell_opens_the_items_information_whose_held_level_up_button_repeats_until_released()
    {
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        var (_, panel) = Ready(game);
        var item = Generate(game, panel, EquipmentSlot.Ring, Rarity.Magic);
        // All later levels are counted from here. From level 1, the click gives 2, the first 0.35
        // s of holding gives 3, and a further 0.2 s gives at least 4.
        var start = item.Level;

        game.Click(panel.equipmentView!.cells[5].item!);
        Assert.True(game.Until(() => game.TopmostPopup is EquipmentInfoPopup, 60));
        var button = panel.equipmentView.levelUpButton!;
        Assert.True(button.ActiveInHierarchy);
        game.Click(button);
        Assert.Equal(start + 1, item.Level);

        game.Hold(game.ScreenPositionOf(button));
        // The hold is measured in whole frames, and this length covers exactly one more level
        // before the quick repeats begin.
        game.Step((int)(0.35f / GameDriver.FrameSeconds));
        Assert.Equal(start + 2, item.Level);
        game.Step((int)(0.2f / GameDriver.FrameSeconds));
        game.Release();
        // Read after the release, so the 30 frames that follow show whether the repeat has really
        // stopped.
        var held = item.Level;
        Assert.True(held >= start + 3, "the hold repeats every 0.1 s");
        game.Step(30);
        Assert.Equal(held, item.Level);
        // Levels gained by holding are saved too, not just those from single clicks.
        Assert.Equal(held, DungeonSelectorState.Load().Loadout(0).GetEquipment(EquipmentSlot.Ring)!.Level);
    }

    [Fact]
    public void The_fight_speed_chosen_on_the_developer_panel_holds_in_a_developer_fight()
    {
        // The request is made before the boot, so the selector finds it waiting and goes straight
        // to the fight.
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // Set after the boot, when the game is there to hold preferences, and before the fight
        // opens and reads the speed.
        KV.Core.Prefs.GamePrefs.SetInt(KV.Feature.DE.Popup.SpeedPreference, 2);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.WorldUpdatesOn, 900));
        Assert.Equal(2f, game.Host.Time.TimeScale);
    }
}
