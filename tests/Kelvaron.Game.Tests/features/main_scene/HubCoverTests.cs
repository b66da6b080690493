using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>
/// The real hub, headless: a screen opened from the hub either hides the hub or stands over it with its frame, and
/// then no hub button shows cut by the frame's edge.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HubCoverTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private static (float MinX, float MaxX, float MinY, float MaxY) Box(UIWidget widget)
    {
        var c = widget.WorldCorners;
        return (c.Min(p => p.X), c.Max(p => p.X), c.Min(p => p.Y), c.Max(p => p.Y));
    }

    private static float Area((float MinX, float MaxX, float MinY, float MaxY) b) => (b.MaxX - b.MinX) * (b.MaxY - b.MinY);

    [Theory]
    [InlineData("btn_equipment")]
    [InlineData("btn_skill")]
    [InlineData("btn_quest")]
    [InlineData("btn_mastery")]
    [InlineData("btn_storage")]
    [InlineData("btn_ShopCard")]
    [InlineData("btn_ShopIAP")]
    [InlineData("btn_BattlePass")]
    [InlineData("btn_Bulletin")]
    public void No_hub_button_shows_cut_by_the_edge_of_a_screen_opened_over_the_hub(string button)
    {
        var main = HubSteps.Reach(_game);
        var hub = _game.Find<MainHubView>()!;
        _game.Click(_game.Object(button)!);
        Assert.True(_game.Until(() => _game.TopmostPopup is { } p && p is not MainPopup && p.GameObject.ActiveInHierarchy), "nothing opened");
        _game.Step(40);
        var screen = _game.TopmostPopup!;
        var sprites = screen.GameObject.GetComponentsInChildren<UISprite>().Where(s => s.GameObject.ActiveInHierarchy).ToList();
        // A screen whose opaque backdrop covers the window hides the hub altogether.
        if (sprites.Any(s => s.Color.A * s.FinalAlpha >= 0.999f && Area(Box(s)) >= 1280 * 720)) return;
        // Otherwise its frame: its largest picture short of a mask over the whole window.
        var frame = sprites.Select(Box).Where(b => Area(b) < 0.95f * 1280 * 720).OrderByDescending(Area).First();

        var cut = new List<string>();
        foreach (var widget in hub.GameObject.GetComponentsInChildren<UIWidget>().Concat(main.GameObject.GetComponentsInChildren<UIWidget>()))
        {
            if (!widget.GameObject.ActiveInHierarchy || widget.GameObject.GetComponent<UIBoxCollider>() is null) continue;
            var b = Box(widget);
            bool meets = b.MinX < frame.MaxX && frame.MinX < b.MaxX && b.MinY < frame.MaxY && frame.MinY < b.MaxY;
            bool inside = b.MinX >= frame.MinX && b.MaxX <= frame.MaxX && b.MinY >= frame.MinY && b.MaxY <= frame.MaxY;
            if (meets && !inside) cut.Add(widget.GameObject.Name);
        }
        Assert.Empty(cut);
    }
}
