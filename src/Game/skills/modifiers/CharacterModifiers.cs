/*
 * Answers two yes-or-no questions about crowd control from fixed tables: whether a modifier kind
 * leaves a character's crowd-control state alone, and whether a given state stops the hero acting
 * on input. The two classes share no data. The first looks a kind up in a set built from its
 * public list. The second searches an array of blocking states, after a one-time check that the
 * states are classified.
 */
namespace KV.Skills.Modifiers;

/// <summary>The modifier kinds that never drive a character's crowd-control state.</summary>
public static class CharacterModifiers
{
    /// <summary>
    /// The order carries no meaning for the lookup, and a repeated kind, such as KnockbackWeight,
    /// collapses to one entry in the set.
    /// </summary>
    public static readonly IReadOnlyList<ModifierKind> StatelessKinds =
    [
        ModifierKind.Attack, ModifierKind.MovementSpeed, ModifierKind.Def, ModifierKind.Burn, ModifierKind.Healing, ModifierKind.ReduceDamageByDistance,
        ModifierKind.CritDamageOverride, ModifierKind.AttackOverride, ModifierKind.CritRateOverride, ModifierKind.MaxHpOverride, ModifierKind.DefOverride,
        ModifierKind.MagicResistOverride, ModifierKind.KnockbackWeight, ModifierKind.KnockdownWeight, ModifierKind.Cursed, ModifierKind.Scream,
        ModifierKind.ColdBurn, ModifierKind.Static, ModifierKind.SkillCritRate, ModifierKind.SkillCritDamage, ModifierKind.ArenaRuneArcane,
        ModifierKind.ArenaRuneAttack, ModifierKind.ArenaRuneHaste, ModifierKind.ArenaRuneHealth, ModifierKind.ActiveSkillCooldown, ModifierKind.Warcry,
        ModifierKind.Bless, ModifierKind.Bleed, ModifierKind.WildHowl, ModifierKind.Immune, ModifierKind.LockFrame, ModifierKind.AdvancedFrame,
        ModifierKind.Vibrate, ModifierKind.PauseMovement, ModifierKind.PauseAnimation, ModifierKind.PlayAnimation, ModifierKind.DamageOverTime,
        ModifierKind.HitboxTransform, ModifierKind.KnockbackWeight, ModifierKind.Stats, ModifierKind.Invisible, ModifierKind.Dash,
        ModifierKind.ColliderConfig, ModifierKind.SuperArmor, ModifierKind.WeakArmor, ModifierKind.Scale, ModifierKind.MovementSpeed2,
        ModifierKind.StunBreak, ModifierKind.AetherOnDamaged, ModifierKind.Sfx, ModifierKind.SuperAtk, ModifierKind.Wind, ModifierKind.Recast,
    ];

    /// <summary>
    /// Must stay below the list: static fields initialise in textual order, so above it the spread
    /// would read null and throw.
    /// </summary>
    private static readonly HashSet<ModifierKind> Stateless = [.. StatelessKinds];

    public static bool IsStatelessKind(ModifierKind kind) => Stateless.Contains(kind);
}

/// <summary>Which crowd-control states keep the hero from acting on input.</summary>
public static class CharacterStateInputPolicy
{
    private static readonly SkillCharacter.CharacterState[] InputBlocked =
    [
        SkillCharacter.CharacterState.Stun, SkillCharacter.CharacterState.Stagger, SkillCharacter.CharacterState.Trip,
        SkillCharacter.CharacterState.Launcher, SkillCharacter.CharacterState.Blast, SkillCharacter.CharacterState.Knockdown,
        SkillCharacter.CharacterState.Shackle, SkillCharacter.CharacterState.Ragdoll, SkillCharacter.CharacterState.Sleep,
        SkillCharacter.CharacterState.Freeze, SkillCharacter.CharacterState.Vanish, SkillCharacter.CharacterState.Death,
    ];

    private static readonly SkillCharacter.CharacterState[] InputAllowed = [SkillCharacter.CharacterState.Default, SkillCharacter.CharacterState.Immune];

    /// <summary>
    /// Runs after both arrays are filled and before the first lookup. A throw here reaches the
    /// caller as a TypeInitializationException, and the class stays unusable for the rest of the
    /// process.
    /// </summary>
    static CharacterStateInputPolicy()
    {
        foreach (var state in Enum.GetValues<SkillCharacter.CharacterState>())
        {
            if (state == SkillCharacter.CharacterState._) continue;
            // A state added to the enum but to neither array gives -1 twice and throws.
            if (Array.IndexOf(InputBlocked, state) < 0 && Array.IndexOf(InputAllowed, state) < 0)
                throw new InvalidOperationException("State '" + state + "' must be classified as INPUT_BLOCKED or INPUT_ALLOWED");
        }
    }

    /// <summary>
    /// Freeze sits at index 9, so it is blocked; Default gives -1, so it is not.
    /// </summary>
    public static bool IsInputBlocked(SkillCharacter.CharacterState state) => Array.IndexOf(InputBlocked, state) >= 0;
}
