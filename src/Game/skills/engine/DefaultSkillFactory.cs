/*
 * Turns a skill id into a ready skill object, and prepares a finished one for another cast. Create
 * looks up the frame configuration, wraps it with casting source, stats and resources in a
 * DefaultConfig, and hands that inside a dependencies bundle to SkillClassTable.Make, which picks
 * the class by name; the enabled events are added last. TryReuse repeats none of the lookups: it
 * works on the DefaultConfig that Create left in the skill's dependencies. Parsed events live on
 * the frame configuration, so both paths write the time scale into them. Instance numbers are
 * counted per factory, while the class table is static and shared by all factories.
 */
using System.Text.RegularExpressions;
using KV.Combat;
using KV.Combat.Skills;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Stats;
using KV.Combat.World;

namespace KV.Skills;

/// <summary>
/// The per-skill answers a running skill reads: durations from its frame configuration, input windows that follow
/// the attack speed, its identity, resources, the stats entry of the caster's variant and the attack speed of combo
/// and charged attacks.
/// </summary>
public sealed class DefaultConfig : ISkillConfig
{
    private readonly SkillFrameConfig skillConfig;
    private readonly AttackSpeedWindow inputAcceptWindow;
    private readonly AttackSpeedStateWindow attackStateWindow;
    private readonly CollectionOfInteractions? coi;
    /// <summary>
    /// Not readonly, unlike the other fields here: a reused skill keeps this configuration object,
    /// and Recast swaps the source inside it.
    /// </summary>
    private SkillCastingSource scs;
    private readonly SkillId skillId;
    private readonly SkillResourceEntry? resources;
    private readonly SkillConfigEntry? skillStats;
    private readonly Stat? attackSpeed;

    public DefaultConfig(SkillFrameConfig f, CollectionOfInteractions? interactions, SkillCastingSource source, SkillId id, SkillResourceEntry? resources,
        Stat? attackSpeed, SkillConfigEntry? skillStats = null)
    {
        this.skillStats = skillStats;
        skillConfig = f;
        coi = interactions;
        scs = source;
        skillId = id;
        this.resources = resources;
        // Set before the windows are built, because StatSpeed, which they receive, reads this
        // field.
        this.attackSpeed = attackSpeed;
        // The factory's bonus time scale is added to event timing only. The windows here, like the
        // channeling and state exit times below, use the configuration's own scaleTime.
        var k = f.scaleTime;
        // StatSpeed is passed as a method and not as a number, so the window can ask for the
        // attack speed again later and see a stat that changed after the skill was made.
        inputAcceptWindow = new AttackSpeedWindow(f.AcceptWindowStartTimeInSeconds(k), f.AcceptWindowEndTimeInSeconds(k), StatSpeed);
        attackStateWindow = new AttackSpeedStateWindow(f.AttackStateWindowStartTimeInSeconds(k), f.AttackStateWindowEndTimeInSeconds(k), StatSpeed);
    }

    public SkillFrameConfig FrameConfig => skillConfig;
    public SkillResourceEntry? Resources => resources;

    /// <summary>The skill's stats entry for the caster's variant (its level, power scale), or null when it has none.</summary>
    public SkillConfigEntry? SkillStats => skillStats;
    /// <summary>
    /// Read as stored, without scaleTime, whereas the two durations below are computed from it on
    /// each read.
    /// </summary>
    public float Duration => skillConfig.lifetimeInSeconds;
    public float ChannelingDuration => skillConfig.ChannelingDuration(skillConfig.scaleTime);
    public float StateBindingDuration => skillConfig.StateExitTime(skillConfig.scaleTime);
    public bool IsActiveSkill => throw new NotSupportedException("IsActiveSkill is not answered by the skill configuration");
    public TimeWindow InputAcceptWindow => inputAcceptWindow;
    public StateWindow AttackStateWindow => attackStateWindow;
    public CollectionOfInteractions? ModifierInteractionCollection => coi;
    public SkillCastingSource ShowSkillCastingSource() => scs;

    /// <summary>The source of the next cast of a skill that is started again.</summary>
    public void Recast(SkillCastingSource source) => scs = source;
    public SkillId ShowSkillId() => skillId;

    /// <summary>Only the second hero's combo and charged attacks follow its attack speed.</summary>
    public float AttackSpeed =>
        skillId.CharacterId == 2 && skillId.Category is SkillCategory.NormalAttack or SkillCategory.ChargedAttack ? StatSpeed() : 1f;

    /// <summary>
    /// A character without the stat counts as speed 1; a stat that is present is returned as it is,
    /// even when it is 0. There is no filter on hero or category here, unlike in AttackSpeed. With
    /// a stat of 1.5, a skill of character 2 outside the two attack categories reports an
    /// AttackSpeed of 1, yet its two windows are still given 1.5.
    /// </summary>
    private float StatSpeed() => attackSpeed?.FloatValue ?? 1f;
}

/// <summary>
/// The skill classes a frame configuration may name, by full class name. The catalogue registers its classes here;
/// a name outside the table resolves by its digit runs ("C12Strike" to "KV.Combat.Skills.Logics.C12.C12Strike").
/// </summary>
public static class SkillClassTable
{
    public const string Namespace = "KV.Combat.Skills.Logics";
    /// <summary>
    /// {0} is the letters and digits that open the class name, {1} the whole class name; Resolve
    /// fills both.
    /// </summary>
    public const string Format = "KV.Combat.Skills.Logics.{0}.{1}";

    /// <summary>
    /// Being listed here only lets a short name resolve to its full name. Making the class also
    /// needs an entry under that full name in Constructors, either written there or added through
    /// Register.
    /// </summary>
    public static readonly string[] Names =
    [
        "Skill", "DefaultKvSkill", "MoveKvSkill", "JumpKvSkill", "JumpAttackKvSkill", "DieKvSkill", "ExplosiveDieKvSkill", "ResurrectionKvSkill",
        "PowerUpRuneSkill", "BloodParticleKvSkill", "ParryKvSkill", "ChargeKvSkill", "RecoveryKvSkill", "EventBasedKvSkill", "PunisherKvSkill",
        "HealingKvSkill", "AirDashKvSkill", "FallKvSkill", "BossTraitPassiveKvSkill", "TeleportAroundTeamMateKvSkill", "TimerSuicideKvSkill",
        "SpawnPetKvSkill", "ApplyModifierOnHitKvSkill", "BonusHitKvSkill", "AoeBuffKvSkill", "DominanceKvSkill", "Dominance2KvSkill", "ItemDropSkill",
        "ComboChainingSkill", "MovableSkill", "AlliesSkillInvocation", "ProjectileCollisionIgnoration", "PowerScaleChangeStatsModifierSkill",
        "KillAllAlliesExplosiveDieSkill", "PowerScaleChangeDamageTypeOverrideModifierSkill", "VerticalEmitterSkill", "SpreadEmitterSkill",
        "ProjectileReflectionSkill", "ZOffsetSpawnSkill", "OnOffTogglePassiveSkill", "RendererCustomizationSkill", "DirectionMoveSkill",
        "DeactivateStatsModifierUponBeHitSkill", "ReanimateSkill", "NegativeYOffsetSpawnSkill", "AltarTranscendReanimateSkill", "MovableJumpAttackSkill",
        "ComboChargedAttackSkill", "FacingDirectionSkill", "MaxHpChangeStatsModifierAndTrackShieldSkill", "FinalDefChangeStatsModifierSkill",
        "InterruptibleByDashOrJumpSkill", "CcBreakByInputSkill", "HealWhenHitEnemySkill", "KillAllSlavesExplosiveDieSkill", "KillAllSlavesDieSkill",
        "UseProjectileLockedTargetAsIkTargetSkill", "SyncMultipleWindowsWithPhaseSkill", "SpawnProjectileUponObstacleCollisionSkill",
        "ScaleAStatsByOtherStatsSkill", "EmitterKvSkill", "ModifySkillResourceSkill", "AirComboChainingSkill", "ScaleAetherOnDamagedModifierSkill",
        "ScaleImmuneModifierSkill", "ScaleDamageSkill", "FirstBloodKvSkill", "SuicideKvSkill", "FinishMoveKvSkill",
    ];

    /// <summary>
    /// The name every shipped frame configuration carries. It names no class of the table; the shipped skills are
    /// plain event-timeline skills, so it is read as the catalogue base rather than refusing every shipped skill.
    /// </summary>
    public const string ShippedDefaultName = "DefaultSkill";

    /// <summary>
    /// Built on the first lookup that needs it. Names must hold no duplicates: ToDictionary throws
    /// on a repeated key, Lazy keeps that exception, and every later lookup through this table
    /// would then fail too.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string>> FullNames =
        new(() => Names.ToDictionary(n => n, n => Namespace + "." + n, StringComparer.Ordinal));

    /// <summary>
    /// Keyed by full name, compared by exact case, so a key must equal what Resolve returns. Both
    /// the initializer and Register assign by key, so a second entry for the same name silently
    /// replaces the first.
    /// </summary>
    private static readonly Dictionary<string, Func<DefaultKvSkill.Dependencies, Skill>> Constructors = new(StringComparer.Ordinal)
    {
        [Namespace + ".DefaultKvSkill"] = d => new DefaultKvSkill(d),
        [Namespace + ".MoveKvSkill"] = d => new MoveKvSkill(d),
        [Namespace + ".FinishMoveKvSkill"] = d => new FinishMoveKvSkill(d),
        [Namespace + ".DieKvSkill"] = d => new DieKvSkill(d),
        [Namespace + ".ExplosiveDieKvSkill"] = d => new ExplosiveDieKvSkill(d),
        [Namespace + ".EmitterKvSkill"] = d => new EmitterKvSkill(d),
        [Namespace + ".ItemDropSkill"] = d => new ItemDropSkill(d),
        [Namespace + ".JumpKvSkill"] = d => new JumpKvSkill(d),
        [Namespace + ".JumpAttackKvSkill"] = d => new JumpAttackKvSkill(d),
        [Namespace + ".MovableJumpAttackSkill"] = d => new MovableJumpAttackSkill(d),
        [Namespace + ".MovableSkill"] = d => new MovableSkill(d),
        [Namespace + ".HealingKvSkill"] = d => new HealingKvSkill(d),
        [Namespace + ".SpreadEmitterSkill"] = d => new SpreadEmitterSkill(d),
        [Namespace + ".EventBasedKvSkill"] = d => new EventBasedKvSkill(d),
        [Namespace + ".PowerScaleChangeStatsModifierSkill"] = d => new PowerScaleChangeStatsModifierSkill(d),
        [Namespace + ".PowerScaleChangeDamageTypeOverrideModifierSkill"] = d => new PowerScaleChangeDamageTypeOverrideModifierSkill(d),
        [Namespace + ".UseProjectileLockedTargetAsIkTargetSkill"] = d => new UseProjectileLockedTargetAsIkTargetSkill(d),
        [Namespace + ".FinalDefChangeStatsModifierSkill"] = d => new FinalDefChangeStatsModifierSkill(d),
        [Namespace + ".MaxHpChangeStatsModifierAndTrackShieldSkill"] = d => new MaxHpChangeStatsModifierAndTrackShieldSkill(d),
        [Namespace + ".ScaleAStatsByOtherStatsSkill"] = d => new ScaleAStatsByOtherStatsSkill(d),
        [Namespace + ".ScaleAetherOnDamagedModifierSkill"] = d => new ScaleAetherOnDamagedModifierSkill(d),
        [Namespace + ".DeactivateStatsModifierUponBeHitSkill"] = d => new DeactivateStatsModifierUponBeHitSkill(d),
        [Namespace + ".ModifySkillResourceSkill"] = d => new ModifySkillResourceSkill(d),
        [Namespace + ".OnOffTogglePassiveSkill"] = d => new OnOffTogglePassiveSkill(d),
        [Namespace + ".ParryKvSkill"] = d => new ParryKvSkill(d),
        [Namespace + ".KillAllAlliesExplosiveDieSkill"] = d => new KillAllAlliesExplosiveDieSkill(d),
        [Namespace + ".KillAllSlavesDieSkill"] = d => new KillAllSlavesDieSkill(d),
        [Namespace + ".KillAllSlavesExplosiveDieSkill"] = d => new KillAllSlavesExplosiveDieSkill(d),
        [Namespace + ".TimerSuicideKvSkill"] = d => new TimerSuicideKvSkill(d),
        [Namespace + ".SuicideKvSkill"] = d => new SuicideKvSkill(d),
        [Namespace + ".BonusHitKvSkill"] = d => new BonusHitKvSkill(d),
        [Namespace + ".FirstBloodKvSkill"] = d => new FirstBloodKvSkill(d),
        [Namespace + ".PunisherKvSkill"] = d => new PunisherKvSkill(d),
        [Namespace + ".DominanceKvSkill"] = d => new DominanceKvSkill(d),
        [Namespace + ".Dominance2KvSkill"] = d => new Dominance2KvSkill(d),
        [Namespace + ".AoeBuffKvSkill"] = d => new AoeBuffKvSkill(d),
        [Namespace + ".ApplyModifierOnHitKvSkill"] = d => new ApplyModifierOnHitKvSkill(d),
        [Namespace + ".BossTraitPassiveKvSkill"] = d => new BossTraitPassiveKvSkill(d),
        [Namespace + ".ZOffsetSpawnSkill"] = d => new ZOffsetSpawnSkill(d),
        [Namespace + ".NegativeYOffsetSpawnSkill"] = d => new NegativeYOffsetSpawnSkill(d),
        [Namespace + ".SpawnPetKvSkill"] = d => new SpawnPetKvSkill(d),
        [Namespace + ".AlliesSkillInvocation"] = d => new AlliesSkillInvocation(d),
        [Namespace + ".SpawnProjectileUponObstacleCollisionSkill"] = d => new SpawnProjectileUponObstacleCollisionSkill(d),
        [Namespace + ".ProjectileReflectionSkill"] = d => new ProjectileReflectionSkill(d),
        [Namespace + ".ProjectileCollisionIgnoration"] = d => new ProjectileCollisionIgnoration(d),
        [Namespace + ".BloodParticleKvSkill"] = d => new BloodParticleKvSkill(d),
        [Namespace + ".RecoveryKvSkill"] = d => new RecoveryKvSkill(d),
        [Namespace + ".CcBreakByInputSkill"] = d => new CcBreakByInputSkill(d),
        [Namespace + ".ResurrectionKvSkill"] = d => new ResurrectionKvSkill(d),
        [Namespace + ".HealWhenHitEnemySkill"] = d => new HealWhenHitEnemySkill(d),
        [Namespace + ".ScaleDamageSkill"] = d => new ScaleDamageSkill(d),
        [Namespace + ".ScaleImmuneModifierSkill"] = d => new ScaleImmuneModifierSkill(d),
        [Namespace + ".ComboChainingSkill"] = d => new ComboChainingSkill(d),
        [Namespace + ".AirComboChainingSkill"] = d => new AirComboChainingSkill(d),
        [Namespace + ".ComboChargedAttackSkill"] = d => new ComboChargedAttackSkill(d),
        [Namespace + ".InterruptibleByDashOrJumpSkill"] = d => new InterruptibleByDashOrJumpSkill(d),
        [Namespace + ".DirectionMoveSkill"] = d => new DirectionMoveSkill(d),
        [Namespace + ".AirDashKvSkill"] = d => new AirDashKvSkill(d),
        [Namespace + ".FallKvSkill"] = d => new FallKvSkill(d),
        [Namespace + ".TeleportAroundTeamMateKvSkill"] = d => new TeleportAroundTeamMateKvSkill(d),
        [Namespace + ".RendererCustomizationSkill"] = d => new RendererCustomizationSkill(d),
        [Namespace + ".SyncMultipleWindowsWithPhaseSkill"] = d => new SyncMultipleWindowsWithPhaseSkill(d),
        [Namespace + ".ReanimateSkill"] = d => new ReanimateSkill(d),
        [Namespace + ".VerticalEmitterSkill"] = d => new VerticalEmitterSkill(d),
        [Namespace + ".ChargeKvSkill"] = d => new ChargeKvSkill(d),
        [Namespace + ".AltarTranscendReanimateSkill"] = d => new AltarTranscendReanimateSkill(d),
    };

    /// <summary>Lets a catalogue class be made by its full name.</summary>
    public static void Register(string fullName, Func<DefaultKvSkill.Dependencies, Skill> constructor) => Constructors[fullName] = constructor;

    /// <summary>
    /// Gives the full class name for a short one, trying the shipped default name, then the table,
    /// then the digit rule. It does not check that a constructor exists; Make does that.
    /// </summary>
    public static string Resolve(string name)
    {
        // Checked before the table because the table has no such name, and the digit rule would
        // fail on it for want of digits.
        if (name == ShippedDefaultName) return Namespace + ".DefaultKvSkill";
        if (FullNames.Value.TryGetValue(name, out var full)) return full;
        try
        {
            // The inner call puts a space after a digit that meets a non-digit, the outer call one
            // before a digit that follows a non-digit. "C12Strike" becomes "C12 Strike" and then
            // "C 12 Strike".
            var spaced = Regex.Replace(Regex.Replace(name, "(\\d)(\\D)", "$1 $2"), "(\\D)(\\d)", "$1 $2");
            var runs = spaced.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Only the first two runs form the sub-namespace: "C", "12" and "Strike" give "C12",
            // and so "KV.Combat.Skills.Logics.C12.C12Strike". Later digits change nothing but the
            // class name itself. A name with no digits, such as a misspelt table name, yields a
            // single run, so runs[1] throws and the catch below reports the name.
            return string.Format(Format, runs[0] + runs[1], name);
        }
        catch (Exception e)
        {
            // The message is just the name that could not be resolved; the index error behind it
            // is kept as the inner exception.
            throw new InvalidOperationException(name, e);
        }
    }

    /// <summary>Makes the class a frame configuration names; a class the program does not have fails by its name.</summary>
    public static Skill Make(string name, DefaultKvSkill.Dependencies dependencies)
    {
        // An unknown name can fail in two places: in Resolve when it has no digits to split on, or
        // below when it resolves but nothing is registered under the result. The second message
        // shows both forms of the name.
        var full = Resolve(name);
        return Constructors.TryGetValue(full, out var make)
            ? make(dependencies)
            : throw new InvalidOperationException($"No skill class '{full}' (named '{name}')");
    }
}

/// <summary>
/// Makes a character's skills: finds the frame configuration in the loadout, builds the skill's configuration and
/// dependencies, makes the class the configuration names and gives it the events, scaled to the skill's time scale.
/// </summary>
public class DefaultSkillFactory : ISkillFactory
{
    private readonly PromiseWorld? promiseWorld;
    /// <summary>
    /// Held by reference and searched anew for each Create, so the list's order matters: see
    /// FindSkillConfig.
    /// </summary>
    private readonly IReadOnlyList<EquippedSkillEntry> equippedSkills;
    private readonly CollectionOfInteractions? modifierInteractionCollection;
    private readonly IEnvironment environment;
    private readonly HeroAndMonsterConfig? heroAndMonsterConfig;
    private readonly Stat? atkSpeedStats;
    /// <summary>
    /// One instance per factory, built from its environment and handed to each skill the factory
    /// makes.
    /// </summary>
    private readonly SkillLoopableElementFactory skillLoopableElementFactory;
    private readonly ProjectileFactory projectileSpawner;
    private readonly KV.Skills.Modifiers.ModifierInfoFactory modifierInfoFactory = new();
    private readonly KV.Combat.Hero.IHeroInput? userInput;
    private readonly KV.Combat.Spawns.EntitySpawner? entitySpawner;
    private readonly KV.Combat.Spawns.PetSpawner? petSpawner;
    /// <summary>
    /// Counts casts and not objects: Create and TryReuse both raise it before use, so the first
    /// cast is number 1 and a reused skill gets a fresh number.
    /// </summary>
    private uint instanceCount;

    public DefaultSkillFactory(PromiseWorld? promiseWorld, IReadOnlyList<EquippedSkillEntry> loadout, CollectionOfInteractions? interactions,
        IEnvironment environment, HeroAndMonsterConfig? heroAndMonsterConfig, Stat? attackSpeed, ProjectileFactory projectileSpawner,
        KV.Combat.Hero.IHeroInput? userInput = null, KV.Combat.Spawns.EntitySpawner? entitySpawner = null, KV.Combat.Spawns.PetSpawner? petSpawner = null)
    {
        this.userInput = userInput;
        this.entitySpawner = entitySpawner;
        this.petSpawner = petSpawner;
        this.promiseWorld = promiseWorld;
        equippedSkills = loadout;
        modifierInteractionCollection = interactions;
        this.environment = environment;
        this.heroAndMonsterConfig = heroAndMonsterConfig;
        atkSpeedStats = attackSpeed;
        this.projectileSpawner = projectileSpawner;
        skillLoopableElementFactory = new SkillLoopableElementFactory(environment);
    }

    public uint InstanceCount => instanceCount;

    /// <summary>
    /// Hook for subclasses: the result is added to the configuration's scaleTime, so 0 means no
    /// change. It is asked again on each reuse, and an override that throws is logged and counts as
    /// 0.
    /// </summary>
    public virtual float BonusTimeScale(SkillFrameConfig config) => 0f;

    /// <summary>
    /// Returns the first loadout entry with this id; a later entry with the same id is never
    /// reached. An id missing from the loadout, or an empty loadout, throws, and Create wraps that
    /// into its own error.
    /// </summary>
    public virtual SkillFrameConfig FindSkillConfig(SkillId id)
    {
        foreach (var entry in equippedSkills)
        {
            if (entry.ShowSkillId().Equals(id)) return entry.ShowFrameConfig();
        }
        throw new InvalidOperationException($"Cannot find config for skill of id '{id}'. Please check monster's prefab");
    }

    /// <summary>
    /// A failing override costs the cast its bonus but does not stop the cast.
    /// </summary>
    private float SafeBonusTimeScale(SkillFrameConfig f)
    {
        try
        {
            return BonusTimeScale(f);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            return 0f;
        }
    }

    /// <summary>
    /// The skill's events share their objects with every cast of the same configuration, so each cast sets their time
    /// scale again before it starts.
    /// </summary>
    private static void ScaleEvents(Skill skill, float k)
    {
        // Goes through the events held by the skill itself, so a reuse does not need the frame
        // configuration's event collection.
        var phases = skill.EventPhases;
        for (var i = 0; i < phases.Count; i++)
        {
            var events = phases[i];
            for (var j = 0; j < events.Count; j++) ScaleEvent(events[j], k);
        }
    }

    private static void ScaleEvent(KV.Combat.Skills.Events.BaseEvent e, float k)
    {
        // Only timeline triggers take a time scale here; the action gets it whatever the trigger,
        // so timing and effect of one event use the same k.
        if (e.Trigger() is TimelineTrigger timeline) timeline.SetTimeScale(k);
        e.Action().SetScaleTime(k);
    }

    /// <summary>Starts a finished skill of this factory again for a new cast, when its class allows it.</summary>
    public bool TryReuse(Skill skill, SkillCastingSource source)
    {
        // Refuses before anything is changed, so after false the skill and the counter are as they
        // were and the caller can turn to Create. Only a DefaultKvSkill carries the dependencies
        // that the steps below need.
        if (!skill.CanBeReused || skill is not DefaultKvSkill { Dependencies_: var dependencies }) return false;
        instanceCount++;
        // The reset takes the new number, so the counter has to be raised first.
        skill.ResetForReuse(instanceCount);
        // Just the source is replaced. Resources, stats entry and windows stay those found when
        // the skill was created, so a change of the caster's variant is not picked up by reuse.
        dependencies.Config.Recast(source);
        // The bonus is asked for again, so a value that changed since the last cast takes effect.
        // This is the same sum that Create uses.
        ScaleEvents(skill, dependencies.SkillConfig.scaleTime + SafeBonusTimeScale(dependencies.SkillConfig));
        return true;
    }

    /// <summary>
    /// Either returns a skill with its enabled events added and scaled, or throws
    /// InvalidOperationException; it does not return null for a missing configuration or class.
    /// </summary>
    public Skill Create(SkillCharacter character, SkillId id, SkillCastingSource source)
    {
        try
        {
            var f = FindSkillConfig(id);
            // Starts as null because the lookup below is skipped altogether when there is no hero
            // and monster configuration.
            SkillResourceEntry? resources = null;
            heroAndMonsterConfig?.TryGetResource(id, out resources);
            SkillConfigEntry? stats = null;
            // The entry is looked up by the caster's SubId as well as the skill id. A miss is set
            // back to null, so that SkillStats reads null whatever the failed lookup left in the
            // variable.
            if (heroAndMonsterConfig is not null && !heroAndMonsterConfig.TryGetSkill(character.CharacterId().SubId, id, out stats)) stats = null;
            var bonus = SafeBonusTimeScale(f);
            // Raised after the configuration is found: an unknown id uses up no number, while a
            // failure further down, such as an unknown class, leaves a gap. Numbers are therefore
            // distinct but not gapless.
            instanceCount++;
            var config = new DefaultConfig(f, modifierInteractionCollection, source, id, resources, atkSpeedStats, stats);
            // The config object goes in here and stays reachable through the skill's
            // Dependencies_, which is how TryReuse finds it again.
            var dependencies = new DefaultKvSkill.Dependencies(instanceCount, character, environment, config, f, promiseWorld,
                skillLoopableElementFactory, modifierInfoFactory, userInput, projectileSpawner, entitySpawner, petSpawner);
            var skill = SkillClassTable.Make(f.skillClassName, dependencies);
            // The bonus is added, not multiplied: a scaleTime of 1 with a bonus of 0.25 gives
            // 1.25.
            var k = f.scaleTime + bonus;
            // Parsed at the first creation from this configuration and stored on it. Later
            // creations get the same event objects, so whatever is written into an event here is
            // also seen by earlier skills that hold it.
            var phases = f.eventCollection ??= f.ParseEventCollection();
            for (var i = 0; i < phases.Count; i++)
            {
                foreach (var e in phases[i].events)
                {
                    // A disabled event is neither scaled nor added. The test runs once per
                    // creation, so an event enabled later does not reach a skill that already
                    // exists, not even on reuse.
                    if (!e.IsEnabled()) continue;
                    ScaleEvent(e, k);
                    // The phase index is passed on unchanged, so events keep their phase number
                    // even when an earlier phase had all its events disabled.
                    skill.AddEventFrame(i, e);
                }
            }
            return skill;
        }
        catch (Exception e)
        {
            // The cause is written into the message, with its type and stack trace, and not set as
            // InnerException; code that catches this has to read the text to learn what failed.
            throw new InvalidOperationException("Error creating skill of id " + id + "\n" + e);
        }
    }
}
