using Kelvaron.Engine;
using KV.Dev.SkillGallery;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillGalleryTests
{
    [Fact]
    public void The_gallery_casts_the_shipped_skills_in_turn_and_shows_their_hit_boxes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var log = Log.Capture();
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register("SkillGallery", SkillGalleryScene.Build);
        host.Scenes.LoadScene("SkillGallery");

        var sawHitBox = false;
        for (var i = 0; i < 60 * 12; i++)
        {
            host.Step(1f / 60f);
            sawHitBox |= host.FindObjectsOfType<MeshRenderer>().Any(r => r.GameObject.Name == "hitBox");
        }

        Assert.Empty(log.Errors);
        var casts = log.Entries.Where(e => e.Message.StartsWith("SkillGallery: ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Contains(casts, c => c.Contains("1_Skill4_1"));
        Assert.Contains(casts, c => c.Contains("2_Skill2_1"));
        Assert.Contains(casts, c => c.Contains("107_Skill3_1"));
        Assert.True(sawHitBox);
    }
}
