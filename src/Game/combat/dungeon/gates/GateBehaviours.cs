using KV.Combat.Dungeon.Run;
using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Combat.Dungeon.Gates;

/// <summary>Where a gate's own behaviour is between its two ends.</summary>
public enum GateState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}

/// <summary>
/// A gate that opens and closes by itself: the dungeon's gate controller hands it the fight's environment and
/// calls <see cref="Open"/> and <see cref="Close"/> instead of playing its own gate effects. The gate's collider
/// (the first among its object's children) stops the hero while it is closed.
/// </summary>
public abstract class BaseGateBehaviour : Behaviour
{
    private Action? onOpened;
    private Action? onClosed;

    protected IDungeonEnvironment? environment { get; private set; }

    /// <summary>The collider that blocks the way while the gate is closed; absent on a gate without one.</summary>
    public EngineCollider? GateCollider { get; private set; }

    public GateState State { get; set; } = GateState.Closed;

    protected override void Awake() => GateCollider = GetComponentInChildren<EngineCollider>(includeInactive: true);

    public void SetEnvironment(IDungeonEnvironment? value) => environment = value;

    public void Open(Action? opened)
    {
        onOpened = opened;
        BeginOpen();
    }

    public void Close(Action? closed)
    {
        onClosed = closed;
        BeginClose();
    }

    protected abstract void BeginOpen();

    protected abstract void BeginClose();

    /// <summary>The gate is open: the way is free and the controller is told.</summary>
    protected void FinishOpen()
    {
        if (GateCollider is not null) GateCollider.Enabled = false;
        onOpened?.Invoke();
    }

    /// <summary>The gate is closed: the way is blocked again and the controller is told.</summary>
    protected void FinishClose()
    {
        if (GateCollider is not null) GateCollider.Enabled = true;
        onClosed?.Invoke();
    }
}

/// <summary>
/// A gate that is itself a character: at the scene's start it spawns its gate character where the gate stands, and
/// it opens and closes by making that character cast the opening or the closing skill.
/// </summary>
public sealed class EntityGateBehaviour : BaseGateBehaviour
{
    public int characterGroup;
    public int characterIndex;
    public int level = 1;
    public string openingSkillName = "";
    public string closingSkillName = "";
    public int[] spawnSkillLevelPool = { 1 };

    /// <summary>The character table, from the fight's record when none is given.</summary>
    public ConfigManager? Config { get; set; }

    public Entity? GateEntity { get; private set; }
    public Skill? OpeningSkill { get; private set; }
    public Skill? ClosingSkill { get; private set; }

    protected override void Start()
    {
        var config = Config ?? Core.Service.Get<Record.DungeonDataManager>()?.configManager;
        if (environment?.Spawner is not { } spawner || config is null)
        {
            Log.Error($"Gate '{GameObject.Name}' cannot spawn its character: no spawner or configuration");
            return;
        }
        var id = new CharacterId(characterGroup, characterIndex);
        if (!config.Get<HeroAndMonsterConfig>().TryGetConstantStat(id, out var entry))
        {
            Log.Error($"Gate '{GameObject.Name}' names character {id.Text}, which the character table does not hold");
            return;
        }
        var p = Transform.Position;
        spawner.Spawn(new CharacterConfigId(characterGroup, characterIndex), level, p.X, p.Y, p.Z, new GateSpawnSource(), Direction.Right,
                spawnSkillLevelPool, entry.entityGroup ?? "")
            .Then(entity => GateEntity = entity, Log.Exception);
    }

    protected override void BeginOpen()
    {
        State = GateState.Opening;
        OpeningSkill = CastGateSkill(openingSkillName);
    }

    protected override void BeginClose()
    {
        State = GateState.Closing;
        ClosingSkill = CastGateSkill(closingSkillName);
    }

    private Skill? CastGateSkill(string name)
    {
        if (GateEntity?.GetComponent<SkillComponent>()?.CharacterOrNull() is not { } character || string.IsNullOrEmpty(name)) return null;
        try
        {
            return character.Cast(new SkillId(name), SkillCastingSource.UserInput());
        }
        catch (Exception e)
        {
            Log.Error($"Gate '{GameObject.Name}' could not cast '{name}': {e.Message}");
            return null;
        }
    }

    protected override void Update() => Advance();

    /// <summary>One frame of the gate: opening ends with its skill's channelling; closing ends at once.</summary>
    public void Advance()
    {
        if (State == GateState.Opening && (OpeningSkill is null || OpeningSkill.IsChannelingFinish() || OpeningSkill.IsFinish()))
        {
            State = GateState.Opened;
            FinishOpen();
        }
        if (State == GateState.Closing)
        {
            State = GateState.Closed;
            FinishClose();
        }
    }
}

/// <summary>
/// The stone gate of the stages: its slab sinks into the ground as it opens and rises again as it closes. The way is
/// free from the moment the slab starts to sink and blocked from the moment it starts to rise, so the run goes on
/// at once while the stone moves.
/// </summary>
public sealed class StoneGateBehaviour : BaseGateBehaviour
{
    /// <summary>Seconds the slab takes to sink or to rise.</summary>
    public const float MoveSeconds = 0.6f;

    /// <summary>How far the slab sinks, in world units: its full height and its lintel.</summary>
    public const float SinkDepth = 3.6f;

    private readonly List<(Transform Part, Vector3 Standing)> parts = new();
    private float sunk;

    /// <summary>How far the slab is down, from 0 (standing) to 1 (under the ground).</summary>
    public float Sunk => sunk;

    protected override void Awake()
    {
        base.Awake();
        foreach (var child in Transform.Children) parts.Add((child, child.LocalPosition));
    }

    protected override void BeginOpen()
    {
        State = GateState.Opened;
        FinishOpen();
    }

    protected override void BeginClose()
    {
        foreach (var (part, _) in parts) part.GameObject.SetActive(true);
        State = GateState.Closed;
        FinishClose();
    }

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        var goal = State == GateState.Opened ? 1f : 0f;
        if (sunk == goal) return;
        sunk = goal > sunk ? MathF.Min(goal, sunk + dt / MoveSeconds) : MathF.Max(goal, sunk - dt / MoveSeconds);
        foreach (var (part, standing) in parts)
        {
            part.LocalPosition = standing - new Vector3(0f, SinkDepth * sunk, 0f);
            // Down under the ground the stone is not drawn at all.
            if (sunk >= 1f) part.GameObject.SetActive(false);
        }
    }
}

/// <summary>How far the camera may see past a gate: left and right offsets from its x, in world units.</summary>
public sealed class GateBoundaryConfig : Behaviour
{
    public float leftOffset;
    public float rightOffset;

    public float LeftOffset => leftOffset;
    public float RightOffset => rightOffset;
}

/// <summary>How long a gate waits before the camera follows the hero through it, in seconds.</summary>
public sealed class CameraInStageInfo : Behaviour
{
    public float delay;
}

/// <summary>The length of one of the controller's own gate effects, and when during it the gate reappears.</summary>
public sealed class KvGateOpeningOrClosingDuration : Behaviour
{
    public float effectDuration;
    public float revealTime;

    public float EffectDuration => effectDuration;
    public float RevealTime => revealTime;
}
