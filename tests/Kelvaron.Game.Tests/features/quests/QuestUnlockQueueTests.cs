/*
 * Feeds notices to the queue and listens on the signal it shows them through. The queue reaches
 * that signal through the contexts registered in GlobalData, so a test takes the scene away by
 * unregistering its context. Closing a notice, through its OnClose, is what brings the next one.
 */
using KV.Core.Popups;
using KV.ES;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>The notice queue: one notice on screen at a time, the next on each close, held while no scene is up.</summary>
public sealed class QuestUnlockQueueTests
{
    // The notice text without its colour mark.
    private static string Plain(string text) => text[(text.LastIndexOf(']') + 1)..];

    private static IEnumerable<string> Texts(List<ShowQuestUnlockParameter> shown) => shown.Select(p => Plain(p.desc));

    [Fact]
    public void Notices_show_one_at_a_time_each_close_bringing_the_next_and_a_scene_change_drops_the_rest()
    {
        // Bound as a singleton so that the test's listener and the queue use the same signal
        // instance.
        using var w = new Kelvaron.Game.Tests.Popups.PopupWorld(c => c.InjectionBinder.Bind<ShowQuestUnlockNotifySignal>().ToSingleton());
        var shown = new List<ShowQuestUnlockParameter>();
        w.Context.InjectionBinder.GetInstance<ShowQuestUnlockNotifySignal>().AddListener(shown.Add);
        var queue = new QuestUnlockNoticeQueue(new GlobalData(w.Context));

        foreach (var text in new[] { "a", "b", "c" }) queue.Enqueue(new ShowQuestUnlockParameter(text));
        Assert.Equal(["a"], Texts(shown));
        // The last entry is the notice now on screen; closing it releases "b".
        shown[^1].OnClose();
        Assert.Equal(["a", "b"], Texts(shown));

        queue.Clear(); // the notice on screen went with its scene
        Assert.False(queue.Showing);
        queue.Enqueue(new ShowQuestUnlockParameter("d"));
        // "d" follows "b" directly: "c" was still waiting when the queue was cleared.
        Assert.Equal(["a", "b", "d"], Texts(shown));
        shown[^1].OnClose();
        Assert.False(queue.Showing);
    }

    [Fact]
    public void A_notice_queued_while_no_scene_is_up_waits_for_the_next_tick_that_finds_one()
    {
        using var w = new Kelvaron.Game.Tests.Popups.PopupWorld(c => c.InjectionBinder.Bind<ShowQuestUnlockNotifySignal>().ToSingleton());
        var shown = new List<string>();
        w.Context.InjectionBinder.GetInstance<ShowQuestUnlockNotifySignal>().AddListener(p => shown.Add(Plain(p.desc)));
        var global = new GlobalData(w.Context);
        // Unregistered before the queue gets its first notice, so neither Enqueue nor Tick finds a
        // scene.
        global.UnregisterContext(w.Context);
        var queue = new QuestUnlockNoticeQueue(global);

        queue.Enqueue(new ShowQuestUnlockParameter("a"));
        queue.Tick(0.1f);
        Assert.Empty(shown);
        // The notice is kept, not lost, by the tick that could not show it.
        Assert.Single(queue.Pending);

        global.RegisterContext(w.Context);
        queue.Tick(0.1f);
        Assert.Equal(["a"], shown);
        Assert.Empty(queue.Pending);
    }
}
