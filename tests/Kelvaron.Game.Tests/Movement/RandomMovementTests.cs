/*
 * Stress-tests collision by throwing random motions at many characters and checking their
 * positions after every frame. The test spawns a crowd between the walls, lets one frame settle
 * it, then keeps adding runs and motions from RandomMotion while the stage steps. All choices come
 * from one seeded generator, so a failing seed replays the same sequence; adding, removing or
 * reordering a draw changes what each seed covers.
 */
using KV.Skills;
using System.Numerics;
using KV.Dev.MovementGallery;
using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>Characters thrown about the stage at random never end a frame inside a wall, the ground or a box.</summary>
public sealed class RandomMovementTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>One random motion for a character: a run, dash, jump, blast, teleport or directed move.</summary>
    private static Motion RandomMotion(Random random, CharacterMovement m)
    {
        // Side and facing are set before the motion is made, since most motions here take no
        // direction of their own and follow the character.
        float side = random.Next(2) == 0 ? -1 : 1;
        m.SetMovingDirection(side, 0);
        m.Face(side < 0 ? Direction.Left : Direction.Right);
        return random.Next(7) switch
        {
            0 => new DashMotion(1 + random.NextSingle() * 6, 0.1f + random.NextSingle() * 0.3f, 0, random.Next(2) == 0),
            1 => new JumpMotion(0.5f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 0.3f, 0.15f + random.NextSingle() * 0.3f, random.NextSingle() * 0.3f, true),
            2 => new MovingJumpMotion(1 + random.NextSingle() * 2, 0.3f, 0.2f + random.NextSingle() * 0.3f, 0, 2 + random.NextSingle() * 6, random.Next(2) == 0, false, true),
            3 => new BlastMotion(1 + random.NextSingle() * 3, 0.3f, 0.3f, 2 + random.NextSingle() * 5, 4, 1 + random.NextSingle() * 2, 0.4f),
            4 => new TeleportMotion(side, random.NextSingle() - 0.5f, random.NextSingle() * 4),
            5 => new DirectionMoveMotion(side, random.NextSingle() * 2 - 1, 5 + random.NextSingle() * 25, 0.3f, -10),
            _ => new DeceleratingDashMotion(1 + random.NextSingle() * 4, 0.3f + random.NextSingle() * 0.5f),
        };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_character_ends_a_frame_inside_a_blocker(int seed)
    {
        var random = new Random(seed);
        var characters = new List<CharacterMovement>();
        for (int i = 0; i < 24; i++)
        {
            // One unit is kept free at either wall, so nobody starts inside one.
            float x = MovementGalleryStage.Left + 1 + random.NextSingle() * (MovementGalleryStage.Right - MovementGalleryStage.Left - 2);
            float y = random.NextSingle() * 5f;
            characters.Add(_f.Spawn(x, y, MovementFixture.Kind(moveSpeed: 2 + random.NextSingle() * 18)));
        }
        _f.Step(); // a start inside a box is pushed out by the first frame
        for (int frame = 0; frame < 360; frame++)
        {
            foreach (var m in characters)
            {
                // On average a new motion every 20 frames and a run in two frames out of three, so
                // motions often overlap and have to be mixed.
                if (random.Next(20) == 0) m.AddMotion(RandomMotion(random, m));
                if (random.Next(3) > 0) m.AddMotion(RunMotion.Create());
            }
            _f.Step();
            foreach (var m in characters)
            {
                Assert.False(_f.Stage.IsInsideBlocker(m, 0.005f, out var where), $"seed {seed}, frame {frame}: {where}");
                // A body that slipped through a wall or the floor is no longer inside a blocker,
                // so the bounds are checked separately.
                Assert.True(m.Position.X >= MovementGalleryStage.Left && m.Position.X <= MovementGalleryStage.Right, $"seed {seed}, frame {frame}: outside the walls at {m.Position}, {string.Join(",", m.Motions.Select(x => x.Type))}");
                Assert.True(m.Position.Y >= -0.001f, $"seed {seed}, frame {frame}: below the floor at {m.Position}");
            }
        }
    }
}
