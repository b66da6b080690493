using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

/// <summary>
/// Maps objects to JSON text and back.
/// <list type="bullet">
/// <item>Members: public fields and public get/set properties (properties first, base class first), plus
/// non-public ones marked <see cref="JsonMemberAttribute"/>, minus <see cref="JsonIgnoreMemberAttribute"/>.
/// Keys match exactly: property name, then field name, then <see cref="JsonAliasAttribute"/> names.</item>
/// <item>Reading builds each object with its parameterless constructor, so an absent key keeps the class's
/// default; keys that match no member are skipped.</item>
/// <item>Enumerations are written by name (by number with <see cref="JsonEnumAsNumberAttribute"/>) and read
/// from either; vectors and quaternions are objects {x, y(, z, w)}; lists, arrays and dictionaries with
/// text, integer or enumeration keys are supported.</item>
/// <item>Typed values: where a value's class differs from the declared one it is written as
/// {"__type__": alias, "__value__": {...}}. The alias is read back only through <see cref="Registry"/>.</item>
/// </list>
/// Faults throw <see cref="JsonMappingException"/> naming what was expected, what was found and where.
/// </summary>
public sealed partial class JsonMapper
{
    internal const string TypeKey = "__type__";
    internal const string ValueKey = "__value__";

    public JsonMapper(ClassAliasRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        Registry = registry;
    }

    /// <summary>The mapper on <see cref="ClassAliasRegistry.Default"/>.</summary>
    public static JsonMapper Default { get; } = new(ClassAliasRegistry.Default);

    public ClassAliasRegistry Registry { get; }

    /// <summary>
    /// Writes <paramref name="value"/> as JSON text. <paramref name="typeHints"/> off writes every value plainly
    /// (the text then reads back only where declared classes suffice).
    /// </summary>
    public string Serialize(object? value, bool pretty = false, bool typeHints = true) =>
        JsonTree.WriteWith(pretty, writer => new Writer(this, writer, typeHints).WriteRoot(value));

    /// <summary>Reads JSON text as a <typeparamref name="T"/>; a "null" document is refused unless T is a nullable value type.</summary>
    public T Deserialize<T>(string json)
    {
        var value = Deserialize(json, typeof(T));
        if (value is null && Nullable.GetUnderlyingType(typeof(T)) is null) throw NullRoot(typeof(T));
        return (T)value!;
    }

    public object? Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonTree.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw JsonTree.Malformed(e);
        }

        using (document)
        {
            return new Reader(this).Read(document.RootElement, type);
        }
    }

    /// <summary>Reads an object-model node (for example one row of a larger tree) as a <typeparamref name="T"/>.</summary>
    public T FromNode<T>(JsonNode? node) => Deserialize<T>(JsonTree.Write(node));

    public object? FromNode(JsonNode? node, Type type) => Deserialize(JsonTree.Write(node), type);

    /// <summary>Writes <paramref name="value"/> into the editable object model.</summary>
    public JsonNode? ToNode(object? value, bool typeHints = true) => JsonTree.Parse(Serialize(value, false, typeHints));

    /// <summary>Pretty-printed JSON with typed values, split into lines at "\r\n".</summary>
    public string[] ToLines(object? value) => JsonLines.Split(Serialize(value, pretty: true, typeHints: true));

    /// <summary>Reads lines written by <see cref="ToLines"/>: joined with nothing between them.</summary>
    public T FromLines<T>(IEnumerable<string> lines) => Deserialize<T>(JsonLines.Join(lines));

    private static JsonMappingException NullRoot(Type type) =>
        new($"Expected {TypeContract.Describe(type)} but found null.");
}
