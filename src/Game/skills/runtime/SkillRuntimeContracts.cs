using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Skills.Events;
using KV.Config;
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

/// <summary>
/// Builds the logic of a fired event. The base knows no action kind yet: it logs the kind and builds nothing,
/// so a skill goes on without that event's effect.
/// </summary>
public class SkillLoopableElementFactory
{
    public virtual ILoopableElement? Produce(SkillCharacter caster, Skill skill, SkillId skillId, BaseEvent e,
        SkillCastingSource source, object? args)
    {
        Log.Error("Missing logic to handle action of type " + e.Action().actionType);
        return null;
    }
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

    public abstract void Consume();

    public abstract void Update(float deltaTime);

    public abstract string Reason();
}

/// <summary>One casting condition of a skill.</summary>
public interface ICastingCondition
{
    void Update(float deltaTime);

    bool IsSatisfied();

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

    public void SetResources(SkillResource[] value) => resources = value;

    public void Update(float deltaTime)
    {
        foreach (var condition in conditions) condition.Update(deltaTime);
        foreach (var resource in resources) resource.Update(deltaTime);
    }

    public bool AreConditionsSatisfied() => conditions.All(c => c.IsSatisfied());

    public bool CanCast()
    {
        var satisfied = AreConditionsSatisfied();
        foreach (var resource in resources)
        {
            if (!resource.IsAvailable()) return false;
        }
        return satisfied;
    }

    /// <summary>The first unavailable resource's reason, else the first unsatisfied condition's, else "Unknown".</summary>
    public string GetFailureReason() =>
        resources.FirstOrDefault(r => !r.IsAvailable())?.Reason()
        ?? conditions.FirstOrDefault(c => !c.IsSatisfied())?.Reason()
        ?? "Unknown";

    public void ConsumeAll()
    {
        foreach (var resource in resources) resource.Consume();
    }

    public void ConsumeKinds(SkillResourceType[] kinds)
    {
        foreach (var resource in resources)
        {
            if (Array.IndexOf(kinds, resource.GetKind()) >= 0) resource.Consume();
        }
    }
}
