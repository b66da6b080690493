using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Combat.End;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The real game on shipped data: what a node's panel promises for its first clear is what its first win grants,
/// node after node of the first map.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class NodePromiseTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private string Describe(KV.ES.AbsRewardLogic reward)
    {
        var info = reward.RewardVisualInfo(_game.Get<KV.ES.MainCharacterData>(), _game.Get<KV.Config.ConfigManager>());
        return info.Name() + " ×" + reward.Quantity();
    }

    [Fact]
    public void Each_node_grants_at_its_first_win_the_first_clear_rewards_its_panel_showed()
    {
        HubSteps.NewPlayerOnHub(_game);
        for (var node = 2; node <= 4; node++)
        {
            var info = HubSteps.OpenNodeInfo(_game, node);
            _game.Step(5);
            var promised = info.firstClearViews.Where(v => v.GameObject.ActiveSelf && v.Reward is not null).Select(v => Describe(v.Reward!)).ToList();
            Assert.NotEmpty(promised);
            _game.Click(info.startButton!);
            Assert.True(_game.Arrived("Dungeon", 2400), $"node {node} did not start");
            _game.WinFight();
            Assert.True(WinScreen.UntilButtons(_game), $"the win screen of node {node} did not finish");
            var granted = _game.Find<AdventureWinPopup>()!.Result!.firstTimeRewards.Select(Describe).ToList();
            Assert.Equal(promised, granted);
            Assert.True(WinScreen.Back(_game.Host, c => _game.Until(c)));
            Assert.True(_game.Arrived("Main"));
            WinScreen.CloseArrivalNotices(_game);
        }
    }
}
