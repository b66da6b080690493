// The shared framework, the game flow and the fight's context under the names their neighbours use for them.

// The fight's end: the adventure's win and its victory sequence and screen, the hero's death with the lose
// sequence that reads the resurrection charge, the lose and resurrection screens and the lose protection.
global using AdventureWinSignal = KV.Combat.End.AdventureWonSignal;
global using AdventureWinCmd = KV.Combat.End.OnAdventureWinCmd;
global using VictorySequenceSignal = KV.Combat.End.PlayDungeonWinEffectSignal;
global using VictorySequenceCmd = KV.Combat.End.PlayVictorySequenceCmd;
global using ShowAdventureWinPopupSignal = KV.Combat.End.ShowDungeonWinPopupSignal;
global using ShowAdventureWinPopupCmd = KV.Combat.End.ShowDungeonWinPopupCmd;
global using DefaultLoseSignal = KV.Combat.End.AdventureHeroDiedSignal;
global using DefaultLoseCmd = KV.Combat.End.OnAdventureDieCmd;
global using ResurrectionChargeCheckSignal = KV.Combat.End.PlayLoseSequenceSignal;
global using ResurrectionChargeCheckCmd = KV.Combat.End.PlayLoseSequenceCmd;
global using ShowLosePopupSignal = KV.Combat.End.ShowDungeonLosePopupSignal;
global using ShowLosePopupCmd = KV.Combat.End.ShowDungeonLosePopupCmd;
global using ShowRPopupSignal = KV.Combat.End.ShowDungeonResurrectionPopupSignal;
global using ShowRPopupCmd = KV.Combat.End.ShowDungeonResurrectionPopupCmd;
global using LoseProtectionSignal = KV.Combat.End.DungeonLoseProtectSignal;
global using LoseProtectionCmd = KV.Combat.End.DungeonLoseProtectCmd;
// A boss enters: its music first, then its appearance.
global using BossIntroSignal = KV.Combat.Hud.PlayBossAppearEffectSignal;
global using BossIntroPrepareCmd = KV.Combat.Hud.PlayBossMusicCmd;
global using BossIntroCmd = KV.Combat.Hud.PlayBossAppearSequenceCmd;
// The pause popup of the fight; the first-start records of an entered node.
global using ShowBuPopupSignal = KV.C.BU.ShowPausePopupSignal;
global using ShowBuPopupCmd = KV.C.BU.ShowPausePopupCmd;
global using RecordFirstStartCmd = KV.ES.SendStartMapMetricsCmd;
global using CombatHudLoader = KV.Combat.Hud.FightHudLoader;

// The battle pass: its level-up, claimed, level-shop and level-buying signals, its track, its quests' hub and the
// start-up command that registers them; where an earned amount comes from.
global using BattlePassLevelUpSignal = KV.Feature.BP.ShowBattlePassLevelUpPopupSignal;
global using BattlePassRewardsClaimedSignal = KV.Feature.BP.BattlePassRewardClaimedSignal;
global using BattlePassTrack = KV.Feature.BP.BattlePassTrackType;
global using BuyBattlePassLevelsSignal = KV.Feature.BP.BuyBattlePassLevelSignal;
global using BuyBattlePassLevelsCmd = KV.Feature.BP.BuyBattlePassLevelCmd;
global using OpenBuyBattlePassLevelPopupSignal = KV.Feature.BP.ShowBattlePassBuyLevelPopupSignal;
global using OpenBuyBattlePassLevelPopupCmd = KV.Feature.BP.ShowBattlePassBuyLevelPopupCmd;
global using BattlePassQuestHub = KV.Feature.Q.QuestManager;
global using InitBattlePassQuestsCmd = KV.Events.InitBattlePassQuestCmd;
global using ResourceSource = KV.ES.RewardSource;

// The fight's entities: their kind, role flags, template, who spawned them, the spawner base, the hero as the
// dungeon sees it, the movement controller and the state the AI reads; the skill update systems.
global using EntityKind = KV.Combat.World.EntityType;
global using RankComponent = KV.Combat.World.CharacterRoleComponent;
global using EntityTemplateKind = KV.Combat.World.TemplateKind;
global using DungeonSpawnSource = KV.Combat.Dungeon.Run.DungeonSystemSpawnSource;
global using EntitySpawnerBase = KV.Combat.Dungeon.Run.MonsterSpawner;
global using IHeroTracker = KV.Combat.Dungeon.Run.IDungeonHero;
global using CharacterMotor = KV.Movement.CharacterMovement;
global using SkillUpdateSystem = KV.Skills.SkillCharacterUpdateSystem;
global using SkillLateUpdateSystem = KV.Skills.SkillCharacterLateUpdateSystem;
global using SideGroups = KV.Combat.World.TeamGroups;
global using EndConditionName = KV.Combat.Spawns.ConditionName;
global using ActionTriggerMode = KV.Combat.Spawns.ActionTriggerCondition;

// The AI's configuration records and value kinds; the flight path's curve.
global using TeamRelation = KV.AI.TeamFilter;
global using CountComparison = KV.AI.CompareMode;
global using VerticalZone = KV.AI.VerticalType;
global using CurvePath = KV.AI.SampledCurvePath;
global using CharacterCategory = KV.Config.CharacterRole;

// The bag's stored items and its order of items; numbers held in their marked text.
global using EquipmentItem = KV.Feature.E.EquipmentCollectData;
global using PotionData = KV.Feature.E.PotionItem;
global using SkillShardData = KV.Feature.E.SkillShardCollectData;
global using CardData = KV.Feature.E.CardCollectData;
global using DustData = KV.Feature.E.DustStock;
global using EquipmentFragmentData = KV.Feature.E.FragmentStock;
global using ICollectableComparer = KV.Feature.E.ICollectComparer;
global using EncodedInt = KV.ES.GuardedInt;
global using EncodedFloat = KV.ES.GuardedDouble;
global using CurrencyKind = KV.Config.CurrencyType;

// The game's root context, the bindings every screen context installs, the story popup's show-again signal.
global using RootContext = KV.ES.EntryContext;
global using CommonPopupBindings = KV.ES.GameBindingTable;
global using ReShowAdventureStoryPopupSignal = KV.Feature.WM.ReShowStorySignal;

// The sound ids the sound controller plays; the error codes of the sign-in, social login and cloud storage; the
// outside services started at boot and the cloud platform's readiness gate.
global using SfxType = KV.Core.Resources.SoundId;
global using ServiceErrorCode = KV.Feature.ST.CloudErrorCode;
global using IAppService = KV.ES.IStartupService;
global using PlatformReadiness = KV.ES.CloudDependencyService;

// One reward of the configuration data: its kind, value and quantity.
global using RewardInfo = KV.Config.RewardEntry;

// The HUD's text styles and a style's entry; the game's own preference reads; a feature's unlock entry; the
// player's world-map progress; how a dungeon's run ends; the queue of obtained-item and quest notices.
global using HudStyle = KV.Core.Resources.TextStyleId;
global using HudStyleEntry = KV.Core.Resources.TextStyle;
global using SettingsKeys = KV.Core.Prefs.GamePrefs;
global using FeatureUnlockEntry = KV.Config.FeatureUnlockInfo;
global using WorldMapData = KV.Feature.WM.AdventureModeData;
global using StageOutcome = KV.Combat.Dungeon.Run.RunStatus;
global using UnlockPresentationQueue = KV.Feature.Q.QuestUnlockNoticeQueue;

// A fight entity's build inputs and their keys; the movement's mixing of concurrent motions; the two stage systems
// the dungeon logic attaches (the navigator takes the dungeon's camera, the next-stage hint keeps the cleared flag);
// the skills the AI reads of a character; a character's link to its HUD; one node of the dungeon table.
global using EntityData = KV.Combat.World.BuildParameters;
global using EntityDataKey = KV.Combat.World.BuildKey;
global using MovementArbitrationSystem = KV.Movement.MovementRequestSystem;
global using StageProgressSystem = KV.Combat.Hud.MonsterNavigatorSystem;
global using StageCameraSystem = KV.Combat.Hud.NextStageHintSystem;
global using SkillRegistry = KV.AI.IAiSkillSource;
global using HudLinkComponent = KV.Combat.Hud.CharacterHud;
global using DungeonNodeConfig = KV.Config.DungeonConfig.Node;

// The debug shape display's timed entry and its cone and box shapes.
global using TimedDrawing = KV.SceneTools.TimedDebugShape;
global using ConeDrawing = KV.SceneTools.ConeShape2D;
global using BoxDrawing = KV.SceneTools.BoxShape;

// A character's stats and its basic stats entry; the AI's optional distance limit; the casts an entity made; the
// hero's controller; the signal and command that lock and free the hero's input.
global using StatsSet = KV.Combat.Stats.StatCollection;
global using CharacterBasicStats = KV.Config.CharacterConstantStat;
global using RangeFilter = KV.AI.ViewRange;
global using CastHistory = KV.Combat.Systems.CastSkillIdsComponent;
global using HeroControlComponent = KV.Combat.Hero.HeroController;
global using HeroInputSignal = KV.Combat.Hud.SetCinematicModeSignal;
global using SetHeroInputCmd = KV.Combat.Hud.SetCinematicModeCmd;

// The configuration's JSON reader and writer, with type hints through the configuration's class aliases.
global using ConfigJsonReader = KV.Combat.Skills.JsonImport;
global using ConfigJsonWriter = KV.Combat.Skills.JsonExport;
