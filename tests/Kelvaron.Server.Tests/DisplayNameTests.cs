/*
 * Pins down what DisplayNames.Clean keeps of a player's name, by example pairs and by the rule
 * that cleaning a clean name changes nothing.
 */
using Kelvaron.Protocol;

namespace Kelvaron.Server.Tests;

public sealed class DisplayNameTests
{
    /// <summary>
    /// Brackets go only when they form markup, so "[1] Ada" stays. Forty digits are cut to 32, and
    /// of five marks on one letter the first three remain.
    /// </summary>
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
    [InlineData("A\u200Bd\uFEFFa\u2060", "Ada")]
    [InlineData("Ada\u2028Bob\u2029", "AdaBob")]
    [InlineData("\uDB40\uDC41Ada", "Ada")]
    [InlineData("Zoë Nguyễn", "Zoë Nguyễn")]
    [InlineData("e\u0301\u0302\u0303\u0304\u0305x\u0301", "e\u0301\u0302\u0303x\u0301")]
    [InlineData("\u0301\u0301Ada", "Ada")]
    // What one step removes can join what stood around it into what an earlier step removes.
    [InlineData("[ff\u200B0000]Admin[\u200B-]", "Admin")]
    [InlineData("[\uFEFFb]x[/\u2060b]", "x")]
    [InlineData("[ff\uFEFF0000[-]]x", "x")]
    [InlineData("[ff\u0007\u20280000]x", "x")]
    // Letters that draw nothing.
    [InlineData("\u3164", "")]
    [InlineData("\u2800\u2800 \u115F\u1160\uFFA0", "")]
    [InlineData("A\u3164d\u2800a", "Ada")]
    public void A_name_loses_markup_control_format_and_separator_characters_and_extra_marks_and_is_cut_to_its_length(string name, string shown) =>
        Assert.Equal(shown, DisplayNames.Clean(name));

    [Fact]
    public void A_cut_never_splits_a_character_of_two_halves_and_a_lone_half_is_left_out()
    {
        Assert.Equal("abc", DisplayNames.Clean("a" + '\uD800' + "b" + '\uDC00' + "c"));
        // 31 letters and the two halves of the emoji make 33 units. A cut at 32 would fall between
        // the halves, so the whole emoji goes and 31 letters remain.
        var name = new string('a', 31) + "😀";
        Assert.Equal(new string('a', 31), DisplayNames.Clean(name));
    }

    [Fact]
    public void Sixty_marks_on_one_letter_keep_three_and_the_name_stays_within_its_length()
    {
        // The input is 63 units long, yet "oe" survives, so the extra marks are dropped before the
        // length is cut.
        var shown = DisplayNames.Clean("Z" + string.Concat(Enumerable.Repeat("\u0336", 60)) + "oe");
        Assert.Equal("Z\u0336\u0336\u0336oe", shown);
    }

    /// <summary>
    /// These inputs hide markup inside other markup or behind invisible characters, so removing one
    /// piece forms a new one. Cleaning has to go on until nothing more can be removed.
    /// </summary>
    [Theory]
    [InlineData("[ff\u200B0000]Admin[\u200B-]")]
    [InlineData("[[\u200B[\u200Bb]b]b]x")]
    [InlineData(" \u200B [b] \u3164 Ada")]
    [InlineData("[ff[\uFEFF-]0000]\u0301\u0301\u0301\u0301x")]
    public void A_cleaned_name_cleans_to_itself(string name)
    {
        var clean = DisplayNames.Clean(name);
        Assert.Equal(clean, DisplayNames.Clean(clean));
        // Holds for these inputs, whose brackets all belong to markup; it is not a rule for every
        // name.
        Assert.DoesNotContain('[', clean);
    }
}
