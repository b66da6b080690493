/*
 * Checks how wait keys map onto one overlay, and how the overlay popup itself counts down and
 * closes. The first two tests drive a BusyIndicator whose show and hide signals are only recorded,
 * so they assert on counts and not on a popup. The last two use a real WaitCallbackPopup and move
 * its time by hand with Advance. xUnit builds a new instance per test, so the recorded lists start
 * empty.
 */
using Kelvaron.Mvcs;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Scenes;

public sealed class BusyIndicatorTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly List<ShowWaitCallbackParameter> _shown = new();
    private int _hidden;
    private readonly BusyIndicator _busy;

    public BusyIndicatorTests()
    {
        // With the command unbound, dispatching the signal reaches only the listener below and
        // opens no popup.
        _kit.Context.CommandBinder.Unbind<ShowWaitCallbackPopupSignal>();
        _kit.Get<ShowWaitCallbackPopupSignal>().AddListener(_shown.Add);
        _kit.Get<HideWaitCallbackPopupSignal>().AddListener(() => _hidden++);
        _busy = new BusyIndicator(() => _kit.Context);
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void One_overlay_for_several_keys_hidden_when_the_last_ends()
    {
        _busy.ShowBusy(BusyIndicator.SAVE, null);
        _busy.ShowBusy(BusyIndicator.LOAD, null);
        _busy.ShowBusy(BusyIndicator.SAVE, null);
        // The second SAVE adds nothing, because that key is already active: three calls, two
        // shows.
        Assert.Equal(2, _shown.Count);
        _busy.HideBusy(BusyIndicator.SAVE);
        Assert.Equal(0, _hidden);
        _busy.HideBusy(BusyIndicator.LOAD);
        Assert.Equal(1, _hidden);
        _busy.HideBusy("unregistered");
        Assert.Equal(1, _hidden);
    }

    [Fact]
    public void A_timed_out_key_is_cleared_so_it_can_show_again()
    {
        _busy.ShowBusy(BusyIndicator.LOGIN, new BusyMessage("Signing in"));
        // Running the callback by hand stands for the timeout, so no time has to pass.
        _shown[0].TimedOut!();
        Assert.Empty(_busy.Active);
        Assert.Equal(1, _hidden);
        _busy.ShowBusy(BusyIndicator.LOGIN, null);
        Assert.Equal(2, _shown.Count);
    }

    [Fact]
    public void The_overlay_counts_down_and_keeps_its_minimum_display()
    {
        using var kit = new ScenesKit();
        var show = kit.Get<ShowWaitCallbackPopupSignal>();
        var timedOut = 0;
        show.Dispatch(new ShowWaitCallbackParameter(true, 0.2f, 30f, null) { TimedOut = () => timedOut++ });
        var popup = kit.Popup<WaitCallbackPopup>();
        Assert.Equal("30s", popup.CountdownText);
        Assert.Equal(string.Empty, popup.lbMessage!.Text);
        Assert.True(popup.loadingEffect is { ActiveInHierarchy: true }, "the overlay shows no loading effect");
        popup.Advance(0.1f);
        popup.HideRequested();
        // 0.15 s have passed, short of the 0.2 s minimum, so the hide request stays pending; the
        // next 0.06 s reach 0.21 and close it.
        popup.Advance(0.05f);
        Assert.True(popup.GameObject.ActiveSelf);
        popup.Advance(0.06f);
        Assert.False(popup.GameObject.ActiveSelf);

        show.Dispatch(new ShowWaitCallbackParameter(true, 0.2f, 30f, null) { TimedOut = () => timedOut++ });
        Assert.Same(popup, kit.Popup<WaitCallbackPopup>());
        popup.Advance(29.5f);
        // Half a second is left of 30, and the label rounds it up to 1s.
        Assert.Equal("1s", popup.CountdownText);
        popup.Advance(0.6f);
        Assert.Equal(1, timedOut);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_overlay_asked_to_hide_before_it_was_displayed_closes_at_once()
    {
        var popup = new Kelvaron.Engine.GameObject("overlay").AddComponent<WaitCallbackPopup>();
        popup.Show(new ShowWaitCallbackParameter(false, 0.2f, 30f, null));
        popup.Advance(0.2f);
        // No Advance follows the request, so the close must happen inside the call.
        popup.HideRequested();
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
