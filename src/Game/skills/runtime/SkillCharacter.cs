using KV.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;

namespace KV.Skills;

/// <summary>A movement started on a character (a dash, a jump, a blast).</summary>
public interface IMovementOrder
{
    bool IsCompleted { get; }
}

public sealed class SkillCastEventArgs(SkillId skillId, Skill skill) : EventArgs
{
    public SkillId skillId { get; private set; } = skillId;
    public Skill skill { get; private set; } = skill;

    /// <summary>Fills the character's own arguments object for its next cast; listeners read them during the raise only.</summary>
    internal SkillCastEventArgs For(SkillId id, Skill cast)
    {
        skillId = id;
        skill = cast;
        return this;
    }
}

public sealed class SkillResourceEventArgs(SkillId? skillId, SkillResourceType[]? kinds) : EventArgs
{
    public SkillId? skillId { get; } = skillId;
    public SkillResourceType[]? kinds { get; } = kinds;
}

/// <summary>
/// The fighting character of the skill runtime: the hero, a monster or a boss. It owns its running skills,
/// the casting requirement of every skill it may cast, the modifiers on it and a few logics of its own;
/// it casts, drives and finishes them every frame. Everything that touches the world is the concrete
/// character's.
/// </summary>
public abstract class SkillCharacter
{
    /// <summary>The crowd-control state; the numeric order is the priority order.</summary>
    public enum CharacterState
    {
        _ = int.MinValue,
        Default = 0,
        Stagger = 5,
        Stun = 10,
        Trip = 12,
        Launcher = 13,
        Blast = 14,
        Knockdown = 16,
        Shackle = 40,
        Ragdoll = 50,
        Sleep = 55,
        Freeze = 60,
        Vanish = 70,
        Immune = 80,
        Death = int.MaxValue,
    }

    private static readonly Vector3 Unset = new(-1, -1, -1);

    private readonly ISkillFactory skillFactory;
    private readonly List<Skill> ongoingSkills = new();
    // How many of the ongoing skills have a pause-independent step: while none has, that step walks nothing.
    private int pauseIndependentSkills;
    private readonly List<Modifier> modifiers = new();
    private readonly Dictionary<SkillId, CastingRequirement> castingRequirements = new();
    private Skill? channelingSkill;
    private bool isChanneling;
    private readonly Dictionary<Skill, SkillId> skillIds = new(ReferenceEqualityComparer.Instance);
    private Vector3 spawnPosition = Unset;
    private readonly List<Modifier> jumpPreventionModifiers = new();
    private readonly List<ILoopableElement> loopableElements = new();
    private readonly List<SkillId> pendingFinishRequests = new();
    private readonly List<RetiredSkill> retiredSkills = new();
    private readonly List<SkillId> finishRequestsRunning = new();
    private SkillCastEventArgs? castArgs;
    private int castRaising;
    private int updates;

    /// <summary>
    /// Updates a finished skill rests before it may be cast again: whoever still holds it from its last cast (a state
    /// waiting for it to finish, a queued hit, a modifier bound to it) has seen it finished by then. A class whose
    /// holders all look at it on every update of its caster may rest less (<see cref="Skill.ReuseRest"/>).
    /// </summary>
    public const int ReuseRestUpdates = 30;

    private readonly record struct RetiredSkill(Skill Skill, SkillId Id, int At);

    protected SkillCharacter(ISkillFactory skillFactory)
    {
        ArgumentNullException.ThrowIfNull(skillFactory);
        this.skillFactory = skillFactory;
    }

    public Action<Modifier> ModifierAdded = static _ => { };
    public Action<Modifier> ModifierRemoved = static _ => { };
    public event EventHandler<SkillCastEventArgs>? SkillCast = static (_, _) => { };
    public event EventHandler<SkillResourceEventArgs>? ResourcesConsumed;
    public event EventHandler<SkillResourceEventArgs>? AllResourcesConsumed;

    // What the concrete character provides.
    public abstract bool IsCanPlayAnimationRunInTheAir();
    public abstract bool IsOnGround();
    public abstract void LeaveSkillState();
    public abstract CharacterState State();
    public abstract void ChangeToState(CharacterState state);
    public abstract Vector3 Position();
    public abstract Vector3 TorsoPosition();
    public abstract Direction FacingDirection();
    public abstract void PlayAnimation(string name, float value, bool first, bool second);
    public abstract void StopAnimation();
    public abstract void QueueAnimation(string name);
    public abstract void FreezeAnimation(int frames);
    public abstract string Group();
    public abstract int Id();
    public abstract CharacterId CharacterId();
    public abstract IMovementOrder Dash(float distance, float duration, float blendTime, bool flag1, bool flag2, bool flag3, bool uniform);
    public abstract void StopDash();
    public abstract IMovementOrder Jump(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat, bool preciseHeight);
    public abstract IMovementOrder JumpOverDistance(float height, float timeToPeak, float distance, float timeToGround, bool flag, float timeToFloat,
        bool stopHorizontal, bool preciseHeight, bool alignDirection, bool floatingMove);
    public abstract void InterruptJump();
    public abstract void SetMovingDirectionToLeft();
    public abstract void SetMovingDirectionToRight();
    public abstract void SetMovingDirection(Vector2 direction);
    public abstract void DisplaceBy(Vector3 displacement);
    public abstract void TurnCollider(bool on);
    public abstract void AddAnimationSpeed(string animation, float speed);
    public abstract void AdjustCurrentAnimationSpeed(float speed);
    public abstract float AnimationDuration(string animation);
    public abstract void SetAnimationSpeed(float speed);
    public abstract float GetAnimationSpeed();
    public abstract void SetFacingDirectionToLeft();
    public abstract void SetFacingDirectionToRight();
    public abstract void PauseAnimation();
    public abstract void SetPosition(Vector3 position);
    public abstract List<string> CurrentAnimationNames();
    public abstract GameObject? SceneObject();
    public abstract void TurnVisibility(bool visible);
    public abstract void SkipFramesOfCurrentPlayingAnimation(int frames);
    public abstract void JumpToFrame(int frame);
    public abstract IMovementOrder Blast(float a, float b, float c, float d, float e, float f, float g);
    public abstract void ConsumeJumpCharge(int count);
    public abstract void ConsumeJumpAttackCharge(int count);

    /// <summary>Queues a hit on the character; only the damage system changes hit points.</summary>
    public abstract void ReceiveDamage(DamageInfo damage);

    /// <summary>The current value of one of the character's stats; null when it has none.</summary>
    public virtual float? StatValue(KV.Combat.Stats.StatType type) => null;

    /// <summary>Takes the resources of the given kinds of a skill; fails when one of them is not available.</summary>
    public void ConsumeCastingResources(SkillId id, SkillResourceType[] kinds) => ConsumeResources(id, kinds);

    public void NotifyCastingResourcesConsumed(Skill skill) => NotifyAllResourcesConsumed(skill);

    public void SetCastingRequirement(SkillId id, CastingRequirement requirement)
    {
        castingRequirements[id] = requirement;
        timedPartsStale = true;
    }

    // What the requirements advance every frame, gathered from them in their order: a frame reads these and not
    // each requirement with its arrays. Made again when a requirement is set or any requirement's resources change.
    private readonly List<TimedPart> timedParts = new();
    private TimedPart[] timedPartArray = [];
    private bool timedPartsStale = true;
    private int timedPartsMark;

    /// <summary>
    /// Whether the fight's cooldown timer system runs this character's cooldowns and charges down (after the frame's
    /// hits); otherwise its own step does, before its skills.
    /// </summary>
    public bool CooldownsRunBySystem { get; private set; }

    /// <summary>Runs the cooldowns and charges down from now on (the first call only hands them over).</summary>
    public void AdvanceCooldownsBySystem(float deltaTime)
    {
        if (!CooldownsRunBySystem)
        {
            // This frame's own step has already run them.
            CooldownsRunBySystem = true;
            return;
        }
        AdvanceRequirements(deltaTime);
    }

    private void AdvanceRequirements(float deltaTime)
    {
        if (timedPartsStale || timedPartsMark != CastingRequirement.ResourcesReplaced)
        {
            timedParts.Clear();
            foreach (var requirement in castingRequirements.Values) requirement.CollectAdvancing(timedParts);
            timedPartArray = timedParts.ToArray();
            timedParts.Clear();
            timedPartsStale = false;
            timedPartsMark = CastingRequirement.ResourcesReplaced;
        }
        var parts = timedPartArray;
        for (var i = 0; i < parts.Length; i++) parts[i].Update(deltaTime);
    }

    public CastingRequirement? GetCastingRequirement(SkillId id) => castingRequirements.GetValueOrDefault(id);

    public IReadOnlyDictionary<SkillId, CastingRequirement> GetCastingRequirements() => castingRequirements;

    public bool IsCastable(SkillId id) => RequirementOf(id).CanCast();

    /// <summary>Creates and starts the skill of <paramref name="id"/>; skills already running go on beside it.</summary>
    public Skill Cast(SkillId id, SkillCastingSource source)
    {
        var requirement = RequirementOf(id);
        if (!requirement.CanCast())
        {
            throw new SkillNotCastableException($"Skill of id '{id}' is not castable, reason: {requirement.GetFailureReason()}");
        }

        var skill = TakeRetired(id, source) ?? skillFactory.Create(this, id, source);
        ongoingSkills.Add(skill);
        if (skill.HasPauseIndependentStep) pauseIndependentSkills++;
        skillIds[skill] = id;
        KindsMet.Skill(skill);
        skill.OnCast(this);
        channelingSkill = skill;
        if (!skill.IsChannelingFinish()) isChanneling = true;
        // One arguments object serves every cast; a cast raised from inside a listener gets its own.
        var args = castRaising == 0 ? (castArgs ??= new SkillCastEventArgs(id, skill)).For(id, skill) : new SkillCastEventArgs(id, skill);
        castRaising++;
        try
        {
            Raise(SkillCast, args);
        }
        finally
        {
            castRaising--;
        }
        return skill;
    }

    /// <summary>A finished cast of <paramref name="id"/> that has rested long enough, started again by its factory.</summary>
    private Skill? TakeRetired(SkillId id, SkillCastingSource source)
    {
        for (var i = 0; i < retiredSkills.Count; i++)
        {
            var retired = retiredSkills[i];
            if (updates - retired.At < retired.Skill.ReuseRest || !retired.Id.Equals(id)) continue;
            retiredSkills.RemoveAt(i);
            return skillFactory.TryReuse(retired.Skill, source) ? retired.Skill : null;
        }
        return null;
    }

    private void Retire(Skill skill, SkillId? id)
    {
        if (id is null || !skill.CanBeReused) return;
        for (var i = 0; i < retiredSkills.Count; i++)
        {
            if (ReferenceEquals(retiredSkills[i].Skill, skill)) return;
        }
        retiredSkills.Add(new RetiredSkill(skill, id, updates));
    }

    public void ConsumeResources(SkillId id, SkillResourceType[] kinds)
    {
        RequirementOf(id).ConsumeKinds(kinds);
        if (ResourcesConsumed is not null) Raise(ResourcesConsumed, new SkillResourceEventArgs(id, kinds));
    }

    /// <summary>Consumes while the skill stays castable, at most 20 times; raises nothing.</summary>
    public void DrainResources(SkillId id, SkillResourceType[] kinds)
    {
        var requirement = castingRequirements[id];
        for (var i = 0; i < 20 && requirement.CanCast(); i++) requirement.ConsumeKinds(kinds);
    }

    public void NotifyAllResourcesConsumed(Skill skill)
    {
        if (AllResourcesConsumed is null) return;
        AllResourcesConsumed(this, new SkillResourceEventArgs(skillIds.TryGetValue(skill, out var id) ? id : null, null));
    }

    public void RequestFinishSkill(SkillId id) => pendingFinishRequests.Add(id);

    public void FinishSkill(Skill skill)
    {
        if (isChanneling && ReferenceEquals(skill, channelingSkill)) isChanneling = false;
        if (ongoingSkills.Remove(skill) && skill.HasPauseIndependentStep) pauseIndependentSkills--;
        skill.Interrupt();
        skill.OnPreFinish(this);
        skill.OnFinish(this);
        skillIds.Remove(skill, out var id);
        Retire(skill, id);
    }

    public void InterruptAllSkills()
    {
        isChanneling = false;
        foreach (var skill in ongoingSkills) skill.Interrupt();
        RemoveFinishedSkills();
    }

    public void InterruptInterruptibleSkills()
    {
        isChanneling = false;
        foreach (var skill in ongoingSkills)
        {
            if (skill.IsInterruptible()) skill.Interrupt();
        }
        RemoveFinishedSkills();
    }

    public List<SkillId> GetOngoingSkillIds() => ongoingSkills.Select(s => skillIds[s]).ToList();

    public Skill? FindOngoingSkill(SkillId id)
    {
        for (var i = 0; i < ongoingSkills.Count; i++)
        {
            if (skillIds[ongoingSkills[i]].Equals(id)) return ongoingSkills[i];
        }
        return null;
    }

    /// <summary>The running skills, oldest first, for readers that walk them every frame without copying.</summary>
    public int OngoingSkillCount => ongoingSkills.Count;

    public SkillId OngoingSkillIdAt(int index) => skillIds[ongoingSkills[index]];

    public List<Skill> FindOngoingSkills(SkillId id) => ongoingSkills.Where(s => skillIds[s].Equals(id)).ToList();

    public bool TryGetSkillId(Skill skill, out SkillId? id)
    {
        var found = skillIds.TryGetValue(skill, out var value);
        id = value;
        return found;
    }

    /// <summary>The id under which this character runs <paramref name="skill"/>; none when it does not hold it.</summary>
    public SkillId? FindSkillId(Skill skill) => skillIds.TryGetValue(skill, out var id) ? id : null;

    public bool IsChanneling() => isChanneling;

    public bool IsMoveableWhileChanneling() => isChanneling && channelingSkill!.IsMoveable();

    public bool IsMoveBackwardWhileChanneling() => isChanneling && channelingSkill!.IsMoveBackward();

    public bool IsJumpableWhileChanneling() => isChanneling && channelingSkill!.IsJumpableWhileChanneling();

    public bool IsInterruptibleWhileChanneling() => isChanneling && channelingSkill!.IsInterruptibleWhileChanneling();

    public bool IsChainableToCombo() => isChanneling && channelingSkill!.IsChainableToCombo();

    public bool IsChainableToAirCombo() => isChanneling && channelingSkill!.IsChainableToAirCombo();

    public string PrepareForChainingToCombo() => isChanneling ? channelingSkill!.PrepareForChainingToCombo() : "";

    public bool TryGetChannelingSkillId(out SkillId? id)
    {
        id = null;
        return isChanneling && TryGetSkillId(channelingSkill!, out id);
    }

    public void NotifyChannelingSkillA()
    {
        if (isChanneling) channelingSkill!.OnChannelingNoticeA();
    }

    public void NotifyChannelingSkillB()
    {
        if (isChanneling) channelingSkill!.OnChannelingNoticeB();
    }

    /// <summary>Interrupts the channelled skill; modifiers whose lifetime was bound to it end at once.</summary>
    public void InterruptChanneling()
    {
        if (!isChanneling) return;
        channelingSkill!.Interrupt();
        isChanneling = false;
        for (var i = modifiers.Count - 1; i >= 0; i--)
        {
            var modifier = modifiers[i];
            modifier.ReevaluateLifetimes();
            if (modifier.IsFinished()) RemoveModifierAt(i);
        }
    }

    /// <summary>
    /// Whether the character may jump now. The state machines ask every frame, so the reason is written to the log
    /// only when the answer or its reason changes, not on every frame.
    /// </summary>
    public bool IsJumpable()
    {
        if (isChanneling)
        {
            var jumpable = channelingSkill!.IsJumpableWhileChanneling();
            if (LogJumpAnswer(channelingSkill, jumpable))
            {
                Log.Info("Character is under channeling of skill id: " + skillIds.GetValueOrDefault(channelingSkill!));
                Log.Info("Character is under channeling, is jumpable " + jumpable);
            }
            return jumpable;
        }
        var free = jumpPreventionModifiers.Count < 1;
        if (LogJumpAnswer(null, free)) Log.Info("Character jumpPreventionModifiers.Count < 1: " + free);
        return free;
    }

    private (bool Asked, Skill? Channelled, bool Answer) lastJumpAnswer;

    private bool LogJumpAnswer(Skill? channelled, bool answer)
    {
        var now = (true, channelled, answer);
        if (lastJumpAnswer == now) return false;
        lastJumpAnswer = now;
        return true;
    }

    public void AddJumpPreventionModifier(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        jumpPreventionModifiers.Add(modifier);
    }

    public void RemoveJumpPreventionModifier(Modifier modifier) => jumpPreventionModifiers.Remove(modifier);

    public void NotifyDamageDealt(SkillCharacter attacker, SkillCharacter victim, Skill? skill, Modifier? modifier, int damage, bool critical)
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].OnDamageDealt(attacker, victim, skill, modifier, damage, critical);
        for (var i = 0; i < modifiers.Count; i++) modifiers[i].OnDamageDealt(attacker, victim, skill, modifier, damage);
    }

    public void NotifyComboCount(int count)
    {
        var n = ongoingSkills.Count;
        for (var i = 0; i < n; i++) ongoingSkills[i].OnComboCount(count);
    }

    public void NotifyKillEnemy(SkillCharacter killed, IReadOnlyList<System.Numerics.Vector2> hits, IReadOnlyList<DamageSource>? sources = null)
    {
        // The skills of the moment of the kill hear of it; one a kill casts comes too late for it.
        var n = ongoingSkills.Count;
        for (var i = 0; i < n && i < ongoingSkills.Count; i++) ongoingSkills[i].OnKillEnemy(killed, hits, sources);
    }

    public void NotifyPreDamageCalculation(SkillCharacter target, DamageSourceChain sources)
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].OnPreDamageCalculation(this, target, sources);
    }

    public void NotifyProjectileContactTargets(Skill skill, Projectile projectile, List<SkillCharacter> characters)
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].OnProjectileContactTargets(skill, projectile, characters);
    }

    public void BroadcastCharacterNotice(SkillCharacter character)
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].OnCharacterNotice(character);
        for (var i = 0; i < modifiers.Count; i++) modifiers[i].OnCharacterNotice(character);
    }

    public void NotifyLanded()
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].NotifyLanded();
    }

    public void PauseSkillsForLockFrame()
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].PauseForLockFrame();
    }

    public void UnpauseSkillsForLockFrame()
    {
        for (var i = 0; i < ongoingSkills.Count; i++) ongoingSkills[i].UnpauseForLockFrame();
    }

    public void PauseIndependentUpdate(float deltaTime)
    {
        if (pauseIndependentSkills == 0) return;
        for (var i = ongoingSkills.Count - 1; i >= 0; i--) ongoingSkills[i].OnPauseIndependentUpdate(deltaTime);
    }

    /// <summary>Asks the skills in order whether one keeps the character alive; the first that does decides the outputs.</summary>
    public bool NotifyReceiveFatalDamage(SkillCharacter attacker, int damage, int extra1, int extra2, out int damageOut, out int extra2Out)
    {
        damageOut = damage;
        extra2Out = extra2;
        var n = ongoingSkills.Count;
        for (var i = 0; i < n; i++)
        {
            if (ongoingSkills[i].OnReceiveFatalDamage(attacker, damage, extra1, extra2, out var a, out var b))
            {
                damageOut = a;
                extra2Out = b;
                return true;
            }
        }
        return false;
    }

    public void AddLoopableElement(ILoopableElement? logic)
    {
        if (logic is not null) loopableElements.Add(logic);
    }

    public Vector3 GetSpawnPosition() => spawnPosition;

    public static bool IsStatelessKind(ModifierKind kind) => CharacterModifiers.IsStatelessKind(kind);

    /// <summary>
    /// Adds a modifier by the crowd-control rules: an effect joins by its stacking policy; a state at least as strong as
    /// the current one takes the character over; a weaker one may only join as a sub modifier. True when it took over or joined as an effect.
    /// </summary>
    public bool AddModifier(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        KindsMet.Modifier(modifier.Type());
        if (modifier.IsStandaloneEffect() || IsStatelessKind(modifier.Type()))
        {
            AddEffectModifier(modifier);
            return true;
        }

        var state = ModifierTypeStates.ToCharacterState(modifier.Type());
        if (state < State())
        {
            for (var i = modifiers.Count - 1; i >= 0; i--)
            {
                if (modifiers[i].Type() != modifier.Type()) continue;
                var old = modifiers[i];
                modifiers.RemoveAt(i);
                old.OnReplaced(this, modifier);
            }
            if (modifier.AttachAsSub(this))
            {
                modifiers.Add(modifier);
                ReevaluateState();
            }
            return false;
        }

        var replaced = new List<Modifier>();
        foreach (var existing in modifiers)
            if (existing.HoldsState()) replaced.Add(existing);
        foreach (var old in replaced) old.OnReplaced(this, modifier);
        modifiers.RemoveAll(replaced.Contains);
        modifier.OnAddedOver(this, replaced);
        modifiers.Add(modifier);
        modifier.AttachAsMain(this);
        RaiseModifier(ModifierAdded, modifier);
        ChangeToState(state);
        return true;
    }

    private void AddEffectModifier(Modifier modifier)
    {
        List<Modifier>? replaced = null;
        // The twins of the same kind decide in list order: the first that absorbs the newcomer or lets it stand beside
        // ends the search (twins met before it that would give way stay as they are); when none did, those that give way go.
        for (var i = 0; i < modifiers.Count; i++)
        {
            var existing = modifiers[i];
            if (existing.Type() != modifier.Type() || existing.GetVariant() != modifier.GetVariant()) continue;
            switch (existing.GetStackPolicy(modifier))
            {
                case StackPolicy.Manual:
                    return;
                case StackPolicy.Stack:
                    StackModifier(modifier);
                    return;
                default:
                    (replaced ??= new List<Modifier>()).Add(existing);
                    break;
            }
        }
        if (replaced is not null)
        {
            foreach (var old in replaced)
            {
                old.OnReplaced(this, modifier);
                modifiers.Remove(old);
            }
        }
        modifier.OnAddedOver(this, (IReadOnlyList<Modifier>?)replaced ?? Array.Empty<Modifier>());
        modifiers.Add(modifier);
        modifier.AttachAsMain(this);
        RaiseModifier(ModifierAdded, modifier);
    }

    public void StackModifier(Modifier? modifier)
    {
        if (modifier is null) return;
        modifiers.Add(modifier);
        modifier.AttachAsMain(this);
        RaiseModifier(ModifierAdded, modifier);
    }

    public void RemoveModifier(Modifier modifier)
    {
        var index = modifiers.IndexOf(modifier);
        if (index >= 0) RemoveModifierAt(index);
    }

    public void RemoveModifierAndReevaluate(Modifier modifier)
    {
        RemoveModifier(modifier);
        ReevaluateState();
    }

    public void RemoveModifiersOfKind(ModifierKind kind)
    {
        for (var i = modifiers.Count - 1; i >= 0; i--)
            if (modifiers[i].Type() == kind) RemoveModifierAt(i);
    }

    public void RemoveAllModifiers()
    {
        for (var i = modifiers.Count - 1; i >= 0; i--) RemoveModifierAt(i);
    }

    public void RemoveNonStandaloneModifiers()
    {
        for (var i = modifiers.Count - 1; i >= 0; i--)
            if (!modifiers[i].IsStandaloneEffect()) RemoveModifierAt(i);
    }

    public List<Modifier> GetModifiers() => modifiers;

    /// <summary>The first modifier of a kind; fails when the character holds none.</summary>
    public Modifier GetModifierOfKind(ModifierKind kind) =>
        FindModifierOfKind(kind) ?? throw new InvalidOperationException($"Cannot find modifier of type '{kind}' to remove");

    /// <summary>The first modifier of a kind, or none.</summary>
    public Modifier? FindModifierOfKind(ModifierKind kind)
    {
        for (var i = 0; i < modifiers.Count; i++)
            if (modifiers[i].Type() == kind) return modifiers[i];
        return null;
    }

    public bool HasModifierOfKind(ModifierKind kind) => FindModifierOfKind(kind) is not null;

    public List<Modifier> GetModifiersOfKind(ModifierKind kind) => modifiers.Where(m => m.Type() == kind).ToList();

    /// <summary>The modifier of the highest kind value (the earliest among equals), effects included.</summary>
    public Modifier GetMainModifier()
    {
        if (modifiers.Count == 0) throw new InvalidOperationException("There is no ongoing modifier");
        var main = modifiers[0];
        for (var i = 1; i < modifiers.Count; i++)
            if ((int)modifiers[i].Type() > (int)main.Type()) main = modifiers[i];
        return main;
    }

    private void ReevaluateState()
    {
        Modifier? strongest = null;
        foreach (var m in modifiers)
        {
            if (!m.HoldsState() || m.GetRole() == ModifierRole.Sub) continue;
            if (strongest is null || (int)m.Type() > (int)strongest.Type()) strongest = m;
        }
        if (strongest is not null) ChangeToState(ModifierTypeStates.ToCharacterState(strongest.Type()));
        else if (State() != CharacterState.Default) ChangeToState(CharacterState.Default);
    }

    private readonly List<Modifier> updatingModifiers = new();

    public virtual void Update(float deltaTime)
    {
        updates++;
        if (spawnPosition == Unset) spawnPosition = Position();
        if (!CooldownsRunBySystem) AdvanceRequirements(deltaTime);
        RemoveFinishedSkills();
        // A skill's update may end others (a state that interrupts the running skills): those gone by their turn are passed over.
        for (var i = ongoingSkills.Count - 1; i >= 0; i--)
        {
            if (i < ongoingSkills.Count) ongoingSkills[i].Update(deltaTime);
        }

        if (pendingFinishRequests.Count > 0)
        {
            // A request that fails is dropped with the rest of this frame's requests, so it never fails again.
            finishRequestsRunning.Clear();
            finishRequestsRunning.AddRange(pendingFinishRequests);
            pendingFinishRequests.Clear();
            foreach (var id in finishRequestsRunning) FinishById(id);
        }

        if (isChanneling && channelingSkill!.IsChannelingFinish()) isChanneling = false;

        // A modifier's update may take others off (a break that casts the skill removing the crowd control): the
        // frame walks the modifiers it started with and skips those gone by their turn.
        if (modifiers.Count > 0)
        {
            updatingModifiers.Clear();
            updatingModifiers.AddRange(modifiers);
            for (var i = updatingModifiers.Count - 1; i >= 0; i--)
            {
                var modifier = updatingModifiers[i];
                if (!modifiers.Contains(modifier)) continue;
                modifier.Update(deltaTime);
                if (modifier.IsFinished()) RemoveModifier(modifier);
            }
            updatingModifiers.Clear();
        }

        if (State() != CharacterState.Default && !AnyModifierHoldsState()) ChangeToState(CharacterState.Default);

        for (var i = loopableElements.Count - 1; i >= 0; i--)
        {
            loopableElements[i].Update(deltaTime);
            if (loopableElements[i].IsFinished()) loopableElements.RemoveAt(i);
        }
    }

    public virtual void LateUpdate(float deltaTime)
    {
        for (var i = ongoingSkills.Count - 1; i >= 0; i--) ongoingSkills[i].LateUpdate(deltaTime);
        for (var i = modifiers.Count - 1; i >= 0; i--) modifiers[i].LateUpdate(deltaTime);
    }

    private bool AnyModifierHoldsState()
    {
        for (var i = 0; i < modifiers.Count; i++)
        {
            if (modifiers[i].HoldsState()) return true;
        }
        return false;
    }

    private CastingRequirement RequirementOf(SkillId id) =>
        castingRequirements.TryGetValue(id, out var requirement)
            ? requirement
            : throw new InvalidOperationException($"No skill casting requirement found for skill of id '{id}'");

    private void RemoveFinishedSkills()
    {
        for (var i = ongoingSkills.Count - 1; i >= 0; i--)
        {
            var skill = ongoingSkills[i];
            if (!skill.IsFinish()) continue;
            ongoingSkills.RemoveAt(i);
            if (skill.HasPauseIndependentStep) pauseIndependentSkills--;
            skill.OnPreFinish(this);
            skill.OnFinish(this);
            skillIds.Remove(skill, out var id);
            Retire(skill, id);
        }
    }

    private void FinishById(SkillId id)
    {
        var skill = ongoingSkills.FirstOrDefault(s => skillIds[s].Equals(id))
            ?? throw new InvalidOperationException("Skill id " + id + " is not ongoing");
        FinishSkill(skill);
    }

    private void RemoveModifierAt(int index)
    {
        var modifier = modifiers[index];
        modifiers.RemoveAt(index);
        modifier.OnRemoved(this);
        RaiseModifier(ModifierRemoved, modifier);
    }

    private void RaiseModifier(Action<Modifier> handlers, Modifier modifier)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(modifier);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Raise<T>(EventHandler<T>? handlers, T args)
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(this, args);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
