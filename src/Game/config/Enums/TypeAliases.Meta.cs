// The screens, shops and account rows of the hero's menus read these types under the names below.

// Every popup's parameter and every show-popup command stand on the shared popup base types.
global using AbsPopupParameter = KV.Core.Popups.PopupParameter;
global using AbsShowPopupCmd = KV.Core.Popups.ShowPopupCmd;

// The whole saved account is the account's user data; the game's server-corrected clock is the time utilities.
global using AccountData = KV.ES.UserData;
global using GameClock = KV.Core.Mathematics.TimeUtils;

// A holding of the player, and an item of it, is a collectable: a collect id and a collect type.
global using ICollectData = KV.ES.ICollectable;
global using ICollectItem = KV.ES.ICollectable;

// The reward grant and the resource check are sent with the grant's and the spend's own parameters.
global using AddRewardFromItemInfoParameter = KV.ES.AddRewardParameter;
global using GrantRewardsRequest = KV.ES.AddRewardParameter;
global using CheckAndConsumeResourcesParameter = KV.Scenes.SpendResourceRequest;

// An offer of an item shop is its shop item data; the upgrade with materials is the item upgrade command.
global using AbsShopItemData = KV.Feature.MS.ShopItemData;
global using AbsUpgradeCmd = KV.Feature.MT.AbsUpgradeItemCmd;

// The card shop table and its rows: constants, banner and card pack prices, item pools and banner windows.
global using CardShopConfig = KV.Config.ShopCardConfig;
global using CardShopConstants = KV.Config.ShopCardConstant;
global using ShopCardPrice = KV.Config.PurchaseBannerInfo;
global using CardPackPrice = KV.Config.PurchaseCardInfo;
global using PoolInfo = KV.Config.ItemPoolInfo;
global using BannerWindow = KV.Config.BannerTimer;
global using WorkshopConstants = KV.Config.WorkshopConstant;

// The mastery table's rows: pages, slots, page bonuses and the cost of taking a gem out.
global using MasteryPageConfig = KV.Config.MasteryPageInfo;
global using MasterySlotConfig = KV.Config.MasterySlotInfo;
global using MasteryPageBonusConfig = KV.Config.StarBonusInfo;
global using MasteryRemoveCostConfig = KV.Config.RemoveGemInfo;

// The skill shard table's rows: constants, the slots a shard may take, and the rules of each rarity.
global using SkillShardConstants = KV.Config.SkillShardConstant;
global using SkillShardSlotConfig = KV.Config.SkillShardSkillTypeInfo;
global using SkillShardRarityConfig = KV.Config.SkillShardRarityInfo;

// The shard list's auto-equip is the strongest-shard equip, and opening the shard tab is its first-view command.
global using AutoEquipSkillShardCmd = KV.Feature.S.EquipStrongestSkillShardCmd;
global using EquipStrongestSkillShardSignal = KV.Feature.S.AutoEquipSkillShardSignal;
global using SkillShardTabOpenedCmd = KV.Feature.S.ViewSkillShardFirstTimeCmd;
global using ViewSkillShardFirstTimeSignal = KV.Feature.S.SkillShardTabOpenedSignal;


// The named colours and sizes a label takes.
global using LabelColor = KV.Core.UI.TextColorStyle;
global using LabelSize = KV.Core.UI.TextSizeStyle;

// The tower table's rows: a floor, a rank, and the seasonal or daily reward of a rank.
global using TowerFloorConfig = KV.Config.TowerFloorInfo;
global using TowerRankConfig = KV.Config.TowerRankInfo;
global using TowerSeasonalRewardInfo = KV.Config.TowerRankRewardInfo;

// A shop sheet's unlock row names the sheet and the node that opens it.
global using ShopUnlockInfo = KV.Config.ItemUnlockInfo;

// The feature-unlocked popup and the adventure story popup go by their show signals and parameters.
global using FeatureUnlockParameter = KV.Flow.FeatureUnlockParams;
global using ShowFeatureUnlockPopupSignal = KV.Feature.FU.ShowFeatureUnlockSignal;
global using ShowStorySignal = KV.Feature.WM.ShowAdventureStoryPopupSignal;
global using ShowStoryParameter = KV.Feature.WM.AdventureStoryParameter;

// The title's tap-to-play prompt.
global using TapToPlaySignal = KV.Feature.TS.TapToPlayEnabledSignal;
global using TapToPlayCmd = KV.Feature.TS.TapToPlayEnabledCmd;

// A subscription reward is given at once or every day.
global using SubscriptionRewardType = KV.Config.SubscriptionRewardKind;

// A settings row, and a row bound to a switch in the preferences.
global using AbsSettingItem = KV.Feature.ST.SettingItemLogic;
global using SettingToggleItem = KV.Feature.ST.ToggleSettingLogic;

// The equipment information popup: how it shows an item, its options, and the parameter of its show signal.
global using ItemInfoMode = KV.Feature.E.EquipmentInfoMode;
global using ItemInfoOptions = KV.Feature.E.EquipmentInfoOptions;
global using ShowEquipmentInfoParameter = KV.Feature.E.ShowEquipmentInfoPopupParameter;

// A guarded counter of the player data; a configured skill's id.
global using ProtectedInt = KV.ES.GuardedInt;
global using SkillConfigId = KV.Config.SkillId;

// A map of the world map as its region view shows it.
global using RegionModel = KV.Feature.WM.MapRegion;

// The HUD's named text colours, by rarity and by text kind.
global using ColorStyle = KV.Core.Resources.TextStyleId;
global using PaletteColor = KV.Core.Resources.TextStyleId;

// The shared info, loading and quantity purchase popups.
global using InfoPopupParameter = KV.Scenes.ShowInfoParameter;
global using LoadingPopupParameter = KV.Feature.MS.LoadingParameter;
global using ShowPurchasePopupSignal = KV.Feature.MS.ShowPurchaseCurrencyPopupSignal;
global using ShowPurchasePopupParameter = KV.Feature.MS.ShowPurchaseCurrencyPopupParameter;

// The title's first tap enters the game; the analytics events go through the metrics tracker; the screen effects
// are the effect types.
global using EnterGameCmd = KV.Events.FirstTapCmd;
global using AnalyticsTracker = KV.ES.MetricsTracker;
global using UiEffectId = KV.Core.Resources.EffectType;

// The hero's level: the experience feeder it grows by, the table of experience per class and level, the reward row
// of a level and the entry that unlocks a skill at a level.
global using LevelProgression = KV.Account.LevelExpFeeder;
global using HeroLevelTable = KV.Config.HeroConfig;
global using LevelRewardRow = KV.Config.LevelUpRewardRow;
global using SkillUnlockEntry = KV.Config.SkillConfigEntry;

// The quest tracker with its groups, the quest rows it holds and the events it is told of.
global using QuestDataManager = KV.Feature.Q.QuestManager;
global using IQuest = KV.Feature.Q.IQuestRowData;
global using QuestEvent = KV.Events.QuestEventType;

// A feature's binding set, and the set every scene context runs for the shared popups and the spend.
global using FeatureBindingConfig = KV.ES.BaseBindingConfig;
global using CommonBindings = KV.Events.StartBindingConfig;

// A hero's loadout of one mode, its potion slots, its bag, and a potion's type.
global using LoadoutData = KV.ES.PresetData;
global using PotionSlots = KV.ES.EquippedPotions;
global using PlayerInventory = KV.Feature.E.ItemStorage;
global using PotionId = KV.Config.PotionType;

// An inventory list's cells are described by its grid layout; the account's tracking data is its metric data;
// the banner draws' per-player seeds are the draw seeds.
global using InventoryItemProvider = KV.Feature.SW.InventoryGridLayout;
global using TrackingData = KV.ES.AccountMetricData;
global using DrawSeedStore = KV.Feature.S.DrawSeeds;

// The world map's signals: the difficulty chosen on the map, a chapter opened from the story, the map opened again,
// the difficulty selector's info and pick, and the selection of a node of each mode with the node it carries.
global using DifficultyChangedSignal = KV.Feature.WM.SelectDifficultySignal;
global using OpenMapSignal = KV.Feature.WM.OpenChapterSignal;
global using ShowAdventureMapSignal = KV.Feature.WM.ReShowWorldMapSignal;
global using DifficultyInfoSignal = KV.Feature.WM.ClickAdventureSignal;
global using DifficultyPickedSignal = KV.Feature.WM.SelectAdventureSignal;
global using SelectAdventureNodeSignal = KV.Feature.WM.ShowAdventureNodeInfoSignal;
global using SelectBossNodeSignal = KV.Feature.BM.ShowBossNodeInfoPopupSignal;
global using SelectNodeParameter = KV.Feature.WM.ShowAdventureNodeInfoParameter;
global using SelectAltarNodeSignal = global::AltarOfDarkness.ShowAltarOfDarknessNodeInfoPopupSignal;

// A fight's star rules: every objective completed, cleared within a time, and the tower's score for its time.
global using CompleteAllObjectivesRule = KV.Combat.Record.AllObjectivesStarCondition;
global using ClearWithinTimeRule = KV.Combat.Record.ClearTimeStarCondition;
global using ScoreStarRule = KV.Combat.Record.TowerTimeStarCondition;

// The altar coins' spend, a completed item-shop sale, a shard upgrade's result, the support panel's links and a
// potion's icon.
global using ConsumeAltarTokenSignal = global::AltarOfDarkness.SpendAltarCoinSignal;
global using ShopItemBoughtSignal = KV.Feature.S.ShopItemPurchasedSignal;
global using SkillShardUpgradeResultSignal = KV.Feature.S.SkillShardUpgradedSignal;
global using OpenFanPageSignal = KV.Feature.MS.OpenFanpageUrlSignal;
global using OpenFeedbackSignal = KV.Feature.MS.GiveFeedbackSignal;
global using PotionIconSource = KV.Combat.Hud.ConsumableIconSource;

// The skill tooltip shown next to a tapped skill, and what it is shown with.
global using ShowSkillTooltipPopupSignal = KV.Feature.TT.ShowSkillInfoPopupSignal;
global using SkillTooltipParameter = KV.Feature.TT.SkillInfoParameter;

// An item's rarity; the unit a skill value is shown in; a skill's descriptor for its icon, and the one made from a
// skill id.
global using ItemRarity = KV.Config.Rarity;
global using SkillValueUnit = KV.Config.PowerScaleUnit;
global using ISkillInfo = KV.Combat.Hud.SkillIconSource;
global using SkillIdInfo = KV.Combat.Hud.SkillIdIconSource;

// The tower reward screen's seasonal and daily lists; a dungeon table row; the entry keys' table; the rewards a star
// granted, first-time and completion.
global using SeasonalRewardContainer = global::Tower.TowerSeasonalRewardContainer;
global using DailyRewardContainer = global::Tower.TowerDailyRewardContainer;
global using DungeonConfigEntry = KV.Config.DungeonConfig.Node;
global using EntryKeyConfig = KV.Config.KeyConfig;
global using StarRewardLists = KV.Combat.Record.StarRewardPair;

// The places the queued notices run at, a queued notice, the storage window's grid, and the loader that makes a
// screen's parts from their templates.
global using NotifyPlace = KV.ES.MainBackgroundKind;
global using NotifyProcessor = KV.ES.AbsAutoShowPopup;
global using StorageInventView = KV.Feature.SW.StorageInventoryView;
global using UiFactory = KV.Core.Resources.AssetLoader;

// The start's commands that put the local account in place and bring it up to date.
global using LoadLocalSaveCmd = KV.ES.LoadUserDataCmd;
global using UpdateSaveCmd = KV.Events.SaveDataValidationCmd;

// A 2-D cone split into the rectangles its drawing and its hit test use.
global using ConeSegments = KV.Core.Mathematics.ConeBoxes;

// Numbers shown plain below 1000 and grouped from 1000; a hero's character number and second id.
global using NumberFormat = KV.Skills.Utilities.NumberUtils;
global using CharacterInfo = KV.Config.CharacterId;

// The hero's power from its stats; whether a feature is unlocked for a hero; the mastery screen's gem list and
// upgrade material list cells.
global using PowerFormula = KV.Core.Gameplay.PowerRating;
global using FeatureUtils = KV.Flow.FeatureUnlockRules;
global using MasteryItemProvider = KV.Feature.MT.MasteryCellLayout<KV.Feature.MT.MasteryInventoryItemView>;
global using UpgradeMaterialItemProvider = KV.Feature.MT.MasteryCellLayout<KV.Feature.MT.UpgradeMaterialInventoryItemView>;
global using StartAdventureSignal = KV.ES.PlayDungeonSignal;

// A combat button's touch area in a layout asset: its centre and size.
global using ColliderBox = KV.Combat.Input.BoxColliderData;
