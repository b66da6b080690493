using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Stats;
using KV.Skills.Modifiers;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of a passive that rescales the stats modifier of its tagged event.</summary>
public sealed class TaggedStatsInfo
{
    public string? tag;
    public float percent;

    public static TaggedStatsInfo ParseFromJson(string? text) => CatalogueSettings.Parse<TaggedStatsInfo>(text);
}

public sealed class MaxHpChangeStatsModifierAndTrackShieldInfo
{
    public string? tag;
    public float percent = 0.5f;
    public int zeroShieldEid = -1;
    public int shieldDropEid = -1;

    public static MaxHpChangeStatsModifierAndTrackShieldInfo ParseFromJson(string? text) => CatalogueSettings.Parse<MaxHpChangeStatsModifierAndTrackShieldInfo>(text);
}

public sealed class ScaleAStatsByOtherStatsInfo
{
    public int influencerStatsType = 1;
    public string? tag;
    public float percent = 0.5f;
    public bool update;

    public static ScaleAStatsByOtherStatsInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ScaleAStatsByOtherStatsInfo>(text);
}

public sealed class DeactivateStatsModifierUponBeHitInfo
{
    public float cooldown = 3f;
    public bool cooldownAtCast;
    public string? tag = "toBeAffected";
    public int beHitEid = -1;
    public int activateEdi = -1;

    public static DeactivateStatsModifierUponBeHitInfo ParseFromJson(string? text) => CatalogueSettings.Parse<DeactivateStatsModifierUponBeHitInfo>(text);
}

public sealed class ModifySkillResourceInfo
{
    public int category = 100;
    public int minorId = -1;
    public int level = -1;
    public int extraMaxChargeCount = 1;
    public bool affectedByPowerScale;

    public static ModifySkillResourceInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ModifySkillResourceInfo>(text);
}

/// <summary>The common test of the stat passives: the stats modifier that the event of the configured tag just made.</summary>
public abstract class TaggedStatsPassiveSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    protected abstract string? Tag { get; }

    /// <summary>The power scale of the skill's own id, read now.</summary>
    protected float P => GetFinalValueOfPowerScale();

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (TaggedStats(e, logic) is { } stats) OnTaggedStats(stats);
    }

    protected StatsModifierLogic? TaggedStats(BaseEvent e, ILoopableElement? logic)
    {
        if (logic is not ModifierActionResult { Modifier: { } modifier } || modifier.Type() != ModifierKind.Stats) return null;
        if (string.IsNullOrEmpty(Tag) || !string.Equals(Tag, e.tag, StringComparison.Ordinal)) return null;
        return modifier as StatsModifierLogic ?? throw new InvalidCastException($"The tagged stats modifier of the skill is a {modifier.GetType().Name}");
    }

    protected abstract void OnTaggedStats(StatsModifierLogic stats);

    protected CharacterStats? CasterStats => (caster as DefaultSkillCharacter)?.Entity?.GetComponent<CharacterStats>();
}

/// <summary>Its tagged stats modifier changes the stat by the skill's power scale.</summary>
public sealed class PowerScaleChangeStatsModifierSkill(DefaultKvSkill.Dependencies dependencies) : TaggedStatsPassiveSkill(dependencies)
{
    private readonly TaggedStatsInfo info = CatalogueSettings.Of(dependencies.SkillConfig, TaggedStatsInfo.ParseFromJson);

    protected override string? Tag => info.tag;

    protected override void OnTaggedStats(StatsModifierLogic stats) => stats.SetValue(P);
}

/// <summary>Its tagged stats modifier changes the stat by a share (power scale × percent) of the caster's final defence.</summary>
public sealed class FinalDefChangeStatsModifierSkill(DefaultKvSkill.Dependencies dependencies) : TaggedStatsPassiveSkill(dependencies)
{
    private readonly TaggedStatsInfo info = CatalogueSettings.Of(dependencies.SkillConfig, TaggedStatsInfo.ParseFromJson);

    protected override string? Tag => info.tag;

    protected override void OnTaggedStats(StatsModifierLogic stats)
    {
        if (CasterStats is not { } own) return;
        // Against an attacker without penetration.
        var plain = new CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat());
        var defence = new DamageCalculator().CalculateDefence(plain, own).Total;
        stats.SetValue(defence * (P * info.percent));
    }
}

/// <summary>
/// Its tagged stats modifier changes the stat by a share of the caster's maximum health; each frame with shield
/// losses raises its shield-drop events, and the first shield broken to nothing its zero-shield events, once.
/// </summary>
public sealed class MaxHpChangeStatsModifierAndTrackShieldSkill : TaggedStatsPassiveSkill
{
    private readonly MaxHpChangeStatsModifierAndTrackShieldInfo info;
    private readonly ShieldDropHistory? shieldDropHistory;
    private bool dispatched;

    public MaxHpChangeStatsModifierAndTrackShieldSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, MaxHpChangeStatsModifierAndTrackShieldInfo.ParseFromJson);
        shieldDropHistory = (dependencies.Caster as DefaultSkillCharacter)?.Entity?.GetComponent<ShieldDropHistory>();
    }

    protected override string? Tag => info.tag;

    protected override void OnTaggedStats(StatsModifierLogic stats)
    {
        var max = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>()?.MaxHp ?? 0;
        stats.SetValue(P * info.percent * max);
    }

    internal override bool HasPauseIndependentStep => true;

    public override void OnPauseIndependentUpdate(float deltaTime)
    {
        base.OnPauseIndependentUpdate(deltaTime);
        if (shieldDropHistory is not { Entries.Count: > 0 } history) return;
        TriggerEventFrames(info.shieldDropEid, null);
        if (dispatched || !history.ShieldBrokenThisFrame()) return;
        dispatched = true;
        if (info.zeroShieldEid != -1) TriggerEventFrames(info.zeroShieldEid, null);
    }
}

/// <summary>Its tagged stats modifier follows another stat of the caster (power scale × percent of it), refreshed every third step when asked.</summary>
public sealed class ScaleAStatsByOtherStatsSkill(DefaultKvSkill.Dependencies dependencies) : TaggedStatsPassiveSkill(dependencies)
{
    public const int frequency = 3;

    private readonly ScaleAStatsByOtherStatsInfo info = CatalogueSettings.Of(dependencies.SkillConfig, ScaleAStatsByOtherStatsInfo.ParseFromJson);
    private StatsModifierLogic? statsModifier;
    private int counter;

    protected override string? Tag => info.tag;

    /// <summary>The tagged stats modifier it keeps scaling, or null before its event has made one.</summary>
    public StatsModifierLogic? StatsModifier => statsModifier;

    protected override void OnTaggedStats(StatsModifierLogic stats)
    {
        statsModifier = stats;
        Scale();
    }

    private void Scale()
    {
        if (statsModifier is null) return;
        var value = 0f;
        if (CasterStats is { } own && own.TryGetStat((StatType)info.influencerStatsType, out var stat))
        {
            value = stat.Kind switch
            {
                StatValueKind.Float => stat.FloatValue,
                StatValueKind.Int => stat.IntValue,
                _ => 0f,
            };
        }
        statsModifier.SetValue(value * (P * info.percent));
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!info.update) return;
        counter = (counter + 1) % frequency;
        if (counter == 0) Scale();
    }
}

/// <summary>Every aether-on-hit modifier its events make gives aether by the skill's power scale.</summary>
public sealed class ScaleAetherOnDamagedModifierSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is ModifierActionResult { Modifier: AetherOnDamagedModifierLogic aether }) aether.Scale = GetFinalValueOfPowerScale();
    }
}

/// <summary>
/// Its tagged stats buff holds while the caster is not hit: a hit switches it off (and raises its be-hit events)
/// until the cooldown has passed, when it comes back (and raises its activation events).
/// </summary>
public sealed class DeactivateStatsModifierUponBeHitSkill : DefaultKvSkill
{
    private readonly DeactivateStatsModifierUponBeHitInfo info;
    private StatsModifierLogic? statsModifier;
    private float cooldownElapsed = -1f;

    public DeactivateStatsModifierUponBeHitSkill(Dependencies dependencies) : base(dependencies) =>
        info = CatalogueSettings.Of(dependencies.SkillConfig, DeactivateStatsModifierUponBeHitInfo.ParseFromJson);

    public bool IsCooling => cooldownElapsed >= 0f;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        if (info.cooldownAtCast) cooldownElapsed = 0f;
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (string.IsNullOrEmpty(info.tag) || !string.Equals(info.tag, e.tag, StringComparison.Ordinal)) return;
        if (logic is not ModifierActionResult { Modifier: { } modifier } || modifier.Type() != ModifierKind.Stats) return;
        statsModifier = modifier as StatsModifierLogic ?? throw new InvalidCastException($"The tagged stats modifier of the skill is a {modifier.GetType().Name}");
        var value = info.cooldownAtCast && cooldownElapsed < info.cooldown ? 0f : GetFinalValueOfPowerScale();
        statsModifier.SetValue(value);
    }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        if (!ReferenceEquals(victim, caster) || statsModifier is null || cooldownElapsed >= 0f) return;
        statsModifier.SetValue(0f);
        cooldownElapsed = 0f;
        TriggerEventFrames(info.beHitEid, null);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (cooldownElapsed < 0f) return;
        cooldownElapsed += deltaTime;
        if (cooldownElapsed < info.cooldown) return;
        cooldownElapsed = -1f;
        statsModifier?.SetValue(GetFinalValueOfPowerScale());
        TriggerEventFrames(info.activateEdi, null);
    }
}

/// <summary>Each cast gives the charge requirements of the matching skills extra charges, and refills them.</summary>
public sealed class ModifySkillResourceSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly ModifySkillResourceInfo info = CatalogueSettings.Of(dependencies.SkillConfig, ModifySkillResourceInfo.ParseFromJson);

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        foreach (var (id, requirement) in character.GetCastingRequirements())
        {
            if ((int)id.Category != info.category) continue;
            if (info.minorId != -1 && id.Index != info.minorId) continue;
            if (info.level != -1 && id.Level != info.level) continue;
            var amount = info.affectedByPowerScale ? (int)(info.extraMaxChargeCount * GetFinalValueOfPowerScale()) : info.extraMaxChargeCount;
            foreach (var resource in requirement.Resources)
            {
                if (resource is not RechargingChargeResource charges) continue;
                charges.AddExtraCharges(amount);
                charges.Reset();
                if (amount != 0) KV.Skills.KindsMet.Path("skill resource changes");
            }
        }
    }
}

/// <summary>A passive whose projectile hits count only while it is switched on.</summary>
public sealed class OnOffTogglePassiveSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private bool isActivated = true;

    public bool IsActivated => isActivated;

    public override void Deactivate()
    {
        base.Deactivate();
        isActivated = false;
    }

    public override void Activate()
    {
        base.Activate();
        isActivated = true;
    }

    public override void OnProjectileHitTargets(KV.Combat.Skills.Projectiles.Projectile projectile, List<SkillCharacter> targets, List<float> factors,
        List<System.Numerics.Vector2> hitPoints)
    {
        if (isActivated) base.OnProjectileHitTargets(projectile, targets, factors, hitPoints);
        else if (targets.Count > 0) KV.Skills.KindsMet.Path("toggled passives");
    }
}

/// <summary>A recovery whose hits deal damage by its own power scale.</summary>
public sealed class ScaleDamageSkill(DefaultKvSkill.Dependencies dependencies) : RecoveryKvSkill(dependencies)
{
    public override float GetSkillPowerScaleForDamage() => GetFinalValueOfPowerScale();
}

/// <summary>A recovery whose immunity lasts its power scale times the configured time.</summary>
public sealed class ScaleImmuneModifierSkill(DefaultKvSkill.Dependencies dependencies) : RecoveryKvSkill(dependencies)
{
    public override float GetImmuneModifierScaleFactor() => GetFinalValueOfPowerScale();
}
