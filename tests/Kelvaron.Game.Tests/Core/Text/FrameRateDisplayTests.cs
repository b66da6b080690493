/*
 * Checks the frame rate readout at three levels: the figures FPSLogic draws from its window of
 * samples, the text and colour FPSUI gives a label, and the player's switch that shows or hides
 * the whole readout. The window tests feed frame times straight to Sample, so their results do not
 * depend on real time. Only the last test builds the readout from its template and runs frames on
 * the host.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Core.Text;

public sealed class FrameRateDisplayTests : IDisposable
{
    private readonly CoreTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The var pattern is there to name the new component inside one expression, so SetRange can
    /// set its range before the first Sample.
    /// </summary>
    private static FPSLogic Logic(int range) => new GameObject("fps").AddComponent<FPSLogic>() is var l ? SetRange(l, range) : null!;

    private static FPSLogic SetRange(FPSLogic logic, int range)
    {
        logic.frameRange = range;
        return logic;
    }

    [Fact]
    public void A_half_filled_window_counts_its_empty_slots_as_zeros_and_a_full_one_shows_the_steady_rate()
    {
        // 1/32 s is exact in binary, so the rate is exactly 32 (1 / (1/30f) truncates to 29).
        var logic = Logic(60);
        for (var i = 0; i < 30; i++) logic.Sample(1f / 32f);
        // Thirty samples of 32 over 60 slots: 30 * 32 / 60 = 16. The 30 empty slots also make the
        // lowest rate 0.
        Assert.Equal((16, 32, 0), (logic.Average, logic.Highest, logic.Lowest));
        for (var i = 0; i < 30; i++) logic.Sample(1f / 32f);
        Assert.Equal((32, 32, 32), (logic.Average, logic.Highest, logic.Lowest));
    }

    [Fact]
    public void A_range_of_0_becomes_1_so_each_frames_own_rate_is_the_summary()
    {
        var logic = Logic(0);
        logic.Sample(0.02f);
        // Read after a sample because the range of 0 has been raised to 1 by then.
        Assert.Equal(1, logic.frameRange);
        Assert.Equal((50, 50, 50), (logic.Average, logic.Highest, logic.Lowest));
        // With a single slot this sample replaces the one before: 1 / 0.1 = 10, with nothing left
        // of the earlier 50.
        logic.Sample(0.1f);
        Assert.Equal((10, 10, 10), (logic.Average, logic.Highest, logic.Lowest));
    }

    [Fact]
    public void A_frame_that_took_no_time_counts_as_the_fastest_rate_without_overflowing_the_window()
    {
        var logic = Logic(4);
        // A frame time of 0 has no finite rate, so InstantFrameRate stands in for it. Four of them
        // fill the window, and an average equal to that same value shows that their sum did not
        // wrap.
        for (var i = 0; i < 4; i++) logic.Sample(0f);
        Assert.Equal(FPSLogic.InstantFrameRate, logic.Highest);
        Assert.Equal(FPSLogic.InstantFrameRate, logic.Average);
        Assert.True(logic.Lowest > 0);
    }

    private static (FPSUI ui, UILabel label) Readout()
    {
        var go = new GameObject("fps");
        var ui = go.AddComponent<FPSUI>();
        var label = new GameObject("l").AddComponent<UILabel>();
        // White is none of the step colours, so a label that was left alone can be told from a
        // coloured one.
        label.Color = Color.White;
        // Ordered from the highest limit down, since the first step that fits wins: 40 misses 50
        // and takes yellow at 30, while 10 falls through to red at 0.
        ui.colorSteps = [new(Color.Green, 50), new(Color.Yellow, 30), new(Color.Red, 0)];
        return (ui, label);
    }

    [Theory]
    [InlineData(120, "99")]
    [InlineData(-3, "00")]
    [InlineData(7, "07")]
    [InlineData(42, "42")]
    public void Values_show_as_two_digits_clamped_to_0_to_99(int value, string text)
    {
        var (ui, label) = Readout();
        ui.ShowValue(label, value, false);
        Assert.Equal(text, label.Text);
    }

    [Theory]
    [InlineData(55, 0)]
    [InlineData(40, 1)]
    [InlineData(10, 2)]
    public void A_coloured_value_takes_the_first_step_at_or_below_it(int value, int step)
    {
        var (ui, label) = Readout();
        ui.ShowValue(label, value, true);
        Assert.Equal(ui.colorSteps[step].color, label.Color);
    }

    [Fact]
    public void Without_a_step_at_or_below_the_value_or_when_not_coloured_the_label_keeps_its_colour()
    {
        var (ui, label) = Readout();
        ui.colorSteps = [new(Color.Green, 50)];
        ui.ShowValue(label, 20, true);
        Assert.Equal(Color.White, label.Color);
        // 60 does reach the step at 50, so only the false flag keeps the label white here.
        ui.ShowValue(label, 60, false);
        Assert.Equal(Color.White, label.Color);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    public void The_readout_follows_the_players_switch_read_when_it_is_created(int? stored, bool shown)
    {
        // Stored before the readout is created, because the switch is read at that moment. A null
        // case stores nothing and so tests the default, which is shown.
        if (stored is { } v) KV.Core.Prefs.GamePrefs.SetBool(KV.Core.Prefs.GamePrefs.FPS_CONFIG, v != 0);
        var parent = new GameObject("hud");
        var readout = KV.Content.Templates.FightHudTemplates.FrameRateReadout(parent);
        _host.Frames(3);
        var ui = readout.GetComponent<FPSUI>()!;
        Assert.Equal(shown, ui.Showing);
        Assert.Equal(shown, ui.averageLabel!.GameObject.ActiveSelf);
        if (shown) Assert.Matches("^[0-9]{2}$", ui.averageLabel.Text);
    }
}
