/*
 * Turns bindings into finished objects by reflection. Resolve picks the path by binding type: a
 * value is filled on demand, a singleton is made once and kept on its binding, and an instance is
 * made anew. Create constructs the object, offers it to a callback and then fills it, while
 * InjectInto only fills an object that exists. Constructor parameters and members both go through
 * ResolveMember, which calls Resolve again, so a single request walks the whole dependency graph
 * by recursion.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaron.Mvcs;

/// <summary>Makes and fills objects for a binder. Reflection metadata is read once per type.</summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly limits a query to one class, because TypeInfo walks the hierarchy itself; that
    /// walk is also what reaches private members of base classes.
    /// </summary>
    private const BindingFlags MemberFlags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Shared by all binders and threads. A type whose TypeInfo constructor throws is not stored,
    /// so it fails again on the next request.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeInfo> Infos = new();

    // The types being constructed on this thread, outermost first: a type met twice is a cycle.
    [ThreadStatic] private static List<Type>? _constructing;

    /// <summary>
    /// Dependencies are looked up through the requester, not through the binder that holds the
    /// binding.
    /// </summary>
    internal static object Resolve(InjectionBinding binding, InjectionBinder requester)
    {
        switch (binding.BindingType)
        {
            case InjectionBindingType.Value:
                var value = binding.Value!;
                if (binding.IsInjected && !binding.ValueInjected)
                {
                    binding.ValueInjected = true;
                    try
                    {
                        InjectInto(value, requester, null);
                    }
                    catch
                    {
                        // Asked again, it fails again rather than handing out a half-filled value.
                        binding.ValueInjected = false;
                        throw;
                    }
                }
                return value;
            case InjectionBindingType.Singleton:
                // Also the way out of a member cycle: if singleton A has a member B and B has a
                // member A, B receives the A stored a moment earlier. A cycle through constructors
                // has nothing stored yet and ends in the exception from Create.
                if (binding.Value is { } single) return single;
                try
                {
                    // Stored before its members are filled, so members that lead back to it get this instance.
                    return Create(binding.ConcreteType, requester, null, made => binding.Value = made);
                }
                catch
                {
                    // The callback may have stored the object before filling failed; clearing it
                    // makes the next request start over instead of returning a half-filled
                    // singleton.
                    binding.Value = null;
                    throw;
                }
            default:
                // Nothing is stored, so a type that leads back to itself, even through a member,
                // is reported as circular.
                return Create(binding.ConcreteType, requester, null, null);
        }
    }

    /// <summary>
    /// Construct, then fill members, then run post-construction hooks. <paramref name="extra"/> supplies unnamed
    /// members by exact type ahead of the binder (the arguments of a signal for its commands).
    /// </summary>
    internal static object Create(Type type, InjectionBinder binder, IReadOnlyDictionary<Type, object?>? extra, Action<object>? constructed)
    {
        // Created on first use per thread, since a field initializer on a thread-static field
        // would run for one thread only.
        var stack = _constructing ??= new List<Type>();
        if (stack.Contains(type))
        {
            // Cuts off what led up to the cycle: with X, A, B on the stack and A requested again,
            // the text is "A -> B -> A".
            var chain = string.Join(" -> ", stack.SkipWhile(t => t != type).Append(type).Select(t => t.Name));
            throw new InjectionException($"Circular dependency: {chain}");
        }
        stack.Add(type);
        try
        {
            var info = GetInfo(type);
            var instance = Construct(type, info, binder, extra);
            // Runs between construction and filling, which is what lets a singleton be found by
            // its own members.
            constructed?.Invoke(instance);
            Fill(instance, info, binder, extra);
            return instance;
        }
        finally
        {
            // Nested calls have removed their own entries by now, so the last one is this type.
            // Without the finally, one failure would make later requests on this thread look
            // circular.
            stack.RemoveAt(stack.Count - 1);
        }
    }

    /// <summary>
    /// Uses the runtime type, so members of a subclass are filled too. The target is not put on the
    /// construction stack; a cycle back to a bound value ends through ValueInjected instead.
    /// </summary>
    internal static void InjectInto(object target, InjectionBinder binder, IReadOnlyDictionary<Type, object?>? extra)
    {
        Fill(target, GetInfo(target.GetType()), binder, extra);
    }

    private static object Construct(Type type, TypeInfo info, InjectionBinder binder, IReadOnlyDictionary<Type, object?>? extra)
    {
        // Reached, for example, when an interface was bound without To, since ConcreteType starts
        // out as the key.
        if (type.IsAbstract || type.IsInterface)
            throw new InjectionException($"Cannot instantiate {type.FullName}: it is abstract or an interface; bind it to a concrete type or a value");
        var ctor = info.Constructor;
        if (ctor is null)
        {
            // A struct that declares no public constructor reports none, yet can still be created
            // with its default value.
            if (type.IsValueType) return Activator.CreateInstance(type)!;
            throw new InjectionException($"Cannot instantiate {type.FullName}: it has no public constructor");
        }
        var parameters = ctor.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            // Parameters are looked up unnamed, and default values are not considered: each one
            // needs a supplied value or a binding.
            args[i] = ResolveMember(parameters[i].ParameterType, null, extra, binder, type, parameters[i].Name ?? "?");
        }
        // DoNotWrapExceptions lets an exception from the constructor reach the caller as itself,
        // not inside a TargetInvocationException.
        return ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private static void Fill(object target, TypeInfo info, InjectionBinder binder, IReadOnlyDictionary<Type, object?>? extra)
    {
        foreach (var point in info.Points)
        {
            var value = ResolveMember(point.MemberType, point.Name, extra, binder, info.Type, point.MemberName);
            point.Set(target, value);
        }
        // Hooks start only after the last member is set, so they can rely on the injected members.
        foreach (var hook in info.PostConstructs)
        {
            hook.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    private static object? ResolveMember(Type memberType, object? name, IReadOnlyDictionary<Type, object?>? extra,
        InjectionBinder binder, Type owner, string memberName)
    {
        // The match is by exact type, which is why MediationBinder supplies a view under several
        // of its classes. A supplied null counts as found, and a named member skips this step.
        if (name is null && extra is not null && extra.TryGetValue(memberType, out var supplied)) return supplied;
        var binding = binder.Find(memberType, name)
            ?? throw new InjectionException($"Cannot inject {owner.Name}.{memberName}: {InjectionBinder.NoBindingMessage(memberType, name)}");
        // The supplied values are not passed on, so the dependencies of a dependency come from the
        // binder alone.
        return Resolve(binding, binder);
    }

    private static TypeInfo GetInfo(Type type) => Infos.GetOrAdd(type, static t => new TypeInfo(t));

    private sealed class TypeInfo
    {
        internal TypeInfo(Type type)
        {
            Type = type;
            Constructor = PickConstructor(type);
            var points = new List<InjectPoint>();
            var hooks = new List<MethodInfo>();
            // Only properties need this, as fields cannot be overridden.
            var seenProperties = new HashSet<string>();
            // Base classes first, so a base's members and hooks are ready before a subclass's.
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            foreach (var t in chain)
            {
                foreach (var field in t.GetFields(MemberFlags))
                {
                    if (field.GetCustomAttribute<InjectAttribute>() is not { } attr) continue;
                    // Rejected while the metadata is read, before an object of the type is
                    // constructed.
                    if (field.IsInitOnly)
                        throw new InjectionException($"Cannot inject {type.Name}.{field.Name}: the field is read-only");
                    var f = field;
                    points.Add(new InjectPoint(field.Name, field.FieldType, attr.Name, (o, v) => f.SetValue(o, v)));
                }
                foreach (var property in t.GetProperties(MemberFlags))
                {
                    // Inherited attributes count, so an override without its own mark is still
                    // recognised. The mark is tested before the name is recorded, so an unmarked
                    // base property does not block a marked override.
                    if (Attribute.GetCustomAttribute(property, typeof(InjectAttribute), true) is not InjectAttribute attr) continue;
                    // An overridden property is filled once.
                    if (!seenProperties.Add(property.Name)) continue;
                    // Non-public setters are accepted. The setter is invoked virtually, so one
                    // taken from a base class still runs its override.
                    var setter = property.GetSetMethod(true) ?? FindSetter(property)
                        ?? throw new InjectionException($"Cannot inject {type.Name}.{property.Name}: the property has no setter");
                    points.Add(new InjectPoint(property.Name, property.PropertyType, attr.Name,
                        (o, v) => setter.Invoke(o, BindingFlags.DoNotWrapExceptions, null, new[] { v }, null)));
                }
                foreach (var method in t.GetMethods(MemberFlags))
                {
                    if (method.GetCustomAttribute<PostConstructAttribute>() is null) continue;
                    // Fill invokes hooks without arguments, so a parameter could not be supplied.
                    if (method.GetParameters().Length != 0)
                        throw new InjectionException($"Post-construction hook {type.Name}.{method.Name} must take no parameters");
                    // A virtual hook overridden lower down runs once, as the override.
                    if (method.IsVirtual && hooks.Any(h => h.GetBaseDefinition() == method.GetBaseDefinition())) continue;
                    // The base declaration is met first, so an overridden hook keeps its place
                    // ahead of the subclass's own hooks.
                    hooks.Add(method); // invoked virtually, so an override runs
                }
            }
            Points = points.ToArray();
            PostConstructs = hooks.ToArray();
        }

        internal Type Type { get; }
        internal ConstructorInfo? Constructor { get; }
        internal InjectPoint[] Points { get; }
        internal MethodInfo[] PostConstructs { get; }

        /// <summary>
        /// Only public constructors are candidates, so the attribute has no effect on others.
        /// Unmarked constructors with 0, 2 and 1 parameters yield the one with 2.
        /// </summary>
        private static ConstructorInfo? PickConstructor(Type type)
        {
            var ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
            if (ctors.Length == 0) return null;
            return ctors.FirstOrDefault(c => c.GetCustomAttribute<ConstructAttribute>() is not null)
                ?? ctors.OrderByDescending(c => c.GetParameters().Length).First();
        }

        // A property overridden with only a getter keeps its setter on the base declaration.
        private static MethodInfo? FindSetter(PropertyInfo property)
        {
            // Starts above the declaring class, whose own setter was already looked for, and takes
            // the nearest one found.
            for (var t = property.DeclaringType?.BaseType; t is not null; t = t.BaseType)
            {
                var p = t.GetProperty(property.Name, MemberFlags);
                if (p?.GetSetMethod(true) is { } s) return s;
            }
            return null;
        }
    }

    /// <summary>
    /// One member to fill. Name is the binding name, null for unnamed, while MemberName only serves
    /// error messages.
    /// </summary>
    private sealed record InjectPoint(string MemberName, Type MemberType, object? Name, Action<object, object?> Set);
}
