/*
 * Runs the keep-distance teleport for one update between fighters spawned on a gallery stage
 * without visuals, and checks where the caster ends up. It also covers the case with no enemy, and
 * the factory's refusal of a mode it does not know. Fighter and Teleport build the parts; the
 * caster's position is read back from the character itself.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Combat.Systems;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The keep-distance teleport puts a real fighter in front of its nearest enemy within the distance range.</summary>
public sealed class TeleportActionLogicTests : IDisposable
{
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Fighter(string group, float x) =>
        stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + x }, group, new Vector3(x, 0, 0), [], null);

    /// <summary>
    /// The range is the least and greatest distance to the enemy.
    /// </summary>
    private KeepDistanceTeleportLogic Teleport(DefaultSkillCharacter caster) =>
        new(new TeleportAction.KeepDistanceMode { distanceRange = [2f, 5f], notiEventId = 3 }, PhasedSkills.Cast(out _), stage.Environment, caster);

    [Theory]
    [InlineData(2f, 5f)]  // 1 away: at least 2 in front of the enemy at 3
    [InlineData(-5f, 8f)] // 8 away: at most 5
    [InlineData(0f, 6f)]  // 3 away: kept
    public void The_caster_lands_in_front_of_its_enemy_at_its_distance_kept_within_the_range(float casterX, float landsAt)
    {
        var caster = Fighter("A", casterX);
        Fighter("B", 3f);
        var logic = Teleport(caster);

        // One update is enough: the logic is finished right after it.
        logic.Update(1f / 30f);

        Assert.True(logic.IsFinished());
        // The landing point is 3 plus the old distance held between 2 and 5. From 2 the distance 1
        // becomes 2, giving 5; from -5 the distance 8 becomes 5, giving 8; from 0 the distance 3
        // stays, giving 6.
        Assert.Equal(landsAt, caster.Position().X, 3);
    }

    [Fact]
    public void A_caster_without_an_enemy_stays_and_its_place_is_its_own_not_the_origin()
    {
        var caster = Fighter("A", 4f);
        var logic = Teleport(caster);

        logic.Update(1f / 30f);

        // No target means no destination either, and the update must leave the caster at 4 instead
        // of treating the missing place as zero.
        Assert.Null(logic.Target);
        Assert.Null(logic.Destination);
        Assert.Equal(4f, caster.Position().X, 3);
    }

    /// <summary>A teleport mode the game has no logic for.</summary>
    private sealed class SidewaysMode : TeleportAction.BaseMode
    {
        /// <summary>
        /// C# lets an enum hold an undeclared number, so 9 stands for a mode outside the known
        /// ones. The name is set apart from it because the failure message shows the name.
        /// </summary>
        public SidewaysMode() : base((TeleportAction.ModeName)9) => modeName = "Sideways";
    }

    [Fact]
    public void A_teleport_of_a_mode_without_a_logic_fails_with_its_name_and_moves_no_one()
    {
        var caster = Fighter("A", 4f);
        var e = new KV.Combat.Skills.Events.BaseEvent { action = new TeleportAction { mode = new SidewaysMode() } };

        // The throw comes from Create, before there is a logic to update, so the caster cannot
        // have been moved by one.
        var failure = Assert.Throws<InvalidOperationException>(() => TeleportActions.Create(e, caster, PhasedSkills.Cast(out _), stage.Environment));

        Assert.Equal("Cannot create teleport of type Sideways", failure.Message);
        Assert.Equal(4f, caster.Position().X, 3);
    }
}
