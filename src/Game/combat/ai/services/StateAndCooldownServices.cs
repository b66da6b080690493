/*
 * Keeps named states and cooldowns on the tree's blackboard, mostly as end times on the context's
 * elapsed clock, so a duration of 2 written at 10 is stored as 12. AiNode drives the services:
 * Start calls OnStart, then Run calls OnEnter on a fresh entry, AfterExecute after an execute and
 * OnExit when the node ends. The state and cooldown setters write at the one of these hooks their
 * phase names, while the target watchers check the target after an execute. The hit services
 * instead subscribe in OnStart and write from that handler, outside the tick. Abstract bases hold
 * the logic, and subclasses supply the blackboard key, either as a plain string or through a tree
 * variable reference.
 */
namespace KV.AI;

/// <summary>
/// Chooses how SetCooldownService.Apply combines the new value with the one already stored. It is
/// serialized by number, so renumbering a member changes the meaning of saved trees.
/// </summary>
[JsonEnumAsNumber]
public enum SetCooldownType
{
    Reset = 0,
    IncreaseIfSmallerThan = 1,
    Decrease = 2,
}

/// <summary>Writes one state's end time (duration + now) at the phase it was given.</summary>
public sealed class StateSetter
{
    public string StateName = string.Empty;
    public ServicePhase Phase = ServicePhase.OnExit;
    /// <summary>
    /// When true, an exit write needs at least one execute since the entry; when false, any exit
    /// writes.
    /// </summary>
    public bool CheckHasExecute = true;
    public float Duration;
    /// <summary>
    /// Set by the first execute after an entry and cleared by Enter; Exit reads it to tell whether
    /// the node really ran.
    /// </summary>
    public bool Updated;

    public void Apply(AiContext context) => context.Blackboard.Set(Duration + context.Elapsed, StateName);

    public void Enter(AiContext context)
    {
        Updated = false;
        if (Phase == ServicePhase.OnEnter) Apply(context);
    }

    public void AfterExecute(AiContext context)
    {
        // A running node comes here on every tick, but only the first one counts. With a duration
        // of 2 and a first execute at 10, the end time stays 12 even if the node runs on until 15.
        if (Updated) return;
        Updated = true;
        if (Phase == ServicePhase.AfterExcute) Apply(context);
    }

    public void Exit(AiContext context)
    {
        // A node whose guard condition fails on a fresh entry exits without AfterExecute, so
        // Updated is still false and, with CheckHasExecute set, the state is left alone.
        if (Phase == ServicePhase.OnExit && (Updated || !CheckHasExecute)) Apply(context);
    }
}

/// <summary>Makes a named state active for some seconds when its node runs.</summary>
public abstract class SetStateServiceBase : AiService
{
    public float stateDuration = 0.1f;
    public ServicePhase _phase = ServicePhase.OnExit;
    public bool checkHasExecute = true;

    /// <summary>
    /// Holds the run flag of the current entry, so each service needs its own setter.
    /// </summary>
    private readonly StateSetter _setter = new();

    protected abstract string StateKey { get; }

    /// <summary>
    /// Copies the settings and the key once. Until this has run the setter has its own defaults,
    /// and later changes to the fields stay unseen until the next start.
    /// </summary>
    public override void OnStart(AiContext context, AiNode node)
    {
        _setter.StateName = StateKey;
        _setter.Phase = _phase;
        _setter.CheckHasExecute = checkHasExecute;
        _setter.Duration = stateDuration;
    }

    public override void OnEnter(AiContext context, AiNode node) => _setter.Enter(context);

    public override void AfterExecute(AiContext context, AiNode node, float dt) => _setter.AfterExecute(context);

    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status) => _setter.Exit(context);
}

[ClassAlias("SetStateService,")]
public sealed class SetStateService : SetStateServiceBase
{
    public string stateName = "normal";

    protected override string StateKey => stateName;

    public override string Title => "Set State " + stateName + " " + stateDuration.ToString(CultureInfo.InvariantCulture);
}

[ClassAlias("SetStateService2,")]
[ServiceMenu("SetStateService")]
public sealed class SetStateService2 : SetStateServiceBase
{
    public TreeVariableRef stringReference = new(TreeVariableKind.State);

    protected override string StateKey => stringReference.Key;

    public override string Title => "Set State " + stringReference.Name + " " + stateDuration.ToString(CultureInfo.InvariantCulture) + "s";
}

/// <summary>
/// Writes a cooldown's end time. A preset key hands every hook to the tree's shared preset service instead.
/// </summary>
[ClassAlias("SetCooldownService,")]
public class SetCooldownService : AiService
{
    [FieldLabel("Key")] public string key = "empty";
    [FieldLabel("Cooldown")] public RandomFloatRange cooldown = new(0f, 1f);
    [FieldLabel("cooldown")] public AggressiveBonus AggressiveConfig = new();
    public ServicePhase _phase = ServicePhase.OnExit;
    public bool setCdOnStart;
    public bool setCdOnFirstTimeEnter;
    public SetCooldownType setCooldownType = SetCooldownType.Reset;
    [ToggleField] public bool getValueFromBlackboard;
    [ShownWhenToggled] public string keyToGetValueFromBlackboard = "normal";
    public AiValueType valueType = AiValueType.Int;
    public string preset = string.Empty;

    /// <summary>
    /// The value chosen by the last RollValue, kept from entry until the phase that writes it.
    /// </summary>
    private float _rolled;
    /// <summary>
    /// True once the node has executed since the last roll; OnExit writes only then.
    /// </summary>
    private bool _updated;
    /// <summary>
    /// Counts the entries that wrote, not all entries; it only serves setCdOnFirstTimeEnter.
    /// </summary>
    private int _enterCount;
    /// <summary>
    /// The preset's service once OnStart has found one. The hooks then use its roll, flag and count
    /// instead of this object's, so services that name the same preset share that state.
    /// </summary>
    private SetCooldownService? _delegate;

    public virtual string KeyName => key;

    /// <summary>A state-dependent cooldown that replaces the roll when 0 or more; −1 here.</summary>
    public virtual float OverrideValue(AiContext context) => -1f;

    /// <summary>
    /// Worked out afresh on each read, so Apply uses the aggressive value of the moment of writing,
    /// while the roll dates from the entry.
    /// </summary>
    private float Bonus => AggressiveConfig.Value(AggressiveValue);

    public override string Title
    {
        get
        {
            // The preset's service does the writing, so its title is the one that tells the truth
            // here.
            if (_delegate is not null) return _delegate.Title;
            var b = Bonus;
            return (setCooldownType == SetCooldownType.Decrease ? "Decrease " : "Set ") + KeyName + " "
                + (cooldown.minValue + b).ToString(CultureInfo.InvariantCulture) + " ~ "
                + (cooldown.maxValue + b).ToString(CultureInfo.InvariantCulture) + "s";
        }
    }

    public string Preset
    {
        get => preset;
        set => preset = value ?? string.Empty;
    }

    public void ClearPreset() => preset = string.Empty;

    /// <summary>
    /// Resolves the preset anew on each start, so a preset changed later takes effect only at the
    /// next start. An unknown key, or a preset without a service, leaves this service working with
    /// its own fields.
    /// </summary>
    public override void OnStart(AiContext context, AiNode node)
    {
        _delegate = null;
        if (!string.IsNullOrEmpty(preset) && FindCooldownPreset(preset) is { } found)
        {
            _delegate = (SetCooldownService?)found.setCooldownService2 ?? found.cooldownService;
            // A preset's own service may name that same preset; without this test its hooks would
            // call themselves endlessly.
            if (ReferenceEquals(_delegate, this)) _delegate = null;
        }
        // With a preset in charge, this service's own setCdOnStart is not looked at.
        if (_delegate is not null) return;
        if (setCdOnStart)
        {
            RollValue(context);
            Apply(context);
        }
    }

    /// <summary>
    /// Picks the value in rising priority: the random roll, then the blackboard number if asked
    /// for, then an override of 0 or more. With a roll of 0.7, a blackboard value of 4 and an
    /// override of 2, the result is 2. Clearing _updated here also opens a new entry for
    /// AfterExecute and OnExit.
    /// </summary>
    public void RollValue(AiContext context)
    {
        _rolled = cooldown.Roll();
        _updated = false;
        if (getValueFromBlackboard)
        {
            _rolled = valueType == AiValueType.Float
                ? context.Blackboard.Get<float>(keyToGetValueFromBlackboard)
                : context.Blackboard.Get<int>(keyToGetValueFromBlackboard);
        }
        var overriding = OverrideValue(context);
        if (overriding >= 0f) _rolled = overriding;
    }

    public override void OnEnter(AiContext context, AiNode node)
    {
        if (_delegate is not null)
        {
            _delegate.OnEnter(context, node);
            return;
        }
        RollValue(context);
        // With setCdOnFirstTimeEnter and the exit phase, the first entry writes and raises the
        // count to 1, so later entries write nothing. With the enter phase every entry writes,
        // unless setCdOnStart is set.
        if (!setCdOnStart && ((setCdOnFirstTimeEnter && _enterCount < 1) || _phase == ServicePhase.OnEnter))
        {
            Apply(context);
            _enterCount++;
        }
        // Must follow RollValue, which reads the override values that a subclass may change in
        // this hook.
        AfterEnter();
    }

    protected virtual void AfterEnter() { }

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        if (_delegate is not null)
        {
            _delegate.AfterExecute(context, node, dt);
            return;
        }
        // Limits the write to the first execute of an entry. This phase ignores setCdOnStart and
        // setCdOnFirstTimeEnter, so it writes in addition to them.
        if (_updated) return;
        _updated = true;
        if (_phase == ServicePhase.AfterExcute) Apply(context);
    }

    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status)
    {
        if (_delegate is not null)
        {
            _delegate.OnExit(context, node, status);
            return;
        }
        // Either of the two early-write flags rules out the exit write, and so does an entry whose
        // guard failed before the node executed.
        if (_updated && !setCdOnStart && !setCdOnFirstTimeEnter && _phase == ServicePhase.OnExit) Apply(context);
    }

    public void Apply(AiContext context)
    {
        var name = KeyName;
        // A service left on the empty key still rolls but writes nothing.
        if (name == AiBlackboardKeys.Empty) return;
        var stored = context.Blackboard.Get<float>(name);
        // For Reset this is the final value: a roll of 2, a bonus of 0.5 and an elapsed time of 10
        // give 12.5.
        var value = _rolled + Bonus + context.Elapsed;
        switch (setCooldownType)
        {
            case SetCooldownType.IncreaseIfSmallerThan:
                if (stored > value) value = stored - value;
                break;
            case SetCooldownType.Decrease:
                // The stored number is already an end time, so the elapsed time is not added
                // again: 12 stored and a roll of 3 give 9.
                value = stored - _rolled;
                break;
        }
        context.Blackboard.Set(value, name);
    }
}

[ClassAlias("SetCooldownService2,")]
[ServiceMenu("SetCooldownService")]
public sealed class SetCooldownService2 : SetCooldownService
{
    /// <summary>
    /// Hides the base's string key. Apply goes through KeyName, so the base field plays no part in
    /// what this class writes, though code holding a SetCooldownService still sees that string.
    /// </summary>
    public new TreeVariableRef key = new(TreeVariableKind.Cooldown);
    public List<CooldownInState> cooldownInStates = new();

    public override string KeyName => key.Key;

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        // The base binds the references in the service's own fields; those inside the list entries
        // are bound here.
        foreach (var entry in cooldownInStates) entry.stateName.Bind(tree);
    }

    /// <summary>
    /// Looks only at entries whose state is active. A lower value replaces a higher one, and a main
    /// entry replaces whatever came before it: 5 then 3 give 3, and a main 8 after them gives 8.
    /// With no active entry the result stays −1 and RollValue keeps its own value.
    /// </summary>
    public override float OverrideValue(AiContext context)
    {
        var result = -1f;
        foreach (var entry in cooldownInStates)
        {
            if (!entry.IsActive(context)) continue;
            var v = entry.Value(context);
            if (result < 0f || v < result || entry.isMain) result = v;
        }
        return result;
    }

    protected override void AfterEnter()
    {
        // The entries were already read for this entry, so what Reroll changes counts from the
        // next one.
        foreach (var entry in cooldownInStates) entry.Reroll();
    }

    public IReadOnlyList<CooldownInState> Entries => cooldownInStates;

    public CooldownInState AddEntry()
    {
        var entry = new CooldownInState();
        // An entry added after Bind would otherwise miss its binding; before Bind there is no tree
        // yet, and Bind handles it.
        if (Tree is not null) entry.stateName.Bind(Tree);
        cooldownInStates.Add(entry);
        return entry;
    }

    public void RemoveEntry(CooldownInState entry) => cooldownInStates.Remove(entry);
}

/// <summary>Shortens a cooldown for every hit the own character takes (never below 0).</summary>
public abstract class DecreaseCooldownWhenBeHitServiceBase : AiService
{
    public float valuePerHit;
    [AggressiveTarget("valuePerHit")] public AggressiveBonus aggressiveConfig = new();

    protected abstract string Key { get; }

    private float PerHit => valuePerHit + aggressiveConfig.Value(AggressiveValue);

    public override string Title => "Decrease " + Key + " " + PerHit.ToString(CultureInfo.InvariantCulture) + "s/hit";

    public override void OnStart(AiContext context, AiNode node)
    {
        var self = context.Self;
        // The handler never asks whether the node is running, so hits between its ticks count too.
        // Key and PerHit are read at each hit and follow the current aggressive value.
        AiHits.Subscribe(context, hit =>
        {
            if (!ReferenceEquals(hit, self)) return;
            var key = Key;
            // With 0.5 per hit, a stored 12 becomes 11.5 and a stored 0.3 becomes 0.
            context.Blackboard.Set(MathF.Max(0f, context.Blackboard.Get<float>(key) - PerHit), key);
        });
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt) { }
}

[ClassAlias("DecreaseCooldownWhenBeHitService")]
public sealed class DecreaseCooldownWhenBeHitService : DecreaseCooldownWhenBeHitServiceBase
{
    public string stateName = "normal";

    protected override string Key => stateName;
}

[ClassAlias("DecreaseCooldownWhenBeHitService2")]
[ServiceMenu("DecreaseCooldownWhenBeHitService")]
public sealed class DecreaseCooldownWhenBeHitService2 : DecreaseCooldownWhenBeHitServiceBase
{
    public TreeVariableRef stateName = new(TreeVariableKind.Cooldown);

    protected override string Key => stateName.Key;
}

/// <summary>Makes a state active for some seconds each time the own character is hit.</summary>
public abstract class SetStateWhenBehitServiceBase : AiService
{
    public float stateDuration;

    protected abstract string StateKey { get; }

    public override void OnStart(AiContext context, AiNode node)
    {
        var self = context.Self;
        AiHits.Subscribe(context, hit =>
        {
            var name = StateKey;
            // Each hit restarts the duration from now rather than adding to what is left.
            if (ReferenceEquals(hit, self) && !string.IsNullOrEmpty(name)) context.Blackboard.Set(stateDuration + context.Elapsed, name);
        });
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt) { }
}

[ClassAlias("SetStateWhenBehitService,")]
public sealed class SetStateWhenBehitService : SetStateWhenBehitServiceBase
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
}

[ClassAlias("SetStateWhenBehitService2,")]
[ServiceMenu("SetStateWhenBehitService")]
public sealed class SetStateWhenBehitService2 : SetStateWhenBehitServiceBase
{
    public TreeVariableRef stringName = new(TreeVariableKind.State);

    protected override string StateKey => stringName.Key;
}

/// <summary>While its node runs, makes a state active when the target is in a hero state (optionally facing the monster).</summary>
public abstract class TargetStateWatcher : AiService
{
    public bool isCheckApproach = true;
    public float stateDuration;

    protected abstract string StateKey { get; }
    protected abstract string WatchedState { get; }

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        var target = context.Target;
        var name = StateKey;
        if (target is null || string.IsNullOrEmpty(name)) return;
        // Tested after every execute, so the end time is renewed while the match lasts: with a
        // duration of 0.5 and a last match at 10, the state ends at 10.5.
        if (CombatQuery.IsInStateFacing(target, context.Self, isCheckApproach, false, WatchedState))
        {
            context.Blackboard.Set(stateDuration + context.Elapsed, name);
        }
    }
}

public abstract class SetStateWhenTargetDashBase : TargetStateWatcher
{
    protected override string WatchedState => "Dash";
}

[ClassAlias("SetStateWhenTargetDash,")]
public sealed class SetStateWhenTargetDash : SetStateWhenTargetDashBase
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
}

[ClassAlias("SetStateWhenTargetDash2,")]
[ServiceMenu("SetStateWhenTargetDash")]
public sealed class SetStateWhenTargetDash2 : SetStateWhenTargetDashBase
{
    public TreeVariableRef stringName = new(TreeVariableKind.State);

    protected override string StateKey => stringName.Key;
}

[ClassAlias("SetStateWhenTargetJump,")]
public sealed class SetStateWhenTargetJump : TargetStateWatcher
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
    protected override string WatchedState => "JumpFall";
}

[ClassAlias("SetStateWhenTargetRun,")]
public sealed class SetStateWhenTargetRun : TargetStateWatcher
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
    protected override string WatchedState => "Run";
}

/// <summary>Makes a state active once per entry when the target crosses to the monster's other side.</summary>
[ClassAlias("SetStateWhenTargetRunBehind,")]
public sealed class SetStateWhenTargetRunBehind : AiService
{
    public string stateName = "normal";
    public float stateDuration;

    /// <summary>
    /// The target at entry; a target change during the run does not affect the comparison.
    /// </summary>
    private Entity? _target;
    private Direction _side;
    private bool _done;

    public override void OnEnter(AiContext context, AiNode node)
    {
        _target = context.Target;
        _side = CombatQuery.DirectionTo(context.Self, _target);
        _done = false;
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        if (_done) return;
        // Compares with the side noted at entry, not with that of the last tick.
        if (CombatQuery.DirectionTo(context.Self, _target) == _side) return;
        if (!string.IsNullOrEmpty(stateName)) context.Blackboard.Set(stateDuration + context.Elapsed, stateName);
        // Set even when the state name is empty; only a new entry clears it, so crossing back and
        // forth writes once.
        _done = true;
    }
}
