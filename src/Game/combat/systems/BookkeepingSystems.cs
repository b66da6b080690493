using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Systems;

/// <summary>The damage tickers a character's skills share, per skill and ticker group.</summary>
public sealed class DamageTickerRegistryComponent
{
    internal readonly Dictionary<Skill, Dictionary<CP.DamageTickerGroup, DamageTicker>> tickers = new();

    /// <summary>Called with each ticker stored, so that the cleanup looks for its skill's end.</summary>
    public Waker Waker { get; set; }

    public bool TryGetTicker(Skill skill, CP.DamageTickerGroup group, out DamageTicker? ticker)
    {
        ticker = null;
        return tickers.TryGetValue(skill, out var byGroup) && byGroup.TryGetValue(group, out ticker);
    }

    /// <summary>Stores the ticker under the skill and group, replacing an earlier one.</summary>
    public void SetTicker(Skill skill, CP.DamageTickerGroup group, DamageTicker ticker)
    {
        if (!tickers.TryGetValue(skill, out var byGroup)) tickers[skill] = byGroup = new Dictionary<CP.DamageTickerGroup, DamageTicker>();
        byGroup[group] = ticker;
        Waker.Wake();
    }

    public int SkillCount => tickers.Count;
}

/// <summary>
/// The skills a character has cast: each id once, the casts in order (the latest <see cref="OrderedKept"/> of
/// them, so a fight that goes on for hours keeps a bounded list), and the last one.
/// </summary>
public sealed class CastSkillIdsComponent
{
    public const int OrderedKept = 256;

    public readonly HashSet<SkillId> distinct = new();
    // Room for all it keeps up front, so the fight's frames never grow it.
    public readonly List<SkillId> ordered = new(OrderedKept);
    public SkillId? last;

    public void Record(SkillId id)
    {
        distinct.Add(id);
        RecentHistory.Append(ordered, id, OrderedKept);
        last = id;
    }
}

/// <summary>
/// The modifiers applied to a character during the fight, in order: the latest <see cref="Kept"/> of them. An
/// ended modifier holds its effects and its skill's state, so a never-ending fight must not keep them all.
/// </summary>
public sealed class AppliedModifierList
{
    public const int Kept = 64;

    // Room for all it keeps up front, so the fight's frames never grow it.
    public readonly List<Modifier> modifiers = new(Kept);

    public void Record(Modifier modifier) => RecentHistory.Append(modifiers, modifier, Kept);
}

/// <summary>Appends to a list that keeps its latest entries: at <c>kept</c> entries the older half goes (no allocation).</summary>
public static class RecentHistory
{
    public static void Append<T>(List<T> list, T item, int kept)
    {
        if (list.Count >= kept) list.RemoveRange(0, list.Count - kept / 2);
        list.Add(item);
    }
}

/// <summary>The (entity, skill) hits recorded during this frame.</summary>
public sealed class SkillHitRecordsComponent : IFrameList
{
    /// <summary>Whom the character's skills hit this frame, with the skill.</summary>
    public readonly FrameList<(Entity Entity, SkillId Skill)> records = new();

    public Waker Waker { get => records.Waker; set => records.Waker = value; }
    public bool HasEntries => records.Count > 0;
    public void Clear() => records.Clear();
}

public sealed class CounterComponent
{
    public int count;
}

public sealed class FloatSamplesComponent
{
    public float value;
    public readonly List<float> samples = new();
}

/// <summary>A character's HP losses, one entry for each hit that took hit points, in the order they came.</summary>
public sealed class HpLossLogComponent
{
    public readonly List<float> losses = new();
}

/// <summary>Gives each of a character's skills, last first, its pause-independent step with the unit's time scale.</summary>
public sealed class PauseIndependentSkillUpdateSystem() : GuardedProcessingSystem(CharacterHolders(typeof(TimeScaleComponent)))
{
    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (entity.CharacterOfOrNull() is not { } character) return;
        character.PauseIndependentUpdate(entity.GetComponent<TimeScaleComponent>()!.Scale * deltaTime);
    }
}

/// <summary>
/// Forgets the damage tickers of skills that have finished. Only the characters holding a ticker are visited; a
/// failure on one is logged and does not stop the others.
/// </summary>
public sealed class FinishedSkillTickerCleanupSystem() : WokenEntitySystem(Aspect.All(typeof(DamageTickerRegistryComponent)))
{
    private readonly List<Skill> finished = new(4);

    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<DamageTickerRegistryComponent>() is { } registry) registry.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<DamageTickerRegistryComponent>() is { SkillCount: > 0 };

    public override void Process(Entity entity)
    {
        try
        {
            var registry = entity.GetComponent<DamageTickerRegistryComponent>()!;
            if (registry.tickers.Count == 0) return;
            finished.Clear();
            foreach (var skill in registry.tickers.Keys)
            {
                if (skill.IsFinish()) finished.Add(skill);
            }
            for (var i = 0; i < finished.Count; i++) registry.tickers.Remove(finished[i]);
            finished.Clear();
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

public sealed class SkillHitRecordsCleanupSystem : FrameListCleanupSystem<SkillHitRecordsComponent>;

public sealed class EvadedSkillsCleanupSystem : FrameListCleanupSystem<SuccessfullyEvadedSkillsComponent>;

public sealed class ParriedSkillsCleanupSystem : FrameListCleanupSystem<SuccessfullyParriedSkillsComponent>;
