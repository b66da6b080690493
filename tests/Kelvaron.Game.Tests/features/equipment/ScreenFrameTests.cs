using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Core.Popups;
using KV.Feature.E;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>
/// The real hub, headless: the full-size screens under the resources bar keep one way out (the bar's back button),
/// their frame starts below the bar, and the stat detail's columns start on one line.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ScreenFrameTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private static UIWidget Widget(BasePopup popup, string name) => popup.Transform.Find(name)!.GameObject.GetComponent<UIWidget>()!;

    [Theory]
    [InlineData("btn_equipment", typeof(EquipmentPopup), "Inventory")]
    [InlineData("btn_skill", typeof(KV.Feature.SK.SkillPopup), "Skill")]
    public void A_screen_under_the_resources_bar_has_one_way_out_and_its_frame_starts_below_the_bar(string button, Type screen, string title)
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object(button)!);
        Assert.True(_game.Until(() => _game.TopmostPopup?.GetType() == screen, 120), "on top: " + _game.TopmostPopup?.GetType().Name);
        _game.Step(5);
        var popup = _game.TopmostPopup!;
        var bar = popup.GameObject.GetComponentInChildren<ResourcesView>()!;
        Assert.True(bar.btn_back!.ActiveInHierarchy);
        // The bar's header names the screen (not "Back"), and the frame shows no second title under the screen's top row.
        Assert.Equal(title, bar.lb_title!.Text);
        Assert.False(popup.Transform.Find("Title")!.GameObject.ActiveInHierarchy, "the frame's title shows under the header's");
        Assert.False(popup.Transform.Find("btn_close")!.GameObject.ActiveInHierarchy, "a second close button shows beside the back button");
        // The frame's top edge stands below the bar's pills.
        var frameTop = Widget(popup, "Background").WorldCorners[1].Y;
        var pills = bar.entries.Values.Where(e => e.Root.ActiveInHierarchy).Select(e => e.Root.GetComponent<UIWidget>()).OfType<UIWidget>().ToList();
        Assert.NotEmpty(pills);
        Assert.All(pills, p => Assert.True(p.WorldCorners[0].Y >= frameTop - 0.5f, $"the bar's '{p.GameObject.Name}' reaches into the frame ({p.WorldCorners[0].Y} below {frameTop})"));
        _game.Click(bar.btn_back);
        Assert.True(_game.Until(() => _game.TopmostPopup is MainPopup, 60), "back did not close the screen");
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
        var tops = new[] { detail.lb_attack!, detail.lb_defence!, detail.lb_growth! }.Select(l => l.WorldCorners[1].Y).ToList();
        Assert.All(tops, t => Assert.Equal(tops[0], t, 1));
        // The set column starts under the third column's lines.
        var sets = detail.lb_noSet!.GameObject.ActiveInHierarchy ? detail.lb_noSet : detail.lb_sets!;
        Assert.True(sets.WorldCorners[1].Y <= detail.lb_growth!.WorldCorners[0].Y + 0.5f);
    }
}
