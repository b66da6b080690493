using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Scenes;

/// <summary>How the busy overlay behaves for one operation key.</summary>
public sealed record BusySettings(bool ShowAtOnce, float MinimumDisplay, float TimeOut);

/// <summary>
/// Keeps one busy overlay up while any registered operation is waiting, and takes it down when the last ends.
/// An operation whose overlay timed out is no longer waited for, so the same key can show the overlay again.
/// </summary>
public sealed class BusyIndicator
{
    public const string GIFT_CODE = "giftCode";
    public const string LOGIN = "login";
    public const string SAVE = "save";
    public const string LOAD = "load";

    private readonly Dictionary<string, BusySettings> _keys = new(StringComparer.Ordinal);
    private readonly List<string> _active = new();
    private readonly Func<IContext?> _currentContext;

    public BusyIndicator(Func<IContext?> currentContext)
    {
        _currentContext = currentContext ?? throw new ArgumentNullException(nameof(currentContext));
        var defaults = new BusySettings(true, 0.2f, 30f);
        foreach (var key in new[] { GIFT_CODE, LOGIN, SAVE, LOAD }) _keys[key] = defaults;
    }

    public IReadOnlyList<string> Active => _active;

    public void RegisterBusyKey(string key, BusySettings? settings) =>
        _keys[key] = settings ?? new BusySettings(false, 0.2f, 30f);

    public void ShowBusy(string key, BusyMessage? message)
    {
        if (!_keys.TryGetValue(key, out var settings) || _active.Contains(key)) return;
        _active.Add(key);
        var parameter = new ShowWaitCallbackParameter(settings.ShowAtOnce, settings.MinimumDisplay, settings.TimeOut, message)
        {
            TimedOut = () => TimedOut(key),
        };
        Signal<ShowWaitCallbackPopupSignal>()?.Dispatch(parameter);
    }

    public void HideBusy(string key)
    {
        if (!_keys.ContainsKey(key)) return;
        _active.Remove(key);
        if (_active.Count == 0) Signal<HideWaitCallbackPopupSignal>()?.Dispatch();
    }

    /// <summary>The overlay gave up on <paramref name="key"/>: forget it, and end the overlay when nothing else waits.</summary>
    public void TimedOut(string key)
    {
        if (!_active.Remove(key)) return;
        Log.Warning("Busy time-out: " + key);
        if (_active.Count == 0) Signal<HideWaitCallbackPopupSignal>()?.Dispatch();
    }

    private T? Signal<T>() where T : class
    {
        var binder = _currentContext()?.InjectionBinder;
        if (binder is null) return null;
        return binder.TryGetInstance<T>(out var signal) ? signal : null;
    }
}

/// <summary>Shows the reward-info popup for each reward in turn, then closes the mask and runs the done action.</summary>
public sealed class ShowRewardInfoQueueCmd : Command
{
    private readonly Queue<AbsRewardLogic> _queue = new();

    [Inject] public List<AbsRewardLogic> Rewards { get; set; } = null!;
    [Inject] public Action Done { get; set; } = null!;
    [Inject] public ShowRewardInfoPopupSignal ShowRewardInfo { get; set; } = null!;
    [Inject] public HideMaskPopupSignal HideMask { get; set; } = null!;

    public override void Execute()
    {
        foreach (var reward in Rewards) _queue.Enqueue(reward);
        Next();
    }

    private void Next()
    {
        if (_queue.Count == 0)
        {
            HideMask.Dispatch();
            Done();
            return;
        }
        ShowRewardInfo.Dispatch(new ShowRewardInfoParameter(_queue.Dequeue(), Next));
    }
}

/// <summary>Passes a typed gift code on for redemption, or tells the player a hero must exist first.</summary>
public sealed class RedeemGiftCodeCmd : Command
{
    [Inject] public string giftCode { get; set; } = string.Empty;
    [Inject] public SendGiftCodeSignal SendGiftCode { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<MainCharacterData>(out var hero) && hero is not null)
        {
            SendGiftCode.Dispatch(giftCode, hero);
            return;
        }
        ShowTooltip.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("NEED_CREATE_CHARACTER_BEFORE_USE_GIFTCODE"), false)
        {
            Sfx = SoundId.ShowPopup,
        });
    }
}
