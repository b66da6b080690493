namespace KV.AI;

// The seams through which trees reach the character they drive. The hero's input and state machine implement
// them and attach themselves to the character entity as components; the AI asks the entity for the interface
// (an entity answers a component by any interface it implements). A character without them is simply not
// driven: tasks that need them fail and conditions that read them answer false.

/// <summary>
/// The simulated input of an AI-driven character: trees press these buttons exactly as a player presses the
/// hero's, and the hero state machine reads them as it reads a player's. Presses are ignored while the input is
/// disabled.
/// </summary>
public interface IAiCharacterInput
{
    /// <summary>Sets the move direction; <paramref name="backward"/> moves without turning.</summary>
    void SetMoveDirection(Direction direction, bool backward);
    void HoldMove();
    void ReleaseMove();
    void PressDash();
    void ReleaseDash();
    void PressJump();
    void ReleaseJump();
    void PressAttack();
    void ReleaseAttack();

    /// <summary>Throws for a null skill id; otherwise holds the skill button with that skill.</summary>
    void PressSkill(SkillId skillId);
    void ReleaseSkill();
}

/// <summary>What trees read of a character's hero state machine.</summary>
public interface IAiCharacterState
{
    /// <summary>The name of the current hero state ("Idle", "Run", "Dash", "DashAttack1", "JumpFall", "BeHit"...).</summary>
    string CurrentStateName { get; }

    /// <summary>Where the character looks (a unit vector: (1, 0), (−1, 0), up or down).</summary>
    Vector2 LookDirection { get; }

    void SetLookDirection(Vector2 direction);

    /// <summary>True while the character's skill state or a control effect (stun, stagger, knockdown, freeze) blocks input.</summary>
    bool IsInputBlocked { get; }

    /// <summary>Whether the character can jump at all (a character without a jump skill has no jump state).</summary>
    bool CanJump => true;
}

/// <summary>The skills of a character as trees look them up.</summary>
public interface IAiSkillSource
{
    /// <summary>The equipped skills, in slot order.</summary>
    IReadOnlyList<SkillId> EquippedSkills { get; }

    /// <summary>Every skill of the character, in order.</summary>
    IReadOnlyList<SkillId> AllSkills { get; }

    /// <summary>The numbers of the equipped skills (unsorted).</summary>
    IReadOnlyList<int> SkillNumbers { get; }

    /// <summary>Casts directly, bypassing the input (guard breaks, <c>bypassInput</c> casts); false when refused.</summary>
    bool Cast(SkillId skillId);

    /// <summary>Whether the skill's requirements and readiness gates (cooldowns, charges) all hold now.</summary>
    bool CanCast(SkillId skillId);

    void InterruptChanneling();
}

/// <summary>
/// The fight events trees listen to: skill casts and hits. The fight's data manager implements it and is
/// passed to the AI context, which keeps it under "dungeonDataManager".
/// </summary>
public interface IAiCombatEvents
{
    /// <summary>Raised with the caster and the skill each time a character starts a skill.</summary>
    event Action<Entity, SkillId>? SkillCast;

    /// <summary>Raised with the hit entity each time a character takes a hit.</summary>
    event Action<Entity>? HitTaken;

    /// <summary>Whether the current stage has been cleared.</summary>
    bool StageCleared { get; }
}
