/*
 * Checks how the world map gets its node positions, draws its roads and decides which nodes and
 * chapters answer a click. The constructor binds a config whose last dungeon is 3-20 Normal and
 * collects the tooltip texts, and ShowFirstMap builds a region view for a new player in whichever
 * kit it is given. Layouts arrive through promises, so the tests step the kit before they read
 * them. Tests that need their own progress must bind their player before they create the model
 * that reads it from the binder.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Config;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.TT;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

public sealed class MapLayoutAndRegionTests : IDisposable
{
    private readonly ScenesKit _kit = new();
    private readonly ConfigManager _config = WorldMapFixtures.Config(last: "3_20_Normal");
    private readonly List<string> _notices = new();
    private readonly IDisposable _terms;

    public MapLayoutAndRegionTests()
    {
        // Short texts of its own let the tests tell the three refusals apart without relying on
        // shipped wording.
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string>
        {
            ["CLICK_NODE_LOCK"] = "locked node", ["COMING_SOON"] = "coming soon", ["CLICK_MAP_LOCK"] = "locked map",
        }));
        BindWorldMap(_kit, _config);
        _kit.Get<ShowTooltipPopupSignal>().AddListener(p => _notices.Add(p.Text));
    }

    /// <summary>
    /// Takes the kit as a parameter so that a second game can be bound in the same way beside the
    /// first.
    /// </summary>
    private static void BindWorldMap(ScenesKit kit, ConfigManager config)
    {
        kit.Binder.Bind<ConfigManager>().ToValue(config).CrossContext();
        kit.Binder.Bind<GlobalData>().ToValue(new GlobalData(kit.Context)).CrossContext();
        new WorldMapBindingConfig().MapBindings(kit.Binder, kit.Context.CommandBinder, kit.Context.MediationBinder);
    }

    /// <summary>A region view of its own in the kit's game, showing map 1 Normal for a new player, its layout let arrive.</summary>
    private RegionView ShowFirstMap(ScenesKit kit)
    {
        // The kit already has a hero bound, so that binding is removed first. The new player must
        // be in place before the region below is built from the binder.
        kit.Binder.Unbind<MainCharacterData>();
        kit.Binder.Bind<MainCharacterData>().ToValue(WorldMapFixtures.NewPlayer(_config)).CrossContext();
        var root = new GameObject("Region");
        var view = root.AddComponent<RegionView>();
        view.regionRoot = root;
        // Supplies bare node objects, so placing nodes needs no node template.
        view.NodeFactory = parent =>
        {
            var node = new GameObject("Node");
            node.Transform.SetParent(parent.Transform, false);
            return node.AddComponent<WorldMapNodeView>();
        };
        view.Show(new AdventureMapRegion(1, Difficulty.Normal, 1, false, kit.Binder), true);
        // Show returns before the layout is there. The loop gives up after 5 steps, so the view
        // may come back with a null Layout and callers have to check what they need.
        for (int i = 0; i < 5 && view.Layout is null; i++) kit.Step();
        return view;
    }

    /// <summary>A layout template whose lines are <paramref name="json"/>, in place of the shipped one at the path.</summary>
    private static void ReplaceLayout(ScenesKit kit, int map, Difficulty difficulty, string json) =>
        kit.Host.Resources.RegisterTemplate(AdventureMapConfig.PathOf(map, difficulty), () =>
        {
            var go = new GameObject("Layout");
            go.AddComponent<AdventureMapConfig>().config = [json];
            return go;
        });

    public void Dispose()
    {
        _terms.Dispose();
        _kit.Dispose();
    }

    [Theory]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    [InlineData(Difficulty.Hell)]
    public void The_shipped_layouts_of_the_three_maps_place_their_twenty_nodes_apart(Difficulty difficulty)
    {
        for (var map = 1; map <= 3; map++)
        {
            var promise = AdventureMapConfigLoader.Load(map, difficulty);
            // Five steps are the most a load may take; a promise still pending after them fails
            // the next assertion.
            for (int i = 0; i < 5 && promise.State == PromiseState.Pending; i++) _kit.Step();
            Assert.Equal(PromiseState.Resolved, promise.State);
            var layout = ((Promise<AdventureMapConfig>)promise).Value!.ConfigObject!;
            // Compares the order as well as the ids, which the lookups by index further down
            // depend on: index 19 is node 20.
            Assert.Equal(Enumerable.Range(1, 20), layout.nodes.Select(n => n.nodeId));
            // Inside the picture, and no two nodes' footprints (a node with its stars) overlap, the bonus nodes among them.
            var all = layout.nodes.Concat(layout.bonusNodes).ToList();
            Assert.All(all, n => Assert.InRange(n.position.x, -600 + RegionView.NodeHalfWidth, 600 - RegionView.NodeHalfWidth));
            // Y grows upwards and a footprint reaches differently far up and down, so the bottom
            // reach narrows the lower bound and the top reach the upper one.
            Assert.All(all, n => Assert.InRange(n.position.y, -220 + RegionView.NodeBottom, 220 - RegionView.NodeTop));
            Assert.All(layout.bonusNodes, n => Assert.True(WorldMapUtils.IsSideNodeId(n.nodeId), map + ": " + n.nodeId));
            // Taking only the larger id for b checks each pair once and keeps a node from being
            // compared with itself. Two nodes are apart if they clear each other in one direction:
            // two half widths across, or one top plus one bottom reach in height.
            foreach (var a in all)
                foreach (var b in all.Where(b => b.nodeId > a.nodeId))
                    Assert.True(MathF.Abs(a.position.x - b.position.x) >= 2 * RegionView.NodeHalfWidth
                        || MathF.Abs(a.position.y - b.position.y) >= RegionView.NodeTop + RegionView.NodeBottom, $"{map}: {a.nodeId} and {b.nodeId}");
            // Every line of the road and every bonus node's line to its parent has a stretch of its own between the
            // two nodes' footprints, so it shows between the frames and their stars.
            var at = all.ToDictionary(n => n.nodeId, n => (n.position.x, n.position.y));
            int Line(int a, int b) => RegionView.LineSpan(new System.Numerics.Vector3(at[a].x, at[a].y, 0), new System.Numerics.Vector3(at[b].x, at[b].y, 0)).Width;
            // LineSpan never returns less than the minimum width, so only a strictly greater value
            // proves that there is real room between the two nodes. Twenty nodes make 19 lines.
            Assert.All(Enumerable.Range(1, 19), n => Assert.True(Line(n, n + 1) > RegionView.MinLineWidth, $"{map}: {n}"));
            Assert.All(layout.bonusNodes, b => Assert.True(Line(b.nodeId, WorldMapUtils.ParentNodeId(b.nodeId)) > RegionView.MinLineWidth, $"{map}: {b.nodeId}"));
            Assert.Equal(96, layout.nodes[19].IconHeight); // the boss node has its picture
            Assert.Equal(74, layout.nodes[0].IconHeight);  // below 1 means 74
            Assert.Equal(AdventureMapConfig.PathOf(map, difficulty), $"Config/Map/Adventure/Map_{map}_" + difficulty);
        }
    }

    /// <summary>
    /// The side node ids here, 801, 601 and 1001, take the bonus frame, while the plain id 8 does
    /// not. The difficulty gives the ending of the name.
    /// </summary>
    [Theory]
    [InlineData(8, Difficulty.Normal, "icon_node_normal")]
    [InlineData(801, Difficulty.Normal, "icon_node_bonus_normal")]
    [InlineData(601, Difficulty.Hard, "icon_node_bonus_hard")]
    [InlineData(1001, Difficulty.Hell, "icon_node_bonus_hell")]
    public void A_nodes_frame_picture_says_bonus_for_a_side_node_and_names_its_difficulty(int node, Difficulty difficulty, string sprite) =>
        Assert.Equal(sprite, MapNodeModel.FrameSpriteOf(new DungeonId(1, node, difficulty)));

    [Fact]
    public void A_layout_reads_back_from_its_lines_and_a_later_bonus_entry_of_an_id_wins()
    {
        var layout = new AdventureMapConfig.Config();
        layout.nodes.Add(new AdventureMapConfig.Node { position = new() { x = 10, y = 20 } });
        layout.bonusNodes.Add(new AdventureMapConfig.BonusNode { nodeId = 501, position = new() { x = 1 } });
        // Same id as the entry before it with another x, so the lookup below shows which of the
        // two is kept.
        layout.bonusNodes.Add(new AdventureMapConfig.BonusNode { nodeId = 501, position = new() { x = 2 } });

        var back = AdventureMapConfig.Deserialize(AdventureMapConfig.Serialize(layout));

        Assert.Equal((10f, 20f), (back.nodes[0].position.x, back.nodes[0].position.y));
        Assert.Equal(2f, back.GetBonusNode(501)!.position.x);
        Assert.Null(back.GetBonusNode(502));
    }

    /// <summary>
    /// The expected numbers fit a footprint reaching 42 sideways and up and 66 down, with 4 clear
    /// at each end. Side by side, 300 - 2 * 46 = 208. Straight up, the line runs from 46 to 300 -
    /// 70 = 230, which is 184 long with its centre at 138.
    /// </summary>
    [Theory]
    // Side by side: from frame edge to frame edge, 4 clear of each.
    [InlineData(0f, 0f, 300f, 0f, 150f, 0f, 208)]
    // Straight up: from the lower node's frame top to the upper node's stars.
    [InlineData(0f, 0f, 0f, 300f, 0f, 138f, 184)]
    // Up and across: it leaves the lower frame at its top and meets the upper node under its stars.
    [InlineData(0f, 0f, 150f, 200f, 69.75f, 93f, 119)]
    // Too close for the gap: the shortest line, between the footprints' edges.
    [InlineData(0f, 0f, 100f, 0f, 50f, 0f, 20)]
    public void A_path_line_runs_between_the_nodes_frames_and_stars_and_is_at_least_twenty_wide(float ax, float ay, float bx, float by, float cx, float cy, int width)
    {
        // For (150, 200) the distance is 250 and the direction (0.6, 0.8). The line starts at 42 /
        // 0.8 + 4 = 56.5 and ends 42 / 0.6 + 4 = 74 before the far node, so 119.5 is cut to 119
        // and the centre lies at 116.25, which is (69.75, 93). At distance 100 only 8 would
        // remain, so the minimum of 20 applies.
        var (centre, w) = RegionView.LineSpan(new System.Numerics.Vector3(ax, ay, 0), new System.Numerics.Vector3(bx, by, 0));
        Assert.Equal(width, w);
        Assert.Equal(cx, centre.X, 2);
        Assert.Equal(cy, centre.Y, 2);
    }

    [Fact]
    public void Each_running_game_reads_its_own_map_layout_and_places_the_open_nodes_from_it()
    {
        var first = ShowFirstMap(_kit);
        // A new player has only node 1 open, and the view places open nodes only.
        Assert.Equal([1], first.Placed.Keys);

        // A second game beside the first (the tests' boots run so, each on its own thread) whose layout file was
        // changed: it places its nodes from the layout it reads itself, not from the one the first game keeps.
        using var other = new ScenesKit();
        BindWorldMap(other, _config);
        ReplaceLayout(other, 1, Difficulty.Normal, """{ "nodes": [ { "nodeId": 1, "position": { "x": 123, "y": 45 } } ] }""");
        var second = ShowFirstMap(other);

        // Different layout objects show that the second game did not pick up the one already
        // loaded by the first.
        Assert.NotSame(first.Layout, second.Layout);
        Assert.Equal(new System.Numerics.Vector3(123, 45, 0), second.Placed[1].Transform.LocalPosition);
        Assert.NotEqual(second.Placed[1].Transform.LocalPosition, first.Placed[1].Transform.LocalPosition);
    }

    [Fact]
    public void A_layout_that_fails_while_its_nodes_are_placed_is_logged_not_lost()
    {
        // The first node has no position: placing it throws once the layout has arrived.
        ReplaceLayout(_kit, 1, Difficulty.Normal, """{ "nodes": [ { "nodeId": 1, "position": null } ] }""");
        // Capturing has to start before the view is shown, because the error is logged during the
        // steps inside ShowFirstMap.
        using var log = Log.Capture();

        var view = ShowFirstMap(_kit);

        // The layout is kept before its nodes are placed, so it is set even though placing failed.
        Assert.NotNull(view.Layout);
        Assert.Contains(log.Errors, e => e.Exception is NullReferenceException);
    }

    /// <summary>
    /// ThrowsAny also accepts derived exception types, so the test does not depend on which one the
    /// JSON reader throws.
    /// </summary>
    [Fact]
    public void A_layout_that_is_not_json_fails_with_the_reader_error() =>
        Assert.ThrowsAny<Exception>(() => AdventureMapConfig.Deserialize(["{ \"nodes\": [", "oops"]));

    [Fact]
    public void A_locked_node_has_no_name_and_its_click_says_which_clear_opens_it_instead_of_opening_its_info()
    {
        var player = WorldMapFixtures.NewPlayer(_config);
        _kit.Binder.Unbind<MainCharacterData>();
        _kit.Binder.Bind<MainCharacterData>().ToValue(player).CrossContext();
        var opened = new List<string>();
        // Removes the command behind the signal, so a dispatch reaches only the listener below and
        // does not open the real node information.
        _kit.Context.CommandBinder.Unbind<ShowAdventureNodeInfoSignal>();
        _kit.Get<ShowAdventureNodeInfoSignal>().AddListener(p => opened.Add(p.DungeonId.Text));

        var region = new AdventureMapRegion(1, Difficulty.Normal, 1, false, _kit.Binder);
        var locked = region.CreateNodeInfo(new DungeonId(1, 2, Difficulty.Normal));
        var open = region.CreateNodeInfo(new DungeonId(1, 1, Difficulty.Normal));

        // The bold tags remain around an empty name.
        Assert.Equal("[b][/b]", locked.NodeName());
        locked.OnClickNode();
        // The locked node is 1-2, so the message names 1-1, the node before it. The expected text
        // is built from the same term and name lookup as the game's.
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedTerms.CLEAR_NODE_TO_OPEN,
            KV.Flow.DungeonNames.NameOf(new DungeonId(1, 1, Difficulty.Normal)))], _notices);
        // Checked before the open node is clicked, since that click adds to the same list.
        Assert.Empty(opened);
        Assert.True(open.IsCurrentNodeSelect());
        Assert.False(locked.IsCurrentNodeSelect());
        open.OnClickNode();
        Assert.Equal(["1_1_Normal"], opened);
        // The region lists all twenty nodes of the map, locked ones included.
        Assert.Equal(20, region.GetNodes().Count);
    }

    [Fact]
    public void A_chapter_opens_once_the_furthest_node_reaches_its_map_and_a_chapter_past_the_last_dungeon_is_coming_soon()
    {
        var player = WorldMapFixtures.NewPlayer(_config);
        var opened = new List<(int, Difficulty)>();
        _kit.Get<OpenChapterSignal>().AddListener((m, d) => opened.Add((m, d)));
        var notify = _kit.Get<ShowTooltipPopupSignal>();
        // Builds a new model on each call, so every check reads the player's progress as it is at
        // that moment.
        StoryChapterModel Chapter(int map, Difficulty d) => new(map, d, player, _kit.Get<OpenChapterSignal>(), notify, false, map == 3);

        Assert.True(Chapter(1, Difficulty.Normal).IsUnlocked());
        Assert.False(Chapter(2, Difficulty.Normal).IsUnlocked());
        Chapter(2, Difficulty.Normal).OnClick(_config);
        Chapter(1, Difficulty.Hard).OnClick(_config); // the last dungeon is 3-20 Normal: Hard is not there yet
        // Chapter 2 Normal exists but is not reached yet, while 1 Hard lies beyond the last
        // dungeon, so the two refusals differ. Neither click may open a chapter, which the final
        // list confirms.
        Assert.Equal(["locked map", "coming soon"], _notices);

        // Recording the last node of map 1 moves the furthest node on to map 2, without the nodes
        // between being played.
        WorldMapUtils.UpdateProgress(new DungeonId(1, 20, Difficulty.Normal), 1, player, _config);
        Assert.True(Chapter(2, Difficulty.Normal).IsUnlocked());
        Chapter(2, Difficulty.Normal).OnClick(_config);
        Assert.Equal([(2, Difficulty.Normal)], opened);
    }

    [Fact]
    public void The_map_focuses_the_selected_node_or_else_the_highest_open_one()
    {
        var player = WorldMapFixtures.NewPlayer(_config);
        // Clearing 1-1 opens 1-2, which makes 1-2 the highest open node in the checks below.
        WorldMapUtils.UpdateProgress(new DungeonId(1, 1, Difficulty.Normal), 2, player, _config);
        _kit.Binder.Unbind<MainCharacterData>();
        _kit.Binder.Bind<MainCharacterData>().ToValue(player).CrossContext();
        var state = _kit.Get<GlobalData>();
        var specific = new DungeonId(1, 7, Difficulty.Normal);

        // Nothing selected yet: a specific node is not taken, the highest open node is.
        Assert.Equal("1_2_Normal", new ShowWorldMapParameter(WorldMapFocus.SpecificNode, DungeonMode.Adventure, false, _kit.Binder, specific).FocusNode!.Text);
        // From here on a selection exists, so the focus kinds give different nodes. 1-7 is then
        // taken although this player has not opened it.
        state.SetLastDungeon(new DungeonId(1, 1, Difficulty.Normal));
        Assert.Equal("1_1_Normal", new ShowWorldMapParameter(WorldMapFocus.CurrentNode, DungeonMode.Adventure, false, _kit.Binder, null).FocusNode!.Text);
        Assert.Equal("1_7_Normal", new ShowWorldMapParameter(WorldMapFocus.SpecificNode, DungeonMode.Adventure, false, _kit.Binder, specific).FocusNode!.Text);
        Assert.Equal("1_2_Normal", new ShowWorldMapParameter(WorldMapFocus.HighestNode, DungeonMode.Adventure, false, _kit.Binder, null).FocusNode!.Text);
    }
}
