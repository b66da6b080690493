using Kelvaron.Engine.Rendering;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.MT;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

/// <summary>The real mastery screen, headless: the divider beside a tab that is off is a faint line, not a white bar.</summary>
[Collection(GameDriver.Collection)]
public sealed class TabDividerTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_divider_beside_a_tab_that_is_off_draws_faint()
    {
        HubSteps.Reach(_game);
        _game.Click(_game.Object("btn_mastery")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is Popup { GameObject.ActiveInHierarchy: true, tabBar: not null }));
        var bar = ((Popup)_game.TopmostPopup!).tabBar!;
        _game.Click(bar.Tabs[1].GameObject); // the second tab on: the first, now off, shows its divider
        _game.Step(3);
        var divider = bar.Tabs[0].wgDeactive!.GetComponent<UISprite>()!;
        Assert.True(divider.GameObject.ActiveInHierarchy);

        var at = _game.ScreenPositionOf(divider.GameObject);
        at.Y = _game.Host.Screen.Height - at.Y; // draw commands are laid out from the top
        var drawn = new List<DrawCommand>();
        foreach (var layer in _game.Host.UiLayers)
            foreach (var c in layer.DrawList.Commands)
                if (c.Kind is DrawKind.Rect or DrawKind.Sprite && c.Rect.Width < 4 && c.Rect.Height > 20) drawn.Add(c);
        var line = Assert.Single(drawn, c => MathF.Abs(c.Rect.X + c.Rect.Width / 2 - at.X) < 3 && MathF.Abs(c.Rect.Y + c.Rect.Height / 2 - at.Y) < 3);
        Assert.InRange(line.Color.A, 0.15f, 0.25f);
    }

    [Fact]
    public void A_tab_rows_dividers_stand_between_its_tabs_never_inside_the_next_one()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.E.EquipmentPopup, 120));
        _game.Step(5);
        var tabs = ((KV.Feature.E.EquipmentPopup)_game.TopmostPopup!).tabController!.Tabs;
        var shown = 0;
        for (var i = 0; i + 1 < tabs.Count; i++)
        {
            if (tabs[i].wgDeactive is not { ActiveInHierarchy: true } divider) continue;
            shown++;
            float own = _game.ScreenPositionOf(tabs[i].GameObject).X, next = _game.ScreenPositionOf(tabs[i + 1].GameObject).X;
            var at = _game.ScreenPositionOf(divider).X;
            // Halfway between the two tabs' middles: past this tab's picture, short of the next one's.
            Assert.InRange(at, own + (next - own) / 2f - 2f, own + (next - own) / 2f + 2f);
        }
        Assert.True(shown >= 4, "the tabs that are off show their dividers");
    }
}
