using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace KV.Config;

/// <summary>Keeps or drops one row read by <see cref="ConfigParsing.ReadSheets{TRow}"/>.</summary>
public interface RowFilter
{
    bool Accept(object row);
}

/// <summary>A weighted entry of a rate list ("Weapon=30").</summary>
public interface IRate
{
    /// <summary>The relative weight of the entry in a draw.</summary>
    int Weight { get; }

    bool IsValid { get; }
}

/// <summary>Parsing helpers shared by the configuration tables.</summary>
public static class ConfigParsing
{
    private static readonly ConcurrentDictionary<string, object> EnumCache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<(Type, string), RowMember?> RowMembers = new();

    /// <summary>
    /// The value a name stands for, names case-sensitive. A text that names no value,
    /// and a null text, is logged as an error and gives the value 0; successes are cached.
    /// </summary>
    public static T ParseEnum<T>(string? text) where T : struct, Enum
    {
        if (text is not null)
        {
            var key = typeof(T).Name + "_" + text;
            if (EnumCache.TryGetValue(key, out var cached)) return (T)cached;
            if (TryParseName<T>(text, out var value))
            {
                EnumCache[key] = value;
                return value;
            }
        }
        Log.Error(text is null
            ? $"Cannot parse a null text as {typeof(T).Name}"
            : $"Cannot parse '{text}' as {typeof(T).Name}");
        return default;
    }

    /// <summary>
    /// The name parsing without the log line: exact value names, case-sensitive. The tables write names, so a
    /// number ("7") or a combination ("A, B") names no value.
    /// </summary>
    public static bool TryParseName<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        return TryParseName(typeof(T), text) && Enum.TryParse(text, ignoreCase: false, out value);
    }

    public static bool TryParseName(Type enumType, string? text) => text is { Length: > 0 } && Enum.IsDefined(enumType, text);

    /// <summary>The strict parse: a text that names no value throws.</summary>
    public static T ParseStrict<T>(string? text) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TryParseName<T>(text, out var value)) return value;
        throw new ArgumentException($"Requested value '{text}' was not found in {typeof(T).Name}.");
    }

    /// <summary>
    /// Splits a text before a letter that follows a digit and before a digit that follows a non-digit,
    /// and at spaces: NormalAttack1 gives NormalAttack and 1.
    /// </summary>
    public static List<string> SplitLettersAndDigits(string? text)
    {
        var pieces = new List<string>();
        if (string.IsNullOrEmpty(text)) return pieces;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ')
            {
                pieces.Add(text[start..i]);
                start = i + 1;
                continue;
            }
            if (i + 1 >= text.Length) continue;
            var digit = char.IsDigit(text[i]);
            var nextDigit = char.IsDigit(text[i + 1]);
            var nextLetter = char.IsLetter(text[i + 1]);
            if ((digit && nextLetter) || (!digit && text[i] != ' ' && nextDigit))
            {
                pieces.Add(text[start..(i + 1)]);
                start = i + 1;
            }
        }
        pieces.Add(text[start..]);
        return pieces;
    }

    /// <summary>Decimal digits of n ≥ 0: 1 for 0 to 9, 2 for 10 to 99, …</summary>
    public static int DigitCount(int n)
    {
        var count = 1;
        while (n >= 10)
        {
            n /= 10;
            count++;
        }
        return count;
    }

    /// <summary>
    /// One rate entry per text, keeping the valid ones (weight above 0) in list order; an already parsed
    /// array is returned as it is.
    /// </summary>
    public static T[] ParseRates<T>(IReadOnlyList<string>? texts, T[]? parsed, Func<string, T> make) where T : IRate
    {
        if (parsed is not null) return parsed;
        if (texts is null) return [];
        var result = new List<T>(texts.Count);
        foreach (var text in texts)
        {
            var rate = make(text);
            if (rate.IsValid) result.Add(rate);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Reads every top-level key that is not in <paramref name="excluded"/> as a sheet: an object of rows,
    /// each row read member by member into a new <typeparamref name="TRow"/>. Rows the filter refuses are
    /// dropped; sheets and rows keep file order.
    /// </summary>
    public static Dictionary<string, List<TRow>> ReadSheets<TRow>(string json, IReadOnlyCollection<string> excluded, RowFilter? filter)
        where TRow : class, new()
    {
        var sheets = new Dictionary<string, List<TRow>>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("Expected a JSON object at the top level.");
        foreach (var sheet in document.RootElement.EnumerateObject())
        {
            if (excluded.Contains(sheet.Name)) continue;
            if (sheet.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"Expected an object of rows in sheet '{sheet.Name}' but found {sheet.Value.ValueKind}.");
            }
            var rows = new List<TRow>();
            foreach (var row in sheet.Value.EnumerateObject())
            {
                var item = ReadRow<TRow>(row.Value, sheet.Name + "." + row.Name);
                if (filter is null || filter.Accept(item)) rows.Add(item);
            }
            sheets[sheet.Name] = rows;
        }
        return sheets;
    }

    /// <summary>
    /// A new row whose members are set from the JSON row's keys: property of that name, else field, else a
    /// property or field whose alias is the key. Text members take strings, the others integers.
    /// </summary>
    public static TRow ReadRow<TRow>(JsonElement element, string where = "row") where TRow : class, new()
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"Expected an object at {where} but found {element.ValueKind}.");
        var row = new TRow();
        foreach (var property in element.EnumerateObject())
        {
            var member = RowMembers.GetOrAdd((typeof(TRow), property.Name), static key => FindMember(key.Item1, key.Item2));
            if (member is null) continue;
            member.Set(row, property.Value, where + "." + property.Name);
        }
        return row;
    }

    private static RowMember? FindMember(Type type, string key)
    {
        // A row's members are found whether or not they are public.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        if (type.GetProperty(key, flags) is { CanWrite: true } p) return new RowMember(p);
        if (type.GetField(key, flags) is { IsInitOnly: false } f) return new RowMember(f);
        foreach (var prop in type.GetProperties(flags))
        {
            if (prop.CanWrite && HasAlias(prop, key)) return new RowMember(prop);
        }
        foreach (var field in type.GetFields(flags))
        {
            if (!field.IsInitOnly && HasAlias(field, key)) return new RowMember(field);
        }
        return null;
    }

    private static bool HasAlias(MemberInfo member, string key) =>
        member.GetCustomAttributes<JsonAliasAttribute>().Any(a => a.Names.Contains(key, StringComparer.Ordinal));

    private sealed class RowMember
    {
        private readonly Type _type;
        private readonly Action<object, object?> _set;

        public RowMember(PropertyInfo property)
        {
            _type = property.PropertyType;
            _set = property.SetValue;
        }

        public RowMember(FieldInfo field)
        {
            _type = field.FieldType;
            _set = field.SetValue;
        }

        public void Set(object row, JsonElement value, string where)
        {
            if (_type == typeof(string))
            {
                if (value.ValueKind == JsonValueKind.Null) _set(row, null);
                else if (value.ValueKind == JsonValueKind.String) _set(row, value.GetString());
                else throw new FormatException($"Expected text at {where} but found {value.ValueKind}.");
                return;
            }
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number))
            {
                throw new FormatException($"Expected an integer at {where} but found {value.GetRawText()}.");
            }
            try
            {
                _set(row, Convert.ChangeType(number, Nullable.GetUnderlyingType(_type) ?? _type, CultureInfo.InvariantCulture));
            }
            catch (OverflowException)
            {
                throw new FormatException($"Integer {number} at {where} is out of range.");
            }
        }
    }
}
