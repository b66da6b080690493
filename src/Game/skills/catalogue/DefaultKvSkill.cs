using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using CP = KV.Combat.Skills.Events.Actions.CastProjectileAction;

namespace KV.Combat.Skills.Logics;

/// <summary>
/// The base of the concrete skills: the casting animation, the casting resources taken at their frames, projectile
/// launching and the damage records of the targets its projectiles hit, events started again when a projectile ends
/// or locks a target, and the filter that drops effects meant for another effect profile.
/// </summary>
public class DefaultKvSkill : Skill
{
    /// <summary>What every catalogue skill is made with.</summary>
    public sealed class Dependencies(uint instanceId, SkillCharacter caster, IEnvironment environment, DefaultConfig config, SkillFrameConfig skillConfig,
        PromiseWorld? entityWorld, SkillLoopableElementFactory loopableElementFactory, KV.Skills.Modifiers.ModifierInfoFactory modifierInfoFactory,
        KV.Combat.Hero.IHeroInput? userInput, ProjectileFactory? projectileSpawner, KV.Combat.Spawns.EntitySpawner? entitySpawner,
        KV.Combat.Spawns.PetSpawner? petSpawner)
    {
        /// <summary>A skill made away from a fight's spawners: no player input, no entity or pet spawner.</summary>
        public Dependencies(uint instanceId, SkillCharacter caster, IEnvironment environment, DefaultConfig config, SkillFrameConfig skillConfig,
            PromiseWorld? entityWorld, SkillLoopableElementFactory loopableElementFactory, ProjectileFactory? projectileSpawner)
            : this(instanceId, caster, environment, config, skillConfig, entityWorld, loopableElementFactory, new KV.Skills.Modifiers.ModifierInfoFactory(),
                null, projectileSpawner, null, null)
        {
        }

        public uint InstanceId { get; } = instanceId;
        public SkillCharacter Caster { get; } = caster;
        public IEnvironment Environment { get; } = environment;
        public DefaultConfig Config { get; } = config;
        public SkillFrameConfig SkillConfig { get; } = skillConfig;
        public PromiseWorld? EntityWorld { get; } = entityWorld;
        public KV.Skills.Modifiers.ModifierInfoFactory ModifierInfoFactory { get; } = modifierInfoFactory;
        public SkillLoopableElementFactory LoopableElementFactory { get; } = loopableElementFactory;
        public KV.Combat.Hero.IHeroInput? UserInput { get; } = userInput;
        public ProjectileFactory? ProjectileSpawner { get; } = projectileSpawner;
        public KV.Combat.Spawns.EntitySpawner? EntitySpawner { get; } = entitySpawner;
        public KV.Combat.Spawns.PetSpawner? PetSpawner { get; } = petSpawner;

        /// <summary>The fight's entity world under its older name.</summary>
        public PromiseWorld? World => EntityWorld;

        /// <summary>The projectile spawner under its older name.</summary>
        public ProjectileFactory? ProjectileFactory => ProjectileSpawner;
    }

    /// <summary>One resource taking of a cast, at a frame of the skill's own clock; frame -1 never takes it.</summary>
    public sealed class ResourceConsumption
    {
        private readonly SkillResourceType[] kinds;

        public ResourceConsumption(int frame, SkillResourceType name, SkillCharacter character, DefaultKvSkill skill, SkillId skillId)
        {
            this.frame = frame;
            this.name = name;
            this.character = character;
            this.skill = skill;
            this.skillId = skillId;
            kinds = [name];
            at = frame == -1 ? float.MaxValue : FrameTime.Default.ToSeconds(frame);
            Start();
        }

        public readonly int frame;
        public readonly SkillResourceType name;
        public readonly SkillCharacter character;
        public readonly DefaultKvSkill skill;
        public readonly SkillId skillId;
        public readonly float at;
        public bool IsConsumed { get; set; }

        /// <summary>Starts the taking for a cast: one due at the cast's first instant is taken at once.</summary>
        public void Start()
        {
            IsConsumed = false;
            if (at != 0f) return;
            Consume();
        }

        public void Consume()
        {
            IsConsumed = true;
            character.ConsumeCastingResources(skillId, kinds);
        }
    }

    private readonly Dependencies dependencies;
    private readonly Dictionary<Projectile, BaseEvent> baseEventByProjectile = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, int> hitCountByProjectile = new();
    private readonly Dictionary<BaseEvent, BuildParameters> eventArgsByEvent = new(ReferenceEqualityComparer.Instance);
    private readonly List<ResourceConsumption> resourceConsumptions = new();
    private readonly List<VfxActionLogic> vfxElements = new();
    private readonly List<Dash> dashElements = new();
    private bool allResourcesConsumed;
    private BaseEvent? castingAnimation;
    private AnimationLogic? castingAnimationLogic;

    public DefaultKvSkill(Dependencies dependencies)
        : base(dependencies.InstanceId, dependencies.Caster, dependencies.LoopableElementFactory, dependencies.Environment, dependencies.Config)
    {
        this.dependencies = dependencies;
    }

    public Dependencies Dependencies_ => dependencies;
    public float Elapsed => GetElapsed();
    public IReadOnlyList<ResourceConsumption> ResourceConsumptions => resourceConsumptions;

    /// <summary>The plain skill and the run put all their state back for a new cast; other catalogue classes are built anew.</summary>
    public override bool CanBeReused => GetType() == typeof(DefaultKvSkill);

    public IReadOnlyList<VfxActionLogic> VfxElements => vfxElements;
    public IReadOnlyList<Dash> DashElements => dashElements;

    /// <summary>The skill's effects and dashes, which a hit stop holds.</summary>
    protected override void KeepElement(ILoopableElement? logic)
    {
        if (logic is VfxActionLogic vfx) vfxElements.Add(vfx);
        else if (logic is Dash dash) dashElements.Add(dash);
    }

    /// <summary>A hit stop holds the skill's effects, then its dashes.</summary>
    public override void PauseForLockFrame()
    {
        foreach (var vfx in vfxElements) vfx.Pause();
        foreach (var dash in dashElements) dash.Pause();
    }

    /// <summary>The hit stop is over: the effects and the dashes go on, in the same order.</summary>
    public override void UnpauseForLockFrame()
    {
        foreach (var vfx in vfxElements) vfx.Resume();
        foreach (var dash in dashElements) dash.Resume();
    }

    /// <summary>Runs <paramref name="action"/> once, <paramref name="waitTime"/> seconds of the scheduler's time from now.</summary>
    public static System.Collections.IEnumerator _WaitThenInvoke(float waitTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        yield return new WaitForSeconds(waitTime);
        action();
    }

    public override void ResetForReuse(uint newInstanceId)
    {
        base.ResetForReuse(newInstanceId);
        vfxElements.Clear();
        dashElements.Clear();
        baseEventByProjectile.Clear();
        hitCountByProjectile.Clear();
        eventArgsByEvent.Clear();
        allResourcesConsumed = false;
        resourcesScheduled = resourceConsumptions.Count > 0;
    }

    private bool resourcesScheduled;

    public virtual bool ShouldPlayCastingAnimation() => true;
    public virtual bool IsCasterMustBeAliveForDamageCalculation() => true;
    /// <summary>The power scale the skill's hits deal damage with: its level's scale plus the caster's equipment bonuses.</summary>
    public virtual float GetSkillPowerScaleForDamage() => GetFinalValueOfPowerScale();

    /// <summary>
    /// The skill's power scale from the caster's equipped skills (0 for a skill without stats). A caster that has no
    /// equipped skills at all (a stand-alone character) hits at the plain scale of 1.
    /// </summary>
    public float GetFinalValueOfPowerScale() => equippedSkills?.PowerScaleOf(config_.ShowSkillId()) ?? 1f;

    /// <summary>The skill's level power scale alone, without equipment bonuses (1 for a stand-alone character).</summary>
    public float GetBaseValueOfPowerScale() => equippedSkills?.BasePowerScale(config_.ShowSkillId()) ?? 1f;

    private EquippedSkillsComponent? equippedSkills;
    public override bool IsInterruptibleWhileChanneling() => true;

    public override void OnCast(SkillCharacter character)
    {
        equippedSkills = (character as DefaultSkillCharacter)?.Entity?.GetComponent<EquippedSkillsComponent>();
        base.OnCast(character);
        if (!ShouldPlayCastingAnimation()) return;
        var frames = dependencies.SkillConfig;
        try
        {
            var name = CastingAnimationName(character, frames);
            if (name.Length > 0)
            {
                if (castingAnimation is null)
                {
                    var action = new AnimationAction { playMethod = frames.playMethod, crossfadeLength = frames.crossfadeLength };
                    castingAnimation = new BaseEvent { trigger = new TimelineTrigger(), action = action };
                }
                var play = (AnimationAction)castingAnimation.Action();
                play.name = name;
                play.speed = frames.scaleTime + dependencies.Config.AttackSpeed - 1f;
                if (castingAnimationLogic is null) castingAnimationLogic = new AnimationLogic(castingAnimation, character);
                else castingAnimationLogic.Play(castingAnimation, character);
                AddLogic(castingAnimationLogic);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        ScheduleResources(character);
    }

    /// <summary>
    /// The casting animation of this cast: the configured name, or for a comma-separated list the next name of the
    /// caster's sequence for this skill.
    /// </summary>
    private string CastingAnimationName(SkillCharacter character, SkillFrameConfig frames)
    {
        var configured = frames.animationName ?? "";
        if (!configured.Contains(',')) return configured;
        var sequence = (character as DefaultSkillCharacter)?.Entity?.GetComponent<AnimationSequenceComponent>();
        return sequence is null ? configured.Split(',')[0].Trim() : sequence.NextName(dependencies.Config.ShowSkillId(), configured, frames.animSeqDuration);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        var all = true;
        for (var i = 0; i < resourceConsumptions.Count; i++)
        {
            var consumption = resourceConsumptions[i];
            if (!consumption.IsConsumed && consumption.at <= GetElapsed()) consumption.Consume();
            all &= consumption.IsConsumed;
        }
        if (all && !allResourcesConsumed) caster.NotifyCastingResourcesConsumed(this);
        allResourcesConsumed = all;
    }

    public override void OnFinish(SkillCharacter character) { }

    public override void OnProjectileHitObstacles(Projectile projectile, List<GameObject> obstacles) { }

    public override List<Projectile> LaunchProjectiles(BaseEvent e)
    {
        eventArgsByEvent.TryGetValue(e, out var args);
        var spawner = dependencies.ProjectileSpawner;
        if (spawner is null) return [];
        var entity = spawner.Spawn(e, caster, this, args);
        if (entity?.GetComponent<Projectile>() is not { } projectile) return [];
        baseEventByProjectile[projectile] = e;
        return [projectile];
    }

    public override bool IsProjectileTriggerNextPhase(Projectile projectile) =>
        baseEventByProjectile.TryGetValue(projectile, out var e) ? ((CP)e.Action()).ShowProjectile().phaseSwitch : base.IsProjectileTriggerNextPhase(projectile);

    /// <summary>Queues one damage record on every target, carrying the launching action's modifiers.</summary>
    public override void OnProjectileHitTargets(Projectile projectile, List<SkillCharacter> targets, List<float> factors, List<Vector2> hitPoints)
    {
        base.OnProjectileHitTargets(projectile, targets, factors, hitPoints);
        if (!baseEventByProjectile.TryGetValue(projectile, out var e)) return;
        var key = projectile.Entity?.UniqueId ?? 0;
        var hitIndex = hitCountByProjectile.GetValueOrDefault(key) + 1;
        hitCountByProjectile[key] = hitIndex;
        var action = (CP)e.Action();
        var config = action.ShowProjectile();
        var at = projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        var id = config_.ShowSkillId();
        for (var j = 0; j < targets.Count; j++)
        {
            var chain = new DamageSourceChain(new SkillDamageSource(this, id, projectile));
            var record = new DamageInfo(chain, config.damageScale, config.isHpPercent, factors[j], GetSkillPowerScaleForDamage(), caster.Id(), at,
                hitPoints[j], CasterStats(), action is ImpactAction, config.ShowDeathBehavior(), IsCasterMustBeAliveForDamageCalculation(), false);
            AddModifierInfo(action, record, targets[j], projectile.Elapsed, hitIndex, j + 1);
            targets[j].ReceiveDamage(record);
            // The target's count of hits received.
            if ((targets[j] as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Systems.CounterComponent>() is { } hits) hits.count++;
        }
    }

    /// <summary>The caster's stats as the hit carries them; a caster without stats hits with the plain fight defaults.</summary>
    private KV.Combat.Stats.CharacterStats CasterStats() =>
        (caster as KV.Skills.DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Stats.CharacterStats>()
        ?? (casterDefaults ??= new KV.Combat.Stats.CharacterStats(new KV.Events.StatSheet(), new CharacterConstantStat()));

    private KV.Combat.Stats.CharacterStats? casterDefaults;

    /// <summary>Adds the action's modifiers to a record; first-hit-only ones reach only the first target of the first report.</summary>
    public void AddModifierInfo(CP action, DamageInfo damage, SkillCharacter? target, float projectileAge, int hitIndex, int targetOrdinal)
    {
        var first = hitIndex < 2 && targetOrdinal < 2;
        foreach (var (phase, configs) in action.ShowEnabledModifiers())
        {
            foreach (var modifier in configs)
            {
                if (!first && modifier is KV.Combat.Skills.Modifiers.CooldownBySecondModifierConfig { firstHit: true }) continue;
                if (!first && modifier is KV.Combat.Skills.Modifiers.AdvancedFrameModifierConfig { applyForFirstHitOnly: true }) continue;
                damage.AddModifierInfo(phase, dependencies.ModifierInfoFactory.CreateModifierInfo(this, modifier, dependencies.Environment, projectileAge));
            }
        }
    }

    /// <summary>Starts the pending event-triggered events that wait for the ended lifetime's event id, at the projectile's position.</summary>
    public override void OnProjectileDestroy(Projectile projectile)
    {
        base.OnProjectileDestroy(projectile);
        var eventId = projectile.EndedLifetime?.eventIdAtEndOfLifetime ?? -1;
        if (eventId == -1) return;
        var at = projectile.Entity?.GetComponent<ProjectilePositionComponent>()?.Position ?? Vector2.Zero;
        KindsMet.Path("lifetime-end events");
        TriggerWithPosition(eventId, at);
    }

    public override void OnProjectileLockTarget(Projectile projectile)
    {
        base.OnProjectileLockTarget(projectile);
        var targetLock = projectile.Entity?.GetComponent<ProjectileTargetLockComponent>();
        if (targetLock is null || targetLock.lockEventId == -1) return;
        TriggerWithPosition(targetLock.lockEventId, targetLock.lockedPosition);
    }

    /// <summary>Effects of another effect profile than the caster's are skipped; profile -1 always plays.</summary>
    public override bool IsEventTriggerable(BaseEvent e)
    {
        if (e.Action() is not VfxAction vfx || vfx.profile == -1) return true;
        // A caster without a profile plays only the effects meant for every caster.
        return vfx.PlaysForProfile(caster.StatValue(KV.Combat.Stats.StatType.VfxProfile) is { } profile ? (int)profile : -1);
    }

    private ISkillConfig config_ => config;

    /// <summary>The build arguments the projectiles of <paramref name="e"/> are launched with.</summary>
    protected void SetLaunchArguments(BaseEvent e, BuildParameters bag) => eventArgsByEvent[e] = bag;

    private void TriggerWithPosition(int eventId, Vector2 position)
    {
        var bag = new BuildParameters().Set(BuildKey.Position, position);
        foreach (var pending in PendingEventsOf(eventId)) eventArgsByEvent[pending] = bag;
        TriggerEventFrames(eventId, bag);
    }

    private void ScheduleResources(SkillCharacter character)
    {
        if (resourcesScheduled)
        {
            // A reused cast takes the same resources at the same frames as the cast it was built for.
            resourcesScheduled = false;
            for (var i = 0; i < resourceConsumptions.Count; i++) resourceConsumptions[i].Start();
            return;
        }
        if (dependencies.Config.Resources is not { } entry) return;
        var id = config.ShowSkillId();
        if (character.GetCastingRequirement(id) is not { } requirement) return;
        foreach (var resource in requirement.Resources)
        {
            var frame = resource.GetKind() switch
            {
                SkillResourceType.Aether => entry.aetherConsumptionFrame,
                SkillResourceType.Charge => entry.chargeConsumptionFrame,
                SkillResourceType.Cooldown => entry.cooldownConsumptionFrame,
                _ => (int?)null,
            };
            if (frame is { } at) resourceConsumptions.Add(new ResourceConsumption(at, resource.GetKind(), character, this, id));
        }
    }
}
