using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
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

    /// <summary>
    /// The automatic hero practises the air attack a mission asks for (it jumps at a foe in reach and strikes once,
    /// not holding the blow into a charge), so the jump trainings end in seconds: 400_8 as the second hero on seed 3
    /// took 510 s of fight while the hero jumped only now and then, when a foe stood just past its ground reach.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 3)]
    [InlineData(8, 1, 3)]
    [InlineData(5, 2, 1)]
    public void The_automatic_hero_strikes_from_the_air_when_a_mission_asks_for_air_attacks(int node, int hero, int seed)
    {
        var dungeon = new DungeonId(400, node, Difficulty.Normal);
        using var game = GloamFight.Start(dungeon, seed, heroLevel: 30, hero: hero);
        var logic = game.Find<DungeonLogic>()!;
        var character = logic.Hero!.CharacterOfOrNull()!;
        var airAttacks = 0;
        character.SkillCast += (_, cast) => { if (cast.skillId.Category == SkillCategory.AirAttack) airAttacks++; };
        var task = game.Get<SecretMissionTaskLogic>();

        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60), $"the mission was not over after a minute: {task.GetCurrentProgress()} of {task.MissionInfo!.Count}");

        var line = FightEndLog.LastLine!;
        Assert.StartsWith($"Fight end: {dungeon} Completed time ", line);
        Assert.True(task.IsAllTaskCompleted);
        Assert.True(airAttacks >= task.MissionInfo!.Count, $"{airAttacks} air attacks");
        var time = float.Parse(line.Split(' ')[5], CultureInfo.InvariantCulture);
        Assert.InRange(time, 1f, 40f);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
