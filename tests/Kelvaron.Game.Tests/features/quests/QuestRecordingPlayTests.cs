/*
 * Plays the booted game from the hub and checks what the quest trackers record and which metrics
 * the quest screen sends. One test starts a fight and reads the reports kept by the main, daily,
 * weekly and battle-pass trackers. The other wins a second fight, hooks a recording sink into the
 * scene's metrics tracker, then clicks through tabs, claims and a chest while counting event
 * names. Its steps build on each other: the two clears make the daily claim possible, and the
 * claimed points open the chest.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Mvcs;
using KV.ES;
using KV.Events;
using KV.Feature.MS;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>What the real game records for the quests as a player goes, and what the quest screen reports.</summary>
[Collection(GameDriver.Collection)]
public sealed class QuestRecordingPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so each test boots its own game and
    /// Dispose ends it; the shared collection keeps these tests from running in parallel with
    /// others in it.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();
    /// <summary>
    /// Filled through the Recording sink, so it stays empty until a test adds that sink to a
    /// metrics tracker.
    /// </summary>
    private readonly List<(string Name, MetricParameters Parameters)> _events = new();

    public void Dispose() => _game.Dispose();

    private sealed class Recording(List<(string, MetricParameters)> events) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters) => events.Add((name, parameters));
    }

    /// <summary>
    /// A component that exists but sits on an inactive object counts as not shown and gives null.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>
    /// Joins the parameters in the order the report holds them, so the comparisons below also fix
    /// that order.
    /// </summary>
    private static string Cookies((QuestEventType Event, int Count, QuestParam[] Params) report) => string.Join(" ", report.Params.Select(p => p.ToString()));

    [Fact]
    public void A_fight_started_from_the_hub_counts_as_entering_its_dungeon_and_playing_its_mode_and_a_won_piece_as_collected()
    {
        HubSteps.NewPlayerOnHub(_game);
        var trackers = new QuestProgressLogic[] { _game.Get<MainQuestLogic>(), _game.Get<DailyQuestLogic>(), _game.Get<WeeklyQuestLogic>(), _game.Get<BattlePassQuestDataManager>() };
        foreach (var tracker in trackers)
        {
            // The first fight's first-clear piece was granted through the equipment command.
            var collected = tracker.Reports.Where(r => r.Event == QuestEventType.COLLECT_AN_EQUIPMENT).ToList();
            Assert.NotEmpty(collected);
            Assert.All(collected, r => Assert.Matches("^EquipmentType:(Weapon|Helm|Chest|Pant|Ring|Amulet) Rarity:[A-Za-z0-9]+$", Cookies(r)));
        }
        // Taken before the fight because setting up the player may already have left reports; the
        // last assertion compares against it.
        var before = _game.Get<MainQuestLogic>().Reports.Count(r => r.Event == QuestEventType.ENTER_A_DUNGEON);

        HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"));
        // The expected ids come from the dungeon the game says it entered, so the test does not
        // depend on which node is current.
        var dungeon = _game.Get<GlobalData>().LastDungeon(KV.Config.DungeonMode.Adventure)!;
        foreach (var tracker in trackers)
        {
            var entered = tracker.Reports.Last(r => r.Event == QuestEventType.ENTER_A_DUNGEON);
            Assert.Equal(1, entered.Count);
            Assert.Equal($"DungeonId:{dungeon.Node} MapId:{dungeon.Map} Difficulty:{dungeon.Difficulty}", Cookies(entered));
            Assert.Equal("Mode:Adventure", Cookies(tracker.Reports.Last(r => r.Event == QuestEventType.PLAY_MODE)));
        }
        // Last() above would also match an older report; the raised count proves this fight added
        // exactly one.
        Assert.Equal(before + 1, _game.Get<MainQuestLogic>().Reports.Count(r => r.Event == QuestEventType.ENTER_A_DUNGEON));
    }

    [Fact]
    public void The_quest_screen_reports_its_first_views_once_per_account_and_a_daily_chest_with_its_points()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        HubSteps.PlayCurrentNode(_game);
        Assert.True(_game.Arrived("Dungeon"));
        // The second clear: the first was won while the new player was brought to the hub.
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainHubView>() is not null, 120));
        // The quest table counted the two clears in its registries: "Clear 2 dungeons" is unlocked, and the main
        // quest of three-star clears counts two of its three, over the saved progress.
        var daily = _game.Get<DailyQuestLogic>().Logic!.Registry!;
        Assert.Equal((2, true), (daily.GetValue(1001), daily.GetEntity(1001).unlocked));
        // The registry and the player's save must hold the same count, as the screen and the save
        // are read separately.
        Assert.Equal(hero.QuestData.TableSave((int)QuestType.Daily).FindProgress(1001)!.Value, daily.GetValue(1001));
        Assert.False(daily.GetEntity(1002).unlocked);
        // The completed quest's notice is on the save's record of announced quests; the open one is not.
        var notified = hero.QuestData.TableSave((int)QuestType.Daily).questNotified;
        Assert.Contains(1001, notified);
        Assert.DoesNotContain(1002, notified);
        var main = _game.Get<MainQuestLogic>().Logic!.Registry!;
        Assert.Equal((2, false), (main.GetValue(3003), main.GetEntity(3003).unlocked));
        // The sink is added only now, so events sent during the fights are not in the counts
        // below.
        var scene = _game.Find<MainSceneRoot>()!.Context!.InjectionBinder;
        scene.GetInstance<MetricsTracker>().AddSink(new Recording(_events));
        int Sent(string name) => _events.Count(e => e.Name == name);

        // Clears away whatever covers the hub, the adventure info before the map beneath it, then
        // waits until input is accepted and the quest button is active, since a click before that
        // could be lost.
        QuestPopup Open()
        {
            if (Shown<KV.Feature.WM.AdventureInfo>() is not null) { _game.Press(Key.Escape); _game.Step(10); }
            if (Shown<KV.Feature.WM.WMPopup>() is { } map) { _game.Click(map.resources!.btn_back!); _game.Step(10); }
            Assert.True(_game.Until(() => !_game.InputSwallowed && _game.Object("btn_quest") is { ActiveInHierarchy: true }, 120));
            _game.Click(_game.Object("btn_quest")!);
            Assert.True(_game.Until(() => Shown<QuestPopup>() is not null));
            return Shown<QuestPopup>()!;
        }

        var popup = Open();
        Assert.Equal(1, Sent("Coreloop_ViewQuestFirstTime"));
        Assert.Equal(0, Sent("Coreloop_ViewMainQuestFirstTime")); // the daily tab opens first
        _game.Click(popup.tabBar!.Tabs[1]);
        _game.Step(2);
        Assert.Equal(1, Sent("Coreloop_ViewMainQuestFirstTime"));
        // Leaves the main tab and comes back, so the unchanged counts below show that a second
        // view sends nothing.
        _game.Click(popup.tabBar!.Tabs[0]);
        _game.Step(2);
        _game.Click(popup.tabBar!.Tabs[1]);
        _game.Step(2);
        Assert.Equal(1, Sent("Coreloop_ViewQuestFirstTime"));
        Assert.Equal(1, Sent("Coreloop_ViewMainQuestFirstTime"));

        // Two clears complete "Clear 2 dungeons": its claim (a daily quest) sends no main-quest claim, and its 20 points open the first chest.
        _game.Click(popup.tabBar!.Tabs[0]);
        _game.Step(2);
        // The pattern skips inactive rows before their quest is read.
        var row = popup.Rows.First(r => r is { GameObject.ActiveSelf: true } && ((QuestEntry)r.Quest!).Id == 1001)!;
        _game.Click(row.btnClaim!);
        _game.Step(2);
        // Taps away whatever the claim put above the quest screen, at most four times, and stops
        // as soon as the quest screen is on top.
        for (var i = 0; i < 4 && _game.TopmostPopup is not QuestPopup; i++)
        {
            _game.Step(30);
            _game.Tap();
        }
        Assert.True(_game.Until(() => _game.TopmostPopup is QuestPopup, 120));
        Assert.Equal(0, Sent("Coreloop_ClaimMainQuest"));
        _game.Click(popup.mileage!.chests[0].tap!);
        _game.Step(2);
        // Claimed chests are saved by the points they require, not by their position: the first
        // chest is stored as 20.
        Assert.Contains(20, hero.QuestData.MilestonesClaimed((int)QuestType.Daily));
        var chest = Assert.Single(_events, e => e.Name == "Coreloop_ClaimDailyChest");
        // The event's order value is that threshold too, so the chest at index 0 reports "20".
        Assert.Equal("20", chest.Parameters.Entries.First(e => e.Key == "chestOrder").ValueText);
        for (var i = 0; i < 4 && _game.TopmostPopup is not QuestPopup; i++)
        {
            _game.Step(30);
            _game.Tap();
        }

        // A main quest whose clears are counted is claimed from its tab and reported.
        var progress = hero.QuestData.TableSave((int)QuestType.MainQuest).FindProgress(3001)!;
        // Written straight into the save, without a report or a fight, and before the tab is
        // clicked so that the row shown there offers its claim button.
        progress.Value = 5;
        _game.Click(popup.tabBar!.Tabs[1]);
        _game.Step(2);
        var mainRow = popup.Rows.First(r => r is { GameObject.ActiveSelf: true } && ((QuestEntry)r.Quest!).Id == 3001)!;
        Assert.True(mainRow.btnClaim!.GameObject.ActiveSelf);
        _game.Click(mainRow.btnClaim);
        _game.Step(2);
        Assert.Equal(1, Sent("Coreloop_ClaimMainQuest"));
        // Catches exceptions the game logged instead of throwing, which the assertions above would
        // miss.
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
