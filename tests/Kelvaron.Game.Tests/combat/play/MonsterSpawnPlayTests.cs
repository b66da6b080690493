/*
 * The test lets a slime finish its own entrance, then casts the spawn skill again by hand to watch
 * a whole hop from a known ground height. It tracks the highest point while the skill runs, checks
 * the skill's random values against their ranges, and waits for the landing.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A real chapter-1 fight: moss slimes hop into the fight, each a little larger or smaller than the last.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterSpawnPlayTests
{
    private static readonly SkillId Spawn = new("101_Spawn1_1");

    [Fact]
    public void A_slimes_entrance_is_a_hop_of_random_height_that_lands_it_back_on_the_ground()
    {
        using var game = MonsterCast.Fight(1);
        var slime = MonsterCast.Await(game, 101, new SkillId("101_NormalAttack1_1"));
        var character = slime.CharacterOfOrNull()!;
        // Without this wait the ground height read below could be taken in mid-air.
        Assert.True(game.Until(() => character.IsOnGround() && character.FindOngoingSkills(Spawn).Count == 0, 120));

        var hop = Assert.IsType<ZOffsetSpawnSkill>(character.Cast(Spawn, SkillCastingSource.EntityCreation()));
        var ground = character.Position().Y;
        var highest = ground;
        Assert.True(game.Until(() =>
        {
            // The peak has to be sampled along the way, because the slime may be coming down again
            // when the skill finishes.
            highest = MathF.Max(highest, character.Position().Y);
            return hop.IsFinish();
        }, 120));
        Assert.InRange(hop.JumpHeight, 1.2f, 2.0f);
        Assert.InRange(hop.ScaleChange, -0.08f, 0.08f);
        Assert.True(highest > ground + 0.5f, $"the slime rose only to {highest}");
        // The skill's end and the landing are separate conditions, so the landing gets its own
        // wait.
        Assert.True(game.Until(() => character.IsOnGround(), 60));
        Assert.Equal(0f, character.Position().Z, 3);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
