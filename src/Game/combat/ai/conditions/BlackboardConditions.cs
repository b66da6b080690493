/*
 * Answers yes-or-no questions for a behaviour tree from blackboard values, the context's clock,
 * random draws and combat events. Test gives the answer, usually by passing a bool to Of. States,
 * cooldowns and held rolls are stored as end times on the clock of context.Elapsed, so they are
 * compared with it rather than counted down. Several conditions come in two forms that share a
 * base class, one with a plain text key and one with a TreeVariableRef. Conditions that look up a
 * preset, a setting, an identity or hit events do so in OnStart, which must therefore run before
 * Test.
 */
namespace KV.AI;

/// <summary>Passes while the SP count under its key is at least 1.</summary>
public abstract class EnoughSPConditionBase : AiCondition
{
    protected abstract string SpKey { get; }

    public override string Title => "Enough Sp " + SpKey;

    /// <summary>
    /// The count is a float, so a partly refilled 0.9 fails and 1.0 passes.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) => Of(context.Blackboard.Get<float>(SpKey) >= 1f);
}

[ClassAlias("EnoughSPCondition,")]
public sealed class EnoughSPCondition : EnoughSPConditionBase
{
    public string spKey = "actionKey";

    protected override string SpKey => spKey;
}

[ClassAlias("EnoughSPCondition2,")]
[NodeMenu("Condition/EnoughSPCondition")]
public sealed class EnoughSPCondition2 : EnoughSPConditionBase
{
    /// <summary>
    /// Takes the key from a tree variable of kind Sp, where EnoughSPCondition holds it as text; the
    /// test itself is shared.
    /// </summary>
    public TreeVariableRef spKey = new(TreeVariableKind.Sp);

    protected override string SpKey => spKey.Key;
}

/// <summary>Passes while a state is active: a non-zero end time at or after now.</summary>
public abstract class InStateConditionBase : AiCondition
{
    protected abstract string StateKey { get; }

    public override string Title => string.IsNullOrEmpty(StateKey) ? GetType().Name : "In " + StateKey;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var name = StateKey;
        if (string.IsNullOrEmpty(name)) return AiNodeStatus.Failure;
        var end = context.Blackboard.Get<float>(name);
        // Zero means the state was not set. Without that check an unset state would pass at
        // Elapsed 0. With an end of 5 the condition passes at 4.9 and at 5, and fails at 5.1.
        return Of(end != 0f && end >= context.Elapsed);
    }
}

[ClassAlias("InStateCondition,")]
public sealed class InStateCondition : InStateConditionBase
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
}

[ClassAlias("InStateCondition2,")]
[NodeMenu("Condition/InStateCondition")]
public sealed class InStateCondition2 : InStateConditionBase
{
    public TreeVariableRef stringName = new(TreeVariableKind.State);

    protected override string StateKey => stringName.Key;
}

/// <summary>Passes while a state is not active: no name, or an end time at or before now.</summary>
public abstract class NotInStateConditionBase : AiCondition
{
    protected abstract string StateKey { get; }

    public override string Title => string.IsNullOrEmpty(StateKey) ? GetType().Name : "Not In " + StateKey;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var name = StateKey;
        // An empty name passes here but fails in InStateConditionBase. The two are not strict
        // opposites: with an end of 5, both pass when Elapsed is exactly 5.
        return Of(string.IsNullOrEmpty(name) || context.Blackboard.Get<float>(name) <= context.Elapsed);
    }
}

[ClassAlias("NotInStateCondition,")]
public sealed class NotInStateCondition : NotInStateConditionBase
{
    public string stateName = "normal";

    protected override string StateKey => stateName;
}

[ClassAlias("NotInStateCondition2,")]
[NodeMenu("Condition/NotInStateCondition")]
public sealed class NotInStateCondition2 : NotInStateConditionBase
{
    public TreeVariableRef stringName = new(TreeVariableKind.State);

    protected override string StateKey => stringName.Key;
}

/// <summary>Passes for an unset timer (0 or less) and while the stored time is still ahead.</summary>
[ClassAlias("NotFinishCooldownCondition,")]
[NodeMenu("Condition/NotFinishCooldownCondition")]
public sealed class NotFinishCooldownCondition : AiCondition
{
    public string key = "empty";

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var value = context.Blackboard.Get<float>(key);
        // With a stored time of 10 this passes at 8 and at 10 and fails at 10.1; a stored 0 passes
        // at any time.
        return Of(value <= 0f || value >= context.Elapsed);
    }
}

/// <summary>An early-end amount of a cooldown while a state is active.</summary>
public sealed class BypassCooldownInState
{
    public string stateName = "normal";
    /// <summary>
    /// Time taken off the cooldown's end while the state is active, before the aggressive bonus is
    /// added.
    /// </summary>
    public float bypass;
    public AggressiveBonus aggressiveConfig = new();
}

/// <summary>An early-end amount of a cooldown while a referenced state is active.</summary>
public sealed class BypassCooldownInState2
{
    public TreeVariableRef stateName = new(TreeVariableKind.State);
    public float bypass;
    public AggressiveBonus aggressiveConfig = new();
}

/// <summary>Passes once now has reached a cooldown's end time, less the largest early-end amount that applies.</summary>
public abstract class CooldownConditionBase : AiCondition
{
    /// <summary>
    /// Early-end amount that holds with no state active. It is the starting value of the maximum,
    /// so a smaller bypass has no effect.
    /// </summary>
    public float cdToPass;

    protected abstract string CooldownKey { get; }

    /// <summary>
    /// Gives the time to subtract from the stored end; a larger amount lets the condition pass
    /// sooner.
    /// </summary>
    protected abstract float EarlyEnd(AiContext context);

    public override string Title => string.IsNullOrEmpty(CooldownKey) ? GetType().Name : CooldownKey;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        var end = context.Blackboard.Get<float>(CooldownKey);
        // With an end of 10 and an early end of 3, the condition passes from 7 onwards.
        return Of(context.Elapsed >= end - EarlyEnd(context));
    }

    /// <summary>
    /// Folds one entry into the running maximum, so amounts compete and do not add up. Starting
    /// from 1, an active bypass of 3 with a bonus of 0.5 gives 3.5, and a further active bypass of
    /// 2 leaves it at 3.5. An entry whose state has ended returns the current amount unchanged.
    /// </summary>
    protected float Bypass(AiContext context, string state, float bypass, AggressiveBonus bonus, float current)
    {
        if (!(context.Elapsed <= context.Blackboard.Get<float>(state))) return current;
        return MathF.Max(current, bypass + bonus.Value(context.AggressiveValue));
    }
}

[ClassAlias("CooldownCondition,")]
public sealed class CooldownCondition : CooldownConditionBase
{
    public string key = "empty";
    public List<BypassCooldownInState> bypassCooldownInStates = new();

    protected override string CooldownKey => key;

    protected override float EarlyEnd(AiContext context)
    {
        var amount = cdToPass;
        foreach (var entry in bypassCooldownInStates) amount = Bypass(context, entry.stateName, entry.bypass, entry.aggressiveConfig, amount);
        return amount;
    }

    public void RemoveEntry(BypassCooldownInState entry) => bypassCooldownInStates.Remove(entry);
}

[ClassAlias("CooldownCondition2,")]
[NodeMenu("Condition/CooldownCondition")]
public sealed class CooldownCondition2 : CooldownConditionBase
{
    public TreeVariableRef cdKey = new(TreeVariableKind.Cooldown);
    public List<BypassCooldownInState2> bypassCooldownInStates = new();

    protected override string CooldownKey => cdKey.Key;

    /// <summary>
    /// Binds the state reference inside each list entry, because EarlyEnd reads its key. An entry
    /// added afterwards is not reached by this loop until Bind runs again.
    /// </summary>
    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        foreach (var entry in bypassCooldownInStates) entry.stateName.Bind(tree);
    }

    protected override float EarlyEnd(AiContext context)
    {
        var amount = cdToPass;
        foreach (var entry in bypassCooldownInStates) amount = Bypass(context, entry.stateName.Key, entry.bypass, entry.aggressiveConfig, amount);
        return amount;
    }

    public void RemoveEntry(BypassCooldownInState2 entry) => bypassCooldownInStates.Remove(entry);
}

/// <summary>A chance that applies while a state is active.</summary>
public sealed class RateInState
{
    public string stateName = "normal";
    /// <summary>
    /// Takes the place of the condition's own rate while the state is active, if it is higher once
    /// its bonus is added; it cannot lower the chance.
    /// </summary>
    public float rate = 1f;
    public AggressiveBonus aggressiveConfig = new();
}

/// <summary>A chance that applies while a referenced state is active.</summary>
public sealed class RateInState2
{
    public TreeVariableRef stringName = new(TreeVariableKind.State);
    public float rate = 1f;
    public AggressiveBonus aggressiveConfig = new();
}

/// <summary>A random chance, optionally held for a while, raised while states are active; or a tree preset's.</summary>
[ClassAlias("RateCondition,")]
[NodeMenu("Condition/RateCondition")]
public sealed class RateCondition : AiCondition
{
    /// <summary>
    /// Chance as a fraction, compared with a roll between 0 and 1.
    /// </summary>
    public float rate = 1f;
    [AggressiveTarget("rate")] public AggressiveBonus aggressiveConfig = new();
    [ToggleField] public bool enableHoldDuration;
    /// <summary>
    /// Blackboard key of the time the held roll expires; the roll itself lies under this key plus
    /// "_value". Conditions on one blackboard that use the same key share the held roll.
    /// </summary>
    public string keyHoldValue = "normal";
    public float holdDuration = 0.5f;
    /// <summary>
    /// Name of a rate preset of the tree. Once OnStart has resolved it, Test and Title go to the
    /// preset's condition, and the rate, hold and state settings here are not used.
    /// </summary>
    public string preset = string.Empty;
    public List<RateInState> rateInStates = new();
    public List<RateInState2> rateInState2s = new();

    /// <summary>
    /// Condition that answers in place of this one; null when no preset applies.
    /// </summary>
    private RateCondition? _presetCondition;
    private bool _bound;

    /// <summary>Draws the roll; tests replace it.</summary>
    internal Func<float> Roll { get; set; } = static () => CombatQuery.RandomRange(0f, 1f);

    /// <summary>
    /// Read from the bound tree rather than from the context as the cooldown conditions do, so that
    /// Title can use it too; 0 without a tree.
    /// </summary>
    private float Aggressive => Tree?.AggressiveValue ?? 0f;

    public override string Title
    {
        get
        {
            if (_presetCondition is not null) return _presetCondition.Title;
            // Shows the base chance with its bonus, leaving out the state rates: a rate of 0.125
            // with no bonus reads "12.5%".
            var chance = (rate + aggressiveConfig.Value(Aggressive)) * 100f;
            return MathF.Round(chance, 1).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        _bound = true;
        // The preset's condition takes its aggressive value from its own Tree, so it must be bound
        // as well. The reference check keeps a preset whose condition names itself from calling
        // Bind on itself without end.
        if (!string.IsNullOrEmpty(preset) && tree.FindRatePreset(preset) is { } found && !ReferenceEquals(found.rateCondition, this))
        {
            found.rateCondition.Bind(tree);
        }
        foreach (var entry in rateInState2s) entry.stringName.Bind(tree);
    }

    /// <summary>
    /// Resolves the preset afresh on each start and drops the earlier one first, so a cleared or
    /// unknown name falls back to this condition's own settings. A condition that is its own preset
    /// does the same, which keeps Test from calling itself.
    /// </summary>
    public override void OnStart(AiContext context)
    {
        _presetCondition = null;
        if (string.IsNullOrEmpty(preset) || !_bound || Tree is null) return;
        var found = Tree.FindRatePreset(preset)?.rateCondition;
        if (!ReferenceEquals(found, this)) _presetCondition = found;
    }

    /// <summary>
    /// Binds the newly named preset's condition if this one is already bound. Test keeps using the
    /// earlier choice until OnStart resolves the name again.
    /// </summary>
    public void SetPreset(string key)
    {
        preset = key ?? string.Empty;
        if (_bound && Tree is not null) Bind(Tree);
    }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        if (_presetCondition is not null) return _presetCondition.Test(context, dt);
        // Drawn on every evaluation that reaches this point, even when a held roll then replaces
        // it.
        var roll = Roll();
        if (enableHoldDuration)
        {
            var valueKey = keyHoldValue + "_value";
            var next = context.Blackboard.Get<float>(keyHoldValue);
            // Holds the roll, not the outcome, so a change in the chance can still flip the result
            // during the hold. With a duration of 0.5, a roll of 0.3 stored at 10 is reused at
            // 10.2, and a new one is stored from 10.5.
            if (context.Elapsed >= next)
            {
                context.Blackboard.Set(roll, valueKey);
                context.Blackboard.Set(context.Elapsed + holdDuration, keyHoldValue);
            }
            else
            {
                roll = context.Blackboard.Get<float>(valueKey);
            }
        }

        var aggressive = Aggressive;
        var chance = rate;
        foreach (var entry in rateInStates)
        {
            if (context.Elapsed <= context.Blackboard.Get<float>(entry.stateName))
                chance = MathF.Max(chance, entry.rate + entry.aggressiveConfig.Value(aggressive));
        }
        foreach (var entry in rateInState2s)
        {
            if (context.Elapsed <= context.Blackboard.Get<float>(entry.stringName.Key))
                chance = MathF.Max(chance, entry.rate + entry.aggressiveConfig.Value(aggressive));
        }
        // The condition's own bonus goes on top of the highest rate, including one from a state.
        // With a rate of 0.2, an active state giving 0.6 and a bonus of 0.05, the limit is 0.65: a
        // roll of 0.6 passes and 0.7 fails.
        return Of(roll <= chance + aggressiveConfig.Value(aggressive));
    }

    public void RemoveRateInState2(RateInState2 entry)
    {
        // Follows the presets to the condition that Test ends up using, so the entry is removed
        // from the list that counts.
        var holder = this;
        while (holder._presetCondition is not null) holder = holder._presetCondition;
        holder.rateInState2s.Remove(entry);
    }
}

/// <summary>Waits a drawn number of seconds (drawn once for the condition's life), counted while evaluated.</summary>
[ClassAlias("DurationCondition,")]
[NodeMenu("Condition/DurationCondition")]
public sealed class DurationCondition : AiCondition
{
    public RandomFloatRange durationValue = new(0f, 1f);

    private float _elapsed;

    public override void OnEnter(AiContext context) => _elapsed = 0f;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // Adds the tick before comparing. With 0.5 drawn and ticks of 0.2, the sums are 0.2, 0.4
        // and 0.6, so the third evaluation passes; it goes on passing until OnEnter resets the
        // sum.
        _elapsed += dt;
        return Of(_elapsed >= durationValue.Value);
    }
}

/// <summary>Passes while the agent has at least one whole action point.</summary>
[ClassAlias("EnoughAPCondition,")]
[NodeMenu("Condition/EnoughAPCondition")]
public sealed class EnoughAPCondition : AiCondition
{
    /// <summary>
    /// Truncation drops the fraction: 1.9 counts as 1 and passes, while 0.9 counts as 0 and fails.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) => Of((int)MathF.Truncate(context.ActionPoints) > 0);
}

[ClassAlias("InPhaseCondition,")]
[NodeMenu("Condition/InPhaseCondition")]
public sealed class InPhaseCondition : AiCondition
{
    public AiPhase phase = AiPhase.Phase1;

    public override string Title => !string.IsNullOrEmpty(Name) ? Name : "In " + phase;

    /// <summary>
    /// Compares for equality, not order, so a later phase does not satisfy an earlier one.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) => Of(context.Blackboard.Get<AiPhase>(AiBlackboardKeys.Phase) == phase);
}

/// <summary>
/// The exact opposite of InPhaseCondition: for the same phase value, one of the two passes and the
/// other fails.
/// </summary>
[ClassAlias("NotInPhaseCondition,")]
[NodeMenu("Condition/NotInPhaseCondition")]
public sealed class NotInPhaseCondition : AiCondition
{
    public AiPhase phase = AiPhase.Phase1;

    public override string Title => !string.IsNullOrEmpty(Name) ? Name : "Not In " + phase;

    public override AiNodeStatus Test(AiContext context, float dt) => Of(context.Blackboard.Get<AiPhase>(AiBlackboardKeys.Phase) != phase);
}

/// <summary>True on exactly the first evaluation after the own character was hit.</summary>
[ClassAlias("BehitCondition,")]
[NodeMenu("Condition/BehitCondition")]
public sealed class BehitCondition : AiCondition
{
    private Entity? _self;
    /// <summary>
    /// Set by the hit callback and cleared by Test, so a hit waits here until the condition is next
    /// evaluated.
    /// </summary>
    private bool _hit;
    private int _countdown;

    public override void OnStart(AiContext context)
    {
        _self = context.Self;
        AiHits.Subscribe(context, hit =>
        {
            if (!ReferenceEquals(hit, _self)) return;
            _hit = true;
            // Set to 1, not increased, so several hits between two evaluations give a single pass.
            _countdown = 1;
        });
    }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // The flag is copied before the countdown clears it; otherwise the evaluation that uses up
        // the hit would already report false.
        var result = _hit;
        if (_countdown >= 1 && --_countdown == 0) _hit = false;
        return Of(result);
    }
}

/// <summary>True on the first two evaluations after the current target was hit.</summary>
[ClassAlias("TargetBehitCondition,")]
[NodeMenu("Condition/TargetBehitCondition")]
public sealed class TargetBehitCondition : AiCondition
{
    private bool _hit;
    private int _countdown;

    public override void OnStart(AiContext context)
    {
        AiHits.Subscribe(context, hit =>
        {
            // The target is looked up when the hit lands, so a later change of target does not
            // cancel a recorded hit. Without a target, hits are ignored.
            var target = context.Target;
            if (target is null || !ReferenceEquals(hit, target)) return;
            _hit = true;
            _countdown = 2;
        });
    }

    /// <summary>
    /// Clears nothing, so a hit recorded before entry still counts.
    /// </summary>
    public override void OnEnter(AiContext context) { }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // The flag falls one evaluation after the countdown reaches 0. After a hit the countdown
        // goes 2, 1, 0 over two passing evaluations, and the third clears the flag and fails. A
        // new hit starts again at 2.
        if (_countdown >= 1) _countdown--;
        else _hit = false;
        return Of(_hit);
    }
}

/// <summary>Passes while the fight's current stage is cleared (or, with <see cref="revert"/>, while it is not).</summary>
[ClassAlias("DungeonStageClearedCondition,")]
[NodeMenu("Condition/DungeonStageClearedCondition")]
public sealed class DungeonStageClearedCondition : AiCondition
{
    public bool revert;

    /// <summary>
    /// Fallback source; null when the blackboard's data manager does not implement the interface.
    /// </summary>
    private IAiCombatEvents? _events;
    private KV.Combat.Hud.NextStageHintSystem? _stage;

    /// <summary>The stage state of the combat world under "promiseWorld"; the fight's events where the world has none.</summary>
    public override void OnStart(AiContext context)
    {
        _events = context.Blackboard.Get<object>(AiBlackboardKeys.DungeonDataManager) as IAiCombatEvents;
        _stage = context.World?.World.SystemManager
            .GetSystem<KV.Combat.Hud.NextStageHintSystem>();
    }

    /// <summary>
    /// The stage system's answer wins over the events' one, and with neither the stage counts as
    /// not cleared. Comparing with revert flips the result, so with no source the condition passes
    /// only if revert is set.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) => Of((_stage?.StageCleared ?? _events?.StageCleared ?? false) != revert);
}

/// <summary>Passes unless the hero's automatic mode is set to 1 ("characterAIConfig", read once at start).</summary>
[ClassAlias("ManualDisableSkillCondition,")]
[NodeMenu("Condition/ManualDisableSkillCondition")]
public sealed class ManualDisableSkillCondition : AiCondition
{
    public const string SettingKey = "characterAIConfig";

    private bool _passes;

    /// <summary>
    /// Without a running engine host the setting counts as 0, so the condition passes.
    /// </summary>
    public override void OnStart(AiContext context) =>
        _passes = (EngineHost.Current is null ? 0 : KV.Core.Prefs.GamePrefs.CharacterAi()) != 1;

    public override AiNodeStatus Test(AiContext context, float dt) => Of(_passes);
}

/// <summary>Passes when the own character is the given character id.</summary>
[ClassAlias("SelfIdCondition,")]
[NodeMenu("Condition/SelfIdCondition")]
public sealed class SelfIdCondition : AiCondition
{
    public int groupId = 1001;
    public int subId = 1;

    private bool _matches;

    public override string Title => "CharacterId " + groupId + "_" + subId;

    /// <summary>
    /// Both parts of the id must match. A missing character or one without an id gives false, and
    /// the answer stands until the next start.
    /// </summary>
    public override void OnStart(AiContext context) =>
        _matches = context.Self is { } self && CombatQuery.CharacterIdOf(self) is { } id && id.GroupId == groupId && id.SubId == subId;

    public override AiNodeStatus Test(AiContext context, float dt) => Of(_matches);
}

/// <summary>
/// Passes while the running secret mission asks for moves of the given skill category ("DashAttack",
/// "AirChargedAttack") and is not done yet: the automatic hero then practises that move rather than its usual combo.
/// Outside a secret mission it fails at once, so no other fight changes.
/// </summary>
[ClassAlias("SecretMissionMoveCondition,")]
[NodeMenu("Condition/SecretMissionMoveCondition")]
public sealed class SecretMissionMoveCondition : AiCondition
{
    public string skillCategory = string.Empty;

    public override string Title => "Mission asks " + skillCategory;

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // Fails when no category is set, no mission task is current or the task has no mission
        // info; past this line both mission and task are present.
        if (string.IsNullOrEmpty(skillCategory) || KV.Feature.SM.SecretMissionTaskLogic.Current is not { MissionInfo: { } mission } task) return AiNodeStatus.Failure;
        if (task.IsAllTaskCompleted) return AiNodeStatus.Failure;
        // The mission's first cookie names the category it asks for; case is ignored, so
        // "dashattack" matches "DashAttack".
        return Of(string.Equals(mission.Cookies[0], skillCategory, StringComparison.OrdinalIgnoreCase));
    }
}
