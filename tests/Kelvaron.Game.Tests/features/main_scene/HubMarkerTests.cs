using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Feature.MS;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The real game, headless: the adventure button's marker on the hub.</summary>
[Collection(GameDriver.Collection)]
public sealed class HubMarkerTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_adventure_button_carries_its_marker_and_it_is_never_lit()
    {
        HubSteps.Reach(_game);
        var button = _game.Find<MainHubView>()!.btn_adventure!.GameObject;
        var marker = button.GetComponent<MainSceneAdventureIconNotify>();

        Assert.NotNull(marker);
        Assert.False(marker.IsNotify());
        _game.Step(120);
        Assert.False(marker.icon_notify!.ActiveSelf);
    }
}
