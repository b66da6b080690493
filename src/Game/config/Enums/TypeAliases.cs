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

// One concept that several parts of the game name differently, kept as one type: each name below is the type the
// game settled on, under the name the code around it uses.
// A map node reference is the dungeon id; an item category is the collect type; a filter of stored items is the
// collect filter.
global using MapNodeRef = KV.Config.DungeonId;
global using ItemCategory = KV.ES.CollectType;
global using ICollectableFilter = KV.Feature.E.ICollectFilter;
// The script of a dungeon node is its run, built by the run builder; the requests to enter and to retry a dungeon
// are the enter-dungeon parameter and the replay request; a battle-pass claim is the claim parameter.
global using DungeonScript = KV.Combat.Dungeon.Run.DungeonRun;
global using DungeonScriptBuilder = KV.Combat.Dungeon.Run.DungeonRunBuilder;
global using EnterDungeonRequest = KV.Feature.WM.EnterDungeonParameter;
global using RetryDungeonRequest = KV.Combat.CC.ReplayDungeonRequest;
global using BattlePassClaimRequest = KV.Feature.BP.ClaimBattlePassRewardParameter;
// Combat: the record class of each entry type; an entity's view is its scene object; the aether pool is the aether
// component; a collision layer is a game layer; a hit zone and a weight entry are hit-zone weights; the hit and shape
// spheres are character spheres; a running element of a skill is a loopable element; a motion mixing policy is the
// request mixing policy.
global using ClassByEntryType = KV.Combat.Skills.Modifiers.ClassByGeneralConfigType;
global using EntityView = KV.Combat.World.EntitySceneObject;
global using AetherPool = KV.Skills.AetherComponent;
global using CollisionLayer = KV.Core.Gameplay.GameLayer;
global using HitZone = KV.C.MS.HitZoneWeight;
global using WeightEntry = KV.C.MS.HitZoneWeight;
global using HitSphere = KV.Movement.CharacterSphere;
global using ShapeSphere = KV.Movement.CharacterSphere;
global using LoopableElement = KV.Skills.ILoopableElement;
global using MixingPolicy = KV.Movement.RequestMixPolicy;
// Screens: a text colour kind is a text style id; a game feature is a feature id; a chapter entry of the story popup
// is its chapter model.
global using TextColorKind = KV.Core.Resources.TextStyleId;
global using GameFeature = KV.Flow.FeatureId;
global using ChapterEntry = KV.Feature.WM.StoryChapterModel;
