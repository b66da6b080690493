/*
 * Builds the skill screens' object trees in code: each method marked with a UiPaths key makes one
 * root, hangs its widgets under it and returns it. The builders add a view component and store the
 * widgets it needs in its fields, so the views' logic lives elsewhere and depends on those
 * assignments. Common pieces such as the skill icon, the cards, the passive layout and the swap
 * frame come from shared helpers, so a change to one shows on several screens. Labels created with
 * empty text and objects switched off at the end of a step are starting states for the views to
 * change. Captions taken from LocalizedTerms are resolved during the build and hold the language
 * of that moment.
 */
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>The skill screens' looks: the skill popup and its tabs, the skill icon, the item views and the swap popups.</summary>
public static class SkillTemplates
{
    /// <summary>
    /// Tints the large background panels; it is set on the sprite after creation, so a panel made
    /// without it keeps the frame sprite's own colour.
    /// </summary>
    private static readonly Color Panel = new(0.11f, 0.13f, 0.2f);
    /// <summary>
    /// Colours selection outlines, but also headings, skill names and the swap arrow, so changing
    /// it affects more than selections.
    /// </summary>
    private static readonly Color Selected = new(1f, 0.78f, 0.34f);
    /// <summary>
    /// Shared by the equipped captions, the check mark of a preset and the dot on the current
    /// charm.
    /// </summary>
    private static readonly Color Equipped = new(0.35f, 0.85f, 0.45f);

    [Template(UiPaths.SkillView)]
    private static GameObject SkillViewTemplate()
    {
        var root = UiKit.Root("SkillView");
        // The stand-alone icon is the shared builder at size 72 with the default depth and no
        // name, so it cannot drift from the icons inside the cards.
        SkillViewUnder(root, 0, 0, 72);
        return root;
    }

    /// <summary>The height of the tag under a skill icon.</summary>
    public const int TagHeight = 18;

    /// <summary>A skill icon of the given size with its name under it, level tag, lock, shard badge and tap area.</summary>
    public static SkillView SkillViewUnder(GameObject parent, float x, float y, int size, int depth = 4, bool withName = false)
    {
        // All parts are children of this object, so their offsets count from the icon's centre.
        // The builder takes the depths from depth to depth + 4: frame, icon, name, then tag, lock
        // and badge, then the badge's text. With the default 4 that is 4 to 8, which a caller must
        // keep in mind when layering its own widgets.
        var go = UiKit.Child(parent, "SkillView", x, y);
        var frame = UiKit.Sprite(go, "box", "bg_card_frame", size + 8, size + 8, depth);
        var icon = UiKit.Sprite(go, "sp_icon", "empty", size, size, depth + 1, type: UISpriteType.Simple);
        // Must agree with SkillPresenter.AtlasName, since the sprite names from IconName are
        // looked up in this atlas; "empty" only fills the place until a skill is set.
        icon.AtlasName = "SkillIcon";
        var view = go.AddComponent<SkillView>();
        view.icon = icon;
        view.box = frame.GameObject;
        // The tag (a combo's number, a charged attack's "Ground" or "Air") stands under the icon's frame, centred and
        // outlined, so it covers none of the picture, and shrinks rather than run wider than the frame.
        view.levelTag = UiKit.Label(go, "lb_tag", string.Empty, TextSizes.Small, depth + 3, 0, -size / 2f - 4, size + 8, TagHeight, UIStyle.Accent);
        // The label is anchored by its top at -size / 2 - 4, the lower edge of the frame, which is
        // size + 8 high. For a 72 icon that is -40, and the tag reaches down to -58.
        view.levelTag.Pivot = UIPivot.Top;
        view.levelTag.Effect = UILabelEffect.Outline;
        view.levelTag.EffectColor = new Color(0f, 0f, 0f, 0.85f);
        // The lock sits in the lower right corner, where the shard badge of an open skill goes, so a locked skill's
        // own picture still reads under it (dimmed) and two locked skills never look alike.
        var lockSize = (int)(size * 0.42f);
        // The offset puts the lock's outer edges on the frame's edges. For size 72 the lock is
        // (int)30.24 = 30 wide and its centre is at 36 - 15 + 4 = 25, so it ends at 40, just where
        // the 80 wide frame ends.
        var lockSprite = UiKit.Sprite(go, "sp_lock", "icon_lock", lockSize, lockSize, depth + 3, size / 2f - lockSize / 2f + 4, -size / 2f + lockSize / 2f - 4,
            UISpriteType.Simple);
        view.lockOverlay = lockSprite.GameObject;
        // The badge keeps its 52 by 22 size whatever the icon's size; only its position follows
        // the corner, so on a small icon it covers a larger share of the picture.
        var badge = UiKit.Sprite(go, "sp_shard", "bg_badge", 52, 22, depth + 3, size / 2f - 14, -size / 2f + 8);
        badge.Color = new Color(0.3f, 0.55f, 1f);
        view.shardBadge = badge.GameObject;
        view.shardLabel = UiKit.Label(badge.GameObject, "lb_shard", string.Empty, TextSizes.Small - 2, depth + 4, 0, 0, 50, 20);
        // Hidden until a view shows it. The label is a child of the badge, so this one switch
        // covers both.
        badge.GameObject.SetActive(false);
        // Without withName no label is made and nameLabel is not assigned here; the cards below
        // rely on that and carry a name label of their own.
        if (withName) view.nameLabel = UiKit.Label(go, "lb_name", string.Empty, TextSizes.Small, depth + 2, 0, -size / 2f - 16, size + 80, 24);
        // The tap area is the icon's square alone: the frame's border and the tag below it do not
        // belong to it.
        var box = go.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(size, size, 0);
        view.tapCollider = box;
        return view;
    }

    [Template(UiPaths.SkillPopup)]
    private static GameObject SkillPopupTemplate()
    {
        var root = UiKit.Root("SkillPopup");
        var popup = root.AddComponent<SkillPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SKILL"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.resourcesView = PopupTemplates.BackBar(root, popup, LocalizedTerms.Resolve("SKILL"));
        var tabHost = UiKit.Child(root, "TabHost", -330 - 12, 232 - 25);
        popup.tabHost = tabHost.AddComponent<UIWidget>();
        popup.btnSkillShard = UiKit.Button(root, "btn_skillShard", LocalizedTerms.Resolve("SKILL_SHARDS"), 170, 48, 3, 70, 232);
        popup.presetCompanion = UiKit.Label(root, "lb_preset", LocalizedTerms.Resolve("PRESET"), TextSizes.Small, 3, 290, 232, 120, 30, UIStyle.TextDim).GameObject;
        popup.presetSelection = PresetSelection(root, 420, 232);

        // The three tab contents are built in full up front under one root and stay there, so
        // changing tabs is a matter of switching objects on and off, not of building them.
        var active = UiKit.Child(root, "ActiveSkillContainer");
        popup.activeContainer = ActiveContainer(active);
        var passive = UiKit.Child(root, "PassiveSkillContainer");
        var passiveView = passive.AddComponent<PassiveSkillContainer>();
        passiveView.layout = PassiveLayout(passive);
        popup.passiveContainer = passiveView;
        // The basic attacks reuse the passives' layout as a second, separate instance; an edit to
        // PassiveLayout therefore changes both tabs.
        var basic = UiKit.Child(root, "BasicSkillContainer");
        var basicView = basic.AddComponent<BasicSkillContainer>();
        basicView.layout = PassiveLayout(basic);
        popup.basicContainer = basicView;
        // Only the active tab's container is left on, as the three lie over each other in the same
        // area.
        passive.SetActive(false);
        basic.SetActive(false);
        return root;
    }

    [Template(UiPaths.PresetSelectionView)]
    private static GameObject PresetSelectionTemplate()
    {
        var root = UiKit.Root("PresetSelectionView");
        PresetSelection(root, 0, 0);
        return root;
    }

    /// <summary>
    /// Builds the toggle and its drop-down for both the stand-alone template and the skill popup,
    /// with one entry button per PresetMode value.
    /// </summary>
    private static PresetSelectionView PresetSelection(GameObject parent, float x, float y)
    {
        var go = UiKit.Child(parent, "PresetSelectionView", x, y);
        var toggle = UiKit.Button(go, "btn_toggle", string.Empty, 150, 44, 5);
        var view = go.AddComponent<PresetSelectionView>();
        view.toggleButton = toggle.GameObject;
        view.background = toggle;
        // Relies on UiKit.Button naming its caption child "Label"; under another name Find would
        // give nothing and the build would fail here with a null reference.
        view.label = toggle.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        var drop = UiKit.Child(go, "DropDown");
        UiKit.Sprite(drop, "bg", "bg_popup_frame", 160, 104, 6, 0, -76);
        // An entry's place comes from the enum's number, not from its turn in the loop: value 0
        // sits at -54 and value 1 at -54 - 46 = -100. The background, 104 high around -76, spans
        // -24 to -128 and so has room for these two; a value of 2 would land at -146, below it.
        foreach (var preset in Enum.GetValues<PresetMode>())
        {
            var entryButton = UiKit.Button(drop, "btn_" + preset, preset.ToString(), 140, 40, 7, 0, -54 - (int)preset * 46);
            var entry = entryButton.GameObject.AddComponent<PresetSelectionItemView>();
            entry.preset = preset;
            entry.tapTarget = entryButton.GameObject;
            entry.sprite = entryButton;
            // These two state objects are empty children: they give the view something to switch,
            // but draw nothing themselves.
            entry.normalState = UiKit.Child(entryButton.GameObject, "Normal");
            entry.alternateState = UiKit.Child(entryButton.GameObject, "Alternate");
            entry.checkMark = UiKit.Label(entryButton.GameObject, "check", "✓", TextSizes.Body, 9, 56, 0, 24, 30, Equipped).GameObject;
            view.entries.Add(entry);
        }
        view.dropDown = drop;
        // The drop-down unfolds downwards from the toggle.
        var unfold = drop.AddComponent<TweenScale>();
        // Only the height grows, from a fifth to full; the width stays at 1. The entries hang
        // below the drop-down's origin, so scaling about that origin makes them open away from the
        // toggle.
        unfold.From = new Vector3(1f, 0.2f, 1f);
        unfold.To = Vector3.One;
        unfold.Duration = 0.15f;
        unfold.Method = UITweenMethod.EaseOut;
        // Off at first, so that building the view does not play the animation; it runs once
        // dropDownTween is enabled.
        unfold.Enabled = false;
        view.dropDownTween = unfold;
        return view;
    }

    /// <summary>
    /// Builds the active tab on the given object: the skill grid on the left, the description and
    /// charm panel on the right, and the action buttons below.
    /// </summary>
    private static ActiveSkillContainer ActiveContainer(GameObject go)
    {
        var view = go.AddComponent<ActiveSkillContainer>();
        UiKit.Sprite(go, "ItemsPanel", "bg_popup_frame", 520, 440, 1, -300, -30).Color = Panel;
        // Fills a grid of three columns, row by row. Item 4 has column 4 % 3 = 1 and row 4 / 3 =
        // 1, which gives x = -460 + 160 = -300 and y = 100 - 200 = -100. The whole-number division
        // is what picks the row.
        for (var i = 0; i < ActiveSkillContainer.ItemCount; i++)
            view.items[i] = ActiveItem(go, -460 + (i % 3) * 160, 100 - (i / 3) * 200);

        UiKit.Sprite(go, "DetailPanel", "bg_popup_frame", 600, 440, 1, 270, -30).Color = Panel;
        var description = UiKit.Child(go, "ActiveSkillDescriptionContainer", 270, 0);
        var descriptionView = description.AddComponent<ActiveSkillDescriptionContainer>();
        descriptionView.skillView = SkillViewUnder(description, -230, 130, 80);
        descriptionView.nameLabel = UiKit.Label(description, "lb_name", string.Empty, TextSizes.Subtitle, 3, 50, 160, 420, 34, Selected);
        descriptionView.descriptionLabel = UiKit.Label(description, "lb_desc", string.Empty, TextSizes.Small, 3, 50, 118, 440, 52);
        // The text shrinks to stay inside its 440 by 52 box, so a long description does not run
        // into the charm text below it.
        descriptionView.descriptionLabel.Overflow = UILabelOverflow.ShrinkContent;
        descriptionView.charmLabel = UiKit.Label(description, "lb_charm", string.Empty, TextSizes.Small, 3, 0, 60, 540, 48, UIStyle.TextDim);
        var detail = UiKit.Child(description, "ActiveSkillDetailDescriptionView", 0, 14);
        var detailView = detail.AddComponent<ActiveSkillDetailDescriptionView>();
        detailView.statNameLabel = UiKit.Label(detail, "lb_stat", string.Empty, TextSizes.Small, 3, -180, 0, 170, 28, UIStyle.TextDim);
        detailView.valueLabel = UiKit.Label(detail, "lb_value", string.Empty, TextSizes.Body, 3, -20, 0, 150, 28);
        detailView.textLabel1 = UiKit.Label(detail, "lb_text1", string.Empty, TextSizes.Small - 2, 3, 170, 0, 220, 28, UIStyle.TextDim);
        detailView.textLabel2 = UiKit.Label(detail, "lb_text2", string.Empty, TextSizes.Small - 2, 3, 0, -24, 540, 24, UIStyle.TextDim);
        descriptionView.detail = detailView;
        view.description = descriptionView;

        var charm = UiKit.Child(go, "ActiveSkillCharmContainer", 270, -110);
        var charmView = charm.AddComponent<ActiveSkillCharmContainer>();
        // Three cards, 84 wide and 96 apart, at -220, -124 and -28. The index is the card's place
        // in charms, which must already have room for three.
        for (var i = 0; i < 3; i++) charmView.charms[i] = CharmView(charm, -220 + i * 96, 0);
        charmView.titleLabel = UiKit.Label(charm, "lb_title", string.Empty, TextSizes.Body, 3, 140, 26, 280, 30, Selected);
        charmView.descriptionLabel = UiKit.Label(charm, "lb_desc", string.Empty, TextSizes.Small - 2, 3, 140, -12, 280, 44, UIStyle.TextDim);
        charmView.btnSelect = UiKit.Button(charm, "btn_select", LocalizedTerms.Resolve("BTN_SELECT"), 130, 40, 3, 140, -58, "btn_primary");
        // Stands on the same spot as btnSelect, so the two must not be shown together.
        charmView.btnRevert = UiKit.Button(charm, "btn_revert", LocalizedTerms.Resolve("BTN_REVERT"), 130, 40, 3, 140, -58);
        view.charmPanel = charmView;

        view.btnReset = UiKit.Button(go, "btn_reset", LocalizedTerms.Resolve("RESPEC"), 160, 50, 3, 120, -268);
        view.btnSwap = UiKit.Button(go, "btn_swap", LocalizedTerms.Resolve("BTN_SWAP_SKILL"), 200, 50, 3, 330, -268, "btn_primary");
        // Shares its place and size with btnSwap, so one has to be hidden while the other shows.
        // Its caption starts empty and its grey tint sets it apart from the primary button.
        view.btnUnlockAt = UiKit.Button(go, "btn_unlockAt", string.Empty, 200, 50, 3, 330, -268);
        view.btnUnlockAt.Color = new Color(0.55f, 0.55f, 0.6f);
        return view;
    }

    /// <summary>
    /// Builds one card of the active grid. Card and tap target are the same object, so a tap on the
    /// card's button is a tap on the skill.
    /// </summary>
    private static ActiveSkillItemView ActiveItem(GameObject parent, float x, float y)
    {
        var (view, go) = Card<ActiveSkillItemView>(parent, 150, 186, 2, x, y);
        view.tapTarget = go;
        view.selectionFrame = Frame(go, 156, 192, Selected);
        view.skillView = SkillViewUnder(go, 0, 30, 76);
        view.nameLabel = UiKit.Label(go, "lb_name", string.Empty, TextSizes.Small, 4, 0, -34, 140, 26);
        view.levelLabel = UiKit.Label(go, "lb_level", string.Empty, TextSizes.Small - 2, 4, 0, -58, 140, 22, UIStyle.TextDim);
        view.equippedMarker = UiKit.Label(go, "lb_equipped", LocalizedTerms.Resolve("EQUIPPED"), TextSizes.Small - 2, 5, 0, -80, 140, 20, Equipped).GameObject;
        // The three marker objects here have no widgets: the view's fields are filled, yet showing
        // or hiding them changes nothing on screen. A locked skill is made visible by the lock
        // inside its SkillView.
        view.notEquippedMarker = UiKit.Child(go, "NotEquipped");
        view.lockOverlay = UiKit.Child(go, "Lock");
        view.unlockedMarker = UiKit.Child(go, "Unlocked");
        var badge = UiKit.Sprite(go, "sp_charm", "icon_skillCharm_1", 32, 32, 6, 52, 72, UISpriteType.Simple);
        view.charmSprite = badge;
        view.charmBadge = badge.GameObject;
        // Ten in from the card's upper right corner, which is at (75, 93); moving or resizing the
        // card means moving the dot too.
        view.redDot = KV.Feature.BP.BattlePassTemplates.Dot(go, 65, 83);
        return view;
    }

    /// <summary>
    /// Builds one charm card. Unlike the skill cards, its lock is a real sprite laid over the
    /// charm's icon, one depth above it.
    /// </summary>
    private static ActiveSkillCharmView CharmView(GameObject parent, float x, float y)
    {
        var (view, go) = Card<ActiveSkillCharmView>(parent, 84, 84, 3, x, y);
        view.tapTarget = go;
        view.icon = UiKit.Sprite(go, "sp_icon", "icon_skillCharm_1", 56, 56, 5, 0, 6, UISpriteType.Simple);
        view.selectionFrame = Frame(go, 90, 90, Selected);
        view.currentMarker = UiKit.Label(go, "lb_current", "●", TextSizes.Small, 6, 30, 30, 20, 20, Equipped).GameObject;
        view.lockOverlay = UiKit.Sprite(go, "sp_lock", "icon_lock", 28, 28, 6, 0, 6, UISpriteType.Simple).GameObject;
        view.unlockedMarker = UiKit.Child(go, "Unlocked");
        var level = UiKit.Label(go, "lb_level", string.Empty, TextSizes.Small - 4, 6, 0, -32, 80, 18, UIStyle.TextDim);
        view.levelLabel = level;
        // The label and its object are both kept, so the text can be set and the whole line
        // switched off separately.
        view.levelObject = level.GameObject;
        view.redDot = KV.Feature.BP.BattlePassTemplates.Dot(go, 27, 27);
        return view;
    }

    /// <summary>A card button named after its view, with that view on it.</summary>
    private static (T View, GameObject Go) Card<T>(GameObject parent, int width, int height, int depth, float x, float y) where T : Component, new()
    {
        // The object is named after the view's type, so renaming the class renames the object, and
        // sibling cards share one name. Reach them through the views' fields or lists rather than
        // by name.
        var go = UiKit.Button(parent, typeof(T).Name, string.Empty, width, height, depth, x, y, "bg_card_frame").GameObject;
        return (go.AddComponent<T>(), go);
    }

    /// <summary>A thin coloured outline marking a selection.</summary>
    private static GameObject Frame(GameObject parent, int width, int height, Color color)
    {
        // Depth 1 lies under the cards, which use 2 or 3, so only what sticks out is seen. Callers
        // pass a size 6 larger than the card, for example 156 by 192 around 150 by 186, leaving a
        // rim of 3 on each side.
        var frame = UiKit.Sprite(parent, "SelectionFrame", "bg_popup_frame", width, height, 1);
        frame.Color = color;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    [Template(UiPaths.PassiveSkillLayout)]
    private static GameObject PassiveLayoutTemplate()
    {
        var root = UiKit.Root("PassiveSkillLayout");
        PassiveLayout(root);
        return root;
    }

    /// <summary>
    /// Builds the layout that the passive and the basic tab share: two item lists on the left, a
    /// description panel and the buttons on the right. It holds no skill data; titles, columns and
    /// items start empty.
    /// </summary>
    private static PassiveSkillLayout PassiveLayout(GameObject parent)
    {
        var go = UiKit.Child(parent, "PassiveSkillLayout");
        var layout = go.AddComponent<PassiveSkillLayout>();
        var listFrame = UiKit.Sprite(go, "ListFrame", "bg_popup_frame", 594, 474, 1, -250, -30);
        listFrame.Color = Panel;
        // Both fields point to the same sprite, so a change of width through one and of height
        // through the other acts on a single frame.
        layout.frameWidth = listFrame;
        layout.frameHeight = listFrame;
        layout.titleLabel = UiKit.Label(go, "lb_title", string.Empty, TextSizes.Subtitle, 3, -250, 182, 500, 34, Selected);
        // Both lists are created at the same position and each gets its full set of items and
        // lines, so one can stand in for the other without building anything.
        for (var l = 0; l < 2; l++)
        {
            var listGo = UiKit.Child(go, "SkillListView" + (l + 1), -250, 0);
            var list = listGo.AddComponent<SkillListView>();
            // Column centres relative to the list. The column titles below read the same values,
            // so titles and columns stay aligned when these change; cards 150 wide leave gaps of
            // 30 between them.
            list.columnX = [-180, 0, 180];
            list.topY = 70;
            for (var c = 0; c < 3; c++) list.columnTitles[c] = UiKit.Label(listGo, "lb_column" + c, string.Empty, TextSizes.Small, 3, list.columnX[c], 136, 170, 26, UIStyle.TextDim);
            // The connectors first, so the items draw over their ends.
            for (var i = 0; i < SkillListView.ItemCount; i++)
            {
                // The lines have depth 2, the same as the item cards, so the order of the two
                // loops matters and they should not be merged or swapped. Place and length are
                // provisional and each line starts hidden.
                var line = UiKit.Sprite(listGo, "line_" + i, "line_2", 8, 10, 2, 0, 0, UISpriteType.Simple);
                line.Color = new Color(0.45f, 0.52f, 0.7f);
                line.GameObject.SetActive(false);
                list.lines[i] = line;
            }
            for (var i = 0; i < SkillListView.ItemCount; i++) list.items[i] = PassiveItem(listGo);
            layout.lists[l] = list;
        }
        UiKit.Sprite(go, "DetailPanel", "bg_popup_frame", 530, 474, 1, 320, -30).Color = Panel;
        var description = UiKit.Child(go, "PassiveSkillDescriptionContainer", 320, 0);
        var descriptionView = description.AddComponent<PassiveSkillDescriptionContainer>();
        // A 90 icon at y 120 has its frame end at 120 - 49 = 71 and its tag at 71 - 18 = 53. The
        // name below is 34 high around 34, so it starts at 51; a larger icon or TagHeight would
        // need the name moved down.
        descriptionView.skillView = SkillViewUnder(description, 0, 120, 90);
        // The name stands clear of the tag under the icon.
        descriptionView.nameLabel = UiKit.Label(description, "lb_name", string.Empty, TextSizes.Subtitle, 3, 0, 34, 480, 34, Selected);
        descriptionView.descriptionLabel = UiKit.Label(description, "lb_desc", string.Empty, TextSizes.Small, 3, 0, -30, 480, 100);
        layout.description = descriptionView;
        var buttons = UiKit.Child(go, "ButtonGrid", 320, -214);
        // The buttons are placed relative to this object, so moving or hiding it takes all of them
        // along.
        layout.buttonGrid = buttons;
        layout.btnReset = UiKit.Button(buttons, "btn_reset", LocalizedTerms.Resolve("RESPEC"), 160, 50, 3, -120, 0);
        layout.btnSwap = UiKit.Button(buttons, "btn_swap", LocalizedTerms.Resolve("BTN_SWAP_SKILL"), 200, 50, 3, 90, 0, "btn_primary");
        // Lies exactly over btnSwap, so only one of the two may be visible at a time.
        layout.btnUnlockAt = UiKit.Button(buttons, "btn_unlockAt", string.Empty, 200, 50, 3, 90, 0);
        layout.btnUnlockAt.Color = new Color(0.55f, 0.55f, 0.6f);
        return layout;
    }

    /// <summary>
    /// Builds one pooled list item. It takes no position: every item is created at the list's
    /// origin and hidden, and has to be placed and switched on when a skill is assigned to it.
    /// </summary>
    private static PassiveSkillItemView PassiveItem(GameObject parent)
    {
        var (view, go) = Card<PassiveSkillItemView>(parent, 150, 100, 2, 0, 0);
        view.tapTarget = go;
        view.selectionFrame = Frame(go, 156, 106, Selected);
        view.skillView = SkillViewUnder(go, -42, 8, 56);
        // The name keeps a margin inside the card; a long one shrinks to fit.
        view.nameLabel = UiKit.Label(go, "lb_name", string.Empty, TextSizes.Small - 2, 4, 26, 22, 76, 40);
        view.levelLabel = UiKit.Label(go, "lb_level", string.Empty, TextSizes.Small - 4, 4, 30, -12, 86, 20, UIStyle.TextDim);
        view.equippedMarker = UiKit.Label(go, "lb_equipped", LocalizedTerms.Resolve("EQUIPPED"), TextSizes.Small - 4, 5, 30, -34, 86, 18, Equipped).GameObject;
        view.notEquippedMarker = UiKit.Child(go, "NotEquipped");
        view.lockOverlay = UiKit.Child(go, "Lock");
        view.unlockedMarker = UiKit.Child(go, "Unlocked");
        view.redDot = KV.Feature.BP.BattlePassTemplates.Dot(go, 65, 40);
        go.SetActive(false);
        return view;
    }

    [Template(UiPaths.SwapActiveSkillPopup)]
    private static GameObject SwapActiveTemplate()
    {
        var root = UiKit.Root("SwapActiveSkillPopup");
        var popup = root.AddComponent<SwapActiveSkillPopup>();
        // Three slots without an anchor list: the anchors are still created, but this popup keeps
        // no reference to them.
        SwapFrame(root, popup, 3);
        UiKit.Label(root, "lb_candidates", LocalizedTerms.Resolve("SKILL"), TextSizes.Small, 3, 0, -10, 600, 26, UIStyle.TextDim);
        // Steps of 150 from -375, which centres a row of six: the last one, i = 5, lands at 375.
        // Another ItemCount would need another starting value.
        for (var i = 0; i < ActiveSkillContainer.ItemCount; i++) popup.candidateViews.Add(SwapItem(root, -375 + i * 150, -110));
        return root;
    }

    [Template(UiPaths.SwapPassiveSkillPopup)]
    private static GameObject SwapPassiveTemplate()
    {
        var root = UiKit.Root("SwapPassiveSkillPopup");
        var popup = root.AddComponent<SwapPassiveSkillPopup>();
        // Passes the popup's own list, which SwapFrame fills with one anchor per slot in the same
        // order as slotViews, so an index means the same slot in both.
        SwapFrame(root, popup, KV.Feature.Skills.SkillSetRules.MaxPassiveSlotCount, popup.slotAnchors);
        // The candidates are all created at the centre on top of each other, one for each possible
        // list item, and need placing before they are shown.
        for (var i = 0; i < SkillListView.ItemCount; i++) popup.candidateViews.Add(SwapItem(root, 0, 0));
        return root;
    }

    /// <summary>
    /// Builds what both swap popups have in common: the dimmed backdrop, the window, the slot row
    /// and the back button. Slots are appended to popup.slotViews, so it should run once per popup.
    /// </summary>
    private static void SwapFrame(GameObject root, SwapSkillPopup popup, int slots, List<GameObject>? anchors = null)
    {
        UiKit.Panel(root);
        // Depth -1 keeps the dimming layer behind the window's background at 0. It is also the
        // popup's dismiss area.
        var dismiss = UiKit.Blocker(root, "Dismiss", new Color(0, 0, 0, 0.55f), -1);
        popup.dismissArea = dismiss.GameObject;
        UiKit.Sprite(root, "Background", "bg_popup_frame", 1000, 600, 0);
        UiKit.Label(root, "Title", LocalizedTerms.Resolve("BTN_SWAP_SKILL"), TextSizes.Title, 2, 0, 256, 700, 44, UIStyle.Accent);
        for (var i = 0; i < slots; i++)
        {
            // Centres a row of up to five slots: three stand at -150, 0 and 150, four at -225,
            // -75, 75 and 225. Dividing by 2f matters, as whole-number division would push an even
            // row off centre.
            var x = (i - (Math.Min(slots, 5) - 1) / 2f) * 150 + (i >= 5 ? 75 : 0);
            var y = i < 5 ? 150 : 40;
            var anchor = UiKit.Child(root, "SlotAnchor" + i, x, y);
            anchors?.Add(anchor);
            // The slot sits at its anchor's origin, so moving the anchor moves the slot with its
            // arrow.
            popup.slotViews.Add(PointedSwapItem(anchor, 0, 0));
        }
        var back = UiKit.Button(root, "btn_back", LocalizedTerms.Resolve("BACK").ToUpperInvariant(), 180, 50, 3, 0, -262);
        popup.backButton = back.GameObject;
    }

    /// <summary>A slot of a swap: the item with the mark that bobs over it while a tap there would place the selection.</summary>
    private static SwapSkillItemView PointedSwapItem(GameObject parent, float x, float y)
    {
        var item = SwapItem(parent, x, y);
        var indicator = UiKit.Child(item.GameObject, "Indicator", 0, 66);
        UiKit.Label(indicator, "Arrow", "▼", TextSizes.Body, 8, 0, 0, 30, 30, Selected);
        var bob = indicator.AddComponent<TweenPosition>();
        // Starts at the y the indicator was created with, so it does not jump when the motion
        // begins. 66 is just above the card, whose upper edge is at 65, and the arrow swings 10 up
        // and back.
        bob.From = new Vector3(0, 66, 0);
        bob.To = new Vector3(0, 76, 0);
        bob.Duration = 0.5f;
        bob.Style = UITweenStyle.PingPong;
        bob.Method = UITweenMethod.EaseInOut;
        item.indicator = indicator;
        // Hidden last, after the arrow and its motion are attached; the view shows it through its
        // indicator field.
        indicator.SetActive(false);
        return item;
    }

    [Template(UiPaths.PassiveSwapSkillContainer)]
    private static GameObject PassiveSwapTemplate()
    {
        var root = UiKit.Root("PassiveSwapSkillContainer");
        var panel = root.AddComponent<PassiveSwapSkillContainer>();
        UiKit.Panel(root, 40);
        UiKit.Sprite(root, "Background", "bg_popup_frame", 1000, 220, 0).Color = Panel;
        var grid = UiKit.Child(root, "Grid", 0, -10);
        panel.container = grid;
        // Hands the container a function in place of finished slots, so it can make as many as it
        // needs under parents of its choice while their look stays defined here.
        panel.slotFactory = parent => PointedSwapItem(parent, 0, 0);
        return root;
    }

    /// <summary>
    /// Builds the card used for both slots and candidates of a swap. It has no arrow, so
    /// PointedSwapItem adds one where a slot needs it.
    /// </summary>
    private static SwapSkillItemView SwapItem(GameObject parent, float x, float y)
    {
        var (view, go) = Card<SwapSkillItemView>(parent, 120, 130, 2, x, y);
        view.tapTarget = go;
        view.selectionFrame = Frame(go, 126, 136, Selected);
        view.skillView = SkillViewUnder(go, 0, 16, 64);
        view.nameLabel = UiKit.Label(go, "lb_name", string.Empty, TextSizes.Small - 2, 4, 0, -42, 116, 36);
        return view;
    }
}
