using System.Text;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.E;

/// <summary>What opens the equipment information: the item, the hero, the layout, and what to highlight.</summary>
public sealed class ShowEquipmentInfoPopupParameter : PopupParameter
{
    public ShowEquipmentInfoPopupParameter(EquipmentCollectData item, MainCharacterData characterData, EquipmentInfoMode mode = EquipmentInfoMode.Info)
    {
        Item = item;
        CharacterData = characterData;
        Mode = mode;
    }

    public EquipmentCollectData Item { get; }
    public MainCharacterData CharacterData { get; }
    public EquipmentInfoMode Mode { get; }
    public bool HighlightMainFlag { get; private set; }
    public List<int> HighlightedSubStats { get; private set; } = new();
    public bool SubStatHighlightFlag { get; private set; }
    public bool SubStatEffectFlag { get; private set; }
    public EffectType PopupEffect { get; private set; } = EffectType.None;
    public EffectType PanelEffect { get; private set; } = EffectType.None;
    public bool ExtraFlag { get; private set; }

    public ShowEquipmentInfoPopupParameter HighlightMain()
    {
        HighlightMainFlag = true;
        return this;
    }

    public ShowEquipmentInfoPopupParameter HighlightSubStats(List<int> indices, bool highlight, bool effect)
    {
        HighlightedSubStats = indices;
        SubStatHighlightFlag = highlight;
        SubStatEffectFlag = effect;
        return this;
    }

    public ShowEquipmentInfoPopupParameter SetPopupEffect(EffectType effect)
    {
        PopupEffect = effect;
        return this;
    }

    public ShowEquipmentInfoPopupParameter SetPanelEffect(EffectType effect)
    {
        PanelEffect = effect;
        return this;
    }

    public ShowEquipmentInfoPopupParameter ShowExtra()
    {
        ExtraFlag = true;
        return this;
    }
}

/// <summary>
/// Opens the equipment information popup on the third UI layer, above the screens and reward popups that show an
/// item, and counts the account's first look at a limit break.
/// </summary>
public sealed class ShowEquipmentInfoPopupCmd : ShowPopupCmd
{
    [Inject] public PopupParameter Parameter { get; set; } = null!;
    public override UiLayer GetCamera() => UiLayer.UI_3;
    public override string GetAssetPath() => UiPaths.EquipmentInfoPopup;

    public override void Execute()
    {
        GetOrCreatePopup<EquipmentInfoPopup>().Show(Parameter);
        if (Parameter is ShowEquipmentInfoPopupParameter { Mode: EquipmentInfoMode.LimitBreak } p)
            EquipmentReports.FirstView(InjectionBinder, "Coreloop_ViewLimitBreakFirstTime", p.Item.EquipmentConfigId.Slot);
    }
}

/// <summary>
/// One item in an information panel: item information, reward previews, the limit-break step and the results of
/// an ascend or an evolve. A limit break done while it is open shows the item again with the gained sub stats
/// highlighted.
/// </summary>
public class EquipmentInfoPopup : BasePopup
{
    public GameObject? btn_close;
    public GameObject? wg_container;
    public GameObject? wg_extra;
    /// <summary>Under a won piece's Equip: the power now and after wearing it, and the worn piece's stats it does without.</summary>
    public UILabel? lb_powerForecast;
    public UILabel? lb_lostStats;

    public InfoContainer? container;

    private GameObject? _effectInstance;

    public ShowEquipmentInfoPopupParameter? Parameter { get; private set; }

    public EquipmentCollectData? Item => Parameter?.Item;

    /// <summary>What Equip on the shown piece does to the hero, while the panel offers it for a piece just won; else none.</summary>
    public EquipForecast? Forecast { get; private set; }

    /// <summary>The sub-stat levels of the shown item when it was shown, to see what a limit break improved.</summary>
    public List<int> Snapshot { get; private set; } = new();

    public GameObject? EffectInstance => _effectInstance;

    public InfoContainer? GetContainer() => container;

    // The back key leaves the information open: it closes by its own close button, or by the panel's.
    public override bool EnableBack() => false;

    protected override void Awake()
    {
        base.Awake();
        if (wg_container is not null && container is null)
        {
            container = AssetLoader.InstantiateFromPath(wg_container, UiPaths.EquipmentInfoContainer, keepTemplateScale: true).GetComponent<InfoContainer>();
            container?.AddCloseListener(() => Close());
        }
        if (btn_close is not null) UIEventListener.Get(btn_close).OnClick += _ => OnCloseButton();
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowEquipmentInfoPopupParameter p) return;
        Parameter = p;
        Snapshot = p.Item.EquipmentConfigId.SubStats.Select(sub => sub.Level).ToList();
        var options = new EquipmentInfoOptions(CompareWithWorn(p), p.Mode).SetHighlightMain(p.HighlightMainFlag)
            .SetHighlights(p.HighlightedSubStats, p.SubStatHighlightFlag, p.SubStatEffectFlag);
        container?.Show(p.Item, p.CharacterData, options, p.PanelEffect);
        if (_effectInstance is not null) EngineObject.Destroy(_effectInstance);
        _effectInstance = null;
        if (p.PopupEffect != EffectType.None && wg_container is not null)
        {
            _effectInstance = KV.Core.Effects.EffectTypeExtension.Instantiate(p.PopupEffect, wg_container, 0, true, true);
            _effectInstance?.SetActive(true);
        }
        wg_extra?.SetActive(p.ExtraFlag);
        ShowForecast(p);
    }

    // A piece just won is offered to wear at once: what that does to the power, and what goes with the worn piece,
    // shows before Equip is pressed (the stat rows compare only the stats both pieces carry).
    private void ShowForecast(ShowEquipmentInfoPopupParameter p)
    {
        Forecast = p.Mode == EquipmentInfoMode.InfoAfterObtainedInDungeon && !EquipmentUtilities.IsEquipped(p.Item, p.CharacterData)
                   && Context?.InjectionBinder is { } binder && binder.TryGetInstance<ConfigManager>(out var config)
            ? EquipForecast.Of(p.CharacterData, p.Item, config)
            : null;
        if (lb_powerForecast is not null)
        {
            lb_powerForecast.GameObject.SetActive(Forecast is not null);
            lb_powerForecast.Text = Forecast?.PowerText() ?? string.Empty;
        }
        if (lb_lostStats is not null)
        {
            var lost = Forecast?.LostText() ?? string.Empty;
            lb_lostStats.GameObject.SetActive(lost.Length > 0);
            lb_lostStats.Text = lost;
        }
    }

    /// <summary>
    /// A piece just won, which the panel offers to equip, shows its stats against the piece worn in its slot, so
    /// that what equipping it changes is seen before it is worn; every other mode compares with nothing.
    /// </summary>
    private EquipmentCompareResult CompareWithWorn(ShowEquipmentInfoPopupParameter p)
    {
        if (p.Mode != EquipmentInfoMode.InfoAfterObtainedInDungeon || Context?.InjectionBinder is not { } binder
            || !binder.TryGetInstance<ConfigManager>(out var config)
            || EquipmentUtilities.GetEquipped(p.CharacterData, p.Item.EquipmentConfigId.Slot) is not { } worn || worn.collectId == p.Item.collectId)
            return new EquipmentCompareResult();
        return EquipmentUtilities.CompareStats(p.Item, worn, p.CharacterData, config);
    }

    /// <summary>After a level step: the item again after its break, the main stat and every improved sub stat highlighted.</summary>
    public void OnLevelStep()
    {
        if (Parameter is not { } p) return;
        var subs = p.Item.EquipmentConfigId.SubStats;
        var improved = new List<int>();
        for (var i = 0; i < subs.Count; i++)
        {
            if (i >= Snapshot.Count || subs[i].Level > Snapshot[i]) improved.Add(i);
        }
        Show(new ShowEquipmentInfoPopupParameter(p.Item, p.CharacterData, EquipmentInfoMode.InfoAfterBreak).HighlightMain()
            .HighlightSubStats(improved, true, true).SetPopupEffect(EffectType.LimitBreakBg).SetPanelEffect(EffectType.LimitBreakItem));
    }

    /// <summary>A material as the amount held over the amount needed, the held amount in red when it is short.</summary>
    public static string HeldOfNeeded(int needed, int held)
    {
        var have = held.ToString("#,0", CultureInfo.InvariantCulture);
        return (held < needed ? "[EE5544]" + have + "[-]" : have) + "/" + needed.ToString("#,0", CultureInfo.InvariantCulture);
    }
}

/// <summary>Closes the information on request and shows the item again after a level step.</summary>
public sealed class InfoPopupMediator : Mediator
{
    [Inject] public EquipmentInfoPopup View { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public CloseEquipmentInfoPopupSignal CloseEquipmentInfoPopupSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(EquipmentLevelUpSignal, OnLevelUp);
        Listen(CloseEquipmentInfoPopupSignal, OnClose);
    }

    private bool Showing => IsAlive(this) && IsAlive(View) && View.GameObject.ActiveSelf;

    private void OnLevelUp(EquipmentCollectData item, bool milestone)
    {
        if (Showing) View.OnLevelStep();
    }

    private void OnClose()
    {
        if (Showing) View.Close();
    }
}

/// <summary>Counts taps of the level-up button: three within five seconds call for the hold hint, at most every five seconds.</summary>
public sealed class TapHint
{
    public const int Window = 5, Spacing = 5, Count = 3;

    private List<long> _taps = new();
    private long _lastHint;

    /// <summary>Counts a tap at the time (whole seconds); true when the hint should show now.</summary>
    public bool Tap(long now)
    {
        _taps.Add(now);
        var reference = _taps[^1];
        var recent = new List<long>();
        for (var i = _taps.Count - 1; i >= 0; i--)
        {
            if (reference - _taps[i] <= Window && recent.Count < Count) recent.Insert(0, _taps[i]);
        }
        _taps = recent.Count == Count ? new List<long>() : recent;
        if (recent.Count < Count) return false;
        if (now - _lastHint <= Spacing) return false;
        _lastHint = now;
        return true;
    }
}
