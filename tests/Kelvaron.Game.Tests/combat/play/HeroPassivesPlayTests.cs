using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The hero's passives act in a real fight: the stat passive raises its attack from the start by its power scale,
/// and the event passive, equipped by the developer's test character, speeds the hero up when it kills.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroPassivesPlayTests
{
    private static readonly SkillId StatPassive = new("1_PassiveStat1_1");
    private static readonly SkillId EventPassive = new("1_PassiveEvent1_1");

    private static GameDriver Fight()
    {
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        var state = DungeonSelectorState.Load();
        state.Loadout(0).level = 5;
        state.Loadout(0).SetPassiveSkill((KV.ES.SkillSlot)0, EventPassive);
        state.Save();
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal));
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }

    [Fact]
    public void The_stat_passive_raises_attack_from_the_start_and_the_event_passive_speeds_the_hero_up_on_a_kill()
    {
        using var game = Fight();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.True(game.Until(() => character.GetOngoingSkillIds().Contains(EventPassive), 60));
        var running = character.GetOngoingSkillIds();
        Assert.Contains(StatPassive, running);

        // The stat passive's attack bonus is its power scale (5 % at level 1), on top of the base.
        var attack = hero.GetComponent<CharacterStats>()!.RequireStat(StatType.RawAtk);
        Assert.Equal(attack.FloatBase * 1.05f, attack.FloatValue, 1f);
        var statSkill = character.FindOngoingSkills(StatPassive).Single();
        Assert.IsType<PowerScaleChangeStatsModifierSkill>(statSkill);

        // The event passive watches the kills: the hero playing itself kills a monster and runs faster for a while.
        Assert.IsType<EventBasedKvSkill>(character.FindOngoingSkills(EventPassive).Single());
        // A speed-up (the passive's 3-second buff) lands in the very frame of a kill of the hero.
        var frame = 0;
        var killFrames = new List<int>();
        var speedUpFrames = new List<int>();
        character.ModifierAdded += m =>
        {
            if (m.Type() == ModifierKind.MovementSpeed) speedUpFrames.Add(frame);
        };
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Killed += (_, e) =>
        {
            if (ReferenceEquals(e.Killer, hero)) killFrames.Add(frame);
        };
        Assert.True(game.Until(() => ++frame > 0 && killFrames.Count >= 2, 60 * 90), "the hero playing itself killed no two monsters");
        // The first kill speeds the hero up; every speed-up comes with a kill (a kill within the entry's 0.7 s
        // cooldown of the last one gives none).
        Assert.Contains(killFrames[0], speedUpFrames);
        Assert.All(speedUpFrames, f => Assert.Contains(f, killFrames));
        // Passive-kind skills held back by their casting conditions (the crowd-control break) are not tried at the start.
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("is not castable"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
