using KV.Combat.Skills.Logics;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A delayed action runs once when its seconds are up; an interrupt calls it off only when it is interruptible.</summary>
public sealed class WaitThenTriggerTests
{
    [Fact]
    public void The_action_runs_once_when_the_seconds_are_up()
    {
        var runs = 0;
        var wait = new WaitThenTrigger(1f, () => runs++);
        wait.Update(0.6f);
        Assert.Equal(0, runs);
        wait.Update(0.6f);
        wait.Update(0.6f);
        Assert.Equal(1, runs);
        Assert.True(wait.IsFinished());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_interrupt_calls_off_only_an_interruptible_wait(bool interruptible, int expectedRuns)
    {
        var runs = 0;
        var wait = new WaitThenTrigger(1f, () => runs++, interruptible);
        wait.Update(0.5f);
        wait.Interrupt();
        wait.Update(1f);
        Assert.Equal(expectedRuns, runs);
    }
}
