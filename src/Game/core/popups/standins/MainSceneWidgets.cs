using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Widgets;

namespace KV.Feature.MS;

// Least forms of the main scene's shared widgets that the expansion popup and the resources bar template use;
// the main scene gives them their full behaviour.

/// <summary>
/// A quantity picker: set up with a value, a maximum and a unit; its minus and plus buttons change the value
/// within 1..maximum and tell the listeners; its bar shows value ÷ maximum (0 below a maximum of 1).
/// </summary>
public class CurrencyModifier : Behaviour
{
    public UILabel? lb_value;
    public UIProgressBar? progress;
    public GameObject? btn_minus;
    public GameObject? btn_plus;
    public readonly List<Action<int>> onValueChange = new();

    public int Value { get; private set; }
    public int Maximum { get; private set; }
    public int Unit { get; private set; }

    protected override void Awake()
    {
        if (btn_minus is not null) ButtonDetector.GetOrAdd(btn_minus).onClick.Add(_ => Change(Value - 1));
        if (btn_plus is not null) ButtonDetector.GetOrAdd(btn_plus).onClick.Add(_ => Change(Value + 1));
    }

    public void Setup(int value, int maximum, int unit)
    {
        Maximum = maximum;
        Unit = unit;
        SetValue(value);
    }

    /// <summary>Step the value within 1..maximum; nothing when it would leave that range.</summary>
    public void Change(int value)
    {
        if (value < 1 || value > Maximum || value == Value) return;
        SetValue(value);
    }

    private void SetValue(int value)
    {
        Value = value;
        if (lb_value is not null) lb_value.Text = value.ToString(CultureInfo.InvariantCulture);
        if (progress is not null) progress.Value = Maximum < 1 ? 0f : Math.Clamp((float)value / Maximum, 0f, 1f);
        foreach (var listener in onValueChange.ToArray()) listener(value);
    }
}

/// <summary>A button with a price: its caption and an amount shown beside the icon of the resource it costs.</summary>
public class ButtonPrice : Behaviour
{
    public UILabel? label;
    public UILabel? lb_price;
    public UISprite? sp_currency;

    public int Price { get; private set; }

    public ResourceType Currency { get; private set; } = ResourceType.Diamond;

    public void SetPrice(int amount) => SetPrice(ResourceType.Diamond, amount);

    /// <summary>The amount beside the icon of the resource it is paid in.</summary>
    public void SetPrice(ResourceType type, int amount)
    {
        Price = amount;
        Currency = type;
        if (lb_price is not null) lb_price.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
        if (sp_currency is not null) sp_currency.SpriteName = IconOf(type);
    }

    /// <summary>"icon_" and the resource's name with a lower-case first letter (icon_gold, icon_videoCoin).</summary>
    public static string IconOf(ResourceType type)
    {
        var name = type.ToString();
        return "icon_" + char.ToLowerInvariant(name[0]) + name[1..];
    }

    public void SetLabel(string text)
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>
/// The user-resources bar: a pill per resource (video coins, stamina, gold, diamonds). Shown for a hero, it reads
/// the balances again every <see cref="RefreshFrames"/> frames (reading a guarded balance costs a small text, so
/// not every frame) and rewrites a label only when its number changed.
/// </summary>
public class ResourcesView : Behaviour
{
    public static readonly ResourceType[] Order =
        [ResourceType.VideoCoin, ResourceType.Stamina, ResourceType.Gold, ResourceType.Diamond];

    public UILabel? lb_videoCoin;
    public UILabel? lb_stamina;
    public UILabel? lb_gold;
    public UILabel? lb_diamond;
    public readonly GameObject?[] pills = new GameObject?[4];

    private KV.ES.MainCharacterData? _hero;
    private readonly bool[] _shown = new bool[4];
    private readonly int[] _values = [-1, -1, -1, -1];

    /// <summary>Fixed gold and diamonds only, with the other pills hidden.</summary>
    public void Show(int gold, int diamond)
    {
        _hero = null;
        pills[0]?.SetActive(false);
        pills[1]?.SetActive(false);
        if (lb_gold is not null) lb_gold.Text = gold.ToString("N0", CultureInfo.InvariantCulture);
        if (lb_diamond is not null) lb_diamond.Text = diamond.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the pills of <paramref name="types"/> for the hero and hides the others.</summary>
    public void ShowResources(KV.ES.MainCharacterData hero, IReadOnlyList<ResourceType> types)
    {
        _hero = hero;
        for (var i = 0; i < Order.Length; i++)
        {
            _shown[i] = types.Contains(Order[i]);
            _values[i] = -1;
            pills[i]?.SetActive(_shown[i]);
        }
        Refresh();
    }

    /// <summary>The number a pill shows.</summary>
    public string TextOf(ResourceType type) => LabelOf(Array.IndexOf(Order, type))?.Text ?? string.Empty;

    public const int RefreshFrames = 30;

    private int _framesToRefresh;

    protected override void Update()
    {
        if (_hero is null || --_framesToRefresh > 0) return;
        _framesToRefresh = RefreshFrames;
        Refresh();
    }

    /// <summary>Brings the shown numbers up to date; a label is rewritten only when its number changed.</summary>
    public void Refresh()
    {
        if (_hero is not { } hero) return;
        for (var i = 0; i < Order.Length; i++)
        {
            if (!_shown[i]) continue;
            var value = KV.Scenes.ResourceBalances.Balance(hero, Order[i], KV.Config.PotionType.Hp);
            if (value == _values[i] || LabelOf(i) is not { } label) continue;
            _values[i] = value;
            label.Text = value.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    private UILabel? LabelOf(int index) => index switch
    {
        0 => lb_videoCoin,
        1 => lb_stamina,
        2 => lb_gold,
        3 => lb_diamond,
        _ => null,
    };
}
