/*
 * Turns configured entries into reactions. Base-class hooks, two caster events and the per-frame
 * update each go through eventConfig.events for entries of their own type and hand matches to
 * PerformAction. That checks the entry's cooldown and runs its actions through processors made on
 * first use and kept, because they hold modifier stacks between runs. The hooks also reset clocks
 * and queue casts, which OnUpdate moves on and tests later. Modifiers from the skill's events or
 * from stacking pass through OnModifierCreated to be scaled and remembered. Watching starts in the
 * constructor and stops in OnFinish.
 */
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Skills.Modifiers;
using Arguments = System.Collections.Generic.Dictionary<KV.Combat.Skills.Logics.EventBasedSkill_ArgumentKey, object>;
using ET = KV.Combat.Skills.Logics.EventBasedSkill_EventType;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// A data-driven passive: each of its entries watches one game event of its caster (a kill, a combo count, a hit
/// taken or dealt, a cast, a quiet time, a change of health, leaving or touching the ground...), filtered by the
/// skills that count, and when it happens runs the entry's actions under the entry's cooldown.
/// </summary>
public sealed class EventBasedKvSkill : DefaultKvSkill
{
    /// <summary>
    /// Shared by runs that have nothing to pass, so processors may only read their arguments; an
    /// entry written here would leak into later runs.
    /// </summary>
    private static readonly Arguments NoArguments = new();

    private readonly EventBasedSkill_Config eventConfig;
    private readonly SkillId skillId;
    /// <summary>
    /// Keyed by reference, so two actions with the same settings still get a processor, and
    /// therefore a modifier stack, of their own.
    /// </summary>
    private readonly Dictionary<EventBasedSkill_Action, EventBasedSkill_ActionProcessor> processorByAction = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Seconds left per entry, also keyed by reference. An entry that is absent has no cooldown
    /// running.
    /// </summary>
    private readonly Dictionary<EventBasedSkill_Event, float> cooldownByEvent = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Modifiers of actions marked as global. They live here rather than in one processor so that a
    /// GloballyStackedModifierCleanup action of another entry can remove them.
    /// </summary>
    private readonly List<Modifier> globalStackedModifiers = new();
    private readonly HealthComponent? casterHealth;
    private readonly KV.Combat.Systems.HpLossLogComponent? casterHpLossLog;
    /// <summary>
    /// Stays at 1 until OnCast reads the real scale. The per-frame health checks use this stored
    /// value, while the actions ask for the current scale each time they run.
    /// </summary>
    private float powerScale = 1f;
    /// <summary>
    /// Runs from the skill's creation, so a "have not cast" entry can fire even if the caster never
    /// casts. The matching flag holds it to one firing until a cast resets both.
    /// </summary>
    private float sinceSkillCast;
    private bool notCastFired;
    private float sinceDamageReceived;
    private bool notDamagedFired;
    /// <summary>
    /// A negative value means no cast has been seen yet. Unlike sinceSkillCast, this clock only
    /// starts with a cast, so an entry waiting on it cannot fire before the first one.
    /// </summary>
    private float sinceLastSkillCast = -1f;
    private bool lastCastFired;
    private float sinceLastDamageReceived = -1f;
    private bool lastDamageFired;
    /// <summary>
    /// Instance ids of skills that have already hit something. Ids stay for the life of this
    /// passive, so a later hit by the same cast is recognised as a repeat.
    /// </summary>
    private readonly HashSet<uint> hitSkillInstances = new();
    private bool wasGrounded;
    private float accumulatedHpLoss;
    private float accumulationTime;
    /// <summary>
    /// How many records of the caster's loss log have been added up already; reading continues from
    /// this index.
    /// </summary>
    private int hpLossReadCount;
    private readonly Dictionary<int, int> eventCounters = new();
    /// <summary>
    /// Takings wait here with their ages in the next list. The two lists are parallel, so additions
    /// and removals must be made to both.
    /// </summary>
    private readonly List<SkillId> pendingConsumptions = new();
    private readonly List<int> pendingConsumptionAges = new();
    /// <summary>
    /// Casts being watched until they end, parallel to trackedSkillIds. The id is stored at cast
    /// time, so it need not be looked up again when the binding finishes.
    /// </summary>
    private readonly List<Skill> trackedSkills = new();
    private readonly List<SkillId> trackedSkillIds = new();
    private float lastHpFraction;
    private bool subscribed;

    public EventBasedKvSkill(Dependencies dependencies) : base(dependencies)
    {
        eventConfig = CatalogueSettings.Of(dependencies.SkillConfig, EventBasedSkill_Config.ParseFromJson);
        skillId = dependencies.Config.ShowSkillId();
        casterHealth = (dependencies.Caster as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>();
        // Must come after casterHealth is set. HpFraction gives 1 without it, and a wounded caster
        // would then seem to lose health on the first update.
        lastHpFraction = HpFraction;
        casterHpLossLog = (dependencies.Caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Systems.HpLossLogComponent>();
        // Taking the present state as the start keeps the first update from reporting a landing or
        // a take-off that did not happen.
        wasGrounded = dependencies.Caster.IsOnGround();
        Subscribe(dependencies.Caster);
    }

    public EventBasedSkill_Config Config => eventConfig;
    public IReadOnlyDictionary<int, int> EventCounters => eventCounters;
    public float RemainingCooldown(EventBasedSkill_Event entry) => cooldownByEvent.GetValueOrDefault(entry);

    /// <summary>How many times an entry has run its actions (the gallery's board shows it).</summary>
    public int Acts { get; private set; }

    /// <summary>
    /// Gives 1, full health, when there is no health component or its maximum is zero, which also
    /// avoids dividing by zero. The cast to float prevents integer division.
    /// </summary>
    private float HpFraction => casterHealth is { MaxHp: > 0 } h ? (float)h.Hp / h.MaxHp : 1f;

    /// <summary>
    /// The flag pairs this with OnFinish, so handlers are attached once and removed once. Only the
    /// constructor calls it, so casts are heard even before this skill's own OnCast.
    /// </summary>
    private void Subscribe(SkillCharacter character)
    {
        if (subscribed) return;
        subscribed = true;
        character.SkillCast += OnPostSkillCast;
        character.AllResourcesConsumed += OnPostSkillCastingResourceConsumption;
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // Stored once per cast, so the health thresholds tested in OnUpdate keep the same scale
        // until the next cast.
        powerScale = GetFinalValueOfPowerScale();
    }

    public override bool IsInterruptible() => eventConfig.interrupt;

    /// <summary>Stops watching the caster: an ended passive hears no more casts or resource takings.</summary>
    public override void OnFinish(SkillCharacter character)
    {
        base.OnFinish(character);
        if (!subscribed) return;
        subscribed = false;
        caster.SkillCast -= OnPostSkillCast;
        caster.AllResourcesConsumed -= OnPostSkillCastingResourceConsumption;
    }

    public float GetFinalSkillPowerScale() => GetFinalValueOfPowerScale();

    /// <summary>The first pending modifier event raised by <paramref name="eventId"/>.</summary>
    public BaseEvent? FindModifierEvent(int eventId)
    {
        // Keeps overwriting the match instead of returning at the first one, because the walk runs
        // backwards and the last match is the earliest pending event.
        BaseEvent? found = null;
        // PendingEventsOf walks from the last; the first in the pending order is the last one it yields.
        foreach (var e in PendingEventsOf(eventId))
            if (e.Action().ShowActionType() == ActionType.Modifier) found = e;
        return found;
    }

    // ---- Filters

    private static bool CategoryPasses(EventBasedSkill_Event entry, SkillId id) => entry.categories.Count == 0 || entry.categories.Contains((int)id.Category);

    /// <summary>
    /// Compares only the skill's number, so number 2 passes for every category unless the entry
    /// also lists categories. The last-combo case is looked up on each test and therefore follows a
    /// changed loadout.
    /// </summary>
    private bool SkillPasses(EventBasedSkill_Event entry, SkillId id)
    {
        if (entry.param == EventBasedSkill_Event.ANY_SKILL) return true;
        if (entry.param == EventBasedSkill_Event.LAST_COMBO_SKILL)
            return LastComboNumber() is { } number && number == id.Index;
        return entry.param == id.Index;
    }

    private bool BothPass(EventBasedSkill_Event entry, SkillId id) => CategoryPasses(entry, id) && SkillPasses(entry, id);

    /// <summary>
    /// Gives null when there is no equipped-skills component, no combo, or the loadout throws
    /// InvalidOperationException. A last-combo entry then simply matches nothing.
    /// </summary>
    private int? LastComboNumber()
    {
        var equipped = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Skills.EquippedSkillsComponent>();
        try
        {
            var combos = equipped?.Loadout().Combos;
            return combos is { Count: > 0 } ? combos[^1].ShowSkillId().Index : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when the skill is null or the caster has no id for it; callers then skip the entries
    /// that filter by skill.
    /// </summary>
    private SkillId? HeldIdOf(Skill? skill) => skill is null ? null : caster.FindSkillId(skill);

    // ---- Hooks

    public override void OnKillEnemy(SkillCharacter killed, IReadOnlyList<Vector2> hits, IReadOnlyList<DamageSource>? sources)
    {
        base.OnKillEnemy(killed, hits, sources);
        foreach (var entry in eventConfig.events)
        {
            if (entry.ShowEventType() != ET.KillEnemy) continue;
            // The two filters are gathered over all the damage sources, so one source may satisfy
            // the category and another the skill number. With no sources, or none from a skill,
            // both stay false and even an unfiltered entry does not act.
            bool a = false, b = false;
            if (sources is not null)
            {
                foreach (var source in sources)
                {
                    if (source is not SkillDamageSource { SkillId: var id }) continue;
                    a |= CategoryPasses(entry, id);
                    b |= SkillPasses(entry, id);
                }
            }
            if (a && b) PerformAction(entry, null);
        }
    }

    public override void OnComboCount(int count)
    {
        base.OnComboCount(count);
        foreach (var entry in eventConfig.events)
        {
            switch (entry.ShowEventType())
            {
                case ET.ReachCombo when count == entry.param:
                    PerformAction(entry, null);
                    break;
                // Acts on each multiple: with param 5, at counts 5, 10 and 15. The zero test must
                // precede the remainder, which would otherwise throw.
                case ET.EveryXCombo when count >= 1 && entry.param != 0 && count % entry.param == 0:
                    PerformAction(entry, null);
                    break;
            }
        }
    }

    public override bool OnReceiveFatalDamage(SkillCharacter character, int damage, int extra1, int extra2, out int damageOut, out int flag)
    {
        base.OnReceiveFatalDamage(character, damage, extra1, extra2, out damageOut, out flag);
        // Replaces whatever the base call put in the out values, so that without a handling entry
        // the damage and extra2 pass through unchanged.
        damageOut = damage;
        flag = extra2;
        var handled = false;
        foreach (var entry in eventConfig.events)
        {
            if (entry.ShowEventType() != ET.ReceiveFatalDamage) continue;
            var result = PerformAction(entry, null);
            // Null means the entry was on cooldown or has no Blood action, so it does not count as
            // handling the hit.
            if (result is null) continue;
            var blood = result as BloodResult ?? throw new InvalidCastException($"A fatal-damage entry gave a {result.GetType().Name}, not a blood result");
            handled = true;
            // When several entries give a result, the last one in configured order sets the health
            // that is left. The method returns true if at least one did.
            flag = blood.healthAfterFatalDamage;
        }
        return handled;
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        // Damage taken by the caster is dealt with before the early return below, because the
        // attacker is then usually someone else. It runs hit-taken entries and restarts the
        // quiet-time clocks.
        if (ReferenceEquals(victim, caster))
        {
            foreach (var entry in eventConfig.events)
            {
                switch (entry.ShowEventType())
                {
                    case ET.OnBeHit:
                        PerformAction(entry, new Arguments { [EventBasedSkill_ArgumentKey.CasterOfDamage] = attacker });
                        break;
                    case ET.HaveNotReceiveDamageForXSeconds:
                        sinceDamageReceived = 0f;
                        notDamagedFired = false;
                        break;
                    case ET.XSecondsPassSinceLastDamageReceive:
                        sinceLastDamageReceived = 0f;
                        lastDamageFired = false;
                        break;
                }
            }
        }
        // From here on only hits by the caster's other skills count. Leaving out this passive
        // keeps its own damage from setting off its own entries.
        if (!ReferenceEquals(attacker, caster) || skill is null || ReferenceEquals(skill, this)) return;
        var held = HeldIdOf(skill);
        var finished = (victim as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>() is { IsDead: true };
        // Add returns true only the first time an instance id is seen. A cast that strikes three
        // enemies gives true for the first hit and false for the other two.
        var firstHit = hitSkillInstances.Add(skill.GetInstanceId());
        // Includes DamageValue, which HealAFractionOfDamage reads without a check, so that action
        // belongs in entries fired from here.
        var args = new Arguments
        {
            [EventBasedSkill_ArgumentKey.SkillSourceOfDamage] = skill,
            [EventBasedSkill_ArgumentKey.TargetOfDamage] = victim,
            [EventBasedSkill_ArgumentKey.DamageValue] = damage,
        };
        // Lets one hit raise the counter once at most, however many entries match. The first
        // matching entry counts it and is the only one tested for that hit.
        var counted = false;
        foreach (var entry in eventConfig.events)
        {
            switch (entry.ShowEventType())
            {
                case ET.OnOtherSkillHitTarget:
                    // With paramBool set, the entry reacts to a cast's first hit only; without it,
                    // to each hit. A skill the caster holds no id for never passes.
                    if ((firstHit || !entry.paramBool) && held is { } a && BothPass(entry, a)) PerformAction(entry, args);
                    break;
                case ET.OnOtherSkillFinishTarget:
                    if (finished) PerformAction(entry, args);
                    break;
                case ET.EveryXSkillHitTarget:
                    if ((!firstHit && entry.paramBool) || held is not { } b) break;
                    eventCounters.TryAdd(13, 0);
                    if (!BothPass(entry, b) || counted) break;
                    counted = true;
                    var n = ++eventCounters[13];
                    // With param2 at 3 the actions run on the 3rd, 6th and 9th counted hit. The
                    // counter is the one cast-counting entries use too, and ResetEventCounter sets
                    // it back to zero.
                    if (n >= 1 && entry.param2 != 0 && n % entry.param2 == 0) PerformAction(entry, args);
                    break;
                case ET.AfterCritHit:
                    if (critical && held is { } c && BothPass(entry, c)) PerformAction(entry, args);
                    break;
            }
        }
    }

    public override void OnProjectileContactTargets(Skill skill, Projectile projectile, List<SkillCharacter> characters)
    {
        base.OnProjectileContactTargets(skill, projectile, characters);
        if (ReferenceEquals(skill, this) || HeldIdOf(skill) is not { } id) return;
        foreach (var entry in eventConfig.events)
        {
            if (entry.ShowEventType() != ET.OnOtherSkillProjectileContactTarget || !BothPass(entry, id)) continue;
            // Runs the actions once per target touched. If the entry has a time cooldown and the
            // first run succeeds, the remaining targets of this contact get nothing.
            foreach (var target in characters)
            {
                PerformAction(entry, new Arguments
                {
                    [EventBasedSkill_ArgumentKey.SkillSourceOfDamage] = skill,
                    [EventBasedSkill_ArgumentKey.TargetOfDamage] = target,
                });
            }
        }
    }

    private void OnPostSkillCast(object? sender, SkillCastEventArgs args)
    {
        var cast = args.skill;
        var id = args.skillId;
        // Remembered whatever the filters say, because OnUpdate must later notice the end of the
        // skill's state binding and applies the filters then.
        trackedSkills.Add(cast);
        trackedSkillIds.Add(id);
        var counted = false;
        foreach (var entry in eventConfig.events)
        {
            switch (entry.ShowEventType())
            {
                case ET.OnSkillCast:
                    if (BothPass(entry, id))
                        PerformAction(entry, new Arguments { [EventBasedSkill_ArgumentKey.CasterOfSkill] = caster, [EventBasedSkill_ArgumentKey.OnSkillCast_Skill] = cast });
                    break;
                case ET.HaveNotCastSkillForXSeconds:
                    // Only the category decides whether a cast restarts the quiet time; the
                    // entry's param is not looked at here.
                    if (!CategoryPasses(entry, id)) break;
                    sinceSkillCast = 0f;
                    notCastFired = false;
                    break;
                case ET.XSecondsPassSinceLastSkillCast:
                    if (!CategoryPasses(entry, id)) break;
                    sinceLastSkillCast = 0f;
                    lastCastFired = false;
                    break;
                case ET.EveryXSkillCast:
                    eventCounters.TryAdd(13, 0);
                    if (!BothPass(entry, id) || counted) break;
                    // As with hits, a cast is counted once even when several entries match it.
                    counted = true;
                    var n = ++eventCounters[13];
                    if (n > 0 && entry.param2 != 0 && n % entry.param2 == 0)
                        PerformAction(entry, new Arguments { [EventBasedSkill_ArgumentKey.EventEveryXSkillCast_Skill] = cast });
                    break;
            }
        }
    }

    private void OnPostSkillCastingResourceConsumption(object? sender, SkillResourceEventArgs notice)
    {
        if (notice.skillId is not { } id) return;
        // Only queued here. OnUpdate offers it to the entries later, so no action runs inside the
        // caster's resource event.
        pendingConsumptions.Add(id);
        pendingConsumptionAges.Add(0);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        foreach (var entry in eventConfig.events)
        {
            // Done before any entry is tested, so a cooldown that reaches zero in this update no
            // longer blocks the entry in the same update. The floor at zero avoids negative
            // remainders.
            if (cooldownByEvent.TryGetValue(entry, out var left) && left > 0f) cooldownByEvent[entry] = MathF.Max(0f, left - deltaTime);
        }
        sinceSkillCast += deltaTime;
        sinceDamageReceived += deltaTime;
        if (sinceLastSkillCast >= 0f) sinceLastSkillCast += deltaTime;
        if (sinceLastDamageReceived >= 0f) sinceLastDamageReceived += deltaTime;
        bool left0 = false, landed = false;
        var grounded = caster.IsOnGround();
        // Ground entries need a change of state, so both flags are true for one update only and
        // standing still triggers nothing.
        if (grounded != wasGrounded)
        {
            wasGrounded = grounded;
            left0 = !grounded;
            landed = grounded;
        }
        // Read once so that all entries compare the same health. A heal or loss caused by an
        // action below shows up as a change in the next update.
        var fraction = HpFraction;
        foreach (var entry in eventConfig.events)
        {
            switch (entry.ShowEventType())
            {
                case ET.OnHpBelowXPercent:
                    // Holds on every update while health stays low, so only the entry's cooldown
                    // limits repeats. With paramFloat 0.3 and a scale of 1.5 the limit is 45
                    // percent of maximum health.
                    if (fraction <= entry.paramFloat * powerScale) PerformAction(entry, null);
                    break;
                case ET.HaveNotCastSkillForXSeconds when !notCastFired && entry.paramFloat <= sinceSkillCast:
                    // Set before the actions run. If the cooldown blocks them, this quiet spell is
                    // used up and the next chance comes after another cast.
                    notCastFired = true;
                    PerformAction(entry, null);
                    break;
                case ET.HaveNotReceiveDamageForXSeconds when !notDamagedFired && entry.paramFloat <= sinceDamageReceived:
                    notDamagedFired = true;
                    PerformAction(entry, null);
                    break;
                case ET.XSecondsPassSinceLastSkillCast when !lastCastFired && sinceLastSkillCast >= 0f && entry.paramFloat <= sinceLastSkillCast:
                    lastCastFired = true;
                    PerformAction(entry, null);
                    break;
                case ET.XSecondsPassSinceLastDamageReceive when !lastDamageFired && sinceLastDamageReceived >= 0f && entry.paramFloat <= sinceLastDamageReceived:
                    lastDamageFired = true;
                    PerformAction(entry, null);
                    break;
                case ET.OnSkillCastingResourcesConsumption:
                    OfferConsumptions(entry);
                    break;
                case ET.LeaveGround when left0:
                case ET.LandGround when landed:
                    PerformAction(entry, null);
                    break;
                case ET.AccumulateHpLossDuringTimeInterval:
                    AccumulateHpLoss(entry, deltaTime);
                    break;
                case ET.OnSkillStateBindingFinish:
                    for (var i = 0; i < trackedSkills.Count; i++)
                    {
                        // The first tracked skill whose binding has finished decides for this
                        // entry, and the search stops there whether or not it passes the filters.
                        if (!trackedSkills[i].IsStateBindingFinish()) continue;
                        if (BothPass(entry, trackedSkillIds[i])) PerformAction(entry, new Arguments { [EventBasedSkill_ArgumentKey.CasterOfSkill] = caster });
                        break;
                    }
                    break;
                case ET.OnHpChanges:
                    if (HpChangeActs(entry, fraction - lastHpFraction, fraction)) PerformAction(entry, null);
                    break;
                case ET.Wait:
                    // Stays true once the time is reached, so the entry is tried again on each
                    // later update, held back only by its cooldown.
                    if (FrameTime.Default.ToSeconds(entry.param) <= GetElapsed()) PerformAction(entry, null);
                    break;
            }
        }
        // Comes after the entry loop so that all entries can see a finished binding before the
        // skill is forgotten. Walking backwards keeps the remaining indexes right while items are
        // removed from both lists.
        for (var i = trackedSkills.Count - 1; i >= 0; i--)
        {
            if (!trackedSkills[i].IsStateBindingFinish() && !trackedSkills[i].IsFinish()) continue;
            trackedSkills.RemoveAt(i);
            trackedSkillIds.RemoveAt(i);
        }
        // Must stay last: moving it before the entry loop would make each health change zero.
        lastHpFraction = fraction;
    }

    /// <summary>
    /// Offers takings from the oldest on, once their age passes 1. With one such entry, a taking
    /// queued at age 0 becomes 1 in the next update and is offered at 2 in the one after.
    /// </summary>
    private void OfferConsumptions(EventBasedSkill_Event entry)
    {
        for (var i = 0; i < pendingConsumptionAges.Count; i++) pendingConsumptionAges[i]++;
        var offered = 0;
        while (offered < pendingConsumptions.Count && pendingConsumptionAges[offered] > 1)
        {
            var id = pendingConsumptions[offered];
            offered++;
            if (CategoryPasses(entry, id)) PerformAction(entry, new Arguments { [EventBasedSkill_ArgumentKey.OnSkillCastingResourcesConsumption_SkillId] = id });
        }
        // Removed after the loop so that indexes stay valid while actions run. Takings that failed
        // the category filter are dropped as well.
        pendingConsumptions.RemoveRange(0, offered);
        pendingConsumptionAges.RemoveRange(0, offered);
    }

    private void AccumulateHpLoss(EventBasedSkill_Event entry, float deltaTime)
    {
        accumulationTime += deltaTime;
        if (casterHpLossLog is { } log)
        {
            // The losses the caster's log took since the last read.
            for (var i = hpLossReadCount; i < log.losses.Count; i++) accumulatedHpLoss += log.losses[i];
            hpLossReadCount = log.losses.Count;
        }
        // The cap at 0.99 keeps the threshold from falling to zero or below when the power scale
        // reaches 1 or more.
        var reduction = entry.paramBool ? MathF.Min(0.99f, powerScale) : 0f;
        // The loss needed, in health points. With paramFloat2 0.5, a maximum of 1000 and a
        // reduction of 0.25, it is 0.5 * 0.75 * 1000 = 375.
        var threshold = (int)(entry.paramFloat2 * (1f - reduction) * (casterHealth?.MaxHp ?? 0));
        if (accumulatedHpLoss >= threshold)
        {
            accumulatedHpLoss = 0f;
            accumulationTime = 0f;
            PerformAction(entry, null);
        }
        // The window ran out without enough loss, so counting starts over. Testing this after the
        // threshold lets a loss in the window's last update still count.
        if (entry.paramFloat <= accumulationTime)
        {
            accumulatedHpLoss = 0f;
            accumulationTime = 0f;
        }
    }

    /// <summary>
    /// Tests direction and level, not a crossing. With lt and 0.5, a drop from 0.6 to 0.4 acts and
    /// so does a further drop to 0.3, but a rise from 0.3 to 0.4 does not. Unchanged health never
    /// acts.
    /// </summary>
    private static bool HpChangeActs(EventBasedSkill_Event entry, float change, float fraction) => (EventBasedSkill_Comparison)entry.param switch
    {
        EventBasedSkill_Comparison.gt => change > 0f && entry.paramFloat < fraction,
        EventBasedSkill_Comparison.gte => change > 0f && entry.paramFloat <= fraction,
        EventBasedSkill_Comparison.lt => change < 0f && entry.paramFloat > fraction,
        EventBasedSkill_Comparison.lte => change < 0f && entry.paramFloat >= fraction,
        EventBasedSkill_Comparison.e => change != 0f && entry.paramFloat == fraction,
        _ => false,
    };

    // ---- Actions

    /// <summary>Runs an entry's actions unless its cooldown runs; a run in which every action succeeded starts the cooldown.</summary>
    public object? PerformAction(EventBasedSkill_Event entry, Arguments? arguments)
    {
        var timed = entry.cooldown.ShowCooldownType() == EventBasedSkill_CooldownType.TimeCooldown;
        // A blocked run returns null, the same as a run whose actions gave no value, so callers
        // cannot tell the two apart.
        if (timed && cooldownByEvent.GetValueOrDefault(entry) > 0f) return null;
        Acts++;
        object? result = null;
        var all = true;
        foreach (var action in entry.actions)
        {
            if (!processorByAction.TryGetValue(action, out var processor))
            {
                processor = new EventBasedSkill_ActionProcessor(action, this);
                // Registered as a running logic so that its Update is called; queued and expiring
                // stacks depend on that.
                AddLogic(processor);
                processorByAction[action] = processor;
            }
            var value = processor.Run(arguments ?? NoArguments, out var success);
            // The first non-null value becomes the result, but later actions still run, even after
            // one has failed.
            result ??= value;
            all &= success;
        }
        // A failed chance roll leaves the cooldown unset, so the entry may try again at its next
        // occasion. An entry with no actions counts as a success.
        if (all && timed) cooldownByEvent[entry] = FrameTime.Default.ToSeconds(((EventBasedSkill_Cooldown.TimeCooldown)entry.cooldown).duration);
        return result;
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (e.Action().ShowActionType() != ActionType.Modifier) return;
        // A modifier event must yield a ModifierActionResult, otherwise this throws. A result that
        // holds no modifier is accepted and skipped.
        var holder = logic as ModifierActionResult ?? throw new InvalidCastException("A modifier event of the skill made no modifier element");
        if (holder.Modifier is { } modifier) OnModifierCreated(e, modifier);
    }

    /// <summary>A modifier one of the skill's events made: tagged heals and stats take the power scale; the processors remember it.</summary>
    public void OnModifierCreated(BaseEvent e, Modifier modifier)
    {
        // An empty configured tag turns the scaling off altogether, so untagged events are not
        // matched by accident.
        if (eventConfig.tagOfModifier.Length > 0 && eventConfig.tagOfModifier == e.tag)
        {
            _ = (ModifierAction)e.Action();
            switch (modifier)
            {
                case HealingModifierLogic healing:
                    healing.PowerScale = GetFinalValueOfPowerScale();
                    break;
                case StatsModifierLogic stats:
                    stats.SetMultiplier(GetFinalValueOfPowerScale(), true);
                    break;
            }
        }
        // Each processor that exists by now files the modifier, not just the one whose action
        // caused it. Processors are made on an entry's first run, so earlier modifiers are unknown
        // to them.
        foreach (var processor in processorByAction.Values) processor.OnModifierCreated(e, modifier);
    }

    /// <summary>
    /// Builds the modifier directly, outside the event timeline, and does not attach it; the caller
    /// must do that. Gives null when the target has no entity. The target's entity is passed for
    /// both entity arguments.
    /// </summary>
    private Modifier? CreateModifier(BaseEvent e, Skill parent, SkillCharacter on)
    {
        var action = (ModifierAction)e.Action();
        var info = ModifierInfoFactory.Create(action.modifierConfig, parent);
        var entity = (on as DefaultSkillCharacter)?.Entity;
        if (entity is null) return null;
        var position = new Vector2(on.Position().X, on.Position().Y);
        // Uses the damage system's own creator when the world has one, otherwise a new one for
        // this call.
        var creation = entity.World.SystemManager.GetSystem<DamageSystem>()?.Creation ?? new ModifierCreationOnHit(environment);
        return creation.CreateModifier(info, entity, entity, position, position, this, skillId, 0f);
    }

    /// <summary>What a fatal hit leaves of the caster's health.</summary>
    public sealed class BloodResult(int healthAfterFatalDamage)
    {
        public int healthAfterFatalDamage = healthAfterFatalDamage;
    }

    /// <summary>Runs one configured action; it stays among the skill's running logics for the stacking it keeps.</summary>
    public sealed class EventBasedSkill_ActionProcessor : ILoopableElement
    {
        private readonly EventBasedSkill_Action action;
        private readonly EventBasedKvSkill skill;
        private readonly List<Modifier> stackedModifiers = new();
        /// <summary>
        /// The modifier now attached to the caster in the two modes that keep a single running one;
        /// Simultaneous leaves it null.
        /// </summary>
        private Modifier? ongoing;
        /// <summary>
        /// Set by Stack and read by Update: 1 runs queued modifiers one after another, 2 clears the
        /// stack when the running one ends, and 0 needs no updating.
        /// </summary>
        private int stackMode;
        private readonly Dictionary<int, List<Modifier>> modifierByEventId = new();

        public EventBasedSkill_ActionProcessor(EventBasedSkill_Action action, EventBasedKvSkill skill)
        {
            this.action = action;
            this.skill = skill;
            action.ShowActionType();
        }

        public EventBasedSkill_Action Action => action;
        public Modifier? Ongoing => ongoing;
        public IReadOnlyList<Modifier> StackedModifiers => stackedModifiers;

        private SkillCharacter Caster => skill.caster;

        public object? Run(Arguments arguments, out bool success)
        {
            success = true;
            switch (action)
            {
                case EventBasedSkill_Action.EventIdAction a:
                    // The power scale can raise or lower the chance: 0.5 at a scale of 1.5 becomes
                    // 0.75.
                    var chance = a.affectedByPowerScale ? a.chance * skill.GetFinalValueOfPowerScale() : a.chance;
                    if (chance >= GameRandom.Value) skill.TriggerEventFrames(a.id, null);
                    else success = false;
                    return null;
                case EventBasedSkill_Action.StackedModifier a:
                    Stack(a, arguments);
                    return null;
                case EventBasedSkill_Action.GloballyStackedModifierCleanup:
                    foreach (var m in skill.globalStackedModifiers) Caster.RemoveModifier(m);
                    skill.globalStackedModifiers.Clear();
                    return null;
                case EventBasedSkill_Action.Blood a:
                    var max = skill.casterHealth?.MaxHp ?? 0;
                    // health is a share of the maximum: 0.5 of 1000 at a scale of 1.5 leaves 750.
                    // The cast drops any fraction.
                    return new BloodResult((int)(skill.GetFinalValueOfPowerScale() * (a.health * max)));
                case EventBasedSkill_Action.AddModifierToTarget a:
                    AddToTarget(a, arguments);
                    return null;
                case EventBasedSkill_Action.ResetCombo:
                    (Caster as DefaultSkillCharacter)?.Entity?.GetComponent<ComboTracker>()?.BreakCombo();
                    return null;
                case EventBasedSkill_Action.HalveModifierStack a:
                    Halve(a);
                    return null;
                case EventBasedSkill_Action.HealAFractionOfDamage a:
                    // Throws when the entry passes no DamageValue, so this action only works with
                    // entries fired by hits of the caster's other skills.
                    var damage = (int)arguments[EventBasedSkill_ArgumentKey.DamageValue];
                    skill.casterHealth?.Heal((int)(skill.GetFinalValueOfPowerScale() * a.percent * damage), true);
                    return null;
                case EventBasedSkill_Action.ResetSkillCooldown a:
                    if (!(a.chance >= GameRandom.Value))
                    {
                        success = false;
                        return null;
                    }
                    // Only resource-consumption entries pass this id. With another kind of entry
                    // the roll still counts as a success, but no cooldown changes.
                    if (arguments.TryGetValue(EventBasedSkill_ArgumentKey.OnSkillCastingResourcesConsumption_SkillId, out var value) && value is SkillId id)
                        CompleteCooldowns(id);
                    return null;
                case EventBasedSkill_Action.InterruptModifier a:
                    foreach (var processor in skill.processorByAction.Values)
                    {
                        if (!processor.modifierByEventId.TryGetValue(a.eventId, out var list)) continue;
                        foreach (var m in list) Caster.RemoveModifier(m);
                    }
                    return null;
                case EventBasedSkill_Action.ResetEventCounter:
                    // The keys are copied first so that the dictionary is not written to while its
                    // own keys are being walked.
                    foreach (var key in skill.eventCounters.Keys.ToList()) skill.eventCounters[key] = 0;
                    return null;
                default:
                    return null;
            }
        }

        /// <summary>
        /// Makes a new modifier from the event's settings on each run, then attaches, queues or
        /// merges it according to the stack mode. Does nothing if the event is not pending or the
        /// caster has no entity.
        /// </summary>
        private void Stack(EventBasedSkill_Action.StackedModifier a, Arguments arguments)
        {
            if (skill.FindModifierEvent(a.modifierId) is not { } e) return;
            Skill parent = skill;
            if (a.changeParentSkill)
            {
                // Only cast entries pass one of these keys. In hit-counting entries the modifier
                // keeps this passive as its parent even when a change is asked for.
                if (arguments.TryGetValue(EventBasedSkill_ArgumentKey.EventEveryXSkillCast_Skill, out var every)) parent = (Skill)every;
                if (arguments.TryGetValue(EventBasedSkill_ArgumentKey.OnSkillCast_Skill, out var cast)) parent = (Skill)cast;
            }
            if (skill.CreateModifier(e, parent, Caster) is not { } modifier) return;
            // Called by hand because this modifier skips the event production path; without it the
            // modifier would get no power scale and not be filed under its event id.
            skill.OnModifierCreated(e, modifier);
            var list = a.globally ? skill.globalStackedModifiers : stackedModifiers;
            var limit = a.stack + (a.statsAffection ? (int)(Caster.StatValue(KV.Combat.Stats.StatType.BuffStackCountFlat) ?? 0f) : 0);
            switch (a.ShowStackMode())
            {
                case EventBasedSkill_StackMode.Simultaneous:
                    // At the limit the oldest gives way: with a limit of 3 and three attached, the
                    // first is removed and the new one makes three again. The second test protects
                    // list[0] when the limit is zero and the list is empty.
                    if (list.Count >= limit && list.Count > 0)
                    {
                        Caster.RemoveModifier(list[0]);
                        list.RemoveAt(0);
                    }
                    Caster.AddModifier(modifier);
                    list.Add(modifier);
                    break;
                case EventBasedSkill_StackMode.Continuous:
                    if (list.Count >= limit && list.Count > 0)
                    {
                        Caster.RemoveModifier(list[0]);
                        list.RemoveAt(0);
                    }
                    stackMode = 1;
                    // Only one modifier runs at a time and the rest wait in the list. The running
                    // one is not in the list, so a limit of 2 allows one running and two waiting.
                    if (ongoing is null)
                    {
                        Caster.AddModifier(modifier);
                        ongoing = modifier;
                    }
                    else list.Add(modifier);
                    break;
                case EventBasedSkill_StackMode.StackValueResetLifetime:
                    stackMode = 2;
                    list.Add(modifier);
                    if (ongoing is StatsModifierLogic running)
                    {
                        running.RefreshDuration();
                        // The new modifier is already in the list here. With a limit of 3, the
                        // third still adds its value, while a fourth only refreshes the duration
                        // and is cut from the list below.
                        if (limit >= list.Count) running.AddStack(modifier);
                    }
                    else
                    {
                        Caster.AddModifier(modifier);
                        ongoing = modifier;
                    }
                    if (list.Count > limit) list.RemoveAt(list.Count - 1);
                    break;
            }
        }

        private void AddToTarget(EventBasedSkill_Action.AddModifierToTarget a, Arguments arguments)
        {
            // Read only to insist that the key is there: like the target below, it throws if the
            // entry was not fired by a hit or projectile contact.
            _ = arguments[EventBasedSkill_ArgumentKey.SkillSourceOfDamage];
            var target = (SkillCharacter)arguments[EventBasedSkill_ArgumentKey.TargetOfDamage];
            if (skill.FindModifierEvent(a.id) is not { } e) return;
            var config = ((ModifierAction)e.Action()).modifierConfig;
            // Unlike the chance rolls in Run, a miss here still counts as success, so the entry's
            // cooldown starts.
            if (!(config.successRate >= GameRandom.Value)) return;
            if (skill.CreateModifier(e, skill, target) is not { } modifier) return;
            skill.OnModifierCreated(e, modifier);
            // Attack-scale modifiers take the power scale whatever their tag, while
            // OnModifierCreated scales only tagged ones.
            if (modifier is StatsModifierLogic stats && config is KV.Combat.Skills.Modifiers.StatsModifierConfig { statsType: "BuffAtkScale" })
                stats.SetMultiplier(skill.GetFinalSkillPowerScale(), true);
            target.AddModifier(modifier);
        }

        /// <summary>
        /// Works on the first stacking action for this event that has a running stats modifier,
        /// then stops, so other matching processors keep their stacks.
        /// </summary>
        private void Halve(EventBasedSkill_Action.HalveModifierStack a)
        {
            foreach (var processor in skill.processorByAction.Values)
            {
                if (processor.action is not EventBasedSkill_Action.StackedModifier stacked || stacked.modifierId != a.id) continue;
                if (processor.ongoing is not StatsModifierLogic running) continue;
                var n = running.StackCount;
                if (n < 2) Caster.RemoveModifier(running);
                else
                {
                    // Removes the larger half: 5 stacks lose 3 and keep 2, and 3 lose 2 and keep
                    // 1. The list is shortened alongside so that its count still fits the limit
                    // check in Stack.
                    for (var i = 0; i < n - n / 2; i++)
                    {
                        running.RemoveLatestStack();
                        if (processor.stackedModifiers.Count > 0) processor.stackedModifiers.RemoveAt(processor.stackedModifiers.Count - 1);
                    }
                }
                return;
            }
        }

        /// <summary>
        /// Pushes forward the cooldown and recharging-charge resources of the first held skill with
        /// this id; its other kinds of resource are left alone.
        /// </summary>
        private void CompleteCooldowns(SkillId id)
        {
            foreach (var (held, requirement) in Caster.GetCastingRequirements())
            {
                if (!held.Equals(id)) continue;
                foreach (var resource in requirement.Resources)
                {
                    switch (resource)
                    {
                        case CooldownResource cooldown:
                            cooldown.AdvanceCooldown(999f);
                            break;
                        case RechargingChargeResource charges:
                            charges.AdvanceCooldown(999f);
                            break;
                    }
                }
                return;
            }
        }

        public void OnModifierCreated(BaseEvent e, Modifier modifier)
        {
            // Only modifiers raised by an event trigger are filed, under the trigger's id, which
            // is the id InterruptModifier looks up.
            if (e.Trigger().ShowTriggerType() != TriggerType.Event) return;
            var id = ((EventBasedTrigger)e.Trigger()).id;
            if (!modifierByEventId.TryGetValue(id, out var list)) modifierByEventId[id] = list = new List<Modifier>();
            list.Add(modifier);
        }

        public void Update(float deltaTime)
        {
            switch (stackMode)
            {
                case 1:
                    // Clearing the ended modifier first lets the next one in the queue start in
                    // the same update, without a gap.
                    if (ongoing is not null && ongoing.IsFinished()) ongoing = null;
                    if (ongoing is null && stackedModifiers.Count > 0)
                    {
                        ongoing = stackedModifiers[0];
                        stackedModifiers.RemoveAt(0);
                        Caster.AddModifier(ongoing);
                    }
                    break;
                case 2:
                    if (ongoing is null || !ongoing.IsFinished()) break;
                    ongoing = null;
                    // The list must empty together with the running modifier. Leftover entries
                    // would fill the limit, and new stacks would then only refresh the duration
                    // without adding value.
                    stackedModifiers.Clear();
                    break;
            }
        }

        public void LateUpdate(float deltaTime) { }
        public void Interrupt() { }
        /// <summary>
        /// Never finished, so the processor stays usable: processorByAction hands out the same
        /// instance on each run, and its stacks need updates between runs.
        /// </summary>
        public bool IsFinished() => false;
    }
}
