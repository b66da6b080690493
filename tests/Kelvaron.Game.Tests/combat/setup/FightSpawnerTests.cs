/*
 * Drives the spawner of a real first dungeon through three outcomes: a monster that arrives, one
 * whose promise is rejected, and one whose id is refused at the call. The hero has to be enabled
 * first, because the reserved id and character id are compared with it. The spawned listener stays
 * attached throughout, so its list grows from the first spawn to the refused one.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.Spawns;
using KV.Combat.World;
using KV.Config;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The fight's spawner as the run uses it, in the first dungeon.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightSpawnerTests
{
    [Fact]
    public void A_spawned_monster_faces_its_run_direction_the_listeners_hear_it_and_the_hero_holds_the_reserved_id()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        var combat = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder;
        Assert.Equal(combat.GetInstance<uint>(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult), (uint)logic.Hero!.UniqueId);
        Assert.Equal(new CharacterId(1, 1), combat.GetInstance<CharacterId>(CombatBindingName.CharacterIdUsedToEvaluateDungeonResult));

        var heard = new List<EntitySpawnedEventArgs>();
        logic.Spawner!.AddSpawnedListener((_, e) => heard.Add(e));
        Entity? spawned = null;
        // Spawning ends later, through a promise, so the result is caught in a local and the game
        // is stepped until it is set.
        logic.Spawner.Spawn(new CharacterId(101, 1), 2, 6f, 0f, 0f, new DungeonSystemSpawnSource(), Direction.Right, [1], TeamGroups.B)
            .Then(e => spawned = e);
        Assert.True(game.Until(() => spawned is not null, 300));
        Assert.Equal(Direction.Right, spawned!.GetComponent<CharacterMovement>()!.Facing);
        Assert.Equal(new System.Numerics.Vector2(1, 0), spawned.GetComponent<FighterInput>()!.MoveDirection);
        // Single also proves that one spawn raises one event, not one per spawn skill or
        // component.
        var args = Assert.Single(heard);
        Assert.Same(spawned, args.Entity);
        Assert.Equal(101, args.BasicStats.groupId);

        // A character whose spawn skills have none of the pool's levels never becomes ready, and says why.
        Exception? refused = null;
        // Levels 2 and 3 are asked for where the first spawn asked for 1, which this character
        // has; nothing else that matters to the skill choice differs.
        logic.Spawner.Spawn(new CharacterId(101, 1), 2, 7f, 0f, 0f, new DungeonSystemSpawnSource(), Direction.Left, [2, 3], TeamGroups.B)
            .Catch(e => refused = e);
        Assert.True(game.Until(() => refused is not null, 120));
        Assert.Equal("There isn't any level of Spawn skill matches with level pool of [2,3]", refused!.Message);
        // Gives the world a frame to carry out the removal before it is checked.
        game.Step();
        Assert.True(heard[^1].Entity.IsRemoved); // nothing half-built stays in the world

        // An unknown id throws straight from the call, so there is no promise to catch it on.
        var missing = Assert.Throws<KeyNotFoundException>(() =>
            logic.Spawner.Spawn(new CharacterId(999, 1), 1, 0, 0, 0, new DungeonSystemSpawnSource(), Direction.Left, [1], TeamGroups.B));
        Assert.Equal("EntitySpawner: Cannot find basic stats for character id '999_1' from HeroAndMonsterConfig", missing.Message);
    }
}
