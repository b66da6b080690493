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
        Assert.Equal(Math.Max(tries, 0) + 1, Tries(game));
    }

    [Fact]
    public void The_back_key_on_victory_runs_back()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is DungeonWinPopup));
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
        game.Step(30);
        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is DungeonWinPopup));
        Assert.StartsWith(FightEndLog.Prefix + "1_1_Normal Completed", EndLine(game));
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
        Assert.Null(game.Object("btn_advice_inventory"));
        Assert.True(game.Until(() => lose.IntroFinished, 60));

        game.Click(game.Object("btn_advice_inventory")!);
        Assert.True(game.Arrived("Main"));
        Assert.Equal(Math.Max(tries, 0) + 1, Tries(game));
    }
}
