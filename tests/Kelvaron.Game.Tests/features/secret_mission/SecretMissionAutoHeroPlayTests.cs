using Kelvaron.Game.Tests.Driver;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Features.SecretMission;

/// <summary>A secret mission fought by the hero playing by itself, as a developer's headless run does.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionAutoHeroPlayTests
{
    [Fact]
    public void The_hero_playing_by_itself_gets_past_the_missions_introduction_and_the_fight_ends()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(400, 1, Difficulty.Normal), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(2);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.SM.SecretMissionIntroPopup, 300), "no introduction");
        Assert.True(game.Until(() => game.TopmostPopup is not KV.Feature.SM.SecretMissionIntroPopup, 180), "the introduction stayed");
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 5), "the mission never ended");
    }
}
