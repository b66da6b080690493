/*
 * Gives a behaviour tree services that change numbers as their node runs: blackboard entries under
 * a string key, and action points through the context. Work hangs on the node's lifecycle: OnStart
 * seeds or subscribes, OnEnter resets flags and rolls ranges, AfterExecute accrues over time,
 * OnExit spends or writes. PhasedValueService lets configuration choose the phase for its
 * subclasses, which supply only Act. The SP bases leave the key to subclasses, one holding a plain
 * string and the other a tree variable reference. The blackboard is the shared state, so services
 * naming the same key work on the same number.
 */
namespace KV.AI;

/// <summary>
/// The enter / after-update / exit rule of the services that act at one phase: the updated flag is cleared on
/// enter and set on the first update; an exit acts only when the node ran at least one update since enter.
/// </summary>
public abstract class PhasedValueService : AiService
{
    /// <summary>
    /// The phase is a single choice, so one run through the node acts at enter or at exit, not at
    /// both.
    /// </summary>
    public ServicePhase _phase = ServicePhase.OnExit;

    /// <summary>
    /// Subclasses that replace AfterExecute must keep this flag up to date themselves, because
    /// OnExit relies on it.
    /// </summary>
    protected bool updated;

    protected abstract void Act(AiContext context);

    public override void OnEnter(AiContext context, AiNode node)
    {
        updated = false;
        if (_phase == ServicePhase.OnEnter) Act(context);
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        if (!updated) updated = true;
    }

    /// <summary>
    /// The status is ignored: success and failure act alike. A node entered and left without an
    /// update still has the flag false, so nothing is written.
    /// </summary>
    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status)
    {
        if (_phase == ServicePhase.OnExit && updated) Act(context);
    }

    protected static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Consumes a rolled number of action points when its node exits after running.</summary>
[Kelvaron.Engine.Json.ClassAlias("ConsumeAPService,")]
[ServiceMenu("ConsumeAPService")]
public sealed class ConsumeAPService : AiService
{
    public RandomIntRange value = new(1, 1);

    /// <summary>
    /// Rolled once at enter and held until exit, so the cost stays the same however many updates
    /// the node runs.
    /// </summary>
    private int _amount;
    private bool _updated;

    public override void OnEnter(AiContext context, AiNode node)
    {
        _updated = false;
        _amount = value.Roll();
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt) => _updated = true;

    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status)
    {
        // Without an update since enter nothing is charged, even though an amount has already been
        // rolled.
        if (_updated) context.ConsumeActionPoints(_amount);
    }
}

/// <summary>Takes one SP from its key when its node exits.</summary>
public abstract class ConsumeSPServiceBase : AiService
{
    /// <summary>
    /// Read afresh at each use, both for the title and for the blackboard access, so a changed key
    /// takes effect at the next call.
    /// </summary>
    protected abstract string SpKey { get; }

    public override string Title => "Consume " + SpKey;

    public override void AfterExecute(AiContext context, AiNode node, float dt) { }

    /// <summary>
    /// Unlike ConsumeAPService, this charges on every exit, whether or not an update ran. The
    /// result is not clamped: 0.4 becomes -0.6, and a recovery service on the same key then climbs
    /// from there.
    /// </summary>
    public override void OnExit(AiContext context, AiNode node, AiNodeStatus status) =>
        context.Blackboard.Set(context.Blackboard.Get<float>(SpKey) - 1f, SpKey);
}

[ClassAlias("ConsumeSPService,")]
public sealed class ConsumeSPService : ConsumeSPServiceBase
{
    public string spKey = "actionKey";

    protected override string SpKey => spKey;
}

[ClassAlias("ConsumeSPService2,")]
[ServiceMenu("ConsumeSPService")]
public sealed class ConsumeSPService2 : ConsumeSPServiceBase
{
    public TreeVariableRef spKey = new(TreeVariableKind.Sp);

    protected override string SpKey => spKey.Key;
}

/// <summary>Fills its SP key at tree start and refills it while its node runs.</summary>
public abstract class RecoverySPServiceBase : AiService
{
    public float spRecovery = 1f;
    /// <summary>
    /// Seconds needed to regain the whole amount from zero; it divides the amount to give the rate
    /// per second.
    /// </summary>
    public float spRecoveryDuration = 1f;

    protected abstract string SpKey { get; }

    /// <summary>
    /// The base value of 0 leaves any positive spRecovery in force, since only a larger override
    /// replaces it.
    /// </summary>
    protected virtual float Override(AiContext context) => 0f;

    public override string Title =>
        "Recovery " + SpKey + " " + spRecovery.ToString(CultureInfo.InvariantCulture) + "/" + spRecoveryDuration.ToString(CultureInfo.InvariantCulture) + "(s)";

    public override void OnStart(AiContext context, AiNode node) => context.Blackboard.Set(spRecovery, SpKey);

    /// <summary>
    /// The chosen amount serves both as the ceiling and, divided by the duration, as the rate. With
    /// amount 3 and duration 6 the rate is 0.5 per second, so a dt of 0.5 adds 0.25. The ceiling is
    /// tested before adding, so the last step may pass it: 2.9 becomes 3.15, after which nothing
    /// more is added.
    /// </summary>
    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        var current = context.Blackboard.Get<float>(SpKey);
        var amount = spRecovery;
        var overriding = Override(context);
        if (overriding > amount) amount = overriding;
        if (current < amount) context.Blackboard.Set(current + amount / spRecoveryDuration * dt, SpKey);
    }
}

[ClassAlias("RecoverySPService,")]
public sealed class RecoverySPService : RecoverySPServiceBase
{
    public string spKey = "actionKey";

    protected override string SpKey => spKey;
}

[ClassAlias("RecoverySPService2,")]
[ServiceMenu("RecoverySPService")]
public sealed class RecoverySPService2 : RecoverySPServiceBase
{
    public TreeVariableRef spKey = new(TreeVariableKind.Sp);
    public List<CooldownInState> cooldownInStates = new();

    protected override string SpKey => spKey.Key;

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        // Passes the tree on to the state reference nested in each entry, the one whose Key
        // IsActive looks up.
        foreach (var entry in cooldownInStates) entry.stateName.Bind(tree);
    }

    protected override float Override(AiContext context)
    {
        var result = 0f;
        foreach (var entry in cooldownInStates)
        {
            if (!entry.IsActive(context)) continue;
            var v = entry.Value(context);
            if (v < result) result = v;
        }
        return result;
    }

    /// <summary>
    /// This is the live list, not a copy. Calling RemoveEntry while enumerating it makes the
    /// enumeration throw, so collect the entries to remove first.
    /// </summary>
    public IReadOnlyList<CooldownInState> Entries => cooldownInStates;

    public void RemoveEntry(CooldownInState entry) => cooldownInStates.Remove(entry);
}

/// <summary>Regains action points per second while its node runs.</summary>
[ClassAlias("RecoveryAPService,")]
[ServiceMenu("RecoveryAPService")]
public sealed class RecoveryAPService : AiService
{
    public float apRecoveryPerSec = 0.3f;
    [AggressiveTarget("apRecoveryPerSec")] public AggressiveBonus aggressiveConfig = new();

    /// <summary>
    /// Computed at each read, so the title and the recovery use the same sum of base rate and
    /// bonus.
    /// </summary>
    private float PerSecond => apRecoveryPerSec + aggressiveConfig.Value(AggressiveValue);

    public override string Title => "Recovery " + PerSecond.ToString(CultureInfo.InvariantCulture) + "/second";

    /// <summary>
    /// Scaling by dt makes the gain independent of the update rate: 0.3 per second with no bonus
    /// adds 0.15 over half a second.
    /// </summary>
    public override void AfterExecute(AiContext context, AiNode node, float dt) => context.AddActionPoints(PerSecond * dt);
}

/// <summary>Sets the action point maximum (and fills the points) on the first update of its life.</summary>
[ClassAlias("SetAPMaxService,")]
[ServiceMenu("SetAPMaxService")]
public sealed class SetAPMaxService : AiService
{
    public float apMax = 4f;
    public AggressiveBonus aggressiveConfig = new();

    /// <summary>
    /// Not cleared on enter, so entering the node again leaves the maximum alone. The bonus counts
    /// as it stands at that one update; later changes to it do not reach the maximum.
    /// </summary>
    private bool _done;

    private float Max => apMax + aggressiveConfig.Value(AggressiveValue);

    public override string Title => "Set AP Max " + Max.ToString(CultureInfo.InvariantCulture);

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        if (_done) return;
        _done = true;
        context.SetActionPointsMax(Max);
    }
}

/// <summary>Gains action points for every hit the own character takes, for the whole life of the tree.</summary>
[ClassAlias("IncreaseApWhenBeHitService,")]
[ServiceMenu("IncreaseApWhenBeHitService")]
public sealed class IncreaseApWhenBeHitService : AiService
{
    public float valuePerHit;
    [AggressiveTarget("valuePerHit")] public AggressiveBonus aggressiveConfig = new();

    private float PerHit => valuePerHit + aggressiveConfig.Value(AggressiveValue);

    public override string Title => "Increase AP " + PerHit.ToString(CultureInfo.InvariantCulture) + "s/hit";

    /// <summary>
    /// Subscribing at start instead of enter lets hits count while the node itself is not running.
    /// The character is captured once here, whereas PerHit is evaluated at each hit.
    /// </summary>
    public override void OnStart(AiContext context, AiNode node)
    {
        var self = context.Self;
        AiHits.Subscribe(context, hit =>
        {
            // The event reports hits on other entities too, so only a hit on this very instance
            // earns points.
            if (ReferenceEquals(hit, self)) context.AddActionPoints(PerHit);
        });
    }

    public override void AfterExecute(AiContext context, AiNode node, float dt) { }
}

[ClassAlias("DecreaseValueIntService,")]
[ServiceMenu("DecreaseValueIntService")]
public sealed class DecreaseValueIntService : PhasedValueService
{
    public string key = "normal";
    public int value = 1;

    /// <summary>
    /// Reads, subtracts and writes back with no lower limit: 5 with a value of 2 becomes 3, and 1
    /// becomes -1.
    /// </summary>
    protected override void Act(AiContext context) => context.Blackboard.Set(context.Blackboard.Get<int>(key) - value, key);
}

[ClassAlias("IncreaseValueIntService,")]
[ServiceMenu("IncreaseValueIntService")]
public sealed class IncreaseValueIntService : PhasedValueService
{
    public string key = "normal";
    public int value = 1;

    protected override void Act(AiContext context) => context.Blackboard.Set(context.Blackboard.Get<int>(key) + value, key);
}

[ClassAlias("SetValueIntService,")]
[ServiceMenu("SetValueIntService")]
public sealed class SetValueIntService : PhasedValueService
{
    public string key = "normal";
    public int value = 1;

    [JsonIgnoreMember] public string Key => key;
    [JsonIgnoreMember] public int Value => value;

    public override string Title => "Set " + key + " " + value;

    protected override void Act(AiContext context) => context.Blackboard.Set(value, key);
}

/// <summary>Rolls its range afresh at each enter and writes the roll under its key in its phase.</summary>
public abstract class SetRandomValueService<TRange>(TRange initial) : PhasedValueService where TRange : class
{
    public string key = "normal";
    /// <summary>
    /// The range object also keeps its latest roll, which is how Roll hands the number to Act.
    /// </summary>
    public TRange value = initial;

    protected abstract void Roll();

    public override void OnEnter(AiContext context, AiNode node)
    {
        // Must come before the base call, which may Act at once in the OnEnter phase and would
        // otherwise write the previous roll. In the OnExit phase, the number written is still the
        // one rolled here.
        Roll();
        base.OnEnter(context, node);
    }
}

[ClassAlias("SetRandomValueFloatService,")]
[ServiceMenu("SetRandomValueFloatService")]
public sealed class SetRandomValueFloatService() : SetRandomValueService<RandomFloatRange>(new(1f, 1f))
{
    protected override void Roll() => value.Roll();

    protected override void Act(AiContext context) => context.Blackboard.Set(value.Value, key);
}

[ClassAlias("SetRandomValueIntService,")]
[ServiceMenu("SetRandomValueIntService")]
public sealed class SetRandomValueIntService() : SetRandomValueService<RandomIntRange>(new(1, 1))
{
    protected override void Roll() => value.Roll();

    protected override void Act(AiContext context) => context.Blackboard.Set(value.Value, key);
}

/// <summary>Writes the fight phase under "phase"; with AfterExcute on the first update after each enter.</summary>
[ClassAlias("SetPhaseService,")]
[ServiceMenu("SetPhaseService")]
public sealed class SetPhaseService : PhasedValueService
{
    public AiPhase phase = AiPhase.Phase1;

    public override void AfterExecute(AiContext context, AiNode node, float dt)
    {
        if (updated) return;
        // Set whatever the phase is, because this method replaces the base version and the
        // inherited OnExit writes only when the flag is true. It also stops further writes until
        // the next enter clears it.
        updated = true;
        if (_phase == ServicePhase.AfterExcute) Act(context);
    }

    protected override void Act(AiContext context) => context.Blackboard.Set(phase, AiBlackboardKeys.Phase);
}

/// <summary>A state-dependent value: applies while its state is active.</summary>
public sealed class CooldownInState
{
    public TreeVariableRef stateName = new(TreeVariableKind.State);
    public RandomFloatRange value = new(0f, 0f);
    [AggressiveTarget("rate")] public AggressiveBonus aggressiveConfig = new();
    public bool isMain;

    /// <summary>
    /// Reading does not roll: the number stays as last rolled until Reroll is called, while the
    /// bonus follows the context's current aggressive value.
    /// </summary>
    public float Value(AiContext context) => value.Value + aggressiveConfig.Value(context.AggressiveValue);

    /// <summary>
    /// The blackboard holds the time at which the state ends, on the same clock as Elapsed. The end
    /// is inclusive: with 12 stored, the entry applies at 12 and no longer at 12.1.
    /// </summary>
    public bool IsActive(AiContext context) => context.Elapsed <= context.Blackboard.Get<float>(stateName.Key);

    public void Reroll() => value.Roll();
}

/// <summary>Hit events for the AI: the fight's combat events kept under "dungeonDataManager".</summary>
internal static class AiHits
{
    /// <summary>Listens to every hit of the fight for the life of the tree; nothing when the fight has no hit events.</summary>
    public static void Subscribe(AiContext context, Action<Entity> onHit)
    {
        // The type test also fails on null, so a missing entry is skipped quietly. Handlers
        // receive the entity of each hit and must filter for themselves.
        if (context.Blackboard.Get<object>(AiBlackboardKeys.DungeonDataManager) is IAiCombatEvents events) events.HitTaken += onHit;
    }
}
