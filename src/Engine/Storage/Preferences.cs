using System.Globalization;
using System.Text.Json;

namespace Kelvaron.Engine;

/// <summary>
/// The key-value store of settings and flags: int, float and string values in one JSON file of the user's
/// data folder, written atomically. A file that cannot be read is kept aside and the store starts empty; an entry
/// that cannot be read (a value of the wrong kind or out of range) is kept aside alone and the others are kept.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _saveFailed;
    private string? _keepFile;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    public Preferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.Int => (int)e.Int,
            Kind.Float => e.Float is >= int.MinValue and <= int.MaxValue ? (int)e.Float : defaultValue,
            _ => defaultValue,
        } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.Float => (float)e.Float,
            Kind.Int => e.Int,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Write the store if anything changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty || _keepFile is not null) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(key);
                    switch (e.Kind)
                    {
                        case Kind.Int: w.WriteNumber("i", e.Int); break;
                        case Kind.Float: w.WriteNumber("f", e.Float); break;
                        default: w.WriteString("s", e.Text); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(FilePath, ms.ToArray());
            _dirty = false;
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a save goes through again (a read-only folder fails every save of the run).
            if (!_saveFailed) Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            _saveFailed = true;
        }
    }

    /// <summary>
    /// Why the file is left as it is in this run (it is a folder, or it could not be read), or null: the store then
    /// starts empty, and saving does not write over what the player may still want back.
    /// </summary>
    public string? NotSavedBecause => _keepFile;

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            _keepFile = "it is a folder, not a file";
            Log.Error($"Preferences file '{FilePath}' is a folder, not a file: the settings start empty and are not kept in this run");
            return;
        }
        if (!File.Exists(FilePath)) return;
        if (FileKind.NotRegular(FilePath) is { } kind)
        {
            // Opening a pipe waits for a writer, a device may never end: neither is opened, nor written over.
            _keepFile = $"it is {kind}, not a regular file";
            Log.Error($"Preferences file '{FilePath}' is {kind}, not a regular file: the settings start empty, and it is left as it is and not written in this run");
            return;
        }
        var unreadable = new List<(string Key, string Raw, string Reason)>();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not read, so not written over: the player may mend its permissions and have every setting back.
            _keepFile = "it could not be read (" + e.Message + ")";
            Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}): the settings start empty, and the file is left as it is and not written in this run");
            return;
        }
        try
        {
            // A byte-order mark before the text (an editor's) is no fault of the entries.
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The file holds no object of entries");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (Read(prop.Value, out var entry) is { } reason) unreadable.Add((prop.Name, prop.Value.GetRawText(), reason));
                else _values[prop.Name] = entry;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            unreadable.Clear();
            // A file cut short (a crash or a full disk mid-write) still holds the entries before the cut: those are
            // read, and the whole file is kept aside with what came after.
            var salvaged = Salvage(bytes, unreadable);
            string aside;
            try
            {
                aside = AtomicFile.KeepAside(FilePath);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                // It cannot be moved aside (a read-only folder): it stays where it is and is not written over.
                _keepFile = "it could not be read, nor kept aside (" + move.Message + ")";
                Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}) nor kept aside ({move.Message}); "
                    + $"it is left as it is and not written in this run, and the {salvaged} entries before the fault are used");
                return;
            }
            if (salvaged == 0 && unreadable.Count == 0)
            {
                Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); kept it as '{aside}' and started empty");
                return;
            }
            _dirty = true;
            Log.Error($"Preferences file '{FilePath}' could not be read past its first {salvaged + unreadable.Count} entries ({e.Message}); "
                + $"kept it as '{aside}' and used the entries before the fault");
        }
        if (unreadable.Count > 0) KeepEntriesAside(unreadable);
    }

    /// <summary>
    /// Reads the whole entries at the start of a file that cannot be read to its end, up to the first fault, into
    /// the store (and those of the wrong kind into <paramref name="unreadable"/>); returns how many were read.
    /// </summary>
    private int Salvage(byte[] bytes, List<(string Key, string Raw, string Reason)> unreadable)
    {
        var read = 0;
        var bom = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(bom));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read()) break;
                var start = bom + (int)reader.TokenStartIndex;
                // Throws when the value is cut: the entries before it stand.
                reader.Skip();
                var raw = bytes.AsSpan(start, bom + (int)reader.BytesConsumed - start);
                using var value = JsonDocument.Parse(raw.ToArray());
                if (Read(value.RootElement, out var entry) is { } reason) unreadable.Add((key, value.RootElement.GetRawText(), reason));
                else
                {
                    _values[key] = entry;
                    read++;
                }
            }
        }
        catch (JsonException)
        {
        }
        return read;
    }

    /// <summary>Reads one entry; the reason it cannot be read, or null.</summary>
    private static string? Read(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object) return "not an entry";
        if (v.TryGetProperty("i", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out var n)) return "not a whole number from " + int.MinValue + " to " + int.MaxValue;
            entry = new Entry(Kind.Int, n, 0, null);
        }
        else if (v.TryGetProperty("f", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetDouble(out var x) || !float.IsFinite((float)x)) return "not a number a float holds";
            entry = new Entry(Kind.Float, 0, x, null);
        }
        else if (v.TryGetProperty("s", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) return "not a text";
            entry = new Entry(Kind.String, 0, 0, s.GetString() ?? string.Empty);
        }
        else
        {
            return "no value";
        }
        return null;
    }

    /// <summary>
    /// Writes the entries that could not be read to a file beside the store and leaves them out of the next save,
    /// so nothing is lost and the other entries go on working.
    /// </summary>
    private void KeepEntriesAside(List<(string Key, string Raw, string Reason)> unreadable)
    {
        var names = string.Join(", ", unreadable.Select(u => $"'{u.Key}' ({u.Reason})"));
        try
        {
            var aside = AtomicFile.AsidePath(FilePath);
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (key, raw, _) in unreadable)
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(raw);
                }
                w.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(aside, ms.ToArray());
            _dirty = true;
            Log.Error($"Preferences file '{FilePath}': entries {names} could not be read; kept them in '{aside}', the other entries are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // They stay in the file, which is not rewritten without them.
            Log.Error($"Preferences file '{FilePath}': entries {names} could not be read, nor kept aside ({e.Message}); the other entries are used");
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => kv.Key + "=" + kv.Value.Kind switch
    {
        Kind.Int => kv.Value.Int.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.Float.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.Text,
    }));
}
