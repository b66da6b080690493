using System.Collections.Concurrent;
using System.Reflection;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// Copies an object of plain data field by field, public and private, through everything it holds: arrays, lists
/// and objects are copied, and an object reached twice is copied once. Text, numbers and enumerations are shared,
/// and so are delegates, reflection objects and comparers, which are not data. A class made only of plain fields costs one
/// shallow clone.
/// </summary>
internal static class FieldCopy
{
    private static readonly Func<object, object> ShallowClone =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>Per type, the fields a shallow clone leaves shared with the original (none for plain types).</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> HeldFields = new();

    public static T Of<T>(T value) where T : class
    {
        var type = value.GetType();
        if (!type.IsArray && Held(type).Length == 0) return (T)ShallowClone(value);
        return (T)Copy(value, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;
    }

    private static object? Copy(object? value, Dictionary<object, object> copies)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (Shared(type)) return value;
        if (!type.IsValueType && copies.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var arrayCopy = (Array)array.Clone();
            copies[value] = arrayCopy;
            if (array.Rank == 1 && !Plain(type.GetElementType()!))
            {
                for (int i = 0; i < array.Length; i++) arrayCopy.SetValue(Copy(array.GetValue(i), copies), i);
            }
            return arrayCopy;
        }
        var copy = ShallowClone(value); // a boxed struct clones into a box of its own
        if (!type.IsValueType) copies[value] = copy;
        foreach (var field in Held(type)) field.SetValue(copy, Copy(field.GetValue(value), copies));
        return copy;
    }

    private static FieldInfo[] Held(Type type) => HeldFields.GetOrAdd(type, static t =>
    {
        var held = new List<FieldInfo>();
        for (var at = t; at is not null && at != typeof(object); at = at.BaseType)
        {
            foreach (var field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!Plain(field.FieldType)) held.Add(field);
            }
        }
        return held.ToArray();
    });

    /// <summary>Whether a value of this type can be shared by a copy: it holds nothing that can change under it.</summary>
    private static bool Plain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (!type.IsValueType || type.IsByRefLike) return false;
        return Held(type).Length == 0;
    }

    private static readonly ConcurrentDictionary<Type, bool> SharedTypes = new();

    private static bool Shared(Type type) => SharedTypes.GetOrAdd(type, IsShared);

    private static bool IsShared(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)
        || typeof(System.Collections.IEqualityComparer).IsAssignableFrom(type) || typeof(System.Collections.IComparer).IsAssignableFrom(type)
        || IsGenericComparer(type);

    /// <summary>A collection's comparer, which holds no data of the collection (and which the collection may know by its class).</summary>
    private static bool IsGenericComparer(Type type)
    {
        foreach (var face in type.GetInterfaces())
        {
            if (face.IsGenericType && (face.GetGenericTypeDefinition() == typeof(IEqualityComparer<>) || face.GetGenericTypeDefinition() == typeof(IComparer<>))) return true;
        }
        return false;
    }
}
