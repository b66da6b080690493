using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Widgets;

namespace KV.Feature.MS;

// Least forms of the main scene's shared widgets that the expansion popup and the purchase popup use; the main
// scene gives them their full behaviour.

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
