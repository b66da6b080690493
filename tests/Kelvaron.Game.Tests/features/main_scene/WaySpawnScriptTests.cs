/*
 * Steps the hub's moving light by hand with fixed time spans and checks its path, its speed, its
 * drops and what a restart resets. Each test has its own engine host on a fresh temporary folder,
 * and Way returns a script that is already started.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Feature.FX;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>The light that runs along the hub's backdrop: its run, its drops and its restart.</summary>
public sealed class WaySpawnScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-way-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public WaySpawnScriptTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The fields are set before StartAgain, which puts the light at the start point and its speed
    /// back to full. The start lies at x = 2, so a reset position cannot be mistaken for the
    /// origin.
    /// </summary>
    private WaySpawnScript Way(float speedFactor, float lifetime)
    {
        var start = new GameObject("Start");
        start.Transform.Position = new Vector3(2, 0, 0);
        var way = new GameObject("Way").AddComponent<WaySpawnScript>();
        way.startPoint = start.Transform;
        way.speed = 10f;
        way.speedFactor = speedFactor;
        way.spawnDistance = 1f;
        way.lifetime = lifetime;
        way.trailEffect = new Template("Trail", () => new GameObject("Trail"));
        way.StartAgain();
        return way;
    }

    [Fact]
    public void A_run_moves_forward_from_the_start_and_a_factor_below_one_slows_each_step()
    {
        var way = Way(0.5f, 10f);
        Assert.Equal(new Vector3(2, 0, 0), way.Transform.Position);
        way.Step(0.1f);
        Assert.Equal(5f, way.CurrentSpeed, 4);
        Assert.Equal(2f, way.Transform.Position.X, 4);
        Assert.Equal(0.5f, way.Transform.Position.Z, 4); // forward is +z: 5 × 0.1
        way.Step(0.1f);
        // The factor applies again on each step, before the move: 10 becomes 5, then 2.5, so z
        // goes from 0.5 to 0.75.
        Assert.Equal(2.5f, way.CurrentSpeed, 4);
        Assert.Equal(0.75f, way.Transform.Position.Z, 4);
    }

    [Fact]
    public void Drops_come_a_spawn_distance_apart_stop_when_the_lifetime_is_over_and_come_again_after_a_restart()
    {
        var way = Way(1f, 0.35f);
        for (var i = 0; i < 3; i++) way.Step(0.1f); // 1 unit a step, 0.05 of the lifetime left
        Assert.Equal(3, way.Drops);
        way.Step(0.1f); // the lifetime is over: it moves on without dropping
        way.Step(0.1f);
        Assert.Equal(3, way.Drops);
        // Five steps of one unit each, although only three dropped.
        Assert.Equal(5f, way.Transform.Position.Z, 4);
        way.StartAgain();
        Assert.Equal(new Vector3(2, 0, 0), way.Transform.Position);
        Assert.Equal(10f, way.CurrentSpeed);
        way.Step(0.1f);
        // A restart does not clear the count, so the first new drop makes four.
        Assert.Equal(4, way.Drops);
    }
}
