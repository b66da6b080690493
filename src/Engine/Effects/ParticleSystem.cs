/*
 * Simulates particles on the CPU and keeps, per host, the lists of effects to advance and draw.
 * Enabling a ParticleSystem registers it with the host's EffectsSystem, whose Tick runs on the
 * host's update and calls each system's Tick; trails follow on the late update. A step in StepSelf
 * uses up the start delay, ages the live particles, then emits new ones through EmitOver, Spawn
 * and ShapePoint. The module objects hold settings that are read afresh as the simulation runs, so
 * changes take effect while playing. Three flags, _playing, _paused and _emitting, decide whether
 * a system steps and whether it emits.
 */
using System.Numerics;

namespace Kelvaron.Engine;

public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
}

/// <summary>
/// ShapePoint treats a value it has no case for as a cone, so a new shape needs its own case there.
/// </summary>
public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 1,
    Cone = 4,
    Box = 5,
    Circle = 10,
    Edge = 12,
}

/// <summary>
/// Applied once, at birth: World converts position and velocity in Spawn, Local stores them as the
/// shape gave them. Changing it later does not convert particles already alive.
/// </summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

/// <summary>Whether particles are drawn at their own sizes or also sized by the scale of the objects above them.</summary>
public enum ParticleSystemScalingMode
{
    Local = 0,
    Hierarchy = 1,
}

/// <summary>
/// StopEmitting lets live particles age out; StopEmittingAndClear drops them at once.
/// </summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

/// <summary>One live particle (world or local space by the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Rotation in radians about x, y and z.</summary>
    public Vector3 Rotation3D;
    /// <summary>
    /// Kept beside Size because Age recomputes the current size from it in every step; StartColor
    /// and Color pair up the same way.
    /// </summary>
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>
    /// Runs from 0 at birth to 1 at death: 3 s left of 4 s gives 0.25. A lifetime of zero or less
    /// counts as fully aged, which avoids the division.
    /// </summary>
    public readonly float NormalizedAge => StartLifetime <= 0 ? 1f : 1f - RemainingLifetime / StartLifetime;
}

/// <summary>
/// Times count from the start of the system's cycle. Time 1, Count 20, Cycles 3 and RepeatInterval
/// 0.5 ask for 20 particles at 1, 1.5 and 2 s; Cycles below 1 is treated as 1.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float RepeatInterval = 0.01f);

/// <summary>The main settings: duration, looping, and the start values of every particle.</summary>
public sealed class ParticleMainModule
{
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>
    /// Loaded when PlaySelf starts a fresh run, so a looping system does not wait again between
    /// cycles.
    /// </summary>
    public float StartDelay { get; set; }
    /// <summary>
    /// The start settings are evaluated at the system's place in its cycle when a particle is born,
    /// not at the particle's age.
    /// </summary>
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;
    /// <summary>Start rotations in radians; with <see cref="StartRotation3D"/> off only z (<see cref="StartRotation"/>) is used.</summary>
    public bool StartRotation3D { get; set; }
    public MinMaxCurve StartRotationX { get; set; } = 0f;
    public MinMaxCurve StartRotationY { get; set; } = 0f;
    public MinMaxCurve StartRotationZ { get; set; } = 0f;
    public MinMaxCurve StartRotation
    {
        get => StartRotationZ;
        set => StartRotationZ = value;
    }
    /// <summary>
    /// Each particle takes one random blend between this and StartColorMax; equal values give a
    /// fixed colour.
    /// </summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorMax { get; set; } = Color.White;
    /// <summary>
    /// A factor on gravity for all live particles together. Age passes a blend of 0.5, so a
    /// two-ended setting acts at its midpoint instead of varying per particle.
    /// </summary>
    public MinMaxCurve GravityModifier { get; set; } = 0f;
    /// <summary>
    /// Applied in Tick only; the seconds given to Simulate are not multiplied by it.
    /// </summary>
    public float SimulationSpeed { get; set; } = 1f;
    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    /// <summary>With <see cref="ParticleSystemScalingMode.Hierarchy"/> a particle's drawn size is also multiplied by the object's world scale.</summary>
    public ParticleSystemScalingMode ScalingMode { get; set; } = ParticleSystemScalingMode.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Advance with unscaled time (UI effects shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
}

public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// Particles per second. A two-ended setting is picked anew in every emitting step.
    /// </summary>
    public MinMaxCurve RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
}

public sealed class ParticleShapeModule
{
    public bool Enabled { get; set; } = true;
    public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>
    /// Stretches the spawn position only; directions are left as the shape made them.
    /// </summary>
    public Vector3 Scale { get; set; } = Vector3.One;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    /// <summary>
    /// The type needs its Engine prefix here because the property named Color hides it.
    /// </summary>
    public Gradient Color { get; set; } = Gradient.Of(Engine.Color.White, Engine.Color.White);
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public AnimationCurve Size { get; set; } = AnimationCurve.Linear(0, 1, 1, 1);
}

/// <summary>
/// Emits, moves and ages particles headless; the desktop renderer draws <see cref="Particles"/> with the
/// <see cref="ParticleSystemRenderer"/> on the same object. Systems advance after the frame's update.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// Live particles fill the first _count slots without gaps; slots past that hold stale data and
    /// must not be read.
    /// </summary>
    private Particle[] _particles = new Particle[16];
    private int _count;
    /// <summary>
    /// The fraction of a particle left over from earlier steps, carried so that low rates still
    /// emit.
    /// </summary>
    private float _emitAccumulator;
    /// <summary>
    /// How many cycles of each burst are used up in the current run through Duration, matched to
    /// Emission.Bursts by index.
    /// </summary>
    private readonly List<int> _burstCycles = new();
    private Random _random = new(Environment.TickCount);
    private bool _playing;
    /// <summary>
    /// Pause sets this and clears _playing, so the two are not true together; PlaySelf relies on it
    /// to tell a resume from a fresh start.
    /// </summary>
    private bool _paused;
    private bool _emitting;
    private float _delayLeft;
    private uint _seed;

    public ParticleMainModule Main { get; } = new();
    public ParticleEmissionModule Emission { get; } = new();
    public ParticleShapeModule Shape { get; } = new();
    public ParticleColorOverLifetimeModule ColorOverLifetime { get; } = new();
    public ParticleSizeOverLifetimeModule SizeOverLifetime { get; } = new();

    /// <summary>Seconds since the current cycle started.</summary>
    public float Time { get; set; }

    /// <summary>Total seconds played since the last <see cref="Play"/> from stopped.</summary>
    public float TotalTime { get; private set; }

    /// <summary>
    /// Stays true after emission ends for as long as leftover particles are ageing; IsEmitting
    /// tells the two apart.
    /// </summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused && _count == 0;
    public bool IsEmitting => _emitting && _playing && !_paused;
    public int ParticleCount => _count;

    /// <summary>Fix the random sequence (tests, replays); otherwise it is seeded from the clock.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            // Setting the seed restarts the sequence, even with the same value.
            _random = new Random((int)value);
        }
    }

    /// <summary>
    /// A view into the live buffer, not a copy. Take it again after each step or emit: Age moves
    /// particles within the array, and Spawn may replace the array when it grows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public ParticleSystemRenderer? Renderer => GetComponent<ParticleSystemRenderer>();

    // ------------------------------------------------------------------ control

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            // A system that is not playing is left alone, so a later Play starts it afresh rather
            // than resuming it.
            if (ps._playing)
            {
                ps._paused = true;
                ps._playing = false;
            }
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._emitting = false;
            ps._paused = false;
            // Stays playing while particles remain, because Tick skips a system that is not;
            // StepSelf clears the flag once the last one dies.
            ps._playing = ps._count > 0 && stopBehavior == ParticleSystemStopBehavior.StopEmitting;
            ps.Time = 0;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            {
                ps._count = 0;
                ps._playing = false;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        // Emission and the clock carry on; only the live particles go.
        foreach (var ps in Targets(withChildren)) ps._count = 0;
    }

    /// <summary>Playing, or still showing particles (this system or, with children, one below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            // True during the start delay as well. A paused system counts as alive only through
            // the particles it holds, since Pause clears _playing.
            if (ps._emitting && ps._playing) return true;
            if (ps._count > 0) return true;
        }
        return false;
    }

    /// <summary>Emit particles at once.</summary>
    public void Emit(int count)
    {
        // Spawn ignores requests beyond MaxParticles, so fewer than count may appear.
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advance by t seconds (in steps of at most 1/30 s) as if it had played.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            if (restart)
            {
                ps._count = 0;
                ps.PlaySelf();
            }
            else if (!ps._playing) ps._playing = ps._emitting = true;
            float left = t;
            // 0.05 s runs as one step of 1/30 s and one of about 0.0167 s. The small threshold
            // keeps a rounding remainder from causing an extra step.
            while (left > 1e-6f)
            {
                float step = MathF.Min(left, 1f / 30f);
                ps.StepSelf(step);
                left -= step;
            }
        }
    }

    // Play, stop and friends act on this system or on every active one at and below its object. The walk fills
    // a buffer of the thread instead of a new list per call: effects are asked every frame whether they still play.
    [ThreadStatic] private static List<ParticleSystem>? _targets;

    /// <summary>
    /// The result is one shared buffer per thread, valid only until the next call. A loop over it
    /// must not call Play, Stop, IsAlive or another method that comes back here, as that would
    /// change the list while it is being enumerated; PlaySelf, StepSelf and Emit do not.
    /// </summary>
    private List<ParticleSystem> Targets(bool withChildren)
    {
        var list = _targets ??= new List<ParticleSystem>();
        list.Clear();
        if (withChildren) GameObject.CollectComponentsInChildren(list, includeInactive: false);
        // When the walk finds no active system, the call still acts on this one.
        if (list.Count == 0) list.Add(this);
        return list;
    }

    private void PlaySelf()
    {
        // Resuming keeps the clock, the remaining delay and the burst counts where they stood.
        if (_paused)
        {
            _paused = false;
            _playing = true;
            return;
        }
        // Also true for a system that has stopped emitting but still shows particles: its clock
        // restarts and those particles live on. A system already emitting is left undisturbed.
        if (!_playing || !_emitting)
        {
            Time = 0;
            TotalTime = 0;
            _emitAccumulator = 0;
            _delayLeft = Main.StartDelay;
            _burstCycles.Clear();
        }
        _playing = true;
        _emitting = true;
    }

    // ------------------------------------------------------------------ frame

    protected override void OnEnable()
    {
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Add(this);
        // Runs on each enable, not just the first, and also resumes a paused system.
        if (Main.PlayOnAwake && !_playing) PlaySelf();
    }

    protected override void OnDisable()
    {
        // Only the registration goes. Particles and flags stay, so a playing system freezes and
        // continues from there when enabled again.
        var host = Host ?? EngineHost.Current;
        if (host is not null) EffectsSystem.Of(host).Remove(this);
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (!_playing || _paused) return;
        StepSelf((Main.UseUnscaledTime ? unscaledDt : scaledDt) * Main.SimulationSpeed);
    }

    private void StepSelf(float dt)
    {
        if (dt <= 0) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // Only the time past the end of the delay is simulated: 0.05 s left and a step of 0.08
            // s leave 0.03 s.
            dt = -_delayLeft;
        }
        // Ageing comes before emitting so that new particles are not moved or aged by the step
        // that creates them.
        Age(dt);
        if (_emitting) EmitOver(dt);
        // The run ends only when emission is over and the last particle has died.
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitOver(float dt)
    {
        float duration = MathF.Max(0.0001f, Main.Duration);
        float before = Time;
        float after = Time + dt;
        // Grows only while emitting; the start delay and the ageing out of leftovers add nothing.
        TotalTime += dt;

        if (Emission.Enabled)
        {
            float t = Math.Clamp(before / duration, 0, 1);
            float rate = Emission.RateOverTime.Evaluate(t, (float)_random.NextDouble());
            _emitAccumulator += rate * dt;
            // At 10 per second and steps of 1/60 s about 0.167 is added each time, giving one
            // particle every sixth step. The small bias keeps rounding from delaying it by a step;
            // the subtraction below carries the difference on, so the rate does not drift.
            int n = (int)(_emitAccumulator + 1e-4f);
            _emitAccumulator -= n;
            for (int i = 0; i < n; i++) Spawn();

            while (_burstCycles.Count < Emission.Bursts.Count) _burstCycles.Add(0);
            for (int b = 0; b < Emission.Bursts.Count; b++)
            {
                var burst = Emission.Bursts[b];
                // Loops because several cycles can fall into one step: an interval of 0.01 s fits
                // about three times into 1/30 s.
                while (_burstCycles[b] < Math.Max(1, burst.Cycles))
                {
                    float at = burst.Time + _burstCycles[b] * burst.RepeatInterval;
                    bool due = at < after || (at <= 0 && before <= 0);
                    if (!due) break;
                    // The cycle is counted either way, so one whose time lies before this step is
                    // passed over instead of being emitted late.
                    if (at >= before) Emit(burst.Count);
                    _burstCycles[b]++;
                }
            }
        }

        Time = after;
        if (Time >= duration)
        {
            if (Main.Loop)
            {
                // Keeps the overshoot so cycles do not drift: with a duration of 5, a time of 5.01
                // becomes 0.01.
                Time %= duration;
                _burstCycles.Clear();
            }
            else
            {
                // Holds the clock at the end and stops emission; StepSelf goes on ageing what is
                // left.
                Time = duration;
                _emitting = false;
            }
        }
    }

    private void Age(float dt)
    {
        // Without a host there is no physics world to ask, so a fixed downward gravity stands in.
        var gravity = (Host is { } h ? PhysicsWorld.Of(h).Gravity : new Vector3(0, -9.81f, 0));
        float normTime = Math.Clamp(Time / MathF.Max(0.0001f, Main.Duration), 0, 1);
        var g = gravity * Main.GravityModifier.Evaluate(normTime, 0.5f) * dt;
        // Survivors are packed towards the front in their old order. The write index never passes
        // the read index, so no unread particle is overwritten.
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            // Velocity changes before position, so the move already includes this step's gravity.
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            float age = p.NormalizedAge;
            // Colour and size are worked out from the start values; multiplying the current ones
            // would compound the effect step after step.
            p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age) : p.StartColor;
            p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age) : p.StartSize;
            _particles[write++] = p;
        }
        _count = write;
    }

    private void Spawn()
    {
        // At the limit the request is dropped, not queued.
        if (_count >= Main.MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        float t = Math.Clamp(Time / MathF.Max(0.0001f, Main.Duration), 0, 1);
        // Each call is a separate draw, which keeps speed, lifetime, size and colour independent.
        // The order of the draws is part of what RandomSeed reproduces, so moving one changes
        // seeded results.
        float R() => (float)_random.NextDouble();
        ShapePoint(out var local, out var dir);
        float speed = Main.StartSpeed.Evaluate(t, R());
        var p = new Particle
        {
            StartLifetime = MathF.Max(0.0001f, Main.StartLifetime.Evaluate(t, R())),
            StartSize = Main.StartSize.Evaluate(t, R()),
            StartColor = Color.Lerp(Main.StartColor, Main.StartColorMax, R()),
            Rotation3D = Main.StartRotation3D
                ? new Vector3(Main.StartRotationX.Evaluate(t, R()), Main.StartRotationY.Evaluate(t, R()), Main.StartRotationZ.Evaluate(t, R()))
                : new Vector3(0, 0, Main.StartRotationZ.Evaluate(t, R())),
        };
        // Set here because Age has not yet seen this particle; the over-lifetime modules act on it
        // from the next step.
        p.RemainingLifetime = p.StartLifetime;
        p.Size = p.StartSize;
        p.Color = p.StartColor;
        if (Main.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(local);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = dir * speed;
        }
        _particles[_count++] = p;
    }

    /// <summary>
    /// Picks a start point and a unit direction in the object's local space; Spawn converts them
    /// when simulating in world space.
    /// </summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        float R() => (float)_random.NextDouble();
        if (!Shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        float r = Shape.Radius;
        switch (Shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomUnit();
                // Mirrors the lower half upwards, which keeps the spread even without drawing
                // again.
                if (Shape.ShapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0) d.Z = -d.Z;
                // The cube root spreads points evenly through the volume: half the radius encloses
                // an eighth of it, and a draw of 0.125 lands at half the radius.
                position = d * r * MathF.Cbrt(R());
                direction = d;
                break;
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = R() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // The square root does the same for an area: a draw of 0.25 gives half the radius,
                // which encloses a quarter of the disc.
                position = d * r * MathF.Sqrt(R());
                direction = d;
                break;
            }
            case ParticleSystemShapeType.Box:
                // A unit box: the shape's scale below sizes it, as it does every shape.
                position = new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f);
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Edge:
                // Radius is half the edge's length: points run from -r to r along x and leave
                // along +y.
                position = new Vector3((R() * 2 - 1) * r, 0, 0);
                direction = Vector3.UnitY;
                break;
            default: // cone along +z
            {
                float a = R() * MathF.Tau;
                float rr = r * MathF.Sqrt(R());
                var offset = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0);
                // Directions lean outwards in proportion to the distance from the axis: at 25
                // degrees the rim gets the full angle and half the radius about 13. With no radius
                // there is no such distance, so each particle takes the full angle.
                float spread = MathF.Tan(Shape.Angle * MathF.PI / 180f) * (r <= 0 ? 1 : rr / r);
                position = offset;
                direction = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, MathF.Sin(a) * spread, 1));
                break;
            }
        }
        position *= Shape.Scale;
    }

    private Vector3 RandomUnit()
    {
        // An even height and an even angle together give directions spread evenly over the sphere,
        // without crowding at the poles.
        float z = (float)_random.NextDouble() * 2 - 1;
        float a = (float)_random.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}

/// <summary>How a particle system's particles are drawn.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public ParticleSystemRenderMode RenderMode { get; set; } = ParticleSystemRenderMode.Billboard;
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Quad;
    public Material Material { get; set; } = new("Additive");
    /// <summary>Stretch mode: particle length = size × length scale + speed × velocity scale.</summary>
    public float LengthScale { get; set; } = 2f;
    public float VelocityScale { get; set; }
    public int SortingOrder { get; set; }
}

/// <summary>The particle systems, lines and trails of one host (enabled ones), for the renderer to draw.</summary>
public sealed class EffectsSystem
{
    private readonly EngineHost _host;
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<LineRenderer> _lines = new();
    /// <summary>
    /// Working copies for one pass, reused between frames: ticking may enable or disable
    /// components, which changes the registered lists and would break a loop over them.
    /// </summary>
    private readonly List<ParticleSystem> _tickSystems = new();
    private readonly List<TrailRenderer> _tickTrails = new();

    private EffectsSystem(EngineHost host)
    {
        _host = host;
        host.Updated += Tick;
        host.LateUpdated += LateTick;
    }

    /// <summary>
    /// The constructor is private, so callers get the host's instance here; its first creation
    /// hooks the update events.
    /// </summary>
    public static EffectsSystem Of(EngineHost host) => HostSystems<EffectsSystem>.Get(host, h => new EffectsSystem(h));

    public IReadOnlyList<ParticleSystem> Systems => _systems;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>
    /// The check keeps a repeated registration from ticking a system twice per frame.
    /// </summary>
    internal void Add(ParticleSystem p) { if (!_systems.Contains(p)) _systems.Add(p); }
    internal void Remove(ParticleSystem p) => _systems.Remove(p);
    internal void Add(TrailRenderer t) { if (!_trails.Contains(t)) _trails.Add(t); }
    internal void Remove(TrailRenderer t) => _trails.Remove(t);
    internal void Add(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => _lines.Remove(l);

    private void Tick(float dt)
    {
        _tickSystems.Clear();
        _tickSystems.AddRange(_systems);
        float unscaled = _host.Time.UnscaledDeltaTime;
        foreach (var p in _tickSystems)
        {
            // A failure is caught per system, so one that throws is logged and the rest still
            // advance.
            try { p.Tick(dt, unscaled); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void LateTick(float dt)
    {
        // Trails sample after the late update so they see the frame's final poses.
        _tickTrails.Clear();
        // Lines have no such pass because they hold no state that changes with time.
        _tickTrails.AddRange(_trails);
        foreach (var t in _tickTrails)
        {
            try { t.Tick(dt); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
