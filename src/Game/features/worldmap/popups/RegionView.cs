using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;

namespace KV.Feature.WM;

/// <summary>
/// The picture of one map with its nodes placed from the layout of the map and difficulty, the path between
/// them, and the chapter's title and name. Layouts are kept for the rest of the run once loaded.
/// </summary>
public sealed class RegionView : View
{
    public GameObject? regionRoot;
    public UILabel? lbTitle;
    public UILabel? lbName;
    public UISprite? sky;
    public UISprite? far;
    public UISprite? near;
    public List<WorldMapNodeView> nodeViews = new();
    public List<WorldMapNodeView> bonusViews = new();
    /// <summary>The dots of the path, <see cref="DotsPerSegment"/> per stretch between two nodes.</summary>
    public List<UISprite> pathDots = new();
    public List<UISprite> bonusDots = new();

    public const int DotsPerSegment = 5;

    /// <summary>Builds one more node view under the region (the template's node builder).</summary>
    public Func<GameObject, WorldMapNodeView>? NodeFactory { get; set; }

    private static readonly Dictionary<string, AdventureMapConfig.Config> Layouts = new(StringComparer.Ordinal);

    public MapRegion? Region { get; private set; }
    public AdventureMapConfig.Config? Layout { get; private set; }

    /// <summary>The node views placed on the map by the last layout, by node id.</summary>
    public Dictionary<int, WorldMapNodeView> Placed { get; } = new();

    public void Show(MapRegion region, bool visible)
    {
        Region = region;
        PaintBackground(region.Map);
        regionRoot?.SetActive(visible);
        if (lbName is not null) lbName.Text = region.Name();
        if (lbTitle is not null) lbTitle.Text = region.Title();
        if (!visible) return;
        var focus = Context?.InjectionBinder is { } b && b.TryGetInstance<GlobalData>(out var state) ? state.SelectedDungeon : null;
        var ids = region.MainNodes();
        EnsureViews(nodeViews, ids.Count);
        for (int i = 0; i < ids.Count; i++) nodeViews[i].Bind(region.CreateNode(ids[i]), focus);
        var bonus = region.ConfiguredNodes();
        EnsureViews(bonusViews, bonus.Count);
        for (int i = 0; i < bonusViews.Count; i++)
        {
            if (i < bonus.Count) bonusViews[i].Bind(region.CreateNode(bonus[i]), focus);
            else bonusViews[i].GameObject.SetActive(false);
        }
        LoadLayout(region);
    }

    private void EnsureViews(List<WorldMapNodeView> views, int count)
    {
        while (views.Count < count && NodeFactory is not null && regionRoot is not null) views.Add(NodeFactory(regionRoot));
    }

    private void LoadLayout(MapRegion region)
    {
        var key = AdventureMapConfig.PathOf(region.Map, region.Difficulty);
        if (Layouts.TryGetValue(key, out var cached))
        {
            ApplyLayout(cached);
            return;
        }
        AdventureMapConfigLoader.Load(region.Map, region.Difficulty).Then(component =>
        {
            var layout = component.ConfigObject!;
            Layouts[key] = layout;
            if (IsAlive(component.GameObject)) Destroy(component.GameObject);
            if (IsAlive(this) && Region == region) ApplyLayout(layout);
        }, e =>
        {
            Log.Error($"The map layout '{key}' could not be read: {e.Message}");
            if (IsAlive(this) && Region == region) ApplyLayout(new AdventureMapConfig.Config());
        });
    }

    /// <summary>Places the open nodes at their layout positions, hides the rest, and draws the path.</summary>
    public void ApplyLayout(AdventureMapConfig.Config layout)
    {
        Layout = layout;
        Placed.Clear();
        for (int d = 0; d < nodeViews.Count; d++)
        {
            var view = nodeViews[d];
            if (d >= layout.nodes.Count || view.Info is null || view.Info.GetNodeStatus() == NodeStatus.Lock && !IsNextToOpen(d))
            {
                view.GameObject.SetActive(false);
                continue;
            }
            var entry = layout.nodes[d];
            view.GameObject.SetActive(true);
            view.Transform.LocalPosition = new Vector3(entry.position.x, entry.position.y, 0);
            view.SetIcon(entry.nodeIcon, entry.iconAtlas, entry.IconHeight);
            Placed[d + 1] = view;
        }
        for (int i = 0; i < bonusViews.Count; i++)
        {
            var view = bonusViews[i];
            var entry = view.Info is { } info && i < layout.bonusNodes.Count ? layout.GetBonusNode(info.DungeonId().Node) : null;
            if (entry is null || view.Info!.GetNodeStatus() == NodeStatus.Lock)
            {
                view.GameObject.SetActive(false);
                continue;
            }
            view.GameObject.SetActive(true);
            view.Transform.LocalPosition = new Vector3(entry.position.x, entry.position.y, 0);
            view.SetIcon(entry.nodeIcon, entry.iconAtlas, entry.IconHeight);
            Placed[entry.nodeId] = view;
        }
        DrawPaths();
    }

    // A locked node right after the furthest open one is shown with its lock, so the player sees where the path goes.
    private bool IsNextToOpen(int index) =>
        index > 0 && nodeViews[index - 1].Info is { } previous && previous.GetNodeStatus() > 0;

    private void DrawPaths()
    {
        for (int i = 0; i * DotsPerSegment < pathDots.Count; i++)
        {
            if (Placed.TryGetValue(i + 1, out var a) && Placed.TryGetValue(i + 2, out var b)) Dots(pathDots, i, a, b);
            else Dots(pathDots, i, null, null);
        }
        for (int i = 0; i * DotsPerSegment < bonusDots.Count; i++)
        {
            var view = i < bonusViews.Count ? bonusViews[i] : null;
            if (view is null || !view.GameObject.ActiveSelf || view.Info is null
                || !Placed.TryGetValue(WorldMapUtils.ParentNodeId(view.Info.DungeonId().Node), out var parent))
            {
                Dots(bonusDots, i, null, null);
                continue;
            }
            Dots(bonusDots, i, parent, view);
        }
    }

    // The stretch between two nodes as evenly spaced dots, clear of the nodes themselves; none hides it.
    private static void Dots(List<UISprite> dots, int segment, WorldMapNodeView? from, WorldMapNodeView? to)
    {
        for (int k = 0; k < DotsPerSegment; k++)
        {
            var dot = dots[segment * DotsPerSegment + k];
            if (from is null || to is null)
            {
                dot.GameObject.SetActive(false);
                continue;
            }
            var a = from.Transform.LocalPosition;
            var b = to.Transform.LocalPosition;
            float t = 0.2f + 0.6f * k / (DotsPerSegment - 1);
            dot.GameObject.SetActive(true);
            dot.Transform.LocalPosition = new Vector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, 0);
        }
    }

    /// <summary>Marks the node selected on every view.</summary>
    public void FocusNode(DungeonId dungeon)
    {
        if (regionRoot is { ActiveSelf: false }) return;
        foreach (var view in nodeViews) view.SetSelected(dungeon);
        foreach (var view in bonusViews) view.SetSelected(dungeon);
    }

    public void ClearSelection()
    {
        foreach (var view in nodeViews) view.SetSelected(null);
        foreach (var view in bonusViews) view.SetSelected(null);
    }

    /// <summary>Each chapter has its own sky, hills and ground.</summary>
    private void PaintBackground(int map)
    {
        var (s, f, n) = MapPalettes.Of(map);
        if (sky is not null) sky.Color = s;
        if (far is not null) far.Color = f;
        if (near is not null) near.Color = n;
    }
}

/// <summary>The colours of each chapter's map picture: sky, far hills, near ground.</summary>
public static class MapPalettes
{
    public static (Color Sky, Color Far, Color Near) Of(int map) => map switch
    {
        2 => (new Color(0.30f, 0.28f, 0.40f), new Color(0.36f, 0.30f, 0.38f), new Color(0.26f, 0.22f, 0.28f)),
        3 => (new Color(0.46f, 0.28f, 0.24f), new Color(0.40f, 0.24f, 0.22f), new Color(0.28f, 0.18f, 0.18f)),
        _ => (new Color(0.36f, 0.54f, 0.66f), new Color(0.28f, 0.44f, 0.38f), new Color(0.20f, 0.34f, 0.24f)),
    };
}
