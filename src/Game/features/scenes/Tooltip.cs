using KV.Core.Resources;
using KV.Feature.UT;

namespace KV.Feature.TT;

/// <summary>The input of the toast: its text, where it sits and the sound it plays.</summary>
public sealed class ShowTooltipParameter : PopupParameter
{
    public ShowTooltipParameter(string text, bool placement)
    {
        Text = text;
        Placement = placement;
    }

    public string Text { get; }

    /// <summary>False: the toast's bottom edge at the vertical middle of its anchor; true: 20 pixels above the anchor's bottom.</summary>
    public bool Placement { get; }

    public SoundId Sfx { get; set; } = SoundId.ShowPopup;
}

/// <summary>Opens the toast with its parameter.</summary>
public sealed class ShowTooltipPopupSignal : Signal<ShowTooltipParameter>;

/// <summary>Opens the item tooltip with its parameter.</summary>
public sealed class ShowItemTooltipPopupSignal : Signal<PopupParameter>;

/// <summary>
/// A short text toast that fades in, holds and closes itself when its fade ends. It never enters the list of
/// open popups, so the back key reaches the popup beneath it.
/// </summary>
public class TooltipP : BasePopup
{
    /// <summary>The frame whose alpha the fade drives.</summary>
    public UIWidget? frame;

    public UILabel? label;

    /// <summary>The widget whose bottom anchor places the toast.</summary>
    public UIWidget? moving;

    /// <summary>The fade of the toast; its end closes the popup.</summary>
    public UITweener? playTween;

    private ManualSound? _sound;

    /// <summary>The text last shown, without its colour.</summary>
    public string Text { get; private set; } = string.Empty;

    public bool Placement { get; private set; }

    public SoundId ManualSound => _sound?.sfx ?? SoundId.None;

    protected override void Awake()
    {
        _sound = GetComponent<ManualSound>() ?? GameObject.AddComponent<ManualSound>();
        playTween?.SetOnFinished(() => Close());
        base.Awake();
    }

    protected override void PrepareShow<T>(T parameter)
    {
        if (parameter is ShowTooltipParameter p) (_sound ??= GameObject.AddComponent<ManualSound>()).SetSound(p.Sfx);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        var p = parameter as ShowTooltipParameter;
        Placement = p?.Placement ?? false;
        Text = p?.Text ?? string.Empty;
        if (moving is not null)
        {
            if (Placement) moving.BottomAnchor.Set(0f, 20);
            else moving.BottomAnchor.Set(0.5f, 0);
            moving.UpdateAnchors();
        }
        frame?.UpdateAnchors();
        var colour = UiStyleUtils.StyleOf(TextStyleId.TextDefault)?.color.ToColor() ?? UIStyle.Text;
        if (label is not null) label.Text = ColorMarkup.Wrap(colour, Text);
        if (frame is not null) frame.Alpha = 1f;
        if (playTween is not null)
        {
            playTween.ResetToBeginning();
            playTween.PlayForward();
        }
    }

    public override bool EnableBack() => true;

    public override bool TrackInStack() => false;
}

/// <summary>The widget toolkit's colour markup around a text.</summary>
public static class ColorMarkup
{
    /// <summary>The colour as eight upper-case hex digits RRGGBBAA.</summary>
    public static string Hex(Color c)
    {
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    /// <summary>"[RRGGBBAA]text[-]".</summary>
    public static string Wrap(Color c, string text) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]{1}[-]", Hex(c), text);
}

/// <summary>Opens the toast on the top UI layer; the toast plays the parameter's sound instead of the usual one.</summary>
public sealed class ShowTooltipPopupCmd : ShowPopupCmd
{
    [Inject] public ShowTooltipParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.TooltipPopup;

    public override UiLayer GetCamera() => UiLayer.UI_4;

    public override void Execute()
    {
        var popup = GetOrCreatePopup<TooltipP>();
        popup.GameObject.AddSound(SoundId.None);
        popup.Show(Parameter);
    }
}
