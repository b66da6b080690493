namespace KV.Core.Text;

/// <summary>
/// A change of language on the screens already open: a label that shows exactly one term's text of the language
/// left shows that term in the new language. Labels that a screen fills with its own values (counts, names,
/// formatted lines) keep them until the screen draws them again.
/// </summary>
public static class LanguageRelabel
{
    /// <summary>Relabels <paramref name="labels"/>; returns how many changed.</summary>
    public static int Apply(TermTable left, IEnumerable<UILabel> labels)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(labels);
        // A text several terms share goes back to one of them; the shipped tables translate such terms alike.
        var termOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in left.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (text.Length > 0) termOf.TryAdd(text, term);
        }
        int changed = 0;
        foreach (var label in labels)
        {
            if (label.Text.Length == 0 || !termOf.TryGetValue(label.Text, out var term)) continue;
            var now = LocalizedTerms.Resolve(term);
            if (now == label.Text) continue;
            label.Text = now;
            changed++;
        }
        return changed;
    }
}
