/*
 * Decides which popups replace one another and which signal brings a screen back when one closes.
 * PopupManager copies the main and keep-open lists in its constructor, and loads both signal
 * tables when the first main popup is shown. On close a pending return wins over the close signal:
 * EquipmentPopup shown while WMPopup was the last main popup fires ReShowWorldMapSignal, not
 * ShowMainPopupSignal. Classes are matched exactly, so a subclass needs its own entries.
 */
using KV.Feature.CM;
using KV.Feature.E;
using KV.Feature.PP;
using KV.Feature.Q;
using KV.Feature.S;
using KV.Feature.SK;
using KV.Feature.SW;
using KV.Feature.TT;
using KV.Feature.WM;
using Tower;
using BattlePassPopup = KV.Feature.BP.BattlePassPopup;

namespace KV.Core.Popups;

/// <summary>The popup manager's fixed tables, in registration order.</summary>
public static class PopupRules
{
    /// <summary>
    /// Showing one of these hides the tracked popups outside KeepOpenTypes and makes it the last
    /// main popup. Returns are looked up only in that step, so both popup classes of a
    /// ReturnSignals row must be listed here.
    /// </summary>
    public static readonly IReadOnlyList<Type> MainPopupTypes =
    [
        typeof(MainPopup), typeof(WMPopup), typeof(AdventureStoryPopup), typeof(EquipmentPopup), typeof(StorageWindow),
        typeof(DrawBannerPopup), typeof(RecyclePopup), typeof(KV.Feature.MT.Popup), typeof(KV.Feature.CS.Popup),
        typeof(SkillPopup), typeof(CmPopup), typeof(TowerPopup), typeof(PowerUpPopup), typeof(BoughtPopup),
        typeof(TowerRankingPopup), typeof(TowerSeasonalRewardPopup), typeof(TowerRewardPopup),
        typeof(PlayerProfilePopup), typeof(AccountProfilePopup), typeof(BattlePassPopup), typeof(QuestPopup),
    ];

    /// <summary>
    /// These stay visible when a main popup arrives, yet they too leave the tracked list, which is
    /// cleared whole.
    /// </summary>
    public static readonly IReadOnlyList<Type> KeepOpenTypes = [typeof(QuestUnlockNotifyPopup), typeof(TooltipP)];

    /// <summary>Popup class → signal fired on close when no return is pending; a class keeps its first entry.</summary>
    public static readonly IReadOnlyList<(Type Popup, Type Signal)> CloseSignals =
    [
        (typeof(WMPopup), typeof(ShowMainPopupSignal)),
        (typeof(EquipmentPopup), typeof(ShowMainPopupSignal)),
        (typeof(StorageWindow), typeof(ShowMainPopupSignal)),
        (typeof(QuestPopup), typeof(ShowMainPopupSignal)),
        (typeof(BattlePassPopup), typeof(ShowMainPopupSignal)),
        (typeof(DrawBannerPopup), typeof(ShowMainPopupSignal)),
        (typeof(RecyclePopup), typeof(ShowEquipmentPopupSignal)),
        (typeof(KV.Feature.MT.Popup), typeof(ShowMainPopupSignal)),
        (typeof(SkillPopup), typeof(ShowMainPopupSignal)),
        (typeof(AccountProfilePopup), typeof(ShowMainPopupSignal)),
        (typeof(AdventureStoryPopup), typeof(ReShowWorldMapSignal)),
        (typeof(KV.Feature.CS.Popup), typeof(ShowMainPopupSignal)),
        (typeof(CmPopup), typeof(ShowMainPopupSignal)),
        (typeof(TowerPopup), typeof(ReShowCmPopupSignal)),
        (typeof(BoughtPopup), typeof(ShowDrawBannerPopupSignal)),
        (typeof(TowerRankingPopup), typeof(ReShowTowerPopupSignal)),
        (typeof(PlayerProfilePopup), typeof(ReShowTowerRankingPopupSignal)),
    ];

    /// <summary>
    /// Must stay above ReturnSignals: static initializers run in textual order, and BuildReturns
    /// would otherwise loop over null.
    /// </summary>
    private static readonly Type[] ReturnFive =
        [typeof(EquipmentPopup), typeof(StorageWindow), typeof(KV.Feature.MT.Popup), typeof(SkillPopup), typeof(QuestPopup)];

    /// <summary>(shown popup, last main popup, signal fired when it closes); a key keeps its first entry.</summary>
    public static readonly IReadOnlyList<(Type Popup, Type Previous, Type Signal)> ReturnSignals = BuildReturns();

    private static List<(Type, Type, Type)> BuildReturns()
    {
        var list = new List<(Type, Type, Type)>();
        // Adds one row for each class in ReturnFive, all sharing the same previous popup and
        // signal.
        void Five(Type previous, Type signal)
        {
            foreach (var p in ReturnFive) list.Add((p, previous, signal));
        }
        Five(typeof(WMPopup), typeof(ReShowWorldMapSignal));
        Five(typeof(AdventureStoryPopup), typeof(ReShowStorySignal));
        Five(typeof(CmPopup), typeof(ReShowCmPopupSignal));
        Five(typeof(TowerPopup), typeof(ReShowTowerPopupSignal));
        list.Add((typeof(QuestPopup), typeof(TowerPopup), typeof(ReShowTowerPopupSignal)));
        // The two reward popups have no entry in CloseSignals, so after any last main popup but
        // TowerPopup their closing fires nothing from these tables.
        list.Add((typeof(TowerSeasonalRewardPopup), typeof(TowerPopup), typeof(ReShowTowerPopupSignal)));
        list.Add((typeof(TowerRewardPopup), typeof(TowerPopup), typeof(ReShowTowerPopupSignal)));
        return list;
    }
}
