using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.ES;
using KV.Feature.BU;
using KV.Feature.MS;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>A secret mission played from the hub: the bulletin's challenges, the intro, the counted task, the win and its exit.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => SecretMissionSteps.Shown<T>(_game);

    private void ReachHub() => SecretMissionSteps.ReachHub(_game);

    private SecretMissionContainer OpenChallenges() => SecretMissionSteps.OpenChallenges(_game);

    [Fact]
    public void A_mission_started_from_the_challenges_counts_its_task_in_the_fight_pays_once_and_exits_to_its_page()
    {
        ReachHub();
        var hero = _game.Get<MainCharacterData>();
        var first = new DungeonId(400, 1, Difficulty.Normal);
        var page = OpenChallenges();
        Assert.True(Shown<BulletinPopup>()!.tabController!.Tabs[1].spNotify is { } dot && !dot.ActiveSelf); // never on the selected tab
        // The missions needing nothing or the first stage cleared are open: seven basic ones, listed by their order,
        // and one advanced, whose block stands closed under the basic one (the current tab is the first basic mission).
        string[] basic = ["400_1_Normal", "400_2_Normal", "400_5_Normal", "400_6_Normal", "400_7_Normal", "400_8_Normal", "400_9_Normal"];
        Assert.Equal(basic.Append("400_10_Normal").Order(StringComparer.Ordinal), page.tabDict.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(basic, page.categoryViews[0].tabController!.Tabs.Select(t => t.value.dungeonId!.Text).ToArray());
        var advance = page.categoryViews.Single(c => c.GetCategory() == SecretMissionCategory.Advance);
        Assert.True(advance.GameObject.ActiveSelf);
        Assert.False(advance.toggle!.Value);
        var info = Shown<SecretMissionInfoView>()!;
        Assert.Equal(first.Text, info.dungeonId!.Text);
        Assert.Equal("Swift blade", info.lb_title!.Text);
        // The mission's skill shows in the skill screens' cell, for the player's own hero and taking no touch; each
        // tab carries the same cell, small, for its own mission.
        var intro = _game.Get<ConfigManager>().Get<SecretMissionConfig>().GetIntro(first)!;
        var cell = info.skillView!;
        Assert.True(cell.GameObject.ActiveInHierarchy);
        var wanted = new SkillId(intro.DisplaySkillId!);
        Assert.Equal(new SkillId(hero.GroupId, wanted.Category, wanted.Index, wanted.Level), cell.Presenter!.Skill());
        Assert.True(cell.Unlocked);
        Assert.False(cell.tapCollider!.Enabled);
        Assert.False(string.IsNullOrEmpty(cell.icon!.SpriteName) || cell.icon.SpriteName == "empty");
        var tab = page.categoryViews[0].tabController!.Tabs[0];
        Assert.Equal(cell.Presenter.Skill(), tab.skillView!.Presenter!.Skill());
        Assert.Equal(0.55f, tab.skillView.Transform.Parent!.Parent!.LocalScale.X, 3);
        Assert.Equal(2, info.itemViews.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(1, _game.Get<UserData>().MetricData.MetricCount(OnViewSecretMissionCmd.FirstTimeKey));

        // The tabs' column is longer than its window and scrolls: a drag that starts on a tab's skill cell and pulls
        // the list up moves it with the pointer without choosing the tab, and once let go it comes to rest further
        // down the list, its foot inside the window; a pull the other way, past its head, springs back to the head.
        var column = page.scrollView!;
        Assert.True(column.ShouldMoveVertically, $"the column ({column.Bounds.Size.Y} units) fits its window");
        var second = page.categoryViews[0].tabController!.Tabs[1];
        var rest = column.Panel.ClipOffset.Y;
        float Drag(float step)
        {
            var start = _game.ScreenPositionOf(second.skillView!.GameObject);
            _game.Hold(start);
            for (var i = 1; i <= 8; i++) _game.MoveTo(start + new System.Numerics.Vector2(0, i * step));
            var held = column.Panel.ClipOffset.Y;
            _game.Release();
            _game.Step(120);
            return held;
        }
        var pulled = rest - Drag(15);
        Assert.True(pulled > 40, $"the column moved {pulled} units under a drag of 120 pixels");
        var scrolled = rest - column.Panel.ClipOffset.Y;
        var travel = column.Bounds.Size.Y - (SecretMissionContainer.ColumnHeight - 2 * column.Panel.ClipSoftness.Y);
        Assert.True(scrolled > 20 && scrolled <= travel + 0.5f, $"the column came to rest {scrolled} units down a travel of {travel}");
        Assert.False(_game.Until(() => MathF.Abs(column.Panel.ClipOffset.Y - rest) < 1, 60), "the column went back to its head by itself");
        Assert.Equal(first.Text, info.dungeonId!.Text);
        Drag(-25);
        Assert.True(_game.Until(() => MathF.Abs(column.Panel.ClipOffset.Y - rest) < 1, 120), "the column did not spring back to its head");
        var gold = hero.Gold.Value;
        var diamonds = hero.Diamond.Value;

        _game.Click(info.btn_start!);
        Assert.True(_game.Arrived("Dungeon"));
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is not null, 300));
        _game.Step(2);
        Assert.Equal(0f, _game.Host.Time.TimeScale); // the fight waits while the intro is open
        _game.Click(Shown<SecretMissionIntroPopup>()!.btn_close!);
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is null));
        Assert.True(_game.Host.Time.TimeScale > 0f);

        var row = _game.Find<SecretMissionWinConditionView>()!;
        Assert.True(_game.Until(() => row.container!.GameObject.ActiveInHierarchy && row.lb_count!.Text == "0/10", 300));
        Assert.Equal("Use the normal attack", row.lb_desc!.Text);
        // The "?" beside the count opens the introduction again, and the fight waits while it shows.
        _game.Click(row.btn_info!);
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is not null, 60), "the \"?\" opened nothing");
        _game.Click(Shown<SecretMissionIntroPopup>()!.btn_close!);
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is null));
        for (var i = 0; i < 200 && Shown<SecretMissionWinPopup>() is null; i++)
        {
            _game.Press(Key.J);
            _game.Step(12);
        }
        Assert.Contains(_game.Log.Messages, m => m == "Secret Mission Progress: 10/10");
        Assert.True(_game.Until(() => Shown<SecretMissionWinPopup>() is { ButtonsShown: true }, 900));
        var win = Shown<SecretMissionWinPopup>()!;
        Assert.Equal("10/10", win.lb_challengeValue!.Text);
        Assert.Equal("Swift blade", win.lb_nodeName!.Text);
        Assert.Equal(gold + 500, hero.Gold.Value);
        Assert.Equal(diamonds + 10, hero.Diamond.Value);
        Assert.True(hero.SecretMissionData.IsCompleted(first));
        Assert.True(hero.SecretMissionData.GetNodeProgress(first).FirstRewardsClaimed());
        // The start and the win of the mission each name its node by the node code.
        foreach (var name in new[] { "Coreloop_PlaySecretMission", OnSecretMissionWinCmd.CompleteEvent })
            Assert.Contains(_game.Log.Messages, m => m.Contains("\"event\":\"" + name + "\"", StringComparison.Ordinal)
                && m.Contains("{\"key\":\"node\",\"value\":\"00_0400_0001\"}", StringComparison.Ordinal));
        // The two rewards appear one after the other and stand in a row centred under the banner.
        Assert.True(_game.Until(() => win.rewards!.Reveals.Count == 2, 120), "no reward shown");
        var reveals = win.rewards!.Reveals;
        Assert.True(_game.Until(() => reveals[0].Revealed, 10));
        Assert.False(reveals[1].Revealed);
        Assert.True(_game.Until(() => reveals[1].Revealed, 30));
        var shownRewards = win.rewards!.cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.Transform.LocalPosition.X).ToList();
        Assert.Equal(2, shownRewards.Count);
        Assert.Equal(0f, shownRewards.Average(), 0.5f);

        _game.Click(win.btn_exit!);
        Assert.True(_game.Arrived("Main"));
        Assert.True(_game.Until(() => Shown<SecretMissionInfoView>() is { dungeonId: not null }, 300));
        Assert.Equal(first.Text, Shown<SecretMissionInfoView>()!.dungeonId!.Text);
        Assert.Equal(BulletinTabType.Challenge, Shown<BulletinPopup>()!.CurrentTab);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_heroes_trial_on_its_own_map_ends_with_the_mission_result_whose_exit_leads_back_to_the_hero_choice()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(_game.Until(() => _game.Find<KV.Feature.CS.Popup>() is { GameObject.ActiveInHierarchy: true }));
        var selection = _game.Find<KV.Feature.CS.Popup>()!;
        selection.OnSelect(HeroType.Vezivi);
        selection.OnTryClicked();
        Assert.True(_game.Arrived("Dungeon"));
        var trial = _game.Get<GlobalData>().TargetDungeon!;
        Assert.Equal((401, 102), (trial.Map, trial.Node));
        _game.Step(60);
        Assert.Null(Shown<SecretMissionIntroPopup>()); // a trial is no mission: no introduction, no task row
        Assert.False(_game.Find<SecretMissionWinConditionView>()!.container!.GameObject.ActiveInHierarchy);

        _game.WinFight();
        Assert.True(_game.Until(() => Shown<SecretMissionWinPopup>() is { ButtonsShown: true }, 900));
        Assert.DoesNotContain(_game.Get<MainCharacterData>().SecretMissionData.NodeProgresses.Keys, k => k.StartsWith("401_", StringComparison.Ordinal));
        // Nor is it reported as a completed secret mission.
        Assert.DoesNotContain(_game.Log.Messages, m => m.Contains(OnSecretMissionWinCmd.CompleteEvent, StringComparison.Ordinal));
        _game.Click(Shown<SecretMissionWinPopup>()!.btn_exit!);
        Assert.True(_game.Arrived("CharacterSelection"));
    }
}
