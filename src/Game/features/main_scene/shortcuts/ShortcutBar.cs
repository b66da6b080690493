using KV.Content.Templates;
using KV.Core.Resources;
using KV.Flow;
using KV.Feature.UT;

namespace KV.Feature.MS;

/// <summary>
/// A row of shortcut buttons to the hero's screens: inventory, crafting, quests, mastery and skills. Each button
/// dispatches the signal that opens its screen. Crafting has no screen in this game yet, so its button stays hidden.
/// </summary>
public sealed class Common : View
{
    public UISprite? btn_inventory;
    public UISprite? btn_craft;
    public UISprite? btn_quest;
    public UISprite? btn_mastery;
    public UISprite? btn_skill;
    public UIGrid? grid_buttons;

    protected override void Awake()
    {
        base.Awake();
        Sound(btn_inventory, SoundId.ClickInventory);
        Sound(btn_mastery, SoundId.ClickMastery);
        Sound(btn_skill, SoundId.ClickSkill);
        OnClick(btn_inventory, Dispatch<KV.Feature.E.ShowEquipmentPopupSignal>);
        OnClick(btn_quest, Dispatch<KV.Feature.Q.ShowQuestPopupSignal>);
        OnClick(btn_mastery, Dispatch<KV.Feature.MT.ShowMasteryPopupSignal>);
        OnClick(btn_skill, Dispatch<KV.Feature.SK.ShowSkillPopupSignal>);
        OnClick(btn_craft, () => Get<KV.Feature.E.ShowCraftingPopupSignal>()?.Dispatch(new KV.Feature.E.ShowCraftingPopupParameter()));
        // Its command opens nothing, so the bar does not offer it.
        btn_craft?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The buttons shown may have changed while the bar was away: the grid lays them out again next frame.
        if (grid_buttons is not null) grid_buttons.RepositionNow = true;
    }

    /// <summary>Every button the hero may use: quests and mastery only once their features are unlocked.</summary>
    public void ShowFull()
    {
        btn_skill?.GameObject.SetActive(true);
        btn_inventory?.GameObject.SetActive(true);
        ShowMainButtons();
    }

    /// <summary>The hub's form: the bar shows, its quest and mastery buttons only once their features are unlocked.</summary>
    public void ShowMainButtons()
    {
        GameObject.SetActive(true);
        var hero = Get<MainCharacterData>();
        var config = Get<ConfigManager>();
        FeatureUnlockRules.SetActiveByFeature(btn_quest?.GameObject, FeatureId.Quest, null, hero, config);
        FeatureUnlockRules.SetActiveByFeature(btn_mastery?.GameObject, FeatureId.Mastery, null, hero, config);
        grid_buttons?.Reposition();
    }

    /// <summary>The short form: without the quest, mastery and skill buttons.</summary>
    public void ShowReduced()
    {
        GameObject.SetActive(true);
        btn_quest?.GameObject.SetActive(false);
        btn_mastery?.GameObject.SetActive(false);
        btn_skill?.GameObject.SetActive(false);
        btn_inventory?.GameObject.SetActive(true);
        grid_buttons?.Reposition();
    }

    public void HideBar() => GameObject.SetActive(false);

    private T? Get<T>() where T : class => (Context ?? OwnerContext())?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    // The popup shows the bar before the bar's own view has joined the scene: the popup's context serves then.
    private IContext? OwnerContext()
    {
        for (var parent = GameObject.Transform.Parent; parent is not null; parent = parent.Parent)
            if (parent.GameObject.GetComponent<View>() is { Context: { } context }) return context;
        return null;
    }

    private void Dispatch<TSignal>() where TSignal : Signal
    {
        if (Get<TSignal>() is { } signal) signal.Dispatch();
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }

    private static void Sound(UISprite? button, SoundId sound)
    {
        if (button is null) return;
        (button.GameObject.GetComponent<ManualSound>() ?? button.GameObject.AddComponent<ManualSound>()).SetSound(sound);
    }

    private static void OnClick(UISprite? button, Action action)
    {
        if (button is not null) UiKit.OnClick(button.GameObject, _ => action());
    }
}

/// <summary>Where a foldable bar is in its fold.</summary>
public enum FoldState
{
    Collapsing = 0,
    Collapsed = 1,
    Extending = 2,
    Extend = 3,
}

/// <summary>
/// A short shortcut bar that is always there and a full one that folds out of it with the extend button and back
/// in with the collapse button. While a fold runs a blocker takes every tap.
/// </summary>
public sealed class FoldableCommonButtonContainer : View
{
    public GameObject? wg_blocker;
    public GameObject? wg_fullHolder;
    public GameObject? wg_reducedHolder;
    public UISprite? btn_extend;
    public UISprite? btn_collapse;
    public float duration = 0.25f;

    public Common? fullBar;
    public Common? reducedBar;
    private readonly List<UITweener> _tweens = new();
    private float _timer;

    public FoldState State { get; private set; } = FoldState.Collapsed;
    public IReadOnlyList<UITweener> Tweens => _tweens;

    protected override void Awake()
    {
        base.Awake();
        fullBar = Bar(wg_fullHolder);
        reducedBar = Bar(wg_reducedHolder);
        CollectTweens(GameObject, _tweens);
        if (btn_extend is not null) UiKit.OnClick(btn_extend.GameObject, _ => Extend());
        if (btn_collapse is not null) UiKit.OnClick(btn_collapse.GameObject, _ => Collapse());
    }

    private static Common? Bar(GameObject? holder)
    {
        if (holder is null) return null;
        var bar = AssetLoader.InstantiateFromPath(holder, UiPaths.CommonButtonContainer, keepTemplateScale: true);
        bar.SetLayerRecursively(holder.Layer);
        return bar.GetComponent<Common>();
    }

    private static void CollectTweens(GameObject root, List<UITweener> into)
    {
        into.AddRange(root.GetComponents<UITweener>());
        foreach (var child in root.Transform.Children) CollectTweens(child.GameObject, into);
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // The popup may have been moved onto its camera's layer after the bars were made.
        fullBar?.GameObject.SetLayerRecursively(GameObject.Layer);
        reducedBar?.GameObject.SetLayerRecursively(GameObject.Layer);
        fullBar?.ShowFull();
        reducedBar?.ShowReduced();
        State = FoldState.Collapsed;
        UpdateButtons();
        foreach (var tween in _tweens)
        {
            tween.Duration = duration;
            tween.PlayForward();
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
        _timer = 0f;
    }

    public void HideContainer() => GameObject.SetActive(false);

    public void Extend()
    {
        State = FoldState.Extending;
        _timer = duration;
        UpdateButtons();
        foreach (var tween in _tweens) tween.PlayForward();
    }

    public void Collapse()
    {
        State = FoldState.Collapsing;
        _timer = duration;
        UpdateButtons();
        foreach (var tween in _tweens) tween.PlayReverse();
    }

    protected override void Update()
    {
        UpdateButtons();
        if (_timer <= 0f) return;
        _timer -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (_timer > 0f) return;
        if (State == FoldState.Collapsing) State = FoldState.Collapsed;
        else if (State == FoldState.Extending) State = FoldState.Extend;
        UpdateButtons();
    }

    private void UpdateButtons()
    {
        wg_blocker?.SetActive(State is FoldState.Collapsing or FoldState.Extending);
        btn_collapse?.GameObject.SetActive(State is FoldState.Extend or FoldState.Collapsing);
        btn_extend?.GameObject.SetActive(State is FoldState.Collapsed or FoldState.Extending);
        // A folded-in bar takes no taps.
        wg_fullHolder?.SetActive(State != FoldState.Collapsed);
    }
}

/// <summary>The shortcut bars' widgets.</summary>
public static class ShortcutBarTemplates
{
    public const int ButtonWidth = 130, ButtonHeight = 48, Cell = 56;

    [Template(UiPaths.CommonButtonContainer)]
    private static GameObject Bar()
    {
        var root = UiKit.Root("CommonButtonContainer");
        var view = root.AddComponent<Common>();
        var gridGo = UiKit.Child(root, "grid_buttons");
        var grid = gridGo.AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Horizontal;
        grid.CellWidth = ButtonWidth + 8;
        grid.CellHeight = Cell;
        view.grid_buttons = grid;
        // Named in their order along the bar: the grid sorts by name.
        view.btn_inventory = Button(gridGo, "0_btn_inventory", "BTN_INVENTORY");
        view.btn_craft = Button(gridGo, "1_btn_craft", "BTN_CRAFTING");
        view.btn_quest = Button(gridGo, "2_btn_quest", "QUEST");
        view.btn_mastery = Button(gridGo, "3_btn_mastery", "MASTERY");
        view.btn_skill = Button(gridGo, "4_btn_skill", "SKILL");
        grid.Sorting = UIGridSorting.Alphabetic;
        return root;
    }

    private static UISprite Button(GameObject grid, string name, string term) =>
        UiKit.Button(grid, name, LocalizedTerms.Resolve(term), ButtonWidth, ButtonHeight, 12, 0, 0, "btn_default");

    [Template(UiPaths.FoldableCommonButtonContainer)]
    private static GameObject Foldable()
    {
        var root = UiKit.Root("FoldableCommonButtonContainer");
        root.SetActive(false);
        var view = root.AddComponent<FoldableCommonButtonContainer>();
        // The short bar stands in the screen's bottom row (the map's); the full one folds out sideways in the row
        // above it, starting over the short bar's button, so that the whole bar stays on the screen.
        view.wg_reducedHolder = UiKit.Child(root, "wg_reducedHolder", 0, 0);
        var full = UiKit.Child(root, "wg_fullHolder", 0, Cell + 8);
        view.wg_fullHolder = full;
        var fold = full.AddComponent<TweenScale>();
        fold.From = new Vector3(0.01f, 1f, 1f);
        fold.To = Vector3.One;
        fold.Enabled = false;
        var blocker = UiKit.Sprite(root, "wg_blocker", "white", 4000, 4000, 30, type: UISpriteType.Simple);
        blocker.Color = new Color(0, 0, 0, 0f);
        blocker.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(4000, 4000, 0);
        view.wg_blocker = blocker.GameObject;
        view.btn_extend = UiKit.Button(root, "btn_extend", "+", 48, 48, 12, ButtonWidth / 2f + 34, 0, "btn_green");
        view.btn_collapse = UiKit.Button(root, "btn_collapse", "-", 48, 48, 12, ButtonWidth / 2f + 34, 0, "btn_default");
        root.SetActive(true);
        return root;
    }
}
