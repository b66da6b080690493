using System.Runtime.CompilerServices;
using System.Text.Json;

namespace KV.Core.Text;

/// <summary>What the game asks of its translations: a term's text in the current language, and whether the term exists.</summary>
public interface ILocalizationSource
{
    string Language { get; }

    /// <summary>The term's translation in the current language, or null when the language has no entry for it.</summary>
    string? GetTranslation(string term);

    bool HasTerm(string term);

    /// <summary>Reads the translation sources again.</summary>
    void Reload();
}

/// <summary>
/// Translations of one language read from "Text/&lt;Language&gt;.json" of the content folder: one JSON object from
/// term to text. A missing or unreadable file logs an error and leaves the table empty (every term then shows itself).
/// </summary>
public sealed class TermTable : ILocalizationSource
{
    private Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public TermTable(string filePath, string language = "English")
    {
        FilePath = filePath;
        Language = language;
        Reload();
    }

    private TermTable(string language, IReadOnlyDictionary<string, string> texts)
    {
        FilePath = null;
        Language = language;
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
    }

    /// <summary>A table held in memory (tests, tools).</summary>
    public static TermTable FromEntries(IReadOnlyDictionary<string, string> texts, string language = "English") => new(language, texts);

    public string? FilePath { get; }
    public string Language { get; }
    public int Count => _texts.Count;

    public string? GetTranslation(string term) => _texts.TryGetValue(term, out var text) ? text : null;

    /// <summary>Every term with its text, in no set order.</summary>
    public IEnumerable<KeyValuePair<string, string>> Entries => _texts;

    public bool HasTerm(string term) => _texts.ContainsKey(term);

    public void Reload()
    {
        if (FilePath is null) return;
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                texts[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? string.Empty : p.Value.ToString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Error($"Terms of {Language} could not be read from '{FilePath}': {e.Message}");
        }
        _texts = texts;
    }
}

/// <summary>
/// The game's translation source. By default the English table that ships in the content folder; a running game
/// (an engine host) keeps the language its player chose (<see cref="SetCurrent"/>), and a thread may use another
/// source (tests) through <see cref="Use"/>.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "English";

    private static readonly object SharedLock = new();
    private static ILocalizationSource? _shared;
    private static readonly ConditionalWeakTable<EngineHost, ILocalizationSource> ByHost = new();
    [ThreadStatic] private static ILocalizationSource? _threadSource;

    /// <summary>This thread's source, else the language of the current game, else the process-wide one.</summary>
    public static ILocalizationSource Source =>
        _threadSource ?? (EngineHost.Current is { } host && ByHost.TryGetValue(host, out var chosen) ? chosen : Shared);

    /// <summary>Replaces the process-wide source.</summary>
    public static void SetShared(ILocalizationSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (SharedLock) _shared = source;
    }

    /// <summary>
    /// A change of language: the current game (engine host) reads <paramref name="source"/> from now on; with no
    /// game on this thread, the process does. Games beside it (other hosts) keep their own language.
    /// </summary>
    public static void SetCurrent(ILocalizationSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (EngineHost.Current is { } host) ByHost.AddOrUpdate(host, source);
        else SetShared(source);
    }

    /// <summary>Makes <paramref name="source"/> the source of this thread until the result is disposed.</summary>
    public static IDisposable Use(ILocalizationSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var previous = _threadSource;
        _threadSource = source;
        return new Restore(previous);
    }

    /// <summary>Where the shipped texts of a language lie: "Text/&lt;language&gt;.json" in the content folder.</summary>
    public static string TextFilePath(string language, string? contentDirectory = null)
    {
        contentDirectory ??= EngineHost.Current?.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content");
        return Path.Combine(contentDirectory, "Text", language + ".json");
    }

    private static ILocalizationSource Shared
    {
        get
        {
            lock (SharedLock) return _shared ??= new TermTable(TextFilePath(DefaultLanguage), DefaultLanguage);
        }
    }

    private sealed class Restore(ILocalizationSource? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _threadSource = previous;
        }
    }
}
