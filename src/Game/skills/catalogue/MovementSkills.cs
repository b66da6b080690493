using System.Text.Json;
using KV.Combat.Animations;
using KV.Combat.Hero;
using KV.Movement;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of a run: the speed written into the mover's speed stat (0 keeps it) and the foot-sound interval.</summary>
public sealed class MoveInfo
{
    public float speed;
    public float landingInterval = 0.1f;

    public static MoveInfo ParseFromJson(string? text) => CatalogueSettings.Parse<MoveInfo>(text);
}

/// <summary>The reach of a finishing move, read by the boss finisher.</summary>
public sealed class FinishMoveInfo
{
    public float distance;
    public int hideUIAt;

    public static FinishMoveInfo ParseFromJson(string? text) => CatalogueSettings.Parse<FinishMoveInfo>(text);
}

/// <summary>Reads a catalogue skill's settings from its extras JSON; absent keys keep the defaults.</summary>
public static class CatalogueSettings
{
    // Vectors are written with lowercase components ("x", "y", "z") over fields named X, Y, Z: names match whatever their case.
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public static T Parse<T>(string? text) where T : new() =>
        string.IsNullOrWhiteSpace(text) ? new T() : JsonSerializer.Deserialize<T>(text, Options) ?? new T();

    /// <summary>The generic definition of <see cref="Parse{T}"/>.</summary>
    public static System.Reflection.MethodInfo ParseDefinition { get; } = typeof(CatalogueSettings).GetMethod(nameof(Parse))!;

    /// <summary>
    /// Writes a blank <paramref name="type"/> (as its constructor makes it) and reads it back through the settings'
    /// serializer, so that the serializer has made and compiled its readers and writers of the type before a skill
    /// first reads one. Only the serializer's own tables change.
    /// </summary>
    public static void Rehearse(Type type)
    {
        var text = JsonSerializer.Serialize(Activator.CreateInstance(type), type, Options);
        _ = JsonSerializer.Deserialize(text, type, Options);
    }

    /// <summary>The character's model object: its child named "Renderer", else its first child.</summary>
    public static Kelvaron.Engine.Transform? ModelOf(SkillCharacter character)
    {
        var root = character.SceneObject()?.Transform;
        if (root is null) return null;
        return root.Find("Renderer") ?? (root.ChildCount > 0 ? root.GetChild(0) : null);
    }

    /// <summary>
    /// The settings of a frame configuration: its parsed extras when they are of that type, else read from its extras
    /// text (see <see cref="Read{T}"/>).
    /// </summary>
    public static T Of<T>(KV.Combat.Skills.SkillFrameConfig frames, Func<string?, T> parse) where T : class =>
        frames.extrasObject switch
        {
            T typed => typed,
            null => Read(frames.extras.Length == 0 ? null : string.Concat(frames.extras), parse),
            var other => throw new InvalidCastException($"The extras of the skill are a {other.GetType().Name}, not a {typeof(T).Name}"),
        };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Text, Type Type), object> Readings = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Text, Type Type), bool> Unreadable = new();

    /// <summary>
    /// The settings <paramref name="parse"/> reads from <paramref name="text"/>. Each text is parsed once per type of
    /// settings; every caller gets its own copy of that parse, so a skill that changes its settings changes no other
    /// skill's. Text that cannot be read fails every time, as the parse failed, and is logged the first time.
    /// </summary>
    public static T Read<T>(string? text, Func<string?, T> parse) where T : class
    {
        var key = (text ?? string.Empty, typeof(T));
        if (!Readings.TryGetValue(key, out var settings))
        {
            try
            {
                settings = Readings.GetOrAdd(key, parse(text));
            }
            catch (Exception e) when (e is JsonException or Kelvaron.Engine.Json.JsonMappingException or FormatException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // Not kept: a later reading may know more classes (the typed mapper's table grows with new bases).
                if (Unreadable.TryAdd(key, true)) Log.Error($"The settings of a {typeof(T).Name} skill cannot be read: {e.Message} (text: {text})");
                throw;
            }
        }
        return FieldCopy.Of((T)settings);
    }
}

/// <summary>
/// Walking and running while the move input is held: each frame the run clip plays at the move speed (reversed when
/// moving backward) and the caster runs along the input's direction.
/// </summary>
public sealed class MoveKvSkill : DefaultKvSkill
{
    private readonly MoveInfo info;
    private IHeroInput? userInput;
    private readonly CharacterMovement? movementComponent;
    private readonly HeroMovement.Move? move;
    private readonly KV.Combat.Skills.SkillFrameConfig frameConfig;
    private BaseEvent? firstFootEvent;
    private BaseEvent? secondFootEvent;
    private float landingTimer;
    private int footIndex;

    public MoveKvSkill(Dependencies dependencies) : base(dependencies)
    {
        frameConfig = dependencies.SkillConfig;
        info = CatalogueSettings.Of(frameConfig, MoveInfo.ParseFromJson);
        var entity = (dependencies.Caster as DefaultSkillCharacter)?.Entity;
        userInput = InputOf(entity);
        movementComponent = (dependencies.Caster as DefaultSkillCharacter)?.Movement;
        if (movementComponent is not null) move = new HeroMovement.Move(movementComponent);
    }

    public bool IsBackward { get; private set; }

    public override bool CanBeReused => true;

    /// <summary>
    /// One update: a run hits nothing and queues nothing, the run state that cast it lets go of it as it ends, and
    /// what else watches it (a modifier's lifetime, a passive tracking casts) looks at it on every update of the
    /// caster, so each has seen it finished once its caster has updated again. A monster that stops and runs on
    /// within half a second then takes its last run again instead of a new one.
    /// </summary>
    public override int ReuseRest => 1;

    public override void ResetForReuse(uint newInstanceId)
    {
        base.ResetForReuse(newInstanceId);
        landingTimer = 0f;
        footIndex = 0;
        IsBackward = false;
    }

    /// <summary>The mover's input: a fighter's own buffer (heroes and monsters of a fight), else its hero controller's.</summary>
    internal static IHeroInput? InputOf(Kelvaron.Ecs.Entity? entity) =>
        (IHeroInput?)entity?.GetComponent<KV.Combat.World.FighterInput>()?.Buffer ?? entity?.GetComponent<HeroController>()?.Input;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e?.Action() is not SoundAction || e.Trigger().ShowTriggerType() != TriggerType.Manual) return;
        if (firstFootEvent is null) firstFootEvent = e;
        else secondFootEvent = e;
    }

    /// <summary>No casting animation and no resources: the run is the player's move input.</summary>
    public override void OnCast(SkillCharacter character)
    {
        caster = character;
        userInput ??= InputOf((character as DefaultSkillCharacter)?.Entity);
        if (info.speed > 0f && movementComponent is not null) movementComponent.Stats.MoveSpeedStat.SetFloatBase(info.speed);
        PlayFootLandingSfx();
    }

    public void PlayFootLandingSfx()
    {
        footIndex = (footIndex + 1) % 2;
        if (footIndex == 1 && firstFootEvent is not null) TriggerManual(firstFootEvent);
        else if (secondFootEvent is not null) TriggerManual(secondFootEvent);
    }

    private void TriggerManual(BaseEvent e) => TriggerEvent(e, null);

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        landingTimer += deltaTime;
        var speedFactor = frameConfig.scaleTime * (movementComponent?.Stats.MoveSpeed ?? 1f);
        if (speedFactor > 0f)
        {
            var period = info.landingInterval / speedFactor;
            if (landingTimer >= period)
            {
                landingTimer -= period;
                PlayFootLandingSfx();
            }
        }
        IsBackward = userInput?.IsMovingBackward() ?? false;
        if (frameConfig.animationName.Length > 0 && (caster as DefaultSkillCharacter)?.AnimationPlayer is { } player)
        {
            var speed = MathF.Max(speedFactor, 0.01f) / MathF.Max(movementComponent?.Stats.MoveSpeedStat.FloatBase ?? 1f, 0.01f);
            player.Play(frameConfig.animationName, IsBackward ? -speed : speed, AnimationPlayMode.Crossfade, 0.15f, 0, false);
        }
        if (userInput is not null) move?.StartRun(userInput.Direction(), IsBackward, false);
    }

    public override void Interrupt()
    {
        base.Interrupt();
        move?.StopRun();
    }

    public override bool IsFinish() => userInput is null || !userInput.IsMoveRequested();
}

/// <summary>A finishing move: its events are the move; it holds its reach for the boss finisher.</summary>
public sealed class FinishMoveKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public FinishMoveInfo Info { get; } = CatalogueSettings.Of(dependencies.SkillConfig, FinishMoveInfo.ParseFromJson);
}

public sealed class DirectionMoveInfo
{
    public float frame;
    public float speed;
    public float duration = 1f;
    public System.Numerics.Vector2 direction;

    public static DirectionMoveInfo ParseFromJson(string? text) => CatalogueSettings.Parse<DirectionMoveInfo>(text);
}

public sealed class AirDashInfo
{
    public int eventId = -1;

    public static AirDashInfo ParseFromJson(string? text) => CatalogueSettings.Parse<AirDashInfo>(text);
}

public sealed class FallInfo
{
    public int eventId = -1;

    public static FallInfo ParseFromJson(string? text) => CatalogueSettings.Parse<FallInfo>(text);
}

public sealed class TeleportAroundTeamMateInfo
{
    public float distance = 13f;
    public float time = 3f;

    public static TeleportAroundTeamMateInfo ParseFromJson(string? text) => CatalogueSettings.Parse<TeleportAroundTeamMateInfo>(text);
}

/// <summary>
/// A scripted straight move: from its frame, one direction-move request on the caster's movement at its speed for its
/// duration; the caster ends exactly at the planned point.
/// </summary>
public sealed class DirectionMoveSkill : DefaultKvSkill
{
    private readonly DirectionMoveInfo moveInfo;
    private readonly float activeAt;
    private bool activated;
    private System.Numerics.Vector3 startPos;

    public DirectionMoveSkill(Dependencies dependencies) : base(dependencies)
    {
        moveInfo = CatalogueSettings.Of(dependencies.SkillConfig, DirectionMoveInfo.ParseFromJson);
        activeAt = FrameTime.Default.ToSeconds(moveInfo.frame);
    }

    /// <summary>Where the caster stood when the move started.</summary>
    public System.Numerics.Vector3 StartPosition => startPos;

    /// <summary>The request the move was made through, once it started.</summary>
    public DirectionMoveMotion? Request { get; private set; }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (activated || Elapsed < activeAt || (caster as DefaultSkillCharacter)?.Movement is not { } movement) return;
        activated = true;
        startPos = movement.Position;
        // The request normalises the direction.
        Request = new DirectionMoveMotion(moveInfo.direction.X, moveInfo.direction.Y, moveInfo.speed, moveInfo.duration, 0f);
        movement.AddMotion(Request);
    }

    public override void OnFinish(SkillCharacter character)
    {
        base.OnFinish(character);
        if (!activated || (character as DefaultSkillCharacter)?.Movement is not { } movement) return;
        var end = startPos + new System.Numerics.Vector3(moveInfo.direction, 0f) * moveInfo.speed * moveInfo.duration;
        movement.Move(end - movement.Position);
    }
}

/// <summary>
/// A dash in the air: once its dash has ended (and was not cut off) the caster falls, following a fall, blast or jump
/// it is already in or else a fall of its own, and the end of that fall (not cut off either) is its landing, which
/// raises the skill's event once.
/// </summary>
public class AirDashKvSkill : DefaultKvSkill
{
    /// <summary>The movement requests a caster comes down in, looked for in this order of the request list.</summary>
    private static readonly MotionType[] FallRequestTypes = [MotionType.Fall, MotionType.Blast, MotionType.MovingJump, MotionType.StationaryJump];

    private readonly int eventId;
    private Motion? dashRequest;
    private Motion? fallRequest;
    private bool landingTriggered;

    public AirDashKvSkill(Dependencies dependencies) : this(dependencies, CatalogueSettings.Of(dependencies.SkillConfig, AirDashInfo.ParseFromJson).eventId) { }

    protected AirDashKvSkill(Dependencies dependencies, int eventId) : base(dependencies) => this.eventId = eventId;

    public bool Landed => landingTriggered;

    /// <summary>The request the caster comes down in: one it was already in, or the fall the skill added.</summary>
    public Motion? FallRequest => fallRequest;

    /// <summary>The fall the skill added itself, when it had to add one.</summary>
    public LandingFallRequest? Fall => fallRequest as LandingFallRequest;

    protected CharacterMovement? Movement => (caster as DefaultSkillCharacter)?.Movement;

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (e.Action().ShowActionType() != ActionType.Dash) return;
        var dash = logic as Dash ?? throw new InvalidCastException("A dash event of the skill made no dash");
        // A dash that moves the caster by itself hands no request to watch.
        if (dash.GetOrder() is Motion request) dashRequest = request;
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        CheckForDashFinishAndTriggerEvent();
    }

    /// <summary>Starts the fall once the dash's request has run out, then hears the fall's end.</summary>
    protected virtual void CheckForDashFinishAndTriggerEvent()
    {
        if (dashRequest is { IsDone: true, IsAborted: false } && fallRequest is null) StartFall();
        HearLanding();
    }

    /// <summary>Follows a fall-type request the caster is in, or adds a fall at its movement's gravity.</summary>
    protected void StartFall()
    {
        if (Movement is not { } movement) return;
        if (IsAnyFallRequestOngoing(out var ongoing))
        {
            fallRequest = ongoing;
            return;
        }
        var fall = new LandingFallRequest(movement.FallGravity);
        fallRequest = fall;
        movement.AddMotion(fall);
    }

    /// <summary>The first active request of the movement whose type is a fall, a blast or a jump.</summary>
    public bool IsAnyFallRequestOngoing(out Motion? request)
    {
        request = null;
        if (Movement is not { } movement) return false;
        foreach (var m in movement.Motions)
        {
            if (m.IsDone || Array.IndexOf(FallRequestTypes, m.Type) < 0) continue;
            request = m;
            return true;
        }
        return false;
    }

    /// <summary>A fall that ended without being cut off is the landing: the event goes out once.</summary>
    protected void HearLanding()
    {
        if (landingTriggered || fallRequest is not { IsDone: true, IsAborted: false }) return;
        landingTriggered = true;
        TriggerEventFrames(eventId, null);
    }
}

/// <summary>A fall from the air with an event on landing: it falls from its cast on, and its dashes do not matter.</summary>
public sealed class FallKvSkill(DefaultKvSkill.Dependencies dependencies)
    : AirDashKvSkill(dependencies, CatalogueSettings.Of(dependencies.SkillConfig, FallInfo.ParseFromJson).eventId)
{
    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        StartFall();
    }

    protected override void CheckForDashFinishAndTriggerEvent() { }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        HearLanding();
    }
}

/// <summary>A monster that keeps near its partner: after enough time farther than its distance it fires its teleport event.</summary>
public sealed class TeleportAroundTeamMateKvSkill : DefaultKvSkill
{
    private static readonly CharacterFilter[] Mates = [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeEnemies];
    private static readonly CharacterFilter[] LivingMates = [CharacterFilter.ExcludeMe, CharacterFilter.ExcludeEnemies, CharacterFilter.ExcludeDead];

    private readonly TeleportAroundTeamMateInfo info;
    private SkillCharacter? teamMate;
    private BaseEvent? teleportEvent;
    private float farTime;

    public TeleportAroundTeamMateKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, TeleportAroundTeamMateInfo.ParseFromJson);
        teamMate = FindPartner(dependencies.Environment, dependencies.Caster);
    }

    private static SkillCharacter? FindPartner(IEnvironment environment, SkillCharacter caster) =>
        environment.FindNearbyCharacters(caster, System.Numerics.Vector3.Zero, 999f, Mates) is { Count: > 0 } found ? found[0] : null;

    private static bool IsDead(SkillCharacter character) =>
        (character as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsAlive: false };

    public TeleportAroundTeamMateInfo Info => info;
    public SkillCharacter? TeamMate => teamMate;
    public int Teleports { get; private set; }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e?.Action().ShowActionType() == ActionType.Teleport) teleportEvent = e;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // A caster that came into the fight before its pack keeps looking for a partner until one is there, and one
        // whose partner fell takes a living one: a jump back to a fallen partner would find nobody to land by.
        if (teamMate is null || IsDead(teamMate))
            teamMate = environment.FindNearbyCharacters(caster, System.Numerics.Vector3.Zero, 999f, LivingMates) is { Count: > 0 } living ? living[0] : null;
        if (teamMate is null) return;
        if (MathF.Abs(caster.Position().X - teamMate.Position().X) <= info.distance) return;
        farTime += deltaTime;
        if (farTime < info.time) return;
        farTime = 0f;
        Teleports++;
        if (teleportEvent is not null) TriggerEvent(teleportEvent, null);
    }
}
