/*
 * Checks how LocalizedTerms turns a term into text: expanding #TERM# references, falling back for
 * missing terms, stopping at circular references, and reading through its named accessors. Most
 * tests install a small in-memory table with Terms and hold the returned scope in a using, so that
 * table is the current one while they resolve. The last two build a TermTable from a path instead,
 * one on the shipped English file and one on a file that does not exist.
 */
using System.Text.Json;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Core.Text;

public class LocalizedTermsTests
{
    /// <summary>
    /// ToDictionary throws when a term is listed twice, so a test must name each term once.
    /// </summary>
    private static IDisposable Terms(params (string Term, string Text)[] entries) =>
        Localization.Use(TermTable.FromEntries(entries.ToDictionary(e => e.Term, e => e.Text)));

    [Fact]
    public void A_reference_between_marks_expands_to_the_terms_own_text()
    {
        using var _ = Terms(("GREETING", "Hello #NAME#!"), ("NAME", "Hero"));
        Assert.Equal("Hello Hero!", LocalizedTerms.Resolve("GREETING"));
    }

    [Theory]
    [InlineData("#A# and #B#", "#A# and bee")]
    [InlineData("#A#\n#B#", "ay\nbee")]
    [InlineData("x##y", "xy")]
    [InlineData("keep #no such words# here", "keep no such words here")]
    [InlineData("a lone # mark", "a lone # mark")]
    [InlineData("#A\nB#", "#A\nB#")]
    [InlineData("deep #C#", "deep see bee")]
    public void References_follow_the_one_per_line_rule(string translation, string expected)
    {
        // In "#A# and #B#" only the last reference of the line expands, while a line feed gives
        // each its own line and both do. An empty pair vanishes, an unknown name loses its marks,
        // and a pair split by a line feed is no reference. "#C#" becomes "see #B#" and then "see
        // bee", so expanded text is expanded in turn.
        using var _ = Terms(("T", translation), ("A", "ay"), ("B", "bee"), ("C", "see #B#"));
        Assert.Equal(expected, LocalizedTerms.Resolve("T"));
    }

    [Fact]
    public void A_missing_term_is_itself_with_fallback_and_empty_without()
    {
        using var _ = Terms(("KNOWN", "known"));
        // Leaving the flag out behaves like true: the term itself comes back.
        Assert.Equal("NOT_THERE", LocalizedTerms.Resolve("NOT_THERE"));
        Assert.Equal("NOT_THERE", LocalizedTerms.Resolve("NOT_THERE", true));
        Assert.Equal(string.Empty, LocalizedTerms.Resolve("NOT_THERE", false));
    }

    [Fact]
    public void A_known_term_with_an_empty_translation_stays_empty_even_with_fallback()
    {
        // An empty text is still a known term, so the fallback, which is for missing ones, does
        // not apply.
        using var _ = Terms(("EMPTY", ""));
        Assert.Equal(string.Empty, LocalizedTerms.Resolve("EMPTY", true));
    }

    [Fact]
    public void A_reference_is_resolved_with_fallback_even_when_the_outer_term_is_not()
    {
        // The square brackets are plain text around the reference and show that only the marked
        // part is replaced.
        using var _ = Terms(("OUTER", "[#INNER_MISSING#]"));
        Assert.Equal("[INNER_MISSING]", LocalizedTerms.Resolve("OUTER", false));
    }

    [Theory]
    [InlineData("SELF", "me #SELF#")]
    [InlineData("PING", "ping #PONG#")]
    public void A_term_that_reaches_itself_ends_at_the_depth_limit(string term, string translation)
    {
        using var _ = Terms((term, translation), ("PONG", "pong #PING#"));
        var text = LocalizedTerms.Resolve(term);
        // The closing mark belongs to the last reference, left unexpanded when the limit was
        // reached.
        Assert.EndsWith("#", text);
        Assert.True(text.Length < 200, text);
        // "me #SELF#" grows to "me me #SELF#" and then "me me me #SELF#", so this start proves
        // that at least two nested expansions ran before the stop.
        Assert.StartsWith(term == "SELF" ? "me me me" : "ping pong ping", text);
    }

    [Fact]
    public void Accessors_resolve_their_terms_and_the_marks_stay_untranslated()
    {
        using var _ = Terms(("MAX", "Höchst"), ("CLAIM ALL", "Alle"), ("BTN_OK", "Gut"));
        Assert.Equal("Höchst", LocalizedTerms.MAX);
        Assert.Equal("MAX", LocalizedTerms.MAX_MARK);
        // The accessor has an underscore, but its term is "CLAIM ALL" with a space; a table keyed
        // by the accessor's name would miss it.
        Assert.Equal("Alle", LocalizedTerms.CLAIM_ALL);
        Assert.Equal("Gut", LocalizedTerms.BTN_OK);
        Assert.Equal(("COMPLETE", "UPDATE", "NEW", "lv"), (LocalizedTerms.COMPLETE, LocalizedTerms.UPDATE, LocalizedTerms.NEW, LocalizedTerms.LEVEL_ABBR));
    }

    [Fact]
    public void Accessors_follow_a_change_of_language_but_the_cached_field_does_not()
    {
        string cached;
        using (Terms(("LEVEL", "Level"), ("VIDEO_SHOP_ITEM_AVAILABLE_IN", "Available in")))
        {
            // Compared with itself later, not with a fixed text, because an earlier read in the
            // same process may already have filled the field.
            cached = LocalizedTerms.VIDEO_SHOP_ITEM_AVAILABLE_IN;
            Assert.Equal("Level", LocalizedTerms.LEVEL);
        }
        using (Terms(("LEVEL", "Stufe"), ("VIDEO_SHOP_ITEM_AVAILABLE_IN", "Verfügbar in")))
        {
            Assert.Equal("Stufe", LocalizedTerms.LEVEL);
            Assert.Equal(cached, LocalizedTerms.VIDEO_SHOP_ITEM_AVAILABLE_IN);
        }
    }

    [Fact]
    public void The_shipped_English_texts_hold_every_accessor_term_and_the_month_names()
    {
        var path = Localization.TextFilePath(Localization.DefaultLanguage, Path.Combine(AppContext.BaseDirectory, "Content"));
        Assert.True(File.Exists(path), path);
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
        {
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
        using var _ = Localization.Use(new TermTable(path));

        // Reflection picks up new string accessors by itself. GetProperties leaves out fields and
        // constants, so those are not checked here.
        var accessors = typeof(LocalizedTerms).GetProperties().Where(p => p.PropertyType == typeof(string)).ToList();
        Assert.True(accessors.Count >= 365 + 5);
        foreach (var p in accessors)
        {
            var text = (string)p.GetValue(null)!;
            Assert.False(string.IsNullOrEmpty(text), p.Name);
        }
        var source = Localization.Source;
        // HasTerm asks the table directly, since resolving a missing term would hide the gap
        // behind its own name.
        Assert.True(source.HasTerm("CLAIM ALL"));
        // The odd spelling is the key itself and has to match the text file letter for letter.
        Assert.True(source.HasTerm("NOT_EQUIPPED_SKIlL_SHARD"));
        for (int m = 1; m <= 12; m++) Assert.True(source.HasTerm("MONTH_" + m), "MONTH_" + m);
        Assert.Equal("Clear within {0} seconds", LocalizedTerms.STAR_RULE_CLEAR_WITHIN_TIME);
        Assert.Equal("Unlocks at {0}", LocalizedTerms.UNLOCK_AT_FORMAT);
    }

    [Fact]
    public void A_missing_text_file_logs_and_every_term_shows_itself()
    {
        // Capture starts before the table is made, so the error is caught whether the file is read
        // at once or on first use.
        using var log = Kelvaron.Engine.Log.Capture();
        var table = new TermTable(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "English.json"));
        using var _ = Localization.Use(table);
        Assert.Equal("BTN_OK", LocalizedTerms.BTN_OK);
        Assert.Contains(log.Errors, e => e.Message.Contains("Terms of English could not be read"));
    }
}
