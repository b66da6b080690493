/*
 * Forces the boss's cast itself instead of inspecting the one the fight produced, then reads the
 * scheduled projectiles while they are still pending. Layout is checked first, as offsets from the
 * caster. The hero is then pinned under one of those columns until the damage system reports a
 * hit.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The chapter-1 boss's great skill rains dark bolts from above in rows around it (none right beside it), and they hit the hero.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossRainPlayTests
{
    private static readonly SkillId Great = new("107_Skill3_1");

    [Fact]
    public void The_great_skill_lays_two_rows_of_bolts_around_the_boss_and_a_falling_bolt_hits_the_hero_beside_it()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var boss = MonsterCast.Await(game, 107, Great);
        var caster = boss.CharacterOfOrNull()!;
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var hits = 0;
        // Subscribed before the cast so that no hit is missed; matching attacker and target by
        // reference leaves out damage from or to anyone else.
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (ReferenceEquals(e.Attacker, boss) && ReferenceEquals(e.target, logic.Hero)) hits++;
        };
        // Ends whatever the boss is already casting, so the instance returned by the next cast is
        // the one examined.
        caster.InterruptAllSkills();
        var skill = Assert.IsType<VerticalEmitterSkill>(caster.Cast(Great, SkillCastingSource.System()));

        Assert.True(game.Until(() => skill.Spawners[0].RowsSpawned == 2, 90), "the wave did not lay its two rows");
        Assert.Equal(12, skill.ScheduledProjectiles.Count);
        // Rounding to one decimal absorbs float noise, and Distinct folds both rows together: 12
        // projectiles become six columns, three per side, the nearest 3 units away.
        var xs = skill.ScheduledProjectiles.Values.Select(p => MathF.Round(p.X - caster.Position().X, 1)).Distinct().OrderBy(x => x).ToList();
        Assert.Equal([-5.4f, -4.2f, -3f, 3f, 4.2f, 5.4f], xs);
        Assert.All(skill.ScheduledProjectiles.Values, p => Assert.Equal(caster.Position().Y + 6f, p.Y, 2));
        // The hero (playing itself) is held under the bolt while the rain falls.
        var under = caster.Position().X + 4.2f;
        Assert.True(game.Until(() =>
        {
            hero.SetPosition(new Vector3(under, hero.Position().Y, hero.Position().Z));
            return hits > 0;
        }, 120), "no falling bolt hit the hero");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
