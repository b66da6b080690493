using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Flow;

namespace KV.Feature.BU;

/// <summary>The bulletin's tabs; the update page has no tab.</summary>
public enum BulletinTabType
{
    Event = 0,
    Update = 1,
    Challenge = 2,
}

public sealed class ShowBulletinPopupSignal : Signal<BulletinTabType>;

public sealed class ShowBulletinPopupParameter(BulletinTabType tab) : PopupParameter
{
    public BulletinTabType TabType { get; } = tab;
}

/// <summary>
/// The bulletin: a strip of tabs over the event page (the running events, the daily login among them) and the
/// challenge page. The event tab needs the time of the events' dates: until it is known the tab is locked, the
/// popup opens on the challenges, and a tap on the tab fetches the time first.
/// </summary>
public sealed class BulletinPopup : BasePopup
{
    [Inject] public MainCharacterData? PlayerData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }
    [Inject] public GlobalData? GlobalData { get; set; }
    [Inject] public IInjectionBinder? InjectionBinder { get; set; }

    public GameObject? tabContainer;
    public KV.Feature.GameEvent.EventContainer? eventContainer;
    public GameObject? challengePage;
    public KV.Feature.SM.SecretMissionContainer? secretMissionContainer;
    public BulletinPopupTabController? tabController;

    public BulletinTabType CurrentTab { get; private set; }

    public override bool EnableBack() => true;

    /// <summary>The tabs in strip order: the event tab, locked until the events' time is known, then the challenges.</summary>
    public List<KV.Feature.IT.TabEntry<BulletinTabType>> TabInitInfos() =>
    [
        new(BulletinTabType.Event, OnSelectTab, new EventTabLockLogic(GlobalData, InjectionBinder)),
        new(BulletinTabType.Challenge, OnSelectTab),
    ];

    protected override void OnShowPopup<T>(T parameter)
    {
        var tab = parameter is ShowBulletinPopupParameter p ? p.TabType : BulletinTabType.Event;
        if (tab == BulletinTabType.Event && !KV.Feature.BP.EventTime.IsKnown(GlobalData)) tab = BulletinTabType.Challenge;
        // The strip is built on the first show, once the popup holds what the event tab's lock reads.
        if (tabController is null && tabContainer is not null)
        {
            tabController = new BulletinPopupTabController(tabContainer, TabInitInfos());
            foreach (var view in tabController.Tabs) view.GameObject.Name = "btn_tab_" + view.value;
        }
        if (tabController is null)
        {
            OnSelectTab(tab);
            return;
        }
        tabController.SetCurrent(tab);
        tabController.Refresh();
    }

    public void OnSelectTab(BulletinTabType tab)
    {
        CurrentTab = tab;
        challengePage?.SetActive(false);
        secretMissionContainer?.Hide();
        eventContainer?.HidePage();
        if (tab == BulletinTabType.Challenge)
        {
            challengePage?.SetActive(true);
            secretMissionContainer?.Show();
        }
        else if (tab == BulletinTabType.Event) eventContainer?.ShowPage();
        if (tabController is not null) foreach (var view in tabController.Tabs) view.OnUpdateData();
    }

    /// <summary>
    /// Holds the event tab while the events' time is unknown; a touch fetches the time behind the loading popup and
    /// opens the tab once it is known, or says the events need the internet.
    /// </summary>
    public sealed class EventTabLockLogic(GlobalData? globalData, IInjectionBinder? injectionBinder) : KV.Feature.IT.ITabLock
    {
        public bool IsLock() => !KV.Feature.BP.EventTime.IsKnown(globalData);

        public void OnClick(Action onSuccess)
        {
            if (injectionBinder is not null) KV.Feature.BP.EventTime.WhenKnown(injectionBinder, onSuccess);
        }
    }

    /// <summary>Event: a daily-login day to claim. Challenge: a secret mission open and not yet won.</summary>
    public static bool HasNotice(BulletinTabType tab, MainCharacterData? player, ConfigManager? config) =>
        player is not null && config is not null && tab switch
        {
            BulletinTabType.Event => KV.Feature.D.DailyLoginEventUtils.HasClaimableDay(player, config, TimeUtils.UtcNow()),
            BulletinTabType.Challenge => KV.Feature.SM.SecretMissionUtils.HasChallengeUnCompleted(player, config),
            _ => false,
        };
}

/// <summary>The bulletin's strip of tabs across the top.</summary>
public sealed class BulletinPopupTabController(GameObject parent, List<KV.Feature.IT.TabEntry<BulletinTabType>> entries)
    : KV.Feature.IT.AbsTabController<BulletinTabType, BulletinPopupTabView>(parent, entries)
{
    public override float OffsetX => 0;
    public override int OffsetY => 27;
    public override int ItemWidth => 214;
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>A bulletin tab: its name, a lock while it cannot open, and a red dot while something waits behind it.</summary>
public sealed class BulletinPopupTabView : KV.Feature.IT.AbsTab<BulletinTabType>
{
    public GameObject? spNotify;
    public GameObject? spLock;

    public override string GetTabName(BulletinTabType tab) => LocalizedTerms.Resolve("BULLETIN_TAB_" + tab.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        spNotify = notify;
        var lockIcon = UiKit.Sprite(GameObject, "sp_lock", "icon_lock", 24, 24, 6, -84, 0, UISpriteType.Simple);
        lockIcon.GameObject.SetActive(false);
        spLock = lockIcon.GameObject;
    }

    // The bar puts the marker at its own edge after mapping; the bulletin's dot sits in the tab's top right corner.
    public override void OnCreated()
    {
        if (spNotify is not null) spNotify.Transform.LocalPosition = new System.Numerics.Vector3(96, 20, 0);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        var selected = toggle?.Value ?? false;
        spNotify?.SetActive(!selected && BulletinPopup.HasNotice(value, KV.Feature.MS.ItemView.Optional<MainCharacterData>(this), KV.Feature.MS.ItemView.Optional<ConfigManager>(this)));
        spLock?.SetActive(tabLock?.IsLock() == true);
    }
}

public sealed class ShowBulletinPopupCmd : ShowPopupCmd
{
    [Inject] public BulletinTabType Tab { get; set; }

    public override string GetAssetPath() => UiPaths.BulletinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<BulletinPopup>().Show(new ShowBulletinPopupParameter(Tab));
}

/// <summary>The red dot of the hub's bulletin button: the bulletin is unlocked and a daily-login day waits.</summary>
public sealed class MainSceneBulletinIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public override bool IsNotify() =>
        MainCharacterData is { } player && ConfigManager is { } config && KV.Flow.FeatureUnlockRules.IsFeatureUnlocked(FeatureId.Bulletin, player, config)
        && (BulletinPopup.HasNotice(BulletinTabType.Event, player, config) || BulletinPopup.HasNotice(BulletinTabType.Challenge, player, config));

    protected override float CheckInterval() => 1f;
}

public static class BulletinTemplates
{
    [Template(UiPaths.BulletinPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("BulletinPopup");
        var popup = root.AddComponent<BulletinPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BULLETIN"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        // The frame would stand across the hub's resources bar and bottom row: the hub is hidden behind it instead.
        PopupTemplates.Opaque(root);
        popup.tabContainer = UiKit.Child(root, "TabContainer", -363, 241);
        var eventArea = UiKit.Child(root, "wg_event", 0, -30);
        eventArea.AddComponent<UIWidget>().SetDimensions(1100, 560);
        var events = AssetLoader.InstantiateFromPath(eventArea, UiPaths.EventContainer, keepTemplateScale: true).GetComponent<KV.Feature.GameEvent.EventContainer>()!;
        events.AnchorTo(eventArea.GetComponent<UIWidget>()!);
        popup.eventContainer = events;
        var challenge = UiKit.Child(root, "wg_challenge", 0, -30);
        var challengeArea = challenge.AddComponent<UIWidget>();
        challengeArea.SetDimensions(1100, 560);
        var missions = AssetLoader.InstantiateFromPath(challenge, UiPaths.SecretMissionContainer, keepTemplateScale: true).GetComponent<KV.Feature.SM.SecretMissionContainer>()!;
        missions.AttachTo(challengeArea);
        missions.emptyLabel = UiKit.Label(challenge, "lb_empty", LocalizedTerms.Resolve("CHALLENGE_EMPTY"), TextSizes.Body, 3, 0, 0, 800, 40, UIStyle.TextDim).GameObject;
        popup.secretMissionContainer = missions;
        challenge.SetActive(false);
        popup.challengePage = challenge;
        return root;
    }
}
