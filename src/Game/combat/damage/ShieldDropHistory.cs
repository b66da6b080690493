namespace KV.Combat.Damage;

/// <summary>One processed hit's effect on the shield: points lost, the value before and after.</summary>
public readonly record struct ShieldDrop(int drop, int before, int after);

/// <summary>The shield drops of the current frame, one per damage record processed on the character.</summary>
public sealed class ShieldDropHistory : KV.Combat.Systems.IFrameList
{
    private readonly List<ShieldDrop> entries = new();

    public IReadOnlyList<ShieldDrop> Entries => entries;

    /// <summary>Called with the first entry of a frame, so that the cleanup empties the history.</summary>
    public Waker Waker { get; set; }

    public void Add(int drop, int before, int after)
    {
        entries.Add(new ShieldDrop(drop, before, after));
        if (entries.Count == 1) Waker.Wake();
    }

    public void Clear() => KV.Combat.Systems.ClearList.IfAny(entries);

    public bool HasEntries => entries.Count > 0;

    /// <summary>Whether a hit this frame took a standing shield to nothing.</summary>
    public bool ShieldBrokenThisFrame()
    {
        foreach (var e in entries)
            if (e.before > 0 && e.after < 1) return true;
        return false;
    }
}

/// <summary>Empties every shield drop history before the damage system fills it for the frame.</summary>
public sealed class ShieldDropHistoryCleanupSystem : KV.Combat.Systems.FrameListCleanupSystem<ShieldDropHistory>;

