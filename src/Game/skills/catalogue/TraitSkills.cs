/*
 * Holds passive traits that react to the caster's combat, each built on DefaultKvSkill and reading
 * its settings once at construction. Most work from callbacks: OnDamageDealt adds extra damage,
 * shortens cooldowns or lays stacks, OnPreDamageCalculation raises the attack scale, and OnUpdate
 * watches an enemy's health or waits for a frame. CasterHits supplies the shared test that keeps a
 * trait from answering its own damage. The boss trait keeps its per-character state in two
 * trackers, which judge whether a modifier is still carried by looking at the character's live
 * modifiers.
 */
using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Stats;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

public sealed class BonusHitInfo
{
    /// <summary>
    /// Passed as the scale of the extra damage; it does not depend on the damage of the hit that
    /// caused it.
    /// </summary>
    public float damageScale = 1f;

    public static BonusHitInfo ParseFromJson(string? text) => CatalogueSettings.Parse<BonusHitInfo>(text);
}

public sealed class FirstBloodInfo
{
    /// <summary>
    /// Added to the caster's AtkBonus stat while the watched enemy is at full health.
    /// </summary>
    public float atkBonusPercentage;

    public static FirstBloodInfo ParseFromJson(string? text) => CatalogueSettings.Parse<FirstBloodInfo>(text);
}

public sealed class PunisherInfo
{
    /// <summary>
    /// A fraction of maximum health, where 0.5 is half; the target must be strictly above it.
    /// </summary>
    public float healthThreshold;

    public static PunisherInfo ParseFromJson(string? text) => CatalogueSettings.Parse<PunisherInfo>(text);
}

public sealed class DominanceInfo
{
    /// <summary>
    /// Measured between the two positions in three dimensions; a target exactly this far away still
    /// counts.
    /// </summary>
    public float distance = 5f;

    public static DominanceInfo ParseFromJson(string? text) => CatalogueSettings.Parse<DominanceInfo>(text);
}

public sealed class Dominance2Info
{
    /// <summary>
    /// Seconds taken off per hit, before ShowPowerScale multiplies them.
    /// </summary>
    public float value = 5f;

    public static Dominance2Info ParseFromJson(string? text) => CatalogueSettings.Parse<Dominance2Info>(text);
}

public sealed class AoeBuffInfo
{
    /// <summary>
    /// A frame number, which the skill converts to seconds.
    /// </summary>
    public int active;
    /// <summary>
    /// Bits added together: 1 for the caster, 2 for its allies, 4 for its enemies.
    /// </summary>
    public int targets;

    public static AoeBuffInfo ParseFromJson(string? text) => CatalogueSettings.Parse<AoeBuffInfo>(text);
}

public sealed class ApplyModifierOnHitInfo
{
    public int eventIdOfModifier;
    public float cooldown;
    public float targetCd;
    public int targetStack = 5;
    public bool filter;
    public string[] skillIds = [];

    public static ApplyModifierOnHitInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ApplyModifierOnHitInfo>(text);
}

public sealed class BossTraitPassiveInfo
{
    /// <summary>
    /// The hit number that brings the second effect when each roll succeeds: 4 means three stacks,
    /// then the eventId2 modifier on the next hit.
    /// </summary>
    public int stackCount = 4;
    /// <summary>
    /// Matched against the id of an event's trigger in AddEventFrame, as is eventId2; several
    /// events may share one id.
    /// </summary>
    public int eventId1 = -1;
    public int eventId2 = -1;

    public static BossTraitPassiveInfo ParseFromJson(string? text) => CatalogueSettings.Parse<BossTraitPassiveInfo>(text);
}

/// <summary>The common test of the traits: a hit of the caster dealt by another of its skills.</summary>
internal static class CasterHits
{
    /// <summary>
    /// Damage without a skill is refused, and so is damage by the trait itself; without that last
    /// test a trait that deals damage on a hit would answer its own hit again and again.
    /// </summary>
    public static bool IsOwnHit(Skill trait, SkillCharacter attacker, Skill? skill) => ReferenceEquals(attacker, trait.GetCaster()) && skill is not null && !ReferenceEquals(skill, trait);

    /// <summary>
    /// Null when the character is of another type, has no entity or carries no stats; callers must
    /// allow for that.
    /// </summary>
    public static CharacterStats? StatsOf(SkillCharacter character) => (character as DefaultSkillCharacter)?.Entity?.GetComponent<CharacterStats>();
}

/// <summary>After each of the caster's hits an extra damage of its scale lands on the target; the extra hit never chains.</summary>
public sealed class BonusHitKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly BonusHitInfo info = CatalogueSettings.Of(dependencies.SkillConfig, BonusHitInfo.ParseFromJson);

    public int BonusHits { get; private set; }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        // A victim without a health component is passed over and not counted in BonusHits.
        if (!CasterHits.IsOwnHit(this, attacker, skill) || (victim as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>() is not { } health) return;
        var at = new Vector2(victim.Position().X, victim.Position().Y);
        // Naming this skill as the source is what ends the chain: when the extra damage is
        // reported back, IsOwnHit sees the trait itself and refuses it.
        var chain = new DamageSourceChain(new SkillDamageSource(this, GetSkillId(), null));
        health.AddDamage(new DamageInfo(chain, info.damageScale, false, 1f, 1f, caster.Id(), at, at, CasterHits.StatsOf(caster), false, CP.DeathBehavior.Neutral,
            true, false));
        BonusHits++;
    }
}

/// <summary>The caster's attack is higher while the enemy it watches (the first it found) is at full health.</summary>
public sealed class FirstBloodKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly FirstBloodInfo info = CatalogueSettings.Of(dependencies.SkillConfig, FirstBloodInfo.ParseFromJson);
    private Stat? atkBonusStat;
    private HealthComponent? targetHealth;
    /// <summary>
    /// Not null exactly while the bonus lies on the stat; it is also the handle needed to take it
    /// off again.
    /// </summary>
    private StatModifier? atkBonus;

    public bool HasBonus => atkBonus is not null;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // May stay null for a caster without stats; OnUpdate then never touches a bonus.
        atkBonusStat = CasterHits.StatsOf(character)?.Get(StatType.AtkBonus);
        Search();
    }

    private void Search()
    {
        var found = environment.FindNearbyCharacters(caster, Vector3.Zero, 50f, [CharacterFilter.ExcludeAllies, CharacterFilter.ExcludeMe]);
        // Only the first character found is considered. If it has no health component the target
        // stays null, and the next update searches again.
        if (found.Count > 0) targetHealth = (found[0] as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // The update that finds an enemy returns at once, so its health is first compared on the
        // following update. Once one is held, only a new cast searches again.
        if (targetHealth is null)
        {
            Search();
            return;
        }
        if (atkBonusStat is null) return;
        // The null tests make each change happen once per crossing: at 100 of 100 health the bonus
        // is added, at 99 it is removed, and healing back to 100 adds it again.
        if (targetHealth.Hp >= targetHealth.MaxHp && atkBonus is null) atkBonus = atkBonusStat.AddModifier(StatOperator.Addition, info.atkBonusPercentage);
        else if (targetHealth.Hp < targetHealth.MaxHp && atkBonus is not null)
        {
            atkBonusStat.RemoveModifier(atkBonus);
            atkBonus = null;
        }
    }
}

/// <summary>A bonus to the caster's attack scale for the damage being calculated when a test holds; the next hit takes it away.</summary>
public abstract class DamageCalculationBonusSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    /// <summary>
    /// Looked up once at construction; when the caster has no such stat, OnPreDamageCalculation
    /// gives no bonus.
    /// </summary>
    private readonly Stat? buffAtkScaleStat = CasterHits.StatsOf(dependencies.Caster)?.Get(StatType.BuffAtkScale);
    /// <summary>
    /// Also read only once, so a later change of the equipped skill's scale is not seen here. It is
    /// 1 when the caster has no EquippedSkillsComponent.
    /// </summary>
    private readonly float powerScale = (dependencies.Caster as DefaultSkillCharacter)?.Entity?.GetComponent<EquippedSkillsComponent>()?.PowerScaleOf(dependencies.Config.ShowSkillId()) ?? 1f;
    private StatModifier? atkBonus;

    public float PowerScale => powerScale;
    public int Bonuses { get; private set; }

    /// <summary>
    /// Asked before the damage is calculated, so an implementation sees the target as it was before
    /// the hit.
    /// </summary>
    protected abstract bool Applies(SkillCharacter attacker, SkillCharacter target);

    public override void OnPreDamageCalculation(SkillCharacter attacker, SkillCharacter target, DamageSourceChain sources)
    {
        base.OnPreDamageCalculation(attacker, target, sources);
        if (buffAtkScaleStat is null || !Applies(attacker, target)) return;
        // The modifier is kept because OnDamageDealt needs this very object to remove it from the
        // stat.
        atkBonus = buffAtkScaleStat.AddModifier(StatOperator.Addition, powerScale);
        Bonuses++;
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        // Damage from the trait itself or from another attacker leaves the bonus in place; it
        // waits for a hit by one of the caster's other skills.
        if (!CasterHits.IsOwnHit(this, attacker, skill) || atkBonus is null) return;
        buffAtkScaleStat?.RemoveModifier(atkBonus);
    }
}

/// <summary>Hits harder on a target whose health is above its threshold.</summary>
public sealed class PunisherKvSkill(DefaultKvSkill.Dependencies dependencies) : DamageCalculationBonusSkill(dependencies)
{
    private readonly PunisherInfo info = CatalogueSettings.Of(dependencies.SkillConfig, PunisherInfo.ParseFromJson);

    protected override bool Applies(SkillCharacter attacker, SkillCharacter target)
    {
        var health = (target as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>();
        // The cast avoids integer division, which would turn 60 of 100 into 0. Missing health and
        // a target at zero health count as 0.
        var fraction = health is { MaxHp: > 0, Hp: > 0 } ? (float)health.Hp / health.MaxHp : 0f;
        // With a threshold of 0.5, 60 of 100 passes and 50 of 100 does not. A power scale of zero
        // or less would add nothing useful, so it gives no bonus.
        return fraction > info.healthThreshold && PowerScale > 0f;
    }
}

/// <summary>Hits harder on a target within its distance.</summary>
public sealed class DominanceKvSkill(DefaultKvSkill.Dependencies dependencies) : DamageCalculationBonusSkill(dependencies)
{
    private readonly DominanceInfo info = CatalogueSettings.Of(dependencies.SkillConfig, DominanceInfo.ParseFromJson);

    protected override bool Applies(SkillCharacter attacker, SkillCharacter target) => Vector3.Distance(attacker.Position(), target.Position()) <= info.distance;
}

/// <summary>Every hit of the caster's combo attacks shortens all of its running cooldowns and recharges.</summary>
public class Dominance2KvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly Dominance2Info info = CatalogueSettings.Of(dependencies.SkillConfig, Dominance2Info.ParseFromJson);

    /// <summary>
    /// A derived skill overrides this to scale the seconds; with 1 the configured value is used
    /// unchanged.
    /// </summary>
    public virtual float ShowPowerScale() => 1f;

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        // The category is known only through the id the caster holds for the skill, so a skill it
        // has no id for shortens nothing.
        if (!CasterHits.IsOwnHit(this, attacker, skill) || !caster.TryGetSkillId(skill!, out var id) || id is null) return;
        if (SkillCategoryTable.GetGroup(id.Category) != SkillGroup.Combo) return;
        var seconds = info.value * ShowPowerScale();
        // Every skill of the caster is covered, including the combo attack that just hit;
        // resources of other kinds are left alone.
        foreach (var requirement in caster.GetCastingRequirements().Values)
        {
            foreach (var resource in requirement.Resources)
            {
                switch (resource)
                {
                    case CooldownResource cooldown:
                        cooldown.AdvanceCooldown(seconds);
                        break;
                    case RechargingChargeResource charges:
                        charges.AdvanceCooldown(seconds);
                        break;
                }
            }
        }
    }
}

/// <summary>
/// Once, at its active frame, raises its buff event (its first event-triggered event) with the characters it
/// gathers: the caster, its allies and its enemies as its target bits say, never the dead.
/// </summary>
public sealed class AoeBuffKvSkill : DefaultKvSkill
{
    private readonly AoeBuffInfo info;
    private readonly float activeAt;
    /// <summary>
    /// Set on the first firing and not cleared by this class, so a skill object raises its buff at
    /// most once.
    /// </summary>
    private bool fired;
    private BaseEvent? buffEvent;

    public AoeBuffKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, AoeBuffInfo.ParseFromJson);
        // Converted once, because Elapsed is compared in seconds.
        activeAt = FrameTime.Default.ToSeconds(info.active);
    }

    public IReadOnlyList<SkillCharacter> Gathered { get; private set; } = [];

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        // The base still receives the event; this only remembers the first one with an event
        // trigger, which OnUpdate raises by hand.
        if (buffEvent is null && e?.Trigger().ShowTriggerType() == TriggerType.Event) buffEvent = e;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        // Testing for "not yet reached" rather than for equality means a long update that jumps
        // over the active frame still fires.
        if (fired || Elapsed < activeAt) return;
        fired = true;
        var filter = new List<CharacterFilter> { CharacterFilter.ExcludeDead };
        // The filters exclude, so a clear bit adds one. With targets 5 (1 + 4) only ExcludeAllies
        // joins ExcludeDead, which leaves the caster and its enemies; 0 shuts out all three
        // groups.
        if ((info.targets & 1) == 0) filter.Add(CharacterFilter.ExcludeMe);
        if ((info.targets & 2) == 0) filter.Add(CharacterFilter.ExcludeAllies);
        if ((info.targets & 4) == 0) filter.Add(CharacterFilter.ExcludeEnemies);
        Gathered = environment.FindNearbyCharacters(caster, Vector3.Zero, 999f, [.. filter]);
        // The event gets its own copy of the list, so changes made to it there do not alter
        // Gathered.
        if (buffEvent is not null) TriggerEvent(buffEvent, new BuildParameters().Set(BuildKey.Enemies, new List<SkillCharacter>(Gathered)));
    }
}

/// <summary>Reads its on-hit settings and otherwise hits as the plain skill does.</summary>
public sealed class ApplyModifierOnHitKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public ApplyModifierOnHitInfo Info { get; } = CatalogueSettings.Of(dependencies.SkillConfig, ApplyModifierOnHitInfo.ParseFromJson);
}

/// <summary>Per enemy, how many trait stacks the caster put on it and which modifier carries them.</summary>
public sealed class TraitStackTracker(int maxStacks)
{
    private readonly Dictionary<SkillCharacter, int> stackCounts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The modifier of the latest stack; once the character no longer carries it, CanAddStack
    /// starts the series over.
    /// </summary>
    private readonly Dictionary<SkillCharacter, Modifier?> currentModifiers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkillCharacter, List<Modifier>> stackModifiers = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Compared by reference, so another modifier of the same kind on the character does not count.
    /// </summary>
    private static bool IsOn(SkillCharacter character, Modifier modifier) => character.GetModifiers().Any(m => ReferenceEquals(m, modifier));

    /// <summary>
    /// More than a question: it resets the character's stacks first if the current modifier has
    /// left. With a maximum of 3 it says yes at counts 0, 1 and 2 and no at 3.
    /// </summary>
    public bool CanAddStack(SkillCharacter character)
    {
        if (maxStacks < 1) return false;
        if (!stackCounts.ContainsKey(character)) return true;
        if (currentModifiers.GetValueOrDefault(character) is { } current && !IsOn(character, current)) Reset(character);
        return StackCount(character) < maxStacks;
    }

    /// <summary>
    /// Checks no maximum and leaves the current modifier alone: the caller asks CanAddStack before
    /// and calls SetCurrentModifier after.
    /// </summary>
    public void AddStack(SkillCharacter character, Modifier modifier)
    {
        stackCounts[character] = StackCount(character) + 1;
        if (!stackModifiers.TryGetValue(character, out var list)) stackModifiers[character] = list = new List<Modifier>();
        list.Add(modifier);
    }

    /// <summary>
    /// Clears the bookkeeping only; modifiers still on the character stay there.
    /// </summary>
    public void Reset(SkillCharacter character)
    {
        if (stackCounts.ContainsKey(character)) stackCounts[character] = 0;
        currentModifiers[character] = null;
        if (stackModifiers.TryGetValue(character, out var list)) list.Clear();
    }

    public int StackCount(SkillCharacter character) => stackCounts.GetValueOrDefault(character);

    /// <summary>
    /// Gives 0 without a current modifier and -1 when its first lifetime is not a duration; only
    /// that first lifetime is looked at.
    /// </summary>
    public float StackRemainingDuration(SkillCharacter character)
    {
        if (CurrentModifier(character) is not { } modifier) return 0f;
        var lifetimes = modifier.GetLifetimes();
        return lifetimes.Count > 0 && lifetimes[0] is KV.Skills.Modifiers.DurationLifetime d ? d.GetRemaining() : -1f;
    }

    public Modifier? CurrentModifier(SkillCharacter character) => currentModifiers.GetValueOrDefault(character);

    public void SetCurrentModifier(SkillCharacter character, Modifier? modifier) => currentModifiers[character] = modifier;

    /// <summary>
    /// For a known character this is the tracker's own list, which later stacks and resets change;
    /// for an unknown one it is a new empty list.
    /// </summary>
    public List<Modifier> StackModifiers(SkillCharacter character) => stackModifiers.TryGetValue(character, out var list) ? list : new List<Modifier>();
}

/// <summary>One remembered modifier per character, for characters that do not carry it.</summary>
public sealed class NonProneTracker
{
    private readonly Dictionary<SkillCharacter, Modifier> trackedModifiers = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// An entry alone does not make a character taken: once its modifier has left, the character is
    /// free again although the entry remains.
    /// </summary>
    public bool IsFree(SkillCharacter character) =>
        !trackedModifiers.TryGetValue(character, out var modifier) || !character.GetModifiers().Any(m => ReferenceEquals(m, modifier));

    /// <summary>Remembers the modifier for a free character; a character still carrying its tracked one keeps that entry.</summary>
    public void Track(SkillCharacter character, Modifier modifier)
    {
        if (!IsFree(character))
        {
            Kelvaron.Engine.Log.Error("Track Non-Prone character");
            return;
        }
        // Overwrites a leftover entry whose modifier has already gone.
        trackedModifiers[character] = modifier;
    }

    /// <summary>The modifier remembered for the character, or null.</summary>
    public Modifier? Tracked(SkillCharacter character) => trackedModifiers.GetValueOrDefault(character);
}

/// <summary>
/// A boss trait that marks whom the caster hits: each hit adds a stack (the modifier of its first <c>eventId1</c>
/// event on the first stack, of its further ones in turn on later stacks) up to <c>stackCount</c> − 1 stacks; a hit
/// on a character at full stacks also lays the modifier of its <c>eventId2</c> event on it, unless the character still
/// carries the one laid before. A stack ends the series when its modifier leaves; a kill resets the victim's stacks.
/// </summary>
public sealed class BossTraitPassiveKvSkill : DefaultKvSkill
{
    private readonly BossTraitPassiveInfo info;
    private readonly TraitStackTracker stacks;
    private readonly NonProneTracker prone = new();
    private BaseEvent? firstEvent1;
    private readonly List<BaseEvent> furtherEvents1 = new();
    private BaseEvent? firstEvent2;
    private readonly List<BaseEvent> furtherEvents2 = new();

    public BossTraitPassiveKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, BossTraitPassiveInfo.ParseFromJson);
        // One less than stackCount, because the hit after the last stack is the one that lays the
        // eventId2 modifier. OnDamageDealt repeats this bound and must stay in step with it.
        stacks = new TraitStackTracker(info.stackCount - 1);
    }

    public TraitStackTracker Stacks => stacks;

    /// <summary>The <c>eventId2</c> modifier each character last received, while it carries it.</summary>
    public NonProneTracker Prone => prone;

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e?.Trigger().ShowTriggerType() != TriggerType.Event) return;
        var trigger = e.Trigger() as EventBasedTrigger ?? throw new InvalidCastException($"An event trigger of the trait is a {e.Trigger().GetType().Name}");
        if (trigger.id == info.eventId1)
        {
            // Order of arrival matters: the first event serves the first stack, and the others
            // serve later stacks in the order they were added.
            if (firstEvent1 is null) firstEvent1 = e;
            else furtherEvents1.Add(e);
        }
        else if (trigger.id == info.eventId2)
        {
            if (firstEvent2 is null) firstEvent2 = e;
            else furtherEvents2.Add(e);
        }
    }

    public override void OnKillEnemy(SkillCharacter killed, IReadOnlyList<Vector2> hits, IReadOnlyList<DamageSource>? sources)
    {
        base.OnKillEnemy(killed, hits, sources);
        // Needed because the counts are kept per character object and would otherwise carry over
        // if the same object fought on.
        stacks.Reset(killed);
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        if (!CasterHits.IsOwnHit(this, attacker, skill) || ReferenceEquals(victim, caster)) return;
        // CanAddStack must run before the count is read below, since it may set a stale count back
        // to 0.
        if (firstEvent1 is not null && stacks.CanAddStack(victim))
        {
            var count = stacks.StackCount(victim);
            // With two further events the counts 0, 1, 2 and 3 choose the first event, further 0,
            // further 1 and further 1 again; Math.Min repeats the last one when stacks outnumber
            // events. Without further events the first serves them all.
            var e = count == 0 || furtherEvents1.Count == 0 ? firstEvent1 : furtherEvents1[Math.Min(count - 1, furtherEvents1.Count - 1)];
            // When no modifier is made, the count stays as it was and the next hit tries the same
            // event again.
            if (LayOn(e, victim) is { } stack)
            {
                stacks.AddStack(victim, stack);
                stacks.SetCurrentModifier(victim, stack);
            }
            // A hit that could stack ends here even if nothing was made, so the hit that completes
            // the stacks does not also lay the second modifier.
            return;
        }
        // The count is tested again because this point is also reached when there is no first
        // event. With a stackCount of 1 the bound is 0, so each hit on a free victim tries the
        // second modifier straight away.
        if (firstEvent2 is null || stacks.StackCount(victim) < info.stackCount - 1 || !prone.IsFree(victim)) return;
        // Tracked only if the victim really carries it after AddModifier; otherwise the next hit
        // may try again.
        if (LayOn(firstEvent2, victim) is { } laid && victim.GetModifiers().Contains(laid)) prone.Track(victim, laid);
    }

    /// <summary>The modifier of a modifier event, made by this trait and added to <paramref name="target"/>; null when none was made.</summary>
    private Modifier? LayOn(BaseEvent e, SkillCharacter target)
    {
        if (e.Action() is not KV.Combat.Skills.Events.Actions.ModifierAction action) return null;
        var casterEntity = (caster as DefaultSkillCharacter)?.Entity;
        var targetEntity = (target as DefaultSkillCharacter)?.Entity;
        if (casterEntity is null || targetEntity is null) return null;
        // A rate of 0.3 succeeds when the random value is at most 0.3. Written as a negated
        // comparison, it also refuses a rate that is not a number.
        if (!(action.modifierConfig.successRate >= Kelvaron.Engine.GameRandom.Value)) return null;
        var at = new Vector2(target.Position().X, target.Position().Y);
        // Uses the damage system's own creator when the world has one, and a fresh one for this
        // environment otherwise.
        var creation = casterEntity.World.SystemManager.GetSystem<DamageSystem>()?.Creation ?? new ModifierCreationOnHit(environment);
        var made = creation.CreateModifier(KV.Skills.Modifiers.ModifierInfoFactory.Create(action.modifierConfig, this), casterEntity, targetEntity, at, at, this, GetSkillId(), 0f);
        if (made is null) return null;
        // Creating the modifier does not attach it; this call does. The result is returned even if
        // the target did not keep it, which is why the eventId2 path checks afterwards.
        target.AddModifier(made);
        return made;
    }

    public int ShowStackCount(SkillCharacter character) => stacks.StackCount(character);
    public int ShowMaxStackCount() => info.stackCount;
    public float ShowStackRemainingDuration(SkillCharacter character) => stacks.StackRemainingDuration(character);
}
