/*
 * Checks the button that reports clicks and repeated holds, and the quantity selector whose plus
 * and minus buttons are tapped through it. ButtonDetectorTests owns an engine host and advances it
 * in steps of 1/60 s, noting the frame of each hold, so that timing can be checked in whole
 * frames. QuantitySelectorTests builds the selector from its template and records each reported
 * count; it calls Click directly and needs no frames.
 */
using Kelvaron.Engine;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Popups;

/// <summary>A button's click and its hold repeats, frame by frame at 60 frames a second.</summary>
public sealed class ButtonDetectorTests : IDisposable
{
    /// <summary>
    /// Each test instance gets a folder with a fresh name, so tests running at the same time do not
    /// share data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly GameObject _button;
    private readonly ButtonDetector _detector;
    /// <summary>
    /// Holds the frame number of each repeat. Step raises _frame before it runs the host, so a
    /// repeat is recorded under the frame that is being run.
    /// </summary>
    private readonly List<int> _holds = new();
    private int _clicks;
    private int _frame;

    public ButtonDetectorTests()
    {
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        _button = new GameObject("btn");
        _detector = ButtonDetector.GetOrAdd(_button);
        _detector.onClick.Add(_ => _clicks++);
        _detector.onHold.Add(_ => _holds.Add(_frame));
        // One frame runs before the test body, so the detector has started by the time of the
        // first press.
        Step(1);
    }

    public void Dispose()
    {
        _host.Quit();
        // The host quits first to let go of its files. A folder that still cannot be deleted is
        // left behind without failing the test.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _frame++;
            _host.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Returns the number of the last finished frame, so the first frame after the press counts as
    /// 1 when subtracted.
    /// </summary>
    private int Press()
    {
        _detector.Press(_button, true);
        return _frame;
    }

    private void Release()
    {
        _detector.Press(_button, false);
        _detector.Click(_button);
    }

    [Fact]
    public void A_press_released_before_the_delay_gives_a_click_and_no_hold()
    {
        Press();
        // Ten frames are about 0.17 s, short of the 12 or 13 frames after which the first repeat
        // comes.
        Step(10);
        Release();
        Step(30);
        Assert.Equal(1, _clicks);
        Assert.Empty(_holds);
    }

    [Fact]
    public void Holding_half_a_second_repeats_from_the_delay_on_frame_boundaries_then_the_release_clicks_once()
    {
        var start = Press();
        Step(30);
        Release();
        Step(10);
        Assert.Equal(1, _clicks);
        Assert.InRange(_holds[0] - start, 12, 13);
        // 0.07 s is 4.2 frames: each repeat comes on the first frame boundary after it, at most one a frame.
        Assert.All(_holds.Zip(_holds.Skip(1), (a, b) => b - a), gap => Assert.Equal(5, gap));
        // With the first repeat at frame 13 the others come at 18, 23 and 28. The next would be at
        // 33, after the release at 30; starting at 12 gives four as well.
        Assert.Equal(4, _holds.Count);
    }

    [Fact]
    public void Re_enabling_a_held_button_stops_its_repeats_until_the_next_press()
    {
        Press();
        // Fourteen frames are just enough for the first repeat, so the button is known to be
        // repeating when it is switched off.
        Step(14);
        var before = _holds.Count;
        Assert.True(before >= 1);
        _button.SetActive(false);
        _button.SetActive(true);
        Step(30);
        Assert.Equal(before, _holds.Count);
        Assert.False(_detector.isPressed);
    }

    [Fact]
    public void Get_returns_the_detector_already_there_with_its_handlers_and_timing()
    {
        _detector.SetHoldDelay(0.3f).SetHoldInterval(0.1f);
        var again = ButtonDetector.Get(_button);
        // The same instance comes back, so the handler and the two changed times are still there.
        // A second component on the button would make each click count twice.
        Assert.Same(_detector, again);
        Assert.Single(again.onClick);
        Assert.Equal((0.3f, 0.1f), (again.holdDelay, again.holdInterval));
        Assert.Single(_button.GetComponents<ButtonDetector>());
    }

    [Fact]
    public void A_negative_interval_stops_the_repeats_after_the_first()
    {
        // The delay is left as it was, so the first repeat still comes. A whole second then passes
        // without another.
        _detector.SetHoldInterval(-1f);
        Press();
        Step(60);
        Assert.Single(_holds);
    }
}

/// <summary>The quantity selector of the expansion and purchase popups, from its template.</summary>
public sealed class QuantitySelectorTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.ResourcesTests.ResourceHost _host = new();
    private readonly CurrencyModifier _picker;
    private readonly List<int> _reported = new();

    public QuantitySelectorTests()
    {
        var copy = KV.Core.Resources.AssetLoader.InstantiateFromPath(new GameObject("parent"), KV.Core.Resources.UiPaths.CurrencyModifierContainer, keepTemplateScale: true);
        _picker = copy.GetComponent<CurrencyModifier>()!;
        _picker.AddCountListener(_reported.Add);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calls Click without Press, so a tap changes the count once and no hold repeat can start.
    /// </summary>
    private void Tap(GameObject? button) => ButtonDetector.GetOrAdd(button!).Click(button!);

    [Fact]
    public void The_label_shows_the_count_times_the_unit()
    {
        _picker.Setup(5, 10, 100);
        Assert.Equal("500", _picker.lb_value!.Text);
        Assert.Equal(5, _reported[^1]);
    }

    /// <summary>
    /// The slider runs from 0 to 1 over a maximum of 3: 0.16 × 3 = 0.48 gives 0, 0.17 × 3 = 0.51
    /// gives 1, and 0.5 × 3 = 1.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.16f, 0)]
    [InlineData(0.17f, 1)]
    [InlineData(0.5f, 2)]
    public void The_slider_rounds_to_the_nearest_count(float slider, int count)
    {
        _picker.Setup(0, 3, 1);
        _picker.slider!.Value = slider;
        Assert.Equal(count, _picker.Count);
        Assert.Equal(count, _reported[^1]);
    }

    [Fact]
    public void Minus_stops_at_one_plus_stops_at_the_maximum_and_a_maximum_of_zero_leaves_both_idle()
    {
        _picker.Setup(1, 3, 1);
        // Minus goes no lower than 1, although Setup and the slider can both give 0. The three
        // taps on plus then go 2, 3 and 3.
        Tap(_picker.btn_minus);
        Assert.Equal(1, _picker.Count);
        Tap(_picker.btn_plus);
        Tap(_picker.btn_plus);
        Tap(_picker.btn_plus);
        Assert.Equal(3, _picker.Count);

        // A maximum of 0 pulls the requested count of 1 down to 0. Minus must not lift it back to
        // its usual floor of 1.
        _picker.Setup(1, 0, 1);
        Assert.Equal((0, 0f), (_picker.Count, _picker.SliderValue));
        Tap(_picker.btn_plus);
        Tap(_picker.btn_minus);
        Assert.Equal(0, _picker.Count);
    }
}
