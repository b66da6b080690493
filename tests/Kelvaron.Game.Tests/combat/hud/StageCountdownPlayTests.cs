using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.Hud;
using KV.Config;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>The stage countdown in a shipped fight: trial 401_102 gives its first stage 60 s and the fight 150 s in all.</summary>
[Collection(GameDriver.Collection)]
public sealed class StageCountdownPlayTests
{
    [Fact]
    public void The_trials_countdown_shows_on_the_battle_bar_from_its_first_stage()
    {
        using var game = Kinds.GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), heroLevel: 30);
        var bar = game.Find<BUView>()!;
        game.Step(30);
        var view = bar.LoseCondition!;
        Assert.True(view.container!.GameObject.ActiveInHierarchy, "the countdown is hidden");
        Assert.Equal(60, view.duration);
        // The battle bar's clock gives way to it; the countdown's text is among what the UI layers draw.
        Assert.False(bar.lbTimer!.GameObject.ActiveInHierarchy);
        Assert.Equal("01:00", view.lb_time!.Text);
        Assert.Contains("01:00", DrawnTexts(game));
        game.Step(60 * 3);
        var shown = view.lb_time.Text;
        Assert.Matches("^00:5[0-9]$", shown);
        Assert.Contains(shown, DrawnTexts(game));
        Assert.Contains("stage countdowns", KV.Skills.KindsMet.Paths);
    }

    private static List<string> DrawnTexts(GameDriver game)
    {
        var texts = new List<string>();
        foreach (var layer in game.Host.UiLayers)
            foreach (var c in layer.DrawList.Commands)
                if (c.Kind is Kelvaron.Engine.Rendering.DrawKind.Text or Kelvaron.Engine.Rendering.DrawKind.OutlinedText && c.Text is { } text) texts.Add(text);
        return texts;
    }
}
