using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Projectiles;

/// <summary>One running end condition of a projectile, built from one of its lifetime configurations.</summary>
public abstract class LifetimeLogic
{
    protected bool over;
    protected DamageTicker? ticker;

    /// <summary>One frame: the projectile's age and the frame time.</summary>
    public abstract void Update(float projectileElapsed, float deltaTime);

    public bool IsOver() => over;

    public abstract CP.Lifetime Lifetime();

    public virtual void SetTicker(DamageTicker damageTicker) => ticker = damageTicker;
}

/// <summary>Ends at a frame count (30 a second).</summary>
public sealed class FrameLifetimeLogic(CP.FrameLifetime config) : LifetimeLogic
{
    public float Limit { get; } = FrameTime.Default.ToSeconds(config.frame);

    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (!over) over = projectileElapsed >= Limit;
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Ends after a time in seconds, over the skill's time scale.</summary>
public sealed class DurationLifetimeLogic(CP.DurationLifetime config) : LifetimeLogic
{
    public float Limit { get; } = config.ShowLifetimeSeconds();

    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (!over) over = projectileElapsed >= Limit;
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Ends when the damage ticker has dealt its hits.</summary>
public sealed class HitCountLifetimeLogic(CP.HitCountLifetime config) : LifetimeLogic
{
    public override void Update(float projectileElapsed, float deltaTime) { }

    public override CP.Lifetime Lifetime() => config;

    public override void SetTicker(DamageTicker damageTicker)
    {
        base.SetTicker(damageTicker);
        damageTicker.SubscribeExhausted(() => over = true);
    }
}

/// <summary>Ends at a frame with a hit target, once its own delay has passed.</summary>
public sealed class ContactLifetimeLogic(CP.ContactLifetime config) : LifetimeLogic
{
    private float elapsed;

    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (over) return;
        elapsed += deltaTime;
        if (elapsed > config.delay) over = ticker is not null && ticker.HitTargets.Count > 0;
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Ends when an obstacle whose name the filter text contains is touched.</summary>
public sealed class ObstacleContactLifetimeLogic(CP.ObstacleContactLifetime config) : LifetimeLogic
{
    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (over || ticker is null) return;
        var obstacles = ticker.TouchedObstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            if (!config.filter.Contains(obstacles[i].Name, StringComparison.Ordinal)) continue;
            over = true;
            return;
        }
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Ends when another projectile is touched.</summary>
public sealed class ProjectileContactLifetimeLogic(CP.ProjectileContactLifetime config) : LifetimeLogic
{
    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (!over && ticker is not null) over = ticker.TouchedProjectiles.Count > 0;
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Loses the attack of every projectile it touches, once per frame; ends below 1.</summary>
public sealed class AtkAndHpLifetimeLogic(CP.AtkAndHpLifetime config) : LifetimeLogic
{
    private int hp = config.hp;

    public int Hp => hp;

    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (over || ticker is null) return;
        var sum = 0;
        foreach (var other in ticker.TouchedProjectiles) sum += other.Atk;
        hp -= sum;
        over = hp < 1;
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>Ends when it touches its own caster, once its delay has passed (a returning weapon).</summary>
public sealed class CasterContactLifetimeLogic(CP.CasterContactLifetime config, SkillCharacter parent) : LifetimeLogic
{
    private float elapsed;

    public override void Update(float projectileElapsed, float deltaTime)
    {
        if (over) return;
        elapsed += deltaTime;
        if (elapsed <= config.delay || ticker is null) return;
        var touched = ticker.TouchedCharacters;
        for (var i = 0; i < touched.Count; i++)
        {
            if (ReferenceEquals(touched[i], parent)) over = true;
        }
    }

    public override CP.Lifetime Lifetime() => config;
}

/// <summary>How many shield blocks a projectile carries and from which side it blocks.</summary>
public interface ShieldBlock
{
    BlockDirection Direction();

    int Count();
}

/// <summary>Blocks counted by the owner's live ShieldBlock stat; an owner without the stat has none.</summary>
public sealed class StatShieldBlock(BlockDirection direction, SkillCharacter parent) : ShieldBlock
{
    public BlockDirection Direction() => direction;

    public int Count() => parent.StatValue(KV.Combat.Stats.StatType.ShieldBlock) is { } value ? (int)value : 0;
}

/// <summary>A fixed number of blocks that a parry can spend.</summary>
public sealed class PlainShieldBlock(BlockDirection direction, int count) : ShieldBlock
{
    private int count = count;

    public BlockDirection Direction() => direction;

    public int Count() => count;

    public void Consume(int n) => count -= n;
}
