/*
 * Gives callers one shared spelling for each animation state, so a state is started by name
 * without repeating a literal at the call site. Single states are compile-time constants, while
 * the staggers and the reaction sets are static fields filled at run time. AnimationNames derives
 * a whole set of phase names from one prefix, so the launched and trip sets differ only in the
 * prefix they pass.
 */
namespace KV.Combat.Skills.Events.Actions;

/// <summary>The animation state names that skills, modifiers and reactions start; the contract with the character rigs.</summary>
public static class AnimationStateNames
{
    /// <summary>
    /// Constants can serve as case labels and default arguments, but an assembly that uses one
    /// copies its value in, so changing a text means rebuilding those assemblies.
    /// </summary>
    public const string Spawn = "Spawn";
    public const string Idle = "Idle";
    public const string Idle_Relax = "Idle_Relax";
    public const string Move = "Move";
    public const string Move2 = "Move2";
    public const string Move3 = "Move3";
    public const string Dash = "Dash";
    public const string Die = "Die";
    public const string JumpUpper = "JumpUpper";
    public const string Jump2 = "Jump2";
    public const string Jump_Loop = "Jump_Loop";
    public const string JumpUpper2Fall = "JumpUpper2Fall";
    public const string JumpFallLoop = "JumpFallLoop";
    public const string JumpFall2Idle = "JumpFall2Idle";
    public const string Attack = "Attack";
    public const string Attack1 = "Attack1";
    public const string Attack2 = "Attack2";
    public const string Attack3 = "Attack3";
    public const string Attack4 = "Attack4";
    public const string DashAttack = "DashAttack";
    public const string JumpAttack1 = "JumpAttack1";
    public const string JumpAttack2 = "JumpAttack2";
    public const string Skill1 = "Skill1";
    public const string Skill2 = "Skill2";
    public const string Skill3 = "Skill3";
    public const string Skill3_Air = "Skill3_Air";
    public const string Skill4 = "Skill4";
    public const string Skill4_Air = "Skill4_Air";
    public const string Skill5 = "Skill5";
    public const string Skill5_Air = "Skill5_Air";
    public const string Skill6 = "Skill6";
    public const string Skill7 = "Skill7";
    public const string Taunt = "Taunt";
    public const string Stun = "Stun";
    public const string Tier1_Skill1 = "Tier1_Skill1";
    public const string Tier1_Skill3 = "Tier1_Skill3";
    public const string Shackle = "Shackle";
    public const string Victory = "Victory";

    public static class StaggerAnimations
    {
        /// <summary>
        /// The text carries a prefix that the field name leaves out; as a run-time field it cannot
        /// be a case label.
        /// </summary>
        public static readonly string Soft = "Stagger_Soft";
        public static readonly string Hard = "Stagger_Hard";
    }

    /// <summary>The five phases of a launched-and-fallen reaction.</summary>
    public sealed class AnimationNames(string prefix)
    {
        /// <summary>
        /// Joined once, at construction: the prefix "Knockdown" gives "Knockdown_Upper".
        /// </summary>
        public string Upper { get; } = prefix + "_Upper";
        public string FallLoop { get; } = prefix + "_FallLoop";
        public string Fall2Lie { get; } = prefix + "_Fall2Lie";
        public string LieLoop { get; } = prefix + "_LieLoop";
        public string Lie2Idle { get; } = prefix + "_Lie2Idle";
    }

    /// <summary>The launched reactions: knockdown, blast and the second blast (which plays the blast names).</summary>
    public static class LaunchedAnimations
    {
        public static readonly AnimationNames KnockdownAnimations = new("Knockdown");
        public static readonly AnimationNames BlastAnimations = new("Blast");
        /// <summary>
        /// A separate object with the same five texts as BlastAnimations: comparing references
        /// tells the two apart, comparing the names does not.
        /// </summary>
        public static readonly AnimationNames SecondBlastAnimations = new("Blast");
    }

    public static readonly AnimationNames TripAnimations = new("Trip");
}
