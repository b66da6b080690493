using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.Dev;
using KV.Config;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.WM;
using KV.Core.Text;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>The real game, headless: the world map's mode buttons, resources, scrolling, selection and story cards.</summary>
[Collection(GameDriver.Collection)]
public sealed class WorldMapScreenTests
{
    private static WMPopup OpenMap(GameDriver game)
    {
        game.Click(game.Find<MainHubView>()!.btn_adventure!.GameObject);
        WMPopup? map = null;
        Assert.True(game.UntilAnswered(() => (map = game.Find<WMPopup>()) is { GameObject.ActiveInHierarchy: true, regionView.Placed.Count: > 0 }, 300));
        WorldMapSteps.DismissNotices(game);
        game.Step(10);
        return map!;
    }

    /// <summary>A new player whose whole campaign the developer panel opened, on the world map (the hub running at 30 frames a second).</summary>
    private static (GameDriver Game, WMPopup Map) OpenedMap()
    {
        var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var panel = DeveloperPanelTests.OpenPanel(game);
        game.Click(DeveloperPanelTests.Button(panel, "Open All Map"));
        game.Press(Kelvaron.Engine.Key.Escape);
        Tower.TowerSteps.CloseAllTo<MainPopup>(game);
        game.Host.Time.TargetFrameRate = 30;
        return (game, OpenMap(game));
    }

    private static ResourceType[] Counters(WMPopup map) =>
        map.resources!.entries.Values.Where(e => e.Root.ActiveSelf).Select(e => e.Type).Order().ToArray();

    [Fact]
    public void A_mode_button_shows_its_mode_with_its_counters_and_the_campaign_comes_back_where_it_was_scrolled()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        Assert.Equal(DungeonMode.Adventure, map.CurrentMode);
        Assert.Equal(WMPopup.ResourcesOf(DungeonMode.Adventure).Order(), Counters(map));
        Assert.Equal("Adventure", map.resources!.lb_title!.Text);
        Assert.True(map.modeEffects[0]!.Playing);
        Assert.Equal(1f, map.campaignButton!.Transform.LocalScale.X);
        Assert.Equal(0.8f, map.bossButton!.Transform.LocalScale.X, 3);

        WorldMapSteps.DragMap(game, map, 300);
        var scrolled = map.regionView!.ScrollPosition;
        var (mapId, nodeId) = (map.CurrentMapId, map.CurrentNodeId);

        game.Click(map.bossButton.GameObject);
        WorldMapSteps.DismissNotices(game);
        Assert.True(game.Until(() => map.CurrentMode == DungeonMode.BossMode && map.bossNodes!.GameObject.ActiveInHierarchy));
        Assert.False(map.regionView.regionRoot!.ActiveSelf);
        Assert.False(map.storyButton!.GameObject.ActiveSelf);
        Assert.False(map.workshopButton!.GameObject.ActiveSelf);
        Assert.Equal(WMPopup.ResourcesOf(DungeonMode.BossMode).Order(), Counters(map));
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("BOSS_MODE"), map.resources.lb_title.Text);
        Assert.True(map.modeEffects[1]!.Playing);
        Assert.False(map.modeEffects[0]!.Playing);
        Assert.True(game.Log.Contains("click boss mode"));

        // A difficulty picked on the boss mode is logged with its name.
        game.Click(map.difficultySelection!.toggleButton!);
        game.Step(12);
        game.Click(map.difficultySelection.views.Single(v => v.difficulty == Difficulty.Hard).button!);
        Assert.True(game.Until(() => game.Log.Contains("select boss modeHard")));
        Assert.Equal(DungeonMode.BossMode, map.CurrentMode); // the boss map stays, on the new difficulty
        Assert.Equal(Difficulty.Hard, map.CurrentDifficulty);
        Assert.True(map.bossNodes!.GameObject.ActiveInHierarchy);

        game.Click(map.campaignButton.GameObject);
        WorldMapSteps.DismissNotices(game);
        Assert.True(game.Until(() => map.CurrentMode == DungeonMode.Adventure && map.regionView.regionRoot.ActiveSelf));
        game.Step(10);
        Assert.Equal((mapId, nodeId), (map.CurrentMapId, map.CurrentNodeId));
        Assert.Equal(scrolled.X, map.regionView.ScrollPosition.X, 1);

        // The map runs at 60 frames a second; the back button of the bar closes it and puts the hub's rate back.
        Assert.Equal(60, game.Host.Time.TargetFrameRate);
        game.Click(map.resources.btn_back!);
        Assert.True(game.Until(() => !map.GameObject.ActiveInHierarchy));
        Assert.Equal(30, game.Host.Time.TargetFrameRate);
    }

    [Fact]
    public void A_tap_beside_a_selected_node_ends_its_selection_and_closes_its_information()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var map = OpenMap(game);
        var node = map.regionView!.Placed[2];
        game.Click(node.GameObject);
        var info = game.Find<AdventureInfo>()!;
        Assert.True(game.Until(() => info is { GameObject.ActiveInHierarchy: true, Dungeon: not null }));
        Assert.True(node.Selected);
        Assert.True(node.selectEffect!.Playing);

        // The information's close button leaves the node selected; a tap on the map's picture ends it.
        game.Click(game.Find<AdventureInfo>()!.GameObject.Transform.Find("btn_close")!.GameObject);
        game.Step(5);
        Assert.True(node.Selected);
        game.ClickAt(game.ScreenPositionOf(map.regionView.tapDetector!) + new System.Numerics.Vector2(200, 170));
        game.Step(3);
        Assert.False(node.Selected);
        Assert.Null(game.Get<GlobalData>().SelectedDungeon);

        // With the information open, a tap beside it is a tap on the map.
        game.Click(node.GameObject);
        Assert.True(game.Until(() => info.GameObject.ActiveInHierarchy && node.Selected));
        game.ClickAt(new System.Numerics.Vector2(60, 360));
        Assert.True(game.Until(() => !info.GameObject.ActiveInHierarchy));
        Assert.False(node.Selected);
        Assert.Same(map, game.TopmostPopup);
    }

    [Fact]
    public void A_node_information_flashes_while_it_fills_and_shows_the_drawn_first_clear_item_and_the_possible_drops()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var map = OpenMap(game);
        game.Click(map.regionView!.Placed[2].GameObject);
        AdventureInfo? info = null;
        Assert.True(game.Until(() => (info = game.Find<AdventureInfo>()) is { GameObject.ActiveInHierarchy: true, Dungeon: not null }));
        Assert.True(info!.Loading);
        game.Step((int)(AdventureInfo.LoadingSeconds / GameDriver.FrameSeconds) + 3);
        Assert.False(info.Loading);

        // 1-2's first clear holds a random item of the equipment table: the view shows the item drawn for this hero.
        var first = info.firstClearViews.Where(v => v.GameObject.ActiveSelf).Select(v => v.Reward).ToList();
        var item = Assert.Single(first.OfType<KV.Feature.E.EquipmentRewardLogic>());
        Assert.False(string.IsNullOrEmpty(game.Find<AdventureInfo>()!.firstClearViews[first.IndexOf(item)].sp_icon!.SpriteName));
        // Its drops: the kinds of item the node may drop (gold drops are not listed).
        var drops = info.dropViews.Where(v => v.GameObject.ActiveSelf).Select(v => v.Reward).ToList();
        Assert.NotEmpty(drops);
        Assert.All(drops, d => Assert.IsType<KV.Feature.E.RandomEquipmentRewardLogic>(d));
    }

    [Fact]
    public void A_locked_node_after_a_cleared_one_stays_off_the_map_and_a_chosen_node_is_brought_towards_the_middle()
    {
        using var game = DeveloperPanelTests.NewPlayerOnHub(developer: true);
        var hero = game.Get<MainCharacterData>();
        // 1-2 cleared while 1-3 is still locked.
        hero.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Normal)).Status = NodeStatus.OneStar;
        Assert.Equal(NodeStatus.Lock, hero.AdventureModeData.GetProgress(new DungeonId(1, 3, Difficulty.Normal)).Status);
        var map = OpenMap(game);
        var region = map.regionView!;
        Assert.Equal([1, 2], region.Placed.Keys.Order().ToArray());
        Assert.False(region.nodeViews[2].GameObject.ActiveSelf);
        Assert.True(region.pathLines[0].GameObject.ActiveSelf);
        Assert.False(region.pathLines[1].GameObject.ActiveSelf);

        // Dragged towards its right end (node 2, near the left end of the picture, still in view), the map springs
        // back towards node 2 once it is chosen.
        var before = region.ScrollPosition.X;
        WorldMapSteps.DragMap(game, map, -60);
        Assert.True(region.ScrollPosition.X < before - 10, "the drag did not move the map");
        game.Click(region.Placed[2].GameObject);
        Assert.True(game.Until(() => game.Find<AdventureInfo>() is { GameObject.ActiveInHierarchy: true }));
        Assert.True(game.Until(() => !region.Centring, 240));
        // Node 2 stands near the picture's left end: it comes no closer to the middle than the scroll range allows.
        var x = -region.Placed[2].GameObject.Transform.LocalPosition.X;
        Assert.Equal(Math.Min(x, region.ScrollRange()), region.ScrollPosition.X, 1);
    }

    private static AdventureStoryPopup OpenStory(GameDriver game, WMPopup map)
    {
        game.Click(map.storyButton!);
        AdventureStoryPopup? story = null;
        Assert.True(game.Until(() => (story = game.Find<AdventureStoryPopup>()) is { GameObject.ActiveInHierarchy: true }));
        game.Step(3);
        return story!;
    }

    [Fact]
    public void The_story_cards_mark_the_current_chapter_and_join_every_chapter_but_the_last_to_the_next()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var story = OpenStory(game, map);
        var cards = story.chapterViews.Where(v => v.GameObject.ActiveSelf).ToList();
        var current = cards.Single(v => v.Entry!.IsCurrentChapter);
        Assert.Equal(map.CurrentMapId, current.Entry!.Id);
        Assert.True(current.selectEffect!.Playing);
        Assert.False(current.notCurrent!.ActiveSelf);
        Assert.All(cards.Where(v => v != current), v => Assert.False(v.selectEffect!.Playing));
        Assert.Equal(cards.Select(v => !v.Entry!.IsLastChapter), cards.Select(v => v.connector!.ActiveSelf));
        Assert.False(cards[^1].connector!.ActiveSelf);

        // The bar's back button closes the story onto the map, and then the back key closes the map onto the hub.
        Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("BACK"), story.resources!.lb_title!.Text);
        game.Click(story.resources.btn_back!);
        Assert.True(game.Until(() => game.TopmostPopup == map && !story.GameObject.ActiveInHierarchy), "on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(2);
        game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup is MainPopup), "on top: " + game.TopmostPopup?.GetType().Name);
    }

    [Fact]
    public void Every_chapter_card_names_its_map_and_the_altars_story_has_its_own_title_and_no_chapter_number()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var story = OpenStory(game, map);
        Assert.Equal(LocalizedTerms.Resolve("TITLE_STORY"), story.lbTitle!.Text);
        var cards = story.chapterViews.Where(v => v.GameObject.ActiveSelf).ToList();
        Assert.Equal([1, 2, 3], cards.Select(c => c.Entry!.Id));
        foreach (var card in cards)
        {
            Assert.Equal(LocalizedTerms.Resolve("CHAPTER") + " " + card.Entry!.Id, card.lbTitle!.Text);
            Assert.Equal(KV.Feature.WM.WorldMapUtils.MapName(card.Entry.Id), card.lbName!.Text);
        }
        var nameUnderNumber = cards[0].lbName!.Transform.LocalPosition;

        // Asked for from the altar's map, the story lists the altar's one chapter under the altar's title.
        story.Context!.InjectionBinder.GetInstance<ShowAdventureStoryPopupSignal>().Dispatch(new AdventureStoryParameter(Difficulty.Normal, 301));
        game.Step(3);
        Assert.Equal(LocalizedTerms.Resolve("ALTAR_OF_DARKNESS_STORY"), story.lbTitle.Text);
        var altar = Assert.Single(story.chapterViews, v => v.GameObject.ActiveSelf);
        Assert.Equal(301, altar.Entry!.Id);
        Assert.Equal(string.Empty, altar.lbTitle!.Text);
        Assert.Equal(LocalizedTerms.Resolve("MAP_301_NAME"), altar.lbName!.Text);
        // With no chapter number above it, the altar's name sits 12 higher than a chapter's name does.
        Assert.Equal(nameUnderNumber + new System.Numerics.Vector3(0f, 12f, 0f), altar.lbName.Transform.LocalPosition);
        // Asked for again from the campaign, the first card's name is back under its number.
        story.Context!.InjectionBinder.GetInstance<ShowAdventureStoryPopupSignal>().Dispatch(new AdventureStoryParameter(Difficulty.Normal, 1));
        game.Step(3);
        Assert.Equal(nameUnderNumber, story.chapterViews[0].lbName!.Transform.LocalPosition);
    }

    [Fact]
    public void A_screen_opened_over_the_story_gives_it_back_on_top_and_the_back_key_then_closes_it_onto_the_map()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var story = OpenStory(game, map);
        story.Context!.InjectionBinder.GetInstance<KV.Feature.Q.ShowQuestPopupSignal>().Dispatch();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.Q.QuestPopup), "on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(2);
        game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup == story && story.GameObject.ActiveInHierarchy), "on top: " + game.TopmostPopup?.GetType().Name);
        game.Step(2);
        game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(game.Until(() => game.TopmostPopup == map && !story.GameObject.ActiveInHierarchy), "on top: " + game.TopmostPopup?.GetType().Name);
    }

    /// <summary>The story gone while a screen stood over it: closing that screen gives back the world map, anew when it is gone too.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_closing_onto_a_story_popup_that_is_gone_gives_back_the_world_map(bool mapGoneToo)
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var story = OpenStory(game, map);
        var binder = story.Context!.InjectionBinder;
        binder.GetInstance<KV.Feature.Q.ShowQuestPopupSignal>().Dispatch();
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.Q.QuestPopup), "on top: " + game.TopmostPopup?.GetType().Name);
        Kelvaron.Engine.EngineObject.DestroyImmediate(story.GameObject);
        if (mapGoneToo) Kelvaron.Engine.EngineObject.DestroyImmediate(map.GameObject);
        game.Step(2);
        game.Press(Kelvaron.Engine.Key.Escape);
        WMPopup? shown = null;
        Assert.True(game.Until(() => (shown = game.Find<WMPopup>()) is { GameObject.ActiveInHierarchy: true } && game.TopmostPopup == shown, 300),
            "on top: " + game.TopmostPopup?.GetType().Name);
        Assert.Equal(mapGoneToo, !ReferenceEquals(shown, map));
        Assert.Null(game.Find<AdventureStoryPopup>());
    }

    [Fact]
    public void The_map_shows_its_chapters_painted_picture_and_the_same_picture_mirrored_beside_it_under_one_sun()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var region = map.regionView!;
        // The mirrored half is the same land painted without the sun, so the sky holds one sun.
        Assert.Equal((MapPalettes.PictureOf(1), MapPalettes.PictureOf(1) + "_mirror"), (region.far!.SpriteName, region.near!.SpriteName));
        Assert.Equal((Kelvaron.Widgets.UIFlip.Nothing, Kelvaron.Widgets.UIFlip.Horizontally), (region.far.Flip, region.near.Flip));
        Assert.Equal(Kelvaron.Widgets.UISpriteKind.Picture, region.far.GetAtlasSprite()!.Kind);
        // The two halves meet at the middle and together cover the whole scrolling picture.
        Assert.Equal(region.sky!.Width, region.far.Width + region.near.Width);
        Assert.Equal(region.far.Transform.LocalPosition.X + region.far.Width / 2f, region.near.Transform.LocalPosition.X - region.near.Width / 2f, 3);
    }

    [Fact]
    public void No_tree_of_the_ground_shows_among_a_nodes_stars()
    {
        var (game, map) = OpenedMap();
        using var _ = game;
        var region = map.regionView!;
        Assert.True(region.Placed.Count >= 6);
        static (float X0, float X1, float Y0, float Y1) Box(Kelvaron.Widgets.UIWidget w)
        {
            var c = w.WorldCorners;
            return (c.Min(p => p.X), c.Max(p => p.X), c.Min(p => p.Y), c.Max(p => p.Y));
        }
        var overlaps = new List<string>();
        foreach (var tree in region.decorations.Where(t => t.GameObject.ActiveInHierarchy))
        {
            var t = Box(tree);
            foreach (var (id, node) in region.Placed)
                foreach (var star in node.stars.Where(s => s.GameObject.ActiveInHierarchy))
                {
                    var s = Box(star);
                    if (t.X0 < s.X1 && s.X0 < t.X1 && t.Y0 < s.Y1 && s.Y0 < t.Y1) overlaps.Add(tree.GameObject.Name + " under node " + id);
                }
        }
        Assert.Empty(overlaps.Distinct());
        Assert.Contains(region.decorations, t => t.GameObject.ActiveInHierarchy); // the ground keeps its other trees
    }
}
