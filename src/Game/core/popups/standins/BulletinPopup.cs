/*
 * Opens the bulletin screen and shows its event content. The command wraps its injected tab in a
 * parameter and hands it to the popup it gets or creates. The popup records the tab, then shows
 * its event container, which displays the login calendar it instantiated on waking. The template
 * method wires the popup, container and anchor area together, and those links are what the later
 * calls rely on.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.Scenes;

namespace KV.Feature.BU;

/// <summary>The bulletin's tabs.</summary>
public enum BulletinTabType
{
    Event = 0,
    Challenge = 1,
}

public sealed class ShowBulletinPopupSignal : Signal<BulletinTabType>;

/// <summary>
/// Least form of the bulletin: its event tab holds the event container, whose one event today is the daily
/// login calendar. The bulletin's other tabs come with the bulletin feature.
/// </summary>
public sealed class BulletinPopup : BasePopup
{
    public EventContainer? events;

    public BulletinTabType Tab { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        // A parameter of another type selects the event tab. The value is only recorded here: the
        // event container is shown for either tab.
        Tab = parameter is BulletinParameter p ? p.Tab : BulletinTabType.Event;
        events?.Show();
    }
}

public sealed class BulletinParameter(BulletinTabType tab) : PopupParameter
{
    public BulletinTabType Tab { get; } = tab;
}

/// <summary>The event tab: builds the daily login calendar, anchors it and shows it.</summary>
public sealed class EventContainer : View
{
    public UIWidget? area;
    public KV.Feature.D.Container? dailyLogin;

    protected override void Awake()
    {
        base.Awake();
        // A container assigned beforehand is kept as it is, neither instantiated again nor
        // anchored here.
        if (dailyLogin is not null) return;
        // The component lookup can come back null, hence the null-conditional calls on the
        // container afterwards.
        dailyLogin = AssetLoader.InstantiateFromPath(GameObject, UiPaths.DailyLoginContainer, keepTemplateScale: true).GetComponent<KV.Feature.D.Container>();
        if (area is not null) dailyLogin?.AnchorTo(area);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        dailyLogin?.Show();
    }
}

public sealed class ShowBulletinPopupCmd : ShowPopupCmd
{
    [Inject] public BulletinTabType Tab { get; set; }

    public override string GetAssetPath() => UiPaths.BulletinPopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;
    public override void Execute() => GetOrCreatePopup<BulletinPopup>().Show(new BulletinParameter(Tab));
}

public static class BulletinTemplates
{
    [Template(UiPaths.BulletinPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("BulletinPopup");
        var popup = root.AddComponent<BulletinPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("BULLETIN"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        var tab = UiKit.Child(root, "EventContainer", 0, -30);
        var area = tab.AddComponent<UIWidget>();
        area.SetDimensions(1100, 560);
        var events = tab.AddComponent<EventContainer>();
        events.area = area;
        popup.events = events;
        return root;
    }
}
