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
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var health = hero.GetComponent<HealthComponent>()!;
        var hits = new List<DamageEventArgs>();
        logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageTaken += (_, e) =>
        {
            if (e.target == hero) hits.Add(e);
        };

        // Walk in until the first wave comes, then let go of the keys and wait.
        game.Hold(Key.D);
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 1200), "no monster arrived");
        game.Release(Key.D);
        Assert.True(game.Until(() => health.Hp < health.MaxHp, 12 * 60), $"the hero kept {health.Hp}/{health.MaxHp} for 12 s next to the monsters");

        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Equal(TeamGroups.B, h.Attacker?.Group));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
