/*
 * Plays one secret mission from the bulletin to the win popup and back, across a change from the
 * Main scene to the Dungeon scene and its return. The iterator yields false for each pause of its
 * helpers and stops when Failed is set after a wait. The flag _inFight is raised before the scene
 * changes and lowered after the return. The fight has no script: one key is pressed over and over
 * until the win popup shows or the budget is spent.
 */
using Kelvaron.Engine;
using KV.Feature.SM;

namespace KV.Dev;

public sealed partial class RoadTour
{
    /// <summary>
    /// A secret mission, reached as a player reaches it: the bulletin's challenges from the hub, a mission's details,
    /// its start, the introduction and its tutorial, the fight with its counter (the hero attacks until the task is
    /// done), the win popup, and its exit back to the mission's page; back to the hub.
    /// </summary>
    private IEnumerable<bool> SecretMissionSteps()
    {
        // Closes whatever an earlier step left open, so the bulletin button is looked for on the
        // hub.
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;
        foreach (var _ in Tap(Named("btn_Bulletin"))) yield return false;
        foreach (var _ in Until("secret-challenges", () => Shown<KV.Feature.BU.BulletinPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(Named("btn_tab_Challenge"))) yield return false;
        // A view without a dungeonId has no mission set yet, so being visible is not enough for
        // the shot and the start tap.
        foreach (var _ in Until("secret-challenges", () => _host.FindObjectOfType<SecretMissionInfoView>() is { GameObject.ActiveInHierarchy: true, dungeonId: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("secret-challenges")) yield return false;

        foreach (var _ in Tap(_host.FindObjectOfType<SecretMissionInfoView>()!.btn_start)) yield return false;
        // Set before the wait, so that it already holds while the dungeon loads.
        _inFight = true;
        foreach (var _ in Until("secret-intro", () => InScene("Dungeon") && Shown<SecretMissionIntroPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("secret-intro")) yield return false;
        var intro = Shown<SecretMissionIntroPopup>()!;
        foreach (var _ in Tap(intro.ReqView!.btn_next)) yield return false;
        foreach (var _ in Until("secret-intro-tutorial", () => intro.TutView is { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Shot("secret-intro-tutorial")) yield return false;
        // Taps start once it is active and next until then: a tutorial of three pages would take
        // next, next, start. The popup's closing ends the loop, and six taps are the limit.
        for (var i = 0; i < 6 && Shown<SecretMissionIntroPopup>() is not null; i++)
        {
            var tutorial = intro.TutView!;
            foreach (var _ in Tap(tutorial.btn_start!.ActiveSelf ? tutorial.btn_start : tutorial.btn_next)) yield return false;
            foreach (var _ in Frames(10)) yield return false;
        }

        // The hero attacks until the task is done; the counter is shot on the way.
        var shotCounter = false;
        var since = Now;
        // Each pass counts as ten, nine of them waited below, so pass 30 stands at 300. The limit
        // is FightBudget times 10 over 12: a budget of 1200 would give 1000.
        for (var i = 0; !Spent(i * 10, FightBudget * 10 / 12, since) && _host.FindObjectOfType<SecretMissionWinPopup>() is not { GameObject.ActiveInHierarchy: true }; i++)
        {
            foreach (var _ in PressKey(Key.J)) yield return false;
            foreach (var _ in Frames(9)) yield return false;
            // The test is for 3 or more, so a jump from 2 to 5 still gets its shot, and the flag
            // keeps it to one. Without a current task the comparison with null is false.
            if (!shotCounter && SecretMissionTaskLogic.Current?.GetCurrentProgress() >= 3)
            {
                shotCounter = true;
                foreach (var _ in Shot("secret-fight")) yield return false;
            }
        }
        // The loop can end by the win or by the budget; this wait tells them apart, and it also
        // holds until the exit button's group is shown.
        foreach (var _ in Until("secret-win", () => _host.FindObjectOfType<SecretMissionWinPopup>() is { GameObject.ActiveInHierarchy: true, ButtonsShown: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("secret-win")) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<SecretMissionWinPopup>()!.btn_exit)) yield return false;
        // Both the scene and a filled mission view are required, since the scene alone doesn't
        // show that the page is back.
        foreach (var _ in Until("secret-return", () => InScene("Main") && _host.FindObjectOfType<SecretMissionInfoView>() is { GameObject.ActiveInHierarchy: true, dungeonId: not null })) yield return false;
        if (Failed) yield break;
        _inFight = false;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("secret-return")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;
    }
}
