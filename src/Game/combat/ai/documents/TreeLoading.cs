using System.Reflection;
using KV.Core.Resources;

namespace KV.AI;

/// <summary>
/// The class aliases tree documents may name: every node and service class of the game that carries a
/// <see cref="ClassAliasAttribute"/>. Aliases are matched by the class name before the first comma, and a
/// qualified "__type__" by its last name segment, so "Any.Namespace.Sequence, Any-Assembly" reads as a
/// sequence. Nothing outside this table can be built from a document.
/// </summary>
public static class AiClassAliases
{
    private static readonly Lazy<(ClassAliasRegistry Registry, JsonMapper Mapper)> Table = new(Build);

    public static ClassAliasRegistry Registry => Table.Value.Registry;
    public static JsonMapper Mapper => Table.Value.Mapper;

    /// <summary>The alias key of a stored type name: the part before the first comma.</summary>
    public static string KeyOf(string alias)
    {
        var comma = alias.IndexOf(',');
        return (comma >= 0 ? alias[..comma] : alias).Trim();
    }

    private static (ClassAliasRegistry, JsonMapper) Build()
    {
        var registry = new ClassAliasRegistry { MatchLastNameSegment = true };
        foreach (var type in MarkedMembers.Types(typeof(AiNode).Assembly, typeof(ClassAliasAttribute)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!type.IsClass || type.IsAbstract) continue;
            if (!typeof(AiNode).IsAssignableFrom(type) && !typeof(AiService).IsAssignableFrom(type)) continue;
            var marker = type.GetCustomAttribute<ClassAliasAttribute>(inherit: false);
            if (marker is null) continue;
            registry.Register(type, KeyOf(marker.Alias));
        }
        return (registry, new JsonMapper(registry));
    }
}

/// <summary>Loading, caching, copying and writing of behaviour trees.</summary>
public static partial class Utils
{
    public const string BehaviourFolder = "AI/Behaviour";
    public const string NullTag = "NULL";

    private sealed class Cache
    {
        public Dictionary<string, AiTree?> Trees = new(StringComparer.Ordinal);
    }

    /// <summary>Empties the parse cache; runs once when the game loads.</summary>
    public static void Init() => PerHost<Cache>.Get().Trees = new(StringComparer.Ordinal);

    /// <summary>Teaches the resource store to read tree assets: a JSON document, kept as its lines.</summary>
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTextReader<AICfg>((path, text) => new AICfg
        {
            serializedData = JsonLines.Split(text.ReplaceLineEndings("\r\n")),
            name = path.StartsWith(BehaviourFolder + "/", StringComparison.Ordinal) ? path[(BehaviourFolder.Length + 1)..] : path,
        });
    }

    public static string PathOf(string tag) => BehaviourFolder + "/" + tag;

    /// <summary>The tree asset of a tag, loaded in the dungeon group; "NULL" resolves at once with none.</summary>
    public static IPromise<AICfg?> LoadConfigAsync(string tag)
    {
        if (tag == NullTag) return Promise.Resolved<AICfg?>(null);
        var result = new Promise<AICfg?>();
        ResourceLoaderPromise2.Load<AICfg>(PathOf(tag), ResourceGroup.Dungeon, LoadMode.Async)
            .Then(config => result.Resolve(config), e => result.Reject(e));
        return result;
    }

    /// <summary>The tree asset of a tag, loaded at once; null when missing.</summary>
    public static AICfg? LoadConfig(string tag) => EngineHost.RequireCurrent().Resources.Load<AICfg>(PathOf(tag));

    /// <summary>
    /// A deep copy of the cached parse of <paramref name="name"/> (parsed on first use): no node, list, condition
    /// or service is shared between the copies, while references inside one tree (a preset named by several
    /// nodes) stay shared within each copy. Faults are logged and give null.
    /// </summary>
    public static AiTree? GetTreeCopy(string[]? lines, string name)
    {
        try
        {
            var trees = PerHost<Cache>.Get().Trees;
            if (!trees.TryGetValue(name, out var cached) || cached is null)
            {
                cached = ParseTree(lines);
                trees[name] = cached;
            }
            return cached is null ? null : AiClassAliases.Mapper.DeepCopy(cached);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>Parses stored lines (joined with nothing between them); empty input gives an empty tree, a fault null.</summary>
    public static AiTree? ParseTree(string[]? lines)
    {
        if (lines is null || lines.Length == 0) return new AiTree();
        try
        {
            return AiClassAliases.Mapper.FromLines<AiTree>(lines);
        }
        catch (Exception e)
        {
            Log.Error("Behaviour tree does not parse: " + e.Message);
            return null;
        }
    }

    public static string[]? WriteTree(AiTree tree) => Write(tree);

    public static string[]? WriteNode(AiNode node) => Write(node);

    public static string[]? WriteClipboard(AiClipboard clipboard) => Write(clipboard);

    public static AiClipboard? ReadClipboard(string[]? lines)
    {
        if (lines is null || lines.Length == 0) return null;
        try
        {
            return AiClassAliases.Mapper.FromLines<AiClipboard>(lines);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    private static string[]? Write(object value)
    {
        try
        {
            return AiClassAliases.Mapper.ToLines(value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    public static AiNode? CreateNode(Type type, AiTree tree)
    {
        if (!typeof(AiNode).IsAssignableFrom(type) || type.IsAbstract) return null;
        var node = (AiNode)Activator.CreateInstance(type)!;
        node.Bind(tree);
        return node;
    }

    public static AiService? CreateService(Type type, AiTree tree)
    {
        if (!typeof(AiService).IsAssignableFrom(type) || type.IsAbstract) return null;
        var service = (AiService)Activator.CreateInstance(type)!;
        service.Bind(tree);
        return service;
    }

    /// <summary>A new random 128-bit identifier as 32 hexadecimal digits.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    public static bool SameOrSubclass(Type a, Type b) => a == b || a.IsSubclassOf(b);
}
