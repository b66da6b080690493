/*
 * Opens the settings from the hub, saves a shot of the window as it opens and of each tab in a
 * fixed list, and returns with Escape.
 */
using Kelvaron.Engine;
using KV.Feature.MS;
using KV.Feature.ST;

namespace KV.Dev;

/// <summary>The settings on the road tour: the hub's settings button, then each tab in bar order, then back to the hub.</summary>
public sealed partial class RoadTour
{
    private IEnumerable<bool> SettingsScreens()
    {
        foreach (var _ in Tap(ShownOf<MainPopup>()?.resources?.btn_settings)) yield return false;
        foreach (var _ in Until("settings-account", () => Topmost() is SettingWindow)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        // No tab is tapped before this shot, so its name is right only while the window opens on
        // the account tab.
        foreach (var _ in Shot("settings-account")) yield return false;
        var window = ShownOf<SettingWindow>()!;
        // A tab missing from this list gets no shot.
        foreach (var tab in new[] { SettingTab.Game, SettingTab.Control, SettingTab.Language, SettingTab.GiftCode, SettingTab.Support })
        {
            foreach (var _ in Tap(window.tabBar?.Tabs.FirstOrDefault(t => t.value == tab)?.GameObject)) yield return false;
            // Nothing is waited for by condition here; the tab has these frames to show itself.
            foreach (var _ in Frames(15)) yield return false;
            // The name comes from the enum member, so GiftCode gives "settings-giftcode" and
            // renaming a member renames its shot.
            foreach (var _ in Shot("settings-" + tab.ToString().ToLowerInvariant())) yield return false;
        }
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }
}
