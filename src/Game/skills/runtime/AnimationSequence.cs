using KV.Combat.World;

namespace KV.Skills;

/// <summary>Where one skill stands in its casting-animation sequence.</summary>
public sealed class AnimationSequenceEntry
{
    public const float DefaultResetAfter = 5f;

    /// <summary>Casts counted so far; the name played is this modulo the number of names.</summary>
    public int index;

    /// <summary>Seconds since the skill's last cast.</summary>
    public float elapsed;

    /// <summary>Seconds without a cast after which the sequence starts over.</summary>
    public float resetAfter = DefaultResetAfter;
}

/// <summary>
/// Per character and skill, the position in a casting animation given as a comma-separated list of names, so that
/// repeated casts cycle through them.
/// </summary>
public sealed class AnimationSequenceComponent
{
    private readonly Dictionary<SkillId, AnimationSequenceEntry> entries = new();

    public IReadOnlyDictionary<SkillId, AnimationSequenceEntry> Entries => entries;

    /// <summary>The reset system's waker: it visits a character once the character has an entry to advance.</summary>
    public Waker Waker { get; set; }

    public AnimationSequenceEntry GetOrCreate(SkillId skillId)
    {
        ArgumentNullException.ThrowIfNull(skillId);
        if (!entries.TryGetValue(skillId, out var entry))
        {
            entry = new AnimationSequenceEntry();
            entries[skillId] = entry;
            if (entries.Count == 1) Waker.Wake();
        }
        return entry;
    }

    /// <summary>
    /// The name this cast plays: for a name list, the piece at the skill's position (trimmed), after which the position
    /// moves on and the sequence waits <paramref name="sequenceDuration"/> seconds before starting over; a plain name as it is.
    /// </summary>
    public string NextName(SkillId skillId, string configuredName, float sequenceDuration)
    {
        if (!configuredName.Contains(',')) return configuredName;
        var pieces = configuredName.Split(',');
        var entry = GetOrCreate(skillId);
        var name = pieces[((entry.index % pieces.Length) + pieces.Length) % pieces.Length].Trim();
        entry.index++;
        entry.elapsed = 0f;
        entry.resetAfter = sequenceDuration;
        return name;
    }

    /// <summary>Advances every entry; one left without a cast for its reset time starts over.</summary>
    public void Advance(float deltaTime)
    {
        foreach (var (_, entry) in entries)
        {
            entry.elapsed += deltaTime;
            if (entry.elapsed < entry.resetAfter) continue;
            entry.index = 0;
            entry.elapsed = 0f;
        }
    }
}

/// <summary>Brings a skill's animation sequence back to its first name once the character has not cast it for a while.</summary>
public sealed class AnimationSequenceResetSystem() : KV.Combat.Systems.GuardedWokenSystem(SequenceAspect)
{
    public const int UpdateLayer = 10;

    private static readonly Aspect SequenceAspect = Aspect.All(typeof(AnimationSequenceComponent), typeof(TimeScaleComponent));

    // A character that never cast a skill with a sequence of names has nothing to advance: only those with an entry
    // are visited, each with its own time scale (a paused one is skipped), as every time-scaled system does.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<AnimationSequenceComponent>() is { } sequences) sequences.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<AnimationSequenceComponent>() is { Entries.Count: > 0 };

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (TimeScaledProcessingSystem.ScaledDelta(entity, deltaTime, out var scaled))
            entity.GetComponent<AnimationSequenceComponent>()!.Advance(scaled);
    }

    public static AnimationSequenceResetSystem RegisterIn(EntityWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SystemManager.GetSystem<AnimationSequenceResetSystem>()
            ?? world.SystemManager.SetSystem(new AnimationSequenceResetSystem(), GameLoopType.Update, UpdateLayer);
    }
}
