using KV.AI;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>The nearest-target search of the monsters' conditions.</summary>
public sealed class NearestTargetTests
{
    [Fact]
    public void A_search_of_the_own_team_finds_the_teammate_and_never_the_searcher_at_distance_zero()
    {
        var world = new PromiseWorld();
        Ecs.Entity Creature()
        {
            var e = world.World.CreateEntity();
            e.Group = "B";
            e.AddComponent(new EntityTypeComponent(EntityType.Creature));
            e.Enable();
            return e;
        }
        var self = Creature();
        Assert.Null(CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 0, CompareMode.Equal));
        var mate = Creature();
        Assert.Same(mate, CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 0, CompareMode.Equal));
        // The count it compares holds the teammate only.
        Assert.Same(mate, CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 1, CompareMode.Equal));
    }
}
