/*
 * Tours the skill screen from the hub and back: its tabs, the swap popup, the presets and the
 * shard panel. SkillSteps yields false for each pause of its helpers and stops once Failed is set
 * after a wait. Popups opened above the skill screen are closed with Escape and the screen's
 * return is confirmed, because the same popup object is used throughout.
 */
using Kelvaron.Engine;
using KV.Feature.MS;
using KV.Feature.SK;

namespace KV.Dev;

/// <summary>
/// The skill screen on the road tour: the hub's skill button, the active tab, the swap popup of the first skill,
/// the passive and basic tabs, the preset drop-down and the shard panel, then back to the hub.
/// </summary>
public sealed partial class RoadTour
{
    private IEnumerable<bool> SkillSteps()
    {
        foreach (var _ in Tap(Named("btn_skill"))) yield return false;
        foreach (var _ in Until("skills-active", () => Topmost() is SkillPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("skills-active")) yield return false;
        var popup = ShownOf<SkillPopup>()!;

        foreach (var _ in Tap(popup.activeContainer?.btnSwap?.GameObject)) yield return false;
        foreach (var _ in Until("skills-swap", () => Topmost() is SwapActiveSkillPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("skills-swap")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        // The wait bears the name of the next shot, though what it checks is only that the swap
        // popup has gone.
        foreach (var _ in Until("skills-passive", () => Topmost() is SkillPopup)) yield return false;
        if (Failed) yield break;

        // The numbers are positions in popup.tabs, with the active tab at 0. Reordering the tabs
        // would put the wrong picture under a name without any wait failing.
        foreach (var (index, name) in new[] { (1, "skills-passive"), (2, "skills-basic") })
        {
            foreach (var _ in Tap(popup.tabs[index].GameObject)) yield return false;
            foreach (var _ in Frames(20)) yield return false;
            foreach (var _ in Shot(name)) yield return false;
        }
        // Back to the active tab, so the drop-down is shot over the tab the tour began with.
        foreach (var _ in Tap(popup.tabs[0].GameObject)) yield return false;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Tap(popup.presetSelection?.toggleButton)) yield return false;
        // Comparing with true makes a missing preset control count as not open, so the wait goes
        // on instead of throwing.
        foreach (var _ in Until("skills-preset", () => popup.presetSelection?.IsOpen == true)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Shot("skills-preset")) yield return false;
        // Picks the Pvp entry, so the shard panel opened next follows a change of preset. No later
        // step here changes it back.
        foreach (var _ in Tap(popup.presetSelection?.entries.FirstOrDefault(e => e.preset == KV.ES.PresetMode.Pvp)?.tapTarget)) yield return false;
        foreach (var _ in Frames(10)) yield return false;

        // The shard panel of the shown preset.
        foreach (var _ in Tap(popup.btnSkillShard?.GameObject)) yield return false;
        foreach (var _ in Until("skills-shards", () => Topmost() is KV.Feature.S.SkillShardPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("skills-shards")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("skills-active", () => Topmost() is SkillPopup)) yield return false;
        if (Failed) yield break;

        // The shard panel is already closed, so this Escape is meant for the skill screen itself.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }
}
