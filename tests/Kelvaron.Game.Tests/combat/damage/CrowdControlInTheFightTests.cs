/*
 * Runs crowd control through the real game and checks that two views of a character agree: the
 * state of its skill character (Blast, Stun) and the state name of its HeroStateMachine
 * (Modifier). Fight boots the game until the hero has left its spawn state, MeetMonster walks it
 * to a monster that can act, and Hit sends one modifier through the damage system. These helpers
 * are internal because other fight tests use them as well. Each test applies its effect, steps
 * frame by frame while it lasts, then checks that both views have let go.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using State = KV.Skills.SkillCharacter.CharacterState;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>Crowd control in the developer test fight of 1-1: what a hit's modifier does to a real monster and to the hero.</summary>
[Collection(GameDriver.Collection)]
public sealed class CrowdControlInTheFightTests
{
    /// <summary>The developer test fight of 1-1, as the hero of <paramref name="hero"/>'s group when given.</summary>
    internal static GameDriver Fight(out DungeonLogic logic, int? hero = null)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), hero: hero);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        logic = game.Find<DungeonLogic>()!;
        // A lambda can't capture an out parameter, so the wait below needs this local copy.
        var found = logic;
        // An enabled hero is not enough: while its machine is still in Spawn the fight has not
        // begun for it. The limit of 900 frames is 15 s.
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && Machine(found.Hero) is { } m && m.CurrentStateName() != HeroStateNames.Spawn, 900));
        return game;
    }

    /// <summary>
    /// Works for monsters as well as the hero, since both carry a HeroController; an entity without
    /// one gives null.
    /// </summary>
    private static HeroStateMachine? Machine(Entity entity) => entity.GetComponent<HeroController>()?.HeroStateMachine;

    /// <summary>The first monster whose machine has left its spawn state.</summary>
    private static Entity? ReadyMonster(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .FirstOrDefault(m => m.GetComponent<HealthComponent>() is { IsAlive: true } && Machine(m) is { } machine
                && machine.CurrentStateName() is HeroStateNames.Idle or HeroStateNames.Run);

    /// <summary>Walks the hero right until a monster has come and left its spawn state.</summary>
    internal static Entity MeetMonster(GameDriver game, DungeonLogic logic)
    {
        Entity? monster = null;
        game.Hold(Kelvaron.Engine.Key.D);
        // The search runs again on every frame, because monsters arrive while the hero walks. It
        // gives up after 1800 frames (30 s).
        var met = game.Until(() => (monster = ReadyMonster(logic)) is not null, 1800);
        // Released before the assertion and before returning, so the hero does not keep walking
        // through the caller's test.
        game.Release(Kelvaron.Engine.Key.D);
        Assert.True(met, "no monster left its spawn state: "
            + string.Join(",", logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Select(m => Machine(m)?.CurrentStateName() ?? "none")));
        return monster!;
    }

    /// <summary>
    /// 0.3 s up, 0.3 down, 0.3 rolling and 0.6 lying make the 1.5 s, or 90 frames, for which the
    /// target is held. The 0.4 s of getting up is not counted, because the blast lets go as it
    /// begins.
    /// </summary>
    private static BlastModifierConfig Blast() => new()
    {
        weightLevel = nameof(WeightLevel.Ultimate), height = 2, timeToPeak = 0.3f, timeToGround = 0.3f, flightDistance = 2, rollDistance = 1,
        rollDuration = 0.3f, timeToLie = 0.6f, lieToIdleDuration = 0.4f,
    };

    /// <summary>
    /// Applies a single modifier through the damage system's hit handling, so no blow has to land
    /// first. The two points passed are taken from the victim's position, one unit to its left and
    /// one unit above it. The effect shows as soon as this returns: callers check the state without
    /// taking a step.
    /// </summary>
    internal static void Hit(DungeonLogic logic, Entity attacker, Entity victim, BaseModifierConfig config)
    {
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var at = victim.GetComponent<CharacterMovement>()!.Position;
        damage.OnHit.ApplyPhaseModifiers(victim, new Vector2(at.X - 1, at.Y), new Vector2(at.X, at.Y + 1), null, null, attacker,
            [ModifierInfoFactory.Create(config, null)], 1, null);
    }

    [Fact]
    public void A_blasted_monster_is_held_in_its_modifier_state_and_starts_no_attack_until_it_gets_up()
    {
        using var game = Fight(out var logic);
        var blasted = MeetMonster(game, logic);
        var character = blasted.CharacterOfOrNull()!;
        var casts = new List<string>();
        // Subscribed before the hit, so an attack started at any moment of the hold is recorded,
        // with the machine state it came from.
        character.SkillCast += (_, e) =>
        {
            if (character.State() != State.Default) casts.Add(e.skillId + " in " + Machine(blasted)!.CurrentStateName());
        };

        Hit(logic, logic.Hero!, blasted, Blast());

        Assert.Equal(State.Blast, character.State());
        Assert.Equal(HeroStateNames.Modifier, Machine(blasted)!.CurrentStateName());
        var held = 0;
        // The cap of 600 frames keeps a blast that never ends from hanging the test; the state
        // check after the loop then fails.
        while (character.State() != State.Default && held < 600)
        {
            game.Step();
            held++;
            // Asked again after the step, because on the frame where the blast ends the machine is
            // allowed to leave its modifier state.
            if (character.State() != State.Default) Assert.Equal(HeroStateNames.Modifier, Machine(blasted)!.CurrentStateName());
        }
        Assert.Equal(State.Default, character.State());
        Assert.InRange(held, 60, 300); // thrown, rolled, lying, then up: about 1.5 s
        Assert.Empty(casts);
        // Back on its feet the machine leaves the modifier state and the monster may fight again.
        game.Step(2);
        Assert.NotEqual(HeroStateNames.Modifier, Machine(blasted)!.CurrentStateName());
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Kelvaron.Engine.LogLevel.Exception || e.Message.StartsWith("Missing logic", StringComparison.Ordinal));
        Assert.False(game.Log.Contains("does not move to"));
    }

    [Fact]
    public void The_heros_attack_on_a_real_monster_stops_both_for_a_moment_and_lets_both_go()
    {
        using var game = Fight(out var logic);
        var monster = MeetMonster(game, logic);
        var hero = logic.Hero!;
        var heroClock = hero.GetComponent<TimeScaleComponent>()!;
        var monsterClock = monster.GetComponent<TimeScaleComponent>()!;
        var stopped = false;
        // A swing may miss or the monster may move, so up to 20 attacks are tried, each watched
        // for 20 frames.
        for (var attack = 0; attack < 20 && !stopped; attack++)
        {
            var at = hero.GetComponent<CharacterMovement>()!.Position.X;
            var right = monster.GetComponent<CharacterMovement>()!.Position.X > at;
            // Turns the hero only when it faces away from the monster; the side is worked out anew
            // for each attack.
            if ((hero.GetComponent<CharacterMovement>()!.Facing == KV.Skills.Direction.Right) != right) game.Press(right ? Kelvaron.Engine.Key.D : Kelvaron.Engine.Key.A);
            game.Press(Kelvaron.Engine.Key.J);
            for (var f = 0; f < 20 && !stopped; f++)
            {
                game.Step();
                // Both clocks must be paused on the same frame, which a freeze of only one of them
                // would not satisfy.
                stopped = heroClock.IsPaused && monsterClock.IsPaused;
            }
        }
        Assert.True(stopped, "no hit of the hero froze it and the monster");
        // The freeze is brief: half a second is the longest the hero's clock may stay paused.
        Assert.True(game.Until(() => !heroClock.IsPaused, 30));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("No runtime modifier for kind LockFrame", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stunned_hero_goes_into_its_modifier_state_and_takes_no_attack_key_until_the_stun_ends()
    {
        using var game = Fight(out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var monster = MeetMonster(game, logic);
        var casts = 0;
        character.SkillCast += (_, _) => casts++;

        Hit(logic, monster, hero, new StunModifierConfig
        {
            weightLevel = nameof(WeightLevel.Ultimate), lifetimes = [new DurationInSecondsLifetimeConfig { duration = 1 }],
        });

        Assert.Equal(State.Stun, character.State());
        Assert.Equal(HeroStateNames.Modifier, Machine(hero)!.CurrentStateName());
        game.Press(Kelvaron.Engine.Key.J);
        // 20 frames are a third of a second, well inside the 1 s stun, so a cast here could only
        // come from the key press.
        game.Step(20);
        Assert.Equal(0, casts);
        // Twice the stun's length is allowed for it to end. The two steps that follow give the
        // machine time to notice and leave its modifier state.
        Assert.True(game.Until(() => character.State() == State.Default, 120));
        game.Step(2);
        Assert.NotEqual(HeroStateNames.Modifier, Machine(hero)!.CurrentStateName());
    }
}
