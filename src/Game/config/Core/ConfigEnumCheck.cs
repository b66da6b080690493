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
        var count = 0;
        Walk(model, "", fileName, ref count, 0);
        return count;
    }

    private static void Walk(object? value, string path, string file, ref int count, int depth)
    {
        if (value is null || depth > 16) return;
        switch (value)
        {
            case string:
                return;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    Walk(entry.Value, Join(path, Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? ""), file, ref count, depth + 1);
                }
                return;
            case IList list:
                for (var i = 0; i < list.Count; i++) Walk(list[i], path + "[" + i + "]", file, ref count, depth + 1);
                return;
        }

        var plan = Plans.GetOrAdd(value.GetType(), Build);
        foreach (var (field, enumType) in plan.Names)
        {
            var text = (string?)field.GetValue(value);
            if (text is null || ConfigParsing.TryParseName(enumType, text)) continue;
            count++;
            Log.Error($"Config file '{file}': '{text}' is no {enumType.Name} name, at key '{Join(path, field.Name)}'");
        }
        foreach (var field in plan.Children)
        {
            Walk(field.GetValue(value), Join(path, field.Name), file, ref count, depth + 1);
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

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
