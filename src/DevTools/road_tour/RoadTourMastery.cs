/*
 * Plays the mastery screen through taps and key presses, from the hub and back, saving shots on
 * the way. MasterySteps is an iterator that runs each helper to its end in turn and yields false
 * for every pause the helper makes, so its caller decides when the next step runs. Nearly every
 * Until is followed by a look at Failed, which ends the iterator before later lines use a popup
 * that never came. The slot, the page and the gem are picked once and read again after other
 * popups have come and gone, so the order of steps matters.
 */
using Kelvaron.Engine;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.MT;

namespace KV.Dev;

/// <summary>
/// The mastery screen on the road tour: from the hub to the page, a slot's gem list, a comparison, socketing the
/// strongest gem the fights gave, its information, an upgrade with the other gems, the page's tooltip and the stat
/// detail, then back to the hub.
/// </summary>
public sealed partial class RoadTour
{
    private IEnumerable<bool> MasterySteps()
    {
        foreach (var _ in Tap(Named("btn_mastery"))) yield return false;
        // Waiting for at least one shown slot, not just for the popup, is what lets the First()
        // call below find an element.
        foreach (var _ in Until("mastery-main", () => Topmost() is Popup p && p.pageView is { } v && v.ShownSlots.Any())) yield return false;
        if (Failed) yield break;
        // Kept in locals because Topmost() returns other popups from here on, while the page is
        // needed up to the stat detail.
        var screen = (Popup)Topmost()!;
        var page = screen.pageView!;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("mastery-main")) yield return false;

        // The empty slot of the shape of the strongest gem in the bag (the first slot without gems).
        var config = page.ConfigManager;
        // The first gem in the order of GemComparer; null when the bag holds no gems.
        var best = page.PlayerData.ItemStorage.Query(KV.ES.CollectType.Gem, Gem.GemComparer.Instance, null).OfType<GemCollectData>().FirstOrDefault();
        // With slots A (filled), B (empty, wrong shape) and C (empty, fitting), C is chosen. With
        // no gem in the bag the shape test is skipped and B is chosen. If no slot passes, the
        // first one is taken, whatever it holds.
        var slot = page.ShownSlots.FirstOrDefault(s => s.Gem is null && (best is null || MasteryUtils.FitsSlot(s.SlotKey, best.GemId, config)))
                   ?? page.ShownSlots.First();
        foreach (var _ in Tap(slot.tapObject)) yield return false;
        foreach (var _ in Until("mastery-equip-list", () => Topmost() is EquipItemInventoryPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("mastery-equip-list")) yield return false;
        var list = ((EquipItemInventoryPopup)Topmost()!).container?.listView;
        // Inactive rows and cells, and cells without an item, are passed over, so the tap lands on
        // a gem that is on screen. The result is also null when the container, its list or its
        // wrap is missing.
        var row = list?.wrap?.Rows.Where(r => r.GameObject.ActiveSelf).SelectMany(r => r.Cells).OfType<MasteryInventoryItemView>()
            .FirstOrDefault(c => c.GameObject.ActiveSelf && c.Item is not null);
        // Stops here under the name of the shot that can't be reached, since everything below
        // needs a gem to socket.
        if (row is null)
        {
            Fail("mastery-compare", "the fights gave no gem that fits a slot");
            yield break;
        }
        foreach (var _ in Tap(row.background?.GameObject)) yield return false;
        foreach (var _ in Until("mastery-compare", () => Topmost() is GemComparePopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("mastery-compare")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("mastery-equip-list", () => Topmost() is EquipItemInventoryPopup)) yield return false;
        if (Failed) yield break;
        // The cell found before the comparison is used again without a new search, so the gem
        // compared is the one equipped as long as the list keeps that cell in place.
        foreach (var _ in Tap(row.btnEquip)) yield return false;
        // Both parts are needed: the list has closed, and the slot tapped earlier now reports a
        // gem. The slot view must stay the same object for this to come true.
        foreach (var _ in Until("mastery-equipped", () => Topmost() is Popup && slot.Gem is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("mastery-equipped")) yield return false;

        // The same tap that opened the gem list on the empty slot now leads to the gem's
        // information.
        foreach (var _ in Tap(slot.tapObject)) yield return false;
        foreach (var _ in Until("mastery-gem-info", () => Topmost() is GemInfoPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("mastery-gem-info")) yield return false;
        foreach (var _ in Tap(((GemInfoPopup)Topmost()!).container?.btnUpgrade)) yield return false;
        // The material list must have its content before auto select is tapped below.
        foreach (var _ in Until("mastery-upgrade", () => Topmost() is UpgradeGemPopup u && u.gemList?.listView?.Shown is not null)) yield return false;
        if (Failed) yield break;
        var upgrade = (UpgradeGemPopup)Topmost()!;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Tap(upgrade.upgradeContainer?.btnAutoSelect?.GameObject)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("mastery-upgrade")) yield return false;
        var gem = slot.Gem!;
        // Copied before the tap, because the wait below compares the same gem object with these
        // old values. Going from level 3 at 40 percent to level 3 at 75, or to level 4 at 40, both
        // count as a change.
        var (level, percent) = (gem.Level, gem.Percent);
        foreach (var _ in Tap(upgrade.upgradeContainer?.btnUpgrade?.GameObject)) yield return false;
        foreach (var _ in Frames(10)) yield return false;
        // Materials worth more than the next level ask first.
        if (ShownOf<KV.Scenes.TwoButtonPopup>() is { } confirm)
        {
            foreach (var _ in Tap(confirm.btnConfirm)) yield return false;
        }
        // Asking for the upgrade popup on top as well means that a confirmation still open keeps
        // the wait going.
        foreach (var _ in Until("mastery-upgraded", () => Topmost() is UpgradeGemPopup && (gem.Level, gem.Percent) != (level, percent))) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("mastery-upgraded")) yield return false;
        // One Escape for each popup, with a wait after each, so that the next key press doesn't
        // reach a popup that is still closing.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("mastery-gem-info", () => Topmost() is GemInfoPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("mastery-main", () => Topmost() is Popup)) yield return false;
        if (Failed) yield break;

        foreach (var _ in Tap(page.starBar?.pageIcon?.GameObject)) yield return false;
        foreach (var _ in Until("mastery-page-tooltip", () => Topmost() is PageTooltipPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("mastery-page-tooltip")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("mastery-main", () => Topmost() is Popup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(page.btnStatDetail)) yield return false;
        foreach (var _ in Until("mastery-stat-detail", () => Topmost() is StatDetailPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("mastery-stat-detail")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("mastery-main", () => Topmost() is Popup)) yield return false;
        if (Failed) yield break;
        // This Escape closes the mastery screen itself, so the hub's popup is expected next.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }
}
