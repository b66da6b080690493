using KV.Combat.Hero;

namespace KV.Skills.HeroInput;

/// <summary>
/// The input as a charge-armed attack state reads it: the attack hold that was already counted when the state was
/// entered is the charge building up, not a new attack press, so it does not move the combo on; a press made after
/// the entry counts as ever. Everything else is the hero's input unchanged.
/// </summary>
public sealed class HeldAttackInput(IHeroInput input) : IHeroInput
{
    private readonly HeroInputBuffer? buffer = input as HeroInputBuffer;
    private int pressAtEntry = -1;

    /// <summary>The state was entered: the hold counted now, if any, is the one that charges.</summary>
    public void MarkEntry() => pressAtEntry = buffer is { } b && b.IsNormalAttackHeld() ? b.AttackPressSerial : -1;

    /// <summary>The attack key is down since before the state was entered, on the same press.</summary>
    public bool IsHoldFromEntry() => buffer is { } b && pressAtEntry >= 0 && b.AttackPressSerial == pressAtEntry && b.IsNormalAttackHeld();

    public bool IsAttackRequested() => input.IsAttackRequested() && !IsHoldFromEntry();

    public bool IsMoveRequested() => input.IsMoveRequested();
    public bool IsDashRequested() => input.IsDashRequested();
    public bool IsJumpRequested() => input.IsJumpRequested();
    public bool IsSkillRequested() => input.IsSkillRequested();
    public SkillId? RequestedSkill() => input.RequestedSkill();
    public bool IsDirectionAgainstFacing() => input.IsDirectionAgainstFacing();
    public void ConsumeSkillRequest() => input.ConsumeSkillRequest();
    public bool TryGetAttackHoldTime(out float seconds) => input.TryGetAttackHoldTime(out seconds);
    public void ConsumeJumpRequest() => input.ConsumeJumpRequest();
    public Direction Direction() => input.Direction();
    public bool IsMovingBackward() => input.IsMovingBackward();

    public bool Enabled
    {
        get => input.Enabled;
        set => input.Enabled = value;
    }

    public void ResetHeldInputs() => input.ResetHeldInputs();
    public bool IsAttackHeld() => input.IsAttackHeld();
    public bool HasTurned() => input.HasTurned();
    public bool IsSkillBindingSet() => input.IsSkillBindingSet();
    public void ConsumeDashRequest() => input.ConsumeDashRequest();
    public void ConsumeAttackRequest() => input.ConsumeAttackRequest();
    public bool TryGetSkipTime(out float seconds) => input.TryGetSkipTime(out seconds);
    public bool IsSkillTwoClicked() => input.IsSkillTwoClicked();
}
