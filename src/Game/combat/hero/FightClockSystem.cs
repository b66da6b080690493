namespace KV.Combat.Hero;

/// <summary>
/// The fight's playing time. It runs from its creation; pause, death, resurrection and the result sequences stop
/// and restart it, and the fight record, battle bar and end screens read it.
/// </summary>
public sealed class FightClockSystem : EntitySystem
{
    public const int UpdateLayer = 2;

    private bool running = true;
    private float elapsed;

    public FightClockSystem() : base(Aspect.Empty()) { }

    public bool IsRunning => running;

    public void SetRunning(bool value) => running = value;

    public float Elapsed() => elapsed;

    protected override bool CheckProcessing() => true;

    public override void Begin() => Advance(World.Delta);

    /// <summary>Adds one frame's time while the clock runs.</summary>
    public void Advance(float deltaSeconds)
    {
        if (running) elapsed += deltaSeconds;
    }
}
