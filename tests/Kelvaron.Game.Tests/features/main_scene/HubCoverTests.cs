using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Widgets;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real hub, headless: a full-size screen opened over it hides the hub's buttons behind its frame.</summary>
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

    [Fact]
    public void No_hub_button_peeks_past_the_edge_of_the_equipment_screen()
    {
        var main = HubSteps.Reach(_game);
        var hub = _game.Find<MainHubView>()!;
        _game.Click(_game.Object("btn_equipment")!);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.E.EquipmentPopup { GameObject.ActiveInHierarchy: true }));
        _game.Step(5);
        var frame = Box(_game.TopmostPopup!.GameObject.Transform.Find("Background")!.GameObject.GetComponent<UIWidget>()!);

        var crossing = new List<string>();
        foreach (var widget in hub.GameObject.GetComponentsInChildren<UIWidget>().Concat(main.GameObject.GetComponentsInChildren<UIWidget>()))
        {
            if (!widget.GameObject.ActiveInHierarchy || widget.GameObject.GetComponent<UIBoxCollider>() is null) continue;
            var b = Box(widget);
            if (b.MaxY <= frame.MinY || b.MinY >= frame.MaxY) continue; // above or below the frame: in plain sight
            bool crossesLeft = b.MinX < frame.MinX && b.MaxX > frame.MinX;
            bool crossesRight = b.MinX < frame.MaxX && b.MaxX > frame.MaxX;
            if (crossesLeft || crossesRight) crossing.Add(widget.GameObject.Name);
        }
        Assert.Empty(crossing);
    }
}
