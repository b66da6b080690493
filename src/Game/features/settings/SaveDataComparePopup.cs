/*
 * Compares two account records in one popup and runs the caller's action once the player agrees to
 * overwrite. The signal's parameter reaches the popup through the command; the popup fills two
 * Preview sides, and each side fills its character slots. The confirm button leads through a
 * second question to Proceed, while the ways of closing lead to Cancel, and the _confirmed flag
 * keeps the two outcomes apart. No data is moved here: the caller's Confirm action does that. The
 * templates at the end build the object tree and wire the fields that the classes above read.
 */
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Core.Resources;
using AccountRecord = KV.ES.UserData;

namespace KV.Feature.ST;

/// <summary>The two accounts side by side (device left, cloud right), what confirming does, and which way the data goes.</summary>
public sealed class SaveDataCompareParameter(AccountRecord left, AccountRecord right, Action confirm, bool saving) : PopupParameter
{
    public AccountRecord Left { get; } = left;
    public AccountRecord Right { get; } = right;
    public Action Confirm { get; } = confirm;
    /// <summary>
    /// Chooses only the wording (title, tip and warning). The sides are not swapped by it, and
    /// Confirm has to carry out the matching direction itself.
    /// </summary>
    public bool Saving { get; } = saving;

    /// <summary>Runs when the player closes the comparison without confirming.</summary>
    public Action? Cancelled { get; init; }
}

public sealed class ShowUserDataComparePopupSignal : Signal<SaveDataCompareParameter>;

public sealed class ShowUserDataComparePopupCmd : ShowPopupCmd
{
    [Inject] public SaveDataCompareParameter Parameter { get; set; } = null!;
    public override string GetAssetPath() => UiPaths.UserDataComparePopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override void Execute() => GetOrCreatePopup<ComparePopup>().Show(Parameter);
}

/// <summary>
/// Shows the device's and the cloud's characters side by side before one overwrites the other, and asks once
/// more before it goes on. Opening it changes neither account: the device side shows the present as its save time.
/// </summary>
public sealed class ComparePopup : BasePopup
{
    public Preview? left;
    public Preview? right;
    public UILabel? lbTitle;
    public UILabel? lbTip;
    public UILabel? lbOk;
    public GameObject? btnOk;
    public GameObject? btnCancel;
    public GameObject? btnClose;
    public SaveDataCompareParameter? parameter;
    /// <summary>
    /// Set by Proceed before it hides the popup and cleared at each showing, so that a Cancel
    /// arriving after a confirmation does not also run Cancelled.
    /// </summary>
    private bool _confirmed;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (btnOk is not null) ButtonDetector.GetOrAdd(btnOk).onClick.Add(_ => OnConfirm());
        if (btnCancel is not null) ButtonDetector.GetOrAdd(btnCancel).onClick.Add(_ => Cancel());
        if (btnClose is not null) ButtonDetector.GetOrAdd(btnClose).onClick.Add(_ => Cancel());
        // Nothing in this class shows the cancel button again; the close button and Close both end
        // in Cancel without it.
        btnCancel?.SetActive(false);
    }

    /// <summary>
    /// The ?? binds tighter than the conditional, so with no parameter the title is the one for
    /// loading.
    /// </summary>
    public string Title => LocalizedTerms.Resolve(parameter?.Saving ?? false ? "SAVE" : "LOAD");

    protected override void OnShowPopup<T>(T shown)
    {
        parameter = shown as SaveDataCompareParameter;
        // Cleared before the null check, because a popup object that is shown again would
        // otherwise keep the last confirmation and swallow the next Cancelled.
        _confirmed = false;
        if (parameter is null) return;
        // The config is optional: without it the slots show "--" for power and everything else as
        // usual.
        var config = Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;
        left?.Show(parameter.Left, EntryClock.NowSeconds, config);
        right?.Show(parameter.Right, parameter.Right.LastSaveTime, config);
        if (lbTitle is not null) lbTitle.Text = Title;
        if (lbOk is not null) lbOk.Text = Title;
        if (lbTip is not null) lbTip.Text = Tip(parameter.Saving);
    }


    /// <summary>The tip in the default text colour: the way the data goes, saved or loaded.</summary>
    public static string Tip(bool saving) =>
        "[" + KV.Feature.Skills.SkillSetRules.ColourCode(TextStyleId.TextDefault) + "]" + LocalizedTerms.Resolve(saving ? "SAVE_TIP" : "LOAD_TIP");
    public void Cancel()
    {
        // Read before Hide, so the callback is at hand whatever hiding does to the parameter, and
        // it runs only after Hide has returned.
        var cancelled = parameter?.Cancelled;
        Hide();
        if (!_confirmed) cancelled?.Invoke();
    }

    /// <summary>
    /// Sends the general way of closing through Cancel so that Cancelled is not missed. Cancel must
    /// therefore call Hide and not Close, or the two would call each other without end.
    /// </summary>
    public override void Close(object? sender = null) => Cancel();

    /// <summary>
    /// Asks the second question, or goes straight to Proceed when the warning has no text or no
    /// confirm signal is available. The comparison is not hidden here; it stays up until Proceed
    /// runs.
    /// </summary>
    public void OnConfirm()
    {
        if (parameter is null) return;
        var text = LocalizedTerms.Resolve(parameter.Saving ? "SAVE_DATA_TO_CLOUD_WARNING" : "LOAD_DATA_FROM_CLOUD_WARNING");
        if (text.Length == 0)
        {
            Proceed();
            return;
        }
        var confirm = Context?.InjectionBinder is { } b && b.TryGetInstance<ShowConfirmPopupSignal>(out var s) ? s : null;
        if (confirm is null)
        {
            Proceed();
            return;
        }
        confirm.Dispatch(new ShowConfirmPopupParameter(Title, text, Title, LocalizedTerms.Resolve("CANCEL"), Proceed, null));
    }

    private void Proceed()
    {
        var p = parameter;
        // The flag has to be set before Hide, in case hiding comes back through Cancel. The
        // caller's action runs last, when the popup has been hidden.
        _confirmed = true;
        Hide();
        p?.Confirm();
    }
}

/// <summary>One side of the comparison: its save time and four character slots.</summary>
public sealed class Preview : View
{
    public UILabel? lbSaveTime;
    public List<CompareItemView> items = new();

    /// <summary>
    /// Takes the save time in Unix seconds and shows it as a short local date in the player's
    /// culture; zero or less means no save and gives "--". For example, 86400 is 2 January 1970 in
    /// UTC.
    /// </summary>
    public void Show(AccountRecord data, int saveTime, ConfigManager? config)
    {
        if (lbSaveTime is not null)
            lbSaveTime.Text = LocalizedTerms.Resolve("SAVE_TIME").Replace("{0}",
                saveTime > 0 ? DateTimeOffset.FromUnixTimeSeconds(saveTime).ToLocalTime().ToString("d", CultureInfo.CurrentCulture) : "--");
        for (int i = 0; i < items.Count; i++)
        {
            // Slots are matched by GroupId, not by position in the account's list: slot index 0
            // takes GroupId 1, index 3 takes GroupId 4. If two characters share an id, the first
            // is shown.
            var character = data.Characters.FirstOrDefault(c => c.GroupId == i + 1);
            if (character is null) items[i].ShowEmpty(i + 1);
            else items[i].ShowCharacter(character, config);
        }
    }
}

/// <summary>One character slot of a side.</summary>
public sealed class CompareItemView : View
{
    public UILabel? lbName;
    public UILabel? lbLevel;
    public UILabel? lbPower;
    public UILabel? lbPlayTime;
    public UILabel? lbGold;
    public UILabel? lbDiamond;
    public KV.Core.UI.AvatarCont? avatar;

    public void ShowCharacter(MainCharacterData character, ConfigManager? config)
    {
        avatar?.SetAvatar(character.GroupId);
        Set(lbName, character.DisplayName);
        Set(lbLevel, "Lv. " + ((int)character.Level).ToString(CultureInfo.InvariantCulture));
        Set(lbPower, config is null ? "--" : Group(PowerRating.RatePlayer(character, config)));
        Set(lbPlayTime, FormatPlayTime(character.PlayTime));
        Set(lbGold, Group((int)character.Gold.Value));
        Set(lbDiamond, Group((int)character.Diamond.Value));
    }

    /// <summary>
    /// The id is the slot's own number, so an unused slot still gets its character's avatar while
    /// all its labels read "--".
    /// </summary>
    public void ShowEmpty(int characterId)
    {
        avatar?.SetAvatar(characterId);
        foreach (var label in new[] { lbName, lbLevel, lbPower, lbPlayTime, lbGold, lbDiamond }) Set(label, "--");
    }

    /// <summary>"00h45m" under an hour, else "2h 5m".</summary>
    public static string FormatPlayTime(int seconds)
    {
        // Whole divisions drop the spare seconds: 7500 gives 2 hours, and the remaining 300
        // seconds give 5 minutes. Hours are not turned into days, so 90000 reads "25h 0m".
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        return hours == 0
            ? "00h" + minutes.ToString("00", CultureInfo.InvariantCulture) + "m"
            : hours.ToString(CultureInfo.InvariantCulture) + "h " + minutes.ToString(CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>
    /// Values under 1000 are written plainly because the "#,#" format turns 0 into an empty string;
    /// 12345 becomes "12,345".
    /// </summary>
    private static string Group(long value) => value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString("#,#", CultureInfo.InvariantCulture);

    private static void Set(UILabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

public static class SaveDataCompareTemplates
{
    [Template(UiPaths.UserDataComparePopup)]
    private static GameObject Popup()
    {
        var root = UiKit.Root("UserDataComparePopup");
        var popup = root.AddComponent<ComparePopup>();
        popup.lbTitle = ScenesTemplates.Dialog(root, 1000, 600, _ => popup.Cancel());
        // Looked up by name among what Dialog has just built, so it must come after that call.
        popup.btnClose = root.Transform.Find("btn_close")?.GameObject;
        popup.left = Side(root, "Left", -250, LocalizedTerms.Resolve("DEVICE"));
        popup.right = Side(root, "Right", 250, LocalizedTerms.Resolve("CLOUD"));
        popup.lbTip = UiKit.Label(root, "lb_tip", string.Empty, UIStyle.SmallSize, 3, 0, -200, 900, 30, UIStyle.TextDim);
        // The caption reads OK until a showing names the way the data goes.
        var ok = UiKit.Button(root, "btn_ok", LocalizedTerms.Resolve("BTN_OK"), 240, 64, 3, 0, -250, "btn_primary");
        popup.btnOk = ok.GameObject;
        // The button must have a child named "Label", since a showing replaces its text with the
        // title.
        popup.lbOk = ok.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        popup.btnCancel = UiKit.Button(root, "btn_cancel", LocalizedTerms.Resolve("CANCEL"), 200, 64, 3, -260, -250).GameObject;
        return root;
    }

    /// <summary>
    /// Builds one side around x. With centres at -250 and 250 and frames 460 wide, the sides leave
    /// a gap of 40 between them.
    /// </summary>
    private static Preview Side(GameObject root, string name, float x, string heading)
    {
        var go = UiKit.Child(root, name, x, 0);
        var preview = go.AddComponent<Preview>();
        UiKit.Sprite(go, "Frame", "bg_4", 460, 400, 1, 0, 10);
        UiKit.Label(go, "Heading", heading, UIStyle.BodySize, 2, 0, 180, 440, 34, UIStyle.Accent);
        preview.lbSaveTime = UiKit.Label(go, "lb_saveTime", string.Empty, UIStyle.SmallSize, 2, 0, 148, 440, 28, UIStyle.TextDim);
        for (int i = 0; i < 4; i++)
        {
            // Slot centres fall at 95, 13, -69 and -151. At a height of 74 that leaves 8 between
            // slots, and the last ends at -188, just inside the frame's bottom edge at -190.
            var slot = UiKit.Child(go, "Slot" + (i + 1), 0, 95 - i * 82);
            UiKit.Sprite(slot, "Background", "bg_popup_frame", 440, 74, 2);
            var item = slot.AddComponent<CompareItemView>();
            // The character's avatar at the slot's left, its name and play time beside it.
            var anchor = UiKit.Child(slot, "AvatarAnchor", -182, 0);
            item.avatar = AssetLoader.InstantiateFromPath(anchor, UiPaths.AvatarContainer, keepTemplateScale: true).GetComponent<KV.Core.UI.AvatarCont>();
            item.avatar!.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            item.lbName = UiKit.Label(slot, "lb_name", "--", UIStyle.BodySize, 3, -65, 16, 150, 30);
            item.lbLevel = UiKit.Label(slot, "lb_level", "--", UIStyle.SmallSize, 3, 60, 16, 100, 28);
            item.lbPower = UiKit.Label(slot, "lb_power", "--", UIStyle.SmallSize, 3, 160, 16, 100, 28, UIStyle.Accent);
            item.lbPlayTime = UiKit.Label(slot, "lb_playTime", "--", UIStyle.SmallSize, 3, -75, -18, 130, 28, UIStyle.TextDim);
            item.lbGold = UiKit.Label(slot, "lb_gold", "--", UIStyle.SmallSize, 3, 40, -18, 120, 28);
            item.lbDiamond = UiKit.Label(slot, "lb_diamond", "--", UIStyle.SmallSize, 3, 160, -18, 110, 28);
            // The order of adding matters: Preview.Show takes a slot's index plus one as the
            // GroupId it displays.
            preview.items.Add(item);
        }
        return preview;
    }
}
