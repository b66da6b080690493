using System.Runtime.CompilerServices;

namespace Kelvaron.Ecs;

/// <summary>
/// One entity of an <see cref="EntityWorld"/>: an id, a unique id, a group, an optional tag, flags, and the
/// components attached to it (any reference type, at most one per concrete type, kept in attach order).
/// Entities are made only by their world and start disabled, so systems see them once they are complete.
/// </summary>
public sealed class Entity
{
    private readonly List<object> _components = new();
    private object?[] _byType = new object?[16];
    // What a look-up by a base type or interface found, by that type's index: the next look-up skips the scan.
    // Cleared whenever a component comes or goes.
    private object?[] _found = new object?[16];
    private string? _tag;

    internal Entity(EntityWorld world, int id, long uniqueId, long sequence)
    {
        World = world;
        Id = id;
        UniqueId = uniqueId;
        Sequence = sequence;
    }

    public EntityWorld World { get; }

    /// <summary>The world's number of this entity.</summary>
    public int Id { get; }

    /// <summary>The 64-bit id that is never issued twice by one world.</summary>
    public long UniqueId { get; }

    /// <summary>Team group of the entity ("A" the hero, "B" to "D" the monsters); empty when none.</summary>
    public string Group
    {
        get => _group;
        set
        {
            if (string.Equals(_group, value, StringComparison.Ordinal)) return;
            var old = _group;
            _group = value;
            if (!IsRemoved) World.OnGroupChanged(this, old);
        }
    }

    private string _group = string.Empty;

    /// <summary>A name unique within the world; assigning a tag another entity holds takes it from that one.</summary>
    public string? Tag
    {
        get => _tag;
        set => World.SetTag(this, value);
    }

    public bool IsEnabled { get; private set; }

    /// <summary>Set by <see cref="Delete"/>; the entity leaves the world at the next safe point.</summary>
    public bool IsBeingDeleted { get; internal set; }

    /// <summary>Set once the entity has left its world; it can then no longer be changed.</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>Creation order within the world (ids may be recycled, this never is).</summary>
    internal long Sequence { get; }

    /// <summary>Orders entities as their world keeps them (creation order).</summary>
    internal static readonly IComparer<Entity> WorldOrder = Comparer<Entity>.Create(static (a, b) => a.Sequence.CompareTo(b.Sequence));

    internal BitSet ComponentBits { get; } = new();
    internal BitSet SystemBits { get; } = new(32);
    internal bool RefreshPending { get; set; }

    /// <summary>Disabled or being deleted, and maybe still in the active sets of systems (see EntityWorld.NoteIneligible).</summary>
    internal bool MaybeStale { get; set; }
    internal List<object> ComponentList => _components;

    public int ComponentCount => _components.Count;

    /// <summary>The components in attach order.</summary>
    public IReadOnlyList<object> Components => _components;

    public T AddComponent<T>(T component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        EnsureNotRemoved();
        var closure = ComponentTypes.ClosureOf(component.GetType());
        var exact = closure[0];
        var existing = exact < _byType.Length ? _byType[exact] : null;
        if (ReferenceEquals(existing, component)) return component;
        if (existing != null)
        {
            // One component per concrete type: the new one replaces the old, which is reported as removed.
            DetachAt(IndexOf(existing));
            World.RaiseComponentRemoved(this, existing);
        }

        if (exact >= _byType.Length) Array.Resize(ref _byType, Math.Max(exact + 1, _byType.Length * 2));
        _byType[exact] = component;
        _components.Add(component);
        Array.Clear(_found);
        foreach (var index in closure) ComponentBits.Set(index);
        World.OnComponentsChanged(this);
        return component;
    }

    /// <summary>The component that is a <typeparamref name="T"/> (its exact type first), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        // A component in T's own slot is exactly a T, and one remembered under T's index was found as a T: neither
        // needs testing again.
        var index = ComponentType<T>.Index;
        if (index < _byType.Length && _byType[index] is { } exact) return Unsafe.As<T>(exact);
        if (!ComponentBits.Get(index)) return null;
        if (index < _found.Length && _found[index] is { } found) return Unsafe.As<T>(found);
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                if (index >= _found.Length) Array.Resize(ref _found, Math.Max(index + 1, _found.Length * 2));
                _found[index] = match;
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public bool HasComponent<T>() where T : class => ComponentBits.Get(ComponentType<T>.Index);

    public bool HasComponent(Type type) => ComponentBits.Get(ComponentTypes.IndexOf(type));

    /// <summary>Appends every component that is a <typeparamref name="T"/>, in attach order; returns how many.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ComponentBits.Get(ComponentType<T>.Index)) return 0;
        var found = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
            {
                results.Add(match);
                found++;
            }
        }
        return found;
    }

    /// <summary>Every component that is a <typeparamref name="T"/>, in attach order, in a new list.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Removes the component that <see cref="GetComponent{T}"/> would return.</summary>
    public bool RemoveComponent<T>() where T : class
    {
        var component = GetComponent<T>();
        return component != null && RemoveComponent(component);
    }

    public bool RemoveComponent(object component)
    {
        ArgumentNullException.ThrowIfNull(component);
        EnsureNotRemoved();
        var i = IndexOf(component);
        if (i < 0) return false;
        DetachAt(i);
        World.OnComponentsChanged(this);
        World.RaiseComponentRemoved(this, component);
        return true;
    }

    /// <summary>Lets systems see the entity (at the next safe point when a system is running).</summary>
    public void Enable()
    {
        if (IsEnabled || IsBeingDeleted || IsRemoved) return;
        IsEnabled = true;
        World.RefreshEntity(this);
        World.RaiseEntityEnabled(this);
    }

    public void Disable()
    {
        if (!IsEnabled || IsBeingDeleted || IsRemoved) return;
        IsEnabled = false;
        World.NoteIneligible(this);
        World.RefreshEntity(this);
        World.RaiseEntityDisabled(this);
    }

    /// <summary>Re-evaluates which systems take the entity.</summary>
    public void Refresh() => World.RefreshEntity(this);

    public void Delete() => World.DeleteEntity(this);

    public override string ToString() => $"Entity({Id}, uid {UniqueId}, group '{Group}')";

    internal void SetTagField(string? tag) => _tag = tag;

    internal void MarkRemoved()
    {
        IsRemoved = true;
        IsEnabled = false;
    }

    /// <summary>Takes the first component off without events (world removal reports each one itself).</summary>
    internal object DetachFirst()
    {
        var c = _components[0];
        DetachAt(0);
        return c;
    }

    private void DetachAt(int i)
    {
        var component = _components[i];
        _components.RemoveAt(i);
        Array.Clear(_found);
        var exact = ComponentTypes.ClosureOf(component.GetType())[0];
        if (exact < _byType.Length) _byType[exact] = null;

        // Another component may share a base type with the removed one, so rebuild rather than clear bits.
        ComponentBits.ClearAll();
        for (var k = 0; k < _components.Count; k++)
        {
            foreach (var index in ComponentTypes.ClosureOf(_components[k].GetType())) ComponentBits.Set(index);
        }
    }

    private int IndexOf(object component)
    {
        // By reference: components may be records with value equality.
        for (var i = 0; i < _components.Count; i++)
        {
            if (ReferenceEquals(_components[i], component)) return i;
        }
        return -1;
    }

    private void EnsureNotRemoved()
    {
        if (IsRemoved) throw new InvalidOperationException($"Entity {Id} has been removed from its world");
    }
}
