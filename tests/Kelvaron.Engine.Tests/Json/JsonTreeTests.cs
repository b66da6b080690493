/*
 * Exercises JSON as an editable node tree and as a list of text lines. The tree tests parse text
 * with JsonTree, change or inspect the nodes, and either write them back or hand one node to
 * JsonMapper. The line tests cover the bare split and join of JsonLines, then a whole value
 * passing through ToLines and FromLines. They share no state, and their registries stay empty
 * because Spawn is read and written as its own class.
 */
using System.Text.Json.Nodes;
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

public class JsonTreeTests
{
    [Fact]
    public void An_edited_tree_writes_back_in_key_order()
    {
        var root = JsonTree.Parse("""{"b":1,"a":{"x":[1,2]},"c":"three"}""")!.AsObject();

        root["b"] = 10;                          // change in place: keeps its position
        root.Remove("c");
        root["d"] = new JsonArray(true, null);   // new keys go last
        root.Insert(0, "first", "inserted");
        root["a"]!["x"]!.AsArray().RemoveAt(0);

        Assert.Equal("""{"first":"inserted","b":10,"a":{"x":[2]},"d":[true,null]}""", JsonTree.Write(root));
    }

    [Fact]
    public void Pretty_text_is_indented_by_two_with_crlf_line_ends()
    {
        var text = JsonTree.Write(JsonTree.Parse("""{"a":[1],"b":{},"s":"a+b<c>"}"""), pretty: true);
        Assert.Equal("{\r\n  \"a\": [\r\n    1\r\n  ],\r\n  \"b\": {},\r\n  \"s\": \"a+b<c>\"\r\n}", text);
    }

    [Fact]
    public void Malformed_text_throws_a_mapping_error()
    {
        // The text stops after the colon, so the member has no value.
        Assert.Throws<JsonMappingException>(() => JsonTree.Parse("{\"a\":"));
    }

    [Fact]
    public void A_row_of_a_tree_maps_to_an_object()
    {
        var root = JsonTree.Parse("""{"sheet":{"1":{"monsterId":"a","monsterLevel":2}}}""")!;
        var mapper = new JsonMapper(new ClassAliasRegistry());

        var spawn = mapper.FromNode<Spawn>(root["sheet"]!["1"]);

        Assert.Equal(("a", 2), (spawn.monsterId, spawn.monsterLevel));
        Assert.Equal("a", mapper.ToNode(spawn)!["monsterId"]!.GetValue<string>());
    }
}

public class JsonLinesTests
{
    [Theory]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\r\n\r\nb\r\n", new[] { "a", "", "b", "" })]
    [InlineData("a\nb\rc", new[] { "a\nb\rc" })] // only "\r\n" is a line end, whatever the platform
    public void Split_cuts_only_at_crlf_and_keeps_empty_pieces(string text, string[] expected)
    {
        Assert.Equal(expected, JsonLines.Split(text));
        // Join puts nothing between the pieces: "a", "", "b", "" gives "ab", so the line ends are
        // lost.
        Assert.Equal(text.Replace("\r\n", ""), JsonLines.Join(expected));
    }

    [Fact]
    public void Lines_of_a_value_with_line_breaks_inside_texts_join_back_to_the_same_value()
    {
        var mapper = new JsonMapper(new ClassAliasRegistry());
        var spawn = new Spawn { monsterId = "two\r\nlines" };

        var lines = mapper.ToLines(spawn);

        Assert.Equal("{", lines[0]);
        // Inside a text the break is written as escape characters, not as a real CRLF, so cutting
        // the pretty text into lines cannot split this value.
        Assert.Equal("  \"monsterId\": \"two\\r\\nlines\",", lines[1]);
        Assert.Equal("two\r\nlines", mapper.FromLines<Spawn>(lines).monsterId);
    }
}
