// The resource loader's scope of a load is its resource group: the projectiles' visuals and destroy effects load in
// the dungeon's group.
global using ResourceScope = KV.Config.ResourceGroup;
