using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Widgets;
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
    public const string LayoutFolder = "Config/Map/Adventure";
    private const int MapWidth = 1100, MapHeight = 440;

    public static void RegisterLayouts(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var folder = Path.Combine(resources.Root, LayoutFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "Map_*.json"))
        {
            var path = LayoutFolder + "/" + Path.GetFileNameWithoutExtension(file);
            if (resources.HasTemplate(path)) continue;
            resources.RegisterTemplate(path, () => Layout(resources, path));
        }
    }

    private static GameObject Layout(Kelvaron.Engine.Resources resources, string path)
    {
        var text = resources.LoadText(path) ?? throw new InvalidOperationException($"Map layout '{path}' has no text");
        var go = new GameObject("AdventureMapConfig_" + path[(path.LastIndexOf('/') + 1)..]);
        go.AddComponent<AdventureMapConfig>().config = text.Split("\r\n");
        return go;
    }

    [Template(UiPaths.WorldMapPopup)]
    private static GameObject WorldMap()
    {
        var root = UiKit.Root(nameof(WMPopup));
        var popup = root.AddComponent<WMPopup>();
        PopupTemplates.Frame(root, popup, Term("WORLD_MAP", "World map"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);

        var regionGo = UiKit.Child(root, "RegionView", 0, -20);
        var region = regionGo.AddComponent<RegionView>();
        popup.regionView = region;
        var map = UiKit.Child(regionGo, "Region");
        region.regionRoot = map;
        UiKit.Sprite(map, "Border", "frame_map_gold", MapWidth + 12, MapHeight + 12, 1);
        region.sky = UiKit.Sprite(map, "Sky", "white", MapWidth, MapHeight, 2, type: UISpriteType.Simple);
        region.far = UiKit.Sprite(map, "Hills", "white", MapWidth, MapHeight / 2, 3, 0, -MapHeight / 4f + 20, UISpriteType.Simple);
        region.near = UiKit.Sprite(map, "Ground", "white", MapWidth, MapHeight / 4, 4, 0, -MapHeight * 3 / 8f, UISpriteType.Simple);
        // A row of trees along the ground, so the picture reads as land.
        for (int i = 0; i < 9; i++)
        {
            var tree = UiKit.Sprite(map, "Tree" + i, "icon_tree", 34, 46, 5, -500 + i * 125 + (i % 2) * 40, -190 + (i % 3) * 8, UISpriteType.Simple);
            tree.Color = new Color(0.30f, 0.52f, 0.32f);
        }
        for (int i = 0; i < (WorldMapUtils.AdventureNodesPerMap - 1) * RegionView.DotsPerSegment; i++)
        {
            var dot = UiKit.Sprite(map, "PathDot" + i, "white", 10, 10, 6, type: UISpriteType.Simple);
            dot.Color = new Color(0.98f, 0.92f, 0.7f, 0.9f);
            dot.GameObject.SetActive(false);
            region.pathDots.Add(dot);
        }
        for (int i = 0; i < 4 * RegionView.DotsPerSegment; i++)
        {
            var dot = UiKit.Sprite(map, "BonusDot" + i, "white", 8, 8, 6, type: UISpriteType.Simple);
            dot.Color = new Color(0.75f, 0.85f, 1f, 0.85f);
            dot.GameObject.SetActive(false);
            region.bonusDots.Add(dot);
        }
        region.NodeFactory = parent => Node(parent, region.nodeViews.Count + region.bonusViews.Count);
        region.lbTitle = UiKit.Label(regionGo, "Title", string.Empty, TextSizes.Subtitle, 20, -MapWidth / 2f + 130, MapHeight / 2f - 28, 240, 36, UIStyle.Accent);
        region.lbTitle.FontStyle = UIFontStyle.Bold;
        region.lbName = UiKit.Label(regionGo, "Name", string.Empty, TextSizes.Body, 20, -MapWidth / 2f + 130, MapHeight / 2f - 60, 240, 30);

        // The boss mode's node strip, shown instead of the region on the boss map.
        var bossStrip = AssetLoader.InstantiateFromPath(root, UiPaths.BossModeNodeContainer, keepTemplateScale: true);
        bossStrip.Transform.LocalPosition = new Vector3(0, -10, 0);
        popup.bossNodes = bossStrip.GetComponent<KV.Feature.BM.BmNodeContainer>();
        bossStrip.SetActive(false);
        var altarStrip = AssetLoader.InstantiateFromPath(root, UiPaths.AltarOfDarknessNodeContainer, keepTemplateScale: true);
        altarStrip.Transform.LocalPosition = new Vector3(0, -10, 0);
        popup.altarNodes = altarStrip.GetComponent<global::AltarOfDarkness.AltarOfDarknessNodeContainer>();
        altarStrip.SetActive(false);

        // The bottom bar: the difficulty drop-down, the keys held, the story button.
        popup.difficultySelection = KV.Feature.WM.DiffSelectionTemplate.Build(root, -390, -PopupTemplates.MainHeight / 2f + 46, 10);
        var keyIcon = UiKit.Sprite(root, "KeyIcon", "icon_key_adventure", 40, 40, 10, 120, -PopupTemplates.MainHeight / 2f + 46, UISpriteType.Simple);
        keyIcon.Color = UIStyle.Accent;
        popup.lbKeys = UiKit.Label(root, "Keys", string.Empty, UIStyle.NumberSize, 10, 200, -PopupTemplates.MainHeight / 2f + 46, 120, 36);
        var story = UiKit.Button(root, "btn_story", Term("BTN_STORY", "Story"), 170, 52, 10, 460, -PopupTemplates.MainHeight / 2f + 46, "btn_blue");
        UiKit.OnClick(story.GameObject, _ => popup.OnClickStory());
        popup.storyButton = story;
        var marker = UiKit.Sprite(story.GameObject, "NewMarker", "icon_new_red", 22, 22, 12, 76, 20, UISpriteType.Simple);
        marker.Color = new Color(0.95f, 0.25f, 0.2f);
        popup.storyNewMarker = marker.GameObject;
        var workshop = UiKit.Button(root, "btn_workshop", Term("FEATURE_WORKSHOP", "Workshop"), 170, 52, 10, -PopupTemplates.MainWidth / 2f + 130, PopupTemplates.MainHeight / 2f - 46, "btn_blue");
        var workshopView = workshop.GameObject.AddComponent<KV.Core.UI.FeatureButtonView>();
        workshopView.lb_name = workshop.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>();
        workshopView.iconLockSize = 26;
        workshopView.onClick = _ => popup.OnClickWorkshop();
        var workshopDot = UiKit.Sprite(workshop.GameObject, "icon_notify", "icon_notify", 22, 22, 12, 76, 20, UISpriteType.Simple);
        workshopDot.GameObject.SetActive(false);
        workshop.GameObject.AddComponent<KV.Feature.S.MainSceneWorkShopIconNotify>().icon_notify = workshopDot.GameObject;
        popup.workshopButton = workshopView;
        // The shortcuts to the hero's screens, in the top row between the title and the close button.
        var shortcuts = AssetLoader.InstantiateFromPath(root, UiPaths.FoldableCommonButtonContainer, keepTemplateScale: true);
        shortcuts.Transform.LocalPosition = new Vector3(PopupTemplates.MainWidth / 2f - 200, PopupTemplates.MainHeight / 2f - 44, 0);
        popup.shortcuts = shortcuts.GetComponent<KV.Feature.MS.FoldableCommonButtonContainer>();
        return root;
    }

    /// <summary>A node: a round frame with the label, a picture (boss nodes), three stars, a lock and the markers.</summary>
    public static WorldMapNodeView Node(GameObject parent, int index)
    {
        var go = UiKit.Child(parent, "WorldMapNodeView" + index);
        var view = go.AddComponent<WorldMapNodeView>();
        var select = UiKit.Sprite(go, "Selected", "glow_select", 104, 104, 6);
        select.Color = UIStyle.Accent;
        select.GameObject.SetActive(false);
        view.selectMarker = select;
        var current = UiKit.Sprite(go, "Current", "glow_current", 92, 92, 6);
        current.Color = new Color(0.45f, 0.85f, 1f);
        current.GameObject.SetActive(false);
        view.currentMarker = current;
        view.frame = UiKit.Sprite(go, "Frame", "btn_node_orange", 76, 76, 7);
        view.picture = UiKit.Sprite(go, "Picture", "icon_node", 74, 74, 8, 0, 4, UISpriteType.Simple);
        view.picture.GameObject.SetActive(false);
        view.lbName = UiKit.Label(go, "Name", string.Empty, UIStyle.BodySize, 9, 0, 0, 72, 32);
        view.lbName.Effect = UILabelEffect.Outline;
        view.lockIcon = UiKit.Sprite(go, "Lock", "icon_lock", 36, 36, 9, 0, 0, UISpriteType.Simple);
        view.lockIcon.Color = new Color(0.7f, 0.72f, 0.8f);
        view.stars = new UISprite[3];
        for (int i = 0; i < 3; i++) view.stars[i] = UiKit.Sprite(go, "Star" + i, "icon_star_dark", 24, 24, 10, (i - 1) * 24, -50 + (i == 1 ? -4 : 0), UISpriteType.Simple);
        var rank = UiKit.Child(go, "RankHolder", 0, -50);
        view.rankView = AssetLoader.GetTemplate(UiPaths.TowerStarRankView) is { } template
            ? UiTree.AddChild(rank, template).GetComponent<Tower.TowerStarRankView>()
            : null;
        view.rankView?.Hide();
        var box = go.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(84, 84, 0);
        UiKit.OnClick(go, _ => view.OnClick());
        return view;
    }

    [Template(UiPaths.AdventureNodeInfoPopup)]
    private static GameObject NodeInfo()
    {
        const int w = 760, h = 520;
        var root = UiKit.Root(nameof(AdventureInfo));
        var popup = root.AddComponent<AdventureInfo>();
        PopupTemplates.Frame(root, popup, string.Empty, w, h);
        popup.lbTitle = root.Transform.Find("Title")?.GameObject.GetComponent<UILabel>();
        var power = AssetLoader.InstantiateFromPath(root, UiPaths.MapPowerView, keepTemplateScale: true);
        power.Transform.LocalPosition = new System.Numerics.Vector3(-120, h / 2f - 78, 0);
        popup.powerView = power.GetComponent<KV.Feature.MS.MapPowerView>();

        UiKit.Label(root, "StarsTitle", Term("STAR_RULES", "Stars"), TextSizes.Subtitle, 3, -w / 2f + 110, 130, 200, 34, UIStyle.Accent);
        popup.starRules = new UILabel[3];
        popup.starIcons = new UISprite[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 90 - i * 40;
            popup.starIcons[i] = UiKit.Sprite(root, "StarIcon" + i, "icon_star_dark", 30, 30, 3, -w / 2f + 50, y, UISpriteType.Simple);
            var rule = UiKit.Label(root, "StarRule" + i, string.Empty, TextSizes.Body, 3, -w / 2f + 50 + 16 + 200, y, 400, 32);
            rule.Alignment = UITextAlignment.Left;
            popup.starRules[i] = rule;
        }

        // The consumables taken into the fight, beside the star rules.
        UiKit.Label(root, "ConsumablesTitle", Term("CONSUMABLE_ITEMS", "Consumables"), TextSizes.Body, 3, 230, 130, 240, 30, UIStyle.Accent);
        var consumables = AssetLoader.InstantiateFromPath(root, UiPaths.ConsumableSelectContainer, keepTemplateScale: true);
        consumables.Transform.LocalPosition = new Vector3(230, 60, 0);
        popup.consumables = consumables.GetComponent<KV.Feature.MS.ConsumableSelectContainer>();

        UiKit.Label(root, "FirstClearTitle", Term("FIRST_CLEAR_REWARDS", "First clear"), TextSizes.Body, 3, -180, -40, 300, 30, UIStyle.Accent);
        UiKit.Label(root, "ClearTitle", Term("CLEAR_REWARDS", "Clear rewards"), TextSizes.Body, 3, 180, -40, 300, 30, UIStyle.Accent);
        for (int i = 0; i < 3; i++)
        {
            var cell = ScenesTemplates.Cell(root, 84, 4, -280 + i * 96, -110);
            popup.firstClearViews.Add(cell);
            var tick = UiKit.Sprite(cell.GameObject, "Tick", "icon_select", 36, 36, 8, 26, 26, UISpriteType.Simple);
            tick.Color = new Color(0.4f, 0.9f, 0.45f);
            tick.GameObject.SetActive(false);
            popup.firstClearTicks.Add(tick.GameObject);
            popup.clearViews.Add(ScenesTemplates.Cell(root, 84, 4, 84 + i * 96, -110));
        }

        var keyIcon = UiKit.Sprite(root, "KeysIcon", "icon_key_adventure", 32, 32, 4, -w / 2f + 60, -h / 2f + 50, UISpriteType.Simple);
        keyIcon.Color = UIStyle.Accent;
        popup.lbKeys = UiKit.Label(root, "Keys", string.Empty, UIStyle.NumberSize, 4, -w / 2f + 130, -h / 2f + 50, 110, 32);
        popup.buyKeysButton = UiKit.Button(root, "btn_buy_keys", Term("BUY_ADVENTURE_KEY", "Buy keys"), 210, 52, 4, -60, -h / 2f + 50, "btn_blue");
        UiKit.OnClick(popup.buyKeysButton.GameObject, _ => popup.OnClickBuyKeys());

        var start = UiKit.Button(root, "btn_start", Term("BTN_START", "Start").ToUpperInvariant(), 220, 64, 4, w / 2f - 140, -h / 2f + 52, "btn_green");
        var caption = start.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        caption.Transform.LocalPosition = new Vector3(-30, 0, 0);
        caption.SetDimensions(120, 50);
        var priceIcon = UiKit.Sprite(start.GameObject, "PriceIcon", "icon_key_adventure", 28, 28, 6, 50, 0, UISpriteType.Simple);
        priceIcon.Color = UIStyle.Accent;
        popup.lbPrice = UiKit.Label(start.GameObject, "Price", string.Empty, UIStyle.NumberSize, 6, 84, 0, 44, 36);
        popup.startButton = start;
        UiKit.OnClick(start.GameObject, _ => popup.OnClickStart());
        return root;
    }

    [Template(UiPaths.AdventureStoryPopup)]
    private static GameObject Story()
    {
        var root = UiKit.Root(nameof(AdventureStoryPopup));
        var popup = root.AddComponent<AdventureStoryPopup>();
        PopupTemplates.Frame(root, popup, Term("TITLE_STORY", "Story"), PopupTemplates.MainWidth, PopupTemplates.MainHeight);
        popup.lbTitle = root.Transform.Find("Title")?.GameObject.GetComponent<UILabel>();
        for (int i = 0; i < 3; i++) popup.chapterViews.Add(Chapter(root, popup, i, -360 + i * 360, -10));
        return root;
    }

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
        var box = card.GameObject.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(320, 400, 0);
        UiKit.OnClick(card.GameObject, _ =>
        {
            if (view.Entry is { } entry) popup.OnClickChapter(entry);
        });
        return view;
    }

    private static string Term(string key, string fallback)
    {
        var text = KV.Core.Text.LocalizedTerms.Resolve(key);
        return text == key ? fallback : text;
    }
}
