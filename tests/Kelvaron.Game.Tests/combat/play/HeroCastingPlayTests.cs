using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: the hero's crowd-control break waits for crowd control to break.</summary>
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
}
