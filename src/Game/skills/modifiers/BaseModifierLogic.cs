using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// What every modifier logic shares: the start delay, the lifetimes and the parent-skill events fired when one ends,
/// the main or sub role, and the bookkeeping of replacement and removal. A concrete logic says what it does once
/// when its delay has passed (<see cref="Begin"/>) and every frame after (<see cref="Tick"/>).
/// </summary>
public abstract class BaseModifierLogic : Modifier
{
    private readonly List<ILifetime> lifetimes;
    private readonly Dictionary<ILifetime, LifetimeConfig> lifetimeConfigs = new();
    private readonly UnpredictableLifetime unpredictable = new();
    private ModifierRole role = ModifierRole.Main;
    private float delayElapsed;
    private float age;
    private bool applied;
    private bool removed;
    private bool replaced;
    private bool endEventsFired;
    private readonly List<ModifierVfx> pendingEffects;
    private readonly List<IVfxLogic> effects = new();
    private readonly List<SpawnPrefabLogic> startupEffects = new();
    private bool startupRoutineStarted;

    protected BaseModifierLogic(IModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment)
    {
        Info = info ?? throw new ArgumentNullException(nameof(info), "modifier info is null");
        Caster = caster;
        TargetEntity = targetEntity;
        Target = target ?? throw new ArgumentNullException(nameof(target), "target entity is null");
        Environment = environment;
        pendingEffects = new List<ModifierVfx>(info.TimedEffects());
        hasOwnEffects = pendingEffects.Count > 0;
        lifetimes = CreateLifetimes(info);
        foreach (var lifetime in lifetimes)
            if (lifetime is DurationLifetime duration) duration.SetDelay(info.GetDelay());
    }

    public IModifierInfo Info { get; }

    /// <summary>
    /// The skill whose cast or hit made this modifier, as the modifier factory was told; kept whether or not the
    /// information itself keeps a parent skill. A lifetime tied to the parent skill that the information could not
    /// name follows this skill.
    /// </summary>
    public Skill? AppliedBy
    {
        get => appliedBy;
        set
        {
            appliedBy = value;
            if (value is null) return;
            foreach (var lifetime in lifetimes)
                if (lifetime is ParentSkillBoundLifetime bound) bound.BindParent(value);
        }
    }

    private Skill? appliedBy;
    public Entity? Caster { get; }
    public Entity? TargetEntity { get; }
    public SkillCharacter Target { get; private set; }
    public IEnvironment? Environment { get; }
    public bool IsApplied => applied;
    protected bool ReplacedSomething { get; private set; }
    protected bool ReplacedSameType { get; private set; }

    /// <summary>Applies the modifier's effect once, when the delay has passed (main role only).</summary>
    protected abstract void OnApply(SkillCharacter character);

    /// <summary>The logic's work of one frame after the delay.</summary>
    protected virtual void Tick(float deltaTime) { }

    /// <summary>Undoes what <see cref="Begin"/> did; called once when the modifier is removed or replaced.</summary>
    protected virtual void End(SkillCharacter character) { }

    /// <summary>Told of every ordinary effect object the modifier spawns on its holder.</summary>
    protected virtual void OnVfxSpawned(SpawnPrefabLogic logic) { }

    /// <summary>The modifier's effects running on its holder.</summary>
    public IReadOnlyList<IVfxLogic> RunningEffects => effects;

    /// <summary>The startup-tagged effects still playing; they run on their own, also once the modifier is over.</summary>
    public IReadOnlyList<IVfxLogic> RunningStartupEffects => startupEffects;

    /// <summary>How often the startup effects are stepped, in seconds of game time.</summary>
    public const float StartupEffectStep = 0.02f;

    /// <summary>
    /// Starts the timed effects that are due (an entry at frame f is due once the modifier's age reaches f at 30 a
    /// second), then steps the running ones and lets go of those that are over. An effect that cannot be made is
    /// logged and the others still start.
    /// </summary>
    private void UpdateEffects(float deltaTime)
    {
        for (var i = pendingEffects.Count - 1; i >= 0; i--)
        {
            var entry = pendingEffects[i];
            if (age < FrameTime.Default.ToSeconds(entry.frame)) continue;
            pendingEffects.RemoveAt(i);
            try
            {
                if (MakeEffect(entry) is { } made) effects.Add(made);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            effects[i].Update(deltaTime);
            if (effects[i].IsFinish()) effects.RemoveAt(i);
        }
    }

    /// <summary>The effect logic of a due entry; none for a startup effect, which runs apart from the ordinary ones.</summary>
    private IVfxLogic? MakeEffect(ModifierVfx entry)
    {
        switch (entry.vfx)
        {
            case KV.Combat.Skills.Events.Actions.VfxAction.SpawnPrefabVfx spawn:
                var logic = new SpawnPrefabLogic(entry.ttl, spawn, Environment, Target, null, null);
                if (KV.Core.Effects.VfxTag.IsStartup(logic.SpawnedTransform?.GameObject))
                {
                    StartStartupEffect(logic);
                    return null;
                }
                OnVfxSpawned(logic);
                return logic;
            case KV.Combat.Skills.Events.Actions.VfxAction.ChangeMaterialColorVfx colour:
                return new ChangeMaterialColorLogic(colour, entry.ttl, Target);
            case KV.Combat.Skills.Events.Actions.VfxAction.ChangeMaterialVfx swap:
                return new ChangeMaterialLogic(swap, entry.ttl, Target);
            case KV.Combat.Skills.Events.Actions.VfxAction.AddMaterialVfx add:
                return new AddMaterialLogic(add, entry.ttl, Target);
            default:
                throw new InvalidOperationException("Missing logic to create vfx logic of type " + entry.vfx.ShowVfxType());
        }
    }

    /// <summary>
    /// A startup effect plays once for the onset of this kind of modifier: one arriving over another of its own kind
    /// leaves the first one's effect running and shows none of its own (the object is hidden before it is ever drawn).
    /// </summary>
    private void StartStartupEffect(SpawnPrefabLogic logic)
    {
        if (ReplacedSomething && ReplacedSameType)
        {
            logic.SpawnedTransform?.GameObject.SetActive(false);
            logic.DestroyVfx();
            return;
        }
        startupEffects.Add(logic);
        if (startupRoutineStarted) return;
        startupRoutineStarted = true;
        KV.Core.Resources.CoreRoutines.Start(StartupEffectsRoutine());
    }

    /// <summary>
    /// Steps the startup effects in fixed steps of game time, as many as the frames have let pass (so their time
    /// keeps pace whatever the frame rate), until every one has finished, whatever became of the modifier.
    /// </summary>
    private System.Collections.IEnumerator StartupEffectsRoutine()
    {
        var pending = 0f;
        while (true)
        {
            yield return null;
            pending += EngineHost.Current?.Time.DeltaTime ?? StartupEffectStep;
            while (pending >= StartupEffectStep && startupEffects.Count > 0)
            {
                pending -= StartupEffectStep;
                for (var i = startupEffects.Count - 1; i >= 0; i--)
                {
                    var effect = startupEffects[i];
                    effect.Update(StartupEffectStep);
                    if (!effect.IsFinish()) continue;
                    effect.DestroyVfx();
                    startupEffects.RemoveAt(i);
                }
            }
            if (startupEffects.Count == 0) break;
        }
        // A startup effect due later in the modifier's life starts the stepping again (else it would never end).
        startupRoutineStarted = false;
    }

    /// <summary>Interrupts and removes every running effect; they stay listed.</summary>
    private void StopEffects()
    {
        foreach (var effect in effects)
        {
            effect.Interrupt();
            effect.DestroyVfx();
        }
    }

    /// <summary>Multiplies the base and the current length of the last duration lifetime, when there is one.</summary>
    protected void ScaleLastDuration(float factor)
    {
        DurationLifetime? last = null;
        foreach (var lifetime in lifetimes)
            if (lifetime is DurationLifetime d) last = d;
        last?.Scale(factor);
    }

    protected virtual List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = new List<ILifetime>();
        foreach (var config in info.LifetimeConfigs())
        {
            var lifetime = LifetimeFactory.Create(config, info.GetParentSkill(), Target, parentGivenLater: true);
            list.Add(lifetime);
            if (lifetime.GetKind() != LifetimeKind.SpecificModifierExisted) lifetimeConfigs[lifetime] = config;
        }
        return list;
    }

    // The runtime modifier's slots are answered by this base's own operations, which the concrete logics supply or
    // call under these names.
    public sealed override bool IsStandaloneEffect() => IsBuff();
    public sealed override object[] GetArguments() => SourceInfos();
    public sealed override void AttachAsMain(SkillCharacter character) => ActivateAsMain(character);
    public sealed override bool AttachAsSub(SkillCharacter character) => ApplyAsSub(character);
    public sealed override void ReevaluateLifetimes() => OnSkillInterrupted();
    public sealed override StackPolicy GetStackPolicy(Modifier arriving) => StackPolicyFor(arriving);
    public sealed override bool IsNeutral() => ShowsBuffBarMarker();

    /// <summary>True when the logic helps its target (see <see cref="Modifier.IsStandaloneEffect"/>).</summary>
    public virtual bool IsBuff() => false;

    /// <summary>How an arriving modifier of the same kind and variant is combined with this one.</summary>
    public virtual StackPolicy StackPolicyFor(Modifier arriving) => StackPolicy.None;

    /// <summary>Whether the buff bar marks this logic's entry (it currently changes nothing).</summary>
    public virtual bool ShowsBuffBarMarker() => false;

    public override ModifierRole GetRole() => role;

    public override IReadOnlyList<ILifetime> GetLifetimes() => lifetimes;

    public override float GetElapsed() => age;

    public override string GetIcon() => Info.GetIcon();

    public virtual object[] SourceInfos() => [Info];

    public override void OnAddedOver(SkillCharacter character, IReadOnlyList<Modifier> replacedModifiers)
    {
        ReplacedSomething = replacedModifiers.Count > 0;
        foreach (var m in replacedModifiers)
            if (m.Type() == Type()) ReplacedSameType = true;
    }

    public void ActivateAsMain(SkillCharacter character)
    {
        role = ModifierRole.Main;
        Target = character;
        if (Info.GetDelay() <= 0) Apply();
        UpdateEffects(0f);
    }

    /// <summary>The rules of how a modifier arriving under another one behaves; without them a sub modifier is refused.</summary>
    public CollectionOfInteractions? Interactions { get; set; }

    /// <summary>In which phase the character is while this logic holds it (thrown ones say air, ground or getting up).</summary>
    public virtual bool TryGetMainModifierState(out MainModifierState state)
    {
        state = MainModifierState.Ground;
        return false;
    }

    /// <summary>
    /// Offered while a stronger crowd-control modifier holds the character: the interaction rule between the two, for
    /// the main one's phase, decides what this one does (override it, play an animation, vibrate, jump, dash, lengthen
    /// the lying) and whether it stays on.
    /// </summary>
    public bool ApplyAsSub(SkillCharacter character)
    {
        role = ModifierRole.Sub;
        Target = character;
        var result = false;
        // A state no modifier holds any more (its modifier has just ended) has no rule to join: the weaker one stays off.
        if (character.GetModifiers().Count == 0) return false;
        try
        {
            var main = character.GetMainModifier();
            var rules = Interactions?.FindInteractions((ModifierType)(int)main.Type(), (ModifierType)(int)Type());
            if (rules is not { Count: > 0 }) return false;
            var state = main is BaseModifierLogic logic && logic.TryGetMainModifierState(out var s) ? s
                : character.IsOnGround() ? MainModifierState.Ground : MainModifierState.Air;
            foreach (var action in rules[0].ActionsForState(state)) result = Act(character, main, action);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        return result;
    }

    private bool Act(SkillCharacter character, Modifier main, ActionDetails action)
    {
        switch (action)
        {
            case OverrideMainModifierActionDetails:
                role = ModifierRole.Main;
                character.RemoveModifier(main);
                ActivateAsMain(character);
                return true;
            case PlayAnimationActionDetails play:
                if (play.name is null) return true;
                if (character.CurrentAnimationNames().Contains(play.name)) character.StopAnimation();
                character.PlayAnimation(play.name, 1f, true, false);
                character.JumpToFrame(play.startFrame);
                if (main is StunModifierLogic stun) stun.RegisterInteractionAnimation(play.name);
                EndSub();
                return true;
            case VibrateActionDetails vibrate:
                if (TargetEntity?.GetComponent<KV.Movement.CharacterMovement>() is { } movement)
                {
                    var motion = new KV.Movement.VibrationMotion(vibrate.xAmplitude, vibrate.duration, vibrate.frequency, vibrate.shouldDecay,
                        vibrate.decayConstant);
                    movement.AddMotion(motion);
                    subDone = () => motion.IsDone;
                }
                else EndSub();
                return true;
            case DoNothingActionDetails:
                return false;
            case JumpActionDetails jump:
            {
                var order = character.Jump(jump.height, jump.timeToPeak, jump.distance, jump.timeToGround, false, jump.timeToFloat, false);
                subDone = () => order.IsCompleted;
                return true;
            }
            case DashActionDetails dash:
            {
                var order = character.Dash(dash.distance, dash.duration, 0f, false, false, false, dash.constantSpeed);
                subDone = () => order.IsCompleted;
                return true;
            }
            case IncreaseLyingDurationDetails:
            {
                var timer = extraLyingTimer = new ExtraLyingTimer(ExtraLyingSeconds(), TargetEntity);
                subDone = () => timer.remaining <= 0;
                return true;
            }
            default:
                throw new InvalidOperationException("Missing logic to handle SubModifier of ActionType " + action.ShowActionType());
        }
    }

    /// <summary>
    /// How much longer this logic keeps a lying character down when it lands on it as a sub modifier: a stun adds its
    /// duration, a throw of the knockdown family (a blast among them) its own time to lie.
    /// </summary>
    protected virtual float ExtraLyingSeconds() => throw new InvalidCastException("A " + Type() + " modifier has no lying duration to add");

    private Func<bool>? subDone;
    private ExtraLyingTimer? extraLyingTimer;

    private void StepSub(float deltaTime)
    {
        extraLyingTimer?.Step(deltaTime);
        if (subDone is null || !subDone()) return;
        EndSub();
        ReleaseLying();
    }

    private void ReleaseLying() => extraLyingTimer?.Release();

    public override void Update(float deltaTime)
    {
        age += deltaTime;
        if (removed || replaced) return;
        if (role == ModifierRole.Sub)
        {
            StepSub(deltaTime);
            // A sub modifier never begins, but once its delay has passed it shows its timed effects while its hold lasts.
            if (DelayRunning(deltaTime) || unpredictable.IsEnded()) return;
            UpdateEffects(deltaTime);
            return;
        }
        // While the start delay runs nothing else does: the lifetimes (which hold the delay as well) start with the effect.
        if (DelayRunning(deltaTime)) return;
        if (!applied) Apply();
        // The effects due by now show before the logic's own step, so that step already sees them.
        UpdateEffects(deltaTime);
        Tick(deltaTime);
        foreach (var lifetime in lifetimes) lifetime.Update(deltaTime);
        if (role == ModifierRole.Main && !endEventsFired) FireEndEvents();
    }

    // Counts the frame against the start delay; true while the delay has not yet passed.
    private bool DelayRunning(float deltaTime)
    {
        if (delayElapsed >= Info.GetDelay()) return false;
        delayElapsed += deltaTime;
        return delayElapsed < Info.GetDelay();
    }

    private void Apply()
    {
        if (applied) return;
        applied = true;
        OnApply(Target);
    }

    private void FireEndEvents()
    {
        foreach (var lifetime in lifetimes)
        {
            if (!lifetime.IsEnded()) continue;
            endEventsFired = true;
            if (Info.GetParentSkill() is { } parent && lifetimeConfigs.TryGetValue(lifetime, out var config) && config.eId >= 0)
            {
                try
                {
                    parent.TriggerEventFrames(config.eId, null);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            return;
        }
    }

    public override bool IsFinished()
    {
        if (removed || replaced) return true;
        if (role == ModifierRole.Sub) return unpredictable.IsEnded();
        foreach (var lifetime in lifetimes)
            if (lifetime.IsEnded()) return true;
        return false;
    }

    public void OnSkillInterrupted()
    {
        // A sub modifier's hold ends with its own motion or animation, which an interrupted skill does not change.
        if (role == ModifierRole.Sub) return;
        foreach (var lifetime in lifetimes) lifetime.Reevaluate();
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage)
    {
        foreach (var lifetime in lifetimes) lifetime.OnDamageDealt(attacker, victim, skill, modifier, damage);
    }

    public override void OnReplaced(SkillCharacter character, Modifier replacement)
    {
        if (replaced || removed) return;
        replaced = true;
        ReleaseLying();
        StopEffects();
        if (applied) End(character);
    }

    public override void OnRemoved(SkillCharacter character)
    {
        if (replaced || removed) return;
        removed = true;
        ReleaseLying();
        StopEffects();
        if (applied) End(character);
    }

    /// <summary>Ends the sub role's hold (its own motion or animation is over).</summary>
    private void EndSub() => unpredictable.End();

    private readonly bool hasOwnEffects;

    /// <summary>
    /// Whether <see cref="Rearm"/> can make this logic new again: it is over and off its character, its information
    /// gives it no lifetimes and no effects (those of a subclass it resets itself), and no startup effect still plays.
    /// </summary>
    protected bool CanRearm =>
        IsFinished() && !Target.GetModifiers().Contains(this) && !hasOwnEffects && Info.LifetimeConfigs().Count == 0 && startupEffects.Count == 0;

    /// <summary>
    /// Makes a logic that <see cref="CanRearm"/> like a newly made one for another add to the same character: its
    /// delay, age and role start again, nothing is applied, replaced or removed yet.
    /// </summary>
    protected void Rearm()
    {
        if (!CanRearm) throw new InvalidOperationException("A " + Type() + " modifier still running or with lifetimes of its information cannot start again");
        role = ModifierRole.Main;
        delayElapsed = 0f;
        age = 0f;
        applied = removed = replaced = endEventsFired = false;
        ReplacedSomething = ReplacedSameType = false;
        effects.Clear();
        unpredictable.Reset();
        subDone = null;
        extraLyingTimer = null;
    }
}

/// <summary>
/// The extra time a sub modifier keeps a lying character down: while it runs, the target's extra lying duration
/// stat holds its seconds (when the target has that stat); <see cref="Release"/> takes them off again, once.
/// </summary>
public sealed class ExtraLyingTimer
{
    private readonly KV.Combat.Stats.Stat? stat;
    private KV.Combat.Stats.StatModifier? handle;

    public ExtraLyingTimer(float seconds, Kelvaron.Ecs.Entity? target)
    {
        remaining = seconds;
        if (target?.GetComponent<KV.Combat.Stats.CharacterStats>() is { } stats && stats.TryGetStat(KV.Combat.Stats.StatType.ExtraLyingDuration, out var extra))
        {
            stat = extra;
            handle = extra.AddModifier(StatOperator.Addition, seconds);
        }
    }

    /// <summary>The seconds left.</summary>
    public float remaining { get; private set; }

    public void Step(float deltaTime) => remaining -= deltaTime;

    public void Release()
    {
        if (stat is null || handle is null) return;
        stat.RemoveModifier(handle);
        handle = null;
    }
}
