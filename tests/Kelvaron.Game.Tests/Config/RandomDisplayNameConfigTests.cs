/*
 * Checks the random first names twice: the parser alone on short texts, then the shipped file in a
 * booted game. The parser test calls OnLoaded directly and watches the log, because a fault shows
 * up there and not as an exception.
 */
using Kelvaron.Engine;
using KV.Config;

namespace Kelvaron.Game.Tests.Config;

/// <summary>The random first names read from their own text: rows in file order, a fault keeps what came before it.</summary>
public sealed class RandomDisplayNameConfigTests
{
    /// <summary>
    /// In the second case row "b" lacks firstName, so reading stops there: "Aren" stays and the
    /// valid "Calder" after it is not read. A missing firstNames object counts as a fault too.
    /// </summary>
    [Theory]
    [InlineData("""{"firstNames":{"a":{"firstName":"Aren"},"b":{"firstName":"Brisa"},"c":{"firstName":"Calder"}}}""", new[] { "Aren", "Brisa", "Calder" }, false)]
    [InlineData("""{"firstNames":{"a":{"firstName":"Aren"},"b":{"name":"Brisa"},"c":{"firstName":"Calder"}}}""", new[] { "Aren" }, true)]
    [InlineData("""{"other":{}}""", new string[0], true)]
    [InlineData("not json", new string[0], true)]
    public void Names_are_read_in_file_order_and_a_fault_is_logged_without_failing(string text, string[] expected, bool logged)
    {
        var config = new RandomDisplayNameConfig();
        using var log = Log.Capture();
        config.OnLoaded(text);
        Assert.Equal(expected, config.FirstNames.Select(n => n.firstName));
        // A fault is logged exactly once, and a good text logs none.
        Assert.Equal(logged ? 1 : 0, log.Entries.Count(e => e.Message.StartsWith("parse random name config error: ", StringComparison.Ordinal)));
    }
}

/// <summary>The shipped names reach the running game.</summary>
[Collection(Kelvaron.Game.Tests.Driver.GameDriver.Collection)]
public sealed class ShippedRandomNamesTests
{
    [Fact]
    public void The_shipped_file_gives_the_game_its_first_names_without_an_error()
    {
        using var game = Kelvaron.Game.Tests.Driver.GameDriver.Boot();
        // The names are asked for only after the title is ready.
        Assert.True(game.UntilTitleReady());
        var names = game.Get<ConfigManager>().Get<RandomDisplayNameConfig>().FirstNames;
        // The count and first name are tied to the shipped file, so editing its list means
        // updating them here.
        Assert.Equal(25, names.Count);
        Assert.Equal("Aren", names[0].firstName);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("parse random name config error", StringComparison.Ordinal));
    }
}
