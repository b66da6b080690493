/*
 * Builds the summoning logic by hand for a skill the hero has just cast and drives its updates
 * itself, then lets the running fight bring the characters in. Both ends are checked: the logic's
 * own count and positions, and the creatures in the hero's group.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>In the real first fight, a skill event that summons characters reaches the fight's own spawner.</summary>
[Collection(GameDriver.Collection)]
public sealed class SkillSummonPlayTests
{
    [Fact]
    public void A_summon_of_the_heros_skill_spawns_its_characters_one_per_interval_beside_the_hero_on_the_heros_side()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.GetComponent<SkillComponent>()!.Character();
        var id = character.GetCastingRequirements().Keys.First();
        var skill = character.Cast(id, SkillCastingSource.System());
        var before = logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).Count;
        var summon = new SpawnCharacterAction { groupId = 101, subId = 1, spawnCount = 2, spawnInterval = 0.5f, relativeSpawnPosition = new(1.5f, 0f) };

        var produced = new SkillLoopableElementFactory(logic.environment).Produce(character, skill, id, new BaseEvent { action = summon },
            SkillCastingSource.System(), null);

        var summoning = Assert.IsType<SpawnCharacterActionLogic>(produced);
        // The first character is counted before any Update; only the second waits for the
        // interval.
        Assert.Equal(1, summoning.SpawnCount);
        // Forty frames must outlast the 0.5 interval, and the count must then stop at spawnCount.
        for (var i = 0; i < 40; i++) summoning.Update(GameDriver.FrameSeconds);
        Assert.Equal(2, summoning.SpawnCount);
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.A, EntityType.Creature).Count >= before + 2, 300),
            "the summoned characters did not join the hero's group");
        // The offset is mirrored by facing: a hero at 10 looking left gets its first summon at
        // 8.5.
        var facing = character.FacingDirection() == Direction.Right ? 1f : -1f;
        Assert.Equal(character.Position().X + facing * 1.5f, summoning.Positions[0].X, 1);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("Missing logic", StringComparison.Ordinal));
    }
}
