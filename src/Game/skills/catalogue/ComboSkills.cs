using KV.Combat.Hero;

namespace KV.Combat.Skills.Logics;

public sealed class ComboChainingInfo
{
    public string inputType = "Skill";
    public int combo = 1;

    public static ComboChainingInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ComboChainingInfo>(text);
}

public sealed class AirComboChainingInfo
{
    public int inputType = 1;

    public static AirComboChainingInfo ParseFromJson(string? text) => CatalogueSettings.Parse<AirComboChainingInfo>(text);
}

public sealed class ComboChargedAttackInfo
{
    public float chargeDuration = 13f;

    public static ComboChargedAttackInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ComboChargedAttackInfo>(text);
}

public sealed class InterruptibleByDashOrJumpInfo
{
    public bool dash;
    public bool jump;
    public float dashFrom;
    public float dashTo;
    public float jumpFrom;
    public float jumpTo;

    public static InterruptibleByDashOrJumpInfo ParseFromJson(string? text) => CatalogueSettings.Parse<InterruptibleByDashOrJumpInfo>(text);
}

/// <summary>A skill that chains into the combo: an attack pressed in its window goes on with the combo attack it names.</summary>
public sealed class ComboChainingSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public ComboChainingInfo Info { get; } = CatalogueSettings.Of(dependencies.SkillConfig, ComboChainingInfo.ParseFromJson);

    public override bool IsChainableToCombo() => true;

    /// <summary>The combo attack state to enter, when the hero has it and stands in a skill or combo attack; else none.</summary>
    public override string PrepareForChainingToCombo()
    {
        var machine = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HeroController>()?.HeroStateMachine?.Machine();
        if (machine is null) return "";
        var name = "ComboAttack" + Info.combo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The states the hero stands in are wrapped by its guards: look at the state they wrap.
        var current = machine.Current;
        while (current is StateDecorator decorator) current = decorator.Inner();
        return machine.FindState(name) is not null && current is SkillState or ComboAttackState ? name : "";
    }
}

/// <summary>A skill that chains into the air combo.</summary>
public sealed class AirComboChainingSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private readonly AirComboChainingInfo info = CatalogueSettings.Of(dependencies.SkillConfig, AirComboChainingInfo.ParseFromJson);

    public int InputType => info.inputType;

    public override bool IsChainableToAirCombo() => true;
}

/// <summary>Holds the time after which a held combo attack turns into the charged attack (the combo states read it).</summary>
public sealed class ComboChargedAttackSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public ComboChargedAttackInfo Info { get; } = CatalogueSettings.Of(dependencies.SkillConfig, ComboChargedAttackInfo.ParseFromJson);

    public float ChargeDurationInSeconds => FrameTime.Default.ToSeconds(Info.chargeDuration);
}

/// <summary>A skill a dash or a jump may cut short inside its windows.</summary>
public sealed class InterruptibleByDashOrJumpSkill : DefaultKvSkill
{
    private readonly InterruptibleByDashOrJumpInfo info;
    private readonly TimeWindow dashWindow;
    private readonly TimeWindow jumpWindow;

    public InterruptibleByDashOrJumpSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, InterruptibleByDashOrJumpInfo.ParseFromJson);
        dashWindow = new TimeWindow(FrameTime.Default.ToSeconds(info.dashFrom), FrameTime.Default.ToSeconds(info.dashTo));
        jumpWindow = new TimeWindow(FrameTime.Default.ToSeconds(info.jumpFrom), FrameTime.Default.ToSeconds(info.jumpTo));
    }

    public override bool IsInterruptibleWhileChanneling() => true;

    public override bool IsInterruptibleByDashInput(out TimeWindow? window)
    {
        window = dashWindow;
        return info.dash;
    }

    public override bool IsInterruptibleByJumpInput(out TimeWindow? window)
    {
        window = jumpWindow;
        return info.jump;
    }
}
