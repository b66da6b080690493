/*
 * Exercises the popups that several features share, each opened by dispatching its show signal and
 * read back from the binder. The tests cover reuse of one popup instance across shows, the order
 * of closing and callbacks, and what the popup displays for given parameters. Most steps are
 * synchronous; only the toast needs frames to pass before it closes. A table of dispatch actions
 * also confirms that the listed signals open the popup type they are paired with.
 */
using KV.Feature.E;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Account;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.ES;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Scenes;

public class SharedPopupTests : IDisposable
{
    private readonly ScenesKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private PopupManager Manager => _kit.Get<PopupManager>();

    [Fact]
    public void Two_toasts_reuse_one_popup_that_never_counts_as_open_and_closes_when_its_fade_ends()
    {
        _kit.Get<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter("first", false));
        var toast = _kit.Popup<TooltipP>();
        // Half a second passes, so the second toast arrives while the first is still up.
        _kit.Step(30);
        _kit.Get<ShowTooltipPopupSignal>().Dispatch(new ShowTooltipParameter("second", true) { Sfx = SoundId.PopupReward });
        Assert.Same(toast, _kit.Popup<TooltipP>());
        Assert.Equal("second", toast.Text);
        Assert.Matches(@"^\[[0-9A-F]{8}\]second\[-\]$", toast.label!.Text);
        // The second toast passes true where the first passed false, and the label is expected 20
        // units above the bottom edge.
        Assert.Equal((0f, 20), (toast.moving!.BottomAnchor.Relative, toast.moving.BottomAnchor.Absolute));
        Assert.Equal(SoundId.PopupReward, toast.ManualSound);
        Assert.Equal(UiCameras.Get(UiLayer.UI_4).Transform, toast.Transform.Parent);
        // A toast that counted as open would appear in the manager's list of open popups.
        Assert.DoesNotContain(toast, Manager.OpenPopups);

        // One second after the second toast it is still visible; 120 more frames, three seconds in
        // all, are past the end of its fade.
        _kit.Step(60);
        Assert.True(toast.GameObject.ActiveSelf);
        _kit.Step(120);
        Assert.False(toast.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The expected number tells which action ran: 1 for confirm, 2 for the close button, and 0
    /// when Close is called directly, which runs neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 2)]
    public void The_info_popup_closes_before_running_the_action_of_its_button(bool confirmButton, bool closeButton, int expected)
    {
        int ran = 0;
        bool closedFirst = false;
        // The actions capture this variable before it is set; they run only on a click, after the
        // assignment below.
        InfoPopup? popup = null;
        _kit.Get<ShowInfoPopupSignal>().Dispatch(new ShowInfoParameter("Title", "Body",
            () => { ran = 1; closedFirst = !popup!.GameObject.ActiveSelf; },
            () => { ran = 2; closedFirst = !popup!.GameObject.ActiveSelf; }));
        popup = _kit.Popup<InfoPopup>();
        Assert.Equal("Title", popup.lbTitle!.Text);
        Assert.Equal("Body", popup.lbText!.Text);
        if (confirmButton) popup.OnConfirmClicked();
        else if (closeButton) popup.OnCloseClicked();
        else popup.Close();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(expected, ran);
        // With no button pressed neither action runs, so the flag keeps its initial false.
        Assert.Equal(expected != 0, closedFirst);
    }

    [Fact]
    public void The_confirm_popup_hides_an_empty_cancel_and_shows_a_price_with_the_buy_caption()
    {
        var show = _kit.Get<ShowConfirmPopupSignal>();
        int confirmed = 0;
        // An empty cancel caption means that there is no cancel button, so the popup offers only
        // Yes.
        show.Dispatch(new ShowConfirmPopupParameter("T", "Sure?", "Yes", string.Empty, () => confirmed++, null));
        var popup = _kit.Popup<TwoButtonPopup>();
        Assert.False(popup.btnCancel!.ActiveSelf);
        Assert.Equal("Yes", popup.lbConfirm!.Text);
        popup.OnConfirmClicked();
        Assert.Equal(1, confirmed);

        show.Dispatch(new ShowConfirmPopupParameter("T", "Buy?", new ResourceAmount(ResourceType.Diamond, "50"), () => confirmed++));
        // The same popup is shown again, so the button hidden by the first show must be switched
        // back on.
        Assert.True(popup.btnCancel.ActiveSelf);
        Assert.StartsWith(popup.Shown!.BuyCaption, popup.lbConfirm.Text);
        Assert.Contains("50", popup.lbConfirm.Text);
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("CANCEL"), popup.lbCancel!.Text);
        // The count stays at 1, the confirmation from the first show; cancelling adds none.
        popup.OnCancelClicked();
        Assert.Equal(1, confirmed);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_multi_reward_popup_keeps_its_cells_and_marks_only_bonus_indices_in_the_list()
    {
        var show = _kit.Get<ShowMultiRewardPopupSignal>();
        int closed = 0;
        // Rewards worth 1 to 12 gold, so a cell's amount also tells its place: the cell at index 2
        // shows "3".
        var twelve = Enumerable.Range(1, 12).Select(i => (AbsRewardLogic)new GoldRewardLogic(i)).ToList();
        // Index 1 marks the second cell, while 40 lies beyond the twelve cells and must be ignored
        // without an error.
        show.Dispatch(new MultiRewardParameter(twelve, () => closed++, [1, 40]));
        var popup = _kit.Popup<MultiRewardPopup>();
        // The manager plays an object's own sound in place of the plain opening one.
        Assert.Equal(SoundId.PopupReward, popup.GetComponent<KV.Feature.UT.ManualSound>()?.sfx);
        Assert.Equal(12, popup.Cells.Count);
        Assert.True(popup.Cells[1].bonus!.GameObject.ActiveSelf);
        Assert.Single(popup.Cells, c => c.bonus!.GameObject.ActiveSelf);

        show.Dispatch(new MultiRewardParameter(twelve.Take(3).ToList(), () => closed++, []));
        // Cells are kept for reuse: three rewards leave twelve cells, nine of them inactive.
        Assert.Equal(12, popup.Cells.Count);
        Assert.Equal(9, popup.Cells.Count(c => !c.GameObject.ActiveSelf));
        Assert.Equal("3", popup.Cells[2].lb_bottomCenter!.Text);
        popup.Close();
        // Showing the second list does not run the first list's closing action, so a single close
        // leaves the count at 1.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Each row pairs a popup type with an action that dispatches its signal. The action takes the
    /// binder as an argument because the table is static and the kit exists only once a test
    /// instance is built.
    /// </summary>
    public static TheoryData<Type, Action<IInjectionBinder>> Commands => new()
    {
        { typeof(TwoButtonPopup), b => b.GetInstance<ShowConfirmPopupSignal>().Dispatch(new ShowConfirmPopupParameter("t", "x", "ok", "no", () => { }, null)) },
        { typeof(FeedBackPopup), b => b.GetInstance<ShowFeedBackPopupSignal>().Dispatch(new ShowFeedBackParameter(() => { })) },
        { typeof(DifficultyWarningPopup), b => b.GetInstance<ShowDifficultyWarningPopupSignal>().Dispatch(new ShowDifficultyWarningParameter(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Hard), () => { })) },
        { typeof(KV.Feature.MS.RewardInfoPopup), b => b.GetInstance<ShowRewardInfoPopupSignal>().Dispatch(new ShowRewardInfoParameter(new GoldRewardLogic(5), () => { })) },
        { typeof(KV.Feature.MS.MaskPopup), b => b.GetInstance<ShowMaskPopupSignal>().Dispatch(new ShowMaskParameter(0.2f, 0f, 1f, 0, null)) },
        { typeof(KV.Feature.ST.SettingWindow), b => b.GetInstance<ShowSettingWindowSignal>().Dispatch() },
        { typeof(KV.Feature.DE.Popup), b =>
            {
                // The developer panel opens in developer mode only.
                KV.Dev.DeveloperMode.Set(true);
                b.GetInstance<ShowDevToolPopupSignal>().Dispatch();
            } },
        { typeof(KV.Feature.LU.Popup), b => b.GetInstance<KV.Feature.LU.ShowLevelUpPopupSignal>().Dispatch(new KV.Feature.LU.LevelUpPopupParameter(1, 2, () => { })) },
        { typeof(WaitCallbackPopup), b => b.GetInstance<ShowWaitCallbackPopupSignal>().Dispatch(new ShowWaitCallbackParameter(true, 0.2f, 30f, null)) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_shared_show_signal_opens_its_popup_from_its_template(Type popupType, Action<IInjectionBinder> dispatch)
    {
        dispatch(_kit.Binder);
        // The type is known only at run time, so the popup is searched for among the host's
        // objects. Comparing the exact type keeps out derived popups, and Single fails on a
        // missing or doubled one.
        var popup = _kit.Host.FindObjectsOfType<BasePopup>(includeInactive: true).Single(p => p.GetType() == popupType);
        Assert.True(popup.GameObject.ActiveInHierarchy);
        Assert.True(popup.Registered);
        Assert.NotNull(popup.GetComponent<Kelvaron.Widgets.UIPanel>());
    }

    [Fact]
    public void The_mask_and_the_settings_window_close_on_their_shared_signals()
    {
        _kit.Get<ShowMaskPopupSignal>().Dispatch(new ShowMaskParameter(5f, 0f, 1f, 0, null));
        _kit.Get<ShowSettingWindowSignal>().Dispatch();
        var mask = _kit.Popup<KV.Feature.MS.MaskPopup>();
        var settings = _kit.Popup<KV.Feature.ST.SettingWindow>();
        // Lets one frame pass with both popups open, before they are asked to close.
        _kit.Step();
        _kit.Get<HideMaskPopupSignal>().Dispatch();
        _kit.Get<CloseSettingsSignal>().Dispatch();
        Assert.False(mask.GameObject.ActiveSelf);
        Assert.False(settings.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_reward_queue_shows_each_reward_in_turn_then_runs_done_once()
    {
        int done = 0;
        // The queue shows its first reward during the dispatch, and the later ones reuse the same
        // popup.
        _kit.Get<ShowRewardInfoQueueSignal>().Dispatch([new GoldRewardLogic(1), new GoldRewardLogic(2), new GoldRewardLogic(3)], () => done++);
        var popup = _kit.Popup<KV.Feature.MS.RewardInfoPopup>();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(popup.GameObject.ActiveSelf);
            seen.Add(popup.Shown!.Reward.Quantity());
            // Closing one reward shows the next within the same call, so the loop needs no steps
            // between them; the third close finds the queue empty and runs done.
            popup.Close();
        }
        Assert.Equal([1, 2, 3], seen);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Going from level 3 to 5 here yields no rewards, yet the three item views remain, each with a
    /// null reward.
    /// </summary>
    [Fact]
    public void A_level_up_without_reward_rows_shows_three_empty_views_and_its_close_runs_once()
    {
        int closed = 0;
        _kit.Get<KV.Feature.LU.ShowLevelUpPopupSignal>().Dispatch(new KV.Feature.LU.LevelUpPopupParameter(3, 5, () => closed++));
        var popup = _kit.Popup<KV.Feature.LU.Popup>();
        Assert.Equal("5", popup.lbNewLevel!.Text);
        Assert.Equal(popup.PowerBeforeText, popup.lbPowerBefore!.Text);
        Assert.Equal(3, popup.itemViews.Count);
        Assert.All(popup.itemViews, v => Assert.Null(v.Reward));
        popup.Close();
        // A second close on a closed popup must not run the action again.
        popup.Close();
        Assert.Equal(1, closed);
    }
}
