namespace KV.Events;

/// <summary>
/// Watches the current character's day on the game loop: once a second it checks whether the day of the game
/// clock passed the character's last-day stamp and dispatches the new-day signal; until the server time is known
/// it asks for it every 300 seconds.
/// </summary>
public sealed class NewDayWatcher : IGameLoopUpdatable
{
    public const int SecondsPerDay = 86400;

    private readonly GlobalData? _global;
    private readonly Func<int> _now;
    private float _accumulated;
    private float _retryCountdown;
    private bool _signalReady;

    public NewDayWatcher(MainCharacterData? character, GlobalData? global, Func<int>? now = null,
        float checkPeriod = 1f, float retryPeriod = 300f)
    {
        Character = character;
        _global = global;
        _now = now ?? (() => EntryClock.NowSeconds);
        CheckPeriod = checkPeriod;
        RetryPeriod = retryPeriod;
        _accumulated = checkPeriod;
    }

    public MainCharacterData? Character { get; }
    public bool Enabled { get; set; } = true;
    public float CheckPeriod { get; }
    public float RetryPeriod { get; }

    /// <summary>The current scene's context; by default the newest context registered in the game state.</summary>
    public Func<IContext?>? CurrentContext { get; set; }

    public static int DayOf(int seconds) => seconds / SecondsPerDay;

    public void Tick(float elapsed)
    {
        if (!Enabled) return;
        _accumulated += elapsed;
        if (_accumulated < CheckPeriod) return;
        var time = _accumulated;
        _accumulated = 0;
        Check(time);
    }

    private IContext? Context()
    {
        if (CurrentContext is not null) return CurrentContext();
        return _global is { Contexts.Count: > 0 } ? _global.TopContext : null;
    }

    private void Check(float elapsed)
    {
        var character = Character;
        if (character is null) return;
        var context = Context();
        if (!_signalReady)
        {
            if (context?.CommandBinder.GetBinding<NewDaySignal>() is null) return;
            _signalReady = true;
        }
        if (context is null) return;
        var binder = context.InjectionBinder;

        int stamp = character.LastNewDayCheck;
        if (stamp == 0)
        {
            binder.GetInstance<NewDaySignal>().Dispatch(character);
            character.SetLastTimeCheckNewDay(_now());
            return;
        }

        if (_global is null || !_global.TimeSynced)
        {
            _retryCountdown -= elapsed;
            if (_retryCountdown < 0)
            {
                _retryCountdown = RetryPeriod;
                if (binder.TryGetInstance<LookupCountrySignal>(out var lookup)) lookup.Dispatch(static _ => { });
            }
        }

        var now = _now();
        if (now < stamp) return;
        if (DayOf(now) > DayOf(stamp))
        {
            try
            {
                binder.GetInstance<NewDaySignal>().Dispatch(character);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }
        character.SetLastTimeCheckNewDay(now);
    }
}

/// <summary>
/// Daily resets a feature adds for its own records (shops, tower, subscriptions, video shop, card banners, the
/// daily-login day counter). Kept per thread, so hosts in parallel tests keep their own.
/// </summary>
public static class NewDayResets
{
    [ThreadStatic] private static List<(string Name, Action<MainCharacterData, IInjectionBinder> Reset)>? _extra;

    public static IReadOnlyList<(string Name, Action<MainCharacterData, IInjectionBinder> Reset)> Extra =>
        _extra ??= new List<(string, Action<MainCharacterData, IInjectionBinder>)>();

    public static void Register(string name, Action<MainCharacterData, IInjectionBinder> reset)
    {
        _extra ??= new List<(string, Action<MainCharacterData, IInjectionBinder>)>();
        _extra.RemoveAll(e => e.Name == name);
        _extra.Add((name, reset));
    }

    public static void Clear() => _extra?.Clear();
}

/// <summary>
/// The new-day resets, in order. Every reset runs in its own guard: one that fails is logged and the others,
/// and the save, still run, because the watcher stamps the day as done whatever happens here.
/// </summary>
public sealed class NewDayCmd : Command
{
    public const string BossModeDailyTaskKey = "bossModeDailyTask";

    [Inject] public MainCharacterData Character { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;

    public override void Execute()
    {
        Guard("entry keys", ResetKeys);
        Guard("boss mode", () => KV.Core.Prefs.GamePrefs.SetBool(BossModeDailyTaskKey, false));
        Guard("quests", ResetQuests);
        foreach (var (name, reset) in NewDayResets.Extra) Guard(name, () => reset(Character, InjectionBinder));
        Guard("login quest", () => QuestReports.Report(InjectionBinder, QuestEventType.LOGIN, 1));
        Save.Save(SaveLevel.Lazy);
        Log.Info("New day !!!!!!!!!!! (" + EntryClock.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + ")");
    }

    private static void Guard(string name, Action reset)
    {
        try
        {
            reset();
        }
        catch (Exception e)
        {
            Log.Error($"New day reset '{name}' failed: {e.Message}");
        }
    }

    private void ResetKeys()
    {
        KeyConfig? config = null;
        if (InjectionBinder.TryGetInstance<ConfigManager>(out var manager) && manager.TryGet<KeyConfig>(out var table)) config = table;
        foreach (var mode in new[] { KeyType.Adventure, KeyType.Tower, KeyType.Boss, KeyType.Altar })
        {
            var keys = Counter(mode);
            if (config?.GetKeyInfo(mode) is { enableDailyMode: true } && keys.CurrentKeys() < keys.MaxKey) keys.Refill();
            keys.ResetPurchaseCount();
        }
    }

    private KeyData Counter(KeyType mode) => mode switch
    {
        KeyType.Adventure => Character.AdventureKeys,
        KeyType.Tower => Character.TowerKeys,
        KeyType.Boss => Character.BossKeys,
        _ => Character.AltarOfDarknessData.Keys,
    };

    /// <summary>
    /// The weekly quests reset once the reset weekday of the quest table has come since the last weekly reset; the
    /// daily ones every new day.
    /// </summary>
    private void ResetQuests()
    {
        var quests = Character.QuestData;
        if (InjectionBinder.TryGetInstance<ConfigManager>(out var manager) && manager.TryGet<QuestConfig>(out var table))
        {
            var lastReset = KV.Core.Mathematics.TimeUtils.FromTimestamp(quests.WeekMarker);
            var now = EntryClock.Now;
            if (WeeklyResetDue(lastReset, now, table.Constant.ResetDay()))
            {
                Log.Error("reset quest");
                quests.ResetWeekly(EntryClock.NowSeconds);
                if (InjectionBinder.TryGetInstance<WeeklyQuestLogic>(out var weekly)) weekly.Reset();
                if (InjectionBinder.TryGetInstance<BattlePassQuestDataManager>(out var weeklyPass)) weeklyPass.ResetWeekly();
            }
        }
        quests.ResetDaily();
        if (InjectionBinder.TryGetInstance<DailyQuestLogic>(out var daily)) daily.Reset();
        if (InjectionBinder.TryGetInstance<BattlePassQuestDataManager>(out var pass)) pass.Reset();
    }

    /// <summary>
    /// Whether the weekly reset is due: the boundary is the reset weekday at 00:00 on or before the last reset plus
    /// seven days, and it is due when the last reset is before it and it is not after now.
    /// </summary>
    public static bool WeeklyResetDue(DateTime lastReset, DateTime now, DayOfWeek resetDay)
    {
        var boundary = KV.Skills.DateUtils.StartOfWeek(lastReset.AddDays(7), resetDay);
        return lastReset < boundary && boundary <= now;
    }
}

/// <summary>Creates the per-run quest trackers and binds them for every context.</summary>
public sealed class InitQuestCmd : Command
{
    public override void Execute()
    {
        Log.Error("init quest");
        KV.Feature.Q.QuestService.Start(InjectionBinder,
            InjectionBinder.TryGetInstance<KV.Config.ConfigManager>(out var tables) ? tables : null,
            InjectionBinder.TryGetInstance<MainCharacterData>(out var player) ? player : null);
    }
}

/// <summary>The battle pass's quest trackers for the current character, made afresh and bound across contexts, then connected.</summary>
public sealed class InitBattlePassQuestCmd : Command
{
    public override void Execute()
    {
        var logic = KV.Feature.Q.BattlePassQuests.Create(
            InjectionBinder.TryGetInstance<KV.Config.ConfigManager>(out var config) ? config : null,
            InjectionBinder.TryGetInstance<MainCharacterData>(out var character) ? character : null);
        if (InjectionBinder.HasBinding<BattlePassQuestDataManager>()) InjectionBinder.Unbind<BattlePassQuestDataManager>();
        InjectionBinder.Bind<BattlePassQuestDataManager>().ToValue(logic).CrossContext();
        KV.Feature.Q.BattlePassQuests.Connect(InjectionBinder);
    }
}

/// <summary>
/// Rebuilds the services that depend on the character at every start of play: resets the game state, creates
/// the quest trackers, and replaces the recycle selection, the play-time tracker and the new-day watcher on the game loop,
/// the tower's season manager and the reminder manager.
/// </summary>
public sealed class GameStartInitCmd : Command
{
    [Inject] public QuestLogicInitSignal QuestLogicInit { get; set; } = null!;
    [Inject] public UserData UserData { get; set; } = null!;

    public override void Execute()
    {
        Log.Error("init");
        InjectionBinder.TryGetInstance<GlobalData>(out var global);
        global?.Reset();
        QuestLogicInit.Dispatch();
        CheckDailyLogin();

        GameLoop? loop = InjectionBinder.TryGetInstance<GameLoop>(out var named, InjectionName.GameLoop) ? named : null;
        var character = UserData.CurrentCharacter;

        // The recycle selection starts empty for this character.
        if (InjectionBinder.HasBinding<KV.Feature.E.RecycleSelection>()) InjectionBinder.Unbind<KV.Feature.E.RecycleSelection>();
        var selection = new KV.Feature.E.RecycleSelection();
        InjectionBinder.Bind<KV.Feature.E.RecycleSelection>().ToValue(selection).CrossContext();
        InjectionBinder.InjectInto(selection);

        if (InjectionBinder.TryGetInstance<PlayTimeTicker>(out var oldTicker))
        {
            loop?.RemoveUpdatable(oldTicker);
            InjectionBinder.Unbind<PlayTimeTicker>();
        }
        var ticker = new PlayTimeTicker();
        if (character is not null) ticker.SetCharacter(character);
        ticker.SetAccount(UserData);
        if (global is not null) ticker.SetGlobalData(global);
        InjectionBinder.Bind<PlayTimeTicker>().ToValue(ticker).CrossContext();
        loop?.AddUpdatable(ticker);

        if (InjectionBinder.TryGetInstance<NewDayWatcher>(out var oldWatcher))
        {
            loop?.RemoveUpdatable(oldWatcher);
            InjectionBinder.Unbind<NewDayWatcher>();
        }
        var watcher = new NewDayWatcher(character, global);
        InjectionBinder.Bind<NewDayWatcher>().ToValue(watcher).CrossContext().ToInject(false);
        loop?.AddUpdatable(watcher);

        // The tower's season is looked up afresh for this character.
        if (InjectionBinder.HasBinding<global::Tower.TowerSeasonManager>()) InjectionBinder.Unbind<global::Tower.TowerSeasonManager>();
        InjectionBinder.Bind<global::Tower.TowerSeasonManager>().ToValue(new global::Tower.TowerSeasonManager()).CrossContext();

        if (character is not null) RecordRetentionDays(character, loop);
        ReplaceNotificationManager();
    }

    /// <summary>A new reminder manager for this start of play, listening to the application's pause and resume.</summary>
    private void ReplaceNotificationManager()
    {
        if (InjectionBinder.TryGetInstance<KV.Notification.NotificationManager>(out var old))
        {
            old.Dispose();
            InjectionBinder.Unbind<KV.Notification.NotificationManager>();
        }
        if (!InjectionBinder.TryGetInstance<ConfigManager>(out var config)) return;
        InjectionBinder.TryGetInstance<KV.Notification.ScheduleNotificationController>(out var controller);
        var manager = new KV.Notification.NotificationManager(config);
        manager.UpdateUserData(UserData, controller);
        InjectionBinder.Bind<KV.Notification.NotificationManager>().ToValue(manager).CrossContext().ToInject(false);
        var appEvents = KV.Core.Prefs.AppEventListener.Instance
            ?? new GameObject("AppEventListener").AddComponent<KV.Core.Prefs.AppEventListener>();
        manager.OnMapValue(appEvents);
    }

    /// <summary>Asks the daily-login event to check the player in while one is running.</summary>
    private void CheckDailyLogin()
    {
        if (!InjectionBinder.TryGetInstance<ConfigManager>(out var config) || !config.TryGet<EventConfig>(out var events)) return;
        var active = GameEventUtils.GetActiveEvents(events, KV.Core.Mathematics.TimeUtils.UtcNow(), GameEventType.DailyLogin);
        if (GameEventUtils.FindEvent(active, GameEventType.DailyLogin) is null) return;
        InjectionBinder.GetInstance<DailyLoginCheckSignal>().Dispatch();
    }

    /// <summary>
    /// Today's day number goes into the character's device-clock day list; the web clock's, once the time service
    /// answers, into its web-clock list. Each list is marked valid once recorded.
    /// </summary>
    private static void RecordRetentionDays(MainCharacterData character, GameLoop? loop)
    {
        var metrics = character.MetricData;
        try
        {
            metrics.SetLocalDayCalculated(false);
            metrics.RecordLocalDay((int)KV.Core.Mathematics.TimeUtils.DeviceUtcDays());
            metrics.SetLocalDayCalculated(true);
            metrics.SetServiceDayCalculated(false);
            if (loop?.Timing is not { } scheduler) return;
            KV.Core.Mathematics.TimeUtils.FetchEpochMinutes(scheduler).Done(answer =>
            {
                if (!answer.Item1) return;
                metrics.SetServiceDayCalculated(true);
                metrics.RecordServiceDay((int)(answer.Item2 / 1440));
            }, e => Log.Exception(e));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Asks the daily-login event to count the player's day; its command comes with the event page.</summary>
public sealed class DailyLoginCheckSignal : Signal;
