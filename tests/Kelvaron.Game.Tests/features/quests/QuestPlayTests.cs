using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>The daily quests: counted in the fights, claimed from the hub's quest screen, their points opening the track's chest.</summary>
[Collection(GameDriver.Collection)]
public sealed class QuestPlayTests : IDisposable
{
    private const int ClearTwoDungeons = 1001;
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private QuestPopup OpenQuests()
    {
        ToHubButtons();
        _game.Click(_game.Object("btn_quest")!);
        Assert.True(_game.Until(() => Shown<QuestPopup>() is not null), "on top: " + _game.TopmostPopup?.GetType().Name + "; log: " + string.Join(" / ", _game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(6)));
        return Shown<QuestPopup>()!;
    }

    private void ToHubButtons()
    {
        // The map reopens after a won fight: the player closes its node and the map first.
        if (Shown<KV.Feature.WM.AdventureInfo>() is not null)
        {
            _game.Press(Key.Escape);
            _game.Step(10);
        }
        if (Shown<KV.Feature.WM.WMPopup>() is { } map)
        {
            _game.Click(map.resources!.btn_back!);
            _game.Step(10);
        }
        Assert.True(_game.Until(() => !_game.InputSwallowed && _game.Object("btn_quest") is { ActiveInHierarchy: true }, 120));
    }

    private static QuestRowView RowOf(QuestPopup popup, int id) => popup.Rows.First(r => r is { GameObject.ActiveSelf: true } && ((QuestEntry)r.Quest!).Id == id)!;

    [Fact]
    public void Scrolling_the_quest_list_to_its_end_shows_every_quest_in_the_recycled_rows_and_back_to_the_first()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var popup = OpenQuests();
        var longest = 0;
        foreach (var tab in QuestPopup.Tabs)
        {
            popup.SelectTab(tab);
            _game.Step(2);
            var shown = popup.Shown;
            longest = Math.Max(longest, shown.Count);
            Assert.Equal(QuestPopup.RowCount, popup.Rows.Count);
            var seen = new HashSet<int>(popup.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => ((QuestEntry)r.Quest!).Id));
            for (int i = 0; i < 200 && seen.Count < shown.Count; i++)
            {
                popup.scrollView!.MoveRelative(new System.Numerics.Vector3(0, 12, 0));
                _game.Step();
                foreach (var row in popup.Rows.Where(r => r.GameObject.ActiveSelf)) seen.Add(((QuestEntry)row.Quest!).Id);
            }
            Assert.Equal(shown.Select(q => q.Id).ToHashSet(), seen);
            Assert.True(popup.list!.lastIndex <= shown.Count - 1);

            // Back at the top the first quest shows again in the top row.
            for (int i = 0; i < 200 && popup.list.firstIndex > 0; i++)
            {
                popup.scrollView!.MoveRelative(new System.Numerics.Vector3(0, -12, 0));
                _game.Step();
            }
            Assert.Contains(popup.Rows, r => r.GameObject.ActiveSelf && ((QuestEntry)r.Quest!).Id == shown[0].Id);
        }
        Assert.True(longest * QuestPopup.RowSize > QuestPopup.DailyTop - QuestPopup.ListBottom, "no tab holds more quests than its window shows");
    }

    [Fact]
    public void The_daily_tabs_countdown_is_written_again_each_second_while_the_screen_is_open()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var popup = OpenQuests();
        var countdown = popup.lbCountdown!;
        Assert.Matches(@"^\d\d:\d\d:\d\d$", countdown.Text);
        countdown.Text = "stale";
        Assert.True(_game.Until(() => countdown.Text != "stale", 70)); // written on its next second
        countdown.Text = "stale";
        _game.Step(30); // half a second on: the countdown waits for its next second
        Assert.Equal("stale", countdown.Text);
        _game.Step(35);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", countdown.Text);
    }

    /// <summary>The notice on screen once it shows <paramref name="desc"/>.</summary>
    private QuestUnlockNotifyPopup NoticeShowing(string desc)
    {
        Assert.True(_game.Until(() => Shown<QuestUnlockNotifyPopup>() is { Finished: false } n && n.lbDesc!.Text.EndsWith(desc, StringComparison.Ordinal), 600), "no notice of " + desc);
        return Shown<QuestUnlockNotifyPopup>()!;
    }

    [Fact]
    public void A_quest_notice_shows_its_own_icon_at_the_height_it_gives_with_its_quantity_text()
    {
        Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var notices = _game.Get<QuestUnlockNoticeQueue>();
        // A completed quest's notice asks for its icon at 60; the same notice asking 96 shows it larger, in proportion.
        notices.Enqueue(new KV.Core.Popups.ShowQuestUnlockParameter("Clear 2 dungeons") { lbQuantity = "x2" });
        var cell = NoticeShowing("Clear 2 dungeons").cell!;
        var icon = cell.sp_icon!;
        Assert.Equal(KV.Core.Resources.IconNames.ICON_QUEST, icon.SpriteName);
        Assert.Equal("x2", cell.lb_bottomCenter!.Text);
        Assert.True(cell.lb_bottomCenter.GameObject.ActiveSelf);
        var small = icon.Height;
        Assert.True(_game.Until(() => !notices.Showing, 600), "the notice did not leave");

        notices.Enqueue(new KV.Core.Popups.ShowQuestUnlockParameter("Win a fight") { iconHeight = 96 });
        var large = NoticeShowing("Win a fight").cell!.sp_icon!.Height;
        Assert.False(cell.lb_bottomCenter.GameObject.ActiveSelf); // no quantity text, no label
        Assert.InRange(small, large * 60 / 96 - 1, large * 60 / 96 + 1);
    }

    [Fact]
    public void A_daily_quest_completes_in_a_fight_and_its_reward_and_points_are_claimed_from_the_quest_screen()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        // The quest trackers were made for the character when play started.
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "init quest");
        var popup = OpenQuests();
        Assert.Equal(QuestType.Daily, popup.CurrentTab);
        var row = RowOf(popup, ClearTwoDungeons);
        Assert.Equal("1/2", row.lbProgress!.Text); // the first fight counted
        Assert.False(row.btnClaim!.GameObject.ActiveSelf);
        _game.Press(Key.Escape);
        _game.Step(2);
        Assert.Null(Shown<QuestPopup>());

        // 1-1 again (the map opens on 1-2, the highest node unlocked).
        _game.Click(Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.OpenNodeInfo(_game, 1).startButton!);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        // The notice of the completed quest comes over the fight's end, takes no place among the screens and leaves by itself.
        Assert.True(_game.Until(() => Shown<QuestUnlockNotifyPopup>() is not null, 60), "no notice of the completed quest");
        Assert.Equal("Dungeon", _game.ActiveScene);
        Assert.IsNotType<QuestUnlockNotifyPopup>(_game.TopmostPopup);
        var notices = _game.Get<QuestUnlockNoticeQueue>();
        var texts = new List<string>();
        Assert.True(_game.Until(() =>
        {
            if (Shown<QuestUnlockNotifyPopup>() is { lbDesc.Text: var text } && !texts.Contains(text)) texts.Add(text);
            return !notices.Showing;
        }, 1500), "the notices did not leave: " + string.Join(" / ", texts));
        Assert.Contains(texts, t => t.EndsWith("Clear 2 dungeons")); // one after another, the completed quest's among them
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToMap(_game);
        Assert.True(_game.Until(() => Shown<MainHubView>() is not null, 120));
        // The quest button stands in the hub's side buttons, under the map that reopened.
        ToHubButtons();
        var dot = _game.Find<MainSceneQuestIconNotify>()!;
        Assert.True(_game.Until(() => dot.icon_notify!.ActiveSelf, 30)); // something to claim

        popup = OpenQuests();
        row = RowOf(popup, ClearTwoDungeons);
        Assert.Same(row, popup.Rows.First(r => r is { GameObject.ActiveSelf: true })); // claimable rows come first
        Assert.True(row.btnClaim!.GameObject.ActiveSelf);
        Assert.True(popup.tabBar!.Tabs[0].notify!.ActiveSelf, "the Daily tab shows no dot while a daily quest can be claimed");
        var gold = hero.Gold.Value;
        // A level-up waiting to be shown follows the claimed rewards on the hub.
        _game.Get<GlobalData>().LevelUpInfo.Record(1, 2);
        _game.Click(row.btnClaim);
        _game.Step(2);
        Assert.Equal(gold + 500, hero.Gold.Value);
        Assert.Contains(ClearTwoDungeons, hero.QuestData.TableSave((int)QuestType.Daily).questClaimed);
        Assert.Null(Shown<KV.Feature.LU.Popup>()); // not before the rewards are seen
        for (var i = 0; i < 4 && Shown<QuestPopup>() is { } && _game.TopmostPopup is not (QuestPopup or KV.Feature.LU.Popup); i++)
        {
            _game.Step(30);
            _game.Tap(); // the reward popup is seen and closed
        }
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.LU.Popup, 60), "the level-up did not follow the rewards");
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is QuestPopup, 60));
        var mileage = popup.mileage!;
        Assert.Equal("20", mileage.lbPoints!.Text);
        Assert.Equal("icon_completionPoint_daily", mileage.sp_icon!.SpriteName);
        Assert.Equal(0.25f, mileage.progress!.Value, 3); // 20 of the last chest's 80
        Assert.True(mileage.chests[0].Claimable);
        Assert.False(mileage.chests[1].Claimable);
        Assert.Equal(ClearTwoDungeons, popup.Shown[^1].Id); // claimed rows go last

        _game.Click(mileage.chests[0].tap!); // 20 points open the first chest
        _game.Step(2);
        Assert.Equal("icon_chestClaimed", mileage.chests[0].sp_chest!.SpriteName);
        Assert.Equal(gold + 1500, hero.Gold.Value);
        Assert.Contains(20, hero.QuestData.MilestonesClaimed((int)QuestType.Daily));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_completed_quest_is_announced_once_until_its_group_resets()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        int Announced() => _game.Log.Entries.Count(e => e.Message.StartsWith("Quest completed: ", StringComparison.Ordinal) && e.Message.EndsWith("Clear 2 dungeons", StringComparison.Ordinal));
        for (var fight = 0; fight < 2; fight++)
        {
            Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.PlayCurrentNode(_game);
            Assert.True(_game.Arrived("Dungeon"));
            _game.WinFight();
            Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
            _game.Step(10);
            // Completed at the second fight of the day and not claimed: the third fight announces nothing of it.
            Assert.Equal(1, Announced());
        }
        var daily = hero.QuestData.TableSave((int)QuestType.Daily);
        Assert.Contains(ClearTwoDungeons, daily.questNotified);
        // A daily reset (which clears the group's record) forgets the announcement with the progress.
        daily.Clear();
        Assert.Empty(daily.questNotified);
    }

    [Fact]
    public void The_main_tab_shows_one_open_quest_per_group_and_no_points_track()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var popup = OpenQuests();
        // The strip: Daily above Main down the left side, each with its kind's icon before its caption, the
        // chosen one highlighted, and the rows to the strip's right.
        var tabs = popup.tabBar!.Tabs;
        Assert.Equal([QuestType.Daily, QuestType.MainQuest], tabs.Select(t => t.value));
        Assert.Equal(["icon_dailyQuest", "icon_mainQuest"], tabs.Select(t => t.icon!.SpriteName));
        Assert.Equal(72, tabs[0].background!.Height);
        Assert.Equal(212, tabs[0].background!.Width);
        var (daily, main) = (tabs[0].background!.WorldCorners, tabs[1].background!.WorldCorners);
        Assert.True(main[2].Y < daily[0].Y && Math.Abs(main[0].X - daily[0].X) < 0.01f, "the tabs do not stand one above the other");
        Assert.True(tabs[0].selectedSprite!.GameObject.ActiveSelf && !tabs[1].selectedSprite!.GameObject.ActiveSelf);
        Assert.True(popup.Rows.First(r => r.GameObject.ActiveSelf).background!.WorldCorners[0].X > daily[2].X, "a row lies under the tab strip");
        _game.Click(popup.tabBar!.Tabs[1]);
        Assert.Equal(QuestType.MainQuest, popup.CurrentTab);
        var groups = popup.Shown.Select(e => e.Group).ToList();
        Assert.Equal(groups.Distinct().Count(), groups.Count);
        Assert.Contains(popup.Shown, e => e.Id == 3001);
        Assert.DoesNotContain(popup.Shown, e => e.Id == 3002); // the same group's next quest waits
        Assert.False(popup.track!.ActiveSelf);
        Assert.Empty(hero.QuestData.TableSave((int)QuestType.MainQuest).questClaimed);
    }

    // Plays the adventure node of the first map from its map, as the player picks it, and wins it.
    private void ClearNode(int node)
    {
        if (Shown<KV.Feature.WM.AdventureInfo>() is not null)
        {
            _game.Press(Key.Escape);
            _game.Step(10);
        }
        if (Shown<KV.Feature.WM.WMPopup>() is null)
        {
            _game.Click(_game.Find<MainHubView>()!.btn_adventure!.GameObject);
            Assert.True(_game.UntilAnswered(() => Shown<KV.Feature.WM.WMPopup>() is { regionView.Placed.Count: > 0 }));
        }
        var map = Shown<KV.Feature.WM.WMPopup>()!;
        Assert.True(_game.UntilAnswered(() => map.regionView!.Placed.ContainsKey(node)), "the map has no node " + node);
        _game.Click(map.regionView!.Placed[node].GameObject);
        Assert.True(_game.Until(() => Shown<KV.Feature.WM.AdventureInfo>() is { Dungeon: not null }));
        Assert.Equal(node, Shown<KV.Feature.WM.AdventureInfo>()!.Dungeon!.Node);
        _game.Click(Shown<KV.Feature.WM.AdventureInfo>()!.startButton!);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Kelvaron.Game.Tests.Combat.End.WinScreen.BackToHub(_game);
        Assert.True(_game.Until(() => Shown<MainHubView>() is not null, 120));
    }

    [Fact]
    public void A_main_quest_to_clear_a_node_counts_only_clears_of_that_node_and_is_claimed_once_the_node_is_cleared()
    {
        var hero = Kelvaron.Game.Tests.Features.CharacterScreens.HubSteps.NewPlayerOnHub(_game);
        var popup = OpenQuests();
        _game.Click(popup.tabBar!.Tabs[1]);
        var row = RowOf(popup, 3001);
        Assert.EndsWith("Clear dungeon 1-5", row.Quest!.GetDescription());
        Assert.Equal("1/5", row.lbProgress!.Text); // the row reads the adventure records: the first node of five
        var entry = (QuestEntry)row.Quest!;
        Assert.Equal((0, 1), (entry.GetProgress(), entry.GetTarget())); // the first clear was not of 1-5
        _game.Press(Key.Escape);
        _game.Step(2);

        var daily = _game.Get<KV.Events.DailyQuestLogic>().Logic!;
        var clears = daily.GetProgress(daily.FindDefinition(ClearTwoDungeons)!);
        var keys = daily.GetProgress(daily.FindDefinition(1004)!);
        for (var node = 2; node <= 4; node++) ClearNode(node);
        Assert.Equal(clears + 3, daily.GetProgress(daily.FindDefinition(ClearTwoDungeons)!)); // a quest naming no node counts every clear
        Assert.True(daily.GetProgress(daily.FindDefinition(1004)!) > keys, "the adventure keys spent were not counted");
        Assert.Equal("1_4_Normal", hero.AdventureModeData.HighestClearedNode()?.DungeonId.Text);
        Assert.Equal(0, entry.GetProgress()); // clears of other nodes do not count
        popup = OpenQuests();
        _game.Click(popup.tabBar!.Tabs[1]);
        row = RowOf(popup, 3001);
        Assert.Equal("4/5", row.lbProgress!.Text);
        Assert.False(row.btnClaim!.GameObject.ActiveSelf);
        _game.Press(Key.Escape);
        _game.Step(2);

        ClearNode(5);
        Assert.Equal(1, entry.GetProgress());
        popup = OpenQuests();
        _game.Click(popup.tabBar!.Tabs[1]);
        row = RowOf(popup, 3001);
        Assert.Equal("5/5", row.lbProgress!.Text);
        Assert.True(row.btnClaim!.GameObject.ActiveSelf);
        var gold = hero.Gold.Value;
        _game.Click(row.btnClaim);
        _game.Step(2);
        Assert.Equal(gold + 1000, hero.Gold.Value);
        Assert.Contains(3001, hero.QuestData.TableSave((int)QuestType.MainQuest).questClaimed);
        // The group's next quest takes its place, aiming at the map's last node.
        var next = (QuestEntry)RowOf(popup, 3002).Quest!;
        Assert.Equal((5, 6, 0), (next.GetShownProgress(), next.GetShownTarget(), next.GetProgress()));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("dungeon records"));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
