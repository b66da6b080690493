// One resource enum under both names the game uses for it.
global using ResourceType = KV.Config.CurrencyType;
