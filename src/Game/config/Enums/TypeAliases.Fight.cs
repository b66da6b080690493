// The fight, its result screens and the hero's states, under the other names the game gives the same types.

// What the entry scenes keep between scenes is the selection state: the next and last dungeon, the screen a fight
// was entered from and the hub screen to land on. A dungeon's key is its id; the UI layers are the screen layers.
global using SelectionState = KV.ES.GlobalData;
global using EntryScreen = KV.ES.SelectionScreen;
global using MainDestination = KV.ES.ScreenId;
global using DungeonKey = KV.Config.DungeonId;
global using ScreenLayer = KV.Core.Resources.UiLayer;

// The fight's next-dungeon and restart requests, and the altar's win popup signal.
global using PlayNextDungeonSignal = KV.Combat.CC.NextDungeonSignal;
global using PlayNextDungeonRequest = KV.Combat.CC.NextDungeonRequest;
global using RestartDungeonRequest = KV.Combat.CC.ReplayDungeonRequest;
global using ShowAltarOfDarknessWinSignal = KV.Combat.End.ShowAltarOfDarknessWinPopupSignal;

// A consumable is a potion kind, and its slots are the potion slots.
global using ConsumableType = KV.Config.PotionType;
global using UniversalSlot = KV.Config.PotionSlot;

// The hero's health is its health component. The hero's states run on the stack machine of named states, and the
// combo's state names with the next one to play are its cursor.
global using HpComponent = KV.Combat.Damage.HealthComponent;
global using PushdownStateMachine = KV.Skills.StateMachine;
global using IHeroState = KV.Skills.IState;
global using ComboCursor = KV.Skills.HeroInput.ComboSequence;

// A node's attempts (deaths, tries, seconds played) are its play stats, and its best fight is its best record.
global using DungeonPlayStats = KV.Feature.WM.AttemptStats;
global using DungeonBestRecord = KV.Feature.WM.BattleRecord;

// The result screens' requests: better equipment offered after the rewards, a difficulty picked, a consumable put in
// a slot, an equipment's information shown.
global using SuggestBetterEquipmentSignal = KV.Feature.E.CheckObtainedBetterEquipmentSignal;
global using DifficultySelectedSignal = KV.Feature.WM.SelectDifficultySignal;
global using EquipUniversalConsumableSignal = KV.Feature.PO.EquipPotionSignal;
global using ShowEquipmentInfoSignal = KV.Feature.E.ShowEquipmentInfoPopupSignal;
global using EquipmentInfoRequest = KV.Feature.E.ShowEquipmentInfoPopupParameter;

// A quest event's typed arguments are its cookies, and quest unlock notices wait in their queue.
global using QuestEventArg = KV.Feature.Q.QuestCookie;
global using QuestEventArgKind = KV.Events.QuestCookieName;
global using QuestUnlockQueue = KV.Feature.Q.QuestUnlockNoticeQueue;

// A consumable's kind is its potion type; an entity's layer is its collision layer.
global using ConsumableKind = KV.Config.PotionType;
global using EntityLayer = KV.Core.Gameplay.GameLayer;

// Skills: an action's running logic is a loopable element, a modifier's lifetimes are its lifetimes, an entity kept
// alive by its locks holds the removal lock component; a character's animation controller is its animation player,
// whose play methods are the play modes.
global using ActionLogic = KV.Skills.ILoopableElement;
global using ModifierLifetime = KV.Skills.Modifiers.ILifetime;
global using DeletionLockComponent = KV.Skills.RemovalLockComponent;
global using AnimationController = KV.Combat.Animations.CharacterAnimationPlayer;
global using AnimationPlayMethod = KV.Combat.Animations.AnimationPlayMode;

// The win screens: a node's rewards table with the equipment level range of its drops, the hero's per-kill
// experience and gold counters, the reward grant request, the level bar's animator; a map's mode logic and the
// map numbers.
global using DungeonRewardTable = KV.Config.DungeonRewardConfig;
global using EquipmentLevelRange = KV.Config.ObtainableRewardLevel;
global using KillExpCounter = KV.Combat.Damage.ExpCounter;
global using KillGoldCounter = KV.Combat.Damage.GoldCounter;
global using AddRewardRequest = KV.ES.AddRewardParameter;
global using LevelProgressAnimator = KV.Feature.MS.LevelBarAnimator;
global using DungeonModeLogic = KV.Feature.WM.ModeLogic;
global using DungeonMapId = KV.Combat.CC.MapId;
// The stat sheet's fields as the damage formula and the HUD read them.
global using DamageFormulaField = KV.Events.StatType;

// Tables: a reward's type is its kind and the common base of reward logics the abstract one; a quest row's common
// part is the quest definition; the timed events' kinds, the HUD's display modes, a secret mission's rule changes,
// a mastery slot's key, the card shop's pools and the potion and skill rate entries.
global using RewardType = KV.Config.RewardKind;
global using RewardLogic = KV.ES.AbsRewardLogic;
global using QuestTaskConfig = KV.Feature.Q.QuestDefinition;
global using EventType = KV.Config.GameEventType;
global using HudMode = KV.Config.HudDisplayMode;
global using SecretMissionModification = KV.Config.SecretMissionFlag;
global using MasterySlotId = KV.Config.MasterySlotKey;
global using ItemPool = KV.Config.BannerPoolType;
global using PotionTypeRate = KV.Config.PotionRateEntry;
global using SkillTypeRate = KV.Config.SkillSlotRate;
global using BannerType = KV.ES.CardDrawType;
// A wall hit's settings are its configuration row; a stat modifier's operation is its operator.
global using WallHitSettings = KV.Combat.Skills.Modifiers.WallHitConfig;
global using StatOperation = KV.Combat.Skills.Modifiers.StatOperator;
global using TimedVfx = KV.Combat.Skills.Modifiers.ModifierVfx;

// Entity creation: the named values handed to it and their keys; a character's skill character, its equipped skills
// with their power scales, and its damage-type overrides are held by these components.
global using ParameterBoard = KV.Combat.World.BuildParameters;
global using ParameterKey = KV.Combat.World.BuildKey;
global using SkillCharacterComponent = KV.Skills.SkillComponent;
global using CharacterSkillsComponent = KV.Skills.EquippedSkillsComponent;
global using DamageTypeOverrideComponent = KV.Combat.Damage.SkillDamageTypeComponent;

// The countdown that runs an action at an interval; the queue of notices shown at a place, and the places.
global using RepeatingTimer = KV.Core.Prefs.RepeatTimer;
global using PopupNotifyQueue = KV.ES.AutoShowPopupQueue;
global using NotifyPoint = KV.ES.MainBackgroundKind;
// A skill category's kind (combo, move, active, passive) is its group.
global using SkillKind = KV.Skills.SkillGroup;
// The quest system's event ids are the quest event types.
global using QuestEventId = KV.Events.QuestEventType;
// A vibration moves the target's "Renderer" child through its offset from where it rested.
global using RendererOffset = KV.Movement.LocalPositionVibrationTarget;
// A quest's level progress (id and the best value reached) is its best value.
global using QuestLevelProgress = KV.Feature.Q.QuestBestValue;
// A load's timing is its mode; the feedback prompt's trigger is its state, armed by a win on a feedback node.
global using LoadTiming = KV.Config.LoadMode;
global using FeedbackPromptTrigger = KV.Feature.MS.FeedbackPromptState;
// The consumables table says which kinds each slot takes.
global using ConsumableSlotTable = KV.Config.ConsumableItemConfig;
// A notice to the player (a refused difficulty, a locked node) is the toast: its signal and its text, flag and sound.
global using ShowNoticeSignal = KV.Feature.TT.ShowTooltipPopupSignal;
global using NoticeParameter = KV.Feature.TT.ShowTooltipParameter;
// Starting a node from the world map is the play signal: its command notes the first play of 1-1, then enters the node.
global using StartDungeonSignal = KV.ES.PlayDungeonSignal;
// A character's view loader is its view component: the promise of the loaded object, and the object.
global using CharacterViewLoader = KV.Combat.CharacterViewComponent;
