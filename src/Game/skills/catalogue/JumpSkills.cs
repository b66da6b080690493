using KV.Combat.Hero;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;
using KV.Movement;

namespace KV.Combat.Skills.Logics;

/// <summary>The settings of a jump attack: the jump-attack charges it takes and whether its jumps keep out of later movement mixing.</summary>
public sealed class JumpAttackInfo
{
    public int charge;
    public bool conserveJumpMomentum;

    public static JumpAttackInfo ParseFromJson(string? text) => CatalogueSettings.Parse<JumpAttackInfo>(text);
}

/// <summary>The settings of an attack the caster may move and turn during, inside a frame window and with a turn budget.</summary>
public sealed class MovableInfo
{
    public float from;
    public float to;
    public bool moveMode = true;
    public bool backward;
    public bool facingMode;
    public int count = 1;

    public static MovableInfo ParseFromJson(string? text) => CatalogueSettings.Parse<MovableInfo>(text);
}

/// <summary>A jump whose jump events rise on the spot rather than travel their distance.</summary>
public sealed class JumpKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public override object? GetEventFrameArgsFor(BaseEvent e)
    {
        if (e.Action().ShowActionType() != ActionType.Jump) return base.GetEventFrameArgsFor(e);
        var bag = new BuildParameters();
        bag.Set(BuildKey.JumpSkill_JumpOverDistance, false);
        return bag;
    }
}

/// <summary>An attack in the air: it takes the caster's jump-attack charges when cast and sets the momentum flag of its jumps.</summary>
public class JumpAttackKvSkill : DefaultKvSkill
{
    private readonly JumpAttackInfo info;
    private readonly List<Jump> jumpElements = new();

    public JumpAttackKvSkill(Dependencies dependencies) : base(dependencies) =>
        info = CatalogueSettings.Of(dependencies.SkillConfig, JumpAttackInfo.ParseFromJson);

    public JumpAttackInfo Info => info;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        character.ConsumeJumpAttackCharge(info.charge);
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is Jump jump) jumpElements.Add(jump);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        foreach (var jump in jumpElements)
        {
            switch (jump.GetOrder())
            {
                case null:
                    continue;
                case MotionOrder { Motion: JumpMotion motion }:
                    motion.SetIgnoresMixing(info.conserveJumpMomentum);
                    break;
                case var other:
                    throw new InvalidCastException($"The jump of the skill moves by a {other.GetType().Name}, not a jump");
            }
        }
    }
}

/// <summary>A jump attack the caster may always steer.</summary>
public sealed class MovableJumpAttackSkill(DefaultKvSkill.Dependencies dependencies) : JumpAttackKvSkill(dependencies)
{
    public override bool IsMoveable() => true;
}

/// <summary>An attack during which the caster may move (optionally backward) and turn a limited number of times inside a frame window.</summary>
public sealed class MovableSkill : DefaultKvSkill
{
    private const int FacingNotSet = -2;
    private readonly MovableInfo info;
    private readonly IHeroInput? userInput;
    private int facingDirectionAtStart;
    private readonly float from;
    private readonly float to;
    private int count;

    public MovableSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, MovableInfo.ParseFromJson);
        userInput = MoveKvSkill.InputOf((dependencies.Caster as DefaultSkillCharacter)?.Entity);
        facingDirectionAtStart = (int)dependencies.Caster.FacingDirection();
        from = FrameTime.Default.ToSeconds(info.from);
        to = FrameTime.Default.ToSeconds(info.to);
    }

    public MovableInfo Info => info;

    /// <summary>Turns made so far this cast.</summary>
    public int Turns => count;

    private bool InWindow() => from <= Elapsed && Elapsed <= to;

    public override bool IsMoveable() => info.moveMode && InWindow();

    public override bool IsMoveBackward()
    {
        if (!info.moveMode || !info.backward || userInput is null) return false;
        if (facingDirectionAtStart == FacingNotSet) facingDirectionAtStart = (int)caster.FacingDirection();
        return facingDirectionAtStart != (int)userInput.Direction();
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!info.facingMode || !InWindow() || userInput is null || !userInput.IsMoveRequested()) return;
        var wanted = userInput.Direction();
        if (caster.FacingDirection() == wanted || count >= info.count) return;
        count++;
        if (wanted == Direction.Right) caster.SetFacingDirectionToRight();
        else if (wanted == Direction.Left) caster.SetFacingDirectionToLeft();
    }
}
