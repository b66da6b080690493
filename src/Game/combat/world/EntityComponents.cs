namespace KV.Combat.World;

/// <summary>The template a fighter is built by; registered under the value's name.</summary>
public enum TemplateKind
{
    Hero = 0,
    Monster = 1,
    Boss = 2,
    Projectile = 3,
    Pet = 4,
}

public enum EntityType
{
    Undefined = 0,
    Creature = 1,
    Projectile = 2,
    Obstacle = 3,
}

/// <summary>Role flags of a character entity; <see cref="None"/> stays set when others are added.</summary>
[Flags]
public enum CharacterRole
{
    None = 2,
    Boss = 4,
    MainCharacter = 8,
    Pet = 16,
}

public sealed class EntityTypeComponent(EntityType type)
{
    public EntityType Type { get; } = type;
}

/// <summary>A component that finishes loading later; the entity is ready only when all of them have.</summary>
public interface LoadingComponent
{
    IPromise LoadingPromise { get; }
}

/// <summary>Whether the entity is ready, and the promise of the entity that resolves when it becomes so.</summary>
public sealed class ReadinessComponent(Entity entity)
{
    private readonly Promise<Entity> _creation = new();

    public Entity Entity { get; } = entity;
    public bool IsReady { get; private set; }

    public IPromise<Entity> GetCreationPromise() => _creation;

    /// <summary>Used by the world once every loading component has finished.</summary>
    internal void MarkReady()
    {
        IsReady = true;
        _creation.Resolve(Entity);
    }

    /// <summary>A loading component failed: the entity never becomes ready and its promise rejects.</summary>
    internal void Fail(Exception error)
    {
        if (_creation.State == PromiseState.Pending) _creation.Reject(error);
    }
}

public sealed class CharacterRoleComponent
{
    public CharacterRole Role { get; private set; } = CharacterRole.None;

    public void Add(CharacterRole flag) => Role |= flag;

    public void Remove(CharacterRole flag)
    {
        if ((Role & flag) == flag) Role &= ~flag;
    }

    public bool IsBoss => (Role & CharacterRole.Boss) != 0;
    public bool IsMainCharacter => (Role & CharacterRole.MainCharacter) != 0;
    public bool IsPet => (Role & CharacterRole.Pet) != 0;
}

public sealed class BuildParametersComponent(BuildParameters parameters)
{
    public BuildParameters Parameters { get; set; } = parameters;
}

/// <summary>A per-entity debug switch; its logs write only while it is on.</summary>
public sealed class DebugComponent(bool debug)
{
    public bool IsDebug { get; private set; } = debug;

    public void Enable() => IsDebug = true;
    public void Disable() => IsDebug = false;

    public void Log(string text)
    {
        if (IsDebug) Kelvaron.Engine.Log.Info(text);
    }

    public void Log(Func<string> text)
    {
        if (IsDebug) Kelvaron.Engine.Log.Info(text());
    }
}

/// <summary>The entity's own time scale and its pause count.</summary>
public sealed class TimeScaleComponent(float scale)
{
    public float Scale { get; private set; } = scale;
    public int PauseCount { get; private set; }
    public float BaseScale { get; } = scale;

    public void Pause() => PauseCount++;

    public void Resume()
    {
        if (PauseCount > 0) PauseCount--;
    }

    public bool IsPaused => PauseCount > 0;
    public bool PausedExactlyOnce => PauseCount == 1;

    public void SetScale(float scale) => Scale = scale;
    public void ResetScale() => Scale = BaseScale;
}

/// <summary>The scene object that shows an entity: loaded with the entity, activated when it becomes ready.</summary>
public abstract class EntitySceneObject : LoadingComponent
{
    public abstract IPromise LoadingPromise { get; }
    public abstract void Activate();
    public abstract GameObject? SceneObject { get; }
    public abstract void Destroy();
}

/// <summary>A component's loading failed; wraps the cause ("Error at SkillComponent").</summary>
public sealed class ComponentLoadException : Exception
{
    public ComponentLoadException() { }
    public ComponentLoadException(string message) : base(message) { }
    public ComponentLoadException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The four team groups and their mask bits.</summary>
public static class TeamGroups
{
    public const string A = "A";
    public const string B = "B";
    public const string C = "C";
    public const string D = "D";

    private static readonly Dictionary<string, int> Bits = new(StringComparer.Ordinal) { [A] = 1, [B] = 2, [C] = 4, [D] = 8 };

    public static bool InMask(string group, int mask) => (mask & Bits[group]) != 0;
    public static int AddToMask(string group, int mask) => mask | Bits[group];
    public static int RemoveFromMask(string group, int mask) => mask & ~Bits[group];
}

/// <summary>
/// A processing system that runs each entity with the frame time scaled by its <see cref="TimeScaleComponent"/>
/// and skips paused ones. A failing entity is logged and the next one runs.
/// </summary>
public abstract class TimeScaledProcessingSystem : EntityProcessingSystem
{
    protected TimeScaledProcessingSystem(Aspect aspect) : base(aspect) => PrefetchAlso(typeof(TimeScaleComponent));

    public sealed override void Process(Entity entity)
    {
        if (!ScaledDelta(entity, World.Delta, out var scaled)) return;
        try
        {
            Process(entity, scaled);
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }

    protected abstract void Process(Entity entity, float scaledDeltaSeconds);

    /// <summary>The frame's time for one entity at its own time scale; false while its time is paused.</summary>
    public static bool ScaledDelta(Entity entity, float deltaSeconds, out float scaledDeltaSeconds)
    {
        var scale = entity.GetComponent<TimeScaleComponent>();
        scaledDeltaSeconds = deltaSeconds * (scale?.Scale ?? 1f);
        return scale is not { IsPaused: true };
    }
}

/// <summary>
/// Links a player's character entity to the player's data it fights with: the character record and the
/// configuration, ready once the character's scene object has loaded (a scene object that fails fails it too).
/// Only the player's hero carries it.
/// </summary>
public sealed class MainCharacterLinkComponent : LoadingComponent
{
    public MainCharacterLinkComponent(MainCharacterData mainCharacterData, ConfigManager configManager, EntitySceneObject sceneObject)
    {
        MainCharacterData = mainCharacterData ?? throw new ArgumentNullException(nameof(mainCharacterData));
        ConfigManager = configManager;
        SceneObject = sceneObject ?? throw new ArgumentNullException(nameof(sceneObject));
        LoadingPromise = sceneObject.LoadingPromise;
    }

    public MainCharacterData MainCharacterData { get; }
    public ConfigManager ConfigManager { get; }
    public EntitySceneObject SceneObject { get; }
    public IPromise LoadingPromise { get; }
}

/// <summary>Asks the fight's screen for a navigator marker (the off-screen arrow) for the entity, of the given kind.</summary>
public sealed class NavigatorMarkerComponent(int value)
{
    public int Value { get; } = value;
}

/// <summary>Ties a character's entity to its creature scene object: either side can be reached from the other's holder.</summary>
public sealed class CreatureLinkComponent(Entity entity, EntitySceneObject sceneObject)
{
    public Entity Entity { get; } = entity ?? throw new ArgumentNullException(nameof(entity));
    public EntitySceneObject SceneObject { get; } = sceneObject ?? throw new ArgumentNullException(nameof(sceneObject));
}

/// <summary>The character's combat flags; a fresh character has none raised.</summary>
public sealed class CombatFlagsComponent;

/// <summary>The body of a character: its creature scene object, whose named parts (bones) the character's screen parts stand on.</summary>
public sealed class BodyPartsComponent(EntitySceneObject sceneObject)
{
    public EntitySceneObject SceneObject { get; } = sceneObject ?? throw new ArgumentNullException(nameof(sceneObject));
}

/// <summary>The character's skill slots as the fight holds them; empty when it is built.</summary>
public sealed class SkillSlotsComponent;

/// <summary>The targets the character's skills have chosen; empty when it is built.</summary>
public sealed class SkillTargetsComponent;

/// <summary>The charges the character's skills hold; empty when it is built.</summary>
public sealed class SkillChargesComponent;

/// <summary>The events waiting to reach the character; empty when it is built.</summary>
public sealed class PendingEventsComponent;
