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
        _kit.Binder.InjectInto(_queue);
        _queue.BuildQueueEntries(null);
    }

    public void Dispose() => _kit.Dispose();

    private sealed class Feedback(List<string> log) : AbsAutoShowPopup
    {
        public Action? Next { get; private set; }
        public override MainBackgroundKind[] SceneActive() => [MainBackgroundKind.Main, MainBackgroundKind.WorldMap];
        public override bool IsNotify(IContext context, MainBackgroundKind place) => true;
        public override void Process(IContext context, Action onNext, Action onStop)
        {
            log.Add("feedback");
            Next = onNext;
        }
        public override void OnShow(IContext context) => log.Add("feedback shown");
    }

    [Fact]
    public void A_place_with_nothing_to_show_is_done_at_once()
    {
        _queue.StartQueue(MainBackgroundKind.Main, () => _log.Add("done"));
        _kit.Step();
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void The_level_up_shows_first_and_the_next_notice_only_after_it_closed()
    {
        var feedback = new Feedback(_log);
        _queue.RegisterEntry(feedback);
        _global.PendingLevelUp.Record(1, 3);

        _queue.StartQueue(MainBackgroundKind.Main, () => _log.Add("done"));
        _kit.Step(3);
        var popup = _kit.Popup<KV.Feature.LU.Popup>();
        Assert.Equal("3", popup.NewLevelText);
        Assert.Empty(_log); // the feedback waits for the level-up popup
        Assert.False(_global.PendingLevelUp.IsPending);

        popup.Close();
        _kit.Step(2);
        Assert.Equal(["feedback", "feedback shown"], _log);
        feedback.Next!();
        Assert.Equal(["feedback", "feedback shown", "done"], _log);
    }

    [Fact]
    public void The_level_up_notice_registers_where_it_appears_only()
    {
        _global.PendingLevelUp.Record(1, 2);
        Assert.Single(_queue.GetShowableEntries(MainBackgroundKind.DungeonWin));
        Assert.Empty(_queue.GetShowableEntries(MainBackgroundKind.BossMode));
        Assert.Empty(_queue.GetShowableEntries(MainBackgroundKind.AfterObtainReward)); // not in the main scene
    }
}
