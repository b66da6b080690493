/*
 * Pins down the time arithmetic that skills rest on: conversion between seconds and frames at 30 a
 * second, then the windows built on it. The plain window adds its shifts up, while the
 * attack-speed window divides its bounds by a speed read on each call and keeps just the latest
 * shift. An input window adds a set of accepted input kinds to such a window.
 */
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class FrameTimeTests
{
    /// <summary>
    /// The halves are 1.5, 4.5 and -1.5 frames, which go to the even neighbours 2, 4 and -2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.15f, 4)]
    [InlineData(-0.05f, -2)]
    [InlineData(1f, 30)]
    public void Seconds_become_whole_frames_with_halves_to_even(float seconds, int frames) =>
        Assert.Equal(frames, FrameTime.Default.ToFrames(seconds));

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.033f)]
    [InlineData(10, 0.333f)]
    [InlineData(15, 0.5f)]
    [InlineData(45, 1.5f)]
    public void Frames_become_seconds_to_three_decimals(int frames, float seconds)
    {
        // The comparison has no tolerance, so the result must really be rounded: 1 / 30 gives
        // 0.033, not 0.0333. The int and float overloads must agree.
        Assert.Equal(seconds, FrameTime.Default.ToSeconds(frames));
        Assert.Equal(seconds, FrameTime.Default.ToSeconds((float)frames));
    }

    [Fact]
    public void A_window_includes_both_ends_and_shifts_add_up()
    {
        var window = new TimeWindow(0.2f, 0.5f);
        Assert.True(window.Contains(0.2f) && window.Contains(0.5f));
        Assert.False(window.Contains(0.5001f));
        // A shift moves the start earlier: 0.2 less twice 0.1 is 0.
        window.ShiftStart(0.1f);
        window.ShiftStart(0.1f);
        Assert.Equal(0f, window.Start(), 5);
        window.ResetStart();
        Assert.Equal(0.2f, window.Start());
    }

    [Fact]
    public void An_attack_speed_window_reads_the_live_speed_and_its_shift_replaces()
    {
        var speed = 1.5f;
        var window = new AttackSpeedWindow(0.3f, 0.6f, () => speed);
        Assert.Equal(0.2f, window.Start(), 5);
        Assert.Equal(0.4f, window.End(), 5);
        window.ShiftStart(0.1f);
        window.ShiftStart(0.1f);
        // The base start is 0.3 / 1.5 = 0.2. One shift of 0.1 gives 0.1, whereas two added up
        // would give 0.
        Assert.Equal(0.1f, window.Start(), 5);
        window.ResetStart();
        // The window was built before this change and still follows it: 0.3 / 3 = 0.1. The reset
        // above matters, since a leftover shift would move the start below that.
        speed = 3f;
        Assert.Equal(0.1f, window.Start(), 5);
        Assert.True(new AttackSpeedStateWindow(0.3f, 0.6f, () => speed).Contains(0.15f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_broken_attack_speed_counts_as_normal_speed(float speed)
    {
        // Dividing by 0 or NaN would give bounds that are useless for comparison, and -1 would
        // turn them negative, so such speeds leave the window as configured.
        var window = new AttackSpeedWindow(0.3f, 0.6f, () => speed);
        Assert.Equal((0.3f, 0.6f), (window.Start(), window.End()));
    }

    [Fact]
    public void An_input_window_accepts_only_its_kinds_inside_it()
    {
        var window = new InputWindow(new TimeWindow(0.2f, 0.5f), [InputKind.ComboAttack, InputKind.Dash]);
        Assert.True(window.Accepts(0.3f, InputKind.Dash));
        Assert.False(window.Accepts(0.3f, InputKind.Jump));
        Assert.False(window.Accepts(0.6f, InputKind.Dash));
        // An empty set of kinds accepts nothing, even in the middle of the window.
        Assert.False(new InputWindow(new TimeWindow(0, 1), []).Accepts(0.5f, InputKind.Run));
    }
}
