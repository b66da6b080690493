using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Config;
using KV.Feature.DS;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>The basic trainings of the jump, the dash and the held attack count the move they teach, played by keys.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionTrainingPlayTests
{
    public enum Move { AirAttack, DashAttack, ChargedAttack }

    [Theory]
    [InlineData(5, Move.AirAttack)]
    [InlineData(6, Move.DashAttack)]
    [InlineData(7, Move.ChargedAttack)]
    public void A_training_counts_its_move_and_only_its_move(int node, Move move)
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(400, node, Difficulty.Normal), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        Assert.True(game.Until(() => game.TopmostPopup is SecretMissionIntroPopup, 300), "no introduction");
        game.Step(2);
        game.Click(((SecretMissionIntroPopup)game.TopmostPopup!).btn_close!);
        Assert.True(game.Until(() => game.TopmostPopup is not SecretMissionIntroPopup, 60));
        var task = game.Get<SecretMissionTaskLogic>();

        // Plain attacks on the ground are not the move: nothing counts.
        for (var i = 0; i < 6; i++)
        {
            game.Press(Key.J);
            game.Step(14);
        }
        Assert.Equal(0, task.GetCurrentProgress());
        for (var round = 0; round < 30 && task.GetCurrentProgress() == 0; round++)
        {
            switch (move)
            {
                case Move.AirAttack:
                    game.Press(Key.K);
                    game.Step(8);
                    game.Press(Key.J);
                    break;
                case Move.DashAttack:
                    game.Press(Key.L);
                    game.Step(4);
                    game.Press(Key.J);
                    break;
                case Move.ChargedAttack:
                    game.Hold(Key.J);
                    game.Step(60);
                    game.Release(Key.J);
                    break;
            }
            game.Step(50);
        }
        Assert.True(task.GetCurrentProgress() > 0, $"the {move} was never counted");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
