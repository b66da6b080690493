using KV.AI;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills.Projectiles;
using KV.Movement;

namespace KV.Combat.World;

/// <summary>
/// The order in which a fight's systems run every frame: the update loop's layers ascending (the fight clock, the
/// behaviour trees and combo counting, the skills, the state machines, the projectiles' collisions, the movement,
/// the hit collection and damage with its rewards, the damage report), then the late loop's (the input buffers,
/// the skills' late step, the per-frame cleanups). Systems of one layer run in the order registered here.
/// </summary>
public static class CombatSystemSchedule
{
    public const int FightClockLayer = 2;
    public const int AiLayer = 3;
    public const int ComboLayer = 3;
    public const int SkillLayer = 4;
    public const int StateMachineLayer = 5;
    public const int ProjectileLayer = 7;
    public const int MovementLayer = 8;
    public const int HeroInputLateLayer = 1;
    public const int SkillLateLayer = 2;

    /// <summary>
    /// Registers the fight's systems in a world made without its own; returns the damage system, which gets the
    /// fight's impact-proxy configuration.
    /// </summary>
    /// <param name="afterHits">
    /// Registers systems that read the frame's resolved hits (the secret mission's recognitions): they run before
    /// the crowd-control and state systems of the same layer.
    /// </param>
    public static DamageSystem Register(PromiseWorld world, IEnvironment? environment, ImpactProxyConfig? impactProxy = null,
        Action<DamageSystem>? afterHits = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var systems = world.World.SystemManager;
        systems.SetSystem(new FightClockSystem(), GameLoopType.Update, FightClockLayer);
        systems.SetSystem(new AiUpdateSystem(), GameLoopType.Update, AiLayer);
        var combos = systems.SetSystem(new ComboTrackingSystem(), GameLoopType.Update, ComboLayer);
        systems.SetSystem(new SkillCharacterUpdateSystem(), GameLoopType.Update, SkillLayer);
        systems.SetSystem(new HeroStateMachineSystem(), GameLoopType.Update, StateMachineLayer);
        // The projectiles' parent skills, lifetimes and locks are settled before they collide.
        KV.Combat.Systems.ProjectileSystemGroup.RegisterIn(world, (environment as DefaultEnvironment)?.MapColliders());
        systems.SetSystem(new ProjectileCollisionSystem(world), GameLoopType.Update, ProjectileLayer);
        systems.SetSystem(new MovementRequestSystem(), GameLoopType.Update, MovementLayer);
        var damage = DamagePipeline.RegisterIn(world.World, environment, impactProxy, withReport: false);
        combos.CountHitsOf(damage);
        systems.SetSystem(new SkillCooldownTimerSystem(), GameLoopType.Update, DamagePipeline.DamageLayer);
        afterHits?.Invoke(damage);
        systems.SetSystem(new HeroInputBufferSystem(), GameLoopType.LateUpdate, HeroInputLateLayer);
        systems.SetSystem(new SkillCharacterLateUpdateSystem(), GameLoopType.LateUpdate, SkillLateLayer);
        systems.SetSystem(new KV.Combat.Sfx.SfxPlayer(damage), GameLoopType.LateUpdate, KV.Combat.Sfx.SfxPlayer.LateLayer);
        // Projectile lifetimes and locks, crowd control, state transitions, bookkeeping and removal; animation
        // players; the boss finisher.
        KV.Combat.Systems.BookkeepingSystemGroup.RegisterIn(world.World);
        KV.Combat.Systems.CrowdControlSystemGroup.RegisterIn(world.World);
        systems.SetSystem(new KV.Combat.Systems.TargetSystem(environment), GameLoopType.Update, KV.Combat.Systems.TargetSystem.UpdateLayer);
        // Who hurt whom is read once the frame's crowd control is settled, before the state systems.
        systems.SetSystem(new ReceivedDamageReportSystem(), GameLoopType.Update, DamagePipeline.ReportLayer);
        KV.Combat.Systems.CombatEntitySystems.RegisterIn(world, (environment as DefaultEnvironment)?.MapColliders());
        KV.Combat.Animations.CharacterAnimationSystems.RegisterIn(world.World);
        KV.Combat.Damage.BossFinisherController.AttachTo(world);
        return damage;
    }
}
