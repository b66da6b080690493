using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Content.Templates;
using KV.Core.Effects;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The hero's blade of light in a real fight: swung facing left, the blade turns round once, and the sparks it
/// throws fly ahead of the swing to the left; swung facing right they fly to the right.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class EffectMirroringPlayTests
{
    [Theory]
    [InlineData(Direction.Left)]
    [InlineData(Direction.Right)]
    public void A_swings_sparks_fly_ahead_of_the_hero_whichever_way_it_faces(Direction facing)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!.GetComponent<CharacterMovement>()!;

        var key = facing == Direction.Left ? Key.A : Key.D;
        game.Hold(key);
        Assert.True(game.Until(() => hero.Facing == facing, 60), "the hero did not turn");
        game.Step(4);
        game.Release(key);
        game.Step(10);
        Assert.Equal(facing, hero.Facing);

        ParticleRotationController? blade = null;
        for (var swing = 0; swing < 4 && blade is null; swing++)
        {
            game.Hold(Key.J);
            game.Step(2);
            game.Release(Key.J);
            game.Until(() => (blade = Blade(game)) is not null, 40);
        }
        Assert.NotNull(blade);
        Assert.Equal(facing == Direction.Left, blade!.Mirrored);
        // Turned round once about the vertical: yaw 180 for the left, none for the right (never 360).
        var forward = Vector3.Transform(Vector3.UnitX, blade.Transform.Rotation);
        Assert.Equal(facing == Direction.Left ? -1f : 1f, forward.X, 3);

        var sparks = blade.Transform.Find(SkillEffectTemplates.EdgeSparksName)!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(game.Until(() => sparks.ParticleCount > 0, 10), "the blade threw no sparks");
        var toWorld = sparks.Transform.LocalToWorldMatrix;
        foreach (var p in sparks.Particles.ToArray())
        {
            var velocity = Vector3.TransformNormal(p.Velocity, toWorld);
            Assert.True(facing == Direction.Left ? velocity.X < 0f : velocity.X > 0f, $"a spark flies {velocity} for a hero facing {facing}");
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    private static ParticleRotationController? Blade(GameDriver game) =>
        game.Host.FindObjectsOfType<ParticleRotationController>()
            .FirstOrDefault(c => c.Transform.Find(SkillEffectTemplates.EdgeSparksName) is not null);
}
