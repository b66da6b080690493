using System.Collections;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Feature.WM;

namespace KV.Feature.NAV;

/// <summary>
/// Lands the player, once the loading bar is full, on the screen the previous scene asked for: the world map at
/// the dungeon just played, the equipment over it, or the hub. The target screen goes back to the hub
/// afterwards; the target dungeon stays for a later opening of the map. A pending message shows half a second
/// later, once.
/// </summary>
public sealed class MainSceneNavigateCmd : Command
{
    public const float TooltipDelay = 0.5f;

    /// <summary>Seconds over which the hub's music rises from silence when the scene changes it.</summary>
    public const float MusicFade = 0.5f;

    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject] public ShowMainPopupSignal ShowMainScreenSignal { get; set; } = null!;
    [Inject] public ShowWorldMapPopupSignal ShowWorldMapPopupSignal { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var loader) && loader.IsLoading) loader.FinishLoading(Navigate);
        else Navigate();
    }

    private void Navigate()
    {
        KV.Feature.SFX.SoundController.Instance?.PlayMusic(BgmType.Main, MusicFade, false);
        var target = GlobalData.TargetDungeon;
        switch (GlobalData.TargetScreen)
        {
            case ScreenId.MainScene: ShowMainScreenSignal.Dispatch(); break;
            case ScreenId.Adventure: OpenWorldMap(target, DungeonMode.Adventure); break;
            case ScreenId.Inventory:
                ReturnToDungeon(target);
                Dispatch<ShowEquipmentPopupSignal>();
                break;
            case ScreenId.ShopCard:
                ShowMainScreenSignal.Dispatch();
                Dispatch<OpenCardBannerSignal>();
                break;
            case ScreenId.BossMode:
                OpenWorldMap(target, DungeonMode.BossMode);
                // The boss map asks the loader to complete its bar once more; a load already finished runs nothing.
                if (InjectionBinder.TryGetInstance<KV.Scenes.SceneLoader>(out var bossLoader)) bossLoader.FinishLoading(null);
                break;
            case ScreenId.AltarOfDarkness: OpenWorldMap(target, DungeonMode.AltarOfDarkness); break;
            case ScreenId.SecretMission:
                // The bulletin's challenges, on the mission just played (the page takes it as its focus).
                ShowMainScreenSignal.Dispatch();
                if (InjectionBinder.TryGetInstance<KV.Feature.BU.ShowBulletinPopupSignal>(out var bulletin)) bulletin.Dispatch(KV.Feature.BU.BulletinTabType.Challenge);
                break;
            case ScreenId.Achievement:
                ReturnToDungeon(target);
                Dispatch<KV.Feature.Q.ShowQuestPopupSignal>();
                break;
            case ScreenId.Mastery:
                OpenWorldMap(target, DungeonMode.Adventure);
                Dispatch<KV.Feature.MT.ShowMasteryPopupSignal>();
                break;
            case ScreenId.Tower: Dispatch<global::Tower.Signal.ShowTowerPopupSignal>(); break;
            case ScreenId.Skill:
                ReturnToDungeon(target);
                Dispatch<KV.Feature.SK.ShowSkillPopupSignal>();
                break;
            default:
                // A target outside the table opens nothing.
                Log.Warning("Main scene opened for an unknown target screen " + GlobalData.TargetScreen);
                break;
        }
        GlobalData.ResetTargetScreen();
        if (!string.IsNullOrEmpty(GlobalData.PendingTooltip) && EngineHost.Current is { } host)
        {
            var text = GlobalData.PendingTooltip!;
            var global = GlobalData;
            var tooltip = ShowTooltipPopupSignal;
            RoutineHost.Start(host, ShowTooltipLater(text, global, tooltip));
        }
    }

    private static IEnumerator ShowTooltipLater(string text, GlobalData global, ShowTooltipPopupSignal tooltip)
    {
        yield return new WaitForSeconds(TooltipDelay);
        tooltip.Dispatch(new ShowTooltipParameter(text, false));
        global.PendingTooltip = string.Empty;
    }

    /// <summary>The world map at the target dungeon with its node's information, or at the mode's current node.</summary>
    private void OpenWorldMap(DungeonId? target, DungeonMode mode)
    {
        var parameter = target is { } dungeon
            ? new ShowWorldMapParameter(NodeSelection.SpecificNode, WorldMapUtils.ModeOf(dungeon), true, InjectionBinder, dungeon)
            : new ShowWorldMapParameter(NodeSelection.CurrentNode, mode, false, InjectionBinder, null);
        ShowWorldMapPopupSignal.Dispatch(parameter);
    }

    /// <summary>Opens, beneath a popup, the place the target dungeon was played from; nothing without one.</summary>
    private void ReturnToDungeon(DungeonId? target)
    {
        if (target is not { } dungeon) return;
        if (WorldMapUtils.ModeOf(dungeon) == DungeonMode.TowerMode) Dispatch<global::Tower.Signal.ShowTowerPopupSignal>();
        else OpenWorldMap(dungeon, DungeonMode.Adventure);
    }

    private void Dispatch<TSignal>() where TSignal : Signal
    {
        if (InjectionBinder.TryGetInstance<TSignal>(out var signal)) signal.Dispatch();
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }
}

/// <summary>A host for routines that outlive the command that starts them (the main scene's own object).</summary>
public sealed class RoutineHost : Behaviour
{
    public static void Start(EngineHost host, IEnumerator routine)
    {
        var go = host.FindObjectOfType<RoutineHost>()?.GameObject ?? new GameObject("NavigationRoutines");
        var runner = go.GetComponent<RoutineHost>() ?? go.AddComponent<RoutineHost>();
        runner.StartRoutine(routine);
    }
}

/// <summary>Creates the heavy popups of the main scene ahead of their first opening.</summary>
public sealed class PreloadMainPopupsCmd : Command
{
    public static readonly PopupCacheEntry[] Entries =
    [
        new(typeof(EquipmentPopup), UiPaths.CharacterEquipmentPopup, string.Empty),
        new(typeof(KV.Feature.SK.SkillPopup), UiPaths.SkillPopup, string.Empty),
        new(typeof(KV.Feature.MT.Popup), UiPaths.MasteryPopup, string.Empty),
        new(typeof(KV.Feature.Q.QuestPopup), UiPaths.QuestPopup, string.Empty),
        new(typeof(KV.Feature.S.DirectShopPopup), UiPaths.DirectShopPopup, string.Empty),
        new(typeof(KV.Feature.SW.StorageWindow), UiPaths.StoragePopup, string.Empty),
        new(typeof(ShopItemPopup), UiPaths.ShopItemPopup, string.Empty),
        new(typeof(DrawBannerPopup), UiPaths.ShopCardBannerPopup, string.Empty),
        new(typeof(KV.Feature.ST.SettingWindow), UiPaths.SettingPopup, string.Empty),
    ];

    public override void Execute() => _ = new KV.ES.PopupCache(Entries, InjectionBinder);
}
