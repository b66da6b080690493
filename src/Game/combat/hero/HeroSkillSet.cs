using KV.Combat.Skills;

namespace KV.Combat.Hero;

/// <summary>The time window [start, end] in which a step may be cancelled into the next.</summary>
public sealed class CancelWindow(float start, float end)
{
    public float Start { get; } = start;
    public float End { get; } = end;
    public bool IsReached(float t) => t >= Start && t <= End;
}

/// <summary>The three phases of an attack.</summary>
public sealed class AttackTiming(float startup, float active, float recovery)
{
    public float Startup() => startup;
    public float StartupAndActive() => startup + active;
    public float Duration() => startup + active + recovery;
    public bool InStartup(float t) => t <= startup;
    public bool InActive(float t) => startup < t && t <= startup + active;
    public bool InRecovery(float t) => startup + active < t && t <= Duration();
}

/// <summary>One equipped skill of the hero with the timing its state reads.</summary>
public sealed class SkillSlotConfig
{
    public SkillSlotConfig(SkillId id, SkillFrameConfig? frames = null, InputWindow? inputWindow = null, CancelWindow? cancelWindow = null,
        AttackTiming? timing = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        Id = id;
        Frames = frames;
        InputWindow = inputWindow ?? new InputWindow(new TimeWindow(0, float.MaxValue), [InputKind.ComboAttack]);
        CancelWindow = cancelWindow ?? new CancelWindow(0, float.MaxValue);
        Timing = timing ?? new AttackTiming(0, 0, 0);
    }

    public SkillId Id { get; }
    public SkillFrameConfig? Frames { get; }
    public InputWindow InputWindow { get; }
    public CancelWindow CancelWindow { get; }
    public AttackTiming Timing { get; }

    /// <summary>For an air attack: whether the jump skill keeps running when it starts; null when the attack does not say.</summary>
    public bool? KeepsJumpSkill { get; init; }
}

/// <summary>
/// The hero's equipped moves: spawn, move, dash, jump, fall, the combo, dash and air attacks, and the passive list.
/// Reading a required slot that is not equipped fails with "{slot} has not been set".
/// </summary>
public sealed class HeroSkillSet
{
    private SkillSlotConfig? forwardMove, forwardDash, airDash, jump, secondJump;

    public List<SkillSlotConfig> SpawnSkills { get; } = new();
    public SkillSlotConfig ForwardMove { get => Required(forwardMove); set => forwardMove = value; }
    public SkillSlotConfig? BackwardMove { get; set; }
    public SkillSlotConfig ForwardDash { get => Required(forwardDash); set => forwardDash = value; }
    public SkillSlotConfig AirDash { get => Required(airDash); set => airDash = value; }
    public SkillSlotConfig? BackwardDash { get; set; }
    public SkillSlotConfig Jump { get => Required(jump); set => jump = value; }
    public SkillSlotConfig SecondJump { get => Required(secondJump); set => secondJump = value; }
    public SkillSlotConfig? SuperJump { get; set; }
    public SkillSlotConfig? Fall { get; set; }
    public List<SkillSlotConfig> Combo { get; } = new();
    public List<SkillSlotConfig> DashAttacks { get; } = new();
    public SkillSlotConfig? BackwardDashAttack { get; set; }
    public List<SkillSlotConfig> JumpAttacks { get; } = new();
    public List<SkillSlotConfig> ChargedAttacks { get; } = new();
    public List<SkillSlotConfig> JumpChargedAttacks { get; } = new();
    public List<SkillId> Passives { get; } = new();

    /// <summary>Per-level forms of the move and dash slots and the swap skills (the leveled hero picks its level's entry).</summary>
    public List<SkillSlotConfig> ForwardMoves { get; } = new();
    public List<SkillSlotConfig> ForwardDashes { get; } = new();
    public List<SkillSlotConfig> AirDashes { get; } = new();
    public List<SkillSlotConfig> Swaps { get; } = new();

    /// <summary>The slots a machine may do without, or null when not equipped.</summary>
    public SkillSlotConfig? EquippedForwardDash => forwardDash;
    public SkillSlotConfig? EquippedJump => jump;
    public SkillSlotConfig? EquippedForwardMove => forwardMove;
    public SkillSlotConfig? EquippedAirDash => airDash;

    /// <summary>Sets the forward move, forward dash and air dash to the first entries of the given level (none when no entry has it).</summary>
    public void SelectLevelSlots(int level)
    {
        forwardMove = OfLevel(ForwardMoves, level);
        forwardDash = OfLevel(ForwardDashes, level);
        airDash = OfLevel(AirDashes, level);
    }

    internal static SkillSlotConfig? OfLevel(List<SkillSlotConfig> slots, int level)
    {
        foreach (var slot in slots)
            if (slot.Id.Level == level) return slot;
        return null;
    }

    public int ComboCount => Combo.Count;
    public int DashAttackCount => DashAttacks.Count;
    public int JumpAttackCount => JumpAttacks.Count;

    private static SkillSlotConfig Required(SkillSlotConfig? slot, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        slot ?? throw new InvalidOperationException(name + " has not been set");
}
