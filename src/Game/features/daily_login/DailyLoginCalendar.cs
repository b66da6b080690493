/*
 * Runs the seven-day login calendar, from the tap on a day to the granted reward. Container builds
 * the cards and binds them to the configured days by position; a Day sends its tap as
 * ClaimDailyLoginSignal, and ClaimDailyLoginCmd decides whether the claim goes through. After a
 * claim the command dispatches DailyLoginChangedSignal, on which ContainerMediator redraws a
 * visible calendar. The shared state is the character's record of the current event, which
 * DailyLoginEventUtils looks up and creates when absent. DailyLoginBindings has to run first: it
 * ties the signals to their commands and registers the daily reset that unlocks days.
 */
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Core.Mathematics;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.D;

public sealed class StartDailyLoginSignal : Signal;
public sealed class ClaimDailyLoginSignal : Signal<DailyLoginDay>;
/// <summary>
/// Carries no payload, so a listener has to read the new state from the character's record again.
/// </summary>
public sealed class DailyLoginChangedSignal : Signal;

/// <summary>Notes when the current event's calendar was first opened.</summary>
public sealed class StartDailyLoginCmd : Command
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public override void Execute()
    {
        // GetRecord adds a record when the event has none yet. A time below 1 counts as not set,
        // so later dispatches during the same event keep the first time.
        if (DailyLoginEventUtils.GetRecord(MainCharacterData, ConfigManager) is { } record && record.firstOpenTime < 1)
            record.firstOpenTime = (int)TimeUtils.NowSeconds();
    }
}

/// <summary>
/// Claims a tapped day when it may be claimed: grants its reward with the reward popup (the grant saves lazily),
/// marks the day claimed and tells the calendar. Any other day answers with a tooltip and changes nothing.
/// </summary>
public sealed class ClaimDailyLoginCmd : Command
{
    public const string MetricName = CoreloopMetrics.ClaimDailyLoginEvent;

    /// <summary>
    /// The payload of ClaimDailyLoginSignal, injected for this one execution.
    /// </summary>
    [Inject] public DailyLoginDay Day { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public AddRewardFromItemInfoSignal AddRewardFromItemInfoSignal { get; set; } = null!;
    [Inject] public DailyLoginChangedSignal DailyLoginChangedSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        // The first test covers both a claimed and a locked day; the second fetches the record
        // that is changed below. Claim appends without looking for duplicates, so this guard is
        // what keeps a second tap from granting the reward again.
        if (!DailyLoginEventUtils.IsDayClaimable(Day, MainCharacterData, ConfigManager) || DailyLoginEventUtils.GetRecord(MainCharacterData, ConfigManager) is not { } record)
        {
            /// <summary>
            /// A day that is not claimed gets the second text, whether it is still locked or there
            /// is no daily-login event at all.
            /// </summary>
            var key = DailyLoginEventUtils.IsDayClaimed(Day, MainCharacterData, ConfigManager) ? "CLAIMED_DAILY_LOGIN_REWARD" : "DAILY_LOGIN_CANT_CLAIM_REWARD";
            ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(key), false));
            return;
        }
        // Built before anything changes: if no reward comes back, the exception leaves the day
        // unclaimed and nothing granted.
        var reward = RewardUtils.CreateRewardLogic(Day.GetRewardKind(), Day.value, Day.quantity, ConfigManager, false)
            ?? throw new InvalidOperationException("The reward of daily login day " + Day.day + " cannot be built");
        AddRewardFromItemInfoSignal.Dispatch(new AddRewardParameter(reward, static () => { }, true, RewardSource.DailyLogin));
        record.Claim(Day.day);
        // Has to follow Claim, because the listeners read the record again and would otherwise
        // draw the day as still claimable.
        DailyLoginChangedSignal.Dispatch();
        try
        {
            // The claim is complete by now. The tracker is optional, and an exception from it is
            // logged so that reporting cannot make a finished claim look failed.
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics)) metrics.Coreloop.ClaimDailyLogin(metrics.Coreloop.CommonParameters(MainCharacterData));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The calendar's signals, commands and mediator; the daily reset unlocks one more day.</summary>
public sealed class DailyLoginBindings : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // The command and the mediator must share one instance, or the redraw would not be heard;
        // an existing binding is kept.
        if (!injectionBinder.HasBinding<DailyLoginChangedSignal>()) injectionBinder.Bind<DailyLoginChangedSignal>().ToSingleton();
        commandBinder.Bind<ClaimDailyLoginSignal>().To<ClaimDailyLoginCmd>();
        commandBinder.Bind<StartDailyLoginSignal>().To<StartDailyLoginCmd>();
        // The check signal runs the same command as the start signal. Both may fire, since the
        // command leaves a recorded first-open time alone.
        commandBinder.Bind<KV.Events.DailyLoginCheckSignal>().To<StartDailyLoginCmd>();
        mediationBinder.Bind<Container>().To<ContainerMediator>();
        KV.Events.NewDayResets.Register("daily login", static (player, binder) =>
        {
            // Unlocking is a counter, not a date: with unlockedDays at 2, this reset makes it 3
            // and day 3 becomes claimable. UnlockNextDay does nothing while no daily-login event
            // is active, and without a ConfigManager the reset is skipped.
            if (binder.TryGetInstance<ConfigManager>(out var config)) DailyLoginEventUtils.UnlockNextDay(player, config, TimeUtils.UtcNow());
        });
    }
}

/// <summary>The calendar's configuration: a daily-login event, exactly seven days numbered 1 to 7, each with a reward that builds.</summary>
public sealed class DailyLoginConfigValidator : ConfigValidator
{
    public DailyLoginConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager) : base(mainCharacterData, configManager) { }

    protected override void Validate()
    {
        // CurrentEvent falls back to the first configured daily-login event, so this passes
        // between two running events too.
        if (DailyLoginEventUtils.CurrentEvent(configManager) is null) throw new InvalidOperationException("Not found event info for daily login");
        var days = configManager.Get<DailyLoginConfig>().GetDays();
        // Checked before the loop, which indexes 0 to 6 without a bounds test of its own.
        if (days.Count != 7) throw new InvalidOperationException("Daily Login config require 7 day " + days.Count);
        for (var i = 0; i < 7; i++)
        {
            // Order matters as well as presence, because Container.Refresh pairs rows and cards by
            // index: row 0 must be day 1 and row 6 must be day 7, the weekend card.
            if (days[i].day != i + 1) throw new InvalidOperationException("Not found info for day " + (i + 1));
        }
        var character = mainCharacterData.GroupId.ToString(CultureInfo.InvariantCulture);
        foreach (var day in days)
        {
            var reward = RewardUtils.CreateRewardLogic(day.GetRewardKind(), day.value, day.quantity, configManager, false)
                ?? throw new InvalidOperationException("Not found reward for day " + day.day);
            // The result is dropped; the call counts for its exceptions, which end the validation.
            reward.Generate(character, configManager);
        }
    }
}

/// <summary>
/// The seven-day login calendar: six days in a row and the weekend day apart, the event's dates and the time it
/// has left, counted down every second while shown.
/// </summary>
public sealed class Container : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UIWidget? widget;
    public GameObject? dayGrid;
    public GameObject? weekendHolder;
    public UILabel? lbDate;
    public UILabel? lbTime;

    /// <summary>
    /// Cards in day order: indexes 0 to 5 come from the grid and index 6 is the weekend card,
    /// provided both holders are set.
    /// </summary>
    public readonly List<Day> days = new();

    // Runs while the calendar shows.
    private KV.Core.Prefs.RepeatTimer? _timerLeft;

    protected override void Awake()
    {
        base.Awake();
        // Keeps a repeated Awake from adding a second set of cards.
        if (days.Count > 0) return;
        for (var i = 0; i < 6 && dayGrid is not null; i++)
            days.Add(AssetLoader.InstantiateFromPath(dayGrid, UiPaths.DailyLoginDayView, keepTemplateScale: true).GetComponent<Day>()!);
        if (weekendHolder is not null)
            days.Add(AssetLoader.InstantiateFromPath(weekendHolder, UiPaths.DailyLoginWeekEndView, keepTemplateScale: true).GetComponent<Day>()!);
        // Runs after the cards are added, so that the grid has children to lay out.
        dayGrid?.GetComponent<UIGrid>()?.Reposition();
    }

    public void AnchorTo(UIWidget target)
    {
        if (widget is null) return;
        widget.SetAnchor(target.Transform, 0, 0, 0, 0, 1, 0, 1, 0);
        widget.UpdateAnchors();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // A new timer on each opening starts a full one-second interval; Update advances it.
        _timerLeft = new KV.Core.Prefs.RepeatTimer(1f, true, UpdateTimeLeft);
        // The injected ConfigManager is needed for both calls, so they wait until the view is
        // registered.
        this.WhenViewRegistered(() =>
        {
            Refresh();
            ShowDateRange();
        });
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        // Without a timer, Update has nothing to advance and the countdown stops until the next
        // Show.
        _timerLeft = null;
    }

    public void Refresh()
    {
        if (!Registered || !ConfigManager.TryGet<DailyLoginConfig>(out var table)) return;
        var rows = table.GetDays();
        // The shorter list sets the limit, so surplus rows or cards are left alone. Binding again
        // is how a claim becomes visible.
        for (var i = 0; i < rows.Count && i < days.Count; i++) days[i].Bind(rows[i]);
    }

    public void ShowDateRange()
    {
        if (lbDate is null || DailyLoginEventUtils.CurrentEvent(ConfigManager) is not { } info) return;
        lbDate.Text = DateText(info.StartDate) + "  -  " + DateText(info.EndDate);
    }

    /// <summary>The day, the localized month name and the year of a date in the player's local time.</summary>
    public static string DateText(DateTime utc)
    {
        // The two clocks are read a moment apart, so their difference can come out as 119.9999
        // minutes for an offset of two hours; rounding restores 120.
        var local = utc + TimeSpan.FromMinutes(Math.Round((TimeUtils.Now() - TimeUtils.UtcNow()).TotalMinutes));
        return TimeUtils.FormatDateWithMonthName(local);
    }

    /// <summary>"[default]TIME_REMAINING [orange]duration": minutes and seconds under a minute, whole minutes and up above.</summary>
    public static string TimeLeftText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]" + LocalizedTerms.Resolve("TIME_REMAINING") + " [{1}]{2}",
            ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text), ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent),
            TimeUtils.FormatLongDuration(Math.Max(0, seconds), true, seconds < 60));

    public void UpdateTimeLeft()
    {
        if (lbTime is null || DailyLoginEventUtils.CurrentEvent(ConfigManager) is not { } info) return;
        // The cast cuts fractions: 59.9 seconds left becomes 59, which TimeLeftText shows with
        // seconds. Past the end date the value is negative and is shown as zero.
        lbTime.Text = TimeLeftText((int)(info.EndDate - TimeUtils.UtcNow()).TotalSeconds);
    }

    protected override void Update()
    {
        // The timer's callback reads the injected ConfigManager, so it must not run before
        // registration.
        if (!Registered) return;
        _timerLeft?.Update(EngineHost.Current?.Time.DeltaTime ?? 0);
    }
}

/// <summary>
/// Links the change signal to the calendar for as long as the view is registered.
/// </summary>
public sealed class ContainerMediator : Mediator
{
    [Inject] public Container View { get; set; } = null!;
    [Inject] public DailyLoginChangedSignal DailyLoginChangedSignal { get; set; } = null!;

    public override void OnRegister() => DailyLoginChangedSignal.AddListener(OnChanged);

    /// <summary>
    /// The signal is a singleton and can outlive the view; a listener left behind would keep
    /// calling into a removed calendar.
    /// </summary>
    public override void OnRemove() => DailyLoginChangedSignal.RemoveListener(OnChanged);

    private void OnChanged()
    {
        // A hidden calendar can be skipped because Show refreshes it when it opens again.
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}

/// <summary>One calendar day: its reward, its state (to claim, claimed, or its number) and the claim by a tap.</summary>
public sealed class Day : View
{
    /// <summary>
    /// Local positions of the notify dot, just inside the top right corner of each card size: the
    /// weekend card is 260 by 412, so its corner lies at (130, 206); a day card of 196 by 200 has
    /// it at (98, 100).
    /// </summary>
    public static readonly Vector3 WeekendMarker = new(121, 192, 0);
    public static readonly Vector3 DayMarker = new(90, 92, 0);

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ClaimDailyLoginSignal ClaimDailyLoginSignal { get; set; } = null!;

    /// <summary>
    /// The template fills these in. Code that uses them accepts null, so a layout may leave a part
    /// out.
    /// </summary>
    public GameObject? itemHolder;
    public UILabel? lbName;
    public UILabel? lbStatus;
    public GameObject? claimable;
    public GameObject? claimed;
    public GameObject? notify;

    public ItemView? cell;
    /// <summary>
    /// Null until the first Bind; a tap before that does nothing.
    /// </summary>
    public DailyLoginDay? Bound { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (itemHolder is not null && cell is null)
            cell = AssetLoader.InstantiateFromPath(itemHolder, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
        // Added once and reads Bound at the time of the tap, so binding another day needs no new
        // handler. The command, not the card, judges whether the day may be claimed.
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(_ =>
        {
            if (Bound is { } day) ClaimDailyLoginSignal.Dispatch(day);
        });
    }

    /// <summary>
    /// Claimable wins over claimed, and a day that is neither shows its number: (false, false, 5)
    /// gives the localized word for DAY followed by 5.
    /// </summary>
    public static string StatusText(bool canClaim, bool isClaimed, int day) =>
        canClaim ? LocalizedTerms.Resolve("TO_CLAIM")
        : isClaimed ? LocalizedTerms.Resolve("CLAIMED")
        : LocalizedTerms.Resolve("DAY") + " " + day.ToString(CultureInfo.InvariantCulture);

    public void Bind(DailyLoginDay day)
    {
        Bound = day;
        var reward = RewardUtils.CreateRewardLogic(day.GetRewardKind(), day.value, day.quantity, ConfigManager, true)?
            .Generate(MainCharacterData.GroupId.ToString(CultureInfo.InvariantCulture), ConfigManager);
        // If no reward can be built, the cell and name keep what they showed before, while the
        // day's state below is still updated.
        if (reward is not null)
        {
            cell?.ShowReward(reward, MainCharacterData, ConfigManager);
            if (lbName is not null) lbName.Text = ItemView.VisualOf(reward, MainCharacterData, ConfigManager)?.Name() ?? string.Empty;
        }
        // Both lookups go through GetRecord, so merely drawing a card can add the record of a new
        // event to the character.
        var canClaim = DailyLoginEventUtils.IsDayClaimable(day, MainCharacterData, ConfigManager);
        var isClaimed = DailyLoginEventUtils.IsDayClaimed(day, MainCharacterData, ConfigManager);
        claimable?.SetActive(canClaim);
        // A claimable day takes the tap itself; otherwise the cell's own tap shows the reward's details.
        cell?.SetClickable(!canClaim);
        if (lbStatus is not null) lbStatus.Text = StatusText(canClaim, isClaimed, day.day);
        claimed?.SetActive(isClaimed);
        // The dot is the last part handled, so returning here skips nothing else.
        if (notify is null) return;
        notify.Transform.LocalPosition = day.day == 7 ? WeekendMarker : DayMarker;
        notify.SetActive(canClaim);
    }
}

/// <summary>
/// Builds the object trees that Container and Day expect and wires their fields; Container.Awake
/// instantiates the two day templates by path.
/// </summary>
public static class DailyLoginTemplates
{
    [Template(UiPaths.DailyLoginContainer)]
    private static GameObject Calendar()
    {
        var root = UiKit.Root("DailyLoginContainer");
        var view = root.AddComponent<Container>();
        var widget = root.AddComponent<UIWidget>();
        widget.SetDimensions(1100, 560);
        view.widget = widget;
        var title = UiKit.Label(root, "Title", LocalizedTerms.Resolve("DAILY_LOGIN"), TextSizes.Title, 3, 0, 240, 700, 50, UIStyle.Accent);
        title.FontStyle = UIFontStyle.Bold;
        view.lbDate = UiKit.Label(root, "Date", string.Empty, TextSizes.Small, 3, 0, 198, 700, 28, UIStyle.TextDim);
        view.lbTime = UiKit.Label(root, "Time", string.Empty, TextSizes.Small, 3, 0, 168, 700, 28);
        // Two rows of days and the weekend card fit between the date lines and the bottom of the popup.
        var gridObject = UiKit.Child(root, "DayGrid", -420, 46);
        var grid = gridObject.AddComponent<UIGrid>();
        grid.CellWidth = 210;
        grid.CellHeight = 212;
        // Six cards in threes make two rows. They cover 212 + 200 = 412 units, the height of the
        // weekend card beside them.
        grid.MaxPerLine = 3;
        // Container.Awake creates no cards for a holder that is null, so both holders have to be
        // assigned before it runs.
        view.dayGrid = gridObject;
        view.weekendHolder = UiKit.Child(root, "Weekend", 380, -60);
        return root;
    }

    [Template(UiPaths.DailyLoginDayView)]
    private static GameObject DayView() => BuildDay("DailyLoginDayView", 196, 200, 100);

    [Template(UiPaths.DailyLoginWeekEndView)]
    private static GameObject WeekendView() => BuildDay("DailyLoginWeekEndView", 260, 412, 150);

    private static GameObject BuildDay(string name, int width, int height, int cellSize)
    {
        var root = UiKit.Root(name);
        var view = root.AddComponent<Day>();
        UiKit.Sprite(root, "Background", "bg_card_frame", width, height, 2);
        // Matches the background, so the whole card takes the tap.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(width, height, 0);
        view.lbStatus = UiKit.Label(root, "Status", string.Empty, TextSizes.Small, 4, 0, height / 2f - 22, width - 16, 28, UIStyle.Accent);
        view.itemHolder = UiKit.Child(root, "ItemHolder", 0, 4);
        view.lbName = UiKit.Label(root, "Name", string.Empty, TextSizes.Small, 4, 0, -height / 2f + 24, width - 16, 28);
        // Ten units larger than the card, which leaves a rim of five visible on each side.
        var glow = UiKit.Sprite(root, "Claimable", "bg_selected_frame", width + 10, height + 10, 1);
        glow.Color = UIStyle.Accent;
        view.claimable = glow.GameObject;
        var done = UiKit.Sprite(root, "Claimed", "white", width, height, 8, type: UISpriteType.Simple);
        done.Color = new Color(0, 0, 0, 0.55f);
        // A child of the dark overlay, so switching claimed on or off takes the check mark with
        // it.
        UiKit.Label(done.GameObject, "Check", "✓", TextSizes.Title, 9, 0, 0, 80, 60, new Color(0.4f, 0.9f, 0.45f));
        view.claimed = done.GameObject;
        // Gets no position here; Day.Bind places it according to the day number.
        var dot = UiKit.Sprite(root, "Notify", "icon_notify", 22, 22, 10, type: UISpriteType.Simple);
        dot.Color = new Color(0.95f, 0.3f, 0.25f);
        view.notify = dot.GameObject;
        _ = cellSize;
        return root;
    }
}
