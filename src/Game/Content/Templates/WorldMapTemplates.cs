/*
 * Builds the object trees of the world map's popups in code and hands the widgets that change at
 * run time to fields of the popup components, which fill and switch them later. The three methods
 * marked with a Template attribute are tied to a UiPaths key and return a finished root; they pull
 * in smaller templates through AssetLoader while they run, so those must be obtainable by then.
 * Map nodes are not built with the map: WorldMap leaves a factory on the RegionView, which calls
 * Node when it wants one. The layout files take another route, where RegisterLayouts scans the
 * disk and registers a deferred Layout call per file. The class itself holds only constants, so
 * state lives in the objects it builds.
 */
using KV.Core.Resources;
using KV.Feature.WM;

namespace KV.Content.Templates;

/// <summary>
/// The world map's screens: the map with its chapter picture, nodes and path, the node info and the story's
/// chapter cards; and the adventure layouts, one template per "Config/Map/Adventure/Map_{map}_{Difficulty}" file
/// under the resource root, each carrying an <see cref="AdventureMapConfig"/> holding the file's lines.
/// </summary>
public static class WorldMapTemplates
{
    /// <summary>
    /// Serves both as a folder below the resource root and as the prefix of the template paths, so
    /// changing it moves the files and renames the templates together.
    /// </summary>
    public const string LayoutFolder = "Config/Map/Adventure";
    /// <summary>
    /// The picture's size in UI units. At 1240 it is 240 wider than ViewWidth, which is what gives
    /// the window something to scroll; the width is halved and quartered below to place the two
    /// picture halves.
    /// </summary>
    private const int MapWidth = 1240, MapHeight = 440;

    /// <summary>
    /// Needs a resources object whose Root is already set. A missing folder is accepted and
    /// registers nothing, while a null argument throws. Only names of the form Map_*.json directly
    /// in the folder are taken, since the enumeration does not descend into subfolders.
    /// </summary>
    public static void RegisterLayouts(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var folder = Path.Combine(resources.Root, LayoutFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "Map_*.json"))
        {
            // The template path has forward slashes and no extension, whatever separator the disk
            // path uses: a file Map_3_Hard.json becomes "Config/Map/Adventure/Map_3_Hard". The
            // same string is later given to LoadText.
            var path = LayoutFolder + "/" + Path.GetFileNameWithoutExtension(file);
            // A path that already has a template keeps it, so an earlier registration wins and a
            // second call of this method adds only files that are new.
            if (resources.HasTemplate(path)) continue;
            // Only the factory is stored here; the text is read when the factory runs. path is
            // declared inside the loop, so each lambda keeps its own file's path.
            resources.RegisterTemplate(path, () => Layout(resources, path));
        }
    }

    private static GameObject Layout(Kelvaron.Engine.Resources resources, string path)
    {
        // A file that was listed at registration but yields no text by now stops the build with an
        // exception naming the path, rather than giving a config without lines.
        var text = resources.LoadText(path) ?? throw new InvalidOperationException($"Map layout '{path}' has no text");
        // The part after the last slash names the object, so ".../Map_3_Hard" gives
        // "AdventureMapConfig_Map_3_Hard". Without a slash LastIndexOf returns -1, the slice
        // starts at 0 and the whole path is used.
        var go = new GameObject("AdventureMapConfig_" + path[(path.LastIndexOf('/') + 1)..]);
        // Lines are parted at carriage return plus line feed, so a text that ends with that pair
        // leaves an empty last element for readers of config to expect.
        go.AddComponent<AdventureMapConfig>().config = text.Split("\r\n");
        return go;
    }

    /// <summary>Width of the map's window; the picture behind it is wider and scrolls sideways.</summary>
    public const int ViewWidth = 1000;

    // The node strips are drawn a little smaller, so they fit beside the mode buttons.
    private const float StripScale = 0.88f;

    /// <summary>
    /// Builds the map popup from the back to the front and fills the fields of WMPopup and its
    /// RegionView on the way. The click lambdas capture popup and run only on a tap, so they see
    /// its state at that moment and not at build time.
    /// </summary>
    [Template(UiPaths.WorldMapPopup)]
    private static GameObject WorldMap()
    {
        var root = UiKit.Root(nameof(WMPopup));
        var popup = root.AddComponent<WMPopup>();
        UiKit.Panel(root, 10);
        UiKit.Blocker(root, "Backdrop", new Color(0.07f, 0.08f, 0.13f), 0, 2600);
        popup.resources = AssetLoader.AddResourcesView<KV.Feature.MS.ResourcesView>(root, new Vector3(0, 326, 0)); // the bar spans the screen's top

        // The mode buttons, one above the other on the left.
        var modes = UiKit.Child(root, "ModeButtons", -548, 190);
        // The buttons are created without a position because the grid sets it. Cells of 132 under
        // cards of 118 leave 14 units between two neighbours.
        var grid = modes.AddComponent<UIGrid>();
        grid.Arrangement = UIGridArrangement.Vertical;
        grid.CellWidth = 170;
        grid.CellHeight = 132;
        popup.modeGrid = grid;
        // The campaign button is kept as a plain sprite, while the boss and altar buttons are
        // wrapped in a FeatureButtonView. The numbers 0, 1 and 2 choose the slot in
        // popup.modeEffects, so they must agree with the order in which the popup reads that
        // array.
        popup.campaignButton = ModeButton(modes, popup, 0, "btn_campaign", Term("BTN_ADVENTURE", "Adventure"), "icon_mode_campaign", new Color(0.45f, 0.78f, 0.45f));
        var boss = ModeButton(modes, popup, 1, "btn_bossMode", Term("BOSS_MODE", "Boss mode"), "icon_mode_boss", new Color(0.92f, 0.45f, 0.35f));
        popup.bossButton = FeatureButton(boss, 30);
        var bossDot = Dot(boss.GameObject);
        // The notifier sits on the button and only points at the dot. The dot starts inactive, so
        // the component that switches it has to live on an object that stays active.
        boss.GameObject.AddComponent<KV.Feature.BM.IconNotify>().icon_notify = bossDot;
        var altar = ModeButton(modes, popup, 2, "btn_altar", Term("ALTAR_OF_DARKNESS", "Altar"), "icon_mode_altar", new Color(0.62f, 0.45f, 0.92f));
        popup.altarButton = FeatureButton(altar, 30);
        var altarDot = Dot(altar.GameObject);
        altar.GameObject.AddComponent<AltarNotify>().icon_notify = altarDot;

        var regionGo = UiKit.Child(root, "RegionView", 80, 10);
        var region = regionGo.AddComponent<RegionView>();
        popup.regionView = region;
        var map = UiKit.Child(regionGo, "Region");
        region.regionRoot = map;
        // Twelve units larger than the window both ways, so a rim of 6 shows on each side of the
        // clipped picture.
        UiKit.Sprite(map, "Border", "frame_map_gold", ViewWidth + 12, MapHeight + 12, 1);
        // The picture and its nodes are the content of a clipped window that scrolls sideways.
        var scroll = UiKit.Child(map, "Scroll");
        var clip = UiKit.Panel(scroll, 12);
        clip.Clipping = UIClipping.SoftClip;
        // The clip region is centred on the scroll object and as large as the visible window, 1000
        // by 440, not as large as the 1240 wide picture.
        clip.BaseClipRegion = new System.Numerics.Vector4(0, 0, ViewWidth, MapHeight);
        clip.ClipSoftness = new System.Numerics.Vector2(4, 4);
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Horizontal;
        view.DisableDragIfFits = true;
        region.scrollView = view;
        // Nodes go under the scroll object itself, so they move and are clipped with the picture.
        // Hung under the map object instead, they would stay put while the road slid away beneath
        // them.
        region.nodeRoot = scroll;
        region.sky = UiKit.Sprite(scroll, "Sky", "white", MapWidth, MapHeight, 2, type: UISpriteType.Simple);
        // The chapter's picture on the left half and the same picture mirrored on the right, meeting seamlessly.
        region.far = UiKit.Sprite(scroll, "Picture", "picture_map_1", MapWidth / 2, MapHeight, 3, -MapWidth / 4f, 0, UISpriteType.Simple);
        // Each half is 620 wide and centred 310 from the middle, so the first covers -620 to 0 and
        // this one 0 to 620. Both the "mirror" suffix in the sprite name and the horizontal flip
        // are set; changing one alone alters how the seam at 0 looks.
        region.near = UiKit.Sprite(scroll, "PictureMirror", "picture_map_1" + PicturePainter.MapMirrorSuffix, MapWidth / 2, MapHeight, 3, MapWidth / 4f, 0, UISpriteType.Simple);
        region.near.Flip = UIFlip.Horizontally;
        // A tap on the picture ends a node selection; a drag on it scrolls.
        region.sky.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(MapWidth, MapHeight, 0);
        // The sky spans the whole picture and carries the collider, so a drag that starts anywhere
        // on the picture reaches the scroll view.
        region.sky.GameObject.AddComponent<UIDragScrollView>().ScrollView = view;
        region.tapDetector = region.sky.GameObject;
        // A row of trees along the ground, so the picture reads as land.
        for (int i = 0; i < 11; i++)
        {
            // The offsets break up the row's regularity. x starts at -580 and the steps alternate
            // between 140 and 80, giving -580, -440, -360 and so on to 520; y cycles through -190,
            // -182 and -174. The lowest trees reach down to -213, just inside the window's edge at
            // -220.
            var tree = UiKit.Sprite(scroll, "Tree" + i, "icon_tree", 34, 46, 5, -MapWidth / 2f + 40 + i * 110 + (i % 2) * 30, -190 + (i % 3) * 8, UISpriteType.Simple);
            region.decorations.Add(tree);
        }
        // A road through N nodes has N - 1 stretches. The lines are made once, hidden and at the
        // minimum width, and wait in region.pathLines to be placed, stretched and shown.
        for (int i = 0; i < WorldMapUtils.AdventureNodesPerMap - 1; i++)
        {
            var line = UiKit.Sprite(scroll, "PathLine" + i, "white", RegionView.MinLineWidth, 8, 6, type: UISpriteType.Simple);
            line.Color = new Color(0.98f, 0.92f, 0.7f, 0.85f);
            line.GameObject.SetActive(false);
            region.pathLines.Add(line);
        }
        // These four lines are the whole stock for bonus nodes; a map that draws more of them
        // needs this count raised.
        for (int i = 0; i < 4; i++)
        {
            // As thick as the road's lines, in the bonus frames' violet, which stands out against the sky they cross.
            var line = UiKit.Sprite(scroll, "BonusLine" + i, "white", RegionView.MinLineWidth, 8, 6, type: UISpriteType.Simple);
            line.Color = new Color(0.58f, 0.40f, 0.86f, 0.95f);
            line.GameObject.SetActive(false);
            region.bonusLines.Add(line);
        }
        // The index is worked out when the factory is called, from the nodes held in both lists.
        // With 10 nodes and 2 bonus nodes the next is number 12. Names stay distinct only if a new
        // node is added to one of the lists before the next is made.
        region.NodeFactory = parent => Node(parent, region.nodeViews.Count + region.bonusViews.Count);
        // The labels hang under the map and not under the scroll object, so the title stays in the
        // window's top left corner while the picture moves. Their own panel at depth 14 puts them
        // over the scroll panel at 12.
        var labels = UiKit.Child(map, "Labels");
        UiKit.Panel(labels, 14);
        var plate = UiKit.Sprite(labels, "Plate", "bg_pill_frame", 260, 76, 0, -ViewWidth / 2f + 150, MapHeight / 2f - 44);
        plate.Color = new Color(0.1f, 0.12f, 0.18f, 0.8f);
        region.lbTitle = UiKit.Label(labels, "Title", string.Empty, TextSizes.Subtitle, 2, -ViewWidth / 2f + 150, MapHeight / 2f - 28, 240, 36, UIStyle.Accent);
        region.lbTitle.FontStyle = UIFontStyle.Bold;
        region.lbName = UiKit.Label(labels, "Name", string.Empty, TextSizes.Body, 2, -ViewWidth / 2f + 150, MapHeight / 2f - 60, 240, 30);

        // The boss mode's and the altar's node strips, shown instead of the region on their maps.
        var bossStrip = AssetLoader.InstantiateFromPath(root, UiPaths.BossModeNodeContainer, keepTemplateScale: true);
        bossStrip.Transform.LocalPosition = new Vector3(80, 0, 0);
        // Multiplies the scale the template brought along, which keepTemplateScale preserved,
        // instead of replacing it. A strip authored at 0.5 would end at 0.44.
        bossStrip.Transform.LocalScale *= StripScale;
        popup.bossNodes = bossStrip.GetComponent<KV.Feature.BM.BmNodeContainer>();
        // Hidden until its mode is chosen, because strip and region occupy the same place on the
        // screen. The altar strip below is treated alike.
        bossStrip.SetActive(false);
        var altarStrip = AssetLoader.InstantiateFromPath(root, UiPaths.AltarOfDarknessNodeContainer, keepTemplateScale: true);
        altarStrip.Transform.LocalPosition = new Vector3(80, 0, 0);
        altarStrip.Transform.LocalScale *= StripScale;
        popup.altarNodes = altarStrip.GetComponent<global::AltarOfDarkness.AltarOfDarknessNodeContainer>();
        altarStrip.SetActive(false);

        // The bottom row: the shortcuts, the difficulty drop-down, the workshop and the story.
        const float bottom = -306;
        var shortcuts = AssetLoader.InstantiateFromPath(root, UiPaths.FoldableCommonButtonContainer, keepTemplateScale: true);
        shortcuts.Transform.LocalPosition = new Vector3(-470, bottom, 0);
        popup.shortcuts = shortcuts.GetComponent<KV.Feature.MS.FoldableCommonButtonContainer>();
        popup.difficultySelection = KV.Feature.WM.DiffSelectionTemplate.Build(root, -60, bottom, 10);
        var workshop = UiKit.Button(root, "btn_workshop", Term("FEATURE_WORKSHOP", "Workshop"), 170, 52, 10, 280, bottom, "btn_blue");
        var workshopView = workshop.GameObject.AddComponent<KV.Core.UI.FeatureButtonView>();
        // The label is found by its child name. If the button had no such child, lb_name would be
        // null and the build would still go on.
        workshopView.lb_name = workshop.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
        workshopView.iconLockSize = 26;
        // The tap goes through the feature view's own callback, not through UiKit.OnClick as for
        // the story button, so the view stands between the tap and the popup.
        workshopView.onClick = _ => popup.OnClickWorkshop();
        var workshopDot = UiKit.Sprite(workshop.GameObject, "icon_notify", "icon_notify", 22, 22, 12, 76, 20, UISpriteType.Simple);
        workshopDot.GameObject.SetActive(false);
        workshop.GameObject.AddComponent<KV.Feature.S.MainSceneWorkShopIconNotify>().icon_notify = workshopDot.GameObject;
        popup.workshopButton = workshopView;
        var story = UiKit.Button(root, "btn_story", Capitalised(Term("BTN_STORY", "Story")), 170, 52, 10, 490, bottom, "btn_blue");
        UiKit.OnClick(story.GameObject, _ => popup.OnClickStory());
        popup.storyButton = story;
        // Left active in the template, unlike the workshop's dot, so it shows unless the object in
        // popup.storyNewMarker is switched off.
        var marker = UiKit.Sprite(story.GameObject, "NewMarker", "icon_new_red", 22, 22, 12, 73, 21, UISpriteType.Simple);
        marker.Color = new Color(0.95f, 0.25f, 0.2f);
        popup.storyNewMarker = marker.GameObject;
        return root;
    }

    // One mode button: a card with the mode's icon and name, its select effect behind it.
    private static UISprite ModeButton(GameObject parent, WMPopup popup, int index, string name, string caption, string icon, Color tint)
    {
        var button = UiKit.Sprite(parent, name, "bg_card_frame", 160, 118, 4);
        // Matches the card's 160 by 118, so the whole card reacts to a tap. The two sizes have to
        // be changed together.
        button.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(160, 118, 0);
        // Called for its effect, as the result is dropped. No click handler is attached here; that
        // is left to whoever holds the button.
        UIEventListener.Get(button.GameObject);
        var picture = UiKit.Sprite(button.GameObject, "sp_icon", icon, 58, 58, 6, 0, 16, UISpriteType.Simple);
        picture.Color = tint;
        var label = UiKit.Label(button.GameObject, "Label", caption, TextSizes.Small, 6, 0, -36, 150, 30);
        label.FontStyle = UIFontStyle.Bold;
        // The slot at index must already exist in modeEffects. The glow is 24 units larger than
        // the card both ways and one depth below it, so only a rim of 12 shows around the edge.
        popup.modeEffects[index] = SelectGlow.Build(button.GameObject, "WorldMapSelectMode", 184, 142, 3, UIStyle.Accent);
        return button;
    }

    /// <summary>
    /// Turns a finished mode button into a feature button. It looks up "sp_icon" and "Label" by
    /// name, so it must run after ModeButton has made those children; renaming them there would
    /// leave the fields here null without an error.
    /// </summary>
    private static KV.Core.UI.FeatureButtonView FeatureButton(UISprite button, int lockSize)
    {
        var view = button.GameObject.AddComponent<KV.Core.UI.FeatureButtonView>();
        view.sp_icon = button.GameObject.Transform.Find("sp_icon")?.GameObject.GetComponent<UISprite>();
        view.lb_name = button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
        view.iconLockSize = lockSize;
        return view;
    }

    /// <summary>
    /// Adds a hidden notification dot to a mode button and returns its object for a notifier to
    /// switch. On a 160 by 118 card the 24 unit dot at 68, 47 ends at 80 and 59, flush with the top
    /// right corner.
    /// </summary>
    private static GameObject Dot(GameObject button)
    {
        var dot = UiKit.Sprite(button, "icon_notify", "icon_notify", 24, 24, 8, 68, 47, UISpriteType.Simple);
        dot.Color = new Color(0.92f, 0.26f, 0.24f);
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>
    /// Raises the first letter only, so "story" becomes "Story" and the rest keeps its case. The
    /// length test comes first because text[0] would throw on an empty string.
    /// </summary>
    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>A node: a round frame with the label, a picture (boss nodes), three stars, a lock and the markers.</summary>
    public static WorldMapNodeView Node(GameObject parent, int index)
    {
        // The index only makes the object's name; which node the view stands for is not set here.
        var go = UiKit.Child(parent, "WorldMapNodeView" + index);
        var view = go.AddComponent<WorldMapNodeView>();
        view.selectEffect = SelectGlow.Build(go, "AdventureNodeSelect", 108, 108, 6, UIStyle.Accent);
        // The marker is the effect's own glow sprite and not a second one, so a change made
        // through either field shows in both.
        view.selectMarker = view.selectEffect.glow;
        var current = UiKit.Sprite(go, "Current", "glow_current", 92, 92, 6);
        current.Color = new Color(0.45f, 0.85f, 1f);
        current.GameObject.SetActive(false);
        view.currentMarker = current;
        view.frame = UiKit.Sprite(go, "Frame", "btn_node_orange", 76, 76, 7);
        view.picture = UiKit.Sprite(go, "Picture", "icon_node", 74, 74, 8, 0, 4, UISpriteType.Simple);
        // Starts hidden, so an ordinary node shows just the frame and its label until a picture is
        // called for.
        view.picture.GameObject.SetActive(false);
        view.lbName = UiKit.Label(go, "Name", string.Empty, UIStyle.BodySize, 9, 0, 0, 72, 32);
        view.lbName.Effect = UILabelEffect.Outline;
        view.lockIcon = UiKit.Sprite(go, "Lock", "icon_lock", 36, 36, 9, 0, 0, UISpriteType.Simple);
        view.lockIcon.Color = new Color(0.7f, 0.72f, 0.8f);
        view.stars = new UISprite[3];
        // The stars stand at x -24, 0 and 24; the middle one hangs 4 lower, at -54 against -50,
        // following the round frame.
        for (int i = 0; i < 3; i++) view.stars[i] = UiKit.Sprite(go, "Star" + i, "icon_star_dark", 24, 24, 10, (i - 1) * 24, -50 + (i == 1 ? -4 : 0), UISpriteType.Simple);
        // Placed at the height of the star row. The rank view is therefore hidden after it is
        // made, so the two do not lie over each other from the start.
        var rank = UiKit.Child(go, "RankHolder", 0, -50);
        // The rank view is optional: without a registered template rankView stays null and the
        // node is still usable, so users of the field must allow for null.
        view.rankView = AssetLoader.GetTemplate(UiPaths.TowerStarRankView) is { } template
            ? UiTree.AddChild(rank, template).GetComponent<Tower.TowerStarRankView>()
            : null;
        view.rankView?.Hide();
        var box = go.AddComponent<UIBoxCollider>();
        // Four units wider on each side than the 76 unit frame, which makes the node easier to
        // hit.
        box.Size = new Vector3(84, 84, 0);
        UiKit.OnClick(go, _ => view.OnClick());
        return view;
    }

    /// <summary>
    /// Builds the node info popup on the shared popup frame. Positions are worked out from w and h,
    /// so the edges at 450 and 300 follow if the size changes, but the fixed heights of the rows
    /// between them do not.
    /// </summary>
    [Template(UiPaths.AdventureNodeInfoPopup)]
    private static GameObject NodeInfo()
    {
        const int w = 900, h = 600;
        var root = UiKit.Root(nameof(AdventureInfo));
        var popup = root.AddComponent<AdventureInfo>();
        PopupTemplates.Frame(root, popup, string.Empty, w, h);
        // The frame is given an empty caption and its title label is fetched by name, so the popup
        // can write the node's title into it later.
        popup.lbTitle = root.Transform.Find("Title")?.GameObject.GetComponent<UILabel>();
        // A tap beside the information is a tap on the map: the node's selection ends.
        if (root.Transform.Find("Mask")?.GameObject is { } mask) UiKit.OnClick(mask, _ => popup.OnTapOutside());
        var power = AssetLoader.InstantiateFromPath(root, UiPaths.MapPowerView, keepTemplateScale: true);
        power.Transform.LocalPosition = new System.Numerics.Vector3(-120, h / 2f - 78, 0);
        popup.powerView = power.GetComponent<KV.Feature.MS.MapPowerView>();

        UiKit.Label(root, "StarsTitle", Term("STAR_RULES", "Stars"), TextSizes.Subtitle, 3, -w / 2f + 110, 170, 200, 34, UIStyle.Accent);
        var stars = UiKit.Child(root, "StarContainer", 0, 0).AddComponent<KV.Feature.WM.AdventureStarContainer>();
        popup.starContainer = stars;
        stars.starRules = new UILabel[3];
        stars.starIcons = new UISprite[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 130 - i * 38;
            stars.starIcons[i] = UiKit.Sprite(stars.GameObject, "StarIcon" + i, "icon_star_dark", 30, 30, 3, -w / 2f + 50, y, UISpriteType.Simple);
            // A label is placed by its centre: -400 for the icon, plus 16, plus half its width of
            // 440 - 220 - gives -164. Its left edge falls at -384, just right of the icon's edge
            // at -385, and the left alignment makes the text begin there.
            var rule = UiKit.Label(stars.GameObject, "StarRule" + i, string.Empty, TextSizes.Body, 3, -w / 2f + 50 + 16 + 220, y, 440, 32);
            rule.Alignment = UITextAlignment.Left;
            stars.starRules[i] = rule;
        }

        // The consumables taken into the fight, beside the star rules.
        UiKit.Label(root, "ConsumablesTitle", Term("CONSUMABLE_ITEMS", "Consumables"), TextSizes.Body, 3, 260, 170, 240, 30, UIStyle.Accent);
        var consumables = AssetLoader.InstantiateFromPath(root, UiPaths.ConsumableSelectContainer, keepTemplateScale: true);
        consumables.Transform.LocalPosition = new Vector3(260, 100, 0);
        popup.consumables = consumables.GetComponent<KV.Feature.MS.ConsumableSelectContainer>();

        const int cell = 76, step = 86;
        UiKit.Label(root, "FirstClearTitle", Term("FIRST_CLEAR_REWARDS", "First clear"), TextSizes.Body, 3, -w / 2f + 130, 22, 220, 30, UIStyle.Accent);
        // Five cells of 76 at a step of 86 stand at x -370 to -26. View and tick are added in the
        // same pass, so an index means the same reward in firstClearViews and firstClearTicks;
        // keep the two lists in step.
        for (int i = 0; i < 5; i++)
        {
            var view = ScenesTemplates.Cell(root, cell, 4, -w / 2f + 80 + i * step, -36);
            popup.firstClearViews.Add(view);
            var tick = UiKit.Sprite(view.GameObject, "Tick", "icon_select", 32, 32, 8, 24, 24, UISpriteType.Simple);
            tick.Color = new Color(0.4f, 0.9f, 0.45f);
            tick.GameObject.SetActive(false);
            popup.firstClearTicks.Add(tick.GameObject);
        }

        // The clear rewards and then what the node may drop, in one row that scrolls when it is long.
        UiKit.Label(root, "ClearTitle", Term("CLEAR_REWARDS", "Rewards"), TextSizes.Body, 3, -w / 2f + 130, -98, 220, 30, UIStyle.Accent);
        // The win pays the clear's figures and a bonus on top (the hero's gear, the monsters felled): said, not hidden.
        var bonus = UiKit.Label(root, "ClearBonusNote", Term("CLEAR_REWARDS_BONUS_NOTE", "plus a bonus from gear and monsters"), UIStyle.SmallSize, 3, -w / 2f + 250 + 200, -98, 400, 26, UIStyle.TextDim);
        bonus.Alignment = UITextAlignment.Left;
        var rewardScroll = UiKit.Child(root, "RewardScroll", 0, -160);
        var clip = UiKit.Panel(rewardScroll, 3);
        clip.Clipping = UIClipping.SoftClip;
        // The window is 840 wide and 88 high, the cell's 76 and a margin of 6 above and below.
        // Twelve cells at a step of 86 span 11 * 86 + 76 = 1022, so a full row scrolls, while a
        // short one stays fixed through DisableDragIfFits.
        clip.BaseClipRegion = new System.Numerics.Vector4(0, 0, w - 60, cell + 12);
        var scroll = rewardScroll.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Horizontal;
        scroll.DisableDragIfFits = true;
        var row = UiKit.Child(rewardScroll, "Grid", -w / 2f + 80, 0);
        var grid = row.AddComponent<UIGrid>();
        grid.CellWidth = step;
        grid.CellHeight = cell;
        popup.rewardGrid = grid;
        // The clear views are made before the drop views, and this child order puts them first in
        // the row. Their position is left at 0, 0 for the grid to set.
        for (int i = 0; i < 2; i++) popup.clearViews.Add(Dragging(ScenesTemplates.Cell(row, cell, 4, 0, 0), scroll));
        for (int i = 0; i < 10; i++) popup.dropViews.Add(Dragging(ScenesTemplates.Cell(row, cell, 4, 0, 0), scroll));

        // The keys show in the picture the top bar gives them.
        UiKit.Sprite(root, "KeysIcon", KV.Core.Resources.IconNames.ICON_STAMINA, 32, 32, 4, -w / 2f + 60, -h / 2f + 50, UISpriteType.Simple);
        popup.lbKeys = UiKit.Label(root, "Keys", string.Empty, UIStyle.NumberSize, 4, -w / 2f + 130, -h / 2f + 50, 110, 32);
        popup.buyKeysButton = UiKit.Button(root, "btn_buy_keys", Term("BUY_ADVENTURE_KEY", "Buy keys"), 210, 52, 4, -60, -h / 2f + 50, "btn_blue");
        UiKit.OnClick(popup.buyKeysButton.GameObject, _ => popup.OnClickBuyKeys());

        var start = UiKit.Button(root, "btn_start", Term("BTN_START", "Start").ToUpperInvariant(), 220, 64, 4, w / 2f - 140, -h / 2f + 52, "btn_green");
        // Unlike the other label lookups this one insists on the child: the next lines use the
        // caption at once, so a button without a "Label" fails here during the build.
        var caption = start.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        // Makes room for the price inside the 220 wide button. The caption now spans -90 to 30,
        // the icon 36 to 64 and the price 62 to 106, within the button's edge at 110.
        caption.Transform.LocalPosition = new Vector3(-30, 0, 0);
        caption.SetDimensions(120, 50);
        UiKit.Sprite(start.GameObject, "PriceIcon", KV.Core.Resources.IconNames.ICON_STAMINA, 28, 28, 6, 50, 0, UISpriteType.Simple);
        popup.lbPrice = UiKit.Label(start.GameObject, "Price", string.Empty, UIStyle.NumberSize, 6, 84, 0, 44, 36);
        popup.startButton = start;
        UiKit.OnClick(start.GameObject, _ => popup.OnClickStart());

        // The loading flash over the rewards while they are filled in.
        var loading = UiKit.Child(root, "LoadingHolder", 0, -110);
        // The flash needs a panel of its own: the reward row has one at depth 3, and depth 6 draws
        // over it.
        UiKit.Panel(loading, 6);
        popup.loadingEffect = SelectGlow.Build(loading, "EffectLoading", w - 40, 190, 0, new Color(0.55f, 0.75f, 1f, 0.6f));
        // The loading time is half of one period, so the period follows if LoadingSeconds is
        // changed.
        popup.loadingEffect.period = AdventureInfo.LoadingSeconds * 2;
        popup.loadingEffect.minAlpha = 0.1f;
        popup.loadingEffect.maxAlpha = 0.5f;
        loading.SetActive(false);
        popup.loadingHolder = loading;
        return root;
    }

    // An item view in a scrolling row: dragging it drags the row.
    private static KV.Feature.MS.ItemView Dragging(KV.Feature.MS.ItemView view, UIScrollView scroll)
    {
        // The item takes the touch that lands on it, so without this component a drag begun on a
        // cell would not reach the row. The same view is returned so that the call can wrap the
        // cell's creation inside Add.
        view.GameObject.AddComponent<UIDragScrollView>().ScrollView = scroll;
        return view;
    }

    /// <summary>
    /// Builds the story popup with three chapter cards that are reused for whatever chapters are
    /// shown; no chapter is bound to a card here.
    /// </summary>
    [Template(UiPaths.AdventureStoryPopup)]
    private static GameObject Story()
    {
        var root = UiKit.Root(nameof(AdventureStoryPopup));
        var popup = root.AddComponent<AdventureStoryPopup>();
        UiKit.Panel(root, 10);
        UiKit.Blocker(root, "Backdrop", new Color(0.07f, 0.08f, 0.13f), 0, 2600);
        popup.resources = AssetLoader.AddResourcesView<KV.Feature.MS.ResourcesView>(root, new Vector3(0, 326, 0)); // the bar spans the screen's top
        popup.lbTitle = UiKit.Label(root, "Title", Term("TITLE_STORY", "Story"), TextSizes.Title, 3, 0, 250, 600, 56, UIStyle.Accent);
        popup.lbTitle.FontStyle = UIFontStyle.Bold;
        // Centres at -360, 0 and 360 with cards 320 wide leave gaps of 40. The connector's offset
        // in Chapter depends on this spacing.
        for (int i = 0; i < 3; i++) popup.chapterViews.Add(Chapter(root, popup, i, -360 + i * 360, -20));
        popup.difficultySelection = KV.Feature.WM.DiffSelectionTemplate.Build(root, 0, -306, 10);
        // The hero's screens from the story too, in the bottom row as on the map.
        var shortcuts = AssetLoader.InstantiateFromPath(root, UiPaths.FoldableCommonButtonContainer, keepTemplateScale: true);
        shortcuts.Transform.LocalPosition = new Vector3(-470, -306, 0);
        popup.shortcuts = shortcuts.GetComponent<KV.Feature.MS.FoldableCommonButtonContainer>();
        return root;
    }

    /// <summary>
    /// Makes one empty card and returns its view. The depths decide what covers what: select glow
    /// 0, current glow 1, card 2, picture 3, dimming 4, texts 5, lock 6, new marker 7.
    /// </summary>
    private static ChapterView Chapter(GameObject parent, AdventureStoryPopup popup, int index, float x, float y)
    {
        var card = UiKit.Sprite(parent, "AdventureStoryChapterView" + index, "bg_card_frame", 320, 400, 2, x, y);
        var view = card.GameObject.AddComponent<ChapterView>();
        view.background = UiKit.Sprite(card.GameObject, "Picture", "white", 280, 240, 3, 0, 40, UISpriteType.Simple);
        view.lbTitle = UiKit.Label(card.GameObject, "Title", string.Empty, TextSizes.Subtitle, 5, 0, -120, 280, 36, UIStyle.Accent);
        view.lbTitle.FontStyle = UIFontStyle.Bold;
        view.lbName = UiKit.Label(card.GameObject, "Name", string.Empty, TextSizes.Body, 5, 0, -160, 280, 30);
        view.lockIcon = UiKit.Sprite(card.GameObject, "Lock", "icon_lock", 64, 64, 6, 0, 40, UISpriteType.Simple);
        view.currentMarker = UiKit.Sprite(card.GameObject, "Current", "glow_current", 330, 410, 1);
        view.currentMarker.Color = UIStyle.Accent;
        var marker = UiKit.Sprite(card.GameObject, "NewMarker", "icon_new_red", 26, 26, 7, 140, 180, UISpriteType.Simple);
        marker.Color = new Color(0.95f, 0.25f, 0.2f);
        view.newMarker = marker.GameObject;
        // At depth 4 the veil darkens the card and its picture but leaves the texts, the lock and
        // the new marker at full strength.
        var dim = UiKit.Sprite(card.GameObject, "NotCurrent", "white", 300, 380, 4, type: UISpriteType.Simple);
        dim.Color = new Color(0.05f, 0.06f, 0.1f, 0.25f);
        view.notCurrent = dim.GameObject;
        // The road to the next card: an arrow of dots between the two.
        var connector = UiKit.Child(card.GameObject, "Connector", 180, 40);
        for (int i = 0; i < 3; i++)
        {
            var dot = UiKit.Sprite(connector, "Dot" + i, "white", 8, 8, 2, -12 + i * 12, 0, UISpriteType.Simple);
            dot.Color = new Color(0.98f, 0.92f, 0.7f, 0.9f);
        }
        view.connector = connector;
        view.selectEffect = SelectGlow.Build(card.GameObject, "AdventureChapterSelect", 340, 420, 0, UIStyle.Accent);
        var box = card.GameObject.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(320, 400, 0);
        // The entry is read when the tap comes, so a card that has been given another chapter
        // opens that one. A card without an entry ignores the tap.
        UiKit.OnClick(card.GameObject, _ =>
        {
            if (view.Entry is { } entry) popup.OnClickChapter(entry);
        });
        return view;
    }

    /// <summary>
    /// Resolve answering with the key itself is taken to mean that no text exists, and the fallback
    /// is used: "BTN_START" unresolved gives "Start". The text is fixed while the template is being
    /// built, so these captions do not follow a later change of language by themselves.
    /// </summary>
    private static string Term(string key, string fallback)
    {
        var text = KV.Core.Text.LocalizedTerms.Resolve(key);
        return text == key ? fallback : text;
    }
}
