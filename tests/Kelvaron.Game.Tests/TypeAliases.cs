// The toast's parameter under the shorter name the navigating screens use; the same type.
global using TooltipParameter = KV.Feature.TT.ShowTooltipParameter;
global using ResourceType = KV.Config.CurrencyType;
global using EquipmentSlot = KV.Config.EquipmentType;
global using SetElement = KV.Config.EquipmentSetType;
global using ItemStatType = KV.Events.StatType;
global using DrawOptionType = KV.Config.RecipeType;
global using CurrencyAmount = KV.Config.PriceInfo;
global using BannerCategory = KV.ES.CardDrawType;
global using CardScope = KV.Config.CardType;
global using DrawSeedKey = KV.ES.CardDrawKey;
