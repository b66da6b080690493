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

    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    private void ReachHub()
    {
        Assert.True(_game.UntilTitleReady());
        _game.Tap();
        Assert.True(_game.Arrived("CharacterSelection"));
        Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(_game, SelectableHero.Vodire);
        Assert.True(_game.Arrived("Dungeon"));
        _game.WinFight();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(_game.Host, c => _game.Until(c)));
        Assert.True(_game.Arrived("Main"));
        Assert.True(_game.Until(() => Shown<MainPopup>() is not null, 120));
        _game.Step(5);
    }

    private SecretMissionContainer OpenChallenges()
    {
        _game.Click(_game.Object("btn_Bulletin")!);
        Assert.True(_game.Until(() => Shown<BulletinPopup>() is not null));
        _game.Step(2);
        _game.Click(_game.Object("btn_tab_Challenge")!);
        Assert.True(_game.Until(() => Shown<SecretMissionInfoView>() is { dungeonId: not null }));
        return Shown<SecretMissionContainer>()!;
    }

    [Fact]
    public void A_mission_started_from_the_challenges_counts_its_task_in_the_fight_pays_once_and_exits_to_its_page()
    {
        ReachHub();
        var hero = _game.Get<MainCharacterData>();
        var first = new DungeonId(400, 1, Difficulty.Normal);
        var page = OpenChallenges();
        Assert.True(Shown<BulletinPopup>()!.tabDots[1] is { } dot && !dot.ActiveSelf); // never on the selected tab
        // The first two missions are open (the first needs nothing, the second the first stage cleared); both basic.
        Assert.Equal(["400_1_Normal", "400_2_Normal"], page.tabDict.Keys.Order().ToArray());
        Assert.False(page.categoryViews.Single(c => c.GetCategory() == SecretMissionCategory.Advance).GameObject.ActiveSelf);
        var info = Shown<SecretMissionInfoView>()!;
        Assert.Equal(first.Text, info.dungeonId!.Text);
        Assert.Equal("Swift blade", info.lb_title!.Text);
        Assert.Equal(2, info.itemViews.Count(c => c.GameObject.ActiveSelf));
        Assert.Equal(1, _game.Get<UserData>().MetricData.MetricCount(OnViewSecretMissionCmd.FirstTimeKey));

        // The tabs' column scrolls: a drag that starts on a tab's skill cell moves it with the pointer without
        // choosing the tab, and the column, shorter than its window, springs back once let go.
        var column = page.scrollView!;
        var second = page.categoryViews[0].tabController!.Tabs[1];
        var start = _game.ScreenPositionOf(second.sp_skill!.GameObject);
        var rest = column.Panel.ClipOffset.Y;
        _game.Hold(start);
        for (var i = 1; i <= 8; i++) _game.MoveTo(start + new System.Numerics.Vector2(0, i * 15));
        var held = column.Panel.ClipOffset.Y;
        _game.Release();
        Assert.True(rest - held > 40, $"the column moved {rest - held} units under a drag of 120 pixels");
        Assert.Equal(first.Text, info.dungeonId!.Text);
        Assert.True(_game.Until(() => MathF.Abs(column.Panel.ClipOffset.Y - rest) < 1, 120), "the column did not spring back");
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
        selection.OnSelect(SelectableHero.Vezivi);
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
