// The game's short names for its tables' types, as the game's own code reads them.
global using ResourceType = KV.Config.CurrencyType;
global using EquipmentSlot = KV.Config.EquipmentType;
global using ItemStatType = KV.Events.StatType;
global using BannerCategory = KV.ES.CardDrawType;
global using TooltipParameter = KV.Feature.TT.ShowTooltipParameter;
