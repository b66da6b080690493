using Kelvaron.Protocol;

namespace Kelvaron.Server.Tests;

public sealed class DisplayNameTests
{
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("[ff0000]RED[-]", "RED")]
    [InlineData("[ff[-]0000]x[b]y[/b]", "xy")]
    [InlineData("[url=http://x]go[/url]", "go")]
    [InlineData("a\u202Eb\u2066c\u200Fd", "abcd")]
    [InlineData(" \tline\nbreak\u0007 ", "linebreak")]
    [InlineData("[1] Ada", "[1] Ada")]
    [InlineData("0123456789012345678901234567890123456789", "01234567890123456789012345678901")]
    [InlineData("", "")]
    public void A_name_loses_markup_control_and_direction_marks_and_is_cut_to_its_length(string name, string shown) =>
        Assert.Equal(shown, DisplayNames.Clean(name));

    [Fact]
    public void A_cut_never_splits_a_character_of_two_halves()
    {
        var name = new string('a', 31) + "😀";
        Assert.Equal(new string('a', 31), DisplayNames.Clean(name));
    }
}
