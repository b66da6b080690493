using Kelvaron.Mvcs;
using KV.Core.Popups;

namespace KV.Feature.TT;

// Least forms of the shared tooltip; the inventory-views feature gives it its fade and placement.

/// <summary>The input of the tooltip: its text.</summary>
public sealed class TooltipParameter(string text, bool flag) : PopupParameter
{
    public string Text { get; } = text;
    public bool Flag { get; } = flag;
}

/// <summary>A short text toast; it never enters the list of open popups.</summary>
public class TooltipP : BasePopup
{
    /// <summary>The text last shown.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Called with the text when the popup is filled (the template's label listens here).</summary>
    public Action<string> onText = static _ => { };

    protected override void OnShowPopup<T>(T parameter)
    {
        Text = parameter is TooltipParameter p ? p.Text : string.Empty;
        onText(Text);
    }

    public override bool EnableBack() => true;

    public override bool TrackInStack() => false;
}

/// <summary>Opens the tooltip popup with a <see cref="TooltipParameter"/>.</summary>
public sealed class ShowTooltipPopupSignal : Signal<TooltipParameter>;

/// <summary>Opens the item tooltip popup with its parameter.</summary>
public sealed class ShowItemTooltipPopupSignal : Signal<PopupParameter>;
