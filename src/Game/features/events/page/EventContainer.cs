using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Resources;

namespace KV.Feature.GameEvent;

/// <summary>The first opening of the event page, reported once per account.</summary>
public sealed class ViewEventSignal : Signal;

public sealed class ViewEventFirstTimeCmd : Command
{
    public const string Key = CoreloopMetrics.ViewEventFirstTimeEvent;

    [Inject] public UserData UserData { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            InjectionBinder.TryGetInstance<MetricsTracker>(out var tracker);
            OncePerAccount.Send(tracker, UserData.MetricData, Key, t => t.Coreloop.ViewEventFirstTime(t.Coreloop.CommonParameters(MainCharacterData)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>
/// The event page of the bulletin: a strip with a tab per running event and, for the daily login, its calendar;
/// with no event running, the empty text instead.
/// </summary>
public sealed class EventContainer : View
{
    public static readonly GameEventType[] Kinds = [GameEventType.DailyLogin];

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ViewEventSignal ViewEvent { get; set; } = null!;

    public UIWidget? container;
    public GameObject? content;
    public GameObject? empty;
    public GameObject? tabParent;
    public EventTabController? tabController;
    public KV.Feature.D.Container? dailyLogin;

    public GameEventType CurrentKind { get; private set; } = GameEventType.DailyLogin;

    /// <summary>Builds the strip with a tab per kind, each selecting its event.</summary>
    public void BuildTabs()
    {
        if (tabParent is null || tabController is not null) return;
        tabController = new EventTabController(tabParent, [.. Kinds.Select(k => new KV.Feature.IT.TabEntry<GameEventType>(k, OnSelectEvent))]);
    }

    public void AnchorTo(UIWidget widget)
    {
        if (container is null) return;
        container.SetAnchor(widget.Transform, 0, 0, 0, 0, 1, 0, 1, 0);
        container.UpdateAnchors();
    }

    public void ShowPage()
    {
        GameObject.SetActive(true);
        this.WhenViewRegistered(() =>
        {
            ViewEvent.Dispatch();
            var active = GameEventUtils.GetActiveEvents(ConfigManager.Get<EventConfig>(), TimeUtils.UtcNow(), Kinds);
            // A tab shows only while an event of its kind runs; the strip falls back to the first kind when the current one is hidden.
            tabController?.Refresh(kind => GameEventUtils.FindEvent(active, kind) is not null);
            content?.SetActive(active.Count > 0);
            empty?.SetActive(active.Count == 0);
        });
    }

    public void HidePage() => GameObject.SetActive(false);

    public void OnSelectEvent(GameEventType kind)
    {
        CurrentKind = kind;
        dailyLogin?.Hide();
        if (kind == GameEventType.DailyLogin) dailyLogin?.Show();
    }
}

/// <summary>The vertical strip of the event page, one tab per running event.</summary>
public sealed class EventTabController(GameObject parent, List<KV.Feature.IT.TabEntry<GameEventType>> entries)
    : KV.Feature.IT.AbsTabController<GameEventType, EventTabView>(parent, entries)
{
    public override float OffsetX => 5;
    public override int OffsetY => -40;
    public override int ItemWidth => 300;
    public override int ItemHeight => 72;
    public override int GridItemHeightOffset => 4;
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>An event's tab: the event's name, its icon, and a highlight while it is the one shown.</summary>
public sealed class EventTabView : KV.Feature.IT.HighlightedIconTab<GameEventType>
{
    public override string GetTabName(GameEventType kind) => LocalizedTerms.Resolve(kind.ToString().ToUpperInvariant());

    // The icon stands at the tab's left, clear of the event's name.
    public override void OnMapValue() => MapHighlightAndIcon(-115, 40);

    public override void OnInit()
    {
        base.OnInit();
        if (icon is null) return;
        if (value == GameEventType.DailyLogin) KV.Core.GameUtils.ApplySprite(icon, new KV.Core.UI.SpriteRef(IconNames.ICON_DAILY_LOGIN, "IconAtlas", 40));
        else icon.SpriteName = "empty";
    }

    public override KV.Core.UI.SpriteRef BgWhenDeactive() => new("bg_10", "AtlasElement", 0, true);
}

/// <summary>The event page's signal and command.</summary>
public sealed class EventBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder) =>
        commandBinder.Bind<ViewEventSignal>().To<ViewEventFirstTimeCmd>();
}

public static class EventTemplates
{
    [Template(UiPaths.EventContainer)]
    private static GameObject Build()
    {
        var root = UiKit.Root("EventContainer");
        var view = root.AddComponent<EventContainer>();
        view.container = root.AddComponent<UIWidget>();
        view.container.SetDimensions(1100, 560);
        view.tabParent = UiKit.Child(root, "TabStrip", -440, 230);
        view.BuildTabs();
        // The calendar keeps its own layout, scaled to the room beside the strip.
        var content = UiKit.Child(root, "Content", 130, 0);
        content.Transform.LocalScale = new System.Numerics.Vector3(0.76f, 0.76f, 1f);
        var area = content.AddComponent<UIWidget>();
        area.SetDimensions(1100, 560);
        view.dailyLogin = AssetLoader.InstantiateFromPath(content, UiPaths.DailyLoginContainer, keepTemplateScale: true).GetComponent<KV.Feature.D.Container>();
        view.dailyLogin?.AnchorTo(area);
        view.content = content;
        var empty = UiKit.Label(root, "lb_empty", LocalizedTerms.Resolve("EVENT_EMPTY"), TextSizes.Body, 3, 0, 0, 800, 40, UIStyle.TextDim);
        empty.GameObject.SetActive(false);
        view.empty = empty.GameObject;
        return root;
    }
}
