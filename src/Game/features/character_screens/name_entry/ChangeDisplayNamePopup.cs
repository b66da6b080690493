/*
 * Lets the player enter a display name and hands the accepted one to whoever asked. The caller
 * dispatches a signal carrying a parameter object, and the command bound to it shows the popup
 * with that parameter, which the popup keeps for as long as it needs the price, the closing rule
 * and the callback. Confirming checks the length, then finishes at once when the name is free, or
 * passes the finishing step to the resource spending signal when it has a price. The template
 * builds the widgets and wires their clicks, while everything that depends on the parameter is set
 * on each showing.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.CDM;

/// <summary>What the name entry needs: whether it may be closed, what runs with the accepted name, and its price.</summary>
public sealed class ChangeDisplayNamePopupParameter : PopupParameter
{
    /// <summary>
    /// A price of 0 makes the name free, so the popup shows the plain confirm button and skips the
    /// spending signal.
    /// </summary>
    public ChangeDisplayNamePopupParameter(bool closable, Action<string> confirm) : this(closable, confirm, 0) { }

    public ChangeDisplayNamePopupParameter(bool closable, Action<string> confirm, int price)
    {
        Closable = closable;
        Confirm = confirm;
        Price = price;
    }

    public bool Closable { get; }
    public Action<string> Confirm { get; }
    public int Price { get; }
}

public sealed class ShowChangeDisplayNamePopupSignal : Signal<ChangeDisplayNamePopupParameter>;

/// <summary>Opens the name entry one layer above the screen that asked, and counts its first opening.</summary>
public sealed class OpenChangeDisplayNamePopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = KV.ES.PlayerProgressMetrics.CreateNameFirstTimeEvent;

    [Inject] public ChangeDisplayNamePopupParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.ChangeDisplayNamePopup;

    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // The helper counts the key in the account's metric data and sends the event only while
        // that count is below 1. It catches and logs its own exceptions, so a failed count doesn't
        // keep the popup from opening.
        KV.Feature.CS.CharacterSelectionUtils.FirstTimeFlag(InjectionBinder, FirstTimeKey, static m => m.PlayerProgress.CreateNameFirstTime());
        GetOrCreatePopup<Popup>().Show(Parameter);
    }
}

/// <summary>
/// The character menu's rows, bound wherever a name may be asked for: the name entry popup with its mediator and the
/// command that gives the hero the name chosen.
/// </summary>
public sealed class CharacterMenuBindingConfig : BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // A signal that already has a command keeps it, so these rows can be mapped after another
        // configuration has bound the same signals.
        if (commandBinder.GetBinding<ShowChangeDisplayNamePopupSignal>() is null)
            commandBinder.Bind<ShowChangeDisplayNamePopupSignal>().To<OpenChangeDisplayNamePopupCmd>();
        if (commandBinder.GetBinding<KV.Feature.MS.ChangeDisplayNameSignal>() is null)
            commandBinder.Bind<KV.Feature.MS.ChangeDisplayNameSignal>().To<KV.Feature.MS.ChangeDisplayNameCmd>();
        mediationBinder.Bind<Popup>().To<PopupMediator>();
    }
}

/// <summary>
/// Asks for a display name: proposes a random one, accepts 3 to 12 characters as typed, charges diamonds when it
/// has a price, then hands the name to the caller. The back key does nothing here.
/// </summary>
public sealed class Popup : BasePopup
{
    public const int MinLength = 3;
    public const int MaxLength = 12;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;
    [Inject] public CheckAndConsumeResourcesSignal CheckAndConsumeResourcesSignal { get; set; } = null!;

    public UIInput? input;
    public GameObject? btn_random;
    public GameObject? btn_close;
    public GameObject? background;
    public UILabel? lb_hint;
    public GameObject? btn_confirm;
    public KV.Feature.MS.ButtonPrice? btn_confirmPrice;
    public readonly List<string> firstNames = new();

    /// <summary>
    /// Null until the first showing with the right parameter type; until then confirming a valid
    /// name or tapping the background does nothing.
    /// </summary>
    public ChangeDisplayNamePopupParameter? Shown { get; private set; }

    public string EnteredName => input?.Value ?? string.Empty;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ChangeDisplayNamePopupParameter p) return;
        Shown = p;
        btn_close?.SetActive(p.Closable);
        // The two tests split every whole number, so one confirm button is active at a time: price
        // 0 shows the plain one, price 50 the priced one. Confirm branches on the same limit, so
        // change them together.
        btn_confirm?.SetActive(p.Price < 1);
        btn_confirmPrice?.GameObject.SetActive(p.Price > 0);
        if (p.Price > 0) btn_confirmPrice?.ShowDiamond(p.Price);
        // Emptied first because the list outlives a showing, and adding to it again would repeat
        // the names. It must be filled before RandomName runs below.
        firstNames.Clear();
        if (ConfigManager.TryGet<RandomDisplayNameConfig>(out var names)) firstNames.AddRange(names.FirstNames.Select(n => n.firstName));
        if (lb_hint is not null)
            lb_hint.Text = string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("CHANGE_DISPLAYNAME_LENGHT_FORMAT"), MinLength, MaxLength);
        if (input is not null) input.CharacterLimit = MaxLength;
        RandomName();
    }

    /// <summary>A first name from the table followed by a number from 1 to 99; nothing without names.</summary>
    public void RandomName()
    {
        if (firstNames.Count == 0 || input is null) return;
        var random = new System.Random();
        var name = firstNames[random.Next(firstNames.Count)];
        // The upper bound of Next is exclusive, so at most two digits are added: a first name of
        // 10 characters gives 12 at most, just within MaxLength.
        input.Value = name + random.Next(1, 100).ToString(CultureInfo.InvariantCulture);
    }

    public void Confirm()
    {
        var name = EnteredName;
        // Both ends are allowed: 3 and 12 characters pass, while 2 or 13 show the tooltip and
        // leave the popup open for another try. A missing input reads as an empty name and fails
        // here too.
        if (name.Length < MinLength || name.Length > MaxLength)
        {
            ShowTooltipPopupSignal.Dispatch(new ShowTooltipParameter(
                string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("NAME_LENGHT_INVALID_FORMAT"), MinLength, MaxLength), false));
            return;
        }
        if (Shown is not { } p) return;
        if (p.Price < 1)
        {
            Finish();
            return;
        }
        // Finish is passed as a callback, not called here, so the popup stays open and the name is
        // not handed over until the spending request runs it.
        CheckAndConsumeResourcesSignal.Dispatch(new SpendResourceRequest(ResourceType.Diamond, p.Price, SpendReason.ChangeName, Finish));
    }

    private void Finish()
    {
        // Held before hiding, so the callback doesn't depend on what Shown is afterwards. The
        // popup hides first, so the caller's code runs with it already out of the way.
        var p = Shown;
        Hide();
        p?.Confirm(EnteredName);
    }

    public void OnBackgroundClicked()
    {
        // Follows the same flag as the close button, so a name that must be given can't be skipped
        // by tapping outside.
        if (Shown is { Closable: true }) Close();
    }

    public override bool EnableBack() => false;
}

/// <summary>The name entry's mediator: the popup does its own work.</summary>
public sealed class PopupMediator : Mediator;

public static class ChangeDisplayNameTemplates
{
    [Template(UiPaths.ChangeDisplayNamePopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ChangeDisplayNamePopup");
        var popup = root.AddComponent<Popup>();
        var close = PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("CHANGE_DISPLAYNAME_TITLE"), PopupTemplates.DialogWidth, PopupTemplates.DialogHeight);
        popup.btn_close = close.GameObject;
        // Found by name, so it has to come after Frame has built the dialog; without a Mask no
        // background click is wired.
        popup.background = root.Transform.Find("Mask")?.GameObject;
        if (popup.background is not null) UiKit.OnClick(popup.background, _ => popup.OnBackgroundClicked());
        var field = UiKit.Sprite(root, "InputField", "bg_input_frame", 460, 70, 2, -40, 40);
        var box = field.GameObject.AddComponent<UIBoxCollider>();
        // Matches the frame sprite's 460 by 70; resize both together.
        box.Size = new System.Numerics.Vector3(460, 70, 0);
        var label = UiKit.Label(field.GameObject, "Label", string.Empty, TextSizes.Subtitle, 3, 0, 0, 430, 56);
        var input = field.GameObject.AddComponent<UIInput>();
        input.Label = label;
        input.CharacterLimit = Popup.MaxLength;
        popup.input = input;
        // The field is centred at -40 and 460 wide, so it ends at x 190; this button, 70 wide at
        // 250, starts at 215, leaving a gap of 25.
        var random = UiKit.Button(root, "btn_random", "?", 70, 70, 3, 250, 40);
        popup.btn_random = random.GameObject;
        UiKit.OnClick(random.GameObject, _ => popup.RandomName());
        popup.lb_hint = UiKit.Label(root, "lb_hint", string.Empty, TextSizes.Small, 2, 0, -20, 600, 28, UIStyle.TextDim);
        var confirm = UiKit.Button(root, "btn_confirm", LocalizedTerms.Resolve("BTN_CONFIRM"), 240, 70, 3, 0, -120, "btn_primary");
        popup.btn_confirm = confirm.GameObject;
        UiKit.OnClick(confirm.GameObject, _ => popup.Confirm());
        var priced = AssetLoader.InstantiateFromPath(root, UiPaths.ButtonWithPrice, keepTemplateScale: true);
        if (priced is not null)
        {
            // Same place as the plain confirm button, which works because OnShowPopup activates
            // only one of the two.
            priced.Transform.LocalPosition = new System.Numerics.Vector3(0, -120, 0);
            popup.btn_confirmPrice = priced.GetComponent<KV.Feature.MS.ButtonPrice>();
            popup.btn_confirmPrice?.SetTitle(LocalizedTerms.Resolve("BTN_CONFIRM"));
            UiKit.OnClick(priced, _ => popup.Confirm());
            priced.SetActive(false);
        }
        return root;
    }
}
