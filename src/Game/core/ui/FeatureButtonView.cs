/*
 * Presents two view controls: a feature button that reflects its unlock state, and a pager that
 * steps through numbered pages. The button builds its lock icon and hooks its click in Awake; Show
 * then picks the feature and repaints, and a click later reads that stored feature and checks the
 * unlock rules again. The pager's owner passes a listener to Init and a range to Show. Next and
 * Previous change only the page number and call the listener, which has to call Show for the label
 * to change.
 */
using KV.Core.Resources;
using KV.Feature.TT;
using KV.Flow;

namespace KV.Core.UI;

/// <summary>
/// The button that opens a feature: shown only while the feature is enabled, greyed out with a lock until the
/// dungeon that unlocks it is cleared, and answering a click while locked with a tooltip naming that dungeon.
/// </summary>
public class FeatureButtonView : View
{
    private static readonly Color Locked = new(0.47f, 0.47f, 0.47f, 1f);

    /// <summary>A locked button's face: grey, so its light caption stays readable on it.</summary>
    public static readonly Color LockedFace = new(0.30f, 0.32f, 0.37f, 1f);

    /// <summary>A locked button's caption: light on the grey face.</summary>
    public static readonly Color LockedText = new(0.78f, 0.80f, 0.84f, 1f);

    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    /// <summary>
    /// Read once, with offsetY, when Awake builds the lock; later changes do not move or resize it.
    /// </summary>
    public int iconLockSize = 80;
    public int offsetY;
    public UISprite? sp_icon;
    public UILabel? lb_name;
    public Action<GameObject> onClick = static _ => { };
    public UISprite? sp_lock;
    public FeatureId featureName;

    protected override void Awake()
    {
        base.Awake();
        InitIconLock();
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(OnClick);
    }

    public void Show(FeatureId feature)
    {
        // Kept because OnClick and DungeonRequire look the feature up again after Show has
        // returned.
        featureName = feature;
        bool unlocked = FeatureUnlockRules.IsFeatureUnlocked(feature, MainCharacterData, ConfigManager);
        if (sp_icon is not null) sp_icon.Color = unlocked ? Color.White : Locked;
        if (lb_name is not null)
            lb_name.Color = unlocked ? UiStyleUtils.StyleOf(TextStyleId.TextDefault)?.color.ToColor() ?? Color.White : LockedText;
        if (GetComponent<UISprite>() is { } face) face.Color = unlocked ? Color.White : LockedFace;
        sp_lock?.GameObject.SetActive(!unlocked);
        var entry = FeatureUnlockRules.FindFeature(feature, ConfigManager);
        // A missing config entry hides the button just as a disabled one does; a subclass can add
        // its own condition through IsEnable.
        GameObject.SetActive(entry is not null && entry.enable && IsEnable());
        // Subclasses get this hook only when the button ends up active, after its colours and lock
        // are set.
        if (GameObject.ActiveSelf) OnActive(unlocked);
    }

    public virtual bool IsEnable() => true;

    protected virtual void OnActive(bool unlocked) { }

    protected virtual void OnClickButton(GameObject clicked) => onClick(clicked);

    /// <summary>The dungeon that unlocks the feature (map 1, node 1, normal when none is configured).</summary>
    public DungeonId DungeonRequire()
    {
        var entry = FeatureUnlockRules.FindFeature(featureName, ConfigManager);
        // A missing entry, a null requirement and DungeonId.NULL all lead to the default dungeon.
        return entry is { dungeonRequire: not null } && entry.dungeonRequire != DungeonId.NULL
            ? new DungeonId(entry.dungeonRequire)
            : new DungeonId(1, 1, Difficulty.Normal);
    }

    private void OnClick(GameObject clicked)
    {
        // Asks the rules afresh, so a feature unlocked since the last Show opens even if the
        // button is still drawn locked.
        if (FeatureUnlockRules.IsFeatureUnlocked(featureName, MainCharacterData, ConfigManager))
        {
            OnClickButton(clicked);
            return;
        }
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN,
            DungeonNames.NameOf(DungeonRequire()));
        ShowTooltipPopupSignal?.Dispatch(new TooltipParameter(text, false));
    }

    private void InitIconLock()
    {
        if (sp_icon is null) return;
        var go = new GameObject("sp_lock");
        go.Transform.SetParent(sp_icon.Transform, false);
        // A new object does not take its parent's layer, and cameras draw by layer.
        go.Layer = sp_icon.GameObject.Layer;
        sp_lock = go.AddComponent<UISprite>();
        sp_lock.Atlas = GameUtils.FindAtlasForSprite(IconNames.ICON_LOCK, AtlasNames.ICON_ATLAS, sp_lock.Atlas);
        sp_lock.SpriteName = IconNames.ICON_LOCK;
        // The ratio is freed so that the sprite can take its native size, then tied to height so
        // that setting Height also sets the width: a 40 by 50 sprite at height 80 becomes 64 wide.
        sp_lock.KeepAspectRatio = AspectRatioSource.Free;
        sp_lock.MakePixelPerfect();
        sp_lock.KeepAspectRatio = AspectRatioSource.BasedOnHeight;
        sp_lock.Height = iconLockSize;
        sp_lock.Depth = 20;
        go.Transform.LocalPosition += new Vector3(0, offsetY, 0);
        go.SetActive(false);
    }
}

/// <summary>A page-n-of-m control with previous and next buttons; the owner redraws from its listener.</summary>
public class PageContainer : View
{
    public UILabel? lb_text;
    public GameObject? btn_previous;
    public GameObject? btn_next;
    public Action<int> OnSelectPage = static _ => { };
    public int curPage;
    public int maxPage;

    protected override void Awake()
    {
        base.Awake();
        if (btn_previous is not null) ButtonDetector.GetOrAdd(btn_previous).onClick.Add(Previous);
        if (btn_next is not null) ButtonDetector.GetOrAdd(btn_next).onClick.Add(Next);
    }

    /// <summary>
    /// Replaces the previous listener instead of adding to it.
    /// </summary>
    public void Init(Action<int> listener) => OnSelectPage = listener;

    /// <summary>
    /// Stores the values unclamped and does not call the listener, so a listener can call it
    /// without looping.
    /// </summary>
    public void Show(int cur, int max)
    {
        GameObject.SetActive(true);
        curPage = cur;
        maxPage = max;
        if (lb_text is not null)
            lb_text.Text = cur.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Next(object? sender)
    {
        // On page 2 of 5 this moves to 3 and passes 3 on; on page 5 nothing happens and the
        // listener stays silent.
        if (curPage >= maxPage) return;
        curPage++;
        OnSelectPage(curPage);
    }

    public void Previous(object? sender)
    {
        // Pages count from 1, so page 1 has no previous one.
        if (curPage <= 1) return;
        curPage--;
        OnSelectPage(curPage);
    }
}
