namespace Kelvaron.Engine.Json;

/// <summary>Other keys this member is also read from (old names in stored data). Writing uses the member name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class JsonAliasAttribute : Attribute
{
    public JsonAliasAttribute(params string[] names) => Names = names;

    public IReadOnlyList<string> Names { get; }
}

/// <summary>Maps a non-public field or property (or one with a non-public setter).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class JsonMemberAttribute : Attribute;

/// <summary>Keeps a public member out of the JSON form.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class JsonIgnoreMemberAttribute : Attribute;

/// <summary>Writes an enumeration as its number instead of its name (on the enum, or on one member). Reading accepts both.</summary>
[AttributeUsage(AttributeTargets.Enum | AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class JsonEnumAsNumberAttribute : Attribute;

/// <summary>
/// The stable name under which stored data refers to a class in a typed value
/// (<c>{"__type__": alias, "__value__": {...}}</c>). It takes effect once the class is registered with a
/// <see cref="ClassAliasRegistry"/> (for example through <see cref="ClassAliasRegistry.RegisterMarkedTypes"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ClassAliasAttribute : Attribute
{
    public ClassAliasAttribute(string alias) => FullAssembleName = alias;

    /// <summary>The alias text as stored in data.</summary>
    public string FullAssembleName { get; }

    public string Alias => FullAssembleName;
}
