/*
 * Drives one AutoShowPopupQueue on a small scenes kit instead of the whole game. The constructor
 * binds the shared GlobalData and a started game loop, injects the queue and builds its entries.
 * Each queue test then sets what is pending (a level-up, a feedback request) and either starts the
 * queue and steps the kit through the popups, or asks which entries a place would show.
 */
using Kelvaron.Mvcs;
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Account;
using KV.ES;
using KV.Events;

namespace Kelvaron.Game.Tests.Features.Entry;

/// <summary>The notices of a place show one after another, each once the one before has closed.</summary>
public sealed class AutoShowPopupQueueTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly GlobalData _global;
    private readonly AutoShowPopupQueue _queue = new();
    private readonly List<string> _log = new();

    public AutoShowPopupQueueTests()
    {
        _global = new GlobalData(_kit.Context);
        _kit.Binder.Bind<GlobalData>().ToValue(_global).ToInject(false);
        var loop = new GameLoop("GameLoop", 60);
        loop.Start();
        _kit.Binder.Bind<GameLoop>().ToValue(loop).ToName(InjectionName.GameLoop).ToInject(false);
        // The bindings above come first so that the injection can find them, and the entries are
        // built only once the queue has been injected.
        _kit.Binder.InjectInto(_queue);
        _queue.BuildQueueEntries(null);
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_place_with_nothing_to_show_is_done_at_once()
    {
        _queue.StartQueue(MainBackgroundKind.Main, () => _log.Add("done"));
        _kit.Step();
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void The_level_up_shows_first_and_the_feedback_request_only_after_it_closed()
    {
        // Bound after the constructor has already built the entries, and still found by the queue,
        // so the state must be looked up later than BuildQueueEntries.
        var feedback = new KV.Feature.MS.FeedbackPromptState();
        _kit.Binder.Bind<KV.Feature.MS.FeedbackPromptState>().ToValue(feedback).ToInject(false);
        feedback.MarkPending();
        _global.LevelUpInfo.Record(1, 3);

        _queue.StartQueue(MainBackgroundKind.Main, () => _log.Add("done"));
        _kit.Step(3);
        var popup = _kit.Popup<KV.Feature.LU.Popup>();
        // Record(1, 3) jumps two levels at once; one popup covers the jump and shows the second
        // argument, 3.
        Assert.Equal("3", popup.NewLevelText);
        Assert.Null(_kit.Host.FindObjectOfType<KV.Scenes.FeedBackPopup>()); // the feedback waits for the level-up popup
        Assert.False(_global.LevelUpInfo.IsPending);

        popup.Close();
        _kit.Step(2);
        var ask = _kit.Popup<KV.Scenes.FeedBackPopup>();
        Assert.False(feedback.Pending);
        Assert.Empty(_log);
        // Closed in any way, the request stops for good and the queue goes on.
        ask.ExecuteBack();
        // No step lies between closing the request and this check: the done callback runs within
        // the close itself.
        Assert.Equal(["done"], _log);
        // The default passed is true, so false can only come from a value that closing the popup
        // stored.
        Assert.False(KV.Core.Prefs.GamePrefs.GetBool(KV.Core.Prefs.GamePrefs.NOTIFY_FEEDBACK_POPUP, true));
        feedback.MarkPending();
        Assert.False(feedback.IsPromptDue);
    }

    [Fact]
    public void The_hub_registers_its_notices_in_their_order_and_the_map_only_its_own()
    {
        var feedback = new KV.Feature.MS.FeedbackPromptState();
        _kit.Binder.Bind<KV.Feature.MS.FeedbackPromptState>().ToValue(feedback).ToInject(false);
        feedback.MarkPending();
        _global.LevelUpInfo.Record(1, 2);
        Assert.Equal([typeof(LevelUpAutoShowPopup), typeof(KV.Feature.MS.FeedbackAutoShowPopup)],
            _queue.GetShowableEntries(MainBackgroundKind.Main).Select(e => e.GetType()));
        // The same pending state answers several queries in a row, because asking for the entries
        // neither shows nor clears them.
        Assert.Equal([typeof(LevelUpAutoShowPopup), typeof(KV.Feature.MS.FeedbackAutoShowPopup)],
            _queue.GetShowableEntries(MainBackgroundKind.WorldMap).Select(e => e.GetType()));
        // The win screen shows the level-up but never asks for feedback.
        Assert.Equal([typeof(LevelUpAutoShowPopup)], _queue.GetShowableEntries(MainBackgroundKind.DungeonWin).Select(e => e.GetType()));
    }

    /// <summary>
    /// Map and node must both fit: 2-12 fails on the node and 4-13 on the map alone. The difficulty
    /// makes no difference, so each pair is tried on two of them.
    /// </summary>
    [Theory]
    [InlineData(1, 13, true)]
    [InlineData(3, 20, true)]
    [InlineData(2, 12, false)]
    [InlineData(4, 13, false)]
    public void Only_stages_13_and_20_of_the_first_three_maps_ask_for_feedback(int map, int node, bool asks)
    {
        foreach (var difficulty in new[] { KV.Config.Difficulty.Normal, KV.Config.Difficulty.Hard })
            Assert.Equal(asks, KV.Feature.MS.FeedbackPromptState.IsFeedbackNode(new KV.Config.DungeonId(map, node, difficulty)));
    }

    [Fact]
    public void The_level_up_notice_registers_where_it_appears_only()
    {
        _global.LevelUpInfo.Record(1, 2);
        Assert.Single(_queue.GetShowableEntries(MainBackgroundKind.DungeonWin));
        Assert.Empty(_queue.GetShowableEntries(MainBackgroundKind.BossMode));
        Assert.Empty(_queue.GetShowableEntries(MainBackgroundKind.AfterObtainReward)); // not in the main scene
    }
}
