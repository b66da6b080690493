using KV.Combat.Hero;
using KV.Combat.World;
using KV.Movement;
using KV.Skills;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// Walking and running under the move input: while the input holds a move, each step runs the caster in the input's
/// direction (facing it, or backing away when moving backward), with the configuration's animation; the skill ends
/// when the move is released. The caster's own timeline, resources and casting animation do not run.
/// </summary>
public sealed class MoveKvSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private HeroInputBuffer? input;
    private HeroMovement.Move? move;
    private bool playing;

    public override void OnCast(SkillCharacter character)
    {
        var entity = (character as DefaultSkillCharacter)?.Entity;
        input = entity?.GetComponent<FighterInput>()?.Buffer;
        if (entity?.GetComponent<CharacterMovement>() is { } movement) move = new HeroMovement.Move(movement);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (input is null || move is null) return;
        if (!playing)
        {
            playing = true;
            var name = Dependencies_.SkillConfig.animationName;
            if (!string.IsNullOrEmpty(name)) Dependencies_.Caster.PlayAnimation(name, 1f, false, false);
        }
        move.StartRun(input.Direction(), input.IsMovingBackward(), false);
    }

    public override void Interrupt()
    {
        base.Interrupt();
        move?.StopRun();
    }

    public override bool IsFinish() => input is null || !input.IsMoveRequested();
}
