/*
 * Drives the charge skill with the real key and follows its state from cast to release. Start
 * leaves the key down, and each test decides when to let go, which selects the mode. The charged
 * path waits for the release, while the quick path waits for the startup time. The phase number
 * tells them apart afterwards: 3 for charged, 2 for quick.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The hero's fourth skill charges while its key is held: a tap lets out the quick attack, a long hold the charged one.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroChargePlayTests
{
    private static readonly SkillId Fourth = new("1_Skill4_1");

    /// <summary>
    /// Returns the running skill with U still held; the caller must release it. The key goes down
    /// only once the state machine is idle and the skill is castable, so a refused press cannot be
    /// taken for a broken charge.
    /// </summary>
    private static ChargeKvSkill Start(GameDriver game, DungeonLogic logic, out SkillCharacter character)
    {
        character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<HeroController>()!.HeroStateMachine!.Machine();
        logic.Hero!.GetComponent<AetherComponent>()!.Gain(1000);
        // A lambda cannot capture an out parameter, so the waits below use this local copy.
        var hero = character;
        Assert.True(game.Until(() => machine.CurrentStateName == HeroStateNames.Idle && hero.IsCastable(Fourth), 300));
        game.Hold(Key.U);
        Assert.True(game.Until(() => hero.FindOngoingSkills(Fourth).Count > 0, 30), "the skill was not cast");
        return Assert.IsType<ChargeKvSkill>(character.FindOngoingSkills(Fourth).Single());
    }

    [Fact]
    public void Holding_the_key_past_the_threshold_lets_out_the_charged_attack_at_the_release()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Fourth, out var logic);
        var skill = Start(game, logic, out var character);

        game.Step(60); // a second: well past the 0.6 s threshold
        // Passing the threshold only selects the charged mode. Until the key comes up the skill
        // must stay unreleased and unfinished, with nothing launched.
        Assert.True(skill.IsHolding, "the hold ended while the key was down");
        Assert.Equal(ChargeKvSkill.Mode.Charged, skill.CurrentMode);
        Assert.False(skill.Released);
        Assert.False(skill.IsFinish());
        Assert.Empty(skill.GetLaunchedProjectiles());

        game.Release(Key.U);
        Assert.True(game.Until(() => skill.Released, 5), "letting go did not release the charge");
        Assert.True(game.Until(() => skill.GetLaunchedProjectiles().Count >= 2 || skill.IsFinish(), 30));
        Assert.Equal(3, skill.GetPhaseNumber());
        // Finishing is not enough: the skill must also have left the character's ongoing skills.
        Assert.True(game.Until(() => skill.IsFinish() && character.FindOngoingSkills(Fourth).Count == 0, 90), "the skill did not end after its release");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_tap_lets_out_the_quick_attack_once_the_startup_time_has_passed()
    {
        using var game = HeroSkillInterruptPlayTests.FightWithActive(Fourth, out var logic);
        var skill = Start(game, logic, out _);

        game.Release(Key.U);
        // The mode stays Undefined until the skill has decided, so the test waits for a decision
        // before checking which one it was.
        Assert.True(game.Until(() => skill.CurrentMode != ChargeKvSkill.Mode.Undefined, 10));
        Assert.Equal(ChargeKvSkill.Mode.Instant, skill.CurrentMode);
        Assert.True(skill.InstantChosen);
        Assert.True(game.Until(() => skill.Released, 20), "the quick attack never started");
        // The startup is 6 frames at 30 a second, 0.2 s, or about 12 game frames. The small
        // tolerance covers rounding in the summed frame times.
        Assert.True(skill.ChargeTime >= 6 / 30f - 1e-4f, $"the quick attack started after {skill.ChargeTime} s, before its startup time");
        Assert.Equal(2, skill.GetPhaseNumber());
        Assert.True(game.Until(() => skill.GetLaunchedProjectiles().Count == 1, 30), "the quick attack launched no hit");

        // Pressing again does not bring the hold back.
        game.Hold(Key.U);
        game.Step(3);
        Assert.False(skill.IsHolding);
        game.Release(Key.U);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
