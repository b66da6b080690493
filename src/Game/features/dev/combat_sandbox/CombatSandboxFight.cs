using KV.AI;
using KV.Combat.Animations;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.Hero;
using KV.Combat.Input;
using KV.Combat.Setup;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Movement;

namespace KV.Dev.Sandbox;

/// <summary>
/// How the sandbox's fights are set up: the spawner "map4_1.spawner" of map 4 (the test map), the sandbox's own
/// list of world systems, the hero the loading object carries, and a run whose end only writes "Win" or "Lose" to the log.
/// </summary>
public sealed class CombatSandboxFight : Behaviour, IFightVariant
{
    public const int Map = 4;
    public const string Spawner = "map4_1.spawner";
    public const string WinLine = "Win";
    public const string LoseLine = "Lose";

    public bool Applies(DungeonId dungeon) => Enabled && CombatSandboxScene.SandboxNode.Equals(dungeon);

    public int SpawnerMap => Map;

    public string SpawnerName => Spawner;

    public DamageSystem RegisterSystems(PromiseWorld world, IEnvironment? environment, ImpactProxyConfig? impactProxy) =>
        CombatSandboxSystems.Register(world, environment, impactProxy);

    /// <summary>The hero the loading object carries (or the default hero) comes in at its place and levels.</summary>
    public VariantHeroSpawn? HeroSpawn() => Loading.ForSandbox(EngineHost.RequireCurrent()).HeroSpawn();

    public void RunEnded(RunStatus status)
    {
        if (status == RunStatus.Completed) Log.Info(WinLine);
        else if (status == RunStatus.Failed) Log.Info(LoseLine);
    }
}

/// <summary>
/// The sandbox world's systems: first its own seven in their order (the fight clock; the behaviour trees, the
/// skills, the hero state machines and the animation players on one layer; the movement after them; the skills'
/// late step), then what the characters' hits, projectiles and cleanups need to work at all.
/// </summary>
public static class CombatSandboxSystems
{
    public const int ClockLayer = 1;
    public const int CharacterLayer = 6;
    public const int MovementLayer = 7;

    public static DamageSystem Register(PromiseWorld world, IEnvironment? environment, ImpactProxyConfig? impactProxy)
    {
        ArgumentNullException.ThrowIfNull(world);
        var systems = world.World.SystemManager;
        systems.SetSystem(new FightClockSystem(), GameLoopType.Update, ClockLayer);
        systems.SetSystem(new AiUpdateSystem(), GameLoopType.Update, CharacterLayer);
        systems.SetSystem(new MovementRequestSystem(), GameLoopType.Update, MovementLayer);
        systems.SetSystem(new SkillCharacterUpdateSystem(), GameLoopType.Update, CharacterLayer);
        systems.SetSystem(new HeroStateMachineSystem(), GameLoopType.Update, CharacterLayer);
        systems.SetSystem(new AnimationUpdateSystem(), GameLoopType.Update, CharacterLayer);
        systems.SetSystem(new SkillCharacterLateUpdateSystem(), GameLoopType.LateUpdate, CharacterLayer);

        // The support every fight character relies on, behind the seven.
        var combos = systems.SetSystem(new ComboTrackingSystem(), GameLoopType.Update, CharacterLayer);
        systems.SetSystem(new ProjectileCollisionSystem(world), GameLoopType.Update, CombatSystemSchedule.ProjectileLayer);
        var damage = DamagePipeline.RegisterIn(world.World, environment, impactProxy);
        combos.CountHitsOf(damage);
        systems.SetSystem(new HeroInputBufferSystem(), GameLoopType.LateUpdate, CombatSystemSchedule.HeroInputLateLayer);
        systems.SetSystem(new KV.Combat.Sfx.SfxPlayer(damage), GameLoopType.LateUpdate, KV.Combat.Sfx.SfxPlayer.LateLayer);
        KV.Combat.Systems.CombatEntitySystems.RegisterIn(world, (environment as DefaultEnvironment)?.MapColliders());
        CharacterAnimationSystems.RegisterIn(world.World);
        BossFinisherController.AttachTo(world);
        return damage;
    }
}
