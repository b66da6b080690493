namespace KV.ES;

/// <summary>
/// Counts the game's running time: every game-loop step adds its seconds. Made once at start-up and bound across
/// contexts, so any scene can read how long this run has been going.
/// </summary>
public sealed class RunningTimeCounter : IGameLoopUpdatable
{
    /// <summary>Seconds of game-loop time since the counter was added to the loop.</summary>
    public double Seconds { get; private set; }

    public void Tick(float elapsed)
    {
        if (elapsed > 0) Seconds += elapsed;
    }
}
