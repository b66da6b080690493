using KV.Core.Popups;
using KV.Feature.WM;

namespace KV.Dev;

public sealed partial class RoadTour
{
    /// <summary>
    /// The altar of darkness, opened by the first chapter's clear: from the challenges the altar map, its first
    /// node's information, its fight and win, the altar map again and the altar shop; back to the hub.
    /// </summary>
    private IEnumerable<bool> AltarSteps()
    {
        foreach (var _ in BackToHub("altar-hub")) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Named("btn_ChallengeMap"))) yield return false;
        foreach (var _ in Until("altar-challenges", () => Topmost() is KV.Feature.CM.CmPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(Named("btn_altarOfDarkness"))) yield return false;
        foreach (var _ in AltarMap("altar-main")) yield return false;
        if (Failed) yield break;
        var strip = _host.FindObjectOfType<WMPopup>()!.altarNodes!;
        var first = strip.Rows.FirstOrDefault(r => r.GameObject.ActiveInHierarchy && r.Dungeon?.Node == 1);
        foreach (var _ in Tap(first?.GameObject)) yield return false;
        foreach (var _ in Until("altar-node-info", () => _host.FindObjectOfType<global::AltarOfDarkness.AltarOfDarknessNodeInfoPopup>() is { GameObject.ActiveInHierarchy: true, Dungeon.Node: 1 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("altar-node-info")) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<global::AltarOfDarkness.AltarOfDarknessNodeInfoPopup>()!.btn_start)) yield return false;
        foreach (var _ in Fight("altar-fight")) yield return false;
        if (Failed) yield break;
        foreach (var _ in AltarMap("altar-return")) yield return false;
        if (Failed) yield break;
        _inFight = false;
        // The node just won shows its information again over the map; the back key closes it, then the shop.
        for (var i = 0; i < 3 && Topmost() is { } info && info is not WMPopup; i++)
        {
            info.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Tap(Named("btn_altarShop"))) yield return false;
        foreach (var _ in Until("altar-shop", () => _host.FindObjectOfType<KV.Feature.MS.ShopItemPopup>() is { GameObject.ActiveInHierarchy: true, cells.Count: > 0 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("altar-shop")) yield return false;
        foreach (var _ in BackToHub("hub-return")) yield return false;
    }

    private IEnumerable<bool> AltarMap(string screen)
    {
        foreach (var _ in Until(screen, () => InScene("Main") && _host.FindObjectOfType<WMPopup>() is { GameObject.ActiveInHierarchy: true, CurrentMapId: 301, altarNodes.GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot(screen)) yield return false;
    }

    /// <summary>The back key until the hub is on top (notices of the unlocks included).</summary>
    private IEnumerable<bool> BackToHub(string screen)
    {
        for (var i = 0; i < 8 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            if (_host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock) foreach (var _ in Tap(unlock.btnOk)) yield return false;
            else top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until(screen, () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
    }
}
