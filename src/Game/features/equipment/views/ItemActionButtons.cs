/*
 * Builds the action buttons of the equipment information panel and decides when each one shows and
 * what its tap does. A factory instantiates a template, puts an AbsButton behaviour on it and
 * calls Setup, which must come before the first showing. For each item the panel then calls
 * ShowForMode, which combines the button's modes with its own availability test and, if both pass,
 * lets Show remember the item. A later tap acts on that remembered item, mostly by dispatching a
 * signal found through the screen's context. A signal that is not bound there makes the action do
 * nothing.
 */
using KV.Core;
using KV.Core.Resources;
using KV.Core.UI;

namespace KV.Feature.E;

/// <summary>
/// One action button of the equipment information panel. The panel asks it, for each item it shows, whether it
/// applies to the item in the panel's mode; a shown button ignores taps for a moment after each showing, so a tap
/// meant for the previous item does not act on the next.
/// </summary>
public abstract class AbsButton : View
{
    /// <summary>Seconds during which taps are ignored; counts down every frame.</summary>
    public float time;

    /// <summary>
    /// Length in seconds of the pause that ShowForMode loads into the countdown. With frames of 0.1
    /// seconds, 0.15 falls to 0.05 and then to -0.05, so a tap counts again after the second frame.
    /// </summary>
    public float clickCooldown = 0.15f;

    /// <summary>
    /// Keeps Setup to a single run; a second run would add the tap handler again and one tap would
    /// act twice.
    /// </summary>
    private bool _wired;

    /// <summary>
    /// Called by ShowForMode just for a visible button, so a hidden one still holds the item of its
    /// last visible showing.
    /// </summary>
    public abstract void Show(EquipmentCollectData item, MainCharacterData characterData);

    /// <summary>
    /// Runs before the mode test, so it is asked about items in modes the button does not list and
    /// has to cope with them.
    /// </summary>
    public abstract bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData);

    public abstract void OnClick(GameObject tapped);

    public abstract List<EquipmentInfoMode> Modes();

    /// <summary>
    /// When false, showings leave the countdown alone and Tap passes every tap on at once.
    /// </summary>
    public virtual bool UsesClickCooldown => true;

    /// <summary>Runs once, when the button is made: wires its tap and sets its caption.</summary>
    public void Setup()
    {
        if (_wired) return;
        _wired = true;
        WireTap();
        OnSetup();
    }

    /// <summary>
    /// Overridable because a button may need another input source; an override that does not
    /// subscribe Tap also bypasses the cooldown and OnClick.
    /// </summary>
    protected virtual void WireTap() => UIEventListener.Get(GameObject).OnClick += Tap;

    protected virtual void OnSetup() { }

    /// <summary>
    /// Both tests must pass: the item has to suit the button and the panel's mode has to be in its
    /// list. It has to be called again whenever the item or its state changes, since nothing here
    /// watches them.
    /// </summary>
    public void ShowForMode(EquipmentCollectData item, MainCharacterData characterData, EquipmentInfoMode mode)
    {
        var visible = IsAvailable(item, characterData) && KV.Skills.CollectionUtils.ContainsScreenMode(Modes(), mode);
        GameObject.SetActive(visible);
        if (visible) Show(item, characterData);
        // Restarted on every call, hidden or not, so redrawing the panel for the same item also
        // blocks taps briefly.
        if (UsesClickCooldown) time = clickCooldown;
    }

    protected override void Update()
    {
        // Unscaled time lets the pause run out even while game time is stopped. The countdown
        // stops once it is below zero; without an engine host the step is 0 and the value stays
        // where it is.
        if (time >= 0) time -= EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
    }

    public void Tap(GameObject tapped)
    {
        if (UsesClickCooldown && time > 0) return;
        OnClick(tapped);
    }

    /// <summary>A signal of the screen's context; none where the screen's context does not bind it.</summary>
    protected T? Signal<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    /// <summary>
    /// Looked up on each use and null where it is not bound, so every caller has to decide what a
    /// missing configuration means for it.
    /// </summary>
    protected ConfigManager? Config => Signal<ConfigManager>();

    /// <summary>
    /// Puts the text on the first caption holder found: a BtnHighLight, then a ButtonPrice, then a
    /// child named Label. With none of them the button keeps its template's text.
    /// </summary>
    protected void SetCaption(string key)
    {
        if (GameObject.GetComponent<BtnHighLight>() is { } highlight) highlight.SetText(LocalizedTerms.Resolve(key));
        else if (GameObject.GetComponent<ButtonPrice>() is { } price) price.SetTitle(LocalizedTerms.Resolve(key));
        else if (GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = LocalizedTerms.Resolve(key);
    }

    /// <summary>The red dot at the button's top-right corner, hidden until a showing asks for it.</summary>
    protected void AddNotifyIcon()
    {
        // An existing child of that name is reused, so a template with its own dot does not get a
        // second one.
        if (GameObject.Transform.Find("Notify") is not null) return;
        // Without a background sprite the size is taken as 190 by 56.
        var size = GameObject.GetComponent<UISprite>() is { } bg ? (bg.Width, bg.Height) : (190, 56);
        // Half the size less a margin gives the corner: for 190 by 56 the dot sits at x = 95 - 14
        // = 81 and y = 28 - 8 = 20.
        KV.Feature.BP.BattlePassTemplates.Dot(GameObject, size.Item1 / 2f - 14, size.Item2 / 2f - 8);
    }

    protected void ShowDot(bool shown) => GameObject.Transform.Find("Notify")?.GameObject.SetActive(shown);

    protected void Tooltip(string key) =>
        Signal<KV.Feature.TT.ShowTooltipPopupSignal>()?.Dispatch(new KV.Feature.TT.ShowTooltipParameter(LocalizedTerms.Resolve(key), false));
}

/// <summary>Closes the information.</summary>
public sealed class ButtonOk : AbsButton
{
    protected override void OnSetup() => SetCaption("BTN_OK");
    /// <summary>
    /// No other button here lists any of these four modes, so in them OK is the only one of these
    /// buttons to show.
    /// </summary>
    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.Info, EquipmentInfoMode.InfoAfterBreak, EquipmentInfoMode.InfoAfterEvolve, EquipmentInfoMode.Preview];
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => true;
    public override void Show(EquipmentCollectData item, MainCharacterData characterData) { }
    public override void OnClick(GameObject tapped) => Signal<CloseEquipmentInfoPopupSignal>()?.Dispatch();
}

/// <summary>Wears the item and closes the information.</summary>
public sealed class Equip : AbsButton
{
    private EquipmentCollectData? _item;
    private MainCharacterData? _characterData;

    protected override void OnSetup()
    {
        SetCaption("BTN_EQUIP");
        GameObject.GetComponent<BtnHighLight>()?.SetHighlight();
    }

    public override List<EquipmentInfoMode> Modes() =>
        [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterCraft, EquipmentInfoMode.InfoAfterLevelUp, EquipmentInfoMode.InfoAfterObtainedInDungeon];

    /// <summary>
    /// The exact opposite of Unequip's test, so in the modes both list, one of the two shows and
    /// never both.
    /// </summary>
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => !EquipmentUtilities.IsEquipped(item, characterData);

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        _characterData = characterData;
    }

    public override void OnClick(GameObject tapped)
    {
        if (_item is null) return;
        // The signal takes a list, so the single item is wrapped; it goes out before the panel is
        // told to close.
        Signal<EquipEquipmentSignal>()?.Dispatch(new List<EquipmentCollectData> { _item });
        Signal<CloseEquipmentInfoPopupSignal>()?.Dispatch();
    }
}

/// <summary>Takes the worn item off.</summary>
public sealed class Unequip : AbsButton
{
    private EquipmentCollectData? _item;

    protected override void OnSetup() => SetCaption("BTN_UNEQUIP");
    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterLevelUp];
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => EquipmentUtilities.IsEquipped(item, characterData);
    public override void Show(EquipmentCollectData item, MainCharacterData characterData) => _item = item;

    public override void OnClick(GameObject tapped)
    {
        // Unlike Equip, this sends no close signal, so the panel is left open by this button.
        if (_item is not null) Signal<UnequipEquipmentSignal>()?.Dispatch(_item);
    }
}

/// <summary>Locks or unlocks an owned item; its padlock shows the state.</summary>
public sealed class Lock : AbsButton
{
    public UISprite? sp_lock;

    private EquipmentCollectData? _item;
    private MainCharacterData? _characterData;

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterCraft, EquipmentInfoMode.InfoAfterLevelUp];
    /// <summary>
    /// An item whose collectId is zero or negative counts as not owned and gets no padlock.
    /// </summary>
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => item.collectId > 0;

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        _characterData = characterData;
        if (sp_lock is null) return;
        // The name has to be set first, because the atlas is then looked up by it, with the
        // present atlas passed along.
        sp_lock.SpriteName = EquipmentUtilities.IsLocked(item, characterData) ? "icon_lock" : "icon_unlock";
        sp_lock.Atlas = GameUtils.FindAtlasForSprite(sp_lock.SpriteName, "IconAtlas", sp_lock.Atlas);
        ItemView.SizeByHeight(sp_lock, 42);
    }

    public override void OnClick(GameObject tapped)
    {
        if (_item is null) return;
        // Dispatched before the redraw below, which reads the lock state anew instead of flipping
        // the icon itself.
        Signal<ToggleLockEquipmentSignal>()?.Dispatch(_item);
        // The padlock follows the new state in every panel, also where no screen redraws the panel.
        if (_characterData is not null) Show(_item, _characterData);
    }
}

/// <summary>
/// Raises the item one level per tap and, while held, after 0.3 seconds and then every 0.1 seconds; at the cap it
/// says why it cannot. Three taps within five seconds suggest holding it.
/// </summary>
public sealed class LevelUp : AbsButton
{
    /// <summary>
    /// Seconds between repeats of a hold. It is copied to the hold detector at wiring and again at
    /// each showing, so a changed value takes effect with the next showing.
    /// </summary>
    public float delay = 0.1f;

    private EquipmentCollectData? _item;
    private MainCharacterData? _characterData;
    private TapHint? _tapHint;
    private HoldRepeat? _repeat;
    /// <summary>
    /// The title's place in the template, kept because the maximum-level display moves the title to
    /// the centre and a later item must get it back.
    /// </summary>
    private System.Numerics.Vector3 _labelPosition;

    public override bool UsesClickCooldown => false;

    // Levelling goes through the hold detector, which also reports single taps.
    protected override void WireTap()
    {
        _repeat = HoldRepeat.Attach(GameObject, Press);
        _repeat.holdDelay = 0.3f;
        _repeat.holdInterval = delay;
    }

    protected override void OnSetup()
    {
        AddNotifyIcon();
        SetCaption("BTN_LEVEL_UP");
        // Has to be read before the first showing, while the title still stands where the template
        // put it.
        if (Price?.lb_title is { } label) _labelPosition = label.Transform.LocalPosition;
    }

    private ButtonPrice? Price => GameObject.GetComponent<ButtonPrice>();

    protected override void Start()
    {
        base.Start();
        _tapHint ??= new TapHint();
    }

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterLevelUp];

    /// <summary>
    /// Gives way at a limit-break level, where ShowLimitBreakButton takes over if the item is below
    /// its maximum. Without a configuration this button stays visible while that one hides, so the
    /// two never show together.
    /// </summary>
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) =>
        Config is not { } config || !EquipmentUtilities.IsAtLimitBreakLevel(item, config);

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        if (_repeat is not null) _repeat.holdInterval = delay;
        _item = item;
        _characterData = characterData;
        // Cleared first, so the dot is also off when the method leaves early or the item is at its
        // maximum level.
        ShowDot(false);
        if (Config is not { } config || Price is not { } price) return;
        var caption = TextUtilsTitle(LocalizedTerms.Resolve("BTN_LEVEL_UP"));
        if (!EquipmentUtilities.IsAtMaxLevel(item, config))
        {
            // Switched on again because the same button may have shown an item at maximum level
            // before, which hides the price and its icon.
            price.sp_currency?.GameObject.SetActive(true);
            price.lb_price?.GameObject.SetActive(true);
            ShowDot(EquipmentUtilities.IsLevelUpReady(item, characterData, config));
            EquipmentUtilities.ShowPrice(price, EquipmentUtilities.GetNextLevelGold(item, config));
            if (price.lb_title is { } label) label.Transform.LocalPosition = _labelPosition;
            price.SetTitle(caption);
            return;
        }
        // With no price to show, the title moves to the centre and gains a second line with the
        // MAX text.
        if (price.lb_title is { } centred) centred.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        price.SetTitle(caption + "\n" + LocalizedTerms.Resolve("MAX").ToUpperInvariant());
        price.sp_currency?.GameObject.SetActive(false);
        price.lb_price?.GameObject.SetActive(false);
    }

    private static string TextUtilsTitle(string text) => KV.Skills.Utilities.TextUtils.ToTitleCase(text);

    /// <summary>
    /// Empty because taps arrive through the hold detector, which calls Press instead.
    /// </summary>
    public override void OnClick(GameObject tapped) { }

    /// <summary>A tap (held false) or one repeat of a hold (held true).</summary>
    public void Press(bool held)
    {
        if (_item is null || Config is not { } config) return;
        // Tested at each press and not just at showing, since a hold can bring the item to its
        // maximum between two repeats; from then on it explains instead of levelling.
        if (EquipmentUtilities.IsAtMaxLevel(item: _item, config))
        {
            Tooltip(EquipmentUtilities.CanAscend(_item, config) ? "ASCEND_TO_INCREASE_MAX_LEVEL" : "EQUIPMENT_REACHED_MAX_LEVEL");
            return;
        }
        Signal<LevelUpEquipmentSignal>()?.Dispatch(_item);
        _tapHint ??= new TapHint();
        // The held test comes first, so repeats of a hold never reach the tap counter and only
        // separate taps can bring up the hint.
        if (!held && _tapHint.Tap(KV.ES.EntryClock.NowSeconds)) Tooltip("TOOLTIP_HOLD_BUTTON_TO_LEVEL_UP");
    }
}

/// <summary>At a limit-break level, opens the limit-break view of the item.</summary>
public sealed class ShowLimitBreakButton : AbsButton
{
    private EquipmentCollectData? _item;
    private MainCharacterData? _characterData;

    public override bool UsesClickCooldown => false;

    protected override void OnSetup()
    {
        AddNotifyIcon();
        SetCaption("BTN_LIMIT_BREAK");
        GameObject.GetComponent<BtnHighLight>()?.SetHighlight();
    }

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterLevelUp];

    /// <summary>
    /// Uses the same test as LimitBreakButton, so the button that opens the limit-break view and
    /// the one inside it agree about the item.
    /// </summary>
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => LimitBreakButton.AtLimitBreak(item, Config);

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        _characterData = characterData;
        // Readiness is the ordinary level-up test, because a limit break is also a single level
        // step.
        ShowDot(Config is { } config && EquipmentUtilities.IsLevelUpReady(item, characterData, config));
        // The limit break's gold shows before its own view opens.
        if (Config is { } prices && GameObject.GetComponent<ButtonPrice>() is { } price)
            EquipmentUtilities.ShowPrice(price, EquipmentUtilities.GetNextLevelGold(item, prices));
    }

    public override void OnClick(GameObject tapped)
    {
        // Reopens the information popup for the same item in LimitBreak mode, the one mode that
        // LimitBreakButton lists.
        if (_item is not null && _characterData is not null)
            Signal<ShowEquipmentInfoPopupSignal>()?.Dispatch(new ShowEquipmentInfoPopupParameter(_item, _characterData, EquipmentInfoMode.LimitBreak));
    }
}

/// <summary>In the limit-break view, breaks the limit: one level step for its gold and materials.</summary>
public sealed class LimitBreakButton : AbsButton
{
    private EquipmentCollectData? _item;

    public override bool UsesClickCooldown => false;

    protected override void OnSetup() => SetCaption("BTN_LIMIT_BREAK");

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.LimitBreak];

    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) => AtLimitBreak(item, Config);

    /// <summary>
    /// False without a configuration, and false at the maximum level even if that level is also a
    /// limit-break level, since no further step exists there.
    /// </summary>
    public static bool AtLimitBreak(EquipmentCollectData item, ConfigManager? config) =>
        config is not null && EquipmentUtilities.IsAtLimitBreakLevel(item, config) && !EquipmentUtilities.IsAtMaxLevel(item, config);

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        if (Config is { } config && GameObject.GetComponent<ButtonPrice>() is { } price)
            EquipmentUtilities.ShowPrice(price, EquipmentUtilities.GetNextLevelGold(item, config));
    }

    public override void OnClick(GameObject tapped)
    {
        // Sends the same signal as LevelUp; the item's level, not the button, makes this step a
        // limit break.
        if (_item is not null) Signal<LevelUpEquipmentSignal>()?.Dispatch(_item);
    }
}

/// <summary>Opens the ascend screen; an item above the highest rarity that may ascend only says why not.</summary>
public sealed class AscendButton : AbsButton
{
    private EquipmentCollectData? _item;

    public override bool UsesClickCooldown => false;

    protected override void OnSetup()
    {
        AddNotifyIcon();
        GameObject.GetComponent<BtnHighLight>()?.SetDefault();
        SetCaption("ASCEND");
    }

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterLevelUp];

    /// <summary>
    /// Also true for an item whose rarity is too high to ascend, so that the button stays visible
    /// and its tap can give the reason.
    /// </summary>
    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) =>
        Config is { } config && (EquipmentUtilities.CanAscend(item, config) || IsAboveGradeUpRarity(item, config));

    /// <summary>
    /// Strictly above: an item exactly at the highest configured rarity does not count.
    /// </summary>
    public static bool IsAboveGradeUpRarity(EquipmentCollectData item, ConfigManager config) =>
        item.EquipmentConfigId.Rarity > config.Get<EquipmentEvolveConfig>().GetConstants().GetHighestRarity();

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        ShowDot(Config is { } config && EquipmentUtilities.IsAscendReady(item, characterData, config));
    }

    public override void OnClick(GameObject tapped)
    {
        if (_item is null || Config is not { } config) return;
        // Tested before opening, so an item that is shown here merely for the explanation never
        // reaches the ascend screen.
        if (IsAboveGradeUpRarity(_item, config))
        {
            Tooltip("NEED_UNLOCK_DIFFICULTY_TO_ENABLE_ASCEND");
            return;
        }
        // Ascending and evolving share one popup; the logic object passed in decides which of the
        // two it performs.
        Signal<ShowPowerUpPopupSignal>()?.Dispatch(new ShowPowerUpPopupParameter(new AscendLogic(_item)));
    }
}

/// <summary>Opens the evolve screen.</summary>
public sealed class EvolveEquipmentButton : AbsButton
{
    private EquipmentCollectData? _item;

    public override bool UsesClickCooldown => false;

    protected override void OnSetup()
    {
        AddNotifyIcon();
        GameObject.GetComponent<BtnHighLight>()?.SetHighlight();
        SetCaption("EVOLVE");
    }

    public override List<EquipmentInfoMode> Modes() => [EquipmentInfoMode.CharacterEquip, EquipmentInfoMode.InfoAfterLevelUp];

    public override bool IsAvailable(EquipmentCollectData item, MainCharacterData characterData) =>
        Config is { } config && EquipmentUtilities.CanEvolve(item, config);

    public override void Show(EquipmentCollectData item, MainCharacterData characterData)
    {
        _item = item;
        ShowDot(Config is { } config && EquipmentUtilities.IsEvolveReady(item, characterData, config));
    }

    public override void OnClick(GameObject tapped)
    {
        if (_item is not null) Signal<ShowPowerUpPopupSignal>()?.Dispatch(new ShowPowerUpPopupParameter(new EvolveLogic(_item)));
    }
}

/// <summary>Makes one action button of the information panel: its button template under a parent, with its behaviour.</summary>
public abstract class EquipmentButtonFactory
{
    public abstract string TemplatePath { get; }

    protected abstract AbsButton Attach(GameObject button);

    /// <summary>
    /// The order matters: the behaviour must be on the object before Setup, which looks up the
    /// caption parts and adds the tap handler there. The button returned holds no item until
    /// ShowForMode is called.
    /// </summary>
    public AbsButton CreateButton(GameObject parent)
    {
        var button = AssetLoader.InstantiateFromPath(parent, TemplatePath, keepTemplateScale: true);
        var behaviour = Attach(button);
        behaviour.Setup();
        return behaviour;
    }
}

/// <summary>A factory whose button gets <typeparamref name="TButton"/> as its behaviour.</summary>
public abstract class EquipmentButtonFactory<TButton>(string templatePath) : EquipmentButtonFactory where TButton : AbsButton, new()
{
    public override string TemplatePath => templatePath;

    protected override AbsButton Attach(GameObject button) => button.AddComponent<TButton>();
}

public sealed class EvolveButtonFactory() : EquipmentButtonFactory<EvolveEquipmentButton>(UiPaths.ButtonWithLabelActive);

public sealed class AscendButtonFactory() : EquipmentButtonFactory<AscendButton>(UiPaths.ButtonWithLabelActive);

/// <summary>
/// The limit-break and level-up buttons look for a ButtonPrice on their own object; on a template
/// without one their gold would not be shown.
/// </summary>
public sealed class ShowLimitBreakButtonFactory() : EquipmentButtonFactory<ShowLimitBreakButton>(UiPaths.ButtonWithPrice);

public sealed class LimitBreakButtonFactory() : EquipmentButtonFactory<LimitBreakButton>(UiPaths.ButtonWithPrice);

public sealed class LevelUpButtonFactory() : EquipmentButtonFactory<LevelUp>(UiPaths.ButtonWithPrice);

public sealed class EquipButtonFactory() : EquipmentButtonFactory<Equip>(UiPaths.ButtonWithLabelActive);

public sealed class UnequipButtonFactory() : EquipmentButtonFactory<Unequip>(UiPaths.ButtonWithLabel);

public sealed class OkButtonFactory() : EquipmentButtonFactory<ButtonOk>(UiPaths.ButtonWithLabel);

/// <summary>The lock button's template already carries its behaviour.</summary>
public sealed class LockButtonFactory : EquipmentButtonFactory
{
    public override string TemplatePath => UiPaths.ButtonLockEquipment;

    /// <summary>
    /// Found and not added, because a freshly added Lock would have no padlock sprite and could not
    /// show its state. A template without it fails here, when the button is made, and not at the
    /// first showing.
    /// </summary>
    protected override AbsButton Attach(GameObject button) =>
        button.GetComponent<Lock>() ?? throw new InvalidOperationException("The lock button template carries no lock");
}
