using Kelvaron.Game.Tests.Driver;
using KV.ES;
using KV.Feature.SM;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>
/// A training as a new player meets it from the bulletin's challenges: its introduction is titled a training, and a
/// training that keeps everyone alive says so on the hero's health bar instead of its placeholder figures.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class TrainingLookPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_trainings_introduction_is_titled_training_and_its_health_bar_says_the_hero_cannot_fall()
    {
        SecretMissionSteps.ReachHub(_game);
        SecretMissionSteps.OpenChallenges(_game);
        var info = SecretMissionSteps.Shown<SecretMissionInfoView>(_game)!;
        var mission = info.dungeonId!;
        _game.Click(info.btn_start!);
        Assert.True(_game.Arrived("Dungeon"));
        Assert.True(_game.Until(() => SecretMissionSteps.Shown<SecretMissionIntroPopup>(_game) is not null, 300));
        var intro = SecretMissionSteps.Shown<SecretMissionIntroPopup>(_game)!;
        Assert.Equal("Training", intro.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Kelvaron.Widgets.UILabel>()!.Text);
        _game.Click(intro.btn_close!);
        Assert.True(_game.Until(() => SecretMissionSteps.Shown<SecretMissionIntroPopup>(_game) is null));

        var panel = _game.Find<KV.C.M.MainView>()!;
        Assert.True(_game.Until(() => panel.lbHealth is { Text.Length: > 0 }, 300), "the hero's health bar shows nothing");
        Assert.Contains(KV.Config.SecretMissionFlag.Immortal, SecretMissionUtils.Config(_game.Get<KV.Config.ConfigManager>())!.GetMission(mission)!.Modifications);
        Assert.True(_game.Until(() => panel.lbHealth!.Text == "Cannot fall", 120), "the bar reads " + panel.lbHealth!.Text);
    }
}
