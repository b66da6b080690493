using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.C.MS;

namespace Kelvaron.Game.Tests.combat;

public sealed class HitZoneWeightTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_hit_keeps_the_best_ranked_listed_collider_and_an_unlisted_one_resets_to_the_default()
    {
        var go = new GameObject("w");
        var first = go.AddComponent<BoxCollider>();
        var second = go.AddComponent<SphereCollider>();
        var other = new GameObject("o").AddComponent<BoxCollider>();
        var weights = go.AddComponent<Weight>();
        weights.entries = [new HitZoneWeight { factor = 2, collider = first }, new HitZoneWeight { factor = 0.5f, collider = second }];

        var kept = Weight.Keep(weights, null, second);
        kept = Weight.Keep(weights, kept, first);
        Assert.Same(first, kept.collider);
        kept = Weight.Keep(weights, kept, second);
        Assert.Same(first, kept.collider);

        kept = Weight.Keep(weights, kept, other);
        Assert.Equal((1f, int.MaxValue), (kept.factor, kept.priority));
        Assert.Equal(int.MaxValue, Weight.Keep(null, null, first).priority);
    }
}

/// <summary>
/// A monster of the first fight, struck by a projectile's overlap through several of its colliders in one test: the
/// contacts keep the zone the character's weights rank first, and an unlisted collider struck later leaves the
/// default entry.
/// </summary>
[Collection(Kelvaron.Game.Tests.Driver.GameDriver.Collection)]
public sealed class HitZoneWeightPlayTests
{
    [Fact]
    public void The_projectile_contacts_keep_the_best_ranked_listed_zone_and_fall_back_to_the_default_after_an_unlisted_collider()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true);
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(KV.Combat.World.TeamGroups.B, KV.Combat.World.EntityType.Creature)
            .Any(m => m.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsAlive: true } && m.GetComponent<KV.Skills.SkillComponent>()?.CharacterOrNull() is not null), 2400),
            "no monster came");
        var monster = logic.World.FindEntitiesByGroup(KV.Combat.World.TeamGroups.B, KV.Combat.World.EntityType.Creature)
            .First(m => m.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsAlive: true } && m.GetComponent<KV.Skills.SkillComponent>()?.CharacterOrNull() is not null);
        var character = monster.GetComponent<KV.Skills.SkillComponent>()!.CharacterOrNull()!;
        var body = monster.GetComponent<KV.Movement.CharacterMovement>()!.SceneObject!;
        var weights = body.GetComponent<Weight>()!;
        var listed = Assert.Single(weights.entries).collider!;
        var head = body.AddComponent<SphereCollider>();
        var unlisted = body.AddComponent<SphereCollider>();

        // As shipped: the body is listed, the new collider is not; struck body first, then the unlisted one.
        var contacts = new KV.Combat.Skills.Projectiles.ProjectileContactCollector();
        contacts.Add(listed);
        Assert.Same(listed, contacts.ZoneOf(character)!.collider);
        contacts.Add(unlisted);
        Assert.Equal((1f, int.MaxValue), (contacts.ZoneOf(character)!.factor, contacts.ZoneOf(character)!.priority));
        Assert.Same(unlisted, contacts.ZoneOf(character)!.collider);

        // With a head listed before the body: struck through the body, then the head, the head's entry stays.
        weights.entries = [new HitZoneWeight { factor = 2f, collider = head }, weights.entries[0]];
        contacts.Clear();
        contacts.Add(listed);
        contacts.Add(head);
        contacts.Add(listed);
        Assert.Equal((2f, 0), (contacts.ZoneOf(character)!.factor, contacts.ZoneOf(character)!.priority));
    }
}
