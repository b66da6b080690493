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
