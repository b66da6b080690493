// The stage of a dungeon node as the configuration tables key it: map, node and difficulty, written "{0}_{1}_{2}"
// (for example 3_12_Hard).
global using StageKey = KV.Config.DungeonId;
