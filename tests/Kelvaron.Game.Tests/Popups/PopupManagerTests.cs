/*
 * Checks the popup manager: which open popups it lists, which one is topmost, what a main popup
 * hides, and which signal and sound go with opening and closing. WorldWithSignals binds the return
 * signals without commands, so closing a popup dispatches one but opens nothing, and Counter
 * counts the dispatches. The order of opening is part of each case, because the screen that was
 * showing when a main popup opened decides where closing it leads. Most steps open a popup and run
 * one frame before the next action.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.Q;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Popups;

public class PopupManagerTests
{
    /// <summary>
    /// The returned function reads the captured counter when it is called, so tests call it again
    /// after each step. It must be created before the action under test, as earlier dispatches are
    /// not counted.
    /// </summary>
    private static Func<int> Counter<T>(PopupWorld w) where T : Signal
    {
        int n = 0;
        w.Context.InjectionBinder.GetInstance<T>().AddListener(() => n++);
        return () => n;
    }

    /// <summary>
    /// Equipment's Close looks its return signal up in the context; without the binding it logs an
    /// error, as a test below shows.
    /// </summary>
    private static PopupWorld WorldWithSignals() => new(c =>
    {
        c.InjectionBinder.Bind<ShowMainPopupSignal>().ToSingleton();
        c.InjectionBinder.Bind<ReShowWorldMapSignal>().ToSingleton();
        c.InjectionBinder.Bind<ShowEquipmentPopupSignal>().ToSingleton();
        c.InjectionBinder.Bind<ShowDrawBannerPopupSignal>().ToSingleton();
    });

    [Fact]
    public void Equipment_opened_from_the_world_map_returns_to_it_and_from_the_main_screen_to_the_main_screen()
    {
        using var w = WorldWithSignals();
        var reshowMap = Counter<ReShowWorldMapSignal>(w);
        var showMain = Counter<ShowMainPopupSignal>(w);

        var map = w.Open<WMPopup>();
        w.Step();
        // The map is showing at this point, so it is recorded as the place to return to, and then
        // hidden.
        var equipment = w.Open<EquipmentPopup>();
        w.Step();
        Assert.False(map.GameObject.ActiveSelf);
        equipment.Close();
        Assert.Equal(1, reshowMap());
        Assert.Equal(0, showMain());
        Assert.False(equipment.GameObject.ActiveSelf);

        // Now the main screen comes before equipment, so closing fires the main signal while the
        // map's count stays at 1.
        w.Open<MainPopup>();
        w.Step();
        w.Open<EquipmentPopup>();
        w.Step();
        equipment.Close();
        Assert.Equal(1, showMain());
        Assert.Equal(1, reshowMap());
    }

    [Fact]
    public void Close_signals_fire_for_their_popups_and_nothing_for_other_popups()
    {
        using var w = WorldWithSignals();
        var showEquipment = Counter<ShowEquipmentPopupSignal>(w);
        var showBanner = Counter<ShowDrawBannerPopupSignal>(w);
        var showMain = Counter<ShowMainPopupSignal>(w);

        w.Open<RecyclePopup>();
        w.Step();
        // Tells the manager directly that the popup is closing, without going through the popup's
        // own Close.
        w.Manager.OnPopupClosing(w.Host.FindObjectOfType<RecyclePopup>()!);
        w.Open<BoughtPopup>();
        w.Step();
        w.Host.FindObjectOfType<BoughtPopup>()!.Close();
        // The notice has no close signal, so closing it leaves the three counts as they are.
        var notice = w.Open<QuestUnlockNotifyPopup>();
        w.Step();
        notice.Close();

        Assert.Equal(1, showEquipment());
        Assert.Equal(1, showBanner());
        Assert.Equal(0, showMain());
    }

    [Fact]
    public void A_main_popup_hides_every_open_popup_but_the_kept_ones_and_empties_the_list()
    {
        using var w = WorldWithSignals();
        var notice = w.Open<QuestUnlockNotifyPopup>();
        var dialog = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        var tooltip = w.Open<TooltipP>();
        w.Step();
        Assert.Equal([dialog], w.Manager.OpenPopups); // the notice and the tooltip pass over the screens' stack

        var main = w.Open<MainPopup>();
        w.Step();

        // The notice and the tooltip were not in the list, and the main popup leaves them showing.
        // The listed dialog is hidden and its place taken by the main popup.
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.True(tooltip.GameObject.ActiveSelf);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal([main], w.Manager.OpenPopups);
    }

    [Fact]
    public void Opening_sounds_play_for_dialogs_only_and_a_popup_sound_wins_over_the_default()
    {
        using var w = WorldWithSignals();
        w.Open<MainPopup>();
        w.Step();
        // A main popup opens without a sound.
        Assert.Empty(w.Sound.Played);

        var dialog = w.Open<QuestUnlockNotifyPopup>();
        w.Step();
        dialog.Hide();
        // The sound is attached to the popup's own object, and the next Show plays it in place of
        // the default ShowPopup.
        dialog.GameObject.AddSound(SoundId.PopupReward);
        dialog.Show();
        w.Step();
        // Two entries in all: the plain Hide between the openings added no closing sound.
        Assert.Equal([SoundId.ShowPopup, SoundId.PopupReward], w.Sound.Played);
    }

    [Fact]
    public void A_popup_hidden_by_a_main_popup_loses_its_return_and_fires_its_close_signal_later()
    {
        using var w = WorldWithSignals();
        var reshowMap = Counter<ReShowWorldMapSignal>(w);
        var showMain = Counter<ShowMainPopupSignal>(w);
        w.Open<WMPopup>();
        w.Step();
        var equipment = w.Open<EquipmentPopup>();
        w.Step();
        w.Open<MainPopup>();
        w.Step();
        Assert.False(equipment.GameObject.ActiveSelf);

        // The popup is hidden already, yet Close still fires a signal. Its recorded return to the
        // map was dropped when the main popup hid it, so the main screen's signal goes out
        // instead.
        equipment.Close();
        Assert.Equal(0, reshowMap());
        Assert.Equal(1, showMain());
    }

    [Fact]
    public void After_a_popup_is_destroyed_the_next_main_popup_records_no_return()
    {
        using var w = WorldWithSignals();
        var reshowMap = Counter<ReShowWorldMapSignal>(w);
        var map = w.Open<WMPopup>();
        w.Step();
        var other = w.Open<QuestUnlockNotifyPopup>();
        w.Step();
        // Destroying any popup clears the remembered main type, even a notice that was not in the
        // list.
        EngineObject.DestroyImmediate(other.GameObject);
        Assert.Null(w.Manager.LastMainType);
        var equipment = w.Open<EquipmentPopup>();
        w.Step();
        equipment.Close();
        // The map was opened earlier, but with no return recorded its signal does not fire.
        Assert.Equal(0, reshowMap());
        _ = map;
    }

    [Fact]
    public void A_return_signal_missing_from_the_context_is_logged_and_the_popup_still_closes()
    {
        // A plain world, in which ShowMainPopupSignal is not bound.
        using var w = new PopupWorld();
        var equipment = w.Open<EquipmentPopup>();
        w.Step();
        // Capturing starts after the popup is open, so the entries come from closing it.
        using var log = Log.Capture();
        equipment.Close();
        Assert.False(equipment.GameObject.ActiveSelf);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(ShowMainPopupSignal)));
        Assert.Empty(w.Manager.OpenPopups);
    }

    [Fact]
    public void HideWithSound_hides_without_the_return_signal()
    {
        using var w = WorldWithSignals();
        var showMain = Counter<ShowMainPopupSignal>(w);
        var equipment = w.Open<EquipmentPopup>();
        w.Step();
        // Unlike Close, this plays the closing sound and hides the popup without sending the
        // player to another screen.
        equipment.HideWithSound();
        Assert.False(equipment.GameObject.ActiveSelf);
        Assert.Equal(0, showMain());
        Assert.Contains(SoundId.ClosePopup, w.Sound.Played);
    }

    [Fact]
    public void A_popup_absent_from_the_list_is_topmost_only_while_the_list_is_empty()
    {
        using var w = WorldWithSignals();
        var tooltip = w.Open<TooltipP>();
        w.Step();
        // The tooltip is not listed, and with an empty list it counts as topmost. Once the dialog
        // is listed, only a listed popup can be topmost.
        Assert.True(w.Manager.IsTopmost(tooltip));
        var dialog = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        w.Step();
        Assert.False(w.Manager.IsTopmost(tooltip));
        Assert.True(w.Manager.IsTopmost(dialog));
        Assert.DoesNotContain(tooltip, w.Manager.OpenPopups);
    }

    [Fact]
    public void A_popup_shown_again_while_open_is_listed_once_so_the_one_beneath_is_topmost_after_it_closes()
    {
        using var w = WorldWithSignals();
        var screen = w.Open<EquipmentPopup>();
        w.Step();
        var dialog = w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        w.Step();
        // Opened again without being closed. A second entry would survive the Close below and keep
        // the screen beneath from becoming topmost.
        w.Open<KV.Dev.PopupGallery.GalleryListPopup>();
        w.Step();
        Assert.Single(w.Manager.OpenPopups, p => p == dialog);
        dialog.Close();
        Assert.True(w.Manager.IsTopmost(screen));
    }
}
