/*
 * Checks the reader's shortcuts against plain expectations: key matching, enum names, whole
 * numbers, collections and repeated assignment must give the same values whichever route is taken.
 * The tests feed literals to JsonMapper.Deserialize, with keys out of order, escaped, repeated or
 * unknown, and compare the fixture's members. The last test reads many rows in one call, so that
 * early and late rows can be compared by one formula.
 */
using System.Numerics;
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

/// <summary>
/// The reader matches member names on the document's UTF-8 form, trying the member after the last match
/// first, and reuses boxes of enumeration names and small numbers: these cases pin that it reads what a
/// lookup by name text would.
/// </summary>
public class JsonReaderMatchingTests
{
    private readonly JsonMapper _mapper = new(new ClassAliasRegistry());

    [Theory]
    [InlineData("""{"n\u0065wName":"escaped name"}""", "escaped name")]
    [InlineData("""{"\u006FldName":"escaped alias"}""", "escaped alias")]
    [InlineData("""{"newName":"first","oldName":"alias later wins"}""", "alias later wins")]
    [InlineData("""{"newName":"first","Level":1,"newName":"repeated later wins"}""", "repeated later wins")]
    [InlineData("""{"newNam":"prefix","newNames":"longer","NewName":"other case"}""", "")]
    [InlineData("""{"veryOldName":"only alias"}""", "only alias")]
    public void Names_match_exactly_after_unescaping_whatever_their_order(string json, string expected)
    {
        Assert.Equal(expected, _mapper.Deserialize<Member>(json).newName);
    }

    [Fact]
    public void Keys_in_reverse_and_shuffled_order_fill_every_member()
    {
        // The keys run against declaration order, so the member after the last match is the wrong
        // guess each time and the reader has to search. The vector's components are reversed as
        // well.
        var spawn = _mapper.Deserialize<Spawn>(
            """{"relativePosition":{"z":3,"y":2,"x":1},"difficulty":"Hell","spawnInterval":0.5,"monsterLevel":4,"monsterId":"m"}""");
        Assert.Equal(("m", 4, 0.5f, Difficulty.Hell, new Vector3(1, 2, 3)),
            (spawn.monsterId, spawn.monsterLevel, spawn.spawnInterval, spawn.difficulty, spawn.relativePosition));

        // _stored and Stored share one field, so the later key decides: 2, not 1.
        var member = _mapper.Deserialize<Member>("""{"storedAsName":"Normal","_stored":1,"Stored":2,"Level":3,"levelField":4}""");
        Assert.Equal((Difficulty.Normal, 2, 3, 4), (member.storedAsName, member.Stored, member.Level, member.levelField));
    }

    [Fact]
    public void Vector_components_match_escaped_names_and_floats_read_the_non_finite_texts()
    {
        var vectors = _mapper.Deserialize<Vectors>(
            """{"v2":{"\u0079":2,"x":1},"v4":{"w":"Infinity","x":"NaN","extra":9},"q":{"z":1}}""");
        Assert.Equal(new Vector2(1, 2), vectors.v2);
        Assert.True(float.IsNaN(vectors.v4.X));
        Assert.Equal(float.PositiveInfinity, vectors.v4.W);
        // W is 0 although the fixture starts at identity, because a given quaternion is built from
        // its own components only.
        Assert.Equal(new Quaternion(0, 0, 1, 0), vectors.q);

        // A float member takes the non-finite texts as floats (these once came back as doubles and failed to store).
        var numbers = _mapper.Deserialize<Numbers>("""{"f":"-Infinity","d":"Infinity"}""");
        Assert.Equal((float.NegativeInfinity, double.PositiveInfinity), (numbers.f, numbers.d));

        // 1e39 is valid JSON but lies above the largest float, about 3.4e38. It is refused instead
        // of turning into infinity.
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Vectors>("""{"v3":{"y":1e39}}"""));
        Assert.Contains("Expected Single but found number 1e39", error.Message);
        Assert.Equal("$.v3.y", error.Path);
    }

    [Theory]
    [InlineData("\"Hell\"", Difficulty.Hell)]
    [InlineData("\" Hard \"", Difficulty.Hard)]   // not a declared name as it stands: parsed as before
    [InlineData("\"2\"", Difficulty.Hell)]
    [InlineData("0", Difficulty.Normal)]
    public void Enumerations_read_declared_names_and_every_form_read_before(string json, Difficulty expected)
    {
        Assert.Equal(expected, _mapper.Deserialize<Difficulty>(json));
        // Strips only the quotes, so each form can also be tried as a dictionary key, where JSON
        // demands text: the number 0 becomes "0", and " Hard " keeps its spaces.
        var key = json.Trim('"');
        var tables = _mapper.Deserialize<Tables>("{\"byDifficulty\":{\"" + key + "\":1}}");
        Assert.Equal(1, tables.byDifficulty[expected]);
    }

    /// <summary>
    /// The pairs -17 and -16, and 1023 and 1024, are neighbours, so a range of reused boxes ending
    /// between them is tried on both sides. The extremes of int show that no digits are lost.
    /// </summary>
    [Theory]
    [InlineData(-17)]
    [InlineData(-16)]
    [InlineData(0)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Whole_numbers_in_and_beyond_the_shared_boxes_read_as_written(int value)
    {
        var numbers = _mapper.Deserialize<Numbers>($$"""{"i":{{value}},"maybe":{{value}},"anything":{{value}}}""");
        // Boxed values are equal only if their types match too, so a whole number read into an
        // object member must arrive as an int.
        Assert.Equal((value, (int?)value, (object?)value), (numbers.i, numbers.maybe, numbers.anything));
        // The same number written with .0 must give the same int, at the extremes as well.
        Assert.Equal([value, value], _mapper.Deserialize<List<int>>($"[{value},{value}.0]"));
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue. The flag case shows that 1 does not pass for true.
    /// </summary>
    [Theory]
    [InlineData("""{"i":"5"}""", "Expected Int32 but found text \"5\"")]   // numbers in texts stay refused
    [InlineData("""{"f":"5"}""", "Expected Single but found text \"5\"")]
    [InlineData("""{"i":2147483648}""", "out of its range")]
    [InlineData("""{"i":1.5}""", "Expected Int32 but found number 1.5")]
    [InlineData("""{"flag":1}""", "Expected Boolean but found number 1")]
    public void Numbers_refused_before_are_refused_still(string json, string expected)
    {
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Numbers>(json));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Lists_and_dictionaries_of_every_size_read_fully_and_repeated_keys_keep_the_last()
    {
        Assert.Empty(_mapper.Deserialize<List<string>>("[]"));
        // A hundred elements make the list grow several times, so items lost or doubled in growing
        // would show.
        Assert.Equal(Enumerable.Range(0, 100), _mapper.Deserialize<List<int>>("[" + string.Join(",", Enumerable.Range(0, 100)) + "]"));

        var tables = _mapper.Deserialize<Tables>("""{"byId":{"1":"a","2":"b","1":"c"},"rows":{}}""");
        // The repeated key 1 replaces "a" with "c" and adds no third entry.
        Assert.Equal(new Dictionary<int, string> { [1] = "c", [2] = "b" }, tables.byId);
        Assert.Empty(tables.rows);
    }

    [Fact]
    public void A_leading_byte_order_mark_in_a_text_is_refused_as_malformed()
    {
        // File texts come without it (reading a file drops it); a text handed over with one is refused as it always was.
        var error = Assert.Throws<JsonMappingException>(() => _mapper.Deserialize<Spawn>("\uFEFF{\"monsterId\":\"m\"}"));
        Assert.Contains("malformed", error.Message, StringComparison.OrdinalIgnoreCase);
    }
    [Fact]
    public void Rows_read_after_members_switch_to_compiled_assignment_hold_what_the_first_rows_hold()
    {
        // Members set often are assigned by compiled code, the first rows by reflection: every row must come out alike,
        // numbers of each width, nullable values present and absent, characters, flags, objects, properties and a
        // private marked field included.
        const int rows = 3 * 32 + 1;
        var text = new System.Text.StringBuilder("[");
        for (int k = 0; k < rows; k++)
        {
            if (k > 0) text.Append(',');
            string maybe = k % 2 == 0 ? "null" : (k * 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Invariant formatting keeps a local decimal comma or sign out of the JSON. Row 2, for
            // example, has l = 20000000000, beyond the int range, f = 2.5, maybe = null and c =
            // "c".
            text.Append(System.FormattableString.Invariant(
                $$"""{"i":{{k}},"l":{{k * 10_000_000_000L}},"b":{{k % 256}},"f":{{k}}.5,"d":{{k}}.25,"m":{{k}}.75,"maybe":{{maybe}},"c":"{{(char)('a' + k % 26)}}","flag":{{(k % 3 == 0 ? "true" : "false")}},"anything":"x{{k}}"}"""));
        }
        text.Append(']');
        var numbers = _mapper.Deserialize<List<Numbers>>(text.ToString());
        Assert.Equal(rows, numbers.Count);
        for (int k = 0; k < rows; k++)
        {
            var n = numbers[k];
            // The fractions .5, .25 and .75 have exact binary forms, so these comparisons need no
            // tolerance.
            Assert.Equal((k, k * 10_000_000_000L, (byte)(k % 256), k + 0.5f, k + 0.25, k + 0.75m), (n.i, n.l, n.b, n.f, n.d, n.m));
            Assert.Equal((k % 2 == 0 ? null : k * 3, (char)('a' + k % 26), k % 3 == 0, (object)("x" + k)), (n.maybe, n.c, n.flag, n.anything));
        }

        // Carries its own quotes because the other choice, null, must stand in the JSON without
        // any.
        const string Title = "\"t\"";
        var members = _mapper.Deserialize<Member[]>("[" + string.Join(",", Enumerable.Range(0, rows).Select(k =>
            $$"""{"Level":{{k}},"_stored":{{k + 1}},"storedAsName":"{{(Difficulty)(k % 3)}}","title":{{(k % 4 == 0 ? "null" : Title)}},"numbers":[{{k}}]}""")) + "]");
        for (int k = 0; k < rows; k++)
        {
            var m = members[k];
            // Stored shows the value read through the private _stored. Single throws unless the
            // list has exactly one item, so the row's numbers must replace the default 1 and 2,
            // not join them.
            Assert.Equal((k, k + 1, (Difficulty)(k % 3), k % 4 == 0 ? null : "t", k), (m.Level, m.Stored, m.storedAsName, m.title, m.numbers.Single()));
        }
    }
}
