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
/// whole. Our generic code is also compiled in the one body its instances over classes share. Each of our enums has
/// the runtime's comparers and parse over it run once. Type initializers that only build their own values (see
/// <see cref="PureInitializers"/>) are run; the others run where the game first needs them. The setters the
/// injector fills (plain properties marked <see cref="Kelvaron.Mvcs.InjectAttribute"/>), and the constructors it
/// makes their types with where those only set up their own object, are called on throwaway objects until the
/// runtime has made and compiled its call of them, and each <see cref="Rehearsal"/>
/// reads the types our code reads with it. Abstract members and native calls are left to their first call.
/// </summary>
public static class CodeWarmer
{
    /// <summary>
    /// A generic reader of data (such as a settings parse over its type) whose first use over a type makes and
    /// compiles code for it: every type our code calls <paramref name="Reader"/> over is handed to
    /// <paramref name="Rehearse"/>, which reads a blank one, so the game's first real read finds that code made.
    /// </summary>
    public sealed record Rehearsal(MethodInfo Reader, Action<Type> Rehearse);

    /// <summary>How many levels of generic code reached from generic code are followed.</summary>
    private const int MaxDepth = 3;

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/>, in their order, on a background thread, but
    /// for the types <paramref name="leaveOut"/> picks (whose compiling would load an assembly the run must not).
    /// </summary>
    public static Thread Start(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Rehearsal>? rehearsals = null, Predicate<Type>? leaveOut = null)
    {
        var types = assemblies.SelectMany(a => a.GetTypes()).Where(t => leaveOut?.Invoke(t) != true);
        var thread = new Thread(() => Warm(types, assemblies.SelectMany(a => a.GetModules()), rehearsals)) { IsBackground = true, Name = "Code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Compiles the methods of <paramref name="assemblies"/> and the closed generic code they call; returns how many
    /// methods were compiled (on this thread, so counting none compiled elsewhere first) and how many refused.
    /// </summary>
    public static (int Prepared, int Refused) Warm(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Rehearsal>? rehearsals = null) =>
        Warm(assemblies.SelectMany(a => a.GetTypes()), assemblies.SelectMany(a => a.GetModules()), rehearsals);

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> and the closed generic code they call, reading the bodies of
    /// the methods in <paramref name="ours"/> (code of other modules is compiled but not followed).
    /// </summary>
    public static (int Prepared, int Refused) Warm(IEnumerable<Type> types, IEnumerable<Module> ours, IReadOnlyList<Rehearsal>? rehearsals = null)
    {
        var watch = Stopwatch.StartNew();
        long compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        var modules = ours.ToHashSet();
        var warmer = new Walk(modules, rehearsals ?? []);
        var all = types.ToList();
        foreach (var type in all)
        {
            if (type.IsGenericTypeDefinition)
            {
                if (SharedInstance(type) is { } shared) warmer.GenericType(shared, 1);
                continue;
            }
            if (type.ContainsGenericParameters) continue;
            if (type.IsEnum) warmer.Enum(type);
            foreach (var method in type.GetMethods(Walk.All))
            {
                if (method.IsGenericMethodDefinition) warmer.SharedMethod(method);
                else warmer.Method(method, 0);
            }
            foreach (var constructor in type.GetConstructors(Walk.All))
            {
                // A type initializer is run below, if it may run early; what it calls is compiled either way.
                if (constructor.IsStatic) warmer.Follow(constructor, 0);
                else warmer.Method(constructor, 0);
            }
        }
        var pure = new PureInitializers(modules);
        var (initialized, failed) = pure.RunAll(all);
        int setters = 0;
        foreach (var type in all) setters += warmer.InjectedSetters(type, pure);
        int read = warmer.Rehearse();
        int prepared = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore);
        int refused = warmer.Refused + failed;
        Log.Info($"Code warmed: {prepared} methods compiled ({warmer.GenericTypes} generic types), {initialized} type initializers run, "
            + $"{setters} injected setters and constructors called and {read} read types rehearsed in {watch.Elapsed.TotalSeconds:0.00} s"
            + (refused > 0 ? $", {refused} refused" : string.Empty));
        return (prepared, refused);
    }

    /// <summary>
    /// <paramref name="definition"/> over classes its parameters accept (the parameter's own class or interface
    /// constraint, else object): the runtime compiles one body for all its instances over classes, so compiling this
    /// one compiles theirs. Null where no such instance is plain to find (a struct parameter, a parameter bound by
    /// another, several constraints that no one of them meets).
    /// </summary>
    public static Type? SharedInstance(Type definition)
    {
        if (SharedArguments(definition.GetGenericArguments()) is not { } arguments) return null;
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Type[]? SharedArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var flags = parameter.GenericParameterAttributes;
            if ((flags & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var constraints = parameter.GetGenericParameterConstraints();
            if (constraints.Any(c => c.ContainsGenericParameters)) return null;
            var candidate = constraints.FirstOrDefault(c => c.IsClass) ?? (constraints.Length == 1 ? constraints[0] : typeof(object));
            if (candidate.IsValueType || constraints.Any(c => !c.IsAssignableFrom(candidate))) return null;
            if ((flags & GenericParameterAttributes.DefaultConstructorConstraint) != 0 && (candidate.IsAbstract || candidate.GetConstructor(Type.EmptyTypes) is null)) return null;
            arguments[i] = candidate;
        }
        return arguments;
    }

    /// <summary>One warming pass: what was already compiled or read, so nothing is done twice.</summary>
    private sealed class Walk(HashSet<Module> ourModules, IReadOnlyList<Rehearsal> rehearsals)
    {
        public const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        private readonly HashSet<Module> _ourModules = ourModules;
        private readonly HashSet<Type> _types = new();
        private readonly HashSet<MethodBase> _methods = new();
        private readonly HashSet<string> _bodies = new();
        private readonly IReadOnlyList<Rehearsal> _rehearsals = rehearsals;
        private readonly List<(Rehearsal Rehearsal, Type Read)> _reads = new();
        private readonly HashSet<MethodInfo> _setters = new();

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
            Follow(method, depth);
        }

        /// <summary>
        /// Follows the closed generic calls in <paramref name="method"/>'s body, when it is ours (following the
        /// runtime's own generic code too would compile some 20,000 methods more to spare the fight a few).
        /// </summary>
        public void Follow(MethodBase method, int depth)
        {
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
                if (called is MethodInfo { IsGenericMethod: true } read) Reads(read);
                if (called is MethodInfo { IsGenericMethod: true } generic && _bodies.Add(SharedKey(generic)))
                    Method(called, depth + 1);
                if (called.DeclaringType is { IsConstructedGenericType: true } declaring)
                    GenericType(declaring, depth + 1);
            }
        }

        /// <summary>
        /// Which compiled body generic code runs in: instances over classes share one (the runtime's shared body,
        /// which no earlier use need have compiled), a struct argument gets its own; the key tells them apart.
        /// </summary>
        private static string SharedKey(Type type)
        {
            if (!type.IsValueType) return "_";
            if (!type.IsConstructedGenericType) return type.TypeHandle.Value.ToString();
            return type.GetGenericTypeDefinition().TypeHandle.Value + "<" + string.Join(",", type.GetGenericArguments().Select(SharedKey)) + ">";
        }

        private static string SharedKey(MethodInfo method) =>
            method.Module.ModuleVersionId + ":" + method.MetadataToken + ":" + (method.DeclaringType is { IsConstructedGenericType: true } owner ? SharedTypeKey(owner) : "")
            + "<" + string.Join(",", method.GetGenericArguments().Select(SharedKey)) + ">";

        private static string SharedTypeKey(Type constructed) =>
            constructed.GetGenericTypeDefinition().TypeHandle.Value + "<" + string.Join(",", constructed.GetGenericArguments().Select(SharedKey)) + ">";

        /// <summary>A call of a rehearsed reader: its type argument is read once the walk is over.</summary>
        private void Reads(MethodInfo called)
        {
            if (_rehearsals.Count == 0) return;
            var definition = called.GetGenericMethodDefinition();
            foreach (var rehearsal in _rehearsals)
            {
                if (rehearsal.Reader != definition) continue;
                var read = called.GetGenericArguments()[0];
                if (!_reads.Contains((rehearsal, read))) _reads.Add((rehearsal, read));
            }
        }

        /// <summary>Reads a blank one of each type the rehearsed readers are called over; returns how many were read.</summary>
        public int Rehearse()
        {
            int read = 0;
            foreach (var (rehearsal, type) in _reads)
            {
                try
                {
                    rehearsal.Rehearse(type);
                    read++;
                }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or System.Text.Json.JsonException or MissingMethodException)
                {
                    Refused++;
                }
            }
            return read;
        }

        /// <summary>
        /// A generic method of ours compiled in the body its instances over classes share, and read for the
        /// generic code it calls.
        /// </summary>
        public void SharedMethod(MethodInfo definition)
        {
            if (SharedArguments(definition.GetGenericArguments()) is not { } arguments) return;
            MethodInfo shared;
            try
            {
                shared = definition.MakeGenericMethod(arguments);
            }
            catch (ArgumentException)
            {
                Refused++;
                return;
            }
            if (_methods.Add(shared)) Method(shared, 1);
        }

        /// <summary>
        /// Calls each plain property setter of <paramref name="type"/> that the injector fills, on a blank object
        /// of the type (made without running a constructor) and with an empty value, twice: the runtime makes and
        /// compiles its own call of a setter called through reflection the second time it is called. A setter
        /// that does more than keep its value is left alone, and so is a type with a finalizer, which would run
        /// on the blank object. The constructor the injector makes the type with is called twice too, for the
        /// same reason, where it takes nothing and <paramref name="pure"/> finds that it only sets up its own
        /// object. Returns how many setters and constructors were called.
        /// </summary>
        public int InjectedSetters(Type type, PureInitializers pure)
        {
            if (type.IsAbstract || type.IsInterface || type.IsValueType || type.ContainsGenericParameters || type.IsArray || type.IsByRefLike
                || type.IsSubclassOf(typeof(Delegate)) || !_ourModules.Contains(type.Module)) return 0;
            var setters = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                if (t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is not null) return 0;
                foreach (var property in t.GetProperties(All & ~BindingFlags.Static))
                {
                    if (Attribute.GetCustomAttribute(property, typeof(Kelvaron.Mvcs.InjectAttribute), true) is null) continue;
                    if (property.GetSetMethod(true) is { } setter && setter.IsDefined(typeof(CompilerGeneratedAttribute)) && _setters.Add(setter))
                        setters.Add(setter);
                }
            }
            if (setters.Count == 0) return 0;
            object blank;
            try
            {
                blank = RuntimeHelpers.GetUninitializedObject(type);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or MemberAccessException or TypeLoadException)
            {
                Refused++;
                return 0;
            }
            foreach (var setter in setters)
            {
                var valueType = setter.GetParameters()[0].ParameterType;
                object?[] empty = [valueType.IsValueType ? RuntimeHelpers.GetUninitializedObject(valueType) : null];
                setter.Invoke(blank, BindingFlags.DoNotWrapExceptions, null, empty, null);
                setter.Invoke(blank, BindingFlags.DoNotWrapExceptions, null, empty, null);
            }
            // The injector's pick: the marked constructor, else the public one taking the most.
            var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
            var made = constructors.FirstOrDefault(c => c.IsDefined(typeof(Kelvaron.Mvcs.ConstructAttribute)))
                ?? constructors.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
            if (made is null || made.GetParameters().Length > 0 || !pure.IsPure(type) || !pure.IsPureCode(made)) return setters.Count;
            made.Invoke(BindingFlags.DoNotWrapExceptions, null, [], null);
            made.Invoke(BindingFlags.DoNotWrapExceptions, null, [], null);
            return setters.Count + 1;
        }

        /// <summary>Every method of a closed generic type (its code over these arguments is its own).</summary>
        public void GenericType(Type type, int depth)
        {
            if (type.ContainsGenericParameters || !_bodies.Add(SharedTypeKey(type))) return;
            _types.Add(type);
            if (type.Namespace == "System.Collections.Generic" && type.TypeInitializer is not null)
            {
                try
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle); // a collection's initializer makes its empty array
                }
                catch (TypeInitializationException)
                {
                    Refused++;
                }
            }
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
        foreach (var (op, token) in TokenInstructions(il))
        {
            if (op.OperandType == OperandType.InlineMethod && token != Unread) yield return token;
        }
    }

    /// <summary>The token of the last instruction <see cref="TokenInstructions"/> gives when it meets one it cannot read (no token is 0).</summary>
    public const int Unread = 0;

    /// <summary>
    /// The body's instructions that name a method, field, type or signature, with the token they name, in order;
    /// an instruction this reader cannot read ends them with the token <see cref="Unread"/>.
    /// </summary>
    public static IEnumerable<(OpCode Op, int Token)> TokenInstructions(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length)
                {
                    yield return (OpCodes.Prefix1, Unread);
                    yield break;
                }
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else op = OneByte[il[i++]];
            int size = OperandSize(op.OperandType, il, i);
            if (size < 0 || i + size > il.Length)
            {
                yield return (op, Unread); // not an instruction this reader knows: stop here
                yield break;
            }
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig)
                yield return (op, BitConverter.ToInt32(il, i));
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
