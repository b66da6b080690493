using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Dev.FinisherGallery;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The boss finisher's course, played in its gallery: guard break, mobs falling, the prompt, the finishing move.</summary>
public sealed class BossFinisherGalleryTests
{
    [Fact]
    public void The_guard_break_kills_the_mobs_offers_the_finisher_and_the_hero_finishes_the_boss()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        GameRandom.InitState(11);
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(BossFinisherGalleryScene.Name, BossFinisherGalleryScene.Build);
        host.Scenes.LoadScene(BossFinisherGalleryScene.Name);
        var driver = host.FindObjectsOfType<BossFinisherGalleryDriver>().Single();

        for (var i = 0; i < 1800 && !driver.Course.Contains("the finishing move hits the boss"); i++) host.Step(1f / 60f);

        Assert.Equal(
        [
            "the boss comes in at a fifth of its health",
            "the boss's guard breaks: the finisher phase begins",
            "the boss plays its guard break; its mobs fall",
            "the finisher is offered",
            "the hero casts its finishing move 1_FinishMove107_1",
            "the finishing move hits the boss",
        ], driver.Course);
        Assert.All(driver.Fighters.Where(f => f.Id.GroupId == 101), mob => Assert.False(mob.Health.IsAlive));
        Assert.Equal(4f * 4f, driver.Finisher!.RangeSquared); // the finishing move's own reach
        Assert.Empty(log.Errors);
    }
}
