/*
 * Checks crowd-control logics one at a time, without booting the game. A typical test creates a
 * fighter with the stats that matter, builds a modifier with Make, adds it to the character, then
 * steps the DamageWorld and reads the clips played, the motions started and the modifiers still
 * held. Creating and adding are separate steps: the checks on clips and states come after
 * AddModifier. The blocked-event test goes through the damage system's hit handling instead,
 * because the events are raised there, and the camera shake acts during creation and leaves no
 * modifier to add.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;
using State = KV.Skills.SkillCharacter.CharacterState;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>What each crowd-control logic does to the character it holds, step by step at 30 steps a second.</summary>
public class CrowdControlLogicTests
{
    /// <summary>
    /// HeldFor turns a count of world steps into seconds with this value, so it has to match the
    /// length of one DamageWorld step.
    /// </summary>
    private const float Step = 1f / 30f;

    private static List<LifetimeConfig> Seconds(float s) => [new DurationInSecondsLifetimeConfig { duration = s }];

    /// <summary>
    /// Creates the modifier but does not add it. Creation gives null when the target's weight holds
    /// the effect off or a required modifier is missing, so callers give the target a weight that
    /// lets the effect through. Pass creation to supply settings that live on it, such as the wall
    /// rules.
    /// </summary>
    private static Modifier Make(DamageWorld w, Entity target, BaseModifierConfig config, Entity? attacker = null, SkillId? skillId = null,
        float power = 1f, ModifierCreationOnHit? creation = null) =>
        (creation ?? new ModifierCreationOnHit(null)).CreateModifier(ModifierInfoFactory.Create(config, null), attacker, target, Vector2.Zero, Vector2.Zero,
            null, skillId, power)!;

    /// <summary>Steps until the modifier is gone; the seconds it was held.</summary>
    private static float HeldFor(DamageWorld w, FighterCharacter character, Modifier modifier, int maxSteps = 300)
    {
        var steps = 0;
        // A modifier that never ends stops the count at 300 steps, so the result is 10 s, and the
        // caller's range check fails instead of the test hanging.
        while (character.GetModifiers().Contains(modifier) && steps < maxSteps)
        {
            w.Step();
            steps++;
        }
        return steps * Step;
    }

    // Every stagger stops the skill its target casts; the interrupt flag only picks the hard clip.
    [Theory]
    [InlineData(true, "Stagger_Hard")]
    [InlineData(false, "Stagger_Soft")]
    public void A_stagger_always_cuts_the_channelled_skill_short_leaves_the_others_running_and_its_flag_picks_the_hard_clip(bool interruptFlag,
        string clip)
    {
        var character = new Kelvaron.Game.Tests.Skills.StandingCharacter(new IdleSkills());
        SkillId passive = new("1_PassiveStat1_1"), active = new("1_Skill1_1");
        // With no requirements on either skill both casts go through, so the stagger meets one
        // passive and one channelled skill at the same time.
        character.SetCastingRequirement(passive, CastingRequirement.None());
        character.SetCastingRequirement(active, CastingRequirement.None());
        var lasting = character.Cast(passive, SkillCastingSource.System());
        var channelled = character.Cast(active, SkillCastingSource.UserInput());
        Assert.True(character.IsChanneling());
        var config = ModifierTests.Stagger("Heavy");
        config.interruptTargetSkill = interruptFlag;
        // Added with no step since the casts, so the active skill is still well inside its 0.5 s
        // of channelling.
        character.AddModifier(new StaggerModifierLogic((StaggerModifierInfo)ModifierInfoFactory.Create(config, null), null, null, character, null, null,
            Vector2.Zero));
        Assert.Equal(clip, character.Played[^1]);
        // Checked the same way for both values of the flag: the interruption must not depend on
        // it.
        Assert.True(channelled.IsInterrupted());
        Assert.False(character.IsChanneling());
        // A skill that was not being channelled (a passive) runs on.
        Assert.False(lasting.IsInterrupted());
        Assert.False(lasting.IsFinish());
    }

    /// <summary>Skills that run a second; the active one is channelled for half of it.</summary>
    private sealed class IdleSkills : ISkillFactory
    {
        /// <summary>
        /// The category read from the id decides: 1_PassiveStat1_1 gets a skill that only runs its
        /// time, and any other id gets the channelled one.
        /// </summary>
        public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source) =>
            id.Category == SkillCategory.Passive
                ? new Kelvaron.Game.Tests.Skills.ProjectileTrajectoryTests.IdleSkill(character)
                : new ChannelledSkill(character);
    }

    /// <summary>
    /// Hits nothing and launches nothing, so what happens to it in the test comes from its timings
    /// or from the stagger.
    /// </summary>
    private sealed class ChannelledSkill(SkillCharacter caster) : Skill(1, caster, new SkillLoopableElementFactory(), null!, new ChannelledConfig())
    {
        public override void OnFinish(SkillCharacter character) { }
        public override void OnProjectileHitObstacles(KV.Combat.Skills.Projectiles.Projectile projectile, List<Kelvaron.Engine.GameObject> obstacles) { }
        public override List<KV.Combat.Skills.Projectiles.Projectile> LaunchProjectiles(KV.Combat.Skills.Events.BaseEvent e) => [];
    }

    /// <summary>
    /// The channelling (0.5 s) is shorter than the skill (1 s), so a skill can still be running
    /// after it has stopped being channelled.
    /// </summary>
    private sealed class ChannelledConfig : ISkillConfig
    {
        public float Duration => 1f;
        public float ChannelingDuration => 0.5f;
        public float StateBindingDuration => 0.5f;
        public bool IsActiveSkill => true;
        public TimeWindow InputAcceptWindow { get; } = new(0, 0);
        public StateWindow AttackStateWindow { get; } = new(0, 0);
        public KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection => null;
        public SkillCastingSource ShowSkillCastingSource() => SkillCastingSource.UserInput();
        public SkillId ShowSkillId() => new("1_Skill1_1");
        public float AttackSpeed => 1f;
    }

    [Fact]
    public void A_stagger_plays_one_of_its_listed_clips_then_its_loop_once_the_push_is_nearly_over()
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockbackWeight, 100));
        var character = Character(target);
        var config = ModifierTests.Stagger("Heavy");
        // A comma-separated list; the space after the comma must not become part of the clip's
        // name. Which of the two is picked is left open, so the check accepts either.
        config.overrideAnimation = "Hurt_A, Hurt_B";
        config.loopAnimation = "Hurt_Loop";
        config.movementDuration = 0.3f;
        config.crossfade = 0.1f;
        config.distance = 1f;
        config.lifetimes = Seconds(1);
        character.AddModifier(Make(w, target, config));
        Assert.Contains(character.Played[^1], new[] { "Hurt_A", "Hurt_B" });
        // The 1 is the configured distance of the push.
        Assert.Contains("dash 1", character.Motions);
        w.Step(5); // 0.167 s: before the loop's start at 0.3 − 0.1
        Assert.DoesNotContain("Hurt_Loop", character.Played);
        // Seven steps in all are 0.233 s, past the 0.2 s at which the loop is due.
        w.Step(2);
        Assert.Equal("Hurt_Loop", character.Played[^1]);
        // A further 10 steps show that the loop is started once and not again on each update.
        w.Step(10);
        Assert.Single(character.Played, "Hurt_Loop");
    }

    [Fact]
    public void A_stun_lasts_longer_by_the_targets_extra_stun_time_as_it_stands()
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockbackWeight, 100), (StatType.ExtraStunDuration, 0.5f));
        var character = Character(target);
        var stun = Make(w, target, new StunModifierConfig { weightLevel = "Heavy", lifetimes = Seconds(2) });
        character.AddModifier(stun);
        Assert.Equal(State.Stun, character.State());
        // The extra 0.5 is added as seconds: 2 + 0.5 = 2.5. Taken as a factor it would give 2 ×
        // 1.5 = 3 s and fall outside the range. The range allows one step less and two more,
        // because the hold is counted in whole steps.
        Assert.InRange(HeldFor(w, character, stun), 2.5f - Step, 2.5f + 2 * Step);
        Assert.Equal(State.Default, character.State());
    }

    // The spec's timings: 0.4 up, 0.3 down, 0.5 rolling, 0.8 lying; the blast lets go after 2 s, as the target gets up.
    [Theory]
    [InlineData(BlastModifierConfig.AnimationProfile.Medium, "Knockdown")]
    [InlineData(BlastModifierConfig.AnimationProfile.High, "Blast")]
    [InlineData(BlastModifierConfig.AnimationProfile.Far, "Blast")]
    [InlineData((BlastModifierConfig.AnimationProfile)3, null)]
    public void A_blast_profile_chooses_its_clips_and_any_other_value_chooses_none(BlastModifierConfig.AnimationProfile profile, string? clips)
    {
        var set = BlastModifierLogic.AnimationSetOf(profile);
        // For a value outside the enum both sides become null and compare equal. Otherwise the
        // five clips are compared in the order a throw plays them: rising, falling, landing,
        // lying, getting up.
        Assert.Equal(clips is null ? null : new[] { "_Upper", "_FallLoop", "_Fall2Lie", "_LieLoop", "_Lie2Idle" }.Select(n => clips + n),
            set is null ? null : new[] { set.Upper, set.FallLoop, set.Fall2Lie, set.LieLoop, set.Lie2Idle });
    }

    [Theory]
    [InlineData("Medium", "Knockdown")]
    [InlineData("High", "Blast")]
    [InlineData("Far", "Blast")]
    public void A_blast_flies_lands_rolls_lies_and_lets_go_as_the_target_gets_up(string profile, string clips)
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100), (StatType.KnockbackWeight, 100));
        var character = Character(target);
        var blast = (BlastModifierLogic)Make(w, target, new BlastModifierConfig
        {
            weightLevel = "Heavy", animationProfile = profile, timeToPeak = 0.4f, timeToGround = 0.3f, rollDuration = 0.5f, timeToLie = 0.8f,
            lieToIdleDuration = 0.4f, rollDistance = 1,
        });
        character.AddModifier(blast);
        Assert.Equal(clips + "_Upper", character.Played[^1]);
        Assert.Contains("blast", character.Motions);
        var rolled = false;
        var steps = 0;
        // The test brings the ground back itself. The flight lasts 0.4 + 0.3 = 0.7 s, or 21 steps,
        // so setting Grounded once 20 steps are done lets the 21st find the target on the floor.
        // If it were never set, the loop would still stop at 300 steps.
        while (character.GetModifiers().Contains(blast) && steps < 300)
        {
            // The ground comes back when the flight's time is up.
            if (blast.Phase == BlastPhase.Grounding && steps >= 20) character.Grounded = true;
            w.Step();
            steps++;
            // The phase is over by the time the loop ends, so having seen it is remembered here.
            rolled |= blast.Phase == BlastPhase.Rolling;
            if (blast.Phase == BlastPhase.Rolling) Assert.True(blast.TryGetMainModifierState(out var ground) && ground == MainModifierState.Ground);
        }
        // Without this, a blast that skipped its roll would also skip the ground check inside the
        // loop and pass unnoticed.
        Assert.True(rolled);
        Assert.InRange(steps * Step, 2.0f - Step, 2.0f + 2 * Step);
        Assert.Contains(clips + "_Fall2Lie", character.Played);
        // Once the modifier has gone, the character must not stay in the state it set.
        Assert.Equal(State.Default, character.State());
    }

    [Theory]
    [InlineData("Launcher", "Blast_Upper")]
    [InlineData("Trip", "Trip_Upper")]
    [InlineData("Knockdown", "Knockdown_Upper")]
    public void Each_throw_plays_its_own_clips(string kind, string upper)
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100));
        // A launcher borrows the blast's clips, while a trip and a knockdown have clips of their
        // own. The last arm takes any other name as a knockdown.
        BaseModifierConfig config = kind switch
        {
            "Launcher" => new LauncherModifierConfig { weightLevel = "Heavy", timeToPeak = 0.3f },
            "Trip" => new TripModifierConfig { weightLevel = "Heavy", timeToPeak = 0.3f },
            _ => new KnockdownModifierConfig { weightLevel = "Heavy", timeToPeak = 0.3f },
        };
        Character(target).AddModifier(Make(w, target, config));
        // The rising clip starts as the modifier is added, so no step is needed before the check.
        Assert.Equal(upper, Character(target).Played[^1]);
    }

    // A wall met on the way up hurts the thrown target once: the hit's power scaled by the wall rules, with their modifiers.
    [Fact]
    public void A_wall_struck_on_the_way_up_hurts_once_with_the_wall_rules()
    {
        var w = new DamageWorld();
        var caster = w.Fighter(100);
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100), (StatType.KnockbackWeight, 100));
        // The wall's damage and modifiers belong to the creation, not to the throw's config. The
        // config only says, with enableWallHit, whether this throw reacts to walls.
        var creation = new ModifierCreationOnHit(null)
        {
            WallHit = new WallHitConfig { damageScale = 2f, modifiers = [ModifierTests.Stagger("Heavy")] },
        };
        var throwConfig = new KnockdownModifierConfig { weightLevel = "Heavy", height = 2, timeToPeak = 0.3f, floatingDuration = 0.2f, enableWallHit = true };
        var knockdown = (KnockdownModifierLogic)Make(w, target, throwConfig, caster, new SkillId(1, SkillCategory.Skill, 1, 1), 1.5f, creation);
        Character(target).AddModifier(knockdown);
        knockdown.OnBoundaryHit();
        // The second strike comes while the target is still rising, so it is the earlier strike
        // that must stop it from counting.
        knockdown.OnBoundaryHit();

        Assert.Equal(1, knockdown.WallHits);
        // No step has been taken, so the damage is still waiting in the queue, where it can be
        // read.
        var hit = Assert.Single(Health(target).PendingDamage);
        // The power of the hit, 1.5, times the wall's scale of 2 gives 3.
        Assert.Equal(3f, hit.damageScale, 3);
        // The wall's damage is credited to the one who threw the target, not to the target or to
        // nobody.
        Assert.Equal(caster.Id, hit.attackerId);
        // The wall's stagger travels with the queued damage, under the phase for a hit that does
        // damage.
        Assert.Single(hit.modifiersByPhase[KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged]);

        // Past the rise a wall does nothing.
        var late = (KnockdownModifierLogic)Make(w, target, throwConfig, caster, new SkillId(1, SkillCategory.Skill, 1, 1), 1.5f, creation);
        Character(target).AddModifier(late);
        // 12 steps are 0.4 s. The rise ended at 0.3 s and the floating lasts until 0.5 s, so the
        // target is still in the air but no longer on its way up.
        w.Step(12);
        late.OnBoundaryHit();
        Assert.Equal(0, late.WallHits);
    }

    [Fact]
    public void A_freeze_lasts_its_duration_scaled_by_both_freeze_scales_and_thaws_to_idle()
    {
        var w = new DamageWorld();
        var caster = w.Fighter(100, (StatType.FreezeDurationUpScale, 0.2f));
        var target = w.Fighter(100, (StatType.ParalysisWeight, 100), (StatType.FreezeDurationDownScale, -0.5f));
        var character = Character(target);
        var freeze = Make(w, target, new FreezeModifierConfig { level = "Heavy", lifetimes = Seconds(2) }, caster);
        character.AddModifier(freeze);
        // Besides holding the state, a freeze stops the character's motion, which is recorded as
        // "pause".
        Assert.Contains("pause", character.Motions);
        // The caster's scale and the target's are multiplied one after the other: 2 × (1 + 0.2) ×
        // (1 - 0.5) = 1.2 s. Added together first they would give 2 × 0.7 = 1.4 s, which is
        // outside the range.
        Assert.InRange(HeldFor(w, character, freeze), 1.2f - Step, 1.2f + 2 * Step);
        Assert.Equal("Idle", character.Played[^1]);
    }

    [Fact]
    public void A_sleeper_takes_more_damage_until_a_hit_of_another_skill_wakes_it_and_ticks_never_do()
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.WakeDmgUpScale, 1f));
        var target = w.Fighter(100, (StatType.SleepWeight, 100), (StatType.StatusModifier, 1f));
        var character = Character(target);
        // Held on to so that the same stat can be read during the sleep and again after waking.
        var status = target.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.StatusModifier);
        var sleep = (SleepModifierLogic)Make(w, target, new SleepModifierConfig
        {
            level = "Heavy", lifetimes = Seconds(5), bonusDmg = 0.5f, startupAnim = "Sleep_Start", loopAnim = "Sleep_Loop", loopFrame = 6,
        }, attacker);
        character.AddModifier(sleep);
        Assert.Equal("Sleep_Start", character.Played[^1]);
        // The sleep adds its bonus to the target's stat as soon as it is added. The attacker's
        // WakeDmgUpScale of 1 doubles the configured 0.5.
        Assert.Equal(2f, StatRead.Value(status), 3); // 1 + 0.5 × (1 + 1)
        // The loop takes over at frame 6, which is 0.2 s; seven steps are just past it.
        w.Step(7);
        Assert.Equal("Sleep_Loop", character.Played[^1]);

        // The tick comes first on purpose: once a real hit has woken the sleeper, Woken could no
        // longer show whether ticks are ignored.
        character.NotifyDamageDealt(Character(attacker), character, null, new TickingModifier(), 5, false);
        w.Step();
        Assert.False(sleep.Woken);

        // The same call with no modifier as its source, so the damage counts as a direct hit and
        // wakes the sleeper.
        character.NotifyDamageDealt(Character(attacker), character, null, null, 5, false);
        Assert.True(sleep.Woken);
        // The bonus is taken back at the moment of waking, while the modifier itself leaves the
        // character's list only with the next step.
        Assert.Equal(1f, StatRead.Value(status), 3);
        w.Step();
        Assert.DoesNotContain(sleep, character.GetModifiers());
    }

    [Fact]
    public void A_vanished_target_is_out_of_sight_until_the_vanish_ends()
    {
        var w = new DamageWorld();
        var target = w.Fighter(100);
        var character = Character(target);
        var vanish = Make(w, target, new VanishModifierConfig { lifetimes = Seconds(0.5f) });
        character.AddModifier(vanish);
        // A vanish has two signs, the entity's being out of sight and the character's visibility.
        // Both must change at once and both must come back.
        Assert.True(target.IsOutOfSight());
        Assert.False(character.Visible);
        // Only run to let the vanish end; the time it returns is not checked here.
        HeldFor(w, character, vanish);
        Assert.False(target.IsOutOfSight());
        Assert.True(character.Visible);
    }

    // Whenever a slow, a shock, a burn or a poison makes no modifier (the target's weight held it off, or the modifier
    // it needs on the target is missing) the kind's blocked event is raised; an effect that takes hold raises none. A
    // plain slow follows in the same list and is still tried: it is blocked too on a heavy chill weight, else it slows.
    [Theory]
    [InlineData("slow", StatType.ChillWeight, 200f, false, "chill,chill")]
    [InlineData("slow", StatType.ChillWeight, 100f, false, "")]
    [InlineData("slow", StatType.ChillWeight, 100f, true, "chill")]
    [InlineData("shock", StatType.StaticWeight, 200f, false, "static")]
    [InlineData("shock", StatType.StaticWeight, 100f, true, "static")]
    [InlineData("burn", StatType.BurnWeight, 200f, false, "burn")]
    [InlineData("burn", StatType.PoisonWeight, 200f, false, "")]
    [InlineData("poison", StatType.PoisonWeight, 200f, false, "poison")]
    [InlineData("poison", StatType.PoisonWeight, 100f, true, "poison")]
    [InlineData("poison", StatType.PoisonWeight, 100f, false, "")]
    public void An_effect_that_makes_no_modifier_raises_its_kinds_blocked_event(string kind, StatType weight, float value, bool requiresAnotherModifier,
        string blocked)
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100);
        var target = w.Fighter(100, (weight, value));
        var heard = new List<string>();
        // The four handlers write to one list, so the comparison below checks the order and number
        // of the events as well as their kinds.
        w.System.ChillBlocked += (_, _) => heard.Add("chill");
        w.System.StaticBlocked += (_, _) => heard.Add("static");
        w.System.BurnBlocked += (_, _) => heard.Add("burn");
        w.System.PoisonBlocked += (_, _) => heard.Add("poison");
        // Burn and poison are the same config, told apart by subType, so the last arm serves both.
        BaseModifierConfig effect = kind switch
        {
            "slow" => new MoveSpeedModifierConfig { lifetimes = Seconds(1) },
            "shock" => new StaticModifierConfig { lifetimes = Seconds(1) },
            _ => new DamageOverTimeModifierConfig
            {
                lifetimes = Seconds(1), interval = 0.5f,
                subType = (int)(kind == "burn" ? DamageOverTimeModifierConfig.SubType.Burn : DamageOverTimeModifierConfig.SubType.Poison),
            },
        };
        // The target has no freeze on it, so the effect fails for want of one even though the
        // weight of 100 would let it through.
        if (requiresAnotherModifier) effect.specificModifier.Add(new SpecificModifier { modifierType = ModifierType.Freeze });
        var slowed = 0;
        // Counts the slows that actually took hold, so that the second entry in the list can be
        // seen to have been tried.
        target.CharacterOfOrNull()!.ModifierAdded += m => slowed += m.Type() == ModifierKind.MovementSpeed ? 1 : 0;
        using var log = Log.Capture();
        // Goes through the hit handling with both entries in one list: the effect under test
        // first, then a plain slow with no requirement.
        w.System.OnHit.ApplyPhaseModifiers(target, Vector2.Zero, Vector2.Zero, null, null, attacker,
            [ModifierInfoFactory.Create(effect, null), ModifierInfoFactory.Create(new MoveSpeedModifierConfig { lifetimes = Seconds(1) }, null)], 1, null);
        Assert.Equal(blocked, string.Join(",", heard));
        var heavyChill = weight == StatType.ChillWeight && value >= 200f;
        var slowsFirst = kind == "slow" && !heavyChill && !requiresAnotherModifier;
        // The plain slow counts unless the chill weight is 200; the first effect counts only if it
        // is a slow that got through. A slow at weight 100 gives 1 + 1 = 2, the same slow needing
        // a freeze gives 0 + 1 = 1, and at weight 200 both are blocked, giving 0.
        Assert.Equal((heavyChill ? 0 : 1) + (slowsFirst ? 1 : 0), slowed);
    }

    [Fact]
    public void A_camera_shake_acts_at_once_through_the_fight_environment_the_pipeline_was_given_late()
    {
        var world = new KV.Combat.World.PromiseWorld();
        var damage = world.World.SystemManager.GetSystem<DamageSystem>()!;
        Assert.Null(damage.Environment);
        var environment = new ModifierTests.ShakeCounter();
        // The world already has a damage system, so registering must return that one and give it
        // the environment. A second system would leave the first without an environment.
        Assert.Same(damage, DamagePipeline.RegisterIn(world.World, environment));
        Assert.Same(environment, damage.Environment);

        var w = new DamageWorld();
        var target = w.Fighter(100);
        var shake = new CameraShakeFxConfig { duration = 0.2f, strength = Vector2.One };
        // A shake is done the moment it is created and leaves nothing on the target to hold or
        // step, so the null here is success and not a blocked effect.
        Assert.Null(new ModifierCreationOnHit(environment).CreateModifier(ModifierInfoFactory.Create(shake, null), null, target, Vector2.Zero, Vector2.Zero,
            null, null, 1));
        Assert.Equal(1, environment.Shakes);
    }

    /// <summary>A damage over time, as the source of a tick.</summary>
    private sealed class TickingModifier : Modifier
    {
        /// <summary>
        /// The kind is what marks the damage as a tick. The instance is only passed along as a
        /// source and never added to a character, so it needs no behaviour of its own.
        /// </summary>
        public override ModifierKind Type() => ModifierKind.DamageOverTime;
        public override void Update(float deltaTime) { }
        public override bool IsStandaloneEffect() => true;
        public override bool IsFinished() => false;
    }
}
