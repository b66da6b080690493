using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Core.UI;
using KV.ES;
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
    public static readonly BulletinTabType[] Tabs = [BulletinTabType.Event, BulletinTabType.Challenge];

    [Inject] public MainCharacterData? PlayerData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public KV.Feature.GameEvent.EventContainer? eventContainer;
    public GameObject? challengePage;
    public KV.Feature.SM.SecretMissionContainer? secretMissionContainer;
    public readonly UISprite?[] tabButtons = new UISprite?[2];
    public readonly GameObject?[] tabDots = new GameObject?[2];
    public readonly GameObject?[] tabLocks = new GameObject?[2];

    public BulletinTabType CurrentTab { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        var tab = parameter is ShowBulletinPopupParameter p ? p.TabType : BulletinTabType.Event;
        if (tab == BulletinTabType.Event && !EventTabOpen()) tab = BulletinTabType.Challenge;
        OnSelectTab(tab);
    }

    private bool EventTabOpen() => KV.Feature.BP.EventTime.IsKnown(Context?.InjectionBinder is { } b && b.TryGetInstance<GlobalData>(out var g) ? g : null);

    /// <summary>A tap on a tab: the locked event tab fetches the time first and opens once it is known.</summary>
    public void OnTabClicked(BulletinTabType tab)
    {
        if (tab == BulletinTabType.Event && !EventTabOpen() && Context?.InjectionBinder is { } binder)
        {
            KV.Feature.BP.EventTime.WhenKnown(binder, () => OnSelectTab(BulletinTabType.Event));
            return;
        }
        OnSelectTab(tab);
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
        RefreshTabs();
    }

    /// <summary>The selected tab is lit; the other shows its red dot while something waits there.</summary>
    public void RefreshTabs()
    {
        var open = EventTabOpen();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var selected = Tabs[i] == CurrentTab;
            if (tabButtons[i] is { } button)
            {
                button.SpriteName = selected ? "btn_1" : "btn_default";
                button.Color = selected ? Color.White : KV.Feature.BP.BattlePassTemplates.Unselected;
            }
            tabLocks[i]?.SetActive(Tabs[i] == BulletinTabType.Event && !open);
            tabDots[i]?.SetActive(!selected && HasNotice(Tabs[i], PlayerData, ConfigManager));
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
        for (var i = 0; i < BulletinPopup.Tabs.Length; i++)
        {
            var tab = BulletinPopup.Tabs[i];
            var button = UiKit.Button(root, "btn_tab_" + tab, LocalizedTerms.Resolve("BULLETIN_TAB_" + tab.ToString().ToUpperInvariant()), 214, 54, 3, -470 + i * 224, 268);
            popup.tabButtons[i] = button;
            popup.tabDots[i] = KV.Feature.BP.BattlePassTemplates.Dot(button.GameObject, 96, 20);
            var lockIcon = UiKit.Sprite(button.GameObject, "sp_lock", "icon_lock", 24, 24, 6, -84, 0, UISpriteType.Simple);
            lockIcon.GameObject.SetActive(false);
            popup.tabLocks[i] = lockIcon.GameObject;
            UiKit.OnClick(button.GameObject, _ => popup.OnTabClicked(tab));
        }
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
