/*
 * Turns a modifier's configuration into the information object that the running modifier is built
 * from. CreateModifierInfo forwards to the static Create, which looks up a creator by the
 * configuration's type, packs the configuration, its delay in seconds, the extra value and the
 * skill into a ModifierInfoRequest, and calls the creator. The creators live in one static
 * dictionary that MakeCreators fills in two passes: a plain creator for each declared type, then
 * replacements for types with an information class of their own. Replacements made through OwnInfo
 * take their side, skill and effects from the static type tables, while the direct ones at the end
 * pick their arguments by hand. The tables have to be initialised before the dictionary, because
 * building it reads them.
 */
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>
/// Makes the information of a modifier configuration, by the configuration's kind, for the skill that applies it.
/// <paramref name="extra"/> reaches only a ragdoll, as the time its grab has already run (a projectile's age at the hit).
/// </summary>
public sealed class ModifierInfoFactory
{
    /// <summary>
    /// Create appends the type to this text, so the trailing space keeps the two apart.
    /// MakeCreators registers each declared ModifierType, so the message appears only for a number
    /// outside the enum, which then prints as that number.
    /// </summary>
    public const string MissingCreatorMessage = "Missing logic to create modifier info of type ";

    /// <summary>
    /// Types listed here act on ModifierTarget.Self, and a type left out gets
    /// ModifierTarget.Target. This table and the three after it must stay above Creators: static
    /// fields are initialised in textual order, and MakeCreators searches the tables while it runs,
    /// so a table still null there would make the type's initialisation fail.
    /// </summary>
    private static readonly ModifierType[] SelfKinds =
        [ModifierType.KnockbackWeight, ModifierType.KnockdownWeight, ModifierType.HitboxTransform, ModifierType.AdvancedFrameToSelf];

    /// <summary>The configuration-read kinds whose dependence on their skill is their configuration's (a skill lifetime).</summary>
    private static readonly ModifierType[] DependentFromConfig =
    [
        ModifierType.CcBreakByInput, ModifierType.Healing, ModifierType.HitboxTransform, ModifierType.Invisible, ModifierType.Stats,
        ModifierType.SuperArmor,
    ];

    /// <summary>The configuration-read kinds that keep the skill that applied them; the others answer none.</summary>
    private static readonly ModifierType[] SkillGiven =
    [
        ModifierType.CcBreakByInput, ModifierType.Freeze, ModifierType.Healing, ModifierType.HitboxTransform, ModifierType.Invisible,
        ModifierType.ParentSkillEventDispatcher, ModifierType.Stats, ModifierType.Stun, ModifierType.SuperArmor,
    ];

    /// <summary>The configuration-read kinds whose effects are taken from their configuration once, when they are made.</summary>
    private static readonly ModifierType[] EffectsGiven =
    [
        ModifierType.CameraFxShake, ModifierType.ColliderConfig, ModifierType.DamageOverTime, ModifierType.Healing, ModifierType.HitboxTransform,
        ModifierType.PlayImpactVfx, ModifierType.Invisible, ModifierType.KnockbackWeight, ModifierType.KnockdownWeight, ModifierType.MovementSpeed,
        ModifierType.MovementSpeed2, ModifierType.PauseAnimation, ModifierType.PauseMovement, ModifierType.PlayAnimation, ModifierType.Ragdoll,
        ModifierType.Shackle, ModifierType.Stats, ModifierType.Vanish,
    ];

    /// <summary>One creator per modifier type, made once and only read afterwards.</summary>
    private static readonly Dictionary<ModifierType, Func<ModifierInfoRequest, IModifierInfo>> Creators = MakeCreators();

    /// <summary>Whether a modifier of <paramref name="type"/> can be turned into its information.</summary>
    public static bool HasCreator(ModifierType type) => Creators.ContainsKey(type);

    /// <summary>
    /// The information of <paramref name="config"/> by its type's creator; a type without one fails with its name,
    /// a configuration of another class than its type's with an invalid cast.
    /// </summary>
    public static IModifierInfo Create(BaseModifierConfig config, Skill? parentSkill, float extra = 0f)
    {
        // Stops a null configuration here with an exception that names the argument, before its
        // type is read.
        ArgumentNullException.ThrowIfNull(config);
        // The type alone selects the creator, and the configuration's class is not compared with
        // it here. A mismatch shows up later: a creator made by OwnInfo falls back to the plain
        // information, while one that casts throws.
        var type = config.ShowModifierType();
        if (!Creators.TryGetValue(type, out var creator)) throw new InvalidOperationException(MissingCreatorMessage + type);
        // The delay is turned from frames into seconds once, here, so creators that pass on
        // r.Delay must not convert it again. Creators made by AsConfigured hand over the whole
        // configuration instead and do not read r.Delay.
        return creator(new ModifierInfoRequest(config, FrameTime.Default.ToSeconds(config.delayToApplyInFrames), extra, parentSkill));
    }

    /// <summary>
    /// The information a skill's modifier configuration gives in <paramref name="environment"/>; a projectile's age at the
    /// hit reaches a ragdoll's grab. A fight's skills share one factory through their construction record.
    /// </summary>
    public IModifierInfo CreateModifierInfo(Skill? skill, BaseModifierConfig config, IEnvironment? environment, float projectileAge) =>
        Create(config, skill, projectileAge);

    /// <summary>
    /// Runs once, from the initialiser of Creators. The order matters: the loop gives each type the
    /// plain creator first, and the assignments below replace some of them. With the loop last, it
    /// would overwrite the specific creators and each type would end up with plain information.
    /// </summary>
    private static Dictionary<ModifierType, Func<ModifierInfoRequest, IModifierInfo>> MakeCreators()
    {
        // Entries are written through the indexer because many types are assigned twice and the
        // last write wins. Add would throw on the second assignment of a type.
        var creators = new Dictionary<ModifierType, Func<ModifierInfoRequest, IModifierInfo>>();
        // Every type first hands its configuration to the information as it stands, on its side.
        foreach (var type in Enum.GetValues<ModifierType>())
            creators[type] = AsConfigured(type, (kind, target, config, skill, dependent, vfx) => new ConfigModifierInfo<BaseModifierConfig>(kind, target, config, skill, dependent, vfx));
        // The kinds whose information has a type of its own: the same values, the configuration kept as its own type (a
        // configuration of another class under the type keeps the plain information).
        creators[ModifierType.Sleep] = OwnInfo<SleepModifierConfig>(ModifierType.Sleep, (k, t, c, s, d, v) => new SleepModifierInfo(k, t, c, s, d, v));
        // Shackle is only in EffectsGiven, so its lambda gets the Target side, a null skill, false
        // for dependent and the list of enabled effects.
        creators[ModifierType.Shackle] = OwnInfo<ShackleModifierConfig>(ModifierType.Shackle, (k, t, c, s, d, v) => new ShackleModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Static] = OwnInfo<StaticModifierConfig>(ModifierType.Static, (k, t, c, s, d, v) => new StaticModifierInfo(k, t, c, s, d, v));
        // Stats is in DependentFromConfig, SkillGiven and EffectsGiven, so its information
        // receives the applying skill, true for dependent and the enabled effects, on the Target
        // side.
        creators[ModifierType.Stats] = OwnInfo<StatsModifierConfig>(ModifierType.Stats, (k, t, c, s, d, v) => new StatsModifierInfo(k, t, c, s, d, v));
        // Recast is in none of the tables, so s and v arrive as null and d as false even when the
        // request carries a skill. The same holds for each OwnInfo type that no table lists.
        creators[ModifierType.Recast] = OwnInfo<RecastModifierConfig>(ModifierType.Recast, (k, t, c, s, d, v) => new RecastModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.AetherOnDamaged] = OwnInfo<AetherOnDamagedModifierConfig>(ModifierType.AetherOnDamaged, (k, t, c, s, d, v) => new AetherOnDamagedModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.AetherRecovery] = OwnInfo<AetherRecoveryModifierConfig>(ModifierType.AetherRecovery, (k, t, c, s, d, v) => new AetherRecoveryModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.AttachedVfx] = OwnInfo<AttachedVfxModifierConfig>(ModifierType.AttachedVfx, (k, t, c, s, d, v) => new AttachedVfxModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Bleed] = OwnInfo<BleedModifierConfig>(ModifierType.Bleed, (k, t, c, s, d, v) => new BleedModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.CameraFxShake] = OwnInfo<CameraShakeFxConfig>(ModifierType.CameraFxShake, (k, t, c, s, d, v) => new CameraShakeFxModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.ColliderConfig] = OwnInfo<ColliderConfigModifierConfig>(ModifierType.ColliderConfig, (k, t, c, s, d, v) => new ColliderConfigModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.ComboDamageType] = OwnInfo<ComboDamageTypeModifierConfig>(ModifierType.ComboDamageType, (k, t, c, s, d, v) => new ComboDamageTypeModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.CooldownBySecond] = OwnInfo<CooldownBySecondModifierConfig>(ModifierType.CooldownBySecond, (k, t, c, s, d, v) => new CooldownBySecondModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.CooldownBySecondUponHitTarget] = OwnInfo<CooldownBySecondUponHitTargetModifierConfig>(ModifierType.CooldownBySecondUponHitTarget, (k, t, c, s, d, v) => new CooldownBySecondUponHitTargetModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.DamageOverTime] = OwnInfo<DamageOverTimeModifierConfig>(ModifierType.DamageOverTime, (k, t, c, s, d, v) => new DamageOverTimeModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.DamageTypeOverride] = OwnInfo<DamageTypeOverrideModifierConfig>(ModifierType.DamageTypeOverride, (k, t, c, s, d, v) => new DamageTypeOverrideModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.DarkEnergy] = OwnInfo<DarkEnergyModifierConfig>(ModifierType.DarkEnergy, (k, t, c, s, d, v) => new DarkEnergyModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.HealByRawAtkUponEnemyHit] = OwnInfo<HealByRawAtkUponEnemyHitModifierConfig>(ModifierType.HealByRawAtkUponEnemyHit, (k, t, c, s, d, v) => new HealByRawAtkUponEnemyHitModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Healing] = OwnInfo<HealingModifierConfig>(ModifierType.Healing, (k, t, c, s, d, v) => new HealingModifierInfo(k, t, c, s, d, v));
        // HitboxTransform is in all four tables: it acts on Self, depends on its skill, keeps that
        // skill and takes its effects at creation.
        creators[ModifierType.HitboxTransform] = OwnInfo<HitboxTransformModifierConfig>(ModifierType.HitboxTransform, (k, t, c, s, d, v) => new HitboxTransformModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.HpShield] = OwnInfo<HpShieldModifierConfig>(ModifierType.HpShield, (k, t, c, s, d, v) => new HpShieldModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.IkAnimation] = OwnInfo<IkModifierConfig>(ModifierType.IkAnimation, (k, t, c, s, d, v) => new IkModifierInfo(k, t, c, s, d, v));
        // Immune is not in SkillGiven, so its information holds no skill. A parent-skill lifetime
        // of such a modifier therefore has to be made without its skill and given it afterwards
        // through BindParent; until then it counts as over at its first update.
        creators[ModifierType.Immune] = OwnInfo<ImmuneModifierConfig>(ModifierType.Immune, (k, t, c, s, d, v) => new ImmuneModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.PlayImpactVfx] = OwnInfo<ImpactVfxModifierConfig>(ModifierType.PlayImpactVfx, (k, t, c, s, d, v) => new ImpactVfxModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Invisible] = OwnInfo<InvisibleModifierConfig>(ModifierType.Invisible, (k, t, c, s, d, v) => new InvisibleModifierInfo(k, t, c, s, d, v));
        // KnockbackWeight acts on Self and takes its effects at creation, but its information gets
        // no skill.
        creators[ModifierType.KnockbackWeight] = OwnInfo<KnockbackWeightModifierConfig>(ModifierType.KnockbackWeight, (k, t, c, s, d, v) => new KnockbackWeightModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.KnockdownWeight] = OwnInfo<KnockdownWeightModifierConfig>(ModifierType.KnockdownWeight, (k, t, c, s, d, v) => new KnockdownWeightModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.LifeSteal] = OwnInfo<LifeStealModifierConfig>(ModifierType.LifeSteal, (k, t, c, s, d, v) => new LifeStealModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.MaxAether] = OwnInfo<MaxAetherModifierConfig>(ModifierType.MaxAether, (k, t, c, s, d, v) => new MaxAetherModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.MaxCooldown] = OwnInfo<MaxCooldownModifierConfig>(ModifierType.MaxCooldown, (k, t, c, s, d, v) => new MaxCooldownModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.PauseAnimation] = OwnInfo<PauseAnimationModifierConfig>(ModifierType.PauseAnimation, (k, t, c, s, d, v) => new PauseAnimationModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.PauseMovement] = OwnInfo<PauseMovementModifierConfig>(ModifierType.PauseMovement, (k, t, c, s, d, v) => new PauseMovementModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.PlayAnimation] = OwnInfo<PlayAnimationModifierConfig>(ModifierType.PlayAnimation, (k, t, c, s, d, v) => new PlayAnimationModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Scale] = OwnInfo<ScaleModifierConfig>(ModifierType.Scale, (k, t, c, s, d, v) => new ScaleModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Sfx] = OwnInfo<SfxModifierConfig>(ModifierType.Sfx, (k, t, c, s, d, v) => new SfxModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.StunBreak] = OwnInfo<StunBreakModifierConfig>(ModifierType.StunBreak, (k, t, c, s, d, v) => new StunBreakModifierInfo(k, t, c, s, d, v));
        // SuperArmor keeps its skill and depends on it, but is not in EffectsGiven, so v is null
        // here rather than an empty list.
        creators[ModifierType.SuperArmor] = OwnInfo<SuperArmorModifierConfig>(ModifierType.SuperArmor, (k, t, c, s, d, v) => new SuperArmorModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.SuperAtk] = OwnInfo<SuperAtkModifierConfig>(ModifierType.SuperAtk, (k, t, c, s, d, v) => new SuperAtkModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Vanish] = OwnInfo<VanishModifierConfig>(ModifierType.Vanish, (k, t, c, s, d, v) => new VanishModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.WeakArmor] = OwnInfo<WeakArmorModifierConfig>(ModifierType.WeakArmor, (k, t, c, s, d, v) => new WeakArmorModifierInfo(k, t, c, s, d, v));
        creators[ModifierType.Wind] = OwnInfo<WindModifierConfig>(ModifierType.Wind, (k, t, c, s, d, v) => new WindModifierInfo(k, t, c, s, d, v));
        // From here on the creators bypass AsConfigured, so editing the type tables does not
        // change what these types receive. This one passes the configuration without a cast and so
        // accepts any configuration class.
        creators[ModifierType.ParentSkillEventDispatcher] = r => new ParentSkillEventDispatcherModifierInfo(r.Config, r.ParentSkill);
        // The cast throws InvalidCastException when a configuration of another class carries this
        // type, where an OwnInfo creator would return the plain information.
        creators[ModifierType.Stun] = r => new StunModifierInfo((StunModifierConfig)r.Config, r.ParentSkill);
        // The helper gets the cast configuration for its own fields and the request for the values
        // the configuration lacks, such as the delay in seconds and the applying skill.
        creators[ModifierType.Stagger] = r => Stagger((StaggerModifierConfig)r.Config, r);
        creators[ModifierType.Knockdown] = r => Knockdown(ModifierKind.Knockdown, (KnockdownModifierConfig)r.Config, r);
        creators[ModifierType.Launcher] = r => Launcher((LauncherModifierConfig)r.Config, r);
        creators[ModifierType.Trip] = r => Trip((TripModifierConfig)r.Config, r);
        creators[ModifierType.Dash] = r => Dash((DashModifierConfig)r.Config, r);
        creators[ModifierType.AdvancedFrameToSelf] = r => AdvancedFrame((AdvancedFrameModifierConfig)r.Config, r);
        creators[ModifierType.LockFrame] = r => LockFrame((LockFrameModifierConfig)r.Config, r);
        creators[ModifierType.Blast] = r => Blast((BlastModifierConfig)r.Config, r);
        creators[ModifierType.Vibrate] = r => Vibrate((VibrateModifierConfig)r.Config, r);
        // Only the configuration and the skill are handed over; the delay in seconds and the
        // effects are not passed separately.
        creators[ModifierType.Freeze] = r => new FreezeModifierInfo((FreezeModifierConfig)r.Config, r.ParentSkill);
        // The one creator that reads Extra. A projectile age of 0.4 given to CreateModifierInfo
        // arrives here as 0.4, while a call to Create that omits the value gives 0.
        creators[ModifierType.Ragdoll] = r => new RagdollModifierInfo((RagdollModifierConfig)r.Config, r.Extra, r.Config.ListEnabledVfx());
        creators[ModifierType.MovementSpeed] = r => new MoveSpeedModifierInfo(ModifierKind.MovementSpeed, (MoveSpeedModifierConfig)r.Config, r.Config.ListEnabledVfx());
        // Shares the configuration class of MovementSpeed but builds another information class,
        // whose constructor is given no kind.
        creators[ModifierType.MovementSpeed2] = r => new MoveSpeed2ModifierInfo((MoveSpeedModifierConfig)r.Config, r.Config.ListEnabledVfx());
        return creators;
    }

    /// <summary>
    /// The counterpart of ConfiguredInfo with the configuration already narrowed to TConfig, so the
    /// lambdas in MakeCreators can call their constructors without casting.
    /// </summary>
    private delegate IModifierInfo OwnConfiguredInfo<TConfig>(ModifierKind kind, ModifierTarget target, TConfig config, Skill? skill, bool dependent, List<ModifierVfx>? vfx);

    /// <summary>The type's own information for a configuration of its own class, the plain one for any other.</summary>
    private static Func<ModifierInfoRequest, IModifierInfo> OwnInfo<TConfig>(ModifierType type, OwnConfiguredInfo<TConfig> make) where TConfig : BaseModifierConfig =>
        AsConfigured(type, (kind, target, config, skill, dependent, vfx) => config is TConfig own
            ? make(kind, target, own, skill, dependent, vfx) : new ConfigModifierInfo<BaseModifierConfig>(kind, target, config, skill, dependent, vfx));

    /// <summary>
    /// A null skill means the type is not in SkillGiven or that no skill applied the modifier. A
    /// null vfx means the type is not in EffectsGiven, which differs from a list with nothing
    /// enabled.
    /// </summary>
    private delegate IModifierInfo ConfiguredInfo(ModifierKind kind, ModifierTarget target, BaseModifierConfig config, Skill? skill, bool dependent, List<ModifierVfx>? vfx);

    /// <summary>
    /// The information of a type made from its configuration as it stands: its side, whether it depends on its skill,
    /// whether it keeps the skill and whether it takes its effects once, all fixed by the type.
    /// </summary>
    private static Func<ModifierInfoRequest, IModifierInfo> AsConfigured(ModifierType type, ConfiguredInfo make)
    {
        // The table lookups run once per type, while the creator is being made, and the lambda
        // below captures their results. IndexOf gives -1 for a missing type and 0 for the first
        // entry, so the test must be >= 0: with > 0, KnockbackWeight would land on Target.
        var target = Array.IndexOf(SelfKinds, type) >= 0 ? ModifierTarget.Self : ModifierTarget.Target;
        // The kind is taken by number, not by name, so ModifierType and ModifierKind have to keep
        // equal numbers for the same modifier. A number missing from ModifierKind would still cast
        // without an exception and give an undeclared kind.
        var kind = (ModifierKind)(int)type;
        var dependent = Array.IndexOf(DependentFromConfig, type) >= 0;
        var keepsSkill = Array.IndexOf(SkillGiven, type) >= 0;
        var effectsGiven = Array.IndexOf(EffectsGiven, type) >= 0;
        // Runs for each request. ListEnabledVfx is called only for types in EffectsGiven, at the
        // moment the information is made, and a skill in the request is dropped for types outside
        // SkillGiven.
        return r => make(kind, target, r.Config, keepsSkill ? r.ParentSkill : null, dependent, effectsGiven ? r.Config.ListEnabledVfx() : null);
    }

    /// <summary>
    /// Arguments go by position, so neighbouring numbers such as distance and movementDuration must
    /// keep the constructor's order; a swap may still compile. The interrupt switch becomes a
    /// collection: one flag when it is on, an empty one when off, never null.
    /// </summary>
    private static StaggerModifierInfo Stagger(StaggerModifierConfig s, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, r.ParentSkill, s.distance, s.movementDuration, s.successRate, r.Delay, s.ShowLevel(),
            s.interruptTargetSkill ? [StaggerFlag.InterruptTargetSkill] : [], s.overrideAnimation, s.ListEnabledVfx(), s.ShowMovementBehavior(),
            s.ShowFacingBehavior(), s.ShowRequirement(), s.lifetimes, ModifierInfoFields.GeneralConfigsOf(s), s.loopAnimation, s.crossfade,
            s.animFrame, BaseModifierConfig.NO_ICON);

    /// <summary>
    /// Unlike Stagger and Dash, this passes no parent skill. ToArray gives the information its own
    /// array of the mixing table, whereas lifetimes is handed over just as the configuration holds
    /// it.
    /// </summary>
    private static KnockdownModifierInfo Knockdown(ModifierKind kind, KnockdownModifierConfig k, ModifierInfoRequest r) =>
        new(kind, ModifierTarget.Target, k.successRate, r.Delay, k.ShowLevel(), k.height, k.timeToPeak, k.timeToGround,
            k.distance, k.timeToLie, k.lieToIdleDuration, k.floatingDuration, k.enableWallHit, k.ShowAnimationMixingTable().ToArray(),
            k.ListAllEnabledEvents(), k.ListEnabledVfx(), k.ShowMovementBehavior(), k.ShowFacingBehavior(), k.ShowRequirement(), k.lifetimes,
            ModifierInfoFields.GeneralConfigsOf(k), k.floatingMove, k.stopHorizontal, BaseModifierConfig.NO_ICON);

    /// <summary>A launcher's rising clip plays at its own speed.</summary>
    public const float LauncherUpperSpeed = 1f;

    /// <summary>
    /// Takes the same values in the same order as Knockdown, except that no kind is passed and the
    /// rising clip's speed of 1 is added at the end. A field added to one of these lists probably
    /// concerns the other and Trip too.
    /// </summary>
    private static LauncherModifierInfo Launcher(LauncherModifierConfig k, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, k.successRate, r.Delay, k.ShowLevel(), k.height, k.timeToPeak, k.timeToGround,
            k.distance, k.timeToLie, k.lieToIdleDuration, k.floatingDuration, k.enableWallHit, k.ShowAnimationMixingTable().ToArray(),
            k.ListAllEnabledEvents(), k.ListEnabledVfx(), k.ShowMovementBehavior(), k.ShowFacingBehavior(), k.ShowRequirement(), k.lifetimes,
            ModifierInfoFields.GeneralConfigsOf(k), k.floatingMove, k.stopHorizontal, BaseModifierConfig.NO_ICON, LauncherUpperSpeed);

    /// <summary>
    /// Follows the order of Knockdown without the kind and stops at stopHorizontal, passing neither
    /// an icon nor a clip speed.
    /// </summary>
    private static TripModifierInfo Trip(TripModifierConfig k, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, k.successRate, r.Delay, k.ShowLevel(), k.height, k.timeToPeak, k.timeToGround,
            k.distance, k.timeToLie, k.lieToIdleDuration, k.floatingDuration, k.enableWallHit, k.ShowAnimationMixingTable().ToArray(),
            k.ListAllEnabledEvents(), k.ListEnabledVfx(), k.ShowMovementBehavior(), k.ShowFacingBehavior(), k.ShowRequirement(), k.lifetimes,
            ModifierInfoFields.GeneralConfigsOf(k), k.floatingMove, k.stopHorizontal);

    /// <summary>
    /// Built like Stagger, with the skill and the interrupt flag, but enableAnim stands where
    /// Stagger passes its requirement.
    /// </summary>
    private static DashModifierInfo Dash(DashModifierConfig d, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, r.ParentSkill, d.distance, d.movementDuration, d.successRate, r.Delay, d.ShowLevel(),
            d.interruptTargetSkill ? [StaggerFlag.InterruptTargetSkill] : [], d.overrideAnimation, d.ListEnabledVfx(), d.ShowMovementBehavior(),
            d.ShowFacingBehavior(), d.enableAnim, d.lifetimes, ModifierInfoFields.GeneralConfigsOf(d));

    /// <summary>
    /// Neither a side nor a skill is passed. The three frame counts are converted to seconds here,
    /// like the delay, so the information holds no frame numbers from them.
    /// </summary>
    private static AdvancedFrameModifierInfo AdvancedFrame(AdvancedFrameModifierConfig a, ModifierInfoRequest r) =>
        new(a.successRate, r.Delay, FrameTime.Default.ToSeconds(a.valueInFrame), FrameTime.Default.ToSeconds(a.channelingValueInFrame),
            FrameTime.Default.ToSeconds(a.stateBinding), a.ListEnabledVfx(), a.ShowIcon(), a.lifetimes, ModifierInfoFields.GeneralConfigsOf(a));

    /// <summary>
    /// Both delays come before both durations for caster and target, then the global switch with
    /// its own delay and duration. All are converted to seconds because LockFrameSystem subtracts
    /// frame deltas in seconds from them. A duration of 0 or less freezes nobody and reports done
    /// at once. r.Delay is the modifier's own delay, separate from these.
    /// </summary>
    private static LockFrameModifierInfo LockFrame(LockFrameModifierConfig l, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, l.successRate, r.Delay, FrameTime.Default.ToSeconds(l.delayInFramesForCaster), FrameTime.Default.ToSeconds(l.delayInFramesForTarget),
            FrameTime.Default.ToSeconds(l.durationInFramesForCaster), FrameTime.Default.ToSeconds(l.durationInFramesForTarget), l.lockGlobally,
            FrameTime.Default.ToSeconds(l.delayInFramesForGlobal), FrameTime.Default.ToSeconds(l.durationInFramesForGlobal), l.ListEnabledVfx(), l.lifetimes,
            ModifierInfoFields.GeneralConfigsOf(l), BaseModifierConfig.NO_ICON);

    /// <summary>
    /// A blast describes its path by flight distance, minimum flight speed and a roll, so those
    /// stand where Knockdown passes distance, and no floating values are given. It also passes an
    /// animation profile.
    /// </summary>
    private static BlastModifierInfo Blast(BlastModifierConfig b, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, b.successRate, r.Delay, b.ShowLevel(), b.height, b.timeToPeak, b.timeToGround,
            b.flightDistance, b.flightMinSpeed, b.rollDistance, b.rollDuration, b.timeToLie, b.lieToIdleDuration, b.enableWallHit,
            b.ShowAnimationMixingTable().ToArray(), b.ListAllEnabledEvents(), b.ShowAnimationProfile(), b.ListEnabledVfx(), b.ShowMovementBehavior(),
            b.ShowFacingBehavior(), b.ShowRequirement(), b.lifetimes, ModifierInfoFields.GeneralConfigsOf(b), BaseModifierConfig.NO_ICON);

    /// <summary>
    /// The decay constant is passed even when shouldDecay is false, so the switch has to be read
    /// along with it. No level or requirement is given.
    /// </summary>
    private static VibrateModifierInfo Vibrate(VibrateModifierConfig v, ModifierInfoRequest r) =>
        new(ModifierTarget.Target, v.successRate, r.Delay, v.xAmplitude, v.frequency, v.shouldDecay, v.decayConstant,
            v.ListEnabledVfx(), v.ShowIcon(), v.lifetimes, ModifierInfoFields.GeneralConfigsOf(v));
}

/// <summary>What a creator of modifier information is handed: the configuration, its delay in seconds, an extra value and the applying skill.</summary>
public readonly record struct ModifierInfoRequest(BaseModifierConfig Config, float Delay, float Extra, Skill? ParentSkill);
