/*
 * Exercises the pause popup through a whole game, partly in a gallery fight and partly in a real
 * dungeon. Tests open it with Escape or an application pause, then resume, count down or leave
 * through its buttons, and check the topmost popup together with the engine's time scale. Pausing
 * sets that scale to 0 and resuming restores the value from GamePrefs, so the countdown has to run
 * while scaled time stands still. The shared collection keeps xUnit from running these tests in
 * parallel with others of that collection.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.C.BU;
using KV.Core.Prefs;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>The pause popup over the fight: Escape pauses, resume comes back at once or after its 3-2-1 in real time.</summary>
[Collection(GameDriver.Collection)]
public sealed class PausePopupTests
{
    [Fact]
    public void Escape_pauses_with_the_keys_shown_and_escape_again_resumes_at_once()
    {
        using var f = new FightInputGalleryFixture();
        f.Game.Press(Key.Escape);
        var popup = Assert.IsType<Popup>(f.Game.TopmostPopup);
        // A time scale of 0 is what freezes the fight; the hero's position below shows its effect.
        Assert.Equal(0f, f.Game.Host.Time.TimeScale);
        Assert.Contains("U / I / O", popup.keysLabel!.Text);
        Assert.DoesNotContain("Developer", popup.keysLabel.Text);

        // Paused: the hero does not move although D is held.
        var x = f.Driver.Heroes.Selected!.Movement.Position.X;
        f.Game.Host.Input.SetKey(Key.D, true);
        f.Game.Step(20);
        Assert.Equal(x, f.Driver.Heroes.Selected.Movement.Position.X);
        // D is let go before resuming, so the held key cannot walk the hero once time runs again.
        f.Game.Host.Input.SetKey(Key.D, false);

        f.Game.Press(Key.Escape);
        Assert.Null(f.Game.TopmostPopup);
        // The popup object is kept from before the resume, so this checks that it was deactivated
        // as well as taken off the top.
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(GamePrefs.GameSpeedTimeScale(), f.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void With_the_countdown_on_resume_counts_3_2_1_in_real_time_and_cancel_returns_to_the_menu()
    {
        using var f = new FightInputGalleryFixture();
        // The preference is set before the popup opens; without it resume closes the popup at
        // once, as the Escape test shows.
        GamePrefs.SetBool(Popup.ResumeCountdownPreference, true);
        f.Game.Press(Key.Escape);
        var popup = Assert.IsType<Popup>(f.Game.TopmostPopup);

        f.Game.Click(popup.resumeButton!);
        Assert.True(popup.CountingDown);
        Assert.False(popup.menuPanel!.ActiveSelf);
        // Cancelling brings the menu panel back and leaves the popup open, so resume can be
        // clicked again below for a full countdown.
        f.Game.Click(popup.cancelCountdownButton!);
        Assert.False(popup.CountingDown);
        Assert.True(popup.menuPanel.ActiveSelf);

        f.Game.Click(popup.resumeButton!);
        var ticks = new List<string>();
        var frames = 0;
        // The 300-frame cap ends the loop if the popup never closes; the range check on frames
        // then fails instead of the test hanging.
        while (popup.GameObject.ActiveSelf && frames++ < 300)
        {
            ticks.Add(popup.CountdownText!);
            Assert.Equal(0f, f.Game.Host.Time.TimeScale);
            f.Game.Step();
        }
        // The label wraps its digit in colour markup, so the pattern takes the number between a
        // closing bracket and [-]. Distinct keeps the order of first appearance, which turns a run
        // such as 3, 3, 2, 2, 1 into 3, 2, 1.
        var shown = ticks.Select(t => System.Text.RegularExpressions.Regex.Match(t, @"\](\d+)\[-\]").Groups[1].Value).Distinct().ToList();
        Assert.Equal(["3", "2", "1"], shown);
        // Two seconds of real time at 60 frames a second, the clicks' frames included.
        Assert.InRange(frames, 115, 125);
        Assert.Null(f.Game.TopmostPopup);
        Assert.Equal(GamePrefs.GameSpeedTimeScale(), f.Game.Host.Time.TimeScale);
    }

    [Fact]
    public void A_long_frame_ends_the_countdown_without_showing_a_negative_time()
    {
        using var f = new FightInputGalleryFixture();
        GamePrefs.SetBool(Popup.ResumeCountdownPreference, true);
        f.Game.Press(Key.Escape);
        var popup = Assert.IsType<Popup>(f.Game.TopmostPopup);
        popup.OnResume();
        for (var i = 0; i < 20 && popup.GameObject.ActiveSelf; i++)
        {
            // Each step is far longer than a normal frame and 2 seconds is no multiple of 0.7, so
            // the last one overshoots: 1.3, 0.6, then -0.1 left.
            f.Game.Clock.Advance(0.7);
            f.Game.Host.Step(0.7f);
            // The [-] tag that closes a colour contains a minus itself, so it is removed before
            // looking for a negative sign.
            Assert.DoesNotContain("-", popup.CountdownText!.Replace("[-]", ""));
        }
        Assert.False(popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Two seconds over three ticks make a tick about 0.667 s long, and the count rounds up: 1.34 /
    /// 0.667 is just over 2 and shows 3, while 1.33 / 0.667 is just under 2 and shows 2. Zero and
    /// negative times stay at 1, so a late frame cannot show 0.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 3)]
    [InlineData(1.34f, 3)]
    [InlineData(1.33f, 2)]
    [InlineData(0.67f, 2)]
    [InlineData(0.66f, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-0.9f, 1)]
    public void The_tick_shown_for_the_seconds_left(float secondsLeft, int tick) =>
        Assert.Equal(tick, Popup.TickOf(secondsLeft, Popup.CountdownSeconds / Popup.CountdownTicks));

    [Fact]
    public void Developer_mode_lists_the_development_keys_too()
    {
        using var f = new FightInputGalleryFixture(developer: true);
        f.Game.Press(Key.Escape);
        var popup = Assert.IsType<Popup>(f.Game.TopmostPopup);
        Assert.Contains("Developer", popup.keysLabel!.Text);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("exit")]
    public void Leaving_a_fight_that_collected_a_reward_asks_in_words_not_by_the_texts_key(string which)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        Assert.True(game.Until(() => game.Find<KV.Combat.CC.DungeonLogic>()?.Hero is not null));
        // A drop picked up in this fight: leaving now would lose it, so the pause asks first.
        game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>().AddReward(new KV.Feature.E.GoldRewardLogic(10));
        game.Press(Key.Escape);
        var pause = Assert.IsType<Popup>(game.TopmostPopup);
        game.Click(which == "retry" ? pause.retryButton! : pause.exitButton!);
        // The wait ends when something other than the pause popup is on top. An empty stack would
        // satisfy it too, and the label lookup below would then throw.
        Assert.True(game.Until(() => game.TopmostPopup is not Popup, 60), "leaving asked nothing");
        game.Step(3);
        var texts = game.TopmostPopup!.GameObject.GetComponentsInChildren<Kelvaron.Widgets.UILabel>().Select(l => l.Text).ToList();
        // A text whose lookup failed would show its key, so the labels must lack the key's
        // fragment and contain a word of the real sentence.
        Assert.DoesNotContain(texts, t => t.Contains("WARNING_DESC", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("lost", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Neither_Escape_nor_leaving_the_window_pauses_a_fight_whose_end_sequence_runs(bool won, bool appPause)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        // Waiting for an enabled hero and running world updates makes sure the fight is under way
        // before its end is triggered.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        if (won) game.WinFight();
        else game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.End.PlayLoseSequenceSignal>().Dispatch();
        // Mid slow motion, with the HUD and its pause button gone: a won fight has paid out, a lost one is on its way
        // to the resurrection offer, and neither has anything left to pause, retry or leave.
        game.Step(20);
        if (appPause)
        {
            // The window is left for two frames and then entered again, so a pause popup opened by
            // either event would be seen by the check below.
            game.Host.Application.RaisePause(true);
            game.Step(2);
            game.Host.Application.RaisePause(false);
        }
        else game.Press(Key.Escape);
        // IsNotType compares the exact type and also passes on null, so having no popup at all yet
        // is accepted here.
        Assert.IsNotType<Popup>(game.TopmostPopup);
        Assert.True(game.Until(() => game.TopmostPopup is not null, 900), "no result came");
        // The result popup must still arrive after the ignored pause request, and its type tells a
        // win from a loss.
        if (won) Assert.IsType<KV.Combat.End.AdventureWinPopup>(game.TopmostPopup);
        else Assert.IsType<KV.Combat.End.RPopup>(game.TopmostPopup);
    }

    [Fact]
    public void Leaving_the_window_mid_fight_pauses_it()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        game.Host.Application.RaisePause(true);
        // The predicate is polled because the popup may take some frames to appear; the message
        // names whatever was on top instead.
        Assert.True(game.Until(() => game.TopmostPopup is Popup, 30), "no pause popup; on top: " + game.TopmostPopup?.GetType().Name);
        game.Host.Application.RaisePause(false);
    }
}
