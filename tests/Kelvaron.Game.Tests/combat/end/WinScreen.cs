using Kelvaron.Engine;
using KV.Combat.End;
using Kelvaron.Game.Tests.Driver;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>For tests that pass through a won dungeon: waits for the win screen and takes its BACK.</summary>
public static class WinScreen
{
    /// <summary>
    /// A new player's game, booted and on the first dungeon after picking the first hero; with
    /// <paramref name="heroWalks"/> the hero fights by itself and walks on to where the monsters come. A
    /// <paramref name="seed"/> starts the run as "--seed" does, so the new hero's starting gear repeats too.
    /// </summary>
    public static GameDriver NewPlayerInDungeon(KV.Config.HeroType hero = KV.Config.HeroType.Vodire, bool heroWalks = false, int? seed = null)
    {
        var game = GameDriver.Boot();
        if (seed is not null) KV.Combat.Setup.RunSeed.StartRun(seed);
        if (heroWalks) KV.Core.Prefs.GamePrefs.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.UntilTitleReady());
        game.Tap();
        Assert.True(game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, hero);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }

    /// <summary>
    /// A node's own gold or experience as the win pays it to the fighting hero: raised by the scale its gear gives
    /// (the starting gear's rolls may carry one).
    /// </summary>
    public static int Scaled(GameDriver game, int amount, KV.Combat.Stats.StatType scale)
    {
        var logic = game.Find<KV.Combat.CC.DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is not null));
        var stats = logic.Hero!.GetComponent<KV.Combat.Stats.CharacterStats>()!;
        return (int)(amount * (1f + KV.Combat.Damage.StatRead.Value(stats, scale)));
    }

    /// <summary>
    /// Closes what the win screen shows before its buttons, as a player taps them away: the notices waiting at a win
    /// (a level-up, a skill or feature unlocked) and an offer of better equipment.
    /// </summary>
    public static void CloseNotices(EngineHost host)
    {
        if (host.FindObjectOfType<KV.Feature.LU.Popup>() is { GameObject.ActiveInHierarchy: true } levelUp) levelUp.ExecuteBack();
        if (host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock) unlock.ExecuteBack();
        if (host.FindObjectOfType<KV.Feature.E.AutoPopup>() is { GameObject.ActiveInHierarchy: true } offer) offer.OnCloseButtonClicked();
    }

    /// <summary>
    /// Steps while the notices a screen shows on arrival come one after another, closing each as a player taps it
    /// away, until none has shown for ten frames.
    /// </summary>
    public static void CloseArrivalNotices(GameDriver game)
    {
        var quiet = 0;
        for (var i = 0; i < 300 && quiet < 10; i++)
        {
            var shown = game.Host.FindObjectOfType<KV.Feature.LU.Popup>() is { GameObject.ActiveInHierarchy: true }
                || game.Host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true };
            CloseNotices(game.Host);
            quiet = shown ? 0 : quiet + 1;
            game.Step();
        }
    }

    /// <summary>Steps until the win screen's buttons are up, closing the notices and offers on the way.</summary>
    public static bool UntilButtons(GameDriver game, int frames = 600) => game.Until(() =>
    {
        CloseNotices(game.Host);
        return game.Host.FindObjectOfType<AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true, ButtonsShown: true };
    }, frames);

    /// <summary>Waits for the win screen's buttons (closing the notices and offers on the way) and takes BACK.</summary>
    public static bool Back(EngineHost host, Func<Func<bool>, bool> until)
    {
        AdventureWinPopup? popup = null;
        if (!until(() =>
            {
                CloseNotices(host);
                return (popup = host.FindObjectOfType<AdventureWinPopup>()) is { GameObject.ActiveInHierarchy: true, ButtonsShown: true };
            })) return false;
        popup!.OnBackClicked();
        return true;
    }

    /// <summary>
    /// Takes BACK on the win screen of a fight entered from the world map and waits on the main scene, which opens
    /// the adventure's map again, on the highest node unlocked with that node's panel over it (and what the main scene
    /// shows on arrival over both); gives the map.
    /// </summary>
    public static KV.Feature.WM.WMPopup BackToMap(GameDriver game)
    {
        Assert.True(Back(game.Host, c => game.Until(c)), "the win screen's buttons did not come");
        Assert.True(game.Arrived("Main"));
        KV.Feature.WM.WMPopup? map = null;
        Assert.True(game.UntilAnswered(() => (map = game.Find<KV.Feature.WM.WMPopup>()) is { GameObject.ActiveInHierarchy: true, regionView.Placed.Count: > 0 }),
            "BACK after the win did not open the world map; " + Kelvaron.Game.Tests.Features.WorldMap.WorldMapSteps.MapState(game));
        return map!;
    }

    /// <summary>
    /// <see cref="BackToMap"/>, then away from the map as a player goes to the hub: the back key on the node's panel,
    /// the map's own back button; gives the hub once it is on top.
    /// </summary>
    public static KV.Feature.MS.MainPopup BackToHub(GameDriver game)
    {
        var map = BackToMap(game);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.WM.WMPopup or KV.Feature.WM.AdventureInfo),
            "something stands over the world map after the win; on top: " + game.TopmostPopup?.GetType().Name);
        if (game.TopmostPopup is KV.Feature.WM.AdventureInfo)
        {
            game.Press(Kelvaron.Engine.Key.Escape);
            Assert.True(game.Until(() => game.TopmostPopup == map), "the back key left the node's panel open; on top: " + game.TopmostPopup?.GetType().Name);
        }
        game.Click(map.resources!.btn_back!);
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.MS.MainPopup { GameObject.ActiveInHierarchy: true }),
            "the world map's back button did not lead to the hub; on top: " + game.TopmostPopup?.GetType().Name);
        return (KV.Feature.MS.MainPopup)game.TopmostPopup!;
    }
}
