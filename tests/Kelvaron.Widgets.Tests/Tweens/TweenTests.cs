/*
 * Runs tweens and springs by stepping a TestUi at 1/60 second and checks values at exact frame
 * counts. Begin attaches the tween to an object or widget, and the first step only records its
 * start, so a tween of n frames needs n + 1 steps. Finish callbacks stay on the tween through
 * PlayReverse and ResetToBeginning unless added as one-shot. Some tests bypass the frames: Sample
 * applies a factor directly, and SpringLerp is tested as a plain function.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets.Tests.Tweens;

public class TweenTests
{
    [Fact]
    public void A_one_second_tween_reaches_its_end_after_a_second_and_finishes_once()
    {
        using var ui = new TestUi();
        var go = UITools.AddChild(ui.CameraObject, "moving");
        var tween = TweenPosition.Begin(go, 1f, new Vector3(100, 0, 0));
        int finished = 0;
        UITweener? seen = null;
        tween.AddOnFinished(() =>
        {
            finished++;
            seen = UITweener.Current;
        });
        ui.Step();                     // the first frame only notes the start
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        ui.Frames(30);
        // 30 frames after the start frame make 0.5 seconds, so half of the 100 units.
        Assert.Equal(50f, go.Transform.LocalPosition.X, 1);
        ui.Frames(29);
        // 59 of 60 frames have passed, so the end is not reached until the next one.
        Assert.Equal(0, finished);
        ui.Frames(1);
        Assert.Equal(100f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(1, finished);
        // Current is read inside the callback, where it names the tween that is finishing.
        Assert.Same(tween, seen);
        Assert.False(tween.Enabled);
        ui.Frames(10);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Delay_holds_the_start_and_reverse_plays_back_with_persistent_callbacks()
    {
        using var ui = new TestUi();
        var w = UITools.AddWidget<UIWidget>(ui.CameraObject);
        var tween = TweenAlpha.Begin(w.GameObject, 0.5f, 0f, delay: 0.5f);
        var log = new List<float>();
        tween.AddOnFinished(() => log.Add(w.Alpha));
        ui.Frames(30);
        // The first of the 30 frames only notes the start, so 29/60 second has passed and the 0.5
        // second delay still holds.
        Assert.Equal(1f, w.Alpha);
        ui.Frames(31);
        // 61 frames give one full second: 0.5 of delay and 0.5 of fading. The log holds the alpha
        // at the callback, so it also proves that the final value was applied first.
        Assert.Equal([0f], log);

        tween.PlayReverse();
        ui.Frames(31);
        // The same callback logs a second entry, now with the starting alpha of 1.
        Assert.Equal([0f, 1f], log);
        Assert.Equal(1f, w.Alpha);
    }

    /// <summary>
    /// At 0.25 the values match 1 - cos(22.5°) = 0.0761 for EaseIn, sin(22.5°) = 0.3827 for
    /// EaseOut, and 0.25 - 1/(2π) = 0.0908 for EaseInOut.
    /// </summary>
    [Theory]
    [InlineData(UITweenMethod.Linear, 0.25f)]
    [InlineData(UITweenMethod.EaseIn, 0.0761f)]
    [InlineData(UITweenMethod.EaseOut, 0.3827f)]
    [InlineData(UITweenMethod.EaseInOut, 0.0908f)]
    public void Methods_shape_the_factor(UITweenMethod method, float expected)
    {
        using var ui = new TestUi();
        var go = UITools.AddChild(ui.CameraObject, "s");
        var t = TweenScale.Begin(go, 1f, new Vector3(2, 2, 2));
        t.From = Vector3.Zero;
        t.To = Vector3.One;
        t.Method = method;
        // With From at zero and To at one, the scale read below is the eased factor itself. Sample
        // applies it at once, with no frame in between.
        t.Sample(0.25f, false);
        Assert.Equal(expected, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Ping_pong_turns_at_the_ends_and_never_finishes()
    {
        using var ui = new TestUi();
        var w = UITools.AddWidget<UIWidget>(ui.CameraObject);
        var t = TweenWidth.Begin(w.GameObject, 0.5f, 200);
        t.From = 100;
        t.Style = UITweenStyle.PingPong;
        int finished = 0;
        t.AddOnFinished(() => finished++);
        ui.Frames(31);
        // 31 frames are the start frame and 0.5 second, so the width is near 200. Another 30 bring
        // it back near 100. The ranges leave room for a frame of rounding at the turn.
        Assert.InRange(w.Width, 195, 200);
        ui.Frames(30);
        Assert.InRange(w.Width, 100, 105);
        Assert.Equal(0, finished);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void Reset_to_beginning_and_play_again_runs_the_same_finish_list()
    {
        using var ui = new TestUi();
        var w = UITools.AddWidget<UIWidget>(ui.CameraObject);
        var t = TweenColor.Begin(w.GameObject, 0.2f, Color.Red);
        int finished = 0;
        t.AddOnFinished(() => finished++);
        // 0.2 second needs 12 frames and the start frame, so 20 leave a margin.
        ui.Frames(20);
        Assert.Equal(Color.Red, w.Color);
        t.ResetToBeginning();
        // The reset puts the start colour back at once, before any further step.
        Assert.Equal(Color.White, w.Color);
        t.PlayForward();
        ui.Frames(20);
        // The callback was added once and ran for both plays.
        Assert.Equal(2, finished);
    }

    [Fact]
    public void One_shot_callbacks_run_once_and_zero_duration_finishes_at_once()
    {
        using var ui = new TestUi();
        var go = UITools.AddChild(ui.CameraObject, "g");
        var t = TweenPosition.Begin(go, 0f, new Vector3(5, 5, 0));
        // No frame has run yet: a zero duration applies the target inside Begin.
        Assert.Equal(new Vector3(5, 5, 0), go.Transform.LocalPosition);
        int once = 0;
        // Added after Begin has already applied its end value, so the count comes from the two
        // replays, and only the first may raise it.
        t.AddOnFinished(() => once++, oneShot: true);
        t.ResetToBeginning();
        t.PlayForward();
        ui.Frames(2);
        t.ResetToBeginning();
        t.PlayForward();
        ui.Frames(2);
        Assert.Equal(1, once);
    }

    [Fact]
    public void Spring_position_settles_on_its_target_and_springs_are_frame_rate_independent()
    {
        using var ui = new TestUi();
        var go = UITools.AddChild(ui.CameraObject, "spring");
        var sp = SpringPosition.Begin(go, new Vector3(0, 200, 0), 10f);
        bool done = false;
        EventDelegate.Add(sp.OnFinished, () => done = true);
        ui.Frames(300);
        Assert.True(done);
        // Five seconds are ample, and the comparison is exact, so the spring must land on the
        // target and not merely come close.
        Assert.Equal(new Vector3(0, 200, 0), go.Transform.LocalPosition);

        float oneStep = UIMath.SpringLerp(8f, 0.04f);
        // Each 0.02 step leaves a fraction 1 - s of the distance, so two leave (1 - s)². What they
        // cover together must equal one step of 0.04.
        float twoSteps = 1f - (1f - UIMath.SpringLerp(8f, 0.02f)) * (1f - UIMath.SpringLerp(8f, 0.02f));
        Assert.Equal(oneStep, twoSteps, 4);
    }
}
