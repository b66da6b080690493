/*
 * Loads the skill gallery scene into an engine host of its own, steps it at a fixed rate and
 * judges the run afterwards. The test sends no input: it reads the scene's driver for the damage
 * count and the history of refused casts, and samples the hero's position while the scene plays.
 */
using Kelvaron.Engine;
using KV.Dev.SkillGallery;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillGalleryTests
{
    [Fact]
    public void The_gallery_hero_hits_the_dummy_is_refused_with_reasons_and_dashes_up_to_the_wall()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(SkillGalleryScene.Name, SkillGalleryScene.Build);
        host.Scenes.LoadScene(SkillGalleryScene.Name);

        SkillGalleryDriver? driver = null;
        var minX = float.MaxValue;
        // 2400 steps of 1/60 s play 40 s of scene time.
        for (var i = 0; i < 60 * 40; i++)
        {
            host.Step(1f / 60f);
            driver ??= host.FindObjectsOfType<SkillGalleryDriver>().FirstOrDefault();
            // The smallest X is sampled after each step, since the hero's final position need not
            // be the one at the wall.
            if (driver?.Hero is { } hero) minX = MathF.Min(minX, hero.Position().X);
        }

        Assert.Empty(log.Errors);
        Assert.NotNull(driver);
        Assert.True(driver!.DamageRecords >= 5, $"only {driver.DamageRecords} damage records:\n" + string.Join("\n", driver.History));
        // Refused casts are listed with the gate's reason: no aether at first, then the cooldown, then the spent charge.
        Assert.Contains(driver.History, l => l.Contains("1_Skill1_1 refused: Not enough aether"));
        Assert.Contains(driver.History, l => l.Contains("1_Skill1_1 refused: Not yet cooldown"));
        Assert.True(driver.History.Any(l => l.Contains(SkillGalleryDriver.ChargeSkill + " refused: Not yet cooldown")), string.Join("\n", driver.History));
        // The dash into the left wall stops with the hero's body against it.
        Assert.InRange(minX, SkillGalleryStage.Left + 0.3f, SkillGalleryStage.Left + 1.5f);
    }
}
