/*
 * Runs particle systems, trails and lines through a TestHost that advances time in fixed steps,
 * then compares counts, positions and fades with values worked out by hand. Particle tests build a
 * system with Make, change the settings they care about, call Play or Emit and step the host
 * before reading the particles. Time passes only through the host's Step and Frames calls, so each
 * expected number follows from step count times step length. The curve and line tests need no
 * stepping, as they read values straight back.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a short, repeatable system: 20 particles a second for one second without looping,
    /// each living 0.5 s. The object stays inactive until all settings are in place, so activation,
    /// the moment PlayOnAwake concerns, comes after them. The fixed seed keeps random positions and
    /// speeds the same from run to run.
    /// </summary>
    private static ParticleSystem Make(string name = "fx", bool playOnAwake = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.Duration = 1f;
        ps.Main.Loop = false;
        ps.Main.StartLifetime = 0.5f;
        ps.Emission.RateOverTime = 20f;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// One particle falls due every 0.05 s. Births and deaths balance at 20 × 0.5 = 10 live
    /// particles, so the count climbs to 10, holds there until emission ends and then drains to
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]    // 0.1 s at 20/s
    [InlineData(15, 6)]   // 0.3 s
    [InlineData(30, 10)]  // 0.6 s: 12 emitted, the first 2 lived 0.5 s and died
    [InlineData(75, 0)]   // emission stopped at 1 s, the last ones died by 1.5 s
    public void Rate_emission_and_lifetime_give_the_live_count(int frames, int expected)
    {
        var ps = Make();
        ps.Play();
        _t.Frames(frames, 0.02f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Box, 360f, 160f)]
    [InlineData(ParticleSystemShapeType.Box, 2f, 0.5f)]
    [InlineData(ParticleSystemShapeType.Circle, 3f, 3f)]
    public void Particles_start_inside_their_shape_sized_by_its_scale(ParticleSystemShapeType shape, float width, float height)
    {
        var ps = Make();
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = 1f;
        ps.Shape.Scale = new Vector3(width, height, 0f);
        // With no speed the particles are still at their birth positions after the step, so the
        // range checks measure the shape alone. The 0.02 s step is also far below the 0.5 s
        // lifetime, so all 200 are alive.
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 200));
        ps.Play();
        _t.Step(0.02f);
        Assert.Equal(200, ps.ParticleCount);
        // A box of that size about the emitter (a circle of radius 1 scaled to it reaches its half).
        float reachX = shape == ParticleSystemShapeType.Box ? width / 2f : width, reachY = shape == ParticleSystemShapeType.Box ? height / 2f : height;
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.InRange(p.Position.X, -reachX - 1e-3f, reachX + 1e-3f);
            Assert.InRange(p.Position.Y, -reachY - 1e-3f, reachY + 1e-3f);
        }
        // …and they fill it, not a sliver of it.
        Assert.True(ps.Particles.ToArray().Max(p => p.Position.X) > reachX * 0.6f);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var ps = Make();
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Emission.Bursts.Add(new ParticleBurst(0.2f, 3, Cycles: 2, RepeatInterval: 0.1f));
        // Outlives the 0.5 s of the test, so no death lowers the counts and each rise is a burst.
        ps.Main.StartLifetime = 10f;
        ps.Play();
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            _t.Step(0.1f);
            counts.Add(ps.ParticleCount);
        }
        // The second burst has two cycles, at 0.2 s and 0.3 s. A burst due exactly at the end of a
        // step shows in the next count: after two steps there are still 5, then 5 + 3 = 8, then
        // 11, and no third cycle follows.
        Assert.Equal([5, 5, 8, 11, 11], counts);
    }

    [Fact]
    public void Pause_stop_clear_and_is_alive()
    {
        var ps = Make();
        ps.Play();
        _t.Frames(5, 0.02f);
        ps.Pause();
        int paused = ps.ParticleCount;
        _t.Frames(10, 0.02f);
        Assert.Equal(paused, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        // Play resumes the paused system first, so the plain Stop acts on a running one. That Stop
        // leaves live particles alone; the 30 frames below last 0.6 s, longer than the 0.5 s
        // lifetime, so they all die by themselves.
        ps.Play();
        ps.Stop();
        Assert.True(ps.IsAlive());  // stopped emitting, particles still live
        _t.Frames(30, 0.02f);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
        ps.Play();
        _t.Frames(5, 0.02f);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_with_children_reaches_child_systems_and_is_alive_looks_below()
    {
        var parent = Make("parent");
        var child = Make("child");
        child.Transform.SetParent(parent.Transform, false);
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        // Only the parent is stopped and emptied. The child goes on emitting, so IsAlive is true
        // when it looks below and false when it looks at the parent alone.
        parent.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
        _t.Step(0.1f);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void Speed_gravity_and_start_settings_shape_the_particles()
    {
        var ps = Make();
        ps.Shape.Enabled = false; // straight along +z
        ps.Main.StartSpeed = new MinMaxCurve(2f, 4f);
        ps.Main.StartSize = 0.3f;
        ps.Main.GravityModifier = 1f;
        ps.Main.StartRotation3D = true;
        ps.Main.StartRotationY = MathF.PI;
        ps.Emission.RateOverTime = 0f;
        // Emit creates particles at once, without Play and without a step, so the start values can
        // be read before gravity or movement has touched them.
        ps.Emit(20);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Velocity.Z, 2f, 4f);
            Assert.Equal(0.3f, p.Size);
            Assert.Equal(MathF.PI, p.Rotation3D.Y);
        }
        ps.Play();
        _t.Step(0.1f);
        // Particles leave along +z with no vertical speed, so a negative Y after one step can only
        // come from gravity.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0));
    }

    [Fact]
    public void Min_max_curves_scale_and_evaluate()
    {
        var c = new MinMaxCurve(1f, 3f) * 2f;
        Assert.Equal(2f, c.ConstantMin);
        // The second argument picks a point between the two constants: 1 selects the upper one, 3
        // × 2 = 6.
        Assert.Equal(6f, c.Evaluate(0, 1));
        var curve = new MinMaxCurve(2f, AnimationCurve.Linear(0, 0, 1, 1));
        // The first constructor argument multiplies the curve: 2 × 0.5 = 1 at the middle, and
        // doubling the whole gives 2.
        Assert.Equal(1f, curve.Evaluate(0.5f));
        Assert.Equal(2f, (curve * 2f).Evaluate(0.5f));
    }

    [Fact]
    public void Trail_keeps_points_for_its_time_and_fades_out_after_emitting_stops()
    {
        var go = new GameObject("blade");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.FadeOutTime = 0.2f;
        for (int i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            _t.Step(0.05f);
        }
        // Ten points were laid 0.05 s apart, but a trail of 0.3 s has room for only 0.3 / 0.05 = 6
        // of them.
        Assert.Equal(6, trail.PositionCount);
        trail.Emitting = false;
        _t.Step(0.1f);
        Assert.Equal(0.5f, trail.FadeAlpha, 3);
        _t.Step(0.1f);
        // The fade is over after 0.2 s and empties the trail. Ageing alone would not: the newest
        // point is about 0.2 s old, still under the 0.3 s limit.
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Line_renderer_keeps_points_widths_and_colours()
    {
        var line = new GameObject("bolt").AddComponent<LineRenderer>();
        // The count has to be set first, as it makes index 2 a valid position.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 2, 3));
        line.StartWidth = 1;
        line.EndWidth = 0;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(2));
        Assert.Equal(0.5f, line.WidthAt(0.5f));
        Assert.Equal(0.5f, line.ColorAt(0.5f).R, 3);
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        // With world space off, points are relative to the object: (1, 2, 3) moved by (10, 0, 0)
        // gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), line.GetWorldPosition(2));
    }
}
