using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Core.Prefs;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The notices that wait for a screen show when the player opens it, in the real game.</summary>
[Collection(GameDriver.Collection)]
public sealed class AutoShowQueuePlayTests
{
    [Fact]
    public void A_due_feedback_request_shows_when_the_world_map_opens_and_closing_it_stops_the_asking()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        game.WinFight();
        Assert.True(WinScreen.Back(game.Host, c => game.Until(c)));
        Assert.True(game.Arrived("Main"));
        game.Step(30);
        Assert.Null(game.Find<KV.Scenes.FeedBackPopup>());

        var prompt = game.Get<FeedbackPromptState>();
        prompt.MarkPending();
        game.Click(game.Object("btn_adventure")!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Scenes.FeedBackPopup));
        Assert.NotNull(game.Find<KV.Feature.WM.WMPopup>());
        Assert.False(prompt.Pending);

        game.Press(Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.WM.WMPopup));
        Assert.False(GamePrefs.GetBool(GamePrefs.NOTIFY_FEEDBACK_POPUP, true));
        prompt.MarkPending();
        Assert.False(prompt.IsPromptDue);
    }
}
