/*
 * Plays fights in 1_1 to their end screens and drives those by key and button, checking where each
 * choice leads. A lost fight first brings up RPopup; giving up there leads to DungeonLosePopup,
 * whose exit, retry and advice leave the lost fight. Tries and EndLine read the two records
 * checked along the way: the attempt count in the hero's progress and the end line held by the
 * fight's DungeonDataManager. Tries has to be read before the loss, because the later checks
 * expect exactly one more.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Config;
using KV.ES;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>What the end screens do with the back key, how a lost fight is counted and which end line a fight writes.</summary>
[Collection(GameDriver.Collection)]
public sealed class FightEndChoicesTests
{
    private static readonly DungeonId First = new(1, 1, Difficulty.Normal);

    private static int Tries(GameDriver game) => KV.Feature.WM.WorldMapUtils.GetProgress(First, game.Get<MainCharacterData>()).Attempts.TryCount;

    /// <summary>
    /// Reads from whichever context is on top at the time of the call, so it has to be asked while
    /// the fight's scene is still there, before the hub is reached.
    /// </summary>
    private static string? EndLine(GameDriver game) => game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<DungeonDataManager>().EndLine;

    [Fact]
    public void The_back_key_on_you_fell_gives_up_and_on_defeat_exits_counting_one_attempt()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var tries = Tries(game);
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        Assert.Null(EndLine(game)); // the hero may still rise: the fight has not ended

        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        Assert.StartsWith(FightEndLog.Prefix + "1_1_Normal Failed", EndLine(game));

        game.Press(Key.Escape);
        Assert.True(game.Arrived("Main"));
        // A negative count is taken as zero: -1 before the fight expects 1 after it, and 2 expects
        // 3. Passing through both popups still counts as one attempt.
        Assert.Equal(Math.Max(tries, 0) + 1, Tries(game));
    }

    [Fact]
    public void Retry_on_defeat_counts_the_attempt_and_plays_the_node_again()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var tries = Tries(game);
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        game.Click(game.Object("btn_retry")!);
        Assert.True(game.Arrived("Dungeon"));
        // Read once the new fight has loaded, so this also shows that starting the node again adds
        // no attempt of its own.
        Assert.Equal(Math.Max(tries, 0) + 1, Tries(game));
    }

    [Fact]
    public void The_back_key_on_victory_runs_back()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is AdventureWinPopup));
        game.Press(Key.Escape);
        Assert.True(game.Arrived("Main"));
    }

    [Fact]
    public void A_hero_that_rose_again_and_won_ends_its_fight_completed()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_revive")!);
        // Lets the fight go on for a while after the rise, so that the win comes from a running
        // fight and not from the popup.
        game.Step(30);
        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is AdventureWinPopup));
        Assert.StartsWith(FightEndLog.Prefix + "1_1_Normal Completed", EndLine(game));
        // The end line alone would not show a failure written earlier and then replaced, so the
        // log is searched for one as well.
        Assert.DoesNotContain(game.Log.Messages, m => m.StartsWith(FightEndLog.Prefix + "1_1_Normal Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lose_screen_says_why_and_how_long_offers_a_free_retry_and_its_advice_leads_to_the_inventory()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var tries = Tries(game);
        game.Step(120);
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        var lose = (DungeonLosePopup)game.TopmostPopup!;

        Assert.Equal("Time ran out", game.Label("Cause")); // the hero is alive: the fight was lost on the clock
        Assert.Matches(@"^\d\d:\d\d$", game.Label("Time"));
        Assert.NotNull(game.Object("btn_retry"));
        Assert.Null(game.Object("btn_retry_priced")); // an adventure node retries for free
        string Caption(string button) => game.Object(button)!.GetComponentInChildren<Kelvaron.Widgets.UILabel>()!.ProcessedText;
        Assert.Equal(["Exit", "Retry"], new[] { Caption("btn_exit"), Caption("btn_retry") });
        Assert.False(lose.IntroFinished);
        // The advice button is missing while the intro runs, which is why it is clicked only after
        // IntroFinished.
        Assert.Null(game.Object("btn_advice_inventory"));
        // The intro: the backdrop darkens and the title fades in sliding from the right, its shadow closing on it.
        game.Step(3);
        // The margins of 0.05 demand values clearly short of their end after three frames; a
        // screen that appeared fully drawn would fail here.
        Assert.InRange(lose.background!.Alpha, 0f, DungeonLosePopup.BackgroundMaxAlpha - 0.05f);
        Assert.InRange(lose.lbTitle!.Alpha, 0f, 0.95f);
        Assert.True(lose.lbTitle.Transform.LocalPosition.X > 0.5f, "the title did not slide in from the right");
        Assert.True(lose.lbTitle.EffectDistance.X > 0.5f, "the title's shadow did not start apart from it");
        Assert.True(game.Until(() => lose.IntroFinished, 60));
        // The last argument is the number of decimals compared, which leaves room for rounding in
        // the eased values.
        Assert.Equal(DungeonLosePopup.BackgroundMaxAlpha, lose.background.Alpha, 2);
        Assert.Equal(1f, lose.lbTitle.Alpha, 3);
        Assert.Equal(0f, lose.lbTitle.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, lose.lbTitle.EffectDistance.X, 2);
        Assert.Equal(0.7f, lose.lbTitle.EffectColor.A, 2);
        // No potion was used: no PROTECT and no hint about it.
        Assert.False(lose.btnProtect!.ActiveSelf);
        Assert.False(lose.protectionHint!.ActiveSelf);

        game.Click(game.Object("btn_advice_inventory")!);
        Assert.True(game.Arrived("Main"));
        // Leaving through the advice counts the attempt just as the exit does.
        Assert.Equal(Math.Max(tries, 0) + 1, Tries(game));
    }

    [Fact]
    public void After_a_fight_that_used_a_potion_the_lose_screen_shows_protect_and_its_hint_once_the_intro_has_come_in()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.Step(60);
        // Writes the potion use straight into the fight's record, so the hero need not drink one.
        // It has to come before the loss, because the popup already shows the result when it
        // opens.
        game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>().CountConsumableUse(KV.Config.PotionType.Hp);
        game.LoseFight();
        Assert.True(game.Until(() => game.TopmostPopup is RPopup));
        game.Click(game.Object("btn_give_up")!);
        Assert.True(game.Until(() => game.TopmostPopup is DungeonLosePopup));
        var lose = (DungeonLosePopup)game.TopmostPopup!;
        // The button is there from the start, while its hint stays hidden until the intro is over.
        Assert.True(lose.btnProtect!.ActiveSelf);
        Assert.False(lose.protectionHint!.ActiveSelf);
        Assert.True(game.Until(() => lose.IntroFinished, 60));
        Assert.True(lose.protectionHint.ActiveSelf);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("LOSE_PROTECT_HINT"), game.Label("ProtectionHint"));
    }
}
