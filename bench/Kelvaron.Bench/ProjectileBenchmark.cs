using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace Kelvaron.Bench;

/// <summary>
/// One fight frame with 200 live projectiles among 50 characters (25 a side): half orbit their casters, half are
/// swings on them, all testing their hit boxes every frame. <see cref="Contacts"/> uses tickers that damage nobody
/// (the steady cost of flying and testing); <see cref="Hits"/> lets each target be hit twice a second.
/// </summary>
[MemoryDiagnoser]
public class ProjectileBenchmark
{
    private const float Frame = 1f / 60f;
    private EngineHost? host;
    private SkillGalleryStage? stage;
    private readonly List<DefaultSkillCharacter> characters = new();

    [Params(false, true)]
    public bool Damaging { get; set; }

    /// <summary>0 measures the 50 characters alone (movement and skill steps), the baseline of the projectiles' cost.</summary>
    [Params(0, 200)]
    public int Projectiles { get; set; } = 200;

    /// <summary>The distance between neighbours: 0.36 crowds all fifty into one screen, 1.2 spreads them over a stage of several screens.</summary>
    [Params(0.36f, 1.2f)]
    public float Spacing { get; set; } = 1.2f;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        var halfWidth = 25 * Spacing + 2f;
        stage = new SkillGalleryStage(null, visuals: false, halfWidth: halfWidth);
        for (var i = 0; i < 50; i++)
        {
            var kind = new CharacterConstantStat { groupId = 1, subId = 1, name = "C" + i, moveSpeed = 0f };
            characters.Add(stage.Spawn(kind, i % 2 == 0 ? "A" : "B", new Vector3(-halfWidth + 2f + i * Spacing, 0, 0), [], null));
        }
        stage.Step(Frame);
        for (var p = 0; p < Projectiles; p++)
        {
            var caster = characters[p % characters.Count];
            var skill = SkillOf(caster);
            skill.LaunchProjectiles(p % 2 == 0 ? Orbit() : Swing());
        }
        for (var i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Step()
    {
        stage!.Step(Frame);
        // The fight world's damage pass empties these queues; emptied here too so every iteration starts alike.
        foreach (var c in characters) c.Entity!.GetComponent<HealthComponent>()!.PendingDamage.Clear();
    }

    private DefaultKvSkill SkillOf(DefaultSkillCharacter caster)
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 1e6f };
        var config = new DefaultConfig(frames, null, SkillCastingSource.System(), new SkillId("1_Skill1_1"), null, null);
        return new DefaultKvSkill(new DefaultKvSkill.Dependencies(1, caster, stage!.Environment, config, frames, stage.World,
            new SkillLoopableElementFactory(stage.Environment), stage.Spawner));
    }

    private CP.DamageTickerConfig Ticker() => Damaging
        ? new CP.TargetIntervalDamageTickerConfig { intervalInSeconds = 0.5f }
        : new CP.NoneDamageTickerConfig();

    private BaseEvent Orbit() => new()
    {
        action = new CP
        {
            projectile = new CP.RangerProjectile
            {
                hitBox = new CP.CircleShape { radius = 0.3f, relativePositionOfCenter = Vector2.Zero },
                trajectoryConfig = new OrbitOnBasisPlaneTrajectoryConfig { radius = 1.2f, angularSpeed = 180f, centerY = 1f, xAxisRotation = 90f },
                lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 1e6f }],
                damageTickerConfig = Ticker(),
            },
        },
    };

    private BaseEvent Swing() => new()
    {
        action = new CP
        {
            projectile = new CP.MeleeProjectile
            {
                hitBoxes = [new CP.BoxShape { pivotRelativePosition = new Vector2(0, 0), size = new Vector2(1.5f, 2f) }],
                anchor = new CP.CasterAnchorFollower(),
                lifetimes = [new CP.DurationLifetime { lifetimeInSeconds = 1e6f }],
                damageTickerConfig = Ticker(),
            },
        },
    };
}
