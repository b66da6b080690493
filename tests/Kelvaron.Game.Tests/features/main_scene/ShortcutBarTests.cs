/*
 * Drives a headlessly booted game through its hub, map and story, and checks which shortcut
 * buttons show, how the folding bar changes state, where its tap areas lie and which screen a
 * button opens. OpenMap walks from the hub to the map and returns the map's bar; Extend then folds
 * that bar out. Features are locked or unlocked by writing to the running game's unlock table, and
 * Switch records the former values so that Dispose can put them back. Game time passes in frames
 * which the tests step themselves, so checks on a fold or a popup follow a Step, Until or
 * UntilAnswered.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Config;
using KV.Feature.MS;
using KV.Feature.WM;
using KV.Flow;
using Kelvaron.Widgets;
using System.Numerics;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real game, headless: the shortcut bars of the hub, the world map and the story.</summary>
[Collection(GameDriver.Collection)]
public sealed class ShortcutBarTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row boots its
    /// own game here.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    /// <summary>
    /// Each entry is paired with the value it had before the change. Dispose restores from first to
    /// last, so the shipped value comes back as long as a test switches a feature only once.
    /// </summary>
    private readonly List<(FeatureUnlockInfo Entry, bool Enable)> _switched = new();

    public void Dispose()
    {
        // The table may be shared with later boots: it is left as shipped.
        foreach (var (entry, enable) in _switched) entry.enable = enable;
        // The screen-size test has already disposed this driver itself, so this can be the second
        // call on it.
        _game.Dispose();
    }

    /// <summary>
    /// Finds a component and returns it only while its object and all the parents are active; a
    /// missing one and a hidden one both give null, so callers can wait on a single check.
    /// </summary>
    private T? Shown<T>() where T : Behaviour => _game.Find<T>() is { GameObject.ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>Switches the quest and mastery features on or off in the running game's table, then opens the map.</summary>
    private FoldableCommonButtonContainer OpenMap(bool questAndMastery)
    {
        HubSteps.Reach(_game);
        // The switch stands between reaching the hub and opening the map, so the map's bar is
        // opened with the changed table. The hub's own test has to switch earlier, before the hub
        // is entered.
        Switch(questAndMastery, FeatureId.Quest, FeatureId.Mastery);
        _game.Click(_game.Find<MainHubView>()!.btn_adventure!.GameObject);
        // An active popup is not enough: at least one region must be placed, or the test would go
        // on with an empty map. On failure the message gives the map's state and the active
        // popups.
        Assert.True(_game.UntilAnswered(() => Shown<WMPopup>() is { regionView.Placed.Count: > 0 }), "no map; " + Kelvaron.Game.Tests.Features.WorldMap.WorldMapSteps.MapState(_game) + "; popups: " + string.Join(",", _game.Host.FindObjectsOfType<KV.Core.Popups.BasePopup>().Where(p => p.GameObject.ActiveInHierarchy).Select(p => p.GetType().Name)));
        _game.Step(2);
        return Shown<WMPopup>()!.shortcuts!;
    }

    /// <summary>
    /// A null button counts as not shown, and so does one that is itself active under a hidden
    /// parent, such as a button of the folded full bar.
    /// </summary>
    private static bool On(Kelvaron.Widgets.UISprite? button) => button is { GameObject.ActiveInHierarchy: true };

    /// <summary>
    /// Compares the blocker and both fold buttons as one tuple, so a failure prints all three
    /// values together.
    /// </summary>
    private static void AssertButtons(FoldableCommonButtonContainer bar, FoldState state, bool blocker, bool extend, bool collapse)
    {
        Assert.Equal(state, bar.State);
        Assert.Equal((blocker, extend, collapse), (bar.wg_blocker!.ActiveInHierarchy, On(bar.btn_extend), On(bar.btn_collapse)));
    }

    private void Extend(FoldableCommonButtonContainer bar)
    {
        _game.Click(bar.btn_extend!.GameObject);
        // The cast cuts the frame count down to a whole number, and the extra frames make up for
        // that and let the fold finish: a quotient of 18.7 becomes 18, and 21 frames run.
        _game.Step((int)(bar.duration / GameDriver.FrameSeconds) + 3);
    }

    [Fact]
    public void The_full_bar_folds_out_with_extend_and_back_with_collapse_and_a_blocker_stands_during_each_fold()
    {
        var bar = OpenMap(questAndMastery: true);
        AssertButtons(bar, FoldState.Collapsed, blocker: false, extend: true, collapse: false);
        Assert.False(bar.fullBar!.GameObject.ActiveInHierarchy);

        _game.Click(bar.btn_extend!.GameObject);
        _game.Step();
        // While the bar is folding, the button that was clicked stays shown and the opposite one
        // stays hidden; they change places only when the fold has ended. The blocker is up just
        // for the time between.
        AssertButtons(bar, FoldState.Extending, blocker: true, extend: true, collapse: false);
        // One frame of the fold has already run above, so 2 spare frames here reach the same total
        // as the 3 in Extend.
        _game.Step((int)(bar.duration / GameDriver.FrameSeconds) + 2);
        AssertButtons(bar, FoldState.Extend, blocker: false, extend: false, collapse: true);
        Assert.True(bar.fullBar!.GameObject.ActiveInHierarchy);

        _game.Click(bar.btn_collapse!.GameObject);
        _game.Step();
        AssertButtons(bar, FoldState.Collapsing, blocker: true, extend: false, collapse: true);
        _game.Step((int)(bar.duration / GameDriver.FrameSeconds) + 2);
        AssertButtons(bar, FoldState.Collapsed, blocker: false, extend: true, collapse: false);
        Assert.False(bar.fullBar!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_story_shows_the_bar_too_and_its_inventory_button_opens_the_equipment_screen()
    {
        OpenMap(questAndMastery: true);
        _game.Click(Shown<WMPopup>()!.storyButton!);
        // Waits for the story to be topmost as well as active, since the map popup opened before
        // it and the next clicks are meant for the story.
        Assert.True(_game.Until(() => Shown<AdventureStoryPopup>() is not null && _game.TopmostPopup is AdventureStoryPopup, 120), "the story did not open");
        _game.Step(3);
        // The bar is read from the story popup, not from the result of OpenMap, which is the
        // map's. It must start collapsed like that one.
        var bar = Shown<AdventureStoryPopup>()!.shortcuts!;
        AssertButtons(bar, FoldState.Collapsed, blocker: false, extend: true, collapse: false);
        Extend(bar);
        Assert.True(On(bar.fullBar!.btn_skill));
        _game.Click(bar.fullBar.btn_inventory!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.E.EquipmentPopup, 120), "the inventory button opened nothing");
    }

    /// <summary>Switches features on or off in the running game's table (left as shipped when the test ends).</summary>
    private void Switch(bool enable, params FeatureId[] features)
    {
        var config = _game.Get<ConfigManager>();
        foreach (var feature in features)
        {
            // The entry found is the live table object, not a copy for the test, which is why
            // writing to it changes the game and why its old value must be recorded before the
            // write.
            var entry = FeatureUnlockRules.FindFeature(feature, config)!;
            _switched.Add((entry, entry.enable));
            entry.enable = enable;
        }
    }

    /// <summary>
    /// Takes the children in their order under the grid, without sorting by position, and leaves
    /// out those that are switched off themselves. The values are relative to the grid.
    /// </summary>
    private static List<float> ShownXs(UIGrid grid) =>
        grid.GameObject.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.LocalPosition.X).ToList();

    /// <summary>
    /// The count is checked first because the loop compares nothing when fewer than two buttons
    /// show. The difference is signed, so order matters too: with a cell width of 100, positions 0,
    /// 100, 200 pass, while 0, 200 or 100, 0 fail.
    /// </summary>
    private static void AssertOneCellApart(UIGrid grid, int count)
    {
        var xs = ShownXs(grid);
        Assert.Equal(count, xs.Count);
        for (var i = 1; i < xs.Count; i++) Assert.Equal(grid.CellWidth, xs[i] - xs[i - 1], 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hubs_side_buttons_are_its_common_container_with_quests_and_mastery_while_unlocked(bool unlocked)
    {
        Assert.True(_game.UntilTitleReady());
        // Done after the title is ready and before the hub is entered, so the hub's buttons first
        // appear with the changed table.
        Switch(unlocked, FeatureId.Quest, FeatureId.Mastery);
        HubSteps.Reach(_game);
        var popup = Shown<MainPopup>()!;
        var bar = popup.shortcuts!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.Same(popup.wg_commonAnchor, bar.Transform.Parent!.GameObject);
        // Only quest and mastery follow the flag; inventory and skill show in both cases and craft
        // in neither. That makes the 4 or 2 buttons expected in the grid below.
        Assert.Equal((true, unlocked, unlocked, true, false), (On(bar.btn_inventory), On(bar.btn_quest), On(bar.btn_mastery), On(bar.btn_skill), On(bar.btn_craft)));
        Assert.Same(_game.Object("btn_equipment"), bar.btn_inventory!.GameObject);
        // One skill button and at most one quest and mastery button on the hub: the container's.
        Assert.Single(_game.Host.FindObjectsOfType<UISprite>(), s => s.GameObject.Name == "btn_skill" && s.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(_game.Host.FindObjectsOfType<UISprite>(), s => s.GameObject.Name is "btn_quest" or "btn_mastery" && s.GameObject.ActiveInHierarchy && s != bar.btn_quest && s != bar.btn_mastery);
        // The grid closes the gap of the hidden buttons.
        AssertOneCellApart(bar.grid_buttons!, unlocked ? 4 : 2);
        Assert.Contains(bar.grid_buttons!, popup.grids);

        _game.Click(bar.btn_inventory.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.E.EquipmentPopup, 120), "the inventory button opened nothing");
        // One click must leave exactly one active equipment screen, not a second one behind the
        // topmost.
        Assert.Single(_game.Host.FindObjectsOfType<KV.Feature.E.EquipmentPopup>(), p => p.GameObject.ActiveInHierarchy);
        _game.Step(5);
        _game.Press(Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 120), "Escape left " + _game.TopmostPopup?.GetType().Name + " on top");
        // With the features locked the quest button is hidden, so there is nothing left to click.
        if (!unlocked) return;
        _game.Click(bar.btn_quest!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.Q.QuestPopup, 120), "the quest button opened nothing");
    }

    [Fact]
    public void A_feature_button_switched_off_leaves_no_gap_in_the_hubs_row()
    {
        Assert.True(_game.UntilTitleReady());
        Switch(false, FeatureId.Bulletin);
        HubSteps.Reach(_game);
        var popup = Shown<MainPopup>()!;
        var row = popup.grids[0];
        // The buttons and MainPopup.Features run in parallel: a feature's index in one array picks
        // its button in the other.
        Assert.False(popup.featureButtons[Array.IndexOf(MainPopup.Features, FeatureId.Bulletin)].GameObject.ActiveSelf);
        // Expects every other feature button to be shown, so this also relies on the shipped table
        // leaving those features enabled.
        AssertOneCellApart(row, MainPopup.Features.Length - 1);
        // The first shown button must stand at the grid's origin, so an empty cell at the head of
        // the row would fail even with even spacing.
        Assert.Equal(0f, ShownXs(row)[0], 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quest_and_mastery_buttons_show_only_while_their_features_are_unlocked_and_the_short_bar_never_has_them(bool unlocked)
    {
        var bar = OpenMap(unlocked);
        Extend(bar);
        var full = bar.fullBar!;
        Assert.Equal((true, unlocked, unlocked, true), (On(full.btn_inventory), On(full.btn_quest), On(full.btn_mastery), On(full.btn_skill)));
        var reduced = bar.reducedBar!;
        // Checked while the full bar is folded out: the short bar's inventory button stays visible
        // beside it, and the unlock flag makes no difference to the short bar.
        Assert.Equal((true, false, false, false), (On(reduced.btn_inventory), On(reduced.btn_quest), On(reduced.btn_mastery), On(reduced.btn_skill)));
        // Crafting has no screen to open: its button stays away on both bars.
        Assert.False(On(full.btn_craft) || On(reduced.btn_craft));
        // The grid closes the gap: the shown buttons stand one cell apart, left to right.
        var xs = full.grid_buttons!.GameObject.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.LocalPosition.X).ToList();
        Assert.Equal(unlocked ? 4 : 2, xs.Count);
        for (var i = 1; i < xs.Count; i++) Assert.Equal(full.grid_buttons.CellWidth, xs[i] - xs[i - 1], 0.01f);
    }

    /// <summary>A tap area's rectangle on screen, in bottom-left pixels, through the UI camera of its layer.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(UIBoxCollider box)
    {
        // Picks the first active camera that receives events for the box's layer. First throws
        // when there is none, so a tap area that no camera serves fails the test.
        var camera = UICamera.List.First(c => c.IsActiveAndEnabled && Layers.Contains(c.EventReceiverMask, box.GameObject.Layer));
        var a = camera.WorldToScreenPoint(box.Bounds.Min);
        var b = camera.WorldToScreenPoint(box.Bounds.Max);
        // Sorts each axis on its own, so the result is a proper rectangle whichever way the
        // corners project: (300, 40) and (100, 90) give (100, 40) to (300, 90).
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>
    /// Walks up the parents until it meets the root or runs out; the root counts as being under
    /// itself.
    /// </summary>
    private static bool Under(Transform t, GameObject root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_folded_out_bar_stands_wholly_on_screen_clear_of_the_maps_other_buttons(int width, int height)
    {
        // The screen size is given at boot, so the game from the field is shut down before another
        // is started at the size under test.
        _game.Dispose();
        using var game = GameDriver.Boot(width: width, height: height);
        HubSteps.Reach(game);
        game.Click(game.Find<MainHubView>()!.btn_adventure!.GameObject);
        Assert.True(game.UntilAnswered(() => game.Find<WMPopup>() is { GameObject.ActiveInHierarchy: true, regionView.Placed.Count: > 0 }));
        game.Step(2);
        var map = game.Find<WMPopup>()!;
        var bar = map.shortcuts!;
        game.Click(bar.btn_extend!.GameObject);
        game.Step((int)(bar.duration / GameDriver.FrameSeconds) + 3);
        Assert.Equal(FoldState.Extend, bar.State);

        var boxes = game.Host.FindObjectsOfType<UIBoxCollider>().Where(b => b.GameObject.ActiveInHierarchy && Under(b.Transform, map.GameObject)).ToList();
        var shortcuts = boxes.Where(b => Under(b.Transform, bar.GameObject) && b.GameObject != bar.wg_blocker).ToList();
        // These two checks keep the later ones from passing on nothing: an empty list would have
        // no button off screen and none overlapping.
        Assert.Contains(shortcuts, b => b.GameObject == bar.fullBar!.btn_skill!.GameObject);
        Assert.Contains(shortcuts, b => b.GameObject == bar.reducedBar!.btn_inventory!.GameObject);
        // A rectangle that ends exactly on the edge, at 0 or at the full width or height, still
        // counts as on screen.
        var offScreen = shortcuts.Select(b => (b.GameObject.Name, Rect: OnScreen(b)))
            .Where(r => r.Rect.Min.X < 0 || r.Rect.Min.Y < 0 || r.Rect.Max.X > width || r.Rect.Max.Y > height)
            .Select(r => $"{r.Name} at {r.Rect.Min}-{r.Rect.Max}");
        Assert.Empty(offScreen);

        // The map's own buttons (the map picture and its nodes scroll under their frame and are left out).
        var buttons = boxes.Where(b => !Under(b.Transform, bar.GameObject) && !Under(b.Transform, map.regionView!.GameObject)
            && b.Size.X < 400 && b.Size.Y < 400).ToList();
        // Proves that the filter above, which drops areas of 400 or more on either side, still
        // leaves real map buttons to compare with.
        Assert.Contains(buttons, b => b.GameObject.Name == "btn_story");
        // The comparisons are strict, so areas that only touch do not overlap: 0 to 100 and 100 to
        // 200 are clear of each other, 0 to 101 and 100 to 200 are not.
        static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        var covered = from s in shortcuts from o in buttons where Overlap(OnScreen(s), OnScreen(o)) select s.GameObject.Name + " over " + o.GameObject.Name;
        Assert.Empty(covered);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("inventory", "EquipmentPopup")]
    [InlineData("reduced_inventory", "EquipmentPopup")]
    [InlineData("quest", "QuestPopup")]
    [InlineData("mastery", "Popup")]
    [InlineData("skill", "SkillPopup")]
    public void Each_shortcut_opens_its_screen_over_the_map(string button, string popup)
    {
        var bar = OpenMap(questAndMastery: true);
        // The full bar is inactive while collapsed, so its buttons need the fold first; the short
        // bar's inventory button is clicked with the bar still folded.
        if (button != "reduced_inventory") Extend(bar);
        var full = bar.fullBar!;
        // The last arm takes any other text as the skill button, so a new row needs its own arm
        // here.
        var target = button switch
        {
            "inventory" => full.btn_inventory,
            "reduced_inventory" => bar.reducedBar!.btn_inventory,
            "quest" => full.btn_quest,
            "mastery" => full.btn_mastery,
            _ => full.btn_skill,
        };
        _game.Click(target!.GameObject);
        // Compares the type name without its namespace, which is why the mastery row expects just
        // "Popup". The failure message gives the full name and the last four log entries of
        // warning level or above.
        Assert.True(_game.Until(() => _game.TopmostPopup?.GetType().Name == popup, 120),
            button + " opened " + _game.TopmostPopup?.GetType().FullName + "; log: " + string.Join(" / ", _game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(4)));
    }
}
