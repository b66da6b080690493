using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Feature.IT;
using KV.Feature.TT;

namespace KV.Feature.ST;

/// <summary>The tabs of the settings window; the numbers are fixed. <see cref="Developer"/> shows only in developer mode.</summary>
public enum SettingTab
{
    Game = 0,
    Account = 1,
    Control = 2,
    GiftCode = 3,
    Developer = 4,
    Language = 5,
    Support = 6,
}

/// <summary>
/// The settings popup: a vertical tab bar on the left, one panel per tab on the right. It always opens on the
/// account tab; the gift-code tab is left out on the title screen.
/// </summary>
public sealed class SettingWindow : BasePopup
{
    public const string TitleScene = "Title";

    public GameObject? tabWidget;
    public AbsTab? game;
    public AbsTab? account;
    public AbsTab? giftCode;
    public AbsTab? control;
    public AbsTab? language;
    public AbsTab? support;
    public SettingTabBar? tabBar;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        BuildTabBar();
    }

    private void BuildTabBar()
    {
        if (tabWidget is null) return;
        tabBar = new SettingTabListAdapter(tabWidget, CreateTabEntries());
    }

    public List<TabEntry<SettingTab>> CreateTabEntries()
    {
        var entries = new List<TabEntry<SettingTab>>
        {
            new(SettingTab.Account, ShowPanel),
            new(SettingTab.Game, ShowPanel),
            new(SettingTab.Control, ShowPanel),
            new(SettingTab.Language, ShowPanel),
        };
        if (EngineHost.Current?.Scenes.ActiveScene?.Name != TitleScene) entries.Add(new(SettingTab.GiftCode, ShowPanel));
        entries.Add(new(SettingTab.Support, ShowPanel));
        if (KV.Dev.DeveloperMode.Enabled) entries.Add(new(SettingTab.Developer, OpenDeveloperPanel));
        return entries;
    }

    /// <summary>The developer tab opens the developer panel over the settings.</summary>
    public void OpenDeveloperPanel(SettingTab tab)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowDevToolPopupSignal>(out var signal)) signal.Dispatch();
        else Log.Warning("The developer panel has no command in this scene");
    }

    /// <summary>Shows the tab's panel and hides every other one.</summary>
    public void ShowPanel(SettingTab tab)
    {
        foreach (var (type, panel) in Panels())
        {
            if (panel is null) continue;
            if (type == tab) panel.Show();
            else panel.Hide();
        }
    }

    public IEnumerable<(SettingTab, AbsTab?)> Panels()
    {
        yield return (SettingTab.Account, account);
        yield return (SettingTab.Game, game);
        yield return (SettingTab.Control, control);
        yield return (SettingTab.Language, language);
        yield return (SettingTab.GiftCode, giftCode);
        yield return (SettingTab.Support, support);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (tabBar is null) return;
        tabBar.SetCurrent(SettingTab.Account);
        tabBar.Refresh();
    }

    /// <summary>Renames every tab (after a change of language).</summary>
    public void RefreshTabNames()
    {
        if (tabBar is null) return;
        foreach (var tab in tabBar.Tabs) tab.RefreshTabName();
    }
}

/// <summary>The settings' tab bar: vertical, one toggle group.</summary>
public sealed class SettingTabBar : AbsTabController<SettingTab, TabView>
{
    public SettingTabBar(GameObject parent, List<TabEntry<SettingTab>> entries) : base(parent, entries) { }

    public override float OffsetX => 10;
    public override int OffsetY => -30;
    public override int ItemWidth => 264;
    public override int GridItemHeightOffset => 10;
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
    public override bool EnableWgDeactive => false;
    public override int Arrangement => 1;
}

/// <summary>One settings tab: its localized name and its icon.</summary>
public sealed class TabView : AbsTab<SettingTab>
{
    public UISprite? icon;

    public override string GetTabName(SettingTab tabValue) => LocalizedTerms.Resolve("SETTING_TAB_" + tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        foreach (var label in labels)
        {
            label.Pivot = UIPivot.Left;
            label.Transform.LocalPosition = new Vector3(-38, 0, 0);
        }
        icon = UiKit.Sprite(GameObject, "Icon", "icon_setting", 40, 40, 10, 48 - 132 + 20, 0, UISpriteType.Simple);
    }

    public override void OnInit() => KV.Core.GameUtils.ApplySprite(icon, new KV.Core.UI.SpriteRef("icon_setting" + value, "IconAtlas", 40));

    /// <summary>The tint of the tabs: the others recede, the selected one keeps its panel and takes the accent caption.</summary>
    public static readonly Color SelectedTint = Color.White, UnselectedTint = new(0.42f, 0.45f, 0.52f);

    public override void OnChangeValue(bool selected)
    {
        base.OnChangeValue(selected);
        if (background is not null) background.Color = selected ? SelectedTint : UnselectedTint;
        foreach (var label in labels) label.Color = selected ? UIStyle.Accent : UIStyle.Text;
    }
}

/// <summary>The base of the settings' panels.</summary>
public abstract class AbsTab : View
{
    public void Show()
    {
        GameObject.SetActive(true);
        OnShowPanel();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Runs each time the panel is shown.</summary>
    public abstract void OnShowPanel();

    /// <summary>A setting row under <paramref name="parent"/> bound to <paramref name="item"/>; width -1 keeps the template width.</summary>
    public SettingItemView AddItem(GameObject parent, SettingItemLogic item, int width)
    {
        var go = AssetLoader.InstantiateFromPath(parent, UiPaths.SettingPopupItemView, keepTemplateScale: true);
        go.Name = item.Name;
        var row = go.GetComponent<SettingItemView>()!;
        if (width > 0 && row.background is not null)
        {
            row.background.SetDimensions(width, row.background.Height);
            if (go.GetComponent<UIBoxCollider>() is { } box) box.Size = new Vector3(width, row.background.Height, 0);
        }
        row.Bind(item);
        return row;
    }

    /// <summary>The binding of T in this panel's context, or null where the scene has none.</summary>
    protected T? Optional<T>() where T : class =>
        (Context ?? GetComponentInParent<BasePopup>()?.Context)?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    protected void Tooltip(string term) =>
        Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve(term), false));
}

/// <summary>The logic behind one setting row: its title, and what a click does.</summary>
public abstract class SettingItemLogic
{
    public abstract string Title { get; }

    /// <summary>The row's name in the window (its object's name).</summary>
    public virtual string Name => GetType().Name;

    public abstract void BindView(SettingItemView view);

    public abstract void OnClick(GameObject? clicked);
}

/// <summary>A switch kept in the preferences under its key; a click stores the other state, shows it and runs the change.</summary>
public class ToggleSettingLogic : SettingItemLogic
{
    private SettingItemView? _view;

    public ToggleSettingLogic(string key, string titleTerm, bool defaultValue, Action<bool>? onChanged = null, string? name = null)
    {
        Name = name ?? GetType().Name;
        Key = key;
        LabelText = titleTerm;
        Default = defaultValue;
        Changed = onChanged;
    }

    public override string Name { get; }
    public string Key { get; }
    /// <summary>The key of the row's label text.</summary>
    public string LabelText { get; }
    public bool Default { get; }
    public Action<bool>? Changed { get; }

    public bool Value => GamePrefs.GetBool(Key, Default);

    public override string Title => LocalizedTerms.Resolve(LabelText);

    public override void BindView(SettingItemView view)
    {
        _view = view;
        view.ShowState(Value);
    }

    public override void OnClick(GameObject? clicked)
    {
        var value = !Value;
        GamePrefs.SetBool(Key, value);
        _view?.ShowState(value);
        Changed?.Invoke(value);
    }
}

/// <summary>A setting row: the title, a waiting mark until the item reports its state, then the on mark.</summary>
public sealed class SettingItemView : View
{
    public UILabel? lbTitle;
    public UILabel? lbTitleOn;
    public UISprite? background;
    public GameObject? waiting;
    public GameObject? state;
    public GameObject? onMark;
    public GameObject[] clickObjects = [];
    public SettingItemLogic? item;

    protected override void Awake()
    {
        base.Awake();
        foreach (var go in clickObjects) ButtonDetector.GetOrAdd(go).onClick.Add(OnClickItem);
    }

    public void Bind(SettingItemLogic bound)
    {
        item = bound;
        RefreshTitle();
        waiting?.SetActive(true);
        state?.SetActive(false);
        bound.BindView(this);
    }

    public void ShowState(bool on)
    {
        waiting?.SetActive(false);
        state?.SetActive(true);
        onMark?.SetActive(on);
    }

    public bool IsOn => onMark?.ActiveSelf ?? false;

    /// <summary>The row's title in the current language.</summary>
    public void RefreshTitle()
    {
        if (item is null) return;
        if (lbTitle is not null) lbTitle.Text = item.Title;
        if (lbTitleOn is not null) lbTitleOn.Text = item.Title;
    }

    public void OnClickItem(GameObject? clicked) => item?.OnClick(clicked);
}

/// <summary>A settings row follows a change of language: its title is drawn again in the new one.</summary>
public sealed class ItemMediator : Mediator
{
    [Inject] public SettingItemView View { get; set; } = null!;
    [Inject] public LanguageChangedSignal LanguageChanged { get; set; } = null!;

    private Action? _refresh;

    public override void OnRegister() => LanguageChanged.AddListener(_refresh ??= View.RefreshTitle);

    public override void OnRemove()
    {
        if (_refresh is not null) LanguageChanged.RemoveListener(_refresh);
    }
}

/// <summary>Hides the settings window when <see cref="CloseSettingsSignal"/> fires while it is open.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public SettingWindow View { get; set; } = null!;
    [Inject] public CloseSettingsSignal CloseSettings { get; set; } = null!;
    [Inject] public LanguageChangedSignal LanguageChanged { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(CloseSettings, OnClose);
        Listen(LanguageChanged, View.RefreshTabNames);
    }

    private void OnClose()
    {
        if (View.GameObject.ActiveSelf) View.Hide();
    }
}
