using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Kelvaron.Engine;

/// <summary>
/// The types and methods of an assembly that carry an attribute, found in the assembly's attribute table rather than
/// by loading every type and asking each member: a start-up's scan of a large assembly costs a millisecond or two
/// instead of a hundred. Only members that carry the attribute (or one derived from it) themselves are found, as
/// <c>GetCustomAttribute(inherit: false)</c> finds them, in the order they are declared.
/// </summary>
public static class MarkedMembers
{
    /// <summary>The types of <paramref name="assembly"/> marked with <paramref name="attribute"/>.</summary>
    public static IReadOnlyList<Type> Types(Assembly assembly, Type attribute)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(attribute);
        if (Scan(assembly, attribute, HandleKind.TypeDefinition) is not { } tokens)
            return assembly.GetTypes().Where(t => t.IsDefined(attribute, inherit: false)).ToList();
        var module = assembly.ManifestModule;
        return tokens.Select(token => module.ResolveType(token)).ToList();
    }

    /// <summary>The methods of <paramref name="assembly"/> marked with <paramref name="attribute"/> (static and instance).</summary>
    public static IReadOnlyList<MethodInfo> Methods(Assembly assembly, Type attribute)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(attribute);
        const BindingFlags declared = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (Scan(assembly, attribute, HandleKind.MethodDefinition) is not { } tokens)
            return assembly.GetTypes().SelectMany(t => t.GetMethods(declared)).Where(m => m.IsDefined(attribute, inherit: false)).ToList();
        var module = assembly.ManifestModule;
        var methods = new List<MethodInfo>(tokens.Count);
        foreach (var token in tokens)
        {
            if (module.ResolveMethod(token) is MethodInfo method) methods.Add(method);
        }
        return methods;
    }

    /// <summary>
    /// The metadata tokens of the members of one kind marked with the attribute, in token order (the order they are
    /// declared); null when the assembly's metadata cannot be read in memory (then the caller asks reflection).
    /// </summary>
    private static unsafe List<int>? Scan(Assembly assembly, Type attribute, HandleKind kind)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length)) return null;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule;
        // Each attribute class is looked up once: whether it is the one asked for or derives from it.
        var matches = new Dictionary<EntityHandle, bool>();
        var tokens = new List<int>();
        foreach (var handle in reader.CustomAttributes)
        {
            var custom = reader.GetCustomAttribute(handle);
            if (custom.Parent.Kind != kind) continue;
            var owner = AttributeClass(reader, custom.Constructor);
            if (owner.IsNil) continue;
            if (!matches.TryGetValue(owner, out var match))
            {
                match = module.ResolveType(MetadataTokens.GetToken(owner)) is { } resolved && attribute.IsAssignableFrom(resolved);
                matches[owner] = match;
            }
            if (match) tokens.Add(MetadataTokens.GetToken(custom.Parent));
        }
        tokens.Sort();
        // A member with the attribute twice (where the attribute allows it) is found once.
        for (int i = tokens.Count - 1; i > 0; i--)
        {
            if (tokens[i] == tokens[i - 1]) tokens.RemoveAt(i);
        }
        return tokens;
    }

    /// <summary>The class whose constructor an attribute calls: a type of this assembly, a reference to another's, or a generic one's instance.</summary>
    private static EntityHandle AttributeClass(MetadataReader reader, EntityHandle constructor) => constructor.Kind switch
    {
        HandleKind.MethodDefinition => reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType(),
        HandleKind.MemberReference => reader.GetMemberReference((MemberReferenceHandle)constructor).Parent is var parent
            && parent.Kind is HandleKind.TypeReference or HandleKind.TypeDefinition or HandleKind.TypeSpecification ? (EntityHandle)parent : default,
        _ => default,
    };
}
