using KV.Combat.Hero;
using KV.Skills;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>
/// A run object is handed to the next mover once the movement has let it go: a mover that stops after its run is
/// over leaves the next mover's run alone, whether that run was already taken or is taken after the stop.
/// </summary>
public sealed class RunHandOverTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_late_stop_does_not_stall_the_next_movers_run(bool stopBeforeTheOtherRuns)
    {
        var first = new HeroMovement.Move(_f.Spawn(-8, 0));
        var otherBody = _f.Spawn(4, 0);
        var other = new HeroMovement.Move(otherBody);
        _f.Step(30); // both settled on the floor

        first.StartRun(Direction.Right, false, false);
        _f.Step(); // the one-frame run is over and let go
        var from = otherBody.Position.X;
        if (stopBeforeTheOtherRuns) first.StopRun();
        other.StartRun(Direction.Right, false, false);
        if (!stopBeforeTheOtherRuns) first.StopRun();
        _f.Step();

        Assert.True(otherBody.Position.X > from + 0.01f, $"the other mover stayed at {otherBody.Position.X} (from {from})");
    }
}
