using KV.Core.Prefs;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.CDM;

namespace KV.Feature.PP;

/// <summary>Opens the account profile; without a character it shows the player's own.</summary>
public sealed class ShowAccountProfilePopupParameter : PopupParameter
{
    public ShowAccountProfilePopupParameter() { }

    public ShowAccountProfilePopupParameter(MainCharacterData? characterData) => CharacterData = characterData;

    public MainCharacterData? CharacterData { get; }
}

public sealed class ShowAccountProfilePopupSignal : Signal<ShowAccountProfilePopupParameter>;

/// <summary>Sets the account backdrop and opens the account profile.</summary>
public sealed class ShowAccountProfilePopupCmd : ShowPopupCmd<AccountProfilePopup, ShowAccountProfilePopupParameter>
{
    public override string GetAssetPath() => UiPaths.AccountProfilePopup;
    public override UiLayer GetCamera() => UiLayer.UI_1;

    public override void Execute()
    {
        if (InjectionBinder.TryGetInstance<ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new MainBackgroundParameter(MainBackgroundKind.AccountProfile, Parameter.CharacterData));
        base.Execute();
    }
}

/// <summary>
/// The player's own account: name, level, power and avatar with a rename button, the progress block, and a button
/// that saves and goes to the hero choice.
/// </summary>
public sealed class AccountProfilePopup : BasePopup
{
    public GameObject? btn_character;
    public ProfilePlayerInfoContainer? PlayerInfoContainer;
    public ProfileProgressInfoContainer? ProgressInfoContainer;

    public ShowAccountProfilePopupParameter? Parameter { get; private set; }

    /// <summary>Closed, the profile hands the backdrop back to the hub: the hero returns to the main stage.</summary>
    public override void Hide()
    {
        var shown = IsAlive(this) && IsAlive(GameObject) && GameObject.ActiveSelf;
        base.Hide();
        if (shown && Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.MS.ShowMainBackgroundViewSignal>(out var background))
            background.Dispatch(new KV.Feature.MS.MainBackgroundParameter(MainBackgroundKind.Main));
    }

    protected override void Awake()
    {
        base.Awake();
        if (btn_character is not null) ButtonDetector.GetOrAdd(btn_character).onClick.Add(_ => ShowCharacter());
    }

    public override bool EnableBack() => true;

    private T? Lookup<T>() where T : class => ItemView.Optional<T>(this);

    protected override void OnShowPopup<T>(T parameter)
    {
        Parameter = parameter as ShowAccountProfilePopupParameter;
        var character = Parameter?.CharacterData ?? Lookup<MainCharacterData>();
        var config = Lookup<ConfigManager>();
        if (character is null || config is null) return;
        PlayerInfoContainer?.Show(character);
        ProgressInfoContainer?.Show(character, config);
    }

    /// <summary>Saves at once and leaves for the hero choice.</summary>
    public void ShowCharacter()
    {
        Lookup<SaveAndLoadController>()?.Save(SaveLevel.Force);
        Lookup<KV.Events.LoadCharacterSelectionSceneSignal>()?.Dispatch();
    }
}

/// <summary>The character's name, level, power and avatar, with the rename button and its first-time marker.</summary>
public sealed class ProfilePlayerInfoContainer : View
{
    public GameObject? wg_avatar;
    public GameObject? btn_edit;
    public GameObject? wg_notifyEdit;
    public UILabel? lb_name;
    public UILabel? lb_level;
    public UILabel? lb_power;
    public AvatarCont? avatarContainer;
    private MainCharacterData? characterData;

    protected override void Awake()
    {
        base.Awake();
        InitAvatar();
        if (btn_edit is not null) ButtonDetector.GetOrAdd(btn_edit).onClick.Add(_ => ClickEdit());
    }

    /// <summary>The avatar view under its widget, kept to show the character's avatar.</summary>
    private void InitAvatar()
    {
        if (wg_avatar is null || avatarContainer is not null || AssetLoader.GetTemplate(UiPaths.AvatarContainer) is null) return;
        var avatar = AssetLoader.InstantiateFromPath(wg_avatar, UiPaths.AvatarContainer, keepTemplateScale: true);
        avatar.SetLayerRecursively(wg_avatar.Layer);
        avatarContainer = avatar.GetComponent<AvatarCont>();
        avatarContainer?.SetNotify(false);
    }

    private T? Lookup<T>() where T : class =>
        (Context ?? GetComponentInParent<BasePopup>()?.Context)?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public void Show(MainCharacterData character)
    {
        characterData = character;
        var power = Lookup<ConfigManager>() is { } config ? KV.Feature.E.EquipmentReports.TotalPower(character, config) : 0;
        if (lb_name is not null) lb_name.Text = Kelvaron.Widgets.TextMarkup.Escape(character.DisplayName);
        if (lb_level is not null) lb_level.Text = "Lv. " + ((int)character.Level).ToString(CultureInfo.InvariantCulture);
        if (lb_power is not null) lb_power.Text = KV.Skills.Utilities.NumberUtils.FormatThousands(power);
        avatarContainer?.SetAvatar(character.GroupId);
        wg_notifyEdit?.SetActive(GamePrefs.GetBool(GamePrefs.CHANGE_NAME_NOTIFY, true));
    }

    /// <summary>The rename: free ones first warn that they are counted; once they are used up the rename costs its price.</summary>
    public void ClickEdit()
    {
        GamePrefs.SetBool(GamePrefs.CHANGE_NAME_NOTIFY, false);
        wg_notifyEdit?.SetActive(false);
        if (characterData is not { } character || Lookup<ConfigManager>() is not { } config) return;
        var constants = config.GameConstants;
        if (character.ChangeNameCount >= constants.changeNameFreeCount)
        {
            OpenRename(character, constants);
            return;
        }
        Lookup<ShowConfirmPopupSignal>()?.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("CHANGE_NAME"),
            LocalizedTerms.Resolve("CHANGE_NAME_WARNING"), LocalizedTerms.Resolve("BTN_OK"), LocalizedTerms.Resolve("CANCEL"),
            () => OpenRename(character, constants), null));
    }

    private void OpenRename(MainCharacterData character, GameConstantRecord constants)
    {
        var price = character.ChangeNameCount >= constants.changeNameFreeCount ? constants.changeNamePrice : 0;
        Lookup<ShowChangeDisplayNamePopupSignal>()?.Dispatch(new ChangeDisplayNamePopupParameter(true, name =>
        {
            Lookup<ChangeDisplayNameSignal>()?.Dispatch(name);
            Show(character);
        }, price));
    }
}
