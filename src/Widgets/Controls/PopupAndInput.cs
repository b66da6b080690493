/*
 * A drop-down and a text field that both report through event lists and publish themselves as
 * their class's Current while those callbacks run, restoring the previous one afterwards. The
 * drop-down builds its list as a separate panel when opened; a row click goes through Set and then
 * Close, and a press elsewhere reaches Close through the UI system's press event. The text field
 * takes its selected state from the UI system, gathers typed characters each frame while selected,
 * and passes them through Value, which limits, stores, displays and announces them.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>
/// A drop-down choice: a click opens a list of <see cref="Items"/> over everything on its panel; picking one sets
/// <see cref="Value"/> and runs <see cref="OnChange"/>; a press anywhere else closes it.
/// </summary>
public sealed class UIPopupList : Behaviour, IUIClickHandler
{
    /// <summary>
    /// One slot per thread, non-null only while OnChange callbacks run, so a shared handler can ask
    /// which list called it.
    /// </summary>
    [ThreadStatic] private static UIPopupList? _current;

    private string? _value;
    private GameObject? _list;
    private Action<GameObject?, bool>? _outsidePress;

    public static UIPopupList? Current => _current;

    public List<string> Items { get; } = new();
    public List<object?> ItemData { get; } = new();
    public List<EventDelegate> OnChange { get; } = new();

    /// <summary>Label that shows the value (optional).</summary>
    public UILabel? TextLabel { get; set; }

    public int FontSize { get; set; } = UIStyle.BodySize;
    public int ItemHeight { get; set; } = 36;
    public string BackgroundSprite { get; set; } = "popup_bg";
    public string HighlightSprite { get; set; } = "btn_highlight";

    /// <summary>
    /// A non-null reference is not enough: the object's own bool conversion must also be true.
    /// </summary>
    public bool IsOpen => _list is not null && _list;

    public string? Value
    {
        get => _value;
        set => Set(value, true);
    }

    public object? Data
    {
        get
        {
            // Looks the value up by text, so of two items with the same text the first one's data
            // is returned. A value that is not in Items gives null.
            int i = _value is null ? -1 : Items.IndexOf(_value);
            return i >= 0 && i < ItemData.Count ? ItemData[i] : null;
        }
    }

    public void AddItem(string text, object? data = null)
    {
        // Both lists grow together because Data pairs them by index; adding to Items alone shifts
        // the data of later items.
        Items.Add(text);
        ItemData.Add(data);
    }

    public void Clear()
    {
        Items.Clear();
        ItemData.Clear();
    }

    /// <summary>Set the value; with notify false the change callbacks do not run.</summary>
    public void Set(string? value, bool notify = true)
    {
        // An unchanged value stops here, so picking the current item again closes the list without
        // running OnChange.
        if (_value == value) return;
        _value = value;
        if (TextLabel is not null) TextLabel.Text = value ?? string.Empty;
        if (!notify) return;
        var previous = _current;
        _current = this;
        try
        {
            EventDelegate.Execute(OnChange);
        }
        finally
        {
            // Putting back the earlier instance, not null, keeps Current right when one list's
            // callback sets another list's value.
            _current = previous;
        }
    }

    void IUIClickHandler.OnClick()
    {
        if (IsOpen) Close();
        else Show();
    }

    public void Show()
    {
        if (IsOpen || Items.Count == 0) return;
        var widget = GetComponent<UIWidget>();
        var parentPanel = UIPanel.Find(Transform);
        // Hosting the list on the panel places it outside this object's own subtree; without a
        // panel it becomes a child of this object.
        var host = parentPanel?.Transform ?? Transform;
        _list = UITools.AddChild(host.GameObject, "Drop-down List");
        var panel = _list.AddComponent<UIPanel>();
        panel.Depth = (parentPanel?.Depth ?? 0) + 1000;

        int width = widget?.Width ?? 200;
        // Rows plus a 6-unit margin above and below: three items of 36 give 120, with the last row
        // spanning -78 to -114.
        int height = ItemHeight * Items.Count + 12;
        var d = widget?.DrawingDimensions ?? new Vector4(-100, -20, 100, 20);
        // X and Y are the widget's lower-left corner, so the list's top-left starts 4 units
        // beneath it.
        var below = Transform.TransformPoint(new Vector3(d.X, d.Y - 4, 0));
        _list.Transform.Position = below;

        var bg = UITools.AddSprite(_list, null, BackgroundSprite, 0);
        bg.Type = UISpriteType.Sliced;
        bg.Pivot = UIPivot.TopLeft;
        bg.SetDimensions(width, height);

        for (int i = 0; i < Items.Count; i++)
        {
            string item = Items[i];
            var row = UITools.AddChild(_list, "Item " + i);
            row.Transform.LocalPosition = new Vector3(6, -6 - i * ItemHeight, 0);
            var hl = UITools.AddSprite(row, null, HighlightSprite, 1);
            hl.Type = UISpriteType.Sliced;
            hl.Pivot = UIPivot.TopLeft;
            hl.SetDimensions(width - 12, ItemHeight - 2);
            hl.Alpha = item == _value ? 0.9f : 0f;
            var label = UITools.AddWidget<UILabel>(row, 2);
            label.Pivot = UIPivot.Left;
            label.Transform.LocalPosition = new Vector3(12, -ItemHeight * 0.5f, 0);
            label.SetDimensions(width - 36, ItemHeight - 4);
            label.FontSize = FontSize;
            label.Text = TextMarkup.Escape(item);
            label.Color = UIStyle.Text;
            var col = row.AddComponent<UIBoxCollider>();
            col.Center = new Vector3((width - 12) * 0.5f, -ItemHeight * 0.5f, 0);
            col.Size = new Vector3(width - 12, ItemHeight, 0);
            var listener = UIEventListener.Get(row);
            // Reads _value at hover time, while item is this row's own copy; leaving the selected
            // row restores 0.9 instead of hiding its highlight.
            listener.OnHover = (_, over) => hl.Alpha = over ? 0.6f : item == _value ? 0.9f : 0f;
            listener.OnClick = _ =>
            {
                Set(item);
                Close();
            };
        }
        _outsidePress = (go, pressed) =>
        {
            if (!pressed || _list is null) return;
            // Presses inside the list must leave it alive so the row's click can arrive. Presses
            // on this object are left to OnClick, which would otherwise find the list closed and
            // open it again.
            if (go is null || (!go.Transform.IsChildOf(_list.Transform) && go != GameObject)) Close();
        };
        UISystem.Current.Pressed += _outsidePress;
    }

    public void Close()
    {
        // Removal needs the same delegate instance that Show subscribed, hence the field. With
        // nothing open, the whole method has no effect.
        if (_outsidePress is not null) UISystem.Current.Pressed -= _outsidePress;
        _outsidePress = null;
        if (_list is not null && _list) EngineObject.Destroy(_list);
        _list = null;
    }

    /// <summary>
    /// The list usually hangs under the panel, so it would stay visible if this object alone were
    /// disabled.
    /// </summary>
    protected override void OnDisable() => Close();
}

/// <summary>
/// A text field: a click selects it, typed characters are added up to <see cref="CharacterLimit"/>, Backspace
/// removes one, Return submits. The label shows the value (or the default text, dimmed, while empty).
/// </summary>
public sealed class UIInput : Behaviour, IUISelectHandler
{
    [ThreadStatic] private static UIInput? _current;

    private string _value = string.Empty;
    private bool _selected;
    private bool _caretOn;
    private double _caretTime;
    private Color? _labelColor;

    public static UIInput? Current => _current;

    public UILabel? Label { get; set; }
    public string DefaultText { get; set; } = string.Empty;

    /// <summary>Most characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public List<EventDelegate> OnChange { get; } = new();
    public List<EventDelegate> OnSubmit { get; } = new();

    public bool IsSelected
    {
        get => _selected;
        set
        {
            // Only asks the UI system; _selected itself changes in OnSelect. Deselecting is
            // skipped unless this field is selected, so another object's selection is not cleared.
            if (value) UISystem.Current.Select(GameObject);
            else if (_selected) UISystem.Current.Select(null);
        }
    }

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            // Cutting comes before the comparison: with a limit of 3, typing "d" after "abc" is
            // cut back to "abc" and OnChange does not run.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_value == value) return;
            _value = value;
            UpdateLabel();
            Fire(OnChange);
        }
    }

    protected override void Start() => UpdateLabel();

    void IUISelectHandler.OnSelect(bool selected)
    {
        _selected = selected;
        _caretOn = selected;
        _caretTime = 0;
        UpdateLabel();
    }

    protected override void Update()
    {
        if (!_selected) return;
        var host = EngineHost.RequireCurrent();
        var input = host.Input;
        string typed = input.TextTyped;
        // Edits collect in a local copy, so several characters in one frame cause at most one
        // OnChange.
        var v = _value;
        foreach (var ch in typed)
        {
            if (ch == '\b') { if (v.Length > 0) v = v[..^1]; }
            else if (ch is '\n' or '\r') continue;
            else if (!char.IsControl(ch)) v += ch;
        }
        if (input.GetKeyDown(Key.Backspace) && v.Length > 0) v = v[..^1];
        // Stored before Return is checked, so OnSubmit sees characters typed in the same frame.
        Value = v;
        if (input.GetKeyDown(Key.Return))
        {
            Fire(OnSubmit);
            IsSelected = false;
            return;
        }
        // Unscaled time keeps the caret blinking every half second whatever the game's time scale.
        _caretTime += host.Time.UnscaledDeltaTime;
        if (_caretTime >= 0.5)
        {
            _caretTime = 0;
            _caretOn = !_caretOn;
            UpdateLabel();
        }
    }

    private void UpdateLabel()
    {
        if (Label is null) return;
        // Captured once, so dimming starts from the full colour each time: alpha 1 becomes 0.5 and
        // never 0.25. Later outside changes to the label's colour are overwritten here.
        _labelColor ??= Label.Color;
        bool empty = _value.Length == 0;
        // Typed text is escaped so that markup in it shows literally; DefaultText goes to the
        // label unescaped.
        string shown = empty && !_selected ? DefaultText : TextMarkup.Escape(_value);
        if (_selected && _caretOn) shown += "|";
        Label.Text = shown;
        Label.Color = empty && !_selected ? _labelColor.Value with { A = _labelColor.Value.A * 0.5f } : _labelColor.Value;
    }

    private void Fire(List<EventDelegate> list)
    {
        var previous = _current;
        _current = this;
        try
        {
            EventDelegate.Execute(list);
        }
        finally
        {
            _current = previous;
        }
    }
}
