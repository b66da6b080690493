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
    private static readonly SkillId Skill1 = new(1, SkillCategory.Skill, 1, 1);
    private static readonly SkillId Skill2 = new(1, SkillCategory.Skill, 2, 1);

    private static T? Shown<T>(GameDriver game) where T : Behaviour => TowerSteps.Shown<T>(game);

    private static SkillPopup OpenSkills(GameDriver game)
    {
        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_skill!.GameObject);
        Assert.True(game.Until(() => Shown<SkillPopup>(game) is not null), "the skill screen did not open; on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(5);
        return Shown<SkillPopup>(game)!;
    }

    /// <summary>Skill 2 (the second item) into slot 1 through its swap popup.</summary>
    private static void SwapSecondSkillIntoSlot1(GameDriver game, SkillPopup popup)
    {
        var item = popup.activeContainer!.items[1]!;
        game.Click(item.tapTarget!);
        Assert.True(game.Until(() => popup.activeContainer.SelectedIndex == 2));
        game.Click(popup.activeContainer.btnSwap!);
        Assert.True(game.Until(() => Shown<SwapActiveSkillPopup>(game) is not null), "the swap popup did not open");
        var swap = Shown<SwapActiveSkillPopup>(game)!;
        Assert.Equal(Skill2, swap.Selection);
        game.Click(swap.slotViews[0].tapTarget!);
        Assert.True(game.Until(() => Shown<SwapActiveSkillPopup>(game) is null), "the swap popup stayed open");
        Assert.True(game.Until(() => game.TopmostPopup is SkillPopup), "on top after the swap: " + game.TopmostPopup?.GetType().Name);
    }

    private static void FightNode2(GameDriver game)
    {
        TowerSteps.CloseAllTo<KV.Feature.MS.MainPopup>(game);
        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.btn_adventure!.GameObject);
        Assert.True(game.Until(() => Shown<KV.Feature.WM.WMPopup>(game) is { regionView.Placed.Count: > 1 }), "the world map did not open");
        game.Click(Shown<KV.Feature.WM.WMPopup>(game)!.regionView!.Placed[2].GameObject);
        Assert.True(game.Until(() => Shown<KV.Feature.WM.AdventureInfo>(game) is { Dungeon: not null }), "1-2's information did not open");
        game.Click(Shown<KV.Feature.WM.AdventureInfo>(game)!.startButton!);
        Assert.True(game.Arrived("Dungeon"));
    }

    [Fact]
    public void A_skill_swapped_on_the_skill_screen_is_the_one_the_fight_casts_and_it_survives_a_restart()
    {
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
            Assert.DoesNotContain(Skill1, hero.GetPreset(PresetMode.Pve).ActiveSkills);
            // The other preset is left as it was.
            Assert.Equal(Skill1, hero.GetPreset(PresetMode.Pvp).GetActiveSkill(SkillSlot.Slot1));

            // Escape leaves the skill screen for the hub.
            game.Press(Key.Escape);
            Assert.True(game.Until(() => Shown<SkillPopup>(game) is null), "Escape left the skill screen open");
            FightNode2(game);
            var input = game.Find<KV.Combat.Input.Input>()!;
            var logic = game.Find<DungeonLogic>()!;
            Assert.True(game.Until(() => input.ActiveSkills.Count > 0 && logic.Hero is not null, 900));
            Assert.Equal(Skill2, input.ActiveSkills[SkillSlot.Slot1]);
            Assert.Equal(new KV.Combat.Hud.SkillIdIconSource(Skill2).SpriteName(), input.ActiveSlotButtons[0].icon!.SpriteName);
            var skills = logic.Hero!.GetComponent<EquippedSkillsComponent>()!;
            Assert.Contains(skills.Configs, c => c.Id.Equals(Skill2));
            Assert.DoesNotContain(skills.Configs, c => c.Id.Equals(Skill1));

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
        game.Click(selector.entries.Single(e => e.preset == PresetMode.Pvp).tapTarget!);
        Assert.True(game.Until(() => popup.CurrentPreset == PresetMode.Pvp));
        game.Step(3);
        Assert.False(selector.IsOpen);
        Assert.Equal("Pvp", selector.label!.Text);
        SwapSecondSkillIntoSlot1(game, popup);
        Assert.Equal(Skill2, hero.GetPreset(PresetMode.Pvp).GetActiveSkill(SkillSlot.Slot1));
        Assert.Equal(Skill1, hero.GetPreset(PresetMode.Pve).GetActiveSkill(SkillSlot.Slot1));
        // The basic tab hides the selector; the active tab shows it again with the preset kept.
        game.Click(popup.tabs[2]!.button!);
        Assert.True(game.Until(() => !selector.GameObject.ActiveSelf));
        game.Click(popup.tabs[0]!.button!);
        Assert.True(game.Until(() => selector.GameObject.ActiveSelf));
        Assert.Equal(PresetMode.Pvp, popup.CurrentPreset);
    }
}
