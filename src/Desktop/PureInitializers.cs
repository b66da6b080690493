using System.Reflection;
using System.Reflection.Emit;

namespace Kelvaron.Desktop;

/// <summary>
/// Tells which type initializers can run early without changing what they make: those that only build their own
/// values. An initializer is pure when its body, and the bodies of our methods it calls (or makes delegates of),
/// read no static field that can change (only read-only ones, of types whose initializers are pure themselves),
/// write no static field but its own type's, call none of our virtual methods and, outside our code, call only
/// the runtime's collections, numbers, text, spans and the like: no clock, random numbers, files, threads,
/// reflection or services. Anything this cannot follow, including a cycle between initializers, counts as impure.
/// What the runtime's code calls back (a comparison, a hash, a delegate made in pure code) is taken as pure.
/// </summary>
public sealed class PureInitializers(IReadOnlySet<Module> ourModules)
{
    private const int MaxDepth = 8;

    private static readonly string[] PureNamespaces =
    [
        "System.Collections.Generic", "System.Collections.ObjectModel", "System.Collections.Frozen", "System.Collections.Immutable",
        "System.Linq", "System.Numerics", "System.Runtime.CompilerServices", "System.Runtime.Intrinsics",
    ];

    private static readonly HashSet<string> PureSystemTypes =
    [
        "Object", "String", "Math", "MathF", "Array", "Span`1", "ReadOnlySpan`1", "Memory`1", "ReadOnlyMemory`1", "MemoryExtensions",
        "Nullable`1", "Enum", "Type", "RuntimeTypeHandle", "RuntimeFieldHandle", "Char", "Boolean", "Byte", "SByte", "Int16", "UInt16",
        "Int32", "UInt32", "Int64", "UInt64", "Single", "Double", "Decimal", "Half", "IntPtr", "UIntPtr", "BitConverter", "TimeSpan",
        "StringComparer", "Delegate", "MulticastDelegate", "Lazy`1", "Range", "Index", "EventArgs", "Attribute",
    ];

    private readonly IReadOnlySet<Module> _ours = ourModules;
    // A method's answer depends on whose initializer it runs in (that type's statics are the initializer's own).
    private readonly Dictionary<(MethodBase Method, Type? Initializing), bool> _methods = new();
    private readonly Dictionary<Type, bool> _types = new();
    private readonly Stack<Type> _checking = new();

    /// <summary>Whether running <paramref name="type"/>'s initializer now makes what it would make later (true when it has none).</summary>
    public bool IsPure(Type type)
    {
        // Code run by an initializer may use its own type (the runtime does not start that initializer again), but
        // an initializer that needs one whose initializer needs it is a cycle: what each sees depends on which ran first.
        if (_checking.TryPeek(out var current) && current == type) return true;
        if (_types.TryGetValue(type, out bool known)) return known;
        if (type.ContainsGenericParameters || !_ours.Contains(type.Module)) return _types[type] = false;
        var initializer = type.TypeInitializer;
        if (initializer is null) return _types[type] = true;
        _types[type] = false; // while it is being checked, for the cycle
        _checking.Push(type);
        try
        {
            return _types[type] = Pure(initializer, 0);
        }
        finally
        {
            _checking.Pop();
        }
    }

    /// <summary>
    /// Whether running <paramref name="method"/> (for example a constructor making a throwaway object) reads and
    /// changes nothing but what it makes, by the same rules as an initializer.
    /// </summary>
    public bool IsPureCode(MethodBase method) => Pure(method, 0);

    private bool Pure(MethodBase method, int depth)
    {
        var key = (method, _checking.TryPeek(out var initializing) ? initializing : null);
        if (_methods.TryGetValue(key, out bool known)) return known;
        if (depth > MaxDepth) return false; // too deep to know: not remembered, a shallower call may still tell
        _methods[key] = false; // recursion counts as impure while the method is being checked
        return _methods[key] = Read(method, depth);
    }

    private bool Read(MethodBase method, int depth)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException)
        {
            return false;
        }
        if (il is null) return false;
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } m ? m.GetGenericArguments() : null;
        foreach (var (op, token) in IlReader.TokenInstructions(il))
        {
            if (token == IlReader.Unread) return false;
            try
            {
                switch (op.OperandType)
                {
                    case OperandType.InlineSig:
                        return false; // an indirect call: where it goes is not known here
                    case OperandType.InlineField:
                        if (!FieldUse(op, method.Module.ResolveField(token, typeArguments, methodArguments))) return false;
                        break;
                    case OperandType.InlineMethod:
                        if (!Call(op, method.Module.ResolveMethod(token, typeArguments, methodArguments), depth)) return false;
                        break;
                }
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException or MissingMemberException)
            {
                return false;
            }
        }
        return true;
    }

    private bool FieldUse(OpCode op, FieldInfo? field)
    {
        if (field is null) return false;
        if (!field.IsStatic) return true;
        if (field.IsDefined(typeof(ThreadStaticAttribute)) || field.DeclaringType is not { } owner) return false;
        // The statics of the type being initialized are its own to build: whatever else writes them runs its
        // initializer first, so the initializer only ever sees what it wrote itself.
        if (_checking.TryPeek(out var current) && owner == current) return true;
        // A lambda's delegate is made once and kept in its closure class: keeping it is the same whenever it happens.
        if (IsLambdaCache(owner)) return true;
        if (op == OpCodes.Stsfld || !field.IsInitOnly) return false;
        return _ours.Contains(owner.Module) ? IsPure(owner) : PureOutside(owner, null);
    }

    private static bool IsLambdaCache(Type type) =>
        type.Name.StartsWith("<>c", StringComparison.Ordinal) && !type.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal)
        && type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));

    private bool Call(OpCode op, MethodBase? called, int depth)
    {
        if (called?.DeclaringType is not { } owner) return false;
        bool virtualCall = (op == OpCodes.Callvirt || op == OpCodes.Ldvirtftn) && called.IsVirtual && !called.IsFinal && !owner.IsSealed;
        if (_ours.Contains(called.Module))
        {
            if (virtualCall || called.IsAbstract) return false;
            if (!owner.ContainsGenericParameters && !IsPure(owner)) return false; // calling into a type runs its initializer first
            return Pure(called, depth + 1);
        }
        return PureOutside(owner, called);
    }

    /// <summary>Whether a call of <paramref name="called"/> (null: a read of a read-only static) of the runtime's <paramref name="owner"/> is pure.</summary>
    private static bool PureOutside(Type owner, MethodBase? called)
    {
        while (owner.IsNested) owner = owner.DeclaringType!;
        var space = owner.Namespace ?? string.Empty;
        if (space == "System")
        {
            string name = owner.IsGenericType ? owner.GetGenericTypeDefinition().Name : owner.Name;
            if (owner.IsSubclassOf(typeof(Delegate))) return called is ConstructorInfo || called?.Name == "Invoke";
            return PureSystemTypes.Contains(name) || name.StartsWith("ValueTuple", StringComparison.Ordinal) || name.StartsWith("Tuple", StringComparison.Ordinal)
                || typeof(Exception).IsAssignableFrom(owner); // making or throwing one
        }
        if (space == "System.Text") return owner == typeof(System.Text.StringBuilder);
        if (space == "System.Globalization") return called?.Name == "get_" + nameof(System.Globalization.CultureInfo.InvariantCulture);
        if (space == "System.Runtime.InteropServices") return owner == typeof(System.Runtime.InteropServices.CollectionsMarshal) || owner == typeof(System.Runtime.InteropServices.MemoryMarshal);
        if (space == "System.Text.RegularExpressions") return true;
        if (space.StartsWith("System.Text.Json", StringComparison.Ordinal)) return called is ConstructorInfo || called?.Name.StartsWith("set_", StringComparison.Ordinal) == true; // options
        foreach (var pure in PureNamespaces)
        {
            if (space == pure) return true;
        }
        return false;
    }

    /// <summary>
    /// Runs the pure initializers of <paramref name="types"/>; returns how many ran and how many failed. A generic
    /// type's runs over the classes its parameters accept (see <see cref="CodeWarmer.SharedInstance"/>): that
    /// compiles the initializer all its instances over classes share, which each then runs itself.
    /// </summary>
    public (int Ran, int Failed) RunAll(IEnumerable<Type> types)
    {
        int ran = 0, failed = 0;
        foreach (var listed in types)
        {
            var type = listed.IsGenericTypeDefinition ? CodeWarmer.SharedInstance(listed) : listed;
            if (type is null || type.ContainsGenericParameters || type.TypeInitializer is null || !IsPure(type)) continue;
            try
            {
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                ran++;
            }
            catch (TypeInitializationException)
            {
                failed++;
            }
        }
        return (ran, failed);
    }
}
