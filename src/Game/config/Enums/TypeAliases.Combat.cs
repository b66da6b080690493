// The combat's and the skills' things that go by a second name where the code around them reads them: each name
// below is the type the game settled on.

// The skill environment is the environment every skill and modifier is handed; a character's skill factory is the
// factory interface.
global using SkillEnvironment = KV.Skills.IEnvironment;
global using SkillFactory = KV.Skills.ISkillFactory;

// The casting requirements of a skill are its one requirement (resources and conditions), and a requirement's type
// is its resource kind; the aether, cooldown, recharging and fixed charges are the resources of those kinds.
global using CastingRequirements = KV.Skills.CastingRequirement;
global using CastingRequirementType = KV.Skills.SkillResourceType;
global using AetherResource = KV.Skills.AetherRequirement;
global using CooldownRequirement = KV.Skills.CooldownResource;
global using ChargeRequirement = KV.Skills.RechargingChargeResource;
global using FixedChargeRequirement = KV.Skills.ChargeResource;

// A category's slot type is its skill group, and its passive kind the passive skill kind.
global using SkillSlotType = KV.Skills.SkillGroup;
global using PassiveKind = KV.Skills.PassiveSkillKind;

// A stagger's options are its flags.
global using StaggerOption = KV.Skills.Modifiers.StaggerFlag;

// The stat kinds, as the fight's stats name them.
global using StatsType = KV.Combat.Stats.StatType;

// Entity components: the stats, the movement, the roles (boss, main character, pet), the readiness, the removal
// hold, the shared damage tickers, the hits counted and the health lost, the flash and the shield drops.
global using StatsComponent = KV.Combat.Stats.CharacterStats;
global using MovementComponent = KV.Movement.CharacterMovement;
global using EntityKindComponent = KV.Combat.World.CharacterRoleComponent;
global using EntityReadyComponent = KV.Combat.World.ReadinessComponent;
global using RemovalHoldComponent = KV.Skills.RemovalLockComponent;
global using SharedDamageTickerComponent = KV.Combat.Systems.DamageTickerRegistryComponent;
global using HitCounterComponent = KV.Combat.Systems.CounterComponent;
global using HitFlashComponent = KV.Combat.Damage.HitFlash;
global using ShieldDropHistoryComponent = KV.Combat.Damage.ShieldDropHistory;
global using ProjectileLockComponent = KV.Combat.Skills.Projectiles.ProjectileTargetLockComponent;
global using SkillSpawnSourceInfo = KV.Combat.Dungeon.Run.SkillSpawnSource;

// A system that steps entities with their own time scale.
global using TimedProcessingSystem = KV.Combat.World.TimeScaledProcessingSystem;

// The hero: its input component is its controller (it holds the input and makes the state machine); the machine's
// parts are read through the hero's input, movement, animation and charges; its move set and their entries are the
// skill set and its slots; the states that wrap another are the guards.
global using HeroInputComponent = KV.Combat.Hero.HeroController;
global using IUserInput = KV.Combat.Hero.IHeroInput;
global using IMovement = KV.Combat.Hero.IHeroMovement;
global using IAnimation = KV.Combat.Hero.HeroAnimation;
global using IHeroControl = KV.Combat.Hero.IHero;
global using HeroSkillSetConfig = KV.Combat.Hero.HeroSkillSet;
global using HeroSkillEntry = KV.Combat.Hero.SkillSlotConfig;
global using HeroSkillState = KV.Combat.Hero.SkillState;
global using HeroComboAttackState = KV.Combat.Hero.ComboAttackState;
global using WrappingState = KV.Combat.Hero.StateDecorator;
global using DeathInterruptWrapper = KV.Combat.Hero.DeathGuard;
global using ModifierInterruptWrapper = KV.Combat.Hero.ModifierGuard;
global using SkillInputWrapper = KV.Combat.Hero.SkillCastGuard;

// The running dungeon; the characters' table, its entries and their type.
global using DungeonRunLogic = KV.Combat.Dungeon.Run.DungeonRun;
global using CharacterConfigDatabase = KV.Config.HeroAndMonsterConfig;
global using CharacterConfigEntry = KV.Config.CharacterConstantStat;
global using CharacterType = KV.Config.CharacterRole;

// The movement requests a character hands its movement are its motions: the dash (the plain dash order), the
// stationary and the moving jump, the blast, the turn of the moving direction and the move along a direction.
global using MovementRequest = KV.Movement.Motion;
global using DashRequest = KV.Movement.DashMotion;
global using DashOrder = KV.Movement.DashMotion;
global using JumpRequest = KV.Movement.JumpMotion;
global using MovingJumpRequest = KV.Movement.MovingJumpMotion;
global using BlastRequest = KV.Movement.BlastMotion;
global using ChangeMovingDirectionRequest = KV.Movement.ChangeDirectionMotion;
global using DirectionMoveRequest = KV.Movement.DirectionMoveMotion;

// An entity is built from a bag of named inputs, which its build parameters component keeps; its category is its
// entity type; a character's animation component is its animation holder; a projectile's component is the
// projectile itself.
global using ArgumentBag = KV.Combat.World.BuildParameters;
global using ArgumentKey = KV.Combat.World.BuildKey;
global using EntityArgumentsComponent = KV.Combat.World.BuildParametersComponent;
global using EntityCategory = KV.Combat.World.EntityType;
global using EntityCategoryComponent = KV.Combat.World.EntityTypeComponent;
global using CharacterAnimationComponent = KV.Combat.Animations.AnimationHolder;
global using ProjectileComponent = KV.Combat.Skills.Projectiles.Projectile;

// The runtime modifiers: the base, the stat change, the aether gained on blows and the damage type override; the
// running elements of the modifier, effect and animation actions.
global using BaseModifier = KV.Skills.Modifiers.BaseModifierLogic;
global using StatsModifier = KV.Skills.Modifiers.StatsModifierLogic;
global using AetherOnDamagedModifier = KV.Skills.Modifiers.AetherOnDamagedModifierLogic;
global using DamageTypeOverrideModifier = KV.Skills.Modifiers.DamageTypeOverrideModifierLogic;
global using ModifierElement = KV.Skills.ModifierActionResult;
global using VfxElement = KV.Skills.VfxActionLogic;
global using AnimationElement = KV.Skills.AnimationLogic;

// The dungeon's configuration as the run builder reads it: the dungeon, its stages, waves, challenges, spawns,
// goals (win conditions), losing conditions, start triggers, spawn conditions (trackers), actions, gates and stage
// activators.
global using IDungeonConfig = KV.Combat.Dungeon.IDungeonStageConfig;
global using IStageConfig = KV.Combat.Dungeon.IStageDescription;
global using IWaveConfig = KV.Combat.Dungeon.IWaveDescription;
global using IChallengeConfig = KV.Combat.Dungeon.IChallengeDescription;
global using ISpawnConfig = KV.Combat.Dungeon.ISpawnDescription;
global using IGoalConfig = KV.Combat.Dungeon.IWinConditionDescription;
global using ILosingConditionConfig = KV.Combat.Dungeon.ILoseConditionDescription;
global using IStartTriggerConfig = KV.Combat.Dungeon.ITriggerDescription;
global using ISpawnConditionConfig = KV.Combat.Dungeon.ITrackerDescription;
global using IActionConfig = KV.Combat.Dungeon.IActionDescription;
global using IGateConfig = KV.Combat.Dungeon.IGateDescription;
global using IStageActivatorConfig = KV.Combat.Dungeon.IStageActivatorDescription;

// What a skill factory makes of a modifier configuration.
global using ModifierInfo = KV.Skills.Modifiers.IModifierInfo;

// The hero as the dungeon follows it; the attack-speed windows of a skill; a stage activator's component of the
// run; one hit's record as it is queued; the collision layers.
global using HeroAdapter = KV.Combat.Dungeon.Run.HeroTracker;
global using AttackSpeedTimeWindow = KV.Skills.AttackSpeedWindow;
global using AttackSpeedAttackStateWindow = KV.Skills.AttackSpeedStateWindow;
global using StageActivatorComponent = KV.Combat.Dungeon.Run.StageActivatorBehaviour;
global using DamageRecord = KV.Skills.DamageInfo;
global using ColliderLayer = KV.Core.Gameplay.GameLayer;

// The combat's sound records: a clip, a character's clips, a combat sound event's type.
global using SfxClip = KV.Combat.Skills.SfxSound;
global using CharacterSfxOverride = KV.Combat.Skills.SfxCharacterOverride;
global using CombatSfxEventType = KV.Combat.Sfx.SfxCombatEventType;

// The world map's signals to show the map again at the current node and to go back to it from the story; the
// screen an entry into a dungeon comes from.
global using OpenWorldMapAtCurrentNodeSignal = KV.Feature.WM.ReShowWorldMapSignal;
global using ReturnToWorldMapSignal = KV.Feature.WM.ReShowStorySignal;
global using SceneOrigin = KV.ES.SelectionScreen;

// The filters of the environment's search for characters nearby; the effect object an effect action spawned.
global using NearbyFilter = KV.Skills.CharacterFilter;
global using VfxInstance = KV.Skills.SpawnPrefabLogic;

// The entity component that gives an entity's skill character.
global using CharacterHolder = KV.Skills.SkillComponent;

// An entity's view loader is its view component (its promise gives the loaded object); a fighter's combo counter
// is its combo tracker; a charge-armed state's release check is its charge release, reading the hold length from
// its charged attack's extras; the weighted rows of the tables.
global using EntityViewLoader = KV.Combat.CharacterViewComponent;
global using ComboCounterComponent = KV.Combat.Hero.ComboTracker;
global using ChargeReleaseCheck = KV.Skills.HeroInput.ChargeRelease;
global using ChargeExtras = KV.Combat.Skills.Logics.ComboChargedAttackInfo;
global using IWeightedEntry = KV.Config.IRate;

// A loot holder's item, its look and the signal that hands it over.
global using DroppedItemComponent = KV.Combat.Commands.DroppedEquipment;

// The modifiers a hit falls back on against an immune target, loaded once at the fight's start.
global using ImmuneFallbackConfig = KV.Combat.Skills.Modifiers.ModifierConfigList;

// One entry a stat adds to its value (a bonus that can be taken off again).
global using StatBonus = KV.Combat.Stats.StatModifier;

// The healing and vibration modifiers are their modifier logics.
global using HealingModifier = KV.Skills.Modifiers.HealingModifierLogic;
global using VibrateModifier = KV.Skills.Modifiers.VibrateModifierLogic;
