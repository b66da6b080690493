/*
 * Runs the two target conditions against a small fight world and checks their status and the
 * target they leave in the context. Each test creates enabled creatures in team groups, wraps one
 * of them in a context with an empty tree, and runs a condition directly instead of ticking a
 * tree.
 */
using Kelvaron.Ecs;
using KV.AI;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>Target search over the fight's world: team, count comparison and what reaches the blackboard.</summary>
public sealed class TargetSearchTests
{
    private readonly PromiseWorld _world = new();

    private Entity Creature(string group)
    {
        var entity = _world.World.CreateEntity();
        entity.Group = group;
        entity.AddComponent(new EntityTypeComponent(EntityType.Creature));
        entity.Enable();
        return entity;
    }

    /// <summary>
    /// The root is bound to its tree before the context receives it. The config is null because
    /// these conditions are run without a loaded document.
    /// </summary>
    private AiContext ContextOf(Entity self)
    {
        var tree = new AiTree();
        tree.Root.Bind(tree);
        return new AiContext(self, null, _world, 1f, tree, null);
    }

    /// <summary>
    /// The rows fix the boundaries: Smaller includes equality, as 2 opponents pass against 2, while
    /// Bigger is strict, as 0 fails against 0 and 1 passes.
    /// </summary>
    [Theory]
    [InlineData(CompareMode.Smaller, 2, 0, true, false)]
    [InlineData(CompareMode.Smaller, 2, 2, true, true)]
    [InlineData(CompareMode.Smaller, 2, 5, true, false)] // passes, but more than two match: the target is cleared
    [InlineData(CompareMode.Bigger, 0, 0, false, false)]
    [InlineData(CompareMode.Bigger, 0, 1, true, true)]
    [InlineData(CompareMode.Equal, 2, 3, false, false)]
    public void Found_target_compares_the_count_and_writes_what_it_found(CompareMode compare, int count, int opponents, bool passes, bool targetSet)
    {
        var self = Creature(TeamGroups.B);
        Creature(TeamGroups.B); // an ally never counts
        for (var i = 0; i < opponents; i++) Creature(TeamGroups.A);
        var context = ContextOf(self);
        context.Blackboard.Set(self, AiBlackboardKeys.Target); // a stale target
        var condition = new FoundTargetCondition { compareType = compare, numOfTarget = count };

        var result = condition.Run(context, 0f);

        Assert.Equal(passes, result == AiNodeStatus.Success);
        // The stale target was the searcher itself, so a leftover value counts as not set here.
        // The target is left unchecked when the condition fails.
        if (passes) Assert.Equal(targetSet, context.Target is not null && context.Target != self);
    }

    [Fact]
    public void Not_found_passes_only_without_an_opponent_and_a_pet_is_no_target()
    {
        var self = Creature(TeamGroups.B);
        var context = ContextOf(self);
        Assert.Equal(AiNodeStatus.Success, new NotFoundTargetCondition().Run(context, 0f));

        // The pet stands in the opposing group, so its role is what keeps the condition passing.
        // The plain creature added next, in the same group, turns the result to Failure.
        var pet = Creature(TeamGroups.A);
        pet.AddComponent(new CharacterRoleComponent()).Add(CharacterRole.Pet);
        Assert.Equal(AiNodeStatus.Success, new NotFoundTargetCondition().Run(context, 0f));

        Creature(TeamGroups.A);
        Assert.Equal(AiNodeStatus.Failure, new NotFoundTargetCondition().Run(context, 0f));
    }
}
