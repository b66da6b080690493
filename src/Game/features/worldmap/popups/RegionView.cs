namespace KV.Feature.WM;

/// <summary>
/// The picture of one map with its nodes placed from the layout of the map and difficulty, the path between
/// them, and the chapter's title and name. Layouts are kept by the running game for the rest of its run once loaded.
/// </summary>
public sealed class RegionView : View
{
    public GameObject? regionRoot;

    /// <summary>Where node views are made: the scrolling content.</summary>
    public GameObject? nodeRoot;
    public UILabel? lbTitle;
    public UILabel? lbName;
    public UISprite? sky;
    public UISprite? far;
    public UISprite? near;
    public List<WorldMapNodeView> nodeViews = new();
    public List<WorldMapNodeView> bonusViews = new();
    /// <summary>The path: line i joins normal nodes i + 1 and i + 2; bonus line i joins bonus node i to its parent.</summary>
    public List<UISprite> pathLines = new();
    public List<UISprite> bonusLines = new();
    /// <summary>Things drawn on the ground of the picture (trees); one that a placed node would stand on is not shown.</summary>
    public List<UISprite> decorations = new();

    /// <summary>Half the width of a node's footprint, and how far its stars reach above and below its middle.</summary>
    public const float NodeHalfWidth = 42f, NodeTop = 42f, NodeBottom = 66f;

    /// <summary>The map picture and its nodes scroll sideways in this view; the content is the view's own object.</summary>
    public UIScrollView? scrollView;

    /// <summary>Where a focused node is brought: its x in the viewport's space.</summary>
    public float referenceX;

    /// <summary>The map picture: a tap on it ends a node selection, a drag on it scrolls.</summary>
    public GameObject? tapDetector;

    /// <summary>Places locked nodes too (with their locks) instead of hiding them.</summary>
    public bool showAllNodes;

    /// <summary>
    /// A path line runs between the two nodes' footprints (a node's frame with the stars under it), this far clear of
    /// each, and is never shorter than <see cref="MinLineWidth"/>.
    /// </summary>
    public const float LineGap = 4f;
    public const int MinLineWidth = 20;

    /// <summary>How long a smooth centring may run before it is given up.</summary>
    public const float CentringSeconds = 3f;

    /// <summary>Strength of the spring that centres a node.</summary>
    public const float CentringStrength = 8f;

    /// <summary>Builds one more node view under the region (the template's node builder).</summary>
    public Func<GameObject, WorldMapNodeView>? NodeFactory { get; set; }

    // The layouts read so far, by path. They belong to the running game: games that run side by side on their own
    // threads (the tests' boots) would otherwise write one dictionary at once, which can break it, and share the
    // layouts' own lookup caches.
    private sealed class LayoutCache
    {
        public readonly Dictionary<string, AdventureMapConfig.Config> ByPath = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, AdventureMapConfig.Config> Layouts => KV.Core.Resources.PerHost<LayoutCache>.Get().ByPath;

    public MapRegion? Region { get; private set; }
    public AdventureMapConfig.Config? Layout { get; private set; }

    /// <summary>The node views placed on the map by the last layout, by node id.</summary>
    public Dictionary<int, WorldMapNodeView> Placed { get; } = new();

    /// <summary>True while a smooth centring runs.</summary>
    public bool Centring { get; private set; }

    /// <summary>True between a node's selection and the tap on the map that ends it.</summary>
    public bool ListeningForTap { get; private set; }

    private float _centringLeft;
    private bool _tapWired;

    /// <summary>The scroll content's local position (the view state the world map keeps per map).</summary>
    public Vector3 ScrollPosition => scrollView?.Transform.LocalPosition ?? Vector3.Zero;

    protected override void Awake()
    {
        base.Awake();
        if (tapDetector is not null && !_tapWired)
        {
            _tapWired = true;
            UIEventListener.Get(tapDetector).OnClick += _ => OnTapOutside();
        }
    }

    protected override void Update()
    {
        if (!Centring) return;
        _centringLeft -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (_centringLeft <= 0f) StopCentring();
    }

    public void Show(MapRegion region, bool visible)
    {
        Region = region;
        PaintBackground(region.Map);
        regionRoot?.SetActive(visible);
        if (lbName is not null) lbName.Text = region.Name();
        if (lbTitle is not null) lbTitle.Text = region.Title();
        // The boss map's nodes take their models also while its nodes show on the boss strip instead: the
        // selection and the focus go through them.
        if (!visible && region is not BossModeMapRegion) return;
        var focus = Context?.InjectionBinder is { } b && b.TryGetInstance<GlobalData>(out var state) ? state.SelectedDungeon : null;
        var ids = region.GetNodes();
        EnsureViews(nodeViews, ids.Count);
        for (int i = 0; i < ids.Count; i++) nodeViews[i].Bind(region.CreateNodeInfo(ids[i]), focus);
        if (!visible) return;
        var bonus = region.GetBonusNodes();
        EnsureViews(bonusViews, bonus.Count);
        for (int i = 0; i < bonusViews.Count; i++)
        {
            if (i < bonus.Count) bonusViews[i].Bind(region.CreateNodeInfo(bonus[i]), focus);
            else bonusViews[i].GameObject.SetActive(false);
        }
        LoadLayout(region);
    }

    private void EnsureViews(List<WorldMapNodeView> views, int count)
    {
        var parent = nodeRoot ?? regionRoot;
        while (views.Count < count && NodeFactory is not null && parent is not null) views.Add(NodeFactory(parent));
    }

    private void LoadLayout(MapRegion region)
    {
        var key = AdventureMapConfig.PathOf(region.Map, region.Difficulty);
        var centre = !region.Reshown;
        if (Layouts.TryGetValue(key, out var cached))
        {
            ApplyLayout(cached, centre);
            return;
        }
        // Done, not Then: a fault while the layout is placed is logged; a Then would only reject a promise no one
        // reads, and the map would stay without its nodes and without a word.
        AdventureMapConfigLoader.Load(region.Map, region.Difficulty).Done(component =>
        {
            var layout = component.ConfigObject!;
            Layouts[key] = layout;
            if (IsAlive(component.GameObject)) Destroy(component.GameObject);
            if (IsAlive(this) && Region == region) ApplyLayout(layout, centre);
        }, e =>
        {
            Log.Error($"The map layout '{key}' could not be read: {e.Message}");
            if (IsAlive(this) && Region == region) ApplyLayout(new AdventureMapConfig.Config(), false);
        });
    }

    /// <summary>
    /// Places the open nodes at their layout positions, hides the rest (locked ones too, unless every node is
    /// shown), draws the path and, when <paramref name="centre"/> is set, brings the focus node (or else the
    /// furthest open one) to the middle.
    /// </summary>
    public void ApplyLayout(AdventureMapConfig.Config layout, bool centre = false)
    {
        Layout = layout;
        Placed.Clear();
        WorldMapNodeView? focus = null;
        var lastOpen = 0;
        var focusNode = Region?.FocusNode ?? 0;
        for (int d = 0; d < nodeViews.Count; d++)
        {
            var view = nodeViews[d];
            var locked = view.Info is null || view.Info.GetNodeStatus() == NodeStatus.Lock;
            if (d >= layout.nodes.Count || view.Info is null || locked && !showAllNodes)
            {
                view.GameObject.SetActive(false);
                continue;
            }
            var entry = layout.nodes[d];
            view.GameObject.SetActive(true);
            view.Transform.LocalPosition = new Vector3(entry.position.x, entry.position.y, 0);
            view.SetIcon(entry.nodeIcon, entry.iconAtlas, entry.IconHeight);
            Placed[d + 1] = view;
            if (!locked && d > lastOpen) lastOpen = d;
            if (d + 1 == focusNode) focus = view;
        }
        for (int i = 0; i < bonusViews.Count; i++)
        {
            var view = bonusViews[i];
            var entry = view.Info is { } info && i < layout.bonusNodes.Count ? layout.GetBonusNode(info.DungeonId().Node) : null;
            if (entry is null || view.Info!.GetNodeStatus() == NodeStatus.Lock && !showAllNodes)
            {
                view.GameObject.SetActive(false);
                continue;
            }
            view.GameObject.SetActive(true);
            view.Transform.LocalPosition = new Vector3(entry.position.x, entry.position.y, 0);
            view.SetIcon(entry.nodeIcon, entry.iconAtlas, entry.IconHeight);
            Placed[entry.nodeId] = view;
            if (entry.nodeId == focusNode) focus = view;
        }
        DrawPaths();
        ClearGroundUnderNodes();
        if (!centre) return;
        var target = focus ?? (lastOpen < nodeViews.Count && nodeViews[lastOpen].GameObject.ActiveSelf ? nodeViews[lastOpen] : null);
        if (target is null) return;
        JumpTo(target);
        CentreOn(target);
    }

    // Scrolling ------------------------------------------------------------------------------------------------

    /// <summary>How far the content may move either way before the picture's edge would show.</summary>
    public float ScrollRange()
    {
        if (scrollView is null || regionRoot is null) return 0f;
        var picture = sky?.Width ?? 0;
        // The view's soft edge is not counted as inside, as the scroll view's own restriction does.
        var panel = scrollView.GetComponent<UIPanel>();
        var clip = panel is null ? picture : panel.BaseClipRegion.Z - (panel.Clipping == UIClipping.SoftClip ? panel.ClipSoftness.X * 2 : 0);
        return Math.Max(0f, (picture - clip) / 2f);
    }

    // The content x that brings a node to the reference marker, kept within the picture.
    private float TargetX(WorldMapNodeView node)
    {
        var range = ScrollRange();
        return Math.Clamp(referenceX - node.Transform.LocalPosition.X, -range, range);
    }

    /// <summary>Moves the content at once so that the node stands at the reference marker.</summary>
    public void JumpTo(WorldMapNodeView node)
    {
        if (scrollView is null) return;
        scrollView.DisableSpring();
        scrollView.CurrentMomentum = Vector3.Zero;
        scrollView.MoveRelative(new Vector3(TargetX(node) - ScrollPosition.X, 0, 0));
    }

    /// <summary>Springs the content so that the node stands at the reference marker; gives up after three seconds.</summary>
    public void CentreOn(WorldMapNodeView node)
    {
        if (scrollView is null) return;
        Centring = true;
        _centringLeft = CentringSeconds;
        var spring = SpringPanel.Begin(scrollView.GameObject, new Vector3(TargetX(node), ScrollPosition.Y, ScrollPosition.Z), CentringStrength);
        spring.OnFinished = StopCentring;
    }

    public void StopCentring()
    {
        if (!Centring) return;
        Centring = false;
        scrollView?.DisableSpring();
    }

    /// <summary>Moves the content to a position kept earlier (the map the player comes back to).</summary>
    public void RestoreScroll(Vector3 position)
    {
        if (scrollView is null) return;
        StopCentring();
        scrollView.DisableSpring();
        scrollView.CurrentMomentum = Vector3.Zero;
        scrollView.MoveRelative(position - ScrollPosition);
    }

    // The lines between the placed nodes: none at all on a layout of fewer than two nodes.
    // A tree under a node would sit among its stars: it gives way to the node.
    private void ClearGroundUnderNodes()
    {
        foreach (var decoration in decorations)
        {
            var at = decoration.Transform.LocalPosition;
            float halfW = decoration.Width / 2f, halfH = decoration.Height / 2f;
            var free = true;
            foreach (var node in Placed.Values)
            {
                var p = node.Transform.LocalPosition;
                if (MathF.Abs(at.X - p.X) < halfW + NodeHalfWidth && at.Y + halfH > p.Y - NodeBottom && at.Y - halfH < p.Y + NodeTop)
                {
                    free = false;
                    break;
                }
            }
            decoration.GameObject.SetActive(free);
        }
    }

    private void DrawPaths()
    {
        var count = Math.Min(nodeViews.Count, Layout?.nodes.Count ?? 0);
        if (count < 2)
        {
            foreach (var line in pathLines) line.GameObject.SetActive(false);
            foreach (var line in bonusLines) line.GameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < pathLines.Count; i++)
        {
            if (i < count - 1 && nodeViews[i].GameObject.ActiveSelf && nodeViews[i + 1].GameObject.ActiveSelf)
                DrawLine(pathLines[i], nodeViews[i].Transform.LocalPosition, nodeViews[i + 1].Transform.LocalPosition);
            else pathLines[i].GameObject.SetActive(false);
        }
        for (int i = 0; i < bonusLines.Count; i++)
        {
            var view = i < bonusViews.Count ? bonusViews[i] : null;
            if (view is null || !view.GameObject.ActiveSelf || view.Info is null
                || !Placed.TryGetValue(WorldMapUtils.ParentNodeId(view.Info.DungeonId().Node), out var parent))
            {
                bonusLines[i].GameObject.SetActive(false);
                continue;
            }
            DrawLine(bonusLines[i], parent.Transform.LocalPosition, view.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The stretch of the line between nodes at <paramref name="a"/> and <paramref name="b"/>: from where it leaves
    /// the first node's footprint to where it meets the second's (each end <see cref="LineGap"/> clear), so that it
    /// never runs under a frame or across the stars; its middle and its width.
    /// </summary>
    public static (Vector3 Centre, int Width) LineSpan(Vector3 a, Vector3 b)
    {
        var delta = new Vector2(b.X - a.X, b.Y - a.Y);
        var length = delta.Length();
        if (length < 1e-3f) return (a, MinLineWidth);
        var along = delta / length;
        var start = ToFootprintEdge(along) + LineGap;
        var end = length - ToFootprintEdge(-along) - LineGap;
        var middle = (start + end) / 2f;
        return (new Vector3(a.X + along.X * middle, a.Y + along.Y * middle, 0), Math.Max((int)(end - start), MinLineWidth));
    }

    // How far from a node's middle a line going that way leaves its footprint.
    private static float ToFootprintEdge(Vector2 direction)
    {
        var sideways = MathF.Abs(direction.X) > 1e-6f ? NodeHalfWidth / MathF.Abs(direction.X) : float.PositiveInfinity;
        var upOrDown = direction.Y > 1e-6f ? NodeTop / direction.Y : direction.Y < -1e-6f ? NodeBottom / -direction.Y : float.PositiveInfinity;
        return MathF.Min(sideways, upOrDown);
    }

    // A line from a to b, turned along b - a, over the stretch between the two nodes' footprints.
    private static void DrawLine(UISprite line, Vector3 a, Vector3 b)
    {
        line.GameObject.SetActive(true);
        var (centre, width) = LineSpan(a, b);
        line.Transform.LocalPosition = centre;
        line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.Y - a.Y, b.X - a.X));
        line.Width = width;
    }

    /// <summary>Centres on the node, marks it selected on every view, and waits for a tap on the map to end the selection.</summary>
    public void FocusNode(DungeonId dungeon)
    {
        if (regionRoot is { ActiveSelf: false }) return;
        var anchor = WorldMapUtils.IsSideNode(dungeon)
            ? bonusViews.FirstOrDefault(v => v.GameObject.ActiveSelf && v.Info is not null && v.Info.DungeonId().Equals(dungeon))
            : dungeon.Node - 1 >= 0 && dungeon.Node - 1 < nodeViews.Count ? nodeViews[dungeon.Node - 1] : null;
        if (anchor is { GameObject.ActiveSelf: true }) CentreOn(anchor);
        foreach (var view in nodeViews) view.SetSelected(dungeon);
        foreach (var view in bonusViews) view.SetSelected(dungeon);
        ListeningForTap = true;
    }

    /// <summary>Clears the highlight on every node and stops the centring.</summary>
    public void ClearSelection()
    {
        foreach (var view in nodeViews) view.SetSelected(null);
        foreach (var view in bonusViews) view.SetSelected(null);
        ListeningForTap = false;
        StopCentring();
    }

    // A tap on the map (not on a node) while a node is selected: the selection ends and the node's info closes.
    private void OnTapOutside()
    {
        if (!ListeningForTap) return;
        ClearSelection();
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<CloseNodeInfoSignal>(out var hide)) hide.Dispatch();
    }

    /// <summary>Each chapter has its own picture (sky, hills, trees, the path), shown twice: the second mirrored.</summary>
    private void PaintBackground(int map)
    {
        var (s, _, _) = MapPalettes.Of(map);
        if (sky is not null) sky.Color = s;
        foreach (var half in new[] { far, near })
        {
            if (half is null) continue;
            half.SpriteName = ReferenceEquals(half, near) ? MapPalettes.MirrorPictureOf(map) : MapPalettes.PictureOf(map);
            half.Color = Color.White;
        }
        if (near is not null) near.Flip = UIFlip.Horizontally;
    }
}

/// <summary>The colours of each chapter's map picture: sky, far hills, near ground.</summary>
public static class MapPalettes
{
    public static (Color Sky, Color Far, Color Near) Of(int map)
    {
        var p = PicturePainter.Chapter(map);
        return (p.Sky, p.Far, p.Near);
    }

    /// <summary>The painted picture of a chapter's map.</summary>
    public static string PictureOf(int map) => "picture_map_" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture of the mirrored half beside it: the same land with no sun of its own.</summary>
    public static string MirrorPictureOf(int map) => PictureOf(map) + Kelvaron.Widgets.PicturePainter.MapMirrorSuffix;

    /// <summary>The painted card of a chapter in the story.</summary>
    public static string CardOf(int map) => "picture_chapter_" + map.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
