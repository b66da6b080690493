using KV.Config;
using KV.Core.Popups;
using KV.Feature.WM;

namespace KV.Dev;

public sealed partial class RoadTour
{
    /// <summary>
    /// The boss mode, reached as a player reaches it: the chapter's remaining stages, to its boss at the last node, are cleared from the world map
    /// (each fight won at once, without shots), the boss mode's notice is shown, then from the challenges the boss
    /// map, a boss's information, its fight and win, the boss map again and the boss shop; back to the hub.
    /// </summary>
    private IEnumerable<bool> BossModeSteps()
    {
        // Stages 3 and 4 are won one after the other from the world map; the tour's save then holds the chapter's
        // middle stages as cleared (a returning player's progress), and the chapter's boss at its last node is won.
        for (var node = 3; node <= 4; node++)
        {
            foreach (var _ in QuickAdventureWin(node)) yield return false;
            if (Failed) yield break;
        }
        if (ItemViewPlayer() is { } player)
        {
            for (var node = 5; node < WorldMapUtils.AdventureNodesPerMap; node++)
            {
                var progress = player.AdventureModeData.GetProgress(new DungeonId(1, node, Difficulty.Normal));
                if (progress.Status < KV.Feature.WM.NodeStatus.OneStar) progress.Status = KV.Feature.WM.NodeStatus.OneStar;
            }
            player.AdventureModeData.GetProgress(new DungeonId(1, WorldMapUtils.AdventureNodesPerMap, Difficulty.Normal)).Status = KV.Feature.WM.NodeStatus.Unlocked;
        }
        foreach (var _ in QuickAdventureWin(WorldMapUtils.AdventureNodesPerMap)) yield return false;
        if (Failed) yield break;
        // The chapter's boss opens hard and hell and the boss mode: their notices come one after another.
        var bossName = KV.Core.Text.LocalizedTerms.Resolve("BOSS_MODE");
        // The win that opened it may have announced it over its result screen already.
        var announced = _bossAnnounced;
        var since = Now;
        for (var i = 0; !Spent(i, ScreenBudget, since) && !announced; i++)
        {
            if (_host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock)
            {
                foreach (var _ in Frames(30)) yield return false;
                announced = unlock.lbDesc?.Text.Contains(bossName, StringComparison.OrdinalIgnoreCase) == true;
                if (announced) foreach (var _ in Shot("boss-unlock")) yield return false;
                foreach (var _ in Tap(unlock.btnOk)) yield return false;
                foreach (var _ in Frames(20)) yield return false;
            }
            else if (Topmost() is { } top && top is not KV.Feature.MS.MainPopup && i % 30 == 29) top.ExecuteBack();
            yield return false;
        }
        if (!announced)
        {
            Fail("boss-unlock", "the boss mode was not announced");
            yield break;
        }
        for (var i = 0; i < 5 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until("hub-boss", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;

        foreach (var _ in Tap(Named("btn_ChallengeMap"))) yield return false;
        foreach (var _ in Until("boss-challenges", () => Topmost() is KV.Feature.CM.CmPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(Named("btn_bossMode"))) yield return false;
        foreach (var _ in BossMap("boss-main")) yield return false;
        if (Failed) yield break;
        var strip = _host.FindObjectOfType<WMPopup>()!.bossNodes!;
        foreach (var _ in Tap(strip.nodeViews[0].GameObject)) yield return false;
        foreach (var _ in Until("boss-node-info", () => _host.FindObjectOfType<KV.Feature.BM.BossNodeInfoPopup>() is { GameObject.ActiveInHierarchy: true, Dungeon.Map: 100 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("boss-node-info")) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.BM.BossNodeInfoPopup>()!.btn_start?.GameObject)) yield return false;
        foreach (var _ in Fight("boss-fight")) yield return false;
        if (Failed) yield break;
        foreach (var _ in BossMap("boss-return")) yield return false;
        if (Failed) yield break;
        _inFight = false;
        // The boss just played shows its information again over the map; the back key closes it, then the shop.
        for (var i = 0; i < 3 && Topmost() is { } info && info is not WMPopup; i++)
        {
            info.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Tap(Named("btn_bossShop"))) yield return false;
        foreach (var _ in Until("boss-shop", () => _host.FindObjectOfType<KV.Feature.MS.ShopItemPopup>() is { GameObject.ActiveInHierarchy: true, cells.Count: > 0 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("boss-shop")) yield return false;
        for (var i = 0; i < 5 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until("hub-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
    }

    private IEnumerable<bool> BossMap(string screen)
    {
        foreach (var _ in Until(screen, () => InScene("Main") && _host.FindObjectOfType<WMPopup>() is { GameObject.ActiveInHierarchy: true, CurrentMapId: 100, bossNodes.GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot(screen)) yield return false;
    }

    /// <summary>An adventure stage of the first chapter from the world map, won at once; back on the hub.</summary>
    private IEnumerable<bool> QuickAdventureWin(int node)
    {
        var name = "chapter-1-" + node.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < 5 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.MS.MainHubView>()?.btn_adventure?.GameObject)) yield return false;
        foreach (var _ in Until(name, () => _host.FindObjectOfType<WMPopup>() is { GameObject.ActiveInHierarchy: true } m && m.regionView is { } r && r.Placed.ContainsKey(node))) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        // A node far along the chapter may stand past the part of the map on screen: its own click handler is what
        // a tap on it runs once the map is scrolled there.
        _host.FindObjectOfType<WMPopup>()!.regionView!.Placed[node].OnClick();
        yield return false;
        foreach (var _ in Until(name, () => _host.FindObjectOfType<AdventureInfo>() is { GameObject.ActiveInHierarchy: true, Dungeon: not null } info && info.Dungeon.Node == node)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<AdventureInfo>()!.startButton!.GameObject)) yield return false;
        _inFight = true;
        foreach (var _ in Until(name, () => InScene("Dungeon"))) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        for (var i = 0; i < ScreenBudget && !FinishFight(); i++) yield return false;
        foreach (var _ in Until(name, () => ResultScreen() is KV.Combat.End.AdventureWinPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        for (var i = 0; i < 10 && ResultScreen() is { } result && InScene("Dungeon"); i++)
        {
            foreach (var _ in AcceptOffer()) yield return false;
            foreach (var _ in Tap(NamedUnder(result.GameObject, "btn_back"))) yield return false;
            foreach (var _ in Frames(90)) yield return false;
        }
        foreach (var _ in Until(name, () => InScene("Main") && Topmost() is not null)) yield return false;
        _inFight = false;
        foreach (var _ in Frames(30)) yield return false;
    }
}
