using KV.Content.Templates;
using KV.Flow;
using KV.Feature.TT;

namespace KV.Feature.WM;

/// <summary>
/// The world map's difficulty drop-down: a button shows the chosen difficulty; pressed, it opens a list of the
/// three; those above the highest unlocked one show a lock and, picked, say that the node is locked. The world map
/// sets the highest unlocked difficulty and hears the choice through its difficulty signal.
/// </summary>
public sealed class DiffSelection : View
{
    [Inject] public SelectDifficultySignal difficultySelected { get; set; } = null!;
    [Inject] public MainCharacterData playerData { get; set; } = null!;
    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal showNotice { get; set; } = null!;

    public UILabel? label;
    public UISprite? buttonSprite;
    public GameObject? toggleButton;
    public TweenScale? listTween;
    public GameObject? listObject;

    public Difficulty difficulty = Difficulty.Normal;
    public Difficulty highest = Difficulty.Normal;
    public readonly List<DiffView> views = new();

    private Action _onOpen = () => { };
    private Action<Difficulty> _onSelect = _ => { };
    private Action<GameObject?, bool>? _anyClick;

    protected override void Awake()
    {
        base.Awake();
        views.AddRange(GetComponentsInChildren<DiffView>(includeInactive: true));
        foreach (var view in views) view.AddClickHandler(Select);
        if (toggleButton is not null) UiKit.OnClick(toggleButton, _ => Toggle());
        _anyClick = OnAnyClick;
        UISystem.Current.Pressed += _anyClick;
        SetPopupOpen(false);
        this.WhenViewRegistered(() =>
        {
            // Hidden until the harder difficulties are open to the player.
            if (!FeatureUnlockRules.IsFeatureUnlocked(FeatureId.HardHellMode, playerData, configManager)) GameObject.SetActive(false);
            else SetMaxDifficulty(difficulty, highest);
        });
    }

    protected override void OnDestroy()
    {
        if (_anyClick is not null) UISystem.Current.Pressed -= _anyClick;
        base.OnDestroy();
    }

    public void AddOpenHandler(Action handler) => _onOpen += handler;
    public void AddSelectHandler(Action<Difficulty> handler) => _onSelect += handler;

    public bool IsOpen => listObject?.ActiveSelf == true;

    /// <summary>Shows the control only past Normal, locks what lies above <paramref name="top"/> and marks the choice.</summary>
    public void SetMaxDifficulty(Difficulty selected, Difficulty top)
    {
        if (Registered && FeatureUnlockRules.IsFeatureUnlocked(FeatureId.HardHellMode, playerData, configManager)) GameObject.SetActive(top > Difficulty.Normal);
        highest = top;
        foreach (var view in views) view.ShowLocked(view.difficulty > top);
        Select(selected, silent: true);
    }

    public void Select(Difficulty chosen, bool silent)
    {
        if (!silent && chosen != difficulty && Registered) difficultySelected.Dispatch(chosen);
        foreach (var view in views) view.ShowSelected(chosen);
        difficulty = chosen;
        if (label is not null) label.Text = WorldMapUtils.DifficultyName(chosen);
    }

    /// <summary>A pick from the list: it closes; a locked one says so; another one is chosen.</summary>
    public void Select(Difficulty chosen)
    {
        SetPopupOpen(false);
        if (chosen > highest)
        {
            if (Registered) showNotice.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("CLICK_NODE_LOCK"), false));
            return;
        }
        _onSelect(chosen);
        Select(chosen, silent: false);
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            SetPopupOpen(false);
            return;
        }
        SetPopupOpen(true);
        if (listTween is not null)
        {
            listTween.ResetToBeginning();
            listTween.PlayForward();
        }
        _onOpen();
    }

    public void SetPopupOpen(bool open)
    {
        // The list lies over everything else of the screen it opens on.
        if (open && listObject?.GetComponent<UIPanel>() is { } panel)
            panel.Depth = (UIPanel.Find(Transform.Parent ?? Transform)?.Depth ?? 0) + 500;
        listObject?.SetActive(open);
        if (label is not null) label.Color = open ? UIStyle.TextDim : UIStyle.Text;
        if (buttonSprite is not null) buttonSprite.Color = open ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
    }

    // A press anywhere but on the button closes the list a frame later (a pick in the list still lands first).
    private void OnAnyClick(GameObject? pressed, bool down)
    {
        if (!down || !GameObject.ActiveInHierarchy || !IsOpen || pressed == toggleButton) return;
        if (pressed is not null && listObject is not null && pressed.Transform.IsChildOf(listObject.Transform)) return;
        StartRoutine(CloseNextFrame());
    }

    private System.Collections.IEnumerator CloseNextFrame()
    {
        yield return null;
        SetPopupOpen(false);
    }
}

/// <summary>One difficulty of the drop-down: its name, or a lock above the highest unlocked, and the chosen marker.</summary>
public sealed class DiffView : View
{
    public Difficulty difficulty;
    public UILabel? nameLabel;
    public UISprite? sprite;
    public GameObject? lockObject, button, selectedMarker;

    private Action<Difficulty> _click = _ => { };

    protected override void Awake()
    {
        base.Awake();
        if (nameLabel is not null) nameLabel.Text = WorldMapUtils.DifficultyName(difficulty);
        if (button is not null) UiKit.OnClick(button, _ => _click(difficulty));
    }

    public void AddClickHandler(Action<Difficulty> handler) => _click += handler;

    public void ShowLocked(bool locked)
    {
        lockObject?.SetActive(locked);
        nameLabel?.GameObject.SetActive(!locked);
        if (sprite is not null) sprite.Color = locked ? new Color(0.55f, 0.55f, 0.55f) : Color.White;
    }

    public void ShowSelected(Difficulty chosen) => selectedMarker?.SetActive(chosen == difficulty);
}

/// <summary>The difficulty drop-down under <paramref name="parent"/>: its button at (x, y), the list opening above it.</summary>
public static class DiffSelectionTemplate
{
    public static DiffSelection Build(GameObject parent, float x, float y, int depth)
    {
        var root = UiKit.Child(parent, "DiffSelection", x, y);
        root.SetActive(false);
        var selection = root.AddComponent<DiffSelection>();
        var button = UiKit.Button(root, "btn_difficulty", "", 200, 52, depth, 0, 0, "btn_tab_active");
        selection.toggleButton = button.GameObject;
        selection.buttonSprite = button;
        selection.label = button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
        var list = UiKit.Child(root, "List", 0, 40);
        UiKit.Panel(list, 30);
        UiKit.Sprite(list, "bg", "bg_popup_frame", 220, 3 * 56 + 16, 0, 0, 3 * 28 + 4);
        for (var i = 0; i < 3; i++)
        {
            var d = (Difficulty)i;
            var rowRoot = UiKit.Child(list, "Diff_" + d, 0, 32 + i * 56);
            rowRoot.SetActive(false);
            var view = rowRoot.AddComponent<DiffView>();
            view.difficulty = d;
            var row = UiKit.Button(rowRoot, "btn", "", 196, 48, 2, 0, 0);
            view.button = row.GameObject;
            view.sprite = row;
            view.nameLabel = UiKit.Label(row.GameObject, "Name", "", UIStyle.BodySize, 4, 0, 0, 180, 36);
            view.lockObject = UiKit.Sprite(row.GameObject, "Lock", "icon_lock", 30, 30, 4, 0, 0, UISpriteType.Simple).GameObject;
            view.selectedMarker = UiKit.Sprite(row.GameObject, "Selected", "icon_check", 24, 24, 4, 80, 0, UISpriteType.Simple).GameObject;
            rowRoot.SetActive(true);
        }
        selection.listObject = list;
        selection.listTween = list.AddComponent<TweenScale>();
        selection.listTween.From = new Vector3(1, 0.2f, 1);
        selection.listTween.To = Vector3.One;
        selection.listTween.Duration = 0.12f;
        root.SetActive(true);
        return selection;
    }
}
