namespace KV.Combat.Skills;

/// <summary>
/// Writes configuration objects as JSON text, or as the pretty-printed lines that assets store. Lines always
/// carry typed values ("__type__" and "__value__") so polymorphic members come back as their own classes.
/// </summary>
public sealed class JsonExport(object? value, bool typeHinting)
{
    private readonly object? value = value;
    private readonly bool typeHinting = typeHinting;

    public string ToJson() => JsonImport.Mapper.Serialize(value, pretty: false, typeHints: typeHinting);

    /// <summary>Pretty printed (indent 2) with typed values whatever the flag says, cut at every "\r\n".</summary>
    public string[] ToJsonLines() => JsonImport.Mapper.ToLines(value);
}

/// <summary>Reads JSON text, or stored lines joined with nothing between them, into a requested class.</summary>
public sealed class JsonImport
{
    private static readonly object Gate = new();
    private static (ClassAliasRegistry Registry, JsonMapper Mapper)? _mapper;

    private readonly string text;

    public JsonImport(string text) => this.text = text ?? throw new ArgumentNullException(nameof(text));

    public JsonImport(IEnumerable<string> lines) => text = string.Concat(lines ?? throw new ArgumentNullException(nameof(lines)));

    /// <summary>The mapper on the configuration's shared class alias map: typed values resolve only through it.</summary>
    internal static JsonMapper Mapper
    {
        get
        {
            var registry = KV.Core.Gameplay.TypeAliasRegistry.Registry;
            lock (Gate)
            {
                if (_mapper is not { } cached || !ReferenceEquals(cached.Registry, registry)) _mapper = cached = (registry, new JsonMapper(registry));
                return cached.Mapper;
            }
        }
    }

    public T ToObject<T>() => Mapper.Deserialize<T>(text);

    public object? ToObject(Type type) => Mapper.Deserialize(text, type);
}
