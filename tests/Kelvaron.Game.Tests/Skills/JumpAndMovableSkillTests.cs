/*
 * Runs four skill classes built by name from a frame configuration, with no gallery stage and no
 * real content files. Each test calls Make, which wraps one configuration in a factory that
 * returns it for any id, builds a caster on a fresh entity and has the factory create the skill.
 * The tests then ask the skill about event arguments, parsed extras or whether the caster may
 * move. Only the frame window test casts the skill and advances it in time; the others question it
 * as created.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The jump, jump-attack and movable attack classes as the skill factory makes them from a frame configuration.</summary>
public sealed class JumpAndMovableSkillTests : IDisposable
{
    private const float Step = 1f / 60f;
    private static readonly SkillId Id = new("1_Skill1_1");

    private readonly CoreTestHost _host = new();
    private readonly EntityWorld _world = new(logSystemFailures: true);

    public void Dispose() => _host.Dispose();

    private sealed class OneSkillFactory(SkillFrameConfig config)
        : DefaultSkillFactory(null, [], null, new DefaultEnvironment(null, new PromiseWorld(registerFightSystems: false), null), null, null, null!)
    {
        /// <summary>
        /// Ignores the id, so the caster and the skill both work from the one configuration under
        /// test, whatever skill is looked up.
        /// </summary>
        public override SkillFrameConfig FindSkillConfig(SkillId id) => config;
    }

    /// <summary>
    /// An empty extras string becomes an empty list rather than a list holding one empty string,
    /// which is how the cases without extras reach the defaults.
    /// </summary>
    private (DefaultSkillCharacter Character, Skill Skill) Make(string className, string extras)
    {
        var config = new SkillFrameConfig
        {
            skillClassName = className,
            lifetimeInSeconds = 2f,
            channelingExitFrame = 60,
            stateExitFrame = 60,
            extras = extras.Length == 0 ? [] : [extras],
            eventCollection = [new EventCollection { events = [] }],
        };
        config.SerializeEventCollection();
        var entity = _world.CreateEntity();
        var character = new DefaultSkillCharacter(entity, new OneSkillFactory(config), null, new GameObject("1_1"), TeamGroups.A, new CharacterId(1, 1));
        entity.Enable();
        return (character, new OneSkillFactory(config).Create(character, Id, SkillCastingSource.EnemyDeath()));
    }

    [Fact]
    public void A_jump_skill_asks_its_jumps_to_rise_on_the_spot_and_leaves_other_events_alone()
    {
        var (_, skill) = Make("JumpKvSkill", "");
        var jump = new BaseEvent { trigger = new TimelineTrigger(), action = new JumpAction() };
        var animation = new BaseEvent { trigger = new TimelineTrigger(), action = new AnimationAction() };

        var bag = Assert.IsType<BuildParameters>(skill.GetEventFrameArgsFor(jump));
        Assert.False(bag.Get<bool>(BuildKey.JumpSkill_JumpOverDistance));
        Assert.Null(skill.GetEventFrameArgsFor(animation));
    }

    [Theory]
    [InlineData("JumpAttackKvSkill", "{\"charge\": 2, \"conserveJumpMomentum\": true}", 2, true)]
    [InlineData("MovableJumpAttackSkill", "", 0, false)]
    public void A_jump_attack_reads_its_charges_and_momentum_flag_absent_keys_keeping_the_defaults(string className, string extras, int charge, bool conserve)
    {
        var (_, skill) = Make(className, extras);
        // The check accepts subclasses because MovableJumpAttackSkill is itself a
        // JumpAttackKvSkill; an exact type check would fail for the second case.
        var attack = Assert.IsAssignableFrom<JumpAttackKvSkill>(skill);
        Assert.Equal(charge, attack.Info.charge);
        Assert.Equal(conserve, attack.Info.conserveJumpMomentum);
        Assert.Equal(className == "MovableJumpAttackSkill", skill.IsMoveable());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, true)]
    [InlineData(0.8f, false)]
    public void A_movable_attack_lets_the_caster_move_only_inside_its_frame_window(float seconds, bool moveable)
    {
        var (character, skill) = Make("MovableSkill", "{\"from\": 6, \"to\": 18}");
        // The requirement for this id is set before the cast, so the cast does not depend on one
        // the caster lacks.
        character.SetCastingRequirement(Id, CastingRequirement.None());
        skill.OnCast(character);
        // The small tolerance keeps rounding in t from adding a step: 0.4 s gives 24 steps and 0 s
        // gives none. The window of frames 6 to 18 fits 30 frames a second, so it spans 0.2 s to
        // 0.6 s, with 0.4 s inside and 0.8 s past it.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) skill.Update(Step);
        Assert.Equal(moveable, skill.IsMoveable());
    }

    [Fact]
    public void A_class_name_the_program_lacks_fails_naming_it()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => Make("NoSuchKvSkill", ""));
        Assert.Contains("NoSuchKvSkill", failure.Message);
    }
}
