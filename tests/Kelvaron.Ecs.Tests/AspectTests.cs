/*
 * Exercises Aspect first as a filter over an entity's component types, then as the membership rule
 * of systems registered in an EntityWorld. The filter cases build an entity from short codes
 * through Make, pick an aspect through AspectOf and compare the answer of Interests. The system
 * tests change entities and read ActiveEntities or the log written by RecordingSystem, where the
 * order of entries is part of the check. The static aspects can be shared between tests because
 * the builder steps return new aspects.
 */
namespace Kelvaron.Ecs.Tests;

public class AspectTests
{
    private static readonly Aspect PositionAndVelocity = Aspect.All(typeof(Position), typeof(Velocity));
    private static readonly Aspect PositionOrHealth = Aspect.One(typeof(Position), typeof(Health));
    private static readonly Aspect PositionNotFrozen = Aspect.All(typeof(Position)).AndExclude(typeof(Frozen));
    private static readonly Aspect Mixed = Aspect.All(typeof(Position)).AndOne(typeof(Velocity), typeof(Health)).AndExclude(typeof(Frozen));
    private static readonly Aspect AnyView = Aspect.All(typeof(View));
    private static readonly Aspect Loading = Aspect.One(typeof(ILoading));

    /// <summary>
    /// A row holds an aspect name, space-separated component codes and the expected answer. "all"
    /// accepts "P V F" because that aspect excludes nothing, while "mixed" refuses "P" because it
    /// still needs V or H. The last two rows pin that an aspect without conditions, or with only an
    /// exclusion, does not select an entity, even one that carries nothing excluded.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        { "all", "P V", true },
        { "all", "P", false },
        { "all", "P V F", true },
        { "one", "P", true },
        { "one", "H", true },
        { "one", "V F", false },
        { "exclude", "P", true },
        { "exclude", "P F", false },
        { "exclude", "F", false },
        { "mixed", "P V", true },
        { "mixed", "P H", true },
        { "mixed", "P", false },
        { "mixed", "P V F", false },
        { "view", "CV", true },
        { "view", "PV", true },
        { "view", "P", false },
        { "loading", "PV", true },
        { "loading", "H", false },
        { "empty", "P V H", false },
        { "excludeOnly", "P", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Aspects_select_by_all_one_exclude_and_base_types(string aspectName, string components, bool expected)
    {
        var world = new EntityWorld();
        var entity = world.CreateEntity();
        foreach (var c in components.Split(' ', StringSplitOptions.RemoveEmptyEntries)) entity.AddComponent(Make(c));

        Assert.Equal(expected, AspectOf(aspectName).Interests(entity));
    }

    /// <summary>
    /// An unknown name throws, so a mistyped row fails instead of testing the wrong aspect.
    /// </summary>
    private static Aspect AspectOf(string name) => name switch
    {
        "all" => PositionAndVelocity,
        "one" => PositionOrHealth,
        "exclude" => PositionNotFrozen,
        "mixed" => Mixed,
        "view" => AnyView,
        "loading" => Loading,
        "empty" => Aspect.Empty(),
        "excludeOnly" => Aspect.Exclude(typeof(Frozen)),
        _ => throw new ArgumentException(name),
    };

    private static object Make(string code) => code switch
    {
        "P" => new Position(),
        "V" => new Velocity(),
        "H" => new Health(),
        "F" => new Frozen(),
        "CV" => new CharacterView(),
        "PV" => new ProjectileView(),
        _ => throw new ArgumentException(code),
    };

    /// <summary>
    /// The frozen entity tells the two aspects apart: had AndExclude changed basic in place, basic
    /// would refuse it too.
    /// </summary>
    [Fact]
    public void Builder_steps_make_new_aspects_and_leave_the_original_alone()
    {
        var basic = Aspect.All(typeof(Position));
        var narrowed = basic.AndExclude(typeof(Frozen));
        var world = new EntityWorld();
        var e = world.CreateEntity();
        e.AddComponent(new Position());
        e.AddComponent(new Frozen());

        Assert.True(basic.Interests(e));
        Assert.False(narrowed.Interests(e));
        Assert.Equal([typeof(Position)], basic.AllTypes);
        Assert.Empty(basic.ExcludeTypes);
    }

    [Fact]
    public void A_base_type_stays_present_while_another_component_of_it_remains()
    {
        var world = new EntityWorld();
        var e = world.CreateEntity();
        var character = e.AddComponent(new CharacterView());
        e.AddComponent(new ProjectileView());

        // Both views count as View and as ILoading, so taking one away must leave the base types
        // present; they go only once the second view is removed as well.
        e.RemoveComponent(character);
        Assert.True(AnyView.Interests(e));
        Assert.True(e.HasComponent<ILoading>());

        e.RemoveComponent<ProjectileView>();
        Assert.False(AnyView.Interests(e));
        Assert.False(e.HasComponent<ILoading>());
    }

    [Fact]
    public void Systems_follow_component_changes_enable_and_disable()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var system = world.SystemManager.SetSystem(new RecordingSystem("s", PositionNotFrozen, log), GameLoopType.Update);
        var e = world.CreateEntity();
        e.AddComponent(new Position());
        Assert.Empty(system.ActiveEntities); // created disabled

        e.Enable();
        Assert.Equal([e], system.ActiveEntities);

        var frozen = e.AddComponent(new Frozen());
        Assert.Empty(system.ActiveEntities);

        e.RemoveComponent(frozen);
        Assert.Equal([e], system.ActiveEntities);

        e.Disable();
        Assert.Empty(system.ActiveEntities);

        // Four transitions are expected: enabling adds, attaching Frozen removes, detaching it
        // adds again, disabling removes. Attaching Position to the still disabled entity leaves no
        // entry.
        Assert.Equal(
            [$"s:added:{e.Id}", $"s:removed:{e.Id}:with", $"s:added:{e.Id}", $"s:removed:{e.Id}:with"], log);
    }

    [Fact]
    public void Without_auto_refresh_membership_changes_only_on_refresh()
    {
        var world = new EntityWorld(refreshOnComponentChange: false);
        var system = world.SystemManager.SetSystem(new RecordingSystem("s", []), GameLoopType.Update);
        var e = world.CreateEntity();
        e.Enable();
        // The entity is already enabled and now matches, so only the missing refresh keeps it out
        // of the system's list.
        e.AddComponent(new Position());
        Assert.Empty(system.ActiveEntities);

        e.Refresh();
        Assert.Equal([e], system.ActiveEntities);
    }

    [Fact]
    public void Active_entities_keep_world_order_when_an_entity_leaves_and_returns()
    {
        var world = new EntityWorld();
        var system = world.SystemManager.SetSystem(new RecordingSystem("s", []), GameLoopType.Update);
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Position());
        var c = world.Spawn(new Position());

        // The entities return in the order b, a. A list that merely appended them would read c, b,
        // a, so the assertion shows that their place in the world decides the order.
        a.Disable();
        b.Disable();
        b.Enable();
        a.Enable();

        Assert.Equal([a, b, c], system.ActiveEntities);
    }

    [Fact]
    public void Membership_changes_made_during_a_run_apply_after_that_system()
    {
        var world = new EntityWorld();
        var log = new List<string>();
        var a = world.Spawn(new Position());
        var b = world.Spawn(new Velocity());
        // b starts with only a Velocity, outside both systems, and gains its Position while adder
        // is processing a.
        var adder = new RecordingSystem("adder", log) { OnProcess = _ => b.AddComponent(new Position()) };
        var watcher = new RecordingSystem("watcher", log);
        world.SystemManager.SetSystem(adder, GameLoopType.Update, 0);
        world.SystemManager.SetSystem(watcher, GameLoopType.Update, 1);
        // Drops the entries recorded while the systems were set up, leaving only those of the
        // update.
        log.Clear();

        world.Update(0.1f);

        // The new member is reported after adder's end and before watcher's begin. So adder does
        // not process b in this update, while watcher, which runs second, already does.
        Assert.Equal(
            ["adder:begin", $"adder:{a.Id}", "adder:end",
             $"adder:added:{b.Id}", $"watcher:added:{b.Id}",
             "watcher:begin", $"watcher:{a.Id}", $"watcher:{b.Id}", "watcher:end"], log);
    }
}
