// The quests, secret missions, potions, profile, gems, events and the altar name some shared types their own way;
// each name below is the type the game settled on.

// The quest tables count in the progress registry.
global using AchievementEngine = KV.Skills.Progress.ProgressRegistry;

// A mode's dungeon rules are its mode logic; the scene a fight returns to and the hub page to open are the
// selection screen and the screen id the game state keeps; the UI cameras are the UI layers.
global using AbsDungeonModeLogic = KV.Feature.WM.ModeLogic;
global using ReturnScene = KV.ES.SelectionScreen;
global using MainScenePage = KV.ES.ScreenId;
global using UiCamera = KV.Core.Resources.UiLayer;

// A secret mission's aids are its fight flags.
global using MissionAid = KV.Config.SecretMissionFlag;

// Movement: a request is a motion, a timed system runs each entity at its own time scale, a dash's end carries its reason.
global using IMovementRequest = KV.Movement.Motion;
global using TimedEntitySystem = KV.Combat.World.TimeScaledProcessingSystem;
global using DashEndedArgs = KV.Combat.Hero.DashFinishedEventArgs;

// Taking potions out of the bag is the consume-potion signal.
global using DecreasePotionSignal = KV.Scenes.ConsumePotionSignal;

// Gems and the inventory: a gem slot's type is the mastery slot shape, an inventory filter is a collect filter, a
// weighted entry is a rate, an inventory item's kind is the collect type.
global using GemSlotType = KV.Config.MasterySlotShape;
global using IItemRule = KV.Feature.E.ICollectFilter;
global using IRateItem = KV.Config.IRate;
global using InventoryItemKind = KV.ES.CollectType;
global using SceneType = KV.Core.Resources.SceneKind;

// The game-wide binding table's feature rows under the names the table gives them.
global using AdventureMapBindingConfig = KV.Feature.WM.WorldMapBindingConfig;
global using BossModeBindingConfig = KV.Feature.BM.BossModeBindings;
global using CharacterSelectionBindingConfig = KV.Feature.CS.CharacterSelectionBindings;
global using DungeonContainerBindingConfig = KV.Feature.CM.ChallengeMapBindings;

// The shared bases the altar builds on: validators, map infos and node views of the world map, the buy popup's
// data, the shop's logic and items, tab locks, popup parameters and the toast's parameter.
global using AbsConfigValidator = KV.Core.Prefs.ConfigValidator;
global using AbsMapInfo = KV.Feature.WM.MapRegion;
global using AbsNodeViewData = KV.Feature.WM.AbsNodeInfo;
global using NodeInfoParameter = KV.Feature.WM.ShowAdventureNodeInfoParameter;
global using AbsPurchasePopupData = KV.Feature.MS.PurchaseCurrencyLogic;
global using AbsShopConfig = KV.Feature.MS.ShopItemLogic;
global using AbsShopItem = KV.Feature.MS.ShopItemData;
global using ITabLockLogic = KV.Feature.IT.ITabLock;
global using AbsShowPopupParameter = KV.Core.Popups.PopupParameter;
global using ShowTooltipPopupParameter = KV.Feature.TT.ShowTooltipParameter;
global using PlayDungeonLoseEffectSignal = KV.Combat.End.PlayLoseSequenceSignal;

// The altar's configuration: a purchase row's type is the key type, a reward row is a dungeon reward entry, the shop
// section's base is the item-sheet configuration and a sheet's row is a shop product.
global using PurchaseInfoType = KV.Config.KeyType;
global using RewardConfigEntry = KV.Config.DungeonRewardEntry;
global using ShopConfigBase = KV.Config.ItemSheetConfig;
global using ShopItemInfo = KV.Config.ShopItemProductInfo;
