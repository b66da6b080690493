/*
 * Exercises the values that cast-projectile configuration objects derive from their own fields,
 * with no stage, caster or host. The tests fill in a config, call its Show methods and compare the
 * results. Most of these are worked out from the fields given, but the enabled modifiers per
 * on-hit phase are cached, so editing an event after the first read needs CreateCachedData before
 * it shows.
 */
using System.Numerics;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Modifiers;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>What the cast-projectile configuration works out itself: the on-hit cache, the collision groups, directions and times.</summary>
public sealed class CastProjectileConfigTests
{
    private static CP.PlainEvent Plain(BaseModifierConfig config, bool enable = true) => new() { modifierConfig = config, enable = enable };

    /// <summary>
    /// The two Impact groups merge into one entry, stun then freeze, with the disabled burn left
    /// out; the keys keep the order in which phases first appear. A phase with no group at all,
    /// such as Caster, has no entry and throws, unlike Damaged, whose entry is empty.
    /// </summary>
    [Fact]
    public void Groups_of_one_phase_merge_their_enabled_modifiers_in_order_and_the_cache_stands_until_it_is_built_again()
    {
        var stun = new StunModifierConfig();
        var burn = new DamageOverTimeModifierConfig();
        var freeze = new FreezeModifierConfig();
        var action = new CP
        {
            plainEventsByOnHitPhases =
            [
                new CP.PlainEventsByOnHitPhase { onHitPhase = "Impact", plainEvents = [Plain(stun), Plain(burn, enable: false)] },
                new CP.PlainEventsByOnHitPhase { onHitPhase = "Damaged", plainEvents = [Plain(burn, enable: false)] },
                new CP.PlainEventsByOnHitPhase { onHitPhase = "Impact", plainEvents = [Plain(freeze)] },
            ],
        };

        var byPhase = action.ShowEnabledModifiers();
        Assert.Equal(new[] { CP.OnHitPhase.Impact, CP.OnHitPhase.Damaged }, byPhase.Keys);
        Assert.Equal<BaseModifierConfig>([stun, freeze], byPhase[CP.OnHitPhase.Impact]);
        Assert.Empty(byPhase[CP.OnHitPhase.Damaged]); // only disabled events: still an entry
        Assert.Throws<KeyNotFoundException>(() => action.ShowEnabledModifiersByOnHitPhase(CP.OnHitPhase.Caster));

        // Switches on the burn of the Damaged group. The read that follows still gives the old,
        // empty list, until the cache is rebuilt.
        action.plainEventsByOnHitPhases[1].plainEvents[0].enable = true;
        Assert.Empty(action.ShowEnabledModifiersByOnHitPhase(CP.OnHitPhase.Damaged));
        action.CreateCachedData();
        Assert.Equal<BaseModifierConfig>([burn], action.ShowEnabledModifiersByOnHitPhase(CP.OnHitPhase.Damaged));
    }

    /// <summary>
    /// Each letter has one bit, from A = 1 up to D = 8. A mask of 5 is 1 + 4, so it takes A and C
    /// and refuses B (2) and D (8).
    /// </summary>
    [Theory]
    [InlineData(5, "A", true)]
    [InlineData(5, "B", false)]
    [InlineData(5, "C", true)]
    [InlineData(5, "D", false)]
    [InlineData(-1, "A", true)]
    [InlineData(-1, "D", true)]
    [InlineData(-1, "E", true)] // every name counts while the mask is negative
    public void The_collision_mask_accepts_the_groups_whose_bit_it_holds(int mask, string group, bool accepted) =>
        Assert.Equal(accepted, new CP.MeleeProjectile { collision = mask }.ShowCollisionGroupEvaluator()(group));

    [Fact]
    public void A_group_name_outside_the_four_fails_under_a_mask() =>
        Assert.Throws<ArgumentException>(() => new CP.RangerProjectile { collision = 5 }.ShowCollisionGroupEvaluator()("E"));

    /// <summary>
    /// Angles are in degrees, counted from the x axis towards y, so 90 gives (0, 1). The vector (3,
    /// 4) is divided by its length 5. A locked target has no direction of its own here and yields
    /// zero, so callers cannot rely on a length of 1.
    /// </summary>
    [Theory]
    [InlineData("angle", 90f, 0f, 0f, 1f)]
    [InlineData("vector", 3f, 4f, 0.6f, 0.8f)]
    [InlineData("vector", 0f, 0f, 0f, 0f)] // a zero vector stays zero
    [InlineData("locked", 0f, 0f, 0f, 0f)]
    public void Directions_come_as_unit_vectors(string kind, float a, float b, float x, float y)
    {
        CP.DirectionRepresentation direction = kind switch
        {
            "angle" => new CP.AngleDirectionRepresentation { angle = a },
            "vector" => new CP.VectorDirectionRepresentation { direction = new Vector2(a, b) },
            _ => new CP.LockedTargetDirectionRepresentation(),
        };
        var unit = direction.ShowDirectionAsNormalizedVector();
        Assert.Equal(x, unit.X, 5);
        Assert.Equal(y, unit.Y, 5);
    }

    /// <summary>
    /// Frame 15 at 30 frames a second is 0.5 s, and dividing by the scale of 0.5 makes it 1 s. The
    /// scale is set on the action and has to reach the boxes through its projectile, while the
    /// lifetime stays at 2 s. With a Center pivot the position is already the centre and needs no
    /// shift by half the size.
    /// </summary>
    [Fact]
    public void A_melee_hit_box_follows_the_skills_time_scale_but_a_duration_lifetime_does_not()
    {
        var box = new CP.BoxShape { frame = 15 };
        var life = new CP.DurationLifetime { lifetimeInSeconds = 2f };
        var action = new CP { projectile = new CP.MeleeProjectile { hitBoxes = [box], lifetimes = [life] } };

        action.SetScaleTime(0.5f);

        Assert.Equal(1f, box.ShowAppearTimeInSeconds(), 4);
        Assert.Equal(2f, life.ShowLifetimeSeconds());
        Assert.Equal(new Vector2(1, 3), box.ShowRelativePositionOfCenterPivot()); // bottom-left pivot at (0, 2), size (2, 2)
        Assert.Equal(new Vector2(0, 2), new CP.BoxShape { pivot = "Center" }.ShowRelativePositionOfCenterPivot());
    }

    /// <summary>
    /// The lists must be empty rather than null, so that code walking a fresh impact needs no null
    /// check.
    /// </summary>
    [Fact]
    public void A_new_impact_is_a_melee_projectile_with_no_boxes_and_no_templates()
    {
        var impact = new ImpactAction();
        Assert.Equal(ActionType.Impact, impact.ShowActionType());
        Assert.Empty(Assert.IsType<CP.MeleeProjectile>(impact.ShowProjectile()).hitBoxes);
        Assert.Empty(impact.ListAllPrefabPaths());
    }
}
