/*
 * Tests two services of a running fight of 1-1: the skill environment's character search and slow
 * motion, and the hit stop that holds a skill's visual effects. Both tests start the fight through
 * CrowdControlInTheFightTests and take the hero from its logic. The first searches around a
 * monster it has met and then watches the scale of the game's loop. The second has to catch a
 * running skill whose effect has already spawned before it can pause and release it.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The fight's skill environment in the fight of 1-1: searches from a point of the caller's choosing, and slow motion.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightEnvironmentTests
{
    /// <summary>
    /// Leaving out the searcher and its allies keeps only its enemies in the results.
    /// </summary>
    private static readonly CharacterFilter[] Enemies = [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeAllies];

    [Fact]
    public void A_search_from_a_given_point_finds_the_fighters_there_and_slow_motion_slows_the_games_own_loop_until_it_ends()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic).CharacterOfOrNull()!;
        var environment = (DefaultEnvironment)logic.environment!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        // This point lies 40 units along x from the monster, far beyond the search size of 0.5, so
        // a search there misses it. The last search adds an offset of -40, which brings the centre
        // back onto the monster: 40 - 40 = 0.
        var far = monster.Position() + new Vector3(40f, 0f, 0f);
        Assert.Contains(monster, environment.FindNearbyCharacters(hero, monster.Position(), Vector3.Zero, 0.5f, Enemies));
        Assert.DoesNotContain(monster, environment.FindNearbyCharacters(hero, far, Vector3.Zero, 0.5f, Enemies));
        Assert.Contains(monster, environment.FindNearbyCharacters(hero, far, new Vector3(-40f, 0f, 0f), 0.5f, Enemies));

        var loop = game.Get<KV.ES.GameLoop>(KV.ES.InjectionName.GameLoop);
        environment.PerformCameraSlowMotion(0.25f, 0.5f);
        Assert.Equal(0.25f, loop.Scale);
        // Nothing here resets the scale; it has to return to 1 by itself as the game is stepped.
        Assert.True(game.Until(() => loop.Scale == 1f, 120), "the game's loop stayed slowed");
    }
}

/// <summary>A hit stop in the fight of 1-1 holds the effects of the hero's running skill until it is over.</summary>
[Collection(GameDriver.Collection)]
public sealed class HitStopEffectTests
{
    [Fact]
    public void A_hit_stop_holds_the_running_skills_effects_and_lets_them_go_after()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        KV.Combat.Skills.Logics.DefaultKvSkill? skill = null;
        KV.Skills.SpawnPrefabLogic? effect = null;
        // A press may not yield a usable effect, so up to 12 are tried, each followed by a short
        // wait that searches the hero's running skills.
        for (var press = 0; press < 12 && effect is null; press++)
        {
            game.Press(Kelvaron.Engine.Key.J);
            game.Until(() =>
            {
                for (var i = 0; i < hero.OngoingSkillCount; i++)
                {
                    if (hero.FindOngoingSkill(hero.OngoingSkillIdAt(i)) is not KV.Combat.Skills.Logics.DefaultKvSkill running) continue;
                    foreach (var vfx in running.VfxElements)
                    {
                        // An effect without a spawned transform is passed over, since its particle
                        // systems are looked up through that transform.
                        if (vfx.EffectLogic is not KV.Skills.SpawnPrefabLogic spawn || spawn.SpawnedTransform is null) continue;
                        (skill, effect) = (running, spawn);
                        return true;
                    }
                }
                return false;
            }, 20);
        }
        Assert.NotNull(effect);
        // Passing true includes inactive children. The same systems are checked while held and
        // after the release.
        var particles = effect.SpawnedTransform!.GameObject.GetComponentsInChildren<Kelvaron.Engine.ParticleSystem>(true);

        // The pause is called directly instead of waiting for a real hit. No frame is stepped
        // before the checks, so the hold must reach the effect and its particles within the call.
        hero.PauseSkillsForLockFrame();
        Assert.True(effect.Held);
        Assert.All(particles, p => Assert.True(p.IsPaused));
        hero.UnpauseSkillsForLockFrame();
        Assert.False(effect.Held);
        Assert.All(particles, p => Assert.False(p.IsPaused));
    }
}
