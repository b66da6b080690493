using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The real first fight, the hero as its skills reach it: the crowd-control break waits for crowd control to break;
/// its clips play, their speed is read back and frames of them are skipped.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroCastingPlayTests
{
    [Fact]
    public void The_heros_crowd_control_break_is_refused_while_nothing_holds_it()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.GetComponent<SkillComponent>()!.Character();
        var ccBreak = new SkillId("1_CcBreak1_1");

        var requirement = character.GetCastingRequirement(ccBreak);
        Assert.NotNull(requirement);
        Assert.False(requirement!.CanCast());
        Assert.Contains("There isn't any state found in list CcBreakByInput", requirement.GetFailureReason());
    }

    [Fact]
    public void The_heros_playing_clip_reports_the_speed_it_was_set_to_and_skipping_frames_moves_it_on()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = (DefaultSkillCharacter)logic.Hero!.GetComponent<SkillComponent>()!.Character();
        // The model is still hidden when the character is built: its clips play all the same once it shows.
        Assert.NotNull(character.AnimationPlayer);
        Assert.True(game.Until(() => character.CurrentAnimationNames().Count > 0, 120), "the hero plays no clip");

        character.SetAnimationSpeed(0.5f);
        Assert.Equal(0.5f, character.GetAnimationSpeed());
        var clip = character.SceneObject()!.GetComponentInChildren<Kelvaron.Engine.Animation>(true)![character.CurrentAnimationNames()[0]]!;
        var before = clip.Time;
        character.SkipFramesOfCurrentPlayingAnimation(15);
        Assert.Equal(before + 0.5f, clip.Time, 3);
        character.SetAnimationSpeed(1f);
    }
}
