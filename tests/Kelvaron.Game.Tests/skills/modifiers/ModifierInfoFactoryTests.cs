/*
 * Checks how ModifierInfoFactory turns a modifier configuration into the information object used
 * at run time. The creator is chosen by the configuration's modifierType text, not by its class,
 * which is why many tests give one SfxModifierConfig the names of other types. The tests then
 * cover what a creator decides: the information's class, whether it keeps or depends on the parent
 * skill, whether its effects are taken at creation or read later, and how frame counts become
 * seconds.
 */
using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Skills.Modifiers;

/// <summary>The modifier information made from a configuration by its type's creator.</summary>
public sealed class ModifierInfoFactoryTests
{
    /// <summary>
    /// Built from the enum itself, so a newly declared modifier type becomes a test case at once
    /// and fails until the factory has a creator for it.
    /// </summary>
    public static TheoryData<ModifierType> Types() => new(Enum.GetValues<ModifierType>());

    /// <summary>
    /// Each configuration is made without setting modifierType, so these rows also rely on the type
    /// a new configuration starts with.
    /// </summary>
    public static TheoryData<BaseModifierConfig, Type> OwnInformation() => new()
    {
        { new SleepModifierConfig(), typeof(SleepModifierInfo) },
        { new ShackleModifierConfig(), typeof(ShackleModifierInfo) },
        { new StaticModifierConfig(), typeof(StaticModifierInfo) },
        { new StatsModifierConfig(), typeof(StatsModifierInfo) },
        { new RecastModifierConfig(), typeof(RecastModifierInfo) },
        { new CameraShakeFxConfig(), typeof(CameraShakeFxModifierInfo) },
        { new IkModifierConfig(), typeof(IkModifierInfo) },
        { new ImpactVfxModifierConfig(), typeof(ImpactVfxModifierInfo) },
        { new KnockbackWeightModifierConfig(), typeof(KnockbackWeightModifierInfo) },
        { new BleedModifierConfig(), typeof(BleedModifierInfo) },
        { new HealingModifierConfig(), typeof(HealingModifierInfo) },
        { new PlayAnimationModifierConfig(), typeof(PlayAnimationModifierInfo) },
        { new WindModifierConfig(), typeof(WindModifierInfo) },
    };

    [Theory]
    [MemberData(nameof(OwnInformation))]
    public void Kinds_with_an_information_type_of_their_own_get_it_with_their_configuration(BaseModifierConfig config, Type expected)
    {
        var info = ModifierInfoFactory.Create(config, null);
        Assert.IsType(expected, info);
        // The information must hold the very same configuration object, not a copy. The cast also
        // requires these information types to share the base closed over BaseModifierConfig,
        // whatever their own configuration class is.
        Assert.Same(config, ((ConfigModifierInfo<BaseModifierConfig>)info).GetConfig());
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Every_modifier_type_has_a_creator(ModifierType type) => Assert.True(ModifierInfoFactory.HasCreator(type));

    [Theory]
    // The kinds whose dependence on their skill is their configuration's: a skill lifetime makes them dependent.
    [InlineData(ModifierType.Stats, true, true)]
    [InlineData(ModifierType.SuperArmor, true, true)]
    [InlineData(ModifierType.HitboxTransform, true, true)]
    [InlineData(ModifierType.Healing, true, true)]
    [InlineData(ModifierType.Invisible, true, true)]
    [InlineData(ModifierType.CcBreakByInput, true, true)]
    [InlineData(ModifierType.Stats, false, false)]
    // The other configuration-read kinds never depend on it, a skill lifetime or not; the event dispatcher always does.
    [InlineData(ModifierType.KnockbackWeight, true, false)]
    [InlineData(ModifierType.ColliderConfig, true, false)]
    [InlineData(ModifierType.Sfx, true, false)]
    [InlineData(ModifierType.ParentSkillEventDispatcher, false, true)]
    public void Whether_an_information_depends_on_its_skill_follows_its_kind(ModifierType type, bool skillLifetime, bool dependent)
    {
        // These kinds read their configuration as it stands, so one configuration class serves them all here.
        var config = new SfxModifierConfig { modifierType = type.ToString() };
        // The other branch still gives a lifetime, one second long, so what differs between the
        // rows is the kind of lifetime and not whether there is one.
        config.lifetimes = skillLifetime ? [new ParentSkillLifetimeConfig()] : [new DurationInSecondsLifetimeConfig { duration = 1f }];

        Assert.Equal(dependent, ModifierInfoFactory.Create(config, null).IsDependentOnParentSkill());
    }

    [Theory]
    // The kinds that keep the skill that applied them.
    [InlineData(ModifierType.Stats, true)]
    [InlineData(ModifierType.SuperArmor, true)]
    [InlineData(ModifierType.HitboxTransform, true)]
    [InlineData(ModifierType.Healing, true)]
    [InlineData(ModifierType.Invisible, true)]
    [InlineData(ModifierType.CcBreakByInput, true)]
    [InlineData(ModifierType.ParentSkillEventDispatcher, true)]
    // The others keep none, whatever skill the factory is handed.
    [InlineData(ModifierType.KnockbackWeight, false)]
    [InlineData(ModifierType.ColliderConfig, false)]
    [InlineData(ModifierType.AetherOnDamaged, false)]
    [InlineData(ModifierType.HealByRawAtkUponEnemyHit, false)]
    [InlineData(ModifierType.Sfx, false)]
    [InlineData(ModifierType.Sleep, false)]
    public void Only_the_kinds_that_keep_a_parent_skill_answer_it(ModifierType type, bool keeps)
    {
        // A skill is handed over in every row, so a null answer means the creator dropped it, not
        // that none was given.
        var skill = Frames.Listening();
        var info = ModifierInfoFactory.Create(new SfxModifierConfig { modifierType = type.ToString() }, skill);
        Assert.Same(keeps ? skill : null, info.GetParentSkill());
    }

    [Theory]
    [InlineData(ModifierType.CameraFxShake, true)]
    [InlineData(ModifierType.KnockbackWeight, true)]
    [InlineData(ModifierType.Stats, true)]
    [InlineData(ModifierType.MovementSpeed, true)]
    [InlineData(ModifierType.Sfx, false)]
    [InlineData(ModifierType.Bleed, false)]
    public void The_kinds_given_their_effects_keep_the_list_taken_when_they_were_made(ModifierType type, bool given)
    {
        // The movement speed creator needs its own configuration class, while the other rows can
        // share the sfx one. The cast gives both branches a common type, and modifierType is
        // overwritten with the row's type afterwards.
        var config = type == ModifierType.MovementSpeed ? new MoveSpeedModifierConfig() : (BaseModifierConfig)new SfxModifierConfig();
        config.modifierType = type.ToString();
        config.vfx = [new ModifierVfx { enable = true }];
        var info = ModifierInfoFactory.Create(config, null);
        // Read before the configuration changes, to have a list to compare with the later answer.
        var first = info.TimedEffects();

        // A later change to the configuration reaches only the kinds that read it on demand.
        config.vfx.Add(new ModifierVfx { enable = true });
        // A kind given its effects still answers the one effect it was made with; a kind that
        // reads on demand sees both.
        Assert.Equal(given ? 1 : 2, info.TimedEffects().Count);
        // The same split shows in identity: the given kinds return one list object on each call,
        // the others a different one.
        Assert.Equal(given, ReferenceEquals(first, info.TimedEffects()));
    }

    [Fact]
    public void The_two_movement_speed_types_of_one_configuration_class_make_their_own_information()
    {
        // Both calls pass the same configuration class, so the type name alone leads to the two
        // information classes.
        var first = ModifierInfoFactory.Create(new MoveSpeedModifierConfig { modifierType = nameof(ModifierType.MovementSpeed) }, null);
        var second = ModifierInfoFactory.Create(new MoveSpeedModifierConfig { modifierType = nameof(ModifierType.MovementSpeed2) }, null);
        Assert.IsType<MoveSpeedModifierInfo>(first);
        Assert.IsType<MoveSpeed2ModifierInfo>(second);
        Assert.Equal((ModifierKind.MovementSpeed, ModifierKind.MovementSpeed2), (first.GetKind(), second.GetKind()));
    }

    [Fact]
    public void The_frame_timing_dash_launcher_and_trip_informations_carry_their_values_in_seconds()
    {
        // Frames become seconds at 30 a second: 3 is 0.1, 15 is 0.5, 30 is 1 and 6 is 0.2. The
        // tuple compares floats exactly, without a tolerance, so even a conversion that rounds
        // differently can fail here.
        var quicker = Assert.IsType<AdvancedFrameModifierInfo>(ModifierInfoFactory.Create(
            new AdvancedFrameModifierConfig { valueInFrame = 3, channelingValueInFrame = 15, stateBinding = 30, delayToApplyInFrames = 6 }, null));
        Assert.Equal((0.1f, 0.5f, 1f, 0.2f), (quicker.Value, quicker.GetChannelingValue(), quicker.GetStateBindingValue(), quicker.GetDelay()));
        Assert.Equal((ModifierKind.AdvancedFrame, ModifierTarget.Self), (quicker.GetKind(), quicker.GetTarget()));
        // The parent skill passed in was null, so this shows that none is made up, not that one
        // would be dropped.
        Assert.Null(quicker.GetParentSkill());

        // Each delay and duration has a different frame count, so a value read from the wrong
        // field shows up. Caster, target and global times are converted separately: 3, 6, 9 and 12
        // frames give 0.1 to 0.4 seconds, then 15 and 30 give 0.5 and 1.
        var stop = Assert.IsType<LockFrameModifierInfo>(ModifierInfoFactory.Create(new LockFrameModifierConfig
        {
            delayInFramesForCaster = 3, delayInFramesForTarget = 6, durationInFramesForCaster = 9, durationInFramesForTarget = 12,
            lockGlobally = true, delayInFramesForGlobal = 15, durationInFramesForGlobal = 30,
        }, null));
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f, true, 0.5f, 1f),
            (stop.CasterDelay, stop.TargetDelay, stop.CasterDuration, stop.GetTargetDuration(), stop.LockGlobally, stop.GlobalDelay, stop.GlobalDuration));
        Assert.Equal((ModifierKind.LockFrame, BaseModifierConfig.NO_ICON), (stop.GetKind(), stop.GetIcon()));

        // Just the distance, the animation switch and the lifetime are set here; the crossfade of
        // 0.1, animation frame 0, the missing icon and the requirement Any are what a dash has
        // without being told.
        var dash = Assert.IsType<DashModifierInfo>(ModifierInfoFactory.Create(
            new DashModifierConfig { distance = 1.5f, enableAnim = false, lifetimes = [new DurationInFramesLifetimeConfig { duration = 45 }] }, null));
        Assert.Equal((ModifierKind.Dash, false, 1.5f, 0.1f, 0, BaseModifierConfig.NO_ICON),
            (dash.GetKind(), dash.EnableAnimation, dash.Distance, dash.Crossfade, dash.GetAnimationFrame(), dash.GetIcon()));
        Assert.Equal(StaggerModifierConfig.Requirement.Any, dash.GetRequirement());
        Assert.Null(dash.LoopAnimation);
        // 45 frames at 30 a second are 1.5 seconds. The distance is also 1.5, but it is a field of
        // its own.
        Assert.Equal(1.5f, dash.GetStaggerDuration());

        // The time to peak is passed on unchanged, without the division by 30 that frame counts
        // get. The upper speed of 1 comes without being set.
        var launcher = Assert.IsType<LauncherModifierInfo>(ModifierInfoFactory.Create(new LauncherModifierConfig { timeToPeak = 0.3f }, null));
        Assert.Equal((ModifierKind.Launcher, 1f, 0.3f), (launcher.GetKind(), launcher.GetUpperSpeed(), launcher.TimeToPeak));
        var trip = Assert.IsType<TripModifierInfo>(ModifierInfoFactory.Create(new TripModifierConfig(), null));
        Assert.Equal((ModifierKind.Trip, BaseModifierConfig.NO_ICON), (trip.GetKind(), trip.GetIcon()));
    }

    [Fact]
    public void A_configuration_of_another_class_than_its_type_asks_for_is_refused()
    {
        // The text Blast picks the creator, which then meets a stagger configuration. The mismatch
        // surfaces as a failed cast at creation, not later when the modifier is applied.
        var stagger = new StaggerModifierConfig { modifierType = nameof(ModifierType.Blast) };
        Assert.Throws<InvalidCastException>(() => ModifierInfoFactory.Create(stagger, null));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.5f)]
    public void A_one_by_one_creator_takes_the_delay_in_seconds_and_a_self_kind_acts_on_its_caster(int frames, float seconds)
    {
        // 15 frames at 30 a second are 0.5 seconds, and 0 stays 0. The configuration's switch for
        // interrupting the target's skill must arrive as a flag among the information's options.
        var info = ModifierInfoFactory.Create(new StaggerModifierConfig { delayToApplyInFrames = frames, interruptTargetSkill = true }, null);
        Assert.Equal(seconds, info.GetDelay(), 4);
        Assert.Contains(StaggerFlag.InterruptTargetSkill, Assert.IsType<StaggerModifierInfo>(info).GetOptions());
        Assert.Equal(ModifierTarget.Self, ModifierInfoFactory.Create(new KnockbackWeightModifierConfig(), null).GetTarget());
    }
}
