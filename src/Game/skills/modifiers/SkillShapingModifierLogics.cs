using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Lengthens or shortens the cooldowns and recharges that follow while it lasts: every cooldown of the holder's
/// skills then lasts its base duration × (1 − cut), every recharge likewise; at its end all go back to their base.
/// Skills the holder gains after it began are left alone.
/// </summary>
public sealed class MaxCooldownModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private readonly MaxCooldownModifierConfig config = (MaxCooldownModifierConfig)info.GetConfig();
    private readonly List<CooldownResource> cooldowns = new();
    private readonly List<RechargingChargeResource> recharges = new();

    public override ModifierKind Type() => ModifierKind.MaxCooldown;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    /// <summary>A factor below 0 counts as 0.</summary>
    private static float Factor(float cut) => MathF.Max(0f, 1f - cut);

    protected override void OnApply(SkillCharacter character)
    {
        foreach (var (_, requirement) in character.GetCastingRequirements())
        {
            foreach (var resource in requirement.Resources)
            {
                switch (resource)
                {
                    case CooldownResource c:
                        c.SetMultiplier(Factor(config.cdReduction));
                        cooldowns.Add(c);
                        break;
                    case RechargingChargeResource r:
                        r.Cooldown.SetNextRechargeMultiplier(Factor(config.rcReduction));
                        recharges.Add(r);
                        break;
                }
            }
        }
    }

    protected override void End(SkillCharacter character)
    {
        foreach (var c in cooldowns) c.SetMultiplier(1f);
        foreach (var r in recharges) r.Cooldown.SetNextRechargeMultiplier(1f);
        cooldowns.Clear();
        recharges.Clear();
    }
}

/// <summary>
/// What the damage-type kinds share: while it lasts the holder's skills of some categories deal the configured
/// damage type; two of them on the same categories are taken off independently.
/// </summary>
public abstract class DamageTypeOverrideLogicBase(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : BaseModifierLogic(info, caster, targetEntity, target, environment)
{
    private SkillDamageTypeComponent? types;
    private uint handle;

    protected DamageTypeModifierConfig Config => (DamageTypeModifierConfig)((ConfigModifierInfo<BaseModifierConfig>)Info).GetConfig();

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    /// <summary>The categories whose damage type the logic decides.</summary>
    protected abstract IEnumerable<SkillCategory> Categories();

    /// <summary>The damage type the holder's skills of the categories deal now; none before the logic began.</summary>
    public SkillDamageType? Overriding => types is null ? null : Config.ShowSkillDamageType();

    protected override void OnApply(SkillCharacter character)
    {
        types = TargetEntity?.GetComponent<SkillDamageTypeComponent>();
        if (types is null) return;
        handle = types.PushOverride(Config.ShowSkillDamageType(), Categories());
    }

    protected override void End(SkillCharacter character)
    {
        types?.RemoveOverride(handle);
        types = null;
    }
}

/// <summary>The holder's combo, dash and air attacks deal the configured damage type while it lasts.</summary>
public sealed class ComboDamageTypeModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : DamageTypeOverrideLogicBase(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.ComboDamageType;

    protected override IEnumerable<SkillCategory> Categories() => [SkillCategory.NormalAttack, SkillCategory.DashAttack, SkillCategory.AirAttack];
}

/// <summary>
/// Every skill category of the configured kinds (combo, move, active, passive) deals the configured damage type while
/// it lasts. A skill may lengthen it by its power scale.
/// </summary>
public sealed class DamageTypeOverrideModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
    IEnvironment? environment) : DamageTypeOverrideLogicBase(info, caster, targetEntity, target, environment)
{
    public override ModifierKind Type() => ModifierKind.DamageTypeOverride;

    protected override IEnumerable<SkillCategory> Categories()
    {
        var kinds = ((DamageTypeOverrideModifierConfig)Config).ShowParentSkillCategories();
        foreach (var category in Enum.GetValues<SkillCategory>())
            if (category != SkillCategory.Undefined && kinds.Contains(SkillCategoryTable.GetGroup(category))) yield return category;
    }

    /// <summary>Multiplies the base and the current length of its last duration.</summary>
    public void ScaleDuration(float factor) => ScaleLastDuration(factor);
}

/// <summary>
/// Quickens the hero's attack chain while the hero stays in the attack state it was in when the modifier began: the
/// input windows of its combo (or jump) attacks open earlier and the applying skill's channelling and state binding
/// end sooner. The first change of state ends it and undoes all of it.
/// </summary>
public sealed class AdvancedFrameModifierLogic : BaseModifierLogic
{
    private readonly AdvancedFrameModifierInfo advancedInfo;
    private readonly UnpredictableLifetime endLifetime = new();
    private readonly Skill? parentSkill;
    private readonly List<InputWindow> shifted = new();
    private HeroStateMachine? machine;
    private bool shortened;
    private bool restored;

    /// <param name="parentSkill">The applying skill, whose channelling and state binding it shortens.</param>
    public AdvancedFrameModifierLogic(AdvancedFrameModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment, Skill? parentSkill) : base(info, caster, targetEntity, target, environment)
    {
        advancedInfo = info;
        this.parentSkill = parentSkill;
    }

    public override ModifierKind Type() => ModifierKind.AdvancedFrame;

    public override bool IsBuff() => true;

    public override object[] SourceInfos() => [];

    /// <summary>The state the hero was in when the modifier began; empty for a holder without a hero state machine.</summary>
    public string StartState { get; private set; } = "";

    /// <summary>How many input windows it opened earlier.</summary>
    public int ShiftedWindows => shifted.Count;

    private float Value => advancedInfo.Value;

    // Ends only by the state change, never by a configured lifetime.
    protected override List<ILifetime> CreateLifetimes(IModifierInfo info) => [endLifetime];

    protected override void OnApply(SkillCharacter character)
    {
        machine = TargetEntity?.GetComponent<HeroController>()?.HeroStateMachine;
        if (machine is not null)
        {
            StartState = machine.CurrentStateName();
            var set = machine.SkillSet;
            if (InChain(StartState, HeroStateNames.ComboAttack, set.Combo.Count)) Shift(set.Combo);
            if (InChain(StartState, HeroStateNames.JumpAttack, set.JumpAttacks.Count)) Shift(set.JumpAttacks);
        }
        if (parentSkill is null) return;
        parentSkill.ShortenChannelingDuration(advancedInfo.GetChannelingValue());
        parentSkill.ShortenStateBindingDuration(advancedInfo.GetStateBindingValue());
        shortened = true;
    }

    /// <summary>Whether <paramref name="state"/> is <paramref name="prefix"/> followed by a number from 1 to <paramref name="count"/>.</summary>
    public static bool InChain(string state, string prefix, int count) =>
        state.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(state.AsSpan(prefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= count;

    private void Shift(List<SkillSlotConfig> slots)
    {
        foreach (var slot in slots)
        {
            slot.InputWindow.Window.ShiftStart(Value);
            shifted.Add(slot.InputWindow);
        }
    }

    protected override void Tick(float deltaTime)
    {
        if (machine is null || restored || string.Equals(machine.CurrentStateName(), StartState, StringComparison.Ordinal)) return;
        endLifetime.End();
        Restore();
    }

    protected override void End(SkillCharacter character) => Restore();

    private void Restore()
    {
        if (restored) return;
        restored = true;
        foreach (var window in shifted) window.Window.ResetStart();
        shifted.Clear();
        if (!shortened || parentSkill is null) return;
        parentSkill.RestoreChannelingDuration();
        parentSkill.RestoreStateBindingDuration();
    }
}

/// <summary>
/// Keeps the effects it spawns on the joint each names, so they move with the holder, and mirrors them once when the
/// hit came from the right. Several stack side by side.
/// </summary>
public sealed class AttachedVfxModifierLogic : BaseModifierLogic
{
    private readonly Direction hitDirection;
    private Kelvaron.Engine.Transform? effectTransform;
    private bool mirrored;

    public AttachedVfxModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target,
        IEnvironment? environment, System.Numerics.Vector2 travelDirection) : base(info, caster, targetEntity, target, environment) =>
        hitDirection = VectorUtils.HorizontalSide(travelDirection);

    public override ModifierKind Type() => ModifierKind.AttachedVfx;

    public override bool IsBuff() => !CharacterModifiers.IsStatelessKind(Type());

    public Direction HitDirection => hitDirection;

    /// <summary>The holder's facing when the modifier began; kept only.</summary>
    public Direction TargetFacing { get; private set; }

    public Kelvaron.Engine.Transform? EffectTransform => effectTransform;

    public bool Mirrored => mirrored;

    public override StackPolicy StackPolicyFor(Modifier arriving) => arriving.Type() == ModifierKind.AttachedVfx ? StackPolicy.Stack : StackPolicy.None;

    protected override void OnApply(SkillCharacter character) => TargetFacing = character.FacingDirection();

    protected override void OnVfxSpawned(SpawnPrefabLogic logic)
    {
        if (logic.SpawnedTransform is not { } spawned) return;
        effectTransform = spawned;
        if (logic.Joint is { } joint) spawned.SetParent(joint, true);
    }

    protected override void Tick(float deltaTime)
    {
        if (mirrored || effectTransform is null || effectTransform.IsDestroyed || !IsApplied) return;
        mirrored = true;
        if (hitDirection == Direction.Left) effectTransform.LocalScale = new System.Numerics.Vector3(-1f, 1f, 1f);
    }
}
