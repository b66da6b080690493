using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Reflection;

namespace KV.Config;

/// <summary>Marks a text field that holds the name of a value of <see cref="EnumType"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigEnumAttribute(Type enumType) : Attribute
{
    public Type EnumType { get; } = enumType;
}

/// <summary>
/// Finds, right after a file is read, every enumeration name in it that names no value, and logs the
/// file, the key path and the text. The tables read such names as 0 later, where nobody could tell
/// which file the bad text came from.
/// </summary>
public static class ConfigEnumCheck
{
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    /// <summary>Walks <paramref name="model"/> and logs each unknown name; returns how many there were.</summary>
    public static int Check(object model, string fileName)
    {
        var walk = new Walker(fileName);
        walk.Visit(model, 0);
        return walk.Count;
    }

    /// <summary>
    /// One walk over a model. The key path is kept as a stack of parts and put into words only for a name
    /// that is logged, so a clean file costs no texts.
    /// </summary>
    private sealed class Walker(string file)
    {
        private readonly List<(string? Name, object? Key, int Index)> _path = new();

        public int Count { get; private set; }

        public void Visit(object? value, int depth)
        {
            if (value is null || value is string || depth > 16) return;
            var plan = Plans.GetOrAdd(value.GetType(), Build);
            switch (plan.Kind)
            {
                case Shape.Flat:
                    return;
                case Shape.Dictionary:
                    foreach (DictionaryEntry entry in (IDictionary)value)
                    {
                        _path.Add((null, entry.Key, 0));
                        Visit(entry.Value, depth + 1);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    return;
                case Shape.List:
                    var list = (IList)value;
                    for (var i = 0; i < list.Count; i++)
                    {
                        _path.Add((null, null, i));
                        Visit(list[i], depth + 1);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    return;
            }

            foreach (var (field, enumType, names) in plan.Names)
            {
                var text = (string?)field.GetValue(value);
                if (text is null || (text.Length > 0 && names.Contains(text))) continue;
                Count++;
                Log.Error($"Config file '{file}': '{text}' is no {enumType.Name} name, at key '{PathTo(field.Name)}'");
            }
            foreach (var field in plan.Children)
            {
                _path.Add((field.Name, null, 0));
                Visit(field.GetValue(value), depth + 1);
                _path.RemoveAt(_path.Count - 1);
            }
        }

        // Keys joined by dots, list positions as "[i]": "rows.1_1_Normal.stages[2].difficulty".
        private string PathTo(string name)
        {
            var text = new System.Text.StringBuilder();
            foreach (var (part, key, index) in _path)
            {
                if (part is null && key is null)
                {
                    text.Append('[').Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
                    continue;
                }
                if (text.Length > 0) text.Append('.');
                text.Append(part ?? Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture));
            }
            if (text.Length > 0) text.Append('.');
            return text.Append(name).ToString();
        }
    }

    /// <summary>A list or dictionary whose values are texts, numbers or enumerations: nothing in it can hold a marked name.</summary>
    private static bool HoldsNothing(Type collection)
    {
        if (!collection.IsGenericType) return false;
        var definition = collection.GetGenericTypeDefinition();
        if (definition != typeof(List<>) && definition != typeof(Dictionary<,>)) return false;
        var element = collection.GetGenericArguments()[^1];
        return element == typeof(string) || element.IsPrimitive || element.IsEnum || element == typeof(decimal);
    }

    private static Plan Build(Type type)
    {
        if (typeof(IDictionary).IsAssignableFrom(type)) return new Plan(HoldsNothing(type) ? Shape.Flat : Shape.Dictionary, [], []);
        if (typeof(IList).IsAssignableFrom(type)) return new Plan(HoldsNothing(type) ? Shape.Flat : Shape.List, [], []);
        var names = new List<(FieldInfo, Type, FrozenSet<string>)>();
        var children = new List<FieldInfo>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<ConfigEnumAttribute>() is { } marker)
            {
                names.Add((field, marker.EnumType, NamesOf(marker.EnumType)));
            }
            else if (IsWalkable(field.FieldType))
            {
                children.Add(field);
            }
        }
        return new Plan(Shape.Row, names, children);
    }

    // The value names, compared as Enum.IsDefined compares a text: exactly, case and all.
    private static FrozenSet<string> NamesOf(Type enumType) => Enum.GetNames(enumType).ToFrozenSet(StringComparer.Ordinal);

    // Only collections and this namespace's own rows can hold marked names.
    private static bool IsWalkable(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) || typeof(IList).IsAssignableFrom(type)
        || (type.IsClass && type != typeof(string) && type.Namespace == typeof(ConfigEnumCheck).Namespace);

    private enum Shape
    {
        Row,
        Dictionary,
        List,
        Flat,
    }

    private sealed record Plan(Shape Kind, List<(FieldInfo Field, Type EnumType, FrozenSet<string> Names)> Names, List<FieldInfo> Children);
}
