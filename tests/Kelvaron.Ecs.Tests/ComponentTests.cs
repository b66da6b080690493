/*
 * Covers how an entity stores its components and finds them again. An entity holds one component
 * per exact type, while a look-up may also name a base class or an interface, and then the
 * earliest attached match wins. Replacement and removal are checked by instance and through the
 * world's ComponentRemoved event, since components that are equal by value must not be mixed up.
 */
namespace Kelvaron.Ecs.Tests;

public class ComponentTests
{
    [Fact]
    public void Components_are_found_by_exact_type_base_class_and_interface()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();
        var position = e.AddComponent(new Position());
        var view = e.AddComponent(new CharacterView());

        Assert.Same(position, e.GetComponent<Position>());
        Assert.Same(view, e.GetComponent<View>());
        Assert.Same(view, e.GetComponent<ILoading>());
        Assert.Null(e.GetComponent<Health>());
        Assert.True(e.HasComponent<View>());
        Assert.True(e.HasComponent(typeof(ILoading)));
        Assert.False(e.HasComponent<Velocity>());
        Assert.True(e.TryGetComponent<CharacterView>(out var found));
        Assert.Same(view, found);
        Assert.False(e.TryGetComponent<Health>(out _));
    }

    [Fact]
    public void A_look_up_by_base_type_follows_the_components_as_they_come_and_go()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();
        var character = e.AddComponent(new CharacterView());
        var projectile = e.AddComponent(new ProjectileView());
        Assert.Same(character, e.GetComponent<ILoading>());
        Assert.Same(character, e.GetComponent<View>()); // asked twice: the same answer as the first scan

        // Both base types were looked up just before, so a remembered answer that outlived the
        // removal would show here as the detached character.
        e.RemoveComponent(character);
        Assert.Same(projectile, e.GetComponent<ILoading>());
        Assert.Same(projectile, e.GetComponent<View>());

        var again = e.AddComponent(new CharacterView());
        Assert.Same(projectile, e.GetComponent<View>()); // first in attach order
        Assert.Same(again, e.GetComponent<CharacterView>());

        // The replacement joins at the end of the attach order instead of taking over the old
        // slot: projectile, again becomes again, replacement. That is why the ILoading look-up now
        // answers with again.
        var replacement = e.AddComponent(new ProjectileView()); // replaces its type's component
        Assert.Same(again, e.GetComponent<ILoading>());
        Assert.Same(replacement, e.GetComponent<ProjectileView>());
        e.RemoveComponent(again);
        Assert.Same(replacement, e.GetComponent<View>());
        e.RemoveComponent(replacement);
        Assert.Null(e.GetComponent<ILoading>());
    }

    [Fact]
    public void Every_component_that_is_a_type_comes_back_in_attach_order()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();
        var projectile = e.AddComponent(new ProjectileView());
        e.AddComponent(new Position());
        var character = e.AddComponent(new CharacterView());

        Assert.Equal([projectile, character], e.GetComponents<ILoading>());
        // Asking for object matches every component, which makes it a count of all three.
        Assert.Equal(3, e.GetComponents<object>().Count);
        var list = new List<Health>();
        // The overload that fills a list returns the number of matches, here zero, and does not
        // throw when there are none.
        Assert.Equal(0, e.GetComponents(list));
    }

    [Fact]
    public void Adding_a_second_component_of_a_type_replaces_the_first_and_reports_it_removed()
    {
        var world = new EntityWorld();
        var removed = new List<object>();
        world.ComponentRemoved += (_, c) => removed.Add(c);
        var e = world.CreateEntity();
        var first = e.AddComponent(new Marker(1));
        e.AddComponent(first); // the same instance again changes nothing
        // Replacement goes by instance: comparing by value would take this marker for the attached
        // one and skip both the swap and the event.
        var second = e.AddComponent(new Marker(1)); // equal by value, still a different component

        Assert.Same(second, e.GetComponent<Marker>());
        Assert.Equal(1, e.ComponentCount);
        Assert.Single(removed);
        // Same is needed rather than Equal, because the second marker would also pass a comparison
        // by value.
        Assert.Same(first, removed[0]);
    }

    [Fact]
    public void Removing_reports_the_component_and_unknown_components_are_ignored()
    {
        var world = new EntityWorld();
        var removed = new List<(Entity, object)>();
        world.ComponentRemoved += (e, c) => removed.Add((e, c));
        var e = world.CreateEntity();
        var view = e.AddComponent(new CharacterView());
        var other = new Marker(1);
        e.AddComponent(new Marker(1));

        Assert.False(e.RemoveComponent(other)); // equal by value, but not attached
        Assert.False(e.RemoveComponent<Health>());
        // Removing by base type detaches the CharacterView, and the event hands over that very
        // instance.
        Assert.True(e.RemoveComponent<View>());

        // The two failed removals must not have raised the event, so the successful one is its
        // only entry.
        Assert.Equal([(e, (object)view)], removed);
        Assert.Null(e.GetComponent<CharacterView>());
        Assert.NotNull(e.GetComponent<Marker>());
    }

    [Fact]
    public void Components_of_types_numbered_past_the_entity_s_own_slots_are_kept_found_replaced_and_removed()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();
        // A hundred and twenty more component types than the fixtures have: the last ones are numbered past the slots.
        var many = new List<object>();
        // Wrapping the previous type at each turn gives Numbered<int>, then
        // Numbered<Numbered<int>> and so on: 120 distinct component types without declaring them
        // one by one.
        Type nested = typeof(int);
        for (int i = 0; i < 120; i++)
        {
            nested = typeof(Numbered<>).MakeGenericType(nested);
            many.Add(e.AddComponent(Activator.CreateInstance(nested)!));
        }
        // Attached after the generated types, so its type is first met when they have been
        // numbered already.
        var late = e.AddComponent(new LateComponent());

        Assert.Same(late, e.GetComponent<LateComponent>());
        // Looks at all 120, so components on both sides of the slot limit have to be found.
        Assert.All(many, c => Assert.True(e.HasComponent(c.GetType())));
        var replacement = e.AddComponent(new LateComponent());
        Assert.Same(replacement, e.GetComponent<LateComponent>());
        Assert.Equal(121, e.ComponentCount); // the second replaced the first
        Assert.True(e.RemoveComponent<LateComponent>());
        Assert.Null(e.GetComponent<LateComponent>());
        // Removal by instance is tried on the last generated type, after removal by type was tried
        // on LateComponent.
        Assert.True(e.RemoveComponent(many[^1]));
        Assert.False(e.HasComponent(many[^1].GetType()));
        // The first component still leads the list, so the changes at the far end have not
        // disturbed the attach order.
        Assert.Same(many[0], e.Components[0]);
    }

    private sealed class Numbered<T>;

    private sealed class LateComponent;
}
