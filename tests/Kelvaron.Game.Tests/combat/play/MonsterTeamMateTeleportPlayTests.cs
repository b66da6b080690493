using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A real chapter-1 fight: a healer left far from its pack for two seconds teleports back beside a team mate.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonsterTeamMateTeleportPlayTests
{
    [Fact]
    public void A_healer_kept_far_from_its_partner_teleports_back_beside_a_team_mate()
    {
        using var game = MonsterCast.Fight(3);
        var healer = MonsterCast.Await(game, 105, new SkillId("105_NormalAttack1_1"));
        var character = healer.CharacterOfOrNull()!;
        var keep = Assert.IsType<TeleportAroundTeamMateKvSkill>(Assert.Single(character.FindOngoingSkills(new SkillId("105_Passive1_1"))));
        // The pack may be down already: a second healer comes in as its partner.
        var at = character.Position();
        game.Find<DungeonLogic>()!.Spawner!.Spawn(new CharacterId(105, 1), 1, at.X - 2f, at.Y, 0f, new DungeonSystemSpawnSource(), Direction.Left, [1],
            KV.Combat.World.TeamGroups.B);
        Assert.True(game.Until(() => keep.TeamMate is not null, 120), "the healer found no partner");
        var mate = keep.TeamMate!;

        // Held well over six units off its partner, the healer waits two seconds and then jumps back.
        var frames = 0;
        Assert.True(game.Until(() =>
        {
            if (keep.Teleports == 0) character.SetPosition(new Vector3(mate.Position().X - 11f, character.Position().Y, 0f));
            frames++;
            return keep.Teleports > 0;
        }, 240), "the healer never teleported back");
        Assert.True(frames >= 118, $"the healer jumped back after {frames} frames, before its two seconds away");
        Assert.True(game.Until(() => MathF.Abs(character.Position().X - mate.Position().X) < 6f, 30),
            $"the healer stayed {MathF.Abs(character.Position().X - mate.Position().X)} away");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
