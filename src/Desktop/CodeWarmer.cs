using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime;
using System.Runtime.CompilerServices;
using Kelvaron.Engine;

namespace Kelvaron.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the game boots and the fight loads, so the frame
/// thread does not stop to compile them the first time a fight calls them. Methods that are already compiled ahead
/// of time cost next to nothing. Besides every method of the given assemblies it compiles the generic code those
/// methods call with concrete type arguments (a dictionary keyed by one of our enums, a generic parse over one of
/// our enums): the methods' bodies are read for the calls they make, and each closed generic type found is compiled
/// whole. Each of our enums has the runtime's comparers and parse over it run once. Open generic code, abstract
/// members and native calls are left to their first call, and so are type initializers, which run where the game
/// first needs them.
/// </summary>
public static class CodeWarmer
{
    /// <summary>How many levels of generic code reached from generic code are followed.</summary>
    private const int MaxDepth = 3;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>, in their order, on a background thread.</summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "Code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Compiles the methods of <paramref name="assemblies"/> and the closed generic code they call; returns how many
    /// methods were compiled (on this thread, so counting none compiled elsewhere first) and how many refused.
    /// </summary>
    public static (int Prepared, int Refused) Warm(IReadOnlyList<Assembly> assemblies) =>
        Warm(assemblies.SelectMany(a => a.GetTypes()), assemblies.SelectMany(a => a.GetModules()));

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> and the closed generic code they call, reading the bodies of
    /// the methods in <paramref name="ours"/> (code of other modules is compiled but not followed).
    /// </summary>
    public static (int Prepared, int Refused) Warm(IEnumerable<Type> types, IEnumerable<Module> ours)
    {
        var watch = Stopwatch.StartNew();
        long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        var warmer = new Walk(ours.ToHashSet());
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            if (type.IsEnum) warmer.Enum(type);
            foreach (var method in type.GetMethods(Walk.All)) warmer.Method(method, 0);
            foreach (var constructor in type.GetConstructors(Walk.All))
            {
                if (!constructor.IsStatic) warmer.Method(constructor, 0); // a type initializer runs when the game first needs it
            }
        }
        int prepared = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore);
        Log.Info($"Code warmed: {prepared} methods compiled ({warmer.GenericTypes} generic types) in {watch.Elapsed.TotalSeconds:0.00} s"
            + (warmer.Refused > 0 ? $", {warmer.Refused} refused" : string.Empty));
        return (prepared, warmer.Refused);
    }

    /// <summary>One warming pass: what was already compiled or read, so nothing is done twice.</summary>
    private sealed class Walk(HashSet<Module> ourModules)
    {
        public const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        private readonly HashSet<Module> _ourModules = ourModules;
        private readonly HashSet<Type> _types = new();
        private readonly HashSet<MethodBase> _methods = new();

        public int Refused { get; private set; }
        public int GenericTypes => _types.Count;

        /// <summary>
        /// Runs the runtime's own generic code over <paramref name="type"/> once: its equality comparer and
        /// comparer (made the first time a dictionary keyed by it or a sort over it needs them) and its parse.
        /// They read nothing of the game, so running them early changes nothing but when they are compiled.
        /// </summary>
        public void Enum(Type type)
        {
            try
            {
                object zero = Activator.CreateInstance(type)!;
                var equality = typeof(EqualityComparer<>).MakeGenericType(type).GetProperty(nameof(EqualityComparer<int>.Default))!.GetValue(null)!;
                equality.GetType().GetMethod(nameof(Equals), [type, type])?.Invoke(equality, [zero, zero]);
                equality.GetType().GetMethod(nameof(GetHashCode), [type])?.Invoke(equality, [zero]);
                var order = typeof(Comparer<>).MakeGenericType(type).GetProperty(nameof(Comparer<int>.Default))!.GetValue(null)!;
                order.GetType().GetMethod(nameof(Comparer<int>.Compare), [type, type])?.Invoke(order, [zero, zero]);
                var names = System.Enum.GetNames(type);
                object?[] parse = [names.Length > 0 ? names[0] : string.Empty, true, null];
                typeof(System.Enum).GetMethods(BindingFlags.Public | BindingFlags.Static)
                    .Single(m => m is { Name: nameof(System.Enum.TryParse), IsGenericMethodDefinition: true } && m.GetParameters() is [{ ParameterType.Name: "String" }, { ParameterType.Name: "Boolean" }, _])
                    .MakeGenericMethod(type).Invoke(null, parse);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or MissingMethodException or TypeLoadException)
            {
                Refused++;
            }
        }

        /// <summary>Compiles <paramref name="method"/> and follows the closed generic calls in its body.</summary>
        public void Method(MethodBase method, int depth)
        {
            if (!Compilable(method)) return;
            Prepare(method);
            if (_ourModules.Contains(method.Module)) Calls(method, depth);
        }

        private void Prepare(MethodBase method)
        {
            try
            {
                // A virtual method has no entry point of its own until one is asked for, and without one there is
                // nothing for the compile to fill in.
                if (method.IsVirtual) method.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException or InvalidProgramException or MissingMemberException or NotSupportedException)
            {
                Refused++;
            }
        }

        /// <summary>The calls in <paramref name="method"/>'s body that name closed generic code.</summary>
        private void Calls(MethodBase method, int depth)
        {
            if (depth >= MaxDepth) return;
            byte[]? il;
            try
            {
                il = method.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or NotSupportedException)
            {
                return;
            }
            if (il is null) return;
            var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
            var methodArguments = method is MethodInfo { IsGenericMethod: true } m ? m.GetGenericArguments() : null;
            foreach (int token in IlReader.CalledTokens(il))
            {
                MethodBase? called;
                try
                {
                    called = method.Module.ResolveMethod(token, typeArguments, methodArguments);
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or IOException or BadImageFormatException or MissingMemberException)
                {
                    continue;
                }
                if (called is null || called.ContainsGenericParameters) continue;
                if (called is MethodInfo { IsGenericMethod: true } generic && OwnCode(generic.GetGenericArguments()) && _methods.Add(called))
                    Method(called, depth + 1);
                if (called.DeclaringType is { IsConstructedGenericType: true } declaring && OwnCode(declaring.GetGenericArguments()))
                    GenericType(declaring, depth + 1);
            }
        }

        /// <summary>
        /// Whether generic code over these arguments is compiled apart: reference types share one compiled body,
        /// which the first call of any of them has already made; a value type gets its own.
        /// </summary>
        private static bool OwnCode(Type[] arguments)
        {
            foreach (var argument in arguments)
            {
                if (argument.IsValueType) return true;
                if (argument.IsConstructedGenericType && OwnCode(argument.GetGenericArguments())) return true;
            }
            return false;
        }

        /// <summary>Every method of a closed generic type (its code over these arguments is its own).</summary>
        private void GenericType(Type type, int depth)
        {
            if (type.ContainsGenericParameters || !_types.Add(type)) return;
            foreach (var method in type.GetMethods(All))
            {
                if (!method.IsGenericMethodDefinition) Method(method, depth);
            }
            foreach (var constructor in type.GetConstructors(All))
            {
                if (!constructor.IsStatic) Method(constructor, depth);
            }
        }
    }

    private static bool Compilable(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;
    }
}

/// <summary>Reads a method body's instructions far enough to find the methods it calls, creates or takes the address of.</summary>
public static class IlReader
{
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static IlReader()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else if ((value >> 8) == 0xFE) TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>The method tokens of the body's call, callvirt, newobj, jmp, ldftn and ldvirtftn instructions, in order.</summary>
    public static IEnumerable<int> CalledTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) yield break;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else op = OneByte[il[i++]];
            int size = OperandSize(op.OperandType, il, i);
            if (size < 0 || i + size > il.Length) yield break; // not an instruction this reader knows: stop here
            if (op.OperandType == OperandType.InlineMethod) yield return BitConverter.ToInt32(il, i);
            i += size;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        OperandType.InlineBrTarget or OperandType.InlineField or OperandType.InlineI or OperandType.InlineMethod or OperandType.InlineSig
            or OperandType.InlineString or OperandType.InlineTok or OperandType.InlineType or OperandType.ShortInlineR => 4,
        _ => -1,
    };
}
