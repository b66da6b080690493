using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Config;
using KV.Content.Templates;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// Node 2-2 Normal's stone ramp in the real fight: the hero playing itself walks over it standing on its mesh
/// ground, its height following the ramp up and down, and the probe never loses the ground below it.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RampGroundPlayTests
{
    [Fact]
    public void The_hero_walks_over_the_stone_ramp_standing_on_its_mesh_ground()
    {
        using var game = GloamFight.Start(new DungeonId(2, 2, Difficulty.Normal));
        var logic = game.Find<DungeonLogic>()!;
        var motor = CombatQuery.MotorOf(logic.Hero)!;
        // Every frame over the ramp; the still ones (the hero did not move across since the last frame) probed the
        // ground afresh, while a run keeps the ground it found last.
        var frames = new List<(float X, float Y, bool Still, bool Grounded, string? Ground)>();
        var last = motor.Position;
        Assert.True(game.Until(() =>
        {
            var p = motor.Position;
            var controller = motor.Controller!;
            if (p.X > RampGround.Start && p.X < RampGround.End)
                frames.Add((p.X, p.Y, p.X == last.X, controller.IsGrounded, controller.currentGround.groundTransform?.GameObject.Name));
            last = p;
            return p.X > RampGround.End + 1f;
        }, 60 * 60), $"the hero never crossed the ramp: x {motor.Position.X}");

        string Seen() => string.Join(" ", frames.Select(f => $"({f.X:0.00},{f.Y:0.00},{(f.Still ? "s" : "")}{(f.Grounded ? "g" : "")},{f.Ground})"));
        // It never sinks into the ramp.
        Assert.All(frames, f => Assert.True(f.Y >= RampGround.SurfaceAt(f.X) - 0.05f, $"sunk at x {f.X}: y {f.Y}, the face at {RampGround.SurfaceAt(f.X)}"));
        // Standing still on it, it stands on the mesh's faces (a sphere rests on a slope a little off the pivot).
        var standing = frames.Where(f => f.Still && f.Grounded && f.X > RampGround.Start + 0.4f && f.X < RampGround.End - 0.4f).ToList();
        Assert.True(standing.Count > 5, $"{standing.Count} still frames on the ramp: {Seen()}");
        foreach (var (x, y, _, _, ground) in standing)
        {
            Assert.True(ground?.StartsWith("Ramp", StringComparison.Ordinal) == true, $"on {ground} at x {x}: {Seen()}");
            Assert.InRange(y, RampGround.SurfaceAt(x) - 0.05f, RampGround.SurfaceAt(x) + 0.15f);
        }
        // Its height rises along the rise up to the crest's.
        var rise = frames.Where(f => f.X < RampGround.Start + RampGround.SlopeLength).OrderBy(f => f.X).ToList();
        Assert.True(rise.Count >= 2 && rise[^1].Y > rise[0].Y + 0.3f, Seen());
        Assert.Contains(frames, f => f.Y > RampGround.Height - 0.05f);
        // It stood on more than one piece of the ramp's ground (each piece answers through its own query).
        var grounds = standing.Select(f => f.Ground).Distinct().ToList();
        Assert.True(grounds.Count >= 2, $"stood on {string.Join(", ", grounds)}");

        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("No ground was found below the player", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
