using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A finished cast is started again for the next cast of the same skill once it has rested, and runs like a new one.</summary>
public sealed class SkillReuseTests
{
    private const float Step = 1f / 60f;
    private static readonly SkillId Attack = new("101_NormalAttack1_1");

    private sealed class OneSkillFactory(SkillFrameConfig config)
        : DefaultSkillFactory(null, [], null, new DefaultEnvironment(null, new PromiseWorld(registerFightSystems: false), null), null, null, null!)
    {
        public override SkillFrameConfig FindSkillConfig(SkillId id) => config;
    }

    /// <summary>Three phases: the first switches at frame 6, the second 6 frames after it started; half a second long.</summary>
    private static SkillFrameConfig ThreePhases(string className) => new()
    {
        skillClassName = className,
        lifetimeInSeconds = 0.5f,
        channelingExitFrame = 9,
        stateExitFrame = 12,
        eventCollection =
        [
            new EventCollection { events = [Frames.At(6, new SwitchPhaseAction(), "one")] },
            new EventCollection { events = [Frames.At(6, new SwitchPhaseAction(), "two", relative: true)] },
            new EventCollection { events = [] },
        ],
    };

    private static StandingCharacter CharacterFor(string className)
    {
        var config = ThreePhases(className);
        config.SerializeEventCollection();
        var character = new StandingCharacter(new OneSkillFactory(config));
        character.SetCastingRequirement(Attack, CastingRequirement.None());
        return character;
    }

    private static void Run(SkillCharacter character, int updates)
    {
        for (var i = 0; i < updates; i++)
        {
            character.Update(Step);
            character.LateUpdate(Step);
        }
    }

    /// <summary>The phase a cast is in right after it starts, a third of a second later (one switch past), and whether it ended.</summary>
    private static (int Start, int Later, bool Finished) Play(SkillCharacter character, Skill skill)
    {
        var start = skill.GetPhaseNumber();
        Run(character, 20);
        var later = skill.GetPhaseNumber();
        Run(character, 20);
        return (start, later, character.FindOngoingSkill(Attack) is null);
    }

    [Theory]
    [InlineData("DefaultKvSkill")]
    [InlineData("MoveKvSkill")]
    public void A_rested_skill_is_cast_again_as_the_same_object_and_plays_its_phases_again(string className)
    {
        var character = CharacterFor(className);
        var first = character.Cast(Attack, SkillCastingSource.AI());
        var firstRun = Play(character, first);
        Run(character, SkillCharacter.ReuseRestUpdates);

        var second = character.Cast(Attack, SkillCastingSource.UserInput());

        Assert.Same(first, second);
        Assert.NotEqual(0u, second.GetInstanceId());
        Assert.True(second.GetInstanceId() > 1);
        Assert.Equal(SkillCastingSourceType.UserInput, second.GetCastingSource().GetSourceType());
        Assert.Equal(0f, second.GetElapsed());
        Assert.False(second.IsInterrupted());
        Assert.Equal(firstRun, Play(character, second));
    }

    [Fact]
    public void A_skill_that_finished_only_just_now_is_not_taken_again()
    {
        var character = CharacterFor("DefaultKvSkill");
        var first = character.Cast(Attack, SkillCastingSource.AI());
        Play(character, first);

        var second = character.Cast(Attack, SkillCastingSource.AI());

        Assert.NotSame(first, second);
        Assert.Equal((1, 2, true), Play(character, second));
    }

    /// <summary>
    /// A run is taken again once its caster has updated once since it ended; other reusable skills rest the full
    /// rest. The cast here ends at once (no one holds the run's stick) and is put to rest by the next update.
    /// </summary>
    [Theory]
    [InlineData("MoveKvSkill", 0, false)]
    [InlineData("MoveKvSkill", 1, true)]
    [InlineData("DefaultKvSkill", 1, false)]
    [InlineData("DefaultKvSkill", SkillCharacter.ReuseRestUpdates - 1, false)]
    [InlineData("DefaultKvSkill", SkillCharacter.ReuseRestUpdates, true)]
    public void A_finished_cast_is_taken_again_only_after_its_class_rest(string className, int updatesAfterItEnded, bool taken)
    {
        var character = CharacterFor(className);
        var first = character.Cast(Attack, SkillCastingSource.AI());
        if (className == "DefaultKvSkill") character.FinishSkill(first);
        else Run(character, 1);
        Assert.Null(character.FindOngoingSkill(Attack));
        Run(character, updatesAfterItEnded);

        var second = character.Cast(Attack, SkillCastingSource.AI());

        Assert.Equal(taken, ReferenceEquals(first, second));
    }

    [Fact]
    public void An_interrupted_skill_rests_too_and_comes_back_whole()
    {
        var character = CharacterFor("DefaultKvSkill");
        var first = character.Cast(Attack, SkillCastingSource.AI());
        Run(character, 3);
        character.FinishSkill(first);
        Run(character, SkillCharacter.ReuseRestUpdates);

        var second = character.Cast(Attack, SkillCastingSource.AI());

        Assert.Same(first, second);
        Assert.Equal((1, 2, true), Play(character, second));
    }

    [Fact]
    public void Catalogue_classes_with_state_of_their_own_are_always_built_anew()
    {
        var character = CharacterFor("FinishMoveKvSkill");
        var first = character.Cast(Attack, SkillCastingSource.AI());
        Play(character, first);
        Run(character, SkillCharacter.ReuseRestUpdates);

        var second = character.Cast(Attack, SkillCastingSource.AI());

        Assert.IsType<FinishMoveKvSkill>(second);
        Assert.NotSame(first, second);
    }
}
