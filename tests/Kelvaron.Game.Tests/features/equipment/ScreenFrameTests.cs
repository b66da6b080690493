/*
 * Plays the real game through GameDriver and measures where widgets stand on the equipment, skill,
 * comparison and stat detail screens. Each test brings a new player to the hub, clicks through to
 * a screen, waits for it with Until and steps a few frames more before reading positions.
 * Positions come from WorldCorners, where y grows upward, and Rect and Overlap turn them into
 * rectangles that can be compared. Steps must follow the game's order, because each click needs
 * its screen to be open already.
 */
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Core.Popups;
using KV.Feature.E;
using KV.Feature.MS;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>
/// The real hub, headless: the full-size screens under the resources bar keep one way out (the bar's back button),
/// their frame starts below the bar, and the stat detail's columns start on one line.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ScreenFrameTests : IDisposable
{
    /// <summary>
    /// Each test boots a game of its own. The collection attribute keeps the classes that share it
    /// from running in parallel.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The child is found by name, so renaming it in the layout breaks these tests with a null
    /// reference and not with a failed assert.
    /// </summary>
    private static UIWidget Widget(BasePopup popup, string name) => popup.Transform.Find(name)!.GameObject.GetComponent<UIWidget>()!;
    private static UIWidget Widget(Kelvaron.Mvcs.View view, string name) => view.Transform.Find(name)!.GameObject.GetComponent<UIWidget>()!;

    [Theory]
    [InlineData("btn_equipment", typeof(EquipmentPopup), "Inventory")]
    [InlineData("btn_skill", typeof(KV.Feature.SK.SkillPopup), "Skill")]
    public void A_screen_under_the_resources_bar_has_one_way_out_and_its_frame_starts_below_the_bar(string button, Type screen, string title)
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object(button)!);
        // The message is built after the wait has ended, so it names the popup that was on top
        // when time ran out.
        Assert.True(_game.Until(() => _game.TopmostPopup?.GetType() == screen, 120), "on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Step(5);
        var popup = _game.TopmostPopup!;
        // The bar is looked up inside the popup, so this is the screen's own bar and not one
        // belonging to the hub behind it.
        var bar = popup.GameObject.GetComponentInChildren<ResourcesView>()!;
        Assert.True(bar.btn_back!.ActiveInHierarchy);
        // The bar's header names the screen (not "Back"), and the frame shows no second title under the screen's top row.
        Assert.Equal(title, bar.lb_title!.Text);
        Assert.False(popup.Transform.Find("Title")!.GameObject.ActiveInHierarchy, "the frame's title shows under the header's");
        Assert.False(popup.Transform.Find("btn_close")!.GameObject.ActiveInHierarchy, "a second close button shows beside the back button");
        // The frame's top edge stands below the bar's pills.
        var frameTop = Widget(popup, "Background").WorldCorners[1].Y;
        var pills = bar.entries.Values.Where(e => e.Root.ActiveInHierarchy).Select(e => e.Root.GetComponent<UIWidget>()).OfType<UIWidget>().ToList();
        // Assert.All passes on an empty list, so without this line a bar with no visible entries
        // would go unnoticed.
        Assert.NotEmpty(pills);
        // Corner 0 is the bottom left one. Half a unit of slack absorbs rounding: with the frame's
        // top at 300, a pill ending at 299.5 passes and one at 299.4 fails.
        Assert.All(pills, p => Assert.True(p.WorldCorners[0].Y >= frameTop - 0.5f, $"the bar's '{p.GameObject.Name}' reaches into the frame ({p.WorldCorners[0].Y} below {frameTop})"));
        _game.Click(bar.btn_back);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "back did not close the screen");
    }

    // A widget's screen rectangle as (left, bottom, right, top), copied out of the widget's reused corners.
    private static (float L, float B, float R, float T) Rect(UIWidget w)
    {
        // Corners 0 and 2 lie on a diagonal, bottom left and top right, which is enough for an
        // upright rectangle.
        var c = w.WorldCorners;
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// Rectangles overlap only when they share more than half a unit on both axes, so touching
    /// edges do not count. If a ends at 10 on the right, b starting at 9.6 is clear of it and b
    /// starting at 9 is not.
    /// </summary>
    private static bool Overlap((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
        a.L < b.R - 0.5f && b.L < a.R - 0.5f && a.B < b.T - 0.5f && b.B < a.T - 0.5f;

    [Fact]
    public void The_item_panels_of_a_comparison_stand_below_the_resources_bar()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<KV.Config.ConfigManager>();
        // The second weapon is added before the screen opens, so that the inventory has it to
        // show, and the reference is kept to find its cell later.
        var other = hero.ItemStorage.AddNewEquipment(
            new EquipmentGenerator().Generate(EquipmentSlot.Weapon, KV.Config.Rarity.Epic, KV.Config.EquipmentGrade.One, 1,
                EquipmentUtilities.CharacterOf(hero), config), config);
        _game.Step(30);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120));
        _game.Step(5);
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        var bar = screen.GameObject.GetComponentInChildren<ResourcesView>()!;
        // The worn weapon on the left, then the new one beside it on the right.
        _game.Click(screen.characterView!.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!.item!);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the worn piece did not open");
        // The cell is matched by reference, so another weapon with the same stats cannot be
        // clicked by mistake.
        _game.Click(screen.inventoryView!.ShownCells.Single(c => ReferenceEquals(c.Equipment, other)).item!);
        // The second piece opens in the right side of the popup that is already up, so the wait is
        // for that side and not for a new popup.
        Assert.True(_game.Until(() => ((ComparePopup)_game.TopmostPopup!).rightSide!.Container.GameObject.ActiveSelf, 60), "the new piece did not open");
        _game.Step(5);
        var compare = (ComparePopup)_game.TopmostPopup!;
        // The parts to keep clear are the visible entries of the bar and its back button.
        var parts = bar.entries.Values.Where(e => e.Root.ActiveInHierarchy).Select(e => e.Root.GetComponent<UIWidget>()).OfType<UIWidget>()
            .Concat(new[] { bar.btn_back! }.Select(b => b.GetComponent<UIWidget>()).OfType<UIWidget>()).ToList();
        Assert.NotEmpty(parts);
        var sides = new[] { compare.leftSide!.Container, compare.rightSide!.Container };
        Assert.All(sides, s => Assert.True(s.GameObject.ActiveInHierarchy));
        // World y is zero in the middle of the screen, so the bottom edge is at minus half the
        // height: -360 on a screen 720 high.
        var height = _game.Host.Screen.Height / 2f;
        foreach (var side in sides)
        {
            var frame = Rect(Widget(side.GameObject.GetComponent<KV.Feature.E.InfoContainer>()!, "Background"));
            foreach (var part in parts)
                Assert.False(Overlap(frame, Rect(part)), $"the panel {frame} lies over the bar's '{part.GameObject.Name}' {Rect(part)}");
            // Still wholly on the screen.
            Assert.True(frame.B >= -height - 0.5f, $"the panel's bottom {frame.B} is off the screen");
        }
    }

    [Fact]
    public void A_power_notice_from_a_level_up_covers_no_column_of_the_stat_detail_opened_right_after()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        // The hero needs gold to pay for the level-up clicked further down.
        hero.AddGold(100_000, RewardSource.Developer);
        _game.Step(30);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120));
        _game.Step(5);
        var screen = (EquipmentPopup)_game.TopmostPopup!;
        _game.Click(screen.characterView!.slots.Single(s => s!.Slot == EquipmentSlot.Weapon)!.item!);
        Assert.True(_game.Until(() => _game.TopmostPopup is ComparePopup, 60), "the worn piece did not open");
        _game.Step(12);
        // The popup may hold more than one level button, so the first one that is showing is
        // taken.
        _game.Click(_game.TopmostPopup!.GameObject.GetComponentsInChildren<LevelUp>().First(b => b.GameObject.ActiveInHierarchy).GameObject);
        TooltipPowerChangePopup? note = null;
        // The assignment inside the condition keeps the notice for the steps after the wait; the
        // wait ends only once it exists and is active.
        Assert.True(_game.Until(() => (note = _game.Find<TooltipPowerChangePopup>()) is { GameObject.ActiveInHierarchy: true }, 60), "no power notice");
        // Escape closes the comparison, which brings the equipment screen back on top while the
        // notice is still running.
        _game.Press(Kelvaron.Engine.Key.Escape);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 30));
        // If the notice were already gone here, the comparison below would prove nothing, so the
        // test fails instead.
        Assert.True(note!.GameObject.ActiveInHierarchy, "the notice ended before the detail opened");
        _game.Click(screen.btn_statDetail!);
        Assert.True(_game.Until(() => _game.TopmostPopup is DetailPopup, 60), "the stat detail did not open");
        _game.Step(3);
        var detail = (DetailPopup)_game.TopmostPopup!;
        // The notice may run out while the detail opens. It can then cover nothing, and the test
        // ends without comparing.
        if (!note.GameObject.ActiveInHierarchy) return;
        var pill = Rect(note.faded!);
        // Hidden labels are left out, since a column that is not shown cannot be covered.
        foreach (var column in new[] { detail.lb_attack!, detail.lb_defence!, detail.lb_growth!, detail.lb_sets!, detail.lb_noSet! }.Where(l => l.GameObject.ActiveInHierarchy))
            Assert.False(Overlap(pill, Rect(column)), $"the power notice {pill} covers '{column.GameObject.Name}' {Rect(column)}");
    }

    [Fact]
    public void The_stat_details_columns_start_on_one_line()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is EquipmentPopup, 120));
        _game.Step(5);
        ((EquipmentPopup)_game.TopmostPopup!).OnStatDetail();
        Assert.True(_game.Until(() => _game.TopmostPopup is DetailPopup, 60));
        _game.Step(3);
        var detail = (DetailPopup)_game.TopmostPopup!;
        // Top edges are compared, because columns with different numbers of lines end at different
        // heights.
        var tops = new[] { detail.lb_attack!, detail.lb_defence!, detail.lb_growth! }.Select(l => l.WorldCorners[1].Y).ToList();
        Assert.All(tops, t => Assert.Equal(tops[0], t, 1));
        // The set column starts under the third column's lines.
        var sets = detail.lb_noSet!.GameObject.ActiveInHierarchy ? detail.lb_noSet : detail.lb_sets!;
        // With y growing upward, starting below means a top no higher than the bottom of the
        // growth column, give or take half a unit.
        Assert.True(sets.WorldCorners[1].Y <= detail.lb_growth!.WorldCorners[0].Y + 0.5f);
    }
}
