/*
 * Drives a few small widgets of the hub and builds their object trees in code. The static template
 * class at the end creates each tree and fills the fields of the view on it, and the views later
 * write texts, colours and positions through those fields, skipping a widget that is null. The
 * power popup works as a chain: preparing it hides the frame and sets the content, showing it
 * starts the tweens, and the end of the last tween hides it. The two row views are filled by their
 * caller and report taps through a callback or a signal, while the power comparison reads injected
 * player data.
 */
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>
/// Flashes a gain or loss of combat power: the amount beside a green arrow pointing up or a red one pointing
/// down, faded in by one tween and then a second. It stays out of the list of open popups.
/// </summary>
public sealed class TooltipPowerChangePopup : BasePopup
{
    /// <summary>
    /// Also the fallback colours of MapPowerView when no text style is found.
    /// </summary>
    public static readonly Color Up = new(0.35f, 0.85f, 0.4f);
    public static readonly Color Down = new(0.93f, 0.33f, 0.27f);

    public UITable? table;
    public UIWidget? faded;
    public UILabel? lbAmount;
    public UISprite? arrow;
    public UITweener? first;
    public UITweener? second;
    public TweenPosition? move;
    public GameObject? content;

    /// <summary>
    /// Chains the tweens: the end of first rewinds and starts second. The hook is set only here, so
    /// first has to be assigned when this runs; second is looked up when first ends and may be
    /// assigned later.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        first?.AddOnFinished(() =>
        {
            if (second is null) return;
            second.ResetToBeginning();
            second.PlayForward();
        });
    }

    public override bool EnableBack() => true;

    public override bool TrackInStack() => false;

    /// <summary>
    /// Groups thousands from 1000 up, so 999 stays "999" and 1234567 becomes "1,234,567". Zero has
    /// to take the plain branch, because "#,#" formats it as an empty text. Negative amounts take
    /// that branch too and get no separators: -5000 gives "-5000".
    /// </summary>
    public static string AmountText(int amount) =>
        amount < 1000 ? amount.ToString(CultureInfo.InvariantCulture) : amount.ToString("#,#", CultureInfo.InvariantCulture);

    protected override void BeforeShow<T>(T parameter)
    {
        if (parameter is not ShowTooltipPowerChangePopupParameter p) return;
        // Stops what is left of an earlier showing. A second tween still running would otherwise
        // reach its end and hide the popup in the middle of the new showing.
        if (first is not null) first.Enabled = false;
        if (second is not null) second.Enabled = false;
        // Keeps the frame invisible until first raises its alpha from 0.
        if (faded is not null) faded.Alpha = 0;
        if (lbAmount is not null) lbAmount.Text = AmountText(p.Power);
        if (arrow is null) return;
        arrow.Color = p.Rose ? Up : Down;
        // The same sprite serves both directions, turned a quarter turn one way or the other.
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, p.Rose ? 90 : -90);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // The previous showing left the content at the end of its rise, so it goes back to the
        // start.
        if (content is not null) content.Transform.LocalPosition = Vector3.Zero;
        // The amount's label takes the width of its text, so the row is laid out again after
        // BeforeShow has changed it.
        table?.Reposition();
        first?.ResetToBeginning();
        first?.PlayForward();
        move?.ResetToBeginning();
        move?.PlayForward();
    }
}

public sealed class ShowTooltipPowerChangePopupCmd : ShowPopupCmd<TooltipPowerChangePopup, ShowTooltipPowerChangePopupParameter>
{
    /// <summary>
    /// The template method PowerChange carries the same path constant; the two have to stay equal
    /// for this command to show that tree.
    /// </summary>
    public override string GetAssetPath() => UiPaths.TooltipPowerChangePopup;
    public override UiLayer GetCamera() => UiLayer.UI_3;
}

/// <summary>The keys the inventory can be sorted by, in the menu's order.</summary>
public enum SortKey
{
    /// <summary>
    /// The member names are part of the translation terms: SortingRowView looks up the name in
    /// upper case, here "MAINSTAT". Renaming a member therefore needs a matching term.
    /// </summary>
    MainStat = 0,
    Rarity = 1,
    Grade = 2,
    Level = 3,
    Visual = 4,
}

/// <summary>One row of the inventory's sorting menu: its key's name and a mark when it is the current one.</summary>
public sealed class SortingRowView : View
{
    public UILabel? label;
    public GameObject? selected;

    public SortKey type { get; private set; }
    /// <summary>
    /// Does nothing until the owner of the row replaces it, so a tap needs no null check.
    /// </summary>
    public Action<SortKey> onClick = static _ => { };

    protected override void Awake()
    {
        base.Awake();
        // Reads onClick and type at the moment of the tap, so both may change after Awake and a
        // row can be set up again for another key.
        UiKit.OnClick(GameObject, _ => onClick(type));
    }

    public void Setup(SortKey key, bool isSelected)
    {
        type = key;
        selected?.SetActive(isSelected);
        if (label is not null) label.Text = LocalizedTerms.Resolve(key.ToString().ToUpperInvariant());
    }
}

/// <summary>Moves a progress bar's thumb to its full position when the bar is exactly full.</summary>
public sealed class ThumbOffset : Behaviour
{
    public UIProgressBar? ProgressBar;
    public GameObject? thumb;
    public Vector3 offset;
    public Vector3 fullOffset;

    /// <summary>The bar's change hook.</summary>
    public void OnChange()
    {
        if (ProgressBar is null || thumb is null) return;
        // Only a value of exactly 1 counts as full; at 0.99 the thumb still stands at offset.
        thumb.Transform.LocalPosition = ProgressBar.Value == 1f ? fullOffset : offset;
    }
}

/// <summary>Compares the player's power with what a map or node asks for: green when enough, red when not.</summary>
public sealed class MapPowerView : View
{
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public UILabel? lbPower;
    public UILabel? lbRequired;
    public UITable? table;

    /// <summary>
    /// Rates the player inside the callback because the injected properties are needed there. The
    /// result is a snapshot: a later change of power shows only after another call.
    /// </summary>
    public void ShowRequiredPower(int required) => this.WhenViewRegistered(() =>
    {
        var power = PowerRating.RatePlayer(MainCharacterData, ConfigManager);
        if (lbPower is not null)
        {
            lbPower.Text = RewardTexts.FormatAmount(power);
            // Equal power counts as enough: 500 against 500 is green, 499 against 500 red. The
            // popup's colours step in when the style lookup gives null.
            lbPower.Color = UiStyleUtils.StyleOf(power < required ? TextStyleId.TextRed : TextStyleId.TextGreen)?.color.ToColor()
                            ?? (power < required ? TooltipPowerChangePopup.Down : TooltipPowerChangePopup.Up);
        }
        if (lbRequired is not null) lbRequired.Text = RewardTexts.FormatAmount(required);
        table?.Reposition();
    });
}

/// <summary>Switches the current language when it differs and announces the change.</summary>
public sealed class ChangeLanguageSignal : Signal<string>;

/// <summary>One row of the language list: the language's name and whether it is the current one; a tap picks it.</summary>
public sealed class LanguageItemView : View
{
    [Inject] public ChangeLanguageSignal ChangeLanguageSignal { get; set; } = null!;

    public UILabel? lbName;
    public UISprite? background;

    public string Code { get; private set; } = string.Empty;

    protected override void Awake()
    {
        base.Awake();
        // Sends the code the row holds when tapped. The handler leaves the row's background alone,
        // so the new current language is marked only by calling Show again.
        UiKit.OnClick(GameObject, _ => ChangeLanguageSignal?.Dispatch(Code));
    }

    public void Show(string code, bool current)
    {
        Code = code;
        if (lbName is not null) lbName.Text = NameOf(code);
        if (background is not null) background.SpriteName = current ? "btn_active" : "btn_deactive";
    }

    /// <summary>The translation of "LANGUAGE_" and the code in upper case; the term itself when it has none.</summary>
    public static string NameOf(string code)
    {
        var term = "LANGUAGE_" + code.ToUpperInvariant();
        return Localization.Source.HasTerm(term) ? LocalizedTerms.Resolve(term) : term;
    }
}

/// <summary>
/// Each method returns the root of a finished tree with the view component on it. A widget that is
/// not assigned to its view's field here stays out of that view's reach.
/// </summary>
public static class SmallHubViewTemplates
{
    [Template(UiPaths.TooltipPowerChangePopup)]
    private static GameObject PowerChange()
    {
        var root = UiKit.Root("TooltipPowerChangePopup");
        var popup = root.AddComponent<TooltipPowerChangePopup>();
        UiKit.Panel(root, 70);
        var content = UiKit.Child(root, "Content");
        popup.content = content;
        var pill = UiKit.Sprite(content, "Frame", "bg_tooltip_frame", 300, 64, 0, 0, 160);
        popup.faded = pill;
        var row = UiKit.Child(pill.GameObject, "Table");
        var table = row.AddComponent<UITable>();
        // Caption, amount and arrow fill one row of three.
        table.Columns = 3;
        table.Padding = new Vector2(6, 0);
        table.CellAlignment = UIPivot.Center;
        // The row is centred in the pill, each text as wide as it is.
        table.Pivot = UIPivot.Center;
        popup.table = table;
        var caption = UiKit.Label(row, "Caption", LocalizedTerms.Resolve("POWER"), TextSizes.Body, 2, 0, 0, 110, 36, UIStyle.TextDim);
        caption.Overflow = UILabelOverflow.ResizeFreely;
        popup.lbAmount = UiKit.Label(row, "Amount", string.Empty, TextSizes.Subtitle, 2, 0, 0, 110, 40, UIStyle.Accent);
        popup.lbAmount.Overflow = UILabelOverflow.ResizeFreely;
        popup.arrow = UiKit.Sprite(row, "Arrow", "icon_arrow_next", 30, 30, 2, 0, 0, UISpriteType.Simple);
        var fadeIn = TweenAlpha.Begin(pill.GameObject, 0.25f, 1f);
        fadeIn.From = 0f;
        // Left disabled so that nothing plays until OnShowPopup starts it.
        fadeIn.Enabled = false;
        popup.first = fadeIn;
        var fadeOut = root.AddComponent<TweenAlpha>();
        // Runs from 1 to 1, so the alpha does not change: this tween is the time the popup stays
        // readable, and its end hides it.
        fadeOut.From = 1f;
        fadeOut.To = 1f;
        fadeOut.Duration = 1.4f;
        fadeOut.Enabled = false;
        fadeOut.AddOnFinished(() => popup.Hide());
        popup.second = fadeOut;
        // Lifts the content by 40 in 1.6 seconds. The fade and the hold take 0.25 + 1.4 = 1.65
        // seconds, so the rise ends just before the popup hides; change these durations together.
        var rise = TweenPosition.Begin(content, 1.6f, new Vector3(0, 40, 0));
        rise.From = Vector3.Zero;
        rise.Method = UITweenMethod.EaseOut;
        rise.Enabled = false;
        popup.move = rise;
        return root;
    }

    [Template(UiPaths.SortingRowView)]
    private static GameObject SortingRow()
    {
        var root = UiKit.Root("SortingRowView");
        var view = root.AddComponent<SortingRowView>();
        UiKit.Sprite(root, "Background", "bg_row_frame", 220, 52, 2);
        // As large as the background, so the whole row takes the tap.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(220, 52, 0);
        view.label = UiKit.Label(root, "Label", string.Empty, TextSizes.Body, 3, 0, 0, 200, 36);
        var mark = UiKit.Sprite(root, "Selected", "icon_select", 24, 24, 4, 90, 0, UISpriteType.Simple);
        mark.Color = UIStyle.Accent;
        view.selected = mark.GameObject;
        return root;
    }

    [Template(UiPaths.MapPowerView)]
    private static GameObject MapPower()
    {
        var root = UiKit.Root("MapPowerView");
        var view = root.AddComponent<MapPowerView>();
        var row = UiKit.Child(root, "Table");
        var table = row.AddComponent<UITable>();
        // One column for each of caption, power, slash and required power, which keeps them on one
        // line.
        table.Columns = 4;
        table.Padding = new Vector2(4, 0);
        table.CellAlignment = UIPivot.Center;
        view.table = table;
        UiKit.Label(row, "Caption", LocalizedTerms.Resolve("POWER") + ":", TextSizes.Small, 2, 0, 0, 90, 28, UIStyle.TextDim);
        view.lbPower = UiKit.Label(row, "Power", string.Empty, TextSizes.Body, 2, 0, 0, 100, 30);
        UiKit.Label(row, "Slash", "/", TextSizes.Body, 2, 0, 0, 16, 30, UIStyle.TextDim);
        view.lbRequired = UiKit.Label(row, "Required", string.Empty, TextSizes.Body, 2, 0, 0, 100, 30);
        return root;
    }

    [Template(UiPaths.LanguageItemView)]
    private static GameObject Language()
    {
        var root = UiKit.Root("LanguageItemView");
        var view = root.AddComponent<LanguageItemView>();
        // Starts with the sprite of a language that is not current; Show picks the real one.
        view.background = UiKit.Sprite(root, "Background", "btn_deactive", 260, 60, 2);
        root.AddComponent<UIBoxCollider>().Size = new Vector3(260, 60, 0);
        view.lbName = UiKit.Label(root, "Name", string.Empty, TextSizes.Body, 3, 0, 0, 240, 40);
        return root;
    }
}
