/*
 * Checks how JsonMapper keeps the concrete class of a value that is declared as a base class. Such
 * a value is wrapped as "__type__", holding an alias, followed by "__value__", holding its
 * members; a value of exactly the declared class is written without the wrapper. The aliases come
 * from a ClassAliasRegistry, which has to be filled before the mapper meets a subclass. Most tests
 * build their mapper through NewMapper and go from object to text and back, while others feed in
 * broken text or conflicting registrations and check the error.
 */
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

public class TypedValueTests
{
    /// <summary>
    /// Builds a new registry on each call, so aliases registered in one test cannot reach another.
    /// </summary>
    private static JsonMapper NewMapper()
    {
        var registry = new ClassAliasRegistry();
        registry.RegisterMarkedTypes(typeof(TypedValueTests).Assembly);
        return new JsonMapper(registry);
    }

    /// <summary>
    /// Puts subclasses in a list, a single member, a dictionary and a collection expression, so
    /// that one round trip covers the typed value in each of these places.
    /// </summary>
    private static Drawing SampleDrawing() => new()
    {
        shapes = { new Circle { name = "c", radius = 1.5f }, new Square { name = "s", side = 4 } },
        main = new Square { name = "main" },
        byName = { ["round"] = new Circle { name = "r", radius = 2 } },
        fixedShapes = [new Circle { name = "f" }],
    };

    [Fact]
    public void A_list_of_a_base_class_holding_subclasses_round_trips_with_typed_values()
    {
        var mapper = NewMapper();
        var text = mapper.Serialize(SampleDrawing());

        Assert.Contains("""{"__type__":"Circle","__value__":{"name":"c","radius":1.5}}""", text);
        Assert.Contains("""{"__type__":"Square","__value__":{"name":"s","side":4}}""", text);

        var back = mapper.Deserialize<Drawing>(text);
        // Assert.Collection wants exactly one element per check, in this order, so a lost, added
        // or swapped shape fails as well as a wrong class.
        Assert.Collection(back.shapes,
            s => Assert.Equal((1.5f, "c"), (Assert.IsType<Circle>(s).radius, s.name)),
            s => Assert.Equal((4, "s"), (Assert.IsType<Square>(s).side, s.name)));
        Assert.Equal("main", Assert.IsType<Square>(back.main).name);
        Assert.Equal(2, Assert.IsType<Circle>(back.byName["round"]).radius);
        Assert.IsType<Circle>(Assert.Single(back.fixedShapes));
    }

    [Fact]
    public void Values_of_the_declared_class_are_written_plainly()
    {
        var mapper = NewMapper();
        // The elements are exactly the declared Square, so no wrapper is needed; the same object
        // in a list of Shape would get one.
        var text = mapper.Serialize(new List<Square> { new() { side = 2 } });
        Assert.Equal("""[{"name":"","side":2}]""", text);
        Assert.Equal(2, mapper.Deserialize<List<Square>>(text)[0].side);
    }

    [Fact]
    public void Lines_of_pretty_text_with_nested_class_aliases_read_back()
    {
        var mapper = NewMapper();
        // The first element is the declared class itself and is written plainly, while the second
        // is a subclass and gets the wrapper, so both forms must work side by side in one array.
        var stages = new List<DungeonSpawnConfig.Stage>
        {
            new() { position = new(1, 2) },
            new DungeonSpawnConfig.RandomStage { stagePresets = { "Preset_A" } },
        };

        var lines = mapper.ToLines(stages);

        // Contains compares whole lines here, so the four spaces (two levels: array, then object),
        // the "+" of the nested class and the trailing comma must all match.
        Assert.Contains("""    "__type__": "DungeonSpawnConfig+RandomStage",""", lines);
        Assert.Equal("[", lines[0]);
        var back = mapper.FromLines<List<DungeonSpawnConfig.Stage>>(lines);
        Assert.Equal(new(1, 2), back[0].position);
        Assert.Equal("Preset_A", Assert.IsType<DungeonSpawnConfig.RandomStage>(back[1]).stagePresets.Single());
    }

    [Theory]
    [InlineData("Circle, Kelvaron.Game")]
    [InlineData("Circle,SomeModule, Version=1.0.0.0")]
    public void A_module_part_after_the_alias_is_ignored(string hint)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces stay part of the JSON. Both hints come down to "Circle", the text before the
        // first comma, even when more commas follow.
        var shape = NewMapper().Deserialize<Shape>($$$"""{"__type__":"{{{hint}}}","__value__":{"radius":3}}""");
        Assert.Equal(3, Assert.IsType<Circle>(shape).radius);
    }

    [Fact]
    public void An_unknown_alias_is_refused_with_its_name_even_when_it_is_a_real_class_name()
    {
        var mapper = NewMapper();
        var unknown = Assert.Throws<JsonMappingException>(() =>
            mapper.Deserialize<Drawing>("""{"shapes":[{"__type__":"Hexagon","__value__":{}}]}"""));
        Assert.Contains("'Hexagon'", unknown.Message);
        // The path points at the array element that holds the typed value, not at its "__type__"
        // member.
        Assert.Equal("$.shapes[0]", unknown.Path);

        // A full class name is not an alias: nothing is looked up by reflection.
        var realName = typeof(Unaliased).AssemblyQualifiedName!;
        var notRegistered = Assert.Throws<JsonMappingException>(() =>
            mapper.Deserialize<Shape>($$$"""{"__type__":"{{{realName}}}","__value__":{}}"""));
        // FullName is the part of realName before its first comma, which is what remains as the
        // alias once the module part is dropped.
        Assert.Contains(typeof(Unaliased).FullName!, notRegistered.Message);
    }

    /// <summary>
    /// The rows pin down the strict form: "__type__" must be a text, "__value__" must come next,
    /// and nothing may follow it. The fifth row uses an alias that does resolve, but to a class
    /// that cannot be assigned to Shape. The last has no hint at all, and Shape itself cannot be
    /// created from it.
    /// </summary>
    [Theory]
    [InlineData("""{"__type__":"Circle","radius":1}""", "Expected member \"__value__\" after \"__type__\" but found \"radius\"")]
    [InlineData("""{"__type__":"Circle"}""", "Expected member \"__value__\" after \"__type__\" but found the end of the object")]
    [InlineData("""{"__type__":"Circle","__value__":{},"extra":1}""", "found member \"extra\"")]
    [InlineData("""{"__type__":7,"__value__":{}}""", "Expected a class alias text in \"__type__\" but found number 7")]
    [InlineData("""{"__type__":"DungeonSpawnConfig+Stage","__value__":{}}""", "names DungeonSpawnConfig+Stage, which is not a Shape")]
    [InlineData("""{"name":"no hint"}""", "Expected a typed value (\"__type__\") naming a concrete Shape")]
    public void Malformed_typed_values_name_what_was_expected_and_found(string json, string expected)
    {
        var error = Assert.Throws<JsonMappingException>(() => NewMapper().Deserialize<Shape>(json));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Writing_a_subclass_without_an_alias_fails_instead_of_writing_unreadable_data()
    {
        var mapper = NewMapper();
        var drawing = new Drawing { shapes = { new Unaliased() } };
        // The element's class differs from the declared Shape, so it needs a typed value, and
        // without an alias there is nothing to put in "__type__". Writing stops at that element,
        // which is the path reported.
        var error = Assert.Throws<JsonMappingException>(() => mapper.Serialize(drawing));
        Assert.Contains("Unaliased has no class alias", error.Message);
        Assert.Equal("$.shapes[0]", error.Path);

        // Without type hints everything is written plainly.
        Assert.Equal("""{"shapes":[{"name":"","side":1}],"main":null,"byName":{},"fixedShapes":[]}""",
            mapper.Serialize(drawing, typeHints: false));
    }

    [Fact]
    public void Registering_an_alias_twice_for_different_classes_is_refused()
    {
        var registry = new ClassAliasRegistry();
        registry.Register<Circle>("Round");
        registry.Register<Circle>("Round"); // the same pair again is harmless
        registry.Register<Circle>("OldRound"); // a second alias reads old data; the first is written

        var error = Assert.Throws<InvalidOperationException>(() => registry.Register<Square>("Round"));
        Assert.Contains("'Round'", error.Message);
        // The refused call must leave the earlier entry in place, so "Round" still leads to Circle
        // and not to Square.
        Assert.Same(typeof(Circle), registry.Resolve("Round"));
        Assert.Same(typeof(Circle), registry.Resolve("OldRound"));
        Assert.True(registry.TryGetAlias(typeof(Circle), out var written));
        Assert.Equal("Round", written);

        var marked = new ClassAliasRegistry();
        // Takes the alias that Circle is marked with before the assembly is scanned, so the scan
        // hits the same conflict as a direct Register call.
        marked.Register<Square>("Circle");
        Assert.Throws<InvalidOperationException>(() => marked.RegisterMarkedTypes(typeof(Circle).Assembly));
    }

    [Fact]
    public void Deep_copy_keeps_concrete_classes_and_shares_nothing()
    {
        var mapper = NewMapper();
        var original = SampleDrawing();

        var copy = mapper.DeepCopy(original);
        ((Circle)copy.shapes[0]).radius = 99;

        Assert.NotSame(original.shapes[0], copy.shapes[0]);
        // The radius was set to 99 in the copy only; an original still at 1.5 shows that the list
        // elements were copied too, not just the Drawing around them.
        Assert.Equal(1.5f, ((Circle)original.shapes[0]).radius);
        Assert.IsType<Square>(copy.shapes[1]);

        // The variable's type makes Shape the declared class of the copy, so a Circle must come
        // back even when the value at the very top is a subclass.
        Shape asBase = new Circle { radius = 8 };
        Assert.Equal(8, Assert.IsType<Circle>(mapper.DeepCopy(asBase)).radius);
    }
}
