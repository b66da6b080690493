/*
 * Judges the state of the monster or its target for the behaviour tree: readiness to act, a
 * castable skill, a shield, low health or a flagged fight state. OnStart looks up components and
 * turns flags into lists, OnEnter picks the character to inspect or draws a threshold, and Test
 * reads the live values and turns a bool into a node status. Where Test depends on fields filled
 * by those earlier hooks, a null there gives Failure instead of an exception. The two state
 * conditions share a base class that does the matching; they supply whom to inspect and a few
 * extra flags.
 */
using KV.Combat;
using KV.Skills.Modifiers;

namespace KV.AI;

/// <summary>Passes while the own character can take a new command (or, with <see cref="reverse"/>, while it cannot).</summary>
[ClassAlias("CanInputCondition,")]
[NodeMenu("Condition/CanInputCondition")]
public sealed class CanInputCondition : AiCondition
{
    public bool allowInputWhenComboAttack;
    public bool allowInputWhenDash;
    public bool allowInputWhenSkill;
    /// <summary>
    /// The blackboard values behind these are times in seconds on the AiContext.Elapsed clock, not
    /// on/off flags.
    /// </summary>
    public List<TreeVariableRef> stateEnableAllowWhenSkill = new();
    public bool reverse;

    public override void Bind(AiTree tree)
    {
        base.Bind(tree);
        foreach (var reference in stateEnableAllowWhenSkill) reference.Bind(tree);
    }

    public override AiNodeStatus Test(AiContext context, float dt)
    {
        // Without an own character the result is Failure even when reverse is set, because the
        // flip applies only to the CanAct answer below.
        if (context.Self is not { } self) return AiNodeStatus.Failure;
        var anyActive = false;
        foreach (var reference in stateEnableAllowWhenSkill)
        {
            // A stored 12.5 keeps the state active while Elapsed is 12.5 or less. An unwritten key
            // reads as 0 and so stops counting once the clock has moved past 0. One active entry
            // is enough, hence the break.
            if (context.Blackboard.Get<float>(reference.Key) >= context.Elapsed)
            {
                anyActive = true;
                break;
            }
        }
        // Comparing with reverse flips the answer only when it is set: CanAct true with reverse
        // true gives Failure.
        return Of(CombatQuery.CanAct(self, allowInputWhenComboAttack, allowInputWhenDash, allowInputWhenSkill, anyActive) != reverse);
    }
}

/// <summary>Passes while the named skill of the own character can be cast now.</summary>
[ClassAlias("CanCastSkillCondition,")]
[NodeMenu("Condition/CanCastSkillCondition")]
public sealed class CanCastSkillCondition : AiCondition
{
    public string skillIdString = string.Empty;

    private IAiSkillSource? _skills;
    /// <summary>
    /// Filled only after _skills was found and one of its ids matched, so a non-null value also
    /// guarantees _skills for Test.
    /// </summary>
    private SkillId? _skill;

    public override string Title => "Can Cast " + skillIdString;

    public override void OnStart(AiContext context)
    {
        _skills = context.Self?.GetComponent<IAiSkillSource>();
        // Cleared before the early return, so a restart without a skill source cannot keep the id
        // found in an earlier run.
        _skill = null;
        if (_skills is null || string.IsNullOrEmpty(skillIdString)) return;
        foreach (var id in _skills.AllSkills)
        {
            // The text must match exactly, case included, and the first match wins. A name the
            // character lacks leaves _skill null, which makes Test fail quietly.
            if (id.Text == skillIdString)
            {
                _skill = id;
                break;
            }
        }
    }

    public override AiNodeStatus Test(AiContext context, float dt) => Of(_skill is not null && _skills!.CanCast(_skill));
}

/// <summary>Passes while the own character holds a shield (stat ShieldBlock above 0).</summary>
[ClassAlias("HasShieldCondition,")]
[NodeMenu("Condition/HasShieldCondition")]
public sealed class HasShieldCondition : AiCondition
{
    private KV.Combat.Stats.CharacterStats? _stats;

    public override void OnStart(AiContext context) => _stats = context.Self?.GetComponent<KV.Combat.Stats.CharacterStats>();

    /// <summary>
    /// The component is kept from OnStart but the stat is read anew on each call, so a shield
    /// gained or lost shows at the next Test. A missing component or stat counts as no shield.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) =>
        Of(_stats is not null && _stats.TryGetStat(KV.Combat.Stats.StatType.ShieldBlock, out var shield) && shield.IntValue > 0);
}

/// <summary>Passes while the own health fraction is at or below a drawn threshold.</summary>
[ClassAlias("HpDropdownCondition,")]
[NodeMenu("Condition/HpDropdownCondition")]
public sealed class HpDropdownCondition : AiCondition
{
    public RandomFloatRange dropUnderValue = new(1f, 1f);

    private IAiHealth? _health;

    public override string Title
    {
        get
        {
            // Shows the lower bound of the range, not the drawn value. A decimal appears only when
            // the fraction is at least 0.1: 0.255 gives "25.5" and 0.25 gives "25".
            var percent = dropUnderValue.minValue * 100f;
            var text = percent - MathF.Floor(percent) >= 0.1f ? percent.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                : MathF.Floor(percent).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            return "Hp Drop Under " + text + "%";
        }
    }

    public override void OnStart(AiContext context) => _health = context.Self?.GetComponent<IAiHealth>();

    /// <summary>
    /// Drawn once per entry, so the threshold holds still while Test repeats.
    /// </summary>
    public override void OnEnter(AiContext context) => dropUnderValue.Roll();

    /// <summary>
    /// The pattern demands a maximum above 0, which keeps the division from running on 0. With 30
    /// of 120 hit points the fraction is 0.25 and passes a threshold of 0.25 or more; the default
    /// range of 1 to 1 passes even at full health.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt) =>
        Of(_health is { MaxHitPoints: > 0f } h && h.HitPoints / h.MaxHitPoints <= dropUnderValue.Value);
}

/// <summary>The hero-state flags of the state conditions, in the order they are tested.</summary>
public abstract class InStateFlagsCondition : AiCondition
{
    public bool checkInKnockdown;
    public bool checkInStagger;
    public bool checkInBlast;
    public bool checkInLauncher;
    public bool checkInSleep;
    public bool checkInStun;
    public bool checkInRun;
    public bool checkInDash;
    public bool checkInJumpFall;
    public bool checkInFall;
    public bool checkInDashAttack;
    public bool checkInBackwardDashAttack;
    public bool checkInComboAttack;
    public bool checkInComboAttack1;
    public bool checkInComboAttack2;
    public bool checkInComboAttack3;
    public bool checkInComboAttack4;
    public bool checkInComboAttack5;
    public bool checkInJumpAttack1;
    public bool checkInJumpAttack2;
    public bool checkInJumpAttack3;
    public bool checkInSkill;
    /// <summary>
    /// These two narrow only the states that OnStart adds as directed, such as Run or JumpAttack1.
    /// Combo attacks, BackwardDashAttack1, Skill and Idle ignore them.
    /// </summary>
    public bool requireIsApproach;
    public bool requireIsRunLeft;

    /// <summary>
    /// This list and the two below are built from the flags in OnStart, so a flag changed later has
    /// no effect until OnStart runs again. CheckSpeedBuff is the exception: Test reads it directly.
    /// </summary>
    protected readonly List<(string State, bool Approach, bool RunLeft)> names = new();
    protected readonly List<SkillCharacter.CharacterState> characterStates = new();
    protected readonly List<Type> modifierClasses = new();
    protected Entity? self;
    /// <summary>
    /// Chosen by the subclass in OnEnter and kept until the next entry, so a change of target in
    /// between does not alter whom Test looks at.
    /// </summary>
    protected Entity? inspected;
    protected SkillComponent? inspectedSkills;

    /// <summary>The flags of modifier classes only one of the two conditions reads.</summary>
    protected virtual void AddModifierClasses(List<Type> classes) { }

    /// <summary>A speed-buff modifier counts by its kind: it has no class of its own in the fight yet.</summary>
    protected virtual bool CheckSpeedBuff => false;

    protected virtual bool CheckIdle => false;

    public override void OnStart(AiContext context)
    {
        self = context.Self;
        characterStates.Clear();
        if (checkInKnockdown) characterStates.Add(SkillCharacter.CharacterState.Knockdown);
        if (checkInStagger) characterStates.Add(SkillCharacter.CharacterState.Stagger);
        if (checkInBlast) characterStates.Add(SkillCharacter.CharacterState.Blast);
        if (checkInLauncher) characterStates.Add(SkillCharacter.CharacterState.Launcher);
        modifierClasses.Clear();
        if (checkInSleep) modifierClasses.Add(typeof(SleepModifierLogic));
        if (checkInStun) modifierClasses.Add(typeof(StunModifierLogic));
        // Runs after the Clear, so a subclass adds to an empty list and a restart makes no
        // duplicates.
        AddModifierClasses(modifierClasses);
        names.Clear();
        // Joins a state name with the facing demands. With only requireIsApproach set, checkInRun
        // adds ("Run", true, false), while checkInComboAttack adds ("ComboAttack", false, false).
        void Add(bool flag, string state, bool directed)
        {
            if (flag) names.Add((state, directed && requireIsApproach, directed && requireIsRunLeft));
        }
        Add(checkInRun, "Run", true);
        Add(checkInDash, "Dash", true);
        Add(checkInJumpFall, "JumpFall", true);
        Add(checkInFall, "Fall", true);
        Add(checkInDashAttack, "DashAttack1", true);
        Add(checkInBackwardDashAttack, "BackwardDashAttack1", false);
        Add(checkInComboAttack, "ComboAttack", false);
        Add(checkInComboAttack1, "ComboAttack1", false);
        Add(checkInComboAttack2, "ComboAttack2", false);
        Add(checkInComboAttack3, "ComboAttack3", false);
        Add(checkInComboAttack4, "ComboAttack4", false);
        Add(checkInComboAttack5, "ComboAttack5", false);
        Add(checkInJumpAttack1, "JumpAttack1", true);
        Add(checkInJumpAttack2, "JumpAttack2", true);
        Add(checkInJumpAttack3, "JumpAttack3", true);
        Add(checkInSkill, "Skill", false);
        Add(CheckIdle, "Idle", false);
    }

    /// <summary>The character whose facing is compared with the direction to the other, and that other.</summary>
    protected abstract (Entity? Character, Entity? Other) FacingPair { get; }

    /// <summary>
    /// The flags are alternatives: the first match passes, and with no flag set the result is
    /// Failure.
    /// </summary>
    public override AiNodeStatus Test(AiContext context, float dt)
    {
        if (inspected is null) return AiNodeStatus.Failure;
        // A character without skills skips the state and modifier checks but still reaches the
        // checks by state name below.
        if (inspectedSkills?.CharacterOrNull() is { } skillCharacter)
        {
            var current = skillCharacter.State();
            foreach (var state in characterStates)
            {
                if (current == state) return AiNodeStatus.Success;
            }
            if (modifierClasses.Count > 0 || CheckSpeedBuff)
            {
                foreach (var modifier in skillCharacter.GetModifiers())
                {
                    if (CheckSpeedBuff && modifier.Type() == ModifierKind.MovementSpeed) return AiNodeStatus.Success;
                    foreach (var type in modifierClasses)
                    {
                        // Compares exact types, so a modifier whose class derives from a listed
                        // one does not match.
                        if (modifier.GetType() == type) return AiNodeStatus.Success;
                    }
                }
            }
        }
        var (character, other) = FacingPair;
        foreach (var (state, approach, runLeft) in names)
        {
            if (CombatQuery.IsInStateFacing(character, other, approach, runLeft, state)) return AiNodeStatus.Success;
        }
        return AiNodeStatus.Failure;
    }
}

/// <summary>Passes while the own character is in one of the flagged hero states.</summary>
[ClassAlias("SelfInStateCondition,")]
[NodeMenu("Condition/SelfInStateCondition")]
public sealed class SelfInStateCondition : InStateFlagsCondition
{
    public bool checkInBuffSpeed;

    protected override bool CheckSpeedBuff => checkInBuffSpeed;

    public override void OnEnter(AiContext context)
    {
        inspected = context.Self;
        inspectedSkills = inspected?.GetComponent<SkillComponent>();
    }

    protected override (Entity? Character, Entity? Other) FacingPair => (self, self);
}

/// <summary>Passes while the target is in one of the flagged hero states.</summary>
[ClassAlias("TargetInStateCondition,")]
[NodeMenu("Condition/TargetInStateCondition")]
public sealed class TargetInStateCondition : InStateFlagsCondition
{
    public bool checkInIdle;
    public bool checkInWind;

    protected override bool CheckIdle => checkInIdle;

    protected override void AddModifierClasses(List<Type> classes)
    {
        if (checkInWind) classes.Add(typeof(WindModifier));
    }

    public override void OnEnter(AiContext context)
    {
        inspected = context.Target;
        inspectedSkills = inspected?.GetComponent<SkillComponent>();
    }

    /// <summary>
    /// The target comes first, so the directed flags are judged by the target's facing towards the
    /// monster, not the other way round.
    /// </summary>
    protected override (Entity? Character, Entity? Other) FacingPair => (inspected, self);
}
