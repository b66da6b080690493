using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Opens a recast window on one skill of the target: while it lasts, the skill may be cast again during its cooldown
/// when the time since the cooldown started lies in the window and recasts are left. It ends when the recasts are
/// used up or a lifetime of its own ends, and closes the window when it goes.
/// </summary>
public sealed class RecastModifierLogic : BaseModifierLogic
{
    private readonly RecastModifierConfig config;
    private readonly RecastWatch recastWatch = new();
    private readonly SkillResource[] resources;
    private float recastCooldown;

    public RecastModifierLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? caster, Entity? targetEntity, SkillCharacter target, IEnvironment? environment,
        SkillId? skillId) : base(info, caster, targetEntity, target, environment)
    {
        config = (RecastModifierConfig)info.GetConfig();
        SkillId = skillId;
        var requirement = skillId is null ? null : target.GetCastingRequirement(skillId);
        resources = requirement?.Resources ?? [];
        // A skill cast at no cost (a free-cast mission takes its cooldown away) has no window to open and needs none.
        if (requirement is null) Log.Warning("A recast modifier found no skill with a cooldown to open for " + (skillId?.Text ?? "no skill"));
        recastCooldown = config.cooldown;
        recastWatch.Resources = resources;
    }

    public SkillId? SkillId { get; }
    public float RecastCooldown => recastCooldown;
    public bool RecastsUsedUp => recastWatch.IsEnded();

    public override ModifierKind Type() => ModifierKind.Recast;

    public override bool IsBuff() => true;

    /// <summary>The recast skill's id: the skill button finds its recast by it.</summary>
    public override string Describe() => SkillId?.Text ?? base.Describe();

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = base.CreateLifetimes(info);
        list.Add(recastWatch);
        return list;
    }

    protected override void OnApply(SkillCharacter character)
    {
        var window = new TimeWindow(MathF.Round(config.from / 30f, 3), MathF.Round(config.to / 30f, 3));
        recastWatch.Active = true;
        foreach (var resource in resources) Open(resource, window, config.max);
        if (recastWatch.IsEnded()) character.RemoveModifier(this);
    }

    protected override void Tick(float deltaTime) => recastCooldown -= deltaTime;

    protected override void End(SkillCharacter character)
    {
        foreach (var resource in resources) Open(resource, null, config.max);
    }

    private static void Open(SkillResource resource, TimeWindow? window, int max)
    {
        switch (resource)
        {
            case CooldownResource cooldown:
                cooldown.SetChainWindow(window);
                if (window is not null) cooldown.SetMaxChainUses(max);
                break;
            case ChargeResource charges:
                charges.SetChainWindow(window);
                if (window is not null) charges.SetMaxChainUses(max);
                break;
            case RechargingChargeResource recharging:
                recharging.SetChainWindow(window);
                if (window is not null) recharging.SetMaxChainUses(max);
                break;
        }
    }

    /// <summary>
    /// A second recast of the same skill joins only once a running one's own cooldown is over (and its recasts are
    /// not used up already); one of another skill always joins. The character adds nothing itself.
    /// </summary>
    public override StackPolicy StackPolicyFor(Modifier arriving)
    {
        if (arriving is not RecastModifierLogic newcomer) return StackPolicy.Manual;
        bool found = false, ready = false;
        foreach (var m in Target.GetModifiers())
        {
            if (m is not RecastModifierLogic running || !Equals(running.SkillId, newcomer.SkillId)) continue;
            found = true;
            if (running.recastCooldown <= 0f) ready = true;
        }
        if (!found || ready && !newcomer.recastWatch.IsEnded()) Target.StackModifier(newcomer);
        return StackPolicy.Manual;
    }

    /// <summary>Ends once active and a timer of the skill has no recast left.</summary>
    private sealed class RecastWatch : LifetimeBase
    {
        public bool Active { get; set; }
        public SkillResource[] Resources { get; set; } = [];

        public override LifetimeKind GetKind() => LifetimeKind.Unpredictable;

        public override bool IsEnded()
        {
            if (!Active) return false;
            foreach (var resource in Resources)
            {
                var left = resource switch
                {
                    CooldownResource c => c.GetChainUsesLeft(),
                    ChargeResource c => c.GetChainUsesLeft(),
                    RechargingChargeResource c => c.GetChainUsesLeft(),
                    _ => 1,
                };
                if (left < 1) return true;
            }
            return false;
        }
    }
}
