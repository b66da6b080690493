/*
 * Checks what EntityWorld promises about its entities: how they are created and numbered, found by
 * id, tag, group or aspect, deleted, and counted as changed. Query results come in world order,
 * whatever the order in which entities joined a group. Deletion has two stages: during a system
 * run the entity is only marked and leaves when the run ends, while outside a run it leaves at
 * once. Most tests call the world directly; the one about deletion during a run acts from inside a
 * system through ActionSystem.
 */
namespace Kelvaron.Ecs.Tests;

public class EntityWorldTests
{
    [Fact]
    public void New_entities_are_disabled_members_of_the_world()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();

        Assert.False(e.IsEnabled);
        Assert.False(e.IsBeingDeleted);
        Assert.Same(world, e.World);
        Assert.Same(e, world.GetEntity(e.Id));
        Assert.Same(e, world.GetEntityByUniqueId(e.UniqueId));
        Assert.Equal([e], world.Entities);
        Assert.Equal(string.Empty, e.Group);
    }

    [Fact]
    public void Unique_ids_count_up_and_a_fixed_id_must_exceed_the_last_one()
    {
        var world = new EntityWorld();
        Assert.Equal(1, world.NextUniqueId);
        Assert.Equal(1, world.NextUniqueId); // peeking reserves nothing
        var one = world.CreateEntity();
        world.CreateEntity();
        world.CreateEntity();
        Assert.Equal(1, one.UniqueId);

        // A fixed id may leap ahead, and counting goes on from there: 5 is taken after 3, and the
        // next automatic id is 6.
        var five = world.CreateEntity(5);
        Assert.Equal(5, five.UniqueId);
        Assert.Equal(5, world.LastUniqueId);
        Assert.Equal(6, world.CreateEntity().UniqueId);

        var count = world.EntityCount;
        // 6 is the last id issued and 4 was skipped but lies below it, so both are refused, as are
        // zero and negative ids.
        foreach (var bad in new long[] { 6, 4, 0, -1 })
        {
            var ex = Assert.Throws<InvalidOperationException>(() => world.CreateEntity(bad));
            Assert.Contains($"{bad}", ex.Message);
            Assert.Contains("last issued unique id 6", ex.Message);
        }
        // A refused id must leave no half-made entity behind and must not move the counter.
        Assert.Equal(count, world.EntityCount);
        Assert.Equal(6, world.LastUniqueId);
    }

    [Fact]
    public void A_reserved_unique_id_can_be_used_once_for_a_later_entity()
    {
        var world = new EntityWorld();
        // Reserving moves the counter on, so the next entity gets 2. The reserved 1 is then
        // accepted although it is below the last issued id, but only once.
        var reserved = world.ReserveUniqueId();
        var other = world.CreateEntity();
        Assert.Equal(1, reserved);
        Assert.Equal(2, other.UniqueId);

        var hero = world.CreateEntity(reserved);
        Assert.Equal(reserved, hero.UniqueId);
        Assert.Same(hero, world.GetEntityByUniqueId(reserved));
        Assert.Throws<InvalidOperationException>(() => world.CreateEntity(reserved));
    }

    [Fact]
    public void Tags_name_one_entity_each()
    {
        var world = new EntityWorld();
        var a = world.CreateEntity();
        var b = world.CreateEntity();
        a.Tag = "boss";
        Assert.Same(a, world.GetEntityByTag("boss"));

        // Giving a tag to a second entity takes it from the first, whose own Tag has to become
        // null as well.
        b.Tag = "boss";
        Assert.Same(b, world.GetEntityByTag("boss"));
        Assert.Null(a.Tag);

        // Renaming has to release the old name, or the look-up for "boss" would still find b.
        b.Tag = "other";
        Assert.Null(world.GetEntityByTag("boss"));
        Assert.Same(b, world.GetEntityByTag("other"));
        b.Tag = null;
        Assert.Null(world.GetEntityByTag("other"));
    }

    [Fact]
    public void Queries_by_aspect_and_group_return_world_order_including_disabled_entities()
    {
        var world = new EntityWorld();
        var hero = world.Spawn(new Position(), new Health());
        hero.Group = "A";
        var m1 = world.Spawn(new Position());
        m1.Group = "B";
        // m2 is never enabled, unlike the spawned entities, so finding it below shows that queries
        // ignore the enabled flag.
        var m2 = world.CreateEntity();
        m2.AddComponent(new Position());
        m2.AddComponent(new Health());
        m2.Group = "B";

        Assert.Equal([hero, m2], world.GetEntities(Aspect.All(typeof(Position), typeof(Health))));
        Assert.Equal([m1, m2], world.GetEntitiesByGroup("B"));
        Assert.Empty(world.GetEntitiesByGroup("C"));

        var results = new List<Entity> { hero };
        Assert.Equal(1, world.GetEntitiesByGroup("A", results));
        Assert.Equal([hero, hero], results); // appends
    }

    [Fact]
    public void Group_queries_follow_regrouping_deletion_and_removal_in_world_order()
    {
        var world = new EntityWorld();
        var a = world.CreateEntity();
        var b = world.CreateEntity();
        var c = world.CreateEntity();
        var d = world.CreateEntity();
        // Groups are joined in the order c, a, so an answer in joining order would differ from the
        // world order expected below.
        c.Group = "B";
        a.Group = "B";
        b.Group = "C";
        d.Group = "A";

        // Joined out of order, answered in world order; a group left is no longer answered.
        Assert.Equal([a, c], world.GetEntitiesByGroup("B"));
        b.Group = "B";
        Assert.Equal([a, b, c], world.GetEntitiesByGroup("B"));
        Assert.Empty(world.GetEntitiesByGroup("C"));

        // Every other group, merged in world order; an entity being deleted is left out.
        Assert.Equal([a, b, c], Merged(world, "A"));
        Assert.Equal([d], Merged(world, "B"));
        var x = world.CreateEntity();
        x.Group = "C";
        Assert.Equal([a, b, c, x], Merged(world, "A"));
        Assert.Equal([a, b, c, d, x], Merged(world, "none"));
        // No system is running, so b is removed at once; its group is set afterwards to show that
        // this does not bring it back into a query.
        world.DeleteEntity(b);
        Assert.Equal([a, c], world.GetEntitiesByGroup("B"));
        Assert.Equal([a, c, x], Merged(world, "A"));

        // A removed entity is out of every group, also when its group is set afterwards.
        b.Group = "A";
        Assert.Equal([d], world.GetEntitiesByGroup("A"));
        Assert.Equal([a, c, d], Merged(world, "C"));
    }

    /// <summary>
    /// Deletion from inside a run is delayed, which leaves a in the world but marked. Regrouping it
    /// in that state must not make it visible again.
    /// </summary>
    [Fact]
    public void An_entity_deleted_during_a_run_stays_out_of_group_queries_until_it_leaves()
    {
        var world = new EntityWorld();
        var a = world.CreateEntity();
        a.Group = "B";
        var b = world.CreateEntity();
        b.Group = "B";
        var seen = new List<Entity>();
        world.SystemManager.SetSystem(new ActionSystem(() =>
        {
            world.DeleteEntity(a);
            world.GetEntitiesByGroup("B", seen);
            a.Group = "C"; // still in the world until the run ends
            world.GetEntitiesNotInGroup("B", seen);
        }), GameLoopType.Update);

        world.Update(0.016f);

        // Both queries append to the same list. The first contributes b alone, and the second
        // nothing, because a, the only entity outside "B", is being deleted.
        Assert.Equal([b], seen);
        Assert.True(a.IsRemoved);
        Assert.Empty(world.GetEntitiesByGroup("C"));
    }

    /// <summary>
    /// Collects the entities of all groups except the given one into a fresh list, so that results
    /// do not pile up between assertions.
    /// </summary>
    private static List<Entity> Merged(EntityWorld world, string group)
    {
        var list = new List<Entity>();
        world.GetEntitiesNotInGroup(group, list);
        return list;
    }

    /// <summary>
    /// Runs the given action in Begin, which is reached although the empty aspect selects no
    /// entity.
    /// </summary>
    private sealed class ActionSystem(Action run) : EntitySystem(Aspect.Empty())
    {
        public override void Begin() => run();
    }

    [Fact]
    public void Entities_of_another_world_are_refused()
    {
        var world = new EntityWorld();
        var foreign = new EntityWorld().CreateEntity();

        Assert.Throws<ArgumentException>(() => world.DeleteEntity(foreign));
        Assert.Throws<ArgumentException>(() => world.RefreshEntity(foreign));
        // The refusal has to come before the entity is marked, or the other world's entity would
        // be left half deleted.
        Assert.False(foreign.IsBeingDeleted);
    }

    [Fact]
    public void The_change_count_moves_with_every_change_of_entities_flags_and_components_and_with_nothing_else()
    {
        var world = new EntityWorld();
        var steps = new List<(string step, bool moved)>();
        // Records only whether the count differs across the change, not by how much, so a step may
        // move it more than once.
        void Step(string name, Action change)
        {
            var before = world.ChangeCount;
            change();
            steps.Add((name, world.ChangeCount != before));
        }

        // The steps share this variable through their lambdas, so "create" must run first and the
        // others build on the state left before them.
        Entity e = null!;
        Step("create", () => e = world.CreateEntity());
        Step("add", () => e.AddComponent(new Position()));
        Step("enable", () => e.Enable());
        Step("enable again", () => e.Enable());
        Step("read", () => _ = e.GetComponent<Position>()!.X);
        Step("update", () => world.Update(0.1f));
        // A tag is not part of what the count follows, so code that relies on the count will not
        // notice a new tag.
        Step("tag", () => e.Tag = "one");
        Step("replace", () => e.AddComponent(new Position()));
        Step("remove", () => e.RemoveComponent<Position>());
        Step("remove missing", () => e.RemoveComponent<Velocity>());
        Step("disable", () => e.Disable());
        Step("delete", () => world.DeleteEntity(e));

        Assert.Equal(
            [("create", true), ("add", true), ("enable", true), ("enable again", false), ("read", false), ("update", false), ("tag", false),
                ("replace", true), ("remove", true), ("remove missing", false), ("disable", true), ("delete", true)],
            steps);
    }
}
