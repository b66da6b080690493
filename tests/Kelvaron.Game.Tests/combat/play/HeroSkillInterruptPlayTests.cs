using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The hero's third skill can be cut short by a dash inside its window, played with the keys.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroSkillInterruptPlayTests
{
    private static readonly SkillId Third = new("1_Skill3_1");

    /// <summary>The developer's fight of 1-1 with <paramref name="active"/> in the first slot (U) of the hero of <paramref name="heroGroup"/>, once the hero is in.</summary>
    internal static GameDriver FightWithActive(SkillId active, out DungeonLogic logic, int heroGroup = 1, SkillId? second = null)
    {
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        var state = DungeonSelectorState.Load();
        state.Loadout(0).groupId = heroGroup;
        state.Loadout(0).level = 6;
        state.Loadout(0).SetActiveSkill((KV.ES.SkillSlot)0, active);
        if (second is not null) state.Loadout(0).SetActiveSkill((KV.ES.SkillSlot)1, second);
        state.Save();
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        logic = game.Find<DungeonLogic>()!;
        var found = logic;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        return game;
    }

    [Fact]
    public void A_dash_pressed_inside_the_window_cuts_the_skill_short_and_the_hero_dashes()
    {
        using var game = FightWithActive(Third, out var logic);
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        // The skill costs aether, which the hits of a fight would fill.
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && character.IsCastable(Third), 300));

        game.Press(Key.U);
        Assert.True(game.Until(() => character.FindOngoingSkills(Third).Count > 0, 30), "the skill was not cast");
        var skill = Assert.IsType<InterruptibleByDashOrJumpSkill>(character.FindOngoingSkills(Third).Single());
        game.Step(12); // 0.2 s: inside the dash window
        game.Press(Key.L);
        Assert.True(game.Until(() => skill.IsInterrupted() || machine.CurrentStateName == HeroStateNames.Dash, 10), "the dash did not cut the skill short");
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Dash, 10));
        Assert.True(skill.GetElapsed() < skill.Duration, "the skill ran its whole time");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
