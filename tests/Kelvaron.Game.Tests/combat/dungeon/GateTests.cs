/*
 * Exercises DungeonGate, its built-in effects, and the map assets that gates and cameras come
 * from. Open and Close are requests: they take the gate out of its resting state, and a later
 * Update, or the gate's own behaviour, completes the move. The first class works on bare objects
 * in a small DungeonEnvironment, while the later ones first install the game templates into a
 * CoreTestHost.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Dungeon.Run;

namespace Kelvaron.Game.Tests.Combat.Dungeon;

public sealed class GateTests
{
    /// <summary>
    /// Begins opening but completes it when the test calls Finish, which exposes the protected
    /// FinishOpen; this lets a test look at the gate while it is still opening.
    /// </summary>
    private sealed class Animated : KV.Combat.Dungeon.Gates.BaseGateBehaviour
    {
        public bool Opening;
        protected override void BeginOpen() => Opening = true;
        protected override void BeginClose() { }
        public void Finish() => FinishOpen();
    }

    /// <summary>
    /// The collider and whatever decorate adds must be in place before DungeonGate is constructed,
    /// because the constructor resizes the collider and a behaviour has to be there for the gate to
    /// use it.
    /// </summary>
    private static (DungeonGate Gate, GameObject Object, BoxCollider Collider) Gate(Action<GameObject>? decorate = null)
    {
        var obj = new GameObject("gate");
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 4, 1);
        decorate?.Invoke(obj);
        var env = new DungeonEnvironment(new FakeSpawner(), [(0, obj)]);
        return (new DungeonGate(0, env), obj, collider);
    }

    [Fact]
    public void A_gate_without_behaviour_opens_on_the_update_after_the_request()
    {
        var (gate, obj, collider) = Gate();
        Assert.True(gate.IsClosed);
        // Building the gate widened the box from 1 to 11 and moved its centre to 5, so it spans
        // -0.5 to 10.5: the near face stays put and the extra depth lies behind it.
        Assert.Equal(new Vector3(11, 4, 1), collider.Size);
        Assert.Equal(new Vector3(5, 0, 0), collider.Center);

        gate.Open();
        // Between the request and the next update the gate counts as neither opened nor closed.
        Assert.False(gate.IsOpened);
        Assert.False(gate.IsClosed);
        gate.Update(RunTestKit.Frame);
        Assert.True(gate.IsOpened);
        Assert.False(obj.ActiveSelf);

        gate.Close();
        // The blocking side flips with the request itself, before any update has run.
        Assert.Equal(new Vector3(-5, 0, 0), collider.Center);
        gate.Update(RunTestKit.Frame);
        Assert.True(gate.IsClosed);
        Assert.True(obj.ActiveSelf);
        // With a scale of -1, the world x of -5 checked below means a local centre of 5, since the
        // gate stands at the origin.
        Assert.Equal(-1, obj.Transform.LocalScale.X);
        // the mirrored gate still blocks behind itself, not ahead where the hero now stands
        Assert.Equal(-5f, obj.Transform.TransformPoint(collider.Center).X, 4);
    }

    [Fact]
    public void A_sealed_gate_refuses_both_requests_and_keeps_its_state()
    {
        var (gate, _, _) = Gate();
        gate.IsSealed = true;
        Assert.Equal("Gate is sealed, cannot open", Assert.Throws<InvalidOperationException>(gate.Open).Message);
        Assert.Equal("Gate is sealed, cannot close", Assert.Throws<InvalidOperationException>(gate.Close).Message);
        // A refused request must leave nothing pending, so a whole second of update changes
        // nothing.
        gate.Update(1);
        Assert.Equal(GateState.Closed, gate.State);
    }

    [Fact]
    public void A_gate_with_its_own_behaviour_is_opened_when_the_behaviour_says_so()
    {
        Animated? animated = null;
        var (gate, obj, _) = Gate(o => animated = o.AddComponent<Animated>());
        gate.Open();
        gate.Update(RunTestKit.Frame);
        // Unlike the gate without a behaviour, one update does not finish the opening, and the
        // object stays active so that it can be seen moving.
        Assert.True(gate.IsOpening);
        Assert.True(animated!.Opening);
        Assert.True(obj.ActiveSelf);
        animated.Finish();
        Assert.True(gate.IsOpened);
    }

    [Fact]
    public void An_unknown_gate_id_fails_the_gate()
    {
        // No gates are registered, so the lookup fails in the constructor and no half-built gate
        // results.
        var env = new DungeonEnvironment(new FakeSpawner(), []);
        Assert.Equal("Cannot find gate of id '3'", Assert.Throws<KeyNotFoundException>(() => new DungeonGate(3, env)).Message);
    }
}

public sealed class GateEffectTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public GateEffectTests() => KV.Content.Templates.GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_built_in_effects_play_where_the_gate_stands_and_end_after_their_lengths()
    {
        // A gate without a behaviour of its own: the stage's stone gate moves by its own.
        var obj = new GameObject("PlainGate");
        obj.AddComponent<BoxCollider>();
        obj.Transform.Position = new Vector3(26, 0, 0);
        var decoration = new GameObject("Torch");
        decoration.Transform.SetParent(obj.Transform, false);
        var gate = new DungeonGate(0, new DungeonEnvironment(new FakeSpawner(), [(0, obj)]));
        using var log = Log.Capture();

        gate.Open();
        gate.Update(0.1f);
        var open = _test.Host.Find("gateEffect_Open")!;
        Assert.Equal(26f, open.Transform.Position.X);
        Assert.True(open.ActiveSelf);
        // Brings the time since the request to about 0.9 seconds, by which the opening effect has
        // ended.
        for (var i = 0; i < 8; i++) gate.Update(0.1f);
        Assert.False(open.ActiveSelf);

        gate.Close();
        gate.Update(0.1f);
        // Child decorations are hidden at 0.1 seconds into closing and shown again by 0.4.
        Assert.False(decoration.ActiveSelf);
        for (var i = 0; i < 3; i++) gate.Update(0.1f);
        Assert.True(decoration.ActiveSelf);
        // About 1.4 seconds into closing, the arch's scale property must have come to rest at
        // ShrinkTarget.
        for (var i = 0; i < 10; i++) gate.Update(0.1f);
        var arch = _test.Host.Find("gateEffect_Open_Phase2")!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(DungeonGate.ShrinkTarget, arch.Material.GetFloat(DungeonGate.ScaleProperty), 3);
        // A missing template or material property that is reported as a warning or error would
        // fail here.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}

/// <summary>What the fight's map assets give the gates and the camera to work with.</summary>
public sealed class MapAssetTests : IDisposable
{
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost _test = new();

    public MapAssetTests() => KV.Content.Templates.GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    [Theory]
    [InlineData("Maps/Map1/Camera/Side_Default", 92f)]
    [InlineData("Maps/Map1/Camera/Side_Boss", 92f)]
    [InlineData("Maps/Map400/Camera/Side_Default", 62f)]
    public void A_map_camera_keeps_its_view_between_the_map_walls(string path, float right)
    {
        var camera = _test.Host.Resources.GetTemplate(path)!.Instantiate();
        var limits = camera.GetComponent<CameraRig2DNumericBoundaries>();
        Assert.NotNull(limits);
        Assert.Equal((-4f, right), (limits.LeftBoundary, limits.RightBoundary));
        Assert.NotNull(camera.GetComponentInChildren<Camera>());
    }

    [Fact]
    public void A_closed_gate_blocks_up_to_the_ceiling()
    {
        var gate = _test.Host.Resources.GetTemplate(KV.Content.Templates.MapTemplates.GatePath)!.Instantiate();
        var box = gate.GetComponent<BoxCollider>()!;
        // The box's lower and upper faces are its centre minus and plus half its height; a centre
        // of 6 and a height of 12 would just span 0 to 12.
        Assert.True(box.Center.Y - box.Size.Y / 2f <= 0f);
        Assert.True(box.Center.Y + box.Size.Y / 2f >= 12f);
    }
}
