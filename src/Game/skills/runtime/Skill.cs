using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;

namespace KV.Skills;

public enum ProjectileImpactResult
{
    Unchanged = 0,
    EnemyProjectileIsParried = 1,
}

/// <summary>
/// A skill while it runs: a timeline of events grouped in phases. Timeline events fire when the clock
/// reaches their frame (30 per second, divided by the skill's scale and the caster's attack speed);
/// event-trigger events fire when their id is raised; a fired action launches projectiles (the concrete
/// skill) or becomes a running logic updated every frame until it finishes.
/// </summary>
public abstract class Skill
{
    private uint instanceId;
    private readonly SkillLoopableElementFactory loopableElementFactory;
    protected readonly IEnvironment environment;
    protected readonly ISkillConfig config;
    private readonly List<Projectile> launchedProjectiles = new();
    private readonly List<BaseEvent> pendingEvents = new();
    private float elapsed;
    private float phaseElapsed;
    private float duration;
    private float channelingDuration;
    private float stateBindingDuration;
    protected SkillCharacter caster;
    private readonly List<ILoopableElement> jumps = new();
    private bool interrupted;
    private readonly List<ILoopableElement> logics = new();
    private readonly Queue<List<BaseEvent>> phases = new();
    private readonly List<List<BaseEvent>> allPhases = new();
    private float savedChannelingDuration;
    private float savedStateBindingDuration;
    private int channelingShortenings;
    private int stateBindingShortenings;
    private readonly Dictionary<BaseEvent, float> eventDelays = new(ReferenceEqualityComparer.Instance);
    private Vector3 castPosition;
    private Vector2 castFacing;
    private bool moveable;
    private bool moveBackward;
    private int phaseNumber;

    protected Skill(uint instanceId, SkillCharacter caster, SkillLoopableElementFactory loopableElementFactory, IEnvironment environment, ISkillConfig config)
    {
        ArgumentNullException.ThrowIfNull(caster);
        ArgumentNullException.ThrowIfNull(loopableElementFactory);
        ArgumentNullException.ThrowIfNull(config);
        this.instanceId = instanceId;
        this.caster = caster;
        this.loopableElementFactory = loopableElementFactory;
        this.environment = environment;
        this.config = config;
        duration = config.Duration;
        channelingDuration = config.ChannelingDuration;
        stateBindingDuration = config.StateBindingDuration;
    }

    public uint GetInstanceId() => instanceId;
    public SkillCharacter GetCaster() => caster;
    public KV.Config.SkillId GetSkillId() => config.ShowSkillId();
    public SkillCastingSource GetCastingSource() => config.ShowSkillCastingSource();
    public Vector3 GetCastPosition() => castPosition;
    public Vector2 GetCastFacing() => castFacing;
    public int GetPhaseNumber() => phaseNumber;
    public IReadOnlyList<Projectile> GetLaunchedProjectiles() => launchedProjectiles;
    public float Duration => duration;
    public bool IsInterrupted() => interrupted;
    public float GetElapsed() => elapsed;
    public float GetChannelingDuration() => channelingDuration;

    public void SetMoveable(bool value) => moveable = value;
    public void SetMoveBackward(bool value) => moveBackward = value;

    /// <summary>Adds an event to a phase before the cast; an index beyond the phases adds one empty phase.</summary>
    public virtual void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        if (e is null) throw new ArgumentNullException(null, "Event frame is null");
        if (phaseIndex >= phases.Count)
        {
            var added = new List<BaseEvent>();
            phases.Enqueue(added);
            allPhases.Add(added);
        }
        var at = 0;
        foreach (var phase in phases)
        {
            if (at++ == phaseIndex)
            {
                phase.Add(e);
                return;
            }
        }
    }

    /// <summary>
    /// Whether a finished cast of this skill may be started again instead of building a new one. Only skills whose whole
    /// state is put back by <see cref="ResetForReuse"/> say yes.
    /// </summary>
    public virtual bool CanBeReused => false;

    /// <summary>
    /// Updates of its caster a finished cast rests before it may be cast again (see <see cref="SkillCharacter.ReuseRestUpdates"/>).
    /// </summary>
    public virtual int ReuseRest => SkillCharacter.ReuseRestUpdates;

    /// <summary>Puts a finished skill back to the state it was built in, with a new instance id, ready for its next cast.</summary>
    public virtual void ResetForReuse(uint newInstanceId)
    {
        instanceId = newInstanceId;
        launchedProjectiles.Clear();
        pendingEvents.Clear();
        elapsed = phaseElapsed = 0f;
        duration = config.Duration;
        channelingDuration = config.ChannelingDuration;
        stateBindingDuration = config.StateBindingDuration;
        savedChannelingDuration = savedStateBindingDuration = 0f;
        channelingShortenings = stateBindingShortenings = 0;
        jumps.Clear();
        logics.Clear();
        interrupted = false;
        phases.Clear();
        foreach (var phase in allPhases) phases.Enqueue(phase);
        eventDelays.Clear();
        castPosition = default;
        castFacing = default;
        moveable = moveBackward = false;
        phaseNumber = 0;
    }

    /// <summary>The events of every phase, as built (the running phase's additions not included).</summary>
    public IReadOnlyList<List<BaseEvent>> EventPhases => allPhases;

    public virtual void OnCast(SkillCharacter character)
    {
        caster = character;
        if (phases.Count > 0) pendingEvents.AddRange(phases.Dequeue());
        TriggerDueTimelineEvents();
        phaseNumber++;
        castPosition = caster.Position();
        castFacing = caster.FacingDirection() switch
        {
            Direction.Right => new Vector2(1, 0),
            Direction.Left => new Vector2(-1, 0),
            Direction.Up => new Vector2(0, 1),
            Direction.Down => new Vector2(0, -1),
            _ => Vector2.Zero,
        };
    }

    public virtual bool IsMoveable() => moveable;
    public virtual bool IsMoveBackward() => moveBackward;
    public virtual bool IsJumpableWhileChanneling() => false;
    public virtual bool IsChainableToCombo() => false;
    public virtual bool IsChainableToAirCombo() => false;
    public virtual string PrepareForChainingToCombo() => "";
    public virtual bool IsInterruptibleWhileChanneling() => false;
    public virtual void OnChannelingNoticeA() { }
    public virtual void OnChannelingNoticeB() { }

    /// <summary>Stops the effect logics and releases the launched projectiles.</summary>
    public virtual void OnPreFinish(SkillCharacter character)
    {
        foreach (var logic in logics)
        {
            if (logic is IVisualEffectElement) logic.Interrupt();
        }
        ReleaseLaunchedProjectiles();
    }

    public abstract void OnFinish(SkillCharacter character);

    public virtual void OnProjectileHitTargets(Projectile projectile, List<SkillCharacter> targets, List<float> factors, List<Vector2> hitPoints)
    {
        if (IsProjectileTriggerNextPhase(projectile)) SwitchToNextPhase();
    }

    public virtual bool IsProjectileTriggerNextPhase(Projectile projectile) => true;
    public virtual void OnPhaseSwitched() { }
    public virtual ProjectileImpactResult OnMyProjectileBeHitByEnemyProjectile(Projectile mine, Projectile theirs) => ProjectileImpactResult.Unchanged;
    public virtual void OnProjectileContactTargets(Skill skill, Projectile projectile, List<SkillCharacter> characters) { }
    public virtual void OnProjectileBlockedEnemyProjectile(Projectile projectile) { }
    public abstract void OnProjectileHitObstacles(Projectile projectile, List<GameObject> obstacles);

    public virtual void Update(float deltaTime)
    {
        if (interrupted) return;
        elapsed += deltaTime;
        phaseElapsed += deltaTime;
        TriggerDueTimelineEvents();
        for (var i = logics.Count - 1; i >= 0; i--)
        {
            var logic = logics[i];
            if (logic.IsFinished())
            {
                logics.RemoveAt(i);
                jumps.Remove(logic);
                continue;
            }
            logic.Update(deltaTime);
        }
        OnUpdate(deltaTime);
    }

    public virtual object? GetEventFrameArgsFor(BaseEvent e) => null;

    public virtual bool IsFinish() => elapsed >= duration || interrupted;
    public virtual bool IsChannelingFinish() => IsFinish() || elapsed >= channelingDuration || interrupted;
    public virtual bool IsStateBindingFinish() => IsFinish() || elapsed >= stateBindingDuration || interrupted;

    public virtual void Interrupt()
    {
        interrupted = true;
        foreach (var logic in logics) logic.Interrupt();
        ReleaseLaunchedProjectiles();
    }

    public abstract List<Projectile> LaunchProjectiles(BaseEvent e);

    public virtual void OnUpdate(float deltaTime) { }
    public virtual void OnPauseIndependentUpdate(float deltaTime) { }

    /// <summary>The skill has a pause-independent step of its own (overrides <see cref="OnPauseIndependentUpdate"/>).</summary>
    internal virtual bool HasPauseIndependentStep => false;
    public virtual void OnCharacterNotice(SkillCharacter character) { }
    public virtual TimeWindow InputAcceptWindow() => config.InputAcceptWindow;
    public virtual StateWindow AttackStateWindow() => config.AttackStateWindow;
    /// <summary>Keeps a running element the skill holds on to (before the element-produced hook of the class).</summary>
    protected virtual void KeepElement(ILoopableElement? logic) { }

    public virtual void PauseForLockFrame() { }
    public virtual void UnpauseForLockFrame() { }
    public virtual void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical) { }
    public virtual void OnComboCount(int count) { }

    /// <summary>The caster killed <paramref name="killed"/>; <paramref name="hits"/> are the hit points of the killing pass.</summary>
    public virtual void OnKillEnemy(SkillCharacter killed, IReadOnlyList<System.Numerics.Vector2> hits) { }

    /// <summary>The kill with the skill damage sources of the killing blow; by default the plain kill hook.</summary>
    public virtual void OnKillEnemy(SkillCharacter killed, IReadOnlyList<System.Numerics.Vector2> hits, IReadOnlyList<DamageSource>? sources) =>
        OnKillEnemy(killed, hits);

    /// <summary>A hit of the caster on <paramref name="target"/> is about to be calculated; <paramref name="sources"/> tell where it came from.</summary>
    public virtual void OnPreDamageCalculation(SkillCharacter attacker, SkillCharacter target, DamageSourceChain sources) { }
    public virtual void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic) { }
    public virtual bool IsEventTriggerable(BaseEvent e) => true;
    public virtual void OnProjectileDestroy(Projectile projectile) => launchedProjectiles.Remove(projectile);
    public virtual void OnProjectileLockTarget(Projectile projectile) { }
    public virtual bool ShouldConsumeCastingRequest() => true;

    /// <summary>The damage stays fatal unless a skill says otherwise.</summary>
    public virtual bool OnReceiveFatalDamage(SkillCharacter character, int damage, int extra1, int extra2, out int damageOut, out int flag)
    {
        damageOut = damage;
        flag = 1;
        return false;
    }

    public virtual void Deactivate() { }
    public virtual void Activate() { }
    public virtual bool IsInterruptible() => true;

    public virtual bool IsInterruptibleByDashInput(out TimeWindow? window)
    {
        window = null;
        return false;
    }

    public virtual bool IsInterruptibleByJumpInput(out TimeWindow? window)
    {
        window = null;
        return false;
    }

    public void LateUpdate(float deltaTime)
    {
        for (var i = logics.Count - 1; i >= 0; i--) logics[i].LateUpdate(deltaTime);
    }

    public void AddEventToCurrentPhase(BaseEvent e) => pendingEvents.Add(e);

    public void SetEventDelay(BaseEvent e, float seconds) => eventDelays[e] = seconds;

    // A shortening is undone once: the first one keeps the former time, the last undo puts it back. An undo with
    // nothing outstanding (a modifier that outlived the cast it shortened, the skill reused since) changes nothing.
    public void ShortenChannelingDuration(float amount)
    {
        if (channelingShortenings++ == 0) savedChannelingDuration = channelingDuration;
        channelingDuration -= amount;
    }

    public void RestoreChannelingDuration()
    {
        if (channelingShortenings == 0) return;
        if (--channelingShortenings == 0) channelingDuration = savedChannelingDuration;
    }

    public void ShortenStateBindingDuration(float amount)
    {
        if (stateBindingShortenings++ == 0) savedStateBindingDuration = stateBindingDuration;
        stateBindingDuration -= amount;
    }

    public void RestoreStateBindingDuration()
    {
        if (stateBindingShortenings == 0) return;
        if (--stateBindingShortenings == 0) stateBindingDuration = savedStateBindingDuration;
    }

    public void ShortenDuration(float amount) => duration = MathF.Max(0f, duration - MathF.Max(0f, amount));

    public void ExtendDuration(float amount) => duration += MathF.Max(0f, amount);

    /// <summary>Fires every pending event-trigger event of <paramref name="eventId"/>; they stay pending and fire again on the next raise.</summary>
    public void TriggerEventFrames(int eventId, object? args)
    {
        for (var i = pendingEvents.Count - 1; i >= 0; i--)
        {
            var e = pendingEvents[i];
            if (e.Trigger() is EventBasedTrigger byEvent && byEvent.ShowTriggerType() == TriggerType.Event && byEvent.id == eventId)
            {
                TriggerEvent(e, args);
            }
        }
    }

    /// <summary>The pending event-triggered events of <paramref name="eventId"/>, from the last to the first.</summary>
    public IEnumerable<BaseEvent> PendingEventsOf(int eventId)
    {
        for (var i = pendingEvents.Count - 1; i >= 0; i--)
        {
            var e = pendingEvents[i];
            if (e.Trigger().ShowTriggerType() == TriggerType.Event && ((EventBasedTrigger)e.Trigger()).id == eventId) yield return e;
        }
    }

    /// <summary>Drops the old phase's waiting events and starts the next phase; nothing changes on the last one.</summary>
    public void SwitchToNextPhase()
    {
        if (phases.Count == 0) return;
        phaseElapsed = 0f;
        pendingEvents.Clear();
        pendingEvents.AddRange(phases.Dequeue());
        phaseNumber++;
        OnPhaseSwitched();
    }

    /// <summary>Moves the clocks forward to <paramref name="time"/> and drops, unfired, the timeline events it passes.</summary>
    public void FastForwardTo(float time)
    {
        if (time > elapsed) elapsed = time;
        if (time > phaseElapsed) phaseElapsed = time;
        for (var i = pendingEvents.Count - 1; i >= 0; i--)
        {
            if (pendingEvents[i].Trigger() is TimelineTrigger timeline && IsDue(pendingEvents[i], timeline)) pendingEvents.RemoveAt(i);
        }
        foreach (var logic in logics)
        {
            if (logic is IAnimationElement animation) animation.SeekToTime(time);
        }
    }

    public void AddLogic(ILoopableElement? logic)
    {
        if (logic is not null) logics.Add(logic);
    }

    public bool RemoveLogic(ILoopableElement logic) => logics.Remove(logic);

    /// <summary>The running logics the skill's events made, the newest first.</summary>
    public IReadOnlyList<ILoopableElement> Logics => logics;

    public void InterruptLogicsOfType<T>() where T : ILoopableElement
    {
        for (var i = logics.Count - 1; i >= 0; i--)
        {
            if (logics[i] is not T) continue;
            logics[i].Interrupt();
            logics.RemoveAt(i);
        }
    }

    public void NotifyLanded()
    {
        foreach (var jump in jumps)
        {
            if (jump is ILandingAware landing) landing.OnLanded();
        }
    }

    /// <summary>The time an event fires at: its frame in seconds over the skill's scale, over the attack speed, plus its delay.</summary>
    public float EventTime(BaseEvent e, TimelineTrigger timeline) =>
        timeline.TimeInSeconds() / FrameTime.UsableAttackSpeed(config.AttackSpeed) + eventDelays.GetValueOrDefault(e);

    private bool IsDue(BaseEvent e, TimelineTrigger timeline) => (timeline.relative ? phaseElapsed : elapsed) >= EventTime(e, timeline);

    private void TriggerDueTimelineEvents()
    {
        for (var i = pendingEvents.Count - 1; i >= 0; i--)
        {
            if (i >= pendingEvents.Count) continue; // an event fired above may have switched the phase
            var e = pendingEvents[i];
            // Timeline triggers are the frame triggers; the class says so without parsing the stored name every frame.
            if (e.Trigger() is not TimelineTrigger timeline) continue;
            if (!IsDue(e, timeline)) continue;
            pendingEvents.RemoveAt(i);
            TriggerEvent(e, GetEventFrameArgsFor(e));
        }
    }

    protected void TriggerEvent(BaseEvent e, object? args)
    {
        try
        {
            if (!IsEventTriggerable(e)) return;
            var type = e.Action().ShowActionType();
            KindsMet.Action(type);
            if (type is ActionType.CastProjectile or ActionType.Impact)
            {
                launchedProjectiles.AddRange(LaunchProjectiles(e));
                return;
            }

            var logic = loopableElementFactory.Produce(caster, this, config.ShowSkillId(), e, config.ShowSkillCastingSource(), args);
            if (logic is not null)
            {
                logics.Insert(0, logic);
                if (type == ActionType.Jump) jumps.Add(logic);
            }
            KeepElement(logic);
            OnLoopableElementProduction(e, logic);
        }
        catch (Exception inner)
        {
            Log.Exception(new InvalidOperationException("Error trigger event of skill id " + config.ShowSkillId(), inner));
        }
    }

    private void ReleaseLaunchedProjectiles()
    {
        foreach (var projectile in launchedProjectiles)
        {
            if (projectile.IsDeleted) continue;
            try
            {
                projectile.Delete();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A logic that shows an effect; a finishing skill stops these first.</summary>
public interface IVisualEffectElement : ILoopableElement;

/// <summary>A logic that plays an animation and can show the frame of a given time.</summary>
public interface IAnimationElement : ILoopableElement
{
    void SeekToTime(float time);
}

/// <summary>A logic (a jump) that hears the caster land.</summary>
public interface ILandingAware : ILoopableElement
{
    void OnLanded();
}
