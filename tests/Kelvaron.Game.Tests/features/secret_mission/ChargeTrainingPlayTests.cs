using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.BU;
using KV.Feature.MS;
using KV.Feature.SM;
using KV.Feature.WM;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>
/// The held-attack trainings, entered from the bulletin's challenges by a player whose own hero has no charged
/// attack (the third hero, the leveled one): the mission lends its fixed hero, whose held blow on the ground or in
/// the air counts until the mission is won, and the player's own hero is left as it was.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ChargeTrainingPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => SecretMissionSteps.Shown<T>(_game);

    [Theory]
    [InlineData(7, false, 3)]
    [InlineData(9, true, 2)]
    public void The_third_heros_player_wins_a_held_attack_training_with_the_missions_hero(int node, bool fromTheAir, int count)
    {
        SecretMissionSteps.ReachHub(_game, HeroType.Ilsara);
        var player = _game.Get<MainCharacterData>();
        Assert.Equal(3, player.GroupId);
        var mission = new DungeonId(400, node, Difficulty.Normal);
        var page = SecretMissionSteps.OpenChallenges(_game);
        Assert.True(page.tabDict.ContainsKey(mission.Text), "the training is not listed once 1-1 is cleared");
        SecretMissionSteps.Start(_game, SecretMissionSteps.ChooseMission(_game, page, mission));
        var logic = _game.Find<DungeonLogic>()!;
        Assert.True(_game.Until(() => logic.Hero?.CharacterOfOrNull() is not null, 300), "no hero in the fight");
        Assert.NotEqual(3, logic.Hero!.CharacterOfOrNull()!.CharacterId().GroupId);
        var task = _game.Get<SecretMissionTaskLogic>();

        // The player holds attack, on the ground or after a jump, and lets go once the blow is charged.
        for (var round = 0; round < 40 && !task.IsAllTaskCompleted; round++)
        {
            if (fromTheAir)
            {
                _game.Press(Key.K);
                _game.Step(8);
            }
            _game.Hold(Key.J);
            _game.Step(fromTheAir ? 30 : 60);
            _game.Release(Key.J);
            _game.Step(50);
        }
        Assert.True(task.IsAllTaskCompleted, $"the count stood at {task.GetCurrentProgress()}/{count}");
        Assert.Contains($"Secret Mission Progress: {count}/{count}", _game.Log.Messages);
        SecretMissionSteps.AwaitWin(_game);
        Assert.True(player.SecretMissionData.IsCompleted(mission));
        // The mission's hero was only lent for the fight.
        Assert.Equal(3, _game.Get<MainCharacterData>().GroupId);
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
