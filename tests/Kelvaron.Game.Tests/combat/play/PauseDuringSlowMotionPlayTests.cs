/*
 * The test kills the boss with one built hit, waits for the slow motion that follows and opens the
 * pause with Escape. It watches the host's time scale throughout: between 0 and 1 in the slow
 * motion, 0 under the pause, and the player's game speed after the resume. Last, it cuts down the
 * remaining monsters until the log reports the fight as won, which shows that the fight really
 * runs on.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The pause opened while the chapter-1 boss's death slows the fight holds the fight until it is closed.</summary>
[Collection(GameDriver.Collection)]
public sealed class PauseDuringSlowMotionPlayTests
{
    [Fact]
    public void A_pause_during_the_bosss_death_slow_motion_holds_the_fight_and_the_resume_gives_back_the_game_speed()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var boss = MonsterCast.Await(game, 107, new SkillId("107_Skill1_1"));
        var character = boss.CharacterOfOrNull()!;
        var id = new SkillId("107_Skill1_1");
        var skill = character.Cast(id, SkillCastingSource.System());
        var at = new Vector2(character.Position().X, character.Position().Y);
        // The damage source is the boss's own skill cast above and the target is the boss itself,
        // so the kill does not depend on the hero.
        var whole = new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, id, null)), 1f, true, 1f, 1f, character.Id(), at, at,
            boss.GetComponent<KV.Combat.Stats.CharacterStats>(), false, CastProjectileAction.DeathBehavior.Neutral, false, false);
        boss.GetComponent<HealthComponent>()!.AddDamage(whole);
        // Both bounds are strict: a scale of 0 would be a standstill and 1 normal speed, and
        // neither is slow motion.
        Assert.True(game.Until(() => game.Host.Time.TimeScale is > 0f and < 1f, 240), "the boss's death did not slow the fight");
        var slow = game.Host.Time.TimeScale;

        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is KV.C.BU.Popup, 30), "no pause; on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        // Longer than the slow motion lasts: it ends under the pause, and the fight stays still.
        game.Step(60 * 6);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        // A fight that ran on under the pause could log its end here.
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith("Fight end:", StringComparison.Ordinal));
        Assert.IsType<KV.C.BU.Popup>(game.TopmostPopup);

        game.Find<KV.C.BU.Popup>()!.OnResume();
        game.Step();
        // Going back to the scale in force when the pause opened would leave the fight slow, so
        // the old value is ruled out before the game speed preference is checked.
        Assert.NotEqual(slow, game.Host.Time.TimeScale);
        Assert.Equal(KV.Core.Prefs.GamePrefs.GameSpeedTimeScale(), game.Host.Time.TimeScale);
        // The bats the boss called as it fell arrive after it; they are cut down here so the win can complete.
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        // The search is repeated at each check because monsters can still arrive after the first
        // pass.
        Assert.True(game.Until(() =>
        {
            // ToList takes a copy, so a death during the loop cannot disturb the enumeration.
            foreach (var monster in logic.World.FindEntitiesByGroup(KV.Combat.World.TeamGroups.B, KV.Combat.World.EntityType.Creature).ToList())
            {
                // Skips monsters that are already dead or have no character, so a fallen one is
                // not hit again at the next check.
                if (monster.GetComponent<HealthComponent>() is not { IsAlive: true } health || monster.CharacterOfOrNull() is not { } c) continue;
                var p = new Vector2(c.Position().X, c.Position().Y);
                health.AddDamage(new DamageInfo(new DamageSourceChain(new SkillDamageSource(skill, id, null)), 1f, true, 1f, 1f, c.Id(), p, p,
                    monster.GetComponent<KV.Combat.Stats.CharacterStats>(), false, CastProjectileAction.DeathBehavior.Neutral, false, false));
            }
            return game.Log.Contains("Fight end: 1_20_Normal Completed");
        }, 60 * 15), "the fight was not won after the resume");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
