// The quests, secret missions, potions, profile, gems, events and the altar name some shared types their own way;
// each name below is the type the game settled on.

// The quest tables count in the progress registry; the auto-show queue of notices is the popup notify manager.
global using AchievementEngine = KV.Skills.Progress.ProgressRegistry;
global using PopupNotifyManager = KV.ES.AutoShowPopupQueue;

// A mode's dungeon rules are its mode logic; the scene a fight returns to and the hub page to open are the
// selection screen and the screen id the game state keeps; the UI cameras are the UI layers.
global using AbsDungeonModeLogic = KV.Feature.WM.ModeLogic;
global using ReturnScene = KV.ES.SelectionScreen;
global using MainScenePage = KV.ES.ScreenId;
global using UiCamera = KV.Core.Resources.UiLayer;

// A secret mission's aids are its fight flags.
global using MissionAid = KV.Config.SecretMissionFlag;

// Movement: a request is a motion, a timed system runs each entity at its own time scale, a dash's end carries its reason.
global using IMovementRequest = KV.Movement.Motion;
global using TimedEntitySystem = KV.Combat.World.TimeScaledProcessingSystem;
global using DashEndedArgs = KV.Combat.Hero.DashFinishedEventArgs;

// Taking potions out of the bag is the consume-potion signal.
global using DecreasePotionSignal = KV.Scenes.ConsumePotionSignal;
