using System.Numerics;
using Kelvaron.Engine;
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Movement;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>A character on the movement stage walks up, over and down a ramp whose ground is a mesh collider.</summary>
public sealed class MeshGroundTests : IDisposable
{
    private readonly MovementFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A rise from x -1 to 1 (0.5 high), a crest to 1.8, a fall to 3.6: clear of the stage's ledge and steps.
    private const float RiseFrom = -1f, CrestFrom = 1f, FallFrom = 1.8f, FallTo = 3.6f, Top = 0.5f;

    private static float Surface(float x) =>
        x <= RiseFrom || x >= FallTo ? 0f
        : x < CrestFrom ? Top * (x - RiseFrom) / (CrestFrom - RiseFrom)
        : x <= FallFrom ? Top
        : Top * (FallTo - x) / (FallTo - FallFrom);

    private void Ramp<TQuery>() where TQuery : Component, new()
    {
        var go = new GameObject("MeshRamp") { Layer = LayerUtils.ToEngineLayer(GameLayer.HardBlock) };
        float[] xs = [RiseFrom, -0.5f, 0f, 0.5f, CrestFrom, FallFrom, 2.2f, 2.6f, 3f, 3.4f, FallTo];
        go.AddComponent<MeshCollider>().SharedMesh = RampGround.Prism("MeshRamp", xs, Surface, _ => -0.5f, 2f);
        go.AddComponent<TQuery>();
    }

    public static TheoryData<string> Queries => new() { "grid", "tree", "every triangle" };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_character_walks_up_and_down_a_mesh_ramp_standing_on_its_faces(string query)
    {
        switch (query)
        {
            case "grid": Ramp<RMesh>(); break;
            case "tree": Ramp<KV.Movement.Tree>(); break;
            default: Ramp<BruteFMesh>(); break;
        }
        var m = _f.Spawn(-2.5f, 0);
        m.SetMovingDirection(1, 0);
        // It runs in strides with a still frame between them, as a fighter does: a still frame probes the ground again
        // (a run alone keeps the ground it last found) and lets it fall onto what lies below.
        var still = new List<(float X, float Y, bool Grounded, string? Ground)>();
        var running = new List<(float X, float Y)>();
        for (int i = 0; i < 400 && m.Position.X < FallTo + 0.6f; i++)
        {
            bool stride = i % 4 != 3;
            if (stride) m.AddMotion(RunMotion.Create());
            _f.Step();
            if (m.Position.X <= RiseFrom + 0.5f || m.Position.X >= FallTo - 0.5f) continue;
            if (stride) running.Add((m.Position.X, m.Position.Y));
            else still.Add((m.Position.X, m.Position.Y, m.IsGrounded, m.Controller!.currentGround.groundTransform?.GameObject.Name));
        }
        Assert.True(m.Position.X > FallTo + 0.5f, $"the character stopped at x {m.Position.X}");
        Assert.True(still.Count > 5, $"{still.Count} still frames on the ramp");
        // A still frame finds it standing on the mesh's faces (a sphere resting on a slope stands a little above the
        // pivot's point of it) up the rise and over the crest. Down the fall a run outpaces its fall for a while (a
        // run alone keeps the ground it found last), so there it comes down after the face, never into it.
        foreach (var (x, y, grounded, ground) in still.Where(s => s.X < FallFrom))
        {
            Assert.True(grounded, $"not grounded at x {x}");
            Assert.Equal("MeshRamp", ground);
            Assert.InRange(y, Surface(x) - 0.05f, Surface(x) + 0.12f);
        }
        var down = still.Where(s => s.X > FallFrom + 0.3f).Select(s => s.Y).ToList();
        Assert.True(down.Count >= 2 && down.Zip(down.Skip(1)).All(p => p.Second < p.First), string.Join(" ", down));
        Assert.All(running.Concat(still.Select(s => (s.X, s.Y))), r => Assert.True(r.Y >= Surface(r.X) - 0.05f, $"sunk at x {r.X}: {r.Y}"));
        // Running up, the push out of the rise's face lifts it along the face.
        foreach (var (x, y) in running.Where(r => r.X < CrestFrom))
            Assert.InRange(y, Surface(x) - 0.05f, Surface(x) + 0.12f);
        Assert.Contains(running, r => r.Y > Top - 0.03f);
        Assert.False(_f.Stage.IsInsideBlocker(m, 0.02f, out var where), where);

        // Dropped over the crest and over the fall, it comes to rest on the face below it.
        foreach (var x in new[] { 1.4f, 2.7f })
        {
            var rest = _f.Spawn(x, 1.5f);
            Assert.True(_f.StepUntil(() => rest.IsGrounded && rest.Motions.Count == 0, 120), $"never landed at x {x}");
            _f.Step(30);
            Assert.InRange(rest.Position.Y, Surface(x) - 0.05f, Surface(x) + 0.12f);
            Assert.Equal("MeshRamp", rest.Controller!.currentGround.groundTransform?.GameObject.Name);
        }
    }

    [Fact]
    public void A_character_sunk_into_the_mesh_from_above_is_pushed_back_onto_its_face()
    {
        Ramp<KV.Movement.Tree>();
        var m = _f.Spawn(1.4f, Top - 0.2f);
        m.Controller!.Move(new Vector3(0, -0.001f, 0));
        Assert.Equal(Top, m.Position.Y, 2);
        Assert.Contains(m.Controller.firstCollisionData, c => c.touchedObject.Name == "MeshRamp");
        Assert.True(m.IsGrounded);
    }
}
