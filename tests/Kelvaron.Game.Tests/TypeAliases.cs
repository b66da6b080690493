// The toast's parameter under the shorter name the navigating screens use; the same type.
global using TooltipParameter = KV.Feature.TT.ShowTooltipParameter;
global using ResourceType = KV.Config.CurrencyType;
