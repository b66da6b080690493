using KV.Content.Templates;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Events;
using KV.Flow;
using KV.Core.Prefs;

namespace KV.Feature.MS;

/// <summary>Opens the card banner shop.</summary>
public sealed class OpenCardBannerSignal : Signal;

/// <summary>
/// The hub's own layer over the equipment view: the resources bar, the feature buttons (a locked one is greyed
/// and tells what unlocks it), the way to the hero choice, and the back key, which asks whether to quit. The
/// popup owns no game logic: every button dispatches a signal of the scene.
/// </summary>
public sealed class MainPopup : BasePopup
{
    /// <summary>The features of the button row, in the row's order.</summary>
    public static readonly FeatureId[] Features = [FeatureId.ChallengeMap, FeatureId.ShopCard, FeatureId.ShopIAP, FeatureId.Bulletin, FeatureId.BattlePass];

    /// <summary>What the resources bar shows, in its order.</summary>
    public static readonly ResourceType[] BarResources = [ResourceType.VideoCoin, ResourceType.Stamina, ResourceType.Gold, ResourceType.Diamond];

    public ResourcesView? resources;
    public readonly FeatureButtonView[] featureButtons = new FeatureButtonView[Features.Length];
    public GameObject? btn_characterSelection;
    /// <summary>Where the side-button container is made.</summary>
    public GameObject? wg_commonAnchor;
    /// <summary>The side-button container: the inventory, quests, mastery and skills.</summary>
    public Common? shortcuts;
    /// <summary>The grids laid out again at every showing, so a button hidden since closes its gap.</summary>
    public UIGrid[] grids = Array.Empty<UIGrid>();

    public override bool EnableBack() => false;

    private readonly List<GameObject?> _effects = new();

    /// <summary>The looping effects of the challenge and card shop buttons (an effect without a template is none).</summary>
    public IReadOnlyList<GameObject?> Effects => _effects;

    protected override void Awake()
    {
        base.Awake();
        if (shortcuts is null && wg_commonAnchor is not null)
            shortcuts = AssetLoader.InstantiateFromPath(wg_commonAnchor, UiPaths.CommonButtonContainer, keepTemplateScale: true).GetComponent<Common>();
        MainPopupTemplates.FitSideButtons(this);
        var challenge = featureButtons[Array.IndexOf(Features, FeatureId.ChallengeMap)]?.GameObject;
        _effects.Add(ButtonEffects.Add(challenge, EffectType.ButtonChallenges));
        _effects.Add(ButtonEffects.Add(featureButtons[Array.IndexOf(Features, FeatureId.ShopCard)]?.GameObject, EffectType.ButtonCardShop));
        challenge?.AddSound(SoundId.ClickChallenge);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero)) resources?.ShowResources(hero, BarResources);
        // The bar's entries take taps (the video coins' plus offers an ad) through the hub's camera.
        resources?.GameObject.SetLayerRecursively(GameObject.Layer);
        for (var i = 0; i < featureButtons.Length; i++) featureButtons[i]?.Show(Features[i]);
        var config = Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;
        var character = Context?.InjectionBinder is { } b2 && b2.TryGetInstance<MainCharacterData>(out var h) ? h : null;
        FeatureUnlockRules.SetActiveByFeature(btn_characterSelection, FeatureId.CharacterSelection, null, character, config);
        shortcuts?.ShowFull();
        // The notices due on arrival at the hub (a level-up, …) show one after another over it.
        AutoShowPopupQueue.StartIn(Context?.InjectionBinder, MainBackgroundKind.Main, static () => { });
        foreach (var grid in grids) grid.Reposition();
    }

    protected override void onEnable()
    {
        base.onEnable();
        AppEventListener.Instance?.AddBackListener(OnBackKey);
        ButtonEffects.Restart(_effects);
    }

    protected override void OnDisable()
    {
        AppEventListener.Instance?.RemoveBackListener(OnBackKey);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        AppEventListener.Instance?.RemoveBackListener(OnBackKey);
        base.OnDestroy();
    }

    /// <summary>Escape on the hub itself (no popup above it) asks whether to quit the game.</summary>
    public void OnBackKey()
    {
        // Like every back key of a popup: not behind the loading screen, and not in the frame the hub appeared.
        if (KV.Flow.InputGate.IsSwallowed || !backReady) return;
        if (!IsAlive(this) || !GameObject.ActiveInHierarchy || Manager is not { } manager || !manager.IsTopmost(this)) return;
        Dispatch<ShowConfirmPopupSignal, ShowConfirmPopupParameter>(new ShowConfirmPopupParameter(
            LocalizedTerms.Resolve("BTN_EXIT"), LocalizedTerms.Resolve("CLOSE_APP_CONFIRM_TEXT"), LocalizedTerms.BTN_OK, LocalizedTerms.CANCEL,
            static () => EngineHost.Current?.Quit(), null));
    }

    public void OnFeatureClicked(FeatureId feature)
    {
        switch (feature)
        {
            case FeatureId.ChallengeMap: Dispatch<KV.Feature.CM.OpenChallengeMapSignal>(); break;
            case FeatureId.ShopCard: Dispatch<OpenCardBannerSignal>(); break;
            case FeatureId.ShopIAP: Dispatch<KV.Feature.S.ShowDirectShopPopupSignal, KV.Feature.S.DirectShopTab>(DirectShopTab()); break;
            case FeatureId.Bulletin: Dispatch<KV.Feature.BU.ShowBulletinPopupSignal, KV.Feature.BU.BulletinTabType>(KV.Feature.BU.BulletinTabType.Event); break;
            case FeatureId.BattlePass: Dispatch<KV.Feature.BP.ShowBattlePassPopupSignal>(); break;
            default: Log.Info("The " + feature + " screen comes with its feature"); break;
        }
    }

    /// <summary>The direct shop opens on the subscription once that is unlocked, decided at the tap; on the diamonds before.</summary>
    public KV.Feature.S.DirectShopTab DirectShopTab() =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<MainCharacterData>(out var hero) && binder.TryGetInstance<ConfigManager>(out var config)
        && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.Subscription, hero, config)
            ? KV.Feature.S.DirectShopTab.Subscription
            : KV.Feature.S.DirectShopTab.Diamond;

    public void OnCharacterSelectionClicked() => Dispatch<LoadCharacterSelectionSceneSignal>();

    public void OnVideoCoinsClicked() => Dispatch<KV.Feature.S.ShowWatchVideoAdsPopupSignal>();


    private void Dispatch<TSignal>() where TSignal : Signal
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<TSignal>(out var signal)) signal.Dispatch();
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }

    private void Dispatch<TSignal, TArg>(TArg argument) where TSignal : Signal<TArg>
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<TSignal>(out var signal)) signal.Dispatch(argument);
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }
}

/// <summary>The looping effects that draw the eye to the hub's main buttons.</summary>
public static class ButtonEffects
{
    /// <summary>The effect on the button's top edge, not yet playing; none without a button or a template.</summary>
    public static GameObject? Add(GameObject? button, EffectType effect)
    {
        if (button is null || KV.Core.Effects.EffectTypeExtension.Instantiate(effect, button, 3, addRenderQueueController: true, disablePlayOnAwake: true) is not { } made) return null;
        if (button.GetComponent<UIWidget>() is { } widget) made.Transform.LocalPosition = new System.Numerics.Vector3(0, widget.Height / 2f, 0);
        return made;
    }

    /// <summary>Each effect shows and plays again from its start.</summary>
    public static void Restart(IEnumerable<GameObject?> effects)
    {
        foreach (var effect in effects)
        {
            if (effect is null || !EngineObject.IsAlive(effect)) continue;
            effect.SetActive(true);
            if (effect.GetComponent<ParticleSystem>() is not { } particles) continue;
            particles.Stop();
            particles.Play();
        }
    }
}

/// <summary>
/// Opens the main popup over the hub, first counting the showing: the first showing per account, the player's
/// properties on every fifth showing of this run (the 5th, 10th …), and the days the account was active with the
/// 3, 7, 14 and 30-day retention events, each once. A failing count is logged and the popup still shows, over
/// the hub's own backdrop.
/// </summary>
public sealed class ShowMainScreenCmd : ShowPopupCmd
{
    public const string FirstTimeKey = PlayerProgressMetrics.ShowMainFirstTimeEvent;
    public const string PropertiesEvent = MarketingMetrics.PlayerPropertiesEvent;

    private static readonly (int Days, string Event)[] Retention =
        [(30, "Mkt_Retention30Day"), (14, "Mkt_Retention14Day"), (7, "Mkt_Retention7Day"), (3, "Mkt_Retention3Day")];

    private sealed class Showings
    {
        public int Count = -1;
    }

    /// <summary>Showings since the game started (its engine host), less one: the first showing makes it 0.</summary>
    public static int Count => KV.Core.Resources.PerHost<Showings>.Get().Count;

    /// <summary>Whether the showing that made <see cref="Count"/> is a 5th, 10th … one of this run.</summary>
    public static bool IsPropertiesShowing(int count) => (count + 1) % 5 == 0;

    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.MainScenePopup;

    /// <summary>The largest retention milestone a span of active days has reached, or null below 3 days.</summary>
    public static string? RetentionMilestone(int span)
    {
        foreach (var (days, name) in Retention)
        {
            if (span >= days) return name;
        }
        return null;
    }

    public override void Execute()
    {
        var count = ++KV.Core.Resources.PerHost<Showings>.Get().Count;
        var metrics = InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker) ? tracker : null;
        var account = UserData.MetricData;
        Guard(() =>
        {
            if (account.MetricCount(FirstTimeKey) >= 1) return;
            account.CountMetric(FirstTimeKey);
            metrics?.PlayerProgress.ShowMainFirstTime(MainCharacterData.GroupId);
        });
        Guard(() =>
        {
            if (!IsPropertiesShowing(count)) return;
            metrics?.Marketing.SendPlayerProperties(UserData, MainCharacterData, account.TotalCashSpent);
        });
        Guard(() =>
        {
            account.RecordLocalDay((int)(KV.Core.Mathematics.TimeUtils.UtcNow() - DateTime.UnixEpoch).TotalDays);
            account.SetLocalDayCalculated(true);
            if (!account.TryGetLocalDaySpan(out var span) || RetentionMilestone(span) is not { } milestone || account.MetricCount(milestone) >= 1) return;
            account.CountMetric(milestone);
            metrics?.Marketing.Milestone(milestone);
        });
        _ = UiCameras.Get(UiLayer.UI_3);
        _ = UiCameras.Get(UiLayer.UI_2);
        // The hub stands on its own backdrop again, whatever screen changed it.
        if (InjectionBinder.TryGetInstance<ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new MainBackgroundParameter(MainBackgroundKind.Main));
        GetOrCreatePopup<MainPopup>().Show();
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Opens the card banner shop through its own show signal.</summary>
public sealed class OpenCardBannerCmd : Command
{
    [Inject] public KV.Feature.S.ShowDrawBannerPopupSignal ShowDrawBannerPopupSignal { get; set; } = null!;

    public override void Execute() => ShowDrawBannerPopupSignal.Dispatch();
}

public static class MainPopupTemplates
{
    [Template(UiPaths.MainScenePopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("MainScenePopup");
        var popup = root.AddComponent<MainPopup>();
        UiKit.Panel(root, 20);
        popup.resources = AssetLoader.AddResourcesView<ResourcesView>(root, new System.Numerics.Vector3(0, 326, 0));
        // A tap on the video coins offers an ad that pays more of them.
        if (popup.resources?.Entry(ResourceType.VideoCoin) is { } videoCoins) UiKit.OnClick(videoCoins.Root, _ => popup.OnVideoCoinsClicked());

        // The feature buttons stand in a row that closes up over a button whose feature is switched off.
        var row = UiKit.Child(root, "grid_features", FeatureRowX, -322);
        var featureGrid = row.AddComponent<UIGrid>();
        featureGrid.CellWidth = FeatureCell;
        featureGrid.CellHeight = 60;
        for (var i = 0; i < MainPopup.Features.Length; i++)
        {
            var feature = MainPopup.Features[i];
            var button = UiKit.Button(row, i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_btn_" + feature, string.Empty, 140, 56, 3, i * FeatureCell, 0);
            button.GameObject.Name = "btn_" + feature;
            var icon = UiKit.Sprite(button.GameObject, "sp_icon", "icon_feature_" + feature.ToString().ToLowerInvariant(), 30, 30, 4, -48, 0, UISpriteType.Simple);
            var label = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
            label.Text = LocalizedTerms.Resolve("FEATURE_" + FeatureTerm(feature));
            label.FontSize = TextSizes.Small;
            label.Transform.LocalPosition = new System.Numerics.Vector3(14, 0, 0);
            label.SetDimensions(100, 44);
            var view = feature == FeatureId.BattlePass ? BattlePassButton(button) : button.GameObject.AddComponent<FeatureButtonView>();
            if (feature == FeatureId.Bulletin)
                button.GameObject.AddComponent<KV.Feature.BU.MainSceneBulletinIconNotify>().icon_notify = KV.Feature.BP.BattlePassTemplates.Dot(button.GameObject, 62, 22);
            view.sp_icon = icon;
            view.lb_name = label;
            view.iconLockSize = 26;
            view.onClick = _ => popup.OnFeatureClicked(feature);
            AddMarker(button.GameObject, feature);
            popup.featureButtons[i] = view;
        }
        // The side-button container along the bottom row, left of the adventure button; the popup makes it when it wakes.
        popup.wg_commonAnchor = UiKit.Child(root, "wg_commonAnchor", SideButtonsX, -250);
        var heroes = UiKit.Button(root, "btn_characterSelection", LocalizedTerms.Resolve("CHOOSE_YOUR_HERO"), 210, 48, 3, 520, -328);
        popup.btn_characterSelection = heroes.GameObject;
        UiKit.OnClick(heroes.GameObject, _ => popup.OnCharacterSelectionClicked());
        popup.grids = [featureGrid];
        return root;
    }

    /// <summary>Where the feature row starts and how far apart its buttons stand.</summary>
    public const float FeatureRowX = -520, FeatureCell = 150;

    /// <summary>Where the side buttons start, their size and how far apart they stand.</summary>
    public const float SideButtonsX = -536, SideCell = 112;
    public const int SideButtonWidth = 104, SideButtonHeight = 56;

    /// <summary>
    /// Fits the side-button container to the hub's bottom row: its buttons take the hub's names and red dots, and
    /// its grid joins the grids laid out at every showing.
    /// </summary>
    public static void FitSideButtons(MainPopup popup)
    {
        if (popup.shortcuts is not { } bar || bar.GameObject.Name == "HubSideButtons") return;
        bar.GameObject.Name = "HubSideButtons";
        if (bar.grid_buttons is { } grid)
        {
            // In the container's own order: inventory, quests, mastery, skills.
            grid.Sorting = UIGridSorting.None;
            grid.CellWidth = SideCell;
            grid.CellHeight = SideButtonHeight + 4;
            popup.grids = [.. popup.grids, grid];
        }
        Fit<KV.Feature.SW.IIconNotify>(bar.btn_inventory, "btn_equipment");
        Fit<KV.Feature.Q.MainSceneQuestIconNotify>(bar.btn_quest, "btn_quest");
        Fit<KV.Feature.MT.MasteryIconNotify>(bar.btn_mastery, "btn_mastery");
        Fit<KV.Feature.SK.MainSceneSkillIconNotify>(bar.btn_skill, "btn_skill");
        bar.grid_buttons?.Reposition();
    }

    private static void Fit<TNotify>(UISprite? button, string name) where TNotify : KV.Core.UI.AbsNotify, new()
    {
        if (button is null) return;
        button.GameObject.Name = name;
        button.SetDimensions(SideButtonWidth, SideButtonHeight);
        if (button.GameObject.GetComponent<UIBoxCollider>() is { } box) box.Size = new System.Numerics.Vector3(SideButtonWidth, SideButtonHeight, 0);
        button.GameObject.AddComponent<TNotify>().icon_notify = KV.Feature.BP.BattlePassTemplates.Dot(button.GameObject, SideButtonWidth / 2 - 6, 22);
    }

    /// <summary>The shop buttons carry their red dots.</summary>
    private static void AddMarker(GameObject button, FeatureId feature)
    {
        KV.Core.UI.AbsNotify? notify = feature switch
        {
            FeatureId.ShopCard => button.AddComponent<KV.Feature.S.MainSceneShopCardIconNotify>(),
            FeatureId.ShopIAP => button.AddComponent<KV.Feature.S.MainSceneDirectShopIconNotify>(),
            _ => null,
        };
        if (notify is null) return;
        var dot = UiKit.Sprite(button, "icon_notify", "icon_notify", 22, 22, 6, 60, 20, UISpriteType.Simple);
        dot.GameObject.SetActive(false);
        notify.icon_notify = dot.GameObject;
    }

    // The battle pass button also shows the level reached and a red dot while something waits.
    private static FeatureButtonView BattlePassButton(UISprite button)
    {
        var view = button.GameObject.AddComponent<KV.Feature.BP.BattlePassFeatureButtonView>();
        // The level stands left of the red dot, clear of it, and over the caption: the caption keeps to the button's
        // lower part, shrinking when it takes two lines there ("Passe de combat"), so the level never covers it.
        view.lbLevel = UiKit.Label(button.GameObject, "lb_level", string.Empty, TextSizes.Small - 2, 5, 18, 19, 56, 18, UIStyle.Accent);
        if (button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } caption)
        {
            caption.Transform.LocalPosition = new System.Numerics.Vector3(14, -9, 0);
            caption.SetDimensions(100, 36);
            caption.Overflow = UILabelOverflow.ShrinkContent;
        }
        var notify = button.GameObject.AddComponent<KV.Feature.BP.MainSceneBattlePassIconNotify>();
        notify.icon_notify = KV.Feature.BP.BattlePassTemplates.Dot(button.GameObject, 62, 22);
        return view;
    }

    private static string FeatureTerm(FeatureId feature) => feature switch
    {
        FeatureId.ChallengeMap => "CHALLENGE_MAP",
        FeatureId.ShopCard => "SHOP_CARD",
        FeatureId.ShopIAP => "SHOP_IAP",
        FeatureId.Bulletin => "BULLETIN",
        FeatureId.BattlePass => "BATTLE_PASS",
        _ => feature.ToString().ToUpperInvariant(),
    };
}

/// <summary>The hub's main screen's mediator: it holds the screen and its signal and listens to nothing.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public MainPopup View { get; set; } = null!;
    [Inject] public MainPopupSignal MainPopupSignal { get; set; } = null!;
}
