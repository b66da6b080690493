/*
 * Registers the settings' signals, commands and mediators, and builds the popup, its setting row
 * and its button preview as object trees in code. The window template creates one hidden panel per
 * tab and puts the widgets into the tab's fields, which the tab's own methods later read to wire
 * buttons, add rows and call Reposition. Rows and the preview are separate templates, fetched by
 * their path when a tab needs them. Positions are plain numbers relative to the parent's centre,
 * so moving or resizing one widget usually means checking its neighbours.
 */
using KV.Content.Templates;
using KV.Core.Resources;

namespace KV.Feature.ST;

/// <summary>The settings' signals, commands and mediators, bound in every scene context.</summary>
public static class SettingBindings
{
    public static void Map(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        // The command that dispatches this signal and the mediator that listens must share one
        // instance, hence the singleton. The check keeps an instance that can already be resolved,
        // so listeners on it still hear the change.
        if (!injectionBinder.TryGetInstance<LanguageChangedSignal>(out _)) injectionBinder.Bind<LanguageChangedSignal>().ToSingleton();
        // A binding that exists already is left alone, so the command is not attached to the
        // signal a second time.
        if (commandBinder.GetBinding<KV.Feature.MS.ChangeLanguageSignal>() is null)
            commandBinder.Bind<KV.Feature.MS.ChangeLanguageSignal>().To<ChangeLanguageCmd>();
        commandBinder.Bind<GiftCodeResultSignal>().To<GiftCodeResultCmd>();
        commandBinder.Bind<ShowUserDataComparePopupSignal>().To<ShowUserDataComparePopupCmd>();
        mediationBinder.Bind<SettingWindow>().To<PopupMediator>();
        mediationBinder.Bind<Control>().To<ControlMediator>();
        mediationBinder.Bind<Language>().To<LanguageMediator>();
        mediationBinder.Bind<UserData>().To<UserDataMediator>();
    }
}

public static class SettingTemplates
{
    private const int Width = 1000;
    private const int Height = 600;
    /// <summary>
    /// Panels sit right of the dialog's centre to leave the left side to the tabs: a 600 wide label
    /// centred here spans -150 to 450, inside the dialog's right edge at 500.
    /// </summary>
    private const float PanelX = 150;

    [Template(UiPaths.SettingPopup)]
    private static GameObject Window()
    {
        var root = UiKit.Root("SettingPopup");
        var popup = root.AddComponent<SettingWindow>();
        ScenesTemplates.Dialog(root, Width, Height, popup.Close).Text = ScenesTemplates.Term("SETTING", "Settings");
        // Half the width is 500, so the tabs are centred at -350, that is 150 in from the left
        // edge.
        popup.tabWidget = UiKit.Child(root, "Tabs", -Width / 2f + 150, 0);
        popup.account = Panel<UserData>(root, "Account", p =>
        {
            p.lbUserId = UiKit.Label(p.GameObject, "lb_userId", string.Empty, UIStyle.BodySize, 3, 0, 175, 600, 40);
            p.btnCopy = PanelButton(p.GameObject, "btn_copy", LocalizedTerms.Resolve("COPY_UID"), 0, 120, 200);
            p.btnSave = PanelButton(p.GameObject, "btn_save", LocalizedTerms.Resolve("SAVE"), -130, 50, 220);
            p.btnLoad = PanelButton(p.GameObject, "btn_load", LocalizedTerms.Resolve("LOAD"), 130, 50, 220);
            // The link rows start below the save and load buttons (their icons stand taller than the rows).
            p.linkGrid = Grid(p.GameObject, "LinkGrid", -24, 60).GetComponent<UIGrid>();
            p.btnLogout = PanelButton(p.GameObject, "btn_logout", LocalizedTerms.Resolve("LOGOUT"), -120, -185, 200);
            p.btnTest = PanelButton(p.GameObject, "btn_test", "EDITOR", 120, -185, 200);
            // Where the developer's test button stands (never shown): the providers' sign-in, while none is linked.
            p.btnSignIn = PanelButton(p.GameObject, "btn_signIn", LocalizedTerms.Resolve("LOGIN"), 120, -185, 200);
            p.lbServer = UiKit.Label(p.GameObject, "lb_server", string.Empty, UIStyle.SmallSize, 3, 0, 215, 600, 28, UIStyle.TextDim);
            p.lbVersion = UiKit.Label(p.GameObject, "lb_version", string.Empty, UIStyle.SmallSize, 3, 0, -240, 600, 30, UIStyle.TextDim);
        });
        popup.game = Panel<GameTab>(root, "Game", p =>
        {
            p.grid1 = Grid(p.GameObject, "Grid1", 150, 80);
            // Two rows of 80 in the first grid use 160 from 150 down, ending at -10 at the lowest.
            // A third row there would run into this grid.
            p.grid2 = Grid(p.GameObject, "Grid2", -20, 80);
        });
        popup.control = Panel<Control>(root, "Control", p =>
        {
            p.grid = Grid(p.GameObject, "Grid", 200, 64); // a little more than a row, so no two rows share a seam
            // The preview's frame is 170 tall, so its top edge lies at -50. With the first row
            // centred at 200, the fourth is centred at 8 and ends at -22, which leaves a gap of
            // 28.
            p.previewParent = UiKit.Child(p.GameObject, "Preview", 0, -135);
        });
        popup.language = Panel<Language>(root, "Language", p => p.grid = Grid(p.GameObject, "Grid", 180, 70));
        popup.giftCode = Panel<GiftCode>(root, "GiftCode", p =>
        {
            UiKit.Label(p.GameObject, "lb_title", LocalizedTerms.Resolve("GIFT_CODE"), UIStyle.BodySize, 3, 0, 130, 460, 36, UIStyle.Accent);
            var field = UiKit.Sprite(p.GameObject, "InputField", "bg_input_frame", 380, 70, 2, -60, 60);
            // The collider has the frame's size, so a press anywhere on the field reaches the
            // input, not just one on its text.
            field.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(380, 70, 0);
            var input = field.GameObject.AddComponent<UIInput>();
            input.Label = UiKit.Label(field.GameObject, "Label", string.Empty, UIStyle.BodySize, 3, 0, 0, 350, 56);
            input.CharacterLimit = 64;
            p.input = input;
            p.btnConfirm = PanelButton(p.GameObject, "btn_confirm", LocalizedTerms.Resolve("BTN_CONFIRM"), 0, -60, 240, "btn_primary");
            // The field spans -250 to 130 and this button 140 to 250, so the pair is centred on
            // the panel with a gap of 10.
            p.btnPaste = PanelButton(p.GameObject, "btn_paste", LocalizedTerms.Resolve("PASTE"), 195, 60, 110);
        });
        popup.support = Panel<Support>(root, "Support", p =>
        {
            // The caption is passed as a key here, because SupportButton resolves it; PanelButton
            // expects finished text.
            p.btnFeedback = SupportButton(p.GameObject, "btn_feedback", "FEEDBACK", "icon_feedback", -115, 60);
            p.btnDiscord = SupportButton(p.GameObject, "btn_discord", "BTN_DISCORD", "icon_discord", 115, 60);
            p.btnFanPage = SupportButton(p.GameObject, "btn_fanpage", "BTN_FANPAGE", "icon_fanpage", -115, -20);
            p.btnGroup = SupportButton(p.GameObject, "btn_group", "BTN_GROUP", "icon_fbGroup", 115, -20);
        });
        return root;
    }

    /// <summary>
    /// Creates the panel, lets the caller fill the tab's fields, and only then hides and returns
    /// it.
    /// </summary>
    private static T Panel<T>(GameObject root, string name, Action<T> fill) where T : AbsTab, new()
    {
        var go = UiKit.Child(root, "Panel_" + name, PanelX, -20);
        var panel = go.AddComponent<T>();
        fill(panel);
        // While a panel is inactive, the control and language mediators skip it; its OnShowPanel
        // brings it up to date instead.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns an empty vertical list. Whoever adds the rows has to call Reposition afterwards to
    /// place them.
    /// </summary>
    private static GameObject Grid(GameObject parent, string name, float y, int cellHeight)
    {
        var go = UiKit.Child(parent, name, 0, y);
        var grid = go.AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Vertical;
        grid.CellHeight = cellHeight;
        grid.CellWidth = 460;
        // With the pivot at the top the list grows downwards from y, however many rows it gets.
        grid.Pivot = UIPivot.Top;
        return go;
    }

    /// <summary>A support link: its caption, and its icon at the left of the button.</summary>
    private static GameObject SupportButton(GameObject parent, string name, string captionKey, string icon, float x, float y)
    {
        var button = PanelButton(parent, name, LocalizedTerms.Resolve(captionKey), x, y, 210);
        UiKit.Sprite(button, "sp_icon", icon, 50, 50, 10, -67, 0, UISpriteType.Simple);
        // The caption takes the room right of the icon.
        if (button.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label)
        {
            // The icon covers -92 to -42. A caption 136 wide centred at 28 covers -40 to 96, so it
            // clears the icon and stays inside the button's edge at 105.
            label.Transform.LocalPosition = new Vector3(28, 0, 0);
            label.SetDimensions(136, label.Height);
        }
        return button;
    }

    private static GameObject PanelButton(GameObject parent, string name, string caption, float x, float y, int width, string sprite = "btn_default")
    {
        var button = UiKit.Button(parent, name, caption, width, 60, 4, x, y, sprite);
        var scale = button.GameObject.AddComponent<UIButtonScale>();
        scale.TweenTarget = button.Transform;
        return button.GameObject;
    }

    /// <summary>A setting row: background, title, a waiting mark, and the switch whose knob shows on.</summary>
    [Template(UiPaths.SettingPopupItemView)]
    private static GameObject Row()
    {
        var root = UiKit.Root("SettingPopupItemView");
        var view = root.AddComponent<SettingItemView>();
        view.background = UiKit.Sprite(root, "Background", "bg_4", 460, 60, 2);
        // The collider spans the whole row, and the root is the row's click object, so a press
        // beside the switch counts too.
        root.AddComponent<UIBoxCollider>().Size = new Vector3(460, 60, 0);
        view.lbTitle = UiKit.Label(root, "Title", string.Empty, UIStyle.BodySize, 3, -60, 0, 300, 40);
        view.lbTitle.Pivot = UIPivot.Center;
        view.waiting = UiKit.Sprite(root, "Waiting", "icon_loading_ring", 30, 30, 4, 170, 0, UISpriteType.Simple).GameObject;
        var state = UiKit.Child(root, "State", 170, 0);
        UiKit.Sprite(state, "Switch", "bg_switch", 80, 36, 4);
        // Same size and place as the track but one depth higher, so it covers the track when
        // shown. Its caption is a child and disappears with it.
        view.onMark = UiKit.Sprite(state, "On", "btn_confirm_green", 80, 36, 5).GameObject;
        UiKit.Label(view.onMark, "Caption", "ON", UIStyle.SmallSize, 6, 0, 0, 70, 30);
        view.state = state;
        view.clickObjects = [root];
        return root;
    }

    /// <summary>The fight's main buttons in small: the two swappable ones, attack, and the skill rows.</summary>
    [Template(UiPaths.UserInputPresetView)]
    private static GameObject Preview()
    {
        var root = UiKit.Root("UserInputPresetView");
        var view = root.AddComponent<InputPresetView>();
        // The width of 460 is also the numerator of InputPresetView.FightScale; change both
        // together, or the layout shifts no longer fit the frame.
        UiKit.Sprite(root, "Frame", "bg_4", 460, 170, 2);
        view.btn_mainA = Disc(root, "Dash", "btn_dash_blue", ScenesTemplates.Term("BTN_DASH", "DASH"), 150, 35);
        view.btn_mainB = Disc(root, "Jump", "btn_jump_green", ScenesTemplates.Term("BTN_JUMP", "JUMP"), 60, -45);
        // The layout works from these stored places, not from the current ones, so repeated calls
        // do not add up. With swap on, the first button goes from (150, 35) to the second's place
        // at (60, -45), before any shift.
        view.mainAHome = view.btn_mainA.Transform.LocalPosition;
        view.mainBHome = view.btn_mainB.Transform.LocalPosition;
        view.btn_extra = Disc(root, "Attack", "btn_attack_red", "ATK", 170, -45);
        // The order matters: a button's index here picks the entry of the layout's activeSlots
        // that shifts it.
        view.buttonsA = [Disc(root, "Skill1", "btn_default", "1", -40, 20), Disc(root, "Skill2", "btn_default", "2", 40, 45)];
        view.wg_groupA = UiKit.Child(root, "GroupA", -150, 0);
        // As a child of the group the joystick moves with it, and the tight layout pushes the
        // group the opposite way to the buttons.
        Disc(view.wg_groupA, "Joystick", "bg_4", "<  >", 0, 0);
        return root;
    }

    private static GameObject Disc(GameObject parent, string name, string sprite, string caption, float x, float y)
    {
        var disc = UiKit.Sprite(parent, name, sprite, 56, 56, 4, x, y);
        UiKit.Label(disc.GameObject, "Label", caption, UIStyle.SmallSize, 5, 0, 0, 50, 30);
        return disc.GameObject;
    }
}
