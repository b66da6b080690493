/*
 * Checks the timeline logics that steer a skill, damage its caster or switch its phase, by
 * building each one directly and stepping it with Update. A helper casts a skill whose own events
 * lie too far off to fire, so a change seen in the skill comes from the logic under test. The
 * turning caster counts the facing calls it receives, which separates turns the logic spends from
 * turns the caster makes. Self-damage is the exception to the stepping: its whole effect happens
 * in the constructor.
 */
using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Skills;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Config;
using KV.Skills;
using static Kelvaron.Game.Tests.Combat.Damage.Fighters;

namespace Kelvaron.Game.Tests.Combat.Systems;

/// <summary>The caster the steering logic turns: it faces where it was last turned and counts the turns.</summary>
internal sealed class TurningCharacter(Entity? entity) : DefaultSkillCharacter(entity, new FrameConfigSkillFactory(), null, null, "A", new CharacterId(1, 1))
{
    private Direction facing = Direction.Right;

    public int Turns { get; private set; }

    public override Direction FacingDirection() => facing;

    public override void SetFacingDirectionToLeft()
    {
        facing = Direction.Left;
        // Counts calls, not changes: a call to face left while already facing left still adds one.
        Turns++;
    }

    public override void SetFacingDirectionToRight()
    {
        facing = Direction.Right;
        Turns++;
    }
}

/// <summary>A skill cast with three phases of far-off events.</summary>
internal static class PhasedSkills
{
    /// <summary>
    /// Builds a three-phase skill, casts it through a standing caster and returns the instance the
    /// factory made last. The events sit at frame 10,000,000 while the lifetime is 10 seconds, so
    /// none comes due. Casting requires the config to be in the factory and the id to have a
    /// requirement set on the caster, so both steps come before Cast.
    /// </summary>
    public static RecordingSkill Cast(out StandingCharacter caster)
    {
        var id = new SkillId(1, SkillCategory.Skill, 1, 1);
        var config = new KV.Combat.Skills.SkillFrameConfig
        {
            lifetimeInSeconds = 10,
            channelingExitFrame = int.MaxValue,
            eventCollection = [.. Enumerable.Range(0, 3).Select(_ => new KV.Combat.Skills.Events.EventCollection
            {
                events = [Frames.At(1e7f, new KV.Combat.Skills.Events.Actions.CastProjectileAction(), "late")],
            })],
        };
        config.SerializeEventCollection();
        var factory = new FrameConfigSkillFactory();
        factory.Add(id, config);
        caster = new StandingCharacter(factory);
        caster.SetCastingRequirement(id, CastingRequirement.None());
        caster.Cast(id, SkillCastingSource.AI());
        return factory.Last!;
    }
}

/// <summary>The steering, self-damage and phase-switch logics of a skill's timeline.</summary>
public sealed class SkillStepLogicTests
{
    /// <summary>
    /// Casts anew on each call, so moveable flags and phase numbers never leak between tests.
    /// </summary>
    private static Skill Skill() => PhasedSkills.Cast(out _);

    private static HeroInputBuffer Input() => new(() => Direction.Right, null, 0.2f, 0.2f, Direction.Right, () => 0f);

    [Fact]
    public void A_move_of_no_frames_turns_the_skill_unmoveable_on_its_first_update_and_is_finished()
    {
        var skill = Skill();
        var move = new Movable(new MovableAction { duration = 0, mode = 0 }, skill, Direction.Right, Input(), new TurningCharacter(null));
        // Still moveable here: building the logic changes nothing, only the first Update does.
        Assert.True(skill.IsMoveable());
        move.Update(1f / 30f);
        Assert.False(skill.IsMoveable());
        Assert.True(move.IsFinished());
    }

    [Fact]
    public void An_interrupted_move_leaves_the_skill_moveable_and_backward_follows_the_input()
    {
        var skill = Skill();
        var input = Input();
        var move = new Movable(new MovableAction { duration = 30, mode = 0, backward = true }, skill, Direction.Right, input, new TurningCharacter(null));
        Assert.False(skill.IsMoveBackward());
        // The skill faces right, so left input is the backward direction. It takes effect in the
        // next Update.
        input.SetDirection(Direction.Left, false);
        move.Update(1f / 30f);
        Assert.True(skill.IsMoveBackward());
        move.Interrupt();
        // Two seconds is 60 steps of 1/30 s, well past the duration of 30, so a move that ignored
        // the interrupt would have made the skill unmoveable by now.
        move.Update(2f);
        Assert.True(skill.IsMoveable());
        Assert.True(move.IsFinished());
    }

    /// <summary>
    /// With a count of 2, Up spends the first turn and leaves the caster alone, Left spends the
    /// second and turns it. The following Right and Left find no turns left. The facing alone would
    /// not prove this, since a further right and left turn would also end at Left; the caster's
    /// single counted turn does.
    /// </summary>
    [Fact]
    public void Facing_turns_at_most_its_count_and_a_vertical_input_uses_a_turn_without_turning()
    {
        var caster = new TurningCharacter(null);
        var input = Input();
        var face = new Movable(new MovableAction { duration = 300, mode = 1, count = 2 }, Skill(), Direction.Right, input, caster);
        input.PressMove();
        input.SetDirection(Direction.Up, false);
        face.Update(0.01f);
        Assert.Equal((1, 0), (face.Turns, caster.Turns));
        foreach (var direction in new[] { Direction.Left, Direction.Right, Direction.Left })
        {
            input.SetDirection(direction, false);
            face.Update(0.01f);
        }
        Assert.Equal(2, face.Turns);
        Assert.Equal(1, caster.Turns);
        Assert.Equal(Direction.Left, caster.FacingDirection());
    }

    [Fact]
    public void Self_damage_is_queued_on_the_caster_while_the_logic_is_made_and_it_is_finished_at_once()
    {
        var world = new EntityWorld();
        var entity = world.CreateEntity();
        var stats = entity.AddComponent(Sheet((KV.Combat.Stats.StatType.Hp, 100)));
        var health = entity.AddComponent(new HealthComponent(stats));
        var caster = new TurningCharacter(entity);
        var action = new SelfDamageDealingAction { damageScale = 0.25f, isHpPercent = true, deathBehavior = "Explosive", hud = true };
        var e = Frames.At(1, action, "self");
        // No Update follows: the damage must already be queued when the constructor returns, with
        // the text "Explosive" read into the matching enum value.
        var logic = new SelfDamageDealing(e, caster, Skill(), new SkillId(1, SkillCategory.Skill, 1, 1));
        Assert.True(logic.IsFinished());
        var queued = Assert.Single(health.PendingDamage);
        Assert.Equal(CastProjectileAction.DeathBehavior.Explosive, queued.deathBehavior);
        Assert.True(queued.isHpPercent);
    }

    [Fact]
    public void An_unreadable_death_behaviour_fails_the_self_damage()
    {
        var world = new EntityWorld();
        var entity = world.CreateEntity();
        entity.AddComponent(new HealthComponent(Sheet((KV.Combat.Stats.StatType.Hp, 100))));
        var e = Frames.At(1, new SelfDamageDealingAction { deathBehavior = "Sideways" }, "self");
        // The name matches no death behaviour and the constructor reads it, so the exception comes
        // from construction itself. Any exception type is accepted.
        Assert.ThrowsAny<Exception>(() => new SelfDamageDealing(e, new TurningCharacter(entity), Skill(), new SkillId(1, SkillCategory.Skill, 1, 1)));
    }

    [Fact]
    public void A_phase_switch_happens_exactly_once()
    {
        var skill = Skill();
        var before = skill.GetPhaseNumber();
        var sw = new SwitchPhase(skill);
        Assert.False(sw.IsFinished());
        sw.Update(0.01f);
        // The skill has three phases, so a second switch would be possible and would show up as
        // before + 2.
        sw.Update(0.01f);
        Assert.True(sw.IsFinished());
        Assert.Equal(before + 1, skill.GetPhaseNumber());
    }
}
