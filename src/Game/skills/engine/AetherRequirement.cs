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

    public override SkillResourceType GetKind() => SkillResourceType.Aether;

    public override bool IsAvailable() => pool.HasEnough(cost);

    public override void Update(float deltaTime) { }

    public override bool ChangesWithTime => false;

    public override string GetUnavailableReason() => reason;

    public override void Consume() => pool.TrySpend(cost);

    public int CurrentAether() => pool.GetCurrent();
}
