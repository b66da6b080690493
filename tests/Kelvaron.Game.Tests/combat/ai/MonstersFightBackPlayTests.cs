/*
 * Plays the first dungeon fight headless to check that monsters hurt an idle hero and that a
 * killed monster leaves the world. Both tests wait until the hero is enabled and world updates
 * run, hold D until a creature of group B exists, and release the key. One then waits for the
 * hero's health to drop, the other strikes the monster and waits for its removal. Both end by
 * requiring a log without exceptions.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The real game, headless: a new player's first fight, where the monsters' trees must hurt a hero that stands still.</summary>
[Collection(GameDriver.Collection)]
public sealed class MonstersFightBackPlayTests
{
    [Fact]
    public void A_hero_left_alone_in_the_first_fight_loses_health_to_the_monster_that_reaches_it()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        // The limit counts ticks at 60 a second, as 20 * 60 for 20 s below shows, so 900 allows 15
        // s.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var health = hero.GetComponent<HealthComponent>()!;
        var hits = new List<DamageEventArgs>();
        // Subscribed before the walk starts, so even the first hit on the hero is recorded.
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageTaken += (_, e) =>
        {
            if (e.target == hero) hits.Add(e);
        };

        // Walk in until the first wave comes, then let go of the keys and wait.
        game.Hold(Key.D);
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 1200), "no monster arrived");
        game.Release(Key.D);
        Assert.True(game.Until(() => health.Hp < health.MaxHp, 20 * 60), $"the hero kept {health.Hp}/{health.MaxHp} for 20 s next to the monsters");

        Assert.NotEmpty(hits);
        // A hit without an attacker yields a null group and fails here too.
        Assert.All(hits, h => Assert.Equal(TeamGroups.B, h.Attacker?.Group));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_monster_killed_in_the_first_fight_dies_stops_fighting_and_leaves_the_world()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        game.Hold(Key.D);
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 1200), "no monster arrived");
        game.Release(Key.D);
        var monster = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)[0];
        // The creature can be found before it has its AI state, so the test waits for that
        // component before reading it.
        Assert.True(game.Until(() => monster.GetComponent<KV.AI.IAiCharacterState>() is not null, 600));
        var state = monster.GetComponent<KV.AI.IAiCharacterState>()!;

        var health = monster.GetComponent<HealthComponent>()!;
        // The hit has to exceed the monster's health, because the wait below depends on its death.
        health.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(logic.Hero!, 1000f));
        Assert.True(game.Until(() => monster.IsRemoved, 300),
            $"the dead monster stays in the world, in {state.CurrentStateName}");
        Assert.False(health.IsAlive);
        Assert.DoesNotContain(logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature), m => m == monster);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
