using System.Globalization;
using System.Text.Json;

namespace Kelvaron.Engine;

/// <summary>
/// The key-value store of settings and flags: int, float and string values in one JSON file of the user's
/// data folder, written atomically. A file that cannot be read is kept aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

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
            Kind.Float => (int)e.Float,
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
        if (!_dirty) return;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == entry) return;
        _values[key] = entry;
        _dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var v = prop.Value;
                if (v.TryGetProperty("i", out var i)) _values[prop.Name] = new Entry(Kind.Int, i.GetInt64(), 0, null);
                else if (v.TryGetProperty("f", out var f)) _values[prop.Name] = new Entry(Kind.Float, 0, f.GetDouble(), null);
                else if (v.TryGetProperty("s", out var s)) _values[prop.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? string.Empty);
                else throw new JsonException($"Entry '{prop.Name}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _values.Clear();
            var aside = AtomicFile.KeepAside(FilePath);
            Log.Error($"Preferences file '{FilePath}' could not be read ({e.Message}); kept it as '{aside}' and started empty");
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => kv.Key + "=" + kv.Value.Kind switch
    {
        Kind.Int => kv.Value.Int.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.Float.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.Text,
    }));
}
