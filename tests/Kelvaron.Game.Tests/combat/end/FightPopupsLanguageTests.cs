using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.End;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>
/// A player who picked French meets the fight's pause and defeat screens in French: their titles, buttons and the
/// list of keys were written in English whatever the language.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FightPopupsLanguageTests
{
    private static List<string> Texts(GameObject popup) =>
        popup.GetComponentsInChildren<UILabel>(true).Where(l => l.GameObject.ActiveInHierarchy).Select(l => l.Text).ToList();

    [Fact]
    public void In_french_the_pause_and_defeat_screens_read_french()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.Step(30);
        // The fight's popups are built by now: the change of language comes after them, as a change in the hub
        // comes after the popups a fight built before.
        Assert.True(KV.Feature.ST.Languages.Switch("French"));

        game.Press(Key.Escape);
        var pause = Assert.IsType<KV.C.BU.Popup>(game.TopmostPopup);
        game.Step(2);
        var shown = Texts(pause.GameObject);
        Assert.Contains("PAUSE", shown);
        Assert.Contains("REPRENDRE", shown);
        Assert.Contains("RÉESSAYER", shown);
        Assert.Contains("QUITTER", shown);
        Assert.StartsWith("[b]Touches[/b]", pause.keysLabel!.Text);
        Assert.DoesNotContain(shown, t => t is "PAUSED" or "RESUME" or "RETRY" or "EXIT");
        Assert.DoesNotContain("Keys", pause.keysLabel.Text);
        game.Press(Key.Escape);
        Assert.Null(game.TopmostPopup);

        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup, 600), "no offer to rise");
        game.Step(2);
        Assert.Contains("VOUS ÊTES TOMBÉ", Texts(((RPopup)game.TopmostPopup!).GameObject));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup shown && shown.IntroFinished, 300), "no defeat screen");
        var lose = (DungeonLosePopup)game.TopmostPopup!;
        Assert.Equal("DÉFAITE", lose.lbTitle!.Text);
        Assert.StartsWith("Esquivez", lose.lbAdvice!.Text);
        Assert.Contains("INVENTAIRE", lose.btnAdviceInventory!.GetComponentsInChildren<UILabel>(true).Select(l => l.Text));
        Assert.DoesNotContain(Texts(lose.GameObject), t => t is "DEFEAT" or "INVENTORY" or "SKILLS" or "MASTERY" or "CARD SHOP");
    }
}
