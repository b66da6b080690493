// The equipment tables under the names the equipment rules read them by: a hero's generation table is its
// character equipment table, the rules shared by every hero are the equipment table, the item designs are the item
// table, and one rarity's enhance step is a level row. The game-wide record holds the inventory's constants; the
// reward catalogue is the reward information table.
global using CharacterEquipmentConfig = KV.Config.EquipmentGenerationConfig;
global using EquipmentConfig = KV.Config.EquipmentUniversalConfig;
global using EquipmentItemConfig = KV.Config.EquipmentVisualConfig;
global using EquipmentLevelConfig = KV.Config.EnhanceLevelInfo;
global using GameConstantsConfig = KV.Config.GameConstantRecord;
global using RewardInfoConfig = KV.Config.RewardConfig;

// The weighted entries of the generation tables: a design number, a grade, a slot and a reward id, each with its rate.
global using EquipmentIdRate = KV.Config.VisualIdRate;
global using GradeRate = KV.Config.EquipmentGradeRate;
global using SlotRate = KV.Config.EquipmentTypeRate;
global using RewardIdRate = KV.Config.RewardRate;

// A dust or fragment stock is an amount tracked by its incomes and spendings.
global using TrackedAmount = KV.Feature.E.MaterialStock;

// The equipment information the developer fight screen opens, by the names its signal reads.
global using EquipmentInfoParameter = KV.Feature.E.ShowEquipmentInfoPopupParameter;
global using InfoPopupMode = KV.Feature.E.EquipmentInfoMode;

// The popup commands and the parameters the hub's popups are opened with.
global using BaseShowPopupCmd = KV.Core.Popups.ShowPopupCmd;
global using OpenPopupCmd = KV.Core.Popups.ShowPopupCmd;
global using ShowItemInfoPopupParameter = KV.Feature.MS.ItemInfoPopupParameter;
global using ShowLoadingPopupParameter = KV.Feature.MS.LoadingParameter;
global using ShowMultiRewardPopupParameter = KV.ES.MultiRewardParameter;
global using ShowSelectionRewardPopupParameter = KV.Feature.MS.SelectionRewardPopupParameter;
global using ShowShopItemPopupParameter = KV.Feature.MS.ShopPopupParameter;
global using ShowUserDataComparePopupParameter = KV.Feature.ST.SaveDataCompareParameter;
global using OpenDevToolPopupSignal = KV.Scenes.ShowDevToolPopupSignal;
global using OpenDevToolPopupCmd = KV.Scenes.ShowDevToolPopupCmd;

// The main scene's start, its backdrop's parameter and the places the backdrop stands behind.
global using MainSceneStartedSignal = KV.Feature.MS.MainSceneStartSignal;
global using BackgroundParameter = KV.Feature.MS.MainBackgroundParameter;
global using MainBackgroundMode = KV.ES.MainBackgroundKind;

// Paying and being paid: spending diamonds and gold, the reason a spending is logged under, hero experience and boss
// tokens coming in.
global using SpendDiamondSignal = KV.Scenes.ConsumeDiamondSignal;
global using SpendDiamondCmd = KV.Events.ConsumeDiamondCmd;
global using SpendGoldSignal = KV.Scenes.ConsumeGoldSignal;
global using SpendGoldCmd = KV.Events.ConsumeGoldCmd;
global using PurchaseReason = KV.ES.SpendReason;
global using AddExpSignal = KV.Account.AddHeroExpSignal;
global using AddBossTokenSignal = KV.Feature.BM.CollectBossTokensSignal;

// Boss mode's shop: opening it and one of its offers.
global using OpenBossShopSignal = KV.Feature.BM.BossShopOpenedSignal;
global using BossShopItemData = KV.Feature.BM.BossShopItem;

// After a fight: the next node and the same node again.
global using NextDungeonParameter = KV.Combat.CC.NextDungeonRequest;
global using RetryDungeonParameter = KV.Combat.CC.ReplayDungeonRequest;

// The quest events the features report, the names of the values that travel with them, and the sounds they play.
global using QuestObjectiveType = KV.Events.QuestEventType;
global using QuestParamType = KV.Events.QuestCookieName;
global using QuestParamKind = KV.Events.QuestCookieName;
global using SoundType = KV.Core.Resources.SoundId;

// Texts: a colour of the colour table by its key, a named label size, a game feature.
global using TextColorType = KV.Core.Resources.TextStyleId;
global using TextSizeType = KV.Core.UI.TextSizeStyle;
global using FeatureType = KV.Flow.FeatureId;

// Where a fight is entered from, and the regenerating entry keys.
global using DungeonEntryPoint = KV.ES.SelectionScreen;
global using DungeonEntrySource = KV.ES.SelectionScreen;
global using EntryKeyData = KV.ES.KeyData;

// The bindings: a feature's binding set, the installer every scene runs, the game's start, and the hero chosen
// before a test fight published to every scene.
global using BindingConfig = KV.ES.BaseBindingConfig;
global using BindingsModule = KV.ES.BaseBindingConfig;
global using GameBindings = KV.Events.SceneBindings;
global using InitGameCmd = KV.Events.GameStartInitCmd;
global using SetupPlayerWithCharacterSignal = KV.Combat.Dungeon.SelectMainCharacterSignal;
global using SetupPlayerWithCharacterCmd = KV.Combat.Dungeon.SelectMainCharacterCmd;

// The hero's stat detail, the look of the weapon a previewed hero holds, and what a cell lays over its item.
global using StatDetailParameter = KV.Feature.E.ShowCharacterStatDetailPopupParameter;
global using ShowStatDetailSignal = KV.Feature.E.ShowCharacterStatDetailPopupSignal;
global using WeaponAppearance = KV.Core.EquipmentLook;
global using ItemOverlay = KV.Feature.SW.IItemOverlay;

// The popups: the list of those open, and the notices queued for a place.
global using PopupStack = KV.Core.Popups.PopupManager;
global using PopupNotifyManager = KV.ES.AutoShowPopupQueue;

// A fighter's records: its kills, the hits it landed, the gold and experience its kills bring, its damage tickers,
// and its scene object, ready once loaded.
global using KillsComponent = KV.Combat.Damage.KillList;
global using HitLogComponent = KV.Combat.Damage.LandedHits;
global using KillGoldComponent = KV.Combat.Damage.GoldCounter;
global using KillExperienceComponent = KV.Combat.Damage.ExpCounter;
global using DamageTickerComponent = KV.Combat.Systems.DamageTickerRegistryComponent;
global using CreatureReadyComponent = KV.Combat.CharacterViewComponent;

// A boss node's information opens with the node's id; a won fight's result opens the win screens; the hub screen
// opened when the main scene loads next.
global using DungeonNodeParameter = KV.Feature.WM.ShowAdventureNodeInfoParameter;
global using DungeonWinParameter = KV.Combat.Record.FightResult;
global using MainSceneTarget = KV.ES.ScreenId;

// The developer panel's item adder: its page base, and its page for gems.
global using DevItemAdder = KV.Feature.DE.MaterialEntry;
global using GemMaterialEntry = KV.Feature.DE.DevGemAdder;

// An inventory list's adapter is its grid layout: row height, cells per row, cell template and cell factory.
global using InventoryItemAdapter = KV.Feature.SW.InventoryGridLayout;

// A fighter's template reads the basic and the level stats of its character, the way its HUD shows, the direction
// its input runs, and the trait of a skill's category; an owned item's definition is its equipment data.
global using BasicStatsEntry = KV.Config.CharacterConstantStat;
global using LevelStatsEntry = KV.Config.CharacterLevelStat;
global using HudType = KV.Config.HudDisplayMode;
global using RunDirection = KV.Skills.Direction;
global using SkillTrait = KV.Skills.PassiveSkillKind;
global using EquipmentData = KV.Feature.E.EquipmentConfigId;

// Reading JSON text back into a class; the template and asset helpers; the screens' asset paths.
global using JsonDeserializer = KV.Combat.Skills.JsonImport;
global using TemplateUtils = KV.Core.Resources.AssetLoader;
global using AssetUtils = KV.Core.GameUtils;
global using AssetPaths = KV.Core.Resources.UiPaths;

// The developer panel's makers: an item definition is made by the equipment generator, a shard's id by the shard
// generator; a new item is asked for with its parameter; the group names and icons are equipment texts.
global using EquipmentSpecFactory = KV.Feature.E.EquipmentGenerator;
global using SkillShardIdFactory = KV.Feature.S.SkillShardGenerator;
global using AddEquipmentRequest = KV.Feature.E.AddEquipmentParameter;
global using EquipmentGroupUtils = KV.Feature.E.EquipmentUtilities;

// A hero's skill set and stats rows are read from the hero table.
global using SkillSetConfig = KV.Config.HeroConfig;
