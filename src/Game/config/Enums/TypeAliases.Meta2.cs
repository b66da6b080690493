// The sprite reference of the tabs and icons goes by a second name in the event and ranking screens.
global using SpriteInfo = KV.Core.UI.SpriteRef;
