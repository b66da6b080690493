/*
 * Pins the JSON text that JsonMapper writes and accepts, and the errors it raises for text or
 * classes it cannot map. Most tests serialize a fixture and compare the exact text, or deserialize
 * a short literal and check the members. Failures arrive as JsonMappingException, whose message
 * says what was expected and found and whose Path leads from the root $ to the faulty value. The
 * fixtures' member order and default values are part of the expectations.
 */
using System.Numerics;
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

public class JsonMapperTests
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so no case sees a mapper that another one
    /// has used.
    /// </summary>
    private readonly JsonMapper _mapper = new(new ClassAliasRegistry());

    [Fact]
    public void Members_are_written_properties_first_with_markers_applied()
    {
        // The braces add Test to the list the class already created. In the expected text,
        // Computed and secret are missing, and levelField appears under its own name because its
        // alias counts only for reading.
        var text = _mapper.Serialize(new Member { newName = "n", loginMethods = { LoginMethod.Test } });

        Assert.Equal(
            """{"Level":5,"Stored":7,"title":"default title","newName":"n","levelField":0,"_stored":7,"numbers":[1,2],"storedAsNumber":2,"storedAsName":"Hard","loginMethods":[3]}""",
            text);
    }

    [Fact]
    public void Reading_matches_exact_keys_then_aliases_keeps_defaults_and_skips_unknown_keys()
    {
        // Each key tests one rule: the lower-case "level" must not touch Level, the nested unknown
        // value must be skipped whole, and "numbers" is left out so its default survives.
        var member = _mapper.Deserialize<Member>(
            """{"oldName":"from alias","Level":9,"_stored":11,"secret":"changed","unknown":{"deep":[1]},"level":1,"title":null}""");

        Assert.Equal("from alias", member.newName);
        Assert.Equal(9, member.Level);          // the property owns "Level"; the field's alias loses
        Assert.Equal(0, member.levelField);
        Assert.Equal(11, member.Stored);        // private field marked for mapping
        Assert.Equal("keep", member.secret);    // ignored member is not read
        Assert.Null(member.title);              // present null replaces the default
        Assert.Equal(new[] { 1, 2 }, member.numbers); // absent key keeps the class default

        // Here the exact name comes after the alias and its value stays. Position decides this:
        // JsonReaderMatchingTests shows an alias replacing the exact name when it comes later.
        Assert.Equal("exact", _mapper.Deserialize<Member>("""{"veryOldName":"old","newName":"exact"}""").newName);
    }

    [Fact]
    public void Marked_private_setters_and_struct_members_round_trip()
    {
        var value = new Guarded { id = new CharacterId { groupId = 2, subId = 1 }, maybeId = new CharacterId { groupId = 3 } };
        value.Earn(40);

        // The second id never had subId set, so the struct default 0 is written.
        var text = _mapper.Serialize(value);
        Assert.Equal("""{"Coins":40,"id":{"groupId":2,"subId":1},"maybeId":{"groupId":3,"subId":0}}""", text);

        var back = _mapper.Deserialize<Guarded>(text);
        Assert.Equal((40, 2, 1, 3), (back.Coins, back.id.groupId, back.id.subId, back.maybeId!.Value.groupId));
        Assert.Null(_mapper.Deserialize<Guarded>("""{"maybeId":null}""").maybeId);
    }

    [Fact]
    public void A_mapping_marker_on_a_member_that_cannot_be_set_is_reported()
    {
        // The empty object holds no key for Computed, so the refusal comes from examining the
        // class, before any value is read.
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<BadMarker>("{}"));
        Assert.Contains("Computed of BadMarker is marked [JsonMember] but has no setter", error.Message);
    }

    [Theory]
    [InlineData("\"Hard\"", Difficulty.Hard)]
    [InlineData("1", Difficulty.Hard)]
    [InlineData("2", Difficulty.Hell)]
    [InlineData("\"Normal\"", Difficulty.Normal)]
    public void Enums_read_by_name_or_by_number(string json, Difficulty expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay
        // literal JSON. The quotes around a name are part of the case's own text.
        Assert.Equal(expected, _mapper.Deserialize<Spawn>($$"""{"difficulty":{{json}}}""").difficulty);
    }

    /// <summary>
    /// Names are case-sensitive: "hard" is refused although Hard exists. The path points at the
    /// member, not at the whole document.
    /// </summary>
    [Theory]
    [InlineData("\"hard\"", "Expected a name of Difficulty but found \"hard\"")]
    [InlineData("true", "Expected Difficulty but found true")]
    public void Enum_mismatches_name_the_enum_and_the_value(string json, string expected)
    {
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Spawn>($$"""{"difficulty":{{json}}}"""));
        Assert.Contains(expected, error.Message);
        Assert.Equal("$.difficulty", error.Path);
    }

    [Fact]
    public void Enums_without_a_name_and_enums_marked_as_numbers_are_written_as_numbers()
    {
        // 7 has no name in Difficulty, so the number is written instead of failing. LoginMethod is
        // marked on the type itself, so its numbers also appear inside lists.
        Assert.Equal("[\"Hell\",7]", _mapper.Serialize(new[] { Difficulty.Hell, (Difficulty)7 }));
        Assert.Equal("[1,3]", _mapper.Serialize(new List<LoginMethod> { LoginMethod.Facebook, LoginMethod.Test }));
        // The number marker governs writing only; a name is still accepted on reading.
        Assert.Equal(new[] { LoginMethod.Facebook }, _mapper.Deserialize<LoginMethod[]>("[\"Facebook\"]"));
    }

    [Fact]
    public void Vectors_and_quaternions_are_objects_of_their_components()
    {
        var value = new Vectors
        {
            v2 = new(1, 2),
            v3 = new(1, 2, 3.5f),
            v4 = new(1, 2, 3, 4),
            q = new(0.1f, 0.2f, 0.3f, 0.9f),
        };
        var text = _mapper.Serialize(value);

        Assert.Equal("""{"v2":{"x":1,"y":2},"v3":{"x":1,"y":2,"z":3.5},"v4":{"x":1,"y":2,"z":3,"w":4},"q":{"x":0.1,"y":0.2,"z":0.3,"w":0.9}}""", text);
        var back = _mapper.Deserialize<Vectors>(text);
        Assert.Equal((value.v2, value.v3, value.v4, value.q), (back.v2, back.v3, back.v4, back.q));

        // Components absent from the object become 0, so a lone x of 4 gives (4, 0, 0).
        var partial = _mapper.Deserialize<Spawn>("""{"relativePosition":{"x":4}}""");
        Assert.Equal(new Vector3(4, 0, 0), partial.relativePosition);
    }

    /// <summary>
    /// The keys "2", "1", "10" are neither in numeric nor in text order, so any sorting would be
    /// noticed. The enum key "2" is read as Hell and written back by name, which is why the text
    /// differs from the input there.
    /// </summary>
    [Fact]
    public void Dictionaries_keep_file_order_and_convert_integer_and_enum_keys()
    {
        var tables = _mapper.Deserialize<Tables>(
            """{"rows":{"2":{"monsterId":"b"},"1":{"monsterId":"a"},"10":{}},"byId":{"-3":"minus","40":"forty"},"byDifficulty":{"Hard":1,"2":2}}""");

        Assert.Equal(new[] { "2", "1", "10" }, tables.rows.Keys);
        // An empty object still makes a row, with the class default of 1 for its level.
        Assert.Equal(1, tables.rows["10"].monsterLevel);
        Assert.Equal("minus", tables.byId[-3]);
        Assert.Equal(2, tables.byDifficulty[Difficulty.Hell]);

        var text = _mapper.Serialize(tables);
        Assert.Contains("""
            "byId":{"-3":"minus","40":"forty"},"byDifficulty":{"Hard":1,"Hell":2}
            """, text);

        var badKey = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Tables>("""{"byId":{"1.5":"x"}}"""));
        Assert.Contains("Expected a Int32 key but found \"1.5\"", badKey.Message);
    }

    /// <summary>
    /// Numbers are not converted from text, 3.5 is not rounded, and 3000000000 exceeds the largest
    /// Int32, 2147483647. In the last case the path goes one level deeper, to the component x.
    /// </summary>
    [Theory]
    [InlineData("""{"monsterLevel":"3"}""", "Expected Int32 but found text \"3\"", "$.monsterLevel")]
    [InlineData("""{"monsterLevel":3.5}""", "Expected Int32 but found number 3.5", "$.monsterLevel")]
    [InlineData("""{"monsterLevel":3000000000}""", "out of its range", "$.monsterLevel")]
    [InlineData("""{"monsterLevel":null}""", "Expected Int32 but found null", "$.monsterLevel")]
    [InlineData("""{"monsterId":{}}""", "Expected String but found an object", "$.monsterId")]
    [InlineData("""{"relativePosition":[1,2,3]}""", "Expected Vector3 but found an array", "$.relativePosition")]
    [InlineData("""{"relativePosition":{"x":"far"}}""", "Expected Single but found text \"far\"", "$.relativePosition.x")]
    public void Mismatches_name_the_expected_class_what_was_found_and_where(string json, string expected, string path)
    {
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Spawn>(json));
        Assert.Contains(expected, error.Message);
        Assert.Equal(path, error.Path);
    }

    /// <summary>
    /// Row "1" reads without fault, so the path must name the key of the failing row. Dictionary
    /// keys appear in it as plain segments, while list positions appear in brackets, as in
    /// $.children[0].parent.
    /// </summary>
    [Fact]
    public void The_path_of_a_nested_fault_runs_through_lists_and_maps()
    {
        var error = Assert.Throws<JsonMappingException>(() =>
            _mapper.Deserialize<Tables>("""{"rows":{"1":{},"7":{"monsterLevel":true}}}"""));
        Assert.Equal("$.rows.7.monsterLevel", error.Path);
        Assert.EndsWith("(at $.rows.7.monsterLevel)", error.Message);
    }

    [Fact]
    public void Numbers_round_trip_including_whole_decimals_and_non_finite_floats()
    {
        // long.MaxValue would lose digits if it passed through a double. JSON has no literal for
        // NaN, so it travels as text. The null must replace the default of 3 on the way back.
        var value = new Numbers
        {
            i = -5, l = long.MaxValue, b = 255, f = 0.1f, d = double.NaN, m = 1.25m, maybe = null, c = 'z', flag = true,
        };
        var text = _mapper.Serialize(value);
        Assert.Contains("\"f\":0.1,", text);
        Assert.Contains("\"d\":\"NaN\"", text);

        var back = _mapper.Deserialize<Numbers>(text);
        Assert.Equal((value.i, value.l, value.b, value.f, value.m, value.maybe, value.c, value.flag),
            (back.i, back.l, back.b, back.f, back.m, back.maybe, back.c, back.flag));
        Assert.True(double.IsNaN(back.d));

        // A decimal point alone does not rule out an integer: 3.0 is whole and accepted, while 3.5
        // is refused.
        Assert.Equal(3, _mapper.Deserialize<Numbers>("""{"i":3.0}""").i);
    }

    [Fact]
    public void Values_declared_as_object_read_as_plain_values_or_nodes()
    {
        Assert.Equal(4, _mapper.Deserialize<Numbers>("""{"anything":4}""").anything);
        Assert.Equal("t", _mapper.Deserialize<Numbers>("""{"anything":"t"}""").anything);
        // With no class declared there is nothing to map an object onto, so it stays a JSON node
        // that the caller can walk.
        var node = Assert.IsType<System.Text.Json.Nodes.JsonObject>(_mapper.Deserialize<Numbers>("""{"anything":{"a":[1]}}""").anything);
        Assert.Equal(1, (int)node["a"]![0]!);
    }

    /// <summary>
    /// The child's parent is the root again, so writing would never end. The path stops at the
    /// reference that closes the loop. DeepCopy accepts the same shape of graph.
    /// </summary>
    [Fact]
    public void A_reference_cycle_fails_instead_of_overflowing_the_stack()
    {
        var root = new Node { label = "root" };
        root.children.Add(new Node { label = "child", parent = root });
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Serialize(root));
        Assert.Contains("reference cycle", error.Message);
        Assert.Equal("$.children[0].parent", error.Path);
    }

    [Fact]
    public void Documents_with_comments_read_and_null_or_malformed_documents_fail()
    {
        // Besides both comment styles, this text has a comma after the last member, which is
        // accepted too.
        var spawn = _mapper.Deserialize<Spawn>("""
            {
              // tuning
              "monsterId": "M_01", /* boss */
              "monsterLevel": 4,
            }
            """);
        Assert.Equal(("M_01", 4), (spawn.monsterId, spawn.monsterLevel));

        // A null document is refused for a class but gives null for a nullable value type. The
        // text after these two ends in the middle of a member.
        Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Spawn>("null"));
        Assert.Null(_mapper.Deserialize<int?>("null"));
        var malformed = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Spawn>("""{"monsterId": """));
        Assert.StartsWith("Malformed JSON", malformed.Message);
    }

    [Fact]
    public void Unsupported_classes_are_refused_by_name()
    {
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Serialize(new Dated()));
        Assert.Contains("DateTime", error.Message);
    }
}

/// <summary>
/// Has a public field of a type the mapper refuses, so the error must name that type, DateTime.
/// </summary>
public sealed class Dated
{
    public DateTime when = DateTime.UnixEpoch;
}
