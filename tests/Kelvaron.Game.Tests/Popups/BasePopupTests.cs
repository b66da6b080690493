/*
 * Checks how popups open, take the back key, fill themselves and pick their parent and layer, and
 * how the show commands reuse them. BasePopupTests mostly opens popups directly through
 * PopupWorld, while ShowPopupCmdTests dispatches signals bound to commands. Frames matter in both:
 * a popup ignores the back key in its opening frame, so tests step between opening and pressing,
 * and dispatched commands are given a step before their result is read.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Dev.PopupGallery;
using KV.Feature.MS;
using KV.Feature.Q;
using KV.Feature.TT;

namespace Kelvaron.Game.Tests.Popups;

public class BasePopupTests
{
    private static PopupWorld World() => new(c => c.InjectionBinder.Bind<ShowMainPopupSignal>().ToSingleton());

    [Fact]
    public void The_back_key_is_ignored_in_the_frame_the_popup_opened_and_closes_it_in_the_next()
    {
        using var w = World();
        KV.Dev.PopupGallery.GalleryListPopup? popup = null;
        // Opened inside the frame, before the back key is handled in it.
        void OpenNow()
        {
            w.Host.FrameStarted -= OpenNow;
            popup = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        }
        w.Host.FrameStarted += OpenNow;
        // The key is already down when the step begins, so the opening and the back key fall in
        // the same frame.
        w.Host.Input.SetKey(Key.Escape, true);
        w.Step();
        Assert.True(popup!.GameObject.ActiveSelf);
        // The key is released for a whole step, so that PressBack below counts as a new press and
        // not as the old one still held.
        w.Host.Input.SetKey(Key.Escape, false);
        w.Step();
        w.PressBack();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_only_the_topmost_popup_then_the_one_below()
    {
        using var w = World();
        var main = w.Open<MainPopup>();
        w.Step();
        var dialog = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        w.Step(2);

        w.PressBack();
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.True(main.GameObject.ActiveSelf);

        // The main screen itself never closes on the back key: on the hub the key asks whether to quit instead.
        w.Step();
        w.PressBack();
        Assert.True(main.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tooltip_takes_the_back_key_only_when_no_tracked_popup_is_open()
    {
        using var w = World();
        var tooltip = w.Open<TooltipP>();
        var dialog = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        // The first press goes to the dialog and passes the tooltip by. Only when no tracked popup
        // is left does the second press reach the tooltip.
        w.Step(2);
        w.PressBack();
        Assert.True(tooltip.GameObject.ActiveSelf);
        Assert.False(dialog.GameObject.ActiveSelf);
        w.Step();
        w.PressBack();
        Assert.False(tooltip.GameObject.ActiveSelf);
    }

    [Fact]
    public void Showing_a_registered_popup_fills_it_before_Show_returns_and_keeps_layers_without_a_parent()
    {
        using var w = World();
        var popup = w.Open<TooltipP>();
        w.Step();
        popup.Hide();
        popup.Show(new TooltipParameter("hello", false));
        // There is no step after Show, so the text must have been filled in during the call
        // itself.
        Assert.Equal("hello", popup.Text);

        // This copy is shown without a parent, so there is no camera whose layer it could take,
        // and the 3 set by hand has to survive Show.
        var loose = PopupTemplatesFor<TooltipP>();
        loose.Layer = 3;
        loose.SetActive(true);
        loose.GetComponent<TooltipP>()!.Show();
        Assert.Equal(3, loose.Layer);
    }

    [Fact]
    public void Showing_under_a_camera_gives_the_whole_popup_the_camera_layer()
    {
        using var w = World();
        var popup = w.Open<QuestUnlockNotifyPopup>();
        int layer = UiCameras.Get(UiLayer.UI_2).Layer;
        // Each object has one Transform, and passing true includes inactive ones, so this covers
        // the whole hierarchy. A child left on another layer would fail the check.
        Assert.All(popup.GameObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(layer, t.GameObject.Layer));
    }

    private static GameObject PopupTemplatesFor<T>() where T : BasePopup, new() =>
        KV.Content.Templates.PopupTemplates.Screen<T>(typeof(T).Name, false);
}

public class ShowPopupCmdTests
{
    /// <summary>
    /// A show command with UiLayer.None as its camera, used to reach the branch that has no camera
    /// to place the popup under.
    /// </summary>
    public sealed class ShowNoneCmd : ShowPopupCmd
    {
        public override UiLayer GetCamera() => UiLayer.None;
        public override string GetAssetPath() => UiPaths.QuestUnlockNotifyPopup;
        public override void Execute() => GetOrCreatePopup<QuestUnlockNotifyPopup>().Show();
    }

    public sealed class ShowNoneSignal : Signal;

    [Fact]
    public void Two_executions_create_the_popup_once_and_a_stale_one_is_replaced()
    {
        using var w = new PopupWorld(c =>
        {
            c.InjectionBinder.Bind<ShowMainPopupSignal>().ToSingleton();
            c.CommandBinder.Bind<ShowMainPopupSignal>().To<ShowMainPopupCmd>();
        });
        w.Dispatch<ShowMainPopupSignal>();
        w.Step();
        w.Dispatch<ShowMainPopupSignal>();
        w.Step();
        // Passing true also finds inactive popups, so a hidden duplicate from the second dispatch
        // would be counted.
        var popups = w.Host.FindObjectsOfType<MainPopup>(true);
        Assert.Single(popups);
        Assert.Same(UiCameras.Get(UiLayer.UI_2).Transform, popups[0].Transform.Parent);

        // Destroys the popup behind the command's back. The next dispatch must notice that the
        // earlier instance is gone and build a new, visible one.
        EngineObject.DestroyImmediate(popups[0].GameObject);
        w.Dispatch<ShowMainPopupSignal>();
        w.Step();
        var again = Assert.Single(w.Host.FindObjectsOfType<MainPopup>(true));
        Assert.True(again.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_command_without_camera_places_the_popup_under_the_context_root()
    {
        using var w = new PopupWorld(c => c.CommandBinder.Bind<ShowNoneSignal>().To<ShowNoneCmd>());
        w.Dispatch<ShowNoneSignal>();
        w.Step();
        var popup = Assert.Single(w.Host.FindObjectsOfType<QuestUnlockNotifyPopup>(true));
        Assert.Same(w.Context.ContextView!.Transform, popup.Transform.Parent);
    }

    [Fact]
    public void Quest_unlock_text_form_uses_the_quest_icon_and_the_info_colour()
    {
        using var w = new PopupWorld();
        var p = new ShowQuestUnlockParameter("Quest");
        Assert.Equal(60, p.iconHeight);
        Assert.Equal(AtlasNames.ICON_ATLAS, p.atlasName);
        Assert.Equal(IconNames.ICON_QUEST, p.iconName);
        // The colour is read from the style table, so the expectation follows the style if it is
        // changed.
        var info = UiStyleUtils.StyleOf(TextStyleId.TextInfo)!.color.ToColor();
        Assert.Equal(ShowQuestUnlockParameter.Colored(info, "Quest"), p.desc);
        // The text is preceded by a tag of eight upper-case hex digits in brackets:
        // \"[FFFFFFFF]Quest\" would match, while a six-digit or lower-case tag would not.
        Assert.Matches(@"^\[[0-9A-F]{8}\]Quest$", p.desc);
    }
}
