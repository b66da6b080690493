/*
 * Wins a developer's test fight in each mode and checks the win screen that follows: where Escape
 * leads, how the buttons stand, what is heard, and what boss mode adds. WonFight does the shared
 * work, from the request in the dungeon selector to the win screen on top, and the caller owns the
 * driver it returns. Some screens reveal their buttons late, so the tests that need buttons wait
 * for them after WonFight returns.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Config;
using KV.Core.Popups;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>
/// Escape on the win screen of every mode leaves as its back button does: a developer's test fight goes back to the
/// dungeon selector it was started from.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ModeWinBackKeyTests
{
    /// <summary>
    /// The map number decides the mode: 1 is the adventure, 100 boss mode, 200 the tower and 301
    /// the altar, each with a win screen type of its own.
    /// </summary>
    [Theory]
    [InlineData(1, 1, typeof(KV.Combat.End.AdventureWinPopup))]
    [InlineData(100, 1, typeof(KV.Feature.BM.BossModeWinPopup))]
    [InlineData(200, 1, typeof(Tower.TowerWinPopup))]
    [InlineData(301, 1, typeof(AltarOfDarkness.AltarOfDarknessWinPopup))]
    public void Escape_on_a_won_fights_screen_goes_back_to_where_the_fight_was_chosen(int map, int node, Type screen)
    {
        using var game = WonFight(map, node, screen);
        Assert.IsType(screen, game.TopmostPopup);

        game.Press(Key.Escape);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName), $"still on {game.ActiveScene} under {game.TopmostPopup?.GetType().Name}");
    }
    [Theory]
    [InlineData(100, 1, typeof(KV.Feature.BM.BossModeWinPopup))]
    [InlineData(100, 6, typeof(KV.Feature.BM.BossModeWinPopup))]
    [InlineData(200, 1, typeof(Tower.TowerWinPopup))]
    public void The_buttons_a_won_fights_screen_shows_stand_centred_under_it(int map, int node, Type screen)
    {
        using var game = WonFight(map, node, screen);
        // A screen that reveals its run first shows its buttons at the end.
        if (screen == typeof(Tower.TowerWinPopup)) Kelvaron.Game.Tests.Features.Tower.TowerSteps.WinButtons(game);
        if (screen == typeof(KV.Feature.BM.BossModeWinPopup)) Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.BM.BossModeWinPopup { ButtonsShown: true }, 900), "no buttons");
        game.Step(2);

        // A button that the screen lacks gives null and one that is hidden is inactive; both drop
        // out, so only visible buttons count towards the centring.
        var shown = new[] { "btn_back", "btn_retry", "btn_next" }
            .Select(name => game.TopmostPopup!.Transform.FindDescendant(name)?.GameObject)
            .Where(b => b is { ActiveInHierarchy: true })
            .Select(b => game.ScreenPositionOf(b!).X)
            .ToList();
        // With fewer than two buttons the middle of the row would say nothing, and Min would throw
        // on an empty list.
        Assert.True(shown.Count >= 2, "the back and retry buttons show");
        float centre = game.Host.Screen.Width / 2f;
        // The outermost positions add up to twice the row's middle, so 4 on the sum allows 2
        // pixels off centre. On a screen 1280 wide, buttons at 500 and 780 add up to 1280 and
        // pass.
        Assert.InRange(shown.Min() + shown.Max(), 2 * centre - 4, 2 * centre + 4);
    }

    [Theory]
    [InlineData(1, 1, typeof(KV.Combat.End.AdventureWinPopup), true)]
    [InlineData(100, 1, typeof(KV.Feature.BM.BossModeWinPopup), false)] // won before its boss music begins
    [InlineData(200, 1, typeof(Tower.TowerWinPopup), true)]
    [InlineData(301, 1, typeof(AltarOfDarkness.AltarOfDarknessWinPopup), true)]
    public void A_won_fights_screen_plays_the_win_sound_and_then_the_fights_music_again(int map, int node, Type screen, bool fightHadMusic)
    {
        // The capture starts before the game boots, so it holds the messages of the whole run, and
        // being declared first it is disposed last.
        using var log = Log.Capture();
        using var game = WonFight(map, node, screen);
        var sound = KV.Feature.SFX.SoundController.Instance!;
        Assert.Contains(KV.Core.Resources.SoundId.DungeonWin, sound.Played);
        // The music waits for the win sound to end; a null here means that no resume is pending
        // any more, so the checks below see the final state.
        Assert.True(game.Until(() => sound.ResumeMusicIn is null, 300));
        // The comparison works both ways: where the fight had no music yet, a missing, empty or
        // silent source is the right result and a playing one fails.
        Assert.Equal(fightHadMusic, sound.CurrentMusicSource is { Clip: not null, IsPlaying: true });
        // Started again from its beginning once the win sound was over.
        Assert.Equal(fightHadMusic, log.Entries.Any(e => e.Message.StartsWith("fading in music: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_won_boss_shows_the_victory_effect_and_the_banners_glitter()
    {
        using var game = WonFight(100, 1, typeof(KV.Feature.BM.BossModeWinPopup));
        var win = Assert.IsType<KV.Feature.BM.BossModeWinPopup>(game.TopmostPopup);
        Assert.True(win.VictoryEffect is { ActiveInHierarchy: true }, "the victory effect shows");
        Assert.True(win.BannerEffect is { ActiveInHierarchy: true }, "the banner's glitter shows");
        // The names cross here: the victory effect hangs under vfx, while the banner's glitter
        // hangs under vfxVictory.
        Assert.Same(win.vfx!.Transform, win.VictoryEffect!.Transform.Parent);
        Assert.Same(win.vfxVictory!.Transform, win.BannerEffect!.Transform.Parent);
    }

    [Fact]
    public void On_boss_modes_last_node_next_shows_in_the_disabled_look_and_a_press_stays_on_the_win()
    {
        using var game = WonFight(100, 6, typeof(KV.Feature.BM.BossModeWinPopup));
        // The button appears only once the screen has revealed its run, so its look cannot be read
        // straight away.
        Assert.True(game.Until(() => game.TopmostPopup is KV.Combat.End.ModeWinPopup { btn_next.ActiveInHierarchy: true }, 600));
        var win = (KV.Combat.End.ModeWinPopup)game.TopmostPopup!;
        var look = win.btn_next!.GetComponent<KV.Core.UI.BtnHighLight>()!;
        Assert.Equal(KV.Core.UI.HighlightState.Disable, look.state);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), look.background!.Color);

        // The greyed button is still pressed, to show that the press itself leads nowhere: same
        // popup, same scene.
        game.Click(win.btn_next);
        game.Step(5);
        Assert.Same(win, game.TopmostPopup);
        Assert.Equal("Dungeon", game.ActiveScene);
        // A developer's fight from the selector leaves the hub no message.
        Assert.True(string.IsNullOrEmpty(game.Get<KV.ES.GlobalData>().PendingTooltip));
    }

    /// <summary>A developer's test fight of the node, won, its win screen up with the notices of the win closed.</summary>
    private static GameDriver WonFight(int map, int node, Type screen)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(map, node, Difficulty.Normal), heroLevel: 1);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        try
        {
            Assert.True(game.Arrived("Dungeon"));
            var logic = game.Find<DungeonLogic>()!;
            // The win is forced only when the hero is enabled and the world is updating, so that
            // it falls in a running fight.
            Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
            game.WinFight();
            // The type is compared exactly, so a screen derived from the expected one does not
            // pass.
            Assert.True(game.Until(() => game.TopmostPopup is { } p && p.GetType() == screen, 900), "no win screen");
            WinScreen.CloseArrivalNotices(game);
            return game;
        }
        catch
        {
            // The caller's using takes hold only once this method returns, so a failure on the way
            // must dispose the game here.
            game.Dispose();
            throw;
        }
    }
}
