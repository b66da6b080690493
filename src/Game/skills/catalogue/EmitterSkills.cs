using KV.Combat.Skills.Events;
using KV.Combat.Skills.Projectiles;

namespace KV.Combat.Skills.Logics;

/// <summary>The launch angles a series deals from: <see cref="density"/> evenly spaced angles from <see cref="from"/> towards <see cref="to"/>.</summary>
public sealed class LaunchAngleRange
{
    public float from;
    public float to;
    public int density;
}

/// <summary>One series of projectiles: when it starts, how many, how far apart, from where and at which angles.</summary>
public sealed class EmitterConfig
{
    public float waitTime;
    public int count;
    public float interval;
    public float intervalRandomness;
    public Vector2 relativeSpawnPos;
    public LaunchAngleRange launchAngle = new();
    public bool sequentially;
    public bool pathFollow;
    public float angle;
    public float length = 2f;
    public AnimationCurve travel = new();
}

/// <summary>The settings of an emitter skill: its series and how long each launched projectile stays without collisions.</summary>
public sealed class EmitterSkillConfig
{
    public EmitterConfig emitter = new();
    public float collisionDelay;

    public static EmitterSkillConfig ParseFromJson(string? text) =>
        string.IsNullOrWhiteSpace(text) ? new EmitterSkillConfig() : new JsonImport(text).ToObject<EmitterSkillConfig>() ?? new EmitterSkillConfig();
}

/// <summary>
/// Fires a series of projectiles through its emitter logic instead of one per configured event, and can keep each
/// launched projectile harmless for a short while after its launch.
/// </summary>
public class EmitterKvSkill : DefaultKvSkill
{
    private readonly EmitterSkillConfig? emitterInfo;
    private EmitterLogic? emitterLogic;
    private readonly Dictionary<Projectile, float> launchTimeByProjectile = new(ReferenceEqualityComparer.Instance);
    private readonly List<Projectile> releasedProjectiles = new();

    public EmitterKvSkill(Dependencies dependencies) : base(dependencies)
    {
        emitterInfo = CatalogueSettings.Of(dependencies.SkillConfig, EmitterSkillConfig.ParseFromJson);
        InitLogic(dependencies.SkillConfig);
    }

    public EmitterSkillConfig? EmitterInfo => emitterInfo;
    public EmitterLogic? Emitter => emitterLogic;

    /// <summary>Builds the emitter logic, which schedules the series, and keeps it running with the skill.</summary>
    public virtual void InitLogic(SkillFrameConfig frameConfig)
    {
        if (emitterInfo is null) return;
        emitterLogic = new EmitterLogic(this, frameConfig, emitterInfo.emitter, caster.FacingDirection(), caster.Position(), caster);
        AddLogic(emitterLogic);
    }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        var launched = base.LaunchProjectiles(e);
        emitterLogic?.PlaceLaunchedProjectiles(e, launched);
        if (emitterInfo is not { collisionDelay: > 0f }) return launched;
        foreach (var projectile in launched)
        {
            launchTimeByProjectile[projectile] = Elapsed;
            if (projectile.Entity?.GetComponent<DamageTicker>() is { } ticker) ticker.isEnabled = false;
        }
        return launched;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        releasedProjectiles.Clear();
        if (launchTimeByProjectile.Count == 0) return;
        var delay = emitterInfo?.collisionDelay ?? 0f;
        foreach (var (projectile, launchedAt) in launchTimeByProjectile)
        {
            if (delay > Elapsed - launchedAt) continue;
            if (projectile.Entity?.GetComponent<DamageTicker>() is { } ticker) ticker.isEnabled = true;
            releasedProjectiles.Add(projectile);
        }
        foreach (var projectile in releasedProjectiles) launchTimeByProjectile.Remove(projectile);
    }

    /// <summary>Adds an event straight to the running phase's waiting events, so the timeline fires it.</summary>
    public void AddPendingEvent(BaseEvent e) => AddEventToCurrentPhase(e);
}
