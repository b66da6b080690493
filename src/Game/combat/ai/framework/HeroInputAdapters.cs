using KV.Combat.Hero;
using KV.Movement;

namespace KV.AI;

/// <summary>
/// The simulated input of an AI-driven character: the tree's presses go into the character's hero input
/// buffer, which its hero state machine reads exactly as it reads a player's keys. Presses are ignored while
/// the buffer is disabled.
/// </summary>
public sealed class AiCharacterInput(HeroInputBuffer buffer) : IAiCharacterInput
{
    private bool _attackHeld;

    public HeroInputBuffer Buffer { get; } = buffer ?? throw new ArgumentNullException(nameof(buffer));

    public void SetMoveDirection(Direction direction, bool backward) => Buffer.SetDirection(direction, backward);
    public void HoldMove() => Buffer.PressMove();
    public void ReleaseMove() => Buffer.ReleaseMove();
    public void PressDash() => Buffer.PressDash();
    public void ReleaseDash() => Buffer.ReleaseDash();
    public void PressJump() => Buffer.PressJump();
    public void ReleaseJump() => Buffer.ReleaseJump();

    /// <summary>
    /// Holds the attack button: the first call of a hold is a press, which also counts as a press of the break input,
    /// as a player's attack key does (a character held by crowd control mashes itself free with it).
    /// </summary>
    public void PressAttack()
    {
        if (!Buffer.Enabled) return;
        if (!_attackHeld)
        {
            Buffer.PressAttack();
            Buffer.PressBreak();
        }
        _attackHeld = true;
        Buffer.HoldAttack();
    }

    public void ReleaseAttack()
    {
        if (_attackHeld) Buffer.ReleaseAttack();
        _attackHeld = false;
        Buffer.ReleaseHoldAttack();
    }

    public void PressSkill(SkillId skillId) => Buffer.RequestSkill(skillId ?? throw new ArgumentException("Null skill id"));

    public void ReleaseSkill() => Buffer.ClearSkillRequest();
}

/// <summary>What trees read of a character driven by a hero state machine: its state name and where it looks.</summary>
public sealed class AiHeroState(HeroStateMachine machine, CharacterMovement movement, SkillCharacter? character = null) : IAiCharacterState
{
    private Vector2 _look;
    private Direction _facingAtLook;
    private bool _looked;

    public string CurrentStateName => machine.CurrentStateName();

    /// <summary>The direction a tree set last while the character still faces as it did then; else its facing.</summary>
    public Vector2 LookDirection => _looked && movement.Facing == _facingAtLook ? _look : DirectionUtil.DirectionToVector(movement.Facing);

    public void SetLookDirection(Vector2 direction)
    {
        _look = direction;
        _facingAtLook = movement.Facing;
        _looked = true;
    }

    /// <summary>A stopped state machine takes no command, nor a character held by crowd control.</summary>
    public bool CanJump => HeroSkills.HasState(machine.Machine(), HeroStateNames.JumpFall);

    public bool IsInputBlocked => !machine.Enabled || (character is not null && KV.Skills.Modifiers.CharacterStateInputPolicy.IsInputBlocked(character.State()));
}
