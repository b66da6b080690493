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
