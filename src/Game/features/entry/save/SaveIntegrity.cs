using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace KV.ES;

/// <summary>
/// The bounds of a saved number: a save that holds a value outside them was damaged or edited, since the game never
/// writes one. On a list or a map the bounds hold for each of its values.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SavedRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// Looks over an account as it was read from a file for what no save of the game holds: a record, or an entry of a
/// list or map, missing where the account needs one (a null the game's records never hold), and numbers outside
/// their <see cref="SavedRangeAttribute"/> bounds. Such a file counts as damaged, like one that cannot be decoded.
/// </summary>
public static class SaveIntegrity
{
    private const int MaxDepth = 32;

    private sealed record Member(string Name, Func<object, object?> Get, NullabilityInfo Nullability, SavedRangeAttribute? Range);

    private static readonly ConcurrentDictionary<Type, Member[]> Members = new();
    private static readonly Assembly GameAssembly = typeof(UserData).Assembly;

    /// <summary>The first fault found, as "where: what" ("mainCharacterDatas[0] is missing"); null for a sound account.</summary>
    public static string? FindFault(UserData account)
    {
        ArgumentNullException.ThrowIfNull(account);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        return Visit(account, "the account", seen, 0);
    }

    private static string? Visit(object value, string path, HashSet<object> seen, int depth)
    {
        var type = value.GetType();
        if (type.Assembly != GameAssembly || type.IsEnum || depth > MaxDepth) return null;
        if (!type.IsValueType && !seen.Add(value)) return null;
        foreach (var member in MembersOf(type))
        {
            var at = depth == 0 ? member.Name : path + "." + member.Name;
            object? held;
            try
            {
                held = member.Get(value);
            }
            catch (TargetInvocationException e)
            {
                return at + " cannot be read (" + e.InnerException?.Message + ")";
            }
            if (Check(held, at, member.Nullability, member.Range, seen, depth) is { } fault) return fault;
        }
        return null;
    }

    private static string? Check(object? held, string at, NullabilityInfo nullability, SavedRangeAttribute? range, HashSet<object> seen, int depth)
    {
        if (held is null) return nullability.ReadState == NullabilityState.NotNull ? at + " is missing" : null;
        if (held is string) return null;
        if (range is not null && IsNumber(held)) return OutOfRange(held, at, range);
        if (held is IDictionary map)
        {
            var values = nullability.GenericTypeArguments.Length == 2 ? nullability.GenericTypeArguments[1] : null;
            foreach (DictionaryEntry entry in map)
            {
                var entryAt = at + "[" + Convert.ToString(entry.Key, CultureInfo.InvariantCulture) + "]";
                var fault = values is not null ? Check(entry.Value, entryAt, values, range, seen, depth + 1)
                    : entry.Value is null ? null
                    : Visit(entry.Value, entryAt, seen, depth + 1);
                if (fault is not null) return fault;
            }
            return null;
        }
        if (held is IEnumerable list)
        {
            var items = nullability.ElementType ?? (nullability.GenericTypeArguments.Length == 1 ? nullability.GenericTypeArguments[0] : null);
            var index = 0;
            foreach (var item in list)
            {
                var itemAt = at + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
                var fault = items is not null ? Check(item, itemAt, items, range, seen, depth + 1)
                    : item is null ? null
                    : Visit(item, itemAt, seen, depth + 1);
                if (fault is not null) return fault;
                index++;
            }
            return null;
        }
        return Visit(held, at, seen, depth + 1);
    }

    private static bool IsNumber(object value) =>
        value is int or long or short or byte or float or double or GuardedInt or GuardedNumber or GuardedCounter or GuardedDouble;

    private static string? OutOfRange(object value, string at, SavedRangeAttribute range)
    {
        double number;
        try
        {
            number = value switch
            {
                GuardedInt g => g.Value,
                GuardedNumber n => n.Value,
                GuardedCounter c => (int)c,
                GuardedDouble d => d.Value,
                _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is GuardedValueException or FormatException or OverflowException)
        {
            return at + " cannot be read (" + e.Message + ")";
        }
        if (number >= range.Min && number <= range.Max) return null;
        var bounds = range.Max == double.MaxValue
            ? "at least " + range.Min.ToString(CultureInfo.InvariantCulture)
            : "from " + range.Min.ToString(CultureInfo.InvariantCulture) + " to " + range.Max.ToString(CultureInfo.InvariantCulture);
        return at + " is " + number.ToString(CultureInfo.InvariantCulture) + ", where a save holds " + bounds;
    }

    /// <summary>
    /// The members the save reader fills, as it picks them: public fields and public get/set properties, and others
    /// marked <see cref="JsonMemberAttribute"/>, less those marked <see cref="JsonIgnoreMemberAttribute"/>; base class first.
    /// </summary>
    private static Member[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var context = new NullabilityInfoContext();
        var chain = new List<Type>();
        for (var at = t; at is not null && at != typeof(object) && at != typeof(ValueType); at = at.BaseType) chain.Insert(0, at);
        var found = new List<Member>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var level in chain)
        {
            foreach (var property in level.GetProperties(Declared))
            {
                if (property.GetIndexParameters().Length > 0 || property.GetMethod is null || property.IsDefined(typeof(JsonIgnoreMemberAttribute))) continue;
                var marked = property.IsDefined(typeof(JsonMemberAttribute));
                if (!marked && !(property.GetMethod.IsPublic && property.SetMethod is { IsPublic: true })) continue;
                found.Add(new Member(property.Name, property.GetValue, context.Create(property), property.GetCustomAttribute<SavedRangeAttribute>()));
            }
            foreach (var field in level.GetFields(Declared))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) || field.IsDefined(typeof(JsonIgnoreMemberAttribute))) continue;
                if (!field.IsPublic && !field.IsDefined(typeof(JsonMemberAttribute))) continue;
                found.Add(new Member(field.Name, field.GetValue, context.Create(field), field.GetCustomAttribute<SavedRangeAttribute>()));
            }
        }
        return found.ToArray();
    });
}
