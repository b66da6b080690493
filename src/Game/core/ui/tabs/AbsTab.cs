using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Feature.IT;

/// <summary>A lock that guards switching a tab on; a click on the locked tab asks it, and it may let the tab open after all.</summary>
public interface ITabLock
{
    bool IsLock();

    /// <summary>Show the lock's own feedback; call <paramref name="onSuccess"/> if and when the tab may open.</summary>
    void OnClick(Action onSuccess);
}

/// <summary>The references a tab template carries for the tab that binds to it.</summary>
public sealed class Cache : Behaviour
{
    public UISprite? background;
    public GameObject? wgDeactive;
    public UIToggle? toggle;
    public GameObject? notify;
}

/// <summary>
/// The one tab button of every tab bar: it stands for a value, shows that value's text, is one toggle of the
/// bar's group, swaps its background with its state and may be guarded by a lock. The selected tab announces
/// the selection each time the bar shows it, also when it was on already.
/// </summary>
public abstract class AbsTab<T> : View
{
    private static readonly Action<T> Nothing = static _ => { };

    public UIToggle? toggle;
    public UISprite? background;
    public GameObject? wgDeactive;
    public GameObject? notify;
    public T value = default!;
    public Action<T> onSelect = Nothing;
    public ITabLock? tabLock;
    public bool showWgDeactive;

    /// <summary>1 = vertical bar, 0 = horizontal.</summary>
    public int arrangement;

    public List<UILabel> labels = new();

    // ---- hooks ----

    public virtual void OnChangeValue(bool isOn) => OnUpdateData();

    /// <summary>The tab's click handler; the clicked object is ignored.</summary>
    public virtual void Select(GameObject? clicked)
    {
        if (tabLock is null || !tabLock.IsLock()) ShowSelected(value);
        else tabLock.OnClick(() => ShowSelected(value));
    }

    public abstract string GetTabName(T tabValue);

    public abstract void OnMapValue();

    public virtual void OnCreated() { }

    public virtual void OnInit() { }

    public virtual void OnShow() { }

    public virtual void OnUpdateData() { }

    public virtual SpriteRef BgWhenActive() => new("bg_4", "AtlasElement", 0, true);

    public virtual SpriteRef BgWhenDeactive() => new(arrangement == 1 ? "btn_deactive" : "empty", "AtlasElement", 0, true);

    public virtual bool ChangeBgOnToggle() => true;

    // ---- driven by the bar ----

    public void Bind(Cache cache)
    {
        labels = AllLabels();
        GameObject.AddSound(SoundId.ClickTab);
        toggle = cache.toggle;
        if (toggle is not null) toggle.Validator = CanToggle;
        background = cache.background;
        wgDeactive = cache.wgDeactive;
        notify = cache.notify;
        OnMapValue();
    }

    public void Register(int barArrangement)
    {
        arrangement = barArrangement;
        if (toggle is not null)
        {
            toggle.Validator ??= CanToggle;
            EventDelegate.Add(toggle.OnChange, OnToggleChanged);
        }
        ButtonDetector.GetOrAdd(GameObject).onClick.Add(Select);
    }

    public void SetLock(ITabLock? tabLockValue) => tabLock = tabLockValue;

    public void Init(T tabValue, bool showDeactive, Action<T> select)
    {
        labels = AllLabels();
        value = tabValue;
        onSelect += select;
        showWgDeactive = showDeactive;
        RefreshTabName();
        OnInit();
    }

    public void RefreshTabName()
    {
        var name = GetTabName(value);
        foreach (var label in labels) label.Text = name;
    }

    public void ShowSelected(T selected)
    {
        bool on = EqualityComparer<T>.Default.GetHashCode(value!) == EqualityComparer<T>.Default.GetHashCode(selected!);
        toggle?.Set(on);
        // A group keeps its active toggle on when asked to switch it off, so only a tab of the selected value announces.
        if (on && (toggle?.Value ?? true)) onSelect(selected);
    }

    /// <summary>Switching off is always allowed; switching on only while no lock holds.</summary>
    public bool CanToggle(bool state) => !state || tabLock is null || !tabLock.IsLock();

    private void OnToggleChanged()
    {
        bool isOn = toggle?.Value ?? false;
        if (ChangeBgOnToggle()) KV.Core.GameUtils.ApplySprite(background, isOn ? BgWhenActive() : BgWhenDeactive());
        wgDeactive?.SetActive(!isOn && showWgDeactive);
        OnChangeValue(isOn);
    }

    private List<UILabel> AllLabels() => GameObject.GetComponentsInChildren<UILabel>(true).ToList();
}
