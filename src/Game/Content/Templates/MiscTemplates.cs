/*
 * Builds interface pieces in code: the inventory expansion dialog, a quantity picker, a price
 * button, the resources bar, the black mask and a pair of sparks that circle a frame. Each builder
 * tagged with a template path makes a fresh root, adds the component that will run it, creates the
 * children and stores the ones that component needs in its fields. The components therefore depend
 * on these assignments, and a child left unassigned leaves a null field. Many widgets start
 * hidden, empty or at the origin, and the component that receives them shows, fills or places them
 * later. No state is kept between calls.
 */
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.S;
using KV.Feature.TT;

namespace KV.Content.Templates;

/// <summary>The shared widgets and small popups of the item information road, the resources bar and the black mask.</summary>
public static class MiscTemplates
{
    /// <summary>The inventory expansion dialog: capacity before and after, a quantity picker and a price button.</summary>
    [Template(UiPaths.ExpanseInventoryPopup)]
    private static GameObject ExpanseInventory()
    {
        var root = UiKit.Root("ExpanseInventoryPopup");
        var popup = root.AddComponent<ExpanseInventoryPopup>();
        // With closeRunsClose false, Frame does not attach popup.Close to the X button. The button
        // is handed to the popup through btn_close instead, so a click does nothing until the
        // popup attaches its own handler.
        var close = PopupTemplates.Frame(root, popup, "Expand inventory", 640, 420, closeRunsClose: false);
        popup.btn_close = close.GameObject;
        // Frame must run first, since it creates the child named "Mask". The lookup goes by that
        // exact name and the result is used without a null check, so renaming the child in Frame
        // would make this line throw.
        popup.btn_mask = root.Transform.Find("Mask")!.GameObject;
        UiKit.Label(root, "Caption", ScenesTemplates.Term("INVENTORY_SLOTS", "Inventory slots"), TextSizes.Small, 2, 0, 110, 520, 28, UIStyle.TextDim);
        UiKit.Sprite(root, "bg_slots", "bg_row_frame", 420, 72, 1, 0, 58);
        popup.lb_current = UiKit.Label(root, "lb_current", "0", TextSizes.Subtitle, 3, -110, 58, 160, 44);
        UiKit.Label(root, "Arrow", ">", TextSizes.Subtitle, 3, 0, 58, 40, 44, UIStyle.TextDim);
        popup.lb_nextValue = UiKit.Label(root, "lb_nextValue", "0", TextSizes.Subtitle, 3, 110, 58, 160, 44, new Color(0.45f, 0.9f, 0.45f));
        // Only empty holders are made here, at y -30 and -130. The picker and the price button
        // have to be placed under them before the dialog can be used.
        popup.wg_modifyValue = UiKit.Child(root, "wg_modifyValue", 0, -30);
        popup.wg_button = UiKit.Child(root, "wg_button", 0, -130);
        return root;
    }

    /// <summary>A quantity picker: minus, the value over its bar, plus.</summary>
    [Template(UiPaths.CurrencyModifierContainer)]
    private static GameObject CurrencyModifierContainer()
    {
        var root = UiKit.Root("CurrencyModifierContainer");
        var picker = root.AddComponent<CurrencyModifier>();
        // Track and fill share one size and position, and the fill lies one depth higher (3 over
        // 2), so the filled part exactly covers the track. Change both together.
        var back = UiKit.Sprite(root, "bg_track", "bg_progress_track", 300, 20, 2, 0, -24);
        var fill = UiKit.Sprite(root, "sp_fill", "progress_fill_blue", 300, 20, 3, 0, -24);
        fill.Type = UISpriteType.Filled;
        fill.FillDirection = UIFillDirection.Horizontal;
        var bar = back.GameObject.AddComponent<UISlider>();
        // The touch area is 40 high over a 20-high track, which leaves 10 units above and below to
        // make it easier to hit. Sideways it ends at 150, short of the plus and minus buttons,
        // whose inner edges are at 168 (200 less half of 64).
        back.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(300, 40, 0);
        bar.BackgroundWidget = back;
        bar.ForegroundWidget = fill;
        picker.slider = bar;
        picker.lb_value = UiKit.Label(root, "lb_value", "1", TextSizes.Subtitle, 3, 0, 14, 140, 40);
        picker.btn_minus = UiKit.Button(root, "btn_minus", "-", 64, 64, 3, -200, 0).GameObject;
        picker.btn_plus = UiKit.Button(root, "btn_plus", "+", 64, 64, 3, 200, 0).GameObject;
        return root;
    }

    /// <summary>A button with its caption over a diamond price.</summary>
    [Template(UiPaths.ButtonWithPrice)]
    private static GameObject ButtonWithPrice()
    {
        var root = UiKit.Root("ButtonWithPrice");
        var price = root.AddComponent<ButtonPrice>();
        // The background sits on the root itself, not on a child, so the sprite, the collider, the
        // highlight and the press scaling all act on one object.
        var bg = root.AddComponent<UISprite>();
        bg.AtlasName = "IconAtlas";
        bg.SpriteName = "btn_green";
        bg.Type = UISpriteType.Sliced;
        bg.Depth = 4;
        bg.SetDimensions(260, 84);
        var box = root.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(260, 84, 0);
        UIEventListener.Get(root);
        price.sp_bg = bg;
        price.lb_title = UiKit.Label(root, "Label", string.Empty, TextSizes.Body, 5, 0, 16, 230, 32);
        PriceRow(price, root, 0, -18);
        var highlight = root.AddComponent<BtnHighLight>();
        highlight.background = bg;
        highlight.label = price.lb_title;
        root.AddComponent<PressDetector>().pressedScale = new Vector3(0.94f, 0.94f, 1f);
        return root;
    }

    /// <summary>
    /// The price row of a price button: a widget holding the currency icon and the amount, laid out side by side
    /// and centred on (<paramref name="x"/>, <paramref name="y"/>).
    /// </summary>
    public static void PriceRow(ButtonPrice price, GameObject parent, float x, float y, int depth = 5)
    {
        // Fills wg_price, table_price, sp_currency and lb_price of the given button, so calling it
        // twice for one button would leave the first row in the tree with nothing pointing to it.
        // The row widget goes one depth below its contents: with the default 5 it gets 4, while
        // the icon and the amount get 5.
        var row = UiKit.Child(parent, "wg_price", x, y);
        price.wg_price = row.AddComponent<UIWidget>();
        price.wg_price.SetDimensions(140, 60);
        price.wg_price.Depth = depth - 1;
        var table = UiKit.Child(row, "table_price");
        price.table_price = table.AddComponent<UITable>();
        price.table_price.Pivot = UIPivot.Center;
        price.table_price.CellAlignment = UIPivot.Center;
        price.table_price.Padding = new Vector2(3, 0);
        // The icon and the amount are both created at 0, 0; their places side by side come from
        // the table.
        price.sp_currency = UiKit.Sprite(table, "sp_currency", "icon_diamond", 28, 28, depth, 0, 0, UISpriteType.Simple);
        price.lb_price = UiKit.Label(table, "lb_price", "0", TextSizes.Body, depth, 0, 0, 100, 30);
        // The label's width follows its text, so the table centres what is really shown. With a
        // fixed width of 100, a short price such as 5 would look off centre.
        price.lb_price.Overflow = UILabelOverflow.ResizeFreely;
    }

    /// <summary>
    /// The resources bar, as wide as the screen: on the left the main header (avatar, name, level, experience and
    /// power) or the back header (back button and title); on the right the settings button and, leftwards from
    /// it, one entry per resource with its icon, count, plus button and, for the keys, the refill timer under it.
    /// </summary>
    [Template(UiPaths.UserResourcesView)]
    private static GameObject UserResources()
    {
        var root = UiKit.Root("UserResourcesView");
        var view = root.AddComponent<ResourcesView>();
        UiKit.Panel(root, 40);

        var main = UiKit.Child(root, "MainHeader", -500, 0);
        view.mainHeader = main;
        view.avatarAnchor = UiKit.Child(main, "AvatarAnchor", -92, 0);
        view.avatarAnchor.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        view.lb_name = UiKit.Label(main, "lb_name", string.Empty, TextSizes.Body, 2, 90, 16, 200, 28);
        view.lb_name.Alignment = UITextAlignment.Left;
        view.lb_level = UiKit.Label(main, "lb_level", string.Empty, TextSizes.Small, 2, 16, -10, 50, 24, UIStyle.Accent);
        view.lb_level.Alignment = UITextAlignment.Left;
        // A light edge around a dark track, so an empty bar still reads as the bar its percentage stands beside.
        var expEdge = UiKit.Sprite(main, "ExpEdge", "white", 114, 14, 0, 104, -10, UISpriteType.Simple);
        // The edge is 114 by 14 and the track 110 by 10 around the same centre, so a border of 2
        // units shows on every side.
        expEdge.Color = new Color(0.42f, 0.46f, 0.58f);
        var expBack = UiKit.Sprite(main, "ExpBack", "white", 110, 10, 1, 104, -10, UISpriteType.Simple);
        expBack.Color = new Color(0.06f, 0.07f, 0.1f);
        var expFill = UiKit.Sprite(main, "ExpFill", "white", 110, 10, 2, 104, -10, UISpriteType.Filled);
        expFill.Color = new Color(0.45f, 0.8f, 1f);
        view.expBar = expBack.GameObject.AddComponent<UIProgressBar>();
        view.expBar.ForegroundWidget = expFill;
        view.lb_exp = UiKit.Label(main, "lb_exp", string.Empty, TextSizes.Small, 3, 196, -10, 56, 24, UIStyle.TextDim);
        view.lb_exp.Alignment = UITextAlignment.Left;
        view.lb_power = UiKit.Label(main, "lb_power", string.Empty, TextSizes.Small, 2, 90, -34, 200, 24);
        view.lb_power.Alignment = UITextAlignment.Left;

        var back = UiKit.Child(root, "BackHeader", -500, 0);
        view.backHeader = back;
        var backButton = UiKit.Button(back, "btn_back", "<", 56, 48, 3, -92, 0);
        view.btn_back = backButton.GameObject;
        view.lb_title = UiKit.Label(back, "lb_title", string.Empty, TextSizes.Subtitle, 2, 90, 0, 220, 40, UIStyle.Accent);
        view.lb_title.Alignment = UITextAlignment.Left;
        // Both headers stand at x -500 and would overlap, so the bar starts with only the main one
        // showing. PopupTemplates.BackBar switches to this one through ShowBackHeader.
        back.SetActive(false);

        view.btn_settings = UiKit.Button(root, "btn_settings", string.Empty, 48, 48, 3, 610, 0).GameObject;
        UiKit.Sprite(view.btn_settings, "sp_icon", "icon_settings", 30, 30, 5, 0, 0, UISpriteType.Simple);

        view.entryTable = UiKit.Child(root, "Entries");
        // One entry is built for each type in EntryOrder, so a type missing from that list has no
        // key in view.entries.
        foreach (var type in ResourcesView.EntryOrder)
        {
            var icon = ButtonPrice.IconOf(type);
            var pill = UiKit.Sprite(view.entryTable, "entry_" + type, "bg_pill_frame", (int)ResourcesView.EntryWidth, 44, 0, 0, 0);
            pill.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(ResourcesView.EntryWidth, 44, 0);
            var picture = UiKit.Sprite(pill.GameObject, "sp_icon", icon, ResourcesView.IconHeight, ResourcesView.IconHeight, 1, -52, 0, UISpriteType.Simple);
            // Each resource's picture stands at the bar's icon height in its own proportions.
            var fit = picture.GameObject.AddComponent<KV.Core.UI.AutoUpdateIconSize>();
            fit.aspectSource = AspectRatioSource.BasedOnHeight;
            fit.size = ResourcesView.IconHeight;
            var count = UiKit.Label(pill.GameObject, "lb_value", "0", TextSizes.Body, 2, 4, 0, 80, 34);
            // These four types get a timer label; for the others the entry's timer is null. The
            // label is 24 high and centred at -34, so its top is at -22, the bottom edge of the
            // 44-high pill.
            var key = type is ResourceType.Stamina or ResourceType.BossKey or ResourceType.TowerKey or ResourceType.AltarKey;
            var timer = key ? UiKit.Label(pill.GameObject, "lb_timer", string.Empty, TextSizes.Small, 2, 0, -34, 200, 24, UIStyle.TextDim) : null;
            // Types listed here get a plus button; for the rest it stays null. The four timer
            // types are all included, while Diamond, VideoCoin and the two card types have a plus
            // but no timer.
            var sold = type is ResourceType.Diamond or ResourceType.VideoCoin or ResourceType.Stamina or ResourceType.BossKey or ResourceType.TowerKey
                or ResourceType.AltarKey or ResourceType.CardAll or ResourceType.CardSpecific;
            GameObject? plus = null;
            if (sold)
            {
                var button = UiKit.Button(pill.GameObject, "btn_plus", "+", 30, 30, 3, 56, 0, "btn_primary");
                plus = button.GameObject;
            }
            view.entries[type] = new ResourceEntry(type, pill.GameObject, count, timer, plus);
            // Every pill is created at the same point and hidden, so an entry must be both
            // positioned and activated through view.entries before it can be seen properly.
            pill.GameObject.SetActive(false);
        }
        return root;
    }

    /// <summary>The full-screen black mask that screen changes fade through.</summary>
    [Template(UiPaths.BlackMaskPopup)]
    private static GameObject BlackMask()
    {
        var root = UiKit.Root("BlackMaskPopup");
        var popup = root.AddComponent<MaskPopup>();
        UiKit.Panel(root, 90);
        var mask = UiKit.Sprite(root, "Mask", "black", 4000, 4000, 0, type: UISpriteType.Simple);
        // The mask starts fully opaque, so the screen is black from the moment this is shown until
        // the popup lowers the alpha.
        mask.Color = new Color(0, 0, 0, 1);
        var block = mask.GameObject.AddComponent<UIBoxCollider>();
        block.Size = new Vector3(4000, 4000, 0);
        popup.mask = mask;
        return root;
    }

    /// <summary>A framed dialog with a large icon and one line of information under it; returns that line.</summary>
    private static UILabel IconInfoDialog(GameObject root, BasePopup popup, string title, string icon)
    {
        PopupTemplates.Frame(root, popup, title, 560, 320);
        UiKit.Sprite(root, "sp_icon", icon, 96, 96, 2, 0, 20, UISpriteType.Simple);
        return UiKit.Label(root, "lb_info", string.Empty, TextSizes.Body, 3, 0, -70, 500, 36);
    }

    /// <summary>Two sparks running around a frame that anchors over its target.</summary>
    [Template(UiPaths.ParticleRunAroundFx)]
    private static GameObject RunAround()
    {
        var root = UiKit.Root("ParticleRunAroundFx");
        var frame = root.AddComponent<UIWidget>();
        frame.SetDimensions(200, 100);
        var controller = root.AddComponent<ParticleRunAroundController>();
        controller.frameWidget = frame;
        var corners = new UIWidget[4];
        (float x, float y)[] at = [(-0.5f, 0.5f), (0.5f, 0.5f), (0.5f, -0.5f), (-0.5f, -0.5f)];
        for (int i = 0; i < 4; i++)
        {
            var corner = UiKit.Child(root, "Corner" + i).AddComponent<UIWidget>();
            // Adding 0.5 turns offsets from the centre into fractions of the frame: (-0.5, 0.5)
            // becomes (0, 1), the top left. Left equals right and bottom equals top, so each
            // corner shrinks to a point that follows the frame when it is resized.
            corner.SetAnchor(frame.Transform, at[i].x + 0.5f, 0, at[i].y + 0.5f, 0, at[i].x + 0.5f, 0, at[i].y + 0.5f, 0);
            corners[i] = corner;
        }
        for (int m = 0; m < 2; m++)
        {
            var moverGo = UiKit.Child(root, "Mover" + m);
            var mover = moverGo.AddComponent<ParticleMoveAroundEffect>();
            // The corners run clockwise from the top left. The second mover gets the same widgets
            // starting from index 2, the bottom right, so the two sparks set out from opposite
            // corners and go round in the same direction.
            mover.waypoints = m == 0 ? corners : [corners[2], corners[3], corners[0], corners[1]];
            var spark = UiKit.Sprite(moverGo, "Spark", "icon_star_yellow", 22, 22, 30, type: UISpriteType.Simple);
            spark.GameObject.SetActive(false);
            mover.effectObject = spark.GameObject;
            mover.tween = spark.GameObject.AddComponent<TweenPosition>();
            // The spark is hidden and its tween disabled, so nothing moves until the effect is
            // started.
            mover.tween.Enabled = false;
        }
        return root;
    }
}
