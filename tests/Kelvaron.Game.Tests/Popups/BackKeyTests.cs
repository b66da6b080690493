/*
 * Drives the booted game through GameDriver and presses Escape on its screens, checking which
 * popup is topmost before and after. Each test waits for its start screen, walks to the one it
 * needs by playing the steps between, and remembers the popup below before it opens another.
 * Escape must then take away one layer and leave the scene as it was. The title and the gallery's
 * main screen are the bottom layers, which Escape does not close.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Popups;
using KV.Core.Prefs;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Popups;

/// <summary>Escape, pressed as a player presses it, on the screens of the real game and the popup gallery.</summary>
[Collection(GameDriver.Collection)]
public sealed class BackKeyTests
{
    [Fact]
    public void A_plain_start_makes_the_back_key_listener_and_the_title_stays_on_Escape()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Assert.NotNull(AppEventListener.Instance);
        var title = Assert.IsType<KV.Feature.TS.SceneView>(game.TopmostPopup);

        game.Press(Key.Escape);

        Assert.Same(title, game.TopmostPopup); // the title itself does not close
        Assert.Equal("Title", game.ActiveScene);
    }

    /// <summary>Opens a shared popup on the current screen through its own signal, as a screen would.</summary>
    private static BasePopup OpenInfo(GameDriver game)
    {
        var binder = Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext!.InjectionBinder;
        binder.GetInstance<ShowInfoPopupSignal>().Dispatch(new ShowInfoParameter("Note", "A popup over the screen", null, null));
        game.Step(2);
        return Assert.IsType<InfoPopup>(game.TopmostPopup);
    }

    [Theory]
    [InlineData("Title")]
    [InlineData("CharacterSelection")]
    [InlineData("Dungeon")]
    [InlineData("Main")]
    public void Escape_closes_the_topmost_popup_of_every_screen_of_the_road(string screen)
    {
        // The screens lie on one road, so the nested conditions stop at the wanted one. For
        // \"Main\" the test passes the title, picks a hero, wins the dungeon fight and returns to
        // the hub; for \"Title\" it does none of this.
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        if (screen != "Title")
        {
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            if (screen != "CharacterSelection")
            {
                Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
                Assert.True(game.Arrived("Dungeon"));
                if (screen == "Main")
                {
                    game.WinFight();
                    Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
                }
            }
        }
        // Read before the popup opens, so the final comparison shows that Escape uncovered the
        // same popup and did not close that one too.
        var below = game.TopmostPopup;
        var popup = OpenInfo(game);
        Assert.True(popup.GameObject.ActiveInHierarchy);

        game.Press(Key.Escape);

        Assert.False(popup.GameObject.ActiveInHierarchy);
        Assert.Same(below, game.TopmostPopup);
        Assert.Equal(screen, game.ActiveScene);
    }

    [Fact]
    public void On_the_hub_Escape_closes_the_item_information_opened_by_a_click()
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);
        Assert.True(game.Arrived("Dungeon"));
        game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(game);
        var below = game.TopmostPopup;

        // The click goes to the first slot button of the hub. The popup's type is left open: it
        // only has to be a new one above the hub's own.
        game.Click(game.Find<KV.Feature.MS.MainHubView>()!.slotButtons[0]);
        game.Step(2);
        var info = game.TopmostPopup;
        Assert.NotNull(info);
        Assert.NotSame(below, info);

        game.Press(Key.Escape);
        Assert.False(info!.GameObject.ActiveInHierarchy);
        Assert.Same(below, game.TopmostPopup);
    }

    [Fact]
    public void In_the_popup_gallery_Escape_closes_the_dialog_then_the_screen_below_it()
    {
        using var game = GameDriver.Boot(startScene: "PopupGallery", developer: true);
        Assert.True(game.Until(() => game.TopmostPopup is ExpanseInventoryPopup));
        // The first entry of the open list is the lowest popup. It is kept to show that closing
        // the dialog leads back to this same instance.
        var main = game.Get<PopupManager>().OpenPopups[0];

        game.Press(Key.Escape);
        Assert.Same(main, game.TopmostPopup);

        // The main screen stays: Escape there asks whether to quit, and the question's own Escape closes it.
        game.Press(Key.Escape);
        Assert.IsType<KV.Scenes.TwoButtonPopup>(game.TopmostPopup);
        game.Press(Key.Escape);
        Assert.Same(main, game.TopmostPopup);
        // Escape on the question must count as a refusal, so no quit may have been requested by
        // the end.
        Assert.False(game.Host.IsQuitRequested);
        // The hub under the gallery finds everything its notice icons ask for.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
