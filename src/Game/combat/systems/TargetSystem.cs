namespace KV.Combat.Systems;

/// <summary>
/// The fight's target system: made with the skill environment while the world is built; it has nothing to load, so
/// it is ready as soon as it is made, and the world's set-up waits for it together with the damage system. It runs
/// in the update loop's statistics layer, after crowd control and before the damage report; no entity joins it.
/// </summary>
public sealed class TargetSystem : EntitySystem
{
    /// <summary>The update layer it runs in.</summary>
    public const int UpdateLayer = 11;

    private readonly Promise ready = new();

    public TargetSystem(IEnvironment? environment) : base(Aspect.Empty())
    {
        Environment = environment;
        ready.Resolve();
    }

    public IEnvironment? Environment { get; }

    /// <summary>Resolved from the start: the system loads nothing.</summary>
    public IPromise Ready => ready;

    protected override bool CheckProcessing() => false;
}
