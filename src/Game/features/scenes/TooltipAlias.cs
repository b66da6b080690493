// The screens that navigate call the toast's parameter by its shorter name; it is the same type.
global using TooltipParameter = KV.Feature.TT.ShowTooltipParameter;
