using System.Text.Json;
using System.Text.RegularExpressions;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Core.Text;

/// <summary>The French table against the English one: every term, with the pieces the game fills or reads kept.</summary>
public partial class FrenchTermsTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Content", "Text");

    private static Dictionary<string, string> Read(string language)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, language + ".json")));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
    }

    private static readonly Lazy<Dictionary<string, string>> English = new(() => Read("English"));
    private static readonly Lazy<Dictionary<string, string>> French = new(() => Read("French"));

    public static TheoryData<string> EnglishTerms() => new(Read("English").Keys);

    // Placeholders ("{0}", "{1:N0}"), colour and style markup ("[FFD040]", "[-]", "[b]", "[/b]"), term references
    // ("#TERM#") and line feeds: a caller fills, splits or expands them, so a translation keeps every one.
    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}|\[[0-9A-Fa-f]{6}\]|\[-\]|\[/?[a-z]+\]|#[A-Z0-9_ ]+#|\n")]
    private static partial Regex Fixed();

    private static List<string> Pieces(string text) => Fixed().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    /// <summary>Why <paramref name="translation"/> cannot stand for <paramref name="original"/>; null when it can.</summary>
    private static string? Mismatch(string original, string translation)
    {
        if (original.Length > 0 && translation.Trim().Length == 0) return "the translation is empty";
        var want = Pieces(original);
        var have = Pieces(translation);
        return want.SequenceEqual(have) ? null : $"keeps [{string.Join(" ", have)}] where the English has [{string.Join(" ", want)}]";
    }

    [Theory]
    [MemberData(nameof(EnglishTerms))]
    public void Every_English_term_has_a_French_text_with_the_same_placeholders_markup_and_lines(string term)
    {
        Assert.True(French.Value.TryGetValue(term, out var text), $"French.json has no \"{term}\"");
        Assert.Null(Mismatch(English.Value[term], text!));
    }

    [Fact]
    public void The_French_table_holds_no_term_the_English_one_lacks()
    {
        Assert.Empty(French.Value.Keys.Except(English.Value.Keys));
    }

    [Theory]
    [InlineData("Clear within {0} seconds", "Finir en moins de {0} secondes", true)]
    [InlineData("{0} items: {1}%", "Objets {0} : {1} %", true)]
    [InlineData("{0} items: {1}%", "Objets {1} : {0} %", true)] // French may reorder
    [InlineData("Reach level {0}.", "Atteignez le niveau.", false)]
    [InlineData("Gold\nCurrency\nUsed to buy.", "Or — Monnaie\nSert à acheter.", false)]
    [InlineData("[FFD040]Rare[-] find", "Trouvaille [FFD040]rare", false)]
    [InlineData("[b]Boss[/b]", "[b]Boss[/b]", true)]
    [InlineData("See #OTHER#", "Voir #AUTRE#", false)]
    [InlineData("Save", " ", false)]
    public void A_translation_that_drops_or_changes_a_fixed_piece_is_caught(string english, string french, bool fits)
    {
        Assert.Equal(fits, Mismatch(english, french) is null);
    }

    [Fact]
    public void French_is_a_language_of_its_own_not_a_copy()
    {
        var same = English.Value.Count(e => e.Value.Length > 16 && French.Value.GetValueOrDefault(e.Key) == e.Value);
        Assert.True(same == 0, $"{same} longer texts are still the English ones");
        using var _ = Localization.Use(new TermTable(Path.Combine(Folder, "French.json"), "French"));
        Assert.Equal("Finir en moins de {0} secondes", LocalizedTerms.STAR_RULE_CLEAR_WITHIN_TIME);
        // Durations the code puts together take their units from the table too.
        Assert.Equal("1 jour(s) 1 heure(s) 1 minute(s)", KV.Core.Mathematics.TimeUtils.FormatLongDuration(90061, true, false));
        Assert.Equal("2 jour(s) 0 heure", KV.Core.Mathematics.TimeUtils.FormatLongDuration(174600, false, true));
        // Each language is named in its own tongue, whichever is current.
        Assert.Equal("Français", KV.Feature.MS.LanguageItemView.NameOf("French"));
        Assert.Equal("English", KV.Feature.MS.LanguageItemView.NameOf("english"));
    }
}
