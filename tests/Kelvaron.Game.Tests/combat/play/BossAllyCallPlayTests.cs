using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The chapter-1 boss's enrage calls the bats around it, and each casts its ring of bolts in turn.</summary>
[Collection(GameDriver.Collection)]
public sealed class BossAllyCallPlayTests
{
    private static readonly SkillId Enrage = new("107_Skill2_1");
    private static readonly SkillId Ring = new("103_Skill1_1");

    [Fact]
    public void The_enrage_calls_the_nearby_bats_which_cast_their_ring_of_bolts_one_after_the_other()
    {
        using var game = MonsterCast.Fight(20, heroLevel: 30);
        var boss = MonsterCast.Await(game, 107, Enrage);
        var caster = boss.CharacterOfOrNull()!;
        var logic = game.Find<DungeonLogic>()!;
        var at = caster.Position();
        var bats = new List<SkillCharacter>();
        foreach (var dx in new[] { -3f, 3f })
        {
            logic.Spawner!.Spawn(new CharacterId(103, 1), 1, at.X + dx, at.Y + 2f, 0f, new DungeonSystemSpawnSource(), Direction.Left, [1], TeamGroups.B)
                .Then(e => bats.Add(e.CharacterOfOrNull()!), e => Assert.Fail(e.Message));
        }
        Assert.True(game.Until(() => bats.Count == 2 && bats.All(b => b.IsCastable(Ring)), 180), "the bats did not come in ready to cast");

        caster.InterruptAllSkills();
        var call = Assert.IsType<AlliesSkillInvocation>(caster.Cast(Enrage, SkillCastingSource.System()));
        Assert.True(game.Until(() => call.Called.Count > 0, 30), "the enrage called no one");
        Assert.True(bats.All(call.Called.Contains), "a bat near the boss was not called");
        var started = new Dictionary<SkillCharacter, int>();
        var frame = 0;
        Assert.True(game.Until(() =>
        {
            frame++;
            foreach (var bat in bats)
                if (!started.ContainsKey(bat) && bat.FindOngoingSkills(Ring).Count > 0) started[bat] = frame;
            return started.Count == 2;
        }, 120), $"only {started.Count} bat(s) cast the ring");
        // One after the other: the second half a second (15 frames at 30 a second) after the first.
        Assert.InRange(Math.Abs(started[bats[0]] - started[bats[1]]), 20, 40);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
