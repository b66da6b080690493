namespace KV.Combat.Damage;

/// <summary>The entities this character killed in the current update.</summary>
public sealed class KillList : KV.Combat.Systems.IFrameList
{
    /// <summary>Whom the character killed this frame.</summary>
    public readonly KV.Combat.Systems.FrameList<Entity> Entities = new();

    public Waker Waker { get => Entities.Waker; set => Entities.Waker = value; }
    public bool HasEntries => Entities.Count > 0;
    public void Clear() => Entities.Clear();
}

/// <summary>One damage record this character landed: its source chain.</summary>
public readonly record struct LandedHit(DamageSourceChain Sources);

/// <summary>The hits this character landed in the current update.</summary>
public sealed class LandedHits
{
    /// <summary>The damage records the character landed since its heals for them were last given.</summary>
    public readonly KV.Combat.Systems.FrameList<LandedHit> Hits = new();
}

public sealed class ExpCounter
{
    public uint Exp;
}

public sealed class GoldCounter
{
    public uint Gold;
}
