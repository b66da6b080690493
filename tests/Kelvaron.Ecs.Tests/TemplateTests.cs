/*
 * Exercises entity creation from named templates: the world looks a template up by name, hands it
 * an entity and the caller's arguments, and returns what it builds. Both nested templates take a
 * BlackBoard as their first argument; one completes, the other throws after it has attached a
 * component. The tests follow the normal path with and without a fixed id, then the failures: a
 * taken id, an unknown name and a build that throws. After each failure they check that the world
 * holds no extra entity.
 */
namespace Kelvaron.Ecs.Tests;

public class TemplateTests
{
    private sealed class MonsterTemplate : IEntityTemplate
    {
        /// <summary>
        /// Keeps each argument array it was called with, so a test can count the builds and check
        /// that the same board instance came through.
        /// </summary>
        public List<object[]> Calls { get; } = new();

        public Entity BuildEntity(Entity entity, EntityWorld world, params object[] args)
        {
            Calls.Add(args);
            var board = (BlackBoard)args[0];
            entity.Group = board.GetEntry<string>("Group");
            entity.AddComponent(new Health { Hp = board.GetEntry<int>("Hp") });
            // No test sets "X", yet the build succeeds and X is 0: a missing number reads as its
            // default, while a missing string throws.
            entity.AddComponent(new Position { X = board.GetEntry<float>("X") });
            return entity;
        }
    }

    /// <summary>Attaches health, then fails on the missing "Group" entry.</summary>
    private sealed class HalfBuiltTemplate : IEntityTemplate
    {
        public Entity BuildEntity(Entity entity, EntityWorld world, params object[] args)
        {
            var board = (BlackBoard)args[0];
            entity.AddComponent(new Health { Hp = board.GetEntry<int>("Hp") });
            entity.Group = board.GetEntry<string>("Group");
            return entity;
        }
    }

    [Fact]
    public void A_template_builds_a_disabled_entity_from_the_arguments()
    {
        var world = new EntityWorld();
        var template = new MonsterTemplate();
        world.SetEntityTemplate("Monster", template);
        var board = new BlackBoard();
        board.SetEntry("Group", "B");
        board.SetEntry("Hp", 42);

        var e = world.CreateEntityFromTemplate("Monster", board);

        Assert.False(e.IsEnabled);
        Assert.Equal("B", e.Group);
        Assert.Equal(42, e.GetComponent<Health>()!.Hp);
        Assert.Equal(0f, e.GetComponent<Position>()!.X);
        Assert.Same(board, Assert.Single(template.Calls)[0]);
        Assert.True(world.HasEntityTemplate("Monster"));
    }

    [Fact]
    public void A_template_entity_takes_a_fixed_unique_id_checked_before_the_build()
    {
        var world = new EntityWorld();
        var template = new MonsterTemplate();
        world.SetEntityTemplate("Monster", template);
        var board = new BlackBoard();
        board.SetEntry("Group", "C");

        var e = world.CreateEntityFromTemplate(10, "Monster", board);
        Assert.Equal(10, e.UniqueId);

        // The id is refused before the template runs, which is why Calls still holds only the
        // first build.
        Assert.Throws<InvalidOperationException>(() => world.CreateEntityFromTemplate(10, "Monster", board));
        Assert.Single(template.Calls);
        Assert.Equal(1, world.EntityCount);
    }

    [Fact]
    public void An_unknown_template_creates_nothing()
    {
        var world = new EntityWorld();
        var ex = Assert.Throws<KeyNotFoundException>(() => world.CreateEntityFromTemplate("Pet"));
        Assert.Contains("'Pet'", ex.Message);
        Assert.Equal(0, world.EntityCount);
        // Still 0, so the failed lookup used up no id either.
        Assert.Equal(0, world.LastUniqueId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_build_reaches_the_caller_and_leaves_no_entity_behind(bool fixedId)
    {
        var world = new EntityWorld();
        var system = world.SystemManager.SetSystem(new RecordingSystem("s", []), GameLoopType.Update);
        world.SetEntityTemplate("Monster", new HalfBuiltTemplate());
        var removed = new List<object>();
        // Subscribed before the build, because the detaching to be observed happens inside the
        // failing call.
        world.ComponentRemoved += (_, c) => removed.Add(c);
        var board = new BlackBoard();
        board.SetEntry("Hp", 3);
        // Called twice against the same board: it throws while "Group" is missing and succeeds
        // once that is set, with id 7 both times in the fixed case.
        Entity Build() => fixedId ? world.CreateEntityFromTemplate(7, "Monster", board) : world.CreateEntityFromTemplate("Monster", board);

        var ex = Assert.Throws<KeyNotFoundException>(Build);

        Assert.Equal("Null entry of name: 'Group'", ex.Message);
        Assert.Empty(world.Entities);
        Assert.Equal(0, world.EntityCount);
        Assert.Empty(system.ActiveEntities);
        Assert.IsType<Health>(Assert.Single(removed)); // what the build had attached was detached

        // The world goes on as before; a fixed id the failed build took can be given again.
        board.SetEntry("Group", "A");
        var e = Build();
        if (fixedId) Assert.Equal(7, e.UniqueId);
        Assert.Same(e, Assert.Single(world.Entities));
    }
}
