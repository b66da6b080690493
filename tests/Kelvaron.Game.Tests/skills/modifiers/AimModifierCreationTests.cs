using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Dev.SkillGallery;
using KV.Skills.Modifiers;
using Xunit;

namespace Kelvaron.Game.Tests.Skills.Modifiers;

public sealed class AimModifierCreationTests : IDisposable
{
    private readonly CoreTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_a_living_enemy_no_aim_is_made_and_it_is_said_once()
    {
        using var log = Log.Capture();
        var stage = new SkillGalleryStage(null, visuals: false);
        var hero = stage.Spawn(Kelvaron.Game.Tests.Skills.ProjectileCollisionTests.Kind("Hero"), "A", Vector3.Zero, [], null);
        var creation = new ModifierCreationOnHit(stage.Environment);
        var info = ModifierInfoFactory.Create(new IkModifierConfig(), null);

        for (var i = 0; i < 2; i++) Assert.Null(creation.CreateModifier(info, hero.Entity, hero.Entity!, Vector2.Zero, Vector2.Zero, null, null, 1f));

        Assert.Single(log.Entries, e => e.Message.StartsWith("No aim for this move", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f, 3f, 0f)]   // a line along the plane keeps its point
    [InlineData(1f, 2f, -2f, 0f, -1f, 2f, 1f, 1f)] // meets z = 0 one step along
    public void A_bones_line_meets_the_screen_plane_where_its_depth_runs_out(float px, float py, float pz, float dx, float dy, float dz, float x, float y)
    {
        var hit = IkModifierLogic.PlaneIntersection(new Vector3(px, py, pz), new Vector3(dx, dy, dz));
        Assert.Equal((x, y, 0f), (hit.X, hit.Y, hit.Z));
    }
}
