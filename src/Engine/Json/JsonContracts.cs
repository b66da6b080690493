using System.Linq.Expressions;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

internal enum ContractKind
{
    String,
    Boolean,
    Char,
    Number,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Array,
    Collection,
    Dictionary,
    Object,
    Node,
    Any,
    Unsupported,
}

internal enum KeyKind
{
    String,
    Integer,
    Enum,
}

/// <summary>A mapped field or property.</summary>
internal sealed class MemberContract
{
    private TypeContract? _contract;

    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
    public required bool EnumAsNumber { get; init; }
    public required IReadOnlyList<string> Aliases { get; init; }

    /// <summary>The field or property itself.</summary>
    public required MemberInfo Info { get; init; }

    public TypeContract Contract => _contract ??= TypeContract.For(Type);

    /// <summary>Members set this often through reflection get a compiled assignment instead.</summary>
    internal const int CompileAfter = 32;

    private Action<object, object?>? _compiledSet;
    private int _reflectedSets;

    /// <summary>
    /// Assigns the member as <see cref="Set"/> does. A member of a class set often (a field of a table's rows)
    /// switches to a compiled assignment, which costs a fraction of a reflected one; one read a few times never
    /// pays for compiling.
    /// </summary>
    public void Assign(object target, object? value)
    {
        if (_compiledSet is { } compiled)
        {
            compiled(target, value);
            return;
        }
        Set(target, value);
        if (++_reflectedSets == CompileAfter) _compiledSet = BuildAssign();
    }

    private Action<object, float>? _compiledSetSingle;
    private int _reflectedSingleSets;

    /// <summary>
    /// <see cref="Assign"/> for a member of type float, which once compiled stores the value without a box (the
    /// stat tables hold thousands of them).
    /// </summary>
    public void AssignSingle(object target, float value)
    {
        if (_compiledSetSingle is { } compiled)
        {
            compiled(target, value);
            return;
        }
        Set(target, value);
        if (++_reflectedSingleSets == CompileAfter) _compiledSetSingle = BuildAssign<float>();
    }

    private Action<object, object?>? BuildAssign() => BuildAssign<object?>();

    /// <summary>A compiled assignment of a <typeparamref name="TValue"/> to the member of a class; null where there is none.</summary>
    private Action<object, TValue>? BuildAssign<TValue>()
    {
        var owner = Info.DeclaringType!;
        if (owner.IsValueType || Info is PropertyInfo { SetMethod: null } || Info is FieldInfo { IsInitOnly: true }) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TValue), "value");
        var member = Expression.MakeMemberAccess(Expression.Convert(target, owner), Info);
        var body = Expression.Assign(member, typeof(TValue) == Type ? value : Expression.Convert(value, Type));
        return Expression.Lambda<Action<object, TValue>>(body, target, value).Compile();
    }

    private TypeContract? _valueContract;

    /// <summary>The contract a present value is read with: of the underlying type where the member is a nullable value.</summary>
    public TypeContract ValueContract => _valueContract ??= TypeContract.For(Nullable.GetUnderlyingType(Type) ?? Type);

    private Action<object, object>? _shareValue;
    private bool _shareValueBuilt;

    /// <summary>
    /// For a class holding a member of a value that needs no copying (text, numbers, flags, enumerations,
    /// vectors): an assignment from one instance to another without boxing; null otherwise.
    /// </summary>
    public Action<object, object>? ShareValue
    {
        get
        {
            if (!_shareValueBuilt)
            {
                _shareValue = BuildShareValue();
                _shareValueBuilt = true;
            }
            return _shareValue;
        }
    }

    private Action<object, object>? BuildShareValue()
    {
        var owner = Info.DeclaringType!;
        if (owner.IsValueType || !Contract.IsPlainValue) return null;
        if (Info is PropertyInfo { SetMethod: null }) return null;
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var from = Expression.MakeMemberAccess(Expression.Convert(source, owner), Info);
        var to = Expression.MakeMemberAccess(Expression.Convert(target, owner), Info);
        var body = Expression.Assign(to, from);
        return Expression.Lambda<Action<object, object>>(body, source, target).Compile();
    }
}

/// <summary>How one class maps to JSON; built once per class and shared by every mapper.</summary>
internal sealed class TypeContract
{
    private static readonly ConcurrentDictionary<Type, TypeContract> Cache = new();

    private TypeContract(Type type, ContractKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public ContractKind Kind { get; }
    public TypeCode NumberCode { get; private init; }
    public bool EnumAsNumber { get; private init; }
    public Type? ElementType { get; private init; }

    private TypeContract? _elementContract;

    /// <summary>The contract a present element (or dictionary value) is read with, nullable value types unwrapped.</summary>
    public TypeContract ElementContract => _elementContract ??= For(Nullable.GetUnderlyingType(ElementType!) ?? ElementType!);
    public Type? KeyType { get; private init; }
    public KeyKind KeyKind { get; private init; }

    /// <summary>Creates an empty instance (objects, lists, dictionaries); null when the class has no parameterless constructor.</summary>
    public Func<object>? Create { get; private init; }

    /// <summary>Adds one element to a list made by <see cref="Create"/>.</summary>
    public Action<object, object?>? Add { get; private init; }

    /// <summary>Properties, then fields, base class first.</summary>
    public IReadOnlyList<MemberContract> Members { get; private init; } = [];

    /// <summary>Key to member: exact property names, then field names, then their aliases.</summary>
    public IReadOnlyDictionary<string, MemberContract> Lookup { get; private init; } = new Dictionary<string, MemberContract>();

    /// <summary>
    /// The keys of <see cref="Lookup"/> as UTF-8, each with its member, in member order: the reader matches the
    /// names of a document against these without making a text of each name.
    /// </summary>
    public (byte[] Utf8, MemberContract Member)[] Keys { get; private init; } = [];

    /// <summary>
    /// Creates an empty list or dictionary with room for the given count; null where the class is not a plain
    /// <see cref="List{T}"/> or <see cref="Dictionary{TKey, TValue}"/> (then <see cref="Create"/> is used).
    /// </summary>
    public Func<int, object>? CreateSized { get; private init; }

    /// <summary>An enumeration's declared names to their boxed values, for the common case of an exact name.</summary>
    public IReadOnlyDictionary<string, object>? EnumNames { get; private init; }

    public bool IsAbstract { get; private init; }

    /// <summary>Text, numbers, flags, enumerations and vectors: values a copy can share as they are.</summary>
    public bool IsPlainValue => Kind is ContractKind.String or ContractKind.Boolean or ContractKind.Char or ContractKind.Number
        or ContractKind.Enum or ContractKind.Vector2 or ContractKind.Vector3 or ContractKind.Vector4 or ContractKind.Quaternion;
    public string? UnsupportedReason { get; private init; }

    public static TypeContract For(Type type) => Cache.GetOrAdd(type, Build);

    public void ThrowIfUnsupported()
    {
        if (Kind == ContractKind.Unsupported) throw new JsonMappingException(UnsupportedReason!);
    }

    private static TypeContract Build(Type type)
    {
        if (type == typeof(string)) return new TypeContract(type, ContractKind.String);
        if (type == typeof(bool)) return new TypeContract(type, ContractKind.Boolean);
        if (type == typeof(char)) return new TypeContract(type, ContractKind.Char);
        if (type.IsEnum)
        {
            var names = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var name in Enum.GetNames(type)) names.TryAdd(name, Enum.Parse(type, name));
            return new TypeContract(type, ContractKind.Enum)
            {
                EnumAsNumber = type.IsDefined(typeof(JsonEnumAsNumberAttribute), false),
                EnumNames = names,
            };
        }
        var code = Type.GetTypeCode(type);
        if (code is >= TypeCode.SByte and <= TypeCode.Decimal) return new TypeContract(type, ContractKind.Number) { NumberCode = code };
        if (type == typeof(Vector2)) return new TypeContract(type, ContractKind.Vector2);
        if (type == typeof(Vector3)) return new TypeContract(type, ContractKind.Vector3);
        if (type == typeof(Vector4)) return new TypeContract(type, ContractKind.Vector4);
        if (type == typeof(Quaternion)) return new TypeContract(type, ContractKind.Quaternion);
        if (type == typeof(object)) return new TypeContract(type, ContractKind.Any);
        if (typeof(JsonNode).IsAssignableFrom(type)) return new TypeContract(type, ContractKind.Node);
        if (Nullable.GetUnderlyingType(type) is not null || type.IsPointer || type.IsByRef || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type))
        {
            return Unsupported(type);
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1
                ? new TypeContract(type, ContractKind.Array) { ElementType = type.GetElementType() }
                : Unsupported(type);
        }

        if ((FindGeneric(type, typeof(IDictionary<,>)) ?? FindGeneric(type, typeof(IReadOnlyDictionary<,>))) is { } dictionary)
        {
            return BuildDictionary(type, dictionary.GetGenericArguments());
        }

        if (FindGeneric(type, typeof(ICollection<>)) is { } collection)
        {
            return BuildCollection(type, collection.GetGenericArguments()[0]);
        }

        if (type.IsInterface && type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IReadOnlyCollection<>))
            {
                return BuildCollection(type, type.GetGenericArguments()[0]);
            }
        }

        // Framework types other than the ones above (dates, handles, tasks...) would come out as empty objects.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return Unsupported(type);
        }

        return BuildObject(type);
    }

    private static TypeContract Unsupported(Type type) =>
        new(type, ContractKind.Unsupported) { UnsupportedReason = $"The JSON mapper does not support values of type {Describe(type)}." };

    private static Type? FindGeneric(Type type, Type definition)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == definition) return type;
        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }

    private static TypeContract BuildDictionary(Type type, Type[] arguments)
    {
        var keyType = arguments[0];
        KeyKind keyKind;
        if (keyType == typeof(string)) keyKind = KeyKind.String;
        else if (keyType.IsEnum) keyKind = KeyKind.Enum;
        else if (Type.GetTypeCode(keyType) is >= TypeCode.SByte and <= TypeCode.UInt64) keyKind = KeyKind.Integer;
        else
        {
            return new TypeContract(type, ContractKind.Unsupported)
            {
                UnsupportedReason = $"The JSON mapper supports dictionary keys of text, integers or enumerations, not {Describe(keyType)} in {Describe(type)}.",
            };
        }

        var concrete = type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(arguments) : type;
        if (!typeof(IDictionary).IsAssignableFrom(concrete))
        {
            return new TypeContract(type, ContractKind.Unsupported) { UnsupportedReason = $"The JSON mapper cannot fill dictionaries of type {Describe(type)}." };
        }

        return new TypeContract(type, ContractKind.Dictionary)
        {
            KeyType = keyType,
            KeyKind = keyKind,
            ElementType = arguments[1],
            Create = Constructor(concrete),
            CreateSized = concrete == typeof(Dictionary<,>).MakeGenericType(arguments)
                ? Sized(nameof(NewDictionary), arguments)
                : null,
        };
    }

    private static TypeContract BuildCollection(Type type, Type elementType)
    {
        var concrete = type.IsInterface ? typeof(List<>).MakeGenericType(elementType) : type;
        Action<object, object?> add;
        if (typeof(IList).IsAssignableFrom(concrete))
        {
            add = (list, item) => ((IList)list).Add(item);
        }
        else
        {
            var method = typeof(ICollection<>).MakeGenericType(elementType).GetMethod("Add")!;
            add = (list, item) => method.Invoke(list, [item]);
        }

        return new TypeContract(type, ContractKind.Collection)
        {
            ElementType = elementType,
            Create = Constructor(concrete),
            CreateSized = concrete == typeof(List<>).MakeGenericType(elementType) ? Sized(nameof(NewList), [elementType]) : null,
            Add = add,
        };
    }

    private static Func<int, object> Sized(string factory, Type[] arguments) =>
        typeof(TypeContract).GetMethod(factory, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(arguments)
            .CreateDelegate<Func<int, object>>();

    private static object NewList<T>(int capacity) => new List<T>(capacity);

    private static object NewDictionary<TKey, TValue>(int capacity) where TKey : notnull => new Dictionary<TKey, TValue>(capacity);

    private static Func<object>? Constructor(Type type)
    {
        if (type.IsAbstract || type.IsInterface) return null;
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return null;
        }
        return () => Activator.CreateInstance(type, nonPublic: true)!;
    }

    private static TypeContract BuildObject(Type type)
    {
        // Walk from the class itself to its bases so that a member hiding an inherited one claims the name.
        var levels = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) levels.Add(t);

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        var properties = new List<(int Level, MemberContract Member)>();
        var fields = new List<(int Level, MemberContract Member)>();

        for (var level = 0; level < levels.Count; level++)
        {
            foreach (var property in levels[level].GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                if (!claimed.Add(property.Name)) continue;
                if (MapProperty(type, property) is { } member) properties.Add((level, member));
            }

            foreach (var field in levels[level].GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                if (!claimed.Add(field.Name)) continue;
                if (MapField(type, field) is { } member) fields.Add((level, member));
            }
        }

        var members = properties.OrderByDescending(p => p.Level).Select(p => p.Member)
            .Concat(fields.OrderByDescending(f => f.Level).Select(f => f.Member))
            .ToList();

        var lookup = new Dictionary<string, MemberContract>(StringComparer.Ordinal);
        foreach (var member in members) lookup.TryAdd(member.Name, member);
        foreach (var member in members)
        {
            foreach (var alias in member.Aliases) lookup.TryAdd(alias, member);
        }

        var keys = new List<(byte[] Utf8, MemberContract Member)>(lookup.Count);
        foreach (var member in members)
        {
            foreach (var (key, owner) in lookup)
            {
                if (ReferenceEquals(owner, member)) keys.Add((System.Text.Encoding.UTF8.GetBytes(key), member));
            }
        }

        return new TypeContract(type, ContractKind.Object)
        {
            Members = members,
            Lookup = lookup,
            Keys = keys.ToArray(),
            Create = Constructor(type),
            IsAbstract = type.IsAbstract || type.IsInterface,
        };
    }

    private static MemberContract? MapProperty(Type owner, PropertyInfo property)
    {
        if (property.GetIndexParameters().Length > 0 || property.IsDefined(typeof(JsonIgnoreMemberAttribute), true)) return null;
        var getter = property.GetMethod;
        var setter = property.SetMethod;
        if (getter is null || getter.IsStatic) return null;

        if (property.IsDefined(typeof(JsonMemberAttribute), true))
        {
            if (setter is null)
            {
                throw new JsonMappingException($"Property {property.Name} of {Describe(owner)} is marked [JsonMember] but has no setter.");
            }
        }
        else if (!getter.IsPublic || setter is not { IsPublic: true })
        {
            return null; // computed or guarded properties stay out unless marked
        }

        return new MemberContract
        {
            Name = property.Name,
            Type = property.PropertyType,
            Get = property.GetValue,
            Set = property.SetValue,
            EnumAsNumber = property.IsDefined(typeof(JsonEnumAsNumberAttribute), true),
            Aliases = Aliases(property),
            Info = property,
        };
    }

    private static MemberContract? MapField(Type owner, FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsDefined(typeof(JsonIgnoreMemberAttribute), true)) return null;
        if (field.IsDefined(typeof(JsonMemberAttribute), true))
        {
            if (field.IsInitOnly)
            {
                throw new JsonMappingException($"Field {field.Name} of {Describe(owner)} is marked [JsonMember] but is read-only.");
            }
        }
        else if (!field.IsPublic || field.IsInitOnly)
        {
            return null;
        }

        return new MemberContract
        {
            Name = field.Name,
            Type = field.FieldType,
            Get = field.GetValue,
            Set = field.SetValue,
            EnumAsNumber = field.IsDefined(typeof(JsonEnumAsNumberAttribute), true),
            Aliases = Aliases(field),
            Info = field,
        };
    }

    private static IReadOnlyList<string> Aliases(MemberInfo member) =>
        member.GetCustomAttributes<JsonAliasAttribute>(true).SelectMany(a => a.Names).ToList();

    /// <summary>A readable class name for messages: "List&lt;Stage&gt;", "Outer+Inner".</summary>
    public static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Describe(inner) + "?";
        if (type.IsArray) return Describe(type.GetElementType()!) + "[]";
        var name = type.IsNested && !type.IsGenericParameter ? Describe(type.DeclaringType!) + "+" + type.Name : type.Name;
        if (!type.IsGenericType) return name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">";
    }
}
