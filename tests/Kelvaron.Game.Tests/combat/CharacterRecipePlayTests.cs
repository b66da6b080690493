using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Systems;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat;

/// <summary>
/// The hero and a monster of the first fight carry their components in the order of the character recipe: the build
/// record and debug switch, the stats before the scene object, its readiness, the equipped skills, the movement, the
/// animation, the skill component and the health, the time scale, the AI, the build record again, the role, the
/// hero's link to the player, the skills' damage type, the records of the fight, the kill rewards (the hero's), the
/// damage tickers, attached effects and state transition, and last the monster's navigator marker.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class CharacterRecipePlayTests
{
    /// <summary>Up to the role, which the hero's link to the player follows.</summary>
    private static readonly Type[] Early =
    [
        typeof(DebugComponent), typeof(KV.Combat.Stats.CharacterStats), typeof(CreatureSceneObject), typeof(CharacterViewComponent),
        typeof(EquippedSkillsComponent), typeof(CharacterMovement), typeof(KV.Combat.Animations.AnimationHolder), typeof(SkillComponent),
        typeof(HealthComponent), typeof(TimeScaleComponent), typeof(CreatureLinkComponent), typeof(KV.AI.AiAgent), typeof(CombatFlagsComponent),
        typeof(BodyPartsComponent), typeof(BuildParametersComponent), typeof(CharacterRoleComponent),
    ];

    private static readonly Type[] Records =
    [
        typeof(SkillSlotsComponent), typeof(SkillDamageTypeComponent), typeof(KillList), typeof(SuccessfullyParriedSkillsComponent),
        typeof(SkillTargetsComponent), typeof(CastSkillIdsComponent), typeof(SkillHitRecordsComponent), typeof(CounterComponent),
        typeof(SkillChargesComponent), typeof(AddedModifiersComponent), typeof(AppliedModifierList),
    ];

    private static readonly Type[] Late =
        [typeof(PendingEventsComponent), typeof(DamageTickerRegistryComponent), typeof(AdditionalAttachedVfxComponent), typeof(CharacterStateTransitionComponent)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fighter_carries_its_components_in_the_order_of_the_recipe(bool hero)
    {
        using var game = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests.Fight(out var logic);
        var fighter = hero ? logic.Hero! : Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests.MeetMonster(game, logic);
        var order = fighter.Components.Select(c => c.GetType()).ToList();
        Type[] expected = hero
            ? [.. Early, typeof(MainCharacterLinkComponent), .. Records, typeof(ExpCounter), typeof(GoldCounter), .. Late]
            : [.. Early, .. Records, .. Late, typeof(NavigatorMarkerComponent)];
        var at = expected.Select(t => order.IndexOf(t)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.True(at.SequenceEqual(at.Order()), "in the order " + string.Join(", ", order.Select(t => t.Name)));
        // The first build record was replaced by the second, which sits after the AI.
        Assert.Single(order, typeof(BuildParametersComponent));
        // The link and the body stand on the character's own scene object.
        var sceneObject = fighter.GetComponent<KV.Combat.World.EntitySceneObject>();
        Assert.Same(fighter, fighter.GetComponent<CreatureLinkComponent>()!.Entity);
        Assert.Same(sceneObject, fighter.GetComponent<CreatureLinkComponent>()!.SceneObject);
        Assert.Same(sceneObject, fighter.GetComponent<BodyPartsComponent>()!.SceneObject);
        if (hero) Assert.DoesNotContain(typeof(NavigatorMarkerComponent), order);
        else Assert.DoesNotContain(order, t => t == typeof(MainCharacterLinkComponent) || t == typeof(ExpCounter) || t == typeof(GoldCounter));
    }
}
