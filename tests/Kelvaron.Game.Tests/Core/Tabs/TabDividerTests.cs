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
}
