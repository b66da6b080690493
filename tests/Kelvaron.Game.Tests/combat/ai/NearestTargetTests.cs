/*
 * Checks which entities the target queries pick for a searcher, how groups form sides, and how a
 * spread value is drawn. The search tests fill a PromiseWorld with bare entities that have a group
 * and mostly a type, then query it through CombatQuery and CombatUtils. The last two theories call
 * the group lookup and the spread pick directly, without a world.
 */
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
        // The searcher fits its own team filter, so it must be left out by identity for this to be
        // null.
        Assert.Null(CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 0, CompareMode.Equal));
        var mate = Creature();
        // A count of 0 finds the mate although one target is present, so 0 switches the count
        // comparison off, even with Equal.
        Assert.Same(mate, CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 0, CompareMode.Equal));
        // The count it compares holds the teammate only.
        Assert.Same(mate, CombatQuery.FindNearest(self, world, null, new TargetFilter { _group = TeamFilter.TEAM }, 0, 0, 1, CompareMode.Equal));
    }

    [Fact]
    public void Groups_b_c_and_d_are_one_side_against_a()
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
        var allies = new TargetFilter { _group = TeamFilter.TEAM };
        Make("A", null); // no kind: never a target
        var self = Make("B");
        var other = Make("C");
        var hero = Make("A");
        var fourth = Make("D");

        // A monster of another monster group is on its side, never its opponent.
        Assert.Same(hero, CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 0, CompareMode.Equal));
        Assert.Same(hero, CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 1, CompareMode.Equal)); // one counted
        // None of these entities is given a position, so the tie goes to the one created first, C
        // before D.
        Assert.Same(other, CombatQuery.FindNearest(self, world, null, allies, 0, 0, 2, CompareMode.Equal)); // C and D count
        // The hero's opponents are all three monster groups.
        Assert.Same(self, CombatQuery.FindNearest(hero, world, null, opponents, 0, 0, 3, CompareMode.Equal));
        Assert.Equal([self, other, fourth], CombatUtils.GetCreaturesOfRelation(hero, world, TeamFilter.OPPONENT_TEAM));
        // Only the typeless A entity now remains on the other side, and neither query may return
        // it.
        world.World.DeleteEntity(hero);
        Assert.Null(CombatQuery.FindNearest(self, world, null, opponents, 0, 0, 0, CompareMode.Equal));
        Assert.Null(CombatUtils.FindOpposingMainCharacter(self, world));
    }

    /// <summary>
    /// A group belongs to its own TEAM list. A relation outside the enum's named values gives no
    /// groups, which joins to an empty string, and does not throw.
    /// </summary>
    [Theory]
    [InlineData("A", TeamFilter.TEAM, "A")]
    [InlineData("A", TeamFilter.OPPONENT_TEAM, "B,C,D")]
    [InlineData("C", TeamFilter.TEAM, "B,C,D")]
    [InlineData("D", TeamFilter.OPPONENT_TEAM, "A")]
    [InlineData("B", (TeamFilter)7, "")]
    public void The_groups_of_a_relation(string group, TeamFilter relation, string expected) =>
        Assert.Equal(expected, string.Join(",", CombatQuery.GetGroupsOfRelation(group, relation)));

    /// <summary>
    /// Three values over a spread of 4 around 10 are 8, 10 and 12, a step of 4 / 2. A single value
    /// is the centre itself, whatever the spread.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 1, 10f, 10f)]
    [InlineData(10f, 4f, 3, 8f, 12f)]
    public void A_spread_value_is_one_of_the_evenly_spaced_values(float centre, float spread, int count, float min, float max)
    {
        // The pick is random, so one draw would prove little; 50 draws make a stray value likely
        // to show.
        for (var i = 0; i < 50; i++)
        {
            var v = CombatUtils.PickSpreadValue(centre, spread, count);
            Assert.InRange(v, min, max);
            // The distance from the minimum must be a whole number of steps. A count of 1 would
            // divide by zero, so it uses a step of 1 instead.
            Assert.Equal(0f, (v - min) % (count == 1 ? 1f : spread / (count - 1)), 3);
        }
    }
}
