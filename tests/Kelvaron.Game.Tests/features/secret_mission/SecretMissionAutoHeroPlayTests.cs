using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon.Run;
using KV.Combat.Record;
using KV.Config;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>
/// The missions whose monsters cannot die and whose count only a dash attack or a charged blow from the air moves,
/// played by the automatic hero as any hero (the held-attack ones by the mission's own hero): it practises the move the mission asks for, so each ends won within
/// five minutes of fight.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionAutoHeroPlayTests
{
    [Theory]
    [InlineData(3, 1, null)]
    [InlineData(3, 2, null)]
    [InlineData(6, 1, null)]
    [InlineData(6, 2, null)]
    [InlineData(12, 1, null)]
    [InlineData(12, 2, null)]
    [InlineData(12, 2, 30)]
    // The held-attack trainings asked of the third hero, who has no charged attack: the mission's own hero fights.
    [InlineData(7, 3, null)]
    [InlineData(9, 3, null)]
    [InlineData(10, 3, null)]
    [InlineData(12, 3, null)]
    public void The_automatic_hero_completes_the_mission_by_its_move(int node, int hero, int? heroLevel)
    {
        var mission = new DungeonId(400, node, Difficulty.Normal);
        using var game = GloamFight.Start(mission, heroLevel: heroLevel, hero: hero);
        var logic = game.Find<DungeonLogic>()!;
        var task = SecretMissionTaskLogic.Current!;
        var count = task.MissionInfo!.Count;
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 300),
            $"{mission.Text} as hero {hero} did not end; the count stood at {task.GetCurrentProgress()}/{count}");
        Assert.Equal(RunStatus.Completed, logic.Script!.Status);
        Assert.True(task.IsAllTaskCompleted);
        Assert.Contains($"Secret Mission Progress: {count}/{count}", game.Log.Messages);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
