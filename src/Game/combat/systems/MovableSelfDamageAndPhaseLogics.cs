using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Stats;

namespace KV.Skills;

/// <summary>
/// Lets the player steer during a skill: in Move mode the skill is moveable for the action's duration (and, when
/// asked, marks moving backward while the input points away from the start facing); in Face mode the caster turns
/// to the held input direction, at most the action's count of times.
/// </summary>
public sealed class Movable : ILoopableElement
{
    private readonly MovableAction movableAction;
    private readonly Skill skill;
    private readonly Direction facingDirectionAtStart;
    private readonly IHeroInput? userInput;
    private readonly SkillCharacter caster;
    private readonly float durationInSeconds;
    private float elapsed;
    private bool isInterrupted;
    private bool isFinished;
    private int count;

    public Movable(MovableAction action, Skill skill, Direction facingDirectionAtStart, IHeroInput? userInput, SkillCharacter caster)
    {
        movableAction = action;
        this.skill = skill;
        this.facingDirectionAtStart = facingDirectionAtStart;
        this.userInput = userInput;
        this.caster = caster;
        durationInSeconds = FrameTime.Default.ToSeconds(action.duration);
        if (action.ShowMode() != MovableAction.Mode.Move) return;
        skill.SetMoveable(true);
        if (action.backward) skill.SetMoveBackward(IsAgainstStart());
    }

    public float Elapsed => elapsed;
    public int Turns => count;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (isInterrupted || isFinished) return;
        if (movableAction.ShowMode() == MovableAction.Mode.Move)
        {
            if (movableAction.backward) skill.SetMoveBackward(IsAgainstStart());
            if (elapsed >= durationInSeconds) skill.SetMoveable(false);
        }
        else if (userInput is not null && userInput.IsMoveRequested() && caster.FacingDirection() != userInput.Direction() && count < movableAction.count)
        {
            count++;
            var direction = userInput.Direction();
            if (direction == Direction.Right) caster.SetFacingDirectionToRight();
            else if (direction == Direction.Left) caster.SetFacingDirectionToLeft();
        }
        if (elapsed >= durationInSeconds) isFinished = true;
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt() => isInterrupted = true;

    public bool IsFinished() => isFinished || isInterrupted;

    private bool IsAgainstStart() => userInput is not null && facingDirectionAtStart != userInput.Direction();
}

/// <summary>The caster damages itself once, as the logic is made; the damage system applies it in its next pass.</summary>
public sealed class SelfDamageDealing : ILoopableElement
{
    private readonly SkillCharacter caster;
    private readonly Skill skill;
    private readonly SkillId skillId;
    private bool isInterrupted;

    public SelfDamageDealing(BaseEvent e, SkillCharacter caster, Skill skill, SkillId skillId)
    {
        config = e.Action() as SelfDamageDealingAction
            ?? throw new ArgumentException("The event's action is not a SelfDamageDealingAction: " + e.Action().ShowActionType());
        this.caster = caster;
        this.skill = skill;
        this.skillId = skillId;
        Deal();
    }

    public SelfDamageDealingAction config { get; }

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public bool IsInterrupted => isInterrupted;

    public void Interrupt() => isInterrupted = true;

    // Finished from the start: the damage was queued when the logic was made.
    public bool IsFinished() => true;

    private void Deal()
    {
        var entity = (caster as DefaultSkillCharacter)?.Entity ?? throw new InvalidOperationException("The caster of skill " + skillId + " has no entity");
        var health = entity.GetComponent<HealthComponent>() ?? throw new InvalidOperationException("The caster of skill " + skillId + " has no health");
        var stats = entity.GetComponent<CharacterStats>();
        var deathBehavior = config.ShowDeathBehavior();
        var at = caster.Position();
        var point = new Vector2(at.X, at.Y);
        var damage = new DamageInfo(new DamageSourceChain(DamageSource.FromSkill(skill, skillId)), config.damageScale, config.isHpPercent, 1f, 1f,
            caster.Id(), point, point, stats, false, deathBehavior, true, false).SetShowOnHud(config.hud);
        health.AddDamage(damage);
    }
}

/// <summary>Moves its skill to the next phase on its first update, exactly once.</summary>
public sealed class SwitchPhase(Skill skill) : ILoopableElement
{
    private bool isSwitched;

    public void Update(float deltaTime)
    {
        if (isSwitched) return;
        skill.SwitchToNextPhase();
        isSwitched = true;
    }

    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => isSwitched;
}
