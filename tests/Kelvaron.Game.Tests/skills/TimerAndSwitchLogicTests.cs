using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Config;
using KV.Skills;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>The timer action raises its skill's events on time; the passive switch turns running skills of one id.</summary>
public sealed class TimerAndSwitchLogicTests
{
    /// <summary>A cast skill with one event that waits for event id 7.</summary>
    private static RecordingSkill Listening() => Frames.Listening((7, "ping"));

    private static List<int> Run(TimerActionLogic timer, int frames)
    {
        var at = new List<int>();
        for (var frame = 1; frame <= frames && !timer.IsFinished(); frame++)
        {
            var before = timer.Count + (timer.Fired ? 1 : 0);
            timer.Update(1f / 60f);
            timer.LateUpdate(1f / 60f);
            for (var raised = before; raised < timer.Count + (timer.Fired ? 1 : 0); raised++) at.Add(frame);
        }
        return at;
    }

    [Theory]
    // frame 15 (0.5 s) once; with a repeat every 6 frames (0.2 s) three more times, 0.2 s apart; every 30 frames
    // (1 s) at 0.5, 1.5 and 2.5 s; without an interval the first repeat comes in the late update of the first firing.
    [InlineData(false, 0f, 0, new[] { 30 })]
    [InlineData(true, 6f, 3, new[] { 30, 42, 54, 66 })]
    [InlineData(true, 30f, 2, new[] { 30, 90, 150 })]
    [InlineData(true, 0f, 2, new[] { 30, 30, 31 })]
    public void A_timer_raises_its_event_at_the_start_time_and_then_once_per_interval(bool repeat, float interval, int count, int[] frames)
    {
        var skill = Listening();
        var timer = new TimerActionLogic(new BaseEvent { action = new TimerAction { frame = 15, eventId = 7, repeat = repeat, interval = interval, count = count } }, skill);

        var fired = Run(timer, 200);

        Assert.Equal(frames, fired);
        Assert.Equal(frames.Length, skill.Fired.Count(f => f.Tag == "ping"));
        Assert.True(timer.IsFinished());
    }

    [Fact]
    public void A_repeating_timer_without_repeats_is_finished_from_the_start_and_an_interrupted_one_raises_nothing()
    {
        var skill = Listening();
        Assert.True(new TimerActionLogic(new BaseEvent { action = new TimerAction { frame = 15, eventId = 7, repeat = true, count = 0 } }, skill).IsFinished());

        var interrupted = new TimerActionLogic(new BaseEvent { action = new TimerAction { frame = 3, eventId = 7 } }, skill);
        interrupted.Interrupt();
        Run(interrupted, 10);
        Assert.DoesNotContain(skill.Fired, f => f.Tag == "ping");
    }
}
