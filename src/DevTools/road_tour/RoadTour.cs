using System.Globalization;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Core.Resources;
using KV.Core.Popups;
using KV.ES;
using KV.Flow;
using KV.Scenes;

namespace KV.Dev;

/// <summary>
/// A developer's walk along the main road in the real window, as a new player makes it: the title, the hero
/// choice, the name, the first fight and its result, the hub, the world map and a node, a second fight and its
/// result, back to the hub, the challenges and the tower (its season notice, floors, a floor's information,
/// fight and win, its leaderboard, ranking and rewards, or its offline notice without a server), the rest of the
/// first chapter and the boss mode it opens (its notice, the boss map, a boss's information, fight and win), the altar
/// it opens too (the altar map, a node's information, fight and win, the altar shop), and the quit
/// question. At each screen it asks the window for a screenshot named
/// after the screen and writes "Road tour screen: NAME"; it presses and releases the pointer through the
/// engine's input like a hand would, one step a frame. It waits by frames, never by the clock, so a slow
/// machine only takes longer; the game advances a fixed 1/60 s a frame and the window draws as fast as it can
/// (see <see cref="Kelvaron.Engine.GameTime.CaptureFrameRate"/>), so a quick machine takes less. A screen that does
/// not come within its frame budget, and within as many sixtieths of a second (what loads beside the frames, on
/// threads or from the server, keeps its time), ends the tour with an error line naming it.
/// </summary>
public sealed partial class RoadTour
{
    /// <summary>Frames a screen may take to come (a minute at full speed).</summary>
    public const int ScreenBudget = 1800;

    /// <summary>Frames a fight may take to reach its result screen.</summary>
    public const int FightBudget = 3600;

    /// <summary>
    /// Frames the hero fights by itself before the tour wins the fight for it: two seconds, enough to see the fight
    /// under way; the result and what it brings come from the win, not from how the fight went.
    /// </summary>
    public const int AutoFightFrames = 120;

    /// <summary>Frames a second of game time the tour plays at, drawn as fast as the window can.</summary>
    public const int CaptureFrameRate = 60;

    private sealed class State
    {
        public RoadTour? Tour;
    }

    private readonly EngineHost _host;
    private readonly string _directory;
    private readonly IEnumerator<bool> _steps;
    private Vector2? _press;
    private bool _releaseNext;
    private Vector2 _pressedAt;
    private Key? _key;
    private Key? _keyUp;
    private int _shots;

    private RoadTour(EngineHost host, string directory, IReadOnlyList<string>? legs)
    {
        _host = host;
        _directory = directory;
        _legs = legs;
        _steps = Walk().GetEnumerator();
    }

    /// <summary>
    /// The environment variable that makes the tour walk one leg of the road: the common start (the title to the
    /// hub after the second fight), then only that leg's screens, then the quit question. Several legs, separated by
    /// commas, are walked one after another in the tour's order. Legs go side by side in processes of their own, each
    /// on its own data folder; without it the tour walks every leg, in order.
    /// </summary>
    public const string LegVariable = "KELVARON_ROAD_TOUR_LEG";

    /// <summary>The legs after the common start, in the order a whole tour walks them.</summary>
    public static readonly IReadOnlyList<string> Legs = ["hero", "tower", "boss", "pass", "shops"];

    /// <summary>
    /// The walk that is no leg of the road: after the common start, the first node fought again and again
    /// (<see cref="AgainFights"/> times), from the hub by the world map each time, and back to the hub; each return
    /// logs the process's memory (<see cref="MemoryPrefix"/>). A whole tour never walks it.
    /// </summary>
    public const string AgainLeg = "again";

    /// <summary>The fights of <see cref="AgainLeg"/> after the two of the common start.</summary>
    public const int AgainFights = 9;

    /// <summary>
    /// "Road tour memory after fight N: resident X KiB, native Y KiB, managed Z KiB", measured on the hub after a full
    /// collection: the pages the process holds, the C heap's blocks in use (the graphics driver's textures and
    /// buffers among them; -1 where the C library cannot tell), and the managed objects alive.
    /// </summary>
    public const string MemoryPrefix = "Road tour memory after fight ";

    /// <summary>The legs this tour walks, or null for all of them.</summary>
    private readonly IReadOnlyList<string>? _legs;

    /// <summary>The tour of the running engine, or null.</summary>
    public static RoadTour? Current => PerHost<State>.Get().Tour;

    /// <summary>The path of the screenshot the window should save this frame, or null.</summary>
    public string? PendingShot { get; private set; }

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public IReadOnlyList<string> Screens => _screens;

    private readonly List<string> _screens = new();
    private bool _inFight;
    private bool _unlockShot;
    private bool _bossAnnounced;
    private IDisposable? _listener;

    /// <summary>Exceptions logged on the screens around the fights (a fight's own are its tests' business).</summary>
    public int ExceptionsOutsideFights { get; private set; }

    /// <summary>Starts the tour; its steps run in the input phase, after the window read the real devices.</summary>
    public static RoadTour Start(EngineHost host, string directory)
    {
        Directory.CreateDirectory(directory);
        var legs = Environment.GetEnvironmentVariable(LegVariable)?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var tour = new RoadTour(host, Path.GetFullPath(directory), legs is { Length: > 0 } ? legs : null);
        PerHost<State>.Get().Tour = tour;
        // The fights finish by themselves: the hero plays with its automatic mode.
        KV.Core.Prefs.GamePrefs.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 2);
        host.Time.CaptureFrameRate = CaptureFrameRate;
        host.InputPhase += tour.OnInputPhase;
        tour._listener = Log.Listen(entry =>
        {
            if (entry.Level != LogLevel.Exception || tour._inFight) return;
            tour.ExceptionsOutsideFights++;
            Console.Error.WriteLine("Road tour: exception outside a fight: " + entry.Message);
        });
        Log.Info("Road tour started: screenshots in " + tour._directory);
        return tour;
    }

    /// <summary>The window saved the pending screenshot.</summary>
    public void ShotTaken() => PendingShot = null;

    private void OnInputPhase()
    {
        if (_keyUp is { } up)
        {
            _keyUp = null;
            _host.Input.SetKey(up, false);
        }
        if (_key is { } down)
        {
            _key = null;
            _keyUp = down;
            _host.Input.SetKey(down, true);
            return;
        }
        if (_releaseNext)
        {
            // Released where it was pressed: the window has just put the pointer back where the real mouse is.
            _releaseNext = false;
            _host.Input.SetPointer(_pressedAt);
            _host.Input.SetPointerButton(0, false);
        }
        if (_press is { } at)
        {
            _press = null;
            _pressedAt = at;
            _host.Input.SetPointer(at);
            _host.Input.SetPointerButton(0, true);
            _releaseNext = true;
            return;
        }
        if (Finished || PendingShot is not null) return;
        if (_inFight && ResumePausedFight()) return;
        if (!_steps.MoveNext())
        {
            Finished = true;
            _host.InputPhase -= OnInputPhase;
            _host.Time.CaptureFrameRate = 0;
        }
    }

    // ---- the walk ----

    private IEnumerable<bool> Walk()
    {
        if (_legs?.FirstOrDefault(l => !Legs.Contains(l) && l != AgainLeg) is { } unknown)
        {
            Fail("start", "no leg is named \"" + unknown + "\" (the legs: " + string.Join(", ", Legs) + ")");
            yield break;
        }
        foreach (var _ in Until("title", () => _host.FindObjectOfType<KV.Feature.TS.SceneView>() is { Ready: true, Registered: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Shot("title")) yield return false;
        foreach (var _ in Tap(Centre)) yield return false;

        foreach (var _ in Until("character-selection", () => _host.FindObjectOfType<KV.Feature.CS.Popup>() is { Registered: true } p && p.GameObject.ActiveInHierarchy && Settled)) yield return false;
        if (Failed) yield break;
        var selection = _host.FindObjectOfType<KV.Feature.CS.Popup>()!;
        foreach (var _ in Tap(selection.tabs[0].Tab.GameObject)) yield return false;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Shot("character-selection")) yield return false;
        if (selection.btn_play is { } play && play.GameObject.ActiveInHierarchy)
        {
            foreach (var _ in Tap(play.GameObject)) yield return false;
        }
        else
        {
            foreach (var _ in Tap(selection.btn_create!.GameObject)) yield return false;
            foreach (var _ in Until("name-entry", () => _host.FindObjectOfType<KV.Feature.CDM.Popup>() is { } n && n.GameObject.ActiveInHierarchy)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(20)) yield return false;
            foreach (var _ in Shot("name-entry")) yield return false;
            foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.CDM.Popup>()!.btn_confirm!)) yield return false;
        }

        // A new player goes straight into the first fight.
        foreach (var _ in Fight("first-fight")) yield return false;
        if (Failed) yield break;

        // BACK leads to the world map on the next node, its panel open; the back key closes both for the hub.
        foreach (var _ in Until("first-fight-map", () => InScene("Main") && _host.FindObjectOfType<KV.Feature.WM.WMPopup>() is { GameObject.ActiveInHierarchy: true } m && m.regionView is { Placed.Count: > 1 })) yield return false;
        if (Failed) yield break;
        _inFight = false; // the fight's scene is gone
        foreach (var _ in Frames(30)) yield return false;
        for (var i = 0; i < 5 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until("hub", () => Topmost() is KV.Feature.MS.MainPopup { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("hub")) yield return false;
        ReportHub("hub");
        ReportMemory(1);

        foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.MS.MainHubView>()?.btn_adventure?.GameObject)) yield return false;
        foreach (var _ in Until("world-map", () => _host.FindObjectOfType<KV.Feature.WM.WMPopup>() is { GameObject.ActiveInHierarchy: true } m && m.regionView is { Placed.Count: > 1 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("world-map")) yield return false;
        var map = _host.FindObjectOfType<KV.Feature.WM.WMPopup>()!;
        // The chapters of the story, and back to the map with the back key.
        foreach (var _ in Tap(map.storyButton?.GameObject)) yield return false;
        foreach (var _ in Until("world-map-story", () => Topmost() is KV.Feature.WM.AdventureStoryPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("world-map-story")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("world-map", () => Topmost() is KV.Feature.WM.WMPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in NodeInfo(map.regionView!.Placed.Keys.Max(), "node-info")) yield return false;
        if (Failed) yield break;
        foreach (var _ in Shot("node-info")) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.WM.AdventureInfo>()!.startButton!.GameObject)) yield return false;

        foreach (var _ in Fight("second-fight")) yield return false;
        if (Failed) yield break;

        // Back on the hub the map opens again, on the highest node unlocked; the back key closes it.
        foreach (var _ in Until("hub-return", () => InScene("Main") && Topmost() is not null)) yield return false;
        if (Failed) yield break;
        _inFight = false;
        foreach (var _ in Frames(60)) yield return false;
        for (var i = 0; i < 5 && Topmost() is { } top && top is not (KV.Feature.MS.MainPopup or KV.Feature.LU.Popup or KV.Feature.FU.Popup); i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in UnlockedChallenges()) yield return false;
        if (Failed) yield break;
        // The notice may come over the map: the back key closes what is left over the hub.
        for (var i = 0; i < 5 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
        {
            top.ExecuteBack();
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in Until("hub-return", () => _host.FindObjectOfType<KV.Feature.MS.MainPopup>() is { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Shot("hub-return")) yield return false;
        ReportHub("hub-return");
        ReportMemory(2);

        if (_legs?.Contains(AgainLeg) == true)
        {
            foreach (var _ in FightsAgain()) yield return false;
            if (Failed) yield break;
        }
        foreach (var leg in Legs)
        {
            if (_legs is not null && !_legs.Contains(leg)) continue;
            foreach (var _ in leg switch { "hero" => HeroLeg(), "tower" => TowerLeg(), "boss" => BossLeg(), "pass" => PassLeg(), _ => ShopsLeg() }) yield return false;
            if (Failed) yield break;
        }
        foreach (var _ in QuitQuestion()) yield return false;
    }

    /// <summary>The first node again and again, from the hub by the world map, back to the hub after each win.</summary>
    private IEnumerable<bool> FightsAgain()
    {
        for (var fight = 3; fight < 3 + AgainFights; fight++)
        {
            foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.MS.MainHubView>()?.btn_adventure?.GameObject)) yield return false;
            foreach (var _ in Until("again-map", () => Topmost() is KV.Feature.WM.WMPopup && _host.FindObjectOfType<KV.Feature.WM.WMPopup>() is { regionView.Placed.Count: > 1 })) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(20)) yield return false;
            foreach (var _ in NodeInfo(_host.FindObjectOfType<KV.Feature.WM.WMPopup>()!.regionView!.Placed.Keys.Min(), "again-node-info")) yield return false;
            if (Failed) yield break;
            foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.WM.AdventureInfo>()!.startButton!.GameObject)) yield return false;
            foreach (var _ in Fight("again-fight")) yield return false;
            if (Failed) yield break;
            // Back on the hub the map opens again at the node just played: what came over the hub is closed.
            foreach (var _ in Until("again-return", () => InScene("Main") && Topmost() is not null)) yield return false;
            if (Failed) yield break;
            _inFight = false;
            foreach (var _ in Frames(60)) yield return false;
            for (var i = 0; i < 8 && Topmost() is { } top && top is not KV.Feature.MS.MainPopup; i++)
            {
                if (top is KV.Feature.LU.Popup levelUp) foreach (var _ in Tap(NamedUnder(levelUp.GameObject, "btn_ok"))) yield return false;
                else top.ExecuteBack();
                foreach (var _ in Frames(20)) yield return false;
            }
            foreach (var _ in Until("again-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
            if (Failed) yield break;
            ReportMemory(fight);
        }
    }

    /// <summary>Taps a node of the open world map and waits for its information (<paramref name="screen"/> if it does not come).</summary>
    private IEnumerable<bool> NodeInfo(int node, string screen)
    {
        foreach (var _ in Tap(_host.FindObjectOfType<KV.Feature.WM.WMPopup>()!.regionView!.Placed[node].GameObject)) yield return false;
        foreach (var _ in Until(screen, () => _host.FindObjectOfType<KV.Feature.WM.AdventureInfo>() is { GameObject.ActiveInHierarchy: true, Dungeon: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    private static void ReportMemory(int fight)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}{1}: resident {2} KiB, native {3} KiB, managed {4} KiB",
            MemoryPrefix, fight, self.WorkingSet64 / 1024, NativeInUse() is var native and >= 0 ? native / 1024 : -1, managed / 1024));
    }

    /// <summary>Bytes of the C heap's blocks in use, mapped ones included (glibc's count); -1 elsewhere.</summary>
    private static long NativeInUse()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            var info = mallinfo2();
            return (long)(info.InUse + info.Mapped);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct HeapInfo
    {
        public nuint Arena, FreeChunks, FastChunks, MappedChunks, Mapped, MaxTotal, FastFree, InUse, Free, Releasable;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern HeapInfo mallinfo2();

    /// <summary>The hero's things from the hub: the bag, the quests, the equipment, its power-up, the mastery and the skills.</summary>
    private IEnumerable<bool> HeroLeg()
    {
        // The bag, page by page.
        foreach (var _ in Tap(Named("btn_storage"))) yield return false;
        foreach (var _ in Until("storage", () => Topmost() is KV.Feature.SW.StorageWindow)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("storage")) yield return false;
        foreach (var _ in Tap(Named("btn_tab_Other"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("storage-other")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;

        foreach (var _ in QuestSteps()) yield return false;
        if (Failed) yield break;

        foreach (var _ in EquipmentSteps()) yield return false;
        if (Failed) yield break;
        foreach (var _ in PowerUpSteps()) yield return false;
        foreach (var _ in MasterySteps()) yield return false;
        if (Failed) yield break;

        foreach (var _ in SkillSteps()) yield return false;
        if (Failed) yield break;
    }

    /// <summary>The challenges and the tower.</summary>
    private IEnumerable<bool> TowerLeg()
    {
        // The challenges' button, locked until the second stage was cleared, now opens them.
        foreach (var _ in Tap(Named("btn_ChallengeMap"))) yield return false;
        foreach (var _ in Until("unlock-challenges", () => Topmost() is KV.Feature.CM.CmPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("unlock-challenges")) yield return false;
        foreach (var _ in TowerScreens()) yield return false;
        if (Failed) yield break;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    /// <summary>The rest of the first chapter, the boss mode it opens and the altar it opens too.</summary>
    private IEnumerable<bool> BossLeg()
    {
        foreach (var _ in BossModeSteps()) yield return false;
        if (Failed) yield break;
        foreach (var _ in AltarSteps()) yield return false;
        if (Failed) yield break;
    }

    /// <summary>The live game: the battle pass and a secret mission from its bulletin.</summary>
    private IEnumerable<bool> PassLeg()
    {
        foreach (var _ in BattlePassSteps()) yield return false;
        if (Failed) yield break;
        foreach (var _ in SecretMissionSteps()) yield return false;
    }

    /// <summary>The shops: the card shop, the settings, the hub's shops and the reward panels.</summary>
    private IEnumerable<bool> ShopsLeg()
    {
        foreach (var _ in CardShop()) yield return false;
        if (Failed) yield break;
        foreach (var _ in SettingsScreens()) yield return false;
        if (Failed) yield break;
        foreach (var _ in HubShopSteps()) yield return false;
        if (Failed) yield break;
        foreach (var _ in RewardPanelSteps()) yield return false;
        if (Failed) yield break;
    }

    private IEnumerable<bool> QuitQuestion()
    {
        // Escape on the hub asks whether to quit.
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("quit-question", () => _host.FindObjectOfType<TwoButtonPopup>() is { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("quit-question")) yield return false;
        Log.Info("Road tour done: " + _screens.Count.ToString(CultureInfo.InvariantCulture) + " screens, "
                 + ExceptionsOutsideFights.ToString(CultureInfo.InvariantCulture) + " exceptions outside the fights");
        _listener?.Dispose();
        Finished = true;
        _host.Quit();
    }

    /// <summary>
    /// The tower from the challenges: offline without a server, else its season notice, its floors, a floor's
    /// information and fight and win, then its leaderboard, ranking and rewards; back to the challenges.
    /// </summary>
    private IEnumerable<bool> TowerScreens()
    {
        foreach (var _ in Tap(Named("btn_tower"))) yield return false;
        foreach (var _ in Until("tower", () => Topmost() is global::Tower.TowerPopup || IsShown<global::Tower.TowerSeasonPopup>()
            || _host.FindObjectOfType<KV.Feature.TT.TooltipP>() is { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        if (!IsShown<global::Tower.TowerSeasonPopup>() && Topmost() is not global::Tower.TowerPopup)
        {
            foreach (var _ in Frames(10)) yield return false;
            foreach (var _ in Shot("tower-offline")) yield return false;
            foreach (var _ in Frames(120)) yield return false;
            yield break;
        }
        foreach (var _ in TowerNotices("tower-season")) yield return false;
        foreach (var _ in Until("tower-main", () => Topmost() is global::Tower.TowerPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("tower-main")) yield return false;
        var tower = _host.FindObjectOfType<global::Tower.TowerPopup>()!;
        foreach (var _ in Tap(tower.FloorContainer!.floorViews[0].wg_click!)) yield return false;
        foreach (var _ in Until("tower-floor-info", () => IsShown<global::Tower.TowerFloorInfoPopup>())) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("tower-floor-info")) yield return false;
        foreach (var _ in Tap(_host.FindObjectOfType<global::Tower.TowerFloorInfoPopup>()!.floorInfoView!.btn_start?.GameObject)) yield return false;
        foreach (var _ in Fight("tower-fight")) yield return false;
        if (Failed) yield break;
        foreach (var _ in Until("tower-return", () => InScene("Main") && (Topmost() is global::Tower.TowerPopup || AnyTowerNotice()))) yield return false;
        if (Failed) yield break;
        _inFight = false;
        foreach (var _ in TowerNotices("tower-notice")) yield return false;
        foreach (var _ in Until("tower-return", () => Topmost() is global::Tower.TowerPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("tower-return")) yield return false;
        tower = _host.FindObjectOfType<global::Tower.TowerPopup>()!; // the main scene was loaded again: a new popup

        foreach (var (button, screen, check) in new (string, string, Func<bool>)[]
                 {
                     ("btn_leaderboard", "tower-leaderboard", () => IsShown<global::Tower.TowerLeaderboardPopup>()),
                     ("btn_ranking", "tower-ranking", () => Topmost() is global::Tower.TowerRankingPopup),
                     ("btn_rewards", "tower-rewards", () => Topmost() is global::Tower.TowerRewardPopup),
                 })
        {
            foreach (var _ in Tap(NamedUnder(tower.GameObject, button))) yield return false;
            foreach (var _ in Until(screen, check)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(30)) yield return false;
            foreach (var _ in Shot(screen)) yield return false;
            if (screen == "tower-ranking" && _host.FindObjectOfType<global::Tower.TowerRankingPopup>() is { } ranking)
            {
                foreach (var _ in Tap(ranking.tabController!.Tabs.Single(t => t.value == global::Tower.TowerRankingTabType.Reward).GameObject)) yield return false;
                foreach (var _ in Frames(20)) yield return false;
                foreach (var _ in Shot("tower-ranking-rewards")) yield return false;
            }
            foreach (var _ in PressKey(Key.Escape)) yield return false;
            foreach (var _ in Until("tower-return", () => Topmost() is global::Tower.TowerPopup)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(20)) yield return false;
        }
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("unlock-challenges", () => Topmost() is KV.Feature.CM.CmPopup)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
    }

    private bool IsShown<T>() where T : Behaviour => _host.FindObjectOfType<T>() is { GameObject.ActiveInHierarchy: true };

    private bool AnyTowerNotice() => IsShown<global::Tower.TowerSeasonPopup>() || IsShown<global::Tower.TowerRankUpPopup>()
        || IsShown<global::Tower.TowerJoinLeaderboardNotifyPopup>() || IsShown<global::Tower.TowerClaimRewardPopup>();

    /// <summary>The tower's notices over its popup, each shot once under <paramref name="name"/> and closed by a tap on its mask.</summary>
    private IEnumerable<bool> TowerNotices(string name)
    {
        var shot = false;
        for (var i = 0; i < 600 && (AnyTowerNotice() || Topmost() is not global::Tower.TowerPopup); i++)
        {
            BasePopup? notice = _host.FindObjectOfType<global::Tower.TowerSeasonPopup>() is { GameObject.ActiveInHierarchy: true } season ? season
                : _host.FindObjectOfType<global::Tower.TowerRankUpPopup>() is { GameObject.ActiveInHierarchy: true } rank ? rank
                : _host.FindObjectOfType<global::Tower.TowerJoinLeaderboardNotifyPopup>() is { GameObject.ActiveInHierarchy: true } join ? join
                : null;
            if (notice is not null)
            {
                foreach (var _ in Frames(20)) yield return false;
                if (!shot)
                {
                    shot = true;
                    foreach (var _ in Shot(name)) yield return false;
                }
                foreach (var _ in Tap(NamedUnder(notice.GameObject, "btn_mask"))) yield return false;
                foreach (var _ in Frames(20)) yield return false;
            }
            else if (_host.FindObjectOfType<global::Tower.TowerClaimRewardPopup>() is { GameObject.ActiveInHierarchy: true } claim)
            {
                if (claim.DelayClose <= 0) foreach (var _ in Tap(claim.btn_mask)) yield return false;
            }
            yield return false;
        }
    }

    /// <summary>The second clear unlocks the challenges: the level-up goes first, then their announcement, closed by its button.</summary>
    private IEnumerable<bool> UnlockedChallenges()
    {
        // The win that unlocked them may have announced them on its result screen already.
        if (_unlockShot) yield break;
        var since = Now;
        for (var i = 0; !Spent(i, ScreenBudget, since) && _host.FindObjectOfType<KV.Feature.FU.Popup>() is not { GameObject.ActiveInHierarchy: true }; i++)
        {
            if (Topmost() is KV.Feature.LU.Popup levelUp)
            {
                foreach (var _ in Tap(NamedUnder(levelUp.GameObject, "btn_ok"))) yield return false;
                foreach (var _ in Frames(20)) yield return false;
            }
            yield return false;
        }
        if (_host.FindObjectOfType<KV.Feature.FU.Popup>() is not { GameObject.ActiveInHierarchy: true } unlock)
        {
            Fail("unlock-popup", "the challenges were not announced");
            yield break;
        }
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("unlock-popup")) yield return false;
        foreach (var _ in Tap(unlock.btnOk)) yield return false;
        foreach (var _ in Frames(20)) yield return false;
    }

    /// <summary>The fight's screen, then its result: a win goes back to the hub, a loss exits to it.</summary>
    private IEnumerable<bool> Fight(string name)
    {
        _inFight = true;
        foreach (var _ in Until(name, () => InScene("Dungeon"))) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(45)) yield return false;
        foreach (var _ in Shot(name)) yield return false;
        // The hero fights by itself for a while; a fight still running then is won as the developer tools win it.
        var frames = 0;
        var finished = false;
        var since = Now;
        while (ResultScreen() is null)
        {
            if (Spent(++frames, FightBudget + 1, since))
            {
                Fail(name + "-result", "no result screen within " + FightBudget + " frames");
                yield break;
            }
            if (frames % 60 == 0 && _host.FindObjectOfType<KV.Combat.End.RPopup>() is { GameObject.ActiveInHierarchy: true })
            {
                foreach (var _ in Tap(Named("btn_give_up"))) yield return false;
            }
            if (!finished && frames >= AutoFightFrames) finished = FinishFight();
            yield return false;
        }
        foreach (var _ in Frames(40)) yield return false;
        // The altar's and the boss mode's win screens bring their stars, rewards and buttons in one after another: the shot waits for them.
        for (var i = 0; i < 240 && ResultScreen() is global::AltarOfDarkness.AltarOfDarknessWinPopup { ButtonsShown: false } or KV.Feature.BM.BossModeWinPopup { ButtonsShown: false }; i++) yield return false;
        foreach (var _ in Shot(name + "-result")) yield return false;
        // Leave by the result's own button; a tap that lands while the screen still settles is tried again.
        var leave = ResultScreen() is KV.Combat.End.AdventureWinPopup or global::Tower.TowerWinPopup or KV.Feature.BM.BossModeWinPopup ? "btn_back" : "btn_exit";
        for (var i = 0; i < 10 && ResultScreen() is { } result && InScene("Dungeon"); i++)
        {
            foreach (var _ in AcceptOffer()) yield return false;
            var button = NamedUnder(result.GameObject, leave);
            // A win screen shows its buttons once its stars are in and the notices over it are taken.
            if (button is null && i < 9)
            {
                foreach (var _ in Frames(90)) yield return false;
                continue;
            }
            if (button is null || KV.Core.UI.ScreenPoints.Of(button) is null) Log.Warning("Road tour: no " + leave + " to tap on " + result.GetType().Name + (button is null ? " (no button)" : " (no camera for layer " + button.Layer + " under " + result.Transform.Parent?.GameObject.Name + "/" + result.Transform.Parent?.GameObject.Layer + " popup layer " + result.GameObject.Layer + ": " + string.Join(",", Kelvaron.Widgets.UICamera.List.Select(c => c.GameObject.Name + "/" + c.IsActiveAndEnabled + "/" + c.EventReceiverMask)) + ")"));
            foreach (var _ in Tap(button)) yield return false;
            foreach (var _ in Frames(90)) yield return false;
        }
    }

    /// <summary>
    /// The notices a win shows over its result before the buttons: a level-up is taken with its button, a feature
    /// unlock is shot the first time and taken with its button.
    /// </summary>
    private IEnumerable<bool> WinNotices()
    {
        for (var i = 0; i < 4; i++)
        {
            if (Topmost() is KV.Feature.LU.Popup levelUp)
            {
                foreach (var _ in Tap(NamedUnder(levelUp.GameObject, "btn_ok"))) yield return false;
                foreach (var _ in Frames(20)) yield return false;
            }
            else if (_host.FindObjectOfType<KV.Feature.FU.Popup>() is { GameObject.ActiveInHierarchy: true } unlock)
            {
                if (!_unlockShot)
                {
                    foreach (var _ in Frames(30)) yield return false;
                    foreach (var _ in Shot("unlock-popup")) yield return false;
                    _unlockShot = true;
                }
                else if (!_bossAnnounced && unlock.lbDesc?.Text.Contains(KV.Core.Text.LocalizedTerms.Resolve("BOSS_MODE"), StringComparison.OrdinalIgnoreCase) == true)
                {
                    foreach (var _ in Frames(30)) yield return false;
                    foreach (var _ in Shot("boss-unlock")) yield return false;
                    _bossAnnounced = true;
                }
                foreach (var _ in Tap(unlock.btnOk)) yield return false;
                foreach (var _ in Frames(20)) yield return false;
            }
            else yield break;
        }
    }

    /// <summary>What the hub shows of the player's stocks: the bar's gold and the inventory's count.</summary>
    private void ReportHub(string screen)
    {
        var gold = _host.FindObjectOfType<KV.Feature.MS.MainPopup>()?.resources?.TextOf(ResourceType.Gold) ?? "?";
        var inventory = _host.FindObjectOfType<KV.Feature.MS.MainHubView>()?.lb_inventory?.Text ?? "?";
        Log.Info("Road tour " + screen + " shows: gold " + gold + "; " + inventory);
    }

    /// <summary>A reward's information for a gem and for a skill shard: each shows in its own panel.</summary>
    private IEnumerable<bool> RewardPanelSteps()
    {
        if (!ContextRegistry.Current.CrossContextBinder.TryGetInstance<GlobalData>(out var state)
            || !state.TopContext.InjectionBinder.TryGetInstance<KV.Feature.MS.ShowItemInfoPopupSignal>(out var show)
            || !state.TopContext.InjectionBinder.TryGetInstance<KV.Config.ConfigManager>(out var config)) yield break;
        var gem = new global::Gem.GemRewardLogic(new KV.Feature.E.GemId(ItemStatType.AtkFlat, KV.Config.Rarity.Epic,
            global::Gem.GemUtils.GetGemShape(ItemStatType.AtkFlat, config)), 3);
        var shard = new KV.Feature.S.SkillShardRewardLogic(new KV.Feature.S.SkillShardId(KV.Config.Rarity.Epic,
            new KV.Feature.S.SkillShardSkill(KV.Config.SkillType.Skill2, 1), [new KV.Feature.S.SkillShardSkill(KV.Config.SkillType.GroundCombo, 2)]));
        foreach (var (screen, reward) in new (string, KV.ES.AbsRewardLogic)[] { ("reward-gem-info", gem), ("reward-shard-info", shard) })
        {
            show.Dispatch(new KV.Feature.MS.ItemInfoPopupParameter(reward));
            foreach (var _ in Until(screen, () => Topmost() is KV.Feature.MS.ItemInfoPopup)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(30)) yield return false;
            foreach (var _ in Shot(screen)) yield return false;
            foreach (var _ in PressKey(Key.Escape)) yield return false;
            foreach (var _ in Until(screen, () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
            if (Failed) yield break;
            foreach (var _ in Frames(10)) yield return false;
        }
    }

    /// <summary>
    /// A window that loses the focus pauses its fight (another window on the screen took it): time stands still
    /// under the pause popup until the fight is resumed, the win's sequence and its result screen too. The tour
    /// never pauses a fight itself, so it resumes such a pause at once, as a player coming back would; true when it did.
    /// </summary>
    private bool ResumePausedFight()
    {
        if (_host.FindObjectOfType<KV.C.BU.Popup>() is not { GameObject.ActiveInHierarchy: true, CountingDown: false } pause) return false;
        Log.Info("Road tour: the fight was paused (the window lost the focus); resumed");
        pause.ExecuteBack();
        return true;
    }

    /// <summary>
    /// Wins the running fight through its own signal, as the fight's developer tools do; false (and tried again by
    /// the caller) while the fight's signal cannot be reached.
    /// </summary>
    private bool FinishFight()
    {
        if (!ContextRegistry.Current.CrossContextBinder.TryGetInstance<GlobalData>(out var state)) return false;
        try
        {
            if (!state.TopContext.InjectionBinder.TryGetInstance<KV.Combat.CC.FightWonSignal>(out var won)) return false;
            Log.Info("Road tour: the fight is won for the hero");
            won.Dispatch();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return true;
    }

    private BasePopup? ResultScreen()
    {
        if (_host.FindObjectOfType<KV.Combat.End.AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true } win) return win;
        if (_host.FindObjectOfType<KV.Combat.End.DungeonLosePopup>() is { GameObject.ActiveInHierarchy: true } lose) return lose;
        if (_host.FindObjectOfType<global::Tower.TowerWinPopup>() is { GameObject.ActiveInHierarchy: true } tower) return tower;
        if (_host.FindObjectOfType<KV.Feature.BM.BossModeWinPopup>() is { GameObject.ActiveInHierarchy: true } boss) return boss;
        if (_host.FindObjectOfType<global::AltarOfDarkness.AltarOfDarknessWinPopup>() is { GameObject.ActiveInHierarchy: true } altar) return altar;
        return null;
    }

    /// <summary>
    /// The equipment screen from the hub: a slot tab holding an unworn item, that item's information, its
    /// comparison with the worn piece, equipping it, and the hero's stat detail; Escape closes each, back to the hub.
    /// </summary>
    /// <summary>The quest screen's two tabs, then the potion slot's choice, each closed with Escape.</summary>
    private IEnumerable<bool> QuestSteps()
    {
        foreach (var _ in Tap(Named("btn_quest"))) yield return false;
        foreach (var _ in Until("quest-daily", () => Topmost() is KV.Feature.Q.QuestPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("quest-daily")) yield return false;
        // The last chest of the points track, far from reached: a tap shows what it holds; Escape puts it away.
        var quests = (KV.Feature.Q.QuestPopup)Topmost()!;
        foreach (var _ in Tap(quests.mileage?.chests.LastOrDefault(c => c.GameObject.ActiveSelf)?.tap)) yield return false;
        foreach (var _ in Until("quest-chest-preview", () => Topmost() is KV.Feature.MS.ChestRewardPreviewPopup { Laid: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Shot("quest-chest-preview")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("quest-chest-preview", () => Topmost() is KV.Feature.Q.QuestPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Named("Tab_MainQuest"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("quest-main")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;

        foreach (var _ in Tap(Named("btn_potionSlot0"))) yield return false;
        foreach (var _ in Until("quest-potion-select", () => _host.FindObjectOfType<KV.Feature.PO.SelectConsumableItemPopup>() is { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("quest-potion-select")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => _host.FindObjectOfType<KV.Feature.PO.SelectConsumableItemPopup>() is not { GameObject.ActiveInHierarchy: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    private IEnumerable<bool> EquipmentSteps()
    {
        foreach (var _ in Tap(Named("btn_equipment"))) yield return false;
        foreach (var _ in Until("equipment-main", () => Topmost() is KV.Feature.E.EquipmentPopup)) yield return false;
        if (Failed) yield break;
        var screen = (KV.Feature.E.EquipmentPopup)Topmost()!;
        // The first tab, in the row's order, that lists an item the hero does not wear.
        var tab = KV.Feature.E.EquipmentPopup.TabOrder.FirstOrDefault(t => t != KV.Feature.E.EquipmentTab.Set
            && screen.MainCharacterData.InventoryData.Equipments.Any(i => KV.Feature.E.EquipmentTabUtils.SlotToTab(i.EquipmentConfigId.Slot) == t
                && !KV.Feature.E.EquipmentUtilities.IsEquipped(i, screen.MainCharacterData)));
        foreach (var _ in Tap(Named("btn_tab_" + tab))) yield return false;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("equipment-main")) yield return false;
        var cell = screen.inventoryView?.ShownCells.FirstOrDefault();
        if (cell?.item is null)
        {
            Fail("equipment-info", "the " + tab + " tab lists no item");
            yield break;
        }
        // The piece alone: its panel on the right side of the comparison.
        foreach (var _ in Tap(cell.item.GameObject)) yield return false;
        foreach (var _ in Until("equipment-info", () => Topmost() is KV.Feature.E.ComparePopup { rightSide.Container.GameObject.ActiveSelf: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("equipment-info")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("equipment-info", () => Topmost() is KV.Feature.E.EquipmentPopup)) yield return false;
        if (Failed) yield break;
        // The worn piece of the slot on the left, then the piece on the right, compared against it.
        var compared = cell.Equipment!;
        var worn = screen.characterView?.slots.FirstOrDefault(s => s?.Slot == compared.EquipmentConfigId.Slot && s.Item is not null);
        foreach (var _ in Tap(worn?.item?.GameObject)) yield return false;
        foreach (var _ in Until("equipment-compare", () => Topmost() is KV.Feature.E.ComparePopup { leftSide.Container.GameObject.ActiveSelf: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Tap(cell.item.GameObject)) yield return false;
        var compare = Topmost() as KV.Feature.E.ComparePopup;
        foreach (var _ in Until("equipment-compare", () => compare?.rightSide?.Container is { GameObject.ActiveSelf: true } right && right.Item == compared)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("equipment-compare")) yield return false;
        foreach (var _ in Tap(compare!.rightSide!.Container.Button<KV.Feature.E.Equip>()?.GameObject)) yield return false;
        foreach (var _ in Until("equipment-equipped", () => Topmost() is KV.Feature.E.EquipmentPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("equipment-equipped")) yield return false;
        foreach (var _ in Tap(Named("btn_statDetail"))) yield return false;
        foreach (var _ in Until("equipment-stat-detail", () => Topmost() is KV.Feature.E.DetailPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("equipment-stat-detail")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("equipment-main", () => Topmost() is KV.Feature.E.EquipmentPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("hub-return", () => Topmost() is KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
    }

    // ---- steps ----

    private IEnumerable<bool> Until(string screen, Func<bool> condition)
    {
        var since = Now;
        for (var i = 0; !Spent(i, ScreenBudget, since); i++)
        {
            if (condition()) yield break;
            yield return false;
        }
        Fail(screen, "it did not come within " + ScreenBudget + " frames");
    }

    /// <summary>Real seconds since the engine started: what a wait's budget is held to besides its frames.</summary>
    private double Now => _host.Time.RealtimeSinceStartup;

    /// <summary>
    /// Whether a wait begun at <paramref name="since"/> has spent its budget: as many frames, and as many sixtieths
    /// of a second, since frames come faster than sixty a second on a quick machine.
    /// </summary>
    private bool Spent(int frames, int budget, double since) => frames >= budget && Now - since >= budget / (double)CaptureFrameRate;

    private IEnumerable<bool> Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return false;
    }

    private IEnumerable<bool> Shot(string screen)
    {
        _shots++;
        _screens.Add(screen);
        PendingShot = Path.Combine(_directory, _shots.ToString("000", CultureInfo.InvariantCulture) + "-" + screen + ".png");
        Log.Info("Road tour screen: " + screen);
        yield return false;
    }

    private IEnumerable<bool> Tap(GameObject? target)
    {
        if (target is null) yield break;
        foreach (var _ in Tap(KV.Core.UI.ScreenPoints.Of(target) ?? DrawnAt(target))) yield return false;
    }

    private IEnumerable<bool> Tap(Vector2 at)
    {
        _press = at;
        // Pressed on the next input phase, released on the one after.
        yield return false;
        yield return false;
        yield return false;
    }

    private IEnumerable<bool> PressKey(Key key)
    {
        _key = key;
        yield return false;
        yield return false;
        yield return false;
    }

    /// <summary>Where a widget no camera takes events for is drawn, by the first UI camera: a hand taps what it sees.</summary>
    private Vector2 DrawnAt(GameObject target)
    {
        foreach (var camera in UICamera.List)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var world = target.GetComponent<UIBoxCollider>() is { } box ? box.Bounds.Center : target.Transform.Position;
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        return Centre;
    }

    private void Fail(string screen, string why)
    {
        Failed = true;
        Log.Error("Road tour stuck at " + screen + ": " + why + " (scene " + (_host.Scenes.ActiveScene?.Name ?? "none") + ")");
        _host.Quit();
    }

    // ---- what is on screen ----

    private Vector2 Centre => new(_host.Screen.Width / 2f, _host.Screen.Height / 2f);

    private bool Settled => !InputGate.IsSwallowed && !(ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading);

    private bool InScene(string name) => _host.Scenes.ActiveScene?.Name == name && Settled;

    private BasePopup? Topmost()
    {
        if (!ContextRegistry.Current.CrossContextBinder.TryGetInstance<PopupManager>(out var manager)) return null;
        for (var i = manager.OpenPopups.Count - 1; i >= 0; i--)
        {
            var popup = manager.OpenPopups[i];
            if (EngineObject.IsAlive(popup) && popup.GameObject.ActiveInHierarchy) return popup;
        }
        return null;
    }

    private GameObject? Named(string name)
    {
        foreach (var t in _host.FindObjectsOfType<Transform>())
        {
            if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    private static GameObject? NamedUnder(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>())
        {
            if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    // ---- the battle pass, packs, video ads and the bulletin, as a player reaches them from the hub ----

    private IEnumerable<bool> BattlePassSteps()
    {
        foreach (var _ in Tap(Named("btn_BattlePass"))) yield return false;
        foreach (var _ in Until("battlepass-main", () => Shown<KV.Feature.BP.BattlePassPopup>() is { Registered: true })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("battlepass-main")) yield return false;

        // The first fight completed a season quest: its claim raises the battle pass level.
        foreach (var _ in Tap(Named("btn_tab_Quest"))) yield return false;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in Tap(Named("btn_quest_Main"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("battlepass-quests")) yield return false;
        foreach (var _ in Tap(Named("btn_claim"))) yield return false;
        foreach (var _ in Until("battlepass-levelup", () => Shown<KV.Feature.BP.BattlePassLevelUpPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("battlepass-levelup")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.BP.BattlePassPopup>()) yield return false;

        // The reward of level 1 is claimed with a tap on it.
        foreach (var _ in Tap(Named("btn_tab_Reward"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        var levelOne = _host.FindObjectOfType<KV.Feature.BP.BattlePassRewardContainer>()?.ColumnOf(1)?.GameObject;
        foreach (var _ in Tap(levelOne is null ? null : NamedUnder(levelOne, "ItemView"))) yield return false;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("battlepass-claim")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.BP.BattlePassPopup>()) yield return false;

        // One level bought with diamonds.
        foreach (var _ in Tap(Named("btn_buyLevel"))) yield return false;
        foreach (var _ in Until("battlepass-buylevel", () => Shown<KV.Feature.BP.BattlePassBuyLevelPopup>() is not null)) yield return false;
        if (Failed) yield break;
        for (var i = 0; i < 4; i++)
        {
            foreach (var _ in Tap(Named("btn_minus"))) yield return false;
        }
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("battlepass-buylevel")) yield return false;
        foreach (var _ in Tap(Named("btn_purchase"))) yield return false;
        foreach (var _ in Frames(60)) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.BP.BattlePassPopup>()) yield return false;

        // The premium track through the offline store.
        foreach (var _ in Tap(Named("btn_buyPremium"))) yield return false;
        foreach (var _ in Until("battlepass-premium", () => Shown<TwoButtonPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Shown<TwoButtonPopup>()!.btnConfirm)) yield return false;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("battlepass-premium")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;

        // A video ad, watched offline, pays video coins.
        var hub = _host.FindObjectOfType<KV.Feature.MS.MainPopup>();
        foreach (var _ in Tap(hub?.resources?.Entry(ResourceType.VideoCoin) is { } coins ? coins.Plus ?? coins.Root : null)) yield return false;
        foreach (var _ in Until("battlepass-videoad", () => Shown<KV.Feature.VP.WatchVideoAdsPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("battlepass-videoad")) yield return false;
        foreach (var _ in Tap(Named("btn_watch"))) yield return false;
        foreach (var _ in Until("battlepass-videoad-reward", () => Topmost() is { } top && top is not KV.Feature.VP.WatchVideoAdsPopup && top is not KV.Feature.MS.MainPopup)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("battlepass-videoad-reward")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;

        // A pack bought offline, then its daily reward on the next day's arrival at the hub.
        foreach (var _ in Tap(Named("btn_ShopIAP"))) yield return false;
        foreach (var _ in Until("battlepass-subscription", () => Shown<KV.Feature.S.DirectShopPopup>() is { tabBar: not null })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Shown<KV.Feature.S.DirectShopPopup>()!.tabBar!.Tabs.First(t => t.value == KV.Feature.S.DirectShopTab.Subscription).GameObject)) yield return false;
        foreach (var _ in Until("battlepass-subscription", () => Named("btn_buy") is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("battlepass-subscription")) yield return false;
        foreach (var _ in Tap(Named("btn_buy"))) yield return false;
        foreach (var _ in Until("battlepass-subscription-bought", () => Shown<TwoButtonPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Shown<TwoButtonPopup>()!.btnConfirm)) yield return false;
        foreach (var _ in Frames(60)) yield return false;
        foreach (var _ in Shot("battlepass-subscription-bought")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;
        KV.Core.Mathematics.TimeUtils.DeviceClock = new ShiftedClock(KV.Core.Mathematics.TimeUtils.DeviceClock, TimeSpan.FromDays(1));
        // The game keeps the time its server gave it: that time moves on by the same day.
        if (KV.Core.Mathematics.TimeUtils.ServerTimestamp >= 1)
            KV.Core.Mathematics.TimeUtils.SetServerTimestamp((long)(KV.Core.Mathematics.TimeUtils.Now() - DateTime.UnixEpoch).TotalSeconds + 86400);
        Log.Info("Road tour: the device clock moves on by one day");
        foreach (var _ in Frames(120)) yield return false;
        foreach (var _ in Tap(Named("btn_BattlePass"))) yield return false;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Until("battlepass-subscription-daily", () => Shown<KV.Feature.SUB.SubscriptionClaimDailyRewardPopup>() is { Revealed: > 0 })) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(40)) yield return false;
        foreach (var _ in Shot("battlepass-subscription-daily")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;

        // The storage window with the materials the fights brought.
        foreach (var _ in Tap(Named("btn_storage"))) yield return false;
        foreach (var _ in Until("battlepass-storage", () => Shown<KV.Feature.SW.StorageWindow>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Tap(Named("btn_tab_Other"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Shot("battlepass-storage")) yield return false;
        // A gem of the bag tells what it is on a tap; the back key closes that and leaves the bag.
        foreach (var _ in Tap(Named("btn_tab_Gem"))) yield return false;
        foreach (var _ in Frames(20)) yield return false;
        foreach (var _ in Tap(Shown<KV.Feature.SW.StorageWindow>()?.cells.FirstOrDefault(c => c.GameObject.ActiveInHierarchy)?.GameObject)) yield return false;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("battlepass-storage-gem-info")) yield return false;
        foreach (var _ in PressKey(Key.Escape)) yield return false;
        foreach (var _ in Frames(10)) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;

        // The bulletin with the event page.
        foreach (var _ in Tap(Named("btn_Bulletin"))) yield return false;
        foreach (var _ in Until("battlepass-bulletin", () => Shown<KV.Feature.BU.BulletinPopup>() is not null)) yield return false;
        if (Failed) yield break;
        foreach (var _ in Frames(30)) yield return false;
        foreach (var _ in Shot("battlepass-bulletin")) yield return false;
        foreach (var _ in CloseTopmostUntil<KV.Feature.MS.MainPopup>()) yield return false;
    }

    private T? Shown<T>() where T : BasePopup => _host.FindObjectOfType<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>The back key on each popup above <typeparamref name="T"/>, until it is on top.</summary>
    private IEnumerable<bool> CloseTopmostUntil<T>() where T : BasePopup
    {
        for (var i = 0; i < 6 && Topmost() is { } top && top is not T; i++)
        {
            foreach (var _ in Frames(40)) yield return false;
            foreach (var _ in PressKey(Key.Escape)) yield return false;
            foreach (var _ in Frames(20)) yield return false;
        }
    }

    /// <summary>The device clock moved on by a fixed span: a day passes in the tour.</summary>
    private sealed class ShiftedClock(KV.Core.Mathematics.IDeviceClock inner, TimeSpan shift) : KV.Core.Mathematics.IDeviceClock
    {
        public DateTime LocalNow => inner.LocalNow + shift;
        public DateTime UtcNow => inner.UtcNow + shift;
    }
}
