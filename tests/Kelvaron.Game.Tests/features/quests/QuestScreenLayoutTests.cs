using System.Numerics;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

/// <summary>
/// The real quest screen from the hub, headless, on the shipped quests: each row's bar fills from the left by the
/// share done, its rewards show as item cells, and a list longer than its window scrolls to its last row.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class QuestScreenLayoutTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private QuestPopup Open()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object("btn_quest")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is QuestPopup { Shown.Count: > 0 }, 120), "on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Step(10);
        return (QuestPopup)_game.TopmostPopup!;
    }

    private static IEnumerable<QuestRowView> Visible(QuestPopup popup) => popup.Rows.Where(r => r.GameObject.ActiveInHierarchy && r.Quest is not null);

    [Fact]
    public void The_quest_screen_opens_on_the_second_ui_camera()
    {
        var popup = Open();
        var camera = KV.Core.Resources.UiCameras.Peek(KV.Core.Resources.UiLayer.UI_2);
        Assert.NotNull(camera);
        Assert.True(popup.Transform.IsChildOf(camera!.Transform), "the quest screen is not under the second UI camera");
    }

    [Fact]
    public void Each_rows_bar_fills_from_the_left_by_its_share_and_its_rewards_show_as_cells()
    {
        var popup = Open();
        var rows = Visible(popup).ToList();
        Assert.NotEmpty(rows);
        Assert.Contains(rows, r => r.Quest!.GetShownProgress() > 0); // the won first fight counts towards a daily quest
        foreach (var row in rows)
        {
            Assert.Equal(UIFillDirection.Horizontal, row.bar!.FillDirection);
            var target = Math.Max(1, row.Quest!.GetShownTarget());
            Assert.Equal((float)Math.Min(row.Quest.GetShownProgress(), target) / target, row.bar.FillAmount, 3);
            var rewards = row.Quest.GetRewards().Count;
            Assert.Equal(Math.Min(rewards, QuestRowView.RewardCells), row.rewardCells.Count(c => c.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_list_longer_than_its_window_scrolls_to_its_last_row()
    {
        var popup = Open();
        Assert.True(popup.Shown.Count > 5, "the daily tab lists " + popup.Shown.Count + " quests");
        var last = popup.Shown[^1];
        bool LastInWindow() => popup.Rows.Any(r => r.GameObject.ActiveInHierarchy && ReferenceEquals(r.Quest, last)
                                                && r.background!.WorldCorners[0].Y >= popup.scrollPanel!.WorldCorners[0].Y - 1);
        Assert.False(LastInWindow(), "the last quest shows before any scroll");

        // A drag upwards over the rows moves the list up until its end shows.
        var start = _game.ScreenPositionOf(Visible(popup).First().background!.GameObject);
        _game.Hold(start);
        for (var i = 1; i <= 12; i++) _game.MoveTo(start + new Vector2(0, i * 30));
        _game.Release();
        Assert.True(_game.Until(LastInWindow, 120), "the list did not scroll to its last quest");
    }
}
