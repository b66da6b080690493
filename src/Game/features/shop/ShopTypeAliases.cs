// The shop's names for types the game already has: a banner category is the card draw kind, a card scope is
// the card kind, and a draw's seed key is the card draw key (kind and quantity).
global using BannerCategory = KV.ES.CardDrawType;
global using CardScope = KV.Config.CardType;
global using DrawSeedKey = KV.ES.CardDrawKey;
