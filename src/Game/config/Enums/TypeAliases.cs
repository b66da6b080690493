// One resource enum under both names the game uses for it.
global using ResourceType = KV.Config.CurrencyType;

// The equipment slot is the equipment type of the tables; the set element is the set type; the item stat kinds
// are the stat sheet's kinds; the draw option kind is the recipe kind.
global using EquipmentSlot = KV.Config.EquipmentType;
global using SetElement = KV.Config.EquipmentSetType;
global using ItemStatType = KV.Events.StatType;
global using DrawOptionType = KV.Config.RecipeType;
global using CurrencyAmount = KV.Config.PriceInfo;

// The modes that have entry keys are the key types.
global using KeyMode = KV.Config.KeyType;

// One concept that several parts of the game name differently, kept as one type: each name below is the type the
// game settled on, under the name the code around it uses.
// A map node reference is the dungeon id; an item category is the collect type; a filter of stored items is the
// collect filter.
global using MapNodeRef = KV.Config.DungeonId;
global using ItemCategory = KV.ES.CollectType;
global using ICollectableFilter = KV.Feature.E.ICollectFilter;
// The script of a dungeon node is its run, built by the run builder; the requests to enter and to retry a dungeon
// are the enter-dungeon parameter and the replay request; a battle-pass claim is the claim parameter.
global using DungeonScript = KV.Combat.Dungeon.Run.DungeonRun;
global using DungeonScriptBuilder = KV.Combat.Dungeon.Run.DungeonRunBuilder;
global using EnterDungeonRequest = KV.Feature.WM.EnterDungeonParameter;
global using RetryDungeonRequest = KV.Combat.CC.ReplayDungeonRequest;
global using BattlePassClaimRequest = KV.Feature.BP.ClaimBattlePassRewardParameter;
// Combat: the record class of each entry type; an entity's view is its scene object; the aether pool is the aether
// component; a collision layer is a game layer; a hit zone and a weight entry are hit-zone weights; the hit and shape
// spheres are character spheres; a running element of a skill is a loopable element; a motion mixing policy is the
// request mixing policy.
global using ClassByEntryType = KV.Combat.Skills.Modifiers.ClassByGeneralConfigType;
global using EntityView = KV.Combat.World.EntitySceneObject;
global using AetherPool = KV.Skills.AetherComponent;
global using CollisionLayer = KV.Core.Gameplay.GameLayer;
global using HitZone = KV.C.MS.HitZoneWeight;
global using WeightEntry = KV.C.MS.HitZoneWeight;
global using HitSphere = KV.Movement.CharacterSphere;
global using ShapeSphere = KV.Movement.CharacterSphere;
global using LoopableElement = KV.Skills.ILoopableElement;
global using MixingPolicy = KV.Movement.RequestMixPolicy;
// Screens: a text colour kind is a text style id; a game feature is a feature id; a chapter entry of the story popup
// is its chapter model.
global using TextColorKind = KV.Core.Resources.TextStyleId;
global using GameFeature = KV.Flow.FeatureId;
global using ChapterEntry = KV.Feature.WM.StoryChapterModel;

// The shop kinds are the shop types of the shop logics; a configured shop product is the shop product info.
global using ShopType = KV.Config.ShopKind;
global using ShopProductInfo = KV.Config.IShopProduct;

// A random equipment reward's table row is the random equipment reward info.
global using RandomEquipmentRewardInfo = KV.Config.EquipmentRewardInfo;

// What a feature asks to pay is the consume request of the paying commands; what it asks to be granted is the
// reward grant request of the granting commands.
global using ConsumeResourcesRequest = KV.Scenes.SpendResourceRequest;
global using RewardGrantRequest = KV.ES.AddRewardParameter;

// The settings window's tab bar is the settings tab list adapter.
global using SettingTabListAdapter = KV.Feature.ST.SettingTabBar;

// The item cell draws an item visual info; the shared popups' parameters go by the names their popups read them under.
global using ItemCellData = KV.Feature.MS.ItemVisualInfo;
global using MaskParameter = KV.Scenes.ShowMaskParameter;
global using RewardPopupParameter = KV.Scenes.ShowRewardInfoParameter;
global using ConfirmPopupParameter = KV.Scenes.ShowConfirmPopupParameter;
global using WaitingPopupParameter = KV.Scenes.ShowWaitCallbackParameter;
global using CurrencyPurchaseLogic = KV.Feature.MS.PurchaseCurrencyLogic;

// The skill kinds a skill shard acts on, as the developer panel lists them.
global using SkillShardKind = KV.Config.SkillType;

// The places the main scene's backdrop stands behind are the scenes a player arrives at.
global using ArrivalScene = KV.ES.MainBackgroundKind;

// The world map's focus is how the arrival picks its node; the music tracks are the music ids.
global using NodeSelection = KV.Feature.WM.WorldMapFocus;
global using MusicId = KV.Core.Resources.BgmType;

// The scenes the scene loader changes between.
global using GameScene = KV.Core.Resources.SceneKind;

// The scene popup commands read the tooltip parameters under these names.
global using ShowItemTooltipParameter = KV.Feature.TT.ItemTooltipParameter;
global using ShowSkillInfoParameter = KV.Feature.TT.SkillInfoParameter;

// The cloud commands ask the save comparison with a compare popup parameter.
global using ComparePopupParameter = KV.Feature.ST.SaveDataCompareParameter;

// A gem stat row is the gem info; a gem upgrade row is the upgrade gem info of the gem rules and the gem upgrade
// config of the upgrade form.
global using GemInfo = KV.Config.GemStatInfo;
global using UpgradeGemInfo = KV.Config.GemUpgradeInfo;
global using GemUpgradeConfig = KV.Config.GemUpgradeInfo;

// A skill shard reward row is the generation config of the shards it rolls; an owned shard is the stack the
// shard commands hold; the shard info popup reads its parameter as the show parameter.
global using SkillShardGenerationConfig = KV.Config.SkillShardRewardInfo;
global using SkillShardStack = KV.Feature.E.SkillShardCollectData;
global using ShowSkillShardInfoParameter = KV.Feature.S.SkillShardInfoParameter;
global using SkillShardInfo = KV.Feature.S.SkillShardId;
global using SkillShardUpgradeResult = KV.Feature.S.SkillShardUpgradeKind;

// The direct shop's video offers are video shop items; the workshop's product rows are its shop item configs.
global using VideoShopItem = KV.Config.VideoShopDiamondInfo;
global using ShopItemConfig = KV.Config.ShopItemProductInfo;

// The adventure records of a hero are its adventure progress.
global using AdventureProgressData = KV.Feature.WM.AdventureModeData;

// An adventure map node is what the region view shows as the adventure node info.
global using AdventureNodeInfo = KV.Feature.WM.AdventureMapNode;

// The skill rules read the skill entries of every character, the passive slot count of the general constants,
// the potions' skills and the skills' stat descriptions under these names.
global using CharacterSkillConfig = KV.Config.HeroAndMonsterConfig;
global using GeneralConstants = KV.Config.GameConstantRecord;
global using PotionConfig = KV.Config.ConsumableItemConfig;
global using SkillStatDescription = KV.Config.SkillDescriptionEntry;

// The subscription screens show a pack config and its reward configs.
global using SubscriptionPackConfig = KV.Config.SubscriptionProductInfo;
global using SubscriptionRewardConfig = KV.Config.SubscriptionRewardInfo;

// The attachment requirements are general configs of the combat database, typed by its entry types.
global using BaseGeneralConfig = KV.Combat.Skills.Modifiers.BaseDbEntry;
global using GeneralConfigType = KV.Combat.Skills.Modifiers.EntryType;

// The movement request system mixes requests by their motion type.
global using MovementRequestType = KV.Movement.MotionType;

// The daily-login records are the daily-login data of the player, their days the daily-login day infos, and the
// events table the game event config with its game event infos.
global using DailyLoginData = KV.Feature.D.DailyLoginRecords;
global using DailyLoginDayInfo = KV.Config.DailyLoginDay;
global using GameEventConfig = KV.Config.EventConfig;
global using GameEventInfo = KV.Config.EventInfo;

// The cloud save service reports the steps of the store's save.
global using CloudSaveStep = KV.Feature.ST.SaveStep;

// One death of the fight: the script's death record is the dead-monster record the run keeps.
global using IDeathRecord = KV.Combat.Dungeon.Run.IDeadMonsterRecord;
global using DeadMonsterRecord = KV.Combat.Dungeon.Run.DeathRecord;

// Boss mode: the boss tokens' spending is the shared consume of boss tokens, and opening a boss node's information
// is the boss node information popup's signal.
global using SpendBossTokensSignal = KV.Scenes.ConsumeBossTokenSignal;
global using SpendBossTokensCmd = KV.Events.ConsumeBossTokenCmd;
global using OpenBossNodeInfoSignal = KV.Feature.BM.ShowBossNodeInfoPopupSignal;

// The challenge map's re-show is the reopening of the challenge map.
global using ReopenChallengeMapSignal = KV.Feature.CM.ReShowCmPopupSignal;
