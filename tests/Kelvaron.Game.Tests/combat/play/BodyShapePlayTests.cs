/*
 * Hits the hero with a collider modifier in a running fight and compares the head sphere's offset
 * before, during and after it.
 */
using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>A hit's collider modifier in the real first fight moves the hero's collision spheres for its time only.</summary>
[Collection(GameDriver.Collection)]
public sealed class BodyShapePlayTests
{
    [Fact]
    public void A_collider_modifier_raises_the_heros_head_sphere_for_its_time_and_puts_it_back()
    {
        using var game = Fights.Fight(out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var collider = character.SceneObject()!.GetComponent<KV.Combat.Collider>()!;
        // Read before the hit, as the baseline for both comparisons below.
        var head = collider.head!.offset;
        var monster = Fights.MeetMonster(game, logic);

        Fights.Hit(logic, monster, hero, new ColliderConfigModifierConfig
        {
            headOffset = new Vector2(0, 0.5f), modifier = true, lifetimes = [new DurationInSecondsLifetimeConfig { duration = 0.5f }],
        });
        Assert.Contains(character.GetModifiers(), m => m is ColliderConfigModifierLogic);
        // The modifier's offset is added to the sphere's own, not put in its place; four decimals
        // allow for float rounding.
        Assert.Equal(head.Y + 0.5f, collider.head.offset.Y, 4);
        // The modifier lasts 0.5 s, about 30 frames, so 60 leave room for it to end.
        Assert.True(game.Until(() => !character.GetModifiers().Any(m => m is ColliderConfigModifierLogic), 60));
        // Compared without tolerance: the old offset must come back exactly.
        Assert.Equal(head, collider.head.offset);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("No runtime modifier for kind ColliderConfig", StringComparison.Ordinal));
    }
}
