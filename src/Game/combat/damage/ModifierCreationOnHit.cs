using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Skills.Modifiers;
using PlayMethod = KV.Combat.Skills.Events.Actions.PlayMethod;
using Requirement = KV.Combat.Skills.Modifiers.StaggerModifierConfig.Requirement;
using FacingBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.FacingBehavior;
using MovementBehavior = KV.Combat.Skills.Modifiers.StaggerModifierConfig.MovementBehavior;

namespace KV.Combat.Damage;

/// <summary>
/// Turns one modifier information into the runtime modifier of its kind as a hit lands, or into nothing: crowd control
/// takes hold only when the attacker's force beats the target's weight; a heavy effect that fails may still stagger.
/// </summary>
public sealed class ModifierCreationOnHit(IEnvironment? environment) : IModifierSource
{
    /// <summary>The fight around the characters: camera shakes, effects and the camera go through it.</summary>
    public IEnvironment? Environment { get; set; } = environment;

    private static readonly List<ModifierVfx> NoEffects = new();
    private readonly HashSet<ModifierKind> reportedMissing = new();
    private readonly HashSet<string> reportedNoAim = new(StringComparer.Ordinal);

    /// <summary>The level of a weight number: the heaviest level not above it, <see cref="WeightLevel.Light"/> below 100.</summary>
    public static WeightLevel LevelOf(float weight) => WeightLevels.LevelFor(weight);

    public static int ForceOf(CharacterStats? attacker) =>
        attacker is null ? 0 : Math.Max(0, (int)StatRead.Value(attacker, StatType.ForceLevel)) * 100;

    public static bool Beats(WeightLevel a, WeightLevel b) => (int)a > (int)b;

    /// <summary>The target's weight in a kind of effect: its stat's level, or <see cref="WeightLevel.Light"/> without the stat.</summary>
    public static WeightLevel WeightOf(CharacterStats? target, StatType stat) =>
        HasWeight(target, stat) ? LevelOf(StatRead.Value(target, stat)) : WeightLevel.Light;

    /// <summary>Whether the target carries a weight stat of that kind at all.</summary>
    private static bool HasWeight([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] CharacterStats? target, StatType stat) =>
        target is not null && target.TryGetStat(stat, out _);

    /// <summary>Whether the target carries its weight of a kind and the forced level beats it.</summary>
    private static bool BeatsOwnWeight(WeightLevel forced, CharacterStats? target, StatType stat) =>
        HasWeight(target, stat) && Beats(forced, WeightOf(target, stat));

    /// <summary>Whether the target's weight of a kind is medium or heavier: a lasting effect of that kind does not take hold.</summary>
    private static bool Resists(CharacterStats? target, StatType stat) => (int)WeightOf(target, stat) >= (int)WeightLevel.Medium;

    /// <summary>The damage scale and modifiers of a slam into a wall; the fight's loaded rules unless set.</summary>
    public WallHitConfig? WallHit { get => wallHit ?? KV.Combat.CombatConfigPreload.WallHit; set => wallHit = value; }

    private WallHitConfig? wallHit;

    /// <summary>The shared combat configuration entries; the fight's loaded database unless set.</summary>
    public KV.Combat.Skills.CombatConfigDatabase? Database { get => database ?? KV.Combat.CombatConfigPreload.Database; set => database = value; }

    private KV.Combat.Skills.CombatConfigDatabase? database;

    /// <summary>The rules by which a modifier arriving under a stronger one behaves.</summary>
    public CollectionOfInteractions? Interactions { get; set; }

    /// <param name="hitbox">The projectile whose hit gives the modifier, when the phase passes it on (after the damage); none otherwise.</param>
    public Modifier? CreateModifier(IModifierInfo info, Entity? attacker, Entity target, Vector2 sourcePosition, Vector2 hitPoint, Skill? skill,
        SkillId? skillId, float damageScale, KV.Combat.Skills.Projectiles.Projectile? hitbox = null)
    {
        var modifier = Create(info, attacker, target, sourcePosition, hitPoint, skill, skillId, damageScale, hitbox);
        if (modifier is BaseModifierLogic logic)
        {
            logic.Interactions = Interactions;
            logic.AppliedBy = skill;
        }
        return modifier;
    }

    Modifier? IModifierSource.Create(IModifierInfo info, Entity? caster, Entity target, Vector2 position, Skill? skill) =>
        CreateModifier(info, caster, target, position, position, skill, null, 1f);

    /// <summary>Makes the logic of a kind from its information, the two characters and the fight.</summary>
    private delegate Modifier PlainLogic(ConfigModifierInfo<BaseModifierConfig> info, Entity? attacker, Entity target, SkillCharacter character,
        IEnvironment? environment);

    /// <summary>
    /// The kinds whose logic needs nothing but that, each with the configuration it reads (an information of another
    /// configuration makes none; <see cref="BaseModifierConfig"/>: any). A kind's weight or rule checks come first, in
    /// <see cref="Create"/>.
    /// </summary>
    private static readonly Dictionary<ModifierKind, (Type Config, PlainLogic Make)> PlainKinds = new()
    {
        [ModifierKind.KnockbackWeight] = (typeof(BaseModifierConfig), (i, a, t, c, e) => WeightModifierLogic.Create(i, a, t, c, e)),
        [ModifierKind.KnockdownWeight] = (typeof(BaseModifierConfig), (i, a, t, c, e) => WeightModifierLogic.Create(i, a, t, c, e)),
        [ModifierKind.SuperArmor] = (typeof(SuperArmorModifierConfig), (i, a, t, c, e) => new SuperArmorModifierLogic(i, a, t, c, e)),
        [ModifierKind.SuperAtk] = (typeof(SuperAtkModifierConfig), (i, a, t, c, e) => new SuperAtkModifierLogic(i, a, t, c, e)),
        [ModifierKind.PauseAnimation] = (typeof(BaseModifierConfig), (i, a, t, c, e) => new PauseAnimationModifierLogic(i, a, t, c, e)),
        [ModifierKind.PauseMovement] = (typeof(BaseModifierConfig), (i, a, t, c, e) => new PauseMovementModifierLogic(i, a, t, c, e)),
        [ModifierKind.Static] = (typeof(StaticModifierConfig), (i, a, t, c, e) => new StaticModifierLogic(i, a, t, c, e)),
        [ModifierKind.AetherOnDamaged] = (typeof(AetherOnDamagedModifierConfig), (i, a, t, c, e) => new AetherOnDamagedModifierLogic(i, a, t, c, e)),
        [ModifierKind.AetherRecovery] = (typeof(AetherRecoveryModifierConfig), (i, a, t, c, e) => new AetherRecoveryModifierLogic(i, a, t, c, e)),
        [ModifierKind.MaxAether] = (typeof(MaxAetherModifierConfig), (i, a, t, c, e) => new MaxAetherModifierLogic(i, a, t, c, e)),
        [ModifierKind.DarkEnergy] = (typeof(BaseModifierConfig), (i, a, t, c, e) => new DarkEnergyModifierLogic(i, a, t, c, e)),
        [ModifierKind.LifeSteal] = (typeof(LifeStealModifierConfig), (i, a, t, c, e) => new LifeStealModifierLogic(i, a, t, c, e)),
        [ModifierKind.Invisible] = (typeof(InvisibleModifierConfig), (i, a, t, c, e) => new InvisibleModifierLogic(i, a, t, c, e)),
        [ModifierKind.HitboxTransform] = (typeof(HitboxTransformModifierConfig), (i, a, t, c, e) => new HitboxTransformModifierLogic(i, a, t, c, e)),
        [ModifierKind.ColliderConfig] = (typeof(ColliderConfigModifierConfig), (i, a, t, c, e) => new ColliderConfigModifierLogic(i, a, t, c, e)),
        [ModifierKind.Scale] = (typeof(ScaleModifierConfig), (i, a, t, c, e) => new ScaleModifierLogic(i, a, t, c, e)),
        [ModifierKind.ParentSkillEventDispatcher] = (typeof(ParentSkillEventDispatcherModifierConfig), (i, a, t, c, e) => new ParentSkillEventDispatcherModifierLogic(i, a, t, c, e)),
        [ModifierKind.Bleed] = (typeof(BleedModifierConfig), (i, a, t, c, e) => new BleedModifierLogic(i, a, t, c, e)),
        [ModifierKind.StunBreak] = (typeof(StunBreakModifierConfig), (i, a, t, c, e) => new StunBreakModifierLogic(i, a, t, c, e)),
        [ModifierKind.CooldownBySecondUponHitTarget] = (typeof(CooldownBySecondUponHitTargetModifierConfig), (i, a, t, c, e) => new CooldownBySecondUponHitTargetModifierLogic(i, a, t, c, e)),
        [ModifierKind.HealByRawAtkUponEnemyHit] = (typeof(HealByRawAtkUponEnemyHitModifierConfig), (i, a, t, c, e) => new HealByRawAtkUponEnemyHitModifierLogic(i, a, t, c, e)),
        [ModifierKind.MaxCooldown] = (typeof(MaxCooldownModifierConfig), (i, a, t, c, e) => new MaxCooldownModifierLogic(i, a, t, c, e)),
        [ModifierKind.ComboDamageType] = (typeof(ComboDamageTypeModifierConfig), (i, a, t, c, e) => new ComboDamageTypeModifierLogic(i, a, t, c, e)),
        [ModifierKind.DamageTypeOverride] = (typeof(DamageTypeOverrideModifierConfig), (i, a, t, c, e) => new DamageTypeOverrideModifierLogic(i, a, t, c, e)),
        [ModifierKind.Vanish] = (typeof(BaseModifierConfig), (i, a, t, c, e) => new VanishModifierLogic(i, a, t, c, e)),
        [ModifierKind.WeakArmor] = (typeof(BaseModifierConfig), (i, a, t, c, e) => new WeakArmorModifier(i, a, t, c, e)),
        [ModifierKind.HpShield] = (typeof(HpShieldModifierConfig), (i, a, t, c, e) => new HpShieldModifierLogic(i, a, t, c, e)),
        [ModifierKind.Healing] = (typeof(HealingModifierConfig), (i, a, t, c, e) => new HealingModifierLogic(i, a, t, c, e)),
        [ModifierKind.Wind] = (typeof(WindModifierConfig), (i, a, t, c, e) => new WindModifier(i, a, t, c, e)),
    };

    /// <summary>None: the target's weight held the effect off.</summary>
    private static Modifier? Blocked() => null;

    private Modifier? Create(IModifierInfo info, Entity? attacker, Entity target, Vector2 sourcePosition, Vector2 hitPoint, Skill? skill,
        SkillId? skillId, float damageScale, KV.Combat.Skills.Projectiles.Projectile? hitbox)
    {
        var character = target.CharacterOfOrNull();
        if (character is null) return null;
        if (!IsAttachable(info, character)) return null;
        var attackerStats = attacker?.GetComponent<CharacterStats>();
        var targetStats = target.GetComponent<CharacterStats>();
        var force = ForceOf(attackerStats);
        var casterCharacter = attacker.CharacterOfOrNull();
        WeightLevel Forced(WeightLevel level) => LevelOf((int)level + force);
        bool Met(Requirement r) => r == Requirement.Any || (r == Requirement.Ground) == character.IsOnGround();

        var hit = new ThrowContext(Environment?.GetCamera(), skill, skillId, WallHit, damageScale);
        switch (info.GetKind())
        {
            case ModifierKind.Stagger when info is StaggerModifierInfo s:
                if (!Met(s.GetRequirement())) return null;
                return Beats(Forced(s.GetLevel()), WeightOf(targetStats, StatType.KnockbackWeight))
                    ? new StaggerModifierLogic(s, attacker, target, character, Environment, casterCharacter, sourcePosition)
                    : Blocked();
            case ModifierKind.Stun when info is StunModifierInfo stun:
                return Beats(stun.GetConfig().ShowLevel(), WeightOf(targetStats, StatType.KnockbackWeight))
                    ? new StunModifierLogic(stun, Forced(stun.GetConfig().ShowLevel()), attacker, target, character, Environment, casterCharacter, sourcePosition)
                    : Blocked();
            case ModifierKind.Trip when info is KnockdownModifierInfo trip:
                return new TripModifierLogic(trip, attacker, target, character, Environment, casterCharacter, sourcePosition, hit);
            case ModifierKind.Launcher or ModifierKind.Knockdown when info is KnockdownModifierInfo k:
            {
                if (!Met(k.GetRequirement())) return null;
                var forced = Forced(k.GetLevel());
                if (Beats(forced, WeightOf(targetStats, StatType.KnockdownWeight)))
                {
                    return k is LauncherModifierInfo launcher
                        ? new LauncherModifierLogic(launcher, attacker, target, character, Environment, casterCharacter, sourcePosition, hit)
                        : new KnockdownModifierLogic(k, attacker, target, character, Environment, casterCharacter, sourcePosition, hit);
                }
                StaggerFlag[] options = k.GetKind() == ModifierKind.Knockdown ? [StaggerFlag.InterruptTargetSkill] : [];
                return FallbackStagger(forced, targetStats, attacker, target, character, casterCharacter, sourcePosition, 0, 0, options, k.GetMovement(),
                    Duration(k.TimeToPeak + k.LieToIdleDuration), k.GetGeneralConfigs());
            }
            case ModifierKind.Blast when info is BlastModifierInfo b:
            {
                if (!Met(b.GetRequirement())) return null;
                var forced = Forced(b.GetLevel());
                if (Beats(forced, WeightOf(targetStats, StatType.KnockdownWeight)))
                    return new BlastModifierLogic(b, attacker, target, character, Environment, casterCharacter, sourcePosition, hit);
                var w = targetStats is null ? 0 : StatRead.Value(targetStats, StatType.KnockbackWeight);
                return FallbackStagger(forced, targetStats, attacker, target, character, casterCharacter, sourcePosition,
                    b.RollDistance * MathF.Pow(2.038711371344284f, w / -200f), b.RollDuration * MathF.Pow(2.718281828459045f, w / -200f),
                    [StaggerFlag.InterruptTargetSkill], b.GetMovement(), Duration(b.TimeToPeak + b.LieToIdleDuration), b.GetGeneralConfigs());
            }
            case ModifierKind.Shackle when info is ConfigModifierInfo<BaseModifierConfig> { } sh && sh.GetConfig() is ShackleModifierConfig shackle:
            {
                var forced = Forced(shackle.ShowLevel());
                if (Beats(forced, WeightOf(targetStats, StatType.ShackleWeight)))
                    return new ShackleModifierLogic(sh, attacker, target, character, Environment);
                return FallbackStagger(forced, targetStats, attacker, target, character, casterCharacter, sourcePosition, 0, 0, [],
                    MovementBehavior.AwayFromCaster, shackle.lifetimes, sh.GetGeneralConfigs());
            }
            case ModifierKind.Ragdoll when info is RagdollModifierInfo r:
            {
                // Only a character that has a grab weight can be grabbed at all.
                var forced = Forced(r.GetConfig().ShowLevel());
                if (BeatsOwnWeight(forced, targetStats, StatType.ShackleWeight))
                    return new RagdollModifierLogic(r, attacker, target, character, Environment, skill, skillId, damageScale, WallHit);
                return FallbackStagger(forced, targetStats, attacker, target, character, casterCharacter, sourcePosition, 0, 0, [],
                    MovementBehavior.FollowCasterFacing, Duration(r.GetConfig().lieToIdleDuration), r.GetGeneralConfigs());
            }
            case ModifierKind.Sleep when info is ConfigModifierInfo<BaseModifierConfig> sl && sl.GetConfig() is SleepModifierConfig sleep:
                return BeatsOwnWeight(Forced(sleep.ShowLevel()), targetStats, StatType.SleepWeight)
                    ? new SleepModifierLogic(sl, attacker, target, character, Environment, this, skill)
                    : Blocked();
            case ModifierKind.Freeze when info is FreezeModifierInfo f:
                return BeatsOwnWeight(Forced(f.GetConfig().ShowLevel()), targetStats, StatType.ParalysisWeight)
                    ? new FreezeModifierLogic(f, attacker, target, character, Environment)
                    : Blocked();
            case ModifierKind.MovementSpeed or ModifierKind.MovementSpeed2 when Resists(targetStats, StatType.ChillWeight):
                return Blocked();
            case ModifierKind.Static when Resists(targetStats, StatType.StaticWeight):
                return Blocked();
            case ModifierKind.DamageOverTime when info is ConfigModifierInfo<BaseModifierConfig> { } dot && dot.GetConfig() is DamageOverTimeModifierConfig d
                && (StatType)d.ShowSubType() is StatType.BurnWeight or StatType.PoisonWeight
                && Resists(targetStats, (StatType)d.ShowSubType()):
                return Blocked();
            case ModifierKind.MovementSpeed when info is ConfigModifierInfo<MoveSpeedModifierConfig> speed:
                return new MovementSpeedModifierLogic(speed, attacker, target, character, Environment);
            case ModifierKind.MovementSpeed2 when info is ConfigModifierInfo<MoveSpeedModifierConfig> speed2:
                return new MovementSpeed2ModifierLogic(speed2, attacker, target, character, Environment);
            case ModifierKind.DamageOverTime when info is ConfigModifierInfo<BaseModifierConfig> { } burn && burn.GetConfig() is DamageOverTimeModifierConfig:
                return new DamageOverTimeModifierLogic(burn, attacker, target, character, Environment, skill, skillId);
            case ModifierKind.Stats when info is ConfigModifierInfo<BaseModifierConfig> { } stats && stats.GetConfig() is StatsModifierConfig:
                return new StatsModifierLogic(stats, attacker, target, character, Environment,
                    skill?.GetCastingSource().GetSourceType() ?? SkillCastingSourceType.UserInput);
            case ModifierKind.Recast when info is ConfigModifierInfo<BaseModifierConfig> { } recast && recast.GetConfig() is RecastModifierConfig:
                return new RecastModifierLogic(recast, attacker, target, character, Environment, skillId);
            case ModifierKind.Sfx when info is ConfigModifierInfo<BaseModifierConfig> { } sound && sound.GetConfig() is SfxModifierConfig:
                return new SfxModifierLogic(sound, attacker, target, character, Environment, skill);
            case ModifierKind.CooldownBySecond when info is ConfigModifierInfo<BaseModifierConfig> { } cut && cut.GetConfig() is CooldownBySecondModifierConfig:
                return new CooldownBySecondModifierLogic(cut, attacker, target, character, Environment, skillId);
            case ModifierKind.Dash when info is DashModifierInfo dash:
                return new DashModifierLogic(dash, dash.EnableAnimation, attacker, target, character, Environment, casterCharacter, sourcePosition);
            case ModifierKind.AdvancedFrame when info is AdvancedFrameModifierInfo quicker:
                return new AdvancedFrameModifierLogic(quicker, attacker, target, character, Environment, skill);
            case ModifierKind.AttachedVfx when info is ConfigModifierInfo<BaseModifierConfig> attached:
            {
                // The hit travels from where its projectile is (its hitbox when the phase gives it, else where it was cast)
                // towards the point it hit; without a way, along the attacker's facing.
                var from = hitbox?.Entity?.GetComponent<KV.Combat.Skills.Projectiles.ProjectilePositionComponent>() is { } at ? at.Position : sourcePosition;
                var travel = hitPoint - from;
                if (travel.X == 0f && casterCharacter is not null) travel = new Vector2(casterCharacter.FacingDirection() == Direction.Left ? -1f : 1f, 0f);
                return new AttachedVfxModifierLogic(attached, attacker, target, character, Environment, travel);
            }
            case ModifierKind.IkAnimation when info is ConfigModifierInfo<BaseModifierConfig> { } aim && aim.GetConfig() is IkModifierConfig:
                // No one to aim at (or nothing to aim with): the move plays without its aim.
                if (IkModifierLogic.WhyNoAim(attacker, character, Environment) is { } reason)
                {
                    if (reportedNoAim.Add(reason)) Log.Info("No aim for this move: " + reason);
                    return null;
                }
                return new IkModifierLogic(aim, attacker, target, character, Environment);
            case ModifierKind.Immune:
                return new ImmuneModifierLogic(info, attacker, target, character, Environment);
            case ModifierKind.Vibrate when info is VibrateModifierInfo vib:
                return new VibrateModifierLogic(vib, attacker, target, character, Environment);
            case ModifierKind.LockFrame when info is LockFrameModifierInfo lockInfo:
                return new LockFrameModifierLogic(lockInfo, attacker, target, character, Environment);
            case ModifierKind.CameraFxShake:
                // Instant: the camera shakes at once, no modifier stays.
                if (info is ConfigModifierInfo<BaseModifierConfig> { } shakeInfo && shakeInfo.GetConfig() is CameraShakeFxConfig shake)
                {
                    Environment?.ShakeCamera(shake.strength, shake.duration, shake.vibrato, shake.smoothness, shake.randomness, shake.useRandomInitialAngel,
                        shake.rotation);
                    KindsMet.Modifier(ModifierKind.CameraFxShake);
                }
                return null;
            case ModifierKind.PlayImpactVfx:
                // Instant: the effect plays where the hit landed, no modifier stays.
                if (info is ConfigModifierInfo<BaseModifierConfig> { } impactInfo && impactInfo.GetConfig() is ImpactVfxModifierConfig impact)
                {
                    PlayImpact(impact, attacker, target, character, hitPoint);
                    KindsMet.Modifier(ModifierKind.PlayImpactVfx);
                }
                return null;
            case ModifierKind.PlayAnimation:
                if (info is ConfigModifierInfo<BaseModifierConfig> { } playInfo && playInfo.GetConfig() is PlayAnimationModifierConfig { name.Length: > 0 } play)
                {
                    PlayOn(character, play);
                    KindsMet.Modifier(ModifierKind.PlayAnimation);
                }
                return null;
            case ModifierKind.Attack or ModifierKind.Def or ModifierKind.Burn or ModifierKind.CritDamageOverride or ModifierKind.CritRateOverride
                or ModifierKind.AttackOverride or ModifierKind.MaxHpOverride or ModifierKind.DefOverride or ModifierKind.MagicResistOverride
                or ModifierKind.InstantHp or ModifierKind.DamageBlock or ModifierKind.Scream or ModifierKind.Cursed or ModifierKind.ColdBurn
                or ModifierKind.SkillCritDamage or ModifierKind.SkillCritRate or ModifierKind.ArenaRuneAttack or ModifierKind.ArenaRuneArcane
                or ModifierKind.ArenaRuneHealth or ModifierKind.ArenaRuneHaste or ModifierKind.ActiveSkillCooldown or ModifierKind.Warcry
                or ModifierKind.Bless or ModifierKind.WildHowl or ModifierKind.DisableJump or ModifierKind.DarkArcane or ModifierKind.CcImmune
                or ModifierKind.DamageImmune or ModifierKind.ReduceDamageByDistance or ModifierKind.ReduceDamagePercentage:
                Log.Error("Cannot add modifier of type " + info.GetKind());
                return null;
            case ModifierKind.CcBreakByInput:
                // Made only by the crowd-control break system, bound to the crowd control it breaks; the break skill's
                // own marker of the same kind has nothing to hold and makes none.
                return null;
            default:
                if (info is ConfigModifierInfo<BaseModifierConfig> plain && PlainKinds.TryGetValue(info.GetKind(), out var kind)
                    && (kind.Config == typeof(BaseModifierConfig) || kind.Config.IsInstanceOfType(plain.GetConfig())))
                    return kind.Make(plain, attacker, target, character, Environment);
                // The effect logics of the remaining kinds come with the status modifiers; until then such a hit carries no effect.
                if (reportedMissing.Add(info.GetKind())) Log.Warning("No runtime modifier for kind " + info.GetKind() + " yet; the effect is skipped");
                return null;
        }
    }

    /// <summary>The hit effects impact proxies stand for; the fight's own unless set.</summary>
    public Func<ImpactProxyConfig?>? ImpactProxy { get; set; }

    /// <summary>
    /// The effect of an instant impact, or in proxy mode the one its proxy picks for the target, the kinds it holds and
    /// the attacker's weapon: made at the hit point plus its offset, turned round for a target facing left, and gone
    /// after its duration (1 s without one).
    /// </summary>
    private void PlayImpact(ImpactVfxModifierConfig impact, Entity? attacker, Entity target, SkillCharacter character, Vector2 hitPoint)
    {
        Template? template;
        if (impact.proxyMode)
        {
            var kinds = character.GetModifiers().Select(m => (int)m.Type()).ToArray();
            var weapon = attacker?.GetComponent<KV.Combat.Hero.HeroWeaponLook>()?.CurrentWeapon();
            int[] weapons = weapon is null ? [] : [weapon.EquipmentConfigId.Id];
            var id = character.CharacterId();
            template = ImpactProxy?.Invoke()?.FindPrefab(impact.proxyId, new CharacterConfigId(id.GroupId, id.SubId), kinds, weapons);
        }
        else template = impact.ShowStoredPrefab() ?? (string.IsNullOrEmpty(impact.vfxPrefabPath) ? null : EngineHost.Current?.Resources.GetTemplate(impact.vfxPrefabPath));
        if (template is null) return;
        var made = Environment?.InstantiateObject(template) ?? template.Instantiate();
        made.Transform.Position = new Vector3(hitPoint, 0f) + impact.p;
        if (impact.sEnable) made.Transform.LocalScale = impact.s;
        if (character.FacingDirection() == Direction.Left) made.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var seconds = impact.lifetimes.Any(l => l is DurationInSecondsLifetimeConfig or DurationInFramesLifetimeConfig)
            ? ModifierInfoFields.DurationOf(impact.lifetimes)
            : 1f;
        EngineObject.Destroy(made, seconds);
    }

    /// <summary>The clip an instant play-animation asks for, in its way; a plain play then jumps to its start frame.</summary>
    private static void PlayOn(SkillCharacter character, PlayAnimationModifierConfig play)
    {
        var method = play.ShowPlayMethod();
        if (character is DefaultSkillCharacter fighting && method is not PlayMethod.Play and not PlayMethod.ForcePlay)
            fighting.PlayAnimation(play.name!, play.speed, (KV.Combat.Animations.AnimationPlayMode)(int)method, play.crossfadeLength, 0);
        else if (method == PlayMethod.Queue) character.QueueAnimation(play.name!);
        else
        {
            character.PlayAnimation(play.name!, play.speed, true, false);
            if (method is PlayMethod.Play or PlayMethod.ForcePlay && play.startFrame > 0) character.JumpToFrame(play.startFrame);
        }
    }

    /// <summary>
    /// Whether the information's attachment rules hold on the target: a specific-modifier rule needs a modifier of that
    /// kind on the target, a character-space rule needs the target in the air or on the ground as it names. The last
    /// rule tested decides.
    /// </summary>
    public static bool IsAttachable(IModifierInfo info, SkillCharacter target)
    {
        var attachable = true;
        foreach (var config in info.GetGeneralConfigs())
        {
            attachable = config switch
            {
                SpecificModifier m => target.HasModifierOfKind((ModifierKind)(int)m.ShowModifierType()),
                SpecificCharacterSpaceState s => s.ShowState() switch
                {
                    Requirement.Air => !target.IsOnGround(),
                    Requirement.Ground => target.IsOnGround(),
                    _ => true,
                },
                _ => throw new InvalidOperationException("Missing logic to assess attachment requirement of type " + config.ShowEntryType()),
            };
        }
        return attachable;
    }

    private static List<LifetimeConfig> Duration(float seconds) => [new DurationInSecondsLifetimeConfig { duration = seconds }];

    private Modifier? FallbackStagger(WeightLevel forced, CharacterStats? targetStats, Entity? attacker, Entity target, SkillCharacter character,
        SkillCharacter? casterCharacter, Vector2 sourcePosition, float distance, float movementDuration, StaggerFlag[] options, MovementBehavior movement,
        List<LifetimeConfig> lifetimes, List<BaseDbEntry> generalConfigs)
    {
        if (!Beats(forced, WeightOf(targetStats, StatType.KnockbackWeight))) return Blocked();
        var info = new StaggerModifierInfo(ModifierTarget.Target, null, distance, movementDuration, 1f, 0f, forced, options, "", NoEffects, movement,
            FacingBehavior.Current, Requirement.Any, lifetimes, generalConfigs, null, 0.1f, 0, BaseModifierConfig.NO_ICON);
        return new StaggerModifierLogic(info, attacker, target, character, Environment, casterCharacter, sourcePosition);
    }
}

/// <summary>Applies the modifier information of one on-hit phase: each rolls its chance, becomes a runtime modifier and goes on its character.</summary>
public sealed class OnHitModifierApplication
{
    private readonly DamageSystem system;

    public OnHitModifierApplication(DamageSystem system)
    {
        this.system = system;
        Creation = new ModifierCreationOnHit(system.Environment) { ImpactProxy = () => system.ImpactProxy };
    }

    public ModifierCreationOnHit Creation { get; }

    public void Apply(DamageInfo record, KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase phase, Entity? attacker, Entity? target)
    {
        if (target is null || !record.modifiersByPhase.TryGetValue(phase, out var infos) || infos.Count == 0) return;
        var source = record.sources.First as SkillDamageSource;
        // Only the phase after the damage passes on the hitbox of the skill that hit.
        var hitbox = phase == KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged ? source?.Projectile : null;
        ApplyPhaseModifiers(target, record.sourcePosition, record.hitPosition, source?.GetSkill(), source?.SkillId, attacker, infos, record.damageScale, hitbox);
    }

    /// <summary>The modifiers an immune victim receives in place of the hit, made from configurations for the hit's skill.</summary>
    public void ApplyFallback(DamageInfo record, List<BaseModifierConfig> configs, Entity? attacker, Entity victim)
    {
        if (configs.Count == 0 || victim.CharacterOfOrNull() is not { } character) return;
        var source = record.sources.First as SkillDamageSource;
        foreach (var config in configs)
        {
            var modifier = Creation.CreateModifier(ModifierInfoFactory.Create(config, source?.GetSkill()), attacker, victim, record.sourcePosition,
                record.hitPosition, source?.GetSkill(), source?.SkillId, record.damageScale);
            if (modifier is not null) character.AddModifier(modifier);
        }
    }

    /// <summary>
    /// Rolls each information's chance and puts the modifier it makes on its character; an information that makes none
    /// is reported by its kind as a blocked slow, shock, burn or poison.
    /// </summary>
    public void ApplyPhaseModifiers(Entity target, Vector2 sourcePosition, Vector2 hitPoint, Skill? skill, SkillId? skillId, Entity? attacker,
        IReadOnlyList<IModifierInfo> infos, float damageScale, KV.Combat.Skills.Projectiles.Projectile? hitbox)
    {
        for (var i = 0; i < infos.Count; i++)
        {
            var info = infos[i];
            if (!GameRandom.Chance(info.GetSuccessRate())) continue;
            Modifier? modifier;
            try
            {
                modifier = Creation.CreateModifier(info, attacker, target, sourcePosition, hitPoint, skill, skillId, damageScale, hitbox);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                continue;
            }
            if (modifier is null)
            {
                ReportBlocked(info, attacker, target);
                continue;
            }
            var holder = info.GetTarget() == ModifierTarget.Self ? attacker : target;
            try
            {
                holder.CharacterOfOrNull()?.AddModifier(modifier);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void ReportBlocked(IModifierInfo info, Entity? attacker, Entity target)
    {
        switch (info.GetKind())
        {
            case ModifierKind.MovementSpeed or ModifierKind.MovementSpeed2:
                system.RaiseBlocked(new ChillBlockedEventArgs(attacker, target));
                break;
            case ModifierKind.Static:
                system.RaiseBlocked(new StaticBlockedEventArgs(attacker, target));
                break;
            case ModifierKind.DamageOverTime when info is ConfigModifierInfo<BaseModifierConfig> { } dot && dot.GetConfig() is DamageOverTimeModifierConfig d:
                if ((StatType)d.ShowSubType() == StatType.BurnWeight) system.RaiseBlocked(new BurnBlockedEventArgs(attacker, target));
                else if ((StatType)d.ShowSubType() == StatType.PoisonWeight) system.RaiseBlocked(new PoisonBlockedEventArgs(attacker, target));
                break;
        }
    }
}
