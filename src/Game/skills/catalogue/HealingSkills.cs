using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Stats;
using KV.Skills.Modifiers;

namespace KV.Combat.Skills.Logics;

/// <summary>A heal: the healing modifiers its events make heal at the skill's level power scale.</summary>
public sealed class HealingKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is not ModifierActionResult { Modifier: { } modifier } || modifier.Type() != ModifierKind.Healing) return;
        var healing = modifier as HealingModifierLogic
                      ?? throw new InvalidCastException($"A healing modifier of the skill is a {modifier.GetType().Name}, not a heal");
        // The heal takes the caster's healing-up scale, as it stands when the modifier is made.
        healing.PowerScale = GetBaseValueOfPowerScale();
        healing.HealingUpScale = GetCaster().StatValue(StatType.HealingUpScale) ?? 0f;
    }
}

public sealed class RecoveryInfo
{
    public bool enableMove;
    public bool enableMoveDirection;

    public static RecoveryInfo ParseFromJson(string? text) => CatalogueSettings.Parse<RecoveryInfo>(text);
}

public sealed class ResurrectionInfo
{
    public float hpRecoveryPercent;

    public static ResurrectionInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ResurrectionInfo>(text);
}

public sealed class HealWhenHitEnemyInfo
{
    public float percentage = 0.5f;
    public float cooldown = 3f;

    public static HealWhenHitEnemyInfo ParseFromJson(string? text) => CatalogueSettings.Parse<HealWhenHitEnemyInfo>(text);
}

/// <summary>
/// Breaks the crowd control the caster is under (stun, freeze, sleep, shackle, ragdoll, launch, blast, knock-down):
/// those modifiers come off before the cast; it may turn the caster to its move input; the immunity it grants is
/// scaled by its factor.
/// </summary>
public class RecoveryKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public static readonly HashSet<ModifierKind> interestedModifierTypes =
        [ModifierKind.Stun, ModifierKind.Freeze, ModifierKind.Sleep, ModifierKind.Shackle, ModifierKind.Ragdoll, ModifierKind.Launcher, ModifierKind.Blast,
            ModifierKind.Knockdown];

    private readonly RecoveryInfo info = CatalogueSettings.Of(dependencies.SkillConfig, RecoveryInfo.ParseFromJson);
    private readonly SkillId skillId = dependencies.Config.ShowSkillId();

    public virtual float GetImmuneModifierScaleFactor() => 1f;
    public virtual bool IsInterestedInModifierOfType(ModifierKind type) => interestedModifierTypes.Contains(type);
    public virtual bool ShouldConsumeResourcesOfOtherRecoverySkills() => true;

    public override bool IsMoveable() => info.enableMove;

    public override void OnCast(SkillCharacter character)
    {
        var entity = (character as DefaultSkillCharacter)?.Entity;
        if (info.enableMoveDirection && entity?.GetComponent<KV.Combat.World.FighterInput>() is { } input && (character as DefaultSkillCharacter)?.Movement is { } movement)
        {
            var direction = input.Buffer.Direction();
            var x = (int)direction switch { 1 => 1f, -1 => -1f, _ => 0f };
            movement.SetMovingDirection(x, 0f);
            if (x != 0f) movement.SetFacingValue(x > 0f ? Direction.Right : Direction.Left);
        }
        var broken = character.GetModifiers().Where(m => IsInterestedInModifierOfType(m.Type())).ToList();
        foreach (var modifier in broken) character.RemoveModifierAndReevaluate(modifier);
        base.OnCast(character);
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        if (logic is not ModifierActionResult { Modifier: { } modifier } || modifier.Type() != ModifierKind.Immune) return;
        var immune = modifier as ImmuneModifierLogic ?? throw new InvalidCastException($"An immune modifier of the skill is a {modifier.GetType().Name}");
        immune.ScaleDuration(GetImmuneModifierScaleFactor());
    }

    /// <summary>Uses up the other recovery passives of the caster (all but the second), so one recovery spends them all.</summary>
    public void ConsumeResourcesOfOtherRecoverySkills(SkillCharacter character)
    {
        foreach (var (id, requirement) in character.GetCastingRequirements())
        {
            if (id.Category != SkillCategory.PassiveRecovery || id.Equals(skillId) || id.Index == 2) continue;
            character.DrainResources(id, [SkillResourceType.Aether, SkillResourceType.Charge, SkillResourceType.Cooldown]);
        }
    }
}

/// <summary>The recovery the player triggers under crowd control: it breaks only what the break by input can break.</summary>
public sealed class CcBreakByInputSkill(DefaultKvSkill.Dependencies dependencies) : RecoveryKvSkill(dependencies)
{
    public static readonly IReadOnlySet<ModifierKind> Breakable = CcBreakByInputModifierLogic.BreakableTypes;

    public override bool IsInterestedInModifierOfType(ModifierKind type) => Breakable.Contains(type);
    public override bool ShouldConsumeResourcesOfOtherRecoverySkills() => false;

    /// <summary>
    /// A break cast while an earlier one of the same skill still runs takes its place: the break's lifetime outlasts
    /// any fight, so without this every break of a long fight stayed on as one more running skill, updated every frame.
    /// </summary>
    public override void OnCast(SkillCharacter character)
    {
        if (character.TryGetSkillId(this, out var id) && id is not null && character.OngoingSkillCount > 1)
        {
            foreach (var earlier in character.FindOngoingSkills(id))
                if (!ReferenceEquals(earlier, this)) character.FinishSkill(earlier);
        }
        base.OnCast(character);
    }
}

/// <summary>
/// Brings the caster back: its modifiers come off (all but the lasting ones of its passives that still run), the
/// passives its table allows that no longer run are cast again, and it heals a share of its maximum health (its
/// power scale plus its resurrection bonus, raised by its healing-up).
/// </summary>
public sealed class ResurrectionKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public ResurrectionInfo Info { get; } = CatalogueSettings.Of(dependencies.SkillConfig, ResurrectionInfo.ParseFromJson);

    public override void OnCast(SkillCharacter character)
    {
        RemoveModifiersButRunningPassives(character);
        base.OnCast(character);
        CastPassiveSkills(character);
        if ((character as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>() is not { } health) return;
        var fraction = (GetBaseValueOfPowerScale() + (character.StatValue(StatType.ResurrectionHpScale) ?? 0f))
                       * ((character.StatValue(StatType.HealingUpScale) ?? 0f) + 1f);
        health.HealFraction(fraction, true);
    }

    /// <summary>
    /// Every modifier comes off but those a still-running passive of the character keeps on it: the passive is not
    /// cast again, so its bonus would otherwise be lost for the rest of the fight.
    /// </summary>
    private static void RemoveModifiersButRunningPassives(SkillCharacter character)
    {
        foreach (var modifier in character.GetModifiers().ToList())
        {
            var parent = modifier is BaseModifierLogic logic ? logic.AppliedBy ?? logic.Info.GetParentSkill() : null;
            if (parent is not null && !parent.IsFinish() && ReferenceEquals(parent.GetCaster(), character) && character.TryGetSkillId(parent, out var id)
                && id is not null && SkillCategoryTable.GetPassiveKind(id.Category) != PassiveSkillKind.Undefined) continue;
            character.RemoveModifier(modifier);
        }
    }

    /// <summary>
    /// Casts again the passives the character's table allows (as when it entered the fight) that no longer run; the
    /// other levels of a passive in its loadout stay uncast, so a resurrection adds no bonus the character lacked.
    /// </summary>
    private void CastPassiveSkills(SkillCharacter character)
    {
        try
        {
            var equipped = (character as DefaultSkillCharacter)?.Entity?.GetComponent<EquippedSkillsComponent>();
            if (equipped is null) return;
            var allowed = equipped.Tables.PassivePreferences(character.CharacterId());
            foreach (var entry in equipped.Loadout().All)
            {
                var id = entry.ShowSkillId();
                if (SkillCategoryTable.GetPassiveKind(id.Category) != PassiveSkillKind.Passive || !allowed.Contains(id)) continue;
                if (character.FindOngoingSkills(id).Count > 0 || !character.IsCastable(id)) continue;
                try
                {
                    character.Cast(id, SkillCastingSource.Resurrection());
                }
                catch (Exception e)
                {
                    Kelvaron.Engine.Log.Exception(e);
                }
            }
        }
        catch (Exception e)
        {
            Kelvaron.Engine.Log.Exception(e);
        }
    }
}

/// <summary>A passive that heals a share of the caster's raw attack when its combo attacks hit, at most once per its cooldown.</summary>
public sealed class HealWhenHitEnemySkill : DefaultKvSkill
{
    private readonly HealWhenHitEnemyInfo info;
    private readonly HealthComponent? healthComponent;
    private float remainingCooldown;

    public HealWhenHitEnemySkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, HealWhenHitEnemyInfo.ParseFromJson);
        healthComponent = (dependencies.Caster as DefaultSkillCharacter)?.Entity?.GetComponent<HealthComponent>();
    }

    public int Heals { get; private set; }

    public override void OnDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        base.OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        if (skill is null || modifier is not null || !ReferenceEquals(attacker, caster) || caster.FindSkillId(skill) is not { } id) return;
        if (SkillCategoryTable.GetGroup(id.Category) != SkillGroup.Combo || remainingCooldown > 0f || healthComponent is null) return;
        var rawAtk = caster.StatValue(StatType.RawAtk) ?? 0f;
        var amount = (int)(GetFinalValueOfPowerScale() * (info.percentage * rawAtk) * ((caster.StatValue(StatType.HealingUpScale) ?? 0f) + 1f));
        healthComponent.Heal(amount, true);
        Heals++;
        remainingCooldown = info.cooldown;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        remainingCooldown -= deltaTime;
    }
}
