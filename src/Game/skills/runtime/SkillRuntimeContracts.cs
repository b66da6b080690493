using KV.Combat.Skills.Events;
using KV.Core.Gameplay;

namespace KV.Skills;

/// <summary>The running piece of skill logic that a fired event becomes.</summary>
public interface ILoopableElement
{
    void Update(float deltaTime);

    void LateUpdate(float deltaTime);

    void Interrupt();

    bool IsFinished();
}

/// <summary>What a running skill reads of its configuration.</summary>
public interface ISkillConfig
{
    float Duration { get; }
    float ChannelingDuration { get; }
    float StateBindingDuration { get; }
    bool IsActiveSkill { get; }
    TimeWindow InputAcceptWindow { get; }
    StateWindow AttackStateWindow { get; }
    KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection { get; }
    SkillCastingSource ShowSkillCastingSource();
    SkillId ShowSkillId();

    /// <summary>The caster's attack speed; every timeline event's time is divided by it.</summary>
    float AttackSpeed { get; }
}

public enum CharacterFilter
{
    ExcludeMe = 0,
    ExcludeAllies = 1,
    ExcludeEnemies = 2,
    ExcludeDead = 3,
}

/// <summary>The skill runtime's window onto the fight around a character; skills never reach the scene directly.</summary>
public interface IEnvironment
{
    /// <summary>The fighting characters within <paramref name="radius"/> (x-y) of the character's position plus the offset, after every filter; not sorted.</summary>
    List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 offset, float radius, CharacterFilter[] filter);

    MapColliderBoundaries? MapColliders();

    Camera? GetCamera();

    void ShakeCamera(Vector2 strength, float duration, int vibrato, float smoothness, float randomness, bool useRandomInitialAngle, Vector3 rotation);

    void FadeCamera(float duration, Color color, AnimationCurve alphaCurve);

    CinematicTarget? PerformCameraCinematicZoom(Vector2 target, float easeDuration, EaseType easeType, float holdDuration, float zoomLevel);

    void PerformCameraSlowMotion(float timeScale, float duration);

    GameObject InstantiateObject(Template template);

    /// <summary>Plays a sound effect by path; <paramref name="loaded"/> hears the path and the clip once it plays (none when it cannot).</summary>
    void PlaySfx(string path, float volume, bool loop, float pitch, Action<string, AudioClip?> loaded)
    {
        if (KV.Feature.SFX.SoundController.Instance is not { } sound) return;
        sound.PlaySoundByPath(path, volume, loop, false, pitch, (played, clip, _) => loaded(played, clip as AudioClip));
    }

    /// <summary>Stops a sound effect that is playing.</summary>
    void StopSfx(AudioClip clip) => KV.Feature.SFX.SoundController.Instance?.StopClip(clip);

    /// <summary>A copy of the weapon material of an id for a character holding the weapon of a visual id; none when its weapon set has none.</summary>
    Material? FindMaterialById(KV.Config.CharacterId character, int weaponVisualId, int id) =>
        KV.Combat.ResourcePreload2.WeaponMaterials?.FindMaterial(character, weaponVisualId, id) is { } found ? new Material(found) : null;

    /// <summary>The effect template of an id for a character holding the weapon of a visual id; none when its weapon set has none.</summary>
    Template? FindPrefabById(KV.Config.CharacterId character, int weaponVisualId, int id) =>
        KV.Combat.ResourcePreload2.WeaponMaterials?.FindTemplate(character, weaponVisualId, id);

    /// <summary>The character's default effect template of an id; none when its weapon set has none.</summary>
    Template? FindDefaultPrefabById(KV.Config.CharacterId character, int id) =>
        KV.Combat.ResourcePreload2.WeaponMaterials?.FindDefaultTemplate(character, id);

    /// <summary>The impact proxy's effect for a character with those modifier kinds and weapons; none outside a fight.</summary>
    Template? FindVfxProxyPrefabById(KV.Config.CharacterConfigId character, int proxyId, int[] modifierKinds, int[] weaponVisualIds) => null;

    /// <summary>A copy of the character's default weapon material of an id; none when its weapon set has none.</summary>
    Material? FindDefaultMaterialById(KV.Config.CharacterId character, int id) =>
        KV.Combat.ResourcePreload2.WeaponMaterials?.FindDefaultMaterial(character, id) is { } found ? new Material(found) : null;
}

/// <summary>A cast refused by the skill's casting requirement.</summary>
public sealed class SkillNotCastableException : Exception
{
    public SkillNotCastableException() { }

    public SkillNotCastableException(string message) : base(message) { }

    public SkillNotCastableException(string message, Exception inner) : base(message, inner) { }
}

public enum SkillResourceType
{
    Aether = 0,
    Cooldown = 1,
    Charge = 2,
}

/// <summary>One casting resource of a skill (aether, cooldown, charges).</summary>
public abstract class SkillResource
{
    public abstract SkillResourceType GetKind();

    public abstract bool IsAvailable();

    public abstract void Update(float deltaTime);

    /// <summary>False when <see cref="Update"/> never does anything: the character's frame then leaves the resource out.</summary>
    public virtual bool ChangesWithTime => true;

    public abstract string GetUnavailableReason();

    public abstract void Consume();

    /// <summary>Consumes, or fails with the reason when the resource is not available.</summary>
    public void ConsumeChecked()
    {
        if (!IsAvailable()) throw new InvalidOperationException("Resource is unavailable. Reason: " + GetUnavailableReason());
        Consume();
    }
}

/// <summary>One casting condition of a skill.</summary>
public interface ICastingCondition
{
    bool IsSatisfied();

    void Update(float deltaTime);

    /// <summary>False when <see cref="Update"/> never does anything: the character's frame then leaves the condition out.</summary>
    bool ChangesWithTime => true;

    string Reason();
}

/// <summary>What a character must have before it may cast one skill: its resources and conditions.</summary>
public sealed class CastingRequirement
{
    private SkillResource[] resources;
    private readonly ICastingCondition[] conditions;

    public CastingRequirement(SkillResource[] resources, ICastingCondition[] conditions)
    {
        this.resources = resources ?? throw new ArgumentNullException(null, "Cooldown param is null");
        this.conditions = conditions ?? throw new ArgumentNullException(null, "Conditions param is null");
    }

    /// <summary>Always castable, consumes nothing.</summary>
    public static CastingRequirement None() => new([], []);

    public SkillResource[] Resources => resources;

    public IReadOnlyList<ICastingCondition> Conditions => conditions;

    public void SetResources(SkillResource[] value)
    {
        resources = value;
        Interlocked.Increment(ref resourcesReplaced);
    }

    private static int resourcesReplaced;

    /// <summary>
    /// Counts every <see cref="SetResources"/>: a character that keeps its own list of what its requirements
    /// advance each frame makes it again when this moved.
    /// </summary>
    internal static int ResourcesReplaced => Volatile.Read(ref resourcesReplaced);

    public void Update(float deltaTime)
    {
        for (var i = 0; i < conditions.Length; i++) conditions[i].Update(deltaTime);
        for (var i = 0; i < resources.Length; i++) resources[i].Update(deltaTime);
    }

    /// <summary>Adds what <see cref="Update"/> advances that changes with time, in its order.</summary>
    internal void CollectAdvancing(List<TimedPart> into)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].ChangesWithTime) into.Add(new TimedPart(conditions[i], null));
        }
        for (var i = 0; i < resources.Length; i++)
        {
            if (resources[i].ChangesWithTime) into.Add(new TimedPart(null, resources[i]));
        }
    }

    public bool AreConditionsSatisfied()
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].IsSatisfied()) return false;
        }
        return true;
    }

    public bool CanCast()
    {
        var satisfied = AreConditionsSatisfied();
        for (var i = 0; i < resources.Length; i++)
        {
            if (!resources[i].IsAvailable()) return false;
        }
        return satisfied;
    }

    /// <summary>The first unavailable resource's reason, else the first unsatisfied condition's, else "Unknown".</summary>
    public string GetFailureReason()
    {
        foreach (var resource in resources)
        {
            if (!resource.IsAvailable()) return resource.GetUnavailableReason();
        }
        foreach (var condition in conditions)
        {
            if (!condition.IsSatisfied()) return condition.Reason();
        }
        return "Unknown";
    }

    public void ConsumeAll()
    {
        foreach (var resource in resources) resource.ConsumeChecked();
    }

    public void ConsumeKinds(SkillResourceType[] kinds)
    {
        foreach (var resource in resources)
        {
            if (Array.IndexOf(kinds, resource.GetKind()) >= 0) resource.ConsumeChecked();
        }
    }

    /// <summary>The charges left of the first charge resource; -1 without one.</summary>
    public int GetChargeCount()
    {
        foreach (var resource in resources)
        {
            if (resource.GetType() == typeof(ChargeResource)) return ((ChargeResource)resource).GetCharges();
            if (resource.GetType() == typeof(RechargingChargeResource)) return ((RechargingChargeResource)resource).GetCharges();
        }
        return -1;
    }

    /// <summary>The part of the current recharge still to run; 0 with none running, -1 without a recharging resource.</summary>
    public float GetRechargeProgress()
    {
        foreach (var resource in resources)
        {
            if (resource.GetType() == typeof(RechargingChargeResource)) return ((RechargingChargeResource)resource).RemainingFraction;
        }
        return -1f;
    }

    public AetherRequirement? GetAetherResource()
    {
        foreach (var resource in resources)
        {
            if (resource.GetType() == typeof(AetherRequirement)) return (AetherRequirement)resource;
        }
        return null;
    }

    public int GetAetherCost() => GetAetherResource()?.Cost ?? -1;

    public int GetAetherAmount() => GetAetherResource()?.CurrentAether() ?? 0;

    public CooldownResource? GetCooldownResource()
    {
        foreach (var resource in resources)
        {
            if (resource.GetType() == typeof(CooldownResource)) return (CooldownResource)resource;
        }
        return null;
    }

    /// <summary>What the skill button shows: whether it cools down, the part still to run and the whole time.</summary>
    public void GetCooldownDisplay(out bool cooling, out float fraction, out float total)
    {
        cooling = false;
        fraction = 0f;
        total = 0f;
        foreach (var resource in resources)
        {
            var type = resource.GetType();
            if (type == typeof(RechargingChargeResource))
            {
                var recharging = (RechargingChargeResource)resource;
                total = recharging.Duration;
                cooling = total > 0f;
                fraction = cooling && recharging.Cooldown.Current is not null ? recharging.RemainingFraction : 0f;
                return;
            }
            if (type == typeof(ChargeResource))
            {
                cooling = false;
                fraction = 0f;
                total = 0f;
                return;
            }
            if (type == typeof(CooldownResource))
            {
                var cooldown = (CooldownResource)resource;
                total = cooldown.Duration;
                cooling = total > 0f;
                fraction = cooling ? cooldown.Remaining / total : 0f;
            }
        }
    }
}

/// <summary>One condition or resource of a casting requirement that is advanced every frame.</summary>
internal readonly record struct TimedPart(ICastingCondition? Condition, SkillResource? Resource)
{
    public void Update(float deltaTime)
    {
        if (Resource is not null) Resource.Update(deltaTime);
        else Condition!.Update(deltaTime);
    }
}
