/*
 * Casts a charge skill with a real input buffer attached to its caster and checks how holding or
 * letting go of the request decides the mode, the release and the end of the skill. Charge builds
 * the skill and its input, requests the skill and casts it, so a test starts with the button held.
 * Step then advances time in frames of 1/30 second, and the tests change the buffer between steps
 * to release or replace the request. The last test uses the same caster for a scripted press,
 * which writes to that buffer instead of reading it.
 */
using System.Numerics;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The hold-to-charge skill's release modes and its held input, and a scripted skill press, on a gallery stage with a real input buffer.</summary>
public sealed class ChargeSkillTests : IDisposable
{
    private static readonly SkillId Id = new("1_Skill4_1");
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly SkillGalleryStage stage = new(null, visuals: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a skill that is already cast. A release mode the skill refuses throws from inside
    /// this method, so a test for that has to wrap the whole call.
    /// </summary>
    private (ChargeKvSkill Skill, HeroInputBuffer Input) Charge(ChargeInfo info)
    {
        var caster = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", Vector3.Zero, [], null);
        var input = new HeroInputBuffer(() => Direction.Right, null, 0.1f, 0.1f, Direction.Right, () => 0f);
        caster.Entity!.AddComponent(new FighterInput(input));
        var frames = new SkillFrameConfig { lifetimeInSeconds = 1f, extrasObject = info };
        var config = new DefaultConfig(frames, null, SkillCastingSource.UserInput(), Id, null, null);
        var skill = new ChargeKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
        // Phases 0, 1 and 2 each get an event, which gives the skill the three phases that the
        // automatic test counts.
        for (var phase = 0; phase < 3; phase++) skill.AddEventFrame(phase, new BaseEvent { action = new KV.Combat.Skills.Events.Actions.TimerAction() });
        // The request goes in before the cast so that the first Update already finds the skill's
        // own id held.
        input.RequestSkill(Id);
        skill.OnCast(caster);
        return (skill, input);
    }

    private static void Step(Skill skill, int frames)
    {
        for (var i = 0; i < frames; i++) skill.Update(1f / 30f);
    }

    [Fact]
    public void In_the_automatic_mode_a_held_charge_lets_out_the_charged_attack_at_the_threshold()
    {
        var (skill, input) = Charge(new ChargeInfo { release = "Auto", threshold = 10 });
        // Nine frames are one short of the threshold of 10, so the mode is still undecided; two
        // more take the hold to 11 and past it.
        Step(skill, 9);
        Assert.True(skill.IsHolding);
        Assert.Equal(ChargeKvSkill.Mode.Undefined, skill.CurrentMode);
        Step(skill, 2);
        Assert.Equal(ChargeKvSkill.Mode.Charged, skill.CurrentMode);
        Assert.True(skill.Released);
        Assert.Equal(3, skill.GetPhaseNumber());
        Assert.True(input.IsSkillHeld(), "the charge took the request away from the button");
    }

    [Fact]
    public void A_manual_charge_held_however_long_does_not_finish_and_ends_its_lifetime_after_the_release()
    {
        var (skill, input) = Charge(new ChargeInfo { threshold = 10, extraLifetime = 30 });
        // 300 frames are ten seconds, far beyond the configured lifetime of one second, so a
        // manual hold must keep the skill from finishing.
        Step(skill, 300);
        Assert.False(skill.IsFinish());
        Assert.Equal(ChargeKvSkill.Mode.Charged, skill.CurrentMode);
        Assert.False(skill.Released);
        input.ClearSkillRequest();
        Step(skill, 1);
        Assert.True(skill.Released);
        // Counted from letting go, this is frame 29 of an extra lifetime of 30, so the skill still
        // runs; the two frames after it reach 31 and end it.
        Step(skill, 28);
        Assert.False(skill.IsFinish());
        Step(skill, 2);
        Assert.True(skill.IsFinish());
    }

    [Fact]
    public void A_held_request_for_another_skill_does_not_hold_the_charge()
    {
        var (skill, input) = Charge(new ChargeInfo { threshold = 10, startupThreshold = 3 });
        // The button stays down but for another id, which the charge must treat as a release. Four
        // frames pass the startup threshold of 3 and stay below the charge threshold of 10, so the
        // result is the instant attack.
        input.RequestSkill(new SkillId("1_Skill1_1"));
        Step(skill, 4);
        Assert.Equal(ChargeKvSkill.Mode.Instant, skill.CurrentMode);
        Assert.True(skill.Released);
    }

    [Fact]
    public void An_undefined_release_mode_is_refused_and_an_undefined_input_type_fails_its_step()
    {
        var refused = Assert.Throws<InvalidOperationException>(() => Charge(new ChargeInfo { release = "Undefined" }));
        Assert.Equal("Unsupported release mode of 'Undefined'", refused.Message);
        var (skill, _) = Charge(new ChargeInfo { inputType = "Undefined" });
        // Unlike the release mode, a bad input type gets through construction and the cast, and
        // throws once the input is first checked in Update.
        var failed = Assert.Throws<InvalidOperationException>(() => skill.Update(1f / 30f));
        Assert.Equal("Missing logic to handle input of type Undefined", failed.Message);
    }

    [Fact]
    public void A_scripted_press_of_a_skill_holds_it_on_the_casters_input_for_its_frames_then_lets_it_go()
    {
        var (skill, input) = Charge(new ChargeInfo());
        // Charge leaves its own request held; clearing it makes sure that whatever is held below
        // comes from the scripted press.
        input.ClearSkillRequest();
        var press = new BaseEvent { action = new KV.Combat.Skills.Events.Actions.InputAction { id = "1_Skill2_1", duration = 6, skipTime = 0.2f } };
        var logic = Assert.IsType<KV.Skills.HeroInput.InputSimulation>(
            new SkillLoopableElementFactory(stage.Environment).Produce(skill.GetCaster(), skill, Id, press, SkillCastingSource.System(), null));
        // No update has run yet, so producing the element is enough to put the hold and its skip
        // time on the input.
        Assert.Equal(new SkillId("1_Skill2_1"), input.HeldSkillId());
        Assert.True(input.TryGetSkipTime(out var skip) && skip == 0.2f);
        // The duration of 6 counts frames: the skill is still held after five updates, and the
        // sixth ends the element and lets go.
        for (var i = 0; i < 5; i++) logic.Update(1f / 30f);
        Assert.True(input.IsSkillHeld());
        logic.Update(1f / 30f);
        Assert.True(logic.IsFinished());
        Assert.False(input.IsSkillHeld());
    }
}
