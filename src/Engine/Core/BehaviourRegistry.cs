using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaron.Engine;

/// <summary>The frame steps a behaviour type has its own code for.</summary>
[Flags]
internal enum BehaviourSteps
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>What the frame loop needs to know of a behaviour type, read once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Known = new();

    private BehaviourTypeInfo(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Behaviour) || m.GetParameters().Length != 0) continue;
            if (m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            Steps |= m.Name switch
            {
                "Update" => BehaviourSteps.Update,
                "LateUpdate" => BehaviourSteps.LateUpdate,
                "FixedUpdate" => BehaviourSteps.FixedUpdate,
                _ => BehaviourSteps.None,
            };
        }
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? ExecutionOrder.Default;
    }

    public BehaviourSteps Steps { get; }
    public int Order { get; }

    public static BehaviourTypeInfo Of(Type type) => Known.GetOrAdd(type, static t => new BehaviourTypeInfo(t));
}

/// <summary>A behaviour's place in one <see cref="BehaviourList"/>.</summary>
internal struct BehaviourSlot
{
    public BehaviourList.Bucket? Bucket;
    public int Index;
}

/// <summary>
/// The behaviours of one frame step, in execution order then in the order they were added. Adding and removing
/// cost a constant time: a removed behaviour leaves a hole that is closed up before the next walk.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Bucket> _buckets = new();
    private readonly int _slot;
    private int _holes;
    private int _count;

    /// <param name="slot">Which of the behaviour's slots (<see cref="Behaviour.SlotOf"/>) this list keeps.</param>
    public BehaviourList(int slot) => _slot = slot;

    public int Count => _count;

    /// <summary>Slots in use, holes included.</summary>
    public int Slots => _count + _holes;

    public IReadOnlyList<Bucket> Buckets => _buckets;

    public void Add(Behaviour b, int order)
    {
        ref var slot = ref b.SlotOf(_slot);
        if (slot.Bucket is not null) return;
        var bucket = BucketOf(order);
        if (bucket.Count == bucket.Items.Length)
        {
            Array.Resize(ref bucket.Items, bucket.Items.Length * 2);
            Array.Resize(ref bucket.On, bucket.Items.Length);
        }
        slot.Bucket = bucket;
        slot.Index = bucket.Count;
        bucket.On[bucket.Count] = b.EnabledCalled;
        bucket.Items[bucket.Count++] = b;
        _count++;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref b.SlotOf(_slot);
        if (slot.Bucket is not { } bucket) return;
        bucket.Items[slot.Index] = null;
        bucket.Holes++;
        _holes++;
        _count--;
        slot.Bucket = null;
    }

    /// <summary>Close the holes left by removals (never while the list is being walked).</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        foreach (var bucket in _buckets)
        {
            if (bucket.Holes == 0) continue;
            int write = 0;
            for (int read = 0; read < bucket.Count; read++)
            {
                var b = bucket.Items[read];
                if (b is null) continue;
                b.SlotOf(_slot).Index = write;
                bucket.On[write] = bucket.On[read];
                bucket.Items[write++] = b;
            }
            Array.Clear(bucket.Items, write, bucket.Count - write);
            bucket.Count = write;
            bucket.Holes = 0;
        }
        _holes = 0;
    }

    /// <summary>
    /// Close the holes once they are at least as many as the behaviours left, for a list that is never walked
    /// (so it would otherwise grow by one slot for every behaviour ever made). Cheap on average: each compaction
    /// follows as many removals as it moves entries.
    /// </summary>
    public void CompactWhenSparse()
    {
        if (_holes >= 64 && _holes >= _count) Compact();
    }

    /// <summary>Every behaviour in order (for rare walks such as application events).</summary>
    public void CopyTo(List<Behaviour> into)
    {
        foreach (var bucket in _buckets)
        {
            for (int i = 0; i < bucket.Count; i++)
            {
                if (bucket.Items[i] is { } b) into.Add(b);
            }
        }
    }

    private Bucket BucketOf(int order)
    {
        int i = 0;
        while (i < _buckets.Count && _buckets[i].Order < order) i++;
        if (i < _buckets.Count && _buckets[i].Order == order) return _buckets[i];
        var made = new Bucket(order);
        _buckets.Insert(i, made);
        return made;
    }

    /// <summary>The behaviours of one execution order.</summary>
    internal sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public Behaviour?[] Items = new Behaviour?[16];
        // Beside each behaviour, whether it has had its enable call (see Behaviour.EnabledCalled): a walk passes
        // a behaviour that has not without reading it (a crowd's hidden labels and bars are thousands a frame).
        public bool[] On = new bool[16];
        public int Count;
        public int Holes;
    }
}
