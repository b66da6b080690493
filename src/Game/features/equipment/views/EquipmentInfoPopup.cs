using System.Globalization;
using System.Text;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Gameplay;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.ES;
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

/// <summary>Opens the equipment information popup on the second UI layer.</summary>
public sealed class ShowEquipmentInfoPopupCmd : ShowPopupCmd
{
    [Inject] public PopupParameter Parameter { get; set; } = null!;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.EquipmentInfoPopup;
    public override void Execute() => GetOrCreatePopup<EquipmentInfoPopup>().Show(Parameter);
}

/// <summary>
/// The full information of one item: name, rarity and slot, grade and level, main stat, sub stats, set, the next
/// level's price, and (for an owned item) the equip or unequip, lock and level-up buttons.
/// </summary>
public class EquipmentInfoPopup : BasePopup
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public EquipEquipmentSignal EquipEquipmentSignal { get; set; } = null!;
    [Inject] public UnequipEquipmentSignal UnequipEquipmentSignal { get; set; } = null!;
    [Inject] public ToggleLockEquipmentSignal ToggleLockEquipmentSignal { get; set; } = null!;
    [Inject] public LevelUpEquipmentSignal LevelUpEquipmentSignal { get; set; } = null!;

    public UILabel? lb_name;
    public UILabel? lb_type;
    public UILabel? lb_level;
    public UILabel? lb_mainStat;
    public UILabel? lb_subStats;
    public UILabel? lb_set;
    public UILabel? lb_cost;
    public UISprite? sp_icon;
    public UISprite? sp_rarity;
    public UISprite? sp_setIcon;
    public UISprite? btn_equip;
    public UISprite? btn_lock;
    public UISprite? btn_levelUp;
    public UISprite? btn_compare;
    public UISprite? btn_ascend;
    public UISprite? btn_evolve;

    public ShowEquipmentInfoPopupParameter? Parameter { get; private set; }

    public EquipmentCollectData? Item => Parameter?.Item;

    /// <summary>Every text the popup shows, in order (what a test or a developer reads back).</summary>
    public string Text { get; private set; } = string.Empty;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        Parameter = parameter as ShowEquipmentInfoPopupParameter;
        Refresh();
    }

    /// <summary>True when the shown item is one the hero owns (not a preview), so its buttons apply.</summary>
    public bool IsOwnedItem =>
        Parameter is { } p && p.Item.collectId != -1 && p.Mode != EquipmentInfoMode.Preview
        && p.CharacterData.InventoryData.GetEquipment(p.Item.collectId) is not null;

    public void Refresh()
    {
        if (Parameter is not { } p || ConfigManager is null) return;
        var item = p.Item;
        var hero = p.CharacterData;
        var definition = item.EquipmentConfigId;
        var character = EquipmentUtilities.CharacterOf(hero);
        var colour = Hex(EquipmentUtilities.RarityColor(definition.Rarity));
        var maxLevel = EquipmentUtilities.GetMaxLevel(definition.Rarity, definition.Grade, ConfigManager);

        var name = EquipmentUtilities.GetName(definition, character, ConfigManager);
        var type = EquipmentUtilities.GetRarityName(definition.Rarity) + " " + EquipmentUtilities.GetSlotText(definition.Slot, character)
                   + "  ·  " + KV.Core.Text.LocalizedTerms.Resolve("GRADE") + " " + GradeNumerals.Of(definition.Grade);
        var level = "Lv." + EquipmentUtilities.GetLevel(item, ConfigManager).ToString(CultureInfo.InvariantCulture) + " / " + maxLevel.ToString(CultureInfo.InvariantCulture);
        var mainType = EquipmentUtilities.GetMainStatType(definition, ConfigManager);
        // Beside each stat, what wearing this item instead of the worn one changes.
        var worn = EquipmentUtilities.IsEquipped(item, hero) ? null : WornInSlot;
        var delta = worn is null ? null : StatDelta(item, worn, character);
        var main = EquipmentUtilities.GetStatName(mainType) + "  " +
                   EquipmentUtilities.GetStatValueText(EquipmentUtilities.GetMainStat(item, character, ConfigManager), mainType, true)
                   + DeltaSuffix(delta, mainType);

        var subs = new StringBuilder();
        foreach (var sub in definition.SubStats)
        {
            var value = EquipmentUtilities.GetSubStatValue(sub, definition.Rarity, character, ConfigManager);
            if (subs.Length > 0) subs.Append('\n');
            subs.Append("• ").Append(EquipmentUtilities.GetStatName(sub.StatType)).Append("  ")
                .Append(EquipmentUtilities.GetStatValueText(value, sub.StatType, true)).Append(DeltaSuffix(delta, sub.StatType));
            if (sub.Level > 0) subs.Append("  [AAAAAA](+").Append(sub.Level.ToString(CultureInfo.InvariantCulture)).Append(")[-]");
        }
        if (subs.Length == 0) subs.Append("[AAAAAA]").Append(KV.Core.Text.LocalizedTerms.Resolve("NO_SUB_STATS")).Append("[-]");

        var set = EquipmentUtilities.FindSet(definition, character, ConfigManager);
        var setText = set is null
            ? string.Empty
            : KV.Core.Text.LocalizedTerms.Resolve(set.Name) + "  " + EquipmentUtilities.CountSetPieces(hero, set).ToString(CultureInfo.InvariantCulture)
              + "/" + set.Pieces().Count.ToString(CultureInfo.InvariantCulture);

        var cost = CostText(item, hero);

        if (lb_name is not null) lb_name.Text = "[" + colour + "]" + name + "[-]";
        if (lb_type is not null) lb_type.Text = type;
        if (lb_level is not null) lb_level.Text = level;
        if (lb_mainStat is not null) lb_mainStat.Text = main;
        if (lb_subStats is not null) lb_subStats.Text = subs.ToString();
        if (lb_set is not null) lb_set.Text = setText;
        if (lb_cost is not null) lb_cost.Text = cost;
        if (sp_icon is not null) sp_icon.SpriteName = EquipmentUtilities.GetIconName(definition, character, ConfigManager);
        if (sp_rarity is not null) sp_rarity.Color = EquipmentUtilities.RarityColor(definition.Rarity);
        EquipmentUtilities.ShowSetIcon(sp_setIcon, definition, character, ConfigManager);

        var owned = IsOwnedItem;
        var equipped = EquipmentUtilities.IsEquipped(item, hero);
        var locked = EquipmentUtilities.IsLocked(item, hero);
        // The limit-break view offers the limit break alone; elsewhere the level-up button leads to it at a limit-break level.
        var inBreak = p.Mode == EquipmentInfoMode.LimitBreak;
        var breakLevel = AtLimitBreak(item);
        SetButton(btn_equip, owned && !inBreak, KV.Core.Text.LocalizedTerms.Resolve(equipped ? "BTN_UNEQUIP" : "BTN_EQUIP"));
        SetButton(btn_lock, owned && !inBreak, KV.Core.Text.LocalizedTerms.Resolve(locked ? "BTN_UNLOCK" : "BTN_LOCK"));
        SetButton(btn_levelUp, owned && !EquipmentUtilities.IsMaxLevel(item, ConfigManager) && (!inBreak || breakLevel),
            KV.Core.Text.LocalizedTerms.Resolve(breakLevel ? "BTN_LIMIT_BREAK" : "BTN_LEVEL_UP"));
        SetButton(btn_compare, owned && !inBreak && !equipped && WornInSlot is not null, KV.Core.Text.LocalizedTerms.Resolve("COMPARE"));
        var powerUps = owned && p.Mode is EquipmentInfoMode.CharacterEquip or EquipmentInfoMode.InfoAfterLevelUp or EquipmentInfoMode.Info
            or EquipmentInfoMode.InfoAfterEvolve or EquipmentInfoMode.InfoAfterBreak;
        SetButton(btn_ascend, powerUps && IsAscendAvailable(item), KV.Core.Text.LocalizedTerms.Resolve("ASCEND"));
        SetButton(btn_evolve, powerUps && EquipmentUtilities.CanEvolve(item, ConfigManager), KV.Core.Text.LocalizedTerms.Resolve("EVOLVE"));
        SetDot(btn_ascend, EquipmentUtilities.IsAscendReady(item, hero, ConfigManager));
        SetDot(btn_evolve, EquipmentUtilities.IsEvolveReady(item, hero, ConfigManager));

        Text = string.Join("\n", name, type, level, main, subs.ToString(), setText, cost);
    }

    /// <summary>Per stat type, this item's total less the worn item's.</summary>
    private Dictionary<StatType, double> StatDelta(EquipmentCollectData item, EquipmentCollectData worn, CharacterId character)
    {
        var mine = StatCalculator.GetItemStats(item, character, ConfigManager);
        var theirs = StatCalculator.GetItemStats(worn, character, ConfigManager);
        var delta = new Dictionary<StatType, double>();
        foreach (var type in Enum.GetValues<StatType>()) delta[type] = (double)mine.Total(type) - theirs.Total(type);
        return delta;
    }

    private static string DeltaSuffix(Dictionary<StatType, double>? delta, StatType type) =>
        delta is not null && delta.TryGetValue(type, out var d) && EquipmentUtilities.GetStatDeltaText(d, type) is { Length: > 0 } text ? "  " + text : string.Empty;

    private string CostText(EquipmentCollectData item, MainCharacterData hero)
    {
        if (EquipmentUtilities.IsMaxLevel(item, ConfigManager)) return KV.Core.Text.LocalizedTerms.Resolve("MAX_LEVEL");
        var gold = EquipmentUtilities.GetNextLevelGold(item, ConfigManager).AmountInt;
        var text = new StringBuilder(KV.Core.Text.LocalizedTerms.Resolve("NEXT_LEVEL")).Append(": ")
            .Append(Owned(gold, hero.Gold.Value)).Append(' ').Append(KV.Core.Text.LocalizedTerms.Resolve("GOLD"));
        foreach (var material in EquipmentUtilities.GetLevelUpMaterials(item.EquipmentConfigId, item.Level + 1, ConfigManager))
        {
            text.Append(", ").Append(HeldOfNeeded(material.quantity, EquipmentUtilities.GetOwnedMaterial(material.Type, hero)))
                .Append(' ').Append(KV.Core.Text.LocalizedTerms.Resolve(material.Type.ToString().ToUpperInvariant()));
        }
        return text.ToString();
    }

    /// <summary>A material as the amount held over the amount needed, the held amount in red when it is short.</summary>
    public static string HeldOfNeeded(int needed, int held)
    {
        var have = held.ToString("#,0", CultureInfo.InvariantCulture);
        return (held < needed ? "[EE5544]" + have + "[-]" : have) + "/" + needed.ToString("#,0", CultureInfo.InvariantCulture);
    }

    // The amount in red when the hero holds less.
    private static string Owned(int needed, int owned) =>
        owned < needed ? "[EE5544]" + needed.ToString("#,0", CultureInfo.InvariantCulture) + "[-]" : needed.ToString("#,0", CultureInfo.InvariantCulture);

    private static void SetButton(UISprite? button, bool shown, string caption)
    {
        if (button is null) return;
        button.GameObject.SetActive(shown);
        if (button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = caption;
    }

    private static void SetDot(UISprite? button, bool shown) => button?.GameObject.Transform.Find("Notify")?.GameObject.SetActive(shown);

    /// <summary>The ascend button shows for an item that may ascend, and for one of a rarity above the highest that may.</summary>
    public bool IsAscendAvailable(EquipmentCollectData item) =>
        EquipmentUtilities.CanAscend(item, ConfigManager) || IsAboveGradeUpRarity(item);

    private bool IsAboveGradeUpRarity(EquipmentCollectData item) =>
        item.EquipmentConfigId.Rarity > ConfigManager.Get<EquipmentEvolveConfig>().GetConstants().GetHighestRarity();

    /// <summary>Opens the ascend screen; an item of a rarity above the highest that may ascend only says why not.</summary>
    public void OnAscendButton()
    {
        if (!IsOwnedItem || Context?.InjectionBinder is not { } binder) return;
        var item = Parameter!.Item;
        if (IsAboveGradeUpRarity(item))
        {
            binder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().Dispatch(
                new KV.Feature.TT.ShowTooltipParameter(KV.Core.Text.LocalizedTerms.Resolve("NEED_UNLOCK_DIFFICULTY_TO_ENABLE_ASCEND"), false));
            return;
        }
        binder.GetInstance<ShowPowerUpPopupSignal>().Dispatch(new ShowPowerUpPopupParameter(new AscendLogic(item)));
    }

    public void OnEvolveButton()
    {
        if (IsOwnedItem && Context?.InjectionBinder is { } binder)
            binder.GetInstance<ShowPowerUpPopupSignal>().Dispatch(new ShowPowerUpPopupParameter(new EvolveLogic(Parameter!.Item)));
    }

    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}");

    public void OnEquipButton()
    {
        if (!IsOwnedItem) return;
        var p = Parameter!;
        if (EquipmentUtilities.IsEquipped(p.Item, p.CharacterData)) UnequipEquipmentSignal.Dispatch(p.Item);
        else EquipEquipmentSignal.Dispatch(new List<EquipmentCollectData> { p.Item });
    }

    /// <summary>The item the hero wears in the shown item's slot, when it is another one.</summary>
    public EquipmentCollectData? WornInSlot =>
        Parameter is { } p && EquipmentUtilities.GetEquipped(p.CharacterData, p.Item.EquipmentConfigId.Slot) is { } worn && !ReferenceEquals(worn, p.Item) ? worn : null;

    public void OnCompareButton()
    {
        if (Parameter is not { } p || WornInSlot is not { } worn) return;
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowComparePopupSignal>(out var signal))
            signal.Dispatch(new ShowComparePopupParameter(worn, p.Item, p.CharacterData));
    }

    public void OnLockButton()
    {
        if (IsOwnedItem) ToggleLockEquipmentSignal.Dispatch(Parameter!.Item);
    }

    public void OnLevelUpButton() => OnLevelUpPress(false);

    /// <summary>
    /// A tap or each repeat of a hold levels the item once; at the cap the press says why it cannot, and three
    /// taps within five seconds suggest holding the button.
    /// </summary>
    public void OnLevelUpPress(bool held)
    {
        if (!IsOwnedItem) return;
        var item = Parameter!.Item;
        if (EquipmentUtilities.IsMaxLevel(item, ConfigManager))
        {
            Tooltip(EquipmentUtilities.CanAscend(item, ConfigManager) ? "ASCEND_TO_INCREASE_MAX_LEVEL" : "EQUIPMENT_REACHED_MAX_LEVEL");
            return;
        }
        if (AtLimitBreak(item))
        {
            // A hold stops at the limit break; a tap opens the limit-break view, whose button breaks the limit.
            if (held) return;
            if (Parameter!.Mode != EquipmentInfoMode.LimitBreak)
            {
                ShowMode(EquipmentInfoMode.LimitBreak);
                return;
            }
            var before = item.Level;
            LevelUpEquipmentSignal.Dispatch(item);
            if (item.Level > before) ShowMode(EquipmentInfoMode.InfoAfterBreak);
            return;
        }
        LevelUpEquipmentSignal.Dispatch(item);
        if (!held && _tapHint.Tap(KV.ES.EntryClock.NowSeconds)) Tooltip("TOOLTIP_HOLD_BUTTON_TO_LEVEL_UP");
    }

    private bool AtLimitBreak(EquipmentCollectData item) =>
        EquipmentUtilities.IsAtLimitBreakLevel(item, ConfigManager) && !EquipmentUtilities.IsMaxLevel(item, ConfigManager);

    private void ShowMode(EquipmentInfoMode mode)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowEquipmentInfoPopupSignal>(out var show))
            show.Dispatch(new ShowEquipmentInfoPopupParameter(Parameter!.Item, Parameter.CharacterData, mode));
    }

    private readonly TapHint _tapHint = new();

    private void Tooltip(string key)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.TT.ShowTooltipPopupSignal>(out var tooltip))
            tooltip.Dispatch(new KV.Feature.TT.ShowTooltipParameter(KV.Core.Text.LocalizedTerms.Resolve(key), false));
    }
}

/// <summary>Redraws the information popup when its item changes, and closes it on request.</summary>
public sealed class InfoPopupMediator : Mediator
{
    [Inject] public EquipmentInfoPopup View { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public EquipmentLockChangedSignal EquipmentLockChangedSignal { get; set; } = null!;
    [Inject] public EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public CloseEquipmentInfoPopupSignal CloseEquipmentInfoPopupSignal { get; set; } = null!;

    public override void OnRegister()
    {
        EquipmentLevelUpSignal.AddListener(OnLevelUp);
        EquipmentLockChangedSignal.AddListener(Redraw);
        EquipmentEquippedSignal.AddListener(OnItemChanged);
        EquipmentUnequippedSignal.AddListener(OnItemChanged);
        CloseEquipmentInfoPopupSignal.AddListener(OnClose);
    }

    public override void OnRemove()
    {
        EquipmentLevelUpSignal.RemoveListener(OnLevelUp);
        EquipmentLockChangedSignal.RemoveListener(Redraw);
        EquipmentEquippedSignal.RemoveListener(OnItemChanged);
        EquipmentUnequippedSignal.RemoveListener(OnItemChanged);
        CloseEquipmentInfoPopupSignal.RemoveListener(OnClose);
    }

    private bool Showing => IsAlive(this) && IsAlive(View) && View.GameObject.ActiveSelf;

    private void OnLevelUp(EquipmentCollectData item, bool milestone) => Redraw();
    private void OnItemChanged(EquipmentCollectData item) => Redraw();

    private void Redraw()
    {
        if (Showing) View.Refresh();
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
