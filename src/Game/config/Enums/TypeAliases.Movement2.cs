// The equipment lists' element filter and an item's element are the set filter and the set type the equipment
// model keeps; a card's description kind is the card type.
global using ElementFilter = KV.Feature.E.SetElementFilter;
global using ItemElement = KV.Config.EquipmentSetType;
global using CardDescKind = KV.Config.CardType;
