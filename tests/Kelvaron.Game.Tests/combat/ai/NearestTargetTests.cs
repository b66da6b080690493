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

    [Fact]
    public void Of_equally_near_opponents_of_several_teams_the_first_made_is_found()
    {
        var world = new PromiseWorld();
        Ecs.Entity Make(string group, EntityType? type = EntityType.Creature)
        {
            var e = world.World.CreateEntity();
            e.Group = group;
            if (type is { } t) e.AddComponent(new EntityTypeComponent(t));
            e.Enable();
            return e;
        }
        var opponents = new TargetFilter { _group = TeamFilter.OPPONENT_TEAM };
        Make("C", null); // no kind: never a target
        var self = Make("B");
        var third = Make("C");
        var hero = Make("A");
        Make("B");

        Assert.Same(third, CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 0, CompareMode.Equal));
        Assert.Same(third, CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 2, CompareMode.Equal)); // two counted
        Assert.Null(CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 3, CompareMode.Equal));
        third.Group = "B"; // now a teammate
        Assert.Same(hero, CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 0, CompareMode.Equal));
        world.World.DeleteEntity(hero);
        Assert.Null(CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 0, CompareMode.Equal));
    }
}
