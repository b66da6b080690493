using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Dev.SkillScreenGallery;
using KV.ES;
using KV.Feature.SK;
using KV.Feature.Skills;

namespace Kelvaron.Game.Tests.Features.Skills;

/// <summary>
/// The inline passive panel as the skill gallery shows it: one view per passive slot, and a tap that equips the skill
/// to place into an empty slot, takes it out of its own slot, or exchanges it with the skill of another slot.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class PassiveSwapPanelPlayTests
{
    [Fact]
    public void A_tap_equips_into_an_empty_slot_swaps_with_another_slot_and_empties_the_skills_own_slot()
    {
        using var game = GameDriver.Boot(startScene: SkillScreenGalleryScene.PassiveSwapSceneName, developer: true);
        Assert.True(game.Until(() => game.Find<PassiveSwapSkillContainer>() is { SkillToPlace: not null, GameObject.ActiveInHierarchy: true }), "the panel did not open");
        var panel = game.Find<PassiveSwapSkillContainer>()!;
        var config = game.Get<ConfigManager>();
        var hero = panel.MainCharacterData;
        var loadout = hero.GetPreset(PresetMode.Pve);
        var placed = panel.SkillToPlace!;
        var other = SkillSetRules.GetUnlockedPassives(hero, config).First(s => !s.Equals(placed));
        Assert.Equal(SkillSetRules.PassiveSlotCount(config), panel.slotViews.Count);
        loadout.ClearPassiveSkills();
        loadout.SetPassiveSkill(SkillSlot.Slot2, other);
        var pvpBefore = hero.GetPreset(PresetMode.Pvp).PassiveSkills;
        panel.Show(placed, PresetMode.Pve);
        game.Step(2);
        // Every slot but the one holding the skill to place points where a tap puts it, its mark bobbing.
        Assert.All(panel.slotViews, v => Assert.True(v.indicator!.ActiveSelf));
        Assert.All(panel.slotViews, v => Assert.Contains(v.IndicatorTweens, t => t.Enabled));

        game.Click(panel.slotViews[0].tapTarget!);
        Assert.True(game.Until(() => loadout.GetPassiveSkill(SkillSlot.Slot1) is { } s && s.Equals(placed)), "the empty slot was not filled");
        game.Step(2);
        Assert.True(panel.slotViews[0].selectionFrame!.ActiveSelf);
        Assert.False(panel.slotViews[0].indicator!.ActiveSelf);

        game.Click(panel.slotViews[1].tapTarget!);
        Assert.True(game.Until(() => loadout.GetPassiveSkill(SkillSlot.Slot2) is { } s && s.Equals(placed)), "the two slots did not trade");
        Assert.Equal(other, loadout.GetPassiveSkill(SkillSlot.Slot1));

        game.Click(panel.slotViews[1].tapTarget!);
        Assert.True(game.Until(() => loadout.GetPassiveSkill(SkillSlot.Slot2) is null), "the skill's own slot was not emptied");
        Assert.Equal(other, loadout.GetPassiveSkill(SkillSlot.Slot1));
        Assert.Equal(SkillSlot.None, loadout.FindPassiveSkillSlot(placed));
        // The Pvp loadout is not touched by the Pve panel.
        Assert.Equal(pvpBefore, hero.GetPreset(PresetMode.Pvp).PassiveSkills);
        Assert.DoesNotContain(game.Log.Entries, GameDriver.IsFault);
    }

    [Fact]
    public void Without_a_skill_to_place_a_tap_changes_no_slot()
    {
        using var game = GameDriver.Boot(startScene: SkillScreenGalleryScene.PassiveSwapSceneName, developer: true);
        Assert.True(game.Until(() => game.Find<PassiveSwapSkillContainer>() is { GameObject.ActiveInHierarchy: true, slotViews.Count: > 0 }), "the panel did not open");
        var panel = game.Find<PassiveSwapSkillContainer>()!;
        var loadout = panel.MainCharacterData.GetPreset(PresetMode.Pve);
        var before = loadout.PassiveSkills;
        panel.Show(null, PresetMode.Pve);
        game.Step(2);
        game.Click(panel.slotViews[0].tapTarget!);
        game.Step(5);
        Assert.Equal(before, loadout.PassiveSkills);
    }
}
