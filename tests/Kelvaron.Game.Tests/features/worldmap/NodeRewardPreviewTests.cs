using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The real world map, headless: the next node's information, opened again and again, shows the same first-clear
/// rewards each time (its random piece of equipment included), as the node's tables give them.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class NodeRewardPreviewTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private string ShownFirstClear()
    {
        HubSteps.PlayCurrentNodeInfo(_game);
        var info = _game.Find<AdventureInfo>()!;
        _game.Step(5);
        var shown = info.firstClearViews.Where(v => v.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(shown);
        return string.Join(" | ", shown.Select(v => v.sp_icon!.SpriteName + " " + v.sp_frame!.SpriteName + " "
                                                     + (v.Reward is { } r ? r.RewardVisualInfo(_game.Get<KV.ES.MainCharacterData>(), _game.Get<KV.Config.ConfigManager>()).Name() : "")));
    }

    [Fact]
    public void The_next_node_shows_the_same_first_clear_rewards_each_time_it_opens()
    {
        HubSteps.NewPlayerOnHub(_game);
        _game.Step(30);
        var first = ShownFirstClear();
        Assert.Contains("|", first); // diamonds and a random piece of equipment
        for (var i = 0; i < 3; i++)
        {
            _game.Press(Key.Escape);
            Assert.True(_game.Until(() => _game.Find<AdventureInfo>() is not { GameObject.ActiveInHierarchy: true }, 60));
            _game.Step(10);
            Assert.Equal(first, ShownFirstClear());
        }
    }
}
