namespace Kelvaron.Ecs;

/// <summary>
/// Which entities a system or a query wants: all of some component types, at least one of others, none of a
/// third set. A type may be a base class or an interface; it is satisfied by any component that is one.
/// Aspects are immutable: each builder step returns a new aspect, so a shared static aspect cannot be changed
/// under a system that uses it. An aspect without all-of and one-of types matches no entity.
/// </summary>
public sealed class Aspect
{
    private readonly Type[] _all;
    private readonly Type[] _one;
    private readonly Type[] _exclude;
    private readonly BitSet _allBits = new();
    private readonly BitSet _oneBits = new();
    private readonly BitSet _excludeBits = new();
    private readonly bool _matchesNothing;

    private Aspect(Type[] all, Type[] one, Type[] exclude)
    {
        _all = all;
        _one = one;
        _exclude = exclude;
        foreach (var t in all) _allBits.Set(ComponentTypes.IndexOf(t));
        AllIndices = all.Select(ComponentTypes.IndexOf).Distinct().ToArray();
        foreach (var t in one) _oneBits.Set(ComponentTypes.IndexOf(t));
        foreach (var t in exclude) _excludeBits.Set(ComponentTypes.IndexOf(t));
        _matchesNothing = all.Length == 0 && one.Length == 0;
    }

    public IReadOnlyList<Type> AllTypes => _all;

    /// <summary>The component type numbers of <see cref="AllTypes"/>.</summary>
    internal int[] AllIndices { get; }
    public IReadOnlyList<Type> OneTypes => _one;
    public IReadOnlyList<Type> ExcludeTypes => _exclude;

    /// <summary>An aspect that matches no entity (systems that do not iterate entities).</summary>
    public static Aspect Empty() => new([], [], []);

    public static Aspect All(params Type[] types) => Empty().AndAll(types);
    public static Aspect One(params Type[] types) => Empty().AndOne(types);
    public static Aspect Exclude(params Type[] types) => Empty().AndExclude(types);

    public Aspect AndAll(params Type[] types) => new(Concat(_all, types), _one, _exclude);
    public Aspect AndOne(params Type[] types) => new(_all, Concat(_one, types), _exclude);
    public Aspect AndExclude(params Type[] types) => new(_all, _one, Concat(_exclude, types));

    public bool Interests(Entity entity) => Interests(entity.ComponentBits);

    internal bool Interests(BitSet components)
    {
        if (_matchesNothing) return false;
        if (!components.ContainsAll(_allBits)) return false;
        if (_one.Length > 0 && !components.Intersects(_oneBits)) return false;
        if (_exclude.Length > 0 && components.Intersects(_excludeBits)) return false;
        return true;
    }

    private static Type[] Concat(Type[] a, Type[] b)
    {
        ArgumentNullException.ThrowIfNull(b);
        foreach (var t in b) ArgumentNullException.ThrowIfNull(t, nameof(b));
        var r = new Type[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }

    public override string ToString() =>
        $"Aspect(all: [{string.Join(", ", _all.Select(t => t.Name))}], one: [{string.Join(", ", _one.Select(t => t.Name))}], exclude: [{string.Join(", ", _exclude.Select(t => t.Name))}])";
}
