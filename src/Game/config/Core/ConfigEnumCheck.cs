using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Kelvaron.Engine;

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
            if (value is null || depth > 16) return;
            switch (value)
            {
                case string:
                    return;
                case IDictionary dictionary:
                    if (HoldsNothing(dictionary.GetType())) return;
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        _path.Add((null, entry.Key, 0));
                        Visit(entry.Value, depth + 1);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    return;
                case IList list:
                    if (HoldsNothing(list.GetType())) return;
                    for (var i = 0; i < list.Count; i++)
                    {
                        _path.Add((null, null, i));
                        Visit(list[i], depth + 1);
                        _path.RemoveAt(_path.Count - 1);
                    }
                    return;
            }

            var plan = Plans.GetOrAdd(value.GetType(), Build);
            foreach (var (field, enumType) in plan.Names)
            {
                var text = (string?)field.GetValue(value);
                if (text is null || ConfigParsing.TryParseName(enumType, text)) continue;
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

    private static readonly ConcurrentDictionary<Type, bool> Flat = new();

    /// <summary>A list or dictionary whose values are texts, numbers or enumerations: nothing in it can hold a marked name.</summary>
    private static bool HoldsNothing(Type collection) => Flat.GetOrAdd(collection, static type =>
    {
        if (!type.IsGenericType) return false;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(List<>) && definition != typeof(Dictionary<,>)) return false;
        var element = type.GetGenericArguments()[^1];
        return element == typeof(string) || element.IsPrimitive || element.IsEnum || element == typeof(decimal);
    });

    private static Plan Build(Type type)
    {
        var names = new List<(FieldInfo, Type)>();
        var children = new List<FieldInfo>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<ConfigEnumAttribute>() is { } marker)
            {
                names.Add((field, marker.EnumType));
            }
            else if (IsWalkable(field.FieldType))
            {
                children.Add(field);
            }
        }
        return new Plan(names, children);
    }

    // Only collections and this namespace's own rows can hold marked names.
    private static bool IsWalkable(Type type) =>
        typeof(IDictionary).IsAssignableFrom(type) || typeof(IList).IsAssignableFrom(type)
        || (type.IsClass && type != typeof(string) && type.Namespace == typeof(ConfigEnumCheck).Namespace);

    private sealed record Plan(List<(FieldInfo Field, Type EnumType)> Names, List<FieldInfo> Children);
}
