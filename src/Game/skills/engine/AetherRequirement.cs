namespace KV.Skills;

/// <summary>The aether a skill costs: castable while the caster's pool holds the cost, which a cast then takes.</summary>
public sealed class AetherRequirement : SkillResource
{
    public const string reason = "Not enough aether";

    private readonly AetherPool pool;
    private readonly int cost;

    public AetherRequirement(AetherPool pool, int cost)
    {
        this.pool = pool ?? throw new ArgumentNullException(nameof(pool));
        this.cost = cost;
    }

    public int Cost => cost;

    /// <summary>Set for a monster's skill: a hero spends aether in every fight, a monster only where its content says so.</summary>
    public bool NotesSpends { get; init; }

    public override SkillResourceType GetKind() => SkillResourceType.Aether;

    public override bool IsAvailable() => pool.HasEnough(cost);

    public override void Update(float deltaTime) { }

    public override bool ChangesWithTime => false;

    public override string GetUnavailableReason() => reason;

    public override void Consume()
    {
        if (pool.TrySpend(cost) && cost > 0 && NotesSpends) KindsMet.Path("aether spends");
    }

    public int CurrentAether() => pool.GetCurrent();
}
