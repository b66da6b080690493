/*
 * The test catches the brute as soon as its reanimation skill is ongoing, then records its Z
 * position at each check until that skill finishes. The recorded depths show the shape of the
 * rise, and a counter on the SkillCast event shows how often the entry was cast meanwhile. The
 * order matters: the counter and the first depth must be in place before the game steps on.
 */
using Kelvaron.Engine;
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// A real chapter-1 fight: the stone brute enters sealed behind the play plane; its reanimation raises it onto the
/// plane evenly over 0.8 s and casts its entry again.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterReanimationPlayTests
{
    private static readonly SkillId Reanimation = new("104_Passive3_1");
    private static readonly SkillId Entry = new("104_Spawn1_1");

    [Fact]
    public void The_brute_rises_from_behind_the_plane_onto_it_once_and_its_entry_is_cast_again()
    {
        using var game = MonsterCast.Fight(4);
        var logic = game.Find<DungeonLogic>()!;
        Entity? brute = null;
        ReanimateSkill? skill = null;
        Assert.True(game.Until(() =>
        {
            // While world updates are off the brute stays null, which leaves the skill null too,
            // so the search runs again at the next check.
            brute = logic.WorldUpdatesOn
                ? logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m => m.CharacterOfOrNull()?.CharacterId().GroupId == 104)
                : null;
            skill = brute?.CharacterOfOrNull()!.FindOngoingSkills(Reanimation).OfType<ReanimateSkill>().FirstOrDefault();
            return skill is not null;
        }, 60 * 90), "the brute came into the fight without its reanimation");
        var character = brute!.CharacterOfOrNull()!;
        var entries = 0;
        // Counts only entry casts made from here on, so the single one expected below is the cast
        // made during or after the rise.
        character.SkillCast += (_, e) => { if (e.skillId.Equals(Entry)) entries++; };
        var depths = new List<float> { character.Position().Z };
        Assert.InRange(depths[0], -1.51f, -1.2f);

        Assert.True(game.Until(() =>
        {
            depths.Add(character.Position().Z);
            return skill!.IsFinish();
        }, 120), "the reanimation did not end");
        // Evenly towards the plane, never past it, and exactly on it at the end.
        for (var i = 1; i < depths.Count; i++) Assert.True(depths[i] >= depths[i - 1] - 1e-4f, $"the brute sank back at step {i}");
        Assert.Equal(0f, character.Position().Z);
        var rising = depths.Count(z => z < -0.01f);
        // At 60 frames a second, 0.8 s is 48 samples, and the range allows eight either way.
        // Samples within 0.01 of the plane are not counted as rising.
        Assert.InRange(rising, 40, 56);
        Assert.True(skill!.SealBroken && skill.Reanimated);
        Assert.Equal(1, entries);
        // Sixty further steps would reveal a second entry cast or a drift off the plane.
        game.Step(60);
        Assert.Equal(1, entries);
        Assert.Equal(0f, character.Position().Z);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
