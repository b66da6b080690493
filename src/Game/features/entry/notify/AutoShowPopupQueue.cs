using System.Collections;

namespace KV.ES;

/// <summary>The places where the auto-show queue runs.</summary>
public enum MainBackgroundKind
{
    Main = 0, WorldMap = 1, DungeonWin = 2, DungeonLose = 3, Inventory = 4, PetPopup = 5, CharacterSelection = 6,
    BossMode = 7, AccountProfile = 8, AfterObtainReward = 9,
}

/// <summary>One kind of pending notice the auto-show queue may show.</summary>
public abstract class AbsAutoShowPopup
{
    /// <summary>Shows the notice; calls onNext once it has closed, or onStop to end the whole run.</summary>
    public abstract void Process(IContext context, Action onNext, Action onStop);

    public abstract bool IsNotify(IContext context, MainBackgroundKind place);

    public abstract MainBackgroundKind[] SceneActive();

    public abstract void OnShow(IContext context);
}

/// <summary>Shows the pending notices of a place one after another, each after the previous one closed.</summary>
public sealed class AutoShowPopupQueue
{
    private readonly Dictionary<MainBackgroundKind, List<AbsAutoShowPopup>> _entries = new();
    private bool _next;

    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject(InjectionName.GameLoop)] public GameLoop GameLoop { get; set; } = null!;

    public MainBackgroundKind Place { get; private set; }

    /// <summary>
    /// Clears the entries and registers the notices in their order of showing: the level-up, the skills waiting to
    /// be announced, a difficulty just opened, the feedback request, the subscription's daily reward, then one notice for each feature whose
    /// record asks to be announced.
    /// </summary>
    public void BuildQueueEntries(KV.Config.ConfigManager? config)
    {
        _entries.Clear();
        RegisterEntry(new KV.Account.LevelUpAutoShowPopup());
        RegisterEntry(new KV.Feature.SK.SkillUnlockNotifyProcessor());
        RegisterEntry(new KV.Feature.MS.DifficultyUnlockAutoShowPopup());
        RegisterEntry(new KV.Feature.MS.FeedbackAutoShowPopup());
        RegisterEntry(new KV.Feature.SUB.SubscriptionDailyRewardNotify());
        _config = config;
        _featureNotices = false;
        RegisterFeatureNotices();
    }

    // The queue is built at boot, before the tables are read: the feature notices join once the feature table is there.
    private KV.Config.ConfigManager? _config;
    private bool _featureNotices;

    private void RegisterFeatureNotices()
    {
        if (_featureNotices || _config is null || !_config.TryGet<KV.Config.FeatureUnlockConfig>(out _)) return;
        _featureNotices = true;
        foreach (var notice in KV.Flow.FeatureUnlockRules.Notices(_config)) RegisterEntry(notice);
    }

    public void RegisterEntry(AbsAutoShowPopup entry)
    {
        foreach (var place in entry.SceneActive() ?? Array.Empty<MainBackgroundKind>())
        {
            if (!_entries.TryGetValue(place, out var list)) _entries[place] = list = new List<AbsAutoShowPopup>();
            list.Add(entry);
        }
    }

    public List<AbsAutoShowPopup> GetShowableEntries(MainBackgroundKind place)
    {
        RegisterFeatureNotices();
        if (!_entries.TryGetValue(place, out var list)) return new List<AbsAutoShowPopup>();
        var context = GlobalData.TopContext;
        return list.Where(e => e.IsNotify(context, place)).ToList();
    }

    /// <summary>Runs the game's queue for <paramref name="place"/> from a screen's context; without one, goes straight on.</summary>
    public static void StartIn(IInjectionBinder? binder, MainBackgroundKind place, Action onDone)
    {
        if (binder is not null && binder.TryGetInstance<AutoShowPopupQueue>(out var queue)) queue.StartQueue(place, onDone);
        else onDone();
    }

    /// <summary>True from a start until that run's notices are all shown (or it was stopped).</summary>
    public bool IsRunning { get; private set; }

    public void StartQueue(MainBackgroundKind place, Action onDone)
    {
        Place = place;
        _next = true;
        var timing = GameLoop.Timing ?? throw new InvalidOperationException("The game loop is not started");
        IsRunning = true;
        var finished = false;
        timing.StartRoutine(Run(place, () =>
        {
            if (finished) return;
            finished = true;
            IsRunning = false;
            onDone();
        }));
    }

    private IEnumerator Run(MainBackgroundKind place, Action onDone)
    {
        var entries = GetShowableEntries(place);
        if (entries.Count == 0)
        {
            onDone();
            yield break;
        }
        var started = 0;
        var stopped = false;
        void OnStop()
        {
            onDone();
            _next = true;
            stopped = true;
        }

        foreach (var entry in entries)
        {
            while (!_next) yield return null;
            if (stopped) yield break;
            _next = false;
            var context = GlobalData.TopContext;
            entry.Process(context, () =>
            {
                _next = true;
                if (started == entries.Count) onDone();
            }, OnStop);
            entry.OnShow(context);
            started++;
        }
    }
}
