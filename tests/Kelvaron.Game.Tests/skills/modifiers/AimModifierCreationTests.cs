using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Dev.SkillGallery;
using KV.Skills;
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

        // Having no one to aim at is a normal moment of a fight (its last enemy just fell): nothing is thrown for it.
        var thread = Environment.CurrentManagedThreadId;
        var thrown = new List<Exception>();
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) thrown.Add(e.Exception);
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            for (var i = 0; i < 2; i++) Assert.Null(creation.CreateModifier(info, hero.Entity, hero.Entity!, Vector2.Zero, Vector2.Zero, null, null, 1f));
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Empty(thrown);
        Assert.Single(log.Entries, e => e.Message.StartsWith("No aim for this move: No living enemy", StringComparison.Ordinal));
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

    [Theory]
    // A target straight above a right-facing caster with a sector from -30 to 30: 30 degrees below the horizontal.
    [InlineData(0f, 1f, Direction.Right, -30f, 30f, 0.866f, -0.5f)]
    [InlineData(0f, 1f, Direction.Left, -30f, 30f, -0.866f, -0.5f)]
    // Inside the sector the aim stays.
    [InlineData(0.9659f, 0.2588f, Direction.Right, -30f, 30f, 0.9659f, 0.2588f)]
    public void An_aim_outside_its_sector_is_turned_back_to_the_sectors_edge(float x, float y, Direction facing, float from, float to, float ax, float ay)
    {
        var aim = IkModifierLogic.ClampDirection(new Vector3(x, y, 0f), facing, from, to);
        Assert.Equal(ax, aim.X, 3);
        Assert.Equal(ay, aim.Y, 3);
    }
}
