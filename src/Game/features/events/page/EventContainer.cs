using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Mathematics;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;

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
    public readonly UISprite?[] tabs = new UISprite?[1];
    public KV.Feature.D.Container? dailyLogin;

    public GameEventType CurrentKind { get; private set; } = GameEventType.DailyLogin;

    public void AnchorTo(UIWidget widget)
    {
        if (container is null) return;
        container.SetAnchor(widget.Transform, 0, 0, 0, 0, 1, 0, 1, 0);
        container.UpdateAnchors();
    }

    public void ShowPage()
    {
        GameObject.SetActive(true);
        this.RunWhenRegistered(() =>
        {
            ViewEvent.Dispatch();
            var active = GameEventUtils.GetActiveEvents(ConfigManager.Get<EventConfig>(), TimeUtils.UtcNow(), Kinds);
            for (var i = 0; i < Kinds.Length; i++) tabs[i]?.GameObject.SetActive(GameEventUtils.FindEvent(active, Kinds[i]) is not null);
            content?.SetActive(active.Count > 0);
            empty?.SetActive(active.Count == 0);
            if (active.Count > 0) OnSelectEvent(GameEventUtils.FindEvent(active, CurrentKind) is not null ? CurrentKind : active[0].GetEventType());
        });
    }

    public void HidePage() => GameObject.SetActive(false);

    public void OnSelectEvent(GameEventType kind)
    {
        CurrentKind = kind;
        dailyLogin?.Hide();
        if (kind == GameEventType.DailyLogin) dailyLogin?.Show();
        for (var i = 0; i < Kinds.Length; i++)
        {
            if (tabs[i] is { } tab) tab.Color = Kinds[i] == kind ? Color.White : KV.Feature.BP.BattlePassTemplates.Unselected;
        }
    }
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
        var strip = UiKit.Child(root, "TabGrid", -420, 190);
        for (var i = 0; i < EventContainer.Kinds.Length; i++)
        {
            var kind = EventContainer.Kinds[i];
            var tab = UiKit.Button(strip, "btn_event_" + kind, LocalizedTerms.Resolve(kind.ToString().ToUpperInvariant()), 240, 72, 3, 0, -i * 76, "bg_44");
            UiKit.Sprite(tab.GameObject, "sp_icon", kind == GameEventType.DailyLogin ? "icon_dailyLogin" : "empty", 40, 40, 5, -90, 0, UISpriteType.Simple);
            view.tabs[i] = tab;
            UiKit.OnClick(tab.GameObject, _ => view.OnSelectEvent(kind));
        }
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
