using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.CS;
using KV.Feature.WM;
using KV.Flow;

namespace KV.Feature.CM;

/// <summary>Opens the challenge map.</summary>
public sealed class OpenChallengeMapSignal : Signal;

/// <summary>Shows the challenge map again once a screen it opened has closed.</summary>
public sealed class ReShowCmPopupSignal : Signal;

/// <summary>Asks the tower to open after its own checks.</summary>
public sealed class CheckShowTowerPopupSignal : Signal;

/// <summary>
/// The challenge map: the challenge modes the player has unlocked (the tower for now), the gold and diamonds of
/// the resources bar with its back button, and the common side buttons.
/// </summary>
public class CmPopup : BasePopup
{
    public static readonly ResourceType[] BarResources = [ResourceType.Gold, ResourceType.Diamond];

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public CheckShowTowerPopupSignal CheckShowTowerPopupSignal { get; set; } = null!;

    public GameObject? towerButton;
    public GameObject? bossButton;
    public GameObject? altarButton;
    public ResourcesView? resources;
    public GameObject? backButton;
    public UILabel? lbTitle;
    public UILabel? lbEmpty;

    /// <summary>Where the common buttons (the hero's screens) stand, set in the template.</summary>
    public GameObject? commonAnchor;

    /// <summary>The common buttons, made under their anchor when the popup is made.</summary>
    public KV.Feature.MS.Common? common;

    protected override void Awake()
    {
        base.Awake();
        if (common is null && commonAnchor is not null)
            common = AssetLoader.InstantiateFromPath(commonAnchor, UiPaths.CommonButtonContainer, keepTemplateScale: true).GetComponent<KV.Feature.MS.Common>();
        if (lbTitle is not null) lbTitle.Text = LocalizedTerms.Resolve("TITLE_CHALLENGE");
        if (backButton is not null) UiKit.OnClick(backButton, _ => Close());
        if (towerButton is not null)
        {
            towerButton.AddSound(SoundId.ClickTower);
            UiKit.OnClick(towerButton, _ => CheckShowTowerPopupSignal.Dispatch());
        }
        if (bossButton is not null)
        {
            bossButton.AddSound(SoundId.ClickBossMode);
            UiKit.OnClick(bossButton, _ => OpenBossMode());
        }
        if (altarButton is not null)
        {
            altarButton.AddSound(SoundId.ClickAltar);
            UiKit.OnClick(altarButton, _ => OpenMode(DungeonMode.AltarOfDarkness));
        }
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        resources?.ShowResources(MainCharacterData, BarResources);
        // The quest and mastery buttons each by its feature's unlock.
        common?.ShowMainButtons();
        var tower = FeatureUnlockRules.IsFeatureUnlocked(FeatureId.TowerMode, MainCharacterData, ConfigManager);
        towerButton?.SetActive(tower);
        var boss = FeatureUnlockRules.IsFeatureUnlocked(FeatureId.BossMode, MainCharacterData, ConfigManager);
        bossButton?.SetActive(boss);
        var altar = FeatureUnlockRules.IsFeatureUnlocked(FeatureId.AltarOfDarkness, MainCharacterData, ConfigManager);
        altarButton?.SetActive(altar);
        lbEmpty?.GameObject.SetActive(!tower && !boss && !altar);
    }

    /// <summary>The world map on the boss mode, at the difficulty of the highest boss node open.</summary>
    private void OpenBossMode()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.BM.ClickBossModeSignal>(out var click)) click.Dispatch();
        OpenMode(DungeonMode.BossMode);
    }

    /// <summary>The world map on a challenge mode's map, at its highest node open.</summary>
    private void OpenMode(DungeonMode mode)
    {
        if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<ShowWorldMapPopupSignal>(out var show)) return;
        show.Dispatch(new ShowWorldMapParameter(WorldMapFocus.HighestNode, mode, false, binder, null));
    }

    public override bool EnableBack() => true;

    /// <summary>Shown again over the hub after a screen it opened closes.</summary>
    public void ReShow()
    {
        GameObject.SetActive(true);
        Manager?.OnPopupShown(this, TrackInStack());
    }
}

public sealed class CmPopupMediator : Mediator
{
    [Inject] public CmPopup View { get; set; } = null!;
    [Inject] public ReShowCmPopupSignal ReShowCmPopupSignal { get; set; } = null!;

    public override void OnRegister() => ReShowCmPopupSignal.AddListener(OnReShow);

    public override void OnRemove() => ReShowCmPopupSignal.RemoveListener(OnReShow);

    private void OnReShow()
    {
        if (IsAlive(View)) View.ReShow();
    }
}

/// <summary>Opens the challenge map and counts the first tap on it.</summary>
public sealed class ShowChallengeMapPopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = KV.ES.PlayerProgressMetrics.TapChallengeFirstTimeEvent;

    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override string GetAssetPath() => UiPaths.ChallengeMapPopup;

    public override void Execute()
    {
        GetOrCreatePopup<CmPopup>().Show();
        ProgressParameters.SendFirstTap(InjectionBinder, FirstTimeKey, static (m, player) => m.TapChallengeFirstTime(ProgressParameters.TapSet(player)));
    }
}

/// <summary>Re-shows an existing challenge map (its mediator does), or opens one when there is none.</summary>
public sealed class ReopenChallengeMapCmd : Command
{
    public override void Execute()
    {
        if (InjectionBinder.HasBinding<CmPopup>() && EngineObject.IsAlive(InjectionBinder.GetInstance<CmPopup>())) return;
        InjectionBinder.GetInstance<OpenChallengeMapSignal>().Dispatch();
    }
}

/// <summary>Opens the world map at the current adventure node and counts the first tap on the adventure.</summary>
public sealed class OpenAdventureCmd : Command
{
    public const string FirstTimeKey = KV.ES.PlayerProgressMetrics.TapAdventureFirstTimeEvent;

    [Inject] public ShowWorldMapPopupSignal ShowWorldMapPopupSignal { get; set; } = null!;

    public override void Execute()
    {
        KV.Feature.SFX.SoundController.Instance?.PlaySound(SoundId.ClickAdventure);
        ShowWorldMapPopupSignal.Dispatch(new ShowWorldMapParameter(WorldMapFocus.CurrentNode, DungeonMode.Adventure, false, InjectionBinder, null));
        ProgressParameters.SendFirstTap(InjectionBinder, FirstTimeKey, static (m, _) => m.TapAdventureFirstTime());
    }
}

/// <summary>
/// The dungeon container's rows: the challenge map, which holds the challenge dungeons (tower, boss mode, altar), its
/// signals and mediator, in every scene context that maps the shared bindings.
/// </summary>
public sealed class ChallengeMapBindings : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<CheckShowTowerPopupSignal>()) injectionBinder.Bind<CheckShowTowerPopupSignal>().ToSingleton();
        commandBinder.Bind<OpenChallengeMapSignal>().To<ShowChallengeMapPopupCmd>();
        commandBinder.Bind<ReShowCmPopupSignal>().To<ReopenChallengeMapCmd>();
        mediationBinder.Bind<CmPopup>().To<CmPopupMediator>();
    }
}

public static class ChallengeMapTemplates
{
    [Template(UiPaths.ChallengeMapPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ChallengeMapPopup");
        var popup = root.AddComponent<CmPopup>();
        UiKit.Panel(root, 10);
        var back = UiKit.Blocker(root, "Backdrop", new Color(0.06f, 0.07f, 0.12f), 0, 2600);
        // The land the three challenges lie on, dimmed under the buttons.
        UiKit.Sprite(root, "sp_map", "picture_challenge_map", 1280, 720, 1, 0, 0, UISpriteType.Simple).Color = new Color(0.55f, 0.55f, 0.6f);
        var title = UiKit.Label(root, "Title", string.Empty, TextSizes.Title, 3, -420, 322, 400, 56, UIStyle.Accent);
        title.FontStyle = UIFontStyle.Bold;
        popup.lbTitle = title;
        popup.backButton = UiKit.Button(root, "btn_back", "<", 64, 56, 4, -600, 322, "btn_close").GameObject;
        popup.resources = AssetLoader.AddResourcesView<ResourcesView>(root, new Vector3(0, 326, 0)); // the bar spans the screen's top
        // The screen's own back button and title stand where the bar's headers would.
        popup.resources?.ShowBackHeader();
        popup.resources?.backHeader?.SetActive(false);
        var tower = ScenesTemplates.Button(root, "btn_tower", LocalizedTerms.Resolve("TOWER_MODE"), "btn_primary", 200, 20, _ => { }, 360, 220);
        popup.bossButton = ScenesTemplates.Button(root, "btn_bossMode", LocalizedTerms.Resolve("BOSS_MODE"), "btn_primary", -200, 20, _ => { }, 360, 220).GameObject;
        var bossDot = UiKit.Sprite(popup.bossButton, "icon_notify", "icon_notify", 28, 28, 7, 165, 95, UISpriteType.Simple);
        bossDot.Color = new Color(0.92f, 0.26f, 0.24f);
        popup.bossButton.AddComponent<KV.Feature.BM.ButtonBossModeNotify>().icon_notify = bossDot.GameObject;
        Picture(tower, "picture_challenge_tower");
        Picture(popup.bossButton.GetComponent<UISprite>()!, "picture_challenge_boss");
        popup.towerButton = tower.GameObject;
        var altar = ScenesTemplates.Button(root, "btn_altarOfDarkness", LocalizedTerms.Resolve("ALTAR_OF_DARKNESS"), "btn_primary", 0, -220, _ => { }, 360, 160);
        Picture(altar, "picture_challenge_altar");
        popup.altarButton = altar.GameObject;
        // The season's changeover count-down and the dot of the keys held.
        var time = UiKit.Child(tower.GameObject, "wg_time", 0, -70);
        var towerView = tower.GameObject.AddComponent<global::Tower.ChallengeMapButtonTowerView>();
        towerView.wg_time = time;
        towerView.lb_time = UiKit.Label(time, "lb_time", string.Empty, TextSizes.Small, 6, 0, 0, 200, 28, UIStyle.Accent);
        time.SetActive(false);
        var dot = UiKit.Sprite(tower.GameObject, "icon_notify", "icon_notify", 28, 28, 7, 165, 95, UISpriteType.Simple);
        dot.Color = new Color(0.92f, 0.26f, 0.24f);
        tower.GameObject.AddComponent<global::Tower.ChallengeMapButtonTowerModeNotify>().icon_notify = dot.GameObject;
        popup.lbEmpty = UiKit.Label(root, "lb_empty", LocalizedTerms.Resolve("CHALLENGE_COMING"), TextSizes.Body, 3, 0, 20, 800, 40, UIStyle.TextDim);
        // The common buttons along the bottom right, beside the altar's button.
        popup.commonAnchor = UiKit.Child(root, "wg_commonAnchor", 140, -330);
        return root;
    }

    /// <summary>A challenge's painted picture inside its button, its name on a dark band along the bottom.</summary>
    private static void Picture(UISprite button, string picture)
    {
        int w = button.Width - 12, h = button.Height - 12;
        UiKit.Sprite(button.GameObject, "sp_picture", picture, w, h, button.Depth + 1, 0, 0, UISpriteType.Simple);
        var band = UiKit.Sprite(button.GameObject, "sp_band", "white", w, 40, button.Depth + 2, 0, -h / 2f + 20, UISpriteType.Simple);
        band.Color = new Color(0f, 0f, 0f, 0.55f);
        foreach (var label in button.GameObject.GetComponentsInChildren<UILabel>(includeInactive: true))
        {
            label.Depth = button.Depth + 3;
            label.Transform.LocalPosition = new Vector3(0, -h / 2f + 20, 0);
        }
    }
}
