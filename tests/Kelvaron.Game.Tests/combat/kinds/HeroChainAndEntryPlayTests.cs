using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Play;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The first hero's second skill, the ground slam, chains into the air combo: an attack pressed while the slam accepts
/// input starts the first air attack once the slam's attack window opens, and without a press the slam just ends.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroAirComboChainPlayTests
{
    private static readonly SkillId Slam = new("1_Skill2_1");
    private static readonly SkillId AirAttack = new("1_AirAttack1_1");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_attack_pressed_in_the_slam_chains_into_the_first_air_attack(bool pressed)
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Slam, out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var machine = hero.GetComponent<HeroController>()!.HeroStateMachine!;
        hero.GetComponent<AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName() == HeroStateNames.Idle && character.IsCastable(Slam), 300));

        game.Press(Key.U);
        Assert.True(game.Until(() => character.FindOngoingSkills(Slam).Count > 0, 30), "the slam was not cast");
        var slam = Assert.IsType<AirComboChainingSkill>(character.FindOngoingSkills(Slam).Single());
        Assert.True(slam.IsChainableToAirCombo());
        var airCasts = 0;
        character.SkillCast += (_, e) =>
        {
            if (e.skillId.Equals(AirAttack)) airCasts++;
        };
        // Inside the accept window (frames 12 to 27 of the slam), before its attack window (from frame 15).
        Assert.True(game.Until(() => slam.GetElapsed() >= 13f / 30f, 60));
        if (pressed) game.Press(Key.J);
        string? chainedAt = null;
        var chainedAfter = 0f;
        game.Until(() =>
        {
            if (machine.CurrentStateName() == HeroStateNames.JumpAttack1 && chainedAt is null)
            {
                chainedAt = HeroStateNames.JumpAttack1;
                chainedAfter = slam.GetElapsed();
            }
            return chainedAt is not null || slam.IsFinish();
        }, 90);
        if (pressed)
        {
            Assert.Equal(HeroStateNames.JumpAttack1, chainedAt);
            // The press waited for the attack window.
            Assert.True(chainedAfter >= 15f / 30f - 1e-3f, $"chained after {chainedAfter:0.000} s");
            Assert.Equal(1, airCasts);
        }
        else
        {
            Assert.Null(chainedAt);
            Assert.Equal(0, airCasts);
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
    }
}

/// <summary>
/// The hero's entrance is the pet-spawn skill: at its active frame (the sixth) it reads the hero's own main character
/// data from the hero's creation arguments, once, and spawns nothing.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroEntrancePlayTests
{
    [Fact]
    public void The_entrance_reads_the_heros_main_data_at_its_active_frame()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 7);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        SpawnPetKvSkill? entrance = null;
        var sawInactive = false;
        Assert.True(game.Until(() =>
        {
            entrance ??= logic.Hero?.CharacterOfOrNull()?.FindOngoingSkills(new SkillId("1_Spawn1_1")).OfType<SpawnPetKvSkill>().FirstOrDefault();
            if (entrance is null) return false;
            if (!entrance.Activated) sawInactive = true;
            return entrance.Activated;
        }, 900), "the hero entered by no pet-spawn skill");
        var entry = entrance!;
        // Stepped from its first frames: it waited for its active frame before reading.
        if (sawInactive) Assert.True(entry.GetElapsed() >= 6f / 30f - 1e-3f, $"active after {entry.GetElapsed():0.000} s");
        var data = Assert.IsType<MainCharacterData>(entry.MainCharacterData);
        Assert.Equal(1, data.GroupId);
        Assert.Equal(7f, data.Level);
        var before = logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).Count;
        game.Step(30);
        Assert.Equal(before, logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Exception is not null);
    }
}
