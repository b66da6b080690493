/*
 * Applies queued damage to characters, one pass per victim in each update. Begin gathers the
 * damaged and healed entities from the collector, Process runs Pass on each, and End steps the
 * finisher. Pass walks the victim's pending records in order, through on-hit modifiers, immunity,
 * damage from DamageCalculator, hit points, shield, death interceptors and events, then reports
 * totals, death and heals for the pass as a whole. No damage is processed until SetAssets has been
 * called. HitFlash, which Pass triggers when hit points change, and FightEntities, which finds the
 * character behind an entity, support it.
 */
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Skills.Modifiers;
using CharacterKind = KV.Config.CharacterRole;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

using KV.Combat.Skills;

namespace KV.Combat.Damage;

/// <summary>
/// Turns the damage queued on characters into hit-point and shield loss, on-hit modifiers, notifications and deaths,
/// once per world update for every character that was hit or healed. Nothing else changes hit points.
/// </summary>
public sealed class DamageSystem : QueueProcessingSystem
{
    /// <summary>
    /// Used for the type reported by DamageDealt, not in the damage formula. A stat that
    /// ElementalAttack reports as found must be one of these four, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<StatType, SkillDamageType> ElementAttackDamageType = new()
    {
        [StatType.FireRawAtk] = SkillDamageType.Fire,
        [StatType.LightningRawAtk] = SkillDamageType.Lightning,
        [StatType.PoisonRawAtk] = SkillDamageType.Poison,
        [StatType.IceRawAtk] = SkillDamageType.Ice,
    };

    private readonly HealthEventCollectorSystem collector;
    private readonly DamageCalculator calculator = new();
    private readonly OnHitModifierApplication onHit;
    private readonly List<DeathInterceptor> deathInterceptors = new();
    /// <summary>
    /// The set rejects repeats and queueOrder keeps the order in which entities were first seen;
    /// both are refilled by each Begin.
    /// </summary>
    private readonly HashSet<Entity> queuedVictims = new();
    private readonly List<Entity> queueOrder = new();
    private readonly List<DamageSource> skillSources = new();
    private readonly Promise ready = new();
    private readonly Dictionary<CharacterConstantStat, CharacterConfigId> configIds = new(ReferenceEqualityComparer.Instance);
    private List<BaseModifierConfig> immuneFallback = new();

    public DamageSystem(HealthEventCollectorSystem collector, IEnvironment? environment = null)
    {
        this.collector = collector ?? throw new ArgumentNullException(nameof(collector), "collector is null");
        Environment = environment;
        onHit = new OnHitModifierApplication(this);
    }

    public IEnvironment? Environment { get; private set; }

    /// <summary>Gives a pipeline made before the fight's environment existed the environment its hits act through.</summary>
    public void UseEnvironment(IEnvironment? environment)
    {
        // The first environment given, here or in the constructor, stays; null and later calls
        // change nothing.
        if (environment is null || Environment is not null) return;
        Environment = environment;
        onHit.Creation.Environment = environment;
    }

    /// <summary>How the modifiers a hit carries are made and given to their characters.</summary>
    public OnHitModifierApplication OnHit => onHit;

    /// <summary>Resolves once the configurations the passes read have been stored; until then queued damage waits.</summary>
    public IPromise Ready => ready;

    public bool IsReady { get; private set; }

    /// <summary>The hit effects that impact proxies stand for.</summary>
    public ImpactProxyConfig ImpactProxy { get; private set; } = new();

    public event EventHandler<DeathEventArgs>? Killing;
    public event EventHandler<DeathEventArgs>? Killed;
    public event EventHandler<DamageEventArgs>? DamageTaken;
    public event EventHandler<DamageEventArgs>? DamageDealt;
    public event EventHandler<HitEventArgs>? HitNullified;
    public event EventHandler<BurnBlockedEventArgs>? BurnBlocked;
    public event EventHandler<PoisonBlockedEventArgs>? PoisonBlocked;
    public event EventHandler<StaticBlockedEventArgs>? StaticBlocked;
    public event EventHandler<ChillBlockedEventArgs>? ChillBlocked;
    public event EventHandler<HealEventArgs>? Healed;
    public event EventHandler<BeforeDamageEventArgs>? BeforeDamage;

    /// <summary>Stores the configurations the passes read (the modifiers an immune victim receives) and lets the passes run.</summary>
    public void SetAssets(ModifierConfigList? immuneFallbackConfig, CollectionOfInteractions? interactions = null,
        ImpactProxyConfig? impactProxyConfig = null)
    {
        immuneFallback = immuneFallbackConfig?.modifiers ?? new List<BaseModifierConfig>();
        onHit.Creation.Interactions = interactions;
        ImpactProxy = impactProxyConfig ?? new ImpactProxyConfig();
        // A later call still replaces the configurations above, but the promise is resolved only
        // the first time.
        if (IsReady) return;
        IsReady = true;
        ready.Resolve();
    }

    /// <summary>How the hits of this fight turn modifier information into runtime modifiers.</summary>
    public ModifierCreationOnHit Creation => onHit.Creation;

    /// <summary>The boss fight's finisher, once the fight made it; stepped at the end of every pass.</summary>
    public BossFinisherController? Finisher { get; private set; }

    /// <summary>Makes the finisher of this fight for the hero of that entity id.</summary>
    public BossFinisherController CreateFinisher(KV.Combat.World.PromiseWorld world, uint? heroEntityId) =>
        Finisher = new BossFinisherController(world, this, heroEntityId);

    public override void End()
    {
        base.End();
        Finisher?.Update();
    }

    public void AddDeathInterceptor(DeathInterceptor? interceptor)
    {
        if (interceptor is not null) deathInterceptors.Add(interceptor);
    }

    public static float AttackBonusOf(Entity? entity) =>
        entity?.GetComponent<CharacterStats>() is { } stats ? StatRead.Value(stats, StatType.AtkBonus) : 0f;

    internal void RaiseBlocked(HitEventArgs args)
    {
        KV.Skills.KindsMet.Path("blocked weights");
        switch (args)
        {
            case BurnBlockedEventArgs b: Raise(BurnBlocked, b); break;
            case PoisonBlockedEventArgs p: Raise(PoisonBlocked, p); break;
            case StaticBlockedEventArgs s: Raise(StaticBlocked, s); break;
            case ChillBlockedEventArgs c: Raise(ChillBlocked, c); break;
        }
    }

    public override void Begin()
    {
        queuedVictims.Clear();
        queueOrder.Clear();
        // Damaged entities go ahead of healed ones, and an entity in both lists is queued once,
        // since one pass deals with its damage and its heals.
        Gather(collector.DamagedEntities);
        Gather(collector.HealedEntities);
        foreach (var entity in queueOrder) EnqueueEntity(entity);
    }

    private void Gather(IReadOnlyList<Entity> entities)
    {
        for (var i = 0; i < entities.Count; i++)
            if (queuedVictims.Add(entities[i])) queueOrder.Add(entities[i]);
    }

    public override void Process(Entity entity)
    {
        // Damage queued before the configurations arrive waits for them rather than being applied half-way.
        if (!IsReady) return;
        try
        {
            Pass(entity);
        }
        catch (Exception e)
        {
            // A failed pass is logged and its victim's records are dropped, so the same record
            // cannot fail again in the next update and the other entities still get their turn.
            // What earlier records did stays done.
            Log.Exception(e);
            entity.GetComponent<HealthComponent>()?.PendingDamage.Clear();
        }
    }

    private void Pass(Entity victim)
    {
        var health = victim.GetComponent<HealthComponent>();
        var stats = victim.GetComponent<CharacterStats>();
        if (health is null || stats is null) return;
        var pending = health.PendingDamage;
        if (StatRead.IntValue(stats, StatType.IgnoreDamage) >= 1)
        {
            // The records are dropped unseen: no modifiers, no events and no new LastAttacker.
            pending.Clear();
            return;
        }

        var victimCharacter = victim.CharacterOfOrNull();
        var victimKind = KindOf(stats);
        // Compared with Hp at the end, so a victim that was already at 0 before the pass is not
        // reported dead again.
        var hpStart = health.Hp;
        float hpLostTotal = 0, damageTotal = 0;
        int shieldTotal = 0, processed = 0;
        var anyCritical = false;
        var deathNotified = false;
        skillSources.Clear();
        var lastDeath = CP.DeathBehavior.Neutral;
        Entity? firstAttacker = null;
        DamageInfo? firstRecord = null;
        var blowless = false;

        // Count is read afresh each turn, so a record appended to this queue while a hit is
        // handled is processed in the same pass, before the queue is cleared below.
        for (var r = 0; r < pending.Count; r++)
        {
            var record = pending[r];
            var attacker = World.GetEntity(record.attackerId);
            var attackerHealth = attacker?.GetComponent<HealthComponent>();
            var attackerCharacter = attacker.CharacterOfOrNull();
            var attackerStats = attacker?.GetComponent<CharacterStats>();
            if (attackerStats is not null) health.LastAttacker = ConfigIdOf(attackerStats);
            // An attacker that can't be found, has no health component or is below 1 hit point
            // voids such a record, which then can't become firstRecord either.
            if (record.casterMustBeAlive && (attackerHealth is null || attackerHealth.Hp < 1)) continue;
            // This record supplies the attacker for DamageTaken and the killer and positions for a
            // death, even when a later record takes the last hit points.
            if (firstRecord is null)
            {
                firstRecord = record;
                firstAttacker = attacker;
            }

            var hpBefore = health.Hp;
            lastDeath = record.deathBehavior;
            var primary = record.sources.First;
            var skillSource = primary as SkillDamageSource;
            if (skillSource is not null) skillSources.Add(skillSource);

            // Impact modifiers apply even to an immune victim and to a record with damageScale 0,
            // which goes no further than this phase.
            onHit.Apply(record, CP.OnHitPhase.Impact, attacker, victim);
            if (record.damageScale == 0) continue;

            // An immune victim takes no damage and loses no shield; it gets the fallback modifiers
            // and the Nullified phase instead, and the hit is not counted in processed.
            if (StatRead.IntValue(stats, StatType.Immune) >= 1)
            {
                onHit.ApplyFallback(record, immuneFallback, attacker, victim);
                onHit.Apply(record, CP.OnHitPhase.Nullified, attacker, victim);
                Raise(HitNullified, HitNullified is null ? null : new HitEventArgs(attacker, victim));
                continue;
            }

            float damage;
            bool critical;
            float shieldDamage;
            var damageType = SkillDamageType.Physic;
            if (record.isHpPercent)
            {
                // Skips the calculator, so defence, shield, criticals and spread play no part. The
                // + 1 belongs to the current-Hp form only: at 3 Hp and scale 0.1 it gives 1.3,
                // rounded to 1, where 0.3 would round to 0 and never finish the victim.
                damage = record.percentOfMaximum ? record.damageScale * health.MaxHp : record.damageScale * health.Hp + 1;
                critical = false;
                shieldDamage = 0;
            }
            else
            {
                // A hit with no skill behind it is computed as a Physic hit of category Skill,
                // which uses the physical channel alone.
                var category = SkillCategory.Skill;
                if (skillSource is not null)
                {
                    category = skillSource.SkillId.Category;
                    if (attacker?.GetComponent<SkillDamageTypeComponent>() is { } types) damageType = types.GetDamageType(skillSource.SkillId);
                }
                Raise(BeforeDamage, BeforeDamage is null ? null : new BeforeDamageEventArgs(attacker, victim, record.sources));
                // Uses the stats carried by the record, not the component of the attacker entity,
                // so the hit can be computed when that entity is gone.
                var result = calculator.Calculate(category, damageType, record.powerScale, record.damageScale, record.attackerStats, stats,
                    record.targetScale, victimKind);
                damage = result.Damage;
                critical = result.IsCritical;
                shieldDamage = result.ShieldDamage;
                anyCritical |= critical;
            }

            // Halves go to the even number: 2.5 becomes 2, 3.5 becomes 4 and 0.5 becomes 0.
            var dmg = (int)MathF.Round(damage, MidpointRounding.ToEven);
            // A record that may not kill leaves 1 hit point: 50 damage on 30 Hp becomes 29, and on
            // 1 Hp becomes 0.
            if (dmg >= health.Hp && !record.canKill) dmg = Math.Max(0, health.Hp - 1);
            health.SetHp(health.Hp - dmg);
            // Read back from the component before any interceptor acts, so a resurrection doesn't
            // hide the loss from the steps below.
            var hpAfter = health.Hp;
            if (hpAfter != hpBefore) victim.GetComponent<HitFlash>()?.PlayFlash();
            var hpLost = hpBefore - hpAfter;
            hpLostTotal += hpLost;
            if (victim.GetComponent<KV.Combat.Systems.FloatSamplesComponent>() is { } samples)
            {
                samples.value += hpLostTotal;
                samples.samples.Add(hpLostTotal);
            }
            if (hpLost > 0) victim.GetComponent<KV.Combat.Systems.HpLossLogComponent>()?.losses.Add(hpLost);

            var shieldLost = LowerShield(stats, (int)MathF.Round(shieldDamage, MidpointRounding.ToEven), out var shieldBefore, out var shieldAfter);
            victim.GetComponent<ShieldDropHistory>()?.Add(shieldLost, shieldBefore, shieldAfter);

            if (health.Hp < 1)
            {
                // Interceptors are asked in the order they were added and the first to accept sets
                // Hp. If that is 1 or more, the death check below doesn't pass.
                foreach (var interceptor in deathInterceptors)
                {
                    var verdict = interceptor.Intercept(attacker, victim, dmg, hpBefore, health.Hp);
                    if (!verdict.Intercepted) continue;
                    health.SetHp(verdict.Hp);
                    break;
                }
            }
            // A death is told once, when the hit points first reach 0 in the pass.
            if (hpStart > 0 && health.Hp < 1 && !deathNotified)
            {
                // Decided from the record that caused the death, because later records may still
                // follow in the same pass.
                blowless = IsBlowless(record, attacker, victim);
                deathNotified = true;
                health.RaiseDied();
            }
            // A hit that cost shield but no hit points gets its Damaged modifiers here, because
            // one that isn't an impact leaves this turn of the loop at the check below.
            if (hpAfter == hpBefore && shieldLost > 0) onHit.Apply(record, CP.OnHitPhase.Damaged, attacker, victim);

            damageTotal += dmg;
            processed++;
            shieldTotal += shieldLost;

            if (hpAfter == hpBefore && !record.isImpact)
            {
                // The only report of a hit that changed no hit points: character notices, Caster
                // modifiers, aether and the hit logs are left out.
                Raise(DamageDealt, DamageDealt is null ? null : new DamageEventArgs(attacker, victim, dmg, dmg, critical, damageType, shieldLost));
                continue;
            }

            var modifierSource = record.sources.Find(DamageSourceType.Modifier);
            var sourceModifier = modifierSource?.value as Modifier;
            var skill = skillSource?.GetSkill();
            if (victimCharacter is not null && attackerCharacter is not null)
            {
                victimCharacter.NotifyDamageDealt(attackerCharacter, victimCharacter, skill, sourceModifier, dmg, critical);
                attackerCharacter.NotifyDamageDealt(attackerCharacter, victimCharacter, skill, sourceModifier, dmg, critical);
            }
            onHit.Apply(record, CP.OnHitPhase.Damaged, attacker, victim);
            onHit.Apply(record, CP.OnHitPhase.Caster, attacker, attacker);
            // A modifier in the source chain means the damage isn't the skill's direct hit, so it
            // gives no aether even when a skill is the first source.
            if (skillSource is not null && modifierSource is null) GainAether(attacker, attackerStats, skillSource.SkillId);

            if (DamageDealt is not null)
            {
                var shownType = damageType;
                if (shownType == SkillDamageType.Physic && skillSource is not null && modifierSource is null
                    && SkillCategoryTable.GetGroup(skillSource.SkillId.Category) == SkillGroup.Combo && attackerStats is not null)
                {
                    // Relabels a physical Combo hit with the attacker's element for the event; the
                    // damage is already computed and stays the same.
                    var (elementStat, found) = attackerStats.ElementalAttack();
                    if (found) shownType = ElementAttackDamageType[elementStat];
                }
                Raise(DamageDealt, new DamageEventArgs(attacker, victim, dmg, dmg, critical, shownType, shieldLost));
            }
            attacker?.GetComponent<LandedHits>()?.Hits.Add(new LandedHit(record.sources));
            if (skillSource is not null && attackerStats is not null)
                victim.GetComponent<ReceivedDamageLog>()?.Add(ConfigIdOf(attackerStats), skillSource.SkillId, dmg);
        }

        // One summary per pass: its type is Undefined because the summed records can differ in
        // type. Skipped, nullified and zero-scale records don't count.
        if (processed > 0 && DamageTaken is not null)
            Raise(DamageTaken, new DamageEventArgs(firstAttacker, victim, hpLostTotal, damageTotal, anyCritical, SkillDamageType.Undefined, shieldTotal));

        if (hpStart > 0 && health.Hp < 1)
        {
            // Covers a victim whose Hp fell below 1 after the loop's own check, so that RaiseDied
            // is called in that case too.
            if (!deathNotified) health.RaiseDied();
            // skillSources is copied because the next pass clears it, while a handler may keep the
            // arguments.
            var args = new DeathEventArgs(firstAttacker, victim, [firstRecord?.sourcePosition ?? Vector2.Zero], [firstRecord?.hitPosition ?? Vector2.Zero],
                lastDeath, skillSources.Count > 0 ? new List<DamageSource>(skillSources) : null) { NoDirection = blowless };
            // The Killing handlers all run before the first Killed handler, and both events share
            // one arguments object.
            Raise(Killing, args);
            Raise(Killed, args);
            firstAttacker?.GetComponent<KillList>()?.Entities.Add(victim);
        }
        pending.Clear();

        if (health.HealEntries.Count > 0 && Healed is not null)
        {
            try
            {
                Raise(Healed, new HealEventArgs(victim, health.HealEntries));
            }
            finally
            {
                health.ClearHeals();
            }
        }
    }

    /// <summary>
    /// Whether the record that took the victim's last hit points came from no blow: a tick of a modifier, the fight
    /// ending the victim itself, or damage the victim dealt itself (its own timer or burst). Its death has no direction.
    /// </summary>
    public static bool IsBlowless(DamageInfo record, Entity? attacker, Entity victim) =>
        record.sources.First.type is DamageSourceType.Modifier or DamageSourceType.DieSystem || ReferenceEquals(attacker, victim);

    /// <summary>Lowers the shield by the hit's shield damage; the shield never goes below 0.</summary>
    private static int LowerShield(CharacterStats stats, int shieldDamage, out int before, out int after)
    {
        if (!stats.TryGetStat(StatType.ShieldFlat, out var shield))
        {
            before = after = 0;
            return 0;
        }
        before = StatRead.IntValue(stats, StatType.ShieldFlat);
        // Caps the cost at the shield left: 160 against a shield of 100 takes 100. The inner Max
        // calls turn a negative cost or shield into 0.
        var taken = Math.Min(Math.Max(0, shieldDamage), Math.Max(0, before));
        // The shield is lowered by adding a negative modifier to the stat, so the loss is measured
        // by reading the stat again rather than taken from the request.
        if (taken > 0) shield.AddModifier(StatOperator.Addition, -taken);
        after = StatRead.IntValue(stats, StatType.ShieldFlat);
        return before - after;
    }

    /// <summary>The configuration id of a character's kind, made once per kind.</summary>
    /// <summary>A skill's hit fills its caster's aether by the skill's aether per hit, raised by the caster's gain scale.</summary>
    private static void GainAether(Entity? attacker, CharacterStats? attackerStats, SkillId skillId)
    {
        if (attacker?.GetComponent<AetherComponent>() is not { } aether || attacker.GetComponent<SkillComponent>() is not { } skills) return;
        var perHit = skills.AetherPerHit(skillId);
        if (perHit == 0) return;
        var scale = attackerStats is null ? 0f : StatRead.Value(attackerStats, StatType.AetherGainUpScale);
        // Rounded up, so a fraction is not lost: 3 per hit with a scale of 0.25 gives 3.75, passed
        // on as 4.
        aether.Gain((int)MathF.Ceiling((scale + 1f) * perHit));
    }

    /// <summary>
    /// The cache compares configurations by reference, so it hits only for the same configuration
    /// object, not for an equal one.
    /// </summary>
    private CharacterConfigId ConfigIdOf(CharacterStats stats)
    {
        var config = stats.CharacterConfig;
        if (!configIds.TryGetValue(config, out var id)) configIds[config] = id = new CharacterConfigId(config.groupId, config.subId);
        return id;
    }

    /// <summary>
    /// Parsing is case-sensitive; a role that doesn't parse becomes Undefined, which the calculator
    /// treats as an ordinary target.
    /// </summary>
    private static CharacterKind KindOf(CharacterStats stats) =>
        Enum.TryParse<CharacterKind>(stats.CharacterConfig.role, out var kind) ? kind : CharacterKind.Undefined;

    /// <summary>
    /// Calls each handler in its own try, so one that throws is logged and neither stops the others
    /// nor ends the pass half-way. Null arguments are accepted because callers don't build them
    /// when nobody listens.
    /// </summary>
    private void Raise<T>(EventHandler<T>? handlers, T? args) where T : EventArgs
    {
        if (handlers is null || args is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((EventHandler<T>)handler)(this, args);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>
/// The flash of a character that lost hit points, by the fight's on-hit flash settings. The flash player is made over
/// the character's model at its first flash, once the settings are loaded and the model is there; without an on-hit
/// entry nothing flashes.
/// </summary>
public sealed class HitFlash(Func<GameObject?>? model = null, Func<FlashColor?>? settings = null)
{
    private readonly Func<GameObject?> model = model ?? (static () => null);
    private readonly Func<FlashColor?> settings = settings ?? (static () => KV.Combat.CombatConfigPreload.FlashColor);
    /// <summary>
    /// Stays null until both the model and the on-hit settings are there; each use of Player tries
    /// again until then.
    /// </summary>
    private HitFlashPlayer? player;

    /// <summary>
    /// Counts requests, including those made while there is no player to show them.
    /// </summary>
    public int FlashCount { get; private set; }
    public bool IsFlashing => player is { Finished: false, Stopped: false };
    public HitFlashPlayer? Player => player ?? TryMakePlayer();
    public FlashColor? ShowFlashColor() => settings();

    private HitFlashPlayer? TryMakePlayer()
    {
        if (player is not null) return player;
        if (model() is not { } view || !(settings()?.FindConfig(FlashColor.FlashType.OnHit, out var info) ?? false) || info is null) return null;
        HitFlashPlayer.PrepareMaterials(view, info);
        player = new HitFlashPlayer(view, info);
        (view.GetComponent<HitFlashRunner>() ?? view.AddComponent<HitFlashRunner>()).Player = player;
        return player;
    }

    public void PlayFlash()
    {
        FlashCount++;
        Player?.PlayFlash();
    }

    /// <summary>
    /// Uses the field, not Player, so stopping never makes a player.
    /// </summary>
    public void StopFlash() => player?.StopFlash();

    /// <summary>Flashes another effect's materials (given the flash properties) until it pops them.</summary>
    public void PushMaterials(IReadOnlyList<Material> materials)
    {
        if (Player is not { } running) return;
        foreach (var material in materials) HitFlashPlayer.Prepare(material, running.Info);
        running.PushMaterials(materials);
    }

    /// <summary>Undoes one redirect: with none left, flashes act on the character's own materials again.</summary>
    public void PopMaterials() => player?.PopMaterials();
}

/// <summary>How the damage pipeline finds the fighting character of an entity.</summary>
public static class FightEntities
{
    /// <summary>The entity's character: attached directly, or through its skill component once that is ready; none otherwise.</summary>
    public static SkillCharacter? CharacterOfOrNull(this Entity? entity)
    {
        if (entity is null) return null;
        // An attached character wins over the skill component's, whose Character() is called only
        // once IsCharacterReady is true.
        if (entity.GetComponent<SkillCharacter>() is { } character) return character;
        var skills = entity.GetComponent<SkillComponent>();
        return skills is { IsCharacterReady: true } ? skills.Character() : null;
    }

    /// <summary>The character is out of sight: its Vanish or Invisible stat is on.</summary>
    public static bool IsOutOfSight(this Entity entity) =>
        entity.GetComponent<CharacterStats>() is { } stats && (IsOn(stats, StatType.Vanish) || IsOn(stats, StatType.Invisible));

    /// <summary>
    /// An absent stat counts as off.
    /// </summary>
    private static bool IsOn(CharacterStats stats, StatType type) => stats.TryGetStat(type, out var stat) && stat.BoolValue;
}
