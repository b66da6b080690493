/*
 * Builds the trackers of the daily, weekly and main quests, turns table quests into claimable rows
 * and opens the completion-point chests. QuestService.Start creates one tracker per group over the
 * character's saved data and binds the trackers, the notifier and the service. QuestEntry and
 * QuestUtils then read config, save and service afresh on each call, so earned points are derived
 * from the claimed quests and not stored. Claims travel as signals, which QuestBindingConfig ties
 * to commands, so its bindings must exist before a row or chest is claimed.
 * GlobalData.QuestChanged links the two ends: a claim raises it, and the hub's red dot lowers it
 * after counting again.
 */
using KV.Core.Resources;
using KV.Core.UI;
using KV.Events;
using KV.Feature.E;

namespace KV.Feature.Q;

/// <summary>The three groups of the quest table.</summary>
public enum QuestType
{
    /// <summary>
    /// The numbers are keys: they are cast to int to pick the group's rows in the quest config and
    /// its part of the character's save, so renumbering would join a group to another group's data.
    /// </summary>
    Daily = 0,
    Weekly = 1,
    MainQuest = 2,
}

/// <summary>Where a claimed quest row comes from.</summary>
public enum QuestSource
{
    /// <summary>
    /// Not interchangeable with QuestType by number: MainQuest is 1 here and 2 there, so convert
    /// through QuestEntry.GetSource and not with a cast.
    /// </summary>
    Daily = 0,
    MainQuest = 1,
    BossMode = 2,
    BattlePass = 3,
}

/// <summary>The progress and target of any quest of the table, through the logic of its group.</summary>
public sealed class QuestService(MainQuestLogic main, DailyQuestLogic daily, WeeklyQuestLogic weekly, MainCharacterData player)
{
    public MainCharacterData Player { get; } = player;

    /// <summary>
    /// The result is null for a group whose tracker holds no quest logic, and the counted getters
    /// below answer that with defaults. A value outside the three groups throws.
    /// </summary>
    public QuestLogic? GetLogic(QuestType type) => type switch
    {
        QuestType.Daily => daily.Logic,
        QuestType.Weekly => weekly.Logic,
        QuestType.MainQuest => main.Logic,
        _ => throw new ArgumentOutOfRangeException(nameof(type), "not support " + type),
    };

    /// <summary>
    /// Without logic the progress is 0 while the target below is at least 1, so such a quest reads
    /// as 0/1 or more and cannot count as complete.
    /// </summary>
    public int GetProgress(QuestType type, QuestDefinition quest) => GetLogic(type)?.GetProgress(quest) ?? 0;

    /// <summary>
    /// The floor of 1 covers a table count of 0, which would otherwise make 0 &gt;= 0 pass as
    /// completed when the group has no logic.
    /// </summary>
    public int GetTarget(QuestType type, QuestDefinition quest) => GetLogic(type)?.GetTarget(quest) ?? Math.Max(1, quest.count);

    /// <summary>
    /// The progress a row shows: with <paramref name="live"/> a main quest of a measured group reads the dungeon
    /// records as they stand; every other answer (and a reading that fails) is the counted one.
    /// </summary>
    public int GetProgress(QuestType type, QuestDefinition quest, bool live) =>
        Live(type, quest, live) is { } reading ? reading.Progress : GetProgress(type, quest);

    /// <summary>
    /// Uses the same test as the live progress, so a row pairs a measured progress with a measured
    /// target, or a counted one with a counted one.
    /// </summary>
    public int GetTarget(QuestType type, QuestDefinition quest, bool live) =>
        Live(type, quest, live) is { } reading ? reading.Target : GetTarget(type, quest);

    /// <summary>
    /// Null means "use the counted numbers": the caller did not ask for live ones, the quest is not
    /// a main quest, or no requirement could be read from it.
    /// </summary>
    private DungeonProgressRequirement? Live(QuestType type, QuestDefinition quest, bool live) =>
        live && type == QuestType.MainQuest ? DungeonProgressRequirement.Of(quest, Player) : null;

    /// <summary>Builds the three table trackers of the character and the service over them, each bound for every context.</summary>
    public static void Start(IInjectionBinder binder, ConfigManager? config, MainCharacterData? character)
    {
        // A missing config or quest table is not an error here: each Build call then returns null
        // and the trackers are still bound, only without quests.
        var table = config is not null && config.TryGet<QuestConfig>(out var t) ? t : null;
        var notices = KV.Combat.Commands.EquipmentPickupCmd.NoticesOf(binder);
        QuestLogic? Build(QuestType type)
        {
            if (table is null || character is null) return null;
            try
            {
                // Reads the save under the same group number as QuestEntry.Save, so the tracker
                // and the rows address the same group of the character.
                return QuestLogic.ForQuestTable(table.GetEnabledQuests((int)type), character.QuestData.TableSave((int)type), type == QuestType.Daily);
            }
            catch (Exception e)
            {
                // A bad row leaves that group without quests; the others still count.
                Log.Error($"Quest group {type} could not be built: {e.Message}");
                return null;
            }
        }
        // A group that could not be built still gets a tracker, because the notifier and the
        // service take all three and other code can then resolve each type.
        var dailyLogic = Build(QuestType.Daily) is { } d ? new DailyQuestLogic(d) : new DailyQuestLogic();
        var weeklyLogic = Build(QuestType.Weekly) is { } w ? new WeeklyQuestLogic(w) : new WeeklyQuestLogic();
        var mainLogic = Build(QuestType.MainQuest) is { } m ? new MainQuestLogic(m) : new MainQuestLogic();
        var notifier = new QuestCompletionNotifier(notices, mainLogic, dailyLogic, weeklyLogic);
        Rebind(binder, notifier);
        // The listener captures the group, since the notifier needs it to choose the tracker in
        // which the completed id is looked up.
        dailyLogic.AddCompletedListener(done => notifier.OnCompleted(QuestType.Daily, done));
        weeklyLogic.AddCompletedListener(done => notifier.OnCompleted(QuestType.Weekly, done));
        mainLogic.AddCompletedListener(done => notifier.OnCompleted(QuestType.MainQuest, done));
        Rebind(binder, mainLogic);
        Rebind(binder, dailyLogic);
        Rebind(binder, weeklyLogic);
        // The service needs a character for its live readings, so none is created without one;
        // readers such as the red dot therefore ask for it with TryGetInstance.
        if (character is not null) Rebind(binder, new QuestService(mainLogic, dailyLogic, weeklyLogic, character));
    }

    /// <summary>
    /// Drops an existing binding before adding the new value, so Start can run again and replace
    /// the instances of an earlier run.
    /// </summary>
    private static void Rebind<T>(IInjectionBinder binder, T value) where T : class
    {
        if (binder.HasBinding<T>()) binder.Unbind<T>();
        binder.Bind<T>().ToValue(value).CrossContext();
    }
}

/// <summary>
/// Announces the quests an event completes: each one not yet claimed gets its notice once, so a later event of a
/// quest already complete does not announce it again.
/// </summary>
public sealed class QuestCompletionNotifier(QuestUnlockNoticeQueue notices, MainQuestLogic main, DailyQuestLogic daily, WeeklyQuestLogic weekly)
{
    public void OnCompleted(QuestType type, CompletedRequirement[] done)
    {
        foreach (var requirement in done) OnCompleted(type, requirement.Id);
    }

    public void OnCompleted(QuestType type, int questId)
    {
        // An unknown group gives null and ends quietly at the next check, unlike
        // QuestService.GetLogic, which throws.
        TableQuestLogic? table = type switch
        {
            QuestType.Daily => daily,
            QuestType.Weekly => weekly,
            QuestType.MainQuest => main,
            _ => null,
        };
        // Leaves without a notice when the group has no logic, the id is not among its quests, or
        // the quest was already claimed or announced.
        if (table?.Logic is not { } logic || logic.FindDefinition(questId) is not { } quest || logic.IsClaimed(quest) || logic.IsNotified(quest)) return;
        // Marked before the notice is queued, so a further completion event raised while queueing
        // finds the quest already announced.
        logic.MarkNotified(quest);
        notices.Enqueue(new ShowQuestUnlockParameter(QuestText.DisplayText(quest)));
    }
}

/// <summary>One quest of the table as its row shows it and its claim grants it.</summary>
public sealed class QuestEntry(QuestType type, QuestInfo quest, MainCharacterData player, QuestService service, ConfigManager config) : IQuestRowData
{
    public QuestType Type { get; } = type;
    public QuestInfo Definition { get; } = quest;
    public int Id => Definition.id;
    public int Group => Definition.group;

    /// <summary>
    /// Looked up on every access and not kept, so IsClaimed and CanClaim follow the save even on a
    /// row built before the claim.
    /// </summary>
    private QuestSaveData Save => player.QuestData.TableSave((int)Type);

    /// <summary>
    /// Sends a list of one through the same signal that Claim all uses for many rows; the save
    /// itself changes only in MarkClaimed.
    /// </summary>
    public void Claim(IInjectionBinder binder) => binder.GetInstance<ClaimQuestSignal>().Dispatch(new List<IQuestRowData> { this });

    public void MarkClaimed(IInjectionBinder binder)
    {
        // Keeps each id in the list once, so marking a quest twice has no further effect.
        if (!Save.questClaimed.Contains(Id)) Save.questClaimed.Add(Id);
        // Makes the hub's red dot count again at its next check; without it the dot would keep its
        // old answer until it is next enabled.
        if (binder.TryGetInstance<GlobalData>(out var global)) global.QuestChanged = true;
    }

    public string GetDescription() => QuestText.DisplayText(Definition);
    public int GetProgress() => service.GetProgress(Type, Definition);
    public int GetTarget() => service.GetTarget(Type, Definition);
    /// <summary>
    /// For display only: completion and claiming below use the counted numbers. With a live reading
    /// of 5/5 and a counted 4/5 the row shows a full bar but no claim button.
    /// </summary>
    public int GetShownProgress() => service.GetProgress(Type, Definition, live: true);
    public int GetShownTarget() => service.GetTarget(Type, Definition, live: true);
    /// <summary>
    /// Progress beyond the target also counts as complete, so 7 of 5 can be claimed.
    /// </summary>
    public bool IsCompleted() => GetProgress() >= GetTarget();
    public bool IsClaimed() => Save.questClaimed.Contains(Id);
    public bool CanClaim() => IsCompleted() && !IsClaimed();

    /// <summary>The quest's completion points (daily and weekly quests) in front of its own rewards.</summary>
    public List<AbsRewardLogic> GetRewards()
    {
        // A daily quest with 20 points and two rewards of its own yields three entries, the points
        // first, so they take the first reward cell of the row. Main quests get no points entry.
        var list = new List<AbsRewardLogic>();
        if (Type == QuestType.Daily) list.Add(new DailyQuestCompletionPointRewardLogic(Definition.completionPoint));
        else if (Type == QuestType.Weekly) list.Add(new WeeklyQuestCompletionPointRewardLogic(Definition.completionPoint));
        list.AddRange(Definition.CreateRewards(config));
        return list;
    }

    /// <summary>
    /// Weekly quests answer MainQuest too, so QuestAnalytics.Claimed sends the main quest event for
    /// them; a daily quest matches no case there and sends none.
    /// </summary>
    public QuestSource GetSource() => Type == QuestType.Daily ? QuestSource.Daily : QuestSource.MainQuest;

    public bool TryGetExpiry(out DateTime deadline)
    {
        // Table quests carry no deadline, so their rows show neither a remaining time nor the
        // expired mark.
        deadline = default;
        return false;
    }

    public RewardSource GetRewardSource() => RewardSource.ClaimQuest;
}

/// <summary>The quest rows of a group, the points earned and the milestones open to claim.</summary>
public static class QuestUtils
{
    /// <summary>
    /// Builds new entries in table order on each call, and an empty list when there is no quest
    /// table, so the sums and checks below come out as 0 and false.
    /// </summary>
    public static List<QuestEntry> GetEntries(QuestType type, MainCharacterData player, QuestService service, ConfigManager config) =>
        config.TryGet<QuestConfig>(out var table)
            ? table.GetEnabledQuests((int)type).Select(q => new QuestEntry(type, q, player, service, config)).ToList()
            : new List<QuestEntry>();

    /// <summary>The completion points of the claimed quests of the group.</summary>
    public static int GetEarnedPoints(MainCharacterData player, QuestService service, QuestType type, ConfigManager config) =>
        GetEntries(type, player, service, config).Where(e => e.IsClaimed()).Sum(e => e.Definition.completionPoint);

    /// <summary>
    /// Main quests have no milestones, so they answer false without asking the save.
    /// </summary>
    public static bool IsMilestoneClaimed(MainCharacterData player, QuestType type, int threshold) =>
        type != QuestType.MainQuest && player.QuestData.IsMilestoneClaimed((int)type, threshold);

    /// <summary>
    /// The threshold is inclusive and points are not spent. Claimed quests worth 20 and 30 give 50
    /// points, which open the chests at 30 and at 50 but not the one at 60, and opening one leaves
    /// the total at 50.
    /// </summary>
    public static bool IsMilestoneClaimable(QuestType type, int threshold, MainCharacterData player, QuestService service, ConfigManager config) =>
        type != QuestType.MainQuest && !IsMilestoneClaimed(player, type, threshold) && GetEarnedPoints(player, service, type, config) >= threshold;

    public static bool HasClaimableOfType(QuestType type, MainCharacterData player, QuestService service, ConfigManager config)
    {
        // A claimable quest settles the answer before the chests are looked at, which matters
        // because each chest check sums the group's points anew.
        if (GetEntries(type, player, service, config).Any(e => e.CanClaim())) return true;
        if (!config.TryGet<QuestConfig>(out var table)) return false;
        return table.GetCompletionRewards((int)type).Any(m => IsMilestoneClaimable(type, m.Require, player, service, config));
    }

    public static bool HasClaimable(MainCharacterData player, QuestService service, ConfigManager config) =>
        HasClaimableOfType(QuestType.Daily, player, service, config)
        || HasClaimableOfType(QuestType.Weekly, player, service, config)
        || HasClaimableOfType(QuestType.MainQuest, player, service, config);
}

/// <summary>Completion points a claimed quest earns; they hold nothing of their own (the points are counted from the claimed quests).</summary>
public abstract class QuestCompletionPointRewardLogic : AbsRewardLogic
{
    [Kelvaron.Engine.Json.JsonMember] public int completionPoint;

    protected QuestCompletionPointRewardLogic() { }

    protected QuestCompletionPointRewardLogic(int points) => completionPoint = points;

    /// <summary>
    /// The icon and the text key are what the daily and weekly rewards supply themselves; the
    /// amount and its handling are shared here.
    /// </summary>
    protected abstract string Icon { get; }
    protected abstract string TextKey { get; }

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;
    /// <summary>
    /// Adds nothing to the character: the points already count once the quest's id is in the
    /// claimed list, so storing them here as well would count them twice.
    /// </summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder) => this;
    public override int Quantity() => completionPoint;
    public override void IncreaseQuantity(int amount) => completionPoint += amount;
    /// <summary>
    /// Compares the concrete type only: two daily rewards match whatever their amounts, and
    /// IncreaseQuantity can then join 10 and 20 into 30, while a daily and a weekly one stay apart.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new AmountRewardVisualInfo(Icon, Rarity.Common, TextKey, RewardTexts.FormatAmount(completionPoint));
}

[Kelvaron.Engine.Json.ClassAlias("DailyQuestCompletionPointRewardLogic")]
public sealed class DailyQuestCompletionPointRewardLogic : QuestCompletionPointRewardLogic
{
    public DailyQuestCompletionPointRewardLogic() { }
    public DailyQuestCompletionPointRewardLogic(int points) : base(points) { }
    protected override string Icon => "icon_completionPoint_daily";
    protected override string TextKey => "DAILY_QUEST_COMPLETION_POINT_FULL_DESC";
}

[Kelvaron.Engine.Json.ClassAlias("WeeklyQuestCompletionPointRewardLogic")]
public sealed class WeeklyQuestCompletionPointRewardLogic : QuestCompletionPointRewardLogic
{
    public WeeklyQuestCompletionPointRewardLogic() { }
    public WeeklyQuestCompletionPointRewardLogic(int points) : base(points) { }
    protected override string Icon => "icon_completionPoint_weekly";
    protected override string TextKey => "WEEKLY_QUEST_COMPLETION_POINT_FULL_DESC";
}

/// <summary>Opens a completion-point chest: the group and the points it needs.</summary>
public sealed class ClaimQuestCompletionSignal : Signal<QuestType, int>;

/// <summary>The chest of the milestone, once its points are earned: marked open, its rewards granted, the screens told.</summary>
public sealed class ClaimQuestCompletionCmd : Command
{
    /// <summary>
    /// Type and Threshold are the values carried by the ClaimQuestCompletionSignal, as sent by
    /// QuestMileageStep.Claim.
    /// </summary>
    [Inject] public QuestType Type { get; set; }
    [Inject] public int Threshold { get; set; }
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public QuestService QuestService { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal Grant { get; set; } = null!;
    [Inject] public QuestCompletionClaimedSignal CompletionClaimed { get; set; } = null!;

    public override void Execute()
    {
        // Checked again here because the track that sent the signal is a snapshot: a second claim
        // of the same chest finds it marked and stops before granting anything.
        if (!QuestUtils.IsMilestoneClaimable(Type, Threshold, MainCharacterData, QuestService, ConfigManager)) return;
        if (!ConfigManager.TryGet<QuestConfig>(out var table)) return;
        var milestone = table.GetCompletionRewards((int)Type).FirstOrDefault(m => m.Require == Threshold);
        // The milestone is a value tuple, so a threshold that is not in the table gives a default
        // tuple and not null; its null Rewards is what shows that nothing was found.
        if (milestone.Rewards is null) return;
        // Marked before the grant, so a claim of the same chest arriving while the rewards are
        // handed out no longer passes the check above.
        MainCharacterData.QuestData.MarkMilestoneClaimed((int)Type, Threshold);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.QuestChanged = true;
        // OfType drops the entries for which no reward could be created, so the remaining ones are
        // still granted.
        var rewards = milestone.Rewards
            .Select(r => KV.Core.Gameplay.RewardUtils.CreateRewardLogic(r.ParsedRewardType(), r.RewardValue, r.RewardQuantity, ConfigManager, false))
            .OfType<AbsRewardLogic>().ToList();
        Grant.Dispatch(new AddRewardParameter(rewards, null, true, RewardSource.ClaimQuestCompletion));
        // The quest screen rebuilds its track on this signal and reads the claimed flags from the
        // save, so it must follow the marking above.
        CompletionClaimed.Dispatch();
        // Only daily chests are reported. The call catches its own exceptions, so a failed report
        // does not keep the save below from running.
        if (Type == QuestType.Daily) QuestAnalytics.DailyChestClaimed(InjectionBinder, Threshold);
        // Comes last so that the chest's mark and the rewards dispatched above can go into the
        // same save.
        if (InjectionBinder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
    }
}

public sealed class ShowQuestPopupSignal : Signal;

public sealed class ShowQuestPopupCmd : ShowPopupCmd
{
    public override string GetAssetPath() => UiPaths.QuestPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    /// <summary>
    /// The parameter is empty because QuestPopup does not read it and opens on the daily tab
    /// whatever it is given.
    /// </summary>
    public override void Execute() => GetOrCreatePopup<QuestPopup>().Show(new EmptyPopupParameter());
}

public sealed class ShowQuestUnlockNotifySignal : Signal<ShowQuestUnlockParameter>;

public sealed class ShowQuestUnlockNotifyPopupCmd : ShowPopupCmd<QuestUnlockNotifyPopup, ShowQuestUnlockParameter>
{
    public override string GetAssetPath() => UiPaths.QuestUnlockNotifyPopup;
    public override UiLayer GetCamera() => UiLayer.UI_3;
}

/// <summary>The quest signals, bound in every scene.</summary>
public sealed class QuestBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // The checks here and below let the mapping run for scene after scene: a signal that is
        // already bound keeps its binding and does not get a second one.
        if (commandBinder.GetBinding<ClaimQuestSignal>() is null) commandBinder.Bind<ClaimQuestSignal>().To<ClaimQuestCmd>();
        // A single shared instance is needed because the sender and the listening mediator must
        // hold the same signal object for the screen to hear a claim.
        if (!injectionBinder.HasBinding<QuestRewardClaimedSignal>()) injectionBinder.Bind<QuestRewardClaimedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<QuestCompletionClaimedSignal>()) injectionBinder.Bind<QuestCompletionClaimedSignal>().ToSingleton();
        if (commandBinder.GetBinding<ClaimQuestCompletionSignal>() is null) commandBinder.Bind<ClaimQuestCompletionSignal>().To<ClaimQuestCompletionCmd>();
        if (commandBinder.GetBinding<ShowQuestPopupSignal>() is null) commandBinder.Bind<ShowQuestPopupSignal>().To<ShowQuestPopupCmd>();
        if (commandBinder.GetBinding<ShowQuestUnlockNotifySignal>() is null) commandBinder.Bind<ShowQuestUnlockNotifySignal>().To<ShowQuestUnlockNotifyPopupCmd>();
        if (commandBinder.GetBinding<ViewQuestTabSignal>() is null) commandBinder.Bind<ViewQuestTabSignal>().To<ViewQuestFirstTimeCmd>();
        mediationBinder.Bind<QuestPopup>().To<QuestPopupMediator>();
    }
}

/// <summary>The red dot of the hub's quest button: lit while a quest or a milestone can be claimed, looked at again after a change.</summary>
public sealed class MainSceneQuestIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    /// <summary>
    /// The result of the last full count, false until the first one succeeds.
    /// </summary>
    private bool _answer;
    /// <summary>
    /// Forces a count whatever QuestChanged says, on the first check and after each time the marker
    /// is enabled, as the kept answer may be out of date by then.
    /// </summary>
    private bool _init = true;

    protected override void OnEnabledHook() => _init = true;

    public override bool IsNotify()
    {
        var binder = Context?.InjectionBinder;
        var global = binder is not null && binder.TryGetInstance<GlobalData>(out var g) ? g : null;
        // With no change reported the kept answer is returned, which spares building every quest
        // row at each check.
        if (!_init && global?.QuestChanged != true) return _answer;
        // A marker asked before it joined its context has nothing to count with yet: it asks again once it has.
        if (MainCharacterData is not { } player || ConfigManager is not { } config || binder is null || !binder.TryGetInstance<QuestService>(out var service))
            return _answer;
        _answer = QuestUtils.HasClaimable(player, service, config);
        // The flag and _init are lowered only after a finished count, so an early return above
        // leaves the request standing for the next check.
        if (global is not null) global.QuestChanged = false;
        _init = false;
        return _answer;
    }

    /// <summary>
    /// Such a short interval is affordable because IsNotify counts only after a change or an enable
    /// and otherwise returns the kept answer.
    /// </summary>
    protected override float CheckInterval() => 0.1f;
}
