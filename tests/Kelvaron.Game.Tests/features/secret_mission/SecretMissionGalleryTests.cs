/*
 * Drives the secret mission gallery through simulated taps, drags and keys in a booted game. One
 * long test walks the page in order: the tabs and their info panel, the folding block of advanced
 * missions, then the intro popup and the win popup. The steps build on each other, since each
 * popup is opened from the page the earlier ones left behind. Waiting is done by stepping frames
 * until a view is shown.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Dev.SecretMissionGallery;
using KV.Feature.PO;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>The secret mission gallery: its page answers taps on the tabs and the blocks, and its buttons open the intro and the win.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionGalleryTests : IDisposable
{
    /// <summary>
    /// The game boots straight into the gallery scene in developer mode, so no login or hub steps
    /// come first.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot(startScene: SecretMissionGalleryScene.SceneName, developer: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A view that exists but is inactive counts as not shown. Waiting for null therefore works
    /// whether a popup is destroyed or merely hidden on closing.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    [Fact]
    public void A_tab_shows_its_mission_a_block_opens_and_closes_and_the_buttons_open_the_intro_and_the_win()
    {
        // The panel can be visible before a mission is chosen, so the wait also requires its
        // mission id.
        Assert.True(_game.Until(() => Shown<SecretMissionInfoView>() is { dungeonId: not null }));
        _game.Step(5);
        var page = Shown<SecretMissionContainer>()!;
        var basic = page.categoryViews[0];
        var advance = page.categoryViews[1];
        // 1-1 to 1-3 cleared: every mission is open but the two that need 1-5 and 1-8.
        Assert.Equal(12, page.tabDict.Count);
        Assert.DoesNotContain("400_11_Normal", page.tabDict.Keys);
        Assert.DoesNotContain("400_12_Normal", page.tabDict.Keys);
        Assert.True(basic.wg_tabs!.ActiveSelf);
        Assert.False(advance.wg_tabs!.ActiveSelf);

        // Tabs are counted from zero, so index 1 selects the second mission, node 2.
        _game.Click(basic.tabController!.Tabs[1].GameObject);
        var info = Shown<SecretMissionInfoView>()!;
        Assert.Equal("400_2_Normal", info.dungeonId!.Text);
        Assert.Equal("Striking rhythm", info.lb_title!.Text);
        var cells = info.itemViews.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, cells.Count);
        Assert.IsType<RandomPotionRewardLogic>(cells[2].Reward); // shown as its definition, drawn when paid

        // The advanced block's header stands below the basic block's seven tabs: the column is pulled up to reach it.
        var from = _game.ScreenPositionOf(basic.tabController.Tabs[3].GameObject);
        // The drag is made in ten moves of 15, 150 in all, so that it reads as a scroll and not as
        // a tap on the tab under the pointer. The 120 frames after release let the column come to
        // rest before the header's position is used for the click.
        _game.Hold(from);
        for (var i = 1; i <= 10; i++) _game.MoveTo(from + new System.Numerics.Vector2(0, i * 15));
        _game.Release();
        _game.Step(120);
        _game.Click(advance.toggle!.GameObject);
        Assert.True(advance.wg_tabs.ActiveSelf);
        _game.Click(advance.toggle.GameObject);
        Assert.False(advance.wg_tabs.ActiveSelf);

        _game.Click(_game.Object("btn_secret_1")!);
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is not null));
        var intro = Shown<SecretMissionIntroPopup>()!;
        _game.Step(2);
        _game.Click(intro.ReqView!.btn_next!);
        Assert.True(intro.TutView!.GameObject.ActiveSelf);
        Assert.Equal("Step 1/2", intro.TutView.lb_title!.Text);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => Shown<SecretMissionIntroPopup>() is null));
        // Time must be running again once the intro is closed; a scale left at zero would keep the
        // game paused.
        Assert.True(_game.Host.Time.TimeScale > 0f);

        _game.Click(_game.Object("btn_secret_2")!);
        // The popup appears before its buttons do, so the wait asks for both and is given up to
        // 300 as its limit.
        Assert.True(_game.Until(() => Shown<SecretMissionWinPopup>() is { ButtonsShown: true }, 300));
        Assert.Equal("10/10", Shown<SecretMissionWinPopup>()!.lb_challengeValue!.Text);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
