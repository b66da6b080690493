using KV.Combat.Damage;
using KV.Combat.Spawns;
using KV.Movement;
using ActionScope = KV.Combat.Spawns.ActionLayer;
using CastTriggerKind = KV.Combat.Spawns.ActionTriggerCondition;

namespace KV.Combat.Dungeon.Run;

/// <summary>A scripted action of a spawn; updated by its spawn, its stage or the run according to its scope.</summary>
public interface IDungeonAction : ICookieReceiver
{
    ActionScope Kind { get; }
    bool IsFinished { get; }
    void Update(float deltaTime);
    void Bind(IDungeonEnvironment environment);
    void Bind(DungeonRun run);
    void Bind(Entity entity);
    string StatusText { get; }
}

/// <summary>When a scripted cast may happen.</summary>
public interface ICastSkillTrigger
{
    bool IsReady { get; }
    void Update(float deltaTime);
    void Bind(IDungeonEnvironment environment);
    void Bind(Entity entity);
}

/// <summary>Ready once its delay has passed since the caster was bound.</summary>
public sealed class TimeCastTrigger(float delay) : ICastSkillTrigger
{
    public float Elapsed { get; private set; }
    public bool IsReady => delay <= Elapsed;
    public void Update(float deltaTime) => Elapsed += deltaTime;
    public void Bind(IDungeonEnvironment environment) { }
    public void Bind(Entity entity) { }
}

/// <summary>Never ready by itself: the run's wave event makes the action cast.</summary>
public sealed class OnWaveFinishCastTrigger : ICastSkillTrigger
{
    public bool IsReady => false;
    public void Update(float deltaTime) { }
    public void Bind(IDungeonEnvironment environment) { }
    public void Bind(Entity entity) { }
}

/// <summary>Ready once its delay has passed while its dungeon event is fired; time before the event does not count.</summary>
public sealed class ByEventCastTrigger(int eventId, float delay) : ICastSkillTrigger
{
    private IDungeonEnvironment? _environment;

    public float Elapsed { get; private set; }
    public bool IsReady => IsEventFired && delay <= Elapsed;
    private bool IsEventFired => _environment?.IsEventFired(eventId) ?? false;

    public void Update(float deltaTime)
    {
        if (IsEventFired) Elapsed += deltaTime;
    }

    public void Bind(IDungeonEnvironment environment) => _environment = environment;
    public void Bind(Entity entity) { }
}

/// <summary>Ready its delay after the hero first came within its distance of the caster (hero x ≥ caster x − distance).</summary>
public sealed class DistanceCastTrigger(float distance, float delay) : ICastSkillTrigger
{
    private IDungeonEnvironment? _environment;
    private IDungeonHero? _hero;
    private Entity? _caster;

    public bool Reached { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsReady => Reached && delay <= Elapsed;

    public void Bind(IDungeonEnvironment environment)
    {
        _environment = environment;
        _hero = environment?.Hero;
    }

    public void Bind(Entity entity) => _caster = entity;

    public void Update(float deltaTime)
    {
        _hero ??= _environment?.Hero;
        if (!Reached)
        {
            if (!InReach()) return;
            Reached = true;
        }
        Elapsed += deltaTime;
    }

    private bool InReach() =>
        _hero is not null && _caster?.GetComponent<CharacterMovement>() is { SceneObject: not null } movement
        && _hero.Position.X >= movement.Position.X - distance;
}

/// <summary>Always ready.</summary>
public sealed class ImmediateCastTrigger : ICastSkillTrigger
{
    public bool IsReady => true;
    public void Update(float deltaTime) { }
    public void Bind(IDungeonEnvironment environment) { }
    public void Bind(Entity entity) { }
}

/// <summary>
/// Makes the first monster its spawn produces cast a skill once, at a scripted moment: some time after it spawns,
/// when the hero comes close, when a dungeon event fires, or when the wave after a given one begins.
/// </summary>
public sealed class CastSkillAction : IDungeonAction
{
    private readonly Action<int, int, WaveEvent> _onWaveEvent;
    private ICastSkillTrigger _trigger = new ImmediateCastTrigger();
    private DungeonRun? _run;

    public CastSkillAction() => _onWaveEvent = OnWaveEvent;

    public ActionScope Kind { get; private set; }
    public CastTriggerKind TriggerKind { get; private set; }
    public float Delay { get; private set; }
    public SkillId? SkillId { get; private set; }
    public int EventId { get; private set; }
    public int WaveNumber { get; private set; }
    public float Distance { get; private set; }
    public ICastSkillTrigger Trigger => _trigger;
    public Entity? Target { get; private set; }
    public bool IsTracking { get; private set; }
    public bool IsReady { get; private set; }
    public bool IsDone { get; private set; }

    public bool IsFinished => IsTracking && IsDone;

    public string StatusText => "Can't find target or target's skill ID";

    public void SetCookies(IReadOnlyList<string> cookies)
    {
        ArgumentNullException.ThrowIfNull(cookies, "cookies");
        Kind = SpawnNames.Strict<ActionScope>(cookies[0]);
        TriggerKind = Enum.TryParse<CastTriggerKind>(cookies[1], false, out var kind) && Enum.IsDefined(kind) ? kind : (CastTriggerKind)(-1);
        Delay = CookieText.Float(cookies, 2);
        SkillId = new SkillId(cookies[3]);
        EventId = CookieText.Int(cookies, 4);
        WaveNumber = CookieText.Int(cookies, 5);
        Distance = CookieText.Float(cookies, 6);
        _trigger = TriggerKind switch
        {
            CastTriggerKind.Time => new TimeCastTrigger(Delay),
            CastTriggerKind.OnWaveFinish => new OnWaveFinishCastTrigger(),
            CastTriggerKind.ByEvent => new ByEventCastTrigger(EventId, Delay),
            CastTriggerKind.Distance => new DistanceCastTrigger(Distance, Delay),
            _ => new ImmediateCastTrigger(),
        };
    }

    public void Bind(IDungeonEnvironment environment) => _trigger.Bind(environment);

    public void Bind(DungeonRun run)
    {
        if (TriggerKind != CastTriggerKind.OnWaveFinish || run is null || _run is not null) return;
        _run = run;
        run.WaveChanged += _onWaveEvent;
    }

    public void Bind(Entity entity)
    {
        if (entity is null || Target is not null) return;
        Target = entity;
        IsReady = false;
        IsDone = false;
        IsTracking = true;
        _trigger.Bind(entity);
    }

    public void Update(float deltaTime)
    {
        if (!IsTracking || IsDone) return;
        _trigger.Update(deltaTime);
        IsReady = _trigger.IsReady;
        TryCast();
    }

    private void OnWaveEvent(int stageNumber, int waveNumber, WaveEvent waveEvent)
    {
        if (waveNumber <= 1 || waveNumber != WaveNumber + 1) return;
        IsReady = true;
        TryCast();
    }

    private void TryCast()
    {
        if (IsDone || !IsReady || !IsTracking) return;
        IsDone = true;
        if (_run is not null)
        {
            _run.WaveChanged -= _onWaveEvent;
            _run = null;
        }
        // A caster that fell before its moment casts nothing: that is the fight's course, not a fault of the content.
        if (Target is { IsRemoved: true } or { IsBeingDeleted: true } || Target?.GetComponent<KV.Combat.Damage.HealthComponent>() is { IsDead: true })
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Scripted cast of '{0}': its caster fell before it", SkillId));
            return;
        }
        var character = Target.CharacterOfOrNull();
        if (character is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Scripted cast of '{0}' has no character to cast it", SkillId));
            return;
        }
        try
        {
            character.Cast(SkillId!, new SkillCastingSource(SkillCastingSourceType.System));
        }
        catch (SkillNotCastableException e)
        {
            Log.Warning(e.Message);
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}{{kind={1}, trigger={2}, skill={3}}}", nameof(CastSkillAction), Kind, TriggerKind, SkillId);
}

/// <summary>Updates the dungeon-scoped actions while the run is started.</summary>
public sealed class StageActionsComponent(IReadOnlyList<IDungeonAction> actions) : SwitchedDungeonComponent
{
    private readonly IReadOnlyList<IDungeonAction> _actions = actions ?? throw new ArgumentNullException(nameof(actions), "actions is null");

    protected override void UpdateActive(float deltaTime)
    {
        for (var i = 0; i < _actions.Count; i++)
        {
            if (!_actions[i].IsFinished) _actions[i].Update(deltaTime);
        }
    }
}
